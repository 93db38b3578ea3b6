using System.Runtime.CompilerServices;
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics.SoftStep;

// Bodies: their making, mass, motion, and waking.
internal sealed partial class SoftStepBackend
{
    protected override void CreateBody(PhysicsBody pb, Vector2 positionMetres, float angleRadians, BodyType type)
    {
        pb.Slot = b.Add(pb, type, positionMetres.X, positionMetres.Y, angleRadians);
        liveBodies++;
    }

    protected override void DestroyBody(PhysicsBody pb)
    {
        int slot = pb.Slot;
        if (slot < 0) return;
        // Whatever slept together with it, or on it, must notice that it is gone.
        WakeGroup(slot);
        WakeTouching(slot);
        if (b.Type[slot] == BodyType.Static) staticGridDirty = true;
        b.Remove(slot);
        pb.Slot = -1;
        liveBodies--;
    }

    public override void ApplyBodyType(Rigidbody2D rb)
    {
        var pb = rb.body!;
        int slot = pb.Slot;
        WakeTouching(slot);
        var type = rb.BodyType;
        if (b.Type[slot] == BodyType.Static || type == BodyType.Static) staticGridDirty = true;
        movingGridDirty = true;
        WakeGroup(slot);
        b.SetType(slot, type);
        for (int sh = b.FirstShape[slot]; sh >= 0; sh = s.NextInBody[sh]) s.NewBox[sh] = true;
        if (type == BodyType.Static)
        {
            b.Vx[slot] = b.Vy[slot] = b.W[slot] = 0;
        }
        ApplyMass(pb);
    }

    public override void ApplyGravityScale(Rigidbody2D rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        b.GravityScale[pb.Slot] = rb.GravityScale;
        // A body asleep under one gravity must notice another.
        if (b.Type[pb.Slot] == BodyType.Dynamic) WakeGroup(pb.Slot);
    }

    /// <summary>Mass spread evenly over the area of the body's shapes; the centre of mass moves, the origin stays.</summary>
    public override void ApplyMass(PhysicsBody pb)
    {
        int slot = pb.Slot;
        var rb = pb.Rigidbody;
        float inverseInertiaBefore = b.InvInertia[slot];
        b.Origin(slot, out float ox, out float oy);
        float area = 0, cx = 0, cy = 0, inertiaAtOrigin = 0;
        for (int sh = b.FirstShape[slot]; sh >= 0; sh = s.NextInBody[sh])
        {
            if (s.Sensor[sh]) continue;
            ShapeMass(sh, out float a, out float x, out float y, out float i);
            area += a;
            cx += a * x;
            cy += a * y;
            inertiaAtOrigin += i;
        }
        if (rb == null || b.Type[slot] != BodyType.Dynamic)
        {
            b.InvMass[slot] = b.InvInertia[slot] = 0;
            b.LocalCx[slot] = b.LocalCy[slot] = 0;
        }
        else
        {
            float mass = rb.Mass;
            b.InvMass[slot] = 1 / mass;
            if (area > 1e-9f)
            {
                cx /= area;
                cy /= area;
                float density = mass / area;
                float inertia = density * inertiaAtOrigin - mass * (cx * cx + cy * cy);
                b.InvInertia[slot] = rb.FixedRotation || !(inertia > 1e-12f) ? 0 : 1 / inertia;
                b.LocalCx[slot] = cx;
                b.LocalCy[slot] = cy;
            }
            else
            {
                b.InvInertia[slot] = 0;
                b.LocalCx[slot] = b.LocalCy[slot] = 0;
            }
        }
        // A body that grows or shrinks keeps its angular momentum: a candy spun up while it was tiny, with a
        // sliver of its inertia, slows down as it grows in instead of keeping a spin no grown candy could have.
        float oldInverse = inverseInertiaBefore, newInverse = b.InvInertia[slot];
        if (oldInverse > 0 && newInverse > 0 && oldInverse != newInverse) b.W[slot] *= newInverse / oldInverse;
        float c = b.Cos[slot], sn = b.Sin[slot];
        b.X[slot] = ox + c * b.LocalCx[slot] - sn * b.LocalCy[slot];
        b.Y[slot] = oy + sn * b.LocalCx[slot] + c * b.LocalCy[slot];
        b.Reach[slot] = TurningReach(slot);
        UpdateBoxes(slot); // the shapes are placed from the centre of mass, which may have moved a rounding's worth
    }

    /// <summary>
    /// How far the outline of the body's shapes can sweep per radian the body turns about its centre of mass,
    /// metres: a vertex's distance from it, and for a circle only its centre's, since a circle turning about
    /// its own centre covers the same ground.
    /// </summary>
    private float TurningReach(int slot)
    {
        float cx = b.LocalCx[slot], cy = b.LocalCy[slot], reach = 0;
        for (int sh = b.FirstShape[slot]; sh >= 0; sh = s.NextInBody[sh])
        {
            if (s.Kind[sh] == ShapeStore.Circle)
            {
                reach = MathF.Max(reach, Distance(s.Cx[sh] - cx, s.Cy[sh] - cy));
                continue;
            }
            int v = sh * ShapeStore.MaxVertices, n = s.VertexCount[sh];
            for (int i = 0; i < n; i++) reach = MathF.Max(reach, Distance(s.Vx[v + i] - cx, s.Vy[v + i] - cy));
        }
        return reach;
    }

    private static float Distance(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>Area, centroid (body-local) and inertia about the body origin per unit density.</summary>
    private void ShapeMass(int sh, out float area, out float cx, out float cy, out float inertia)
    {
        switch (s.Kind[sh])
        {
            case ShapeStore.Circle:
                {
                    float r = s.Radius[sh];
                    area = MathF.PI * r * r;
                    cx = s.Cx[sh];
                    cy = s.Cy[sh];
                    inertia = area * (0.5f * r * r + cx * cx + cy * cy);
                    return;
                }
            case ShapeStore.Polygon:
                {
                    int v = sh * ShapeStore.MaxVertices, n = s.VertexCount[sh];
                    area = cx = cy = inertia = 0;
                    for (int i = 0; i < n; i++)
                    {
                        float x1 = s.Vx[v + i], y1 = s.Vy[v + i];
                        int j = i + 1 == n ? 0 : i + 1;
                        float x2 = s.Vx[v + j], y2 = s.Vy[v + j];
                        // Each side forms a triangle with the body origin, signed by its winding,
                        // so parts outside the outline cancel; corners must run counter-clockwise
                        // for a positive area. For the unit square from (0, 0) to (1, 1) the
                        // crosses are 0, 1, 1, 0, giving area 1, centroid (0.5, 0.5) and inertia
                        // 2/3.
                        float cross = x1 * y2 - x2 * y1;
                        float triangle = 0.5f * cross;
                        area += triangle;
                        cx += triangle * (x1 + x2) / 3;
                        cy += triangle * (y1 + y2) / 3;
                        inertia += cross * (x1 * x1 + x1 * x2 + x2 * x2 + y1 * y1 + y1 * y2 + y2 * y2) / 12;
                    }
                    if (area > 1e-12f)
                    {
                        cx /= area;
                        cy /= area;
                    }
                    return;
                }
            default:
                area = cx = cy = inertia = 0;
                return;
        }
    }

    protected override bool Teleport(PhysicsBody pb, Vector2 target, float angle)
    {
        int slot = pb.Slot;
        b.Origin(slot, out float ox, out float oy);
        // A target within the tolerance changes nothing and wakes nobody. Angles are compared as
        // they are, so a full turn counts as a move.
        if (MathF.Abs(ox - target.X) <= 1e-5f && MathF.Abs(oy - target.Y) <= 1e-5f && MathF.Abs(b.Angle[slot] - angle) <= 1e-5f) return false;
        float c = MathF.Cos(angle), sn = MathF.Sin(angle);
        b.Angle[slot] = angle;
        b.Cos[slot] = c;
        b.Sin[slot] = sn;
        // The local centre is turned by the new angle and added to the target. With local centre
        // (1, 0), a quarter turn and target (5, 5), the stored position is (5, 6).
        b.X[slot] = target.X + c * b.LocalCx[slot] - sn * b.LocalCy[slot];
        b.Y[slot] = target.Y + sn * b.LocalCx[slot] + c * b.LocalCy[slot];
        ShapesMoved(slot);
        return true;
    }

    /// <summary>The body jumped or changed shape: it, and whatever rests on it, must be looked at again.</summary>
    private void ShapesMoved(int slot)
    {
        UpdateBoxes(slot);
        if (b.Type[slot] == BodyType.Static)
        {
            staticGridDirty = true;
            WakeTouching(slot);
        }
        else
        {
            WakeGroup(slot);
        }
    }

    public override Vector2 GetVelocity(PhysicsBody pb) => new(b.Vx[pb.Slot], b.Vy[pb.Slot]);

    public override void SetVelocity(PhysicsBody pb, Vector2 v)
    {
        int slot = pb.Slot;
        if (b.Type[slot] == BodyType.Static) return;
        b.Vx[slot] = v.X;
        b.Vy[slot] = v.Y;
        if (v != Vector2.Zero) WakeGroup(slot);
    }

    public override float GetAngularVelocity(PhysicsBody pb) => b.W[pb.Slot];

    public override void SetAngularVelocity(PhysicsBody pb, float w)
    {
        int slot = pb.Slot;
        if (b.Type[slot] == BodyType.Static) return;
        b.W[slot] = w;
        if (w != 0) WakeGroup(slot);
    }

    public override void SetDamping(PhysicsBody pb, float linear, float angular)
    {
        b.LinearDamping[pb.Slot] = linear;
        b.AngularDamping[pb.Slot] = angular;
    }

    public override void SetFixedRotation(PhysicsBody pb, bool fixedRotation)
    {
        // The inertia (none when fixed) is set by the mass, which the rigid body applies again.
        if (fixedRotation) b.W[pb.Slot] = 0;
    }

    public override bool IsAwake(PhysicsBody pb) => b.Awake[pb.Slot] && b.Type[pb.Slot] != BodyType.Static;

    public override void WakeUp(PhysicsBody pb) => WakeGroup(pb.Slot);

    /// <summary>Wakes a sleeping body and every body that fell asleep with it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeGroup(int slot)
    {
        if (slot < 0 || b.Type[slot] == BodyType.Static) return;
        if (b.Awake[slot])
        {
            b.SleepTime[slot] = 0; // whatever woke it counts as motion
            return;
        }
        int first = b.SleepFirst[slot];
        if (first < 0)
        {
            b.SetAwake(slot, true);
            b.SleepTime[slot] = 0;
            return;
        }
        for (int m = first; m >= 0;)
        {
            int next = b.SleepNext[m];
            b.SetAwake(m, true);
            b.SleepTime[m] = 0;
            b.SleepFirst[m] = b.SleepNext[m] = -1;
            m = next;
        }
    }

    /// <summary>Wakes the bodies touching this one (it moved, changed or went away under them).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeTouching(int slot)
    {
        // Scans all contacts, so the cost grows with their number. A body met through several
        // contacts is woken once; later calls only reset its sleep time.
        var items = contacts.Items;
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref items[i];
            if (c.BodyA == slot) WakeGroup(c.BodyB);
            else if (c.BodyB == slot) WakeGroup(c.BodyA);
        }
    }
}
