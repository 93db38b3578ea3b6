using System.Diagnostics;
using System.Text;
using JellyRain.Engine.Storage;

namespace JellyRain.Monkey;

public sealed class KillOptions
{
    public int Kills { get; init; } = 200;
    public int Seed { get; init; } = 1;
    public required string AssetsRoot { get; init; }

    /// <summary>The data folder the victims share; a fresh temporary one when null (deleted afterwards).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Longest time most victims live after they have read their save, in milliseconds (one in six lives up to five times longer).</summary>
    public int MaxDelayMilliseconds { get; init; } = 1000;

    /// <summary>Share of the kills aimed at a save that has just begun (the rest fall at any moment).</summary>
    public double AimedShare { get; init; } = 0.75;

    /// <summary>
    /// The victims write prefs.json in place instead of through the game's storage: a save that a
    /// kill can tear. Only for showing that this test catches such a save.
    /// </summary>
    public bool InPlaceWrites { get; init; }

    public Action<string>? Progress { get; init; }
}

public sealed class KillReport
{
    public int Kills { get; set; }
    public int KilledWhileSaving { get; set; }
    public int FoundNewStateAfterKillWhileSaving { get; set; }
    public long Saves { get; set; }
    public double WallSeconds { get; set; }
    public string FirstState { get; set; } = "";
    public string LastState { get; set; } = "";
    public List<string> Failures { get; } = new();
    public bool Passed => Failures.Count == 0;

    public string Summary()
    {
        var s = new StringBuilder();
        s.AppendLine(Passed
            ? $"kill test: {Kills} kills, nothing lost; every restart read the state before or after the last save"
            : $"KILL TEST FAILED after {Kills} kills: {Failures.Count} faults");
        foreach (var failure in Failures.Take(10)) s.AppendLine("  " + failure);
        s.AppendLine($"  {KilledWhileSaving} kills landed inside a save (after it began, before it was done); the restart found the new save already in place after {FoundNewStateAfterKillWhileSaving} of them");
        s.AppendLine($"  {Saves} saves in all, {WallSeconds:0.0} s");
        s.AppendLine($"  first save read: {FirstState}");
        s.Append($"  last save read:  {LastState}");
        return s.ToString();
    }
}

/// <summary>
/// Kills the game (SIGKILL) at random moments while it saves, many times over, on one data folder:
/// each victim (<see cref="SaveChurn"/>, in a process of its own) starts from what the last one
/// left, and must read a valid save that holds the state before or after the last save its
/// predecessor began, never less and never a torn or unreadable file.
/// </summary>
public static class KillRun
{
    /// <summary>What the data folder holds before the first victim: progress, gold, skins and tickets.</summary>
    public static readonly IReadOnlyDictionary<string, object> InitialSave = new Dictionary<string, object>
    {
        ["NowLevel"] = 1,
        ["UnlockedLevel"] = 4,
        ["StarsList"] = "3,2,1,0",
        ["GoldCount"] = 1250,
        ["NeedGold"] = 1000,
        ["TicketsCount"] = 1,
        ["SkinsList"] = "1,0,2,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0",
    };

    public static KillReport Run(KillOptions options)
    {
        var report = new KillReport();
        var clock = Stopwatch.StartNew();
        string dir = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "jellyrain-kill-" + Guid.NewGuid().ToString("N")[..8]);
        bool ownDir = options.DataDirectory == null;
        Directory.CreateDirectory(dir);
        var rng = new Random(options.Seed);
        try
        {
            new FilePreferencesStorage(dir).Save(InitialSave);
            // The states the file may hold now: before the first kill, exactly the one written.
            var allowed = new List<string> { SaveChurn.ToJson(InitialSave) };
            report.FirstState = allowed[0];
            bool lastWhileSaving = false;
            for (int i = 1; i <= options.Kills; i++)
            {
                bool aim = rng.NextDouble() < options.AimedShare;
                // Most victims die young; one in six lives up to five times longer, long enough to win a level.
                int delay = rng.NextDouble() < 1 / 6.0
                    ? rng.Next(options.MaxDelayMilliseconds, 5 * options.MaxDelayMilliseconds + 1)
                    : rng.Next(0, options.MaxDelayMilliseconds + 1);
                var outcome = KillOnce(dir, options, options.Seed + i, delay, aim, rng.NextDouble() * 3);
                report.Kills++;
                if (outcome.Failure != null)
                {
                    report.Failures.Add($"kill {i}: {outcome.Failure}");
                    break;
                }
                if (!allowed.Contains(outcome.Loaded!))
                {
                    report.Failures.Add($"kill {i}: the restart read {outcome.Loaded}, but the file may only hold {string.Join(" or ", allowed)}");
                    break;
                }
                if (lastWhileSaving && allowed.Count > 1 && outcome.Loaded == allowed[^1]) report.FoundNewStateAfterKillWhileSaving++;
                lastWhileSaving = outcome.KilledWhileSaving;

                report.Saves += outcome.Saves;
                if (outcome.KilledWhileSaving) report.KilledWhileSaving++;
                allowed = outcome.NowAllowed;
                report.LastState = outcome.Loaded!;
                var corrupt = Directory.GetFiles(dir, "prefs.json.corrupt-*");
                if (corrupt.Length > 0)
                {
                    report.Failures.Add($"kill {i}: the game found an unreadable save and moved it aside: {string.Join(", ", corrupt.Select(Path.GetFileName))}");
                    break;
                }
                if (i % 20 == 0) options.Progress?.Invoke($"{i} kills, {report.Saves} saves, {clock.Elapsed.TotalSeconds:0} s: {outcome.Loaded}");
            }

            // The last restart, in this process with the game's own reader.
            if (report.Passed)
            {
                var final = new FilePreferencesStorage(dir).Load(out var problem);
                string text = SaveChurn.ToJson(final);
                if (problem != null) report.Failures.Add($"after the last kill the save is unreadable: {problem}");
                else if (!allowed.Contains(text)) report.Failures.Add($"after the last kill the save holds {text}, but may only hold {string.Join(" or ", allowed)}");
                else report.LastState = text;
            }
        }
        finally
        {
            report.WallSeconds = clock.Elapsed.TotalSeconds;
            if (ownDir && report.Passed)
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
            else if (!report.Passed)
            {
                report.Failures.Add($"the data folder is kept for a look: {dir}");
            }
        }
        return report;
    }

    private sealed record Outcome(string? Failure, string? Loaded, List<string> NowAllowed, long Saves, bool KilledWhileSaving);

    /// <summary>One victim: started, watched until it has read its save, left to save for a while, killed.</summary>
    private static Outcome KillOnce(string dir, KillOptions options, int seed, int delayMilliseconds, bool aimAtSave, double strikeAfterMilliseconds)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(KillRun).Assembly.Location);
        foreach (var arg in new[] { "churn", "--data-dir", dir, "--assets", options.AssetsRoot, "--seed", seed.ToString(), "--seconds", "600" }) start.ArgumentList.Add(arg);
        if (options.InPlaceWrites) foreach (var arg in new[] { "--in-place", "yes" }) start.ArgumentList.Add(arg);

        var watch = new VictimWatch();
        using var victim = Process.Start(start) ?? throw new InvalidOperationException("the victim could not be started");
        var errors = new StringBuilder();
        victim.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        victim.BeginErrorReadLine();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = victim.StandardOutput.ReadLine()) != null) watch.Take(line);
        })
        { IsBackground = true };
        reader.Start();

        if (!watch.Loaded.Wait(TimeSpan.FromSeconds(60)))
        {
            TryKill(victim);
            return new Outcome($"the victim did not read its save within 60 s (exit {(victim.HasExited ? victim.ExitCode : -1)}; {errors})", null, new(), 0, false);
        }
        Thread.Sleep(delayMilliseconds);
        if (aimAtSave)
        {
            // Wait for the next save to begin, then strike a moment later: inside the write, the flush or the rename.
            int seen;
            lock (watch) seen = watch.LastBegunNumber;
            var limit = Stopwatch.StartNew();
            while (limit.ElapsedMilliseconds < 2000 && !victim.HasExited)
            {
                lock (watch) if (watch.LastBegunNumber > seen) break;
                Thread.SpinWait(20);
            }
            var strike = Stopwatch.StartNew();
            while (strike.Elapsed.TotalMilliseconds < strikeAfterMilliseconds) Thread.SpinWait(10);
        }
        TryKill(victim);
        victim.WaitForExit();
        reader.Join();

        lock (watch)
        {
            if (watch.Problem != null) return new Outcome($"the restart could not read the save: {watch.Problem}", watch.LoadedJson, new(), watch.Saves, false);
            if (victim.ExitCode != 137 && victim.ExitCode != 0)
                return new Outcome($"the victim stopped by itself with exit code {victim.ExitCode} before it was killed: {watch.LastError} {errors}".Trim(), watch.LoadedJson, new(), watch.Saves, false);
            var allowed = new List<string>();
            bool whileSaving = watch.LastBegun != null && watch.LastBegunNumber != watch.LastEndedNumber;
            if (whileSaving) allowed.Add(watch.LastCompleted ?? watch.LoadedJson!);
            allowed.Add(watch.LastBegun ?? watch.LoadedJson!);
            return new Outcome(null, watch.LoadedJson, allowed.Distinct().ToList(), watch.Saves, whileSaving);
        }
    }

    private static void TryKill(Process process)
    {
        try
        {
            // On Linux and macOS this is SIGKILL: no handler, no flush, no finally block runs.
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }
    }

    /// <summary>The host that runs .NET programs: the one this process runs on when it is one.</summary>
    public static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }

    /// <summary>Reads a victim's marks as they come.</summary>
    private sealed class VictimWatch
    {
        public ManualResetEventSlim Loaded { get; } = new();
        public string? LoadedJson;
        public string? Problem;
        public string? LastBegun;
        public int LastBegunNumber;
        public string? LastCompleted;
        public int LastEndedNumber;
        public long Saves;
        public string? LastError;

        public void Take(string line)
        {
            lock (this)
            {
                if (line.StartsWith("error: ", StringComparison.Ordinal)) LastError = line;
                if (!line.StartsWith(SaveChurn.Marker, StringComparison.Ordinal)) return;
                var body = line[SaveChurn.Marker.Length..];
                if (body.StartsWith("loaded ", StringComparison.Ordinal))
                {
                    LoadedJson = body["loaded ".Length..];
                    Loaded.Set();
                }
                else if (body.StartsWith("problem ", StringComparison.Ordinal))
                {
                    Problem = body["problem ".Length..];
                }
                else if (body.StartsWith("begin ", StringComparison.Ordinal))
                {
                    var rest = body["begin ".Length..];
                    int space = rest.IndexOf(' ');
                    LastBegunNumber = int.Parse(rest[..space]);
                    LastBegun = rest[(space + 1)..];
                    Saves++;
                }
                else if (body.StartsWith("end ", StringComparison.Ordinal))
                {
                    LastEndedNumber = int.Parse(body["end ".Length..]);
                    LastCompleted = LastBegun;
                }
            }
        }
    }
}
