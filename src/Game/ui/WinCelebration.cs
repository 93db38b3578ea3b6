using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The level celebrates its own win before the succeed card comes: the marks of the detection line
/// pulse one after another, the jar squashes and springs back (drawn only: its walls stay where the
/// physics has them), and sparkles and confetti burst up out of the jar. It lives on the level's
/// object and goes with it. Its own random source keeps it out of the game's random draws; with less
/// motion the jar keeps still and the burst is small.
/// </summary>
public sealed class WinCelebration : Component
{
    /// <summary>How long the level celebrates before the card is brought in.</summary>
    public const float Seconds = 0.8f;

    private const float PieceLife = 1.3f, Gravity = -1500f;

    private static readonly Color[] Colors =
    {
        new(1f, 0.36f, 0.54f), new(1f, 0.79f, 0.24f), new(0.29f, 0.64f, 0.93f),
        new(0.3f, 0.77f, 0.42f), new(0.62f, 0.45f, 0.9f), new(1f, 0.54f, 0.24f),
    };

    private readonly List<(GameObject Object, Vector2 Velocity, float Spin, Image Image)> pieces = new();
    private readonly List<DrawScale> marks = new();
    private DrawScale? jar;
    private bool lessMotion;
    private float clock;

    /// <summary>Starts the celebration on <paramref name="level"/> (the level's own object).</summary>
    public static void Play(GameObject? level)
    {
        if (level == null || level.IsDestroyed) return;
        (level.GetComponent<WinCelebration>() ?? level.AddComponent<WinCelebration>()).Begin();
    }

    private void Begin()
    {
        lessMotion = LessMotion.On(World);
        clock = 0;
        var container = FindWith<ContainerShape>(GameObject);
        if (container != null && !lessMotion) jar = container.GetComponent<DrawScale>() ?? container.AddComponent<DrawScale>();
        marks.Clear();
        var line = FindNamed(GameObject, "detection_line");
        if (line != null)
            foreach (var mark in line.Children)
                marks.Add(mark.GetComponent<DrawScale>() ?? mark.AddComponent<DrawScale>());
        Burst(container?.Position ?? GameObject.Position, container?.Size ?? new Vector2(300, 200));
    }

    private void Burst(Vector3 at, Vector2 jarSize)
    {
        var random = new System.Random(26);
        int count = lessMotion ? 10 : 36;
        var mouth = new Vector2(at.X, at.Y + jarSize.Y / 2);
        for (int i = 0; i < count; i++)
        {
            bool sparkle = i % 4 == 0;
            var obj = World.CreateObject("celebration" + (i + 1), GameObject);
            obj.Size = sparkle ? new Vector2(34, 34) : new Vector2(12 + i % 3 * 4, 20 + i % 2 * 6);
            var image = obj.AddComponent<Image>();
            image.RaycastTarget = false;
            if (sparkle)
            {
                image.Sprite = World.Assets.Load<JellyRain.Engine.Content.Sprite>("Sprites/ui/sparkle");
                image.Color = new Color(1, 1, 1, 1);
            }
            else
            {
                image.Shape = i % 5 == 1 ? ImageShape.Circle : ImageShape.RoundedRect;
                image.CornerRadius = 3;
                image.Color = Colors[i % Colors.Length];
            }
            float x = mouth.X + ((float)random.NextDouble() - 0.5f) * jarSize.X * 0.8f;
            obj.Position = new Vector3(x, mouth.Y, 0);
            float angle = (float)((random.NextDouble() - 0.5) * 1.2);
            float speed = 700 + (float)random.NextDouble() * 600;
            var velocity = new Vector2(MathF.Sin(angle) * speed, MathF.Cos(angle) * speed);
            float spin = ((float)random.NextDouble() - 0.5f) * 900;
            pieces.Add((obj, velocity, spin, image));
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        clock += dt;
        if (jar != null)
        {
            // A damped spring: squashed wide and low at once, then back through a little stretch.
            float a = clock < 0 ? 0 : 0.14f * MathF.Exp(-clock * 5.5f) * MathF.Cos(clock * 17f);
            jar.Scale = clock > 1.2f ? Vector2.One : new Vector2(1 + a, 1 - a);
        }
        for (int i = 0; i < marks.Count; i++)
        {
            // Each mark pulses twice, a little after the one before it.
            float t = clock - i * 0.06f;
            int pulses = lessMotion ? 1 : 2;
            float u = t / 0.28f;
            float bump = u > 0 && u < pulses ? MathF.Sin(MathF.PI * (u % 1)) : 0;
            marks[i].Scale = Vector2.One * (1 + 0.45f * bump);
        }
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var (obj, velocity, spin, image) = pieces[i];
            if (obj.IsDestroyed)
            {
                pieces.RemoveAt(i);
                continue;
            }
            velocity.Y += Gravity * dt;
            velocity *= 1 - 0.8f * dt;
            obj.Position += new Vector3(velocity * dt, 0);
            obj.LocalEulerAngles = new Vector3(0, 0, obj.LocalEulerAngles.Z + spin * dt);
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, Math.Clamp((PieceLife - clock) / 0.4f, 0, 1));
            pieces[i] = (obj, velocity, spin, image);
            if (clock >= PieceLife)
            {
                World.Destroy(obj);
                pieces.RemoveAt(i);
            }
        }
    }

    private static GameObject? FindWith<T>(GameObject root) where T : Component
    {
        if (root.GetComponent<T>() != null) return root;
        foreach (var child in root.Children)
            if (FindWith<T>(child) is { } found) return found;
        return null;
    }

    private static GameObject? FindNamed(GameObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
            if (FindNamed(child, name) is { } found) return found;
        return null;
    }
}
