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
        game.Game.RunFor(3.9f);
        Assert.True(game.Shown("UI_Canvas/LoadingPanel"));
        Assert.DoesNotContain("Bg", game.Game.PlayedClips());
        game.Game.RunFor(0.2f);
        Assert.False(game.Shown("UI_Canvas/LoadingPanel"));
        Assert.True(game.Shown(Menu));
        Assert.Contains("Bg", game.Game.PlayedClips());
        Assert.Equal("120", game.TextOf(Menu + "/goldIcon/gold"));
        Assert.Equal("3", game.TextOf(Menu + "/playBtn/level"));
    }
}
