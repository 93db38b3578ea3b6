/*
 * Runs the game's screen and panel transitions and samples them by game time: at the start,
 * partway and just past the end. Opening is judged by the alpha of the veil and of the panel's
 * Opacity component. Closing is judged through the draw list, because the panel itself is off by
 * then and only its ghost items are left. The helpers rebuild that list on each call, so an item
 * held from before a wait keeps the old values to compare with.
 */
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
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
        // The upper bound is the start alpha itself, because the tap may or may not have let the
        // fade advance.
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

    /// <summary>
    /// With less motion the picture only fades, for its own length of time; otherwise it shrinks as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(false, PanelMotion.CloseSeconds, true)]
    [InlineData(true, PanelMotion.LessMotionSeconds, false)]
    public void A_closed_panel_is_off_at_once_and_its_picture_fades_out_without_catching_the_pointer(bool lessMotion, float seconds, bool shrinks)
    {
        const string Settings = "UI_Canvas/SettingsPanel", Card = Settings + "/card", Done = Card + "/doneBtn";
        using var game = InterfaceGame.Start();
        game.Game.RunFor(ScreenVeil.Seconds);
        game.Tap(Menu + "/settingsBtn");
        // Set after the tap that opens the panel and before the one that closes it, so the closing
        // is what the two cases compare.
        game.World.Services.Get<PlayerSettings>()!.ReducedMotion = lessMotion;
        game.Game.RunFor(PanelMotion.PanelSeconds + 0.02f);
        var open = Drawn(game, Card);
        Assert.False(open.Ghost);
        Assert.Equal(1f, open.Tint.A, 3);

        // The place is taken while the button is still shown, for the raycast made after the panel
        // has gone.
        var done = Centre(game.At(Done));
        game.Tap(Done);
        Assert.False(game.Shown(Settings));
        var leaving = Drawn(game, Card);
        Assert.True(leaving.Ghost);
        Assert.InRange(leaving.Tint.A, 0.01f, 0.99f);
        // One comparison serves both cases: a shrinking picture must lose more than 0.01 of its
        // width, the other must not. The next line rules out growth.
        Assert.Equal(shrinks, leaving.Size.X < open.Size.X - 0.01f);
        Assert.True(leaving.Size.X <= open.Size.X + 0.01f);
        // Every piece of the picture is a ghost, and a finger on the done button reaches what the panel had covered.
        Assert.All(Items(game, Settings), item => Assert.True(item.Ghost, item.Object.Path));
        Assert.False(Under(game.World.UI.Raycast(done), Settings));

        game.Game.RunFor(seconds / 2);
        float later = Drawn(game, Card).Tint.A;
        Assert.InRange(later, 0.01f, leaving.Tint.A - 0.01f);

        game.Game.RunFor(seconds / 2 + 0.02f);
        Assert.Empty(Items(game, Settings));

        // The keys pass through the picture too: the focus goes to the menu's buttons beneath it.
        game.Tap(Menu + "/settingsBtn");
        // Closes the panel a second time, since the first picture has faded out; the non-empty
        // check below proves this one is still there when the focus moves.
        game.Tap(Done);
        game.Game.PressKey("Down");
        game.Game.Tick();
        Assert.NotEmpty(Items(game, Settings));
        Assert.True(game.World.UI.FocusShown);
        Assert.True(Under(game.World.UI.Focus!.GameObject, Menu), game.World.UI.Focus.GameObject.Path);

        // Opened again while its picture was still fading, the panel is itself at once.
        game.Tap(Menu + "/settingsBtn");
        Assert.True(game.Shown(Settings));
        Assert.All(Items(game, Settings), item => Assert.False(item.Ghost, item.Object.Path));
    }

    /// <summary>
    /// Matches by part of the path, so children count as under their panel; a null object, as from
    /// a raycast that hits nothing, is under no path.
    /// </summary>
    private static bool Under(GameObject? obj, string path) => obj != null && obj.Path.Contains(path, StringComparison.Ordinal);

    private static List<DrawItem> Items(InterfaceGame game, string path) =>
        DrawList.Build(game.World).Where(item => Under(item.Object, path)).ToList();

    /// <summary>
    /// Single throws unless exactly one image is drawn at the path, so a panel and its ghost
    /// showing together would fail here.
    /// </summary>
    private static DrawItem Drawn(InterfaceGame game, string path) =>
        DrawList.Build(game.World).Single(item => item.Object.Path.EndsWith(path, StringComparison.Ordinal) && item.Image != null);
}
