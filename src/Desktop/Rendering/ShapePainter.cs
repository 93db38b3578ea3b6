using System.Numerics;
using JellyRain.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// Plain shapes in the current drawing frame (pixels, y down), given by their top-left corner and size.
/// Every shape is convex and drawn with smooth edges of its own: a solid fan half a pixel inside its
/// outline and a one-pixel band across the outline that fades to nothing. Edges stay smooth at any
/// turn without multisampling, which a software rasteriser pays for on every pixel of the window.
/// </summary>
internal static class ShapePainter
{
    /// <summary>How far the fade reaches to each side of the outline, in pixels.</summary>
    private const float Feather = 0.5f;

    private static readonly List<Vector2> outline = new(512);
    private static readonly List<Vector2> inner = new(512);
    private static readonly List<Vector2> outer = new(512);

    public static void Fill(ImageShape shape, float x, float y, float w, float h, float radius, RColor color) =>
        Fill(shape, x, y, w, h, radius, color, Feather);

    /// <summary>
    /// The shape solid up to half a pixel inside its outline, fading out to <paramref name="spread"/>
    /// pixels outside it: a soft shadow when the spread is wide.
    /// </summary>
    public static void FillSoft(ImageShape shape, float x, float y, float w, float h, float radius, RColor color, float spread) =>
        Fill(shape, x, y, w, h, radius, color, Math.Max(Feather, spread));

    private static void Fill(ImageShape shape, float x, float y, float w, float h, float radius, RColor color, float fadeOut)
    {
        if (w <= 0 || h <= 0 || color.A == 0) return;
        switch (shape)
        {
            case ImageShape.Rect:
                FillRoundedBox(x, y, w, h, 0, color, fadeOut);
                break;
            case ImageShape.Circle:
                FillEllipse(x + w / 2, y + h / 2, w / 2, h / 2, color, fadeOut);
                break;
            default:
                {
                    float r = shape == ImageShape.Pill ? Math.Min(w, h) / 2 : Math.Clamp(radius, 0, Math.Min(w, h) / 2);
                    FillRoundedBox(x, y, w, h, r < 0.5f ? 0 : r, color, fadeOut);
                    break;
                }
        }
    }

    public static void FillEllipse(float cx, float cy, float rx, float ry, RColor color) => FillEllipse(cx, cy, rx, ry, color, Feather);

    private static void FillEllipse(float cx, float cy, float rx, float ry, RColor color, float fadeOut)
    {
        if (rx <= 0 || ry <= 0 || color.A == 0) return;
        int segments = Math.Max(8, 4 * ArcSteps(Math.Max(rx, ry)));
        outline.Clear();
        float step = MathF.Tau / segments;
        for (int i = 0; i < segments; i++)
        {
            float a = i * step;
            outline.Add(new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry));
        }
        FillConvex(new Vector2(cx, cy), color, fadeOut);
    }

    /// <summary>A box with corners rounded by <paramref name="r"/> (0 for square corners).</summary>
    private static void FillRoundedBox(float x, float y, float w, float h, float r, RColor color, float fadeOut)
    {
        outline.Clear();
        if (r <= 0)
        {
            outline.Add(new Vector2(x, y));
            outline.Add(new Vector2(x + w, y));
            outline.Add(new Vector2(x + w, y + h));
            outline.Add(new Vector2(x, y + h));
        }
        else
        {
            int steps = ArcSteps(r);
            // Corners clockwise on screen from the top-right: each arc a quarter turn, its centre r inside.
            Corner(x + w - r, y + r, r, -MathF.PI / 2, steps);
            Corner(x + w - r, y + h - r, r, 0, steps);
            Corner(x + r, y + h - r, r, MathF.PI / 2, steps);
            Corner(x + r, y + r, r, MathF.PI, steps);
            // The last arc may end where the first began (a pill's ends): keep that point once too.
            if (Vector2.DistanceSquared(outline[0], outline[^1]) < 1e-6f) outline.RemoveAt(outline.Count - 1);
        }
        FillConvex(new Vector2(x + w / 2, y + h / 2), color, fadeOut);
    }

    private static void Corner(float cx, float cy, float r, float start, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = start + MathF.PI / 2 * i / steps;
            var p = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            // Two sides of a pill meet where one arc ends and the next begins: keep the point once.
            if (outline.Count > 0 && Vector2.DistanceSquared(outline[^1], p) < 1e-6f) continue;
            outline.Add(p);
        }
    }

    /// <summary>
    /// The convex polygon in <see cref="outline"/> around <paramref name="centre"/>: solid inside,
    /// fading from half a pixel inside its edge to <paramref name="fadeOut"/> outside. A shape thinner
    /// than the fade keeps its centre solid. The solid fan is drawn two slices a quad (a quad's two
    /// triangles share its first corner), the fade one quad an edge: triangles are what a software
    /// rasteriser pays for.
    /// </summary>
    private static void FillConvex(Vector2 centre, RColor color, float fadeOut)
    {
        int n = outline.Count;
        if (n < 3) return;
        inner.Clear();
        outer.Clear();
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var before = outline[(i + n - 1) % n];
            var after = outline[(i + 1) % n];
            var miter = Miter(p - before, after - p, p - centre);
            // The solid part never crosses the centre, however thin the shape.
            float toCentre = Vector2.Distance(p, centre);
            float inset = Math.Min(Feather * miter.Length(), toCentre * 0.999f);
            var direction = miter.LengthSquared() > 0 ? Vector2.Normalize(miter) : Vector2.Zero;
            inner.Add(p - direction * inset);
            outer.Add(p + miter * fadeOut);
        }

        var clear = new RColor(0, 0, 0, 0);
        Rlgl.CheckRenderBatchLimit(4 * n + 4 * ((n + 1) / 2));
        BeginQuads(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < n; i += 2)
        {
            // Slices i and i + 1 of the fan (the last one alone when n is odd: its quad repeats a corner).
            Vertex(centre, color);
            Vertex(inner[i], color);
            Vertex(inner[(i + 1) % n], color);
            Vertex(inner[Math.Min(i + 2, n) % n], color);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(inner[i], color);
            Vertex(outer[i], clear);
            Vertex(outer[j], clear);
            Vertex(inner[j], color);
        }
        Rlgl.End();
    }

    /// <summary>
    /// The outward offset at a corner that puts both of its edges one unit further out: the sum of the
    /// edge normals, lengthened to the corner's miter (capped for very sharp corners).
    /// </summary>
    private static Vector2 Miter(Vector2 edgeIn, Vector2 edgeOut, Vector2 outward)
    {
        var n1 = Normal(edgeIn, outward);
        var n2 = Normal(edgeOut, outward);
        var sum = n1 + n2;
        if (sum.LengthSquared() < 1e-8f) return n1;
        var m = Vector2.Normalize(sum);
        float cos = Math.Max(Vector2.Dot(m, n1), 0.25f);
        return m / cos;
    }

    /// <summary>The unit normal of an edge on the side that <paramref name="outward"/> points to.</summary>
    private static Vector2 Normal(Vector2 edge, Vector2 outward)
    {
        if (edge.LengthSquared() < 1e-12f) return outward.LengthSquared() > 0 ? Vector2.Normalize(outward) : Vector2.Zero;
        var n = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        return Vector2.Dot(n, outward) < 0 ? -n : n;
    }

    private static void Vertex(Vector2 p, RColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A fan of triangles from the centre of a w x h box through <paramref name="rim"/> (unit-box points, y up), optionally textured.</summary>
    public static void FillFan(IReadOnlyList<Vector2> rim, float w, float h, RColor color, Texture2D? texture)
    {
        if (rim.Count < 2) return;
        Rlgl.CheckRenderBatchLimit(4 * rim.Count);
        BeginQuads(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < rim.Count; i++)
        {
            Vertex(Vector2.Zero, w, h);
            Vertex(rim[i], w, h);
            Vertex(rim[i + 1], w, h);
            Vertex(rim[i + 1], w, h);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Starts quads (triangles drawn as quads with a repeated corner) on a texture. Raylib's batch resets
    /// the texture when the draw mode changes, so the mode is settled first, then the texture set.
    /// </summary>
    private static void BeginQuads(uint textureId)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void Vertex(Vector2 unit, float w, float h)
    {
        Rlgl.TexCoord2f(unit.X + 0.5f, 0.5f - unit.Y);
        Rlgl.Vertex2f(unit.X * w, -unit.Y * h);
    }

    /// <summary>Steps of a quarter circle of that radius (pixels) that keep its chords within a quarter pixel of the arc.</summary>
    private static int ArcSteps(float radius)
    {
        if (radius <= 1) return 2;
        float angle = MathF.Acos(Math.Max(-1f, 1f - 0.25f / radius));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / (2 * angle)), 2, 24);
    }
}
