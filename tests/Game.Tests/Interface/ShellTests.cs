/*
 * Checks start-up: the loading bar and its timing, the hand-over to music and menu, and that no
 * other panel is showing meanwhile.
 */
using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

public sealed class ShellTests
{
    [Fact]
    public void Loading_fills_for_four_seconds_then_the_music_starts_and_the_menu_shows()
    {
        using var game = InterfaceGame.Start(new() { ["GoldCount"] = 120, ["NowLevel"] = 3, ["UnlockedLevel"] = 3 }, pastLoading: false);
        Assert.True(game.Shown("UI_Canvas/LoadingPanel"));
        Assert.False(game.Shown(Menu));
        // 3.9 s and then 4.1 s bracket the four seconds, so both an early and a late end fail.
        game.Game.RunFor(3.9f);
        Assert.True(game.Shown("UI_Canvas/LoadingPanel"));
        Assert.DoesNotContain("Bg", game.Game.PlayedClips());
        game.Game.RunFor(0.2f);
        Assert.False(game.Shown("UI_Canvas/LoadingPanel"));
        Assert.True(game.Shown(Menu));
        Assert.Contains("Bg", game.Game.PlayedClips());
        Assert.Equal("120", game.TextOf(Menu + "/goldIcon/gold"));
        Assert.Equal("LEVEL 3", game.TextOf(Menu + "/playBtn/level"));
    }

    /// <summary>
    /// Ease-in-out-circ over four seconds: at 1 s the fill is (1 - sqrt(1 - 0.5 * 0.5)) / 2 =
    /// 0.0669873, and 3 s mirrors it as 1 - 0.0669873.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.0669873f)]
    [InlineData(2f, 0.5f)]
    [InlineData(3f, 0.9330127f)]
    public void The_loading_bar_fills_slowly_at_both_ends(float seconds, float fill)
    {
        using var game = InterfaceGame.Start(pastLoading: false);
        // The first frame of the game has run, and with it the first step of the bar.
        game.Game.RunFor(seconds - GameFixture.FrameTime);
        Assert.Equal(fill, game.Widget<Image>("UI_Canvas/LoadingPanel/loadingBg/load").FillAmount, 0.004f);
    }

    [Fact]
    public void After_start_up_only_the_loading_screen_is_shown()
    {
        using var game = InterfaceGame.Start(pastLoading: false);
        Assert.True(game.Shown("UI_Canvas/LoadingPanel"));
        foreach (var panel in new[] { Menu, LevelSelect, SkinSelect, FailPanel, SucceedPanel, LotteryPanel, FreeSkinPanel, PlayScreen, CoinRushPanel })
        {
            // ActiveSelf is the panel's own flag, so a hidden parent cannot mask a panel left on;
            // the name in the message tells which one failed.
            Assert.False(game.At(panel).ActiveSelf, panel);
        }
    }
}
