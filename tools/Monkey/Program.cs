/*
 * Runs one of four modes chosen by the first argument and turns its outcome into the process exit
 * code. Main splits off the mode word, has Parse collect the remaining name and value pairs into a
 * dictionary, finds the assets folder, and hands both to the chosen mode. Int, Double and Writes
 * read single options from that dictionary when a mode asks for them, applying the default or
 * throwing ArgumentException. Main catches that exception type, prints the usage and returns 2,
 * which keeps a bad command line apart from the 1 of a run that found a fault.
 */
using System.Globalization;

namespace JellyRain.Monkey;

/// <summary>
/// dotnet run --project tools/Monkey -- [--seed N] [--seeds K] [--minutes M] [--saved FILE] [--report FILE] [--assets DIR]
///   plays K monkey runs of M minutes of game time (seeds N, N+1, ...); exit 1 when one finds a fault.
/// dotnet run --project tools/Monkey -- kills [--count 200] [--seed N] [--max-delay MS] [--writes Whole|InPlace|KeyByKey] [--data-dir DIR] [--assets DIR]
///   the save durability test: kills the saving game that many times and checks every restart.
/// dotnet run --project tools/Monkey -- churn --data-dir DIR [--seed N] [--seconds S] [--die-at OP:N:STEP] [--assets DIR]
///   the kill test's victim: the game played fast, marking its saves on the output.
/// dotnet run --project tools/Monkey -- scripted [--state FILE] [--assets DIR]
///   the fixed play of the determinism test: prints the hash of its end state.
/// </summary>
public static class Program
{
    /// <summary>
    /// Main prints this after the error message. The raw string drops the indentation of its
    /// closing quotes from each line, so moving those quotes shifts the printed text.
    /// </summary>
    public const string Usage =
        """
        Usage:
          Monkey [--seed N] [--seeds K] [--minutes M] [--saved FILE] [--report FILE] [--assets DIR]
              K runs (default 1) of M minutes of game time (default 30), seeds N, N+1, ... (default 1);
              a run that finds a fault writes the scene as it was to jellyrain-monkey-fault-seedN.json in the temp folder;
              --saved: a prefs.json-style file the runs start from; --report: the runs' reports written there as JSON
          Monkey kills [--count C] [--seed N] [--max-delay MS] [--writes Whole|InPlace|KeyByKey] [--data-dir DIR] [--assets DIR]
              kill the saving game C times (default 200), most kills aimed at a step of a win, an unlock,
              a purchase, a box or a level start, and check every restart against the game's rules
              (--writes InPlace or KeyByKey: the victims save so that a kill can tear a save, to see the test fail)
          Monkey churn --data-dir DIR [--seed N] [--seconds S] [--die-at OP:N:STEP] [--writes W] [--assets DIR]
              the kill test's victim; --die-at unlock:2:Flushed kills it at that step of its second unlock's save
          Monkey scripted [--state FILE] [--assets DIR]
              the fixed play of the determinism test: prints "hash H", the bodies and frames; --state writes the hashed text
        """;

    public static int Main(string[] args)
    {
        try
        {
            // No arguments, or a first one that starts with two dashes, means the default mode:
            // "--seed 3" plays a monkey run, "kills --count 5" selects kills.
            string mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "monkey";
            // The default mode has no mode word to drop, so its arguments go in whole.
            var options = Parse(mode == "monkey" ? args : args[1..]);
            // Looked up before the mode is dispatched, so a missing assets folder is reported
            // ahead of an unknown mode.
            string assets = HeadlessGame.FindAssets(options.GetValueOrDefault("assets"))
                ?? throw new ArgumentException("no assets folder found above the current folder; name it with --assets DIR");
            return mode switch
            {
                "monkey" => RunMonkey(options, assets),
                "kills" => RunKills(options, assets),
                "churn" => SaveChurn.Run(
                    options.GetValueOrDefault("data-dir") ?? throw new ArgumentException("churn needs --data-dir DIR"),
                    assets,
                    Int(options, "seed", 1),
                    Double(options, "seconds", 600),
                    Console.Out,
                    Writes(options),
                    options.TryGetValue("die-at", out var dieAt) ? KillPoint.Parse(dieAt) : null),
                "scripted" => RunScripted(options, assets),
                _ => throw new ArgumentException($"unknown mode '{mode}'"),
            };
        }
        catch (ArgumentException ex)
        {
            // ArgumentException and its subclasses end here, including those KillPoint.Parse
            // throws; an I/O error, for one, passes through.
            Console.Error.WriteLine($"Monkey: {ex.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    /// <summary>
    /// Reads the saved file once and gives the same values to each run. Returns 1 if at least one
    /// run failed.
    /// </summary>
    private static int RunMonkey(Dictionary<string, string> options, string assets)
    {
        int seed = Int(options, "seed", 1);
        int seeds = Int(options, "seeds", 1);
        double minutes = Double(options, "minutes", 30);
        var saved = options.TryGetValue("saved", out var savedFile) ? MonkeyReportFile.ReadSaved(savedFile) : null;
        var reports = new List<MonkeyReport>();
        int failed = 0;
        // Seed 5 with 3 seeds plays 5, 6 and 7. A failed run is counted and the loop goes on to
        // the next seed.
        for (int s = seed; s < seed + seeds; s++)
        {
            var report = MonkeyRun.Run(new MonkeyOptions
            {
                Seed = s,
                GameSeconds = minutes * 60,
                AssetsRoot = assets,
                Saved = saved,
                Progress = line => Console.WriteLine("  " + line),
                DumpOnFailure = Path.Combine(Path.GetTempPath(), $"jellyrain-monkey-fault-seed{s}.json"),
            });
            Console.WriteLine(report.Summary());
            reports.Add(report);
            if (!report.Passed) failed++;
        }
        // Written after the last run and before the exit code is chosen, so failed runs are in it
        // too.
        if (options.TryGetValue("report", out var reportFile)) MonkeyReportFile.Write(reportFile, reports);
        if (seeds > 1) Console.WriteLine(failed == 0 ? $"all {seeds} seeds passed" : $"{failed} of {seeds} seeds found a fault");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns 0 whenever the play completes, since it only prints the hash and compares it with
    /// nothing.
    /// </summary>
    private static int RunScripted(Dictionary<string, string> options, string assets)
    {
        var result = ScriptedRun.Run(assets);
        if (options.TryGetValue("state", out var stateFile)) File.WriteAllText(stateFile, result.State);
        Console.WriteLine($"hash {result.Hash}");
        Console.WriteLine($"bodies {result.Bodies}, frames {result.Frames}");
        return 0;
    }

    private static int RunKills(Dictionary<string, string> options, string assets)
    {
        var report = KillRun.Run(new KillOptions
        {
            Kills = Int(options, "count", 200),
            Seed = Int(options, "seed", 1),
            MaxDelayMilliseconds = Int(options, "max-delay", 1500),
            Writes = Writes(options),
            DataDirectory = options.GetValueOrDefault("data-dir"),
            AssetsRoot = assets,
            Progress = line => Console.WriteLine("  " + line),
        });
        Console.WriteLine(report.Summary());
        return report.Passed ? 0 : 1;
    }

    /// <summary>
    /// The names are matched case-sensitively, so "inplace" is refused while "InPlace" is accepted.
    /// </summary>
    private static ChurnWrites Writes(Dictionary<string, string> options) =>
        !options.TryGetValue("writes", out var text) ? ChurnWrites.Whole
        : Enum.TryParse<ChurnWrites>(text, out var writes) ? writes
        : throw new ArgumentException($"--writes needs Whole, InPlace or KeyByKey, not '{text}'");

    /// <summary>
    /// Reads strict pairs: "--seed 3 --seeds 2" gives seed=3 and seeds=2. A repeated name keeps its
    /// last value. Names are not checked here, and keys are stored without their dashes, as the
    /// lookups expect.
    /// </summary>
    private static Dictionary<string, string> Parse(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{args[i]}'");
            if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
            // The increment consumes the value, so the loop's own step lands on the next name. The
            // value is taken as it is, which lets "--seed -5" through.
            options[args[i][2..]] = args[++i];
        }
        return options;
    }

    /// <summary>
    /// Only digits with an optional leading sign pass: "-5" is accepted, while "1,000", "5.0" and
    /// numbers outside the int range throw.
    /// </summary>
    private static int Int(Dictionary<string, string> options, string name, int fallback)
    {
        if (!options.TryGetValue(name, out var text)) return fallback;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new ArgumentException($"--{name} needs a whole number, not '{text}'");
    }

    /// <summary>
    /// The invariant culture makes the point the decimal mark on every machine, and "1e2" reads as
    /// 100. Zero, negatives and NaN fail the d &gt; 0 test, and IsFinite stops infinity, so a
    /// duration is positive and finite. The fallback is returned unchecked.
    /// </summary>
    private static double Double(Dictionary<string, string> options, string name, double fallback)
    {
        if (!options.TryGetValue(name, out var text)) return fallback;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d > 0 && double.IsFinite(d)
            ? d
            : throw new ArgumentException($"--{name} needs a positive number, not '{text}'");
    }
}
