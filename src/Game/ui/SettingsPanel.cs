using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The player's settings, from the gear on the main menu: music and sound volume in tenths, mute,
/// full screen, and less motion (no shaking, fewer confetti). Every change is saved at once, in the
/// settings file of this machine, apart from the game's progress.
/// </summary>
public sealed class SettingsPanel : Component
{
    private const float VolumeStep = 0.1f;

    private PlayerSettings settings = PlayerSettings.InMemory();
    private Image? musicBar, soundBar;
    private Text? muteText, fullscreenText, motionText;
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

    private void Show()
    {
        if (musicBar != null) musicBar.FillAmount = settings.MusicVolume;
        if (soundBar != null) soundBar.FillAmount = settings.SoundVolume;
        ShowSwitch(muteText, muteImage, settings.Muted);
        ShowSwitch(fullscreenText, fullscreenImage, settings.Fullscreen);
        ShowSwitch(motionText, motionImage, settings.ReducedMotion);
    }

    private static readonly Color OnColor = new(0.3f, 0.77f, 0.42f), OffColor = new(0.73f, 0.69f, 0.77f);

    private static void ShowSwitch(Text? text, Image? image, bool on)
    {
        if (text != null) text.Value = on ? "On" : "Off";
        if (image != null) image.Color = on ? OnColor : OffColor;
    }
}
