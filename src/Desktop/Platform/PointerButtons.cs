using System.Numerics;

namespace JellyRain.Desktop.Platform;

/// <summary>One press or release of the primary mouse button, where it happened in Raylib's window units; null when it was outside our window or another window covered it there.</summary>
internal readonly record struct ButtonEdge(bool Pressed, Vector2? At);

/// <summary>
/// The primary mouse button as the desktop itself reports it, every press and every release in
/// order. Raylib keeps only a button state that it looks at once a frame, so a press and release
/// that arrive between two frames (a touchpad's tap, <c>xdotool click</c>) vanish from it; each
/// desktop's own events keep both. Each desktop has its own source: the X server's raw events
/// (<see cref="X11Pointer"/>), the window procedure on Windows (<see cref="Win32Pointer"/>), the
/// window's event dispatch on macOS (<see cref="CocoaPointer"/>).
/// </summary>
internal interface IPointerButtons : IDisposable
{
    /// <summary>True once the desktop has delivered an event this way: from then on these events are the truth.</summary>
    bool Working { get; }

    /// <summary>The presses and releases since the last call, oldest first.</summary>
    IReadOnlyList<ButtonEdge> Drain();

    /// <summary>Where the pointer is now, when the source knows it better than Raylib's last poll.</summary>
    bool PointerNow(out Vector2 at);

    /// <summary>The source for this desktop, or null where there is none (Raylib's state is used then).</summary>
    static IPointerButtons? Open(nint windowHandle)
    {
        if (OperatingSystem.IsWindows()) return Win32Pointer.Open(windowHandle);
        if (OperatingSystem.IsMacOS()) return CocoaPointer.Open(windowHandle);
        return X11Buttons.Open();
    }
}

/// <summary>The X server's raw button events as <see cref="IPointerButtons"/>: a press counts only over our own, uncovered window.</summary>
internal sealed class X11Buttons : IPointerButtons
{
    private readonly X11Pointer x11;
    private readonly List<ButtonEdge> edges = new();

    private X11Buttons(X11Pointer x11) => this.x11 = x11;

    public static X11Buttons? Open() => X11Pointer.Open() is { } x11 ? new X11Buttons(x11) : null;

    public bool Working => x11.Working;

    public IReadOnlyList<ButtonEdge> Drain()
    {
        edges.Clear();
        foreach (var (button, pressed) in x11.Drain())
        {
            if (button != 1) continue;
            int x, y;
            bool inside = pressed ? x11.PointerOverWindow(out x, out y) : x11.PointerInWindow(out x, out y);
            edges.Add(new ButtonEdge(pressed, inside ? new Vector2(x, y) : null));
        }
        return edges;
    }

    public bool PointerNow(out Vector2 at)
    {
        // Raylib learns of a move only at its next poll; the server knows where the pointer is now.
        at = default;
        if (!x11.Working || !x11.PointerInWindow(out int x, out int y)) return false;
        at = new Vector2(x, y);
        return true;
    }

    public void Dispose() => x11.Dispose();
}
