using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using JellyRain.Game;
using JellyRain.Monkey;

namespace JellyRain.GameBench;

public sealed record LevelLoadFigures(double Cold, double ColdTick, double ColdPicture, Stats Warm, bool LevelShown);

public sealed record BulletFigures(int Target, int Bullets, int OnScreen, Stats Tick, Stats Present, Stats Frame, double PourSeconds, Stats? Draw, Stats? Finish, Stats DrawList, int DrawItems);

public sealed record MemoryFigures(IReadOnlyList<(int Loads, long Managed, long Resident)> Samples, IReadOnlyList<(int Loads, int Count, long Bytes)> Textures, IReadOnlyList<string> LateTextures)
{
    public (int Loads, long Managed, long Resident) First => Samples[0];
    public (int Loads, long Managed, long Resident) Last => Samples[^1];
    public long ManagedGrowth => Last.Managed - First.Managed;
    public long ResidentGrowth => Last.Resident - First.Resident;
}

/// <summary>Frames of a pour held down, as a player holds it: what the frame costs while the physics works hardest.</summary>
public sealed record PourFigures(string Name, int Bullets, int Awake, Stats Tick, Stats Present, Stats Frame, PourPhysics Physics);

/// <summary>
/// What the solver saw during a pour: the update's mean in each quarter of the timed frames, the fastest spin of
/// any bullet (radians per second), the most constraints on one body in a step, and the steps with constraints
/// that found every colour of their bodies taken (with the most in one step). The fastest spin is given twice: of any
/// bullet, and of bullets grown to their full size. The physics' own share of each quarter (its steps' time as the
/// solver measures it) tells its cost from the rest of the frame's.
/// </summary>
public sealed record PourPhysics(double[] QuarterMeans, double[] PhysicsQuarterMeans, double HighestSpin, double HighestGrownSpin, int MostConstraints, int LeftOverSteps, int MostLeftOver, int Steps);

public sealed record SpeedFigures(double GameSeconds, double WallSeconds, bool Won, int Bullets)
{
    public double TimesRealTime => GameSeconds / WallSeconds;
}

public sealed record ExternalStartUp(Stats FirstFrame, Stats MainMenu, string Program);

/// <summary>The game's figures, each on the real game: its start scene, its levels, its cannon.</summary>
public static class Measurements
{
    public const string Menu = "GameRoot/UI_Canvas/MainMenuPanel";
    public const string PlayButton = "GameRoot/UI_Canvas/MainMenuPanel/playBtn";
    public const string HomeButton = "GameRoot/Play_Canvas/PlayInterfacePanel/homeBtn";

    public static bool ToMenu(BenchGame game) => game.RunUntil(() => game.Shown(Menu), 10);

    /// <summary>
    /// Press of play to the first frame of the level: the frame in which the finger lifts from the
    /// play button (the click starts the level and the scene is loaded at the end of that frame), and
    /// the picture of it. Then home and again: the first press is the cold one.
    /// </summary>
    public static LevelLoadFigures LevelLoads(BenchGame game, int presses)
    {
        if (!ToMenu(game)) throw new InvalidOperationException("the main menu never came up");
        var times = new List<double>();
        bool shown = true;
        double coldTick = 0, coldPicture = 0;
        for (int i = 0; i < presses; i++)
        {
            times.Add(game.Tap(PlayButton));
            if (i == 0) (coldTick, coldPicture) = (game.LastTickMs, game.LastPresentMs);
            shown &= game.World.FindPath("Game_Canvas/Level1") != null;
            game.RunFor(0.3);
            game.Tap(HomeButton);
            if (!game.RunUntil(() => game.Shown(PlayButton), 3)) throw new InvalidOperationException("home did not lead back to the main menu");
        }
        return new LevelLoadFigures(times[0], coldTick, coldPicture, new Stats(times.Skip(1)), shown);
    }

    /// <summary>
    /// A level with 500, 1,000 and 2,000 bullets: the cannon fires a burst every frame until the count
    /// is reached (the judge switched off, so that a full jar does not end the level), then the frames
    /// of the next five seconds are timed while the pour settles.
    /// </summary>
    public static List<BulletFigures> Bullets(BenchGame game, IReadOnlyList<int> targets, int measuredFrames = 300)
    {
        if (!ToMenu(game)) throw new InvalidOperationException("the main menu never came up");
        game.Tap(PlayButton);
        game.RunFor(0.5);
        game.StopJudging();
        var cannon = game.Cannon;
        var results = new List<BulletFigures>();
        foreach (int target in targets)
        {
            var pour = Stopwatch.StartNew();
            while (game.Bullets < target)
            {
                cannon.CreateBullet();
                game.Frame();
            }
            double pourSeconds = pour.Elapsed.TotalSeconds;
            var tick = new List<double>();
            var present = new List<double>();
            var frame = new List<double>();
            for (int i = 0; i < measuredFrames; i++)
            {
                game.Frame();
                tick.Add(game.LastTickMs);
                present.Add(game.LastPresentMs);
                frame.Add(game.LastFrameMs);
            }
            int onScreen = game.World.Find("bulletParent")!.Children.Count(b => b.Position.Y > -640 && b.Position.Y < 640 && Math.Abs(b.Position.X) < 360);
            var draw = new List<double>();
            var finish = new List<double>();
            for (int i = 0; i < 120 && game.SplitFrame(out double d, out double f); i++)
            {
                draw.Add(d);
                finish.Add(f);
            }
            // The engine's share of a picture: the ordered list of what to draw, built for every frame.
            var list = new List<double>();
            var items = new List<JellyRain.Engine.UI.DrawItem>();
            for (int i = 0; i < 100; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                JellyRain.Engine.UI.DrawList.Build(game.World, items);
                list.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            results.Add(new BulletFigures(target, game.Bullets, onScreen, new Stats(tick), new Stats(present), new Stats(frame), pourSeconds,
                draw.Count > 0 ? new Stats(draw) : null, finish.Count > 0 ? new Stats(finish) : null, new Stats(list), items.Count));
        }
        return results;
    }

    /// <summary>Where the hold lands: the middle of the play area, as the level checker's player holds.</summary>
    private static readonly System.Numerics.Vector2 HoldPoint = new(0, 100);

    /// <summary>
    /// Two pours held down as a player holds them, the judge off: 60 s without a break on level 1 (the jar
    /// fills, the rest spills and falls out of the level), every frame timed; then level 80, held for 4 s
    /// and then timed for 6 s more of pouring, mid-pour.
    /// </summary>
    public static List<PourFigures> Pours(BenchGame game)
    {
        if (!ToMenu(game)) throw new InvalidOperationException("the main menu never came up");
        game.Tap(PlayButton);
        game.RunFor(0.5);
        game.StopJudging();
        var results = new List<PourFigures> { Hold(game, "level 1, 60 s non-stop pour", 0, 3600) };
        game.World.Input.Feed(false, HoldPoint);
        game.RunFor(0.5);
        LevelManager.Instance!.SkipLevel(80);
        game.RunFor(0.5);
        game.StopJudging();
        results.Add(Hold(game, "level 80, mid-pour (4 to 10 s of holding)", 240, 360));
        game.World.Input.Feed(false, HoldPoint);
        return results;
    }

    private static PourFigures Hold(BenchGame game, string name, int unmeasuredFrames, int measuredFrames)
    {
        var tick = new List<double>();
        var present = new List<double>();
        var frame = new List<double>();
        var watch = new SolverWatch(game.World);
        for (int i = 0; i < unmeasuredFrames + measuredFrames; i++)
        {
            game.World.Input.Feed(true, HoldPoint);
            game.Frame();
            if (i < unmeasuredFrames) continue;
            tick.Add(game.LastTickMs);
            present.Add(game.LastPresentMs);
            frame.Add(game.LastFrameMs);
            watch.Look();
        }
        return new PourFigures(name, game.Bullets, game.World.Physics.AwakeBodyCount, new Stats(tick), new Stats(present), new Stats(frame), watch.Figures(Quarters(tick)));
    }

    private static double[] Quarters(List<double> values) =>
        Enumerable.Range(0, 4).Select(q => values.Skip(q * values.Count / 4).Take(values.Count / 4).DefaultIfEmpty(0).Average()).ToArray();

    /// <summary>Looks at the solver after every frame of a pour (outside the timed part of the frame).</summary>
    private sealed class SolverWatch(JellyRain.Engine.World world)
    {
        private readonly JellyRain.Engine.Physics.SoftStep.SoftStepBackend? solver = world.Physics.Backend as JellyRain.Engine.Physics.SoftStep.SoftStepBackend;
        private double highestSpin, highestGrownSpin;
        private int mostConstraints, leftOverSteps, mostLeftOver, steps;
        private readonly List<double> physicsMs = new();

        public void Look()
        {
            physicsMs.Add(world.Physics.LastFrameStepCount * world.Physics.LastStepTimings.TotalMs);
            foreach (var bullet in world.Find("bulletParent")?.Children ?? (IEnumerable<JellyRain.Engine.GameObject>)Array.Empty<JellyRain.Engine.GameObject>())
            {
                var rb = bullet.GetComponent<JellyRain.Engine.Physics.Rigidbody2D>();
                if (rb == null) continue;
                double spin = Math.Abs(rb.AngularVelocity) * Math.PI / 180;
                highestSpin = Math.Max(highestSpin, spin);
                if (bullet.LocalScale.X >= 0.999f) highestGrownSpin = Math.Max(highestGrownSpin, spin);
            }
            if (solver == null) return;
            steps++;
            mostConstraints = Math.Max(mostConstraints, solver.MostConstraintsOnOneBody());
            int leftOver = solver.LeftOverConstraints;
            if (leftOver > 0) leftOverSteps++;
            mostLeftOver = Math.Max(mostLeftOver, leftOver);
        }

        public PourPhysics Figures(double[] quarters) => new(quarters, Quarters(physicsMs), highestSpin, highestGrownSpin, mostConstraints, leftOverSteps, mostLeftOver, steps);
    }

    /// <summary>
    /// Memory after level loads: every level unlocked, the play screen up, then level after level
    /// started as every path starts one (SkipLevel), each played for a third of a second with the
    /// cannon firing. Managed memory after a full collection, and the process's resident memory.
    /// </summary>
    public static MemoryFigures Memory(BenchGame game, int loads)
    {
        if (!ToMenu(game)) throw new InvalidOperationException("the main menu never came up");
        game.Tap(PlayButton);
        game.RunFor(0.3);
        var levels = LevelManager.Instance ?? throw new InvalidOperationException("no LevelManager");
        var samples = new List<(int, long, long)>();
        var textures = new List<(int, int, long)>();
        List<string>? early = null;
        var late = new List<string>();
        var marks = new HashSet<int> { 1, 10, 40, 80, 120, 160, loads };
        for (int i = 1; i <= loads; i++)
        {
            levels.SkipLevel((i - 1) % 80 + 1);
            game.Frame();
            var cannon = game.Cannon;
            for (int f = 0; f < 20; f++)
            {
                if (f % 2 == 0) cannon.CreateBullet();
                game.Frame();
            }
            if (!marks.Contains(i)) continue;
            samples.Add((i, BenchGame.ManagedBytesAfterCollection(), BenchGame.ResidentBytes()));
            if (game.Textures() is { } t)
            {
                textures.Add((i, t.Count, t.Bytes));
                if (i == 1) early = t.Files;
                else if (early != null) late = t.Files.Except(early).ToList();
            }
        }
        return new MemoryFigures(samples, textures, late);
    }

    /// <summary>Level 1 from the press of play, the finger held, until the win: game time against wall time.</summary>
    public static SpeedFigures LevelSpeed(BenchGame game)
    {
        if (!ToMenu(game)) throw new InvalidOperationException("the main menu never came up");
        game.Tap(PlayButton);
        double start = game.World.Time.Time;
        var clock = Stopwatch.StartNew();
        var finger = new System.Numerics.Vector2(0, -60);
        bool won = false;
        for (int i = 0; i < 120 * 60 && !won; i++)
        {
            game.World.Input.Feed(true, finger);
            game.Frame();
            won = game.Shown("GameRoot/UI_Canvas/SucceedPanel");
        }
        double wall = clock.Elapsed.TotalSeconds;
        game.World.Input.Feed(false, finger);
        return new SpeedFigures(game.World.Time.Time - start, wall, won, game.Bullets);
    }

    /// <summary>
    /// The desktop program started as a player starts it, timed from the launch: the first drawn
    /// frame and the first frame of the main menu, read from the times of the log lines of scene
    /// dumps that its script writes right after them.
    /// </summary>
    public static ExternalStartUp StartUps(string program, string? assets, bool headless, int runs)
    {
        var first = new List<double>();
        var menu = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            var dir = Directory.CreateTempSubdirectory("jellyrain-startup-").FullName;
            try
            {
                var script = new List<string> { "wait 0.001", $"dump {Path.Combine(dir, "first.json")}", "wait 3.8" };
                for (int k = 0; k < 40; k++)
                {
                    script.Add("wait 0.0166");
                    script.Add($"dump {Path.Combine(dir, $"menu{k:00}.json")}");
                }
                script.Add("quit");
                File.WriteAllLines(Path.Combine(dir, "startup.txt"), script);
                var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
                foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--script", Path.Combine(dir, "startup.txt"), "--seed", "1" }) start.ArgumentList.Add(a);
                if (headless) start.ArgumentList.Add("--headless");
                if (assets != null) { start.ArgumentList.Add("--assets"); start.ArgumentList.Add(assets); }
                var launched = DateTime.Now;
                using (var process = Process.Start(start)!)
                {
                    process.StandardOutput.ReadToEndAsync();
                    process.StandardError.ReadToEndAsync();
                    if (!process.WaitForExit(60_000)) { process.Kill(true); throw new TimeoutException($"{program} did not finish its start-up script"); }
                    if (process.ExitCode != 0) throw new InvalidOperationException($"{program} ended with {process.ExitCode}");
                }
                var logged = ReadLog(Path.Combine(dir, "data", "log.txt"), launched.Date);
                first.Add((logged[Path.Combine(dir, "first.json")] - launched).TotalMilliseconds);
                for (int k = 0; k < 40; k++)
                {
                    var path = Path.Combine(dir, $"menu{k:00}.json");
                    if (!MenuShown(path)) continue;
                    menu.Add((logged[path] - launched).TotalMilliseconds);
                    break;
                }
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        return new ExternalStartUp(new Stats(first), new Stats(menu.Count > 0 ? menu : new List<double> { double.NaN }), program);
    }

    /// <summary>
    /// The program's first pour, in a window in real time: it plays level 1, pouring for 6 s, and records
    /// the run (<c>--record</c> writes every frame's time step); the pour's frames are read back from
    /// the recording. A pause to compile code shows as a long frame.
    /// </summary>
    public static (Stats Worst, Stats P99, int Frames) FirstPours(string program, string? assets, int runs)
    {
        var worst = new List<double>();
        var p99 = new List<double>();
        int frames = 0;
        for (int run = 0; run < runs; run++)
        {
            var dir = Directory.CreateTempSubdirectory("jellyrain-pour-").FullName;
            try
            {
                File.WriteAllLines(Path.Combine(dir, "pour.txt"), ["wait 4.5", "click MainMenuPanel/playBtn", "wait 0.5", "hold 6 360 700", "wait 0.5", "quit"]);
                var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
                foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--script", Path.Combine(dir, "pour.txt"), "--seed", "1", "--record", Path.Combine(dir, "run.replay") }) start.ArgumentList.Add(a);
                if (assets != null) { start.ArgumentList.Add("--assets"); start.ArgumentList.Add(assets); }
                using (var process = Process.Start(start)!)
                {
                    process.StandardOutput.ReadToEndAsync();
                    process.StandardError.ReadToEndAsync();
                    if (!process.WaitForExit(90_000)) { process.Kill(true); throw new TimeoutException($"{program} did not finish its pour"); }
                    if (process.ExitCode != 0) throw new InvalidOperationException($"{program} ended with {process.ExitCode}");
                }
                var pour = PourFrames(Path.Combine(dir, "run.replay"), from: 5.0, to: 11.0);
                frames = pour.Count;
                worst.Add(pour.Max);
                p99.Add(pour.Percentile(99));
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        return (new Stats(worst), new Stats(p99), frames);
    }

    /// <summary>The time steps, in ms, of the frames between two moments of a recorded run (a recording's frame lines are its steps).</summary>
    private static Stats PourFrames(string replay, double from, double to)
    {
        var steps = new List<double>();
        double time = 0;
        bool inFrames = false;
        foreach (var line in File.ReadLines(replay))
        {
            if (line == "frames") { inFrames = true; continue; }
            if (!inFrames || !double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out double step)) continue;
            time += step;
            if (time >= from && time <= to) steps.Add(step * 1000);
        }
        return new Stats(steps);
    }

    /// <summary>The program asked only for its usage text: the runtime's start and exit, with none of the game.</summary>
    public static Stats BareStarts(string program, int runs)
    {
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("--help");
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return new Stats(times);
    }

    private static Dictionary<string, DateTime> ReadLog(string path, DateTime day)
    {
        var result = new Dictionary<string, DateTime>();
        foreach (var line in File.ReadLines(path))
        {
            // "HH:mm:ss.fff dump /path written"
            if (line.Length < 13 || !line[13..].StartsWith("dump ", StringComparison.Ordinal) || !line.EndsWith(" written", StringComparison.Ordinal)) continue;
            var time = DateTime.ParseExact(line[..12], "HH:mm:ss.fff", CultureInfo.InvariantCulture);
            result[line[18..^" written".Length]] = day + time.TimeOfDay;
        }
        return result;
    }

    private static bool MenuShown(string dumpPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dumpPath));
        foreach (var entry in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (entry.GetProperty("path").GetString() == Menu) return entry.GetProperty("activeInHierarchy").GetBoolean();
        }
        return false;
    }

    /// <summary>A few minutes of the monkey: the speed of mixed play (menus, levels, panels) headless.</summary>
    public static MonkeyReport MonkeySpeed(string assets, double minutes) =>
        MonkeyRun.Run(new MonkeyOptions { Seed = 1, GameSeconds = minutes * 60, AssetsRoot = assets });
}
