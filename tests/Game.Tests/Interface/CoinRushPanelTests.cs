/*
 * Takes the coin rush panel through its result look, an unknown style and the home button, and
 * checks the gold paid, the level that follows and what is shown. Tests that need a running coin
 * rush reach it with PlayToCoinRush, which wins three levels, so level 4 comes next; the others
 * only switch the panel through UIEvent. EndCoinRush brings up the result look, which is then left
 * by no thanks or by home.
 */
using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

public sealed class CoinRushPanelTests
{
    private const string Result = CoinRushPanel + "/bg2";

    [Fact]
    public void The_result_look_pays_the_triple_once_and_no_thanks_goes_on_to_the_next_level()
    {
        using var game = InterfaceGame.Start();
        game.PlayToCoinRush();
        game.CoinRush.EndCoinRush();
        Assert.False(game.Shown(CoinRushPanel + "/bg1"));
        Assert.True(game.Shown(Result));
        Assert.False(game.At(Result + "/noThanksBtn").ActiveSelf);
        var light = game.At(Result + "/lightImg");
        float a = light.LocalEulerAngles.Z;
        game.Game.RunFor(0.5f);
        Assert.NotEqual(a, light.LocalEulerAngles.Z);

        // Read after EndCoinRush, so anything that call paid is already in. With 100 gold and a
        // reward of 20, the first tap must bring 140 and the second must not make it 180.
        int gold = game.Gold.GetGold();
        int reward = game.CoinRush.GetRewardCoinCount();
        game.Tap(Result + "/coinTripleBtn");
        game.Tap(Result + "/coinTripleBtn");
        Assert.Equal(gold + 2 * reward, game.Gold.GetGold());
        Assert.Equal((gold + 2 * reward).ToString(), game.TextOf(CoinRushPanel + "/goldIcon/gold"));
        Assert.True(game.Shown(CoinRushPanel));

        // The 30 frames above, two taps of 2 frames and these 153 make 187, about 3.1 s on the
        // result look; the button that was hidden at first must be there by then.
        game.Game.RunFor(2.55f);
        Assert.True(game.At(Result + "/noThanksBtn").ActiveSelf);
        game.Tap(Result + "/noThanksBtn");
        Assert.False(game.Shown(CoinRushPanel));
        Assert.True(game.Root.GetIsPlaying());
        Assert.Equal(4, game.Levels.GetNowLevel());
        float stopped = light.LocalEulerAngles.Z;
        game.Game.RunFor(0.5f);
        Assert.Equal(stopped, light.LocalEulerAngles.Z);
    }

    [Fact]
    public void An_unknown_background_style_hides_both_backgrounds()
    {
        using var game = InterfaceGame.Start();
        game.UI.SetCoinRushPanelActive(true);
        game.UI.SetCoinRushBg(2);
        // ActiveSelf reads the background's own switch; Shown would also be false if only a parent
        // were hidden.
        Assert.False(game.At(CoinRushPanel + "/bg1").ActiveSelf);
        Assert.False(game.At(CoinRushPanel + "/bg2").ActiveSelf);
    }

    [Fact]
    public void Home_in_the_middle_of_a_coin_rush_pays_the_coins_fired_and_leaves_a_level_that_can_be_won()
    {
        using var game = InterfaceGame.Start();
        game.PlayToCoinRush();
        var coins = game.World.Find("bulletParent")!;
        // Coins made by hand stand in for a pour: four with the coin tag, at 5 gold each, must pay
        // 20.
        for (int i = 0; i < 4; i++) game.World.CreateObject("coinBullet", coins).Tag = "coinSkin";
        int gold = game.Gold.GetGold();

        game.Tap(PlayScreen + "/homeBtn");
        Assert.Equal(gold + 4 * 5, game.Gold.GetGold());
        Assert.False(game.Root.GetIsCoinRush());
        Assert.False(game.Shown(CoinRushPanel));
        Assert.True(game.Shown(Menu));
        game.Game.Tick();
        Assert.Empty(game.World.Find("bulletParent")!.Children);

        game.Tap(Menu + "/playBtn");
        Assert.Equal(4, game.Levels.GetNowLevel());
        game.WinCurrentLevel();
        Assert.True(game.Shown(SucceedPanel));
        Assert.Equal(5, game.Levels.GetNowLevel());
        // The same sum as right after home: neither replaying nor winning the level may pay the
        // coins a second time.
        Assert.Equal(gold + 4 * 5, game.Gold.GetGold());
    }

    [Fact]
    public void Home_on_the_result_look_closes_the_coin_rush_for_good()
    {
        using var game = InterfaceGame.Start();
        game.PlayToCoinRush();
        game.CoinRush.EndCoinRush();
        game.Tap(PlayScreen + "/homeBtn");
        Assert.False(game.Shown(CoinRushPanel));
        Assert.False(game.Root.GetIsCoinRush());
        // Were the coin rush still on, it would show here: the next win has to end in the ordinary
        // succeed panel.
        game.Tap(Menu + "/playBtn");
        game.WinCurrentLevel();
        Assert.True(game.Shown(SucceedPanel));
    }

    [Fact]
    public void The_coin_rush_clears_the_hearts_and_tickets_from_under_its_banner_and_gives_them_back_after()
    {
        using var game = InterfaceGame.Start();
        game.UI.SetCoinRushPanelActive(true);
        Assert.False(game.At(PlayScreen + "/failGroup").ActiveSelf);
        Assert.False(game.At(PlayScreen + "/ticketGroup").ActiveSelf);

        game.UI.SetCoinRushPanelActive(false);
        Assert.True(game.At(PlayScreen + "/failGroup").ActiveSelf);
        Assert.True(game.At(PlayScreen + "/ticketGroup").ActiveSelf);
    }
}
