/*
 * Checks which calls the phone helpers make to the host. A RecordingHostBridge replaces the real
 * bridge and writes down each call in order, numbering the handles it gives out, so the expected
 * lists pin both the sequence and the reuse of handles. The last test leaves the bridge out and
 * observes the desktop one instead.
 */
namespace JellyRain.Game.Tests.Flow;

public class HostBridgeTests
{
    private static FlowGame Start(RecordingHostBridge host) =>
        FlowGame.Start(services: services => services.Set<IHostBridge>(host));

    [Fact]
    public void A_vibration_request_finds_the_activity_once_and_sends_time_and_loop_as_integers()
    {
        var host = new RecordingHostBridge();
        using var game = Start(host);
        var phone = PhonePluginHelper.Instance!;
        Assert.Same(host, phone.Bridge);

        // The third argument, 7, appears in none of the recorded calls. Three requests share one
        // class lookup and one activity lookup, which shows that both handles are kept.
        for (int burst = 0; burst < 3; burst++) phone.OnVibrate(80, -1, 7);

        Assert.Equal(new[]
        {
            "FindClass com.larkmoor.jellyrain.JellyRainPlayer -> class#1",
            "GetStatic class#1.currentActivity",
            "Call activity#2.OnVibrator(int 80, int -1)",
            "Call activity#2.OnVibrator(int 80, int -1)",
            "Call activity#2.OnVibrator(int 80, int -1)",
        }, host.Calls);
    }

    [Fact]
    public void With_vibration_off_nothing_is_sent_and_the_first_purchase_makes_both_handles()
    {
        var host = new RecordingHostBridge();
        using var game = Start(host);
        var phone = PhonePluginHelper.Instance!;
        phone.isVibrate = false;

        phone.OnVibrate(80, -1, 0);
        Assert.Empty(host.Calls);

        // Purchases ignore the vibration switch. As the muted vibration made no call, the handles
        // are first fetched here, and an empty product name is still sent.
        phone.OnPurchase("");
        phone.OnPurchase("gold_pack");
        Assert.Equal(new[]
        {
            "FindClass com.larkmoor.jellyrain.JellyRainPlayer -> class#1",
            "GetStatic class#1.currentActivity",
            "Call activity#2.OnPurchase(string \"\")",
            "Call activity#2.OnPurchase(string \"gold_pack\")",
        }, host.Calls);
    }

    [Fact]
    public void A_host_without_an_activity_yet_is_asked_again_later_and_nothing_fails()
    {
        var host = new RecordingHostBridge { NoActivity = true };
        using var game = Start(host);
        var phone = PhonePluginHelper.Instance!;

        phone.OnVibrate(80, -1, 0);
        host.NoActivity = false;
        phone.OnVibrate(80, -1, 0);

        // The class handle survives the failed attempt and only the activity is asked for again.
        // The first vibration is dropped, not queued, so a single OnVibrator call remains.
        Assert.Equal(new[]
        {
            "FindClass com.larkmoor.jellyrain.JellyRainPlayer -> class#1",
            "GetStatic class#1.currentActivity",
            "GetStatic class#1.currentActivity",
            "Call activity#2.OnVibrator(int 80, int -1)",
        }, host.Calls);
    }

    [Fact]
    public void The_plugin_vibration_logs_first_and_makes_a_fresh_class_handle_every_time()
    {
        var host = new RecordingHostBridge();
        using var game = Start(host);
        var vibrate = MPhoneVibrate.Instance!;
        // Boot has already written to the log, so the count marks where the line from VibrateFunc
        // will land.
        int logLines = game.Game.Log.Recent.Count;

        vibrate.VibrateFunc();
        Assert.Equal(("震动", LogLevel.Error), (game.Game.Log.Recent[logLines].Text, game.Game.Log.Recent[logLines].Level));
        vibrate.VibrateFunc();

        // Unlike PhonePluginHelper, this path keeps no handles: the second vibration gets class#3
        // and plugin#4.
        Assert.Equal(new[]
        {
            "FindClass com.larkmoor.jellyrain.TestVibrate -> class#1",
            "CallStatic class#1.GetInstance(string \"MPhoneVibrate\") -> plugin#2",
            "Call plugin#2.SetVibrator(long[] {0, 150}, int -1)",
            "FindClass com.larkmoor.jellyrain.TestVibrate -> class#3",
            "CallStatic class#3.GetInstance(string \"MPhoneVibrate\") -> plugin#4",
            "Call plugin#4.SetVibrator(long[] {0, 150}, int -1)",
        }, host.Calls);
    }

    [Fact]
    public void On_the_desktop_a_vibration_raises_the_feedback_event_and_a_purchase_is_logged()
    {
        using var game = FlowGame.Start();
        var phone = PhonePluginHelper.Instance!;
        var desktop = Assert.IsType<DesktopHostBridge>(phone.Bridge);
        var felt = new List<int>();
        desktop.Vibrated += felt.Add;

        phone.OnVibrate(80, -1, 0);
        MPhoneVibrate.Instance!.VibrateFunc();
        phone.isVibrate = false;
        phone.OnVibrate(80, -1, 0);
        phone.OnPurchase("no_ads");

        // 80 comes from OnVibrate and 150 from VibrateFunc; the second OnVibrate adds nothing
        // because isVibrate is off by then.
        Assert.Equal(new[] { 80, 150 }, felt);
        Assert.True(game.Logged("Purchase requested: \"no_ads\""));
    }
}
