using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>Sets the engine's target frame rate when it is created.</summary>
public sealed class UpdateFrame : Component
{
    /// <summary>Frames per second to ask for; a scene may store another value.</summary>
    public int targetFrameRate = 60;

    protected override void Awake()
    {
        if (targetFrameRate > 0)
        {
            Time.TargetFrameRate = targetFrameRate;
            return;
        }
        Log.Error($"UpdateFrame on {GameObject.Path}: a target frame rate of {targetFrameRate} is not a rate; the rate stays {Time.TargetFrameRate}");
    }
}
