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
    private bool rawHeld;
    private Vector2 rawPosition;
    private bool pendingPress;
    private bool pendingRelease;

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer state as the host sees it now; a press and release between two frames both count.</summary>
    public void Feed(bool held, Vector2 position)
    {
        if (held && !rawHeld) pendingPress = true;
        if (!held && rawHeld) pendingRelease = true;
        rawHeld = held;
        rawPosition = position;
    }

    public void FeedKeyDown(string key) => pendingKeys.Add(key);

    public bool GetKeyDown(string key) => keysDownThisFrame.Contains(key);

    internal void BeginFrame()
    {
        bool wasHeld = PointerHeld;
        PointerPressed = pendingPress;
        PointerReleased = pendingRelease || (wasHeld && !rawHeld);
        // A tap shorter than a frame still counts as held for the frame in which it began.
        PointerHeld = rawHeld || pendingPress;
        if (pendingPress && pendingRelease && rawHeld) PointerReleased = false;
        PointerPosition = rawPosition;
        pendingPress = false;
        pendingRelease = false;
        keysDownThisFrame.Clear();
        foreach (var key in pendingKeys) keysDownThisFrame.Add(key);
        pendingKeys.Clear();
    }
}
