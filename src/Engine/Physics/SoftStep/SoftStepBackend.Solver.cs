namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>A contact as the solver sees it in one step.</summary>
internal struct Constraint
{
    public int A, B, Contact, Count;
    public float Nx, Ny, Friction, Restitution;
    public float InvMassA, InvInertiaA, InvMassB, InvInertiaB;
    public float BiasRate, MassScale, ImpulseScale;
    /// <summary>Relative speed along the tangent that friction holds (a conveyor's), else 0.</summary>
    public float TangentSpeed;
    public ManifoldPoint P0, P1;
}

// The soft-step solver: substeps of velocity integration, warm start, a soft solve, position integration and
// a relax pass; restitution once at the end.
internal sealed partial class SoftStepBackend
{
    /// <summary>Stiffness of contacts between two moving bodies, cycles per second (at most a quarter of the substep rate).</summary>
    private const float ContactHertz = 30;

    /// <summary>Damping ratio of the contact springs: far past critical, so that overlap is pushed out without a bounce.</summary>
    private const float ContactDampingRatio = 10;

    /// <summary>The fastest overlap is pushed out, metres per second.</summary>
    private const float MaxPushOut = 1;

    /// <summary>Approach speeds below this do not bounce, metres per second.</summary>
    private const float RestitutionThreshold = 1;

    /// <summary>No body moves farther than this in one step, metres (6,720 canvas units a second at 60 steps).</summary>
    private const float MaxTravelPerStep = 2;

    private Constraint[] constraints = new Constraint[256];
    private int constraintCount;
    private int[] moving = new int[256];
    private int movingCount;

    private void Solve()
    {
        int substeps = Substeps;
        float h = dt / substeps, inverseH = 1 / h;
        Prepare(h);
        var g = PhysicsUnits.ToMetres(settings.Gravity);
        float maxSpeed = MaxTravelPerStep / dt;
        for (int i = 0; i < substeps; i++)
        {
            IntegrateVelocities(h, g.X, g.Y, maxSpeed);
            WarmStart();
            SolveContacts(inverseH, useBias: true);
            IntegratePositions(h);
            SolveContacts(inverseH, useBias: false);
        }
        ApplyRestitution();
        StoreImpulses();
        FinishPositions();
    }

    private void Prepare(float h)
    {
        movingCount = 0;
        for (int i = 0; i < b.Count; i++)
        {
            if (!b.Live[i] || !b.Awake[i] || b.Type[i] == BodyStore.Static) continue;
            if (movingCount == moving.Length) Array.Resize(ref moving, moving.Length * 2);
            moving[movingCount++] = i;
            b.Dx[i] = b.Dy[i] = b.DAngle[i] = 0;
        }

        Soften(ContactHertz, h, out float biasRate, out float massScale, out float impulseScale);
        // Against something that does not give way, twice as stiff.
        Soften(2 * ContactHertz, h, out float fixedBiasRate, out float fixedMassScale, out float fixedImpulseScale);

        constraintCount = 0;
        var items = contacts.Items;
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref items[i];
            if (c.PointCount == 0 || c.Sensor) continue;
            int ba = c.BodyA, bb = c.BodyB;
            bool awakeA = b.Awake[ba] && b.Type[ba] == BodyStore.Dynamic, awakeB = b.Awake[bb] && b.Type[bb] == BodyStore.Dynamic;
            if (!awakeA && !awakeB) continue;
            if (constraintCount == constraints.Length) Array.Resize(ref constraints, constraints.Length * 2);
            ref var k = ref constraints[constraintCount++];
            k.A = ba;
            k.B = bb;
            k.Contact = i;
            k.Count = c.PointCount;
            k.Nx = c.Nx;
            k.Ny = c.Ny;
            k.Friction = c.Friction;
            k.Restitution = c.Restitution;
            k.TangentSpeed = c.BeltStep == stepStamp ? c.BeltSpeed : 0;
            k.InvMassA = awakeA ? b.InvMass[ba] : 0;
            k.InvInertiaA = awakeA ? b.InvInertia[ba] : 0;
            k.InvMassB = awakeB ? b.InvMass[bb] : 0;
            k.InvInertiaB = awakeB ? b.InvInertia[bb] : 0;
            bool yielding = k.InvMassA > 0 && k.InvMassB > 0;
            k.BiasRate = yielding ? biasRate : fixedBiasRate;
            k.MassScale = yielding ? massScale : fixedMassScale;
            k.ImpulseScale = yielding ? impulseScale : fixedImpulseScale;
            k.P0 = c.P0;
            PreparePoint(ref k, ref k.P0);
            if (k.Count > 1)
            {
                k.P1 = c.P1;
                PreparePoint(ref k, ref k.P1);
            }
        }
    }

    /// <summary>A spring of the given frequency and <see cref="ContactDampingRatio"/>, as bias and scales of a substep of length h.</summary>
    private static void Soften(float hertz, float h, out float biasRate, out float massScale, out float impulseScale)
    {
        hertz = MathF.Min(hertz, 0.25f / h);
        float omega = 2 * MathF.PI * hertz;
        float a1 = 2 * ContactDampingRatio + h * omega;
        float a2 = h * omega * a1;
        float a3 = 1 / (1 + a2);
        biasRate = omega / a1;
        massScale = a2 * a3;
        impulseScale = a3;
    }

    private void PreparePoint(ref Constraint k, ref ManifoldPoint p)
    {
        float nx = k.Nx, ny = k.Ny, tx = ny, ty = -nx;
        float rnA = p.RAx * ny - p.RAy * nx, rnB = p.RBx * ny - p.RBy * nx;
        float normal = k.InvMassA + k.InvMassB + k.InvInertiaA * rnA * rnA + k.InvInertiaB * rnB * rnB;
        p.NormalMass = normal > 0 ? 1 / normal : 0;
        float rtA = p.RAx * ty - p.RAy * tx, rtB = p.RBx * ty - p.RBy * tx;
        float tangent = k.InvMassA + k.InvMassB + k.InvInertiaA * rtA * rtA + k.InvInertiaB * rtB * rtB;
        p.TangentMass = tangent > 0 ? 1 / tangent : 0;
        p.MaxNormalImpulse = 0;
        RelativeVelocity(k.A, k.B, ref p, out float dvx, out float dvy);
        p.ApproachSpeed = dvx * nx + dvy * ny;
    }

    private void RelativeVelocity(int a, int bb, ref ManifoldPoint p, out float dvx, out float dvy)
    {
        float wa = b.W[a], wb = b.W[bb];
        dvx = b.Vx[bb] - wb * p.RBy - (b.Vx[a] - wa * p.RAy);
        dvy = b.Vy[bb] + wb * p.RBx - (b.Vy[a] + wa * p.RAx);
    }

    private void IntegrateVelocities(float h, float gx, float gy, float maxSpeed)
    {
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            if (b.Type[m] != BodyStore.Dynamic) continue;
            float scale = b.GravityScale[m];
            float vx = b.Vx[m] + h * gx * scale, vy = b.Vy[m] + h * gy * scale, w = b.W[m];
            float linear = b.LinearDamping[m], angular = b.AngularDamping[m];
            if (linear > 0)
            {
                float k = 1 / (1 + h * linear);
                vx *= k;
                vy *= k;
            }
            if (angular > 0) w *= 1 / (1 + h * angular);
            float speed2 = vx * vx + vy * vy;
            if (speed2 > maxSpeed * maxSpeed)
            {
                float k = maxSpeed / MathF.Sqrt(speed2);
                vx *= k;
                vy *= k;
            }
            b.Vx[m] = vx;
            b.Vy[m] = vy;
            b.W[m] = b.InvInertia[m] > 0 ? w : 0;
        }
    }

    private void WarmStart()
    {
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            Apply(ref k, ref k.P0, k.P0.NormalImpulse, k.P0.TangentImpulse);
            if (k.Count > 1) Apply(ref k, ref k.P1, k.P1.NormalImpulse, k.P1.TangentImpulse);
        }
    }

    private void Apply(ref Constraint k, ref ManifoldPoint p, float normalImpulse, float tangentImpulse)
    {
        float px = k.Nx * normalImpulse + k.Ny * tangentImpulse;
        float py = k.Ny * normalImpulse - k.Nx * tangentImpulse;
        int a = k.A, bb = k.B;
        b.Vx[a] -= k.InvMassA * px;
        b.Vy[a] -= k.InvMassA * py;
        b.W[a] -= k.InvInertiaA * (p.RAx * py - p.RAy * px);
        b.Vx[bb] += k.InvMassB * px;
        b.Vy[bb] += k.InvMassB * py;
        b.W[bb] += k.InvInertiaB * (p.RBx * py - p.RBy * px);
    }

    private void SolveContacts(float inverseH, bool useBias)
    {
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            SolvePoint(ref k, ref k.P0, inverseH, useBias);
            if (k.Count > 1) SolvePoint(ref k, ref k.P1, inverseH, useBias);
            SolveFriction(ref k, ref k.P0);
            if (k.Count > 1) SolveFriction(ref k, ref k.P1);
        }
    }

    private void SolvePoint(ref Constraint k, ref ManifoldPoint p, float inverseH, bool useBias)
    {
        int a = k.A, bb = k.B;
        // The gap now: as made, plus how far the anchors moved along the normal in this step.
        float dax = b.Dx[a] - b.DAngle[a] * p.RAy, day = b.Dy[a] + b.DAngle[a] * p.RAx;
        float dbx = b.Dx[bb] - b.DAngle[bb] * p.RBy, dby = b.Dy[bb] + b.DAngle[bb] * p.RBx;
        float gap = p.Separation + (dbx - dax) * k.Nx + (dby - day) * k.Ny;
        float bias = 0, massScale = 1, impulseScale = 0;
        if (gap > 0)
        {
            bias = gap * inverseH; // not touching yet: close in no faster than the gap allows
        }
        else if (useBias)
        {
            bias = MathF.Max(k.BiasRate * MathF.Min(0, gap + LinearSlop), -MaxPushOut);
            massScale = k.MassScale;
            impulseScale = k.ImpulseScale;
        }
        RelativeVelocity(a, bb, ref p, out float dvx, out float dvy);
        float vn = dvx * k.Nx + dvy * k.Ny;
        float impulse = -p.NormalMass * massScale * (vn + bias) - impulseScale * p.NormalImpulse;
        float total = MathF.Max(p.NormalImpulse + impulse, 0);
        impulse = total - p.NormalImpulse;
        p.NormalImpulse = total;
        p.MaxNormalImpulse = MathF.Max(p.MaxNormalImpulse, impulse);
        Apply(ref k, ref p, impulse, 0);
    }

    private void SolveFriction(ref Constraint k, ref ManifoldPoint p)
    {
        RelativeVelocity(k.A, k.B, ref p, out float dvx, out float dvy);
        float vt = dvx * k.Ny - dvy * k.Nx - k.TangentSpeed;
        float impulse = -p.TangentMass * vt;
        float limit = k.Friction * p.NormalImpulse;
        float total = Math.Clamp(p.TangentImpulse + impulse, -limit, limit);
        impulse = total - p.TangentImpulse;
        p.TangentImpulse = total;
        Apply(ref k, ref p, 0, impulse);
    }

    private void IntegratePositions(float h)
    {
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            float dx = h * b.Vx[m], dy = h * b.Vy[m], da = h * b.W[m];
            b.X[m] += dx;
            b.Y[m] += dy;
            b.Angle[m] += da;
            b.Dx[m] += dx;
            b.Dy[m] += dy;
            b.DAngle[m] += da;
        }
    }

    /// <summary>Bounces, once per step: an approach faster than the threshold leaves at the restitution's share of its speed.</summary>
    private void ApplyRestitution()
    {
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            if (k.Restitution == 0) continue;
            BouncePoint(ref k, ref k.P0);
            if (k.Count > 1) BouncePoint(ref k, ref k.P1);
        }
    }

    private void BouncePoint(ref Constraint k, ref ManifoldPoint p)
    {
        if (p.ApproachSpeed > -RestitutionThreshold || p.MaxNormalImpulse == 0) return;
        RelativeVelocity(k.A, k.B, ref p, out float dvx, out float dvy);
        float vn = dvx * k.Nx + dvy * k.Ny;
        float impulse = -p.NormalMass * (vn + k.Restitution * p.ApproachSpeed);
        float total = MathF.Max(p.NormalImpulse + impulse, 0);
        impulse = total - p.NormalImpulse;
        p.NormalImpulse = total;
        Apply(ref k, ref p, impulse, 0);
    }

    private void StoreImpulses()
    {
        var items = contacts.Items;
        for (int i = 0; i < constraintCount; i++)
        {
            ref var k = ref constraints[i];
            ref var c = ref items[k.Contact];
            // A fast body stopped short of the surface touched it all the same.
            if (!c.Touching && (k.P0.MaxNormalImpulse > 0 || (k.Count > 1 && k.P1.MaxNormalImpulse > 0)))
            {
                c.Touching = true;
                Tracker.Touch(s.Collider[c.ShapeA]!, s.Collider[c.ShapeB]!, false);
            }
            c.P0.NormalImpulse = k.P0.NormalImpulse;
            c.P0.TangentImpulse = k.P0.TangentImpulse;
            if (k.Count > 1)
            {
                c.P1.NormalImpulse = k.P1.NormalImpulse;
                c.P1.TangentImpulse = k.P1.TangentImpulse;
            }
        }
    }

    private void FinishPositions()
    {
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            if (b.DAngle[m] != 0)
            {
                b.Cos[m] = MathF.Cos(b.Angle[m]);
                b.Sin[m] = MathF.Sin(b.Angle[m]);
            }
        }
    }
}
