using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using JellyRain.Monkey;

namespace JellyRain.GameBench;

/// <summary>
/// GameBench [--no-window] [--loads N] [--presses N] [--runs N] [--program PATH] [--assets DIR] [--markdown FILE]
/// Headless figures always; window figures and the desktop program's start-up when a display is
/// there (run it under xvfb-run on a machine without one).
/// </summary>
public static class Program
{
    private static readonly int[] BulletCounts = { 500, 1000, 2000 };

    public static int Main(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        bool noWindow = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--no-window") { noWindow = true; continue; }
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"GameBench: unexpected argument '{args[i]}'\nusage: GameBench [--no-window] [--loads 200] [--presses 20] [--runs 5] [--program PATH] [--assets DIR] [--markdown FILE]");
                return 2;
            }
            options[args[i][2..]] = args[++i];
        }
        int Int(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

        string assets = HeadlessGame.FindAssets(options.GetValueOrDefault("assets")) ?? throw new InvalidOperationException("no assets folder; name it with --assets DIR");
        bool window = !noWindow && (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")));
        int loads = Int("loads", 200), presses = Int("presses", 21), runs = Int("runs", 5);
        string program = options.GetValueOrDefault("program") ?? DefaultProgram();
        string? programAssets = File.Exists(Path.Combine(Path.GetDirectoryName(program)!, "assets", "Scenes", "StartScene.json")) ? null : assets;

        var md = new StringBuilder();
        void Line(string text = "")
        {
            md.AppendLine(text);
            Console.WriteLine(text);
        }

        Line($"Measured {DateTime.Now:yyyy-MM-dd HH:mm} on {Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription}, .NET {Environment.Version}, {(window ? "window under " + WindowSystem() : "no window")}.");
        Line();

        // The first boot of the process is the cold one: the window's when there is one.
        StartUpTimes? coldTimes = null;
        List<BulletFigures>? windowBullets = null;
        LevelLoadFigures? windowLoads = null;
        MemoryFigures? windowMemory = null;
        double windowMenuMs = double.NaN;
        if (window)
        {
            Console.WriteLine("window: start-up, level loads, bullets, memory ...");
            using (var game = BenchGame.Boot(assets, window: true, out var times))
            {
                coldTimes = times;
                var menuClock = System.Diagnostics.Stopwatch.StartNew();
                Measurements.ToMenu(game);
                windowMenuMs = times.FirstFrameDrawn + menuClock.Elapsed.TotalMilliseconds;
                game.Uncap();
                windowLoads = Measurements.LevelLoads(game, presses);
                windowBullets = Measurements.Bullets(game, BulletCounts);
            }
            using (var game = BenchGame.Boot(assets, window: true, out _, saved: AllUnlocked()))
            {
                game.Uncap();
                windowMemory = Measurements.Memory(game, loads);
            }
        }

        Console.WriteLine("headless: start-up, level loads, bullets, memory, speed ...");
        LevelLoadFigures headlessLoads;
        List<BulletFigures> headlessBullets;
        StartUpTimes headlessTimes;
        using (var game = BenchGame.Boot(assets, window: false, out headlessTimes))
        {
            headlessLoads = Measurements.LevelLoads(game, presses);
            headlessBullets = Measurements.Bullets(game, BulletCounts);
        }
        MemoryFigures headlessMemory;
        using (var game = BenchGame.Boot(assets, window: false, out _, saved: AllUnlocked())) headlessMemory = Measurements.Memory(game, loads);
        SpeedFigures speed;
        using (var game = BenchGame.Boot(assets, window: false, out _)) speed = Measurements.LevelSpeed(game);
        var monkey = Measurements.MonkeySpeed(assets, 5);

        ExternalStartUp? external = null, externalHeadless = null;
        if (File.Exists(program))
        {
            Console.WriteLine($"the program's start-up, {runs} runs each: {program} ...");
            if (window) external = Measurements.StartUps(program, programAssets, headless: false, runs);
            externalHeadless = Measurements.StartUps(program, programAssets, headless: true, runs);
        }

        // ---- the report ----
        Line("#### Start-up");
        Line();
        Line("| | first drawn frame | main menu (after the 4 s loading bar) |");
        Line("|---|---|---|");
        if (external != null) Line($"| program in the window, from launch (median of {external.FirstFrame.Count}; min-max) | {Stats.Ms(external.FirstFrame.Median)} ms ({Stats.Ms(external.FirstFrame.Min)}-{Stats.Ms(external.FirstFrame.Max)}) | {Stats.Ms(external.MainMenu.Median)} ms |");
        if (externalHeadless != null) Line($"| program headless, from launch (first frame = first tick) | {Stats.Ms(externalHeadless.FirstFrame.Median)} ms ({Stats.Ms(externalHeadless.FirstFrame.Min)}-{Stats.Ms(externalHeadless.FirstFrame.Max)}) | {Stats.Ms(externalHeadless.MainMenu.Median)} ms |");
        if (coldTimes != null) Line($"| in this process, cold, window | {Stats.Ms(coldTimes.FirstFrameDrawn)} ms | {Stats.Ms(windowMenuMs)} ms |");
        Line($"| in this process, headless{(coldTimes == null ? ", cold" : ", warm")} | {Stats.Ms(headlessTimes.FirstFrameDrawn)} ms | |");
        Line();
        var t = coldTimes ?? headlessTimes;
        Line($"Where the cold in-process start-up goes: world and start scene {Stats.Ms(t.WorldAndStartScene)} ms; window and renderer {Stats.Ms(t.WindowOpened - t.WorldAndStartScene)} ms; first tick (the managers' start-up: progress, 80 level templates, 19 skin templates, the interface, then the play scene and level 1) {Stats.Ms(t.FirstTick - t.WindowOpened)} ms; first picture (textures and fonts loaded on first use) {Stats.Ms(t.FirstFrameDrawn - t.FirstTick)} ms.");
        if (external != null && coldTimes != null) Line($"From launch to the program's own code (runtime start, assemblies): about {Stats.Ms(external.FirstFrame.Median - coldTimes.FirstFrameDrawn)} ms.");
        Line();

        Line("#### Level load (press of play to the first frame of the level)");
        Line();
        Line("| | first press (cold) | later presses: median | max |");
        Line("|---|---|---|---|");
        if (windowLoads != null) Line($"| window (update + picture) | {Stats.Ms(windowLoads.Cold)} ms | {Stats.Ms(windowLoads.Warm.Median)} ms | {Stats.Ms(windowLoads.Warm.Max)} ms |");
        Line($"| headless | {Stats.Ms(headlessLoads.Cold)} ms | {Stats.Ms(headlessLoads.Warm.Median)} ms | {Stats.Ms(headlessLoads.Warm.Max)} ms |");
        Line();

        Line("#### Frame time in level 1 with many bullets (5 s after the count is reached, while the pour settles)");
        Line();
        Line("| bullets (on screen) | where | update mean / p99 | picture mean / p99 | frame mean / p99 | headless speed |");
        Line("|---|---|---|---|---|---|");
        foreach (var b in headlessBullets)
            Line($"| {b.Bullets} ({b.OnScreen}) | headless | {Stats.Ms(b.Tick.Mean)} / {Stats.Ms(b.Tick.Percentile(99))} ms | | {Stats.Ms(b.Frame.Mean)} / {Stats.Ms(b.Frame.Percentile(99))} ms | {(1000.0 / 60 / b.Frame.Mean):0.0}x real time |");
        if (windowBullets != null)
        {
            foreach (var b in windowBullets)
                Line($"| {b.Bullets} ({b.OnScreen}) | window | {Stats.Ms(b.Tick.Mean)} / {Stats.Ms(b.Tick.Percentile(99))} ms | {Stats.Ms(b.Present.Mean)} / {Stats.Ms(b.Present.Percentile(99))} ms | {Stats.Ms(b.Frame.Mean)} / {Stats.Ms(b.Frame.Percentile(99))} ms | |");
        }
        Line();

        Line($"#### Memory over {loads} level loads (after a full collection)");
        Line();
        Line("| | " + string.Join(" | ", headlessMemory.Samples.Select(s => $"after {s.Loads}")) + " | growth 1 to " + loads + " |");
        Line("|---|" + string.Concat(headlessMemory.Samples.Select(_ => "---|")) + "---|");
        Line($"| headless, managed | {string.Join(" | ", headlessMemory.Samples.Select(s => Stats.Mb(s.Managed) + " MB"))} | {Stats.Mb(headlessMemory.ManagedGrowth)} MB |");
        Line($"| headless, resident | {string.Join(" | ", headlessMemory.Samples.Select(s => Stats.Mb(s.Resident) + " MB"))} | {Stats.Mb(headlessMemory.ResidentGrowth)} MB |");
        if (windowMemory != null)
        {
            Line($"| window, managed | {string.Join(" | ", windowMemory.Samples.Select(s => Stats.Mb(s.Managed) + " MB"))} | {Stats.Mb(windowMemory.ManagedGrowth)} MB |");
            Line($"| window, resident | {string.Join(" | ", windowMemory.Samples.Select(s => Stats.Mb(s.Resident) + " MB"))} | {Stats.Mb(windowMemory.ResidentGrowth)} MB |");
        }
        Line();

        Line("#### Headless speed");
        Line();
        Line($"- Level 1, finger held from the press of play {(speed.Won ? "to the win" : "(not won within 120 s)")}: {speed.GameSeconds:0.0} s of game time ({speed.Bullets} bullets) in {speed.WallSeconds * 1000:0} ms: {speed.TimesRealTime:0}x real time.");
        Line($"- The monkey (menus, levels, panels at random), 5 minutes of game time: {monkey.WallSeconds:0.0} s, {monkey.GameSeconds / monkey.WallSeconds:0}x real time.");

        if (options.TryGetValue("markdown", out var file)) File.WriteAllText(file, md.ToString());
        return 0;
    }

    private static Dictionary<string, object> AllUnlocked() => new()
    {
        ["NowLevel"] = 1,
        ["UnlockedLevel"] = 80,
        ["StarsList"] = string.Join(",", Enumerable.Repeat("0", 80)),
    };

    /// <summary>The published build when there is one, else the desktop program built beside this bench.</summary>
    private static string DefaultProgram()
    {
        string exe = OperatingSystem.IsWindows() ? "JellyRain.exe" : "JellyRain";
        var assets = HeadlessGame.FindAssets();
        if (assets != null)
        {
            var published = Path.Combine(Path.GetDirectoryName(assets)!, "publish", RuntimeInformation.RuntimeIdentifier, exe);
            if (File.Exists(published)) return published;
        }
        return Path.Combine(AppContext.BaseDirectory, exe);
    }

    private static string WindowSystem() => $"X display {Environment.GetEnvironmentVariable("DISPLAY")}";
}
