using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// The primary button's messages on Windows, seen in our window's own procedure before the window
/// library handles them: the procedure is wrapped (subclassed) and every message goes on to the
/// library's. Windows sends the left-button messages for the primary button, swapped or not.
/// </summary>
internal sealed unsafe partial class Win32Pointer : IPointerButtons
{
    private const string User32 = "user32.dll";
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201, WmLButtonUp = 0x0202, WmLButtonDoubleClick = 0x0203;

    /// <summary>The one wrapped window (the game has one); the procedure is static, as a native callback must be.</summary>
    private static Win32Pointer? hooked;

    private readonly nint window;
    private readonly List<(bool Pressed, int X, int Y)> arrived = new();
    private readonly List<ButtonEdge> edges = new();
    private nint previous;

    private Win32Pointer(nint window) => this.window = window;

    public static Win32Pointer? Open(nint window)
    {
        if (!OperatingSystem.IsWindows() || window == 0 || hooked != null) return null;
        try
        {
            var pointer = new Win32Pointer(window);
            hooked = pointer;
            pointer.previous = SetWindowLongPtrW(window, GwlpWndProc, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&WindowProc);
            if (pointer.previous != 0) return pointer;
            hooked = null;
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            hooked = null;
            return null;
        }
    }

    public bool Working { get; private set; }

    [UnmanagedCallersOnly]
    private static nint WindowProc(nint hwnd, uint message, nint wParam, nint lParam)
    {
        var me = hooked;
        if (me == null || me.previous == 0) return DefWindowProcW(hwnd, message, wParam, lParam);
        if (message is WmLButtonDown or WmLButtonDoubleClick or WmLButtonUp)
        {
            // Client coordinates, signed 16-bit each (a captured release may lie left of or above the window).
            me.arrived.Add((message != WmLButtonUp, (short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF)));
        }
        return CallWindowProcW(me.previous, hwnd, message, wParam, lParam);
    }

    public IReadOnlyList<ButtonEdge> Drain()
    {
        edges.Clear();
        if (arrived.Count == 0) return edges;
        Working = true;
        Rect client;
        _ = GetClientRect(window, &client);
        int width = Math.Max(1, client.Right - client.Left), height = Math.Max(1, client.Bottom - client.Top);
        // The client area is in pixels; Raylib's window units may be fewer on a scaled screen.
        float sx = Raylib.GetScreenWidth() / (float)width, sy = Raylib.GetScreenHeight() / (float)height;
        foreach (var (pressed, x, y) in arrived)
        {
            bool inside = x >= 0 && y >= 0 && x < width && y < height;
            edges.Add(new ButtonEdge(pressed, inside ? new Vector2(x * sx, y * sy) : null));
        }
        arrived.Clear();
        return edges;
    }

    /// <summary>Raylib reads the moves in the same poll as the buttons, so its place is current.</summary>
    public bool PointerNow(out Vector2 at)
    {
        at = default;
        return false;
    }

    public void Dispose()
    {
        if (hooked != this) return;
        SetWindowLongPtrW(window, GwlpWndProc, previous);
        hooked = null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [LibraryImport(User32)] private static partial nint SetWindowLongPtrW(nint hwnd, int index, nint value);
    [LibraryImport(User32)] private static partial nint CallWindowProcW(nint previous, nint hwnd, uint message, nint wParam, nint lParam);
    [LibraryImport(User32)] private static partial nint DefWindowProcW(nint hwnd, uint message, nint wParam, nint lParam);
    [LibraryImport(User32)] private static partial int GetClientRect(nint hwnd, Rect* rect);
}
