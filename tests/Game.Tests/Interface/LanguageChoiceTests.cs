/*
 * Taps through the settings' language button and checks three things after a press: the static
 * Strings.Language, the stored PlayerSettings.Language and the texts on screen. The texts include
 * ones on the menu behind the panel, which must change without being reopened.
 */
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Language;

namespace JellyRain.Game.Tests.Interface;

/// <summary>The language button of the settings: the next language at each press, shown at once and kept.</summary>
public sealed class LanguageChoiceTests
{
    private const string Menu = "UI_Canvas/MainMenuPanel";
    private const string Language = "UI_Canvas/SettingsPanel/card/language/switchBtn";

    [Fact]
    public void A_press_moves_to_the_next_language_which_shows_at_once_and_is_kept_in_the_settings()
    {
        using var game = InterfaceGame.Start();
        Assert.Equal("en", Strings.Language);
        game.Tap(Menu + "/settingsBtn");
        Assert.Equal("English", game.TextOf(Language + "/label"));

        game.Tap(Language);
        var settings = game.World.Services.Get<PlayerSettings>()!;
        Assert.Equal(("es", "es"), (Strings.Language, settings.Language));
        Assert.Equal("Español", game.TextOf(Language + "/label"));
        Assert.Equal("Ajustes", game.TextOf("UI_Canvas/SettingsPanel/card/ribbon/title"));
        Assert.Equal(("JUGAR", "NIVEL 1"), (game.TextOf(Menu + "/playBtn/label"), game.TextOf(Menu + "/playBtn/level")));

        // Round the list and back to the first language, German.
        for (int i = 0; i < Strings.Languages.Count - 2; i++) game.Tap(Language);
        // One press was made above, so Count - 2 more make Count - 1 in all: one short of a full
        // round from English, which is the entry just before it.
        Assert.Equal(("de", "de", "Deutsch"), (Strings.Language, settings.Language, game.TextOf(Language + "/label")));
        Assert.Equal("SPIELEN", game.TextOf(Menu + "/playBtn/label"));
    }
}
