using System.Runtime.InteropServices;

namespace JellyRain.Engine.Hosting;

/// <summary>
/// Ctrl+C and a request to terminate end the run the tidy way: after the frame in progress, with the
/// window's place, the settings and the replay written as for a quit. A second Ctrl+C, while that is
/// under way, ends the process at once.
/// </summary>
public sealed class Interruption : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly HostControl control;

    private Interruption(HostControl control) => this.control = control;

    public static Interruption Listen(HostControl control)
    {
        var interruption = new Interruption(control);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                interruption.registrations.Add(PosixSignalRegistration.Create(signal, interruption.OnSignal));
            }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                // This system cannot report that signal: it ends the process as it always would.
            }
        }
        return interruption;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (control.Interrupted) return;
        context.Cancel = true;
        control.Interrupt();
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
