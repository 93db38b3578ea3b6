using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using JellyRain.Engine.Storage;

namespace JellyRain.Monkey;

public sealed class KillOptions
{
    public int Kills { get; init; } = 200;
    public int Seed { get; init; } = 1;
    public required string AssetsRoot { get; init; }

    /// <summary>The data folder the victims share; a fresh temporary one when null (deleted afterwards).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Share of the kills aimed at an exact step of one save (the rest fall at a random moment).</summary>
    public double AimedShare { get; init; } = 0.8;

    /// <summary>Longest time a victim killed at a random moment lives after it has read its save, in milliseconds.</summary>
    public int MaxDelayMilliseconds { get; init; } = 1500;

    /// <summary>How long an aimed victim may look for its save before it is killed anyway (the kill then counts as missed).</summary>
    public int AimedTimeoutMilliseconds { get; init; } = 5000;

    /// <summary>The operations the aimed kills take turns at; each is struck at every step of its save in turn.</summary>
    public IReadOnlyList<string> AimAt { get; init; } = ["unlock", "purchase", "box", "win", "skip"];

    /// <summary>The steps of a save the aimed kills take turns at (null: the moment the save begins).</summary>
    public IReadOnlyList<FilePreferencesStorage.SaveStep?> AimSteps { get; init; } =
        [null, FilePreferencesStorage.SaveStep.Written, FilePreferencesStorage.SaveStep.Flushed, FilePreferencesStorage.SaveStep.Replaced];

    /// <summary>
    /// How high a climb must have gone before a purchase aimed at, with every gold skin bought,
    /// starts it again from level 1; below it an unlock is aimed at instead.
    /// </summary>
    public int ClimbAtLeast { get; init; } = 40;

    /// <summary>Only to show that the test notices a save a kill can tear: the victims write that way.</summary>
    public ChurnWrites Writes { get; init; } = ChurnWrites.Whole;

    /// <summary>Stop at the first fault (the default) or go on to count them all.</summary>
    public bool StopAtFirstFault { get; init; } = true;

    public Action<string>? Progress { get; init; }
}

public sealed class KillReport
{
    public int Kills { get; set; }
    public int Missed { get; set; }
    public long Saves { get; set; }
    public int HighestLevel { get; set; }
    public int Climbs { get; set; }
    public double WallSeconds { get; set; }
    public string LastState { get; set; } = "";

    /// <summary>Aimed kills that landed, by "operation at step".</summary>
    public SortedDictionary<string, int> Landed { get; } = new(StringComparer.Ordinal);

    /// <summary>Saves made by the victims, by operation.</summary>
    public SortedDictionary<string, long> SavesByOperation { get; } = new(StringComparer.Ordinal);

    public List<string> Failures { get; } = new();
    public bool Passed => Failures.Count == 0;

    public string Summary()
    {
        var s = new StringBuilder();
        s.AppendLine(Passed
            ? $"kill test: {Kills} kills, nothing lost; every restart read exactly the state the kill allowed, broke no rule of the game and repaired nothing"
            : $"KILL TEST FAILED after {Kills} kills: {Failures.Count} faults");
        foreach (var failure in Failures.Take(10)) s.AppendLine("  " + failure);
        s.AppendLine(CultureInfo.InvariantCulture, $"  aimed kills landed: {(Landed.Count == 0 ? "none" : string.Join(", ", Landed.Select(kv => $"{kv.Key} {kv.Value}")))}; {Missed} aimed kills found no such save in time");
        s.AppendLine(CultureInfo.InvariantCulture, $"  {Saves} saves in all ({string.Join(", ", SavesByOperation.Select(kv => $"{kv.Key} {kv.Value}"))}), {WallSeconds:0.0} s");
        s.Append(CultureInfo.InvariantCulture, $"  highest level unlocked {HighestLevel}; {Climbs} climbs begun again from level 1; last save read: {LastState}");
        return s.ToString();
    }
}

/// <summary>
/// Kills the game (SIGKILL) while it saves, many times over, on one data folder. Each victim
/// (<see cref="SaveChurn"/>, a process of its own) starts from what the last one left. Most kills
/// are aimed: the victim stops itself at one step (begun, written, flushed, replaced) of the n-th
/// save of a win, an unlock, a purchase, a box or a level start, the steps and operations taken in
/// turn; the others fall at a random moment. Every restart must read exactly what the kill allows
/// (the state before the struck save until its file is replaced, the state after from then on),
/// keep every rule of the game (<see cref="GameRules"/>), lose nothing the previous restart had
/// (levels, stars, skins, the price reached), and repair nothing: a state the game wrote is never
/// "repaired". When the save has climbed to level 80 with every gold skin bought, it starts again
/// from the first save, so that the kills keep meeting unlocks and purchases.
/// </summary>
public static class KillRun
{
    /// <summary>What the data folder holds at the start of every climb: level 1, gold for every gold skin, two tickets.</summary>
    public static readonly IReadOnlyDictionary<string, object> InitialSave = new Dictionary<string, object>
    {
        ["NowLevel"] = 1,
        ["UnlockedLevel"] = 1,
        ["StarsList"] = "0",
        ["GoldCount"] = 30000,
        ["TicketsCount"] = 2,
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
            var allowed = new List<string> { SaveChurn.ToJson(InitialSave) };
            GameRules.State? previous = null;
            string lastCompleted = allowed[0];
            int aimed = 0;
            for (int i = 1; i <= options.Kills; i++)
            {
                KillPoint? point = null;
                if (rng.NextDouble() < options.AimedShare)
                {
                    string operation = options.AimAt[aimed % options.AimAt.Count];
                    var step = options.AimSteps[aimed / options.AimAt.Count % options.AimSteps.Count];
                    point = new KillPoint(operation, rng.Next(1, 4), step);
                    aimed++;
                }
                // A climb starts again from the first save at the top, or when a purchase is aimed at and
                // every gold skin is bought (below ClimbAtLeast an unlock is aimed at instead).
                var reached = GameRules.Read(lastCompleted);
                bool noPurchaseLeft = point?.Operation == "purchase" && reached.GoldSkinsUnlocked == 9;
                if (noPurchaseLeft && reached.UnlockedLevel < options.ClimbAtLeast) point = point! with { Operation = "unlock" };
                if (reached.UnlockedLevel == 80 || (noPurchaseLeft && reached.UnlockedLevel >= options.ClimbAtLeast))
                {
                    new FilePreferencesStorage(dir).Save(InitialSave);
                    allowed = [SaveChurn.ToJson(InitialSave)];
                    previous = null;
                    report.Climbs++;
                }
                int delay = rng.Next(0, options.MaxDelayMilliseconds + 1);
                var outcome = KillOnce(dir, options, options.Seed + i, point, delay);
                report.Kills++;
                report.Saves += outcome.Saves;
                foreach (var (op, n) in outcome.SavesByOperation) report.SavesByOperation[op] = report.SavesByOperation.GetValueOrDefault(op) + n;

                var faults = new List<string>();
                if (outcome.Failure != null) faults.Add(outcome.Failure);
                if (outcome.Loaded != null)
                {
                    if (!allowed.Contains(outcome.Loaded)) faults.Add($"the restart read {outcome.Loaded}, but the file may only hold {string.Join(" or ", allowed)}");
                    var state = GameRules.Read(outcome.Loaded);
                    faults.AddRange(GameRules.Check(state));
                    if (previous != null) faults.AddRange(GameRules.CheckNothingLost(previous, state));
                    faults.AddRange(outcome.Repairs.Select(r => $"the restart repaired a save the game wrote: {r}"));
                    previous = state;
                    report.HighestLevel = Math.Max(report.HighestLevel, state.UnlockedLevel);
                    report.LastState = outcome.Loaded;
                }
                var corrupt = Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*");
                if (corrupt.Length > 0)
                {
                    faults.Add($"the game found an unreadable save and moved it aside: {string.Join(", ", corrupt.Select(Path.GetFileName))}");
                    foreach (var c in corrupt) File.Delete(c);
                }
                foreach (var fault in faults) report.Failures.Add($"kill {i} (the restart after kill {i - 1}; {outcome.Describe}): {fault}");
                if (faults.Count > 0 && options.StopAtFirstFault) break;

                if (point != null && outcome.DiedAt == null) report.Missed++;
                if (point != null && outcome.DiedAt != null)
                {
                    string landed = $"{point.Operation} at {point.Step?.ToString() ?? "Begun"}";
                    report.Landed[landed] = report.Landed.GetValueOrDefault(landed) + 1;
                }
                allowed = outcome.NowAllowed;
                lastCompleted = outcome.Completed ?? allowed[^1];
                if (i % 20 == 0) options.Progress?.Invoke($"{i} kills, {report.Saves} saves, highest level {report.HighestLevel}, {clock.Elapsed.TotalSeconds:0} s");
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

    private sealed record Outcome(
        string? Failure,
        string? Loaded,
        List<string> Repairs,
        List<string> NowAllowed,
        string? Completed,
        long Saves,
        Dictionary<string, long> SavesByOperation,
        string? DiedAt,
        string Describe);

    /// <summary>One victim: started, left to play until it stops itself at its kill point (or is killed), and its marks read.</summary>
    private static Outcome KillOnce(string dir, KillOptions options, int seed, KillPoint? point, int delayMilliseconds)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(KillRun).Assembly.Location);
        foreach (var arg in new[] { "churn", "--data-dir", dir, "--assets", options.AssetsRoot, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", "100000" }) start.ArgumentList.Add(arg);
        if (options.Writes != ChurnWrites.Whole) foreach (var arg in new[] { "--writes", options.Writes.ToString() }) start.ArgumentList.Add(arg);
        if (point != null) foreach (var arg in new[] { "--die-at", point.ToString() }) start.ArgumentList.Add(arg);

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

        string describe = point == null ? $"a kill {delayMilliseconds} ms after the start" : $"a kill aimed at {point}";
        if (!watch.Loaded.Wait(TimeSpan.FromSeconds(60)))
        {
            TryKill(victim);
            return new Outcome($"the victim did not read its save within 60 s (exit {(victim.HasExited ? victim.ExitCode : -1)}; {errors})", null, new(), new(), null, 0, new(), null, describe);
        }
        if (point == null) Thread.Sleep(delayMilliseconds);
        else victim.WaitForExit(options.AimedTimeoutMilliseconds);
        TryKill(victim);
        victim.WaitForExit();
        reader.Join();

        lock (watch)
        {
            var byOperation = watch.ByOperation.ToDictionary(kv => kv.Key, kv => kv.Value);
            if (watch.Problem != null) return new Outcome($"the restart could not read the save: {watch.Problem}", watch.LoadedJson, watch.Repairs, new(), null, watch.Saves, byOperation, null, describe);
            if (victim.ExitCode != 137 && victim.ExitCode != 0)
                return new Outcome($"the victim stopped by itself with exit code {victim.ExitCode}: {watch.LastError} {errors}".Trim(), watch.LoadedJson, watch.Repairs, new(), null, watch.Saves, byOperation, null, describe);

            // What the file may hold now: before the struck save until its file was replaced, after it from then on.
            string before = watch.LastCompleted ?? watch.LoadedJson!;
            var allowed = new List<string>();
            bool inSave = watch.LastBegun != null && watch.LastBegunNumber != watch.LastEndedNumber;
            if (!inSave) allowed.Add(before);
            else if (watch.DiedAt != null && watch.LastStep != "Replaced") allowed.Add(before);
            else if (watch.DiedAt != null) allowed.Add(watch.LastBegun!);
            else allowed.AddRange([before, watch.LastBegun!]);
            return new Outcome(null, watch.LoadedJson, watch.Repairs, allowed.Distinct().ToList(), watch.LastCompleted ?? watch.LoadedJson, watch.Saves, byOperation, watch.DiedAt, describe);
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
        public string? LastStep;
        public string? DiedAt;
        public long Saves;
        public string? LastError;
        public readonly List<string> Repairs = new();
        public readonly Dictionary<string, long> ByOperation = new();

        public void Take(string line)
        {
            lock (this)
            {
                if (line.StartsWith("error: ", StringComparison.Ordinal))
                {
                    LastError = line;
                    // Before its first save, what the victim logs about its data is a repair of what the last one wrote.
                    if (Saves == 0 && line.StartsWith("error: Saved ", StringComparison.Ordinal)) Repairs.Add(line["error: ".Length..]);
                }
                if (!line.StartsWith(SaveChurn.Marker, StringComparison.Ordinal)) return;
                var body = line[SaveChurn.Marker.Length..];
                string word = body.Split(' ', 2)[0];
                string rest = body.Length > word.Length ? body[(word.Length + 1)..] : "";
                switch (word)
                {
                    case "loaded":
                        LoadedJson = rest;
                        Loaded.Set();
                        break;
                    case "problem":
                        Problem = rest;
                        break;
                    case "begin":
                        {
                            var parts = rest.Split(' ', 3);
                            LastBegunNumber = int.Parse(parts[0], CultureInfo.InvariantCulture);
                            ByOperation[parts[1]] = ByOperation.GetValueOrDefault(parts[1]) + 1;
                            LastBegun = parts[2];
                            LastStep = null;
                            Saves++;
                            break;
                        }
                    case "step":
                        LastStep = rest.Split(' ')[1];
                        break;
                    case "end":
                        LastEndedNumber = int.Parse(rest, CultureInfo.InvariantCulture);
                        LastCompleted = LastBegun;
                        break;
                    case "dying":
                        DiedAt = rest;
                        break;
                }
            }
        }
    }
}

/// <summary>The rules every save the game writes keeps, and what a later save may never have lost.</summary>
public static class GameRules
{
    public sealed record State(int NowLevel, int UnlockedLevel, int[] Stars, int Gold, int NeedGold, int Tickets, int[] Skins, string Json)
    {
        public int GoldSkinsUnlocked => Skins.Take(9).Count(s => s > 0);
    }

    /// <summary>The state a save holds, absent keys at their defaults; a value of the wrong kind becomes -1 (and breaks a rule).</summary>
    public static State Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        int Int(string key, int absent) => !root.TryGetProperty(key, out var v) ? absent : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : -1;
        int[] List(string key, string absent) =>
            (root.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString()! : "-1" : absent)
            .Split(',').Select(p => int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && p == n.ToString(CultureInfo.InvariantCulture) ? n : -1).ToArray();
        var skins = List("SkinsList", string.Join(",", new int[18]));
        if (skins.Length < 18) skins = skins.Concat(new int[18 - skins.Length]).ToArray();
        return new State(Int("NowLevel", 1), Int("UnlockedLevel", 1), List("StarsList", "0"), Int("GoldCount", 0), Int("NeedGold", 500), Int("TicketsCount", 0), skins, json);
    }

    /// <summary>Every rule the state breaks, one line each.</summary>
    public static IEnumerable<string> Check(State s)
    {
        if (!(1 <= s.NowLevel && s.NowLevel <= s.UnlockedLevel && s.UnlockedLevel <= 80)) yield return $"the levels break 1 <= NowLevel <= UnlockedLevel <= 80: {s.Json}";
        if (s.Stars.Length != s.UnlockedLevel) yield return $"StarsList has {s.Stars.Length} entries for {s.UnlockedLevel} unlocked levels: {s.Json}";
        if (s.Stars.Any(n => n is < 0 or > 3)) yield return $"a star entry outside 0 to 3: {s.Json}";
        if (s.Gold < 0) yield return $"negative gold: {s.Json}";
        if (s.NeedGold < 500 || s.NeedGold % 500 != 0) yield return $"a price that is not a multiple of 500: {s.Json}";
        if (s.Tickets is < 0 or > 3) yield return $"tickets outside 0 to 3: {s.Json}";
        if (s.Skins.Length != 18 || s.Skins.Any(n => n is < 0 or > 2) || s.Skins.Count(n => n == 2) > 1) yield return $"the skins break their rules (18 states of 0 to 2, one at most in use): {s.Json}";
    }

    /// <summary>What the later state lost of the earlier one: levels, stars, skins, the price reached.</summary>
    public static IEnumerable<string> CheckNothingLost(State before, State after)
    {
        if (after.UnlockedLevel < before.UnlockedLevel) yield return $"UnlockedLevel went back from {before.UnlockedLevel} to {after.UnlockedLevel}";
        for (int i = 0; i < Math.Min(before.Stars.Length, after.Stars.Length); i++)
        {
            if (after.Stars[i] < before.Stars[i]) yield return $"level {i + 1} lost stars: {before.Stars[i]} -> {after.Stars[i]}";
        }
        for (int i = 0; i < 18; i++)
        {
            if (before.Skins[i] > 0 && after.Skins[i] == 0) yield return $"skin {i + 1} was locked again";
        }
        if (after.NeedGold < before.NeedGold) yield return $"NeedGold went back from {before.NeedGold} to {after.NeedGold}";
        // A purchase pays and unlocks in one write: each price step above the first is a gold skin held.
        int bought = (after.NeedGold - before.NeedGold) / 500;
        if (bought > 0 && after.GoldSkinsUnlocked - before.GoldSkinsUnlocked < bought) yield return $"the price rose {bought} steps but only {after.GoldSkinsUnlocked - before.GoldSkinsUnlocked} gold skins were unlocked";
    }
}
