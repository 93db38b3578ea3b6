/*
 * Keeps the Aether simulation matched to the game objects. Components register rigid bodies,
 * colliders and effectors here; rigid bodies enter at once, while colliders wait in
 * pendingColliders until SyncBeforeStep attaches them to the nearest body above, or to a static
 * holder made for their object. SyncBeforeStep then resizes changed shapes, moves bodies whose
 * objects were moved, and sets gravity, continuous collision and effector speeds for the coming
 * step. After the simulation has moved the bodies, WriteBack copies their poses to the objects and
 * retires the fallen. TransformVersion numbers tell the two directions apart: a version not yet
 * seen means that something other than WriteBack moved the object.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace JellyRain.Engine.Physics;

// Registration of bodies, colliders and effectors, and the work around each step.
public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// Rigid bodies and static holders together, unordered; PhysicsBody.Index must equal the body's
    /// slot here, because RemoveFromBodies relies on it.
    /// </summary>
    private readonly List<PhysicsBody> bodies = new();
    /// <summary>
    /// One static body per object that has attached colliders but no rigid body above it;
    /// DetachCollider drops the entry with the last collider.
    /// </summary>
    private readonly Dictionary<GameObject, PhysicsBody> staticHolders = new();
    /// <summary>
    /// Colliders waiting for shapes. A collider is queued as it registers or just after it is
    /// detached, so it stands here at most once.
    /// </summary>
    private readonly List<Collider2D> pendingColliders = new();
    private readonly List<Collider2D> changedColliders = new();
    private readonly List<SurfaceEffector2D> effectors = new();
    /// <summary>
    /// Rigid bodies whose scale is neither 0 nor 1. Entries must have a body, since
    /// ApplyScaledGravity uses rb.body unchecked.
    /// </summary>
    private readonly List<Rigidbody2D> scaledGravity = new();
    /// <summary>
    /// Scratch list refilled by every shape build; its CoreRadius, Reach and Problem belong to the
    /// last collider built, so read them before the next build.
    /// </summary>
    private readonly ShapeList shapeList = new();
    private readonly List<PhysicsBody> fallen = new();
    /// <summary>
    /// Starts at 1 because a physicsId of 0 means that none has been given yet.
    /// </summary>
    private int nextColliderId = 1;
    private int rigidbodyCount;
    private int effectorStamp;
    private bool needsContinuous;

    // Cached frame of the parent being written under (bullets share one parent).
    private GameObject? writeParent;
    /// <summary>
    /// Part of the cache key: a parent that moves between two writes gets a new version, and
    /// SetWorldPose reads its frame again.
    /// </summary>
    private int writeParentVersion;
    private Vector2 writeParentPosition;
    private float writeParentRotation, writeParentCos, writeParentSin;
    private Vector2 writeParentScale;

    /// <summary>The nearest enabled rigid body on the object or an ancestor.</summary>
    internal static Rigidbody2D? FindRigidbody(GameObject obj)
    {
        for (var node = obj; node != null; node = node.Parent)
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                // The test is for a body in the simulation, not for the enabled flag, so a retired
                // rigid body is passed over and the search goes on upwards.
                if (components[i] is Rigidbody2D rb && rb.body != null) return rb;
            }
        }
        return null;
    }

    /// <summary>True when the nearest enabled rigid body above the object has fallen out of the level.</summary>
    internal static bool BelongsToFallenBody(GameObject obj)
    {
        for (var node = obj; node != null; node = node.Parent)
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                // Tests the enabled flag, unlike FindRigidbody: a retired rigid body has no body
                // any more, and going by that would turn its colliders into static ones hanging
                // where it fell.
                if (components[i] is Rigidbody2D rb && rb.IsActiveAndEnabled) return rb.fellOut;
            }
        }
        return false;
    }

    // ---- rigid bodies ----

    internal void AddRigidbody(Rigidbody2D rb)
    {
        // A second call changes nothing, and a body that fell out of the level is refused even
        // when its component is enabled again.
        if (rb.body != null || rb.fellOut) return;
        var owner = rb.GameObject;
        var position = owner.Position;
        var body = aether.CreateBody(PhysicsUnits.ToMetres(new Vector2(position.X, position.Y)), owner.WorldRotationZ * PhysicsUnits.DegToRad, ToLibrary(rb.BodyType));
        // The body starts at the object's present pose, so that version counts as seen and the
        // next step does not move it there again.
        var pb = new PhysicsBody(body, owner, rb) { SeenTransformVersion = owner.TransformVersion };
        body.Tag = pb;
        rb.body = pb;
        pb.Index = bodies.Count;
        bodies.Add(pb);
        rigidbodyCount++;

        // Dynamic bodies start with continuous collision allowed and others without;
        // ChooseContinuous decides again for moving bodies before each step.
        body.IgnoreCCD = rb.BodyType != BodyType.Dynamic;
        body.SleepingAllowed = allowSleep;
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.FixedRotation = rb.FixedRotation;
        body.LinearVelocity = PhysicsUnits.ToMetres(rb.StoredVelocity);
        body.AngularVelocity = rb.StoredAngularVelocity * PhysicsUnits.DegToRad;
        ApplyGravityScale(rb);

        // Colliders below that were static, or belonged to a body further up, now move with this one.
        ClaimColliders(owner, rb);
    }

    /// <summary>
    /// Walks the active objects below the new body and queues colliders that now belong to it. A
    /// collider under a nearer rigid body stays, since FindRigidbody returns that one; a collider
    /// not yet attached is waiting already and will find the new body by itself.
    /// </summary>
    private void ClaimColliders(GameObject obj, Rigidbody2D rb)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D collider && collider.registered && collider.attached != null
                && collider.attached != rb.body && FindRigidbody(obj) == rb)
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

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        // Must come first, while the body and its velocities still exist.
        rb.RememberMotion();
        // Its colliders end their contacts now and find a new home (a body above, or static) at the next step.
        for (int i = pb.Colliders.Count - 1; i >= 0; i--)
        {
            // The loop counts down because DetachCollider takes the collider out of the list being
            // walked.
            var collider = pb.Colliders[i];
            DetachCollider(collider);
            if (collider.registered) pendingColliders.Add(collider);
        }
        aether.Remove(pb.Body);
        RemoveFromBodies(pb);
        // From here FindRigidbody skips this component, so the colliders queued above attach to a
        // body further up or to a static holder.
        rb.body = null;
        rigidbodyCount--;
        scaledGravity.Remove(rb);
    }

    /// <summary>
    /// Needs a body in the simulation. Mass is worked out again because ApplyMass skips bodies that
    /// are not dynamic, so one that becomes dynamic has not had its mass spread over its present
    /// shapes.
    /// </summary>
    internal void ApplyBodyType(Rigidbody2D rb)
    {
        var pb = rb.body!;
        var body = pb.Body;
        body.BodyType = ToLibrary(rb.BodyType);
        body.IgnoreCCD = rb.BodyType != BodyType.Dynamic;
        body.IsBullet = false;
        ApplyMass(pb);
        ApplyGravityScale(rb);
    }

    internal void ApplyGravityScale(Rigidbody2D rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        float scale = rb.GravityScale;
        // Scale 1 leaves gravity to the library and scale 0 switches it off. Any other scale
        // switches it off too and joins scaledGravity, where ApplyScaledGravity pushes by hand:
        // 0.5 gives half the fall.
        pb.Body.IgnoreGravity = scale != 1f;
        bool listed = scaledGravity.Contains(rb);
        bool needs = scale != 1f && scale != 0f;
        if (needs && !listed) scaledGravity.Add(rb);
        else if (!needs && listed) scaledGravity.Remove(rb);
        // A body asleep under one gravity must notice another.
        if (rb.BodyType == BodyType.Dynamic) pb.Body.Awake = true;
    }

    /// <summary>Spreads the rigid body's mass over the area of its shapes so that its inertia fits its outline.</summary>
    internal void ApplyMass(PhysicsBody pb)
    {
        var rb = pb.Rigidbody;
        var body = pb.Body;
        if (rb == null || body.BodyType != ABodyType.Dynamic) return;
        // Trigger shapes count towards the area like solid ones. Mass 2 over shapes of area 1 and
        // 3 gives density 0.5, so they weigh 0.5 and 1.5.
        float area = 0;
        foreach (var collider in pb.Colliders)
        {
            foreach (var fixture in collider.fixtures) area += fixture.Shape.MassData.Area;
        }
        if (area > 1e-9f)
        {
            float density = rb.Mass / area;
            foreach (var collider in pb.Colliders)
            {
                foreach (var fixture in collider.fixtures)
                {
                    if (fixture.Shape.Density != density) fixture.Shape.Density = density;
                }
            }
            body.ResetMassData();
        }
        else
        {
            // With no area, as on a body without colliders, no density could give the mass, so it
            // is set directly, after the reset that would overwrite it.
            body.ResetMassData();
            body.Mass = rb.Mass;
        }
    }

    /// <summary>
    /// Values other than Static and Kinematic become Dynamic.
    /// </summary>
    private static ABodyType ToLibrary(BodyType type) => type switch
    {
        BodyType.Static => ABodyType.Static,
        BodyType.Kinematic => ABodyType.Kinematic,
        _ => ABodyType.Dynamic,
    };

    /// <summary>
    /// Removes in constant time by moving the last body into the gap: taking slot 1 out of five
    /// puts the body from slot 4 there. Index becomes -1 last, so it also holds when the removed
    /// body is itself the last. Slots change, so do not call this while walking the list forwards.
    /// </summary>
    private void RemoveFromBodies(PhysicsBody pb)
    {
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[pb.Index] = moved;
        moved.Index = pb.Index;
        bodies.RemoveAt(last);
        pb.Index = -1;
    }

    // ---- colliders ----

    internal void AddCollider(Collider2D collider)
    {
        if (collider.registered) return;
        collider.registered = true;
        // Given once and kept, so a collider that is disabled and enabled again keeps its number.
        if (collider.physicsId == 0) collider.physicsId = nextColliderId++;
        pendingColliders.Add(collider);
    }

    /// <summary>
    /// Leaves both queues as well, so a collider removed before the next step is not built or
    /// resized by it.
    /// </summary>
    internal void RemoveCollider(Collider2D collider)
    {
        if (!collider.registered) return;
        DetachCollider(collider);
        collider.registered = false;
        pendingColliders.Remove(collider);
        changedColliders.Remove(collider);
    }

    /// <summary>
    /// With recreate the old shapes go now, which ends the contacts, and new ones come at the next
    /// step. Otherwise the shapes stay until the next step, where ResizeCollider keeps the contacts
    /// if the kinds of shape still match.
    /// </summary>
    internal void MarkColliderChanged(Collider2D collider, bool recreate)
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

    internal void ApplyMaterial(Collider2D collider)
    {
        var pb = collider.attached;
        // A collider without shapes needs nothing here: CreateFixtures reads friction and
        // bounciness when it builds them.
        if (pb == null) return;
        foreach (var fixture in collider.fixtures)
        {
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
        }
        // A contact keeps the mixed friction and restitution it was made with, so contacts that
        // already exist must be told to mix them again.
        for (var edge = pb.Body.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA.Tag == collider || contact.FixtureB.Tag == collider)
            {
                contact.ResetFriction();
                contact.ResetRestitution();
            }
        }
    }

    private void AttachCollider(Collider2D collider)
    {
        // The collider may have been disabled since it was queued. One turned away here or on the
        // next line leaves the queue without shapes.
        if (!collider.registered || collider.attached != null || !collider.IsActiveAndEnabled) return;
        if (BelongsToFallenBody(collider.GameObject)) return;
        var rb = FindRigidbody(collider.GameObject);
        var pb = rb != null ? rb.body! : StaticHolderFor(collider.GameObject);
        collider.attached = pb;
        pb.Colliders.Add(collider);
        // Makes SyncBeforeStep look for children moved on their own, which the owner's version
        // does not show.
        if (collider.GameObject != pb.Owner) pb.HasChildColliders = true;
        CreateFixtures(collider, FrameFor(collider, pb));
        // Extents and mass come after the shapes, because CreateFixtures sets the collider's
        // CoreRadius and Reach and the area is summed from its fixtures.
        pb.RecomputeExtents();
        ApplyMass(pb);
    }

    /// <summary>
    /// Colliders on the same object share one holder. It is an ordinary entry in bodies without a
    /// rigid body, so FollowObject moves it when the object moves, but WriteBack skips it.
    /// </summary>
    private PhysicsBody StaticHolderFor(GameObject obj)
    {
        if (staticHolders.TryGetValue(obj, out var holder)) return holder;
        var position = obj.Position;
        var body = aether.CreateBody(PhysicsUnits.ToMetres(new Vector2(position.X, position.Y)), obj.WorldRotationZ * PhysicsUnits.DegToRad, ABodyType.Static);
        body.IgnoreCCD = true;
        holder = new PhysicsBody(body, obj, null) { SeenTransformVersion = obj.TransformVersion };
        body.Tag = holder;
        holder.Index = bodies.Count;
        bodies.Add(holder);
        staticHolders.Add(obj, holder);
        return holder;
    }

    /// <summary>Takes the collider's shapes out of the simulation; its contacts end with leave notifications.</summary>
    private void DetachCollider(Collider2D collider)
    {
        var pb = collider.attached;
        if (pb == null) return;
        foreach (var fixture in collider.fixtures) pb.Body.Remove(fixture);
        collider.fixtures.Clear();
        tracker.EndAllOf(collider);
        pb.Colliders.Remove(collider);
        collider.attached = null;
        // A static holder lives only as long as it has colliders; it leaves the simulation, the
        // dictionary and the list together. A rigid body stays even with none.
        if (pb.IsStaticHolder && pb.Colliders.Count == 0)
        {
            aether.Remove(pb.Body);
            staticHolders.Remove(pb.Owner);
            RemoveFromBodies(pb);
            return;
        }
        pb.HasChildColliders = false;
        foreach (var other in pb.Colliders)
        {
            if (other.GameObject != pb.Owner) pb.HasChildColliders = true;
        }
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
        // Turns the world offset back by the body's rotation. With the body at (100, 0) turned 90
        // degrees and the child at (100, 50), the offset (0, 50) becomes (50, 0). The result is
        // still in canvas units.
        float rad = -bodyRotation * PhysicsUnits.DegToRad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float dx = position.X - bodyPosition.X, dy = position.Y - bodyPosition.Y;
        var local = new Vector2(c * dx - s * dy, s * dx + c * dy);
        return new ShapeFrame(obj.WorldRotationZ - bodyRotation, local, new Vector2(scale.X, scale.Y));
    }

    /// <summary>
    /// Expects the collider to be attached with its fixture list empty. A refused shape is reported
    /// and left out, and the others are still made.
    /// </summary>
    private void CreateFixtures(Collider2D collider, in ShapeFrame frame)
    {
        var pb = collider.attached!;
        shapeList.Clear();
        collider.BuildShapes(frame, shapeList);
        ReportProblem(collider);
        foreach (var shape in shapeList.Shapes)
        {
            Fixture fixture;
            try
            {
                fixture = pb.Body.CreateFixture(shape);
            }
            catch (Exception ex)
            {
                Report(collider, $"a shape was refused by the physics ({ex.Message}); it is left out");
                continue;
            }
            fixture.Tag = collider;
            fixture.IsSensor = collider.IsTrigger;
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
            collider.fixtures.Add(fixture);
        }
        // The frame and version the shapes were built for; later steps compare against them to see
        // whether a rebuild is needed.
        collider.builtFrame = frame;
        collider.seenPoseVersion = collider.GameObject.TransformVersion;
        collider.CoreRadius = shapeList.CoreRadius;
        collider.Reach = shapeList.Reach;
    }

    /// <summary>New sizes for an attached collider; shapes of the same kind are resized in place, so contacts and overlaps go on.</summary>
    private void ResizeCollider(Collider2D collider, in ShapeFrame frame)
    {
        var pb = collider.attached!;
        shapeList.Clear();
        collider.BuildShapes(frame, shapeList);
        var shapes = shapeList.Shapes;
        // In place needs the same number of shapes with matching kinds in the same order. A shape
        // refused earlier makes the counts differ, so the collider is then built anew.
        bool inPlace = shapes.Count == collider.fixtures.Count;
        for (int i = 0; inPlace && i < shapes.Count; i++)
        {
            var old = collider.fixtures[i].Shape;
            inPlace = old.ShapeType == shapes[i].ShapeType;
        }
        if (!inPlace)
        {
            // Removes the fixtures directly rather than through DetachCollider: that would drop a
            // static holder with its last collider and change pb.Colliders, which FollowObject and
            // FollowChildColliders are walking.
            foreach (var fixture in collider.fixtures) pb.Body.Remove(fixture);
            collider.fixtures.Clear();
            CreateFixtures(collider, frame);
        }
        else
        {
            ReportProblem(collider);
            for (int i = 0; i < shapes.Count; i++) CopyGeometry(collider.fixtures[i].Shape, shapes[i]);
            collider.builtFrame = frame;
            collider.seenPoseVersion = collider.GameObject.TransformVersion;
            collider.CoreRadius = shapeList.CoreRadius;
            collider.Reach = shapeList.Reach;
        }
        pb.RecomputeExtents();
        ApplyMass(pb);
        // Refreshes the broad-phase boxes of the resized shapes.
        var position = pb.Body.Position;
        pb.Body.SetTransformIgnoreContacts(ref position, pb.Body.Rotation);
        WakeAround(pb.Body);
    }

    /// <summary>A body that jumped or changed shape, and whatever rests on it, must be looked at again.</summary>
    private static void WakeAround(nkast.Aether.Physics2D.Dynamics.Body body)
    {
        if (body.BodyType != ABodyType.Static) body.Awake = true;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            // Only dynamic neighbours that really touch are woken; those whose boxes merely
            // overlap sleep on.
            if (edge.Contact.IsTouching && edge.Other.BodyType == ABodyType.Dynamic) edge.Other.Awake = true;
        }
    }

    /// <summary>
    /// Both shapes must be of the same kind, which ResizeCollider has checked; the casts would
    /// throw otherwise.
    /// </summary>
    private static void CopyGeometry(Shape target, Shape source)
    {
        switch (target)
        {
            case CircleShape circle:
                var from = (CircleShape)source;
                circle.Radius = from.Radius;
                circle.Position = from.Position;
                break;
            case PolygonShape polygon:
                polygon.Vertices = ((PolygonShape)source).Vertices;
                break;
            case EdgeShape edge:
                var other = (EdgeShape)source;
                // Set clears the flags for the neighbouring vertices, so these are copied after
                // it.
                edge.Set(other.Vertex1, other.Vertex2);
                edge.Vertex0 = other.Vertex0;
                edge.Vertex3 = other.Vertex3;
                edge.HasVertex0 = other.HasVertex0;
                edge.HasVertex3 = other.HasVertex3;
                break;
        }
    }

    private void ReportProblem(Collider2D collider)
    {
        if (shapeList.Problem != null) Report(collider, shapeList.Problem);
    }

    /// <summary>
    /// Logs one problem per collider, so a shape rebuilt at every step does not flood the log;
    /// later problems of the same collider stay silent.
    /// </summary>
    private void Report(Collider2D collider, string problem)
    {
        if (collider.reportedProblem) return;
        collider.reportedProblem = true;
        world.Log.Error($"{collider.GetType().Name} on {collider.GameObject.Path}: {problem}");
    }

    // ---- surface effectors ----

    internal void AddEffector(SurfaceEffector2D effector)
    {
        // Listed once, in the order of adding. That order matters: a later effector works on the
        // velocity an earlier one has left.
        if (!effectors.Contains(effector)) effectors.Add(effector);
    }

    internal void RemoveEffector(SurfaceEffector2D effector) => effectors.Remove(effector);

    // ---- around each step ----

    private void SyncBeforeStep()
    {
        // The order counts: shapes come first, then sizes, then poses, because gravity, continuous
        // collision and effectors below read the mass, reach, position and contacts these leave
        // behind.
        for (int i = 0; i < pendingColliders.Count; i++) AttachCollider(pendingColliders[i]);
        pendingColliders.Clear();

        for (int i = 0; i < changedColliders.Count; i++)
        {
            var collider = changedColliders[i];
            // Still unattached here means that AttachCollider turned it away, so there is nothing
            // to resize.
            if (collider.attached != null) ResizeCollider(collider, FrameFor(collider, collider.attached));
        }
        changedColliders.Clear();

        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            // FollowObject checks the child colliders too, so the second branch is needed only
            // when the owner itself has not changed.
            if (pb.Owner.TransformVersion != pb.SeenTransformVersion) FollowObject(pb);
            else if (pb.HasChildColliders) FollowChildColliders(pb);
        }

        ApplyScaledGravity();
        ChooseContinuous();
        ApplyEffectors();
    }

    /// <summary>Game code moved, turned or scaled the object: the body jumps there and its shapes take the new scale.</summary>
    private void FollowObject(PhysicsBody pb)
    {
        var owner = pb.Owner;
        pb.SeenTransformVersion = owner.TransformVersion;
        var position = owner.Position;
        var target = PhysicsUnits.ToMetres(new Vector2(position.X, position.Y));
        float angle = owner.WorldRotationZ * PhysicsUnits.DegToRad;
        var body = pb.Body;
        var current = body.Position;
        // The version also changes when only the scale does; the tolerance, in metres and radians,
        // then keeps the body from jumping and waking its neighbours.
        if (MathF.Abs(current.X - target.X) > 1e-5f || MathF.Abs(current.Y - target.Y) > 1e-5f || MathF.Abs(body.Rotation - angle) > 1e-5f)
        {
            body.SetTransformIgnoreContacts(ref target, angle);
            // NaN equals nothing, so the next WriteBack of the awake body writes its pose whatever
            // it is.
            pb.WrittenX = pb.WrittenY = pb.WrittenAngle = float.NaN;
            WakeAround(body);
        }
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
            // Colliders on the owner are left to FollowObject; a child whose version was already
            // seen has not moved.
            if (collider.GameObject == pb.Owner || collider.GameObject.TransformVersion == collider.seenPoseVersion) continue;
            var frame = FrameFor(collider, pb);
            if (!frame.Equals(collider.builtFrame)) ResizeCollider(collider, frame);
            else collider.seenPoseVersion = collider.GameObject.TransformVersion;
        }
    }

    private void ApplyScaledGravity()
    {
        if (scaledGravity.Count == 0) return;
        var g = PhysicsUnits.ToMetres(gravity);
        foreach (var rb in scaledGravity)
        {
            var body = rb.body!.Body;
            // Applying a force would wake a sleeping body and keep it from ever resting.
            if (body.BodyType != ABodyType.Dynamic || !body.Awake) continue;
            // Multiplying by mass makes the fall independent of it. Gravity -1800 is about -32.1
            // m/s²; at scale 0.5 and mass 2 the force is -32.1, an acceleration of about -16.
            float k = rb.GravityScale * body.Mass;
            body.ApplyForce(new AVec(g.X * k, g.Y * k));
        }
    }

    /// <summary>
    /// Continuous collision only for bodies that could pass through something in this step. A dynamic
    /// body wholly below every static and kinematic shape and not rising (candies that fell out of the
    /// level) has nothing left to pass through but other falling bodies, so it goes without.
    /// </summary>
    private void ChooseContinuous()
    {
        needsContinuous = false;
        float floor = float.NaN; // found when the first fast falling body asks
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var body = pb.Body;
            if (pb.Rigidbody == null || body.BodyType == ABodyType.Static) continue;
            if (!body.Awake)
            {
                body.IsBullet = false;
                if (body.BodyType == ABodyType.Kinematic) body.IgnoreCCD = true;
                continue;
            }
            // The farthest any point of the body can go in this step: its own path plus the arc at
            // its outermost reach. At 12 m/s without spin and 1/60 s that is 0.2 m.
            float travel = (body.LinearVelocity.Length() + MathF.Abs(body.AngularVelocity) * pb.Reach) * fixedStep;
            bool fast = travel > ContinuousShare * pb.CoreRadius;
            if (fast && body.BodyType == ABodyType.Dynamic && gravity.Y < 0 && body.LinearVelocity.Y <= 0)
            {
                // Found at most once per step, as it visits every fixed shape. With no such shape
                // it is positive infinity, and every falling body that asks goes without.
                if (float.IsNaN(floor)) floor = LowestFixedPoint();
                // Compares the highest the body could reach with the lowest fixed point. At y -10
                // with reach 0.25 and travel 0.5 it stays below -9.25, so a floor at -9 is out of
                // reach.
                if (body.Position.Y + pb.Reach + travel < floor) fast = false;
            }
            // A fast kinematic body is swept against the dynamic ones it meets; a fast dynamic one against everything.
            if (body.BodyType == ABodyType.Kinematic) body.IgnoreCCD = !fast;
            else body.IsBullet = fast;
            needsContinuous |= fast;
        }
    }

    private void ApplyEffectors()
    {
        foreach (var effector in effectors)
        {
            if (!effector.IsActiveAndEnabled) continue;
            // A new stamp for each effector lets it change a body once, however many pairs or
            // surface colliders join them, while another effector may still act on the same body.
            effectorStamp++;
            float target = effector.Speed * PhysicsUnits.MetresPerUnit;
            float share = effector.ForceScale;
            if (share <= 0) continue;
            var components = effector.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not Collider2D surface || surface.IsTrigger || surface.attached == null) continue;
                foreach (var pair in surface.pairs)
                {
                    if (pair.IsTrigger) continue;
                    var other = pair.A == surface ? pair.B : pair.A;
                    var pb = other.attached;
                    if (pb == null || pb == surface.attached || pb.Body.BodyType != ABodyType.Dynamic || pb.EffectorStamp == effectorStamp) continue;
                    // Without a touching contact the body is not stamped, so another pair with it
                    // can still count.
                    if (!SurfaceTangent(pair, surface, out var tangent)) continue;
                    pb.EffectorStamp = effectorStamp;
                    var body = pb.Body;
                    var v = body.LinearVelocity;
                    float along = v.X * tangent.X + v.Y * tangent.Y;
                    // Closes a share of the gap to the target speed: with target 2, present 0.5
                    // and share 0.5 the change is 0.75, giving 1.25. Speed across the surface is
                    // untouched.
                    float change = share * (target - along);
                    // Setting a velocity wakes the body, so one already at the target is left
                    // alone and can sleep.
                    if (MathF.Abs(change) < 1e-5f) continue;
                    body.LinearVelocity = new AVec(v.X + tangent.X * change, v.Y + tangent.Y * change);
                }
            }
        }
    }

    /// <summary>The clockwise tangent of the surface at the first touching contact of the pair.</summary>
    private static bool SurfaceTangent(ContactPair pair, Collider2D surface, out AVec tangent)
    {
        foreach (var contact in pair.Contacts)
        {
            if (!contact.IsTouching || contact.Manifold.PointCount == 0) continue;
            contact.GetWorldManifold(out var normal, out _);
            // The normal points from fixture A to fixture B; make it point away from the surface.
            if (contact.FixtureA.Tag != surface) normal = new AVec(-normal.X, -normal.Y);
            // On top of a level surface the normal is (0, 1) and the tangent (1, 0), so a positive
            // speed carries bodies to the right.
            tangent = new AVec(normal.Y, -normal.X);
            return true;
        }
        tangent = default;
        return false;
    }

    /// <summary>Moved bodies hand their pose to their objects.</summary>
    private void WriteBack()
    {
        // Starts each pass with an empty cache, so no parent frame is carried over from an earlier
        // step.
        writeParent = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var body = pb.Body;
            if (pb.Rigidbody == null || body.BodyType == ABodyType.Static) continue;
            if (!body.Awake)
            {
                pb.RestTime = 0;
                continue;
            }
            TrackRest(pb);
            var p = body.Position;
            float x = p.X * PhysicsUnits.UnitsPerMetre, y = p.Y * PhysicsUnits.UnitsPerMetre;
            float degrees = body.Rotation * PhysicsUnits.RadToDeg;
            // Exact comparison is intended: an unchanged pose gives the same floats, and skipping
            // it leaves the object's version alone.
            bool moved = x != pb.WrittenX || y != pb.WrittenY;
            bool turned = degrees != pb.WrittenAngle;
            if (!moved && !turned) continue;
            var owner = pb.Owner;
            SetWorldPose(owner, x, y, degrees, moved, turned);
            pb.WrittenX = x;
            pb.WrittenY = y;
            pb.WrittenAngle = degrees;
            // Marks this write as seen; otherwise the next SyncBeforeStep would take it for a move
            // by game code. The child colliders below need the same, since their versions follow
            // the owner's.
            pb.SeenTransformVersion = owner.TransformVersion;
            if (pb.HasChildColliders)
            {
                foreach (var collider in pb.Colliders) collider.seenPoseVersion = collider.GameObject.TransformVersion;
            }
            if (y < FallLimit) fallen.Add(pb);
        }
        // Retired after the loop, because removal reorders bodies while it is being walked.
        foreach (var pb in fallen) Retire(pb);
        fallen.Clear();
    }

    /// <summary>
    /// The lowest point (metres) that a static or kinematic shape reaches in this step: a kinematic body
    /// counted as far as it can move in the step.
    /// </summary>
    private float LowestFixedPoint()
    {
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var body = pb.Body;
            if (body.BodyType == ABodyType.Dynamic || !body.Enabled) continue;
            // A kinematic body may come down during the step, so its shapes count as lower by its
            // whole possible travel: a bottom at -3 with a travel of 0.2 counts as -3.2.
            float sweep = body.BodyType == ABodyType.Kinematic
                ? (body.LinearVelocity.Length() + MathF.Abs(body.AngularVelocity) * pb.Reach) * fixedStep
                : 0;
            body.GetTransform(out var transform);
            foreach (var fixture in body.FixtureList)
            {
                for (int child = 0; child < fixture.Shape.ChildCount; child++)
                {
                    fixture.Shape.ComputeAABB(out var box, ref transform, child);
                    lowest = Math.Min(lowest, box.LowerBound.Y - sweep);
                }
            }
        }
        return lowest;
    }

    /// <summary>
    /// A body that fell out of the level leaves the simulation for good: its contacts and overlaps end (with the
    /// usual leave notifications), its object stays where it was last written, and neither it nor its colliders
    /// come back, so a heap of fallen bodies costs nothing, however many touch.
    /// </summary>
    private void Retire(PhysicsBody pb)
    {
        var rb = pb.Rigidbody!;
        // Set before the removal queues the colliders, so that AttachCollider turns them away at
        // the next step and AddRigidbody refuses the body later.
        rb.fellOut = true;
        RemoveRigidbody(rb);
        // Must follow RemoveRigidbody, which calls RememberMotion.
        rb.ForgetMotion();
    }

    /// <summary>
    /// Turns a world pose into the local one the object stores, writing only the part that changed
    /// and keeping depth and the X and Y angles.
    /// </summary>
    private void SetWorldPose(GameObject obj, float x, float y, float degrees, bool moved, bool turned)
    {
        var parent = obj.Parent;
        if (parent == null)
        {
            if (moved) obj.LocalPosition = new Vector3(x, y, obj.LocalPosition.Z);
            if (turned)
            {
                var euler = obj.LocalEulerAngles;
                obj.LocalEulerAngles = new Vector3(euler.X, euler.Y, degrees);
            }
            return;
        }
        if (parent != writeParent || parent.TransformVersion != writeParentVersion)
        {
            writeParent = parent;
            writeParentVersion = parent.TransformVersion;
            var position = parent.Position;
            writeParentPosition = new Vector2(position.X, position.Y);
            writeParentRotation = parent.WorldRotationZ;
            float rad = -writeParentRotation * PhysicsUnits.DegToRad;
            writeParentCos = MathF.Cos(rad);
            writeParentSin = MathF.Sin(rad);
            var scale = parent.LossyScale;
            writeParentScale = new Vector2(scale.X, scale.Y);
        }
        if (moved)
        {
            float dx = x - writeParentPosition.X, dy = y - writeParentPosition.Y;
            float lx = writeParentCos * dx - writeParentSin * dy;
            float ly = writeParentSin * dx + writeParentCos * dy;
            // Undoes the parent's scale: a world offset of 20 under scale 2 is stored as 10. A
            // scale of zero has no inverse, so 0 is stored instead of infinity or NaN.
            lx = writeParentScale.X == 0 ? 0 : lx / writeParentScale.X;
            ly = writeParentScale.Y == 0 ? 0 : ly / writeParentScale.Y;
            obj.LocalPosition = new Vector3(lx, ly, obj.LocalPosition.Z);
        }
        if (turned)
        {
            var euler = obj.LocalEulerAngles;
            obj.LocalEulerAngles = new Vector3(euler.X, euler.Y, degrees - writeParentRotation);
        }
    }
}
