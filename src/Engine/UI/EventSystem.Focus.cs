using System.Numerics;

namespace JellyRain.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: one usable button or toggle at a time, moved by direction to the
/// nearest usable one that way inside a scope (the screen shown), pressed by <see cref="SubmitFocus"/>.
/// The focus is drawn only while <see cref="FocusShown"/>: the first direction key shows it, a press
/// of the finger hides it again. A focused widget inside a scroll view is scrolled into view.
/// </summary>
public sealed partial class EventSystem
{
    private readonly List<DrawItem> focusItems = new();

    /// <summary>The focused widget; null when none.</summary>
    public Component? Focus { get; private set; }

    /// <summary>Whether the focus is drawn (the player is moving it with keys or a gamepad).</summary>
    public bool FocusShown { get; private set; }

    /// <summary>Focuses a widget (null clears the focus) and scrolls it into view.</summary>
    public void SetFocus(Component? widget, bool show = true)
    {
        Focus = widget is Button or Toggle ? widget : null;
        FocusShown = show && Focus != null;
        if (Focus != null) ScrollIntoView(Focus.GameObject);
    }

    /// <summary>
    /// Moves the focus one step along <paramref name="direction"/> (canvas axes, y up) among the usable
    /// widgets under <paramref name="scope"/>. A hidden focus is shown where it is first; with none, the
    /// first widget from the top left is taken. False when there is nowhere to go that way.
    /// </summary>
    public bool MoveFocus(Vector2 direction, GameObject scope)
    {
        var candidates = FocusCandidates(scope);
        if (candidates.Count == 0)
        {
            SetFocus(null);
            return false;
        }
        if (Focus == null || !candidates.Contains(Focus))
        {
            SetFocus(candidates.OrderByDescending(c => MathF.Round(c.GameObject.Position.Y)).ThenBy(c => c.GameObject.Position.X).First());
            return true;
        }
        if (!FocusShown)
        {
            SetFocus(Focus);
            return true;
        }
        var from = Centre(Focus);
        var d = Vector2.Normalize(direction);
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == Focus) continue;
            var v = Centre(candidate) - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            // Straight ahead wins over nearer but far to the side.
            float score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best == null) return false;
        SetFocus(best);
        return true;
    }

    /// <summary>Presses the focused widget as a tap would; false when no usable widget has the focus.</summary>
    public bool SubmitFocus(GameObject scope)
    {
        var widget = Focus;
        if (widget == null || !FocusCandidates(scope).Contains(widget)) return false;
        switch (widget)
        {
            case Button button:
                Run(button, "OnClick", button.Press);
                return true;
            case Toggle toggle:
                Run(toggle, "OnValueChanged", toggle.Tap);
                return true;
        }
        return false;
    }

    /// <summary>The focus is valid only under the scope shown; drops it otherwise.</summary>
    public void KeepFocusIn(GameObject? scope)
    {
        if (Focus == null) return;
        if (scope == null || Focus.IsDestroyed || !Focus.IsActiveAndEnabled || !IsUnder(Focus.GameObject, scope)) SetFocus(null);
    }

    /// <summary>
    /// The usable buttons and toggles under the scope that are drawn, in draw order. One hidden by a
    /// mask counts only inside a vertical scroll view (a list that scrolls it into view), not on a
    /// page that is turned away.
    /// </summary>
    private List<Component> FocusCandidates(GameObject scope)
    {
        DrawList.Build(world, focusItems);
        var result = new List<Component>();
        foreach (var item in focusItems)
        {
            if (item.Image == null || !item.Image.RaycastTarget || item.Ghost) continue;
            var widget = WidgetOf(item.Object);
            if (widget is not (Button or Toggle) || widget.GameObject != item.Object || !IsInteractable(widget)) continue;
            if (!IsUnder(widget.GameObject, scope) || result.Contains(widget)) continue;
            if (item.Clip is { } clip && !clip.Contains(Centre(widget)) && !InVerticalList(widget.GameObject)) continue;
            result.Add(widget);
        }
        return result;
    }

    private static bool InVerticalList(GameObject obj) => EnclosingScrollView(obj)?.Vertical ?? false;

    /// <summary>The nearest enabled scroll view above the object; null when it is in none.</summary>
    private static ScrollView? EnclosingScrollView(GameObject obj)
    {
        for (var node = obj.Parent; node != null; node = node.Parent)
        {
            if (node.GetComponent<ScrollView>() is { } view && view.IsActiveAndEnabled) return view;
        }
        return null;
    }

    private static bool IsUnder(GameObject obj, GameObject scope)
    {
        for (var node = obj; node != null; node = node.Parent)
        {
            if (node == scope) return true;
        }
        return false;
    }

    private static Vector2 Centre(Component widget)
    {
        var p = widget.GameObject.Position;
        return new Vector2(p.X, p.Y);
    }

    private static void ScrollIntoView(GameObject target) => EnclosingScrollView(target)?.ScrollIntoView(target);
}
