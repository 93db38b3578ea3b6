using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>
/// A moving body as the solver sees it in one step, all in one place so that a contact reads one piece of
/// memory per body. Entry 0 stands for everything that does not move (static and sleeping bodies).
/// </summary>
/// <remarks>
/// Eight floats, in two halves of four that the wide lanes load whole: the velocities, then the movement within the
/// step. The last float of each half is not used. The pose the step moves sits apart, in <see cref="SolverPose"/>,
/// as the substeps' contacts never read it.
/// </remarks>
internal struct SolverBody
{
    public float Vx, Vy, W;
    private readonly float unusedAfterVelocity;
    /// <summary>Movement within the step, for the contact gaps.</summary>
    public float Dx, Dy, DAngle;
    private readonly float unusedAfterMovement;
}

/// <summary>Where a moving body is in the step, its centre of mass and angle, beside its <see cref="SolverBody"/>.</summary>
internal struct SolverPose
{
    public float X, Y, Angle;
}

/// <summary>What a contact constraint holds besides its points; A and B are places in the solver's bodies.</summary>
internal struct ConstraintHead
{
    public int A, B;
    /// <summary>Both bodies give way: the softer of the two springs.</summary>
    public bool Yielding;
    public float Nx, Ny, Friction;
    public float InvMassA, InvInertiaA, InvMassB, InvInertiaB;
    /// <summary>Relative speed along the tangent that friction holds (a conveyor's), else 0.</summary>
    public float TangentSpeed;
}

/// <summary>A contact constraint as the substeps see it, of one point or of two.</summary>
internal interface ISolverConstraint
{
    /// <summary>How many points every constraint of the kind has.</summary>
    static abstract int Points { get; }
    [UnscopedRef] ref ConstraintHead Head { get; }
    [UnscopedRef] ref SolverPoint P0 { get; }
    /// <summary>The second point; only read when <see cref="Points"/> is 2.</summary>
    [UnscopedRef] ref SolverPoint P1 { get; }
}

/// <summary>
/// A contact of one point (every contact of a circle): the most common kind by far in a pile, so it is kept as
/// small as the substeps allow, and a pass over a large pile streams as little memory as it can.
/// </summary>
internal struct PointConstraint : ISolverConstraint
{
    public ConstraintHead H;
    public SolverPoint Point;
    public static int Points => 1;
    [UnscopedRef] public ref ConstraintHead Head => ref H;
    [UnscopedRef] public ref SolverPoint P0 => ref Point;
    [UnscopedRef] public ref SolverPoint P1 => ref Point;
}

/// <summary>A contact of two points (two outlines side by side).</summary>
internal struct PairConstraint : ISolverConstraint
{
    public ConstraintHead H;
    public SolverPoint First, Second;
    public static int Points => 2;
    [UnscopedRef] public ref ConstraintHead Head => ref H;
    [UnscopedRef] public ref SolverPoint P0 => ref First;
    [UnscopedRef] public ref SolverPoint P1 => ref Second;
}

/// <summary>A contact point as the substeps see it.</summary>
internal struct SolverPoint
{
    public float RAx, RAy, RBx, RBy;
    public float Separation;
    public float NormalImpulse, TangentImpulse, MaxNormalImpulse;
    public float NormalMass, TangentMass;
}

/// <summary>What a constraint needs only before and after the substeps: its contact, and what restitution reads.</summary>
internal struct ConstraintEnd
{
    public int Contact;
    public float Restitution;
    /// <summary>Approach speed of each point at the start of the step.</summary>
    public float Approach0, Approach1;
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
    internal const float MaxTravelPerStep = 2;

    /// <summary>
    /// No body turns farther than this in one substep, radians (a quarter turn): a fast spin cannot wind up
    /// without bound, and a contact's anchors never swing farther than the solver can follow.
    /// </summary>
    internal const float MaxTurnPerSubstep = MathF.PI / 2;

    /// <summary>The fastest spin a body keeps, radians per second, with the world's step and substeps.</summary>
    internal float MaxAngularSpeed => MaxTurnPerSubstep * Substeps / dt;

    /// <summary>The step's contact constraints, with what they need before and after the substeps.</summary>
    private sealed class ConstraintList<T> where T : struct, ISolverConstraint
    {
        public T[] Items = new T[256];
        public ConstraintEnd[] Ends = new ConstraintEnd[256];
        public int Count;

        /// <summary>Room for this many constraints without growing.</summary>
        public void Reserve(int capacity)
        {
            if (Items.Length >= capacity) return;
            Array.Resize(ref Items, capacity);
            Array.Resize(ref Ends, capacity);
        }

        /// <summary>Room for exactly this many constraints, at least those held; only between steps.</summary>
        public void Resize(int capacity)
        {
            capacity = Math.Max(capacity, Count);
            Array.Resize(ref Items, capacity);
            Array.Resize(ref Ends, capacity);
        }

        public int Add()
        {
            // Only when a single step makes more constraints than the room kept ahead of it.
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count + Count / 2);
                Array.Resize(ref Ends, Count + Count / 2);
            }
            return Count++;
        }
    }

    private readonly ConstraintList<PointConstraint> pointConstraints = new();
    private readonly ConstraintList<PairConstraint> pairConstraints = new();

    private int[] moving = new int[256];
    private int movingCount;
    private SolverBody[] solverBodies = new SolverBody[257];
    /// <summary>Per place in <see cref="solverBodies"/>: the body's pose as the step moves it.</summary>
    private SolverPose[] solverPoses = new SolverPose[257];

    /// <summary>What a moving body's velocity gains and keeps in each substep, the same in every substep of a step.</summary>
    private struct Drift
    {
        /// <summary>Gravity's speed per substep, scaled by the body's gravity scale.</summary>
        public float Gx, Gy;
        /// <summary>Damping factors per substep; used only when the body has damping.</summary>
        public float Linear, Angular;
        public bool Dynamic, Damped, Spun, Turns;
    }

    /// <summary>Per moving body, at the same place as in <see cref="moving"/>.</summary>
    private Drift[] drifts = new Drift[256];
    /// <summary>Per body slot: its place in <see cref="solverBodies"/>, 0 when it does not move this step.</summary>
    private int[] solverIndex = Array.Empty<int>();

    /// <summary>Side of the squares by which the moving bodies are ordered for the solver, metres.</summary>
    private const float OrderCell = 0.5f;
    /// <summary>The most columns of squares the bodies are ordered by.</summary>
    private const int OrderColumns = 1 << 12;
    private int[] orderKeys = new int[256];
    private int[] orderCounts = new int[258];
    private int[] orderScratch = new int[256];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Solve()
    {
        int substeps = Substeps;
        float h = dt / substeps, inverseH = 1 / h;
        Prepare();
        var g = PhysicsUnits.ToMetres(settings.Gravity);
        float maxSpeed = MaxTravelPerStep / dt, maxSpin = MaxTurnPerSubstep * inverseH;
        PrepareDrifts(h, g.X, g.Y);
        var springs = Springs.ForSubstep(h);
        for (int i = 0; i < substeps; i++)
        {
            IntegrateVelocities(maxSpeed, maxSpin);
            WarmStart(pairConstraints);
            WarmStartWide();
            WarmStartLeftOver();
            SolveContacts(pairConstraints, inverseH, useBias: true, in springs);
            SolveWide(inverseH, useBias: true, in springs);
            SolveLeftOver(inverseH, useBias: true, in springs);
            IntegratePositions(h);
            SolveContacts(pairConstraints, inverseH, useBias: false, in springs);
            SolveWide(inverseH, useBias: false, in springs);
            SolveLeftOver(inverseH, useBias: false, in springs);
        }
        ApplyRestitution(pairConstraints);
        ApplyPointRestitution();
        FinishBodies(maxSpin);
        BeginIslands();
        StoreImpulses(pairConstraints);
        StorePointImpulses();
    }

    /// <summary>
    /// The awake bodies that move, ordered by the row and column of the square their centre lies in, so that
    /// bodies side by side sit side by side in the solver's memory.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GatherMoving()
    {
        movingCount = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < b.Count; i++)
        {
            solverIndex[i] = 0;
            if (!b.Live[i] || !b.Awake[i] || b.Type[i] == BodyType.Static) continue;
            moving[movingCount++] = i;
            minX = MathF.Min(minX, b.X[i]);
            maxX = MathF.Max(maxX, b.X[i]);
            minY = MathF.Min(minY, b.Y[i]);
            maxY = MathF.Max(maxY, b.Y[i]);
        }
        if (movingCount < 2) return;
        // Squares enough for about two bodies each, the far ones clamped to the last row and column.
        float inverse = 1 / OrderCell;
        int columns = Math.Clamp((int)((maxX - minX) * inverse) + 1, 1, OrderColumns);
        int rows = Math.Clamp((int)((maxY - minY) * inverse) + 1, 1, Math.Max(1, 2 * movingCount / columns + 1));
        int squares = rows * columns;
        Array.Clear(orderCounts, 0, squares + 1);
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            int column = Math.Clamp((int)((b.X[m] - minX) * inverse), 0, columns - 1);
            int row = Math.Clamp((int)((b.Y[m] - minY) * inverse), 0, rows - 1);
            int key = row * columns + column;
            orderKeys[i] = key;
            orderCounts[key + 1]++;
        }
        for (int k = 0; k < squares; k++) orderCounts[k + 1] += orderCounts[k];
        for (int i = 0; i < movingCount; i++) orderScratch[orderCounts[orderKeys[i]]++] = moving[i];
        (moving, orderScratch) = (orderScratch, moving);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Prepare()
    {
        GatherMoving();
        solverBodies[0] = default;
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            solverIndex[m] = i + 1;
            ref var body = ref solverBodies[i + 1];
            body.Vx = b.Vx[m];
            body.Vy = b.Vy[m];
            body.W = b.W[m];
            body.Dx = body.Dy = body.DAngle = 0;
            ref var pose = ref solverPoses[i + 1];
            pose.X = b.X[m];
            pose.Y = b.Y[m];
            pose.Angle = b.Angle[m];
        }

        pointConstraints.Count = pairConstraints.Count = 0;
        islandOnlyCount = 0;
        BeginPointConstraints();
        var items = contacts.Items;
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref items[i];
            if (c.PointCount == 0 || c.Sensor) continue;
            int ba = c.BodyA, bb = c.BodyB;
            // A place in the solver's bodies is what moves in this step: a sleeping pile's contacts are passed over on one read.
            int placeA = solverIndex[ba], placeB = solverIndex[bb];
            if ((placeA | placeB) == 0) continue;
            bool awakeA = placeA != 0 && b.Type[ba] == BodyType.Dynamic, awakeB = placeB != 0 && b.Type[bb] == BodyType.Dynamic;
            if (!awakeA && !awakeB)
            {
                if (c.Touching && placeA != 0 && placeB != 0) KeepIslandOnly(i);
                continue;
            }
            if (c.PointCount == 1) AddPointConstraint(ref c, i, awakeA, awakeB);
            else
            {
                int index = pairConstraints.Add();
                AddConstraint(ref pairConstraints.Items[index], ref pairConstraints.Ends[index], ref c, i, awakeA, awakeB);
            }
        }
        FinishPointConstraints();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddConstraint<T>(ref T constraint, ref ConstraintEnd end, ref Contact c, int contact, bool awakeA, bool awakeB, bool masses = true)
        where T : struct, ISolverConstraint
    {
        ref var k = ref constraint.Head;
        int ba = c.BodyA, bb = c.BodyB;
        k.A = solverIndex[ba];
        k.B = solverIndex[bb];
        Debug.Assert(k.A <= movingCount && k.B <= movingCount && (k.A != 0 || k.B != 0), "a constraint's bodies are not this step's");
        Debug.Assert(MathF.Abs(c.Nx * c.Nx + c.Ny * c.Ny - 1) < 1e-3f, "a contact's normal is not of unit length");
        end.Contact = contact;
        k.Nx = c.Nx;
        k.Ny = c.Ny;
        k.Friction = c.Friction;
        end.Restitution = c.Restitution;
        k.TangentSpeed = contacts.BeltSpeed(ref c, stepStamp);
        k.InvMassA = awakeA ? b.InvMass[ba] : 0;
        k.InvInertiaA = awakeA ? b.InvInertia[ba] : 0;
        k.InvMassB = awakeB ? b.InvMass[bb] : 0;
        k.InvInertiaB = awakeB ? b.InvInertia[bb] : 0;
        k.Yielding = k.InvMassA > 0 && k.InvMassB > 0;
        // Only a bouncing contact reads how fast its points approached.
        bool bounces = c.Restitution != 0;
        end.Approach0 = PreparePoint(ref k, ref constraint.P0, ref c.P0, masses, bounces);
        if (T.Points > 1) end.Approach1 = PreparePoint(ref k, ref constraint.P1, ref contacts.Second(ref c), masses, bounces);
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

    /// <summary>
    /// The solver's copy of a contact point, with its masses unless a wide record works them out for eight at once;
    /// returns the approach speed at the start of the step, when asked for, else 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float PreparePoint(ref ConstraintHead k, ref SolverPoint p, ref ManifoldPoint from, bool masses, bool approach)
    {
        p.RAx = from.RAx;
        p.RAy = from.RAy;
        p.RBx = from.RBx;
        p.RBy = from.RBy;
        p.Separation = from.Separation;
        p.NormalImpulse = from.NormalImpulse;
        p.TangentImpulse = from.TangentImpulse;
        p.MaxNormalImpulse = 0;
        if (masses) PointMasses(ref k, ref p);
        if (!approach) return 0;
        Velocities.Load(ref SolverBodyAt(k.A), ref SolverBodyAt(k.B)).Relative(ref p, out float dvx, out float dvy);
        return dvx * k.Nx + dvy * k.Ny;
    }

    /// <summary>The point's effective masses along the normal and the tangent (as <see cref="WideMasses"/> works them out).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PointMasses(ref ConstraintHead k, ref SolverPoint p)
    {
        float nx = k.Nx, ny = k.Ny, tx = ny, ty = -nx;
        float rnA = p.RAx * ny - p.RAy * nx, rnB = p.RBx * ny - p.RBy * nx;
        float normal = k.InvMassA + k.InvMassB + k.InvInertiaA * rnA * rnA + k.InvInertiaB * rnB * rnB;
        p.NormalMass = normal > 0 ? 1 / normal : 0;
        float rtA = p.RAx * ty - p.RAy * tx, rtB = p.RBx * ty - p.RBy * tx;
        float tangent = k.InvMassA + k.InvMassB + k.InvInertiaA * rtA * rtA + k.InvInertiaB * rtB * rtB;
        p.TangentMass = tangent > 0 ? 1 / tangent : 0;
    }

    /// <summary>A place in the solver's bodies; places were checked when the constraints were made, so no bounds check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref SolverBody SolverBodyAt(int place)
    {
        Debug.Assert((uint)place < (uint)solverBodies.Length && place <= movingCount, "a place outside the solver's bodies");
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(solverBodies), place);
    }

    /// <summary>Gravity and damping of every moving body for a substep of length h, worked out once per step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareDrifts(float h, float gx, float gy)
    {
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            ref var d = ref drifts[i];
            d.Dynamic = b.Type[m] == BodyType.Dynamic;
            if (!d.Dynamic) continue;
            float scale = b.GravityScale[m];
            d.Gx = h * gx * scale;
            d.Gy = h * gy * scale;
            float linear = b.LinearDamping[m], angular = b.AngularDamping[m];
            d.Damped = linear > 0;
            d.Linear = d.Damped ? 1 / (1 + h * linear) : 0;
            d.Spun = angular > 0;
            d.Angular = d.Spun ? 1 / (1 + h * angular) : 0;
            d.Turns = b.InvInertia[m] > 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void IntegrateVelocities(float maxSpeed, float maxSpin)
    {
        ref var firstBody = ref MemoryMarshal.GetArrayDataReference(solverBodies);
        ref var firstDrift = ref MemoryMarshal.GetArrayDataReference(drifts);
        for (int i = 0; i < movingCount; i++)
        {
            ref var d = ref Unsafe.Add(ref firstDrift, i);
            if (!d.Dynamic) continue;
            ref var body = ref Unsafe.Add(ref firstBody, i + 1);
            float vx = body.Vx + d.Gx, vy = body.Vy + d.Gy, w = body.W;
            if (d.Damped)
            {
                vx *= d.Linear;
                vy *= d.Linear;
            }
            if (d.Spun) w *= d.Angular;
            float speed2 = vx * vx + vy * vy;
            if (speed2 > maxSpeed * maxSpeed)
            {
                float k = maxSpeed / MathF.Sqrt(speed2);
                vx *= k;
                vy *= k;
            }
            body.Vx = vx;
            body.Vy = vy;
            body.W = d.Turns ? Math.Clamp(w, -maxSpin, maxSpin) : 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WarmStart<T>(ConstraintList<T> list) where T : struct, ISolverConstraint
    {
        ref var first = ref MemoryMarshal.GetArrayDataReference(list.Items);
        for (int i = 0; i < list.Count; i++) WarmStartOne(ref Unsafe.Add(ref first, i));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WarmStartOne<T>(ref T constraint) where T : struct, ISolverConstraint
    {
        ref var k = ref constraint.Head;
        ref var bodyA = ref SolverBodyAt(k.A);
        ref var bodyB = ref SolverBodyAt(k.B);
        var v = Velocities.Load(ref bodyA, ref bodyB);
        ref var p0 = ref constraint.P0;
        v.Apply(ref k, ref p0, p0.NormalImpulse, p0.TangentImpulse);
        if (T.Points > 1)
        {
            ref var p1 = ref constraint.P1;
            v.Apply(ref k, ref p1, p1.NormalImpulse, p1.TangentImpulse);
        }
        v.Store(ref bodyA, ref bodyB);
    }

    /// <summary>The substep's two contact springs, against a body that gives way and against one that does not.</summary>
    private readonly record struct Springs(float BiasRate, float MassScale, float ImpulseScale,
        float FixedBiasRate, float FixedMassScale, float FixedImpulseScale)
    {
        public static Springs ForSubstep(float h)
        {
            Soften(ContactHertz, h, out float biasRate, out float massScale, out float impulseScale);
            // Against something that does not give way, twice as stiff.
            Soften(2 * ContactHertz, h, out float fixedBiasRate, out float fixedMassScale, out float fixedImpulseScale);
            return new Springs(biasRate, massScale, impulseScale, fixedBiasRate, fixedMassScale, fixedImpulseScale);
        }
    }

    /// <summary>The two bodies' velocities while one contact is worked on, held in registers rather than in the bodies.</summary>
    private struct Velocities
    {
        public float AX, AY, AW, BX, BY, BW;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Velocities Load(ref SolverBody a, ref SolverBody b) => new()
        {
            AX = a.Vx,
            AY = a.Vy,
            AW = a.W,
            BX = b.Vx,
            BY = b.Vy,
            BW = b.W,
        };

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Store(ref SolverBody a, ref SolverBody b)
        {
            a.Vx = AX;
            a.Vy = AY;
            a.W = AW;
            b.Vx = BX;
            b.Vy = BY;
            b.W = BW;
        }

        /// <summary>An impulse at the point, along the normal and the tangent: from A, onto B.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Apply(ref ConstraintHead k, ref SolverPoint p, float normalImpulse, float tangentImpulse)
        {
            float px = k.Nx * normalImpulse + k.Ny * tangentImpulse;
            float py = k.Ny * normalImpulse - k.Nx * tangentImpulse;
            AX -= k.InvMassA * px;
            AY -= k.InvMassA * py;
            AW -= k.InvInertiaA * (p.RAx * py - p.RAy * px);
            BX += k.InvMassB * px;
            BY += k.InvMassB * py;
            BW += k.InvInertiaB * (p.RBx * py - p.RBy * px);
        }

        /// <summary>Relative velocity of B's point against A's.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Relative(ref SolverPoint p, out float dvx, out float dvy)
        {
            dvx = BX - BW * p.RBy - (AX - AW * p.RAy);
            dvy = BY + BW * p.RBx - (AY + AW * p.RAx);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveContacts<T>(ConstraintList<T> list, float inverseH, bool useBias, in Springs springs) where T : struct, ISolverConstraint
    {
        ref var first = ref MemoryMarshal.GetArrayDataReference(list.Items);
        for (int i = 0; i < list.Count; i++) SolveOne(ref Unsafe.Add(ref first, i), inverseH, useBias, in springs);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SolveOne<T>(ref T constraint, float inverseH, bool useBias, in Springs springs) where T : struct, ISolverConstraint
    {
        ref var k = ref constraint.Head;
        ref var bodyA = ref SolverBodyAt(k.A);
        ref var bodyB = ref SolverBodyAt(k.B);
        var v = Velocities.Load(ref bodyA, ref bodyB);
        float dax = bodyA.Dx, day = bodyA.Dy, daa = bodyA.DAngle, dbx = bodyB.Dx, dby = bodyB.Dy, dba = bodyB.DAngle;
        SolvePoint(ref k, ref constraint.P0, ref v, dax, day, daa, dbx, dby, dba, inverseH, useBias, in springs);
        if (T.Points > 1) SolvePoint(ref k, ref constraint.P1, ref v, dax, day, daa, dbx, dby, dba, inverseH, useBias, in springs);
        SolveFriction(ref k, ref constraint.P0, ref v);
        if (T.Points > 1) SolveFriction(ref k, ref constraint.P1, ref v);
        v.Store(ref bodyA, ref bodyB);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolvePoint(ref ConstraintHead k, ref SolverPoint p, ref Velocities v,
        float dax, float day, float daa, float dbx, float dby, float dba, float inverseH, bool useBias, in Springs springs)
    {
        // The gap now: as made, plus how far the anchors moved along the normal in this step.
        float ax = dax - daa * p.RAy, ay = day + daa * p.RAx;
        float bx = dbx - dba * p.RBy, by = dby + dba * p.RBx;
        float gap = p.Separation + (bx - ax) * k.Nx + (by - ay) * k.Ny;
        float bias = 0, massScale = 1, impulseScale = 0;
        if (gap > 0)
        {
            bias = gap * inverseH; // not touching yet: close in no faster than the gap allows
        }
        else if (useBias)
        {
            float rate;
            if (k.Yielding)
            {
                rate = springs.BiasRate;
                massScale = springs.MassScale;
                impulseScale = springs.ImpulseScale;
            }
            else
            {
                rate = springs.FixedBiasRate;
                massScale = springs.FixedMassScale;
                impulseScale = springs.FixedImpulseScale;
            }
            bias = MathF.Max(rate * MathF.Min(0, gap + LinearSlop), -MaxPushOut);
        }
        v.Relative(ref p, out float dvx, out float dvy);
        float vn = dvx * k.Nx + dvy * k.Ny;
        float impulse = -p.NormalMass * massScale * (vn + bias) - impulseScale * p.NormalImpulse;
        float total = MathF.Max(p.NormalImpulse + impulse, 0);
        impulse = total - p.NormalImpulse;
        p.NormalImpulse = total;
        p.MaxNormalImpulse = MathF.Max(p.MaxNormalImpulse, impulse);
        v.Apply(ref k, ref p, impulse, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveFriction(ref ConstraintHead k, ref SolverPoint p, ref Velocities v)
    {
        v.Relative(ref p, out float dvx, out float dvy);
        float vt = dvx * k.Ny - dvy * k.Nx - k.TangentSpeed;
        float impulse = -p.TangentMass * vt;
        float limit = k.Friction * p.NormalImpulse;
        float total = Math.Clamp(p.TangentImpulse + impulse, -limit, limit);
        impulse = total - p.TangentImpulse;
        p.TangentImpulse = total;
        v.Apply(ref k, ref p, 0, impulse);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void IntegratePositions(float h)
    {
        for (int i = 1; i <= movingCount; i++)
        {
            ref var body = ref solverBodies[i];
            ref var pose = ref solverPoses[i];
            float dx = h * body.Vx, dy = h * body.Vy, da = h * body.W;
            pose.X += dx;
            pose.Y += dy;
            pose.Angle += da;
            body.Dx += dx;
            body.Dy += dy;
            body.DAngle += da;
        }
    }

    /// <summary>Bounces, once per step: an approach faster than the threshold leaves at the restitution's share of its speed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyRestitution<T>(ConstraintList<T> list) where T : struct, ISolverConstraint
    {
        for (int i = 0; i < list.Count; i++)
        {
            ref var end = ref list.Ends[i];
            if (end.Restitution == 0) continue;
            ref var constraint = ref list.Items[i];
            BouncePoint(ref constraint.Head, ref constraint.P0, end.Restitution, end.Approach0);
            if (T.Points > 1) BouncePoint(ref constraint.Head, ref constraint.P1, end.Restitution, end.Approach1);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BouncePoint(ref ConstraintHead k, ref SolverPoint p, float restitution, float approachSpeed)
    {
        if (approachSpeed > -RestitutionThreshold || p.MaxNormalImpulse == 0) return;
        ref var bodyA = ref SolverBodyAt(k.A);
        ref var bodyB = ref SolverBodyAt(k.B);
        var v = Velocities.Load(ref bodyA, ref bodyB);
        v.Relative(ref p, out float dvx, out float dvy);
        float vn = dvx * k.Nx + dvy * k.Ny;
        float impulse = -p.NormalMass * (vn + restitution * approachSpeed);
        float total = MathF.Max(p.NormalImpulse + impulse, 0);
        impulse = total - p.NormalImpulse;
        p.NormalImpulse = total;
        v.Apply(ref k, ref p, impulse, 0);
        v.Store(ref bodyA, ref bodyB);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StoreImpulses<T>(ConstraintList<T> list) where T : struct, ISolverConstraint
    {
        var items = contacts.Items;
        for (int i = 0; i < list.Count; i++)
        {
            ref var constraint = ref list.Items[i];
            ref var c = ref items[list.Ends[i].Contact];
            ref var p0 = ref constraint.P0;
            StoreFirstPoint(ref c, p0.NormalImpulse, p0.TangentImpulse, p0.MaxNormalImpulse > 0 || (T.Points > 1 && constraint.P1.MaxNormalImpulse > 0));
            if (T.Points > 1)
            {
                ref var second = ref contacts.Second(ref c);
                second.NormalImpulse = constraint.P1.NormalImpulse;
                second.TangentImpulse = constraint.P1.TangentImpulse;
            }
        }
    }

    /// <summary>
    /// A constraint's first point back into its contact, pushed telling whether any of its points pushed; the
    /// contact then joins its bodies' islands, when they are being found.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void StoreFirstPoint(ref Contact c, float normalImpulse, float tangentImpulse, bool pushed)
    {
        // A fast body stopped short of the surface touched it all the same.
        if (!c.Touching && pushed)
        {
            c.Touching = true;
            Tracker.Touch(s.Collider[c.ShapeA]!, s.Collider[c.ShapeB]!, false);
        }
        c.P0.NormalImpulse = normalImpulse;
        c.P0.TangentImpulse = tangentImpulse;
        if (findingIslands) JoinIsland(ref c);
    }

    private void KeepIslandOnly(int contact)
    {
        if (islandOnlyCount == islandOnly.Length) Array.Resize(ref islandOnly, 2 * islandOnly.Length);
        islandOnly[islandOnlyCount++] = contact;
    }

    /// <summary>The step's motion back into the bodies, the spin held to its bound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinishBodies(float maxSpin)
    {
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            ref var body = ref solverBodies[i + 1];
            b.Vx[m] = body.Vx;
            b.Vy[m] = body.Vy;
            // The last substep's contacts may have spun it past the bound; no body leaves a step faster.
            b.W[m] = Math.Clamp(body.W, -maxSpin, maxSpin);
            ref var pose = ref solverPoses[i + 1];
            b.X[m] = pose.X;
            b.Y[m] = pose.Y;
            b.Angle[m] = pose.Angle;
            if (body.DAngle != 0)
            {
                b.Cos[m] = MathF.Cos(pose.Angle);
                b.Sin[m] = MathF.Sin(pose.Angle);
            }
        }
    }
}
