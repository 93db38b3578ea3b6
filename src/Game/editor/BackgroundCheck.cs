using JellyRain.Engine.Language;

namespace JellyRain.Game.Editor;

/// <summary>
/// The level checker run on a level file while the game goes on: its players play the level
/// several times on worker threads, each in a world of its own, and the verdict arrives when they
/// are done. The game's frame reads <see cref="Done"/>, <see cref="Total"/> and
/// <see cref="Verdict"/>; nothing else is shared.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A token source without a timer holds nothing to release, and the editor may cancel a check after it has finished.")]
public sealed class BackgroundCheck
{
    private readonly CancellationTokenSource cancel = new();
    private volatile int done;
    private volatile int total;
    private volatile CheckVerdict? verdict;
    // The fault as a key of the text tables and what fills it in; it is put into words when read, on the
    // game's thread, because the check's own thread speaks the language of the world it plays in.
    private volatile string? error;
    private volatile string errorDetail = "";
    private volatile bool finished;

    private BackgroundCheck(int runs)
    {
        total = runs;
    }

    public int Done => done;
    public int Total => total;
    public bool Finished => finished;
    public CheckVerdict? Verdict => verdict;

    /// <summary>Why the check could not run (no checker, a fault, stopped), or null.</summary>
    public string? Error => error == null ? null : Strings.Format(error, errorDetail);

    public float Progress => total == 0 ? 0 : (float)done / total;

    /// <summary>
    /// Checks <paramref name="levelFile"/> with <paramref name="checker"/> (none: the check ends at
    /// once with an error). The file must stay until the check has finished.
    /// </summary>
    public static BackgroundCheck Start(ILevelChecker? checker, string levelFile, string assetsRoot, int runs, int threads)
    {
        var check = new BackgroundCheck(runs);
        if (checker == null)
        {
            check.error = "check.notBuilt";
            check.finished = true;
            return check;
        }
        var thread = new Thread(() => check.Run(checker, levelFile, assetsRoot, runs, threads))
        {
            IsBackground = true,
            Name = "level check",
        };
        thread.Start();
        return check;
    }

    public void Cancel() => cancel.Cancel();

    private void Run(ILevelChecker checker, string levelFile, string assetsRoot, int runs, int threads)
    {
        try
        {
            verdict = checker.Check(levelFile, assetsRoot, runs, threads, (d, t) =>
            {
                done = d;
                total = t;
            }, cancel.Token);
        }
        catch (OperationCanceledException)
        {
            error = "check.stopped";
        }
        catch (Exception ex)
        {
            errorDetail = ex.Message;
            error = "check.failed";
        }
        finally
        {
            finished = true;
        }
    }
}
