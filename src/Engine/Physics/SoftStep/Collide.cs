using System.Runtime.CompilerServices;
namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>
/// Contact manifolds between pairs of shapes: circles against circles, outlines (polygons and edges) against
/// circles, and outlines against outlines by their axis of least overlap with the incident side clipped to
/// the reference side. Points farther apart than the given distance are left out; closer ones are kept even
/// when the shapes do not touch yet, so that the solver can stop a fast body at the surface.
/// </summary>
internal static class Collide
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Circles(float ax, float ay, float ar, float bx, float by, float br, float maxDistance, ref Manifold m)
    {
        m.Count = 0;
        float dx = bx - ax, dy = by - ay;
        float d2 = dx * dx + dy * dy;
        float reach = ar + br + maxDistance;
        if (d2 > reach * reach) return;
        float d = MathF.Sqrt(d2);
        float nx = 0, ny = 1;
        if (d > 1e-9f)
        {
            nx = dx / d;
            ny = dy / d;
        }
        float s = d - ar - br;
        m.Nx = nx;
        m.Ny = ny;
        float k = ar + 0.5f * s;
        m.Add(ax + nx * k, ay + ny * k, s, 0);
    }

    /// <summary>An outline (A) against a circle (B); an edge's ends give way to its neighbours where a chain goes on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void OutlineCircle(ref WorldOutline a, bool edge, bool hasPrev, bool hasNext, float nextX, float nextY,
        float cx, float cy, float r, float maxDistance, ref Manifold m)
    {
        m.Count = 0;
        int n = a.Count;
        if (edge)
        {
            EdgeCircle(ref a, hasPrev, hasNext, nextX, nextY, cx, cy, r, maxDistance, ref m);
            return;
        }
        int face = 0;
        float best = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float s = a.Nx[i] * (cx - a.X[i]) + a.Ny[i] * (cy - a.Y[i]);
            if (s > best)
            {
                best = s;
                face = i;
            }
        }
        float total = r + a.Radius;
        if (best > total + maxDistance) return;
        int next = face + 1 == n ? 0 : face + 1;
        float x1 = a.X[face], y1 = a.Y[face], x2 = a.X[next], y2 = a.Y[next];
        float nx, ny, sep;
        if (best > 0 && (cx - x1) * (x2 - x1) + (cy - y1) * (y2 - y1) <= 0)
        {
            if (!Corner(x1, y1, cx, cy, total, maxDistance, out nx, out ny, out sep)) return;
        }
        else if (best > 0 && (cx - x2) * (x1 - x2) + (cy - y2) * (y1 - y2) <= 0)
        {
            if (!Corner(x2, y2, cx, cy, total, maxDistance, out nx, out ny, out sep)) return;
        }
        else
        {
            nx = a.Nx[face];
            ny = a.Ny[face];
            sep = best - total;
        }
        m.Nx = nx;
        m.Ny = ny;
        float k = r + 0.5f * sep;
        m.Add(cx - nx * k, cy - ny * k, sep, face);
    }

    private static bool Corner(float vx, float vy, float cx, float cy, float total, float maxDistance, out float nx, out float ny, out float sep)
    {
        float dx = cx - vx, dy = cy - vy;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        sep = d - total;
        nx = d > 1e-9f ? dx / d : 0;
        ny = d > 1e-9f ? dy / d : 1;
        return sep <= maxDistance;
    }

    private static void EdgeCircle(ref WorldOutline a, bool hasPrev, bool hasNext, float nextX, float nextY,
        float cx, float cy, float r, float maxDistance, ref Manifold m)
    {
        float x1 = a.X[0], y1 = a.Y[0], x2 = a.X[1], y2 = a.Y[1];
        float ex = x2 - x1, ey = y2 - y1;
        float len2 = ex * ex + ey * ey;
        float u = len2 > 0 ? ((cx - x1) * ex + (cy - y1) * ey) / len2 : 0;
        float qx, qy;
        int id;
        if (u <= 0)
        {
            // The chain's previous edge owns this end.
            if (hasPrev) return;
            qx = x1; qy = y1; id = 1;
        }
        else if (u >= 1)
        {
            // Past the end: the next edge takes a circle that lies over its own length.
            if (hasNext && (cx - x2) * (nextX - x2) + (cy - y2) * (nextY - y2) > 0) return;
            qx = x2; qy = y2; id = 2;
        }
        else
        {
            qx = x1 + u * ex; qy = y1 + u * ey; id = 0;
        }
        float dx = cx - qx, dy = cy - qy;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float sep = d - r - a.Radius;
        if (sep > maxDistance) return;
        float nx, ny;
        if (d > 1e-9f)
        {
            nx = dx / d;
            ny = dy / d;
        }
        else
        {
            nx = a.Nx[0];
            ny = a.Ny[0];
        }
        m.Nx = nx;
        m.Ny = ny;
        float k = r + 0.5f * sep;
        m.Add(cx - nx * k, cy - ny * k, sep, id);
    }

    /// <summary>Two outlines: the side of least overlap is the reference, the other's most opposed side is clipped to it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Outlines(ref WorldOutline a, ref WorldOutline b, float maxDistance, ref Manifold m)
    {
        m.Count = 0;
        float total = a.Radius + b.Radius;
        float sepA = MaxSeparation(ref a, ref b, out int faceA);
        if (sepA > total + maxDistance) return;
        float sepB = MaxSeparation(ref b, ref a, out int faceB);
        if (sepB > total + maxDistance) return;
        // Prefer A's side unless B's is clearly better, so that the choice does not flicker between steps.
        if (sepB > sepA + 0.1f * 0.005f)
        {
            Clip(ref b, ref a, faceB, total, maxDistance, flip: true, ref m);
        }
        else
        {
            Clip(ref a, ref b, faceA, total, maxDistance, flip: false, ref m);
        }
    }

    private static float MaxSeparation(ref WorldOutline a, ref WorldOutline b, out int face)
    {
        face = 0;
        float best = float.MinValue;
        for (int i = 0; i < a.Count; i++)
        {
            float nx = a.Nx[i], ny = a.Ny[i], px = a.X[i], py = a.Y[i];
            float least = float.MaxValue;
            for (int j = 0; j < b.Count; j++)
            {
                float s = nx * (b.X[j] - px) + ny * (b.Y[j] - py);
                if (s < least) least = s;
            }
            if (least > best)
            {
                best = least;
                face = i;
            }
        }
        return best;
    }

    private static void Clip(ref WorldOutline reference, ref WorldOutline incident, int face, float total, float maxDistance, bool flip, ref Manifold m)
    {
        int n = reference.Count;
        int next = face + 1 == n ? 0 : face + 1;
        float x1 = reference.X[face], y1 = reference.Y[face], x2 = reference.X[next], y2 = reference.Y[next];
        float nx = reference.Nx[face], ny = reference.Ny[face];

        // The incident side: the one whose normal is most opposed to the reference normal.
        int inc = 0;
        float least = float.MaxValue;
        for (int i = 0; i < incident.Count; i++)
        {
            float d = nx * incident.Nx[i] + ny * incident.Ny[i];
            if (d < least)
            {
                least = d;
                inc = i;
            }
        }
        int inc2 = inc + 1 == incident.Count ? 0 : inc + 1;
        float ax = incident.X[inc], ay = incident.Y[inc], bx = incident.X[inc2], by = incident.Y[inc2];

        // Clip the incident side to the reference side's extent along its tangent.
        float tx = x2 - x1, ty = y2 - y1;
        float length = MathF.Sqrt(tx * tx + ty * ty);
        if (length < 1e-9f) return;
        tx /= length;
        ty /= length;
        float ua = (ax - x1) * tx + (ay - y1) * ty, ub = (bx - x1) * tx + (by - y1) * ty;
        int ida = inc, idb = inc2;
        if (ua < 0 && ub < 0 || ua > length && ub > length) return;
        if (ua < 0)
        {
            float t = ua / (ua - ub);
            ax += (bx - ax) * t; ay += (by - ay) * t; ua = 0; ida = 16 + face;
        }
        else if (ua > length)
        {
            float t = (ua - length) / (ua - ub);
            ax += (bx - ax) * t; ay += (by - ay) * t; ua = length; ida = 16 + next;
        }
        if (ub < 0)
        {
            float t = ub / (ub - ua);
            bx += (ax - bx) * t; by += (ay - by) * t; idb = 16 + face;
        }
        else if (ub > length)
        {
            float t = (ub - length) / (ub - ua);
            bx += (ax - bx) * t; by += (ay - by) * t; idb = 16 + next;
        }

        float sa = nx * (ax - x1) + ny * (ay - y1) - total;
        float sb = nx * (bx - x1) + ny * (by - y1) - total;
        int baseId = (face << 8) | (flip ? 1 << 15 : 0);
        // Points halfway between the surfaces; the normal points from the first shape of the pair to the second.
        if (sa <= maxDistance) m.Add(ax - nx * (0.5f * sa + incident.Radius), ay - ny * (0.5f * sa + incident.Radius), sa, baseId | ida);
        if (sb <= maxDistance) m.Add(bx - nx * (0.5f * sb + incident.Radius), by - ny * (0.5f * sb + incident.Radius), sb, baseId | idb);
        m.Nx = flip ? -nx : nx;
        m.Ny = flip ? -ny : ny;
    }
}
