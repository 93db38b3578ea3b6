using System.Numerics;
using JellyRain.Engine.Content;
using JellyRain.Engine.UI;
using Raylib_cs;
using EColor = JellyRain.Engine.Color;
using RColor = Raylib_cs.Color;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// Draws texts in their rectangles: lines broken at words to fit the width, the block centred
/// vertically, each line aligned left, centred or right; an outline as a soft offset shadow and a rim.
/// </summary>
internal sealed class TextPainter
{
    private const float LineHeight = TextFit.LineHeight;

    private readonly FontCache fonts;
    /// <summary>
    /// Holds only strings and pixel widths, so colour and alignment can change without a new
    /// layout. The lists are handed out uncopied and must not be modified by callers.
    /// </summary>
    private readonly Dictionary<(string Text, uint Atlas, int Size, int Width), List<(string Line, float Width)>> layouts = new();

    public TextPainter(FontCache fonts) => this.fonts = fonts;

    /// <summary>Draws one text; the caller has moved the origin to the rectangle's centre (pixels, y down).</summary>
    /// <param name="greyed">The text is a disabled button's label: its outline turns to the disabled grey.</param>
    public void Draw(Text text, FontAsset? fallbackFont, Vector2 sizePx, float scale, EColor tint, bool greyed = false)
    {
        if (!text.HasText || scale <= 0) return;
        var color = Paint.Multiply(text.Color, tint);
        if (color.A <= 0) return;
        var (shown, size) = TextFit.Choose(text, sizePx / scale, (Painter: this, Font: text.Font ?? fallbackFont, Scale: scale),
            static (at, s, canvasSize) => at.Painter.MeasureCanvas(at.Font, s, canvasSize, at.Scale));
        float px = size * scale;
        if (px < 1) return;
        var font = fonts.Get(text.Font ?? fallbackFont, px, out bool builtIn);
        float spacing = builtIn ? px / 10f : 0f;
        var lines = Layout(shown, font, px, spacing, sizePx.X);
        float lineHeight = px * LineHeight;
        float top = -lines.Count * lineHeight / 2 + (lineHeight - px) / 2;

        float outline = text.OutlineWidth * scale;
        if (outline > 0 && text.OutlineColor.A > 0)
        {
            var outlineColor = greyed ? Paint.Darker(Paint.Greyed(text.OutlineColor), 0.8f) : text.OutlineColor;
            var rim = Paint.Premultiplied(outlineColor, color.A);
            var shadow = Paint.Premultiplied(outlineColor, color.A * 0.7f);
            float reach = MathF.Max(1f, outline);
            DrawLines(lines, font, px, spacing, sizePx.X, top, lineHeight, text.Alignment, new Vector2(0, reach * 1.6f), shadow);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                DrawLines(lines, font, px, spacing, sizePx.X, top, lineHeight, text.Alignment, new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach, rim);
            }
        }
        DrawLines(lines, font, px, spacing, sizePx.X, top, lineHeight, text.Alignment, Vector2.Zero, Paint.Premultiplied(color));
    }

    private static void DrawLines(List<(string Line, float Width)> lines, Font font, float px, float spacing, float boxWidth,
        float top, float lineHeight, TextAlign align, Vector2 offset, RColor color)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var (line, width) = lines[i];
            // With a 200 px box and a 60 px line, left gives -100, right 40 and centre -30.
            float x = align switch
            {
                TextAlign.Left => -boxWidth / 2,
                TextAlign.Right => boxWidth / 2 - width,
                _ => -width / 2,
            };
            var at = new Vector2(x, top + i * lineHeight) + offset;
            Raylib.DrawTextEx(font, line, at, px, spacing, color);
        }
    }

    private List<(string Line, float Width)> Layout(string text, Font font, float px, float spacing, float boxWidth)
    {
        var key = (text, font.Texture.Id, (int)MathF.Round(px * 4), (int)MathF.Round(boxWidth));
        if (layouts.TryGetValue(key, out var cached)) return cached;
        if (layouts.Count > 4000) layouts.Clear();
        var lines = TextFit.Lines(text, boxWidth, (Font: font, Px: px, Spacing: spacing), static (at, s) => Measure(at.Font, s, at.Px, at.Spacing));
        layouts[key] = lines;
        return lines;
    }

    /// <summary>The width of a string at a font size, both in canvas units, drawn at <paramref name="scale"/> pixels a unit.</summary>
    internal float MeasureCanvas(FontAsset? asset, string text, float canvasSize, float scale)
    {
        float px = canvasSize * scale;
        var font = fonts.Get(asset, px, out bool builtIn);
        return Measure(font, text, px, builtIn ? px / 10f : 0f) / scale;
    }

    private static float Measure(Font font, string text, float px, float spacing) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(font, text, px, spacing).X;
}
