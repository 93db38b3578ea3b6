/*
 * Draws the physics shapes of a world as coloured line work over the picture. Each call refills
 * one reused list from the physics world, picks a colour per shape, then converts world points to
 * screen pixels through the letterbox. Circles get an outline and a spoke; the other kinds are
 * drawn as line segments between their points.
 */
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Physics;
using Raylib_cs;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// Outlines of every shape the physics world simulates: triggers yellow, static pieces blue,
/// moving bodies green (dimmer when asleep), kinematic ones cyan. A circle shows a spoke at its turn.
/// </summary>
internal sealed class ColliderOutlines
{
    private readonly List<DebugShape> shapes = new();

    public void Draw(World world, Letterbox box)
    {
        // The list outlives the call, so it is emptied before collecting.
        shapes.Clear();
        world.Physics.CollectDebugShapes(shapes);
        foreach (var shape in shapes)
        {
            var color = ColorOf(shape);
            switch (shape.Kind)
            {
                case DebugShapeKind.Circle:
                    {
                        var centre = box.ToScreen(shape.Centre);
                        float r = shape.Radius * box.Scale;
                        Raylib.DrawCircleLinesV(centre, r, color);
                        float rad = shape.AngleDegrees * MathF.PI / 180f;
                        // Screen y runs down, so the sine is negated: at 90 degrees the spoke
                        // points up.
                        Raylib.DrawLineV(centre, centre + new Vector2(MathF.Cos(rad), -MathF.Sin(rad)) * r, color);
                        break;
                    }
                default:
                    {
                        var points = shape.Points.Span;
                        // A polygon closes on itself, other kinds stay open chains. Four points
                        // give 4 lines for a polygon, the last from point 3 back to 0 through the
                        // modulo, but 3 for a chain.
                        int count = shape.Kind == DebugShapeKind.Polygon ? points.Length : points.Length - 1;
                        for (int i = 0; i < count; i++)
                        {
                            Raylib.DrawLineEx(box.ToScreen(points[i]), box.ToScreen(points[(i + 1) % points.Length]), 1.5f, color);
                        }
                        break;
                    }
            }
        }
    }

    private static Raylib_cs.Color ColorOf(DebugShape shape)
    {
        // Tested first, so a trigger keeps this colour whatever its body state.
        if (shape.IsTrigger) return new Raylib_cs.Color(250, 210, 60, 230);
        return shape.Body switch
        {
            DebugBodyState.Static => new Raylib_cs.Color(90, 150, 255, 230),
            DebugBodyState.Kinematic => new Raylib_cs.Color(60, 220, 230, 230),
            DebugBodyState.Asleep => new Raylib_cs.Color(60, 150, 90, 200),
            _ => new Raylib_cs.Color(70, 230, 120, 230),
        };
    }
}
