using System.Numerics;

namespace JellyRain.Engine.UI;

/// <summary>
/// A viewport (its own object's rectangle) through which a larger <see cref="Content"/> object is
/// dragged along the enabled axes. Pair it with a <see cref="Mask"/> on the same object to hide what
/// lies outside, and an <see cref="Image"/> (it may be fully transparent) so that presses on empty
/// parts of the viewport reach it.
///
/// Positions. The content's rest position is local (0, 0): there it shows its left end and its top
/// end, so its children are laid out from there to the right and downwards. The scroll range along
/// an axis is the content's size (times its scale) minus the viewport's size, never below 0.
/// Horizontally the content's local x runs from 0 (<see cref="HorizontalNormalizedPosition"/> 0, the
/// left end shown) down to −range (1, the right end shown). Vertically its local y runs from 0
/// (<see cref="VerticalNormalizedPosition"/> 1, the top shown) up to +range (0, the bottom shown):
/// scrolling down moves the content up.
///
/// Dragging. A press inside the viewport that travels further than
/// <see cref="EventSystem.DragThreshold"/> becomes a drag: a pending click of a button under the
/// finger is cancelled, <see cref="OnBeginDrag"/> fires, the content follows the finger (held inside
/// the range) and <see cref="OnEndDrag"/> fires when the finger lifts. There is no inertia: the
/// content stays where the finger left it. A disabled scroll view ignores new drags (presses on
/// buttons inside it still work); one disabled in the middle of a drag stops following the finger,
/// and its <see cref="OnEndDrag"/> still fires on release, so that every begin has its end.
/// </summary>
public sealed class ScrollView : Component
{
    private Vector3 dragStartContent;
    private Vector2 dragStartPointer;

    /// <summary>The object moved by dragging; usually a child of the scroll view's object.</summary>
    public GameObject? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    /// <summary>Canvas units scrolled per mouse wheel notch.</summary>
    public float WheelStep { get; set; } = 80;

    /// <summary>Fires when a drag on this scroll view begins, before the content moves.</summary>
    public Signal OnBeginDrag { get; } = new();

    /// <summary>Fires when the finger of a drag lifts, after the content took its last position.</summary>
    public Signal OnEndDrag { get; } = new();

    /// <summary>True from <see cref="OnBeginDrag"/> until the drag ends.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>How far the content can travel along x and y, in the units of the content's parent; 0 where it fits.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            var content = LiveContent;
            if (content == null) return Vector2.Zero;
            var contentScale = content.LossyScale;
            var viewScale = GameObject.LossyScale;
            var parentScale = content.Parent?.LossyScale ?? Vector3.One;
            return new Vector2(
                Range(content.Size.X * MathF.Abs(contentScale.X), Size.X * MathF.Abs(viewScale.X), MathF.Abs(parentScale.X)),
                Range(content.Size.Y * MathF.Abs(contentScale.Y), Size.Y * MathF.Abs(viewScale.Y), MathF.Abs(parentScale.Y)));
        }
    }

    /// <summary>
    /// 0 with the content at its left end (local x 0), 1 at its right end (local x −range). Reads
    /// outside 0..1 while code (an animation) holds the content beyond its range; reads 0 when the
    /// content fits. Setting clamps to 0..1 and moves the content at once; NaN is ignored.
    /// </summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var content = LiveContent;
            float range = ScrollRange.X;
            if (content == null || range <= 0) return 0;
            return (0f - content.LocalPosition.X) / range; // never -0
        }
        set
        {
            var content = LiveContent;
            if (content == null || float.IsNaN(value)) return;
            var p = content.LocalPosition;
            content.LocalPosition = new Vector3(-Math.Clamp(value, 0f, 1f) * ScrollRange.X, p.Y, p.Z);
        }
    }

    /// <summary>
    /// 1 with the content at its top end (local y 0), 0 at its bottom end (local y +range). Reads
    /// outside 0..1 while code holds the content beyond its range; reads 1 when the content fits.
    /// Setting clamps to 0..1 and moves the content at once; NaN is ignored.
    /// </summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var content = LiveContent;
            float range = ScrollRange.Y;
            if (content == null || range <= 0) return 1;
            return 1 - content.LocalPosition.Y / range;
        }
        set
        {
            var content = LiveContent;
            if (content == null || float.IsNaN(value)) return;
            var p = content.LocalPosition;
            content.LocalPosition = new Vector3(p.X, (1 - Math.Clamp(value, 0f, 1f)) * ScrollRange.Y, p.Z);
        }
    }

    private Vector2 Size => GameObject.Size;

    private GameObject? LiveContent => Content is { IsDestroyed: false } c ? c : null;

    private static float Range(float content, float view, float parentScale) =>
        parentScale <= 0 ? 0 : Math.Max(0, (content - view) / parentScale);

    // ---- driven by the event system ----

    internal void BeginDrag(Vector2 pointer)
    {
        IsDragging = true;
        dragStartPointer = pointer;
        dragStartContent = LiveContent?.LocalPosition ?? Vector3.Zero;
    }

    /// <summary>Places the content so that the point grabbed at the press stays under the finger.</summary>
    internal void DragTo(Vector2 pointer)
    {
        var content = LiveContent;
        if (content == null || !IsActiveAndEnabled) return;
        var delta = ToContentParent(content, pointer) - ToContentParent(content, dragStartPointer);
        var p = content.LocalPosition;
        float x = Horizontal ? dragStartContent.X + delta.X : p.X;
        float y = Vertical ? dragStartContent.Y + delta.Y : p.Y;
        MoveContent(content, x, y);
    }

    internal void EndDrag() => IsDragging = false;

    /// <summary>Scrolls by wheel notches: the vertical axis when it scrolls, else the horizontal one. Positive notches go towards the top (or left) end.</summary>
    internal void Wheel(float notches)
    {
        var content = LiveContent;
        if (content == null || !IsActiveAndEnabled || float.IsNaN(WheelStep)) return;
        var p = content.LocalPosition;
        float step = notches * WheelStep;
        if (Vertical) MoveContent(content, p.X, p.Y - step);
        else if (Horizontal) MoveContent(content, p.X + step, p.Y);
    }

    /// <summary>Moves the content the least that shows the whole of <paramref name="target"/> (a descendant) well inside the viewport, within the range.</summary>
    public void ScrollIntoView(GameObject target)
    {
        var content = LiveContent;
        if (content == null || !IsActiveAndEnabled) return;
        var view = GameObject.Position;
        var viewScale = GameObject.LossyScale;
        var viewHalf = new Vector2(Size.X * MathF.Abs(viewScale.X), Size.Y * MathF.Abs(viewScale.Y)) / 2;
        var at = target.Position;
        var targetScale = target.LossyScale;
        var half = new Vector2(target.Size.X * MathF.Abs(targetScale.X), target.Size.Y * MathF.Abs(targetScale.Y)) / 2;
        var parentScale = content.Parent?.LossyScale ?? Vector3.One;
        // A margin of the target's own size (up to a quarter of the view) keeps it clear of what lies
        // over the view's edges, such as a bar of buttons.
        half += Vector2.Min(half * 2, viewHalf / 2);
        float dx = 0, dy = 0;
        if (Vertical)
        {
            if (at.Y + half.Y > view.Y + viewHalf.Y) dy = (view.Y + viewHalf.Y) - (at.Y + half.Y);
            else if (at.Y - half.Y < view.Y - viewHalf.Y) dy = (view.Y - viewHalf.Y) - (at.Y - half.Y);
        }
        if (Horizontal)
        {
            if (at.X + half.X > view.X + viewHalf.X) dx = (view.X + viewHalf.X) - (at.X + half.X);
            else if (at.X - half.X < view.X - viewHalf.X) dx = (view.X - viewHalf.X) - (at.X - half.X);
        }
        if (dx == 0 && dy == 0) return;
        var p = content.LocalPosition;
        float sx = MathF.Abs(parentScale.X) > 0 ? parentScale.X : 1, sy = MathF.Abs(parentScale.Y) > 0 ? parentScale.Y : 1;
        MoveContent(content, p.X + dx / sx, p.Y + dy / sy);
    }

    private void MoveContent(GameObject content, float x, float y)
    {
        var range = ScrollRange;
        var p = content.LocalPosition;
        if (Horizontal) x = Math.Clamp(x, -range.X, 0);
        if (Vertical) y = Math.Clamp(y, 0, range.Y);
        if (x != p.X || y != p.Y) content.LocalPosition = new Vector3(x, y, p.Z);
    }

    private static Vector2 ToContentParent(GameObject content, Vector2 canvasPoint)
    {
        if (content.Parent == null) return canvasPoint;
        var local = content.Parent.InverseTransformPoint(new Vector3(canvasPoint, 0));
        return new Vector2(local.X, local.Y);
    }
}
