using JellyRain.Engine.Physics;
using JellyRain.Engine.Tweening;

namespace JellyRain.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: balls, boxes and a log of every notification.</summary>
internal static class PhysicsScene
{
    public const float Frame = 1f / 60f;

    public static World NewWorld(int seed = 1) => new(new WorldOptions { Seed = seed }) { CatchComponentErrors = false };

    public static GameObject Ball(World world, string name, float x, float y, float radius = 14, GameObject? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.Position = new Vector3(x, y, 0);
        go.AddComponent<Rigidbody2D>();
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        return go;
    }

    /// <summary>A static box (no rigid body).</summary>
    public static GameObject Box(World world, string name, float x, float y, float width, float height, bool trigger = false, float rotation = 0)
    {
        var go = world.CreateObject(name);
        go.Position = new Vector3(x, y, 0);
        go.EulerAngles = new Vector3(0, 0, rotation);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        box.IsTrigger = trigger;
        return go;
    }

    public static void Run(World world, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++) world.Tick(Frame);
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the time.</summary>
    public static bool RunUntil(World world, Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            world.Tick(Frame);
            if (condition()) return true;
        }
        return false;
    }

    public static Vector2 Pos(GameObject go) => new(go.Position.X, go.Position.Y);

    public static ContactLog Log(GameObject go, List<string> lines)
    {
        var log = go.AddComponent<ContactLog>();
        log.Lines = lines;
        return log;
    }
}

/// <summary>Writes every physics notification its object gets as "object:kind:other".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Lines = new();

    /// <summary>Stays are counted, not written, to keep the logs short.</summary>
    public int Stays;

    protected internal override void OnTriggerEnter2D(Collider2D other) => Lines.Add($"{Name}:enter:{other.Name}");

    protected internal override void OnTriggerStay2D(Collider2D other) => Stays++;

    protected internal override void OnTriggerExit2D(Collider2D other) => Lines.Add($"{Name}:leave:{other.Name}");

    protected internal override void OnCollisionEnter2D(Collision2D collision) =>
        Lines.Add($"{Name}:hit:{collision.GameObject.Name}:own={collision.OtherCollider.Name}:body={collision.Rigidbody?.Name ?? "none"}");

    protected internal override void OnCollisionExit2D(Collision2D collision) => Lines.Add($"{Name}:part:{collision.GameObject.Name}");
}

/// <summary>Counts bullets the way the detection marks do: by the tag when the notification arrives.</summary>
internal sealed class BulletCounter : Component
{
    public int Count;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Tag.Contains("Bullet")) Count++;
    }

    protected internal override void OnTriggerExit2D(Collider2D other)
    {
        if (other.Tag.Contains("Bullet")) Count--;
    }
}

/// <summary>Starts its candy as the cannon's bullets start: from nothing, growing in over 0.05 s, with a little spin.</summary>
internal sealed class Fired : Component
{
    public Vector2 Velocity;

    protected internal override void Start()
    {
        GameObject.LocalScale = Vector3.Zero;
        Tweens.Scale(GameObject, Vector3.One, 0.05f).SetEase(Ease.OutQuad);
        var rb = GetComponent<Rigidbody2D>()!;
        rb.Velocity = Velocity;
        rb.AngularVelocity = Random.Range(-240f, 240f);
    }
}
