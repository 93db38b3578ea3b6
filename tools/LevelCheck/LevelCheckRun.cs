namespace JellyRain.LevelCheck;

/// <summary>Checks many levels and seeds, in this process or side by side in worker processes.</summary>
public static class LevelCheckRun
{
    /// <summary>Workers to use by default: one per core, at most 8.</summary>
    public static int DefaultWorkers => Math.Min(8, Environment.ProcessorCount);

    /// <summary>
    /// The check of every (level, seed), in the order given. With one worker they run here, one after
    /// another; with more, in that many copies of the checker (the game's singletons rule out threads).
    /// <paramref name="players"/> says who plays: the hold and careful players, with the level's solution, or everyone.
    /// </summary>
    /// <exception cref="WorkerException">A worker could not be started or stopped answering.</exception>
    public static List<LevelCheckResult> RunAll(IReadOnlyList<(int Level, int Seed)> jobs, int workers, LevelCheckOptions? options = null, ProgressBar? progress = null, CheckPlayers players = CheckPlayers.HoldAndCareful)
    {
        options ??= new LevelCheckOptions();
        workers = Math.Clamp(workers, 1, Math.Max(1, jobs.Count));
        if (workers > 1) return Worker.RunAll(jobs, workers, options, progress, players);
        var results = new List<LevelCheckResult>();
        foreach (var (level, seed) in jobs)
        {
            progress?.Working($"level {level} seed {seed}");
            results.Add(LevelPlayer.Check(level, seed, options, players));
            progress?.Step();
        }
        return results;
    }
}
