using System.Runtime.InteropServices;
using JellyRain.Engine;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// What the window asks of the OpenGL driver beyond Raylib: Mesa's threaded dispatch, and a flush that
/// hands a finished picture to the driver without waiting for it.
/// </summary>
/// <remarks>
/// The window shows each picture one frame late: a frame's drawing is sent to the driver and flushed,
/// the next frame's update runs while the driver draws it, and the picture is shown at the start of the
/// next frame's drawing. With a graphics card the driver works on its own already; with Mesa's software
/// rasteriser (no graphics card) the threaded dispatch moves the driver's work to a thread of its own,
/// so that drawing the picture and updating the game no longer take turns on one core.
/// </remarks>
internal static partial class GlDriver
{
    private const string MesaThreadingVariable = "mesa_glthread";

    private static unsafe delegate* unmanaged<void> flush;

    /// <summary>
    /// Before the window is opened: asks Mesa for its threaded dispatch, unless the player's environment
    /// says otherwise. Other drivers ignore it.
    /// </summary>
    public static void PrepareBeforeWindow(Log log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (Environment.GetEnvironmentVariable(MesaThreadingVariable) != null) return;
        try
        {
            // The driver reads the C library's environment, which Environment.SetEnvironmentVariable does not change.
            if (SetEnv(MesaThreadingVariable, "true", 0) != 0) log.Info("could not ask Mesa for threaded dispatch; pictures are drawn without it");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"could not ask Mesa for threaded dispatch ({ex.Message}); pictures are drawn without it");
        }
    }

    /// <summary>After the window is opened: finds the driver's flush through Raylib's own OpenGL loader.</summary>
    public static unsafe void FindFlush()
    {
        flush = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot) || slot == IntPtr.Zero) return;
        var function = *(IntPtr*)slot;
        if (function != IntPtr.Zero) flush = (delegate* unmanaged<void>)function;
    }

    /// <summary>Starts the driver on what has been sent; returns at once. Without a flush found, the picture is drawn when shown.</summary>
    public static unsafe void Flush()
    {
        if (flush != null) flush();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
