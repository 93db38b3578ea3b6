using System.Numerics;

namespace JellyRain.Engine.UI;

/// <summary>
/// One thing to draw: an image or a text of an object, in world (design canvas) units. A ghost is the
/// fading picture of an object switched off (<see cref="Afterimage"/>): drawn, but never hit.
/// </summary>
public readonly record struct DrawItem(
    GameObject Object,
    Image? Image,
    Text? Text,
    Vector2 Center,
    Vector2 Size,
    float Rotation,
    Color Tint,
    RectangleF? Clip,
    bool Greyed = false,
    bool Ghost = false);

/// <summary>An axis-aligned rectangle in canvas units (y up): Left/Bottom corner plus size.</summary>
public readonly record struct RectangleF(float Left, float Bottom, float Width, float Height)
{
    public float Right => Left + Width;
    public float Top => Bottom + Height;

    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;

    public RectangleF Intersect(RectangleF other)
    {
        float l = Math.Max(Left, other.Left), b = Math.Max(Bottom, other.Bottom);
        float r = Math.Min(Right, other.Right), t = Math.Min(Top, other.Top);
        return new RectangleF(l, b, Math.Max(0, r - l), Math.Max(0, t - b));
    }

    public static RectangleF FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
}

/// <summary>
/// The order in which the scene is drawn (and, reversed, hit by the pointer). Every root and every
/// object with a <see cref="Canvas"/> starts a layer; layers are drawn by sort order, ties in tree
/// order; inside a layer objects are drawn in tree order, parents before children, an object's image
/// before its text. A <see cref="Mask"/> clips its descendants to its rectangle. A pressed button is
/// drawn squashed together with its children; a non-interactable one is drawn greyed, its label's
/// outline too. An <see cref="Opacity"/> fades its object and everything under it. An inactive object
/// whose <see cref="Afterimage"/> is still fading is drawn in its place, as ghosts.
/// </summary>
public static class DrawList
{
    private sealed class Layer
    {
        public int SortOrder;
        public int TreeIndex;
        public readonly List<DrawItem> Items = new();
    }

    public static List<DrawItem> Build(World world)
    {
        var items = new List<DrawItem>();
        Build(world, items);
        return items;
    }

    /// <summary>
    /// The layers of a build, kept with their lists for the next one on the same thread: the list is built
    /// every frame, and a thousand candies would otherwise grow fresh lists each time.
    /// </summary>
    [ThreadStatic] private static Builder? cached;

    private sealed class Builder
    {
        /// <summary>The pool, in the order the layers are opened, so that each keeps the list it grew for its canvas.</summary>
        private readonly List<Layer> layers = new();

        /// <summary>This build's layers in drawing order.</summary>
        private readonly List<Layer> order = new();
        private int used;

        public Layer Open(int sortOrder, int treeIndex)
        {
            if (used == layers.Count) layers.Add(new Layer());
            var layer = layers[used++];
            layer.SortOrder = sortOrder;
            layer.TreeIndex = treeIndex;
            return layer;
        }

        /// <summary>The layers' items in drawing order; the layers are emptied for the next build.</summary>
        public void MoveInto(List<DrawItem> into)
        {
            // A stable insertion sort: a handful of layers, and unlike List.Sort it allocates nothing.
            order.Clear();
            for (int i = 0; i < used; i++)
            {
                var layer = layers[i];
                int at = order.Count;
                while (at > 0 && Before(layer, order[at - 1])) at--;
                order.Insert(at, layer);
            }
            foreach (var layer in order)
            {
                into.AddRange(layer.Items);
                layer.Items.Clear();
            }
            order.Clear();
            used = 0;
        }

        private static bool Before(Layer a, Layer b) =>
            a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.TreeIndex < b.TreeIndex;
    }

    public static void Build(World world, List<DrawItem> into)
    {
        into.Clear();
        // Taken out while in use: a build that throws half-way (a component's property getter) drops its layers.
        var builder = cached ?? new Builder();
        cached = null;
        int treeIndex = 0;
        foreach (var root in world.AllRoots)
        {
            if (!root.ActiveInHierarchy) continue;
            var layer = builder.Open(root.GetComponent<Canvas>()?.SortOrder ?? 0, treeIndex++);
            Walk(root, layer, builder, null, new Squash(Vector2.Zero, Vector2.One), new Look(1f, false, false), ref treeIndex);
        }
        builder.MoveInto(into);
        cached = builder;
    }

    private readonly record struct Squash(Vector2 Pivot, Vector2 Scale)
    {
        public Vector2 Apply(Vector2 p) => Pivot + (p - Pivot) * Scale;
    }

    /// <summary>
    /// What an object hands down to everything under it: the group alpha, whether a disabled button greys
    /// it, and whether it is the afterimage of an object switched off.
    /// </summary>
    private readonly record struct Look(float Alpha, bool Greyed, bool Ghost);

    private static void Walk(GameObject obj, Layer layer, Builder builder, RectangleF? clip, Squash squash, Look look, ref int treeIndex)
    {
        var scale = obj.LossyScale;
        var pos = obj.Position;
        var center = squash.Apply(new Vector2(pos.X, pos.Y));
        var size = new Vector2(obj.Size.X * MathF.Abs(scale.X), obj.Size.Y * MathF.Abs(scale.Y)) * squash.Scale;
        float rotation = obj.WorldRotationZ;

        var button = obj.GetComponent<Button>();
        if (button != null && button.Enabled && button.IsPressed && button.Interactable)
        {
            squash = new Squash(center, squash.Scale * button.PressedScale);
            size *= button.PressedScale;
        }
        var drawScale = obj.GetComponent<DrawScale>();
        if (drawScale != null && drawScale.Enabled && drawScale.Scale != Vector2.One)
        {
            squash = new Squash(center, squash.Scale * drawScale.Scale);
            size *= drawScale.Scale;
        }

        var opacity = obj.GetComponent<Opacity>();
        if (opacity != null && opacity.Enabled) look = look with { Alpha = look.Alpha * opacity.Alpha };
        if (button != null && button.Enabled && !button.Interactable && button.GreyedWhenDisabled) look = look with { Greyed = true };
        var tint = new Color(1, 1, 1, look.Alpha);

        var image = obj.GetComponent<Image>();
        if (image != null && image.Enabled)
        {
            layer.Items.Add(new DrawItem(obj, image, null, center, size, rotation, tint, clip, look.Greyed, look.Ghost));
        }
        var text = obj.GetComponent<Text>();
        if (text != null && text.Enabled)
        {
            layer.Items.Add(new DrawItem(obj, null, text, center, size, rotation, tint, clip, look.Greyed, look.Ghost));
        }

        var mask = obj.GetComponent<Mask>();
        if (mask != null && mask.Enabled)
        {
            var own = RectangleF.FromCenter(center, size);
            clip = clip?.Intersect(own) ?? own;
        }

        // The object switched off whose afterimage this is: the children it names shrink about its centre.
        float shrink = 1;
        var leaving = look.Ghost && !obj.ActiveSelf ? obj.GetComponent<Afterimage>() : null;
        if (leaving != null) leaving.Showing(out _, out shrink);

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childLook = look;
            if (look.Ghost)
            {
                // Under an afterimage everything is inactive: what was drawn is what is switched on itself.
                if (!child.ActiveSelf) continue;
            }
            else if (!child.ActiveInHierarchy)
            {
                if (child.ActiveSelf || child.GetComponent<Afterimage>() is not { } afterimage || !afterimage.Showing(out float alpha, out _)) continue;
                childLook = look with { Alpha = look.Alpha * alpha, Ghost = true };
            }
            var childSquash = leaving != null && shrink != 1 && leaving.Shrinking.Contains(child)
                ? new Squash(center, squash.Scale * shrink)
                : squash;
            var canvas = child.GetComponent<Canvas>();
            if (canvas != null && canvas.Enabled)
            {
                var nested = builder.Open(canvas.SortOrder, treeIndex++);
                Walk(child, nested, builder, clip, childSquash, childLook, ref treeIndex);
            }
            else
            {
                Walk(child, layer, builder, clip, childSquash, childLook, ref treeIndex);
            }
        }
    }
}
