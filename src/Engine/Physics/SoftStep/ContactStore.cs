using System.Diagnostics;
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
/// <remarks>
/// Kept small, as a pile holds tens of thousands and every step walks them: the second point (only outlines side by
/// side have one) and a conveyor's speed sit in a <see cref="ContactExtra"/> of the store's, taken when first needed.
/// </remarks>
internal struct Contact
{
    public int ShapeA, ShapeB, BodyA, BodyB;
    public int PointCount;
    /// <summary>From A to B.</summary>
    public float Nx, Ny;
    public ManifoldPoint P0;
    public float Friction, Restitution;
    /// <summary>The contact's place among the store's extras, -1 while it has none.</summary>
    public int Extra;
    public bool Sensor;
    public bool Touching;
}

/// <summary>What few contacts need besides their first point.</summary>
internal struct ContactExtra
{
    /// <summary>The second point, read only while the contact has two.</summary>
    public ManifoldPoint Second;
    /// <summary>Speed of a conveyor surface along the contact's tangent, for the step <see cref="BeltStep"/>.</summary>
    public float BeltSpeed;
    public int BeltStep;
}

/// <summary>
/// The contacts in one array, found by their pair of shapes through an open-addressing table. A place of the table
/// holds, in one long, the pair's second shape and the contact's index; the first shape is checked against the
/// contact itself, so a place takes 8 bytes rather than a whole key and an index.
/// </summary>
internal sealed class ContactStore
{
    public Contact[] Items = new Contact[256];
    public int Count;
    private long[] places = new long[MinPlaces];
    private int used; // filled or deleted table places

    /// <summary>Places never filled and places whose contact went; a filled place is never negative.</summary>
    private const long Empty = -1, Deleted = -2;

    /// <summary>Table places per contact at the least: a third full or less, a probe seldom goes far.</summary>
    private const int TableShare = 3;

    public ContactStore()
    {
        Array.Fill(places, Empty);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Place(int shapeB, int index) => ((long)shapeB << 32) | (uint)index;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int IndexAt(long place) => (int)place;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ShapeBAt(long place) => (int)(place >> 32);

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public int Find(int shapeA, int shapeB)
    {
        int i = Start(shapeA, shapeB);
        while (true)
        {
            long place = places[i];
            if (place == Empty) return -1;
            if (place >= 0 && ShapeBAt(place) == shapeB && Items[IndexAt(place)].ShapeA == shapeA) return IndexAt(place);
            i = Next(i);
        }
    }

    /// <summary>A new contact for the pair (shapeA below shapeB), not yet touching.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Add(int shapeA, int shapeB)
    {
        Debug.Assert(shapeA >= 0 && shapeB > shapeA, "a pair's shapes are slots, the lower first");
        // Only when a single step finds more new pairs than the room kept ahead of it.
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length + Items.Length / 2);
        if ((used + 1) * 2 > places.Length) Rehash(Count * TableShare > places.Length ? places.Length * 2 : places.Length);
        int index = Count++;
        Items[index] = new Contact { ShapeA = shapeA, ShapeB = shapeB, Extra = -1 };
        Insert(shapeA, shapeB, index);
        return index;
    }

    /// <summary>
    /// Room for this many contacts without growing, so that a pile that spreads out does not grow the arrays
    /// step after step. The table is kept at least <see cref="TableShare"/> times the room, as <see cref="Add"/> keeps it.
    /// </summary>
    public void Reserve(int contacts)
    {
        if (Items.Length < contacts) Array.Resize(ref Items, Math.Max(contacts, Items.Length + Items.Length / 4));
        if (places.Length < contacts * TableShare) Rehash(contacts * TableShare);
    }

    /// <summary>Room for exactly this many contacts (at least those held), and the table to match, larger or smaller.</summary>
    public void Resize(int contacts)
    {
        contacts = Math.Max(contacts, Count);
        if (contacts == Items.Length) return;
        var items = new Contact[contacts];
        Array.Copy(Items, items, Count);
        Items = items;
        Rehash(Math.Max(MinPlaces, contacts * TableShare));
    }

    /// <summary>Removes a contact; the last one takes its place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RemoveAt(int index)
    {
        ref var c = ref Items[index];
        places[PlaceOf(c.ShapeA, c.ShapeB, index)] = Deleted;
        if (c.Extra >= 0) freeExtras.Push(c.Extra);
        int last = --Count;
        if (index != last)
        {
            Items[index] = Items[last];
            ref var moved = ref Items[index];
            places[PlaceOf(moved.ShapeA, moved.ShapeB, last)] = Place(moved.ShapeB, index);
        }
    }

    /// <summary>The contact's extra record, taken from the free ones (or made) the first time it needs one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ref ContactExtra ExtraOf(ref Contact c)
    {
        if (c.Extra < 0)
        {
            if (freeExtras.Count > 0) c.Extra = freeExtras.Pop();
            else
            {
                // Contacts with a second point or on a belt are few; their records grow as more of them than ever meet.
                if (extraCount == extras.Length) Array.Resize(ref extras, 2 * extras.Length);
                c.Extra = extraCount++;
            }
            extras[c.Extra] = default;
        }
        return ref extras[c.Extra];
    }

    /// <summary>The second point of a contact that has had two.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref ManifoldPoint Second(ref Contact c)
    {
        Debug.Assert(c.Extra >= 0, "a contact that never had two points has no second");
        return ref extras[c.Extra].Second;
    }

    /// <summary>The speed a conveyor gave the contact's tangent in the step, 0 when none did.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float BeltSpeed(ref Contact c, int step) => c.Extra >= 0 && extras[c.Extra].BeltStep == step ? extras[c.Extra].BeltSpeed : 0;

    private ContactExtra[] extras = new ContactExtra[16];
    private int extraCount;
    private readonly Stack<int> freeExtras = new();

    /// <summary>Where the table holds the contact at this index; it must be there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PlaceOf(int shapeA, int shapeB, int index)
    {
        long wanted = Place(shapeB, index);
        int i = Start(shapeA, shapeB);
        while (places[i] != wanted) i = Next(i);
        return i;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Insert(int shapeA, int shapeB, int index)
    {
        int i = Start(shapeA, shapeB);
        while (places[i] >= 0) i = Next(i);
        if (places[i] == Empty) used++;
        places[i] = Place(shapeB, index);
    }

    private void Rehash(int size)
    {
        if (size != places.Length) places = new long[size];
        Array.Fill(places, Empty);
        used = 0;
        for (int i = 0; i < Count; i++) Insert(Items[i].ShapeA, Items[i].ShapeB, i);
    }

    /// <summary>The table is never smaller than this.</summary>
    private const int MinPlaces = 1024;

    /// <summary>Where the pair's probe starts: its hash scaled to the table's length, which need not be a power of two.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Start(int shapeA, int shapeB) => (int)(((ulong)(uint)Hash(shapeA, shapeB) * (uint)places.Length) >> 32);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Next(int i) => i + 1 == places.Length ? 0 : i + 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(int shapeA, int shapeB)
    {
        ulong h = (ulong)(((long)shapeA << 32) | (uint)shapeB) * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }
}
