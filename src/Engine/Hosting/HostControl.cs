namespace JellyRain.Engine.Hosting;

/// <summary>What the game may ask of the program that runs it: to end the run, as the player asked.</summary>
public sealed class HostControl
{
    /// <summary>
    /// The key event a closed window becomes while <see cref="MayQuit"/> holds the run open, so the
    /// game asks its question in the frame the player closed it (and a replay asks it again).
    /// </summary>
    public const Key CloseKey = Key.WindowClose;

    /// <summary>The key event the window's losing the focus becomes (the game pauses a level on it; a replay pauses again).</summary>
    public const Key FocusLostKey = Key.WindowFocusLost;

    /// <summary>True when a window shows the game (a player is there to answer questions).</summary>
    public bool Windowed { get; init; }

    // Written by Ctrl+C's handler on another thread, read by the frame loop.
    private volatile bool quitRequested, interrupted;

    public bool QuitRequested => quitRequested;

    /// <summary>The frame loop began: the start went well (a run that ends before it failed to start).</summary>
    public bool Started { get; set; }

    /// <summary>The run was asked to end from outside (Ctrl+C, a request to terminate), not by the player in the game.</summary>
    public bool Interrupted => interrupted;

    /// <summary>Ends the run after the frame in progress, from any thread: everything closes as for a quit.</summary>
    public void Interrupt()
    {
        interrupted = true;
        quitRequested = true;
    }

    /// <summary>
    /// Asked before the run ends at the player's wish (the window closed, "Quit"): false while the game
    /// has something to ask first (unsaved work); it asks on <see cref="QuitHeld"/> and then ends the
    /// run itself with <see cref="EndRun"/>, or goes on.
    /// </summary>
    public Func<bool>? MayQuit { get; set; }

    /// <summary>A quit was asked for and held back by <see cref="MayQuit"/>.</summary>
    public event Action? QuitHeld;

    /// <summary>The player wants to stop: the run ends after the frame in progress, unless <see cref="MayQuit"/> says no.</summary>
    public void RequestQuit()
    {
        if (MayQuit?.Invoke() == false)
        {
            QuitHeld?.Invoke();
            return;
        }
        quitRequested = true;
    }

    /// <summary>Ends the run after the frame in progress, whatever <see cref="MayQuit"/> says.</summary>
    public void EndRun() => quitRequested = true;
}
