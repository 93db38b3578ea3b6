using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>Sets the engine's target frame rate to a fixed 80 when it is created.</summary>
public sealed class FPS : Component
{
    private const int FrameRate = 80;

    protected override void Awake() => Time.TargetFrameRate = FrameRate;
}
