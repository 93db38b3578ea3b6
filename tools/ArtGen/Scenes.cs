/*
 * Paints two pictures for each colour theme in Hues: a tall background and a results card with a
 * ribbon. Generate walks the table, and the theme's name becomes part of both file names.
 * Background scatters its shapes through Silhouette, while SucceedCard finishes by laying a Ribbon
 * over the card. Random placement comes from generators seeded with the theme's own number, so the
 * order of the random draws is part of how a picture looks.
 */
using SkiaSharp;

namespace JellyRain.ArtGen;

/// <summary>The five scene hues: play-screen backgrounds and the succeed panel cards.</summary>
public static class Scenes
{
    /// <summary>
    /// Top and Bottom are the ends of the background gradient and also tint the card's paper.
    /// Pattern colours the dots, silhouettes and rays, and Main the card frame and ribbon. Seed
    /// drives Background directly and the card's confetti as Seed * 7 + 1, so 101 becomes 708.
    /// </summary>
    public sealed record Hue(string Name, SKColor Top, SKColor Bottom, SKColor Pattern, SKColor Main, ulong Seed);

    /// <summary>
    /// Another entry adds two more pictures. Names must stay distinct, or one theme would write to
    /// the same paths as another.
    /// </summary>
    public static readonly Hue[] Hues =
    [
        new("Green", Col.Hex(0xEBFBEF), Col.Hex(0xC3EFCF), Col.Hex(0x62C987), Col.Hex(0x34C267), 101),
        new("Yellow", Col.Hex(0xFFFAE3), Col.Hex(0xFFE6A8), Col.Hex(0xF0B43A), Col.Hex(0xFFAE1A), 202),
        new("Blue", Col.Hex(0xE8F5FF), Col.Hex(0xBDDDFB), Col.Hex(0x5FA8EC), Col.Hex(0x3596F5), 303),
        new("Red", Col.Hex(0xFFECEE), Col.Hex(0xFFC6CD), Col.Hex(0xEE6F82), Col.Hex(0xF5485E), 404),
        new("Purple", Col.Hex(0xF3ECFF), Col.Hex(0xD8C8FF), Col.Hex(0x9E80E6), Col.Hex(0x9463F2), 505),
    ];

    public static void Generate(Output o)
    {
        foreach (var h in Hues)
        {
            // These sizes are repeated as constants in the two drawing methods and have to change
            // along with them.
            o.Png($"Sprites/playInterface/gameBg{h.Name}.png", 720, 1280, c => Background(c, h), 1);
            o.Png($"Sprites/succeedInterface/succeed{h.Name}.png", 640, 820, c => SucceedCard(c, h), 2);
        }
    }

    /// <summary>Light tint, gentle vertical gradient, soft light blobs and a faint scatter of candy shapes.</summary>
    public static void Background(SKCanvas c, Hue h)
    {
        const int W = 720, H = 1280;
        using (var p = G.Shaded(G.Linear(0, 0, 0, H, [h.Top, Col.Mix(h.Top, h.Bottom, 0.5f), h.Bottom])))
            c.DrawRect(0, 0, W, H, p);
        // Blobs and silhouettes draw from this one generator in turn, so changing the number of
        // blobs also moves the shapes placed after them.
        var rng = new Rng(h.Seed);
        using (var blob = G.Blurred(Col.A(SKColors.White, 0.35f), 70))
            for (int i = 0; i < 6; i++)
                c.DrawCircle(rng.Range(0, W), rng.Range(0, H), rng.Range(120, 220), blob);

        // diagonal lattice of tiny dots
        using (var dot = G.Fill(Col.A(h.Pattern, 0.12f)))
            for (int y = 0; y <= H + 40; y += 48)
                for (int x = (y / 48 % 2) * 24; x <= W + 24; x += 48)
                    c.DrawCircle(x, y, 3.2f, dot);

        // scattered candy silhouettes on a jittered grid, so they never clump
        int cols = 5, rows = 9;
        // The casts keep the fraction: 1280 / 9 is about 142.2, and a whole-number division would
        // leave a strip at the bottom uncovered.
        float cw = W / (float)cols, ch = H / (float)rows;
        for (int gy = 0; gy < rows; gy++)
            for (int gx = 0; gx < cols; gx++)
            {
                // Staying between 0.2 and 0.8 of a cell keeps neighbouring centres at least 0.4 of
                // a cell apart, about 57 pixels.
                float x = (gx + rng.Range(0.2f, 0.8f)) * cw, y = (gy + rng.Range(0.2f, 0.8f)) * ch;
                float size = rng.Range(20, 34), rot = rng.Range(-40, 40);
                int kind = rng.Int(5);
                // Drawn even when the shape turns out white, so each cell takes its numbers in the
                // same order and changing the share of white does not move later shapes.
                float alpha = rng.Range(0.13f, 0.2f);
                var col = rng.Float() < 0.3f ? Col.A(SKColors.White, 0.42f) : Col.A(h.Pattern, alpha);
                Silhouette(c, kind, x, y, size, rot, col);
            }
    }

    /// <summary>A flat candy shape: 0 wrapped candy, 1 lollipop, 2 star, 3 heart, 4 jelly bean.</summary>
    public static void Silhouette(SKCanvas c, int kind, float x, float y, float size, float rotDeg, SKColor col)
    {
        c.Save();
        // The shapes below are written around the origin, so this places them and turns them about
        // their own anchor point.
        c.Translate(x, y);
        c.RotateDegrees(rotDeg);
        using var p = G.Fill(col);
        switch (kind)
        {
            case 0:
                c.DrawCircle(0, 0, size * 0.5f, p);
                using (var ties = G.Path(b =>
                {
                    // Both twists start at 0.45 of the size, inside the circle of 0.5, so no gap
                    // appears. At size 30 the circle reaches 15 and the twists run from 13.5 to
                    // 30.
                    b.MoveTo(-size * 0.45f, 0); b.LineTo(-size * 1.0f, -size * 0.4f); b.QuadTo(-size * 0.85f, 0, -size * 1.0f, size * 0.4f); b.Close();
                    b.MoveTo(size * 0.45f, 0); b.LineTo(size * 1.0f, -size * 0.4f); b.QuadTo(size * 0.85f, 0, size * 1.0f, size * 0.4f); b.Close();
                }))
                    c.DrawPath(ties, p);
                break;
            case 1:
                // The head's lower edge is at -0.25 + 0.55 = 0.3 of the size, exactly where the
                // stick begins.
                c.DrawCircle(0, -size * 0.25f, size * 0.55f, p);
                using (var stick = G.Stroke(col, size * 0.16f))
                    c.DrawLine(0, size * 0.3f, 0, size * 1.2f, stick);
                break;
            case 2:
                using (var s = G.Star(0, 0, size * 0.65f, size * 0.3f, 5, 0.2f))
                    c.DrawPath(s, p);
                break;
            case 3:
                using (var hp = G.Heart(0, 0, size * 0.55f))
                    c.DrawPath(hp, p);
                break;
            default:
                // Also drawn for a kind outside 0 to 4, since this is the default branch.
                c.DrawRoundRect(new SKRect(-size * 0.6f, -size * 0.32f, size * 0.6f, size * 0.32f), size * 0.32f, size * 0.32f, p);
                break;
        }
        c.Restore();
    }

    /// <summary>
    /// The succeed panel: a festive card with a ribbon across the top. The middle (about y 280..560)
    /// is left calm for three stars and the lower part (about y 620..760) for a button.
    /// </summary>
    public static void SucceedCard(SKCanvas c, Hue h)
    {
        const float W = 640;
        var main = h.Main;
        var card = new SKRect(28, 96, W - 28, 796);
        using var cardPath = G.RoundRect(card.Left, card.Top, card.Width, card.Height, 56);

        // Goes down before the base and the card, so only the part that spreads past them shows.
        G.Shadow(c, cardPath, 0, 12, 14, 0.28f, Col.Dark(main, 0.55f));
        // darker lower edge: the card sits on a slightly deeper base
        using (var baseP = G.Fill(Col.Dark(main, 0.12f)))
        using (var basePath = G.RoundRect(card.Left, card.Top + 12, card.Width, card.Height, 56))
            c.DrawPath(basePath, baseP);
        using (var p = G.Shaded(G.Linear(0, card.Top, 0, card.Bottom, [Col.Light(main, 0.25f), main])))
            c.DrawPath(cardPath, p);

        // inner paper
        var inner = new SKRect(card.Left + 22, card.Top + 74, card.Right - 22, card.Bottom - 24);
        using var innerPath = G.RoundRect(inner.Left, inner.Top, inner.Width, inner.Height, 40);
        using (var p = G.Shaded(G.Linear(0, inner.Top, 0, inner.Bottom, [Col.Hex(0xFFFFFF), Col.Mix(Col.Hex(0xFFFFFF), h.Top, 0.6f), Col.Mix(h.Top, h.Bottom, 0.5f)], [0, 0.55f, 1])))
            c.DrawPath(innerPath, p);
        c.Save();
        c.ClipPath(innerPath, SKClipOperation.Intersect, true);
        // soft rays behind where the stars go
        using (var rays = new SKPaint { IsAntialias = true })
        {
            // The rays are 520 pixels long, but this gradient has faded out by 300, so their ends
            // are not seen.
            rays.Shader = G.Radial(W / 2, 420, 300, [Col.A(h.Pattern, 0.22f), Col.A(h.Pattern, 0)]);
            for (int i = 0; i < 16; i++)
            {
                using var ray = G.Path(b =>
                {
                    float a0 = (i * 22.5f - 4) * MathF.PI / 180, a1 = (i * 22.5f + 4) * MathF.PI / 180;
                    b.MoveTo(W / 2, 420);
                    b.LineTo(W / 2 + 520 * MathF.Cos(a0), 420 + 520 * MathF.Sin(a0));
                    b.LineTo(W / 2 + 520 * MathF.Cos(a1), 420 + 520 * MathF.Sin(a1));
                    b.Close();
                });
                c.DrawPath(ray, rays);
            }
        }
        using (var glow = G.Shaded(G.Radial(W / 2, 420, 200, [Col.A(SKColors.White, 0.9f), Col.A(SKColors.White, 0)])))
            c.DrawCircle(W / 2, 420, 200, glow);
        // confetti dots on the paper, kept to the edges
        var rng = new Rng(h.Seed * 7 + 1);
        SKColor[] party = [Col.Hex(0xFF5C9E), Col.Hex(0xFFC83A), Col.Hex(0x3FC8FF), Col.Hex(0x6EDB6E), Col.Hex(0xA77BFF)];
        for (int i = 0; i < 90; i++)
        {
            float x = rng.Range(inner.Left + 10, inner.Right - 10), y = rng.Range(inner.Top + 50, inner.Bottom - 10);
            // Distances are scaled to an ellipse around the stars, and anything under 0.6 is
            // dropped. That clears about 209 pixels sideways: 200 gives 0.55 and is skipped, while
            // 220 gives 0.66 and stays. Skipped tries are not repeated, so fewer than 90 pieces
            // may appear.
            float dx = (x - W / 2) / (inner.Width / 2), dy = (y - 420) / 260;
            if (dx * dx + dy * dy < 0.6f) continue;
            if (y > 590 && MathF.Abs(x - W / 2) < 200) continue; // button room
            using var p = G.Fill(Col.A(party[i % party.Length], 0.7f));
            if (i % 3 == 0) c.DrawCircle(x, y, rng.Range(4, 7), p);
            else
            {
                c.Save(); c.Translate(x, y); c.RotateDegrees(rng.Range(0, 180));
                c.DrawRoundRect(new SKRect(-8, -3, 8, 3), 3, 3, p);
                c.Restore();
            }
        }
        c.Restore();
        // Stroked after the clip is lifted, so the full width of the line shows.
        using (var edge = G.Stroke(Col.A(Col.Dark(main, 0.25f), 0.35f), 3))
            c.DrawPath(innerPath, edge);

        // gloss along the top of the card frame
        using (var gloss = G.Stroke(Col.A(SKColors.White, 0.45f), 8))
        using (var arc = G.Path(b => b.AddRoundRect(new SKRect(card.Left + 10, card.Top + 10, card.Right - 10, card.Bottom - 10), 46, 46)))
        {
            c.Save();
            // Limits the gloss to the part above y 156, the top edge and upper corners. The line
            // sits 10 pixels inside the card with a corner radius of 46 instead of 56, so the
            // curves run parallel.
            c.ClipRect(new SKRect(0, 0, W, card.Top + 60));
            c.DrawPath(arc, gloss);
            c.Restore();
        }

        // Drawn after the card so that it overlaps the top edge. The band spans x 70 to 570 and
        // the tails reach 14 and 626, just inside the 640-pixel canvas.
        Ribbon(c, h, W / 2, 92, 500, 112);

        // a few sparkles around the ribbon for the party
        G.DrawSparkle(c, 60, 30, 16);
        G.DrawSparkle(c, 592, 26, 12);
        G.DrawSparkle(c, 98, 192, 9);
        G.DrawSparkle(c, 560, 200, 10);
    }

    /// <summary>A glossy ribbon banner centred on (cx, cy) with folded tails on both sides.</summary>
    public static void Ribbon(SKCanvas c, Hue h, float cx, float cy, float width, float height)
    {
        var ribbon = Col.Dark(h.Main, 0.05f);
        var fold = Col.Dark(h.Main, 0.45f);
        float half = width / 2, top = cy - height / 2, bottom = cy + height / 2;
        const float drop = 28, tailIn = 34, tailOut = 56, notch = 26;
        // tails, behind the band and lower than it, with a dark fold where they tuck under
        foreach (int side in new[] { -1, 1 })
        {
            // Tails begin 34 pixels inside the end of the band, which later hides that part, and
            // stick out 56 beyond it; side mirrors the two.
            float inner = cx + side * (half - tailIn), outer = cx + side * (half + tailOut);
            using var tail = G.Path(b =>
            {
                b.MoveTo(inner, top + drop); b.LineTo(outer, top + drop);
                // The middle of the outer edge is pulled in by 26 pixels, which cuts the V into
                // the tail.
                b.LineTo(outer - side * notch, (top + bottom) / 2 + drop);
                b.LineTo(outer, bottom + drop); b.LineTo(inner, bottom + drop); b.Close();
            });
            G.Shadow(c, tail, 0, 6, 6, 0.25f, fold);
            using (var p = G.Shaded(G.Linear(0, top + drop, 0, bottom + drop, [Col.Dark(h.Main, 0.08f), Col.Dark(h.Main, 0.28f)])))
                c.DrawPath(tail, p);
            using var foldPath = G.Path(b =>
            {
                // A triangle from the tail's inner edge to the end of the band. Its upper side
                // lies 4 pixels above the band's bottom, so the band overlaps it without leaving a
                // gap.
                b.MoveTo(inner, bottom - 4); b.LineTo(inner, bottom + drop); b.LineTo(cx + side * half, bottom - 4); b.Close();
            });
            using (var p = G.Fill(fold))
                c.DrawPath(foldPath, p);
        }
        using var band = G.Path(b =>
        {
            b.MoveTo(cx - half, top + 6);
            // A quadratic curve gets halfway to its control point, so the middle peaks at top - 6
            // against top + 6 at the ends. The lower edge rises by the same 12 pixels, and the
            // band arches evenly.
            b.QuadTo(cx, top - 18, cx + half, top + 6);
            b.LineTo(cx + half, bottom);
            b.QuadTo(cx, bottom - 24, cx - half, bottom);
            b.Close();
        });
        G.Shadow(c, band, 0, 8, 8, 0.3f, fold);
        using (var p = G.Shaded(G.Linear(0, top - 18, 0, bottom, [Col.Light(ribbon, 0.3f), ribbon, Col.Dark(ribbon, 0.18f)], [0, 0.5f, 1])))
            c.DrawPath(band, p);
        c.Save();
        c.ClipPath(band, SKClipOperation.Intersect, true);
        using (var sheen = G.Fill(Col.A(SKColors.White, 0.25f)))
            c.DrawRect(cx - half, top - 20, width, height * 0.42f, sheen);
        using (var stitch = G.Stroke(Col.A(SKColors.White, 0.55f), 3))
        {
            stitch.PathEffect = SKPathEffect.CreateDash([12, 9], 0);
            // The stitches copy the bend of the band's edges 10 to 12 pixels further in, so a
            // change to the band's curve has to be repeated here.
            using var s1 = G.Path(b => { b.MoveTo(cx - half + 12, top + 16); b.QuadTo(cx, top - 6, cx + half - 12, top + 16); });
            using var s2 = G.Path(b => { b.MoveTo(cx - half + 12, bottom - 12); b.QuadTo(cx, bottom - 34, cx + half - 12, bottom - 12); });
            c.DrawPath(s1, stitch);
            c.DrawPath(s2, stitch);
        }
        c.Restore();
    }
}
