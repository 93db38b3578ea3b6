using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace JellyRain.LevelCheck;

/// <summary>
/// Side-by-side checking. The game keeps its managers in statics, so one process plays one level
/// at a time; the checker therefore starts copies of itself with "--worker" and hands each a
/// level and seed ("7 3", or "7 3 all" for a full check with every player) on its standard input whenever it has answered the last one with a line
/// of JSON on its standard output.
/// </summary>
internal static class Worker
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = false };

    /// <summary>The worker's side: one check per input line, one JSON line per check, until the input ends.</summary>
    public static int Serve(LevelCheckOptions options, TextReader input, TextWriter output)
    {
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var players = parts.Length == 3 ? Players(parts[2]) : CheckPlayers.HoldAndCareful;
            if ((parts.Length != 2 && players == null)
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            {
                Console.Error.WriteLine($"LevelCheck worker: \"{line}\" is not \"LEVEL SEED\", \"LEVEL SEED solution\" or \"LEVEL SEED all\"");
                return 2;
            }
            var result = LevelPlayer.Check(level, seed, options, players!.Value);
            output.WriteLine(JsonSerializer.Serialize(result, Json));
            output.Flush();
        }
        return 0;
    }

    private static CheckPlayers? Players(string word) => word switch
    {
        "solution" => CheckPlayers.WithSolution,
        "all" => CheckPlayers.Everyone,
        _ => null,
    };

    private static string Line(int level, int seed, CheckPlayers players) => players switch
    {
        CheckPlayers.WithSolution => $"{level} {seed} solution",
        CheckPlayers.Everyone => $"{level} {seed} all",
        _ => $"{level} {seed}",
    };

    /// <summary>The parent's side: every job over <paramref name="count"/> workers; results in the order of the jobs.</summary>
    public static List<LevelCheckResult> RunAll(IReadOnlyList<(int Level, int Seed)> jobs, int count, LevelCheckOptions options, ProgressBar? progress, CheckPlayers players = CheckPlayers.HoldAndCareful)
    {
        var results = new LevelCheckResult?[jobs.Count];
        int next = 0;
        var gate = new object();
        var processes = new List<Process>();
        Exception? failure = null;
        try
        {
            for (int i = 0; i < count; i++) processes.Add(Start(options));
            var threads = processes.Select(process => new Thread(() =>
            {
                try
                {
                    while (true)
                    {
                        int mine;
                        lock (gate)
                        {
                            if (next >= jobs.Count || failure != null) break;
                            mine = next++;
                        }
                        var (level, seed) = jobs[mine];
                        progress?.Working($"level {level} seed {seed}");
                        process.StandardInput.WriteLine(Line(level, seed, players));
                        process.StandardInput.Flush();
                        string answer = process.StandardOutput.ReadLine()
                            ?? throw new WorkerException($"a worker stopped while checking level {level} seed {seed}: {ErrorsOf(process)}");
                        results[mine] = JsonSerializer.Deserialize<LevelCheckResult>(answer, Json)
                            ?? throw new WorkerException($"a worker answered \"{answer}\" for level {level} seed {seed}");
                        progress?.Step();
                    }
                }
                catch (Exception ex) when (ex is WorkerException or IOException or JsonException)
                {
                    lock (gate) failure ??= ex is WorkerException ? ex : new WorkerException(ex.Message);
                }
            })
            { IsBackground = true }).ToList();
            foreach (var thread in threads) thread.Start();
            foreach (var thread in threads) thread.Join();
        }
        finally
        {
            foreach (var process in processes)
            {
                try
                {
                    process.StandardInput.Close();
                    if (!process.WaitForExit(5000)) process.Kill();
                }
                catch (Exception ex) when (ex is InvalidOperationException or IOException)
                {
                    // Already gone.
                }
                process.Dispose();
            }
        }
        if (failure != null) throw failure;
        return results.Select(r => r!).ToList();
    }

    /// <summary>The dotnet host running this process, else the one the SDK names, else "dotnet" on the path.</summary>
    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return current;
        string? named = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(named) && File.Exists(named) ? named : "dotnet";
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Process, System.Text.StringBuilder> ErrorText = new();

    private static string ErrorsOf(Process process)
    {
        process.WaitForExit(2000);
        if (!ErrorText.TryGetValue(process, out var errors)) return "";
        lock (errors) return errors.ToString().Trim();
    }

    private static Process Start(LevelCheckOptions options)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The worker is this program run by the .NET host, so a test (run by its own host) can start one too.
        string program = typeof(Worker).Assembly.Location;
        if (!File.Exists(Path.ChangeExtension(program, ".runtimeconfig.json")))
        {
            throw new WorkerException($"cannot start workers: {program} has no runtimeconfig.json beside it");
        }
        string host = DotnetHost();
        info.FileName = host;
        info.ArgumentList.Add(program);
        info.ArgumentList.Add("--worker");
        info.ArgumentList.Add("--assets");
        info.ArgumentList.Add(options.AssetsRoot);
        var process = Process.Start(info) ?? throw new WorkerException($"cannot start a worker with {host}");
        // Kept, and read as it comes so that a chatty worker never blocks on a full pipe.
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors)
            {
                if (errors.Length < 4000) errors.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        ErrorText[process] = errors;
        return process;
    }
}
