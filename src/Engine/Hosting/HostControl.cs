namespace JellyRain.Engine.Hosting;

/// <summary>What the game may ask of the program that runs it: to end the run, as the player asked.</summary>
public sealed class HostControl
{
    /// <summary>True when a window shows the game (a player is there to answer questions).</summary>
    public bool Windowed { get; init; }

    public bool QuitRequested { get; private set; }

    /// <summary>Ends the run after the frame in progress; the run ends as when the window is closed.</summary>
    public void RequestQuit() => QuitRequested = true;
}
