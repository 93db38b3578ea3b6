using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Monkey;

/// <summary>A button, toggle or scroll view that a finger can reach now, and the point that reaches it.</summary>
public readonly record struct ReachableWidget(GameObject Object, Component Widget, Vector2 Point, Vector2 Size)
{
    public string Path => Object.Path;
    public bool IsScrollView => Widget is ScrollView;
}

/// <summary>
/// Which widgets a finger can reach: the pointer is routed as the engine does it (the top-most
/// raycast-target image under the point, then up the parents to the first button, toggle or scroll
/// view), from one draw list built for the whole question.
/// </summary>
public static class Widgets
{
    /// <summary>
    /// Every active, interactable button and toggle whose centre (or, when something covers its centre,
    /// another point of it) a press would reach; and the scroll views, reached anywhere in their rectangle.
    /// </summary>
    public static List<ReachableWidget> Reachable(World world, bool stopAtFirst = false)
    {
        var items = drawItems ??= new List<DrawItem>();
        DrawList.Build(world, items);
        var found = new List<ReachableWidget>();
        var seen = new HashSet<Component>();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var widget = WidgetOf(item.Object);
            if (widget == null || !seen.Add(widget) || !IsInteractable(widget)) continue;
            var obj = widget.GameObject;
            var size = SizeOf(obj);
            foreach (var offset in Probes)
            {
                var p = Centre(obj) + offset * size * 0.5f;
                if (WidgetOf(Hit(items, p)) != widget) continue;
                found.Add(new ReachableWidget(obj, widget, p, size));
                break;
            }
            if (stopAtFirst && found.Count > 0) break;
        }
        return found;
    }

    /// <summary>
    /// The draw list of the last question, kept for the next: asked every frame over a pour of
    /// thousands of candies, a fresh list each time would be most of what the monkey's process
    /// allocates, and would swell the memory it measures for the game.
    /// </summary>
    [ThreadStatic] private static List<DrawItem>? drawItems;

    /// <summary>The object of the top-most raycast-target image at the point.</summary>
    public static GameObject? Hit(List<DrawItem> items, Vector2 point) => EventSystem.Raycast(items, point);

    public static Vector2 Centre(GameObject obj) => new(obj.Position.X, obj.Position.Y);

    public static Vector2 SizeOf(GameObject obj)
    {
        var scale = obj.LossyScale;
        return new Vector2(obj.Size.X * MathF.Abs(scale.X), obj.Size.Y * MathF.Abs(scale.Y));
    }

    private static readonly Vector2[] Probes =
    {
        Vector2.Zero, new(-0.5f, 0), new(0.5f, 0), new(0, 0.5f), new(0, -0.5f),
        new(-0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f), new(0.5f, -0.5f),
    };

    private static Component? WidgetOf(GameObject? hit) => EventSystem.WidgetOf(hit);

    private static bool IsInteractable(Component widget) => widget switch
    {
        Button b => b.Interactable && b.IsActiveAndEnabled,
        Toggle t => t.Interactable && t.IsActiveAndEnabled,
        ScrollView s => s.IsActiveAndEnabled,
        _ => false,
    };
}
