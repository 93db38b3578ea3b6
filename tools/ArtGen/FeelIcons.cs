using SkiaSharp;

namespace JellyRain.ArtGen;

/// <summary>The peg's face and the two answer icons of the quit question (leave, stay).</summary>
public static class FeelIcons
{
    public static void Generate(Output o)
    {
        o.Png("Sprites/ui/peg_face.png", 128, 128, PegFace);
        o.Png("Sprites/ui/icon_leave.png", 96, 96, c => Strokes(c, b => { b.MoveTo(30, 30); b.LineTo(66, 66); b.MoveTo(66, 30); b.LineTo(30, 66); }));
        o.Png("Sprites/ui/icon_stay.png", 96, 96, c => Strokes(c, b => { b.MoveTo(26, 50); b.LineTo(42, 66); b.LineTo(70, 32); }));
    }

    /// <summary>A happy face over a round peg: two shiny eyes, rosy cheeks and a smile, on a clear ground.</summary>
    private static void PegFace(SKCanvas c)
    {
        var ink = Col.Hex(0x4A2456);
        using (var cheek = G.Blurred(Col.A(Col.Hex(0xFF6F8E), 0.55f), 4))
        {
            c.DrawOval(34, 74, 12, 8, cheek);
            c.DrawOval(94, 74, 12, 8, cheek);
        }
        using (var eye = G.Fill(ink))
        {
            c.DrawOval(44, 56, 9, 12, eye);
            c.DrawOval(84, 56, 9, 12, eye);
        }
        using (var glint = G.Fill(SKColors.White))
        {
            c.DrawCircle(47, 51, 3.6f, glint);
            c.DrawCircle(87, 51, 3.6f, glint);
        }
        using var smile = G.Stroke(ink, 6);
        using var mouth = G.Path(b =>
        {
            b.MoveTo(52, 78);
            b.QuadTo(64, 90, 76, 78);
        });
        c.DrawPath(mouth, smile);
    }

    /// <summary>A white glyph of round strokes with the buttons' soft drop shade.</summary>
    private static void Strokes(SKCanvas c, Action<SKPathBuilder> build)
    {
        using var path = G.Path(build);
        using (var shade = G.Stroke(Col.A(Col.Hex(0x3C2A64), 0.45f), 15))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.Save();
            c.Translate(0, 4);
            c.DrawPath(path, shade);
            c.Restore();
        }
        using var white = G.Stroke(SKColors.White, 13);
        white.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(path, white);
    }
}
