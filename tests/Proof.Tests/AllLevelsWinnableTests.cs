using JellyRain.Game;
using JellyRain.LevelCheck;

namespace JellyRain.Proof.Tests;

/// <summary>
/// The guard that no change to the physics, the pieces or a level file makes a level impossible or
/// breaks a piece: every one of the 80 levels is played headless in the real game by the level
/// checker's two players (hold until the line is full; careful taps) and by its own written solution;
/// the careful player must win, the solution must win with three stars,
/// and every piece must do its job in both plays (springs reached and throwing, no pile at the
/// cannon, candies kept on the screen, failed candies resting in their pit). The plays run side by side
/// on threads, each in a world of its own; it is long, so it sits with the other proofs.
/// </summary>
public sealed class AllLevelsWinnableTests
{
    private const int Seed = 1;

    [Fact]
    public void Every_level_is_won_by_the_checker()
    {
        var jobs = Enumerable.Range(1, Config.maxLevel).Select(level => (Level: level, Seed)).ToList();

        // Each play boots a world of its own, so the plays run side by side on threads.
        var results = LevelCheckRun.RunAll(jobs, LevelCheckRun.DefaultWorkers, new LevelCheckOptions { AssetsRoot = ProofPaths.RepoAssets }, players: CheckPlayers.WithSolution);

        Assert.Equal(jobs.Count, results.Count);
        var lost = results.Where(r => !r.Careful.Won).Select(Describe).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} level(s) the careful player cannot win with seed {Seed}:\n" + string.Join("\n", lost));
        var slow = results.Where(r => r.Careful.Seconds > 45).Select(Describe).ToList();
        Assert.True(slow.Count == 0, "level(s) taking too long to win:\n" + string.Join("\n", slow));
        // Each level's written solution (its "// Solution:" line: the level's idea as its designer plays it)
        // keeps three stars; the checker holds it to 7 seeds in 10 (tools/LevelCheck --solutions --runs 10).
        var unsolved = results.Where(r => r.Solution?.Perfect != true)
            .Select(r => $"  level {r.Level}: {(r.Solution == null ? "not played" : r.Solution.Won ? $"won with {r.Solution.Stars} stars" : "lost")}{(r.Solution?.Problem == null ? "" : " - " + r.Solution.Problem)}").ToList();
        Assert.True(unsolved.Count == 0, $"{unsolved.Count} level(s) whose solution does not win with three stars with seed {Seed}:\n" + string.Join("\n", unsolved));
        var broken = results.Where(r => r.PieceFaults.Count > 0)
            .Select(r => $"  level {r.Level}: {string.Join("; ", r.PieceFaults)}").ToList();
        Assert.True(broken.Count == 0, $"{broken.Count} level(s) where a piece does not do its job with seed {Seed}:\n" + string.Join("\n", broken));
    }

    private static string Describe(LevelCheckResult r)
    {
        string taps = r.Taps == null ? "" : $"; taps: {(r.Taps.Won ? "won" : "lost")} after {r.Taps.Seconds:0.0} s, {r.Taps.Bullets} bullets, {r.Taps.Fails} fails";
        return $"  level {r.Level}: hold {(r.Hold.Won ? "won" : "lost")} after {r.Hold.Seconds:0.0} s, {r.Hold.Bullets} bullets, {r.Hold.Fails} fails{taps}{(r.Problem == null ? "" : " - " + r.Problem)}";
    }
}
