using System.Runtime.CompilerServices;
namespace JellyRain.Engine.Physics.SoftStep;

// The broad phase: pairs of shapes whose boxes, grown by what their bodies can travel in the step, overlap. Each
// shape keeps a box with some room to spare; only a shape that left its box looks for new pairs, so a resting or
// creeping pile costs the grid's rebuild and little else.
internal sealed partial class SoftStepBackend
{
    /// <summary>Room a shape's kept box has beyond what its body travels in a step, metres.</summary>
    private const float FatMargin = 0.08f;

    /// <summary>Per body: how far its shapes reach beyond their boxes in this step (speculative distance plus travel).</summary>
    private float[] margin = Array.Empty<float>();

    /// <summary>Per shape: it left its kept box in this step and looks for new pairs.</summary>
    private bool[] enlarged = Array.Empty<bool>();

    private bool staticGridRebuilt;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs()
    {
        if (margin.Length < b.Capacity) margin = new float[b.Capacity];
        if (enlarged.Length < s.Capacity) enlarged = new bool[s.Capacity];
        var fatMinX = s.FatMinX;
        var fatMinY = s.FatMinY;
        var fatMaxX = s.FatMaxX;
        var fatMaxY = s.FatMaxY;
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

        staticGridRebuilt = staticGridDirty;
        if (staticGridDirty) BuildStaticGrid();

        movingGrid.Clear();
        for (int sh = 0; sh < s.Count; sh++)
        {
            if (!s.Live[sh]) continue;
            int body = s.Body[sh];
            if (b.Type[body] == BodyStore.Static) continue;
            enlarged[sh] = false;
            if (b.Awake[body])
            {
                UpdateBox(sh);
                float m = margin[body];
                float minX = s.MinX[sh] - m, minY = s.MinY[sh] - m, maxX = s.MaxX[sh] + m, maxY = s.MaxY[sh] + m;
                // A new box when the shape left its box, or when the box is far larger than it needs now (the body slowed down).
                if (!s.FatValid[sh] || minX < fatMinX[sh] || minY < fatMinY[sh] || maxX > fatMaxX[sh] || maxY > fatMaxY[sh]
                    || fatMaxX[sh] - fatMinX[sh] > maxX - minX + 4 * FatMargin || fatMaxY[sh] - fatMinY[sh] > maxY - minY + 4 * FatMargin)
                {
                    fatMinX[sh] = minX - FatMargin;
                    fatMinY[sh] = minY - FatMargin;
                    fatMaxX[sh] = maxX + FatMargin;
                    fatMaxY[sh] = maxY + FatMargin;
                    s.FatValid[sh] = true;
                    enlarged[sh] = true;
                }
            }
            else if (!s.FatValid[sh])
            {
                fatMinX[sh] = s.MinX[sh];
                fatMinY[sh] = s.MinY[sh];
                fatMaxX[sh] = s.MaxX[sh];
                fatMaxY[sh] = s.MaxY[sh];
                s.FatValid[sh] = true;
            }
            movingGrid.Add(sh, fatMinX[sh], fatMinY[sh], fatMaxX[sh], fatMaxY[sh]);
        }
        movingGrid.Build();

        for (int sh = 0; sh < s.Count; sh++)
        {
            if (!s.Live[sh]) continue;
            int body = s.Body[sh];
            if (b.Type[body] == BodyStore.Static || !b.Awake[body]) continue;
            if (enlarged[sh]) QueryMoving(sh, body);
            if (b.Type[body] == BodyStore.Dynamic && (enlarged[sh] || staticGridRebuilt)) QueryStatic(sh);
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
            s.FatMinX[sh] = s.MinX[sh];
            s.FatMinY[sh] = s.MinY[sh];
            s.FatMaxX[sh] = s.MaxX[sh];
            s.FatMaxY[sh] = s.MaxY[sh];
            s.FatValid[sh] = true;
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
        float minX = s.FatMinX[sh], minY = s.FatMinY[sh], maxX = s.FatMaxX[sh], maxY = s.FatMaxY[sh];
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
                    if (movingGrid.CellOf(MathF.Max(minX, s.FatMinX[t])) != x || movingGrid.CellOf(MathF.Max(minY, s.FatMinY[t])) != y) continue;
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
        // Two shapes that both left their boxes both look: the lower one takes the pair.
        if (enlarged[t] && b.Awake[other] && t < sh) return;
        if (!dynamic && b.Type[other] != BodyStore.Dynamic) return;
        if (s.FatMaxX[t] < minX || s.FatMinX[t] > maxX || s.FatMaxY[t] < minY || s.FatMinY[t] > maxY) return;
        Pair(sh, t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void QueryStatic(int sh)
    {
        float minX = s.FatMinX[sh], minY = s.FatMinY[sh], maxX = s.FatMaxX[sh], maxY = s.FatMaxY[sh];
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

    /// <summary>The pair's contact, made if new; it lasts while the two kept boxes overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Pair(int sh, int t)
    {
        int lo = Math.Min(sh, t), hi = Math.Max(sh, t);
        if (contacts.Find(lo, hi) >= 0) return;
        int index = contacts.Add(lo, hi);
        ref var made = ref contacts.Items[index];
        made.BodyA = s.Body[lo];
        made.BodyB = s.Body[hi];
        made.Sensor = s.Sensor[lo] || s.Sensor[hi];
    }

    /// <summary>The two shapes' kept boxes still overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool KeptBoxesOverlap(int a, int t) =>
        s.FatMaxX[a] >= s.FatMinX[t] && s.FatMinX[a] <= s.FatMaxX[t] && s.FatMaxY[a] >= s.FatMinY[t] && s.FatMinY[a] <= s.FatMaxY[t];
}
