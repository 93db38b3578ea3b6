using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// When its detection mark turns red, a ring (the child "ping") swells out of it and fades, so the
/// player sees each mark fill. Only the ring moves: the mark and its trigger keep their size.
/// </summary>
public sealed class MarkPing : Component
{
    public float duration = 0.35f;
    public float growth = 1.0f;

    /// <summary>The ring starts this much larger than the mark, so the mark's own red shows through.</summary>
    public float startScale = 1.25f;

    private Image? mark;
    private Image? ring;
    private Color ringColor;
    private bool wasRed;
    private float age = float.MaxValue;

    // On creation, not at the first update: the level's first frame is drawn before its components start.
    protected override void Awake()
    {
        mark = GetComponent<Image>();
        ring = GameObject.Find("ping")?.GetComponent<Image>();
        if (ring != null)
        {
            ringColor = ring.Color;
            ring.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (mark == null || ring == null) return;
        bool red = mark.Color == Color.Red;
        if (red && !wasRed) age = 0;
        wasRed = red;
        if (age >= duration)
        {
            ring.Enabled = false;
            return;
        }
        age += Time.DeltaTime;
        float t = MathF.Min(1, age / duration);
        ring.Enabled = true;
        ring.GameObject.LocalScale = Vector3.One * (startScale + growth * t);
        ring.Color = ringColor.WithAlpha(ringColor.A * (1 - t));
    }
}
