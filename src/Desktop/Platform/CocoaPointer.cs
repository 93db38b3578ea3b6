using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// The primary button's events on macOS, seen as the application hands them to our window: the
/// window's class gets its own <c>sendEvent:</c> through the Objective-C runtime, which notes the
/// left button's down and up and then calls the implementation it replaced. Not tried on a Mac
/// here; it follows Apple's documented runtime functions only.
/// </summary>
internal sealed unsafe partial class CocoaPointer : IPointerButtons
{
    private const string ObjC = "/usr/lib/libobjc.A.dylib";
    private const nuint LeftMouseDown = 1, LeftMouseUp = 2;

    private static CocoaPointer? hooked;

    /// <summary>The <c>sendEvent:</c> that ours replaced; kept for good, as the class keeps ours.</summary>
    private static nint original;
    private static nint typeSelector, locationSelector;

    private readonly List<(bool Pressed, double X, double Y)> arrived = new();
    private readonly List<ButtonEdge> edges = new();

    public static CocoaPointer? Open(nint window)
    {
        if (!OperatingSystem.IsMacOS() || window == 0 || hooked != null) return null;
        try
        {
            if (original == 0)
            {
                typeSelector = sel_registerName("type");
                locationSelector = sel_registerName("locationInWindow");
                nint sendEvent = sel_registerName("sendEvent:");
                nint cls = object_getClass(window);
                nint method = class_getInstanceMethod(cls, sendEvent);
                if (cls == 0 || method == 0) return null;
                nint ours = (nint)(delegate* unmanaged<nint, nint, nint, void>)&SendEvent;
                nint inherited = method_getImplementation(method);
                // The window's own class (the window library's subclass) gets the method; only when
                // it has one of its own already is that one replaced.
                original = class_addMethod(cls, sendEvent, ours, method_getTypeEncoding(method)) != 0 ? inherited : method_setImplementation(method, ours);
                if (original == 0) return null;
            }
            hooked = new CocoaPointer();
            return hooked;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public bool Working { get; private set; }

    [UnmanagedCallersOnly]
    private static void SendEvent(nint self, nint selector, nint nsEvent)
    {
        var me = hooked;
        if (me != null && nsEvent != 0)
        {
            nuint type = SendUInt(nsEvent, typeSelector);
            if (type is LeftMouseDown or LeftMouseUp)
            {
                var at = SendPoint(nsEvent, locationSelector);
                me.arrived.Add((type == LeftMouseDown, at.X, at.Y));
            }
        }
        ((delegate* unmanaged<nint, nint, nint, void>)original)(self, selector, nsEvent);
    }

    public IReadOnlyList<ButtonEdge> Drain()
    {
        edges.Clear();
        if (arrived.Count == 0) return edges;
        Working = true;
        // The event's place is in points from the window's bottom-left corner, the units of Raylib's
        // window; the content fills the window's lower part, up to its height.
        float width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        foreach (var (pressed, x, y) in arrived)
        {
            var at = new Vector2((float)x, height - (float)y);
            bool inside = at.X >= 0 && at.Y >= 0 && at.X < width && at.Y < height;
            edges.Add(new ButtonEdge(pressed, inside ? at : null));
        }
        arrived.Clear();
        return edges;
    }

    public bool PointerNow(out Vector2 at)
    {
        at = default;
        return false;
    }

    public void Dispose()
    {
        if (hooked == this) hooked = null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public double X, Y;
    }

    [LibraryImport(ObjC, StringMarshalling = StringMarshalling.Utf8)] private static partial nint sel_registerName(string name);
    [LibraryImport(ObjC)] private static partial nint object_getClass(nint obj);
    [LibraryImport(ObjC)] private static partial nint class_getInstanceMethod(nint cls, nint selector);
    [LibraryImport(ObjC)] private static partial nint method_getImplementation(nint method);
    [LibraryImport(ObjC)] private static partial nint method_getTypeEncoding(nint method);
    [LibraryImport(ObjC)] private static partial nint method_setImplementation(nint method, nint implementation);
    [LibraryImport(ObjC)] private static partial byte class_addMethod(nint cls, nint selector, nint implementation, nint types);
    [LibraryImport(ObjC, EntryPoint = "objc_msgSend")] private static partial nuint SendUInt(nint receiver, nint selector);
    [LibraryImport(ObjC, EntryPoint = "objc_msgSend")] private static partial Point SendPoint(nint receiver, nint selector);
}
