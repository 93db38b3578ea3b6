using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
namespace JellyRain.Engine.Physics.SoftStep;

// The broad phase: pairs of shapes whose boxes, grown by what their bodies can travel in the step, overlap.
internal sealed partial class SoftStepBackend
{
    /// <summary>Per body: how far its shapes reach beyond their boxes in this step (speculative distance plus travel).</summary>
    private float[] margin = Array.Empty<float>();

    /// <summary>
    /// Room a moving shape's kept box has around the box it needs in a step, metres. A shape looks for new pairs
    /// only in steps in which what it needs leaves its kept box, so a pile that creeps costs little.
    /// </summary>
    private const float BoxRoom = 0.08f;

    /// <summary>Contacts first made room for per shape that joins: a settled heap of candies holds four to seven.</summary>
    private const int ContactsPerShape = 6;

    /// <summary>A shape's kept box as the pair search sees it, with what it needs of its body, in one place.</summary>
    private struct FatBox
    {
        public float MinX, MinY, MaxX, MaxY;
        public int Body;
        /// <summary>The box was made anew in this step, so the shape looks for pairs itself.</summary>
        public bool Moved;
        public bool Dynamic;
    }

    /// <summary>
    /// Per shape: its kept box, holding its box grown by what its body can travel in a step plus
    /// <see cref="BoxRoom"/>; for a static shape, its box. A pair exists for as long as the two kept boxes overlap.
    /// </summary>
    private FatBox[] fat = Array.Empty<FatBox>();

    /// <summary>Shapes that made a new kept box in this step, in shape order.</summary>
    private int[] movedShapes = new int[256];
    private int movedCount;

    /// <summary>
    /// The moving grid holds every moving shape's kept box as it was when the grid was last built; the shapes
    /// whose kept box changed since are listed here instead, with a flag each, and the grid is built again only
    /// once they are many. A step in which a few candies fly then looks for their pairs without sorting the
    /// whole pile into the grid again.
    /// </summary>
    private int[] changedShapes = new int[256];
    private int changedCount;
    private bool[] changedSinceGrid = Array.Empty<bool>();

    /// <summary>Shapes went away or changed kind since the moving grid was built: it must be built again.</summary>
    private bool movingGridDirty = true;

    /// <summary>
    /// How many shapes may have changed their kept box before the moving grid is built again; below 0 (the default),
    /// a sixteenth of the shapes and at least 64. Tests set 0 (a fresh grid in every step a shape moved) and the
    /// largest number (the grid as old as it can be) to check that both find the same pairs.
    /// </summary>
    internal int RebuildAfterChanges = -1;

    /// <summary>A moved shape's partners as a query finds them, ordered as a query of a fresh grid would meet them.</summary>
    private long[] gridFound = new long[64], changedFound = new long[64];
    private int[] largeFound = new int[64];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs()
    {
        float h = dt;
        for (int i = 0; i < b.Count; i++)
        {
            if (!b.Live[i]) continue;
            if (!b.Awake[i] || b.Type[i] == BodyType.Static)
            {
                margin[i] = 0;
                continue;
            }
            // What the body can travel in the step: its speed, and its outline's sweep as it turns (a point at
            // distance r from the centre never ends farther than 2r from where it began), capped at the most
            // any body travels in a step, so that no body reaches across the level for partners.
            float travel = MathF.Sqrt(b.Vx[i] * b.Vx[i] + b.Vy[i] * b.Vy[i]) * h + MathF.Min(MathF.Abs(b.W[i]) * h, 2) * b.Reach[i];
            margin[i] = SpeculativeDistance + MathF.Min(travel, MaxTravelPerStep);
        }

        // Static shapes that moved or changed: every awake shape looks again, as no kept box tells of it.
        bool all = staticGridDirty;
        if (staticGridDirty) BuildStaticGrid();

        movedCount = 0;
        for (int sh = 0; sh < s.Count; sh++)
        {
            if (!s.Live[sh]) continue;
            int body = s.Body[sh];
            if (b.Type[body] == BodyType.Static) continue;
            ref var box = ref fat[sh];
            box.Body = body;
            box.Dynamic = b.Type[body] == BodyType.Dynamic;
            box.Moved = false;
            if (!b.Awake[body] && !s.NewBox[sh]) continue; // a sleeping shape keeps its box where it lies
            UpdateBox(sh);
            float m = margin[body];
            float minX = s.At[sh].MinX - m, minY = s.At[sh].MinY - m, maxX = s.At[sh].MaxX + m, maxY = s.At[sh].MaxY + m;
            if (!all && !s.NewBox[sh] && minX >= box.MinX && minY >= box.MinY && maxX <= box.MaxX && maxY <= box.MaxY) continue;
            s.NewBox[sh] = false;
            box.MinX = minX - BoxRoom;
            box.MinY = minY - BoxRoom;
            box.MaxX = maxX + BoxRoom;
            box.MaxY = maxY + BoxRoom;
            box.Moved = b.Awake[body];
            if (box.Moved) movedShapes[movedCount++] = sh;
            if (!changedSinceGrid[sh])
            {
                changedSinceGrid[sh] = true;
                changedShapes[changedCount++] = sh;
            }
        }
        if (movedCount == 0) return;

        int rebuildAfter = RebuildAfterChanges >= 0 ? RebuildAfterChanges : Math.Max(64, s.Count / 16);
        if (all || movingGridDirty || changedCount > rebuildAfter) BuildMovingGrid();
        for (int i = 0; i < movedCount; i++)
        {
            int sh = movedShapes[i];
            QueryMoving(sh, s.Body[sh]);
            if (fat[sh].Dynamic) QueryStatic(sh);
        }
    }

    /// <summary>Sorts every moving shape's kept box into the moving grid; no shape has changed since.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildMovingGrid()
    {
        movingGrid.Clear();
        for (int sh = 0; sh < s.Count; sh++)
        {
            if (!s.Live[sh] || b.Type[s.Body[sh]] == BodyType.Static) continue;
            ref var box = ref fat[sh];
            movingGrid.Add(sh, box.Moved, box.MinX, box.MinY, box.MaxX, box.MaxY);
        }
        movingGrid.Build();
        for (int i = 0; i < changedCount; i++) changedSinceGrid[changedShapes[i]] = false;
        changedCount = 0;
        movingGridDirty = false;
    }

    /// <summary>Whether the kept boxes of two shapes overlap: their pair stays for as long as they do.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool KeptBoxesOverlap(int a, int bShape)
    {
        ref var p = ref fat[a];
        ref var q = ref fat[bShape];
        return !(p.MaxX < q.MinX || p.MinX > q.MaxX || p.MaxY < q.MinY || p.MinY > q.MaxY);
    }

    private void BuildStaticGrid()
    {
        staticGridDirty = false;
        staticGrid.Clear();
        for (int sh = 0; sh < s.Count; sh++)
        {
            if (!s.Live[sh] || b.Type[s.Body[sh]] != BodyType.Static) continue;
            UpdateBox(sh);
            ref var box = ref fat[sh];
            box.MinX = s.At[sh].MinX;
            box.MinY = s.At[sh].MinY;
            box.MaxX = s.At[sh].MaxX;
            box.MaxY = s.At[sh].MaxY;
            box.Body = s.Body[sh];
            box.Moved = box.Dynamic = false;
            staticGrid.Add(sh, false, s.At[sh].MinX, s.At[sh].MinY, s.At[sh].MaxX, s.At[sh].MaxY);
        }
        staticGrid.Build();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsLarge(CellGrid grid, float minX, float minY, float maxX, float maxY)
    {
        long cells = (long)(grid.CellOf(maxX) - grid.CellOf(minX) + 1) * (grid.CellOf(maxY) - grid.CellOf(minY) + 1);
        return cells > 64 || cells <= 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void QueryMoving(int sh, int body)
    {
        ref var own = ref fat[sh];
        float minX = own.MinX, minY = own.MinY, maxX = own.MaxX, maxY = own.MaxY;
        bool dynamic = own.Dynamic;
        if (IsLarge(movingGrid, minX, minY, maxX, maxY))
        {
            for (int t = 0; t < s.Count; t++)
            {
                if (!s.Live[t] || b.Type[s.Body[t]] == BodyType.Static) continue;
                ConsiderMoving(sh, body, dynamic, t, minX, minY, maxX, maxY);
            }
            return;
        }
        if (changedCount > 0)
        {
            QueryBesideOlderGrid(sh, body, dynamic, minX, minY, maxX, maxY);
            return;
        }
        // Every item of the grid is a shape of this step's boxes, so no bounds checks on them.
        ref var firstFat = ref MemoryMarshal.GetArrayDataReference(fat);
        int x0 = movingGrid.CellOf(minX), x1 = movingGrid.CellOf(maxX), y0 = movingGrid.CellOf(minY), y1 = movingGrid.CellOf(maxY);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                foreach (ref readonly var entry in movingGrid.BucketEntries(x, y))
                {
                    if (entry.CellX != x || entry.CellY != y) continue;
                    int t = entry.Item;
                    Debug.Assert((uint)t < (uint)s.Count && s.Live[t], "the grid holds a shape that is not there");
                    // The entry's flag is the shape's looking for pairs itself in this step: then the lower shape takes the pair.
                    if (entry.Flag && t < sh) continue;
                    ref var other = ref Unsafe.Add(ref firstFat, t);
                    if (!Pairs(sh, body, dynamic, t, ref other, minX, minY, maxX, maxY)) continue;
                    // Met in several cells: taken only in the cell where the two boxes' overlap begins.
                    if (movingGrid.CellOf(MathF.Max(minX, other.MinX)) != x || movingGrid.CellOf(MathF.Max(minY, other.MinY)) != y) continue;
                    Pair(sh, t);
                }
            }
        }
        for (int i = 0; i < movingGrid.LargeCount; i++) ConsiderMoving(sh, body, dynamic, movingGrid.Large[i], minX, minY, maxX, maxY);
    }

    /// <summary>
    /// The grid part of <see cref="QueryMoving"/> while the grid is older than some kept boxes: the grid gives the partners whose
    /// box has not changed since it was built, the list of changed shapes the others, and the two are merged into
    /// the order a fresh grid would give (by the cell where the two boxes' overlap begins, then by shape; the
    /// large boxes after, by shape), so that new pairs are made in the same order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void QueryBesideOlderGrid(int sh, int body, bool dynamic, float minX, float minY, float maxX, float maxY)
    {
        ref var firstFat = ref MemoryMarshal.GetArrayDataReference(fat);
        int x0 = movingGrid.CellOf(minX), x1 = movingGrid.CellOf(maxX), y0 = movingGrid.CellOf(minY), y1 = movingGrid.CellOf(maxY);
        int columns = x1 - x0 + 1;
        // Each found partner as (its cell's place in this box's cells, the shape): ordered as a fresh grid meets them.
        int gridCount = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                foreach (ref readonly var entry in movingGrid.BucketEntries(x, y))
                {
                    if (entry.CellX != x || entry.CellY != y) continue;
                    int t = entry.Item;
                    if (changedSinceGrid[t]) continue; // its box in the grid is an old one
                    ref var other = ref Unsafe.Add(ref firstFat, t);
                    if (!Pairs(sh, body, dynamic, t, ref other, minX, minY, maxX, maxY)) continue;
                    if (movingGrid.CellOf(MathF.Max(minX, other.MinX)) != x || movingGrid.CellOf(MathF.Max(minY, other.MinY)) != y) continue;
                    Found(ref gridFound, gridCount++, (long)((y - y0) * columns + x - x0) << 32 | (uint)t);
                }
            }
        }
        int changedFoundCount = 0, largeCount = 0;
        for (int i = 0; i < changedCount; i++)
        {
            int t = changedShapes[i];
            ref var other = ref Unsafe.Add(ref firstFat, t);
            if (!s.Live[t] || !Pairs(sh, body, dynamic, t, ref other, minX, minY, maxX, maxY)) continue;
            if (IsLarge(movingGrid, other.MinX, other.MinY, other.MaxX, other.MaxY))
            {
                if (largeCount == largeFound.Length) Array.Resize(ref largeFound, 2 * largeCount);
                largeFound[largeCount++] = t;
                continue;
            }
            int x = movingGrid.CellOf(MathF.Max(minX, other.MinX)), y = movingGrid.CellOf(MathF.Max(minY, other.MinY));
            Found(ref changedFound, changedFoundCount++, (long)((y - y0) * columns + x - x0) << 32 | (uint)t);
        }
        SortFound(changedFound, changedFoundCount);
        // The two lists merged, each already in order.
        int g = 0, c = 0;
        while (g < gridCount || c < changedFoundCount)
        {
            long next = c == changedFoundCount || (g < gridCount && gridFound[g] < changedFound[c]) ? gridFound[g++] : changedFound[c++];
            Pair(sh, (int)(uint)next);
        }
        // The large boxes of the grid that have not changed, and the changed ones that are large now, by shape.
        Array.Sort(largeFound, 0, largeCount);
        int l = 0;
        for (int i = 0; i < movingGrid.LargeCount; i++)
        {
            int t = movingGrid.Large[i];
            if (changedSinceGrid[t]) continue;
            while (l < largeCount && largeFound[l] < t) Pair(sh, largeFound[l++]);
            ConsiderMoving(sh, body, dynamic, t, minX, minY, maxX, maxY);
        }
        while (l < largeCount) Pair(sh, largeFound[l++]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Found(ref long[] list, int at, long key)
    {
        if (at == list.Length) Array.Resize(ref list, 2 * at);
        list[at] = key;
    }

    /// <summary>Insertion sort: a moved shape finds a handful of changed partners.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SortFound(long[] list, int count)
    {
        for (int i = 1; i < count; i++)
        {
            long key = list[i];
            int j = i - 1;
            while (j >= 0 && list[j] > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = key;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ConsiderMoving(int sh, int body, bool dynamic, int t, float minX, float minY, float maxX, float maxY)
    {
        if (Pairs(sh, body, dynamic, t, ref fat[t], minX, minY, maxX, maxY)) Pair(sh, t);
    }

    /// <summary>Whether shape sh (of the body given) takes the pair with moving shape t, whose box is other.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Pairs(int sh, int body, bool dynamic, int t, ref FatBox other, float minX, float minY, float maxX, float maxY)
    {
        if (t == sh || other.Body == body) return false;
        // Both look in this step: the lower shape takes the pair.
        if (other.Moved && t < sh) return false;
        if (!dynamic && !other.Dynamic) return false;
        return !(other.MaxX < minX || other.MinX > maxX || other.MaxY < minY || other.MinY > maxY);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void QueryStatic(int sh)
    {
        ref var own = ref fat[sh];
        float minX = own.MinX, minY = own.MinY, maxX = own.MaxX, maxY = own.MaxY;
        if (IsLarge(staticGrid, minX, minY, maxX, maxY))
        {
            for (int t = 0; t < s.Count; t++)
            {
                if (s.Live[t] && b.Type[s.Body[t]] == BodyType.Static) ConsiderStatic(sh, t, minX, minY, maxX, maxY);
            }
            return;
        }
        int x0 = staticGrid.CellOf(minX), x1 = staticGrid.CellOf(maxX), y0 = staticGrid.CellOf(minY), y1 = staticGrid.CellOf(maxY);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                foreach (ref readonly var entry in staticGrid.BucketEntries(x, y))
                {
                    if (entry.CellX != x || entry.CellY != y) continue;
                    int t = entry.Item;
                    if (staticGrid.CellOf(MathF.Max(minX, s.At[t].MinX)) != x || staticGrid.CellOf(MathF.Max(minY, s.At[t].MinY)) != y) continue;
                    ConsiderStatic(sh, t, minX, minY, maxX, maxY);
                }
            }
        }
        for (int i = 0; i < staticGrid.LargeCount; i++) ConsiderStatic(sh, staticGrid.Large[i], minX, minY, maxX, maxY);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ConsiderStatic(int sh, int t, float minX, float minY, float maxX, float maxY)
    {
        if (s.At[t].MaxX < minX || s.At[t].MinX > maxX || s.At[t].MaxY < minY || s.At[t].MinY > maxY) return;
        Pair(sh, t);
    }

    /// <summary>The pair's contact, made if new.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Pair(int sh, int t)
    {
        int lo = Math.Min(sh, t), hi = Math.Max(sh, t);
        int index = contacts.Find(lo, hi);
        if (index < 0)
        {
            index = contacts.Add(lo, hi);
            ref var made = ref contacts.Items[index];
            made.BodyA = s.Body[lo];
            made.BodyB = s.Body[hi];
            made.Sensor = s.Sensor[lo] || s.Sensor[hi];
            MixMaterials(ref made);
        }
    }
}
