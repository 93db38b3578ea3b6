namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>
/// The shapes of the simulation, one array per field, in their body's local metres (relative to the body's
/// origin). Each slot owns <see cref="MaxVertices"/> places in the vertex arrays: a polygon's corners and
/// outward normals, or an edge's two ends and its neighbours.
/// </summary>
internal sealed class ShapeStore
{
    public const byte Circle = 0, Polygon = 1, Edge = 2;
    public const int MaxVertices = 8;

    public int Capacity;
    public int Count;
    private readonly Stack<int> free = new();

    public Collider2D?[] Collider = Array.Empty<Collider2D?>();
    public int[] Body = Array.Empty<int>();
    public int[] NextInBody = Array.Empty<int>();
    public byte[] Kind = Array.Empty<byte>();
    public bool[] Live = Array.Empty<bool>();
    public bool[] Sensor = Array.Empty<bool>();
    /// <summary>The shape is new or its body changed kind: the broad phase must give it a kept box and look for its pairs.</summary>
    public bool[] NewBox = Array.Empty<bool>();
    public float[] Friction = Array.Empty<float>(), Restitution = Array.Empty<float>();
    /// <summary>Circle centre and radius; a polygon's centroid; an edge's ghost flags in Vertices 2 and 3.</summary>
    public float[] Cx = Array.Empty<float>(), Cy = Array.Empty<float>(), Radius = Array.Empty<float>();
    public int[] VertexCount = Array.Empty<int>();
    public bool[] HasPrev = Array.Empty<bool>(), HasNext = Array.Empty<bool>();
    public float[] Vx = Array.Empty<float>(), Vy = Array.Empty<float>(), Nx = Array.Empty<float>(), Ny = Array.Empty<float>();
    public float[] Area = Array.Empty<float>();
    /// <summary>Where each shape lies as last placed, in one record, so that a contact reads one piece of memory per shape.</summary>
    public Placement[] At = Array.Empty<Placement>();

    public int Add()
    {
        int slot;
        if (free.Count > 0) slot = free.Pop();
        else
        {
            if (Count == Capacity) Grow(Math.Max(64, Capacity * 2));
            slot = Count++;
        }
        Live[slot] = true;
        NewBox[slot] = true;
        NextInBody[slot] = -1;
        VertexCount[slot] = 0;
        HasPrev[slot] = HasNext[slot] = false;
        Cx[slot] = Cy[slot] = Radius[slot] = Area[slot] = 0;
        return slot;
    }

    /// <summary>Gives the slot back; only once no contact refers to it any more.</summary>
    public void Free(int slot)
    {
        Collider[slot] = null;
        free.Push(slot);
    }

    private void Grow(int capacity)
    {
        Capacity = capacity;
        Array.Resize(ref Collider, capacity);
        Array.Resize(ref Body, capacity);
        Array.Resize(ref NextInBody, capacity);
        Array.Resize(ref Kind, capacity);
        Array.Resize(ref Live, capacity);
        Array.Resize(ref Sensor, capacity);
        Array.Resize(ref NewBox, capacity);
        Array.Resize(ref Friction, capacity);
        Array.Resize(ref Restitution, capacity);
        Array.Resize(ref Cx, capacity);
        Array.Resize(ref Cy, capacity);
        Array.Resize(ref Radius, capacity);
        Array.Resize(ref VertexCount, capacity);
        Array.Resize(ref HasPrev, capacity);
        Array.Resize(ref HasNext, capacity);
        Array.Resize(ref Area, capacity);
        Array.Resize(ref At, capacity);
        Array.Resize(ref Vx, capacity * MaxVertices);
        Array.Resize(ref Vy, capacity * MaxVertices);
        Array.Resize(ref Nx, capacity * MaxVertices);
        Array.Resize(ref Ny, capacity * MaxVertices);
    }
}

/// <summary>A shape as last placed in the world, metres: its box (without any margin) and, for a circle, its centre and radius.</summary>
internal struct Placement
{
    public float MinX, MinY, MaxX, MaxY;
    public float Cx, Cy, Radius;
}
