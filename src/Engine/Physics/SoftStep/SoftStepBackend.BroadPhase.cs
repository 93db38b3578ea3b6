using System.Runtime.CompilerServices;
namespace JellyRain.Engine.Physics.SoftStep;

// The broad phase: pairs of shapes whose boxes, grown by what their bodies can travel in the step, overlap.
internal sealed partial class SoftStepBackend
{
    /// <summary>Per body: how far its shapes reach beyond their boxes in this step (speculative distance plus travel).</summary>
    private float[] margin = Array.Empty<float>();

    /// <summary>Per shape: the grown box the broad phase used.</summary>
    private float[] fatMinX = Array.Empty<float>(), fatMinY = Array.Empty<float>(), fatMaxX = Array.Empty<float>(), fatMaxY = Array.Empty<float>();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs()
    {
        if (margin.Length < b.Capacity) margin = new float[b.Capacity];
        if (fatMinX.Length < s.Capacity)
        {
            fatMinX = new float[s.Capacity];
            fatMinY = new float[s.Capacity];
            fatMaxX = new float[s.Capacity];
            fatMaxY = new float[s.Capacity];
        }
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
            if (b.Awake[body]) UpdateBox(sh);
            float m = margin[body];
            fatMinX[sh] = s.MinX[sh] - m;
            fatMinY[sh] = s.MinY[sh] - m;
            fatMaxX[sh] = s.MaxX[sh] + m;
            fatMaxY[sh] = s.MaxY[sh] + m;
            movingGrid.Add(sh, fatMinX[sh], fatMinY[sh], fatMaxX[sh], fatMaxY[sh]);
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
            staticGrid.Add(sh, s.MinX[sh], s.MinY[sh], s.MaxX[sh], s.MaxY[sh]);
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
        float minX = fatMinX[sh], minY = fatMinY[sh], maxX = fatMaxX[sh], maxY = fatMaxY[sh];
        bool dynamic = b.Type[body] == BodyStore.Dynamic;
        if (IsLarge(movingGrid, minX, minY, maxX, maxY))
        {
            for (int t = 0; t < s.Count; t++)
            {
                if (!s.Live[t] || b.Type[s.Body[t]] == BodyStore.Static) continue;
                ConsiderMoving(sh, body, dynamic, t, minX, minY, maxX, maxY);
            }
            return;
        }
        int x0 = movingGrid.CellOf(minX), x1 = movingGrid.CellOf(maxX), y0 = movingGrid.CellOf(minY), y1 = movingGrid.CellOf(maxY);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                movingGrid.Range(x, y, out int start, out int end);
                for (int e = start; e < end; e++)
                {
                    if (!movingGrid.InCell(e, x, y)) continue;
                    int t = movingGrid.ItemAt(e);
                    // Met in several cells: taken only in the cell where the two boxes' overlap begins.
                    if (movingGrid.CellOf(MathF.Max(minX, fatMinX[t])) != x || movingGrid.CellOf(MathF.Max(minY, fatMinY[t])) != y) continue;
                    ConsiderMoving(sh, body, dynamic, t, minX, minY, maxX, maxY);
                }
            }
        }
        for (int i = 0; i < movingGrid.LargeCount; i++) ConsiderMoving(sh, body, dynamic, movingGrid.Large[i], minX, minY, maxX, maxY);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ConsiderMoving(int sh, int body, bool dynamic, int t, float minX, float minY, float maxX, float maxY)
    {
        if (t == sh) return;
        int other = s.Body[t];
        if (other == body) return;
        // Two awake bodies both look: the lower shape takes the pair.
        if (b.Awake[other] && t < sh) return;
        if (!dynamic && b.Type[other] != BodyStore.Dynamic) return;
        if (fatMaxX[t] < minX || fatMinX[t] > maxX || fatMaxY[t] < minY || fatMinY[t] > maxY) return;
        Pair(sh, t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void QueryStatic(int sh)
    {
        float minX = fatMinX[sh], minY = fatMinY[sh], maxX = fatMaxX[sh], maxY = fatMaxY[sh];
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
                staticGrid.Range(x, y, out int start, out int end);
                for (int e = start; e < end; e++)
                {
                    if (!staticGrid.InCell(e, x, y)) continue;
                    int t = staticGrid.ItemAt(e);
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
