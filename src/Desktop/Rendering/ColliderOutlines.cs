using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Physics;
using Raylib_cs;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// Outlines of every active collider, from the collider components themselves (shape, offset, the
/// object's transform): solid ones green, triggers yellow. This is the one place to switch over to the
/// physics world's own debug shapes should it offer them.
/// </summary>
internal static class ColliderOutlines
{
    private static readonly Raylib_cs.Color Solid = new(60, 220, 110, 230);
    private static readonly Raylib_cs.Color Trigger = new(250, 210, 60, 230);

    public static void Draw(World world, Letterbox box)
    {
        foreach (var obj in world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var collider in obj.GetComponents<Collider2D>())
            {
                if (!collider.Enabled) continue;
                var color = collider.IsTrigger ? Trigger : Solid;
                switch (collider)
                {
                    case BoxCollider2D b:
                        {
                            var h = b.Size / 2;
                            var corners = new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) };
                            Polyline(obj, corners.Select(c => c + b.Offset).ToList(), closed: true, box, color);
                            break;
                        }
                    case CircleCollider2D c:
                        {
                            var centre = obj.TransformPoint(new Vector3(c.Offset, 0));
                            var scale = obj.LossyScale;
                            float r = c.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * box.Scale;
                            Raylib.DrawCircleLinesV(box.ToScreen(new Vector2(centre.X, centre.Y)), r, color);
                            break;
                        }
                    case PolygonCollider2D p:
                        Polyline(obj, p.Points.Select(q => q + p.Offset).ToList(), closed: true, box, color);
                        break;
                    case EdgeCollider2D e:
                        Polyline(obj, e.Points.Select(q => q + e.Offset).ToList(), closed: false, box, color);
                        break;
                }
            }
        }
    }

    private static void Polyline(GameObject obj, List<Vector2> local, bool closed, Letterbox box, Raylib_cs.Color color)
    {
        if (local.Count < 2) return;
        var screen = local.Select(p =>
        {
            var w = obj.TransformPoint(new Vector3(p, 0));
            return box.ToScreen(new Vector2(w.X, w.Y));
        }).ToList();
        int count = closed ? screen.Count : screen.Count - 1;
        for (int i = 0; i < count; i++) Raylib.DrawLineEx(screen[i], screen[(i + 1) % screen.Count], 2, color);
    }
}
