using System.Numerics;

namespace JellyRain.Engine;

/// <summary>
/// The pointer (the finger; the left mouse button on a desktop) and the keyboard as sampled at the
/// start of a frame. The host feeds raw state with <see cref="Feed"/>; edges are derived here.
/// Pointer positions are in design-canvas units: origin at the centre, y up.
/// </summary>
public sealed class Input
{
    private readonly HashSet<string> keysDownThisFrame = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> pendingKeys = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keysHeld = new(StringComparer.OrdinalIgnoreCase);
    private bool rawHeld;
    private Vector2 rawPosition;
    private bool pendingPress;
    private bool pendingRelease;
    private float pendingWheel;

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Mouse wheel notches turned since the last frame; positive when turned away from the user (scroll up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Pointer state as the host sees it now; a press and release between two frames both count.</summary>
    public void Feed(bool held, Vector2 position)
    {
        if (held && !rawHeld) pendingPress = true;
        if (!held && rawHeld) pendingRelease = true;
        rawHeld = held;
        rawPosition = position;
    }

    /// <summary>Adds wheel notches turned since the last feed (positive: away from the user); odd values are ignored.</summary>
    public void FeedWheel(float notches)
    {
        if (float.IsFinite(notches)) pendingWheel += notches;
    }

    public void FeedKeyDown(string key) => pendingKeys.Add(key);

    public bool GetKeyDown(string key) => keysDownThisFrame.Contains(key);

    /// <summary>Whether a key the host reports as held (the modifier keys) is down now.</summary>
    public bool GetKey(string key) => keysHeld.Contains(key);

    public void FeedKeyHeld(string key, bool held)
    {
        if (held) keysHeld.Add(key);
        else keysHeld.Remove(key);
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
        keysDownThisFrame.Clear();
        foreach (var key in pendingKeys) keysDownThisFrame.Add(key);
        pendingKeys.Clear();
    }
}
