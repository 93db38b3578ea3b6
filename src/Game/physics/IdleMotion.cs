using System.Numerics;
using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>A gentle endless motion for a decoration: a spin, a breathing scale and a bob. Never put it on an object with a collider.</summary>
public sealed class IdleMotion : Component
{
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float spin;

    /// <summary>Share of the scale added and taken away in each breath.</summary>
    public float pulse;
    public float pulsePeriod = 1.2f;

    /// <summary>Height of the bob, in units.</summary>
    public float bob;
    public float bobPeriod = 1.6f;

    private Vector3 basePosition;
    private Vector3 baseScale;
    private float baseAngle;
    private float time;

    protected override void Start()
    {
        basePosition = GameObject.LocalPosition;
        baseScale = GameObject.LocalScale;
        baseAngle = GameObject.LocalEulerAngles.Z;
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (spin != 0) GameObject.LocalEulerAngles = new Vector3(0, 0, baseAngle + spin * time);
        if (pulse != 0 && pulsePeriod > 0)
            GameObject.LocalScale = baseScale * (1 + pulse * MathF.Sin(time * MathF.Tau / pulsePeriod));
        if (bob != 0 && bobPeriod > 0)
            GameObject.LocalPosition = basePosition + new Vector3(0, bob * MathF.Sin(time * MathF.Tau / bobPeriod), 0);
    }
}
