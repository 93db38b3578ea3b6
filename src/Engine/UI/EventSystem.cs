using System.Numerics;

namespace JellyRain.Engine.UI;

/// <summary>
/// Routes the pointer to the widgets, once a frame, right after input is sampled.
///
/// Hit testing: the draw order (<see cref="DrawList"/>) taken backwards, so the top-most thing first;
/// the first image that is a raycast target and whose (rotated) rectangle holds the point, inside
/// the clipping of its masks, is hit. From the object hit the press goes up the parents to the first
/// enabled <see cref="Button"/>, <see cref="Toggle"/> or <see cref="ScrollView"/>. An image with no
/// widget above it still catches the press, so nothing below it gets it; so does a non-interactable
/// button or toggle, which ignores the press.
///
/// Buttons: <see cref="Button.IsPressed"/> while the finger that pressed one is held over it; a
/// click (<see cref="Button.Press"/>) when it lifts over the same button. Toggles: a
/// <see cref="Toggle.Tap"/> when the finger lifts over the toggle it pressed.
///
/// Drags: a press whose finger travels further than <see cref="DragThreshold"/> from where it
/// landed becomes a drag of the nearest enabled scroll view above the object hit (one that scrolls
/// along the direction of travel when scroll views nest), even when it landed on a
/// non-interactable button; the pending click or tap is cancelled. The mouse wheel scrolls the
/// scroll view under the pointer.
///
/// Exceptions thrown by the handlers are logged and do not stop the frame, unless
/// <see cref="World.CatchComponentErrors"/> is off.
/// </summary>
public sealed partial class EventSystem
{
    private readonly World world;
    private readonly List<DrawItem> items = new();
    private bool pressActive;
    private Vector2 pressPoint;
    private Vector2 lastPoint;
    private GameObject? pressHit;
    private Component? pressTarget;
    private ScrollView? drag;

    public EventSystem(World world)
    {
        this.world = world;
    }

    /// <summary>How far, in canvas units, a finger travels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12;

    /// <summary>The scroll view being dragged, if any.</summary>
    public ScrollView? ActiveDrag => drag;

    /// <summary>The interactable button or toggle that the finger now down pressed; null once a drag took it over.</summary>
    public Component? PressTarget => pressTarget;

    /// <summary>
    /// True while the finger that is down landed on a button or toggle (usable or not), even after
    /// it slid off or a drag took it over: that press belongs to the interface, not to the game under it.
    /// </summary>
    public bool PressBeganOnWidget { get; private set; }

    /// <summary>
    /// The object of the widget (button, toggle or scroll view) that a press at this point would go
    /// to, interactable or not; null when the point hits nothing or only an image with no widget above it.
    /// </summary>
    public GameObject? HitTest(Vector2 canvasPoint) => WidgetOf(Raycast(canvasPoint))?.GameObject;

    /// <summary>The object of the top-most raycast-target image at this point, widget or not.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        DrawList.Build(world, items);
        return Raycast(items, canvasPoint);
    }

    /// <summary>The object of the top-most raycast-target image at this point of a draw list already built; ghosts are passed through.</summary>
    public static GameObject? Raycast(IReadOnlyList<DrawItem> items, Vector2 canvasPoint)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Image == null || !item.Image.RaycastTarget || item.Ghost) continue;
            if (item.Clip is { } clip && !clip.Contains(canvasPoint)) continue;
            if (Contains(item.Object, canvasPoint)) return item.Object;
        }
        return null;
    }

    /// <summary>
    /// The object's own rectangle, rotated with it. A pressed button is drawn squashed, but it is hit
    /// at its full size, so that a finger lifting near its edge still clicks it.
    /// </summary>
    private static bool Contains(GameObject obj, Vector2 point)
    {
        var scale = obj.LossyScale;
        float halfW = obj.Size.X * MathF.Abs(scale.X) / 2, halfH = obj.Size.Y * MathF.Abs(scale.Y) / 2;
        var pos = obj.Position;
        float dx = point.X - pos.X, dy = point.Y - pos.Y;
        float rotation = obj.WorldRotationZ;
        if (rotation != 0)
        {
            float rad = -rotation * MathF.PI / 180f;
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            (dx, dy) = (c * dx - s * dy, s * dx + c * dy);
        }
        return MathF.Abs(dx) <= halfW && MathF.Abs(dy) <= halfH;
    }

    /// <summary>The first enabled button, toggle or scroll view on the hit object or above it: where a press goes.</summary>
    public static Component? WidgetOf(GameObject? hit)
    {
        for (var node = hit; node != null; node = node.Parent)
        {
            foreach (var component in node.Components)
            {
                if (component.IsDestroyed || !component.Enabled) continue;
                if (component is Button or Toggle or ScrollView) return component;
            }
        }
        return null;
    }

    private static bool IsInteractable(Component widget) => widget switch
    {
        Button b => b.Interactable,
        Toggle t => t.Interactable,
        _ => true,
    };

    // ---- the frame ----

    internal void ProcessPointer()
    {
        var input = world.Input;
        var point = input.PointerPosition;
        if (input.PointerPressed)
        {
            // The finger lifted and came down again between two frames: finish the old press first.
            if (pressActive) Release(lastPoint);
            Press(point);
        }
        if (pressActive)
        {
            Move(point);
            if (input.PointerReleased || !input.PointerHeld) Release(point);
        }
        else if (input.ScrollDelta != 0)
        {
            Wheel(point, input.ScrollDelta);
        }
        lastPoint = point;
    }

    private void Press(Vector2 point)
    {
        pressActive = true;
        pressPoint = point;
        drag = null;
        pressHit = Raycast(point);
        var widget = WidgetOf(pressHit);
        PressBeganOnWidget = widget is Button or Toggle;
        FocusShown = false;
        // A non-interactable widget keeps the press from what lies below, and ignores it.
        pressTarget = widget is Button or Toggle && IsInteractable(widget) ? widget : null;
        if (pressTarget is Button button) button.IsPressed = true;
    }

    private void Move(Vector2 point)
    {
        if (drag != null)
        {
            if (!drag.IsDestroyed) drag.DragTo(point);
            return;
        }
        if (Vector2.Distance(point, pressPoint) > DragThreshold)
        {
            var scrollView = DragCandidate(pressHit, point - pressPoint);
            if (scrollView != null)
            {
                if (pressTarget is Button pressed) pressed.IsPressed = false;
                pressTarget = null;
                drag = scrollView;
                scrollView.BeginDrag(pressPoint);
                Run(scrollView, "OnBeginDrag", scrollView.OnBeginDrag.Invoke);
                if (drag == scrollView && !scrollView.IsDestroyed) scrollView.DragTo(point);
                return;
            }
        }
        if (pressTarget is Button button)
        {
            button.IsPressed = button.Interactable && button.IsActiveAndEnabled && IsOver(button, point);
        }
    }

    private void Release(Vector2 point)
    {
        pressActive = false;
        PressBeganOnWidget = false;
        var target = pressTarget;
        var dragged = drag;
        pressTarget = null;
        pressHit = null;
        drag = null;
        if (dragged != null)
        {
            if (dragged.IsDestroyed) return;
            dragged.DragTo(point);
            dragged.EndDrag();
            Run(dragged, "OnEndDrag", dragged.OnEndDrag.Invoke);
            return;
        }
        switch (target)
        {
            case Button button:
                button.IsPressed = false;
                if (IsOver(button, point)) Run(button, "OnClick", button.Press);
                break;
            case Toggle toggle:
                if (IsOver(toggle, point)) Run(toggle, "OnValueChanged", toggle.Tap);
                break;
        }
    }

    private void Wheel(Vector2 point, float notches)
    {
        ScrollView? horizontal = null;
        for (var node = Raycast(point); node != null; node = node.Parent)
        {
            var scrollView = node.GetComponent<ScrollView>();
            if (scrollView == null || !scrollView.IsActiveAndEnabled) continue;
            if (scrollView.Vertical)
            {
                scrollView.Wheel(notches);
                return;
            }
            if (scrollView.Horizontal) horizontal ??= scrollView;
        }
        horizontal?.Wheel(notches);
    }

    private bool IsOver(Component widget, Vector2 point) =>
        !widget.IsDestroyed && widget.IsActiveAndEnabled && WidgetOf(Raycast(point)) == widget;

    /// <summary>The nearest enabled scroll view above the object hit; with nested ones, the nearest that scrolls along the travel.</summary>
    private static ScrollView? DragCandidate(GameObject? hit, Vector2 travel)
    {
        bool alongX = MathF.Abs(travel.X) >= MathF.Abs(travel.Y);
        ScrollView? nearest = null;
        for (var node = hit; node != null; node = node.Parent)
        {
            var scrollView = node.GetComponent<ScrollView>();
            if (scrollView == null || !scrollView.IsActiveAndEnabled) continue;
            if (alongX ? scrollView.Horizontal : scrollView.Vertical) return scrollView;
            nearest ??= scrollView;
        }
        return nearest;
    }

    private void Run(Component owner, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (world.CatchComponentErrors)
        {
            world.RecordComponentError($"{owner.GetType().Name} on {owner.GameObject?.Path}: {what}", ex);
        }
    }
}
