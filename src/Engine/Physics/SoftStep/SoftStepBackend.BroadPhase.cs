using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
namespace JellyRain.Engine.Physics.SoftStep;

// The broad phase: pairs of shapes whose boxes, grown by what their bodies can travel in the step, overlap.
internal sealed partial class SoftStepBackend
{
    /// <summary>Per body: how far its shapes reach beyond their boxes in this step (speculative distance plus travel).</summary>
    private float[] margin = Array.Empty<float>();

    /// <summary>A moving shape as the pair search sees it: its grown box and what it needs of its body, in one place.</summary>
    private struct FatBox
    {
        public float MinX, MinY, MaxX, MaxY;
        public int Body;
        public bool Awake, Dynamic;
    }

    /// <summary>Per shape of a body that is not static: the grown box the broad phase used.</summary>
    private FatBox[] fat = Array.Empty<FatBox>();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs()
    {
        if (margin.Length < b.Capacity) margin = new float[b.Capacity];
        if (fat.Length < s.Capacity) fat = new FatBox[s.Capacity];
        float h = dt;
        for (int i = 0; i < b.Count; i++)
        {
            if (!b.Live[i] || b.Type[i] == BodyStore.Static) continue;
            if (!b.Awake[i])
            {
                margin[i] = 0;
                continue;
            }
            float speed = MathF.Sqrt(b.Vx[i] * b.Vx[i] + b.Vy[i] * b.Vy[i]) + MathF.Abs(b.W[i]) * b.Reach[i];
            margin[i] = SpeculativeDistance + speed * h;
        }

        if (staticGridDirty) BuildStaticGrid();

        movingGrid.Clear();
        for (int sh = 0; sh < s.Count; sh++)
        {
            if (!s.Live[sh]) continue;
            int body = s.Body[sh];
            if (b.Type[body] == BodyStore.Static) continue;
            bool awake = b.Awake[body];
            if (awake) UpdateBox(sh);
            float m = margin[body];
            ref var box = ref fat[sh];
            box.MinX = s.MinX[sh] - m;
            box.MinY = s.MinY[sh] - m;
            box.MaxX = s.MaxX[sh] + m;
            box.MaxY = s.MaxY[sh] + m;
            box.Body = body;
            box.Awake = awake;
            box.Dynamic = b.Type[body] == BodyStore.Dynamic;
            movingGrid.Add(sh, awake, box.MinX, box.MinY, box.MaxX, box.MaxY);
        }
        movingGrid.Build();

        for (int sh = 0; sh < s.Count; sh++)
        {
            if (!s.Live[sh]) continue;
            int body = s.Body[sh];
            if (b.Type[body] == BodyStore.Static || !b.Awake[body]) continue;
            QueryMoving(sh, body);
            if (b.Type[body] == BodyStore.Dynamic) QueryStatic(sh);
        }
    }

    private void BuildStaticGrid()
    {
        staticGridDirty = false;
        staticGrid.Clear();
        for (int sh = 0; sh < s.Count; sh++)
        {
            if (!s.Live[sh] || b.Type[s.Body[sh]] != BodyStore.Static) continue;
            UpdateBox(sh);
            staticGrid.Add(sh, false, s.MinX[sh], s.MinY[sh], s.MaxX[sh], s.MaxY[sh]);
        }
        staticGrid.Build();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsLarge(CellGrid grid, float minX, float minY, float maxX, float maxY)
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
                if (!s.Live[t] || b.Type[s.Body[t]] == BodyStore.Static) continue;
                ConsiderMoving(sh, body, dynamic, t, minX, minY, maxX, maxY);
            }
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
                    // The entry's flag is its body's being awake: the pair of two awake shapes is the lower one's to take.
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
        // Two awake bodies both look: the lower shape takes the pair.
        if (other.Awake && t < sh) return false;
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
                if (s.Live[t] && b.Type[s.Body[t]] == BodyStore.Static) ConsiderStatic(sh, t, minX, minY, maxX, maxY);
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
                    if (staticGrid.CellOf(MathF.Max(minX, s.MinX[t])) != x || staticGrid.CellOf(MathF.Max(minY, s.MinY[t])) != y) continue;
                    ConsiderStatic(sh, t, minX, minY, maxX, maxY);
                }
            }
        }
        for (int i = 0; i < staticGrid.LargeCount; i++) ConsiderStatic(sh, staticGrid.Large[i], minX, minY, maxX, maxY);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ConsiderStatic(int sh, int t, float minX, float minY, float maxX, float maxY)
    {
        if (s.MaxX[t] < minX || s.MinX[t] > maxX || s.MaxY[t] < minY || s.MinY[t] > maxY) return;
        Pair(sh, t);
    }

    /// <summary>The pair's contact, made if new, marked as found in this step.</summary>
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
        }
        contacts.Items[index].Seen = stepStamp;
    }
}
