namespace JellyRain.LevelCheck;

/// <summary>Checks many levels and seeds, one after another or side by side on threads.</summary>
public static class LevelCheckRun
{
    /// <summary>Workers to use by default: one per core, at most 8.</summary>
    public static int DefaultWorkers => Math.Min(8, Environment.ProcessorCount);

    /// <summary>
    /// The check of every (level, seed), in the order given. With one worker they run one after
    /// another; with more, on that many threads, each play in a world of its own.
    /// <paramref name="players"/> says who plays: the hold and careful players, with the level's solution, or everyone.
    /// </summary>
    /// <exception cref="WorkerException">A play threw.</exception>
    public static List<LevelCheckResult> RunAll(IReadOnlyList<(int Level, int Seed)> jobs, int workers, LevelCheckOptions? options = null, ProgressBar? progress = null, CheckPlayers players = CheckPlayers.HoldAndCareful)
    {
        options ??= new LevelCheckOptions();
        workers = Math.Clamp(workers, 1, Math.Max(1, jobs.Count));
        if (workers > 1)
        {
            return CheckThreads.Run(jobs.Count, workers, i =>
            {
                var (level, seed) = jobs[i];
                progress?.Working($"level {level} seed {seed}");
                return LevelPlayer.Check(level, seed, options, players);
            }, _ => progress?.Step(), CancellationToken.None);
        }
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
