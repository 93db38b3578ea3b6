using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>
/// A shape that collides, or a trigger area that only reports overlaps. It joins the simulation when
/// enabled on an active object and leaves it when disabled, deactivated or destroyed.
/// </summary>
/// <remarks>
/// <para>Attachment: a collider belongs to the nearest enabled <see cref="Rigidbody2D"/> on its own object or,
/// failing that, on an ancestor; with none it is static and moves only when its object is moved.</para>
/// <para>Scale: sizes and points are in the object's local units and follow the object's world scale. Each axis
/// of that scale counts as at least 5% (<see cref="ShapeFrame.MinScale"/>) and no shape is thinner than one canvas
/// unit, so an object that grows in from scale 0 starts with a tiny valid shape; the shape is resized in place
/// while the scale changes, keeping its contacts.</para>
/// <para>Leaving: when a collider is disabled, or its object is deactivated or destroyed, every contact and
/// overlap it had ends; the collision exit and trigger leave notifications for them are delivered at the next
/// notification point (after the next physics step) to the enabled components of both objects, as long as they
/// are still active. A destroyed object's own components get nothing.</para>
/// </remarks>
public abstract class Collider2D : Component
{
    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f;
    private float bounciness;

    /// <summary>Overlaps are reported, nothing is pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkChanged(recreate: true);
        }
    }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value) return;
            offset = value;
            MarkChanged();
        }
    }

    /// <summary>0 for ice, about 1 for rubber; two touching colliders use the square root of their product.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            value = float.IsFinite(value) ? MathF.Max(0, value) : 0;
            if (friction == value) return;
            friction = value;
            MarkMaterialChanged();
        }
    }

    /// <summary>0 for no bounce, 1 for a bounce that keeps all speed; two touching colliders use the larger.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
            if (bounciness == value) return;
            bounciness = value;
            MarkMaterialChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody =>
        attached != null ? attached.Rigidbody : (GameObject == null ? null : PhysicsWorld2D.FindRigidbody(GameObject));

    /// <summary>Builds the shape again at the next step; call it after editing a point list in place.</summary>
    public void RefreshShape() => MarkChanged(recreate: true);

    // ---- engine side ----

    internal int physicsId;
    internal bool registered;
    internal PhysicsBody? attached;
    /// <summary>What the world's simulation keeps of this collider (its shapes there), made by the simulation.</summary>
    internal ColliderHandle? handle;
    /// <summary>The ends of the chain of pairs this collider is in, in the order they began.</summary>
    internal ContactPair? firstPair, lastPair;
    internal bool pairRoomMade;
    internal PairChain Pairs => new(this);
    internal ShapeFrame builtFrame;
    internal int seenPoseVersion;
    internal float CoreRadius = float.MaxValue;
    internal float Reach;
    internal bool reportedProblem;

    /// <summary>Adds this collider's shapes, in its body's local metres, to <paramref name="shapes"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, ShapeList shapes);

    protected void MarkChanged(bool recreate = false)
    {
        if (registered) GameObject.World?.Physics.MarkColliderChanged(this, recreate);
    }

    private void MarkMaterialChanged()
    {
        if (registered) GameObject.World?.Physics.ApplyMaterial(this);
    }

    protected internal override void OnEnable() => World.Physics.AddCollider(this);

    protected internal override void OnDisable() => World.Physics.RemoveCollider(this);
}

/// <summary>What one simulation keeps of a collider: its shapes there. Each simulation has its own kind.</summary>
internal abstract class ColliderHandle
{
}
