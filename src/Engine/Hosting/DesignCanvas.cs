using System.Numerics;

namespace JellyRain.Engine.Hosting;

/// <summary>
/// The 720 x 1280 design canvas. The engine works in canvas units (origin at the centre, y up);
/// people and screenshots count pixels from the top-left corner, y down.
/// </summary>
public static class DesignCanvas
{
    public const float Width = 720;
    public const float Height = 1280;

    /// <summary>A point given as on a screenshot of the canvas (top-left origin, y down) in canvas units.</summary>
    public static Vector2 FromPixels(float x, float y) => new(x - Width / 2, Height / 2 - y);

    public static Vector2 ToPixels(Vector2 canvas) => new(canvas.X + Width / 2, Height / 2 - canvas.Y);

    public static bool ContainsPixel(float x, float y) => x >= 0 && x <= Width && y >= 0 && y <= Height;
}
