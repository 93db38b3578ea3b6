namespace JellyRain.Game.Tests.Interface;

public sealed class WidgetBindingTests
{
    [Fact]
    public void A_scene_missing_widgets_is_refused_with_one_error_naming_each()
    {
        using var game = InterfaceGame.Start(pastLoading: false);
        var world = game.World;
        // A missing panel hides everything under it: the panel is named once, not each of its widgets.
        world.DestroyImmediate(world.Find("UI_Canvas")!.Find("FreeSkinRewardPanel")!);
        world.DestroyImmediate(world.Find("UI_Canvas")!.Find("MainMenuPanel/playBtn/level")!);
        world.DestroyImmediate(world.Find("Play_Canvas")!.Find("CoinRushPanel/bg2/lightImg")!);
        // The gold page and the ticket page are the first two children of the skin pages.
        var pages = world.Find("UI_Canvas")!.Find("SelectSkinsPanel/Scroll View/Viewport/Content")!;
        world.DestroyImmediate(pages.GetChild(1));

        var error = Assert.Throws<InvalidOperationException>(() => new UIWidgets().Bind(world));

        Assert.Contains("lacks 4 things", error.Message);
        Assert.Contains("UI_Canvas/FreeSkinRewardPanel\n", error.Message + "\n");
        Assert.Contains("UI_Canvas/MainMenuPanel/playBtn/level", error.Message);
        Assert.Contains("Play_Canvas/CoinRushPanel/bg2/lightImg", error.Message);
        Assert.Contains("has no child 1 (the ticket page)", error.Message);
    }
}
