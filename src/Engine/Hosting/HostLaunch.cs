using System.Collections.Concurrent;

namespace JellyRain.Engine.Hosting;

/// <summary>What the command line asks of the game itself, handed to it as a service.</summary>
public sealed class HostLaunch
{
    /// <summary>The data folder (preferences, log, the player's own levels); null when it cannot be used.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Open the level editor once the game has loaded.</summary>
    public bool OpenEditor { get; init; }

    /// <summary>A level file to open in the editor (a full path).</summary>
    public string? EditorFile { get; init; }
}

/// <summary>Files dropped on the window, waiting for the game to take them (a service the host feeds).</summary>
public sealed class DroppedFiles
{
    private readonly ConcurrentQueue<string> paths = new();

    public void Add(string path) => paths.Enqueue(path);

    public bool TryTake(out string path) => paths.TryDequeue(out path!);
}
