using System.Runtime.CompilerServices;
namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>
/// The bodies of the simulation, one array per field so that the solver walks plain memory. Positions are of
/// the centre of mass, in metres; a slot freed by a removed body is taken again by the next one.
/// </summary>
internal sealed class BodyStore
{
    public int Capacity;
    public int Count; // slots in use or freed; Count - free.Count are live

    /// <summary>Live bodies that are awake and not static: while there are none, a step has nothing to move.</summary>
    public int AwakeMoving { get; private set; }
    private readonly Stack<int> free = new();

    public PhysicsBody?[] Owner = Array.Empty<PhysicsBody?>();
    public BodyType[] Type = Array.Empty<BodyType>();
    public bool[] Awake = Array.Empty<bool>();
    public bool[] Live = Array.Empty<bool>();
    public float[] X = Array.Empty<float>(), Y = Array.Empty<float>(), Angle = Array.Empty<float>();
    public float[] Cos = Array.Empty<float>(), Sin = Array.Empty<float>();
    /// <summary>Centre of mass in the body's own axes, relative to its origin (the object's position).</summary>
    public float[] LocalCx = Array.Empty<float>(), LocalCy = Array.Empty<float>();
    public float[] Vx = Array.Empty<float>(), Vy = Array.Empty<float>(), W = Array.Empty<float>();
    public float[] InvMass = Array.Empty<float>(), InvInertia = Array.Empty<float>();
    public float[] GravityScale = Array.Empty<float>(), LinearDamping = Array.Empty<float>(), AngularDamping = Array.Empty<float>();
    public float[] SleepTime = Array.Empty<float>();
    /// <summary>First shape of the body; shapes chain through <see cref="ShapeStore.NextInBody"/>.</summary>
    public int[] FirstShape = Array.Empty<int>();
    /// <summary>Sleeping bodies that fell asleep together chain from their group's first member.</summary>
    public int[] SleepFirst = Array.Empty<int>(), SleepNext = Array.Empty<int>();
    /// <summary>Union-find parents for the islands of awake bodies.</summary>
    public int[] Parent = Array.Empty<int>();
    /// <summary>How far the outline sweeps per radian turned about the centre of mass, metres.</summary>
    public float[] Reach = Array.Empty<float>();

    public int Add(PhysicsBody owner, BodyType type, float x, float y, float angle)
    {
        int slot;
        if (free.Count > 0) slot = free.Pop();
        else
        {
            if (Count == Capacity) Grow(Math.Max(64, Capacity * 2));
            slot = Count++;
        }
        Owner[slot] = owner;
        Type[slot] = type;
        Live[slot] = true;
        Awake[slot] = type != BodyType.Static;
        if (Awake[slot]) AwakeMoving++;
        X[slot] = x;
        Y[slot] = y;
        Angle[slot] = angle;
        Cos[slot] = MathF.Cos(angle);
        Sin[slot] = MathF.Sin(angle);
        LocalCx[slot] = LocalCy[slot] = 0;
        Vx[slot] = Vy[slot] = W[slot] = 0;
        InvMass[slot] = InvInertia[slot] = 0;
        GravityScale[slot] = 1;
        LinearDamping[slot] = AngularDamping[slot] = 0;
        SleepTime[slot] = 0;
        FirstShape[slot] = -1;
        SleepFirst[slot] = SleepNext[slot] = -1;
        Parent[slot] = slot;
        Reach[slot] = 0;
        return slot;
    }

    public void Remove(int slot)
    {
        SetAwake(slot, false);
        Owner[slot] = null;
        Live[slot] = false;
        free.Push(slot);
    }

    /// <summary>Wakes or sends to sleep a live body, keeping <see cref="AwakeMoving"/>; a freed slot stays asleep.</summary>
    public void SetAwake(int slot, bool awake)
    {
        if (Awake[slot] == awake || (awake && !Live[slot])) return;
        Awake[slot] = awake;
        if (Type[slot] != BodyType.Static) AwakeMoving += awake ? 1 : -1;
    }

    /// <summary>A new kind for a live body: static ones sleep, the others wake.</summary>
    public void SetType(int slot, BodyType type)
    {
        SetAwake(slot, false);
        Type[slot] = type;
        SetAwake(slot, type != BodyType.Static);
    }

    /// <summary>The body's origin (its object's position), metres.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Origin(int b, out float x, out float y)
    {
        x = X[b] - (Cos[b] * LocalCx[b] - Sin[b] * LocalCy[b]);
        y = Y[b] - (Sin[b] * LocalCx[b] + Cos[b] * LocalCy[b]);
    }

    private void Grow(int capacity)
    {
        Capacity = capacity;
        Array.Resize(ref Owner, capacity);
        Array.Resize(ref Type, capacity);
        Array.Resize(ref Awake, capacity);
        Array.Resize(ref Live, capacity);
        Array.Resize(ref X, capacity);
        Array.Resize(ref Y, capacity);
        Array.Resize(ref Angle, capacity);
        Array.Resize(ref Cos, capacity);
        Array.Resize(ref Sin, capacity);
        Array.Resize(ref LocalCx, capacity);
        Array.Resize(ref LocalCy, capacity);
        Array.Resize(ref Vx, capacity);
        Array.Resize(ref Vy, capacity);
        Array.Resize(ref W, capacity);
        Array.Resize(ref InvMass, capacity);
        Array.Resize(ref InvInertia, capacity);
        Array.Resize(ref GravityScale, capacity);
        Array.Resize(ref LinearDamping, capacity);
        Array.Resize(ref AngularDamping, capacity);
        Array.Resize(ref SleepTime, capacity);
        Array.Resize(ref FirstShape, capacity);
        Array.Resize(ref SleepFirst, capacity);
        Array.Resize(ref SleepNext, capacity);
        Array.Resize(ref Parent, capacity);
        Array.Resize(ref Reach, capacity);
    }
}
