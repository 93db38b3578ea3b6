using System.Runtime.CompilerServices;
namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>One point of a contact manifold, with what the solver keeps of it from step to step.</summary>
internal struct ManifoldPoint
{
    /// <summary>Anchors from each body's centre of mass, world axes, metres.</summary>
    public float RAx, RAy, RBx, RBy;
    /// <summary>Gap along the normal when the manifold was made (negative when overlapping).</summary>
    public float Separation;
    /// <summary>What the solver applied at the point last step, to start the next one from.</summary>
    public float NormalImpulse, TangentImpulse;
    /// <summary>Which features of the two shapes made the point, to carry impulses over to the next step.</summary>
    public int Id;
}

/// <summary>Two shapes close enough to touch within the step.</summary>
internal struct Contact
{
    public int ShapeA, ShapeB, BodyA, BodyB;
    public int PointCount;
    /// <summary>From A to B.</summary>
    public float Nx, Ny;
    public ManifoldPoint P0, P1;
    public float Friction, Restitution;
    public bool Sensor;
    public bool Touching;
    /// <summary>Speed of a conveyor surface along the contact's tangent, for the step <see cref="BeltStep"/>.</summary>
    public float BeltSpeed;
    public int BeltStep;
}

/// <summary>The contacts in one array, found by their pair of shapes through an open-addressing table.</summary>
internal sealed class ContactStore
{
    public Contact[] Items = new Contact[256];
    public int Count;
    private long[] keys = new long[1024];
    private int[] slots = new int[1024];
    private int mask = 1023;
    private int used; // filled or deleted table places

    private const long Empty = -1, Deleted = -2;

    /// <summary>Table places per contact at the least: a third full or less, a probe seldom goes far.</summary>
    private const int TableShare = 3;

    public ContactStore()
    {
        Array.Fill(keys, Empty);
    }

    public static long Key(int shapeA, int shapeB) => ((long)shapeA << 32) | (uint)shapeB;

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public int Find(int shapeA, int shapeB)
    {
        long key = Key(shapeA, shapeB);
        int i = Hash(key) & mask;
        while (true)
        {
            long k = keys[i];
            if (k == key) return slots[i];
            if (k == Empty) return -1;
            i = (i + 1) & mask;
        }
    }

    /// <summary>A new contact for the pair (shapeA below shapeB), not yet touching.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Add(int shapeA, int shapeB)
    {
        // Only when a single step finds more new pairs than the room kept ahead of it.
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length + Items.Length / 2);
        if ((used + 1) * 2 > keys.Length) Rehash(Count * TableShare > keys.Length ? keys.Length * 2 : keys.Length);
        int index = Count++;
        Items[index] = new Contact { ShapeA = shapeA, ShapeB = shapeB };
        Insert(Key(shapeA, shapeB), index);
        return index;
    }

    /// <summary>
    /// Room for this many contacts without growing, so that a pile that spreads out does not grow the arrays
    /// step after step. The table is kept at least <see cref="TableShare"/> times the room, as <see cref="Add"/> keeps it.
    /// </summary>
    public void Reserve(int contacts)
    {
        if (Items.Length < contacts) Array.Resize(ref Items, Math.Max(contacts, Items.Length + Items.Length / 4));
        int size = keys.Length;
        while (size < contacts * TableShare) size *= 2;
        if (size != keys.Length) Rehash(size);
    }

    /// <summary>Room for exactly this many contacts (at least those held), and the table to match, larger or smaller.</summary>
    public void Resize(int contacts)
    {
        contacts = Math.Max(contacts, Count);
        if (contacts == Items.Length) return;
        var items = new Contact[contacts];
        Array.Copy(Items, items, Count);
        Items = items;
        int size = 1024;
        while (size < contacts * TableShare) size *= 2;
        Rehash(size);
    }

    /// <summary>Removes a contact; the last one takes its place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RemoveAt(int index)
    {
        ref var c = ref Items[index];
        SetSlot(Key(c.ShapeA, c.ShapeB), -1);
        int last = --Count;
        if (index != last)
        {
            Items[index] = Items[last];
            SetSlot(Key(Items[index].ShapeA, Items[index].ShapeB), index);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SetSlot(long key, int value)
    {
        int i = Hash(key) & mask;
        while (keys[i] != key) i = (i + 1) & mask;
        if (value < 0) keys[i] = Deleted;
        else slots[i] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Insert(long key, int value)
    {
        int i = Hash(key) & mask;
        while (keys[i] >= 0) i = (i + 1) & mask;
        if (keys[i] == Empty) used++;
        keys[i] = key;
        slots[i] = value;
    }

    private void Rehash(int size)
    {
        if (size != keys.Length)
        {
            keys = new long[size];
            slots = new int[size];
        }
        Array.Fill(keys, Empty);
        mask = size - 1;
        used = 0;
        for (int i = 0; i < Count; i++) Insert(Key(Items[i].ShapeA, Items[i].ShapeB), i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }
}
