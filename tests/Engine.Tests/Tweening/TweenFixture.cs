using JellyRain.Engine.Tweening;

namespace JellyRain.Engine.Tests.Tweening;

/// <summary>A world with one object, and the small checks the tween tests share.</summary>
internal sealed class TweenFixture
{
    public readonly World World = new();
    public readonly GameObject Box;

    public TweenFixture()
    {
        Box = World.CreateObject("box");
    }

    public TweenManager Tweens => World.Tweens;

    public void Tick(float dt) => World.Tick(dt);

    public void Ticks(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) World.Tick(dt);
    }

    public IEnumerable<string> Errors => World.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Signed difference of two angles, in (-180, 180].</summary>
    public static float AngleGap(float a, float b)
    {
        float d = ((a - b) % 360f + 540f) % 360f - 180f;
        return d;
    }
}
