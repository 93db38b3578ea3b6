/*
 * Holds the settings of the 2D physics components as plain auto-properties: a setter only stores
 * its value, with no range check and no notice to a simulation. Collision2D pairs two colliders
 * and reads the object and body it reports through the other one.
 */
using System.Numerics;

namespace JellyRain.Engine.Physics;

// Placeholder surface; the physics layer replaces this file.
public enum BodyType { Dynamic, Kinematic, Static }

public sealed class Rigidbody2D : Component
{
    public BodyType BodyType { get; set; } = BodyType.Dynamic;
    public float Mass { get; set; } = 1f;
    public float GravityScale { get; set; } = 1f;
    public Vector2 Velocity { get; set; }
    public float AngularVelocity { get; set; }
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; }
    public bool FixedRotation { get; set; }
}

public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
    public float Friction { get; set; } = 0.4f;
    public float Bounciness { get; set; }
    public Rigidbody2D? AttachedRigidbody => null;
}

public sealed class BoxCollider2D : Collider2D { public Vector2 Size { get; set; } = new(100, 100); }
/// <summary>
/// The default radius of 50 gives a diameter of 100, so a new circle spans the same width as a new
/// box.
/// </summary>
public sealed class CircleCollider2D : Collider2D { public float Radius { get; set; } = 50; }
/// <summary>
/// The getter hands out the live list, so adding a point changes the collider without the setter
/// running.
/// </summary>
public sealed class PolygonCollider2D : Collider2D { public List<Vector2> Points { get; set; } = new(); }
public sealed class EdgeCollider2D : Collider2D { public List<Vector2> Points { get; set; } = new(); }
public sealed class SurfaceEffector2D : Component { public float Speed { get; set; } = 200; public float ForceScale { get; set; } = 1; }

public sealed class Collision2D
{
    /// <summary>
    /// Both parameters share a type, so swapped arguments still compile; GameObject and Rigidbody
    /// would then describe this object instead of the one it hit.
    /// </summary>
    public Collision2D(Collider2D collider, Collider2D otherCollider) { Collider = collider; OtherCollider = otherCollider; }
    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }
    /// <summary>This object's own collider.</summary>
    public Collider2D OtherCollider { get; }
    public GameObject GameObject => Collider.GameObject;
    /// <summary>
    /// Looked up at each read, not captured at the collision; null when the other collider has no
    /// attached body.
    /// </summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}

public sealed class PhysicsWorld2D
{
    public PhysicsWorld2D(World world) { }
    public Vector2 Gravity { get; set; } = new(0, -1800);
    public int BodyCount => 0;
    internal void Simulate(float deltaTime) { }
}
