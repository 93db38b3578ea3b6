using System.Runtime.CompilerServices;
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

// Registration of bodies, colliders and effectors: which collider belongs to which body.
internal abstract partial class PhysicsBackend
{
    protected readonly List<PhysicsBody> bodies = new();

    /// <summary>
    /// Per place in <see cref="bodies"/>: the body's object and its transform version when body and object last
    /// agreed, side by side, so that looking for objects game code moved reads one object per body and no more.
    /// </summary>
    private GameObject[] watchedOwners = new GameObject[64];
    private int[] seenVersions = new int[64];
    /// <summary>Per place: the body has colliders on child objects, whose own moves must be watched too.</summary>
    private bool[] watchChildren = new bool[64];

    /// <summary>The version of its object's transform the body last agreed with.</summary>
    protected ref int SeenVersion(PhysicsBody pb) => ref seenVersions[pb.Index];

    private void AddToBodies(PhysicsBody pb)
    {
        pb.Index = bodies.Count;
        bodies.Add(pb);
        if (watchedOwners.Length < bodies.Count)
        {
            Array.Resize(ref watchedOwners, 2 * bodies.Count);
            Array.Resize(ref seenVersions, 2 * bodies.Count);
            Array.Resize(ref watchChildren, 2 * bodies.Count);
        }
        watchChildren[pb.Index] = pb.HasChildColliders;
        watchedOwners[pb.Index] = pb.Owner;
        seenVersions[pb.Index] = pb.Owner.TransformVersion;
    }
    private readonly Dictionary<GameObject, PhysicsBody> staticHolders = new();
    private readonly List<Collider2D> pendingColliders = new();
    private readonly List<Collider2D> changedColliders = new();
    protected readonly List<SurfaceEffector2D> effectors = new();
    private readonly ShapeList shapeList = new();
    private int nextColliderId = 1;
    private int rigidbodyCount;

    public int RigidbodyCount => rigidbodyCount;

    /// <summary>True when the nearest enabled rigid body above the object has fallen out of the level.</summary>
    private static bool BelongsToFallenBody(GameObject obj)
    {
        for (var node = obj; node != null; node = node.Parent)
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D rb && rb.IsActiveAndEnabled) return rb.fellOut;
            }
        }
        return false;
    }

    // ---- rigid bodies ----

    public void AddRigidbody(Rigidbody2D rb)
    {
        if (rb.body != null || rb.fellOut) return;
        var owner = rb.GameObject;
        var position = owner.Position;
        var pb = new PhysicsBody(owner, rb);
        rb.body = pb;
        AddToBodies(pb);
        rigidbodyCount++;
        CreateBody(pb, PhysicsUnits.ToMetres(new Vector2(position.X, position.Y)), owner.WorldRotationZ * PhysicsUnits.DegToRad, rb.BodyType);
        SetDamping(pb, rb.LinearDamping, rb.AngularDamping);
        SetFixedRotation(pb, rb.FixedRotation);
        SetVelocity(pb, PhysicsUnits.ToMetres(rb.StoredVelocity));
        SetAngularVelocity(pb, rb.StoredAngularVelocity * PhysicsUnits.DegToRad);
        ApplyGravityScale(rb);

        // Colliders below that were static, or belonged to a body further up, now move with this one.
        ClaimColliders(owner, rb);
    }

    private void ClaimColliders(GameObject obj, Rigidbody2D rb)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D collider && collider.registered && collider.attached != null
                && collider.attached != rb.body && PhysicsWorld2D.FindRigidbody(obj) == rb)
            {
                DetachCollider(collider);
                pendingColliders.Add(collider);
            }
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (child.ActiveInHierarchy) ClaimColliders(child, rb);
        }
    }

    public void RemoveRigidbody(Rigidbody2D rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        rb.RememberMotion();
        // Its colliders end their contacts now and find a new home (a body above, or static) at the next step.
        for (int i = pb.Colliders.Count - 1; i >= 0; i--)
        {
            var collider = pb.Colliders[i];
            DetachCollider(collider);
            if (collider.registered) pendingColliders.Add(collider);
        }
        DestroyBody(pb);
        RemoveFromBodies(pb);
        rb.body = null;
        rigidbodyCount--;
    }

    /// <summary>
    /// A body that fell out of the level leaves the simulation for good: its contacts and overlaps end (with the
    /// usual leave notifications), its object stays where it was last written, and neither it nor its colliders
    /// come back, so a heap of fallen bodies costs nothing, however many touch.
    /// </summary>
    protected void Retire(PhysicsBody pb)
    {
        var rb = pb.Rigidbody!;
        rb.fellOut = true;
        RemoveRigidbody(rb);
        rb.ForgetMotion();
    }

    private void RemoveFromBodies(PhysicsBody pb)
    {
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[pb.Index] = moved;
        watchedOwners[pb.Index] = watchedOwners[last];
        seenVersions[pb.Index] = seenVersions[last];
        watchChildren[pb.Index] = watchChildren[last];
        watchedOwners[last] = null!;
        moved.Index = pb.Index;
        bodies.RemoveAt(last);
        pb.Index = -1;
    }

    // ---- colliders ----

    public void AddCollider(Collider2D collider)
    {
        if (collider.registered) return;
        collider.registered = true;
        if (collider.physicsId == 0) collider.physicsId = nextColliderId++;
        pendingColliders.Add(collider);
    }

    public void RemoveCollider(Collider2D collider)
    {
        if (!collider.registered) return;
        DetachCollider(collider);
        Tracker.Release(collider);
        collider.registered = false;
        pendingColliders.Remove(collider);
        changedColliders.Remove(collider);
    }

    public void MarkColliderChanged(Collider2D collider, bool recreate)
    {
        if (collider.attached == null) return; // still waiting for its shapes, which will use the new values
        if (recreate)
        {
            DetachCollider(collider);
            pendingColliders.Add(collider);
        }
        else if (!changedColliders.Contains(collider))
        {
            changedColliders.Add(collider);
        }
    }

    private void AttachCollider(Collider2D collider)
    {
        if (!collider.registered || collider.attached != null || !collider.IsActiveAndEnabled) return;
        if (BelongsToFallenBody(collider.GameObject)) return;
        var rb = PhysicsWorld2D.FindRigidbody(collider.GameObject);
        var pb = rb != null ? rb.body! : StaticHolderFor(collider.GameObject);
        collider.attached = pb;
        pb.Colliders.Add(collider);
        if (collider.GameObject != pb.Owner) pb.HasChildColliders = watchChildren[pb.Index] = true;
        Tracker.Reserve(collider);
        var frame = FrameFor(collider, pb);
        if (BuildShapes(collider, frame)) CreateShapes(collider, shapeList);
        pb.RecomputeExtents();
        ApplyMass(pb);
    }

    private PhysicsBody StaticHolderFor(GameObject obj)
    {
        if (staticHolders.TryGetValue(obj, out var holder)) return holder;
        var position = obj.Position;
        holder = new PhysicsBody(obj, null);
        AddToBodies(holder);
        staticHolders.Add(obj, holder);
        CreateBody(holder, PhysicsUnits.ToMetres(new Vector2(position.X, position.Y)), obj.WorldRotationZ * PhysicsUnits.DegToRad, BodyType.Static);
        return holder;
    }

    /// <summary>Takes the collider's shapes out of the simulation; its contacts end with leave notifications.</summary>
    private void DetachCollider(Collider2D collider)
    {
        var pb = collider.attached;
        if (pb == null) return;
        DestroyShapes(collider);
        Tracker.EndAllOf(collider);
        pb.Colliders.Remove(collider);
        collider.attached = null;
        if (pb.IsStaticHolder && pb.Colliders.Count == 0)
        {
            DestroyBody(pb);
            staticHolders.Remove(pb.Owner);
            RemoveFromBodies(pb);
            return;
        }
        pb.HasChildColliders = false;
        foreach (var other in pb.Colliders)
        {
            if (other.GameObject != pb.Owner) pb.HasChildColliders = true;
        }
        if (pb.Index >= 0) watchChildren[pb.Index] = pb.HasChildColliders;
        pb.RecomputeExtents();
        ApplyMass(pb);
    }

    /// <summary>The collider's object relative to its body: scale, and for a child its position and rotation too.</summary>
    private static ShapeFrame FrameFor(Collider2D collider, PhysicsBody pb)
    {
        var obj = collider.GameObject;
        var scale = obj.LossyScale;
        if (obj == pb.Owner) return new ShapeFrame(0, Vector2.Zero, new Vector2(scale.X, scale.Y));
        var bodyPosition = pb.Owner.Position;
        float bodyRotation = pb.Owner.WorldRotationZ;
        var position = obj.Position;
        float rad = -bodyRotation * PhysicsUnits.DegToRad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float dx = position.X - bodyPosition.X, dy = position.Y - bodyPosition.Y;
        var local = new Vector2(c * dx - s * dy, s * dx + c * dy);
        return new ShapeFrame(obj.WorldRotationZ - bodyRotation, local, new Vector2(scale.X, scale.Y));
    }

    /// <summary>Builds the collider's shape list for the frame and records its measures; false when nothing could be built.</summary>
    private bool BuildShapes(Collider2D collider, in ShapeFrame frame)
    {
        shapeList.Clear();
        collider.BuildShapes(frame, shapeList);
        if (shapeList.Problem != null) Report(collider, shapeList.Problem);
        collider.builtFrame = frame;
        collider.seenPoseVersion = collider.GameObject.TransformVersion;
        collider.CoreRadius = shapeList.CoreRadius;
        collider.Reach = shapeList.Reach;
        return shapeList.Shapes.Count > 0;
    }

    /// <summary>New sizes for an attached collider; shapes of the same kind are resized in place, so contacts and overlaps go on.</summary>
    private void ResizeCollider(Collider2D collider, in ShapeFrame frame)
    {
        var pb = collider.attached!;
        BuildShapes(collider, frame);
        ResizeShapes(collider, shapeList);
        pb.RecomputeExtents();
        ApplyMass(pb);
    }

    protected void Report(Collider2D collider, string problem)
    {
        if (collider.reportedProblem) return;
        collider.reportedProblem = true;
        world.Log.Error($"{collider.GetType().Name} on {collider.GameObject.Path}: {problem}");
    }

    // ---- surface effectors ----

    public void AddEffector(SurfaceEffector2D effector)
    {
        if (!effectors.Contains(effector)) effectors.Add(effector);
    }

    public void RemoveEffector(SurfaceEffector2D effector) => effectors.Remove(effector);

    // ---- before each step ----

    /// <summary>New colliders get their shapes, changed ones new sizes, and bodies follow objects that game code moved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void SyncRegistrations()
    {
        for (int i = 0; i < pendingColliders.Count; i++) AttachCollider(pendingColliders[i]);
        pendingColliders.Clear();

        for (int i = 0; i < changedColliders.Count; i++)
        {
            var collider = changedColliders[i];
            if (collider.attached != null) ResizeCollider(collider, FrameFor(collider, collider.attached));
        }
        changedColliders.Clear();

        var owners = watchedOwners;
        var seen = seenVersions;
        var children = watchChildren;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (owners[i].TransformVersion != seen[i]) FollowObject(bodies[i]);
            else if (children[i]) FollowChildColliders(bodies[i]);
        }
    }

    /// <summary>Game code moved, turned or scaled the object: the body jumps there and its shapes take the new scale.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FollowObject(PhysicsBody pb)
    {
        var owner = pb.Owner;
        SeenVersion(pb) = owner.TransformVersion;
        var position = owner.Position;
        var target = PhysicsUnits.ToMetres(new Vector2(position.X, position.Y));
        float angle = owner.WorldRotationZ * PhysicsUnits.DegToRad;
        if (Teleport(pb, target, angle)) pb.WrittenX = pb.WrittenY = pb.WrittenAngle = float.NaN;
        foreach (var collider in pb.Colliders)
        {
            var frame = FrameFor(collider, pb);
            if (!frame.Equals(collider.builtFrame)) ResizeCollider(collider, frame);
            else collider.seenPoseVersion = collider.GameObject.TransformVersion;
        }
    }

    private void FollowChildColliders(PhysicsBody pb)
    {
        foreach (var collider in pb.Colliders)
        {
            if (collider.GameObject == pb.Owner || collider.GameObject.TransformVersion == collider.seenPoseVersion) continue;
            var frame = FrameFor(collider, pb);
            if (!frame.Equals(collider.builtFrame)) ResizeCollider(collider, frame);
            else collider.seenPoseVersion = collider.GameObject.TransformVersion;
        }
    }
}
