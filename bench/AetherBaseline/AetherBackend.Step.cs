using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace JellyRain.Engine.Physics.Aether;

// The engine's work around each of the library's steps.
internal sealed partial class AetherBackend
{
    private int effectorStamp;
    private bool needsContinuous;

    private void SyncBeforeStep()
    {
        SyncRegistrations();
        ApplyScaledGravity();
        ChooseContinuous();
        ApplyEffectors();
    }

    private void ApplyScaledGravity()
    {
        if (scaledGravity.Count == 0) return;
        var g = PhysicsUnits.ToMetres(gravity);
        foreach (var rb in scaledGravity)
        {
            var body = BodyOf(rb.body!);
            if (body.BodyType != ABodyType.Dynamic || !body.Awake) continue;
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
            var body = BodyOf(pb);
            if (pb.Rigidbody == null || body.BodyType == ABodyType.Static) continue;
            if (!body.Awake)
            {
                body.IsBullet = false;
                if (body.BodyType == ABodyType.Kinematic) body.IgnoreCCD = true;
                continue;
            }
            float travel = (body.LinearVelocity.Length() + MathF.Abs(body.AngularVelocity) * pb.Reach) * fixedStep;
            bool fast = travel > ContinuousShare * pb.CoreRadius;
            if (fast && body.BodyType == ABodyType.Dynamic && gravity.Y < 0 && body.LinearVelocity.Y <= 0)
            {
                if (float.IsNaN(floor)) floor = LowestFixedPoint();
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
            effectorStamp++;
            float target = effector.Speed * PhysicsUnits.MetresPerUnit;
            float share = effector.ForceScale;
            if (share <= 0) continue;
            var components = effector.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not Collider2D surface || surface.IsTrigger || surface.attached == null) continue;
                foreach (var pair in surface.Pairs)
                {
                    if (pair.IsTrigger) continue;
                    var other = pair.A == surface ? pair.B : pair.A;
                    var pb = other.attached;
                    if (pb == null || pb == surface.attached || BodyOf(pb).BodyType != ABodyType.Dynamic || pb.EffectorStamp == effectorStamp) continue;
                    if (!SurfaceTangent(surface, other, out var tangent)) continue;
                    pb.EffectorStamp = effectorStamp;
                    var body = BodyOf(pb);
                    var v = body.LinearVelocity;
                    float along = v.X * tangent.X + v.Y * tangent.Y;
                    float change = share * (target - along);
                    if (MathF.Abs(change) < 1e-5f) continue;
                    body.LinearVelocity = new AVec(v.X + tangent.X * change, v.Y + tangent.Y * change);
                }
            }
        }
    }

    /// <summary>The clockwise tangent of the surface at the first touching contact between the two.</summary>
    private static bool SurfaceTangent(Collider2D surface, Collider2D other, out AVec tangent)
    {
        for (var edge = BodyOf(other.attached!).ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            bool between = (contact.FixtureA.Tag == surface && contact.FixtureB.Tag == other) || (contact.FixtureB.Tag == surface && contact.FixtureA.Tag == other);
            if (!between || !contact.IsTouching || contact.Manifold.PointCount == 0) continue;
            contact.GetWorldManifold(out var normal, out _);
            // The normal points from fixture A to fixture B; make it point away from the surface.
            if (contact.FixtureA.Tag != surface) normal = new AVec(-normal.X, -normal.Y);
            tangent = new AVec(normal.Y, -normal.X);
            return true;
        }
        tangent = default;
        return false;
    }

    /// <summary>Moved bodies hand their pose to their objects.</summary>
    private void WriteBack()
    {
        BeginWriteBack();
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var body = BodyOf(pb);
            if (pb.Rigidbody == null || body.BodyType == ABodyType.Static) continue;
            if (!body.Awake)
            {
                pb.RestTime = 0;
                continue;
            }
            TrackRest(pb);
            var p = body.Position;
            WritePose(pb, p.X, p.Y, body.Rotation);
        }
        EndWriteBack();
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
            var body = BodyOf(pb);
            if (body.BodyType == ABodyType.Dynamic || !body.Enabled) continue;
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
}
