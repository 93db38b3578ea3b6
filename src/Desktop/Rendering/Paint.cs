using EColor = JellyRain.Engine.Color;
using RColor = Raylib_cs.Color;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// Colours for drawing. Everything is drawn with premultiplied alpha (textures are premultiplied when
/// loaded), so that downscaled and mipmapped sprites keep clean edges instead of dark fringes.
/// </summary>
internal static class Paint
{
    public static EColor Multiply(EColor a, EColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The colour premultiplied by its alpha, times an extra opacity.</summary>
    public static RColor Premultiplied(EColor c, float opacity = 1f)
    {
        float a = Clamp(c.A * opacity);
        return new RColor(Byte(Clamp(c.R) * a), Byte(Clamp(c.G) * a), Byte(Clamp(c.B) * a), Byte(a));
    }

    public static EColor Darker(EColor c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    /// <summary>
    /// The colour of a disabled control: a cool mid grey that keeps a little of the colour's lightness,
    /// dark enough under a white label (about 3.5:1 and up) and never a muddy brown.
    /// </summary>
    public static EColor Greyed(EColor c)
    {
        float y = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        float g = 0.40f + 0.16f * y;
        return new EColor(g * 0.97f, g * 0.97f, g * 1.04f, c.A);
    }

    public static EColor Rgb(byte r, byte g, byte b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    private static float Clamp(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);

    private static byte Byte(float v) => (byte)MathF.Round(v * 255f);
}
