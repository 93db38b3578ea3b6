using JellyRain.Engine;
using JellyRain.Engine.Audio;
using JellyRain.Engine.Hosting;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>The window and the sound device, through Raylib.</summary>
public sealed class RaylibPlatform : IDesktopPlatform
{
    private const string Needs = "JellyRain needs an X11 desktop (or Xwayland) with OpenGL 3.3, or run it with --headless";

    public IAudioBackend OpenAudio(Log log, PlayerSettings? settings = null)
    {
        try
        {
            NativeChatter.RouteRaylib(log);
            NativeChatter.Capture(log, "sound", () =>
            {
                Raylib.InitAudioDevice();
                return 0;
            });
            NativeChatter.Flush();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend(log, settings);
            log.Info("no audio device: the game runs silently");
        }
        catch (DllNotFoundException ex)
        {
            log.Error($"the Raylib library could not be loaded ({ex.Message}); the game runs silently");
        }
        return new SilentAudioBackend();
    }

    /// <summary>The connection that keeps the X server from resetting until the window has its own.</summary>
    private XServer? held;

    /// <summary>
    /// Raylib's window speaks X11 only, and crashes inside InitWindow when it cannot reach the X server,
    /// so the server is asked first (see <see cref="XServer"/>).
    /// </summary>
    public string? CheckDesktop()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? $"no desktop to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set): {Needs}"
                : $"WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X11 (Xwayland gives a DISPLAY): {Needs}";
        }
        if (held != null) return null;
        held = XServer.Connect(display, out var problem);
        return held != null ? null : $"{problem} at DISPLAY={display} (a closed session, or a desktop this user may not reach): {Needs}";
    }

    public IRunHost OpenWindow(HostOptions options, Log log, PlayerSettings? settings = null)
    {
        if (CheckDesktop() is { } problem) throw new HostStartException(problem);
        try
        {
            return new WindowHost(options, log, settings ?? PlayerSettings.InMemory());
        }
        catch (DllNotFoundException ex)
        {
            throw new HostStartException($"the Raylib library could not be loaded ({ex.Message}); {Needs}");
        }
        finally
        {
            // The window holds its own connection now.
            held?.Dispose();
            held = null;
        }
    }
}
