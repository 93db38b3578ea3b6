using System.Numerics;
using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// Pops its object in each time it is shown: from nothing to its own scale, with a little
/// overshoot, after <see cref="Delay"/> seconds. Purely for the look; nothing waits for it.
/// </summary>
public sealed class PopIn : Component
{
    private const float Overshoot = 1.70158f;
    private Vector3 restScale = Vector3.One;
    private float clock;
    private bool running;

    public float Delay { get; set; }

    public float Duration { get; set; } = 0.35f;

    protected override void Awake() => restScale = GameObject.LocalScale;

    protected override void OnEnable()
    {
        clock = -Delay;
        running = true;
        GameObject.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!running) return;
        clock += Time.DeltaTime;
        if (clock < 0) return;
        float u = Duration <= 0 ? 1 : Math.Min(1, clock / Duration);
        float v = u - 1;
        float eased = 1 + (Overshoot + 1) * v * v * v + Overshoot * v * v;
        GameObject.LocalScale = restScale * eased;
        if (u >= 1)
        {
            GameObject.LocalScale = restScale;
            running = false;
        }
    }

    protected override void OnDisable()
    {
        running = false;
        GameObject.LocalScale = restScale;
    }
}
