/*
 * Keeps a library body for each PhysicsBody and a list of library fixtures for each collider, and
 * carries changes of type, mass, gravity, pose, shape and material over to them. The links run
 * both ways: External and the collider's handle lead to the library's objects, and their Tags lead
 * back, which the contact code of the class relies on. CreateBody has to come first, because
 * BodyOf reads the External it stores, and a collider must be attached to such a body before it
 * gets shapes. Changes of pose or shape end in WakeAround, so that sleeping neighbours respond.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics.Aether;

// The library's bodies and fixtures for the engine's rigid bodies and colliders.
internal sealed partial class AetherBackend
{
    /// <summary>
    /// Bodies whose gravity scale is neither 0 nor 1. The library ignores gravity for them, and
    /// ApplyScaledGravity pushes them by hand before each step.
    /// </summary>
    private readonly List<Rigidbody2D> scaledGravity = new();

    /// <summary>A collider's fixtures in the library's world.</summary>
    private sealed class Fixtures : ColliderHandle
    {
        public readonly List<Fixture> List = new();
    }

    /// <summary>
    /// Creates the handle on first use, so a collider without shapes yields an empty list rather
    /// than null.
    /// </summary>
    private static List<Fixture> FixturesOf(Collider2D collider) => ((Fixtures)(collider.handle ??= new Fixtures())).List;

    private static nkast.Aether.Physics2D.Dynamics.Body BodyOf(PhysicsBody pb) => (nkast.Aether.Physics2D.Dynamics.Body)pb.External!;

    /// <summary>The library's shape for one of the engine's.</summary>
    private static Shape ToLibrary(ShapeDef shape)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Circle:
                return new CircleShape(shape.Radius, 1f) { Position = AetherUnits.ToLibrary(shape.Centre) };
            case ShapeKind.Polygon:
                // Density 1 holds only until ApplyMass spreads the rigid body's real mass over the
                // fixtures.
                return new PolygonShape(Corners(shape), 1f);
            default:
                // Vertex0 and Vertex3 are the neighbouring points of a longer line; with them the
                // library avoids false bumps where two edges join.
                return new EdgeShape(AetherUnits.ToLibrary(shape.Points[0]), AetherUnits.ToLibrary(shape.Points[1]))
                {
                    Vertex0 = AetherUnits.ToLibrary(shape.Before),
                    HasVertex0 = shape.HasBefore,
                    Vertex3 = AetherUnits.ToLibrary(shape.After),
                    HasVertex3 = shape.HasAfter,
                };
        }
    }

    private static nkast.Aether.Physics2D.Common.Vertices Corners(ShapeDef shape)
    {
        var corners = new nkast.Aether.Physics2D.Common.Vertices(shape.Count);
        for (int i = 0; i < shape.Count; i++) corners.Add(AetherUnits.ToLibrary(shape.Points[i]));
        return corners;
    }

    /// <summary>
    /// Must choose the same types as ToLibrary, since ResizeShapes uses it to tell whether an
    /// existing fixture can take the new geometry.
    /// </summary>
    private static ShapeType TypeOf(ShapeKind kind) => kind switch
    {
        ShapeKind.Circle => ShapeType.Circle,
        ShapeKind.Polygon => ShapeType.Polygon,
        _ => ShapeType.Edge,
    };

    protected override void CreateBody(PhysicsBody pb, Vector2 positionMetres, float angleRadians, BodyType type)
    {
        var body = aether.CreateBody(AetherUnits.ToLibrary(positionMetres), angleRadians, ToLibrary(type));
        // SkipIfSlow finds the PhysicsBody through this Tag and passes over bodies without one.
        body.Tag = pb;
        pb.External = body;
        // Only dynamic bodies start out in the time-of-impact pass; ChooseContinuous lets a
        // kinematic one in while it is fast.
        body.IgnoreCCD = type != BodyType.Dynamic;
        // A body without a Rigidbody2D may sleep whatever the setting says; OnAllowSleepChanged
        // leaves it alone too.
        body.SleepingAllowed = pb.Rigidbody == null || allowSleep;
    }

    protected override void DestroyBody(PhysicsBody pb)
    {
        aether.Remove(BodyOf(pb));
        // ApplyScaledGravity would otherwise go on applying force to a body that has left the
        // library's world.
        if (pb.Rigidbody != null) scaledGravity.Remove(pb.Rigidbody);
    }

    public override void ApplyBodyType(Rigidbody2D rb)
    {
        var pb = rb.body!;
        var body = BodyOf(pb);
        // The type is set before ApplyMass, which reads it from the library's body and does
        // nothing unless it is dynamic.
        body.BodyType = ToLibrary(rb.BodyType);
        body.IgnoreCCD = rb.BodyType != BodyType.Dynamic;
        // ChooseContinuous decides this afresh in the next step if the body is awake and not
        // static.
        body.IsBullet = false;
        ApplyMass(pb);
        ApplyGravityScale(rb);
    }

    /// <summary>
    /// Scale 1 leaves gravity to the library, scale 0 only switches it off, and any other value
    /// also lists the body. At 0.5, for example, IgnoreGravity is true and each step applies a
    /// force of half the gravity times the mass.
    /// </summary>
    public override void ApplyGravityScale(Rigidbody2D rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        float scale = rb.GravityScale;
        BodyOf(pb).IgnoreGravity = scale != 1f;
        // A body must be listed once at most: a second entry would apply its gravity twice per
        // step.
        bool listed = scaledGravity.Contains(rb);
        bool needs = scale != 1f && scale != 0f;
        if (needs && !listed) scaledGravity.Add(rb);
        else if (!needs && listed) scaledGravity.Remove(rb);
        // A body asleep under one gravity must notice another.
        if (rb.BodyType == BodyType.Dynamic) BodyOf(pb).Awake = true;
    }

    /// <summary>
    /// Gives all fixtures one density so that together they weigh rb.Mass. With areas 1 and 3 and a
    /// mass of 8, the density is 8 / 4 = 2 and the fixtures weigh 2 and 6. Overlapping fixtures
    /// each count in full.
    /// </summary>
    public override void ApplyMass(PhysicsBody pb)
    {
        var rb = pb.Rigidbody;
        var body = BodyOf(pb);
        if (rb == null || body.BodyType != ABodyType.Dynamic) return;
        float area = 0;
        foreach (var collider in pb.Colliders)
        {
            foreach (var fixture in FixturesOf(collider)) area += fixture.Shape.MassData.Area;
        }
        if (area > 1e-9f)
        {
            float density = rb.Mass / area;
            foreach (var collider in pb.Colliders)
            {
                foreach (var fixture in FixturesOf(collider))
                {
                    if (fixture.Shape.Density != density) fixture.Shape.Density = density;
                }
            }
            // The library's body does not follow a changed density by itself; this recomputes its
            // mass, centre and inertia from the fixtures.
            body.ResetMassData();
        }
        else
        {
            // Edges have no area, and a body may have no fixtures, so no density could give the
            // mass. It is set directly, after the reset, which would overwrite it.
            body.ResetMassData();
            body.Mass = rb.Mass;
        }
    }

    private static ABodyType ToLibrary(BodyType type) => type switch
    {
        BodyType.Static => ABodyType.Static,
        BodyType.Kinematic => ABodyType.Kinematic,
        _ => ABodyType.Dynamic,
    };

    /// <summary>
    /// Returns false, and wakes nothing, when x, y and angle all lie within 1e-5 of the present
    /// pose. Angles are compared as they are, so a full turn counts as a move.
    /// </summary>
    protected override bool Teleport(PhysicsBody pb, Vector2 target, float angle)
    {
        var body = BodyOf(pb);
        var current = body.Position;
        if (MathF.Abs(current.X - target.X) <= 1e-5f && MathF.Abs(current.Y - target.Y) <= 1e-5f && MathF.Abs(body.Rotation - angle) <= 1e-5f) return false;
        var position = AetherUnits.ToLibrary(target);
        // Moves the body and its broad-phase boxes but does not look for new contacts at once;
        // that is left to the next step.
        body.SetTransformIgnoreContacts(ref position, angle);
        WakeAround(body);
        return true;
    }

    /// <summary>
    /// Velocities here are in metres per second and radians per second, not canvas units and
    /// degrees.
    /// </summary>
    public override Vector2 GetVelocity(PhysicsBody pb) => AetherUnits.FromLibrary(BodyOf(pb).LinearVelocity);

    public override void SetVelocity(PhysicsBody pb, Vector2 v) => BodyOf(pb).LinearVelocity = AetherUnits.ToLibrary(v);

    public override float GetAngularVelocity(PhysicsBody pb) => BodyOf(pb).AngularVelocity;

    public override void SetAngularVelocity(PhysicsBody pb, float w) => BodyOf(pb).AngularVelocity = w;

    public override void SetDamping(PhysicsBody pb, float linear, float angular)
    {
        BodyOf(pb).LinearDamping = linear;
        BodyOf(pb).AngularDamping = angular;
    }

    public override void SetFixedRotation(PhysicsBody pb, bool fixedRotation) => BodyOf(pb).FixedRotation = fixedRotation;

    public override bool IsAwake(PhysicsBody pb) => BodyOf(pb).Awake;

    public override void WakeUp(PhysicsBody pb) => BodyOf(pb).Awake = true;

    // ---- fixtures ----

    protected override void CreateShapes(Collider2D collider, ShapeList shapes)
    {
        var pb = collider.attached!;
        foreach (var shape in shapes.Shapes)
        {
            Fixture fixture;
            try
            {
                fixture = BodyOf(pb).CreateFixture(ToLibrary(shape));
            }
            catch (Exception ex)
            {
                // One refused shape does not stop the others. The collider then has fewer fixtures
                // than shapes, so a later ResizeShapes with the same shapes rebuilds instead of
                // copying.
                Report(collider, $"a shape was refused by the physics ({ex.Message}); it is left out");
                continue;
            }
            fixture.Tag = collider;
            fixture.IsSensor = collider.IsTrigger;
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
            FixturesOf(collider).Add(fixture);
        }
    }

    protected override void DestroyShapes(Collider2D collider)
    {
        var pb = collider.attached!;
        // Removes from the body while walking the collider's own list, which is cleared only
        // afterwards. The collider must still be attached.
        foreach (var fixture in FixturesOf(collider)) BodyOf(pb).Remove(fixture);
        FixturesOf(collider).Clear();
    }

    protected override void ResizeShapes(Collider2D collider, ShapeList shapeList)
    {
        var pb = collider.attached!;
        var shapes = shapeList.Shapes;
        // Fixtures are kept, along with their contacts, when count and types match pair by pair.
        // Only the type matters: a polygon going from 4 to 5 corners is still changed in place.
        // The count is compared first because the loop indexes fixtures by shape.
        bool inPlace = shapes.Count == FixturesOf(collider).Count;
        for (int i = 0; inPlace && i < shapes.Count; i++) inPlace = FixturesOf(collider)[i].Shape.ShapeType == TypeOf(shapes[i].Kind);
        if (!inPlace)
        {
            DestroyShapes(collider);
            CreateShapes(collider, shapeList);
        }
        else
        {
            for (int i = 0; i < shapes.Count; i++) CopyGeometry(FixturesOf(collider)[i].Shape, shapes[i]);
        }
        // Refreshes the broad-phase boxes of the resized shapes.
        var position = BodyOf(pb).Position;
        BodyOf(pb).SetTransformIgnoreContacts(ref position, BodyOf(pb).Rotation);
        WakeAround(BodyOf(pb));
    }

    public override void ApplyMaterial(Collider2D collider)
    {
        var pb = collider.attached;
        if (pb == null) return;
        foreach (var fixture in FixturesOf(collider))
        {
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
        }
        // Existing contacts hold a friction and restitution mixed from both fixtures, so they must
        // be mixed again. The list covers the whole body, hence the test for this collider.
        for (var edge = BodyOf(pb).ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA.Tag == collider || contact.FixtureB.Tag == collider)
            {
                contact.ResetFriction();
                contact.ResetRestitution();
            }
        }
    }

    /// <summary>A body that jumped or changed shape, and whatever rests on it, must be looked at again.</summary>
    private static void WakeAround(nkast.Aether.Physics2D.Dynamics.Body body)
    {
        // Only direct neighbours are woken here; the library wakes the rest of a touching group
        // when it solves it.
        if (body.BodyType != ABodyType.Static) body.Awake = true;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            if (edge.Contact.IsTouching && edge.Other.BodyType == ABodyType.Dynamic) edge.Other.Awake = true;
        }
    }

    /// <summary>
    /// The target's type picks the case, so source must be of the matching kind, as ResizeShapes
    /// has checked.
    /// </summary>
    private static void CopyGeometry(Shape target, ShapeDef source)
    {
        switch (target)
        {
            case CircleShape circle:
                circle.Radius = source.Radius;
                circle.Position = AetherUnits.ToLibrary(source.Centre);
                break;
            case PolygonShape polygon:
                polygon.Vertices = Corners(source);
                break;
            case EdgeShape edge:
                // Set clears both HasVertex flags, so they have to be assigned after it.
                edge.Set(AetherUnits.ToLibrary(source.Points[0]), AetherUnits.ToLibrary(source.Points[1]));
                edge.Vertex0 = AetherUnits.ToLibrary(source.Before);
                edge.Vertex3 = AetherUnits.ToLibrary(source.After);
                edge.HasVertex0 = source.HasBefore;
                edge.HasVertex3 = source.HasAfter;
                break;
        }
    }
}
