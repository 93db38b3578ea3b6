using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

public sealed class MotionTests
{
    [Fact]
    public void A_new_screen_fades_up_out_of_the_veil_and_a_panel_fades_in_within_a_fifth_of_a_second()
    {
        using var game = InterfaceGame.Start();
        var veil = game.At("UI_Canvas/screenVeil").GetComponent<Image>()!;
        // The menu itself came up out of the veil when the loading bar ended.
        game.Game.RunFor(ScreenVeil.Seconds);
        Assert.Equal(0f, veil.Color.A, 3);
        Assert.False(veil.RaycastTarget);

        game.Tap(Menu + "/levelsBtn");
        Assert.InRange(veil.Color.A, 0.6f, ScreenVeil.StartAlpha);
        Assert.True(game.Shown(LevelSelect));
        game.Game.RunFor(ScreenVeil.Seconds + 0.02f);
        Assert.Equal(0f, veil.Color.A, 3);

        game.UI.SetFailPanelActive(true);
        var fail = game.At(FailPanel).GetComponent<Opacity>()!;
        Assert.Equal(0f, fail.Alpha);
        game.Game.RunFor(PanelMotion.PanelSeconds / 2);
        Assert.InRange(fail.Alpha, 0.3f, 0.95f);
        game.Game.RunFor(PanelMotion.PanelSeconds / 2 + 0.02f);
        Assert.Equal(1f, fail.Alpha);
    }
}
