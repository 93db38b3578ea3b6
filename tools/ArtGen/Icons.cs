/*
 * Draws the user-interface sprites as vector shapes and has Output render and save each one as a
 * PNG. Generate pairs a path and size with a drawing method; the canvas is already scaled for
 * supersampling, so coordinates are pixels of the finished sprite. Pictures are painted back to
 * front, so the order of the draw calls decides what covers what. White icons take two steps: a
 * method such as HomeGlyph builds a path, then Glyph paints and disposes it. The methods share
 * only the colours in GlyphShade and Party.
 */
using SkiaSharp;

namespace JellyRain.ArtGen;

/// <summary>User-interface icons and effects under Sprites/ui.</summary>
public static class Icons
{
    private static readonly SKColor GlyphShade = Col.Hex(0x5A3A78); // shadow colour of white glyphs

    /// <summary>
    /// The optional last argument is the supersampling factor, 4 when left out; Output.Render
    /// throws unless it is a power of two. It multiplies both sides: light_rays at 2 is drawn on
    /// 1024 x 1024, while confetti and glow at 1 get no shrinking pass.
    /// </summary>
    public static void Generate(Output o)
    {
        o.Png("Sprites/ui/star_on.png", 128, 128, c => Star(c, true));
        o.Png("Sprites/ui/star_off.png", 128, 128, c => Star(c, false));
        o.Png("Sprites/ui/ticket_on.png", 128, 128, c => Ticket(c, 64, 66, 1, true));
        o.Png("Sprites/ui/ticket_off.png", 128, 128, c => Ticket(c, 64, 66, 1, false));
        o.Png("Sprites/ui/life_on.png", 96, 96, c => Life(c, true));
        o.Png("Sprites/ui/life_off.png", 96, 96, c => Life(c, false));
        o.Png("Sprites/ui/lock.png", 96, 96, Lock);
        o.Png("Sprites/ui/home.png", 96, 96, c => Glyph(c, HomeGlyph()));
        o.Png("Sprites/ui/back.png", 96, 96, c => Glyph(c, BackGlyph()));
        o.Png("Sprites/ui/play.png", 96, 96, c => Glyph(c, PlayGlyph()));
        o.Png("Sprites/ui/levels.png", 96, 96, c => Glyph(c, LevelsGlyph()));
        // Glyph fills the body white, so stripes drawn before it would be covered. It also
        // disposes its path, so SkinsStripes builds the body circle anew.
        o.Png("Sprites/ui/skins.png", 96, 96, c => { Glyph(c, SkinsGlyph()); SkinsStripes(c); });
        o.Png("Sprites/ui/gift_box.png", 200, 200, GiftBox);
        o.Png("Sprites/ui/light_rays.png", 512, 512, LightRays, 2);
        o.Png("Sprites/ui/sparkle.png", 64, 64, c => G.DrawSparkle(c, 32, 32, 30, null, 0.6f));
        o.Png("Sprites/ui/confetti.png", 720, 1280, Confetti, 1);
        o.Png("Sprites/ui/countdown_ring.png", 256, 256, CountdownRing);
        o.Png("Sprites/ui/glow.png", 256, 256, Glow, 1);
        o.Png("Sprites/ui/dot.png", 32, 32, c =>
        {
            using var p = G.Blurred(SKColors.White, 0.6f);
            c.DrawCircle(16, 16, 14.2f, p);
        }, 8);
    }

    // ---------- stars, tickets, lives ----------

    public static void Star(SKCanvas c, bool on)
    {
        using var star = G.Star(64, 68, 58, 27, 5, 0.16f);
        if (on)
        {
            G.Shadow(c, star, 0, 4, 4, 0.35f, Col.Hex(0x8A4A00));
            // The same star 4 units lower: the main star then covers all but a strip along the
            // lower edges, which looks like the side of a thick piece.
            using (var edge = G.Fill(Col.Hex(0xD07800)))
            using (var low = G.Star(64, 72, 58, 27, 5, 0.16f))
                c.DrawPath(low, edge);
            using (var p = G.Shaded(G.Linear(0, 14, 0, 120, [Col.Hex(0xFFF5A8), Col.Hex(0xFFD12E), Col.Hex(0xFFA600)], [0, 0.45f, 1])))
                c.DrawPath(star, p);
            using (var inner = G.Star(64, 66, 34, 16, 5, 0.2f))
            using (var p = G.Fill(Col.A(Col.Hex(0xFFFBE0), 0.55f)))
                c.DrawPath(inner, p);
            using (var line = G.Stroke(Col.Hex(0xB86200), 3))
                c.DrawPath(star, line);
            using var shine = G.Fill(Col.A(SKColors.White, 0.9f));
            // Drawn round the origin after the move and the turn, so the ellipse tilts about its
            // own centre at (47, 47) and not round the canvas corner.
            c.Save(); c.Translate(47, 47); c.RotateDegrees(-35); c.DrawOval(0, 0, 11, 5.5f, shine); c.Restore();
        }
        else
        {
            // A dark slot with a light rim: reads on every scene colour, light or saturated.
            G.Shadow(c, star, 0, 2, 3, 0.25f, Col.Hex(0x1A0A2A));
            using (var p = G.Fill(Col.A(Col.Hex(0x3A2A56), 0.62f)))
                c.DrawPath(star, p);
            c.Save();
            // The clip is set before the canvas moves, so it stays on the star while the blurred
            // stroke slides 4 units down. The stroke then shades the inside of the upper edges and
            // is cut off along the lower ones, which makes the star look sunken.
            c.ClipPath(star, SKClipOperation.Intersect, true);
            using (var shade = G.Stroke(Col.A(Col.Hex(0x4A3A66), 0.35f), 10))
            {
                shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
                c.Translate(0, 4);
                c.DrawPath(star, shade);
            }
            c.Restore();
            using var line = G.Stroke(Col.A(SKColors.White, 0.85f), 4);
            c.DrawPath(star, line);
        }
    }

    /// <summary>A ticket with notched ends and a star, centred on (cx, cy), about 112 x 72 at scale 1.</summary>
    public static void Ticket(SKCanvas c, float cx, float cy, float scale, bool on)
    {
        // Until Restore the origin is the ticket's centre, so the shapes below are given round (0,
        // 0). Their points are turned first, then scaled, then moved.
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        c.RotateDegrees(-14);
        using var body = G.RoundRect(-54, -34, 108, 68, 12);
        // The circles are centred on the short sides, x = -54 and 54, so half of each lies inside
        // the body and cuts a round notch 11 units deep.
        using var notch = G.Path(b => { b.AddCircle(-54, 0, 11); b.AddCircle(54, 0, 11); });
        using var shape = body.Op(notch, SKPathOp.Difference) ?? body;
        SKColor top = on ? Col.Hex(0xFFE97A) : Col.Hex(0xD6D0E0), mid = on ? Col.Hex(0xFFC21F) : Col.Hex(0xB8B0C8),
            low = on ? Col.Hex(0xF29A00) : Col.Hex(0x9C93B0), line = on ? Col.Hex(0xB06000) : Col.Hex(0x736A88);
        G.Shadow(c, shape, 0, 4, 4, on ? 0.35f : 0.2f, on ? Col.Hex(0x8A4A00) : Col.Hex(0x40385A));
        using (var p = G.Shaded(G.Linear(0, -34, 0, 34, [top, mid, low], [0, 0.5f, 1])))
            c.DrawPath(shape, p);
        using (var inner = G.Stroke(Col.A(on ? Col.Hex(0xFFF6C0) : Col.Hex(0xEAE6F0), 0.9f), 2.5f))
        {
            inner.PathEffect = SKPathEffect.CreateDash([6, 5], 0);
            c.DrawLine(-28, -26, -28, 26, inner);
        }
        using (var starPath = G.Star(12, 1, 20, 9, 5, 0.18f))
        {
            using var sp = G.Fill(on ? Col.Hex(0xFFFFFF) : Col.Hex(0xEEEAF4));
            using var sl = G.Stroke(Col.A(line, 0.6f), 2);
            c.DrawPath(starPath, sp);
            c.DrawPath(starPath, sl);
        }
        using (var gl = G.Fill(Col.A(SKColors.White, on ? 0.5f : 0.3f)))
        using (var glPath = G.RoundRect(-46, -30, 92, 18, 9))
            c.DrawPath(glPath, gl);
        using (var edge = G.Stroke(line, 3))
            c.DrawPath(shape, edge);
        c.Restore();
    }

    public static void Life(SKCanvas c, bool on)
    {
        using var heart = G.Heart(48, 50, 40);
        if (on)
        {
            G.Shadow(c, heart, 0, 3, 3, 0.35f, Col.Hex(0x7A0A2A));
            using (var low = G.Heart(48, 53, 40))
            using (var p = G.Fill(Col.Hex(0xB0103A)))
                c.DrawPath(low, p);
            using (var p = G.Shaded(G.Radial(36, 30, 62, [Col.Hex(0xFF9AB4), Col.Hex(0xFF3B66), Col.Hex(0xD8164A)], [0, 0.45f, 1])))
                c.DrawPath(heart, p);
            // a candy swirl stripe
            c.Save();
            c.ClipPath(heart, SKClipOperation.Intersect, true);
            // Six slanted lines, 22 units apart: i = -2 runs from (-44, 100) to (16, 0), i = 3
            // from (66, 100) to (126, 0). They span the full height of the sprite, and the clip
            // trims them to the heart.
            using (var s = G.Stroke(Col.A(SKColors.White, 0.28f), 7))
                for (int i = -2; i < 4; i++)
                    c.DrawLine(i * 22, 100, i * 22 + 60, 0, s);
            c.Restore();
            using (var line = G.Stroke(Col.Hex(0x9A0A34), 2.6f))
                c.DrawPath(heart, line);
            using var shine = G.Fill(Col.A(SKColors.White, 0.9f));
            c.Save(); c.Translate(32, 30); c.RotateDegrees(-40); c.DrawOval(0, 0, 9, 5, shine); c.Restore();
            c.DrawCircle(24, 44, 3, shine);
        }
        else
        {
            using (var p = G.Shaded(G.Linear(0, 10, 0, 90, [Col.Hex(0xCFCADA), Col.Hex(0xA39BB5)])))
                c.DrawPath(heart, p);
            using (var line = G.Stroke(Col.Hex(0x7F7696), 2.6f))
                c.DrawPath(heart, line);
            using var shine = G.Fill(Col.A(SKColors.White, 0.45f));
            c.Save(); c.Translate(32, 30); c.RotateDegrees(-40); c.DrawOval(0, 0, 9, 5, shine); c.Restore();
        }
    }

    /// <summary>
    /// The shackle is painted before the body because its legs reach y = 48 and the body starts at
    /// 42: the body hides their flat ends.
    /// </summary>
    public static void Lock(SKCanvas c)
    {
        // The arc goes over the top from (30, 30) to (66, 30). Passing false keeps it in the same
        // contour, joined to (30, 32) by a short line, so the shackle is stroked as one piece.
        using var shackle = G.Path(b => { b.MoveTo(30, 48); b.LineTo(30, 32); b.ArcTo(new SKRect(30, 12, 66, 48), 180, 180, false); b.LineTo(66, 48); });
        using (var s = G.Stroke(Col.Hex(0x5A5470), 14, SKStrokeCap.Butt)) c.DrawPath(shackle, s);
        using (var s = G.Stroke(Col.Hex(0xC8C4D6), 9, SKStrokeCap.Butt)) c.DrawPath(shackle, s);
        using (var s = G.Stroke(Col.A(SKColors.White, 0.7f), 3, SKStrokeCap.Butt)) { c.Save(); c.Translate(-2, -1); c.DrawPath(shackle, s); c.Restore(); }
        using var body = G.RoundRect(16, 42, 64, 46, 12);
        G.Shadow(c, body, 0, 3, 3, 0.4f, Col.Hex(0x4A2A00));
        using (var low = G.RoundRect(16, 46, 64, 46, 12))
        using (var p = G.Fill(Col.Hex(0xC27000)))
            c.DrawPath(low, p);
        using (var p = G.Shaded(G.Linear(0, 42, 0, 88, [Col.Hex(0xFFE27A), Col.Hex(0xFFB81F), Col.Hex(0xF09200)])))
            c.DrawPath(body, p);
        using (var line = G.Stroke(Col.Hex(0x9A5600), 2.5f))
            c.DrawPath(body, line);
        using (var gl = G.Fill(Col.A(SKColors.White, 0.45f)))
        using (var glPath = G.RoundRect(22, 46, 52, 12, 6))
            c.DrawPath(glPath, gl);
        using var hole = G.Fill(Col.Hex(0x5A3000));
        c.DrawCircle(48, 62, 6.5f, hole);
        c.DrawRoundRect(new SKRect(45, 62, 51, 77), 3, 3, hole);
    }

    // ---------- white glyphs ----------

    /// <summary>A white glyph with a soft drop shadow and a faint shade along its lower edge.</summary>
    public static void Glyph(SKCanvas c, SKPath glyph)
    {
        G.Shadow(c, glyph, 0, 4, 3.5f, 0.45f, GlyphShade);
        using (var p = G.Fill(SKColors.White))
            c.DrawPath(glyph, p);
        c.Save();
        c.ClipPath(glyph, SKClipOperation.Intersect, true);
        using (var shade = G.Stroke(Col.A(Col.Hex(0xC9B8E8), 0.8f), 5))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            // Moving up after the clip is set leaves the shade inside the lower edges only, the
            // reverse of the dark star in Star.
            c.Translate(0, -3);
            c.DrawPath(glyph, shade);
        }
        c.Restore();
        // The path belongs to this method once passed in. Callers must hand over a fresh one each
        // time and not use it afterwards.
        glyph.Dispose();
    }

    /// <summary>
    /// Roof and walls overlap from y = 38 to 46, so their union has no seam. The door reaches y =
    /// 83, one unit past the walls, so cutting it away opens the lower edge instead of leaving a
    /// thin white strip.
    /// </summary>
    private static SKPath HomeGlyph()
    {
        using var roof = G.RoundedPolygon([new(48, 12), new(86, 46), new(10, 46)], 0.14f);
        using var body = G.RoundRect(20, 38, 56, 44, 8);
        using var door = G.RoundRect(40, 56, 16, 27, 6);
        using var house = roof.Op(body, SKPathOp.Union)!;
        return house.Op(door, SKPathOp.Difference)!;
    }

    /// <summary>
    /// Glyph fills and clips its path, which does not suit open lines, so GetFillPath turns the
    /// 15-unit stroke into an outline that can be filled.
    /// </summary>
    private static SKPath BackGlyph()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(42, 22); b.LineTo(18, 48); b.LineTo(42, 74);
        b.MoveTo(20, 48); b.LineTo(76, 48);
        using var line = b.Detach();
        using var stroke = G.Stroke(SKColors.White, 15);
        return stroke.GetFillPath(line);
    }

    /// <summary>
    /// The corners span x = 30 to 80, but their mean is (30 + 80 + 30) / 3, about 47, so the
    /// triangle's weight sits near the sprite's centre at 48.
    /// </summary>
    private static SKPath PlayGlyph() => G.RoundedPolygon([new(30, 16), new(80, 48), new(30, 80)], 0.16f);

    private static SKPath LevelsGlyph() => G.Path(b =>
    {
        // Squares of 20 at a pitch of 24 cover 14 to 34, 38 to 58 and 62 to 82, which leaves gaps
        // of 4 and equal margins of 14.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                b.AddRoundRect(new SKRect(14 + x * 24, 14 + y * 24, 34 + x * 24, 34 + y * 24), 5, 5);
    });

    private static SKPath SkinsGlyph()
    {
        using var body = G.Circle(48, 48, 21);
        // The ties are cut at radius 26 and the body has 21, which leaves a clear ring 5 units
        // wide; without it they would merge into one white shape. The cut must come before the
        // union, or it would remove the body too.
        using var gap = G.Circle(48, 48, 26);
        using var ties = G.Path(b =>
        {
            b.MoveTo(34, 42); b.LineTo(8, 24); b.QuadTo(16, 48, 8, 72); b.LineTo(34, 54); b.Close();
            b.MoveTo(62, 42); b.LineTo(62, 54); b.LineTo(88, 72); b.QuadTo(80, 48, 88, 24); b.Close();
        });
        using var cutTies = ties.Op(gap, SKPathOp.Difference)!;
        return body.Op(cutTies, SKPathOp.Union)!;
    }

    /// <summary>The skins glyph's candy stripes, drawn in the glyph's shade colour over the body.</summary>
    private static void SkinsStripes(SKCanvas c)
    {
        // This must stay the same circle as the body in SkinsGlyph, or the stripes spill over it
        // or stop short.
        using var body = G.Circle(48, 48, 21);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var stripe = G.Stroke(Col.Hex(0xD3C4F0), 5.5f, SKStrokeCap.Butt);
        foreach (float o in new[] { -10f, 2f, 14f })
        {
            using var arc = G.Path(b => { b.MoveTo(30 + o, 24); b.QuadTo(48 + o, 44, 36 + o, 74); });
            c.DrawPath(arc, stripe);
        }
        c.Restore();
    }

    // ---------- rewards ----------

    public static void GiftBox(SKCanvas c)
    {
        var box = Col.Hex(0xFF5C9E); var boxDark = Col.Hex(0xD8327A);
        var ribbon = Col.Hex(0xFFD23A); var ribbonDark = Col.Hex(0xE09A00);
        using (var shadow = G.Blurred(Col.A(Col.Hex(0x3A1A4A), 0.3f), 6))
            c.DrawOval(100, 184, 78, 10, shadow);
        // body
        using var body = G.RoundRect(34, 92, 132, 92, 14);
        using (var p = G.Shaded(G.Linear(0, 92, 0, 184, [Col.Light(box, 0.1f), box, boxDark], [0, 0.5f, 1])))
            c.DrawPath(body, p);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // Odd rows shift by half the pitch. y = 104, 126, 148, 170 gives y / 22 = 4, 5, 6, 7, so x
        // starts at 44, 55, 44, 55. Keep the row step and the divisor equal, so that the parity
        // flips on each row.
        using (var dots = G.Fill(Col.A(SKColors.White, 0.35f)))
            for (int y = 104; y < 184; y += 22)
                for (int x = 44 + (y / 22 % 2) * 11; x < 170; x += 22)
                    c.DrawCircle(x, y, 4, dots);
        // The band ends at y = 106 and the lid later hides it down to 100, so 6 units stay in view
        // as shade below the lid.
        using (var shade = G.Fill(Col.A(boxDark, 0.5f)))
            c.DrawRect(34, 92, 132, 14, shade);
        c.Restore();
        using (var p = G.Shaded(G.Linear(0, 92, 0, 184, [ribbon, ribbonDark])))
            c.DrawRect(88, 92, 24, 92, p);
        using (var line = G.Stroke(Col.Hex(0xA8205E), 3))
            c.DrawPath(body, line);
        // lid
        using var lid = G.RoundRect(24, 64, 152, 36, 12);
        G.Shadow(c, lid, 0, 5, 4, 0.3f, boxDark);
        using (var p = G.Shaded(G.Linear(0, 64, 0, 100, [Col.Light(box, 0.3f), box, boxDark], [0, 0.6f, 1])))
            c.DrawPath(lid, p);
        using (var p = G.Shaded(G.Linear(0, 64, 0, 100, [Col.Light(ribbon, 0.3f), ribbon, ribbonDark])))
            c.DrawRect(86, 64, 28, 36, p);
        using (var gl = G.Fill(Col.A(SKColors.White, 0.4f)))
        using (var glPath = G.RoundRect(32, 68, 136, 9, 4.5f))
            c.DrawPath(glPath, gl);
        using (var line = G.Stroke(Col.Hex(0xA8205E), 3))
            c.DrawPath(lid, line);
        // bow
        foreach (int side in new[] { -1, 1 })
        {
            // Each x is 100 plus side times a distance, so side mirrors the loop about the middle
            // of the box. Both loops start and end at (100, 62), where the knot later covers the
            // join.
            using var loop = G.Path(b =>
            {
                b.MoveTo(100, 62);
                b.CubicTo(100 + side * 20, 18, 100 + side * 62, 22, 100 + side * 52, 50);
                b.CubicTo(100 + side * 46, 64, 100 + side * 20, 66, 100, 62);
                b.Close();
            });
            using (var p = G.Shaded(G.Linear(0, 20, 0, 66, [Col.Light(ribbon, 0.35f), ribbon, ribbonDark])))
                c.DrawPath(loop, p);
            using (var inner = G.Path(b =>
            {
                b.MoveTo(100 + side * 8, 58);
                b.CubicTo(100 + side * 22, 34, 100 + side * 44, 34, 100 + side * 42, 50);
                b.CubicTo(100 + side * 36, 58, 100 + side * 22, 60, 100 + side * 8, 58);
                b.Close();
            }))
            using (var p = G.Fill(Col.A(ribbonDark, 0.55f)))
                c.DrawPath(inner, p);
            using var line = G.Stroke(Col.Hex(0xB06A00), 2.5f);
            c.DrawPath(loop, line);
        }
        using var knot = G.RoundRect(88, 50, 24, 20, 8);
        using (var p = G.Shaded(G.Linear(0, 50, 0, 70, [Col.Light(ribbon, 0.3f), ribbonDark])))
            c.DrawPath(knot, p);
        using (var line = G.Stroke(Col.Hex(0xB06A00), 2.5f))
            c.DrawPath(knot, line);
        G.DrawSparkle(c, 160, 40, 12);
        G.DrawSparkle(c, 34, 52, 8);
    }

    public static void LightRays(SKCanvas c)
    {
        const float cx = 256, cy = 256;
        const int n = 14;
        using var rays = new SKPaint { IsAntialias = true };
        // The gradient is centred on the sprite, so one paint serves all the rays and they dim
        // alike with distance. It fades out at radius 256 and the rays stop at 250, so their outer
        // ends hardly show.
        rays.Shader = G.Radial(cx, cy, 256, [Col.A(Col.Hex(0xFFF8D8), 0.95f), Col.A(Col.Hex(0xFFF3C0), 0.55f), Col.A(Col.Hex(0xFFF0B0), 0)], [0, 0.45f, 1]);
        rays.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        for (int i = 0; i < n; i++)
        {
            float a = i * 360f / n;
            using var ray = G.Path(b =>
            {
                float a0 = (a - 7) * MathF.PI / 180, a1 = (a + 7) * MathF.PI / 180;
                b.MoveTo(cx + 14 * MathF.Cos(a), cy + 14 * MathF.Sin(a));
                b.LineTo(cx + 250 * MathF.Cos(a0), cy + 250 * MathF.Sin(a0));
                b.LineTo(cx + 250 * MathF.Cos(a1), cy + 250 * MathF.Sin(a1));
                b.Close();
            });
            c.DrawPath(ray, rays);
        }
        using var glow = G.Shaded(G.Radial(cx, cy, 120, [Col.A(SKColors.White, 0.8f), Col.A(SKColors.White, 0)]));
        c.DrawCircle(cx, cy, 120, glow);
    }

    /// <summary>
    /// Confetti picks an index from the length, so a colour can be added without other edits, but a
    /// new length or order recolours the pieces.
    /// </summary>
    public static readonly SKColor[] Party =
        [Col.Hex(0xFF5C9E), Col.Hex(0xFFC83A), Col.Hex(0x3FC8FF), Col.Hex(0x6EDB6E), Col.Hex(0xA77BFF), Col.Hex(0xFF8A3A)];

    /// <summary>Confetti pieces gathered along the edges; the centre of the screen stays clear.</summary>
    public static void Confetti(SKCanvas c)
    {
        const float W = 720, H = 1280;
        // The seed is constant and each call takes the next number of one sequence, so adding,
        // dropping or moving a call changes the pieces that follow.
        var rng = new Rng(2024);
        int placed = 0, guard = 0;
        // Many tries are rejected below, so the loop also counts tries and gives up after 20000,
        // even with fewer than 190 pieces.
        while (placed < 190 && guard++ < 20000)
        {
            float x = rng.Range(-10, W + 10), y = rng.Range(-10, H + 10);
            float dx = (x - W / 2) / (W * 0.5f), dy = (y - H * 0.48f) / (H * 0.5f);
            // The larger of the two distances: 0 at (360, 614) and about 1 at the borders. Points
            // of equal value form a rectangle, not an ellipse.
            float edge = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            // keep pieces likely at the edges, rare towards the middle
            if (rng.Float() > MathF.Pow(Math.Clamp((edge - 0.45f) / 0.5f, 0, 1), 1.5f)) continue;
            // The chance to get here grows from 0 at edge 0.45 to 1 at 0.95; at 0.7 it is 0.5 to
            // the power 1.5, about 0.35. This leaves x = 198 to 522, y = 326 to 902 free of piece
            // centres. Rejected tries never reach Save, so Save and Restore stay paired.
            placed++;
            var col = Party[rng.Int(Party.Length)];
            float rot = rng.Range(0, 360), size = rng.Range(12, 24);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rot);
            // Kinds 0 and 1 share a case, so strips get two of the five numbers and the other
            // shapes one each.
            int kind = rng.Int(5);
            using var p = G.Fill(col);
            using var dark = G.Fill(Col.Dark(col, 0.25f));
            switch (kind)
            {
                case 0:
                case 1: // a paper strip, half of it turned away from the light
                    float squash = rng.Range(0.35f, 1);
                    c.DrawRoundRect(new SKRect(-size * 0.5f, -size * 0.28f * squash, size * 0.5f, size * 0.28f * squash), 2, 2, p);
                    c.DrawRoundRect(new SKRect(0, -size * 0.28f * squash, size * 0.5f, size * 0.28f * squash), 2, 2, dark);
                    break;
                case 2:
                    c.DrawCircle(0, 0, size * 0.3f, p);
                    break;
                case 3: // a curled ribbon
                    using (var s = G.Stroke(col, size * 0.22f))
                    using (var curl = G.Path(b => { b.MoveTo(-size * 0.7f, 0); b.CubicTo(-size * 0.3f, -size * 0.6f, size * 0.1f, size * 0.6f, size * 0.7f, 0); }))
                        c.DrawPath(curl, s);
                    break;
                default:
                    using (var star = G.Star(0, 0, size * 0.45f, size * 0.21f, 5, 0.2f))
                        c.DrawPath(star, p);
                    break;
            }
            c.Restore();
        }
    }

    /// <summary>
    /// A stroke of 30 on radius 108 covers 93 to 123, so 5 units stay free before the border at
    /// 128.
    /// </summary>
    public static void CountdownRing(SKCanvas c)
    {
        using var p = G.Stroke(SKColors.White, 30);
        c.DrawCircle(128, 128, 108, p);
    }

    public static void Glow(SKCanvas c)
    {
        // a gaussian-like falloff from the centre to the edge
        var stops = Enumerable.Range(0, 9).Select(i => i / 8f).ToArray();
        // The factor 1 - t brings the last stop to exactly 0; the exponential alone would leave
        // about 0.011 there. At t = 0.5 the result is 0.325 times 0.5, about 0.16. Colours blend
        // in straight lines between stops, so nine of them approximate the curve.
        var cols = stops.Select(t => Col.A(SKColors.White, MathF.Exp(-t * t * 4.5f) * (1 - t))).ToArray();
        using var g = G.Shaded(G.Radial(128, 128, 128, cols, stops));
        c.DrawRect(0, 0, 256, 256, g);
    }
}
