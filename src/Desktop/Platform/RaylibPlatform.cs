using JellyRain.Engine;
using JellyRain.Engine.Audio;
using JellyRain.Engine.Hosting;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>The window and the sound device, through Raylib.</summary>
public sealed class RaylibPlatform : IDesktopPlatform
{
    public IAudioBackend OpenAudio(Log log)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend(log);
            log.Info("no audio device: the game runs silently");
        }
        catch (DllNotFoundException ex)
        {
            log.Error($"the Raylib library could not be loaded ({ex.Message}); the game runs silently");
        }
        return new SilentAudioBackend();
    }

    public IRunHost OpenWindow(HostOptions options, Log log)
    {
        // Raylib crashes inside InitWindow when there is no desktop to open a window on, so ask first.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                throw new HostStartException("no desktop to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set): JellyRain needs an X11 or Wayland desktop with OpenGL 3.3, or run it with --headless");
        }
        try
        {
            return new WindowHost(options, log);
        }
        catch (DllNotFoundException ex)
        {
            throw new HostStartException($"the Raylib library could not be loaded ({ex.Message}); the window needs an X11 or Wayland desktop with OpenGL 3.3 (or run with --headless)");
        }
    }
}
