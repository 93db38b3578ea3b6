/*
 * Starts from each monitor's full rectangle as Raylib reports it and narrows it to the part the
 * desktop leaves free for windows. Find drives it all: on Linux and FreeBSD it reads one X11
 * rectangle up front and cuts it to each monitor, on Windows it looks each monitor up by its
 * centre. The helpers answer null when they learn nothing, and Find then falls back to the whole
 * monitor. Nothing is kept between calls, and Raylib's window must already be open, since the
 * monitor queries depend on it.
 */
using System.Runtime.InteropServices;
using JellyRain.Engine.Hosting;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// The monitors' work areas (what the task bar, dock or panels leave), in the desktop's pixels: on
/// Windows each monitor's own, on X11 the window manager's work area cut to each monitor, elsewhere
/// (or where the desktop does not say) the whole monitor.
/// </summary>
internal static unsafe partial class WorkAreas
{
    /// <summary>Every monitor's work area, the one the window is on first.</summary>
    public static IReadOnlyList<WindowPlace> Find()
    {
        var areas = new List<WindowPlace>();
        int current = Raylib.GetCurrentMonitor();
        // X11 gives one rectangle for the whole desktop, not one per monitor, so a single read
        // before the loop serves them all.
        var shared = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? X11WorkArea() : null;
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var monitor = new WindowPlace((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            // A monitor without a size is skipped, so the list can come back empty; callers must
            // check before taking the first entry.
            if (monitor.Width <= 0 || monitor.Height <= 0) continue;
            var work = OperatingSystem.IsWindows() ? Win32WorkArea(monitor) : shared is { } s ? Cut(monitor, s) : null;
            // A missing or tiny work area gives way to the whole monitor: 1920 x 40 fails the
            // height test.
            var area = work is { Width: >= 64, Height: >= 64 } w ? w : monitor;
            // With three monitors and the window on number 1, the order becomes 1, 0, 2.
            if (i == current) areas.Insert(0, area);
            else areas.Add(area);
        }
        return areas;
    }

    /// <summary>
    /// The overlap of two rectangles, or null when they only touch or lie apart. A monitor of 1920
    /// x 1080 at 1920, 0 and a shared area of 3840 x 1053 at 0, 27 give 1920 x 1053 at 1920, 27.
    /// </summary>
    private static WindowPlace? Cut(WindowPlace a, WindowPlace b)
    {
        int x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        int right = Math.Min(a.X + a.Width, b.X + b.Width), bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return right > x && bottom > y ? new WindowPlace(x, y, right - x, bottom - y) : null;
    }

    private static WindowPlace? Win32WorkArea(WindowPlace monitor)
    {
        try
        {
            nint handle = MonitorFromPoint(new Point { X = monitor.X + monitor.Width / 2, Y = monitor.Y + monitor.Height / 2 }, 2 /* nearest */);
            // Windows requires the structure's size to be filled in before the call and fails
            // without it.
            var info = new MonitorInfo { Size = sizeof(MonitorInfo) };
            if (handle == 0 || GetMonitorInfoW(handle, &info) == 0) return null;
            return new WindowPlace(info.Work.Left, info.Work.Top, info.Work.Right - info.Work.Left, info.Work.Bottom - info.Work.Top);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The window manager's _NET_WORKAREA for the current desktop, or null (no window manager, as under Xvfb).</summary>
    private static WindowPlace? X11WorkArea()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0) return null;
            try
            {
                nint atom = XInternAtom(display, "_NET_WORKAREA", 1);
                if (atom == 0) return null;
                nint type, items, after, data;
                int format;
                // Zero means the call succeeded, yet data stays null if the property is absent, so
                // both are checked.
                if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, 6 /* XA_CARDINAL */, &type, &format, &items, &after, &data) != 0 || data == 0) return null;
                try
                {
                    if (format != 32 || items < 4) return null;
                    // Xlib hands over 32-bit format items as C longs, which take 8 bytes each on
                    // 64-bit Linux.
                    var values = (long*)data;
                    return new WindowPlace((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
                }
                finally
                {
                    _ = XFree(data);
                }
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int X, Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    /// <summary>
    /// Windows fills this by offset, so the order and types of the fields must stay as they are.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Rect Monitor, Work;
        public uint Flags;
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport("user32.dll")] private static partial nint MonitorFromPoint(Point point, uint flags);
    [LibraryImport("user32.dll")] private static partial int GetMonitorInfoW(nint monitor, MonitorInfo* info);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XFree(nint data);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(nint display, nint w, nint property, nint offset, nint length, int delete, nint type, nint* actualType, int* actualFormat, nint* items, nint* bytesAfter, nint* data);
}
