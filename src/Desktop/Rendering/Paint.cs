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

    public static EColor Rgb(byte r, byte g, byte b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    private static float Clamp(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);

    private static byte Byte(float v) => (byte)MathF.Round(v * 255f);
}
