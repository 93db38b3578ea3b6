using System.Text;
using SkiaSharp;

namespace JellyRain.ArtGen;

/// <summary>Writes the generated files below the assets folder and remembers what it wrote.</summary>
public sealed class Output(string root)
{
    public string Root { get; } = root;
    public List<(string Path, string Info)> Written { get; } = [];

    /// <summary>
    /// Renders a sprite. <paramref name="draw"/> works in the sprite's own pixel units; it is rendered
    /// at <paramref name="supersample"/> (a power of two) times the size and box-filtered down, which
    /// gives smooth, even anti-aliasing at every size.
    /// </summary>
    public SKBitmap Png(string rel, int w, int h, Action<SKCanvas> draw, int supersample = 4)
    {
        var bmp = Render(w, h, draw, supersample);
        SavePng(bmp, rel);
        return bmp;
    }

    public static SKBitmap Render(int w, int h, Action<SKCanvas> draw, int supersample = 4)
    {
        if (supersample < 1 || (supersample & (supersample - 1)) != 0)
            throw new ArgumentException("supersample must be a power of two", nameof(supersample));
        var info = new SKImageInfo(w * supersample, h * supersample, SKColorType.Rgba8888, SKAlphaType.Premul);
        SKImage img;
        using (var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot make a {info.Width}x{info.Height} surface"))
        {
            var c = surface.Canvas;
            c.Clear(SKColors.Transparent);
            c.Scale(supersample);
            draw(c);
            c.Flush();
            img = surface.Snapshot();
        }
        while (img.Width > w)
        {
            var half = new SKImageInfo(img.Width / 2, img.Height / 2, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var s = SKSurface.Create(half)!;
            s.Canvas.Clear(SKColors.Transparent);
            // exactly half size with linear filtering: every output pixel is the mean of a 2x2 block
            s.Canvas.DrawImage(img, new SKRect(0, 0, half.Width, half.Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            s.Canvas.Flush();
            img.Dispose();
            img = s.Snapshot();
        }
        var outInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bmp = new SKBitmap(outInfo);
        if (!img.ReadPixels(outInfo, bmp.GetPixels(), outInfo.RowBytes, 0, 0))
            throw new InvalidOperationException("cannot read rendered pixels");
        img.Dispose();
        return bmp;
    }

    public void SavePng(SKBitmap bmp, string rel)
    {
        BleedEdges(bmp);
        var path = Full(rel);
        using (var data = bmp.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException($"cannot encode {rel}"))
        using (var f = File.Create(path))
            data.SaveTo(f);
        Written.Add((rel, $"{bmp.Width}x{bmp.Height}"));
    }

    public void Wav(string rel, float[] samples, int rate)
    {
        var path = Full(rel);
        using var f = File.Create(path);
        using var w = new BinaryWriter(f, Encoding.ASCII);
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples)
            w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32767, 32767));
        Written.Add((rel, $"{samples.Length / (double)rate:0.00} s, {rate} Hz"));
    }

    private string Full(string rel)
    {
        var path = System.IO.Path.Combine(Root, rel);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>
    /// Gives fully (and nearly) transparent pixels the colour of the nearest visible pixel, so that a
    /// renderer that filters straight-alpha textures draws clean edges instead of dark fringes.
    /// Alpha is not changed.
    /// </summary>
    public static void BleedEdges(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        var px = bmp.GetPixelSpan().ToArray();
        var known = new bool[w * h];
        var queue = new Queue<int>();
        for (int i = 0; i < w * h; i++)
            if (px[i * 4 + 3] >= 16) { known[i] = true; queue.Enqueue(i); }
        if (queue.Count == 0 || queue.Count == w * h) return;
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int x = i % w, y = i / w;
            Span<int> nb = [x > 0 ? i - 1 : -1, x < w - 1 ? i + 1 : -1, y > 0 ? i - w : -1, y < h - 1 ? i + w : -1];
            foreach (int j in nb)
            {
                if (j < 0 || known[j]) continue;
                known[j] = true;
                px[j * 4] = px[i * 4]; px[j * 4 + 1] = px[i * 4 + 1]; px[j * 4 + 2] = px[i * 4 + 2];
                queue.Enqueue(j);
            }
        }
        System.Runtime.InteropServices.Marshal.Copy(px, 0, bmp.GetPixels(), px.Length);
    }
}
