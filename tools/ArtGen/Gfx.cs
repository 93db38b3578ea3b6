using SkiaSharp;

namespace JellyRain.ArtGen;

/// <summary>Seeded random numbers (SplitMix64): the same seed gives the same art on every run and machine.</summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Float();

    public int Int(int count) => (int)(Next() % (ulong)count);

    public double Gauss()
    {
        double u1 = 1.0 - (Next() >> 11) / (double)(1UL << 53);
        double u2 = (Next() >> 11) / (double)(1UL << 53);
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }
}

/// <summary>Colour arithmetic on straight (non-premultiplied) colours.</summary>
public static class Col
{
    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red, t), L(a.Green, b.Green, t), L(a.Blue, b.Blue, t), L(a.Alpha, b.Alpha, t));
    }

    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>Darkens towards a deeper, slightly more saturated shade rather than towards grey.</summary>
    public static SKColor Dark(SKColor c, float t)
    {
        c.ToHsv(out float h, out float s, out float v);
        return SKColor.FromHsv(h, Math.Clamp(s + (100 - s) * t * 0.35f, 0, 100), v * (1 - t), c.Alpha);
    }

    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));

    public static SKColor Hsv(float h, float s, float v, float a = 1) =>
        SKColor.FromHsv(((h % 360) + 360) % 360, s * 100, v * 100, (byte)Math.Clamp(MathF.Round(a * 255), 0, 255));

    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor Black = SKColors.Black;
}

/// <summary>Paint factories and drawing helpers shared by every sprite.</summary>
public static class G
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Shaded(SKShader shader) => new() { IsAntialias = true, Shader = shader };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        IsAntialias = true, Color = c, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.01f, sigma)),
    };

    public static SKShader Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Sweep(float cx, float cy, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateSweepGradient(new SKPoint(cx, cy), colors, pos);

    /// <summary>A soft drop shadow of a path: blurred, offset, translucent.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, float alpha, SKColor? tint = null)
    {
        using var p = Blurred(Col.A(tint ?? new SKColor(40, 20, 50), alpha), sigma);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>Builds a path with a path builder.</summary>
    public static SKPath Path(Action<SKPathBuilder> build)
    {
        using var b = new SKPathBuilder();
        build(b);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r) => Path(b => b.AddCircle(cx, cy, r));

    public static SKPath RoundRect(float x, float y, float w, float h, float r) =>
        Path(b => b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r));

    /// <summary>A star with rounded tips: n points, outer and inner radius, first point straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int n = 5, float roundness = 0.18f, float rotDeg = 0)
    {
        var pts = new SKPoint[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (-90 + rotDeg + i * 180f / n) * MathF.PI / 180;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return RoundedPolygon(pts, roundness);
    }

    /// <summary>A closed polygon whose corners are rounded by quadratic curves; roundness 0..0.5 of each edge.</summary>
    public static SKPath RoundedPolygon(SKPoint[] pts, float roundness)
    {
        using var p = new SKPathBuilder();
        int n = pts.Length;
        for (int i = 0; i < n; i++)
        {
            SKPoint prev = pts[(i + n - 1) % n], cur = pts[i], next = pts[(i + 1) % n];
            SKPoint a = Lerp(cur, prev, roundness), b = Lerp(cur, next, roundness);
            if (i == 0) p.MoveTo(a); else p.LineTo(a);
            p.QuadTo(cur, b);
        }
        p.Close();
        return p.Detach();
    }

    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>A plump heart centred on (cx, cy), about 2*s wide.</summary>
    public static SKPath Heart(float cx, float cy, float s)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 0.55f, cy + s * 0.55f, cx - s * 1.05f, cy + s * 0.15f, cx - s * 1.0f, cy - s * 0.35f);
        p.CubicTo(cx - s * 0.95f, cy - s * 0.85f, cx - s * 0.3f, cy - s * 1.0f, cx, cy - s * 0.5f);
        p.CubicTo(cx + s * 0.3f, cy - s * 1.0f, cx + s * 0.95f, cy - s * 0.85f, cx + s * 1.0f, cy - s * 0.35f);
        p.CubicTo(cx + s * 1.05f, cy + s * 0.15f, cx + s * 0.55f, cy + s * 0.55f, cx, cy + s * 0.95f);
        p.Close();
        return p.Detach();
    }

    /// <summary>A four-point sparkle (a twinkle star) with concave sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float r, float waist = 0.22f)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + r * waist, cy - r * waist, cx + r, cy);
        p.QuadTo(cx + r * waist, cy + r * waist, cx, cy + r);
        p.QuadTo(cx - r * waist, cy + r * waist, cx - r, cy);
        p.QuadTo(cx - r * waist, cy - r * waist, cx, cy - r);
        p.Close();
        return p.Detach();
    }

    /// <summary>A white sparkle with a small glow around it.</summary>
    public static void DrawSparkle(SKCanvas c, float cx, float cy, float r, SKColor? color = null, float glow = 0.55f)
    {
        var col = color ?? SKColors.White;
        using (var g = Shaded(Radial(cx, cy, r * 0.9f, [Col.A(col, glow), Col.A(col, 0)])))
            c.DrawCircle(cx, cy, r * 0.9f, g);
        using var path = Sparkle(cx, cy, r);
        using var f = Fill(col);
        c.DrawPath(path, f);
    }

    /// <summary>
    /// A raised glossy blob: the path filled with a top-lit gradient, an inner darker lower edge,
    /// a soft white sheen on the upper part. The look of every pressable or candy-like element.
    /// </summary>
    public static void Glossy(SKCanvas c, SKPath path, SKColor baseCol, float sheen = 0.55f, float rimDark = 0.35f)
    {
        var b = path.Bounds;
        using (var f = Shaded(Linear(0, b.Top, 0, b.Bottom, [Col.Light(baseCol, 0.25f), baseCol, Col.Dark(baseCol, 0.18f)], [0, 0.55f, 1])))
            c.DrawPath(path, f);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        float w = Math.Min(b.Width, b.Height);
        // darker lower edge, a band inside the bottom of the shape
        using (var inner = Stroke(Col.A(Col.Dark(baseCol, rimDark + 0.1f), 0.7f), w * 0.12f))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.04f);
            c.Save();
            c.Translate(0, -w * 0.03f);
            c.DrawPath(path, inner);
            c.Restore();
        }
        // sheen on the upper half
        using (var s = Shaded(Linear(0, b.Top, 0, b.Top + b.Height * 0.55f, [Col.A(SKColors.White, sheen), Col.A(SKColors.White, sheen * 0.1f)])))
        {
            float inset = w * 0.08f;
            using var top = RoundRect(b.Left + inset, b.Top + inset * 0.7f, b.Width - 2 * inset, b.Height * 0.5f - inset * 0.7f, b.Height * 0.25f);
            c.DrawPath(top, s);
        }
        c.Restore();
    }

    public static SKFont Font(SKTypeface tf, float size) => new(tf, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
}

public static class CanvasExtensions
{
    /// <summary>Draws what a path builder holds so far.</summary>
    public static void DrawPath(this SKCanvas c, SKPathBuilder b, SKPaint paint)
    {
        using var path = b.Snapshot();
        c.DrawPath(path, paint);
    }
}
