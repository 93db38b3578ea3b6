using System.Numerics;

namespace JellyRain.Engine.Hosting;

/// <summary>
/// Where the design canvas sits in a window: scaled uniformly to fit, centred, with bars on the
/// two sides that are left over. The canvas's corner lands on a whole pixel so edges stay crisp.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = Math.Min(windowWidth / DesignCanvas.Width, windowHeight / DesignCanvas.Height);
        float offsetX = Offset(windowWidth, DesignCanvas.Width * scale);
        float offsetY = Offset(windowHeight, DesignCanvas.Height * scale);
        return new Letterbox(scale, offsetX, offsetY, windowWidth, windowHeight);
    }

    /// <summary>
    /// The whole pixel where the canvas starts. Along the side it fills, the canvas is a hair wider than
    /// the window (400 / 720 * 720 is 400.00003 in floats); that must not push it a pixel out of the window.
    /// </summary>
    private static float Offset(int window, float canvas) => Math.Max(0, MathF.Floor((window - canvas) / 2 + 1e-3f));

    /// <summary>The canvas's own rectangle in window pixels.</summary>
    public float CanvasPixelWidth => DesignCanvas.Width * Scale;
    public float CanvasPixelHeight => DesignCanvas.Height * Scale;

    /// <summary>A canvas point (origin centre, y up) in window pixels (origin top-left, y down).</summary>
    public Vector2 ToScreen(Vector2 canvas) => new(
        OffsetX + (canvas.X + DesignCanvas.Width / 2) * Scale,
        OffsetY + (DesignCanvas.Height / 2 - canvas.Y) * Scale);

    public Vector2 ToCanvas(Vector2 screen) => new(
        (screen.X - OffsetX) / Scale - DesignCanvas.Width / 2,
        DesignCanvas.Height / 2 - (screen.Y - OffsetY) / Scale);
}
