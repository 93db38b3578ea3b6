using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Language;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The player's settings, from the gear on the main menu: music and sound volume in tenths, mute,
/// full screen, less motion (no shaking, fewer confetti) and the language, which a press moves on to
/// the next one the game speaks, each named in its own words. Every change is saved at once, in the
/// settings file of this machine, apart from the game's progress, and shows at once.
/// </summary>
public sealed class SettingsPanel : Component
{
    private const float VolumeStep = 0.1f;

    private PlayerSettings settings = PlayerSettings.InMemory();
    private Image? musicBar, soundBar;
    private Text? muteText, fullscreenText, motionText, languageText;
    private Image? muteImage, fullscreenImage, motionImage;

    protected override void Awake()
    {
        var shared = World.Services.Get<PlayerSettings>();
        if (shared == null) World.Services.Set(shared = PlayerSettings.InMemory());
        settings = shared;
        musicBar = Wire("card/music", v => settings.MusicVolume = v, () => settings.MusicVolume);
        soundBar = Wire("card/sound", v => settings.SoundVolume = v, () => settings.SoundVolume);
        (muteText, muteImage) = Switch("card/mute", () => settings.Muted = !settings.Muted);
        (fullscreenText, fullscreenImage) = Switch("card/fullscreen", () => settings.Fullscreen = !settings.Fullscreen);
        (motionText, motionImage) = Switch("card/motion", () => settings.ReducedMotion = !settings.ReducedMotion);
        (languageText, _) = Switch("card/language", () => NextLanguage(settings));
        GameObject.Find("card/doneBtn")?.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            ButtonSound.Play();
            GameObject.SetActive(false);
        });
        // The full screen switch stays in a run without a window too, where it does nothing, so that a
        // recorded windowed run replays headless to the same end.
        settings.Changed += Show;
    }

    protected override void OnEnable() => Show();

    protected override void OnDestroy() => settings.Changed -= Show;

    private Image? Wire(string row, Action<float> set, Func<float> get)
    {
        var obj = GameObject.Find(row);
        if (obj == null) return null;
        void Step(float by)
        {
            ButtonSound.Play();
            set(MathF.Round((get() + by) / VolumeStep) * VolumeStep);
            settings.Save();
        }
        obj.Find("downBtn")?.GetComponent<Button>()?.OnClick.AddListener(() => Step(-VolumeStep));
        obj.Find("upBtn")?.GetComponent<Button>()?.OnClick.AddListener(() => Step(VolumeStep));
        return obj.Find("bar/fill")?.GetComponent<Image>();
    }

    private (Text?, Image?) Switch(string row, Action flip)
    {
        var button = GameObject.Find(row + "/switchBtn");
        button?.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            ButtonSound.Play();
            flip();
            settings.Save();
        });
        return (button?.Find("label")?.GetComponent<Text>(), button?.GetComponent<Image>());
    }

    private static void NextLanguage(PlayerSettings settings)
    {
        var languages = Strings.Languages;
        if (languages.Count == 0) return;
        int at = languages.ToList().FindIndex(t => t.Code == Strings.Language);
        var next = languages[(at + 1) % languages.Count];
        Strings.SetLanguage(next.Code);
        settings.Language = next.Code;
    }

    private void Show()
    {
        if (musicBar != null) musicBar.FillAmount = settings.MusicVolume;
        if (soundBar != null) soundBar.FillAmount = settings.SoundVolume;
        ShowSwitch(muteText, muteImage, settings.Muted);
        ShowSwitch(fullscreenText, fullscreenImage, settings.Fullscreen);
        ShowSwitch(motionText, motionImage, settings.ReducedMotion);
        if (languageText != null) languageText.Value = Strings.Tables.Find(Strings.Language)?.Name ?? Strings.Language;
    }

    private static readonly Color OnColor = new(0.18f, 0.62f, 0.31f), OffColor = new(0.55f, 0.5f, 0.63f);

    private static void ShowSwitch(Text? text, Image? image, bool on)
    {
        if (text != null) text.Key = on ? "settings.on" : "settings.off";
        if (image != null) image.Color = on ? OnColor : OffColor;
    }
}
