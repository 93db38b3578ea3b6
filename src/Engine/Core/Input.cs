using System.Numerics;

namespace JellyRain.Engine;

/// <summary>
/// What the player's hands did, frozen at the top of each frame: one pointer (a touch, or the left
/// mouse button in the window), the keys and the wheel. Hosts and scripts hand in what happened as <see cref="InputEvent"/>s
/// (<see cref="Post"/>, or the <c>Feed</c> helpers that turn a state into events); the frame's state
/// and edges are derived from them here, so no press is lost, however short: a press and release that
/// arrive between two frames make a press held for one frame, then a release.
/// Pointer positions are in design-canvas units: origin at the centre, y up.
/// </summary>
public sealed class Input
{
    private readonly HashSet<string> keysHeld = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keysDownPending = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keysDownThisFrame = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keysHeldThisFrame = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keysHeldLastFrame = new(StringComparer.OrdinalIgnoreCase);
    private bool rawHeld;
    private Vector2 rawPosition;
    private bool pendingPress;
    private bool pendingRelease;
    private float pendingWheel;
    private readonly System.Text.StringBuilder pendingText = new();

    /// <summary>Every event as it is posted, before it takes effect: a replay recorder listens here.</summary>
    public event Action<InputEvent>? Posted;

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The characters typed since the last frame (letters, digits, spaces, any script), in order.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Mouse wheel notches turned since the last frame; positive when turned away from the user (scroll up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Hands in one event; events with numbers that are not finite, or keys with no name, are ignored.</summary>
    public void Post(InputEvent e)
    {
        if (!float.IsFinite(e.X) || !float.IsFinite(e.Y)) return;
        if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.Text && string.IsNullOrEmpty(e.Key)) return;
        Posted?.Invoke(e);
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                if (!rawHeld) pendingPress = true;
                rawHeld = true;
                rawPosition = new Vector2(e.X, e.Y);
                break;
            case InputEventKind.PointerMove:
                rawPosition = new Vector2(e.X, e.Y);
                break;
            case InputEventKind.PointerUp:
                if (rawHeld) pendingRelease = true;
                rawHeld = false;
                rawPosition = new Vector2(e.X, e.Y);
                break;
            case InputEventKind.KeyDown:
                if (keysHeld.Add(e.Key)) keysDownPending.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                keysHeld.Remove(e.Key);
                break;
            case InputEventKind.Wheel:
                pendingWheel += e.X;
                break;
            case InputEventKind.Text:
                pendingText.Append(e.Key);
                break;
        }
    }

    /// <summary>Pointer state as the host sees it now; turned into the events that lead there.</summary>
    public void Feed(bool held, Vector2 position)
    {
        if (held && !rawHeld) Post(new InputEvent(InputEventKind.PointerDown, position.X, position.Y));
        else if (!held && rawHeld) Post(new InputEvent(InputEventKind.PointerUp, position.X, position.Y));
        else if (position != rawPosition) Post(new InputEvent(InputEventKind.PointerMove, position.X, position.Y));
    }

    /// <summary>Adds wheel notches turned since the last feed (positive: away from the user); odd values are ignored.</summary>
    public void FeedWheel(float notches)
    {
        if (notches != 0) Post(new InputEvent(InputEventKind.Wheel, notches));
    }

    /// <summary>Characters typed, to reach the game in the next frame.</summary>
    public void FeedText(string text)
    {
        if (text.Length > 0) Post(new InputEvent(InputEventKind.Text, Key: text));
    }

    /// <summary>A key pressed and let go at once: down in the next frame, held for that frame only.</summary>
    public void FeedKeyDown(string key)
    {
        Post(new InputEvent(InputEventKind.KeyDown, Key: key));
        Post(new InputEvent(InputEventKind.KeyUp, Key: key));
    }

    /// <inheritdoc cref="FeedKeyDown(string)"/>
    public void FeedKeyDown(Key key) => FeedKeyDown(KeyName.Of(key));

    public void PressKey(string key) => Post(new InputEvent(InputEventKind.KeyDown, Key: key));

    public void PressKey(Key key) => PressKey(KeyName.Of(key));

    public void ReleaseKey(string key) => Post(new InputEvent(InputEventKind.KeyUp, Key: key));

    public void ReleaseKey(Key key) => ReleaseKey(KeyName.Of(key));

    /// <summary>Lifts the finger and lets go of every key: the window lost the player's attention.</summary>
    public void ReleaseAll()
    {
        if (rawHeld) Post(new InputEvent(InputEventKind.PointerUp, rawPosition.X, rawPosition.Y));
        foreach (var key in keysHeld.ToArray()) ReleaseKey(key);
    }

    /// <summary>The key went down since the last frame.</summary>
    public bool GetKeyDown(Key key) => keysDownThisFrame.Contains(KeyName.Of(key));

    /// <summary>The key is held in this frame (a press shorter than a frame counts for the frame it began in).</summary>
    public bool GetKey(Key key) => keysHeldThisFrame.Contains(KeyName.Of(key));

    /// <summary>The key was held in the last frame and is not in this one.</summary>
    public bool GetKeyUp(Key key)
    {
        string name = KeyName.Of(key);
        return keysHeldLastFrame.Contains(name) && !keysHeldThisFrame.Contains(name);
    }

    internal void BeginFrame()
    {
        bool wasHeld = PointerHeld;
        PointerPressed = pendingPress;
        // A tap shorter than a frame counts as held for the frame in which it began and is released
        // in the next; a release is reported once, in the first frame that is no longer held.
        PointerHeld = rawHeld || pendingPress;
        // A lift and a new press between two frames: the old press ends and a new one begins.
        bool liftedAndPressedAgain = wasHeld && pendingRelease && pendingPress && rawHeld;
        PointerReleased = (wasHeld && !PointerHeld) || liftedAndPressedAgain;
        PointerPosition = rawPosition;
        pendingPress = false;
        pendingRelease = false;
        ScrollDelta = pendingWheel;
        pendingWheel = 0;
        TypedText = pendingText.Length == 0 ? "" : pendingText.ToString();
        pendingText.Clear();

        keysHeldLastFrame.Clear();
        keysHeldLastFrame.UnionWith(keysHeldThisFrame);
        keysDownThisFrame.Clear();
        keysDownThisFrame.UnionWith(keysDownPending);
        keysDownPending.Clear();
        keysHeldThisFrame.Clear();
        keysHeldThisFrame.UnionWith(keysHeld);
        keysHeldThisFrame.UnionWith(keysDownThisFrame);
    }
}
