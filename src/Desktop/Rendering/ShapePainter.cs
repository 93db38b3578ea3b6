using System.Numerics;
using JellyRain.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace JellyRain.Desktop.Rendering;

/// <summary>Plain shapes in the current drawing frame (pixels, y down), given by their top-left corner and size.</summary>
internal static class ShapePainter
{
    public static void Fill(ImageShape shape, float x, float y, float w, float h, float radius, RColor color)
    {
        if (w <= 0 || h <= 0 || color.A == 0) return;
        var rect = new Rectangle(x, y, w, h);
        switch (shape)
        {
            case ImageShape.Rect:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case ImageShape.Circle:
                FillEllipse(x + w / 2, y + h / 2, w / 2, h / 2, color);
                break;
            default:
                {
                    float r = shape == ImageShape.Pill ? Math.Min(w, h) / 2 : Math.Clamp(radius, 0, Math.Min(w, h) / 2);
                    if (r < 0.5f)
                    {
                        Raylib.DrawRectangleRec(rect, color);
                        break;
                    }
                    float roundness = Math.Min(1f, 2 * r / Math.Min(w, h));
                    Raylib.DrawRectangleRounded(rect, roundness, Segments(r), color);
                    break;
                }
        }
    }

    public static void FillEllipse(float cx, float cy, float rx, float ry, RColor color)
    {
        int segments = Math.Clamp((int)(Math.Max(rx, ry) * 0.6f) + 16, 20, 120);
        BeginQuads(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float step = MathF.Tau / segments;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * step, a1 = (i + 1) * step;
            var p0 = new Vector2(cx + MathF.Cos(a0) * rx, cy + MathF.Sin(a0) * ry);
            var p1 = new Vector2(cx + MathF.Cos(a1) * rx, cy + MathF.Sin(a1) * ry);
            Rlgl.Vertex2f(cx, cy);
            Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.Vertex2f(p1.X, p1.Y);
        }
        Rlgl.End();
    }

    /// <summary>A fan of triangles from the centre of a w x h box through <paramref name="rim"/> (unit-box points, y up), optionally textured.</summary>
    public static void FillFan(IReadOnlyList<Vector2> rim, float w, float h, RColor color, Texture2D? texture)
    {
        if (rim.Count < 2) return;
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

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.5f) + 4, 6, 36);
}
