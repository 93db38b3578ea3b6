using JellyRain.Game;
using JellyRain.Game.Editor;

namespace JellyRain.LevelCheck;

/// <summary>
/// Checks a level file (one from the editor, or anywhere) with the checker's players, one play a
/// seed, side by side on threads. Each thread plays in an <see cref="IsolatedGame"/> of its own,
/// so a check can run inside the running game, whose statics it never touches.
/// </summary>
public static class FileCheck
{
    /// <summary>Seeds of a file check when none are asked for: enough for the 9-in-10 bar.</summary>
    public const int DefaultRuns = 10;

    /// <summary>The verdict over <paramref name="runs"/> seeds from <paramref name="firstSeed"/>; <paramref name="progress"/> hears (done, total).</summary>
    public static CheckVerdict Check(string file, string assetsRoot, int runs, int firstSeed, int threads, Action<int, int>? progress, CancellationToken cancel)
    {
        var results = Results(file, assetsRoot, runs, firstSeed, threads, progress, cancel);
        return Verdict(results);
    }

    /// <summary>The same check with text in and out, for a caller in another copy of the game.</summary>
    public static string CheckJson(string file, string assetsRoot, int runs, int threads, Action<int, int>? progress, CancellationToken cancel) =>
        Check(file, assetsRoot, runs, 1, threads, progress, cancel).ToJson();

    /// <summary>One play, inside an isolated copy: the result as JSON.</summary>
    public static string PlayOneJson(string file, string assetsRoot, int seed)
    {
        var result = LevelPlayer.Check(1, seed, new LevelCheckOptions { AssetsRoot = assetsRoot, LevelFile = file });
        return System.Text.Json.JsonSerializer.Serialize(result);
    }

    public static List<LevelCheckResult> Results(string file, string assetsRoot, int runs, int firstSeed, int threads, Action<int, int>? progress, CancellationToken cancel)
    {
        file = Path.GetFullPath(file);
        var results = new LevelCheckResult?[runs];
        int next = 0, done = 0;
        Exception? failure = null;
        var folder = Path.GetDirectoryName(typeof(FileCheck).Assembly.Location)!;
        var workers = Enumerable.Range(0, Math.Clamp(threads, 1, Math.Max(1, runs))).Select(_ => new Thread(() =>
        {
            var isolated = new IsolatedGame(folder);
            try
            {
                var play = isolated.StaticMethod(typeof(FileCheck).Assembly.GetName().Name!, typeof(FileCheck).FullName!, nameof(PlayOneJson));
                while (!cancel.IsCancellationRequested)
                {
                    int mine = Interlocked.Increment(ref next) - 1;
                    if (mine >= runs) break;
                    var json = (string)play.Invoke(null, [file, assetsRoot, firstSeed + mine])!;
                    results[mine] = System.Text.Json.JsonSerializer.Deserialize<LevelCheckResult>(json);
                    progress?.Invoke(Interlocked.Increment(ref done), runs);
                }
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref failure, ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex, null);
            }
            finally
            {
                isolated.Unload();
            }
        })
        { IsBackground = true, Name = "level check" }).ToList();
        foreach (var worker in workers) worker.Start();
        foreach (var worker in workers) worker.Join();
        if (failure != null) throw new WorkerException("the check stopped: " + failure.Message);
        cancel.ThrowIfCancellationRequested();
        return results.Select(r => r!).ToList();
    }

    public static CheckVerdict Verdict(IReadOnlyList<LevelCheckResult> results)
    {
        var figures = new LevelFigures(1, results);
        return new CheckVerdict
        {
            Runs = results.Count,
            Won = figures.Won,
            Stars = double.IsNaN(figures.Stars) ? 0 : figures.Stars,
            Seconds = double.IsNaN(figures.Seconds) ? null : figures.Seconds,
            LostCandies = double.IsNaN(figures.Fails) ? 0 : figures.Fails,
            Tickets = figures.Tickets,
            Problems = results.Select(r => r.Problem).Where(p => p != null).Distinct().Select(p => p!).ToList(),
        };
    }
}
