namespace JellyRain.Engine.Physics;

/// <summary>
/// What a collision notification tells the receiving object. The engine reuses these objects:
/// read what you need during the call instead of keeping the instance.
/// </summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; internal set; }

    /// <summary>This object's own collider.</summary>
    public Collider2D OtherCollider { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The rigid body the other collider is attached to; null for a static collider.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}
