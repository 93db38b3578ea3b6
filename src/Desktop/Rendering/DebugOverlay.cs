/*
 * Keeps a running average of frame time and, while visible, draws collider outlines with a text
 * panel over them. Draw has to be called on hidden frames too, because the average is updated
 * before the visibility check. The outlines come first so that the panel covers them.
 */
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using Raylib_cs;

namespace JellyRain.Desktop.Rendering;

/// <summary>F1: frame time, frames per second, physics bodies and the outlines of their colliders, over the game.</summary>
internal sealed class DebugOverlay
{
    private readonly FontCache fonts;
    private readonly ColliderOutlines outlines = new();

    public DebugOverlay(FontCache fonts) => this.fonts = fonts;

    /// <summary>
    /// Starts above zero so the fps division works on the first draw.
    /// </summary>
    private float averageFrame = 1f / 60f;

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    public void Draw(World world, Letterbox box, float frameSeconds, int drawItems)
    {
        // Moves a tenth of the way to the newest frame: from 16.7 ms, a 26.7 ms frame gives 17.7
        // ms. Zero or negative times are skipped, which keeps the average positive.
        if (frameSeconds > 0) averageFrame += (frameSeconds - averageFrame) * 0.1f;
        if (!Visible) return;
        // Clips outlines to the canvas, so colliders beyond its edge don't spill into the bars.
        Raylib.BeginScissorMode((int)box.OffsetX, (int)box.OffsetY, (int)MathF.Ceiling(box.CanvasPixelWidth), (int)MathF.Ceiling(box.CanvasPixelHeight));
        outlines.Draw(world, box);
        Raylib.EndScissorMode();

        var lines = new[]
        {
            $"frame {averageFrame * 1000f:0.0} ms   {1f / averageFrame:0} fps (target {world.Time.TargetFrameRate})",
            $"bodies {world.Physics.BodyCount} ({world.Physics.AwakeBodyCount} awake)   draw items {drawItems}",
            $"scene {world.CurrentSceneName}   t {world.Time.Time:0.00} s   F1 hides",
        };
        const float size = 16, pad = 6;
        // With no asset the cache returns its built-in font, whose atlas is premultiplied and so
        // needs the blend mode set below.
        var font = fonts.Get(null, size, out _);
        // A loop, not a lambda: a captured local would cost an allocation every frame, shown or not.
        float width = 0;
        foreach (var line in lines) width = MathF.Max(width, Raylib.MeasureTextEx(font, line, size, size / 10).X);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Three lines of 20 pixels plus 6 of padding at top and bottom make a panel 72 high.
        Raylib.DrawRectangleRec(new Rectangle(4, 4, width + 2 * pad, lines.Length * (size + 4) + 2 * pad), new Raylib_cs.Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
        {
            Raylib.DrawTextEx(font, lines[i], new Vector2(4 + pad, 4 + pad + i * (size + 4)), size, size / 10, new Raylib_cs.Color(255, 255, 255, 255));
        }
        Raylib.EndBlendMode();
    }
}
