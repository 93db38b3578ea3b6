/*
 * Draws the larger props as layered Skia paths, from the menu candy to the logo. Generate is the
 * entry point: it opens the font and hands Output one drawing callback per picture, together with
 * its path and size. The drawing methods paint back to front in fixed coordinates that fit the
 * size given in Generate, so a new size there needs new coordinates here. Clips and transforms sit
 * between Save and Restore, so that they end before the next layer. DizzyFace and Tapered are
 * helpers of CandyFigure and Crack.
 */
using SkiaSharp;

namespace JellyRain.ArtGen;

/// <summary>Larger pictures and level-piece decals: the candy character, jar, hand, cannon, logo and pieces.</summary>
public static class Props
{
    /// <summary>
    /// Outline colour shared by the hand and the cannon. The candy's face uses a different ink,
    /// chosen in CandyFigure and passed on to DizzyFace.
    /// </summary>
    private static readonly SKColor Ink = Col.Hex(0x4A2A5E);

    public static void Generate(Output o, string fontPath)
    {
        // FromFile gives null for a file it can't read as a font, and the exception then stops the
        // run before the first prop is drawn. The typeface is disposed when Generate ends, so the
        // logo callback, which captures it, has to run before that.
        using var typeface = SKTypeface.FromFile(fontPath) ?? throw new InvalidOperationException($"cannot read font {fontPath}");
        o.Png("Sprites/ui/candy_figure.png", 360, 360, c => CandyFigure(c, false), 2);
        o.Png("Sprites/ui/candy_figure_dizzy.png", 360, 360, c => CandyFigure(c, true), 2);
        o.Png("Sprites/ui/bottle.png", 300, 420, Bottle, 2);
        o.Png("Sprites/ui/hand_hold.png", 160, 160, HandHold);
        o.Png("Sprites/ui/chevron.png", 64, 64, Chevron, 8);
        o.Png("Sprites/ui/crack.png", 128, 128, Crack);
        o.Png("Sprites/ui/spring.png", 128, 128, Spring);
        o.Png("Sprites/ui/hazard.png", 128, 128, Hazard);
        o.Png("Sprites/ui/spike.png", 64, 64, Spike, 8);
        o.Png("Sprites/ui/ticket_pickup.png", 128, 128, TicketPickup);
        o.Png("Sprites/ui/cannon.png", 160, 220, Cannon);
        o.Png("Sprites/ui/logo.png", 640, 240, c => Logo(c, typeface), 2);
    }

    // ---------- the candy character of the main menu ----------

    /// <summary>The menu's candy; <paramref name="dizzy"/> gives it the face of a lost level: spiral eyes, a wobbly mouth, a sweat drop.</summary>
    public static void CandyFigure(SKCanvas c, bool dizzy)
    {
        // Centre and radius of the round body; the wrapper, face and gloss are placed relative to
        // them. The wrapper tips reach r + 66 = 170 px from the centre, x 10 and 350 on the 360 px
        // canvas, so a larger r soon pushes them over the edge.
        const float cx = 180, cy = 172, r = 104;
        var body = Col.Hex(0xFF5C9E);
        var wrap = Col.Hex(0xFFCF3A);
        using (var shadow = G.Blurred(Col.A(Col.Hex(0x3A1A4A), 0.28f), 9))
            c.DrawOval(cx, 308, 104, 15, shadow);
        // wrapper twists on both sides, pleated
        foreach (int side in new[] { -1, 1 })
        {
            // Multiplying the x offsets by side mirrors one shape to the left and right. The tie
            // starts at r - 14, inside the body's rim (x 270 on the right), so the body painted
            // later hides the seam.
            using var tie = G.Path(b =>
            {
                b.MoveTo(cx + side * (r - 14), cy - 22);
                b.CubicTo(cx + side * (r + 20), cy - 30, cx + side * (r + 40), cy - 78, cx + side * (r + 66), cy - 84);
                b.QuadTo(cx + side * (r + 48), cy, cx + side * (r + 66), cy + 84);
                b.CubicTo(cx + side * (r + 40), cy + 78, cx + side * (r + 20), cy + 30, cx + side * (r - 14), cy + 22);
                b.Close();
            });
            G.Shadow(c, tie, 0, 5, 5, 0.25f, Col.Hex(0x8A4A00));
            using (var p = G.Shaded(G.Linear(0, cy - 84, 0, cy + 84, [Col.Light(wrap, 0.35f), wrap, Col.Dark(wrap, 0.2f)])))
                c.DrawPath(tie, p);
            c.Save();
            c.ClipPath(tie, SKClipOperation.Intersect, true);
            // The seven pleats start 5 px apart at the body and fan out to 26 px apart, so the
            // outermost runs from cy + 15 to cy + 78. The middle one ends beyond the notch in the
            // tie's outer edge, and the clip trims it there.
            using (var pleat = G.Stroke(Col.A(Col.Dark(wrap, 0.35f), 0.55f), 3))
                for (int i = -3; i <= 3; i++)
                {
                    using var pl = G.Path(b => { b.MoveTo(cx + side * (r - 4), cy + i * 5); b.QuadTo(cx + side * (r + 30), cy + i * 14, cx + side * (r + 62), cy + i * 26); });
                    c.DrawPath(pl, pleat);
                }
            c.Restore();
            using (var line = G.Stroke(Col.Hex(0xB07800), 3.5f))
                c.DrawPath(tie, line);
        }
        // body: a glossy round candy with a swirl
        using var bodyPath = G.Circle(cx, cy, r);
        using (var p = G.Shaded(G.Radial(cx - 36, cy - 44, 170, [Col.Light(body, 0.4f), body, Col.Dark(body, 0.25f)], [0, 0.45f, 1])))
            c.DrawPath(bodyPath, p);
        c.Save();
        c.ClipPath(bodyPath, SKClipOperation.Intersect, true);
        using (var swirl = G.Stroke(Col.A(Col.Hex(0xFFE0EE), 0.55f), 12))
        {
            using var sp = G.Path(b =>
            {
                // A spiral made of 200 short lines: 5.2 pi is 2.6 turns, while the radius grows
                // from 8 to 118. That is more than the body's 104, so the swirl runs off the rim
                // and the clip cuts it. The factor 0.92 flattens it slightly.
                for (int i = 0; i <= 200; i++)
                {
                    float t = i / 200f, a = t * MathF.PI * 5.2f, rr = 8 + t * 110;
                    var pt = new SKPoint(cx + rr * MathF.Cos(a), cy + 8 + rr * MathF.Sin(a) * 0.92f);
                    if (i == 0) b.MoveTo(pt); else b.LineTo(pt);
                }
            });
            c.DrawPath(sp, swirl);
        }
        // Stays clear up to 0.6 of the radius 124, about 74 px, then darkens. The centre is
        // shifted up and left, so the lower right rim gets the most shade. It is painted after the
        // swirl so that the swirl is shaded too.
        using (var shade = G.Shaded(G.Radial(cx - 20, cy - 24, r + 20, [Col.A(Col.Hex(0xA8104E), 0), Col.A(Col.Hex(0xA8104E), 0), Col.A(Col.Hex(0xA8104E), 0.45f)], [0, 0.6f, 1])))
            c.DrawRect(cx - r, cy - r, 2 * r, 2 * r, shade);
        c.Restore();
        using (var line = G.Stroke(Col.Hex(0xB81E62), 4))
            c.DrawPath(bodyPath, line);

        // face
        var ink = Col.Hex(0x4A1530);
        using (var blush = G.Blurred(Col.A(Col.Hex(0xFF2A64), 0.5f), 5))
        {
            c.DrawOval(cx - 58, cy + 34, 17, 10, blush);
            c.DrawOval(cx + 58, cy + 34, 17, 10, blush);
        }
        // Both faces are placed from the same cx and cy, over the blush and under the gloss, so
        // the two pictures differ in nothing but the face.
        if (dizzy)
        {
            DizzyFace(c, cx, cy, ink);
        }
        else
        {
            foreach (int side in new[] { -1, 1 })
            {
                float ex = cx + side * 36, ey = cy + 6;
                using (var eye = G.Fill(ink)) c.DrawOval(ex, ey, 15, 19, eye);
                using (var w1 = G.Fill(SKColors.White)) { c.DrawCircle(ex + 5, ey - 7, 6.5f, w1); c.DrawCircle(ex - 5, ey + 7, 3, w1); }
            }
            using (var mouth = G.Path(b => { b.MoveTo(cx - 20, cy + 38); b.QuadTo(cx, cy + 42, cx + 20, cy + 38); b.QuadTo(cx + 18, cy + 66, cx, cy + 66); b.QuadTo(cx - 18, cy + 66, cx - 20, cy + 38); b.Close(); }))
            {
                using (var p = G.Fill(Col.Hex(0x7A1A3A))) c.DrawPath(mouth, p);
                // The tongue is an ellipse centred on the mouth's lowest point, cy + 66, so its
                // lower half would hang out over the chin. The clip removes that half, and the
                // outline is stroked after Restore so that it keeps its full width.
                c.Save();
                c.ClipPath(mouth, SKClipOperation.Intersect, true);
                using (var tongue = G.Fill(Col.Hex(0xFF7A9A))) c.DrawOval(cx, cy + 66, 14, 10, tongue);
                c.Restore();
                using var ml = G.Stroke(ink, 3);
                c.DrawPath(mouth, ml);
            }
        }
        // gloss
        c.Save();
        // Ellipse and gradient are given around the origin, so both turn together with the canvas.
        // Restore has to come before the small dot, which is placed in canvas coordinates again.
        c.Translate(cx - 48, cy - 62);
        c.RotateDegrees(-35);
        using (var p = G.Shaded(G.Linear(0, -20, 0, 20, [Col.A(SKColors.White, 0.95f), Col.A(SKColors.White, 0.3f)])))
            c.DrawOval(0, 0, 36, 18, p);
        c.Restore();
        using (var dot = G.Fill(Col.A(SKColors.White, 0.9f)))
            c.DrawCircle(cx - 82, cy - 22, 7, dot);
        G.DrawSparkle(c, cx + 70, cy - 80, 14);
    }

    /// <summary>Spiral eyes, a small wavy mouth and a sweat drop: "oops", not "sick".</summary>
    private static void DizzyFace(SKCanvas c, float cx, float cy, SKColor ink)
    {
        foreach (int side in new[] { -1, 1 })
        {
            float ex = cx + side * 36, ey = cy + 4;
            using var spiral = G.Path(b =>
            {
                // Each eye is a spiral of 2.1 turns with a radius growing from 1.5 to 16.5. The
                // factor side changes the sign of the angle, so the two eyes wind in opposite
                // directions.
                for (int i = 0; i <= 120; i++)
                {
                    float t = i / 120f, a = side * t * MathF.PI * 4.2f, rr = 1.5f + t * 15;
                    var pt = new SKPoint(ex + rr * MathF.Cos(a), ey + rr * MathF.Sin(a));
                    if (i == 0) b.MoveTo(pt); else b.LineTo(pt);
                }
            });
            using var line = G.Stroke(ink, 4.5f);
            line.StrokeCap = SKStrokeCap.Round;
            c.DrawPath(spiral, line);
        }
        using (var mouth = G.Path(b =>
        {
            // The mouth rises, then dips, and ends 4 px higher than it began, which makes it
            // lopsided.
            b.MoveTo(cx - 22, cy + 50);
            b.CubicTo(cx - 14, cy + 40, cx - 8, cy + 40, cx, cy + 48);
            b.CubicTo(cx + 8, cy + 56, cx + 14, cy + 56, cx + 22, cy + 46);
        }))
        using (var ml = G.Stroke(ink, 4.5f))
        {
            ml.StrokeCap = SKStrokeCap.Round;
            c.DrawPath(mouth, ml);
        }
        // a sweat drop at the upper right
        using var drop = G.Path(b =>
        {
            float dx = cx + 74, dy = cy - 40;
            b.MoveTo(dx, dy - 18);
            b.CubicTo(dx + 4, dy - 8, dx + 11, dy - 1, dx + 11, dy + 6);
            b.CubicTo(dx + 11, dy + 13, dx + 5, dy + 17, dx, dy + 17);
            b.CubicTo(dx - 5, dy + 17, dx - 11, dy + 13, dx - 11, dy + 6);
            b.CubicTo(dx - 11, dy - 1, dx - 4, dy - 8, dx, dy - 18);
            b.Close();
        });
        // The gradient is tied to the drop's own height: its tip is dy - 18 = cy - 58 and its
        // bottom dy + 17 = cy - 23. If the drop moves, these two values and the glint have to move
        // with it.
        using (var p = G.Shaded(G.Linear(0, cy - 58, 0, cy - 23, [Col.Hex(0xE8F7FF), Col.Hex(0x7CC8F5)])))
            c.DrawPath(drop, p);
        using (var dl = G.Stroke(Col.Hex(0x3A8CC8), 2.5f))
            c.DrawPath(drop, dl);
        using (var glint = G.Fill(Col.A(SKColors.White, 0.9f)))
            c.DrawOval(cx + 70, cy - 36, 3, 5, glint);
    }

    // ---------- the candy jar of the skin screen ----------

    /// <summary>
    /// A glass jar. The body (about x 30..270, y 112..404) is nearly clear, so candy pictures drawn over
    /// it read as inside; the outline, lid and sheen stripes make it glass.
    /// </summary>
    public static void Bottle(SKCanvas c)
    {
        var glassLine = Col.Hex(0x7FA8D8);
        // One silhouette serves as glass fill, clip, outline and highlight, so a change of shape
        // here carries through to all four. The neck ring and lid have their own fixed coordinates
        // and must be moved by hand.
        using var body = G.Path(b =>
        {
            b.MoveTo(70, 92);
            b.LineTo(230, 92);
            b.CubicTo(258, 92, 274, 112, 274, 140);
            b.LineTo(274, 360);
            b.CubicTo(274, 392, 254, 410, 222, 410);
            b.LineTo(78, 410);
            b.CubicTo(46, 410, 26, 392, 26, 360);
            b.LineTo(26, 140);
            b.CubicTo(26, 112, 42, 92, 70, 92);
            b.Close();
        });
        using (var shadow = G.Blurred(Col.A(Col.Hex(0x3A2A5A), 0.22f), 6))
            c.DrawOval(150, 410, 124, 9, shadow);
        // the glass: a faint tint, slightly stronger towards the edges
        using (var p = G.Shaded(G.Linear(26, 0, 274, 0, [Col.A(Col.Hex(0xCFE6FF), 0.42f), Col.A(Col.Hex(0xEAF5FF), 0.12f), Col.A(Col.Hex(0xEAF5FF), 0.1f), Col.A(Col.Hex(0xCFE6FF), 0.42f)], [0, 0.25f, 0.75f, 1])))
            c.DrawPath(body, p);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // thick glass at the bottom
        using (var p = G.Shaded(G.Linear(0, 380, 0, 410, [Col.A(Col.Hex(0xBCD8F5), 0), Col.A(Col.Hex(0xBCD8F5), 0.55f)])))
            c.DrawRect(20, 380, 260, 32, p);
        // sheen stripes
        using (var s = G.Shaded(G.Linear(0, 110, 0, 400, [Col.A(SKColors.White, 0.75f), Col.A(SKColors.White, 0.35f), Col.A(SKColors.White, 0.6f)])))
        {
            c.DrawRoundRect(new SKRect(44, 122, 60, 372), 8, 8, s);
            c.DrawRoundRect(new SKRect(68, 140, 74, 300), 3, 3, s);
            c.DrawRoundRect(new SKRect(246, 150, 254, 340), 4, 4, s);
        }
        c.Restore();
        using (var line = G.Stroke(Col.A(glassLine, 0.95f), 6))
            c.DrawPath(body, line);
        using (var line = G.Stroke(Col.A(SKColors.White, 0.8f), 2.5f))
        {
            // Draws the outline again in white as a highlight. On the left wall the 3 px shift
            // takes it from the middle of the 6 px outline to its inner edge. The clip is set
            // after Translate, so it is shifted as well and ends at canvas x 153, which leaves the
            // right wall without a highlight.
            c.Save(); c.Translate(3, 3); c.ClipRect(new SKRect(0, 0, 150, 420));
            c.DrawPath(body, line);
            c.Restore();
        }
        // neck ring
        using var neck = G.RoundRect(56, 78, 188, 24, 12);
        using (var p = G.Shaded(G.Linear(0, 78, 0, 102, [Col.A(Col.Hex(0xE6F2FF), 0.9f), Col.A(Col.Hex(0xAFCBEA), 0.9f)])))
            c.DrawPath(neck, p);
        using (var line = G.Stroke(glassLine, 4))
            c.DrawPath(neck, line);
        // lid
        var lid = Col.Hex(0xFF5C9E);
        using var lidPath = G.RoundRect(44, 22, 212, 60, 20);
        G.Shadow(c, lidPath, 0, 5, 4, 0.3f, Col.Hex(0x8A1A4A));
        // The same shape in a darker colour, 6 px lower. The lid covers all but a strip along the
        // bottom, which reads as its thickness.
        using (var low = G.RoundRect(44, 28, 212, 60, 20))
        using (var p = G.Fill(Col.Dark(lid, 0.3f)))
            c.DrawPath(low, p);
        using (var p = G.Shaded(G.Linear(0, 22, 0, 82, [Col.Light(lid, 0.3f), lid, Col.Dark(lid, 0.15f)])))
            c.DrawPath(lidPath, p);
        c.Save();
        c.ClipPath(lidPath, SKClipOperation.Intersect, true);
        // Thirteen ridges, from x 56 to 248. They run to y 84, past the lid's lower edge at 82,
        // and rely on the clip to end at the rounded outline.
        using (var ridge = G.Stroke(Col.A(Col.Dark(lid, 0.3f), 0.45f), 4))
            for (float x = 56; x < 256; x += 16)
                c.DrawLine(x, 40, x, 84, ridge);
        using (var band = G.Fill(Col.A(SKColors.White, 0.35f)))
            c.DrawRoundRect(new SKRect(54, 27, 246, 40), 6, 6, band);
        c.Restore();
        using (var line = G.Stroke(Col.Hex(0xB81E62), 3.5f))
            c.DrawPath(lidPath, line);
        // a heart label on the lid
        using (var heart = G.Heart(150, 54, 12))
        using (var p = G.Fill(SKColors.White))
            c.DrawPath(heart, p);
    }

    // ---------- hint and level pieces ----------

    /// <summary>A cartoon hand whose index fingertip (about 58, 36) presses, with press ripples around it.</summary>
    public static void HandHold(SKCanvas c)
    {
        const float tx = 58, ty = 36;
        using (var ripple = G.Stroke(Col.A(SKColors.White, 0.9f), 4))
        {
            c.DrawCircle(tx, ty, 20, ripple);
            ripple.Color = Col.A(SKColors.White, 0.5f);
            c.DrawCircle(tx, ty, 31, ripple);
        }
        using (var dot = G.Fill(Col.A(SKColors.White, 0.6f)))
            c.DrawCircle(tx, ty, 9, dot);
        c.Save();
        // With the origin on the fingertip, the rotation turns the hand about that point, so the
        // tip stays at (58, 36) whatever the angle. The -22 degrees are counterclockwise and swing
        // the palm to the lower right.
        c.Translate(tx, ty);
        c.RotateDegrees(-22);
        // drawn pointing up from the fingertip at the origin
        using var hand = G.Path(b =>
        {
            b.AddRoundRect(new SKRect(-11, -2, 11, 66), 11, 11);                  // index finger
            b.AddRoundRect(new SKRect(5, 40, 27, 90), 11, 11);                    // middle
            b.AddRoundRect(new SKRect(21, 48, 41, 94), 10, 10);                   // ring
            b.AddRoundRect(new SKRect(35, 58, 53, 96), 9, 9);                     // little
            b.AddRoundRect(new SKRect(-14, 60, 52, 124), 24, 24);                 // palm
        });
        using var thumb = G.Path(b => b.AddRoundRect(new SKRect(-34, 66, -12, 104), 11, 11));
        // The fingers and palm overlap as separate rounded rectangles. Simplify joins them into
        // one outline; without it, the stroke below would also trace the edges inside the hand. If
        // it returns null, the unmerged path is used.
        using var merged = hand.Simplify() ?? hand;
        G.Shadow(c, merged, 3, 5, 4, 0.35f, Col.Hex(0x3A2050));
        using (var p = G.Shaded(G.Linear(0, 0, 0, 124, [Col.Hex(0xFFFFFF), Col.Hex(0xF2EAF8)])))
        {
            c.DrawPath(merged, p);
            c.Save();
            // Tilts the thumb about (-23, 85), the centre of its own rectangle. It is painted
            // after the hand's fill but before the hand's outline, so that outline lies on top
            // where the two meet.
            c.RotateDegrees(-25, -23, 85);
            c.DrawPath(thumb, p);
            using (var line = G.Stroke(Ink, 4)) c.DrawPath(thumb, line);
            c.Restore();
        }
        using (var line = G.Stroke(Ink, 4))
            c.DrawPath(merged, line);
        using (var crease = G.Stroke(Col.A(Ink, 0.5f), 2.5f))
        {
            c.DrawLine(-4, 48, 4, 48, crease);
            c.DrawLine(12, 80, 20, 80, crease);
        }
        using (var nail = G.Fill(Col.Hex(0xFFE2EC)))
            c.DrawRoundRect(new SKRect(-6, 2, 6, 14), 5, 5, nail);
        c.Restore();
    }

    /// <summary>
    /// Strokes an open line of three points with its tip on the right at (44, 32). The path isn't
    /// closed, so the stroke width of 12 is the thickness of the arms, and closing it would add a
    /// bar on the left. A blurred, wider stroke 2 px lower gives the shadow.
    /// </summary>
    public static void Chevron(SKCanvas c)
    {
        using var path = G.Path(b => { b.MoveTo(22, 12); b.LineTo(44, 32); b.LineTo(22, 52); });
        using (var shadow = G.Stroke(Col.A(Col.Hex(0x2A1A40), 0.35f), 13))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            c.Save(); c.Translate(0, 2); c.DrawPath(path, shadow); c.Restore();
        }
        using var p = G.Stroke(SKColors.White, 12);
        c.DrawPath(path, p);
    }

    /// <summary>A dark branching crack decal with a lighter lip under each line.</summary>
    public static void Crack(SKCanvas c)
    {
        // The fixed seed makes the crack the same in every run. The Jagged calls share this
        // generator, so reordering them or changing a point count also alters the branches drawn
        // after that call.
        var rng = new Rng(4242);
        var lines = new List<(SKPoint[] Pts, float Width)>();
        SKPoint[] Jagged(SKPoint a, SKPoint b, int n, float amp)
        {
            var pts = new SKPoint[n + 1];
            // (nx, ny) is the line's direction turned by 90 degrees, and dividing by len makes it
            // one unit long, so off is a sideways distance in pixels. The points a and b must
            // differ, or len is 0. For the main line the midpoint is (64, 63), and an off of 7
            // moves it to about (64.8, 70).
            var nx = -(b.Y - a.Y); var ny = b.X - a.X;
            float len = MathF.Sqrt(nx * nx + ny * ny);
            for (int i = 0; i <= n; i++)
            {
                // Both end points stay exactly on a and b, so a branch begins on the main crack's
                // point it was given.
                float t = i / (float)n, off = (i == 0 || i == n) ? 0 : rng.Range(-amp, amp);
                pts[i] = new SKPoint(a.X + (b.X - a.X) * t + nx / len * off, a.Y + (b.Y - a.Y) * t + ny / len * off);
            }
            return pts;
        }
        // The main crack has 11 points and is stored as two halves that both start at main[5],
        // since Tapered is widest at its start. The result is thickest in the middle and thins out
        // towards both ends. The branches index up to main[8], so a smaller point count could
        // break them.
        var main = Jagged(new(6, 70), new(122, 56), 10, 7);
        lines.Add((main.Skip(5).ToArray(), 8f));
        lines.Add((main.Take(6).Reverse().ToArray(), 8f));
        lines.Add((Jagged(main[3], new(40, 16), 4, 5), 5f));
        lines.Add((Jagged(main[5], new(80, 112), 4, 5), 5.5f));
        lines.Add((Jagged(main[8], new(112, 22), 3, 4), 4f));
        lines.Add((Jagged(main[2], new(22, 106), 3, 4), 3.5f));
        foreach (var (pts, w) in lines)
        {
            using var shape = Tapered(pts, w);
            using (var lip = G.Fill(Col.A(SKColors.White, 0.5f)))
            {
                // The pale copy is lowered by 0.45 of the width, 3.6 px for an 8 px line, so a rim
                // of it shows below the ink. Painting follows list order, so the branches lie over
                // the main crack.
                c.Save(); c.Translate(0.5f, w * 0.45f); c.DrawPath(shape, lip); c.Restore();
            }
            using var ink = G.Fill(Col.A(Col.Hex(0x2A1810), 0.9f));
            c.DrawPath(shape, ink);
        }
    }

    /// <summary>A polyline widened into a shape that is widest at its start and ends in a point.</summary>
    private static SKPath Tapered(SKPoint[] pts, float width)
    {
        // Needs at least two points, because the taper divides by n - 1.
        int n = pts.Length;
        var left = new SKPoint[n];
        var right = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            // The direction at a point is taken from its two neighbours, which smooths the
            // corners. At the ends the index is clamped, so the first and last points use their
            // single neighbour.
            var a = pts[Math.Max(0, i - 1)];
            var b = pts[Math.Min(n - 1, i + 1)];
            // The lower limit keeps the divisions below from dividing by zero when both neighbours
            // coincide.
            float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
            // Half the width at this point. For width 8 it falls from 4 at the start to 4 * 0.08 =
            // 0.32 at the last point, so the tip is still about 0.6 px wide.
            float half = width * 0.5f * (1 - i / (float)(n - 1) * 0.92f);
            left[i] = new SKPoint(pts[i].X - dy / len * half, pts[i].Y + dx / len * half);
            right[i] = new SKPoint(pts[i].X + dy / len * half, pts[i].Y - dx / len * half);
        }
        return G.Path(b =>
        {
            // Goes along the left edge and comes back along the right one. Running both in the
            // same direction would cross the outline over itself.
            b.MoveTo(left[0]);
            for (int i = 1; i < n; i++) b.LineTo(left[i]);
            for (int i = n - 1; i >= 0; i--) b.LineTo(right[i]);
            b.Close();
        });
    }

    /// <summary>A springy launch pad: bouncy top, coil and base, with a big up arrow above it.</summary>
    public static void Spring(SKCanvas c)
    {
        // base plate
        using var plate = G.RoundRect(20, 108, 88, 14, 7);
        G.Shadow(c, plate, 0, 2, 2, 0.3f);
        using (var p = G.Shaded(G.Linear(0, 108, 0, 122, [Col.Hex(0x8E86A6), Col.Hex(0x5C5478)]))) c.DrawPath(plate, p);
        // coil
        using (var coil = G.Path(b =>
        {
            b.MoveTo(40, 108);
            // Each pass draws one turn, to the right and back, 9 px higher than the last. The
            // first starts on the plate at y 108 and the fourth ends at y 72, where the pad,
            // painted later from y 60 to 78, hides the loose end.
            for (int i = 0; i < 4; i++)
            {
                float y = 108 - i * 9;
                b.LineTo(88, y - 4.5f);
                b.LineTo(40, y - 9);
            }
        }))
        {
            // A dark stroke of 8 under a light one of 4.5 leaves a rim of 1.75 px on both sides of
            // the wire.
            using (var s = G.Stroke(Col.Hex(0x4A4466), 8)) c.DrawPath(coil, s);
            using (var s = G.Stroke(Col.Hex(0xD8D4E6), 4.5f)) c.DrawPath(coil, s);
        }
        // pad
        using var pad = G.RoundRect(14, 60, 100, 18, 9);
        G.Shadow(c, pad, 0, 3, 2, 0.3f);
        G.Glossy(c, pad, Col.Hex(0x3CCB6A), 0.6f);
        using (var line = G.Stroke(Col.Hex(0x1E7A3C), 2.5f)) c.DrawPath(pad, line);
        // up arrow
        using var arrow = G.RoundedPolygon([new(64, 4), new(94, 34), new(76, 34), new(76, 54), new(52, 54), new(52, 34), new(34, 34)], 0.12f);
        G.Shadow(c, arrow, 0, 3, 2.5f, 0.35f);
        using (var p = G.Shaded(G.Linear(0, 4, 0, 54, [Col.Hex(0xFFF27A), Col.Hex(0xFFC21F)]))) c.DrawPath(arrow, p);
        using (var line = G.Stroke(Col.Hex(0xC07800), 2.5f)) c.DrawPath(arrow, line);
    }

    /// <summary>
    /// Broad warning stripes at 45 degrees: near-black, then red led by a cream edge. The cream and
    /// the near-black differ in brightness as much as in colour, so the band reads as a hazard to a
    /// player who cannot tell red from green. One stripe a tile (period 128), so it tiles seamlessly.
    /// </summary>
    public static void Hazard(SKCanvas c)
    {
        using (var bg = G.Fill(Col.Hex(0x24111C))) c.DrawRect(0, 0, 128, 128, bg);
        // Moving by one tile in x or y changes x + y by 128, a whole period, which is why the
        // edges match. Another period has to divide 128 to keep that. Red takes 64 of it, and the
        // cream about 18.
        const float period = 128, red = period / 2, edge = period / 7;
        using var redPaint = G.Fill(Col.Hex(0xE8283C));
        using var cream = G.Fill(Col.Hex(0xFFE8D4));
        for (float k = -128; k <= 512; k += period)
        {
            // a band of the tile where k <= x + y < k + width
            void Band(float from, float width, SKPaint paint)
            {
                using var band = G.Path(b =>
                {
                    // Both slanted edges keep x + y constant, the first at k + from - 128. Within
                    // the tile x + y runs from 0 to 256, so k = 128 and k = 256 give the visible
                    // stripes, at 0 to 64 and 128 to 192. The corners lie 64 px outside the tile,
                    // so the ends of a band don't show.
                    b.MoveTo(k + from - 64, -64); b.LineTo(k + from - 64 + width, -64);
                    b.LineTo(k + from - 64 + width - 256, 192); b.LineTo(k + from - 64 - 256, 192); b.Close();
                });
                c.DrawPath(band, paint);
            }
            // The cream has to follow the red, since it covers the first part of the same band.
            Band(0, red, redPaint);
            Band(0, edge, cream);
        }
    }

    /// <summary>A small steel spike: base along the bottom, point at the top centre.</summary>
    public static void Spike(SKCanvas c)
    {
        using var whole = G.RoundedPolygon([new(32, 4), new(58, 60), new(6, 60)], 0.06f);
        // The two stops at 0.5 make a hard change at x 32, straight below the point, so the spike
        // shows a light left face and a dark right one.
        using (var p = G.Shaded(G.Linear(6, 0, 58, 0, [Col.Hex(0xE8E6F0), Col.Hex(0xB6B2C8), Col.Hex(0x6E6886)], [0, 0.5f, 0.5f])))
            c.DrawPath(whole, p);
        using (var line = G.Stroke(Col.Hex(0x3E3656), 2.4f))
            c.DrawPath(whole, line);
        using var glint = G.Stroke(Col.A(SKColors.White, 0.85f), 2);
        c.DrawLine(30, 14, 20, 44, glint);
    }

    /// <summary>
    /// Paints glow, rays, ticket and sparkles in that order, so the ticket hides the spot where the
    /// rays meet. Glow and rays both fade to alpha 0 at their own outer radius, 64 and 62, and so
    /// have no visible rim.
    /// </summary>
    public static void TicketPickup(SKCanvas c)
    {
        using (var glow = G.Shaded(G.Radial(64, 64, 64, [Col.A(Col.Hex(0xFFF2A0), 0.95f), Col.A(Col.Hex(0xFFD23A), 0.5f), Col.A(Col.Hex(0xFFC21F), 0)], [0, 0.45f, 1])))
            c.DrawCircle(64, 64, 64, glow);
        using (var rays = new SKPaint { IsAntialias = true })
        {
            rays.Shader = G.Radial(64, 64, 62, [Col.A(SKColors.White, 0.7f), Col.A(SKColors.White, 0)]);
            for (int i = 0; i < 8; i++)
            {
                // Eight wedges 45 degrees apart, each 0.2 radians or about 11 degrees wide.
                float a = i * 45 * MathF.PI / 180;
                using var ray = G.Path(b =>
                {
                    b.MoveTo(64, 64);
                    b.LineTo(64 + 62 * MathF.Cos(a - 0.1f), 64 + 62 * MathF.Sin(a - 0.1f));
                    b.LineTo(64 + 62 * MathF.Cos(a + 0.1f), 64 + 62 * MathF.Sin(a + 0.1f));
                    b.Close();
                });
                c.DrawPath(ray, rays);
            }
        }
        Icons.Ticket(c, 64, 66, 0.78f, true);
        G.DrawSparkle(c, 104, 26, 11);
        G.DrawSparkle(c, 22, 100, 8);
    }

    /// <summary>A candy cannon pointing up; the barrel's muzzle is at the top centre (80, 0).</summary>
    public static void Cannon(SKCanvas c)
    {
        var pink = Col.Hex(0xFF4F8E);
        var purple = Col.Hex(0x8A5CF0);
        // barrel (tapers a little towards the base)
        using var barrel = G.Path(b =>
        {
            b.MoveTo(46, 18); b.LineTo(114, 18); b.LineTo(106, 150); b.LineTo(54, 150); b.Close();
        });
        G.Shadow(c, barrel, 0, 4, 4, 0.3f);
        using (var p = G.Shaded(G.Linear(46, 0, 114, 0, [Col.Hex(0xF2E8F6), Col.Hex(0xFFFFFF), Col.Hex(0xD6C6E2)], [0, 0.35f, 1])))
            c.DrawPath(barrel, p);
        c.Save();
        c.ClipPath(barrel, SKClipOperation.Intersect, true);
        using (var stripe = G.Fill(pink))
            for (float y = -20; y < 170; y += 30)
            {
                using var s = G.Path(b => { b.MoveTo(40, y); b.LineTo(120, y - 22); b.LineTo(120, y - 8); b.LineTo(40, y + 14); b.Close(); });
                c.DrawPath(s, stripe);
            }
        // Painted over the stripes, so that pink and white darken alike towards the sides and the
        // barrel looks round.
        using (var shade = G.Shaded(G.Linear(46, 0, 114, 0, [Col.A(Col.Hex(0x6A2A7A), 0.25f), Col.A(Col.Hex(0x6A2A7A), 0), Col.A(Col.Hex(0x6A2A7A), 0.35f)], [0, 0.35f, 1])))
            c.DrawRect(40, 0, 80, 160, shade);
        using (var sheen = G.Fill(Col.A(SKColors.White, 0.45f)))
            c.DrawRoundRect(new SKRect(60, 26, 68, 144), 4, 4, sheen);
        c.Restore();
        using (var line = G.Stroke(Ink, 3)) c.DrawPath(barrel, line);
        // muzzle ring with the opening
        using var ring = G.RoundRect(38, 2, 84, 26, 13);
        G.Glossy(c, ring, pink, 0.6f);
        using (var line = G.Stroke(Ink, 3)) c.DrawPath(ring, line);
        using (var hole = G.Shaded(G.Linear(0, 6, 0, 20, [Col.Hex(0x3A1030), Col.Hex(0x7A2050)])))
            c.DrawOval(80, 12, 30, 6.5f, hole);
        // base: a round dome with gold bolts
        using var dome = G.Path(b =>
        {
            b.MoveTo(18, 204);
            b.CubicTo(18, 150, 50, 132, 80, 132);
            b.CubicTo(110, 132, 142, 150, 142, 204);
            b.Close();
        });
        G.Shadow(c, dome, 0, 4, 4, 0.35f);
        using (var p = G.Shaded(G.Radial(62, 150, 90, [Col.Light(purple, 0.35f), purple, Col.Dark(purple, 0.3f)], [0, 0.5f, 1])))
            c.DrawPath(dome, p);
        using (var line = G.Stroke(Ink, 3)) c.DrawPath(dome, line);
        using var foot = G.RoundRect(8, 198, 144, 18, 9);
        G.Glossy(c, foot, Col.Hex(0xFFC21F), 0.55f);
        using (var line = G.Stroke(Col.Hex(0xA86000), 3)) c.DrawPath(foot, line);
        using var bolt = G.Fill(Col.Hex(0xFFD84A));
        using var boltLine = G.Stroke(Col.Hex(0xA86000), 1.5f);
        foreach (var (x, y) in new[] { (40f, 180f), (80f, 160f), (120f, 180f) })
        {
            c.DrawCircle(x, y, 6, bolt);
            c.DrawCircle(x, y, 6, boltLine);
        }
        using (var gl = G.Fill(Col.A(SKColors.White, 0.5f)))
        {
            c.Save(); c.Translate(54, 152); c.RotateDegrees(-30); c.DrawOval(0, 0, 16, 7, gl); c.Restore();
        }
    }

    // ---------- logo ----------

    /// <summary>"JellyRain" in the game font, each letter a glossy candy colour, with a white and a dark outline.</summary>
    public static void Logo(SKCanvas c, SKTypeface typeface)
    {
        const string text = "JellyRain";
        const float W = 640, H = 240;
        SKColor[] colors = [Col.Hex(0xFF4F8E), Col.Hex(0xFF8A1F), Col.Hex(0xFFC21F), Col.Hex(0x3CCB6A), Col.Hex(0x2F8FFF),
            Col.Hex(0x8A4DFF), Col.Hex(0xFF4F8E), Col.Hex(0xFF8A1F), Col.Hex(0x14BFC8)];
        using var font = G.Font(typeface, 150);
        font.Embolden = true;
        var widths = new float[text.Length];
        // Fills one advance width per glyph. Widths, letters and colours are matched by index, so
        // the text must give one glyph per character.
        font.GetGlyphWidths(text, widths, null, null);
        // The spacing is negative: neighbouring letters move 6 px closer, over the eight gaps
        // between nine letters.
        float spacing = -6, total = widths.Sum() + spacing * (text.Length - 1);
        // Shrinks the word to at most 584 px but never enlarges it. A total of 730 would give a
        // scale of 0.8 and a spacing of -4.8.
        float scale = Math.Min(1, (W - 56) / total);
        font.Size *= scale;
        // The widths were measured at the old font size, so they are scaled by hand. MeasureText
        // runs after the size change and needs no scaling.
        for (int i = 0; i < widths.Length; i++) widths[i] *= scale;
        total = widths.Sum() + spacing * scale * (text.Length - 1);
        font.MeasureText(text, out var bounds);
        // Centres the text's box 4 px above the middle of the picture. Top is negative above the
        // baseline: with bounds of -110 and 30 the baseline is 120 + 40 - 4 = 156, and the box
        // runs from 46 to 186.
        float baseline = H / 2 - (bounds.Top + bounds.Bottom) / 2 - 4;
        float x = (W - total) / 2;

        var letters = new List<(SKPath Path, SKColor Color)>();
        for (int i = 0; i < text.Length; i++)
        {
            // Sines of the index give an uneven but repeatable sway, up to 7 px up or down and 5
            // degrees of tilt.
            float bounce = MathF.Sin(i * 1.3f) * 7;
            float rot = MathF.Sin(i * 2.1f + 0.5f) * 5;
            using var glyph = font.GetTextPath(text[i].ToString(), new SKPoint(0, 0));
            var gb = glyph.Bounds;
            // Rotates the glyph about its own centre first and then moves it to its place. In the
            // opposite order the pivot would no longer lie on the letter.
            var m = SKMatrix.CreateRotationDegrees(rot, gb.MidX, gb.MidY).PostConcat(SKMatrix.CreateTranslation(x, baseline + bounce));
            // Not in a using, because the list holds it until the last loop has painted the letter
            // and disposes of it there.
            var path = new SKPath();
            glyph.Transform(m, path);
            letters.Add((path, colors[i % colors.Length]));
            x += widths[i] + spacing * scale;
        }

        // shadow and outlines under all letters, so neighbouring letters join in one outline
        using var all = G.Path(b => { foreach (var (p, _) in letters) b.AddPath(p); });
        // Strokes are centred on the letter edges, so half of each width lies outside: 14 px of
        // dark and 7.5 px of white, which leaves a dark border of 6.5 px. They need this order,
        // widest first, and the letter fills later cover the inner halves.
        using (var sh = G.Stroke(Col.A(Col.Hex(0x3A1A50), 0.45f), 30))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.Save(); c.Translate(0, 10); c.DrawPath(all, sh); c.Restore();
        }
        using (var dark = G.Stroke(Col.Hex(0x4A2A6E), 28)) { c.Save(); c.Translate(0, 5); c.DrawPath(all, dark); c.Restore(); }
        using (var dark = G.Stroke(Col.Hex(0x5A347E), 28)) c.DrawPath(all, dark);
        using (var white = G.Stroke(SKColors.White, 15)) c.DrawPath(all, white);

        foreach (var (path, col) in letters)
        {
            // The gradients use the letter's own bounds, so a raised or lowered letter still gets
            // the full run from light to dark.
            var b = path.Bounds;
            using (var low = G.Fill(Col.Dark(col, 0.3f))) { c.Save(); c.Translate(0, 4); c.DrawPath(path, low); c.Restore(); }
            using (var p = G.Shaded(G.Linear(0, b.Top, 0, b.Bottom, [Col.Light(col, 0.3f), col, Col.Dark(col, 0.15f)], [0, 0.5f, 1])))
                c.DrawPath(path, p);
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using (var gloss = G.Shaded(G.Linear(0, b.Top, 0, b.MidY, [Col.A(SKColors.White, 0.75f), Col.A(SKColors.White, 0.15f)])))
            {
                // An oval from half a letter height above the top to just above the middle, 10 px
                // wider on both sides. For a letter from y 0 to 100 it spans -50 to 48. The clip
                // keeps only the part on the letter, so the gloss ends in a curved lower edge.
                using var top = G.Path(pb => { pb.AddOval(new SKRect(b.Left - 10, b.Top - b.Height * 0.5f, b.Right + 10, b.MidY - b.Height * 0.02f)); });
                c.DrawPath(top, gloss);
            }
            using (var glint = G.Fill(Col.A(SKColors.White, 0.9f)))
                c.DrawCircle(b.Left + b.Width * 0.3f, b.Top + b.Height * 0.16f, 4.5f, glint);
            c.Restore();
            path.Dispose();
        }
        G.DrawSparkle(c, 600, 52, 16);
        G.DrawSparkle(c, 42, 196, 11);
        G.DrawSparkle(c, 330, 24, 9);
    }
}
