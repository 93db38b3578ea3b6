namespace JellyRain.LevelCheck;

/// <summary>
/// Plays side by side on threads of this process: each play boots a world of its own, and the
/// game's managers belong to their world, so plays on different threads never meet.
/// </summary>
public static class CheckThreads
{
    /// <summary>
    /// <paramref name="play"/> for every index below <paramref name="count"/>, on up to
    /// <paramref name="threads"/> threads; the results in index order. <paramref name="done"/>
    /// hears each finished index (from the threads). The first fault stops the rest.
    /// </summary>
    /// <exception cref="WorkerException">A play threw; the message says what.</exception>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled.</exception>
    public static List<T> Run<T>(int count, int threads, Func<int, T> play, Action<int>? done, CancellationToken cancel)
    {
        var results = new T[count];
        int next = 0;
        Exception? failure = null;
        var workers = Enumerable.Range(0, Math.Clamp(threads, 1, Math.Max(1, count))).Select(_ => new Thread(() =>
        {
            try
            {
                while (!cancel.IsCancellationRequested && Volatile.Read(ref failure) == null)
                {
                    int mine = Interlocked.Increment(ref next) - 1;
                    if (mine >= count) break;
                    results[mine] = play(mine);
                    done?.Invoke(mine);
                }
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref failure, ex, null);
            }
        })
        { IsBackground = true, Name = "level check" }).ToList();
        foreach (var worker in workers) worker.Start();
        foreach (var worker in workers) worker.Join();
        if (failure != null) throw new WorkerException("the check stopped: " + failure.Message);
        cancel.ThrowIfCancellationRequested();
        return results.ToList();
    }
}
