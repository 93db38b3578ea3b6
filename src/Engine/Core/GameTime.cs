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

    /// <summary>Frame time since the world started, at the start of this frame, whatever the time scale (it runs on while the game is paused).</summary>
    public double UnscaledTime { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>The frame rate the host should aim for; set by the scene's frame-rate components.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
