namespace JellyRain.Engine.Hosting;

/// <summary>
/// What a run needs from the place it runs in: frames, the player's input, pictures. The headless host
/// and the desktop window both implement it; <see cref="RunLoop"/> and <see cref="ScriptRunner"/> are shared.
/// </summary>
public interface IRunHost : IDisposable
{
    /// <summary>The player asked to stop (closed the window).</summary>
    bool CloseRequested { get; }

    /// <summary>The length of the frame about to be ticked, in seconds.</summary>
    float NextFrameTime();

    /// <summary>Feeds the player's own pointer and keys; not called while a script drives the input.</summary>
    void FeedPlayerInput(World world);

    /// <summary>Shows the world as it is now.</summary>
    void Present(World world);

    /// <summary>Saves a picture of the world as it is now; a host without a window logs that it skipped it.</summary>
    void Screenshot(World world, string path);
}

/// <summary>No window, no sound: fixed 1/60 s steps, as fast as the machine goes.</summary>
public sealed class HeadlessHost : IRunHost
{
    public const float FrameTime = 1f / 60f;

    private readonly Log log;

    public HeadlessHost(Log log) => this.log = log;

    public bool CloseRequested => false;
    public float NextFrameTime() => FrameTime;
    public void FeedPlayerInput(World world) { }
    public void Present(World world) { }
    public void Screenshot(World world, string path) => log.Info($"screenshot {path} skipped: a headless run has no window");
    public void Dispose() { }
}
