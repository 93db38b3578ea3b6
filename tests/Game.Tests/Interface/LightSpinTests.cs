using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

/// <summary>
/// The endless spins of the lights: towards -180 degrees in 3 s by the shorter way round from
/// wherever the light stands, linear, each loop adding the same change again. From 0 that is -180
/// a loop; from 90 it is +90, from 170 +10 and from 270 -90, which "the angle minus 180" would not give.
/// </summary>
public sealed class LightSpinTests
{
    private const string CoinLight = CoinRushPanel + "/bg2/lightImg";
    private const string FreeLight = FreeSkinPanel + "/light";
    private const string TopLight = LotteryPanel + "/rewardBg/topLight";

    /// <summary>The angle <paramref name="from"/> + <paramref name="turn"/>, in the engine's [0, 360) form.</summary>
    private static float Turned(float from, float turn) => ((from + turn) % 360 + 360) % 360;

    private static void AssertAngle(float expected, GameObject obj, float tolerance = 0.05f)
    {
        float actual = obj.LocalEulerAngles.Z;
        float off = ((actual - expected) % 360 + 540) % 360 - 180;
        Assert.True(MathF.Abs(off) <= tolerance, $"{obj.Name} stands at {actual}, expected {expected}");
    }

    [Theory]
    [InlineData(0f, -180f)]
    [InlineData(90f, 90f)]
    [InlineData(170f, 10f)]
    [InlineData(270f, -90f)]
    public void The_coin_rush_light_spins_by_the_shorter_way_from_where_it_stands(float start, float perLoop)
    {
        using var game = InterfaceGame.Start();
        var light = game.At(CoinLight);
        light.LocalEulerAngles = new Vector3(0, 0, start);
        game.UI.SetCoinRushPanelActive(true);
        game.UI.SetCoinRushBg(1);

        game.Game.RunFor(1.5f);
        AssertAngle(Turned(start, perLoop / 2), light);
        game.Game.RunFor(3f);
        AssertAngle(Turned(start, perLoop * 1.5f), light);
    }

    [Fact]
    public void A_later_coin_rush_spins_its_light_on_from_the_angle_where_no_thanks_stopped_it()
    {
        using var game = InterfaceGame.Start();
        var light = game.At(CoinLight);
        game.UI.SetCoinRushPanelActive(true);
        game.UI.SetCoinRushBg(1);
        game.Game.RunFor(3.75f);
        game.Widget<Button>(CoinRushPanel + "/bg2/noThanksBtn").Press();
        Assert.False(game.Shown(CoinRushPanel));
        float stopped = light.LocalEulerAngles.Z;
        Assert.InRange(stopped, 130f, 136f);
        game.Game.RunFor(1f);
        AssertAngle(stopped, light);

        // From about 134 degrees the shorter way to -180 is about +46: the light now turns the other way.
        game.UI.SetCoinRushPanelActive(true);
        game.UI.SetCoinRushBg(1);
        game.Game.RunFor(1.5f);
        float perLoop = -180 - stopped + 360;
        AssertAngle(Turned(stopped, perLoop / 2), light);
    }

    [Fact]
    public void The_free_skin_light_is_made_on_the_first_offer_and_every_later_offer_restarts_it_from_its_first_angle()
    {
        using var game = InterfaceGame.Start();
        var light = game.At(FreeLight);
        light.LocalEulerAngles = new Vector3(0, 0, 40);
        game.UI.SetFreeSkinIcon(3);
        Assert.True(game.Logged("Sprites/selectSkins/skin3"));
        Assert.Equal("Sprites/selectSkins/skin3", game.Widget<Image>(FreeSkinPanel + "/skinIcon").Sprite?.Path);
        game.Game.RunFor(1.5f);
        AssertAngle(Turned(40, 70), light);
        int tweens = game.World.Tweens.ActiveCount;

        game.UI.SetFreeSkinIcon(12);
        AssertAngle(40, light);
        Assert.Equal(tweens, game.World.Tweens.ActiveCount);
        Assert.Equal("Sprites/selectSkins/skin12", game.Widget<Image>(FreeSkinPanel + "/skinIcon").Sprite?.Path);
        Assert.True(game.Logged("Sprites/selectSkins/skin12"));
        game.Game.RunFor(4.5f);
        AssertAngle(Turned(40, 210), light);
    }

    [Fact]
    public void The_get_chance_light_turns_minus_180_every_3_seconds_from_start_up()
    {
        using var game = InterfaceGame.Start(pastLoading: false);
        var light = game.At(LotteryPanel + "/adBtnContent/getChanceBg");
        // The first frame of the game has run: the spin has had one frame.
        game.Game.RunFor(1.5f - GameFixture.FrameTime);
        AssertAngle(270, light);
        game.Game.RunFor(3f);
        AssertAngle(90, light);
    }

    [Fact]
    public void The_best_prize_starts_the_top_light_from_0_whatever_its_angle_and_another_restarts_it()
    {
        using var game = InterfaceGame.Start(new() { ["TicketsCount"] = 3 });
        game.Tap(Menu + "/playBtn");
        var light = game.At(TopLight);
        light.LocalEulerAngles = new Vector3(0, 0, 123);
        for (int i = 0; i < 3; i++) game.Tickets.SubTicketsCount();

        game.UI.SetRewardResult(true, 1, 12);
        game.Game.RunFor(2f);
        AssertAngle(123, light);
        // The reveal ends in the tween update after 2 s; the spin makes its first move one frame later.
        game.Game.Tick(2);
        game.Game.RunFor(1.5f);
        AssertAngle(270, light, 1.5f);
        int tweens = game.World.Tweens.ActiveCount;

        game.UI.SetBestReward(0, 80);
        game.UI.SetRewardResult(true, 0, 80);
        game.Game.RunFor(2.5f);
        game.Game.Tick(3);
        // Once the best prize's burst is over, the one restarted spin is all that is left.
        game.Game.RunFor(1f);
        Assert.Equal(tweens, game.World.Tweens.ActiveCount);
        AssertAngle(300, light, 2f);
    }
}
