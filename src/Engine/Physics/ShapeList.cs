using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>The kinds of shape a collider is made of.</summary>
internal enum ShapeKind : byte
{
    Circle,
    /// <summary>A convex outline of up to <see cref="ShapeList.MaxCorners"/> corners, counter-clockwise.</summary>
    Polygon,
    /// <summary>One segment of a chain, knowing the segments on either side so that bodies slide over the joints.</summary>
    Edge,
}

/// <summary>One shape of a collider, in its body's local metres; the simulations copy what they need from it.</summary>
internal sealed class ShapeDef
{
    public ShapeKind Kind;
    /// <summary>A circle's centre and radius.</summary>
    public Vector2 Centre;
    public float Radius;
    /// <summary>A polygon's corners, or an edge's two ends.</summary>
    public readonly Vector2[] Points = new Vector2[ShapeList.MaxCorners];
    public int Count;
    /// <summary>An edge's neighbouring points along its chain, where it has neighbours.</summary>
    public Vector2 Before, After;
    public bool HasBefore, HasAfter;
}

/// <summary>
/// The shapes one collider turns into, in its body's local metres, with the measures continuous collision
/// needs. Degenerate input never reaches a simulation: it is mended where that is obvious (repeated points,
/// outlines thinner than <see cref="MinExtent"/>) and reported in <see cref="Problem"/> otherwise.
/// </summary>
internal sealed class ShapeList
{
    /// <summary>The smallest width of any shape, metres (1 canvas unit).</summary>
    public const float MinExtent = PhysicsUnits.MetresPerUnit;

    /// <summary>Points closer than this are one point, metres.</summary>
    private const float WeldDistance = 0.01f;

    /// <summary>Polygons hold at most this many corners.</summary>
    public const int MaxCorners = 8;

    public readonly List<ShapeDef> Shapes = new();

    /// <summary>The smallest distance from a shape's centre to its outline, metres.</summary>
    public float CoreRadius = float.MaxValue;

    /// <summary>The largest distance of any shape point from the body origin, metres.</summary>
    public float Reach;

    /// <summary>Why some or all of the collider could not be built, for the log; null when all is well.</summary>
    public string? Problem;

    private readonly List<Vector2> scratch = new();

    /// <summary>
    /// Shapes made before, handed out again after <see cref="Clear"/>: the simulations copy what they need from
    /// the list, so a candy that grows in, rebuilt every step, builds its circle without allocating.
    /// </summary>
    private readonly List<ShapeDef> made = new();
    private int madeUsed;

    public void Clear()
    {
        Shapes.Clear();
        madeUsed = 0;
        CoreRadius = float.MaxValue;
        Reach = 0;
        Problem = null;
    }

    public void AddCircle(Vector2 centre, float radius)
    {
        if (!(radius >= MinExtent * 0.5f)) radius = MinExtent * 0.5f; // also catches NaN
        if (!IsFinite(centre))
        {
            Problem = "has a centre that is not a number";
            return;
        }
        var circle = Make(ShapeKind.Circle);
        circle.Centre = centre;
        circle.Radius = radius;
        CoreRadius = MathF.Min(CoreRadius, radius);
        Reach = MathF.Max(Reach, centre.Length() + radius);
    }

    /// <summary>A closed outline in any winding, convex or not.</summary>
    public void AddPolygon(IReadOnlyList<Vector2> outline)
    {
        var points = Weld(outline, closed: true);
        if (points == null) return;
        if (points.Count < 3)
        {
            Problem = $"needs at least 3 distinct points, has {points.Count}";
            return;
        }
        Widen(points);
        float area = Outline.SignedArea(points);
        if (!(MathF.Abs(area) > 1e-7f))
        {
            Problem = "has no area (its points lie on one line)";
            return;
        }
        if (area < 0) points.Reverse();

        if (points.Count <= MaxCorners && Outline.IsConvex(points))
        {
            AddConvex(points);
            return;
        }
        if (!Outline.IsSimple(points))
        {
            Problem = "crosses itself; using its convex hull";
            AddHull(points);
            return;
        }
        var pieces = Outline.ConvexPieces(points, MaxCorners);
        if (pieces == null || pieces.Count == 0)
        {
            Problem = "could not be split into convex pieces; using its convex hull";
            AddHull(points);
            return;
        }
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || !(Outline.SignedArea(piece) > 1e-9f)) continue;
            AddConvex(piece);
        }
    }

    /// <summary>An open chain of edges, one edge per segment, each knowing its neighbours so that bodies slide over the joints.</summary>
    public void AddChain(IReadOnlyList<Vector2> path)
    {
        var points = Weld(path, closed: false);
        if (points == null) return;
        if (points.Count < 2)
        {
            Problem = $"needs at least 2 distinct points, has {points.Count}";
            return;
        }
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var edge = Make(ShapeKind.Edge);
            edge.Count = 2;
            edge.Points[0] = points[i];
            edge.Points[1] = points[i + 1];
            edge.HasBefore = i > 0;
            edge.Before = i > 0 ? points[i - 1] : default;
            edge.HasAfter = i + 2 < points.Count;
            edge.After = i + 2 < points.Count ? points[i + 2] : default;
        }
        CoreRadius = MathF.Min(CoreRadius, 2 * EdgeSkin);
        foreach (var p in points) Reach = MathF.Max(Reach, p.Length());
    }

    /// <summary>Half the thickness an edge is given against fast bodies, metres (the library's slop, kept).</summary>
    private const float EdgeSkin = 0.005f;

    private ShapeDef Make(ShapeKind kind)
    {
        if (madeUsed == made.Count) made.Add(new ShapeDef());
        var shape = made[madeUsed++];
        shape.Kind = kind;
        shape.Count = 0;
        shape.HasBefore = shape.HasAfter = false;
        Shapes.Add(shape);
        return shape;
    }

    /// <summary>A convex counter-clockwise outline, as its hull: straight runs dropped, starting at its rightmost corner.</summary>
    private void AddConvex(List<Vector2> outline)
    {
        var points = Outline.Hull(outline);
        if (points.Count < 3) return;
        var polygon = Make(ShapeKind.Polygon);
        polygon.Count = points.Count;
        for (int i = 0; i < points.Count; i++) polygon.Points[i] = points[i];
        var centre = Outline.Centroid(points);
        float core = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var edge = b - a;
            float length = edge.Length();
            if (length <= 0) continue;
            float distance = MathF.Abs((centre.X - a.X) * edge.Y - (centre.Y - a.Y) * edge.X) / length;
            core = MathF.Min(core, distance);
            Reach = MathF.Max(Reach, a.Length());
        }
        CoreRadius = MathF.Min(CoreRadius, MathF.Max(core, MinExtent * 0.5f));
    }

    private void AddHull(List<Vector2> points)
    {
        var hull = Outline.Hull(points);
        if (hull.Count > MaxCorners)
        {
            // Keep every other corner until it fits; a rough outline beats none.
            var reduced = new List<Vector2>();
            int stride = (hull.Count + MaxCorners - 1) / MaxCorners;
            for (int i = 0; i < hull.Count; i += stride) reduced.Add(hull[i]);
            hull = reduced;
        }
        if (hull.Count < 3 || !(MathF.Abs(Outline.SignedArea(hull)) > 1e-7f)) return;
        AddConvex(hull);
    }

    private List<Vector2>? Weld(IReadOnlyList<Vector2> input, bool closed)
    {
        scratch.Clear();
        foreach (var p in input)
        {
            if (!IsFinite(p))
            {
                Problem = "has a point that is not a number";
                return null;
            }
            if (scratch.Count > 0 && (p - scratch[^1]).Length() < WeldDistance) continue;
            scratch.Add(p);
        }
        if (closed)
        {
            while (scratch.Count > 1 && (scratch[0] - scratch[^1]).Length() < WeldDistance) scratch.RemoveAt(scratch.Count - 1);
        }
        return new List<Vector2>(scratch);
    }

    /// <summary>Stretches an outline thinner than <see cref="MinExtent"/> about its middle, axis by axis.</summary>
    private static void Widen(List<Vector2> points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        float width = maxX - minX, height = maxY - minY;
        if (width >= MinExtent && height >= MinExtent) return;
        float midX = (minX + maxX) * 0.5f, midY = (minY + maxY) * 0.5f;
        float sx = width < MinExtent ? (width > 1e-6f ? MinExtent / width : 0) : 1;
        float sy = height < MinExtent ? (height > 1e-6f ? MinExtent / height : 0) : 1;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            float x = sx == 0 ? p.X : midX + (p.X - midX) * sx;
            float y = sy == 0 ? p.Y : midY + (p.Y - midY) * sy;
            points[i] = new Vector2(x, y);
        }
    }

    private static bool IsFinite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);
}
