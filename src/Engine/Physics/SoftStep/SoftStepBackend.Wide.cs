using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>
/// Eight one-point constraints that share no moving body, field by field, so that the substeps solve them
/// together in the lanes of wide registers. A and B are offsets of the bodies' first floats in the solver's bodies.
/// </summary>
internal struct WideConstraint
{
    public Vector256<int> A, B;
    public Vector256<float> Nx, Ny, Friction, TangentSpeed;
    public Vector256<float> InvMassA, InvInertiaA, InvMassB, InvInertiaB;
    public Vector256<float> RAx, RAy, RBx, RBy, Separation;
    public Vector256<float> NormalImpulse, TangentImpulse, MaxNormalImpulse, NormalMass, TangentMass;
}

/// <summary>How many one-point constraints the substeps solve at once.</summary>
internal enum LaneWidth
{
    /// <summary>One at a time, colour after colour, through the same pass as the left-over constraints.</summary>
    Scalar,
    /// <summary>Eight at a time in 256-bit registers.</summary>
    Wide256,
}

// Wide solving: the one-point constraints are coloured so that no two of a colour share a moving body; each colour
// is solved eight at a time, which gives the same result as solving them one after another in that order.
internal sealed partial class SoftStepBackend
{
    private const int Lanes = 8;

    /// <summary>
    /// The widest the machine runs natively, chosen once at start-up: without 256-bit registers the wide records
    /// would be worked lane by lane in software, slower than the scalar pass that gives the same bits.
    /// </summary>
    internal static readonly LaneWidth NativeLanes = Vector256.IsHardwareAccelerated ? LaneWidth.Wide256 : LaneWidth.Scalar;

    /// <summary>This world's lane width; tests set <see cref="LaneWidth.Scalar"/> to check that both give the same bits.</summary>
    internal LaneWidth LaneWidth = NativeLanes;

    /// <summary>Colours tried per constraint; one that finds them all taken by its bodies is solved on its own.</summary>
    internal const int MaxColours = 32;

    /// <summary>
    /// Floats per <see cref="SolverBody"/>, and the places of its fields among them: the velocities make the first
    /// four floats, the movement the next four, each loaded whole for eight bodies and turned into three lanes.
    /// </summary>
    private const int BodyFloats = 8, FieldVx = 0, FieldVy = 1, FieldW = 2, FieldDx = 4, FieldDy = 5, FieldDAngle = 6;

    private AlignedArray<WideConstraint> wide = new(64);
    /// <summary>Wide constraints in use this step.</summary>
    private int wideCount;
    /// <summary>
    /// Per colour: the next and the end of the stretch of <see cref="wide"/> kept for it, as many as the colour
    /// filled in the last step and a little more, so that a colour's records mostly lie side by side in the
    /// order the substeps solve them; a colour that outgrows its stretch takes records past all the stretches.
    /// </summary>
    private readonly int[] stretchNext = new int[MaxColours], stretchEnd = new int[MaxColours], stretchStart = new int[MaxColours];
    private int spillStart, spillNext;
    /// <summary>Wide constraints each colour filled in the last step.</summary>
    private readonly int[] lastRecords = new int[MaxColours];
    /// <summary>Per lane of <see cref="wide"/>: the one-point constraint it holds (its place in the step's order), -1 for an empty lane.</summary>
    private int[] wideSource = new int[64 * Lanes];
    /// <summary>Per wide constraint: its colour.</summary>
    private int[] wideColour = new int[64];
    /// <summary>The wide constraints colour by colour, as the substeps solve them.</summary>
    private int[] wideOrder = new int[64];
    /// <summary>Per colour: its wide constraint being filled, and how many of its lanes are taken.</summary>
    private readonly int[] openWide = new int[MaxColours], openLanes = new int[MaxColours];

    /// <summary>How many one-point constraints the step made.</summary>
    private int pointCount;
    /// <summary>
    /// Per one-point constraint, in the order made: its lane among <see cref="wide"/>, or for one solved one by one
    /// the complement of its place in <see cref="pointConstraints"/>.
    /// </summary>
    private int[] pointPlace = new int[256];
    /// <summary>Per one-point constraint, in the order made: what it needs before and after the substeps.</summary>
    private ConstraintEnd[] pointEnds = new ConstraintEnd[256];

    /// <summary>One-point constraints solved one by one after the wide ones, by place in <see cref="pointConstraints"/>.</summary>
    private int[] leftOver = new int[64];
    private int leftOverCount;
    private uint[] colourMask = new uint[256];
    /// <summary>Without wide lanes: per one-point constraint, its colour, -1 for one whose bodies had every colour taken.</summary>
    private int[] colourOf = Array.Empty<int>();
    private readonly int[] colourSize = new int[MaxColours];
    /// <summary>Per colour: its first place in <see cref="wideOrder"/> (in lanes without wide lanes), then its end.</summary>
    private readonly int[] colourPlace = new int[MaxColours];
    /// <summary>Per colour: its first place in <see cref="wideOrder"/>.</summary>
    private readonly int[] colourFirst = new int[MaxColours];
    private int[] bodySeen = new int[256];
    private int bodySeenStamp;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BeginPointConstraints()
    {
        Array.Clear(colourMask, 0, movingCount + 1);
        Array.Clear(colourSize);
        Array.Fill(openWide, -1);
        leftOverCount = 0;
        wideCount = 0;
        pointCount = 0;
        int at = 0;
        for (int colour = 0; colour < MaxColours; colour++)
        {
            stretchStart[colour] = stretchNext[colour] = at;
            at = Math.Min(wide.Length, at + lastRecords[colour] + 1 + lastRecords[colour] / 16);
            stretchEnd[colour] = at;
        }
        spillStart = spillNext = at;
    }

    /// <summary>
    /// Makes a one-point constraint and gives it the first colour neither of its moving bodies has yet: a coloured
    /// one goes straight into a lane of its colour's wide constraint (which of a colour's lanes does not matter,
    /// as they share no body), one whose bodies have every colour taken is solved on its own after the wide ones.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddPointConstraint(ref Contact c, int contact, bool awakeA, bool awakeB)
    {
        int index = pointCount++;
        if (index == pointEnds.Length)
        {
            // Only when a single step makes more constraints than the room kept ahead of it.
            Array.Resize(ref pointEnds, index + index / 2);
            Array.Resize(ref pointPlace, index + index / 2);
        }
        if (LaneWidth == LaneWidth.Scalar)
        {
            // Only the test-only scalar width keeps each constraint's colour, so only it makes room for them.
            if (index == colourOf.Length) Array.Resize(ref colourOf, pointEnds.Length);
            int place = pointConstraints.Add();
            ref var kept = ref pointConstraints.Items[place];
            AddConstraint(ref kept, ref pointEnds[index], ref c, contact, awakeA, awakeB);
            pointPlace[index] = ~place;
            colourOf[index] = TakeColour(kept.H.A, kept.H.B);
            if (colourOf[index] < 0) AddLeftOver(place);
            return;
        }
        var constraint = default(PointConstraint);
        // A coloured constraint's masses are worked out with its wide record's other seven.
        AddConstraint(ref constraint, ref pointEnds[index], ref c, contact, awakeA, awakeB, masses: false);
        int colour = TakeColour(constraint.H.A, constraint.H.B);
        if (colour < 0)
        {
            PointMasses(ref constraint.H, ref constraint.Point);
            int place = pointConstraints.Add();
            pointConstraints.Items[place] = constraint;
            pointPlace[index] = ~place;
            AddLeftOver(place);
            return;
        }
        int record = openWide[colour];
        if (record < 0 || openLanes[colour] == Lanes)
        {
            record = OpenWide(colour);
            openWide[colour] = record;
            openLanes[colour] = 0;
        }
        int lane = record * Lanes + openLanes[colour]++;
        wideSource[lane] = index;
        pointPlace[index] = lane;
        ref var w = ref wide[record];
        Pack(ref w, lane % Lanes, ref constraint);
        if (openLanes[colour] == Lanes) WideMasses(ref w);
    }

    /// <summary>
    /// The effective masses of a wide record's eight points, along the normal and the tangent, each lane worked out
    /// as <see cref="PointMasses"/> works out one point; an empty lane has none.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WideMasses(ref WideConstraint w)
    {
        var zero = Vector256<float>.Zero;
        var one = Vector256<float>.One;
        Vector256<float> nx = w.Nx, ny = w.Ny, tx = ny, ty = -nx;
        var rnA = w.RAx * ny - w.RAy * nx;
        var rnB = w.RBx * ny - w.RBy * nx;
        var normal = w.InvMassA + w.InvMassB + w.InvInertiaA * rnA * rnA + w.InvInertiaB * rnB * rnB;
        w.NormalMass = Vector256.ConditionalSelect(Vector256.GreaterThan(normal, zero), one / normal, zero);
        var rtA = w.RAx * ty - w.RAy * tx;
        var rtB = w.RBx * ty - w.RBy * tx;
        var tangent = w.InvMassA + w.InvMassB + w.InvInertiaA * rtA * rtA + w.InvInertiaB * rtB * rtB;
        w.TangentMass = Vector256.ConditionalSelect(Vector256.GreaterThan(tangent, zero), one / tangent, zero);
    }

    /// <summary>The first colour neither moving body has yet, now taken by both; -1 when every colour is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int TakeColour(int a, int bIndex)
    {
        // Place 0 (what does not move) is shared freely.
        uint used = (a != 0 ? colourMask[a] : 0) | (bIndex != 0 ? colourMask[bIndex] : 0);
        int colour = BitOperations.TrailingZeroCount(~used);
        if (colour >= MaxColours) return -1;
        uint bit = 1u << colour;
        if (a != 0) colourMask[a] |= bit;
        if (bIndex != 0) colourMask[bIndex] |= bit;
        colourSize[colour]++;
        return colour;
    }

    private void AddLeftOver(int place)
    {
        if (leftOverCount == leftOver.Length) Array.Resize(ref leftOver, 2 * leftOver.Length);
        leftOver[leftOverCount++] = place;
    }

    /// <summary>A wide constraint for the colour, its lanes empty: no bodies, no masses and no impulse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int OpenWide(int colour)
    {
        int record;
        if (stretchNext[colour] < stretchEnd[colour]) record = stretchNext[colour]++;
        else
        {
            if (spillNext == wide.Length) GrowWide(wide.Length + wide.Length / 2);
            record = spillNext++;
        }
        wideCount++;
        wide.Clear(record, 1);
        Array.Fill(wideSource, -1, record * Lanes, Lanes);
        wideColour[record] = colour;
        return record;
    }

    /// <summary>Room for this many wide constraints, keeping those made.</summary>
    private void GrowWide(int length)
    {
        var grown = new AlignedArray<WideConstraint>(length);
        for (int i = 0; i < spillNext; i++) grown[i] = wide[i];
        wide = grown;
        Array.Resize(ref wideSource, length * Lanes);
        Array.Resize(ref wideColour, length);
        Array.Resize(ref wideOrder, length);
    }

    /// <summary>Puts the wide constraints in colour order for the substeps; without wide lanes, sends every colour to the one-by-one pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinishPointConstraints()
    {
        if (LaneWidth == LaneWidth.Scalar)
        {
            SendColoursToLeftOver(pointCount);
            return;
        }
        for (int colour = 0; colour < MaxColours; colour++)
        {
            // Each colour's last record, if it was left part full, has its masses still to work out.
            if (openWide[colour] >= 0 && openLanes[colour] < Lanes) WideMasses(ref wide[openWide[colour]]);
        }
        int at = 0;
        for (int colour = 0; colour < MaxColours; colour++)
        {
            colourFirst[colour] = at;
            colourPlace[colour] = at;
            at += (colourSize[colour] + Lanes - 1) / Lanes;
        }
        Debug.Assert(at == wideCount, "a colour's wide constraints were miscounted");
        for (int colour = 0; colour < MaxColours; colour++)
        {
            int first = stretchStart[colour], next = stretchNext[colour];
            for (int record = first; record < next; record++) wideOrder[colourPlace[colour]++] = record;
            lastRecords[colour] = (colourSize[colour] + Lanes - 1) / Lanes;
        }
        for (int record = spillStart; record < spillNext; record++) wideOrder[colourPlace[wideColour[record]]++] = record;
        CheckColours();
    }

    /// <summary>Whether, in the wide constraints of the last step, no moving body appears twice within one colour.</summary>
    internal bool ColoursShareNoBody()
    {
        if (bodySeen.Length < movingCount + 1) bodySeen = new int[movingCount + 1];
        for (int colour = 0; colour < MaxColours; colour++)
        {
            bodySeenStamp++;
            for (int at = colourFirst[colour]; at < colourPlace[colour]; at++)
            {
                ref var w = ref wide[wideOrder[at]];
                for (int lane = 0; lane < Lanes; lane++)
                {
                    if (!See(Lane(ref w.A, lane)) || !See(Lane(ref w.B, lane))) return false;
                }
            }
        }
        return true;

        bool See(int offset)
        {
            int body = offset / BodyFloats;
            if (body == 0) return true; // what does not move (and an empty lane) is shared freely
            if (bodySeen[body] == bodySeenStamp) return false;
            bodySeen[body] = bodySeenStamp;
            return true;
        }
    }

    /// <summary>
    /// Without wide lanes: every coloured constraint goes to the one-by-one pass, colour after colour ahead of the
    /// real left-overs, which is the order the wide pass solves them in, so the results are the same to the bit.
    /// </summary>
    private void SendColoursToLeftOver(int count)
    {
        int extra = leftOverCount;
        if (extraLeftOver.Length < extra) extraLeftOver = new int[Math.Max(extra, 2 * extraLeftOver.Length)];
        Array.Copy(leftOver, extraLeftOver, extra);
        if (leftOver.Length < count) Array.Resize(ref leftOver, count);
        int at = 0;
        for (int colour = 0; colour < MaxColours; colour++)
        {
            colourPlace[colour] = at;
            at += colourSize[colour];
        }
        for (int i = 0; i < count; i++)
        {
            int colour = colourOf[i];
            if (colour >= 0) leftOver[colourPlace[colour]++] = ~pointPlace[i];
        }
        Array.Copy(extraLeftOver, 0, leftOver, at, extra);
        leftOverCount = at + extra;
        wideCount = 0;
        Array.Clear(colourFirst);
        Array.Clear(colourPlace);
    }

    /// <summary>The real left-overs while <see cref="SendColoursToLeftOver"/> puts the colours ahead of them.</summary>
    private int[] extraLeftOver = new int[64];

    /// <summary>In debug builds: no two constraints of a colour share a moving body, and each lane is its constraint's.</summary>
    [Conditional("DEBUG")]
    private void CheckColours()
    {
        Debug.Assert(ColoursShareNoBody(), "two constraints of one colour share a moving body");
        for (int at = 0; at < wideCount; at++)
        {
            int index = wideOrder[at];
            ref var w = ref wide[index];
            for (int lane = 0; lane < Lanes; lane++)
            {
                int source = wideSource[index * Lanes + lane];
                if (source < 0) continue;
                Debug.Assert(source < pointCount && pointPlace[source] == index * Lanes + lane, "a lane holds a constraint that is not there");
                Debug.Assert(Lane(ref w.A, lane) / BodyFloats <= movingCount && Lane(ref w.B, lane) / BodyFloats <= movingCount, "a lane points past the solver's bodies");
            }
        }
    }

    /// <summary>A one-point constraint into a lane of a wide record opened cleared; its masses are left to <see cref="WideMasses"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pack(ref WideConstraint w, int lane, ref PointConstraint c)
    {
        ref var k = ref c.H;
        ref var p = ref c.Point;
        Lane(ref w.A, lane) = k.A * BodyFloats;
        Lane(ref w.B, lane) = k.B * BodyFloats;
        Lane(ref w.Nx, lane) = k.Nx;
        Lane(ref w.Ny, lane) = k.Ny;
        Lane(ref w.Friction, lane) = k.Friction;
        Lane(ref w.TangentSpeed, lane) = k.TangentSpeed;
        Lane(ref w.InvMassA, lane) = k.InvMassA;
        Lane(ref w.InvInertiaA, lane) = k.InvInertiaA;
        Lane(ref w.InvMassB, lane) = k.InvMassB;
        Lane(ref w.InvInertiaB, lane) = k.InvInertiaB;
        Lane(ref w.RAx, lane) = p.RAx;
        Lane(ref w.RAy, lane) = p.RAy;
        Lane(ref w.RBx, lane) = p.RBx;
        Lane(ref w.RBy, lane) = p.RBy;
        Lane(ref w.Separation, lane) = p.Separation;
        Lane(ref w.NormalImpulse, lane) = p.NormalImpulse;
        Lane(ref w.TangentImpulse, lane) = p.TangentImpulse;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WarmStartLeftOver()
    {
        var items = pointConstraints.Items;
        for (int i = 0; i < leftOverCount; i++) WarmStartOne(ref items[leftOver[i]]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveLeftOver(float inverseH, bool useBias, in Springs springs)
    {
        var items = pointConstraints.Items;
        for (int i = 0; i < leftOverCount; i++) SolveOne(ref items[leftOver[i]], inverseH, useBias, in springs);
    }

    /// <summary>A lane back as a one-point constraint, with what restitution reads of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Unpack(ref WideConstraint w, int lane, out PointConstraint c)
    {
        c = default;
        ref var k = ref c.H;
        ref var p = ref c.Point;
        k.A = Lane(ref w.A, lane) / BodyFloats;
        k.B = Lane(ref w.B, lane) / BodyFloats;
        k.Nx = Lane(ref w.Nx, lane);
        k.Ny = Lane(ref w.Ny, lane);
        k.InvMassA = Lane(ref w.InvMassA, lane);
        k.InvInertiaA = Lane(ref w.InvInertiaA, lane);
        k.InvMassB = Lane(ref w.InvMassB, lane);
        k.InvInertiaB = Lane(ref w.InvInertiaB, lane);
        p.RAx = Lane(ref w.RAx, lane);
        p.RAy = Lane(ref w.RAy, lane);
        p.RBx = Lane(ref w.RBx, lane);
        p.RBy = Lane(ref w.RBy, lane);
        p.NormalImpulse = Lane(ref w.NormalImpulse, lane);
        p.TangentImpulse = Lane(ref w.TangentImpulse, lane);
        p.MaxNormalImpulse = Lane(ref w.MaxNormalImpulse, lane);
        p.NormalMass = Lane(ref w.NormalMass, lane);
    }

    /// <summary>Bounces of the one-point constraints, in the order they were made, read from their lanes or their own records.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyPointRestitution()
    {
        for (int i = 0; i < pointCount; i++)
        {
            ref var end = ref pointEnds[i];
            if (end.Restitution == 0) continue;
            int place = pointPlace[i];
            if (place < 0)
            {
                ref var kept = ref pointConstraints.Items[~place];
                BouncePoint(ref kept.H, ref kept.Point, end.Restitution, end.Approach0);
                continue;
            }
            ref var w = ref wide[place / Lanes];
            Unpack(ref w, place % Lanes, out var c);
            BouncePoint(ref c.H, ref c.Point, end.Restitution, end.Approach0);
            Lane(ref w.NormalImpulse, place % Lanes) = c.Point.NormalImpulse;
        }
    }

    /// <summary>What the one-point constraints applied, back into their contacts, in the order they were made.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StorePointImpulses()
    {
        var items = contacts.Items;
        for (int i = 0; i < pointCount; i++)
        {
            ref var c = ref items[pointEnds[i].Contact];
            int place = pointPlace[i];
            if (place < 0)
            {
                ref var p = ref pointConstraints.Items[~place].Point;
                StoreFirstPoint(ref c, p.NormalImpulse, p.TangentImpulse, p.MaxNormalImpulse > 0);
                continue;
            }
            ref var w = ref wide[place / Lanes];
            int lane = place % Lanes;
            StoreFirstPoint(ref c, Lane(ref w.NormalImpulse, lane), Lane(ref w.TangentImpulse, lane), Lane(ref w.MaxNormalImpulse, lane) > 0);
        }
    }

    /// <summary>The two bodies' places of a one-point constraint of the last step.</summary>
    private (int A, int B) PointBodies(int index)
    {
        int place = pointPlace[index];
        if (place < 0) return (pointConstraints.Items[~place].H.A, pointConstraints.Items[~place].H.B);
        ref var w = ref wide[place / Lanes];
        return (Lane(ref w.A, place % Lanes) / BodyFloats, Lane(ref w.B, place % Lanes) / BodyFloats);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref T Lane<T>(ref Vector256<T> vector, int lane) => ref Unsafe.Add(ref Unsafe.As<Vector256<T>, T>(ref vector), lane);

    /// <summary>
    /// Three fields side by side (first, first + 1, first + 2) of the eight bodies at the given offsets, a lane each.
    /// With AVX each body's four floats are loaded whole and the eight rows turned into columns; otherwise lane by lane.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Gather3(ref float bodies, ref Vector256<int> at, int first,
        out Vector256<float> x, out Vector256<float> y, out Vector256<float> z)
    {
        ref int i = ref Unsafe.As<Vector256<int>, int>(ref at);
        CheckOffsets(ref at);
        if (Avx.IsSupported)
        {
            // Rows j and j + 4 share a register: each 128-bit half is then turned on its own.
            var r0 = Vector256.Create(Row(ref bodies, i, first), Row(ref bodies, Unsafe.Add(ref i, 4), first));
            var r1 = Vector256.Create(Row(ref bodies, Unsafe.Add(ref i, 1), first), Row(ref bodies, Unsafe.Add(ref i, 5), first));
            var r2 = Vector256.Create(Row(ref bodies, Unsafe.Add(ref i, 2), first), Row(ref bodies, Unsafe.Add(ref i, 6), first));
            var r3 = Vector256.Create(Row(ref bodies, Unsafe.Add(ref i, 3), first), Row(ref bodies, Unsafe.Add(ref i, 7), first));
            var t0 = Avx.UnpackLow(r0, r1);
            var t1 = Avx.UnpackHigh(r0, r1);
            var t2 = Avx.UnpackLow(r2, r3);
            var t3 = Avx.UnpackHigh(r2, r3);
            x = Avx.Shuffle(t0, t2, 0x44);
            y = Avx.Shuffle(t0, t2, 0xEE);
            z = Avx.Shuffle(t1, t3, 0x44);
            return;
        }
        x = GatherLanes(ref bodies, ref i, first);
        y = GatherLanes(ref bodies, ref i, first + 1);
        z = GatherLanes(ref bodies, ref i, first + 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Row(ref float bodies, int offset, int first) =>
        Vector128.LoadUnsafe(ref bodies, (nuint)(uint)(offset + first));

    private static Vector256<float> GatherLanes(ref float bodies, ref int i, int field) => Vector256.Create(
        Unsafe.Add(ref bodies, i + field), Unsafe.Add(ref bodies, Unsafe.Add(ref i, 1) + field),
        Unsafe.Add(ref bodies, Unsafe.Add(ref i, 2) + field), Unsafe.Add(ref bodies, Unsafe.Add(ref i, 3) + field),
        Unsafe.Add(ref bodies, Unsafe.Add(ref i, 4) + field), Unsafe.Add(ref bodies, Unsafe.Add(ref i, 5) + field),
        Unsafe.Add(ref bodies, Unsafe.Add(ref i, 6) + field), Unsafe.Add(ref bodies, Unsafe.Add(ref i, 7) + field));

    /// <summary>
    /// Writes the velocities (the first four floats, the fourth unused and written 0) of the eight bodies at the
    /// given offsets; the lanes of place 0 write back the zeros they read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ScatterVelocities(ref float bodies, ref Vector256<int> at, Vector256<float> x, Vector256<float> y, Vector256<float> z)
    {
        ref int i = ref Unsafe.As<Vector256<int>, int>(ref at);
        CheckOffsets(ref at);
        if (Avx.IsSupported)
        {
            var t0 = Avx.UnpackLow(x, y);
            var t1 = Avx.UnpackHigh(x, y);
            var t2 = Avx.UnpackLow(z, Vector256<float>.Zero);
            var t3 = Avx.UnpackHigh(z, Vector256<float>.Zero);
            var r0 = Avx.Shuffle(t0, t2, 0x44);
            var r1 = Avx.Shuffle(t0, t2, 0xEE);
            var r2 = Avx.Shuffle(t1, t3, 0x44);
            var r3 = Avx.Shuffle(t1, t3, 0xEE);
            r0.GetLower().StoreUnsafe(ref bodies, (nuint)(uint)i);
            r1.GetLower().StoreUnsafe(ref bodies, (nuint)(uint)Unsafe.Add(ref i, 1));
            r2.GetLower().StoreUnsafe(ref bodies, (nuint)(uint)Unsafe.Add(ref i, 2));
            r3.GetLower().StoreUnsafe(ref bodies, (nuint)(uint)Unsafe.Add(ref i, 3));
            r0.GetUpper().StoreUnsafe(ref bodies, (nuint)(uint)Unsafe.Add(ref i, 4));
            r1.GetUpper().StoreUnsafe(ref bodies, (nuint)(uint)Unsafe.Add(ref i, 5));
            r2.GetUpper().StoreUnsafe(ref bodies, (nuint)(uint)Unsafe.Add(ref i, 6));
            r3.GetUpper().StoreUnsafe(ref bodies, (nuint)(uint)Unsafe.Add(ref i, 7));
            return;
        }
        ScatterLanes(ref bodies, ref i, FieldVx, x);
        ScatterLanes(ref bodies, ref i, FieldVy, y);
        ScatterLanes(ref bodies, ref i, FieldW, z);
    }

    private static void ScatterLanes(ref float bodies, ref int i, int field, Vector256<float> value)
    {
        for (int lane = 0; lane < Lanes; lane++) Unsafe.Add(ref bodies, Unsafe.Add(ref i, lane) + field) = value.GetElement(lane);
    }

    /// <summary>In debug builds: every lane's offset is the first float of a solver body (the packing checked which ones exist).</summary>
    [Conditional("DEBUG")]
    private static void CheckOffsets(ref Vector256<int> at)
    {
        for (int lane = 0; lane < Lanes; lane++)
        {
            int offset = Lane(ref at, lane);
            Debug.Assert(offset >= 0 && offset % BodyFloats == 0, "a lane points between the solver's bodies");
        }
    }

    /// <summary>The lane constants must describe <see cref="SolverBody"/> as laid out: it is read as bare floats.</summary>
    internal static bool BodyLayoutMatches() =>
        Unsafe.SizeOf<SolverBody>() == BodyFloats * sizeof(float)
        && FieldVy == FieldVx + 1 && FieldW == FieldVx + 2 && FieldDx == FieldVx + 4 && FieldDy == FieldDx + 1 && FieldDAngle == FieldDx + 2
        && FieldOffset(nameof(SolverBody.Vx)) == FieldVx && FieldOffset(nameof(SolverBody.Vy)) == FieldVy
        && FieldOffset(nameof(SolverBody.W)) == FieldW && FieldOffset(nameof(SolverBody.Dx)) == FieldDx
        && FieldOffset(nameof(SolverBody.Dy)) == FieldDy && FieldOffset(nameof(SolverBody.DAngle)) == FieldDAngle;

    private static int FieldOffset(string field) => (int)Marshal.OffsetOf<SolverBody>(field) / sizeof(float);

    /// <summary>The eight pairs of bodies' velocities, held in registers while a wide constraint is solved.</summary>
    private struct WideVelocities
    {
        public Vector256<float> AX, AY, AW, BX, BY, BW;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static WideVelocities Load(ref float bodies, ref WideConstraint w)
        {
            WideVelocities v;
            Gather3(ref bodies, ref w.A, FieldVx, out v.AX, out v.AY, out v.AW);
            Gather3(ref bodies, ref w.B, FieldVx, out v.BX, out v.BY, out v.BW);
            return v;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Store(ref float bodies, ref WideConstraint w)
        {
            ScatterVelocities(ref bodies, ref w.A, AX, AY, AW);
            ScatterVelocities(ref bodies, ref w.B, BX, BY, BW);
        }

        /// <summary>An impulse along (px, py) at the lanes' points: from A, onto B.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Apply(ref WideConstraint w, Vector256<float> px, Vector256<float> py)
        {
            AX -= w.InvMassA * px;
            AY -= w.InvMassA * py;
            AW -= w.InvInertiaA * (w.RAx * py - w.RAy * px);
            BX += w.InvMassB * px;
            BY += w.InvMassB * py;
            BW += w.InvInertiaB * (w.RBx * py - w.RBy * px);
        }

        /// <summary>Relative velocity of B's point against A's.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Relative(ref WideConstraint w, out Vector256<float> dvx, out Vector256<float> dvy)
        {
            dvx = BX - BW * w.RBy - (AX - AW * w.RAy);
            dvy = BY + BW * w.RBx - (AY + AW * w.RAx);
        }
    }

    private ref float FirstBodyFloat => ref Unsafe.As<SolverBody, float>(ref MemoryMarshal.GetArrayDataReference(solverBodies));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WarmStartWide()
    {
        ref float bodies = ref FirstBodyFloat;
        for (int i = 0; i < wideCount; i++)
        {
            ref var w = ref wide[wideOrder[i]];
            var v = WideVelocities.Load(ref bodies, ref w);
            var px = w.Nx * w.NormalImpulse + w.Ny * w.TangentImpulse;
            var py = w.Ny * w.NormalImpulse - w.Nx * w.TangentImpulse;
            v.Apply(ref w, px, py);
            v.Store(ref bodies, ref w);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveWide(float inverseH, bool useBias, in Springs springs)
    {
        ref float bodies = ref FirstBodyFloat;
        var zero = Vector256<float>.Zero;
        var one = Vector256<float>.One;
        var invH = Vector256.Create(inverseH);
        var slop = Vector256.Create(LinearSlop);
        var maxPush = Vector256.Create(-MaxPushOut);
        var rate = Vector256.Create(springs.BiasRate);
        var fixedRate = Vector256.Create(springs.FixedBiasRate);
        var mass = Vector256.Create(springs.MassScale);
        var fixedMass = Vector256.Create(springs.FixedMassScale);
        var impulseScale = Vector256.Create(springs.ImpulseScale);
        var fixedImpulseScale = Vector256.Create(springs.FixedImpulseScale);
        for (int i = 0; i < wideCount; i++)
        {
            ref var w = ref wide[wideOrder[i]];
            var v = WideVelocities.Load(ref bodies, ref w);
            var nx = w.Nx;
            var ny = w.Ny;

            // The gap now: as made, plus how far the anchors moved along the normal in this step.
            Gather3(ref bodies, ref w.A, FieldDx, out var dax, out var day, out var daa);
            Gather3(ref bodies, ref w.B, FieldDx, out var dbx, out var dby, out var dba);
            var ax = dax - daa * w.RAy;
            var ay = day + daa * w.RAx;
            var bx = dbx - dba * w.RBy;
            var by = dby + dba * w.RBx;
            var gap = w.Separation + (bx - ax) * nx + (by - ay) * ny;
            var apart = Vector256.GreaterThan(gap, zero);
            var closing = gap * invH; // not touching yet: close in no faster than the gap allows
            Vector256<float> bias, massScale, scale;
            if (useBias)
            {
                // Both bodies give way: the softer spring.
                var yielding = Vector256.GreaterThan(w.InvMassA, zero) & Vector256.GreaterThan(w.InvMassB, zero);
                var r = Vector256.ConditionalSelect(yielding, rate, fixedRate);
                var push = Vector256.Max(r * Vector256.Min(zero, gap + slop), maxPush);
                bias = Vector256.ConditionalSelect(apart, closing, push);
                massScale = Vector256.ConditionalSelect(apart, one, Vector256.ConditionalSelect(yielding, mass, fixedMass));
                scale = Vector256.ConditionalSelect(apart, zero, Vector256.ConditionalSelect(yielding, impulseScale, fixedImpulseScale));
            }
            else
            {
                bias = Vector256.ConditionalSelect(apart, closing, zero);
                massScale = one;
                scale = zero;
            }
            v.Relative(ref w, out var dvx, out var dvy);
            var vn = dvx * nx + dvy * ny;
            var old = w.NormalImpulse;
            var impulse = -w.NormalMass * massScale * (vn + bias) - scale * old;
            var total = Vector256.Max(old + impulse, zero);
            impulse = total - old;
            w.NormalImpulse = total;
            w.MaxNormalImpulse = Vector256.Max(w.MaxNormalImpulse, impulse);
            v.Apply(ref w, nx * impulse, ny * impulse);

            // Friction, held to the friction share of the normal impulse.
            v.Relative(ref w, out dvx, out dvy);
            var vt = dvx * ny - dvy * nx - w.TangentSpeed;
            var oldTangent = w.TangentImpulse;
            var limit = w.Friction * total;
            var tangentTotal = Vector256.Min(Vector256.Max(oldTangent - w.TangentMass * vt, -limit), limit);
            var tangent = tangentTotal - oldTangent;
            w.TangentImpulse = tangentTotal;
            v.Apply(ref w, ny * tangent, -nx * tangent);
            v.Store(ref bodies, ref w);
        }
    }
}
