/*
 * Draws two nested rounded outlines around the UI widget that has focus, a dark one outside a
 * light one. The widget's world-space box is converted to screen pixels, padded, and then
 * outlined, with sizes following the letterbox scale.
 */
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace JellyRain.Desktop.Rendering;

/// <summary>The keyboard and gamepad focus, drawn as a bright rounded ring around the focused widget.</summary>
internal static class FocusRing
{
    private static readonly Color Inner = new(255, 255, 255, 255);
    private static readonly Color Outer = new(58, 36, 84, 230);

    public static void Draw(World world, Letterbox box)
    {
        var ui = world.UI;
        // Focus may still refer to a destroyed or inactive widget, which gets no ring.
        if (!ui.FocusShown || ui.Focus is not { IsDestroyed: false, IsActiveAndEnabled: true } focus) return;
        var obj = focus.GameObject;
        var scale = obj.LossyScale;
        // Absolute scale keeps the half size positive for a mirrored widget.
        var half = new Vector2(obj.Size.X * MathF.Abs(scale.X), obj.Size.Y * MathF.Abs(scale.Y)) / 2;
        var p = obj.Position;
        // World y runs up, so the top edge is at plus half the height.
        var topLeft = box.ToScreen(new Vector2(p.X - half.X, p.Y + half.Y));
        var bottomRight = box.ToScreen(new Vector2(p.X + half.X, p.Y - half.Y));
        float pad = MathF.Max(3, 8 * box.Scale);
        var rect = new Rectangle(topLeft.X - pad, topLeft.Y - pad, bottomRight.X - topLeft.X + 2 * pad, bottomRight.Y - topLeft.Y + 2 * pad);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // Raylib takes roundness as corner radius over half the shorter side. For a radius of 40
        // on a 200 by 100 box that is 0.8; 1 is the cap.
        float roundness = MathF.Min(1, 40 * box.Scale / MathF.Min(rect.Width, rect.Height) * 2);
        float thick = MathF.Max(2, 6 * box.Scale);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.X - thick, rect.Y - thick, rect.Width + 2 * thick, rect.Height + 2 * thick), roundness, 12, thick, Outer);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, thick, Inner);
    }
}
