using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// Lays out a launch area from its object's size (the trigger area above the pad): a row of springy
/// pads with their up arrows under the area, and the solid child "pad" that candies rest on. While
/// the player fires (an orange area: while it throws), the springs bounce. Optional children "wallL" and
/// "wallR" become the walls of a cup around the area, parallel to its up direction, so they hold candies
/// without blocking the fling.
/// </summary>
public sealed class LaunchPadShape : Component
{
    /// <summary>Width of one spring; wider areas get several side by side.</summary>
    public float springWidth = 90f;

    // Where the pad lies in the spring picture, as shares of its size from the top.
    private const float PadTop = 60f / 128f;
    private const float PictureBottom = 122f / 128f;
    private const float PadWidth = 100f / 128f;

    /// <summary>The picture of one spring.</summary>
    public string sprite = "Sprites/ui/spring";

    /// <summary>Thickness of the cup walls.</summary>
    public float wallThickness = 16f;

    private readonly List<GameObject> springs = new();
    private float bounceTime;
    private float springSize;
    private BulletLauchControl? loadDriven;

    protected override void Awake()
    {
        var area = GameObject.Size;
        int count = Math.Max(1, (int)MathF.Round(area.X / springWidth));
        float cell = area.X / count;
        springSize = cell / PadWidth;
        float padTop = -area.Y / 2;
        float centreY = padTop + (PadTop - 0.5f) * springSize;
        var picture = Assets.Load<Sprite>(sprite);
        for (int i = 0; i < count; i++)
        {
            var spring = World.CreateObject("spring", GameObject);
            spring.LocalPosition = new Vector3(-area.X / 2 + cell * (i + 0.5f), centreY, 0);
            spring.Size = new Vector2(springSize, springSize);
            var image = spring.AddComponent<Image>();
            image.Sprite = picture;
            image.RaycastTarget = false;
            springs.Add(spring);
        }
        var pad = GameObject.Find("pad");
        if (pad != null)
        {
            float depth = (PictureBottom - PadTop) * springSize;
            pad.LocalPosition = new Vector3(0, padTop - depth / 2, 0);
            pad.Size = new Vector2(area.X, depth);
        }
        float bottom = padTop - (PictureBottom - PadTop) * springSize;
        foreach (var (name, side) in new[] { ("wallL", -1), ("wallR", 1) })
        {
            var wall = GameObject.Find(name);
            if (wall == null) continue;
            wall.LocalPosition = new Vector3(side * (area.X / 2 + wallThickness / 2), (bottom + area.Y / 2) / 2, 0);
            wall.Size = new Vector2(wallThickness, area.Y / 2 - bottom);
        }
    }

    protected override void Start()
    {
        loadDriven = GetComponent<BulletLauchControl>();
    }

    protected override void Update()
    {
        bool firing;
        if (loadDriven != null) firing = loadDriven.IsThrowing;
        else
        {
            var root = GameRoot.Instance;
            firing = root != null && root.GetIsMouseDown();
        }
        bounceTime = firing ? bounceTime + Time.DeltaTime : 0;
        float squash = firing ? 1 - 0.07f * MathF.Abs(MathF.Sin(bounceTime * MathF.PI * 5)) : 1;
        foreach (var spring in springs) spring.LocalScale = new Vector3(1 / MathF.Sqrt(squash), squash, 1);
    }
}
