using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The look of a conveyor: a row of chevrons along the belt that travel in its running direction
/// while its surface effector runs, and stand still, dimmed, while it is off.
/// </summary>
public sealed class ConveyorBelt : Component
{
    /// <summary>Distance between two chevrons; it sets how many are made.</summary>
    [ContentRange(4, 2000)]
    public float spacing = 40f;

    /// <summary>Chevron size as a share of the belt's thickness.</summary>
    public float chevronScale = 0.7f;
    public Color chevronColor = Color.White;
    public float idleAlpha = 0.45f;

    /// <summary>The fastest the chevrons travel, in units per second, whatever the belt's speed.</summary>
    public float maxVisualSpeed = 220f;

    private readonly List<Image> chevrons = new();
    private SurfaceEffector2D? effector;
    private float phase;
    private float usable;
    private float lastDirection = 1;

    protected override void Awake()
    {
        effector = GetComponent<SurfaceEffector2D>();
        var size = GameObject.Size;
        float c = MathF.Max(8, size.Y * chevronScale);
        usable = MathF.Max(spacing, size.X - size.Y);
        int count = Math.Max(1, (int)MathF.Round(usable / spacing));
        spacing = usable / count;
        var sprite = Assets.Load<Sprite>("Sprites/ui/chevron");
        for (int i = 0; i < count; i++)
        {
            var obj = World.CreateObject("chevron", GameObject);
            obj.Size = new Vector2(c, c);
            var image = obj.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            image.Color = chevronColor;
            chevrons.Add(image);
        }
        Layout(false);
    }

    protected override void Update()
    {
        bool running = effector != null && effector.Enabled;
        if (running)
        {
            float speed = effector!.Speed;
            if (speed != 0) lastDirection = MathF.Sign(speed);
            phase += lastDirection * MathF.Min(MathF.Abs(speed), maxVisualSpeed) * Time.DeltaTime;
            phase %= usable;
            if (phase < 0) phase += usable;
        }
        else if (effector != null && effector.Speed != 0)
        {
            lastDirection = MathF.Sign(effector.Speed);
        }
        Layout(running);
    }

    private void Layout(bool running)
    {
        float fade = spacing * 0.75f;
        for (int i = 0; i < chevrons.Count; i++)
        {
            float x = (i * spacing + phase + spacing / 2) % usable - usable / 2;
            var obj = chevrons[i].GameObject;
            obj.LocalPosition = new Vector3(x, 0, 0);
            obj.LocalEulerAngles = new Vector3(0, 0, lastDirection < 0 ? 180 : 0);
            float edge = MathF.Min(x + usable / 2, usable / 2 - x);
            float alpha = Math.Clamp(edge / fade, 0, 1) * (running ? 1 : idleAlpha);
            chevrons[i].Color = chevronColor.WithAlpha(chevronColor.A * alpha);
        }
    }
}
