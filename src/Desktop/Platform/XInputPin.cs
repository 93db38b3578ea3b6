using System.Runtime.InteropServices;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// Keeps the game-controller library that the window library loads on Windows (xinput1_4.dll) in the
/// process until it ends. The window library unloads it when the window closes; Wine's version runs a
/// thread of its own that can still be inside the library then, and the process dies at exit on a
/// fault in code that is no longer there. Pinned, the library stays mapped while that thread ends.
/// </summary>
internal static partial class XInputPin
{
    private const uint PinFlag = 0x1; // GET_MODULE_HANDLE_EX_FLAG_PIN

    /// <summary>Pins the library if it is loaded; true when it was. Does nothing off Windows.</summary>
    public static bool Pin()
    {
        if (!OperatingSystem.IsWindows()) return false;
        try
        {
            return GetModuleHandleExW(PinFlag, "xinput1_4.dll", out _) != 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int GetModuleHandleExW(uint flags, string moduleName, out nint module);
}
