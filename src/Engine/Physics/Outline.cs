using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>
/// Plane geometry of collider outlines, in body metres: area, convexity, self-crossing, the convex hull and the
/// split of a concave outline into convex pieces. Outlines are lists of points, counter-clockwise once checked.
/// </summary>
internal static class Outline
{
    /// <summary>Twice the signed area is the sum of the edges' cross products: positive counter-clockwise.</summary>
    public static float SignedArea(List<Vector2> points)
    {
        float twice = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1 == points.Count ? 0 : i + 1];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return twice * 0.5f;
    }

    /// <summary>The area's centre of a counter-clockwise outline.</summary>
    public static Vector2 Centroid(List<Vector2> points)
    {
        float area = 0, cx = 0, cy = 0;
        var origin = points[0];
        for (int i = 1; i + 1 < points.Count; i++)
        {
            var e1 = points[i] - origin;
            var e2 = points[i + 1] - origin;
            float triangle = 0.5f * Cross(e1, e2);
            area += triangle;
            cx += triangle * (e1.X + e2.X) / 3;
            cy += triangle * (e1.Y + e2.Y) / 3;
        }
        return area > 0 ? origin + new Vector2(cx / area, cy / area) : origin;
    }

    /// <summary>Whether a counter-clockwise outline turns left (or runs straight on) at every corner and winds once.</summary>
    public static bool IsConvex(List<Vector2> points)
    {
        int n = points.Count;
        if (n < 3) return false;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var c = points[(i + 2) % n];
            if (Cross(b - a, c - b) < 0) return false;
        }
        return IsSimple(points);
    }

    /// <summary>Whether no two edges of the closed outline meet, save neighbours at their shared corner.</summary>
    public static bool IsSimple(List<Vector2> points)
    {
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            for (int j = i + 1; j < n; j++)
            {
                // Neighbouring edges share a corner and nothing else.
                if (j == i + 1 || (i == 0 && j == n - 1)) continue;
                if (SegmentsMeet(a, b, points[j], points[(j + 1) % n])) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The convex hull, counter-clockwise, without corners that lie on a straight run, starting at the point
    /// farthest right (the lowest of those).
    /// </summary>
    public static List<Vector2> Hull(List<Vector2> points)
    {
        var sorted = new List<Vector2>(points);
        sorted.Sort((p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        var hull = new List<Vector2>(sorted.Count + 1);
        // Lower then upper chain of the sorted points (Andrew's monotone chain).
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int k = 0; k < sorted.Count; k++)
            {
                var p = sorted[pass == 0 ? k : sorted.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^1] - hull[^2], p - hull[^1]) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        if (hull.Count < 3) return hull;
        int first = 0;
        for (int i = 1; i < hull.Count; i++)
        {
            if (hull[i].X > hull[first].X || (hull[i].X == hull[first].X && hull[i].Y < hull[first].Y)) first = i;
        }
        var result = new List<Vector2>(hull.Count);
        for (int i = 0; i < hull.Count; i++) result.Add(hull[(first + i) % hull.Count]);
        return result;
    }

    /// <summary>
    /// Splits a simple counter-clockwise outline into convex pieces of at most <paramref name="maxCorners"/>
    /// corners: ear clipping into triangles, then the diagonals between them dropped wherever the two pieces
    /// they part make one convex piece (the Hertel-Mehlhorn method). Null when no ear can be found (an outline
    /// that doubles back on itself within rounding).
    /// </summary>
    public static List<List<Vector2>>? ConvexPieces(List<Vector2> points, int maxCorners)
    {
        var triangles = EarClip(points);
        if (triangles == null) return null;
        // Pieces as lists of corner numbers of the outline, so that shared diagonals are found by number.
        var pieces = triangles.Select(t => new List<int> { t.A, t.B, t.C }).ToList();
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < pieces.Count && !merged; i++)
            {
                for (int j = i + 1; j < pieces.Count && !merged; j++)
                {
                    var union = Join(pieces[i], pieces[j]);
                    if (union == null || union.Count > maxCorners || !IsConvexCorners(points, union)) continue;
                    pieces[i] = union;
                    pieces.RemoveAt(j);
                    merged = true;
                }
            }
        }
        return pieces.Select(piece => piece.Select(k => points[k]).ToList()).ToList();
    }

    private readonly record struct Triangle(int A, int B, int C);

    private static List<Triangle>? EarClip(List<Vector2> points)
    {
        var left = Enumerable.Range(0, points.Count).ToList();
        var triangles = new List<Triangle>(points.Count - 2);
        while (left.Count > 3)
        {
            int ear = -1;
            for (int i = 0; i < left.Count && ear < 0; i++)
            {
                int prev = left[(i + left.Count - 1) % left.Count], at = left[i], next = left[(i + 1) % left.Count];
                if (IsEar(points, left, prev, at, next)) ear = i;
            }
            if (ear < 0) return null;
            triangles.Add(new Triangle(left[(ear + left.Count - 1) % left.Count], left[ear], left[(ear + 1) % left.Count]));
            left.RemoveAt(ear);
        }
        if (Cross(points[left[1]] - points[left[0]], points[left[2]] - points[left[1]]) > 0) triangles.Add(new Triangle(left[0], left[1], left[2]));
        return triangles;
    }

    /// <summary>A corner turning left whose triangle with its neighbours holds no other corner still left.</summary>
    private static bool IsEar(List<Vector2> points, List<int> left, int prev, int at, int next)
    {
        Vector2 a = points[prev], b = points[at], c = points[next];
        if (Cross(b - a, c - b) <= 0) return false;
        foreach (int k in left)
        {
            if (k == prev || k == at || k == next) continue;
            var p = points[k];
            if (p == a || p == b || p == c) continue;
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) return false;
        }
        return true;
    }

    /// <summary>Two pieces sharing an edge (one diagonal), joined along it; null when they share none.</summary>
    private static List<int>? Join(List<int> p, List<int> q)
    {
        for (int i = 0; i < p.Count; i++)
        {
            int a = p[i], b = p[(i + 1) % p.Count];
            for (int j = 0; j < q.Count; j++)
            {
                // Counter-clockwise pieces run a shared edge in opposite directions.
                if (q[j] != b || q[(j + 1) % q.Count] != a) continue;
                var union = new List<int>(p.Count + q.Count - 2);
                for (int k = 0; k < p.Count; k++) union.Add(p[(i + 1 + k) % p.Count]); // b ... a
                for (int k = 2; k < q.Count; k++) union.Add(q[(j + k) % q.Count]); // past a, round to before b
                return union;
            }
        }
        return null;
    }

    private static bool IsConvexCorners(List<Vector2> points, List<int> corners)
    {
        int n = corners.Count;
        for (int i = 0; i < n; i++)
        {
            var a = points[corners[i]];
            var b = points[corners[(i + 1) % n]];
            var c = points[corners[(i + 2) % n]];
            if (Cross(b - a, c - b) < 0) return false;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Whether segments ab and cd share any point.</summary>
    private static bool SegmentsMeet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && OnSegment(a, b, c)) || (d2 == 0 && OnSegment(a, b, d)) || (d3 == 0 && OnSegment(c, d, a)) || (d4 == 0 && OnSegment(c, d, b));
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        MathF.Min(a.X, b.X) <= p.X && p.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Y, b.Y) <= p.Y && p.Y <= MathF.Max(a.Y, b.Y);
}
