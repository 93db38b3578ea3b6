using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>
/// The library shapes one collider turns into, in its body's local metres, with the measures continuous
/// collision needs. Degenerate input never reaches the library: it is mended where that is obvious
/// (repeated points, outlines thinner than <see cref="MinExtent"/>) and reported in <see cref="Problem"/> otherwise.
/// </summary>
internal sealed class ShapeList
{
    /// <summary>The smallest width of any shape, metres (1 canvas unit).</summary>
    public const float MinExtent = PhysicsUnits.MetresPerUnit;

    /// <summary>Points closer than this are one point, metres.</summary>
    private const float WeldDistance = 0.01f;

    /// <summary>Library polygons hold at most this many corners.</summary>
    private const int MaxCorners = 8;

    public readonly List<Shape> Shapes = new();

    /// <summary>The smallest distance from a shape's centre to its outline, metres.</summary>
    public float CoreRadius = float.MaxValue;

    /// <summary>The largest distance of any shape point from the body origin, metres.</summary>
    public float Reach;

    /// <summary>Why some or all of the collider could not be built, for the log; null when all is well.</summary>
    public string? Problem;

    private readonly Vertices scratch = new();

    /// <summary>
    /// Circles made before, handed out again after <see cref="Clear"/>: the backends copy what they need from the
    /// list, so a candy that grows in, rebuilt every step, builds its circle without allocating.
    /// </summary>
    private readonly List<CircleShape> circles = new();
    private int circlesUsed;

    public void Clear()
    {
        Shapes.Clear();
        circlesUsed = 0;
        CoreRadius = float.MaxValue;
        Reach = 0;
        Problem = null;
    }

    public void AddCircle(AVec centre, float radius)
    {
        if (!(radius >= MinExtent * 0.5f)) radius = MinExtent * 0.5f; // also catches NaN
        if (!IsFinite(centre))
        {
            Problem = "has a centre that is not a number";
            return;
        }
        CircleShape circle;
        if (circlesUsed < circles.Count)
        {
            circle = circles[circlesUsed];
            circle.Radius = radius;
            circle.Position = centre;
        }
        else
        {
            circle = new CircleShape(radius, 1f) { Position = centre };
            circles.Add(circle);
        }
        circlesUsed++;
        Shapes.Add(circle);
        CoreRadius = MathF.Min(CoreRadius, radius);
        Reach = MathF.Max(Reach, centre.Length() + radius);
    }

    /// <summary>A closed outline in any winding, convex or not.</summary>
    public void AddPolygon(IReadOnlyList<AVec> outline)
    {
        var points = Weld(outline, closed: true);
        if (points == null) return;
        if (points.Count < 3)
        {
            Problem = $"needs at least 3 distinct points, has {points.Count}";
            return;
        }
        Widen(points);
        float area = points.GetSignedArea();
        if (!(MathF.Abs(area) > 1e-7f))
        {
            Problem = "has no area (its points lie on one line)";
            return;
        }
        if (area < 0) points.Reverse();

        if (points.Count <= MaxCorners && points.IsConvex())
        {
            AddConvex(points);
            return;
        }
        if (!points.IsSimple())
        {
            Problem = "crosses itself; using its convex hull";
            AddHull(points);
            return;
        }
        List<Vertices>? pieces = Decompose(points, TriangulationAlgorithm.Bayazit) ?? Decompose(points, TriangulationAlgorithm.Earclip);
        if (pieces == null || pieces.Count == 0)
        {
            Problem = "could not be split into convex pieces; using its convex hull";
            AddHull(points);
            return;
        }
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || piece.Count > MaxCorners || !(MathF.Abs(piece.GetSignedArea()) > 1e-9f)) continue;
            if (piece.GetSignedArea() < 0) piece.Reverse();
            AddConvex(piece);
        }
    }

    /// <summary>
    /// An open chain of edges, one library edge per segment, each knowing its neighbours so that bodies slide
    /// over the joints. (The library's own chain shape shares one scratch edge between all worlds, which is not
    /// safe when worlds step on several threads, as tests do.)
    /// </summary>
    public void AddChain(IReadOnlyList<AVec> path)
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
            var edge = new EdgeShape(points[i], points[i + 1]);
            if (i > 0)
            {
                edge.Vertex0 = points[i - 1];
                edge.HasVertex0 = true;
            }
            if (i + 2 < points.Count)
            {
                edge.Vertex3 = points[i + 2];
                edge.HasVertex3 = true;
            }
            Shapes.Add(edge);
        }
        CoreRadius = MathF.Min(CoreRadius, 2 * nkast.Aether.Physics2D.Settings.LinearSlop);
        foreach (var p in points) Reach = MathF.Max(Reach, p.Length());
    }

    private void AddConvex(Vertices points)
    {
        var polygon = new PolygonShape(new Vertices(points), 1f);
        Shapes.Add(polygon);
        var centre = points.GetCentroid();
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

    private void AddHull(Vertices points)
    {
        var hull = nkast.Aether.Physics2D.Common.ConvexHull.GiftWrap.GetConvexHull(points);
        if (hull.Count > MaxCorners)
        {
            // Keep every other corner until it fits; a rough outline beats none.
            var reduced = new Vertices();
            int stride = (hull.Count + MaxCorners - 1) / MaxCorners;
            for (int i = 0; i < hull.Count; i += stride) reduced.Add(hull[i]);
            hull = reduced;
        }
        if (hull.Count < 3 || !(MathF.Abs(hull.GetSignedArea()) > 1e-7f)) return;
        if (hull.GetSignedArea() < 0) hull.Reverse();
        AddConvex(hull);
    }

    private static List<Vertices>? Decompose(Vertices points, TriangulationAlgorithm algorithm)
    {
        try
        {
            return Triangulate.ConvexPartition(new Vertices(points), algorithm, true, 0.001f, false);
        }
        catch (Exception)
        {
            return null; // the library rejects some outlines by throwing; the caller falls back
        }
    }

    private Vertices? Weld(IReadOnlyList<AVec> input, bool closed)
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
        return new Vertices(scratch);
    }

    /// <summary>Stretches an outline thinner than <see cref="MinExtent"/> about its middle, axis by axis.</summary>
    private static void Widen(Vertices points)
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
            points[i] = new AVec(x, y);
        }
    }

    private static bool IsFinite(AVec p) => float.IsFinite(p.X) && float.IsFinite(p.Y);
}
