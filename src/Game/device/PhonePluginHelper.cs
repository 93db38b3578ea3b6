using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// The game's requests to its host activity: a short vibration at every burst of the cannon, and a
/// purchase request for a named item. The host comes from the world's services; without one, the
/// desktop bridge is used.
/// </summary>
public sealed class PhonePluginHelper : Component
{
    /// <summary>The engine's player class on the phone; its static field holds the host's current activity.</summary>
    public const string PlayerClassName = "com.larkmoor.jellyrain.JellyRainPlayer";
    public const string CurrentActivityField = "currentActivity";
    public const string VibrateMethod = "OnVibrator";
    public const string PurchaseMethod = "OnPurchase";

    private static PhonePluginHelper? _instance => Singleton<PhonePluginHelper>.Current;

    private object? playerClass;
    private object? currentActivity;

    /// <summary>Vibration switch; when off, vibration requests reach nothing at all.</summary>
    public bool isVibrate = true;

    /// <summary>The live component.</summary>
    public static PhonePluginHelper? Instance => Singleton<PhonePluginHelper>.Instance;

    /// <summary>The bridge in use; the desktop's can be subscribed to for its vibration feedback.</summary>
    public IHostBridge Bridge { get; private set; } = null!;

    /// <summary>Asks the host to vibrate for <paramref name="time"/> ms. <paramref name="iosFeedType"/> belongs to another platform and is not sent.</summary>
    public void OnVibrate(int time, int loop, int iosFeedType)
    {
        if (!isVibrate) return;
        var activity = GetAndroidJaveObject();
        if (activity != null) Bridge.Call(activity, VibrateMethod, time, loop);
    }

    /// <summary>Forwards a purchase request for <paramref name="item"/> to the host.</summary>
    public void OnPurchase(string item)
    {
        var activity = GetAndroidJaveObject();
        if (activity != null) Bridge.Call(activity, PurchaseMethod, item ?? "");
    }

    protected override void Awake()
    {
        Singleton<PhonePluginHelper>.Register(this);
        Bridge = World.Services.Get<IHostBridge>() ?? new DesktopHostBridge(Log);
    }

    /// <summary>The host's current activity, found on first use and kept for the life of the component.</summary>
    private object? GetAndroidJaveObject()
    {
        playerClass ??= Bridge.FindClass(PlayerClassName);
        currentActivity ??= Bridge.GetStaticObject(playerClass, CurrentActivityField);
        return currentActivity;
    }
}
