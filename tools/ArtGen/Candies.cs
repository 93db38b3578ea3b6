/*
 * Draws the candy skins and the coin with Skia and hands them to Output as sprite files. Generate
 * goes through the Skins table and draws each entry in two sizes through DrawAt, which scales the
 * canvas and calls Draw. Draw builds a candy in layers: base colour, the skin's own motif,
 * shading, rim, gloss and, for ticket skins, sparkles. Motifs work in the same 100-unit square and
 * may paint past the candy's edge, because Draw clips them to it. The coin has its own layers and
 * shares only the gloss.
 */
using SkiaSharp;

namespace JellyRain.ArtGen;

/// <summary>
/// The 19 candy skins and the coin. Every candy is drawn in a 100 x 100 design square (centre 50, 50,
/// radius 49.2) and scaled to the sprite size, so the bullet and the menu picture are the same design.
/// </summary>
public static class Candies
{
    /// <summary>
    /// The radius leaves 0.8 of a unit free on each side of the square, about half a pixel in a
    /// 64-pixel sprite.
    /// </summary>
    private const float C = 50, R = 49.2f;

    /// <summary>
    /// Chooses the finish in Draw: Gold gets the metallic ring, the others a plain stroke in the
    /// skin's Rim colour, and Ticket gets sparkles on top.
    /// </summary>
    public enum Kind { Default, Gold, Ticket }

    /// <summary>
    /// Motif receives the skin it belongs to, so it can derive tints from Base. Rim also colours
    /// the round shading, which is where it shows on Gold skins, whose ring has colours of its own.
    /// </summary>
    public sealed record Skin(int Number, string Name, SKColor Base, SKColor Rim, Kind Kind, Action<SKCanvas, Skin> Motif);

    /// <summary>
    /// Number goes into the sprite file names, so two entries with the same number would name the
    /// same files.
    /// </summary>
    public static readonly Skin[] Skins =
    [
        new(0, "pink smiley drop", Col.Hex(0xFF5C9E), Col.Hex(0xC8276A), Kind.Default, Smiley),
        new(1, "orange candy stripes", Col.Hex(0xFF8A1F), Col.Hex(0xC85A00), Kind.Gold, Stripes),
        new(2, "mint polka dots", Col.Hex(0x2FD39A), Col.Hex(0x129466), Kind.Gold, Dots),
        new(3, "blue peppermint swirl", Col.Hex(0x2F8FFF), Col.Hex(0x1558C0), Kind.Gold, Swirl),
        new(4, "violet with a gold star", Col.Hex(0x8A4DFF), Col.Hex(0x5526C0), Kind.Gold, GoldStar),
        new(5, "cherry red with a heart", Col.Hex(0xF02D45), Col.Hex(0xA8102A), Kind.Gold, HeartMotif),
        new(6, "turquoise checks", Col.Hex(0x14BFC8), Col.Hex(0x0A8088), Kind.Gold, Checks),
        new(7, "lime and lemon two-tone", Col.Hex(0x7DD321), Col.Hex(0x4E9A0E), Kind.Gold, TwoTone),
        new(8, "chocolate with sprinkles", Col.Hex(0x86502C), Col.Hex(0x4E2A12), Kind.Gold, Sprinkles),
        new(9, "raspberry jelly wobble", Col.Hex(0xD81E78), Col.Hex(0x8A0E4E), Kind.Gold, JellyWobble),
        new(10, "rainbow swirl", Col.Hex(0xFF4F7A), Col.Hex(0x7A3AA8), Kind.Ticket, RainbowSwirl),
        new(11, "galaxy", Col.Hex(0x3A2A9E), Col.Hex(0x1C1260), Kind.Ticket, Galaxy),
        new(12, "watermelon", Col.Hex(0xFF4D6A), Col.Hex(0x1E7A2C), Kind.Ticket, Watermelon),
        new(13, "lemon slice", Col.Hex(0xFFE35A), Col.Hex(0xD99A00), Kind.Ticket, Lemon),
        new(14, "lavender daisy", Col.Hex(0xB08CFF), Col.Hex(0x7455CC), Kind.Ticket, Daisy),
        new(15, "cotton candy", Col.Hex(0xFF8FCB), Col.Hex(0xCC4F96), Kind.Ticket, CottonCandy),
        new(16, "kiwi slice", Col.Hex(0x84CC34), Col.Hex(0x6B4A22), Kind.Ticket, Kiwi),
        new(17, "beach ball", Col.Hex(0xFFFFFF), Col.Hex(0x2A5AA8), Kind.Ticket, BeachBall),
        new(18, "holographic star", Col.Hex(0xFF5CD6), Col.Hex(0x8E38B8), Kind.Ticket, HoloStar),
    ];

    public static void Generate(Output o)
    {
        foreach (var s in Skins)
        {
            o.Png($"Sprites/bullets/skin{s.Number}.png", 64, 64, c => DrawAt(c, s, 64), 8);
            o.Png($"Sprites/selectSkins/skin{s.Number}.png", 160, 160, c => DrawAt(c, s, 160), 4);
        }
        // Coin doesn't scale itself, so the callbacks do it. The f matters: 64 / 100 in whole
        // numbers is 0 and would shrink the coin to nothing.
        o.Png("Sprites/bullets/coin.png", 64, 64, c => { c.Scale(64 / 100f); Coin(c); }, 8);
        o.Png("Sprites/ui/coin.png", 128, 128, c => { c.Scale(128 / 100f); Coin(c); }, 4);
    }

    /// <summary>
    /// Draws from the canvas's current origin and puts the transform back afterwards, so a caller
    /// may translate first and draw several candies in turn. At size 160 the scale is 1.6 and the
    /// radius 78.72 pixels.
    /// </summary>
    public static void DrawAt(SKCanvas c, Skin s, float size)
    {
        c.Save();
        c.Scale(size / 100f);
        Draw(c, s);
        c.Restore();
    }

    /// <summary>One candy in the 100-unit design square.</summary>
    public static void Draw(SKCanvas c, Skin s)
    {
        using var body = G.Circle(C, C, R);
        // The clip holds until the matching Restore, so base, motif, shading and reflected light
        // can be painted carelessly wide and still end at the candy's edge.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);

        // base: lit from the upper left
        using (var p = G.Shaded(G.Radial(38, 32, 72, [Col.Light(s.Base, 0.3f), s.Base, Col.Dark(s.Base, 0.22f)], [0, 0.5f, 1])))
            c.DrawRect(0, 0, 100, 100, p);

        // A motif must balance its own Save and Restore calls: the shading that follows is placed
        // in untouched design units.
        s.Motif(c, s);

        // round shading over the motif, so every design reads as a ball
        using (var p = G.Shaded(G.Radial(42, 38, 66, [Col.A(s.Rim, 0), Col.A(s.Rim, 0), Col.A(s.Rim, 0.55f)], [0, 0.5f, 1])))
            c.DrawRect(0, 0, 100, 100, p);

        // reflected light along the lower right
        using (var p = G.Stroke(Col.A(SKColors.White, 0.38f), 5))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f);
            using var arc = new SKPathBuilder();
            // The arc lies 9 units inside the edge, at radius 40.2. Skia's angles run clockwise
            // from the right, so 15 plus a sweep of 95 goes from the lower right to just past the
            // bottom.
            arc.AddArc(new SKRect(C - R + 9, C - R + 9, C + R - 9, C + R - 9), 15, 95);
            c.DrawPath(arc, p);
        }
        // Ends the clip before the rim, whose smooth outer edge would otherwise be cut a second
        // time.
        c.Restore();

        // rim
        if (s.Kind == Kind.Gold)
            GoldRing(c, C, C, R, 6.5f);
        else
        {
            // A stroke lies half on each side of its path, so 3.6 wide at R - 1.8 ends exactly at
            // R.
            using var rim = G.Stroke(s.Rim, 3.6f);
            c.DrawCircle(C, C, R - 1.8f, rim);
        }

        // The gloss comes after the rim, so nothing dulls it.
        Highlight(c);

        if (s.Kind == Kind.Ticket)
        {
            // Sparkles go last and unclipped, so their points may cross the rim.
            G.DrawSparkle(c, 75, 23, 14);
            G.DrawSparkle(c, 22, 77, 8.5f);
            G.DrawSparkle(c, 84, 62, 5.5f);
        }
    }

    /// <summary>The white gloss at the upper left: a soft oval and a small round glint.</summary>
    public static void Highlight(SKCanvas c, float scale = 1, float cx = 33, float cy = 27)
    {
        // The oval is drawn around the origin, so moving there first lets the scale and the tilt
        // act about its own centre.
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        c.RotateDegrees(-38);
        using (var p = G.Shaded(G.Linear(0, -9, 0, 9, [Col.A(SKColors.White, 0.95f), Col.A(SKColors.White, 0.35f)])))
            c.DrawOval(0, 0, 16, 8.5f, p);
        c.Restore();
        // The transform is gone by now, so the glint applies the scale by hand and is not turned
        // with the oval. With the defaults it sits at (22, 42); for the coin's 0.8 at (34, 28) it
        // sits at (25.2, 40).
        using var dot = G.Fill(Col.A(SKColors.White, 0.85f));
        c.DrawCircle(cx - 11 * scale, cy + 15 * scale, 3.2f * scale, dot);
    }

    /// <summary>A metallic gold ring on the edge of a circle.</summary>
    public static void GoldRing(SKCanvas c, float cx, float cy, float r, float width)
    {
        // The list begins and ends with the same colour, so the sweep shows no seam where it
        // closes. Keep the two equal when changing it.
        SKColor[] gold = [Col.Hex(0xFFF4B8), Col.Hex(0xF2B81C), Col.Hex(0xB87800), Col.Hex(0xFFE27A), Col.Hex(0xFFF8D0), Col.Hex(0xD89A00), Col.Hex(0x9A6200), Col.Hex(0xF6C83A), Col.Hex(0xFFF4B8)];
        using (var p = G.Stroke(SKColors.White, width))
        {
            p.Shader = G.Sweep(cx, cy, gold);
            // Centred half a width inside, the band runs from r - width to r: 42.7 to 49.2 on a
            // candy. The thin darker lines after it mark those two edges.
            c.DrawCircle(cx, cy, r - width / 2, p);
        }
        using (var inner = G.Stroke(Col.A(Col.Hex(0x7A4A00), 0.55f), 1.1f))
            c.DrawCircle(cx, cy, r - width, inner);
        using (var outer = G.Stroke(Col.A(Col.Hex(0x8A5600), 0.9f), 1.2f))
            c.DrawCircle(cx, cy, r - 0.6f, outer);
        using (var glint = G.Stroke(Col.A(SKColors.White, 0.8f), width * 0.35f))
        {
            using var arc = new SKPathBuilder();
            // A short highlight along the middle of the band, from 200 to 240 degrees, which is
            // the upper left, the side the candy is lit from.
            arc.AddArc(new SKRect(cx - r + width / 2, cy - r + width / 2, cx + r - width / 2, cy + r - width / 2), 200, 40);
            c.DrawPath(arc, glint);
        }
    }

    // ---------- motifs (drawn inside the candy's clip, before shading) ----------

    private static void Smiley(SKCanvas c, Skin s)
    {
        // a lighter jelly core, then a small happy face
        using (var p = G.Blurred(Col.A(Col.Light(s.Base, 0.45f), 0.55f), 6))
            c.DrawCircle(48, 50, 26, p);
        var ink = Col.Hex(0x5A1A32);
        using (var blush = G.Blurred(Col.A(Col.Hex(0xFF2F6E), 0.45f), 2.2f))
        {
            c.DrawOval(25, 65, 7, 4.5f, blush);
            c.DrawOval(75, 65, 7, 4.5f, blush);
        }
        using (var eye = G.Fill(ink))
        {
            c.DrawOval(37, 56, 5, 6.2f, eye);
            c.DrawOval(63, 56, 5, 6.2f, eye);
        }
        using (var glint = G.Fill(SKColors.White))
        {
            // Both glints sit 1.8 right of and 2.4 above their eye's centre; the same offset in
            // both keeps the eyes looking one way.
            c.DrawCircle(38.8f, 53.6f, 1.9f, glint);
            c.DrawCircle(64.8f, 53.6f, 1.9f, glint);
        }
        using var mouth = G.Stroke(ink, 3.6f);
        using var m = new SKPathBuilder();
        m.MoveTo(44, 66);
        // Y grows downwards, so a control point below the ends makes a smile. The curve passes
        // halfway to it, at y 69.5.
        m.QuadTo(50, 73, 56, 66);
        c.DrawPath(m, mouth);
    }

    private static void Stripes(SKCanvas c, Skin s)
    {
        using var p = G.Fill(Col.Hex(0xFFF4DE));
        c.Save();
        c.RotateDegrees(-40, C, C);
        // Bars 10.5 wide every 23 leave gaps of 12.5. They start and end far outside the square so
        // that the turned pattern still covers the whole circle.
        for (float x = -60; x < 160; x += 23)
            c.DrawRect(x, -60, 10.5f, 220, p);
        c.Restore();
    }

    private static void Dots(SKCanvas c, Skin s)
    {
        using var p = G.Fill(Col.Hex(0xF4FFF9));
        float step = 24;
        for (int row = -1; row < 6; row++)
            for (int col = -1; col < 6; col++)
            {
                // Every other row moves half a step sideways. Row -1 gives -1 % 2 = -1 in C#,
                // which is not 0, so it is shifted like the other odd rows.
                float x = 6 + col * step + (row % 2 == 0 ? 0 : step / 2);
                // 0.87 is close to half the square root of 3, so a dot's neighbours in the next
                // row are about as far away, 24.1, as those in its own row, 24.
                float y = 8 + row * step * 0.87f;
                c.DrawCircle(x, y, 6.8f, p);
            }
    }

    /// <summary>Curved sectors around the centre, alternating colours, like a peppermint.</summary>
    private static void Sectors(SKCanvas c, float cx, float cy, SKColor[] colors, int count, float twistDeg, float radius = 75)
    {
        // Each sector goes out from the centre along one edge and comes back along the other. Both
        // edges turn by the same twist, and one sector's second edge is the next one's first, so
        // they meet without gaps. The number of sectors should be a multiple of the number of
        // colours, or equal colours can meet where the circle closes.
        for (int k = 0; k < count; k++)
        {
            using var path = new SKPathBuilder();
            float a0 = k * 360f / count, a1 = (k + 1) * 360f / count;
            const int steps = 24;
            path.MoveTo(cx, cy);
            for (int i = 1; i <= steps; i++)
            {
                float t = i / (float)steps;
                // The twist grows with the distance from the centre. With 8 sectors and a twist of
                // 70, sector 1 leaves the centre at 45 degrees and reaches the outside at 115.
                float a = (a0 + twistDeg * t) * MathF.PI / 180;
                path.LineTo(cx + radius * t * MathF.Cos(a), cy + radius * t * MathF.Sin(a));
            }
            // Walks inwards from the outer end, so the outline goes once around. The outer side is
            // a straight chord, which is why the radius must reach well past the candy's edge.
            for (int i = steps; i >= 1; i--)
            {
                float t = i / (float)steps;
                float a = (a1 + twistDeg * t) * MathF.PI / 180;
                path.LineTo(cx + radius * t * MathF.Cos(a), cy + radius * t * MathF.Sin(a));
            }
            path.Close();
            using var p = G.Fill(colors[k % colors.Length]);
            c.DrawPath(path, p);
        }
    }

    private static void Swirl(SKCanvas c, Skin s)
    {
        // The second colour is fully transparent, so every other sector shows the shaded base
        // instead of a flat fill.
        Sectors(c, C, C, [Col.Hex(0xF5FAFF), Col.A(s.Base, 0)], 8, 70);
        using var hub = G.Fill(Col.Hex(0xF5FAFF));
        // The hub covers the point where the thin tips of the sectors meet.
        c.DrawCircle(C, C, 5, hub);
    }

    private static void GoldStar(SKCanvas c, Skin s)
    {
        using var star = G.Star(C, C + 2, 31, 14.5f, 5, 0.16f);
        // The shadow goes down before the star is filled, or it would darken the star itself.
        G.Shadow(c, star, 0, 2.5f, 2.5f, 0.35f, Col.Dark(s.Base, 0.6f));
        using (var p = G.Shaded(G.Linear(0, 20, 0, 80, [Col.Hex(0xFFF6B0), Col.Hex(0xFFC928), Col.Hex(0xE09200)])))
            c.DrawPath(star, p);
        using (var edge = G.Stroke(Col.Hex(0xA86A00), 2.2f))
            c.DrawPath(star, edge);
        // A smaller, paler star on top gives the middle a raised look.
        using var inner = G.Star(C, C + 1, 16, 7.5f, 5, 0.2f);
        using var gl = G.Fill(Col.A(Col.Hex(0xFFFBE0), 0.7f));
        c.DrawPath(inner, gl);
    }

    private static void HeartMotif(SKCanvas c, Skin s)
    {
        using var heart = G.Heart(C, C + 3, 27);
        G.Shadow(c, heart, 0, 2.5f, 2.5f, 0.35f, Col.Dark(s.Base, 0.6f));
        using (var p = G.Shaded(G.Linear(0, 25, 0, 80, [Col.Hex(0xFFF0F4), Col.Hex(0xFFB8CA)])))
            c.DrawPath(heart, p);
        using var shine = G.Fill(Col.A(SKColors.White, 0.9f));
        c.Save();
        // Moved to its own centre first, so that the tilt turns the shine in place rather than
        // around the canvas corner.
        c.Translate(38, 40);
        c.RotateDegrees(-40);
        c.DrawOval(0, 0, 6, 3.2f, shine);
        c.Restore();
    }

    private static void Checks(SKCanvas c, Skin s)
    {
        using var p = G.Fill(Col.A(Col.Hex(0xF0FFFF), 0.92f));
        // Seven squares to 100 units, about 14.3 each. The indexes from -3 to 9 span roughly -43
        // to 143, enough to cover the candy after the turn by 45 degrees.
        float sq = 100f / 7;
        c.Save();
        c.RotateDegrees(45, C, C);
        for (int y = -3; y < 10; y++)
            for (int x = -3; x < 10; x++)
                if (((x + y) & 1) == 0)
                    c.DrawRect(x * sq, y * sq, sq, sq, p);
        c.Restore();
    }

    private static void TwoTone(SKCanvas c, Skin s)
    {
        using var path = new SKPathBuilder();
        // The outline first takes three corners outside the square, which the clip cuts off, then
        // follows the wavy border from the lower left to the upper right.
        path.MoveTo(110, -10);
        path.LineTo(110, 110);
        path.LineTo(-10, 110);
        path.LineTo(10, 92);
        path.CubicTo(40, 78, 30, 50, 50, 45);
        path.CubicTo(72, 40, 70, 15, 96, 4);
        path.Close();
        using (var p = G.Shaded(G.Radial(55, 50, 70, [Col.Hex(0xFFF08A), Col.Hex(0xFFD21F), Col.Hex(0xF0A800)], [0, 0.6f, 1])))
            c.DrawPath(path, p);
        using var seam = G.Stroke(Col.A(SKColors.White, 0.85f), 3);
        using var edge = new SKPathBuilder();
        // Repeats the two border curves of the filled shape as an open line, so the white seam
        // doesn't run around the outer corners. Change the points in both places or the seam
        // leaves the colour's edge.
        edge.MoveTo(10, 92);
        edge.CubicTo(40, 78, 30, 50, 50, 45);
        edge.CubicTo(72, 40, 70, 15, 96, 4);
        c.DrawPath(edge, seam);
    }

    private static void Sprinkles(SKCanvas c, Skin s)
    {
        // Seeded anew on each call, so the small and the large sprite get the same sprinkles.
        // Adding or reordering draws from it changes the layout.
        var rng = new Rng(808);
        SKColor[] cols = [Col.Hex(0xFF6FB5), Col.Hex(0xFFE14D), Col.Hex(0x5AD8FF), Col.Hex(0xFFFFFF), Col.Hex(0x8CF05A), Col.Hex(0xC49BFF)];
        var placed = new List<SKPoint>();
        int guard = 0;
        // Places that are too close are thrown away and tried again; the guard ends the loop after
        // 2000 tries if 20 never fit.
        while (placed.Count < 20 && guard++ < 2000)
        {
            // The square root spreads the points evenly over the disc: a draw of 0.25 gives half
            // the radius, and that inner circle holds a quarter of the area. Without it they would
            // crowd the centre.
            float a = rng.Range(0, MathF.Tau), d = 40 * MathF.Sqrt(rng.Float());
            var pt = new SKPoint(C + d * MathF.Cos(a), C + d * MathF.Sin(a));
            if (placed.Any(q => SKPoint.Distance(q, pt) < 13)) continue;
            placed.Add(pt);
            float ang = rng.Range(0, 180);
            using var p = G.Stroke(cols[placed.Count % cols.Length], 4.2f);
            c.Save();
            c.Translate(pt.X, pt.Y);
            c.RotateDegrees(ang);
            c.DrawLine(-4.5f, 0, 4.5f, 0, p);
            c.Restore();
        }
    }

    private static void JellyWobble(SKCanvas c, Skin s)
    {
        using (var core = G.Blurred(Col.A(Col.Hex(0xFF9CCB), 0.7f), 7))
            c.DrawCircle(47, 47, 24, core);
        foreach (var (r, amp, w, alpha) in new[] { (33f, 2.6f, 4.2f, 0.75f), (19f, 2.0f, 3.6f, 0.65f) })
        {
            using var path = new SKPathBuilder();
            for (int i = 0; i <= 120; i++)
            {
                float a = i / 120f * MathF.Tau;
                // Seven waves to a turn; a whole number makes the ring end at the radius where it
                // began. The outer ring swings between 30.4 and 35.6.
                float rr = r + amp * MathF.Sin(a * 7);
                var pt = new SKPoint(C + rr * MathF.Cos(a), C + rr * MathF.Sin(a));
                if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
            }
            path.Close();
            using var p = G.Stroke(Col.A(Col.Hex(0xFFE0EE), alpha), w);
            c.DrawPath(path, p);
        }
        using var bub = G.Stroke(Col.A(SKColors.White, 0.8f), 1.6f);
        c.DrawCircle(62, 60, 3.6f, bub);
        c.DrawCircle(55, 70, 2.2f, bub);
        c.DrawCircle(70, 48, 2.0f, bub);
    }

    private static void RainbowSwirl(SKCanvas c, Skin s)
    {
        SKColor[] rainbow = [Col.Hex(0xFF4F6E), Col.Hex(0xFF9A2E), Col.Hex(0xFFE03A), Col.Hex(0x5CDB5C), Col.Hex(0x38B8FF), Col.Hex(0x8E6BFF)];
        // Twelve sectors of 30 degrees take the six colours twice around, so the last one meets
        // the first in order.
        Sectors(c, C, C, rainbow, 12, 110);
        using var hub = G.Fill(SKColors.White);
        c.DrawCircle(C, C, 6, hub);
    }

    private static void Galaxy(SKCanvas c, Skin s)
    {
        using (var p = G.Blurred(Col.A(Col.Hex(0xFF4FC0), 0.65f), 9))
            c.DrawOval(60, 62, 26, 14, p);
        using (var p = G.Blurred(Col.A(Col.Hex(0x3FD8FF), 0.55f), 8))
            c.DrawOval(36, 44, 20, 11, p);
        using (var p = G.Blurred(Col.A(Col.Hex(0xB07CFF), 0.6f), 6))
            c.DrawOval(50, 54, 34, 7, p);
        // A fixed seed keeps the stars in the same places in both sprite sizes. Angle, distance,
        // opacity, then size come from the one sequence, so the order of the draws is part of the
        // picture.
        var rng = new Rng(1111);
        using var star = G.Fill(SKColors.White);
        for (int i = 0; i < 26; i++)
        {
            float a = rng.Range(0, MathF.Tau), d = 44 * MathF.Sqrt(rng.Float());
            star.Color = Col.A(SKColors.White, rng.Range(0.6f, 1));
            c.DrawCircle(C + d * MathF.Cos(a), C + d * MathF.Sin(a), rng.Range(0.8f, 1.9f), star);
        }
        using var big = G.Sparkle(58, 60, 7);
        // The loop leaves the shared paint at the last star's opacity, so it is set back to full
        // white for the big sparkle.
        star.Color = SKColors.White;
        c.DrawPath(big, star);
    }

    private static void Watermelon(SKCanvas c, Skin s)
    {
        // The green band covers radius 38.2 to 49.2. The pale one drawn later reaches out to
        // 38.95, overlapping it a little so that no base colour shows between them.
        using (var rind = G.Stroke(Col.Hex(0x35B043), 11))
            c.DrawCircle(C, C, R - 5.5f, rind);
        using (var stripes = G.Stroke(Col.Hex(0x1E7A2C), 5))
        {
            stripes.PathEffect = SKPathEffect.CreateDash([7, 7], 0);
            c.DrawCircle(C, C, R - 6, stripes);
        }
        using (var pith = G.Stroke(Col.Hex(0xE8FFC8), 4.5f))
            c.DrawCircle(C, C, R - 12.5f, pith);
        using var seed = G.Fill(Col.Hex(0x2A1414));
        using var seedGlint = G.Fill(Col.A(SKColors.White, 0.55f));
        for (int i = 0; i < 7; i++)
        {
            // The -90 puts the first seed at the top. The rotation below is this angle without the
            // -90, which points each seed's long side away from the centre.
            float a = (i * 360f / 7 - 90) * MathF.PI / 180;
            float x = C + 21 * MathF.Cos(a), y = C + 21 * MathF.Sin(a);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(i * 360f / 7);
            c.DrawOval(0, 0, 2.8f, 4.8f, seed);
            c.DrawCircle(-0.8f, -1.6f, 0.9f, seedGlint);
            c.Restore();
        }
        c.Save();
        c.Translate(C, C);
        // The middle seed has no direction to point in and stays upright.
        c.DrawOval(0, 0, 2.8f, 4.8f, seed);
        c.Restore();
    }

    private static void Lemon(SKCanvas c, Skin s)
    {
        using (var rind = G.Stroke(Col.Hex(0xFFC21A), 9))
            c.DrawCircle(C, C, R - 4.5f, rind);
        using (var pith = G.Fill(Col.Hex(0xFFFBE8)))
            c.DrawCircle(C, C, R - 9, pith);
        const int n = 8;
        for (int k = 0; k < n; k++)
        {
            // Each of the 8 segments has 45 degrees and gives up 5.5 at both sides, so 34 are
            // filled and 11 degrees of pith remain between neighbours.
            float a0 = k * 360f / n + 5.5f, sweep = 360f / n - 11;
            using var seg = new SKPathBuilder();
            seg.MoveTo(C, C);
            // With false, the arc is joined to the centre by a straight line instead of starting a
            // new contour, which makes the wedge.
            seg.ArcTo(new SKRect(C - 35, C - 35, C + 35, C + 35), a0, sweep, false);
            seg.Close();
            // The corner effect rounds the wedge's three sharp corners when it is filled.
            using var rounded = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(4) };
            rounded.Shader = G.Radial(C, C, 36, [Col.Hex(0xFFF3A0), Col.Hex(0xFFD21F)]);
            c.DrawPath(seg, rounded);
        }
        using var centre = G.Fill(Col.Hex(0xFFFBE8));
        c.DrawCircle(C, C, 4, centre);
    }

    private static void Daisy(SKCanvas c, Skin s)
    {
        using var petal = G.Fill(Col.Hex(0xFFFFFF));
        using var petalShade = G.Stroke(Col.A(Col.Hex(0xB9A4F0), 0.8f), 1.2f);
        for (int i = 0; i < 8; i++)
        {
            c.Save();
            // Turning the canvas about the candy's centre lets all the petals use one oval above
            // it; the extra 10 degrees tilt the flower.
            c.RotateDegrees(i * 45 + 10, C, C);
            c.DrawOval(C, C - 21, 7.5f, 14, petal);
            c.DrawOval(C, C - 21, 7.5f, 14, petalShade);
            c.Restore();
        }
        // Drawn after the petals: they begin 7 units from the centre, so this disc of 10.5 hides
        // their inner ends.
        using (var p = G.Shaded(G.Radial(47, 47, 13, [Col.Hex(0xFFF08A), Col.Hex(0xFFB800)])))
            c.DrawCircle(C, C, 10.5f, p);
        using var dotp = G.Fill(Col.A(Col.Hex(0xD08A00), 0.7f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            c.DrawCircle(C + 5 * MathF.Cos(a), C + 5 * MathF.Sin(a), 1.1f, dotp);
        }
    }

    private static void CottonCandy(SKCanvas c, Skin s)
    {
        var blue = Col.Hex(0x7CCBFF);
        using var path = new SKPathBuilder();
        var rng = new Rng(1515);
        // a fluffy cloud of blue covering the lower right
        path.AddCircle(80, 80, 42);
        // Nine bumps along the diagonal from (6, 114) through (60, 60) to (114, 6) give the cloud
        // its ragged edge. They share one path with the big circle, so everything is filled in one
        // go.
        for (int i = 0; i < 9; i++)
        {
            float t = i / 8f;
            float x = -4 + t * 108, y = 104 - t * 108;
            float r = rng.Range(10, 14);
            path.AddCircle(x + 10, y + 10, r);
        }
        using (var p = G.Fill(blue))
            c.DrawPath(path, p);
        using var puff = G.Blurred(Col.A(SKColors.White, 0.7f), 2.5f);
        // A generator of its own, so changing the number of bumps doesn't move the puffs.
        var rng2 = new Rng(1516);
        for (int i = 0; i < 11; i++)
        {
            float x = rng2.Range(10, 90), y = rng2.Range(10, 90);
            c.DrawCircle(x, y, rng2.Range(3, 6), puff);
        }
    }

    private static void Kiwi(SKCanvas c, Skin s)
    {
        using (var skin = G.Stroke(Col.Hex(0x8A5A2B), 6))
            c.DrawCircle(C, C, R - 3, skin);
        // The flesh reaches to R - 5.5 while the skin's inner edge is at R - 6, so they overlap by
        // half a unit and leave no gap.
        using (var flesh = G.Shaded(G.Radial(C, C, 44, [Col.Hex(0xF4FFD0), Col.Hex(0xB8E356), Col.Hex(0x6FBE2A)], [0, 0.35f, 1])))
            c.DrawCircle(C, C, R - 5.5f, flesh);
        using (var rays = G.Stroke(Col.A(Col.Hex(0xF4FFD0), 0.6f), 1.3f))
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.Tau / 24;
                c.DrawLine(C + 11 * MathF.Cos(a), C + 11 * MathF.Sin(a), C + 36 * MathF.Cos(a), C + 36 * MathF.Sin(a), rays);
            }
        using (var core = G.Fill(Col.Hex(0xFAFFE6)))
            c.DrawOval(C, C, 9, 7, core);
        using var seed = G.Fill(Col.Hex(0x241A10));
        for (int i = 0; i < 14; i++)
        {
            float deg = i * 360f / 14;
            // Seeds alternate between 15.5 and 18 units from the centre. Their number is even, so
            // the alternation also holds between the last and the first.
            float a = deg * MathF.PI / 180, d = 15.5f + (i % 2) * 2.5f;
            c.Save();
            c.Translate(C + d * MathF.Cos(a), C + d * MathF.Sin(a));
            c.RotateDegrees(deg);
            c.DrawOval(0, 0, 2.8f, 1.5f, seed);
            c.Restore();
        }
    }

    private static void BeachBall(SKCanvas c, Skin s)
    {
        SKColor[] gores = [Col.Hex(0xFF3B4E), Col.Hex(0xFFFFFF), Col.Hex(0xFFD21F), Col.Hex(0xFFFFFF), Col.Hex(0x2F8FFF), Col.Hex(0xFFFFFF)];
        // The panels meet off centre, at (44, 40), which makes the ball look turned. The far edge
        // is then about 61 units away, and even the straight outer side of a 60-degree panel stays
        // 78 away, so radius 90 covers the candy.
        Sectors(c, 44, 40, gores, 6, 25, 90);
        using var pole = G.Fill(Col.Hex(0xFFFFFF));
        c.DrawCircle(44, 40, 6.5f, pole);
        using var poleEdge = G.Stroke(Col.A(Col.Hex(0x2A5AA8), 0.4f), 1.2f);
        c.DrawCircle(44, 40, 6.5f, poleEdge);
    }

    private static void HoloStar(SKCanvas c, Skin s)
    {
        // This opaque gradient fills the whole square, so the base drawn before it doesn't show.
        using (var p = G.Shaded(G.Linear(10, 10, 90, 90, [Col.Hex(0xFF4FD2), Col.Hex(0x9A6BFF), Col.Hex(0x3FE2FF), Col.Hex(0x9CFF8A), Col.Hex(0xFFE94F)])))
            c.DrawRect(0, 0, 100, 100, p);
        using (var glow = G.Blurred(Col.A(SKColors.White, 0.75f), 6))
            c.DrawCircle(C, C + 2, 22, glow);
        using var star = G.Star(C, C + 3, 29, 13, 5, 0.16f);
        using (var p = G.Fill(SKColors.White))
            c.DrawPath(star, p);
        using var edge = G.Stroke(Col.A(Col.Hex(0xB04AD8), 0.6f), 1.6f);
        c.DrawPath(star, edge);
    }

    // ---------- coin ----------

    /// <summary>A gold coin with a raised star, in the 100-unit square, filling it.</summary>
    public static void Coin(SKCanvas c)
    {
        // Coin works without a clip, unlike Draw, so each shape has to stay inside R by its own
        // size.
        using (var edge = G.Shaded(G.Linear(0, 0, 0, 100, [Col.Hex(0xFFD23A), Col.Hex(0xC98A00)])))
            c.DrawCircle(C, C, R, edge);
        using (var rim = G.Stroke(Col.Hex(0x9A6200), 1.6f))
            c.DrawCircle(C, C, R - 0.8f, rim);
        // The face is centred one unit higher than the edge, leaving 7 units of edge at the top
        // and 9 at the bottom, which gives the coin its thickness. The ring shares that centre.
        using (var face = G.Shaded(G.Radial(38, 32, 62, [Col.Hex(0xFFF3A0), Col.Hex(0xFFCC2A), Col.Hex(0xE8A000)], [0, 0.5f, 1])))
            c.DrawCircle(C, C - 1, R - 8, face);
        using (var ring = G.Stroke(Col.A(Col.Hex(0xB77800), 0.8f), 2.2f))
            c.DrawCircle(C, C - 1, R - 13, ring);
        using var star = G.Star(C, C + 1, 22, 10, 5, 0.18f);
        G.Shadow(c, star, 0.8f, 1.8f, 1.2f, 0.55f, Col.Hex(0x9A6200));
        using (var p = G.Shaded(G.Linear(0, 28, 0, 72, [Col.Hex(0xFFFBD8), Col.Hex(0xFFD84A)])))
            c.DrawPath(star, p);
        // The gloss comes last, a little smaller than on a candy and moved one unit right and
        // down.
        Highlight(c, 0.8f, 34, 28);
    }
}
