using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// The host bridge of the desktop, where there is no phone to vibrate and no shop. A vibration request
/// raises <see cref="Vibrated"/>, so the game can give a small visible feedback instead (the cannon's
/// recoil); a purchase request is written to the log. Every call returns normally.
/// </summary>
public sealed class DesktopHostBridge : IHostBridge
{
    private readonly Log log;

    public DesktopHostBridge(Log log) => this.log = log;

    /// <summary>A vibration was asked for, lasting about this many milliseconds.</summary>
    public event Action<int>? Vibrated;

    public object FindClass(string className) => new DesktopHandle(className);

    public object? GetStaticObject(object classHandle, string fieldName) => new DesktopHandle($"{classHandle}.{fieldName}");

    public void Call(object target, string methodName, params object[] args)
    {
        switch (methodName)
        {
            case PhonePluginHelper.VibrateMethod when args.Length > 0 && args[0] is int time:
                Vibrated?.Invoke(time);
                break;
            case MPhoneVibrate.PatternMethod when args.Length > 0 && args[0] is long[] pattern:
                // The pattern alternates waits and vibrations; its vibrations add up to the length felt.
                Vibrated?.Invoke((int)pattern.Where((_, i) => i % 2 == 1).Sum());
                break;
            case PhonePluginHelper.PurchaseMethod:
                log.Info($"Purchase requested: \"{(args.Length > 0 ? args[0] : "")}\" (there is no shop on the desktop)");
                break;
            default:
                log.Info($"Host call {methodName} on {target} is not available on the desktop");
                break;
        }
    }

    public object? CallStaticObject(object classHandle, string methodName, params object[] args) =>
        new DesktopHandle($"{classHandle}.{methodName}({string.Join(", ", args)})");

    private sealed record DesktopHandle(string Name)
    {
        public override string ToString() => Name;
    }
}
