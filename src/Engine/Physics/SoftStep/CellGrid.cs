using System.Diagnostics;
using System.Runtime.CompilerServices;
namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>
/// A uniform grid over boxes, rebuilt in one counting sort: every box is listed in each cell it covers, cells
/// are hashed into buckets, and a query walks the buckets of the cells a box covers. Suited to many shapes of
/// about one size, as a pile of candies is. Boxes too large for the grid are kept in a short list of their own.
/// </summary>
internal sealed class CellGrid
{
    /// <summary>Boxes covering more cells than this go to the list of large boxes.</summary>
    private const int MaxCellsPerBox = 64;

    public readonly float CellSize;
    private readonly float inverseCell;

    // Boxes being added, before the sort.
    private Entry[] pending = new Entry[256];
    private int pendingCount;

    /// <summary>One box listed in one cell: the cell and the box side by side, read together by a query.</summary>
    public struct Entry
    {
        public int CellX, CellY, Item;
        /// <summary>What the owner said of the box when adding it, so that a query can pass over it without looking it up.</summary>
        public bool Flag;
    }

    // After the sort: the entries of bucket b are [bucketStart[b], bucketStart[b + 1]).
    private int[] bucketStart = new int[257];
    private Entry[] entries = new Entry[256];
    private int bucketMask = 255;

    public int[] Large = new int[16];
    public int LargeCount;

    public CellGrid(float cellSize)
    {
        CellSize = cellSize;
        inverseCell = 1f / cellSize;
    }

    public void Clear()
    {
        pendingCount = 0;
        LargeCount = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CellOf(float v) => (int)MathF.Floor(v * inverseCell);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int id, bool flag, float minX, float minY, float maxX, float maxY)
    {
        int x0 = CellOf(minX), y0 = CellOf(minY), x1 = CellOf(maxX), y1 = CellOf(maxY);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (cells > MaxCellsPerBox || cells <= 0)
        {
            if (LargeCount == Large.Length) Array.Resize(ref Large, Large.Length * 2);
            Large[LargeCount++] = id;
            return;
        }
        if (pendingCount + cells > pending.Length) Array.Resize(ref pending, Math.Max(pending.Length * 2, pendingCount + (int)cells));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                ref var entry = ref pending[pendingCount++];
                entry.CellX = x;
                entry.CellY = y;
                entry.Item = id;
                entry.Flag = flag;
            }
        }
    }

    /// <summary>
    /// Room for the boxes of this many shapes, each over up to four cells, made ahead of the steps; what was built
    /// stays as it is, for queries until the next build.
    /// </summary>
    public void Reserve(int shapes)
    {
        int size = 4 * shapes;
        if (pending.Length < size) Array.Resize(ref pending, size);
        if (entries.Length < size) Array.Resize(ref entries, size);
        if (Large.Length < shapes) Array.Resize(ref Large, shapes);
        ReserveBuckets(size);
    }

    /// <summary>Buckets for this many entries, at least twice as many, a power of two, keeping those built; returns how many.</summary>
    private int ReserveBuckets(int entryCount)
    {
        int buckets = 256;
        while (buckets < entryCount * 2) buckets *= 2;
        if (bucketStart.Length < buckets + 1) Array.Resize(ref bucketStart, buckets + 1);
        return buckets;
    }

    /// <summary>Sorts the added boxes into their buckets; queries see them from now on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build()
    {
        int buckets = ReserveBuckets(pendingCount);
        bucketMask = buckets - 1;
        if (entries.Length < pendingCount) entries = new Entry[Math.Max(entries.Length * 2, pendingCount)];
        Array.Clear(bucketStart, 0, buckets);
        for (int i = 0; i < pendingCount; i++) bucketStart[BucketOf(pending[i].CellX, pending[i].CellY)]++;
        // Each bucket's end, then the entries scattered from the last back, each bucket filled from its end: every
        // bucket keeps the order its entries were added in, and its end has become its start.
        for (int b = 1; b < buckets; b++) bucketStart[b] += bucketStart[b - 1];
        bucketStart[buckets] = pendingCount;
        for (int i = pendingCount - 1; i >= 0; i--)
        {
            ref var entry = ref pending[i];
            entries[--bucketStart[BucketOf(entry.CellX, entry.CellY)]] = entry;
        }
        Debug.Assert(bucketStart[0] == 0, "the buckets do not hold every entry");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int BucketOf(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & bucketMask;

    /// <summary>The entries of the cell's bucket, in the order they were added; entries of other cells sharing the bucket must be skipped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<Entry> BucketEntries(int x, int y)
    {
        int b = BucketOf(x, y);
        int start = bucketStart[b];
        Debug.Assert(start <= bucketStart[b + 1] && bucketStart[b + 1] <= entries.Length, "a bucket runs outside the entries");
        return new ReadOnlySpan<Entry>(entries, start, bucketStart[b + 1] - start);
    }
}
