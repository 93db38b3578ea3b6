using System.Runtime.InteropServices;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// The mouse buttons as the X server sends them, every press and every release, through a connection
/// of our own. Raylib reads the buttons as a state once a frame, and a press and release that arrive
/// between two frames (a touchpad's tap, a quick click) leave no trace in that state; the X input
/// extension's raw button events keep both. Raw events are the device's, wherever the pointer is, so
/// a press counts only over our own window and only when it is the top-most window there.
/// </summary>
internal sealed unsafe partial class X11Pointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    private readonly nint display;
    private readonly int opcode;
    private readonly nint root;
    private readonly List<(int Button, bool Pressed)> events = new();
    private readonly byte[] buttonMap = new byte[32];
    private nint window;

    private X11Pointer(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        root = XDefaultRootWindow(display);
        fixed (byte* map = buttonMap) _ = XGetPointerMapping(display, map, buttonMap.Length);
    }

    /// <summary>A connection listening to raw button events, or null (no X server, no input extension, a Wayland desktop).</summary>
    public static X11Pointer? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0) return null;
            int opcode, firstEvent, firstError;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0 || XIQueryVersion(display, &major, &minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            var pointer = new X11Pointer(display, opcode);
            byte* mask = stackalloc byte[4];
            for (int i = 0; i < 4; i++) mask[i] = 0;
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var selection = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            _ = XISelectEvents(display, pointer.root, &selection, 1);
            _ = XFlush(display);
            return pointer;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True once the server has sent a raw button event: from then on these events are the truth.</summary>
    public bool Working { get; private set; }

    /// <summary>The button events that arrived since the last call, in order; buttons as the player mapped them (1 is the primary).</summary>
    public IReadOnlyList<(int Button, bool Pressed)> Drain()
    {
        events.Clear();
        byte* xevent = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, xevent);
            if (*(int*)xevent != GenericEvent || *(int*)(xevent + 32) != opcode) continue;
            int type = *(int*)(xevent + 36);
            if (type != XIRawButtonPress && type != XIRawButtonRelease) continue;
            if (XGetEventData(display, xevent) == 0) continue;
            byte* raw = *(byte**)(xevent + 48);
            int detail = *(int*)(raw + 56);
            XFreeEventData(display, xevent);
            int button = detail >= 1 && detail <= buttonMap.Length && buttonMap[detail - 1] != 0 ? buttonMap[detail - 1] : detail;
            events.Add((button, type == XIRawButtonPress));
            Working = true;
        }
        return events;
    }

    /// <summary>The pointer's place in our window's pixels, when it is over our window and nothing covers it there.</summary>
    public bool PointerOverWindow(out int x, out int y)
    {
        x = y = 0;
        if (!QueryPointer(fromRoot: true, out var child, out _, out _)) return false;
        if (child == 0 || child != TopLevel(window)) return false;
        return PointerInWindow(out x, out y);
    }

    /// <summary>The pointer's place in our window's pixels now, when it is inside the window's rectangle.</summary>
    public bool PointerInWindow(out int x, out int y)
    {
        x = y = 0;
        if (!QueryPointer(fromRoot: false, out _, out int winX, out int winY)) return false;
        XWindowAttributes attributes;
        if (XGetWindowAttributes(display, window, &attributes) == 0) return false;
        if (winX < 0 || winY < 0 || winX >= attributes.Width || winY >= attributes.Height) return false;
        x = winX;
        y = winY;
        return true;
    }

    /// <summary>
    /// Where the pointer is relative to the root or to our window, and which child of that holds the
    /// pointer; false while our window is not found yet.
    /// </summary>
    private bool QueryPointer(bool fromRoot, out nint child, out int winX, out int winY)
    {
        child = 0;
        winX = winY = 0;
        if (window == 0) window = FindOwnWindow(root, 0);
        if (window == 0) return false;
        nint r, c;
        int rootX, rootY, wx, wy;
        uint mask;
        if (XQueryPointer(display, fromRoot ? root : window, &r, &c, &rootX, &rootY, &wx, &wy, &mask) == 0) return false;
        child = c;
        winX = wx;
        winY = wy;
        return true;
    }

    /// <summary>The child of the root that holds our window (the window itself, or a window manager's frame around it).</summary>
    private nint TopLevel(nint w)
    {
        for (int depth = 0; depth < 8; depth++)
        {
            nint r, parent, children;
            uint count;
            if (XQueryTree(display, w, &r, &parent, &children, &count) == 0) return 0;
            if (children != 0) _ = XFree(children);
            if (parent == root || parent == 0) return w;
            w = parent;
        }
        return 0;
    }

    /// <summary>The window that carries this process's id (every GLFW window does), searched a few levels down.</summary>
    private nint FindOwnWindow(nint parent, int depth)
    {
        if (depth > 3) return 0;
        nint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        nint r, p, children;
        uint count;
        if (XQueryTree(display, parent, &r, &p, &children, &count) == 0 || children == 0) return 0;
        try
        {
            var list = (nint*)children;
            for (uint i = 0; i < count; i++)
            {
                if (HasOurPid(list[i], pidAtom)) return list[i];
            }
            for (uint i = 0; i < count; i++)
            {
                var found = FindOwnWindow(list[i], depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            _ = XFree(children);
        }
    }

    private bool HasOurPid(nint w, nint pidAtom)
    {
        nint actualType, items, after, data;
        int format;
        if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, 0 /* AnyPropertyType */, &actualType, &format, &items, &after, &data) != 0 || data == 0) return false;
        try
        {
            return format == 32 && items == 1 && *(long*)data == Environment.ProcessId;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public nint Visual, Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nint Colormap;
        public int MapInstalled, MapState;
        public nint AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* xevent);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, byte* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, byte* cookie);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XFree(nint data);
    [LibraryImport(X11)] private static partial int XGetPointerMapping(nint display, byte* map, int count);
    [LibraryImport(X11)] private static partial int XQueryPointer(nint display, nint w, nint* root, nint* child, int* rootX, int* rootY, int* winX, int* winY, uint* mask);
    [LibraryImport(X11)] private static partial int XQueryTree(nint display, nint w, nint* root, nint* parent, nint* children, uint* count);
    [LibraryImport(X11)] private static partial int XGetWindowAttributes(nint display, nint w, XWindowAttributes* attributes);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(nint display, nint w, nint property, nint offset, nint length, int delete, nint type, nint* actualType, int* actualFormat, nint* items, nint* bytesAfter, nint* data);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, int* major, int* minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nint w, XIEventMask* masks, int count);
}
