namespace JellyRain.Engine;

/// <summary>Frame time in seconds of scaled game time.</summary>
public sealed class GameTime
{
    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled duration of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled game time since the world started, at the start of this frame.</summary>
    public double Time { get; internal set; }

    /// <summary>
    /// Game time, except that it runs at frame speed while the game is paused (a time scale of 0):
    /// what a script's waits count, so that a wait ends in a paused game too.
    /// </summary>
    public double WaitTime { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>The frame rate the host should aim for; set by the scene's frame-rate components.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
