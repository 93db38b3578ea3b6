/*
 * Plays the headless game with random input for a set span of game time and reports the first
 * broken rule or exception. Run creates a MonkeyRun, and its Play loop asks NextAction for one
 * weighted action at a time. An action is a lazy sequence in which each yielded element stands for
 * one frame: the input fed before the yield is what the next tick sees. Frame ticks the game,
 * counts the frame and calls Check, which throws MonkeyFault when a rule fails; Play turns that
 * into the report's Failure. Fields of the run carry the last state, the panels found after the
 * first tick and the two stuck clocks from frame to frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Storage;
using JellyRain.Engine.UI;
using JellyRain.Game;

namespace JellyRain.Monkey;

public sealed class MonkeyOptions
{
    /// <summary>Seeds both the game's random numbers and the monkey's choices: a seed replays a run exactly.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Game time to play, in seconds (frames of 1/60 s).</summary>
    public double GameSeconds { get; init; } = 30 * 60;

    public required string AssetsRoot { get; init; }

    /// <summary>Longest stretch of game time in which no widget can be pressed and no level is in play.</summary>
    public double StuckSeconds { get; init; } = 20;

    /// <summary>Longest stretch of game time in which nothing the player sees or keeps changes, whatever the monkey does.</summary>
    public double IdleSeconds { get; init; } = 300;

    /// <summary>What the preferences store holds before the game starts.</summary>
    public Dictionary<string, object>? Saved { get; init; }

    /// <summary>Where to write the scene tree (as the host's scene dump) when the run finds a fault.</summary>
    public string? DumpOnFailure { get; init; }

    /// <summary>Told a line now and then (every minute of game time).</summary>
    public Action<string>? Progress { get; init; }
}

/// <summary>What a monkey run did and found.</summary>
public sealed class MonkeyReport
{
    public int Seed { get; init; }
    public double PlannedSeconds { get; init; }
    public long Frames { get; set; }
    public double GameSeconds => Frames * (double)HeadlessGame.FrameTime;
    public double WallSeconds { get; set; }

    /// <summary>Of <see cref="WallSeconds"/>, the time spent in the game's own frames (the rest: the monkey's choices and checks).</summary>
    public double TickSeconds { get; set; }

    /// <summary>The broken rule or the exception; null when the run found nothing.</summary>
    public string? Failure { get; set; }
    /// <summary>
    /// Filled only when the run ends, from the run's queue: at most 20 entries, oldest first.
    /// </summary>
    public List<string> RecentActions { get; } = new();
    /// <summary>
    /// Frames per panel name, estimated from samples. Several panels can show at once, so the
    /// values may add up to more than Frames.
    /// </summary>
    public Dictionary<string, long> ScreenFrames { get; } = new();
    public Dictionary<string, int> Actions { get; } = new();
    /// <summary>
    /// Counted by widget path in TapWidget only; double taps and slides are not included.
    /// </summary>
    public Dictionary<string, int> WidgetTaps { get; } = new();
    public Dictionary<string, int> LogErrors { get; } = new();
    public int Wins { get; set; }
    public int Losses { get; set; }
    public int CoinRushes { get; set; }
    public int SceneLoads { get; set; }
    public int MaxBullets { get; set; }
    public GameState? FinalState { get; set; }
    public string? DumpPath { get; set; }

    /// <summary>
    /// Also true while a run is still going, so it means something only once Play has returned.
    /// </summary>
    public bool Passed => Failure == null;

    /// <summary>
    /// Gives the planned length, not the point of the fault, with a decimal point in any culture:
    /// 1800 planned seconds print as 30, and 90 as 1.5.
    /// </summary>
    public string ReplayCommand =>
        $"dotnet run --project tools/Monkey -- --seed {Seed} --minutes {(PlannedSeconds / 60).ToString("0.##", CultureInfo.InvariantCulture)}";

    public string Summary()
    {
        var s = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        // The floor of 1e-9 keeps the speed finite when the clock reads zero. 1800 s of game time
        // in 60 s of wall time prints as 30x.
        s.AppendLine(Passed
            ? $"monkey seed {Seed}: nothing found in {GameSeconds / 60:0.0} min of game time ({Frames} frames) in {WallSeconds:0.0} s ({GameSeconds / Math.Max(WallSeconds, 1e-9):0}x real time; {TickSeconds:0.0} s of it in the game's frames)"
            : $"MONKEY FOUND A FAULT, seed {Seed}, frame {Frames} ({GameSeconds.ToString("0.00", inv)} s of game time): {Failure}");
        if (!Passed)
        {
            s.AppendLine(CultureInfo.InvariantCulture, $"  replay: {ReplayCommand}");
            s.AppendLine("  last actions: " + string.Join(" | ", RecentActions));
            if (DumpPath != null) s.AppendLine(CultureInfo.InvariantCulture, $"  scene at the fault: {DumpPath}");
        }
        s.AppendLine(CultureInfo.InvariantCulture, $"  wins {Wins}, losses {Losses}, coin rushes {CoinRushes}, scene loads {SceneLoads}, most bullets at once {MaxBullets}");
        s.AppendLine("  screens (seconds shown): " + string.Join(", ", ScreenFrames.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value / 60.0:0}")));
        s.AppendLine("  actions: " + string.Join(", ", Actions.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
        s.AppendLine($"  widgets tapped ({WidgetTaps.Count} different): " + string.Join(", ", WidgetTaps.OrderByDescending(kv => kv.Value).Take(12).Select(kv => $"{kv.Key} {kv.Value}")));
        if (FinalState != null) s.AppendLine(CultureInfo.InvariantCulture, $"  final state: {FinalState}");
        if (LogErrors.Count > 0) s.AppendLine("  error lines in the game's log: " + string.Join(" | ", LogErrors.Select(kv => $"{kv.Value}x {Shorten(kv.Key)}")));
        return s.ToString().TrimEnd();
    }

    private static string Shorten(string text) => text.Length <= 160 ? text : text[..160] + "...";
}

/// <summary>Ends a run: a rule of the game was broken.</summary>
internal sealed class MonkeyFault : Exception
{
    /// <summary>
    /// The message alone becomes the report's Failure, while any other exception is reported in
    /// full with its stack trace.
    /// </summary>
    public MonkeyFault(string message) : base(message) { }
}

/// <summary>
/// Plays the real game headless like a restless child: taps on whatever widget can be reached,
/// holds and pours in levels, drags across scroll views, taps anywhere, presses G and H, waits,
/// double-taps and slides off buttons, all at random. After every frame it checks the game's rules:
/// 1 &lt;= nowLevel &lt;= unlockedLevel &lt;= 80, one star entry of 0 to 3 per unlocked level, 0 to 3
/// tickets, no negative gold, at most one skin in use, the saved preferences equal to the managers'
/// state, no progress lost, no exception, and never stuck (some widget can be pressed or a level is
/// in play; something changes every few minutes).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Run disposes the game it makes when it ends; the field only carries it between the frame's steps.")]
public sealed class MonkeyRun
{
    /// <summary>
    /// Half a second of game time. Sample also credits this many frames to each panel it sees, so
    /// the interval and the credit have to stay the same number.
    /// </summary>
    private const int SampleFrames = 30;

    private static readonly string[] PanelRoots = { "UI_Canvas", "Play_Canvas" };

    private readonly MonkeyOptions options;
    private readonly MonkeyReport report;
    /// <summary>
    /// One stream serves every choice of the monkey. Adding, dropping or reordering a draw changes
    /// all later choices, so seeds noted earlier no longer replay the same run.
    /// </summary>
    private readonly Random rng;
    private readonly MemoryPreferencesStorage storage;
    private readonly long maxFrames;
    private HeadlessGame game = null!;
    /// <summary>
    /// Stays null if creating the game throws, which is why the finally block in Play tests it.
    /// </summary>
    private World world = null!;
    private GameState? previous;
    private double lastMoveOn;
    private double lastChange;
    private string lastSignature = "";
    /// <summary>
    /// Direct children of the two canvases, collected once after the first frame; Sample skips
    /// those destroyed since.
    /// </summary>
    private readonly List<GameObject> panels = new();
    private GameObject? succeedPanel;
    private GameObject? failPanel;
    private bool wasSucceed;
    private bool wasFail;
    private bool wasCoinRush;
    private readonly Queue<string> recent = new();

    private MonkeyRun(MonkeyOptions options)
    {
        this.options = options;
        report = new MonkeyReport { Seed = options.Seed, PlannedSeconds = options.GameSeconds };
        // Seed 1 gives 7936 here, while the game receives 1 itself. A large seed wraps around
        // instead of throwing.
        rng = new Random(unchecked(options.Seed * 7919 + 17));
        // The run writes into a copy, so the caller's dictionary can start another run with the
        // same contents.
        storage = new MemoryPreferencesStorage(options.Saved == null ? null : new Dictionary<string, object>(options.Saved));
        // A part of a frame counts as a whole one, but the small allowance keeps rounding noise
        // from adding a frame: 1800 s gives 108000 frames, even if the product came out a hair
        // above.
        maxFrames = (long)Math.Ceiling(options.GameSeconds * 60 - 1e-6);
    }

    public static MonkeyReport Run(MonkeyOptions options) => new MonkeyRun(options).Play();

    private double Now => report.Frames / 60.0;

    private MonkeyReport Play()
    {
        var clock = Stopwatch.StartNew();
        var log = new Log();
        // Attached before the game is created, so that errors logged during start-up are counted
        // too. A logged error is only tallied; it does not end the run.
        log.AddSink((level, text) =>
        {
            if (level != LogLevel.Error) return;
            report.LogErrors[text] = report.LogErrors.GetValueOrDefault(text) + 1;
        });
        try
        {
            game = new HeadlessGame(options.AssetsRoot, options.Seed, storage, log);
            world = game.World;
            double nextProgress = 60;
            while (report.Frames < maxFrames)
            {
                // The yielded value means nothing; each element is a cue to tick once. An action
                // may yield no element at all, and then the loop simply chooses again at the same
                // frame.
                foreach (var _ in NextAction())
                {
                    Frame();
                    if (report.Frames >= maxFrames) break;
                }
                // Tested between actions, so a line can come a little late. The longest action, a
                // hold of 901 frames, lasts about 15 s, so no action can pass two of the 60 s
                // marks.
                if (Now >= nextProgress)
                {
                    options.Progress?.Invoke($"seed {options.Seed}: {Now / 60:0} min of game time, {clock.Elapsed.TotalSeconds:0} s, wins {report.Wins}, {GameState.FromManagers()}");
                    nextProgress += 60;
                }
            }
        }
        catch (MonkeyFault fault)
        {
            report.Failure = fault.Message;
        }
        catch (Exception ex)
        {
            report.Failure = $"the game threw {ex}";
        }
        finally
        {
            // The dump, the final state and the scene count all read the live game, so they must
            // come before Dispose.
            if (report.Failure != null && options.DumpOnFailure != null && world != null)
            {
                // A file error here goes into DumpPath instead of being thrown, so the fault that
                // ended the run still reaches the report.
                try
                {
                    SceneDump.Write(world, options.DumpOnFailure);
                    report.DumpPath = options.DumpOnFailure;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    report.DumpPath = $"(not written: {ex.Message})";
                }
            }
            report.WallSeconds = clock.Elapsed.TotalSeconds;
            report.FinalState = GameState.FromManagers();
            report.SceneLoads = world?.SceneLoadCount ?? 0;
            report.RecentActions.AddRange(recent);
            game?.Dispose();
        }
        return report;
    }

    // ---- one frame and its checks ----

    private void Frame()
    {
        long start = Stopwatch.GetTimestamp();
        game.Tick();
        report.TickSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Counted before the checks, so that Now and any fault message refer to the frame just
        // played; the first frame is number 1.
        report.Frames++;
        if (report.Frames == 1) FindPanels();
        Check();
    }

    private void FindPanels()
    {
        foreach (var name in PanelRoots)
        {
            var canvas = world.FindPath("GameRoot/" + name);
            if (canvas != null) panels.AddRange(canvas.Children);
        }
        // A panel that is not found stays null, and its wins or losses then stay at 0 without any
        // fault.
        succeedPanel = world.FindPath("GameRoot/UI_Canvas/SucceedPanel");
        failPanel = world.FindPath("GameRoot/UI_Canvas/FailPanel");
    }

    private void Check()
    {
        // These errors are counted by the world rather than thrown out of Tick, so Play's own
        // catch would not see them.
        if (world.ComponentErrors > 0) throw new MonkeyFault($"{world.ComponentErrors} component errors were caught");
        var state = GameState.FromManagers() ?? throw new MonkeyFault("a manager is missing (LevelManager, TicketsManager, GoldManager or SkinsManager has no Instance)");
        if (state.Broken() is { } broken) throw new MonkeyFault($"{broken} [{state}]");
        // Compared after every tick, so a manager that changes its state must have it in the store
        // by the end of that same frame. A delayed save would be reported as a fault.
        var saved = GameState.FromSaved(storage.Saved, out var problem)
            ?? throw new MonkeyFault($"the saved preferences are not the game's: {problem}");
        if (saved.DifferenceFrom(state) is { } difference)
            throw new MonkeyFault($"the saved preferences differ from the managers' state (saved vs held): {difference}");
        if (previous != null && state.LostAgainst(previous) is { } lost) throw new MonkeyFault($"progress lost: {lost}");

        bool succeed = succeedPanel?.ActiveInHierarchy == true;
        // Counts the moment the panel appears, not the frames it stays: a panel shown for 200
        // frames is one win. It must be hidden for at least one checked frame before it can count
        // again.
        if (succeed && !wasSucceed) report.Wins++;
        wasSucceed = succeed;
        bool fail = failPanel?.ActiveInHierarchy == true;
        if (fail && !wasFail) report.Losses++;
        wasFail = fail;
        bool coinRush = GameRoot.Instance?.GetIsCoinRush() == true;
        if (coinRush && !wasCoinRush) report.CoinRushes++;
        wasCoinRush = coinRush;

        if (report.Frames % SampleFrames == 0) Sample(state);
        previous = state;
    }

    private void Sample(GameState state)
    {
        var shown = new List<string>();
        foreach (var panel in panels)
        {
            if (panel.IsDestroyed || !panel.ActiveInHierarchy) continue;
            shown.Add(panel.Name);
            report.ScreenFrames[panel.Name] = report.ScreenFrames.GetValueOrDefault(panel.Name) + SampleFrames;
        }
        // Without a bulletParent the count is 0. A peak that falls between two samples is missed,
        // so MaxBullets is the highest sampled count.
        int bullets = world.Find("bulletParent")?.ChildCount ?? 0;
        report.MaxBullets = Math.Max(report.MaxBullets, bullets);

        bool playing = GameRoot.Instance?.GetIsPlaying() == true;
        // One reachable widget is enough, and the search is skipped while a level is in play. With
        // the default 20 s and a last move at 100.0, the sample at 120.0 still passes and the one
        // at 120.5 throws, unless NextAction has moved the clock on in between.
        if (playing || Widgets.Reachable(world, stopAtFirst: true).Count > 0) lastMoveOn = Now;
        else if (Now - lastMoveOn > options.StuckSeconds)
            throw new MonkeyFault($"stuck: for {Now - lastMoveOn:0} s no widget could be pressed and no level was in play (shown: {string.Join(", ", shown)})");

        // Everything whose change counts as progress goes into this text; leaving a part out would
        // make long play that changes only that part look idle. A change undone between two
        // samples goes unseen.
        string signature = $"{string.Join(",", shown)}|{world.SceneLoadCount}|{state}|{bullets}";
        if (signature != lastSignature)
        {
            lastSignature = signature;
            lastChange = Now;
        }
        else if (Now - lastChange > options.IdleSeconds)
        {
            throw new MonkeyFault($"stuck: nothing changed for {Now - lastChange:0} s although the monkey kept playing (shown: {string.Join(", ", shown)})");
        }
    }

    // ---- the monkey's choices ----

    private void Note(string action, string detail)
    {
        report.Actions[action] = report.Actions.GetValueOrDefault(action) + 1;
        // Stamped with the time before the action's first frame, so the last entry is the action
        // under way when a fault strikes. A wait chosen at frame 90 reads "1.50s wait 40 frames".
        recent.Enqueue($"{Now.ToString("0.00", CultureInfo.InvariantCulture)}s {action} {detail}".TrimEnd());
        while (recent.Count > 20) recent.Dequeue();
    }

    private IEnumerable<int> NextAction()
    {
        // A coin rush does not count as playing here, so the second table of weights applies to
        // it; Sample does not make that exception.
        bool playing = GameRoot.Instance?.GetIsPlaying() == true && GameRoot.Instance?.GetIsCoinRush() != true;
        var reachable = Widgets.Reachable(world);
        // A widget that can be pressed now counts against being stuck, even if it is gone again by the next sample.
        if (reachable.Count > 0 || playing) lastMoveOn = Now;
        var buttons = reachable.Where(w => !w.IsScrollView).ToList();
        var scrollViews = reachable.Where(w => w.IsScrollView).ToList();

        // Weights: in a level mostly pour; elsewhere mostly press what can be pressed.
        var choices = playing
            ? new (double Weight, Func<IEnumerable<int>> Action)[]
            {
                (0.50, () => Hold(true)),
                (0.10, () => TapWidget(buttons)),
                (0.12, Wait),
                (0.06, Keys),
                (0.06, () => Drag(scrollViews)),
                (0.06, TapAnywhere),
                (0.04, () => DoubleTap(buttons)),
                (0.06, () => HoldWandering()),
            }
            : new (double Weight, Func<IEnumerable<int>> Action)[]
            {
                (0.50, () => TapWidget(buttons)),
                (0.12, Wait),
                (0.10, () => Drag(scrollViews)),
                (0.08, TapAnywhere),
                (0.06, Keys),
                (0.05, () => Hold(false)),
                (0.05, () => DoubleTap(buttons)),
                (0.04, () => SlideOff(buttons)),
            };
        // Scaling the draw by the sum means the weights need not add up to 1 when one is changed
        // or added.
        double total = choices.Sum(c => c.Weight);
        double r = rng.NextDouble() * total;
        // Walks the table, taking off each weight passed. In a level, a draw of 0.65 becomes 0.15
        // after the hold and 0.05 after the tap, which is below 0.12, so the monkey waits.
        foreach (var (weight, action) in choices)
        {
            if (r < weight) return action();
            r -= weight;
        }
        // Reached only if rounding leaves the draw at or above the last weight.
        return Wait();
    }

    private Vector2 RandomPoint() => new(Range(-360, 360), Range(-640, 640));

    private Vector2 PlayAreaPoint() => new(Range(-340, 340), Range(-560, 420));

    private float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>
    /// Next excludes its upper bound, so the added 1 makes max a possible result: Frames(0, 6)
    /// gives 0 to 6.
    /// </summary>
    private int Frames(int min, int max) => rng.Next(min, max + 1);

    /// <summary>
    /// Serves for moving as well: feeding a pressed pointer at a new point on each frame makes a
    /// drag.
    /// </summary>
    private void Down(Vector2 p) => world.Input.Feed(true, p);

    private void Up(Vector2 p) => world.Input.Feed(false, p);

    private static string Show(Vector2 p) => $"({p.X:0},{p.Y:0})";

    private IEnumerable<int> Wait()
    {
        int frames = Frames(1, 180);
        Note("wait", $"{frames} frames");
        for (int i = 0; i < frames; i++) yield return 0;
    }

    private IEnumerable<int> TapWidget(List<ReachableWidget> buttons)
    {
        // With nothing to press the tap lands anywhere, and it is then noted as tap-anywhere, not
        // as tap.
        if (buttons.Count == 0) return TapAnywhere();
        var target = buttons[rng.Next(buttons.Count)];
        report.WidgetTaps[target.Path] = report.WidgetTaps.GetValueOrDefault(target.Path) + 1;
        Note("tap", target.Path);
        return Tap(target.Point, Frames(0, 6), Frames(0, 20));
    }

    private IEnumerable<int> Tap(Vector2 p, int heldFrames, int afterFrames)
    {
        Down(p);
        // Lets one tick see the pointer down before it is lifted. A tap therefore takes 2 frames
        // plus the held and after frames, 2 to 28 for a widget.
        yield return 0;
        for (int i = 0; i < heldFrames; i++) yield return 0;
        Up(p);
        yield return 0;
        for (int i = 0; i < afterFrames; i++) yield return 0;
    }

    private IEnumerable<int> TapAnywhere()
    {
        var p = RandomPoint();
        Note("tap-anywhere", Show(p));
        return Tap(p, Frames(0, 4), Frames(0, 10));
    }

    /// <summary>Two taps in quick succession: the same widget twice, or it and another one, as a clumsy finger does.</summary>
    private IEnumerable<int> DoubleTap(List<ReachableWidget> buttons)
    {
        if (buttons.Count == 0) yield break;
        var first = buttons[rng.Next(buttons.Count)];
        // The other half may draw the same widget again: with two buttons, the same one is tapped
        // twice in 75% of cases.
        var second = rng.NextDouble() < 0.5 ? first : buttons[rng.Next(buttons.Count)];
        Note("double-tap", first.Path == second.Path ? first.Path : $"{first.Path} then {second.Path}");
        foreach (var f in Tap(first.Point, 0, Frames(0, 2))) yield return f;
        // Uses the position found before the first tap, so it lands there even if that tap has
        // changed the screen.
        foreach (var f in Tap(second.Point, Frames(0, 2), Frames(0, 10))) yield return f;
    }

    /// <summary>Presses a widget and slides off it before lifting: no click should come of it.</summary>
    private IEnumerable<int> SlideOff(List<ReachableWidget> buttons)
    {
        if (buttons.Count == 0) yield break;
        var target = buttons[rng.Next(buttons.Count)];
        Note("slide-off", target.Path);
        var p = target.Point;
        Down(p);
        yield return 0;
        // A shift of the widget's full width plus 40 leaves it from any point inside: a widget 100
        // wide gives 140 to the left or right.
        var away = p + new Vector2(target.Size.X + 40, 0) * (rng.NextDouble() < 0.5 ? -1 : 1);
        int steps = Frames(1, 6);
        for (int i = 1; i <= steps; i++)
        {
            // The cast avoids integer division, which would hold the pointer at the start until
            // the last step. With 4 steps it goes 25%, 50%, 75% and then exactly to the end.
            Down(Vector2.Lerp(p, away, i / (float)steps));
            yield return 0;
        }
        Up(away);
        yield return 0;
    }

    private IEnumerable<int> Hold(bool playing)
    {
        var p = PlayAreaPoint();
        int frames = playing ? Frames(20, 900) : Frames(5, 120);
        Note("hold", $"{Show(p)} {frames} frames");
        // Fed once only: the hold relies on the input keeping the pointer down over the following
        // ticks until Up.
        Down(p);
        for (int i = 0; i < frames; i++) yield return 0;
        Up(p);
        yield return 0;
    }

    private IEnumerable<int> HoldWandering()
    {
        var p = PlayAreaPoint();
        int frames = Frames(20, 600);
        Note("hold-wander", $"{Show(p)} {frames} frames");
        for (int i = 0; i < frames; i++)
        {
            // Moves up to 15 units per axis each frame, and the clamp stops the walk at the edges
            // of the area RandomPoint draws from. The first press is already one step away from
            // the noted point.
            p = Vector2.Clamp(p + new Vector2(Range(-15, 15), Range(-15, 15)), new Vector2(-360, -640), new Vector2(360, 640));
            Down(p);
            yield return 0;
        }
        Up(p);
        yield return 0;
    }

    private IEnumerable<int> Drag(List<ReachableWidget> scrollViews)
    {
        Vector2 from;
        string where;
        // Without scroll views the second test is skipped and draws no random number.
        if (scrollViews.Count > 0 && rng.NextDouble() < 0.8)
        {
            var view = scrollViews[rng.Next(scrollViews.Count)];
            // Stays within 40% of the view's size on either side of its point.
            from = view.Point + new Vector2(Range(-0.4f, 0.4f) * view.Size.X, Range(-0.4f, 0.4f) * view.Size.Y);
            where = view.Path;
        }
        else
        {
            from = RandomPoint();
            where = "anywhere";
        }
        // Six in ten drags run mostly sideways, drifting at most 40 units up or down. The end is
        // not clamped: from 300 it can reach 900.
        var to = rng.NextDouble() < 0.6
            ? from + new Vector2(Range(-600, 600), Range(-40, 40))
            : RandomPoint();
        int steps = Frames(2, 20);
        Note("drag", $"{where} {Show(from)}->{Show(to)} in {steps}");
        Down(from);
        yield return 0;
        for (int i = 1; i <= steps; i++)
        {
            Down(Vector2.Lerp(from, to, i / (float)steps));
            yield return 0;
        }
        // The finger may rest at the end for up to 8 frames before lifting, so some drags stop
        // before release and others let go on the move.
        int rest = Frames(0, 8);
        for (int i = 0; i < rest; i++) yield return 0;
        Up(to);
        yield return 0;
    }

    private IEnumerable<int> Keys()
    {
        int presses = Frames(1, 5);
        var frames = new List<string[]>();
        for (int i = 0; i < presses; i++)
        {
            double r = rng.NextDouble();
            // One press in ten is both keys together; G alone and H alone take 45% each.
            frames.Add(r < 0.1 ? ["G", "H"] : [r < 0.55 ? "G" : "H"]);
        }
        Note("keys", string.Join(" ", frames.Select(f => string.Concat(f))));
        foreach (var keys in frames)
        {
            // Keys of one entry are fed before the same yield, so a single tick gets both.
            foreach (var key in keys) world.Input.FeedKeyDown(key);
            yield return 0;
        }
    }
}
