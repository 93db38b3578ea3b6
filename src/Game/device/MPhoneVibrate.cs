using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>Has the host's vibration plug-in vibrate with a fixed pattern: wait 0 ms, vibrate 150 ms, once.</summary>
public sealed class MPhoneVibrate : Component
{
    public const string PluginClassName = "com.larkmoor.jellyrain.TestVibrate";
    public const string GetInstanceMethod = "GetInstance";
    public const string PatternMethod = "SetVibrator";

    private static MPhoneVibrate? _instance => Singleton<MPhoneVibrate>.Current;

    /// <summary>The live component.</summary>
    public static MPhoneVibrate? Instance => Singleton<MPhoneVibrate>.Instance;

    public void VibrateFunc()
    {
        var bridge = Bridge();
        var pluginClass = bridge.FindClass(PluginClassName);
        long[] pattern = { 0, 150 };
        Log.Error("震动");
        var plugin = bridge.CallStaticObject(pluginClass, GetInstanceMethod, Name);
        if (plugin != null) bridge.Call(plugin, PatternMethod, pattern, -1);
    }

    protected override void Awake() => Singleton<MPhoneVibrate>.Register(this);

    /// <summary>The host's bridge, else the one the plug-in helper uses, so desktop feedback has one source.</summary>
    private IHostBridge Bridge() =>
        World.Services.Get<IHostBridge>() ?? PhonePluginHelper.Instance?.Bridge ?? new DesktopHostBridge(Log);
}
