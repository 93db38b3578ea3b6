/*
 * Runs the game's performance measurements and prints them as a Markdown report. Main reads the
 * options, boots games in this process through BenchGame, with a window first when there is a
 * display and then headless, and hands them to Measurements; the figures land in two Figures
 * objects, one for each mode. The desktop program is then launched separately for its start-up and
 * first pour. Reporting begins after the measuring is done, and rows or sections without figures
 * are left out. The order matters: the first boot in the process pays the cold costs, and the
 * report labels its rows accordingly.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using JellyRain.Monkey;

namespace JellyRain.GameBench;

/// <summary>
/// GameBench [--no-window | --window-only] [--parts startup,firstpour,loads,bullets,pours,memory,speed] [--loads 200]
///           [--presses 21] [--runs 5] [--bullets 0,500,1000,2000] [--program PATH] [--assets DIR] [--markdown FILE]
/// Headless figures always; the window's figures and the desktop program's start-up in the window
/// when a display is there (run it under xvfb-run on a machine without one).
/// </summary>
public static partial class Program
{
    private static readonly int[] DefaultBulletCounts = { 0, 500, 1000, 2000 };

    /// <summary>
    /// Printed when an argument can't be parsed. The part names and the numbers repeat the defaults
    /// used in Main and DefaultBulletCounts, so change them together.
    /// </summary>
    private const string Usage = "usage: GameBench [--no-window | --window-only] [--parts startup,firstpour,loads,bullets,pours,memory,speed] [--loads 200] [--presses 21] [--runs 5] [--bullets 0,500,1000,2000] [--program PATH] [--assets DIR] [--markdown FILE]";

    /// <summary>
    /// Returns 0 once the report is out and 2 for a malformed command line. Other failures, such as
    /// a missing assets folder or a number that doesn't parse, leave as exceptions.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        bool noWindow = false, windowOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--no-window") { noWindow = true; continue; }
            if (args[i] == "--window-only") { windowOnly = true; continue; }
            // Apart from the two switches above, an argument must start with two dashes and have a
            // value after it. A trailing "--loads" fails the second test and ends in the usage
            // text.
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"GameBench: unexpected argument '{args[i]}'\n{Usage}");
                return 2;
            }
            // The key is read before ++i moves on to the value, so "--loads 50" stores loads = 50
            // and the loop continues after the 50. A repeated option keeps its last value.
            options[args[i][2..]] = args[++i];
        }
        // The fallback covers an absent option; a value that is present but not an integer throws
        // FormatException.
        int Int(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        // Names are compared exactly and not trimmed: "loads,pours" selects two parts, while in
        // "loads, pours" the second entry is " pours" and matches nothing.
        var parts = new HashSet<string>((options.GetValueOrDefault("parts") ?? "startup,firstpour,loads,bullets,pours,memory,speed").Split(','), StringComparer.Ordinal);
        bool Part(string name) => parts.Contains(name);
        int[] BulletCounts = options.TryGetValue("bullets", out var counts)
            ? counts.Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray()
            : DefaultBulletCounts;

        // An unresolved assets folder stops the run here, before anything is measured.
        string assets = HeadlessGame.FindAssets(options.GetValueOrDefault("assets")) ?? throw new InvalidOperationException("no assets folder; name it with --assets DIR");
        // A display is recognised by the X11 or Wayland environment variable. Without either, the
        // window half is skipped with no error and the headless half still runs unless
        // --window-only is given.
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        bool window = !noWindow && display;
        bool headless = !windowOnly;
        int loads = Int("loads", 200), presses = Int("presses", 21), runs = Int("runs", 5);
        string program = options.GetValueOrDefault("program") ?? DefaultProgram();
        // Null when the program has assets of its own beside it, recognised by the start scene's
        // file; otherwise the launches below are given the folder this bench uses.
        string? programAssets = File.Exists(Path.Combine(Path.GetDirectoryName(program)!, "assets", "Scenes", "StartScene.json")) ? null : assets;

        // ---- measuring: the first boot of the process is the cold one, the window's when there is one ----
        var w = new Figures();
        var h = new Figures();
        string renderer = "";
        if (window)
        {
            Console.WriteLine("window ...");
            // The using block disposes this game before the next one is booted; the games below
            // are scoped in the same way, so no two of them are open together. This boot takes
            // place whichever parts are chosen, as it supplies the start-up times and the
            // renderer's name.
            using (var game = BenchGame.Boot(assets, window: true, out var times))
            {
                w.StartUp = times;
                // OpenGL answers this for the current context, so it has to be asked while this
                // game's window is open.
                renderer = GlRenderer();
                var clock = System.Diagnostics.Stopwatch.StartNew();
                Measurements.ToMenu(game);
                // The clock starts after the boot has returned, so the time up to the first drawn
                // frame is added back: 900 ms to the first frame plus 4100 ms on the clock gives
                // 5000 ms. It is read before Uncap, so the menu time isn't affected by that call.
                w.MenuMs = times.FirstFrameDrawn + clock.Elapsed.TotalMilliseconds;
                game.Uncap();
                if (Part("loads")) w.Loads = Measurements.LevelLoads(game, presses);
                if (Part("bullets")) w.Bullets = Measurements.Bullets(game, BulletCounts);
            }
            if (Part("pours"))
            {
                // Pours include level 80, so this game boots with saved progress that has the
                // levels unlocked, instead of reusing the one above.
                using var game = BenchGame.Boot(assets, window: true, out _, saved: AllUnlocked());
                game.Uncap();
                w.Pours = Measurements.Pours(game);
            }
            if (Part("memory"))
            {
                using var game = BenchGame.Boot(assets, window: true, out _, saved: AllUnlocked());
                game.Uncap();
                w.Memory = Measurements.Memory(game, loads);
            }
        }
        if (headless)
        {
            Console.WriteLine("headless ...");
            // The same measurements as in the window, taken with the same counts so that the rows
            // compare. ToMenu isn't timed here, so MenuMs keeps its NaN and the headless start-up
            // row leaves the menu column blank.
            using (var game = BenchGame.Boot(assets, window: false, out var times))
            {
                h.StartUp = times;
                if (Part("loads")) h.Loads = Measurements.LevelLoads(game, presses);
                if (Part("bullets")) h.Bullets = Measurements.Bullets(game, BulletCounts);
            }
            if (Part("pours"))
            {
                using var game = BenchGame.Boot(assets, window: false, out _, saved: AllUnlocked());
                h.Pours = Measurements.Pours(game);
            }
            if (Part("memory"))
            {
                using var game = BenchGame.Boot(assets, window: false, out _, saved: AllUnlocked());
                h.Memory = Measurements.Memory(game, loads);
            }
            if (Part("speed"))
            {
                // Closed before the monkey starts, which gets the assets folder and not this game.
                // Its 5 is the minutes of game time that the report quotes.
                using (var game = BenchGame.Boot(assets, window: false, out _)) h.Speed = Measurements.LevelSpeed(game);
                h.Monkey = Measurements.MonkeySpeed(assets, 5);
            }
        }
        (Stats Worst, Stats P99, int Frames)? firstPour = null;
        // Needs a window and an existing executable. If either is missing firstPour stays null and
        // its section is dropped.
        if (Part("firstpour") && window && File.Exists(program))
        {
            Console.WriteLine($"the program's first pour, {runs} runs: {program} ...");
            firstPour = Measurements.FirstPours(program, programAssets, runs);
        }
        ExternalStartUp? launchWindow = null, launchHeadless = null;
        Stats? bare = null;
        string? startupProgram = null;
        // When the executable isn't there the launch figures stay null, and the start-up table
        // shows just the rows measured in this process.
        if (Part("startup") && File.Exists(program))
        {
            Console.WriteLine($"the program's start-up, {runs} runs each: {program} ...");
            startupProgram = program;
            if (window) launchWindow = Measurements.StartUps(program, programAssets, headless: false, runs);
            if (headless) launchHeadless = Measurements.StartUps(program, programAssets, headless: true, runs);
            bare = Measurements.BareStarts(program, runs);
        }

        // ---- the report ----
        var md = new StringBuilder();
        // Sends each line of the report to the console and to the buffer, which is saved at the
        // end if --markdown was given.
        void Line(string text = "")
        {
            md.AppendLine(text);
            Console.WriteLine(text);
        }

        // The first three fields of /proc/loadavg are the 1, 5 and 15 minute averages: "0.52 0.58
        // 0.59 1/389 1234" gives "0.52 0.58 0.59". Where the file doesn't exist the text is empty.
        string load = File.Exists("/proc/loadavg") ? $" (load average {string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3))} at the end)" : "";
        Line($"Measured {DateTime.Now:yyyy-MM-dd HH:mm} on {Environment.ProcessorCount} cores{load}, {RuntimeInformation.OSDescription}, .NET {Environment.Version}, Release build; "
            + (window ? $"window 540 x 960 on X display {Environment.GetEnvironmentVariable("DISPLAY")}, OpenGL renderer \"{renderer}\"." : "no window."));
        Line();

        if (Part("startup"))
        {
            Line("#### Start-up");
            Line();
            if (startupProgram != null) Line($"The program: `{startupProgram}`.");
            Line();
            Line("| | first drawn frame | main menu (after the 4 s loading bar) |");
            Line("|---|---|---|");
            if (launchWindow != null) Line($"| the program, window, from launch: median of {launchWindow.FirstFrame.Count} (min-max) | {Stats.Ms(launchWindow.FirstFrame.Median)} ms ({Stats.Ms(launchWindow.FirstFrame.Min)}-{Stats.Ms(launchWindow.FirstFrame.Max)}) | {Stats.Ms(launchWindow.MainMenu.Median)} ms |");
            if (launchHeadless != null) Line($"| the program, headless, from launch (first frame = first update) | {Stats.Ms(launchHeadless.FirstFrame.Median)} ms ({Stats.Ms(launchHeadless.FirstFrame.Min)}-{Stats.Ms(launchHeadless.FirstFrame.Max)}) | {Stats.Ms(launchHeadless.MainMenu.Median)} ms (frames as fast as they go) |");
            if (w.StartUp != null) Line($"| in this process, cold, window, from the boot | {Stats.Ms(w.StartUp.FirstFrameDrawn)} ms | {Stats.Ms(w.MenuMs)} ms |");
            // The headless boot is the process's first, and so cold, just when no window was
            // booted before it.
            if (h.StartUp != null) Line($"| in this process, {(w.StartUp == null ? "cold" : "warm")}, headless, from the boot | {Stats.Ms(h.StartUp.FirstFrameDrawn)} ms | |");
            Line();
            // The window's times are preferred because that boot came first and was the cold one.
            var t = w.StartUp ?? h.StartUp;
            if (t != null)
            {
                // The times count up from the boot, so each stage is the difference between
                // neighbours. With 300, 500, 900 and 1100 ms the stages are 300, 200, 400 and 200
                // ms, which add up to the first drawn frame. The window stage is left out when the
                // times come from a headless boot.
                Line($"Where the cold start-up goes (in this process): world and start scene {Stats.Ms(t.WorldAndStartScene)} ms; "
                    + (w.StartUp != null ? $"window and renderer {Stats.Ms(t.WindowOpened - t.WorldAndStartScene)} ms; " : "")
                    + $"first update (the managers' start-up: saved progress, 80 level templates, 19 skin templates, the interface, then the play scene with level 1) {Stats.Ms(t.FirstTick - t.WindowOpened)} ms; "
                    + $"first picture (textures and fonts loaded on first use) {Stats.Ms(t.FirstFrameDrawn - t.FirstTick)} ms.");
                if (bare != null)
                    Line($"The runtime alone: the program started with `--help` (runtime start, usage text, exit) takes {Stats.Ms(bare.Median)} ms (median of {bare.Count}).");
                Line();
            }
        }

        if (firstPour is { } pour)
        {
            Line("#### The program's first pour (level 1, 6 s, in a window in real time)");
            Line();
            Line($"The program: `{program}`, {ProgramSize(program)}.");
            Line();
            Line($"| of {pour.Worst.Count} runs ({pour.Frames} frames each) | median (min-max) |");
            Line("|---|---|");
            Line($"| worst frame | {Stats.Ms(pour.Worst.Median)} ms ({Stats.Ms(pour.Worst.Min)}-{Stats.Ms(pour.Worst.Max)}) |");
            Line($"| frame p99 | {Stats.Ms(pour.P99.Median)} ms ({Stats.Ms(pour.P99.Min)}-{Stats.Ms(pour.P99.Max)}) |");
            Line();
        }

        if (Part("loads"))
        {
            Line("#### Level load (press of play to the first frame of the level)");
            Line();
            Line("The frame in which the finger lifts from the play button: the click starts the level, the play scene is loaded at the end of that frame and the frame's picture shows the level.");
            Line();
            // The first press is reported on its own as Cold, so the default of 21 presses leaves
            // 20 for the median and maximum.
            Line($"| | first press | later presses ({presses - 1}): median | max |");
            Line("|---|---|---|---|");
            if (w.Loads != null) Line($"| window (update + picture) | {Stats.Ms(w.Loads.Cold)} ms (update {Stats.Ms(w.Loads.ColdTick)}, picture {Stats.Ms(w.Loads.ColdPicture)}) | {Stats.Ms(w.Loads.Warm.Median)} ms | {Stats.Ms(w.Loads.Warm.Max)} ms |");
            // After a window run the headless first press isn't cold any more, and the label says
            // so to keep the two rows from being compared as equals.
            if (h.Loads != null) Line($"| headless{(w.Loads != null ? " (after the window's presses: code already compiled)" : "")} | {Stats.Ms(h.Loads.Cold)} ms | {Stats.Ms(h.Loads.Warm.Median)} ms | {Stats.Ms(h.Loads.Warm.Max)} ms |");
            Line();
            Line("A level's own load is small: the level template is copied (loaded once at start-up) and the play scene's few objects made. The first press in the window also draws the play screen for the first time, loading the textures it shows.");
            Line();
        }

        if (Part("bullets"))
        {
            Line("#### Frame time in level 1 with many bullets");
            Line();
            Line("The cannon fires a burst every frame until the count is reached (the judge off, so a full jar does not end the level); then 300 frames (5 s) are timed while the pour settles. Level 1's jar holds about 350; the rest spill over and fall below the screen, where they leave the physics for good once far under it (y = -1200).");
            Line();
            Line("| bullets (on screen) | | update mean / p99 | picture mean / p99 | frame mean / p99 | speed |");
            Line("|---|---|---|---|---|---|");
            // A list that wasn't measured becomes an empty one and adds no rows. Speed is one
            // frame of game time, 1000 / 60 = 16.67 ms, over the mean frame: 2 ms gives 8.3x.
            // Below 0.1 ms the decimal is dropped, so 0.05 ms gives 333x.
            foreach (var b in h.Bullets ?? new())
                Line($"| {b.Bullets} ({b.OnScreen}) | headless | {Stats.Ms(b.Tick.Mean)} / {Stats.Ms(b.Tick.Percentile(99))} ms | | {Stats.Ms(b.Frame.Mean)} / {Stats.Ms(b.Frame.Percentile(99))} ms | {(1000.0 / 60 / b.Frame.Mean).ToString(b.Frame.Mean < 0.1 ? "0" : "0.0", CultureInfo.InvariantCulture)}x real time |");
            // The window's speed is in frames per second instead: a mean frame of 8 ms gives 125.
            foreach (var b in w.Bullets ?? new())
                Line($"| {b.Bullets} ({b.OnScreen}) | window | {Stats.Ms(b.Tick.Mean)} / {Stats.Ms(b.Tick.Percentile(99))} ms | {Stats.Ms(b.Present.Mean)} / {Stats.Ms(b.Present.Percentile(99))} ms | {Stats.Ms(b.Frame.Mean)} / {Stats.Ms(b.Frame.Percentile(99))} ms | {1000.0 / b.Frame.Mean:0} frames/s |");
            Line();
            // Comparing with true also covers a null list. Entries without a renderer and driver
            // split have a null Draw and are filtered out of the table below.
            if (w.Bullets?.Any(b => b.Draw != null) == true)
            {
                Line("Where the window's picture goes (120 more frames each): the renderer's own work (walking the scene, building the batches) against the OpenGL driver drawing them and showing the picture.");
                Line();
                Line("| bullets | renderer mean / p99 | of it the engine's draw list (items) | driver and swap mean / p99 |");
                Line("|---|---|---|---|");
                foreach (var b in w.Bullets.Where(b => b.Draw != null))
                    Line($"| {b.Bullets} | {Stats.Ms(b.Draw!.Mean)} / {Stats.Ms(b.Draw.Percentile(99))} ms | {Stats.Ms(b.DrawList.Mean)} ms ({b.DrawItems}) | {Stats.Ms(b.Finish!.Mean)} / {Stats.Ms(b.Finish.Percentile(99))} ms |");
                Line();
            }
        }

        if (Part("pours"))
        {
            Line("#### Frame time while a pour is held");
            Line();
            Line("A player's hold (the judge off): 60 s without a break on level 1, every frame timed; level 80 held for 4 s, then 6 s more timed, mid-pour.");
            Line();
            Line("| pour | | bullets (awake bodies at the end) | update mean / p99 | picture mean / p99 | frame mean / p99 |");
            Line("|---|---|---|---|---|---|");
            foreach (var (where, list) in new[] { ("headless", h.Pours), ("window", w.Pours) })
            {
                foreach (var p in list ?? new())
                    Line($"| {p.Name} | {where} | {p.Bullets} ({p.Awake}) | {Stats.Ms(p.Tick.Mean)} / {Stats.Ms(p.Tick.Percentile(99))} ms | {Stats.Ms(p.Present.Mean)} / {Stats.Ms(p.Present.Percentile(99))} ms | {Stats.Ms(p.Frame.Mean)} / {Stats.Ms(p.Frame.Percentile(99))} ms |");
            }
            Line();
            Line("The solver during each pour: the update's mean per quarter of the timed frames, the fastest spin of any bullet, the most contact constraints on one body in a step, and the frames whose steps had constraints left over for the one-by-one pass (their bodies' colours all taken; the most in one step).");
            Line();
            Line("| pour | | update mean by quarter | of it the physics | last quarter over the second (physics) | highest spin (grown bullets) | most constraints on a body | frames with left-overs (most) |");
            Line("|---|---|---|---|---|---|---|---|");
            foreach (var (where, list) in new[] { ("headless", h.Pours), ("window", w.Pours) })
            {
                foreach (var p in list ?? new())
                {
                    var f = p.Physics;
                    // Growth compares index 3 with index 1, so both arrays need four quarters.
                    // Means of 2.000 and 2.500 ms in the second and last quarters give "+25%"; a
                    // second quarter of zero gives "-" in place of a division.
                    Line($"| {p.Name} | {where} | {string.Join(" / ", f.QuarterMeans.Select(Quarter))} ms | {string.Join(" / ", f.PhysicsQuarterMeans.Select(Quarter))} ms | {Growth(f.QuarterMeans)} ({Growth(f.PhysicsQuarterMeans)}) | {f.HighestSpin:0} ({f.HighestGrownSpin:0}) rad/s | {f.MostConstraints} | {f.LeftOverSteps} of {f.Steps} ({f.MostLeftOver}) |");
                }
            }
            Line();
        }

        // Either run can supply the column headings, headless first. Both were given the same
        // number of loads, and the rows of both rely on their samples falling at the same load
        // counts.
        if (Part("memory") && (h.Memory ?? w.Memory) is { } any)
        {
            Line($"#### Memory over {loads} level loads");
            Line();
            Line("Every level unlocked; level after level started through SkipLevel (as every way into a level does), each played for 20 frames with the cannon firing. Managed memory after a full compacting collection, and the process's resident memory read right after it.");
            Line();
            Line("| | " + string.Join(" | ", any.Samples.Select(s => $"after {s.Loads}")) + $" | growth 1 to {loads} |");
            // One column for the name, one for each sample and one for the growth. The count must
            // match the heading and the rows, or the Markdown table breaks.
            Line("|---|" + string.Concat(any.Samples.Select(_ => "---|")) + "---|");
            void Row(string name, MemoryFigures? m, Func<(int Loads, long Managed, long Resident), long> pick, long growth)
            {
                if (m != null) Line($"| {name} | {string.Join(" | ", m.Samples.Select(s => Stats.Mb(pick(s)) + " MB"))} | {Stats.Mb(growth)} MB |");
            }
            // The growth argument is evaluated even when the run is null, hence the fallback to 0;
            // Row then prints nothing, so that 0 doesn't reach the report.
            Row("headless, managed", h.Memory, s => s.Managed, h.Memory?.ManagedGrowth ?? 0);
            Row("headless, resident", h.Memory, s => s.Resident, h.Memory?.ResidentGrowth ?? 0);
            Row("window, managed", w.Memory, s => s.Managed, w.Memory?.ManagedGrowth ?? 0);
            Row("window, resident", w.Memory, s => s.Resident, w.Memory?.ResidentGrowth ?? 0);
            // False for a null run as well as for an empty list, which protects tx[0] and tx[^1]
            // below.
            if (w.Memory?.Textures.Count > 0)
            {
                var tx = w.Memory.Textures;
                // Still a row of the memory table, so no blank line may come before it. The last
                // cell is last minus first: 40 textures growing to 52 shows 12.
                Line($"| window, textures in the cache (pixels) | {string.Join(" | ", tx.Select(x => $"{x.Count} ({Stats.Mb(x.Bytes)} MB)"))} | {tx[^1].Count - tx[0].Count} ({Stats.Mb(tx[^1].Bytes - tx[0].Bytes)} MB) |");
                Line();
                Line($"Textures first drawn after the first load: {string.Join(", ", w.Memory.LateTextures.Select(f => Path.GetFileNameWithoutExtension(f)))}.");
            }
            Line();
        }

        // Both figures come from the headless half, so with --window-only they are null and the
        // section is skipped.
        if (Part("speed") && h.Speed != null && h.Monkey != null)
        {
            Line("#### Headless speed");
            Line();
            Line($"- Level 1, the finger held from the press of play {(h.Speed.Won ? "to the win" : "(not won within 120 s)")}: {h.Speed.GameSeconds:0.0} s of game time ({h.Speed.Bullets} bullets) in {h.Speed.WallSeconds * 1000:0} ms: {h.Speed.TimesRealTime:0}x real time.");
            // Game time over wall time: 300 s of game played in 10 s is 30x.
            Line($"- The monkey (menus, levels and panels at random), 5 minutes of game time in {h.Monkey.WallSeconds:0.0} s: {h.Monkey.GameSeconds / h.Monkey.WallSeconds:0}x real time.");
        }

        // Written last and in one go, replacing an existing file. If something throws earlier no
        // file is written, though the lines already printed remain on the console.
        if (options.TryGetValue("markdown", out var file)) File.WriteAllText(file, md.ToString());
        return 0;
    }

    /// <summary>
    /// The results of one mode, window or headless. A null field means that the part wasn't run in
    /// that mode, and the report relies on this to leave out its rows.
    /// </summary>
    private sealed class Figures
    {
        public StartUpTimes? StartUp;
        /// <summary>
        /// Set for the window alone, together with StartUp; the row that prints it is guarded by
        /// StartUp, so the NaN isn't shown.
        /// </summary>
        public double MenuMs = double.NaN;
        public LevelLoadFigures? Loads;
        public List<BulletFigures>? Bullets;
        public List<PourFigures>? Pours;
        public MemoryFigures? Memory;
        public SpeedFigures? Speed;
        public MonkeyReport? Monkey;
    }

    /// <summary>A quarter's mean to the microsecond: the growth from quarter to quarter is judged by the tenth.</summary>
    private static string Quarter(double ms) => ms.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How much dearer the last quarter is than the second, in per cent.</summary>
    private static string Growth(double[] quarters) =>
        quarters[1] > 0 ? ((quarters[3] / quarters[1] - 1) * 100).ToString("+0;-0;0", System.Globalization.CultureInfo.InvariantCulture) + "%" : "-";

    /// <summary>
    /// Saved progress for a game that must reach any of the 80 levels. StarsList is 80 zeros joined
    /// by commas, one for each level, so its length has to follow UnlockedLevel. A new dictionary
    /// is built on each call, so the games don't share one.
    /// </summary>
    private static Dictionary<string, object> AllUnlocked() => new()
    {
        ["NowLevel"] = 1,
        ["UnlockedLevel"] = 80,
        ["StarsList"] = string.Join(",", Enumerable.Repeat("0", 80)),
    };

    /// <summary>The published build when there is one, else the desktop program built beside this bench.</summary>
    /// <summary>What the program takes on disk beside its assets: every file of its folder but assets/ and debug symbols.</summary>
    private static string ProgramSize(string program)
    {
        // The path is made absolute first, so that a bare file name given with --program still has
        // a folder.
        var folder = new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(program))!);
        // The separators on both sides match a whole folder name: a path through "assets" is left
        // out, one through "myassets" is counted.
        long bytes = folder.EnumerateFiles("*", SearchOption.AllDirectories)
            .Where(f => !f.FullName.Contains(Path.DirectorySeparatorChar + "assets" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && f.Extension is not ".pdb" and not ".dbg")
            .Sum(f => f.Length);
        // 1048576 is 1024 x 1024, so 52428800 bytes read as "50.0 MB".
        return string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.0} MB beside its assets");
    }

    /// <summary>
    /// Tries publish/&lt;runtime identifier&gt;/ next to the assets folder found by default,
    /// regardless of --assets, and falls back to the bench's own output folder. The fallback isn't
    /// checked for existence, which is why Main tests File.Exists before launching it.
    /// </summary>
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

    private const uint GlRendererName = 0x1F01;

    /// <summary>
    /// Returns a raw pointer because the string belongs to the OpenGL library and mustn't be freed
    /// here, as string marshalling of the result would try to do. The source generator behind
    /// LibraryImport is why this method and the class are partial.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>The OpenGL renderer of the window's context (Linux), or "unknown".</summary>
    private static string GlRenderer()
    {
        // The import names a Linux library file, so other systems are answered without trying to
        // load it.
        if (!OperatingSystem.IsLinux()) return "unknown";
        try
        {
            // glGetString gives a null pointer when it fails, which PtrToStringAnsi turns into
            // null and the fallback into "unknown".
            return Marshal.PtrToStringAnsi(GlGetString(GlRendererName)) ?? "unknown";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing library or function costs just the renderer's name in the report's
            // heading, not the whole run.
            return "unknown";
        }
    }
}
