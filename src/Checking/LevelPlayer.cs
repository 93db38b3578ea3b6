using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Storage;
using JellyRain.Engine.UI;
using JellyRain.Game;

namespace JellyRain.LevelCheck;

/// <summary>Settings of a check; the defaults are the checker's.</summary>
public sealed record LevelCheckOptions
{
    /// <summary>The game's assets folder.</summary>
    public string AssetsRoot { get; init; } = RepoAssets.Find();

    /// <summary>A play that has neither won nor lost after this much game time gives up.</summary>
    public float TimeLimit { get; init; } = 60f;

    /// <summary>Seconds between frames, as on a phone at 60 frames per second.</summary>
    public float FrameTime { get; init; } = 1 / 60f;

    /// <summary>A level file to play instead of the game's level of that number (a level made in the editor).</summary>
    public string? LevelFile { get; init; }
}

/// <summary>
/// Plays one level headless in the real game: boots the start scene with saved progress in memory
/// (every level unlocked), waits for the loading screen, starts the level through
/// <see cref="LevelManager.SkipLevel"/> as the play button does, then lets a scripted player hold
/// and lift the finger frame by frame until the level is won, lost or the time limit passes.
/// </summary>
/// <remarks>
/// Each play boots a fresh world on the calling thread, and the game's managers belong to their
/// world, so plays can run side by side on threads; its outcome depends only on the level,
/// the player, the seed and the game's content and code.
/// </remarks>
public static class LevelPlayer
{
    /// <summary>Where the scripted finger touches: the open middle of the play screen, clear of its buttons.</summary>
    public static readonly Vector2 TouchPoint = new(0, 100);

    private const float LoadingLimit = 8f;

    /// <summary>The rhythms of the blind tap players of a full check: (tap, period) in seconds, from quick dabs to long pours.</summary>
    public static readonly IReadOnlyList<(float Tap, float Period)> Rhythms = [(0.1f, 0.5f), (0.15f, 0.75f), (0.2f, 1f), (0.3f, 0.6f), (0.5f, 1.5f), (1f, 2f)];

    /// <summary>
    /// The check of one level and seed: the hold player, then the careful (tap) player with the same
    /// seed; then, as <paramref name="players"/> asks, the level's solution, or the fill player, every
    /// rhythm and the solution.
    /// </summary>
    public static LevelCheckResult Check(int level, int seed, LevelCheckOptions? options = null, CheckPlayers players = CheckPlayers.HoldAndCareful)
    {
        options ??= new LevelCheckOptions();
        var hold = Play(level, seed, Player.Hold, options);
        // A broken level is reported as it is; a level that plays at all is played by both.
        bool broken = hold.Problem != null && !hold.Problem.StartsWith(TimeLimitNote, StringComparison.Ordinal);
        if (broken) return new LevelCheckResult(hold, null);
        var taps = Play(level, seed, Player.Taps, options);
        if (players == CheckPlayers.HoldAndCareful) return new LevelCheckResult(hold, taps);
        var others = new List<LevelRun>();
        if (players == CheckPlayers.Everyone)
        {
            others.Add(Play(level, seed, Player.Fill, options));
            foreach (var (tap, period) in Rhythms) others.Add(PlayRhythm(level, seed, tap, period, options));
        }
        others.Add(Play(level, seed, Player.Solution, options));
        return new LevelCheckResult(hold, taps, others);
    }

    /// <summary>One play by a blind rhythm: taps of <paramref name="tap"/> seconds every <paramref name="period"/> seconds.</summary>
    public static LevelRun PlayRhythm(int level, int seed, float tap, float period, LevelCheckOptions? options = null)
    {
        options ??= new LevelCheckOptions();
        string style = FormattableString.Invariant($"{tap:0.##}/{period:0.##}");
        return PlayInFreshGame(level, seed, Player.Rhythm, options, new RhythmScript(tap, period)) with { Style = style };
    }

    internal const string TimeLimitNote = "not over after";

    /// <summary>One play of one level by one player.</summary>
    public static LevelRun Play(int level, int seed, Player player, LevelCheckOptions? options = null)
    {
        options ??= new LevelCheckOptions();
        if (player == Player.Rhythm) return PlayRhythm(level, seed, Rhythms[1].Tap, Rhythms[1].Period, options);
        return PlayInFreshGame(level, seed, player, options, null);
    }

    private static LevelRun PlayInFreshGame(int level, int seed, Player player, LevelCheckOptions options, PlayerScript? given)
    {
        var saved = new Dictionary<string, object>
        {
            ["NowLevel"] = level,
            ["UnlockedLevel"] = Config.maxLevel,
            ["StarsList"] = string.Join(",", Enumerable.Repeat(0, Config.maxLevel)),
        };
        var world = GameBoot.Start(GameComponents.Definition, new BootSettings
        {
            AssetsRoot = options.AssetsRoot,
            Seed = seed,
            Preferences = new MemoryPreferencesStorage(saved),
            CheckContent = false,
        });
        float dt = options.FrameTime;
        Collider2D? ticket = null;
        PieceWatch? watch = null;
        LevelRun Result(bool won, int stars, int fails, float seconds, int bullets, string? problem) =>
            new(level, seed, player, won, stars, fails, seconds, bullets, ticket != null && !ticket.Enabled, problem, watch?.Report());

        world.Tick(dt);
        var levelManager = LevelManager.Instance;
        var root = GameRoot.Instance;
        var ui = UIEvent.Instance;
        var fails = FailManager.Instance;
        if (levelManager == null || root == null || ui == null || fails == null)
        {
            return Result(false, 0, 0, 0, 0, "the start scene did not bring up the game's managers");
        }

        // The player can start a level only once the loading screen is gone.
        var loading = world.FindPath("GameRoot/UI_Canvas/LoadingPanel");
        for (float t = 0; loading != null && loading.ActiveSelf && t < LoadingLimit; t += dt) world.Tick(dt);

        var custom = options.LevelFile == null ? null : new CustomLevelOwner();
        Template? customTemplate = null;
        string? levelFault = custom == null ? LevelFileFault(world, level) : CustomLevelFault(world, options.LevelFile!, out customTemplate);
        if (levelFault != null) return Result(false, 0, 0, 0, 0, levelFault);

        // What the play button does.
        ui.SetMainMenuActive(false);
        if (custom != null) levelManager.SkipCustomLevel(customTemplate!, custom);
        else levelManager.SkipLevel(level);
        ui.SetPlayInterfacePanelActive(true);
        ui.SetCountDownAction(false);
        world.Tick(dt);

        var line = world.FindPath($"Game_Canvas/Level{level}/detection_line");
        var bulletParent = world.Find("bulletParent");
        if (line == null) return Result(false, 0, 0, 0, 0, $"Level{level} has no detection_line under Game_Canvas");
        var marks = new List<Image>();
        for (int i = 0; i < line.ChildCount; i++)
        {
            var image = line.GetChild(i).GetComponent<Image>();
            if (image != null) marks.Add(image);
        }
        if (marks.Count == 0) return Result(false, 0, 0, 0, 0, $"Level{level}/detection_line has no marks");

        // The game shows the ticket pickup only after some wins; the checker shows it always, to see
        // whether the stream reaches it. It is a trigger, so it changes nothing else.
        var pickup = world.FindPath($"Game_Canvas/Level{level}/ticket");
        if (pickup == null) return Result(false, 0, 0, 0, 0, $"Level{level} has no ticket");
        pickup.SetActive(true);
        ticket = pickup.GetComponent<Collider2D>();

        PlayerScript script;
        if (given != null) script = given;
        else if (player != Player.Solution) script = ScriptFor(player);
        else
        {
            var (solution, solutionFault) = SolutionOf(options.LevelFile ?? Path.Combine(options.AssetsRoot, LevelManager.LevelPath + level + ".json"));
            if (solution == null) return Result(false, 0, 0, 0, 0, solutionFault);
            script = solution.NewPlayer();
        }
        var levelObject = world.FindPath($"Game_Canvas/Level{level}");
        if (levelObject != null) watch = new PieceWatch(world, levelObject);
        var climbs = levelObject == null ? null : new ClimbView(world, levelObject);
        if (climbs is { Any: false }) climbs = null;
        var gates = levelObject == null ? [] : GatesOf(levelObject);
        int faultsBefore = world.ComponentErrors;
        int nextLevel = level == Config.maxLevel ? 1 : level + 1;
        float time = 0;
        while (true)
        {
            int covered = 0;
            foreach (var mark in marks)
            {
                if (mark.Color != Color.White) covered++;
            }
            if (climbs != null) script.ClimbLeft = climbs.SecondsToCrest();
            script.Lamps = LampsOf(gates);
            bool held = script.Decide(dt, covered, marks.Count);
            world.Input.Feed(held, TouchPoint);
            world.Tick(dt);
            time += dt;
            watch?.Frame(dt, held, over: false);

            int bullets = bulletParent?.ChildCount ?? 0;
            int failCount = Config.failCount - fails.GetStarCount();
            if (world.ComponentErrors > faultsBefore)
            {
                var fault = world.Log.Recent.LastOrDefault(l => l.Level == LogLevel.Error).Text ?? "a component failed";
                return Result(false, 0, failCount, time, bullets, FirstLine(fault));
            }
            if (!root.GetIsPlaying())
            {
                bool won = (custom != null ? custom.Stars > 0 : levelManager.GetNowLevel() == nextLevel) && failCount < Config.failCount;
                WatchAfterwards(world, watch, dt);
                return Result(won, won ? fails.GetStarCount() : 0, failCount, time, bullets, null);
            }
            if (time >= options.TimeLimit)
            {
                return Result(false, 0, failCount, time, bullets, $"{TimeLimitNote} {options.TimeLimit:0} s ({covered}/{marks.Count} marks covered)");
            }
        }
    }

    /// <summary>The timed gates of a level, whose lamps a player watches.</summary>
    private static List<TimedGateControl> GatesOf(GameObject level)
    {
        var found = new List<TimedGateControl>();
        void Walk(GameObject obj)
        {
            if (!obj.ActiveInHierarchy) return;
            var gate = obj.GetComponent<TimedGateControl>();
            if (gate != null) found.Add(gate);
            foreach (var child in obj.Children) Walk(child);
        }
        Walk(level);
        return found;
    }

    /// <summary>What the lamps show together: the one furthest from green, since a player pours only while all are green.</summary>
    private static GateLamp LampsOf(List<TimedGateControl> gates)
    {
        var worst = GateLamp.Green;
        foreach (var gate in gates)
        {
            if (gate.Lamp > worst) worst = gate.Lamp;
        }
        return worst;
    }

    /// <summary>The play is over: the failed candies are watched a little longer, the finger up, to see where they come to rest.</summary>
    private static void WatchAfterwards(World world, PieceWatch? watch, float dt)
    {
        if (watch == null) return;
        for (float t = 0; t < PieceWatch.Afterwards; t += dt)
        {
            world.Input.Feed(false, TouchPoint);
            world.Tick(dt);
            watch.Frame(dt, held: false, over: true);
        }
    }

    /// <summary>Why the level's own template cannot be used (the game would play a neighbour's instead), or null.</summary>
    private static string? LevelFileFault(World world, int level)
    {
        string path = LevelManager.LevelPath + level;
        try
        {
            return world.Assets.Load<Template>(path) == null ? $"{path} is missing" : null;
        }
        catch (ContentException ex)
        {
            return FirstLine(ex.Message);
        }
    }

    private static string? CustomLevelFault(World world, string file, out Template? template)
    {
        template = null;
        try
        {
            template = world.Assets.ParseTemplate(GuardedFile.ReadText(file, FileLimits.Level), Path.GetFileName(file));
            return null;
        }
        catch (ContentException ex)
        {
            return FirstLine(ex.Message);
        }
        catch (FileRefusedException ex)
        {
            return ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{file} cannot be read: {ex.Message}";
        }
    }

    /// <summary>Takes the win of a level played from a file; the checker needs nothing else from the play.</summary>
    private sealed class CustomLevelOwner : ICustomPlayOwner
    {
        public int Stars { get; private set; }

        public void OnCustomWon(int stars) => Stars = stars;

        public void LeaveCustomPlay()
        {
        }
    }

    /// <summary>The solution written in a level file, or why there is none to play.</summary>
    public static (SolutionScript? Solution, string? Fault) SolutionOf(string file)
    {
        try
        {
            var solution = SolutionScript.FromLevelText(GuardedFile.ReadText(file, FileLimits.Level));
            return solution == null ? (null, $"{Path.GetFileName(file)} has no \"{SolutionScript.Prefix}\" line") : (solution, null);
        }
        catch (FileRefusedException ex)
        {
            return (null, ex.Message);
        }
        catch (FormatException ex)
        {
            return (null, $"{Path.GetFileName(file)}: solution {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, $"{file} cannot be read: {ex.Message}");
        }
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd();
    }

    private static PlayerScript ScriptFor(Player player) => player switch
    {
        Player.Hold => new HoldScript(),
        Player.Taps => new TapScript(),
        Player.Fill => new FillScript(),
        _ => throw new ArgumentOutOfRangeException(nameof(player), player, "no such player"),
    };
}
