using System.Reflection;

namespace JellyRain.Game.Editor;

/// <summary>
/// The level checker run on a level file while the game goes on: its players play the level
/// several times on threads of their own, each in an <see cref="IsolatedGame"/>, and the verdict
/// arrives when they are done. The game's frame reads <see cref="Done"/>, <see cref="Total"/> and
/// <see cref="Verdict"/>; nothing else is shared.
/// </summary>
public sealed class BackgroundCheck
{
    public const string CheckerAssembly = "JellyRain.Checking";
    public const string CheckerType = "JellyRain.LevelCheck.FileCheck";

    private readonly CancellationTokenSource cancel = new();
    private volatile int done;
    private volatile int total;
    private volatile CheckVerdict? verdict;
    private volatile string? error;
    private volatile bool finished;

    private BackgroundCheck(int runs)
    {
        total = runs;
    }

    public int Done => done;
    public int Total => total;
    public bool Finished => finished;
    public CheckVerdict? Verdict => verdict;

    /// <summary>Why the check could not run (the checker is missing, a fault), or null.</summary>
    public string? Error => error;

    public float Progress => total == 0 ? 0 : (float)done / total;

    /// <summary>
    /// Checks <paramref name="levelFile"/> with the checker found in <paramref name="programFolder"/>
    /// (JellyRain.Checking.dll, installed beside the game). The file must stay until the check has finished.
    /// </summary>
    public static BackgroundCheck Start(string levelFile, string assetsRoot, string programFolder, int runs, int threads)
    {
        var check = new BackgroundCheck(runs);
        var thread = new Thread(() => check.Run(levelFile, assetsRoot, programFolder, runs, threads))
        {
            IsBackground = true,
            Name = "level check",
        };
        thread.Start();
        return check;
    }

    public void Cancel() => cancel.Cancel();

    private void Run(string levelFile, string assetsRoot, string programFolder, int runs, int threads)
    {
        var isolated = new IsolatedGame(programFolder);
        try
        {
            var method = isolated.StaticMethod(CheckerAssembly, CheckerType, "CheckJson");
            Action<int, int> progress = (d, t) =>
            {
                done = d;
                total = t;
            };
            var json = (string)method.Invoke(null, [levelFile, assetsRoot, runs, threads, progress, cancel.Token])!;
            verdict = CheckVerdict.FromJson(json) ?? throw new InvalidDataException("the checker answered nonsense");
        }
        catch (FileNotFoundException)
        {
            error = "The level checker is not installed beside the game";
        }
        catch (TargetInvocationException ex) when (ex.InnerException is OperationCanceledException)
        {
            error = "Check stopped";
        }
        catch (Exception ex)
        {
            var inner = ex is TargetInvocationException { InnerException: { } cause } ? cause : ex;
            error = "The check failed: " + inner.Message;
        }
        finally
        {
            isolated.Unload();
            finished = true;
        }
    }
}
