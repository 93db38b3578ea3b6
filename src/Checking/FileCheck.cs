using JellyRain.Engine.Hosting;
using JellyRain.Game;
using JellyRain.Game.Editor;

namespace JellyRain.LevelCheck;

/// <summary>
/// Checks a level file (one from the editor, or anywhere) with the checker's players, one play a
/// seed, side by side on threads. Each play boots a world of its own on its thread, and the game's
/// managers live in their world, so a check can run inside the running game without touching it.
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

    public static List<LevelCheckResult> Results(string file, string assetsRoot, int runs, int firstSeed, int threads, Action<int, int>? progress, CancellationToken cancel)
    {
        file = Path.GetFullPath(file);
        var options = new LevelCheckOptions { AssetsRoot = assetsRoot, LevelFile = file };
        int done = 0;
        return CheckThreads.Run(runs, threads, i => LevelPlayer.Check(1, firstSeed + i, options), _ => progress?.Invoke(Interlocked.Increment(ref done), runs), cancel);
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

/// <summary>The editor's Check button, played by the checker's players in this process.</summary>
public sealed class LevelChecker : ILevelChecker
{
    public CheckVerdict Check(string levelFile, string assetsRoot, int runs, int threads, Action<int, int> progress, CancellationToken cancel) =>
        FileCheck.Check(levelFile, assetsRoot, runs, 1, threads, progress, cancel);

    /// <summary>The game with its editor's Check: what the desktop program boots.</summary>
    public static GameDefinition Game { get; } = new()
    {
        RegisterComponents = GameComponents.Register,
        StartScene = GameComponents.StartScene,
        Services = services => services.Set<ILevelChecker>(new LevelChecker()),
    };
}
