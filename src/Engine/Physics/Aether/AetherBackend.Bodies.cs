/*
 * Keeps the library's bodies and fixtures in step with the engine's rigid bodies and colliders.
 * The two sides point at each other: a PhysicsBody holds its library body and is that body's Tag,
 * and a collider lists its fixtures and is the Tag of each. CreateBody has to run before
 * CreateShapes, which attaches fixtures to the body, and ApplyMass depends on the fixtures present
 * when it is called. Changes that could disturb a resting pile end by waking the bodies concerned,
 * since sleeping ones would not react.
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
    /// Rigid bodies whose gravity scale is neither 1 nor 0. The library's own gravity is switched
    /// off for them, as it applies one strength to all.
    /// </summary>
    private readonly List<Rigidbody2D> scaledGravity = new();

    protected override void CreateBody(PhysicsBody pb, Vector2 positionMetres, float angleRadians, BodyType type)
    {
        var body = aether.CreateBody(PhysicsUnits.ToLibrary(positionMetres), angleRadians, ToLibrary(type));
        body.Tag = pb;
        pb.Body = body;
        // Only dynamic bodies keep continuous collision; ApplyBodyType sets the same flag again
        // when the type changes.
        body.IgnoreCCD = type != BodyType.Dynamic;
        // A body without a Rigidbody may sleep whatever allowSleep says.
        body.SleepingAllowed = pb.Rigidbody == null || allowSleep;
    }

    protected override void DestroyBody(PhysicsBody pb)
    {
        aether.Remove(pb.Body);
        // Without this the list would go on holding a rigid body whose library body is gone.
        if (pb.Rigidbody != null) scaledGravity.Remove(pb.Rigidbody);
    }

    /// <summary>
    /// Needs a rigid body that already has its PhysicsBody. The library type is set first because
    /// ApplyMass reads it and does nothing unless it is dynamic.
    /// </summary>
    public override void ApplyBodyType(Rigidbody2D rb)
    {
        var pb = rb.body!;
        var body = pb.Body;
        body.BodyType = ToLibrary(rb.BodyType);
        body.IgnoreCCD = rb.BodyType != BodyType.Dynamic;
        body.IsBullet = false;
        ApplyMass(pb);
        ApplyGravityScale(rb);
    }

    /// <summary>
    /// Scale 1 leaves gravity to the library, scale 0 turns it off, and a scale such as 2.5 turns
    /// it off and lists the body in scaledGravity. Does nothing while the rigid body has no physics
    /// body.
    /// </summary>
    public override void ApplyGravityScale(Rigidbody2D rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        float scale = rb.GravityScale;
        pb.Body.IgnoreGravity = scale != 1f;
        bool listed = scaledGravity.Contains(rb);
        bool needs = scale != 1f && scale != 0f;
        if (needs && !listed) scaledGravity.Add(rb);
        else if (!needs && listed) scaledGravity.Remove(rb);
        // A body asleep under one gravity must notice another.
        if (rb.BodyType == BodyType.Dynamic) pb.Body.Awake = true;
    }

    /// <summary>
    /// Spreads the mass evenly by area: 3 kg over fixtures of 0.5 and 1 square metre gives density
    /// 2, so they weigh 1 and 2 kg. Works from the current fixtures, so a change of shapes calls
    /// for another run.
    /// </summary>
    public override void ApplyMass(PhysicsBody pb)
    {
        var rb = pb.Rigidbody;
        var body = pb.Body;
        if (rb == null || body.BodyType != ABodyType.Dynamic) return;
        float area = 0;
        foreach (var collider in pb.Colliders)
        {
            foreach (var fixture in collider.fixtures) area += fixture.Shape.MassData.Area;
        }
        // Edges have no area, so a body made only of them, or with no fixtures, would divide by
        // zero; it takes the other branch.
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
            // New fixture densities reach the body's mass, centre and inertia only through this
            // call.
            body.ResetMassData();
        }
        else
        {
            // Has to precede the assignment, because the reset computes a mass from the fixtures
            // and would overwrite it.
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
    /// Target is in metres and angle in radians. Returns false, waking nothing, when each differs
    /// by at most 1e-5 from the present value. Angles are compared as they are, so a full turn more
    /// counts as a move.
    /// </summary>
    protected override bool Teleport(PhysicsBody pb, Vector2 target, float angle)
    {
        var body = pb.Body;
        var current = body.Position;
        if (MathF.Abs(current.X - target.X) <= 1e-5f && MathF.Abs(current.Y - target.Y) <= 1e-5f && MathF.Abs(body.Rotation - angle) <= 1e-5f) return false;
        var position = PhysicsUnits.ToLibrary(target);
        body.SetTransformIgnoreContacts(ref position, angle);
        // The contact list still holds the neighbours from the old place, so bodies that rested on
        // this one wake and can fall.
        WakeAround(body);
        return true;
    }

    public override Vector2 GetVelocity(PhysicsBody pb) => PhysicsUnits.FromLibrary(pb.Body.LinearVelocity);

    public override void SetVelocity(PhysicsBody pb, Vector2 v) => pb.Body.LinearVelocity = PhysicsUnits.ToLibrary(v);

    /// <summary>
    /// Radians per second, the library's unit; TrackRest converts it to degrees.
    /// </summary>
    public override float GetAngularVelocity(PhysicsBody pb) => pb.Body.AngularVelocity;

    public override void SetAngularVelocity(PhysicsBody pb, float w) => pb.Body.AngularVelocity = w;

    public override void SetDamping(PhysicsBody pb, float linear, float angular)
    {
        pb.Body.LinearDamping = linear;
        pb.Body.AngularDamping = angular;
    }

    public override void SetFixedRotation(PhysicsBody pb, bool fixedRotation) => pb.Body.FixedRotation = fixedRotation;

    public override bool IsAwake(PhysicsBody pb) => pb.Body.Awake;

    public override void WakeUp(PhysicsBody pb) => pb.Body.Awake = true;

    // ---- fixtures ----

    protected override void CreateShapes(Collider2D collider, ShapeList shapes)
    {
        // The collider must be attached to a body by now.
        var pb = collider.attached!;
        foreach (var shape in shapes.Shapes)
        {
            Fixture fixture;
            try
            {
                fixture = pb.Body.CreateFixture(shape);
            }
            catch (Exception ex)
            {
                // One refused shape does not cost the collider its others. It then has fewer
                // fixtures than shapes, so the next ResizeShapes rebuilds them and tries again.
                Report(collider, $"a shape was refused by the physics ({ex.Message}); it is left out");
                continue;
            }
            fixture.Tag = collider;
            fixture.IsSensor = collider.IsTrigger;
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
            // Fixtures stay in the order of the shapes; ResizeShapes pairs them by index.
            collider.fixtures.Add(fixture);
        }
    }

    protected override void DestroyShapes(Collider2D collider)
    {
        var pb = collider.attached!;
        foreach (var fixture in collider.fixtures) pb.Body.Remove(fixture);
        collider.fixtures.Clear();
    }

    protected override void ResizeShapes(Collider2D collider, ShapeList shapeList)
    {
        var pb = collider.attached!;
        var shapes = shapeList.Shapes;
        // Fixtures are kept only if the number of shapes and the type at each index match, which
        // also keeps their contacts. Otherwise they are all replaced.
        bool inPlace = shapes.Count == collider.fixtures.Count;
        for (int i = 0; inPlace && i < shapes.Count; i++) inPlace = collider.fixtures[i].Shape.ShapeType == shapes[i].ShapeType;
        if (!inPlace)
        {
            DestroyShapes(collider);
            CreateShapes(collider, shapeList);
        }
        else
        {
            for (int i = 0; i < shapes.Count; i++) CopyGeometry(collider.fixtures[i].Shape, shapes[i]);
        }
        // Refreshes the broad-phase boxes of the resized shapes.
        var position = pb.Body.Position;
        pb.Body.SetTransformIgnoreContacts(ref position, pb.Body.Rotation);
        WakeAround(pb.Body);
    }

    public override void ApplyMaterial(Collider2D collider)
    {
        var pb = collider.attached;
        // An unattached collider has nothing to update; CreateShapes reads its friction and
        // bounciness later.
        if (pb == null) return;
        foreach (var fixture in collider.fixtures)
        {
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
        }
        // A contact stores the friction and restitution mixed from its two fixtures, so existing
        // contacts would keep the old values without a reset.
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

    /// <summary>A body that jumped or changed shape, and whatever rests on it, must be looked at again.</summary>
    private static void WakeAround(nkast.Aether.Physics2D.Dynamics.Body body)
    {
        if (body.BodyType != ABodyType.Static) body.Awake = true;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            if (edge.Contact.IsTouching && edge.Other.BodyType == ABodyType.Dynamic) edge.Other.Awake = true;
        }
    }

    /// <summary>
    /// Both shapes must be of the same type, as ResizeShapes has checked, or the casts throw. Only
    /// geometry is copied; the target keeps its density.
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
                // Set clears HasVertex0 and HasVertex3, so the neighbouring vertices and their
                // flags are copied after it.
                edge.Set(other.Vertex1, other.Vertex2);
                edge.Vertex0 = other.Vertex0;
                edge.Vertex3 = other.Vertex3;
                edge.HasVertex0 = other.HasVertex0;
                edge.HasVertex3 = other.HasVertex3;
                break;
        }
    }
}
