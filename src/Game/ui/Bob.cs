using System.Numerics;
using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>Nudges its object back and forth along a direction, to draw the eye to a hint.</summary>
public sealed class Bob : Component
{
    private Vector3 restPosition;
    private float clock;

    /// <summary>Travel of one nudge, canvas units, along x and y.</summary>
    public Vector2 Offset { get; set; } = new(-14, 14);

    /// <summary>Nudges per second.</summary>
    public float Frequency { get; set; } = 1.4f;

    protected override void Awake() => restPosition = GameObject.LocalPosition;

    protected override void OnEnable() => clock = 0;

    protected override void Update()
    {
        clock += Time.DeltaTime;
        float k = (1 - MathF.Cos(clock * Frequency * 2 * MathF.PI)) / 2;
        GameObject.LocalPosition = restPosition + new Vector3(Offset * k, 0);
    }

    protected override void OnDisable() => GameObject.LocalPosition = restPosition;
}
