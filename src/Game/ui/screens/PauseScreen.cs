using System.Globalization;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The pause panel over a level: Escape, the gamepad's Start or the window losing the focus open it
/// while the level is played, and the level stands still behind it (game time stops, the cannon does
/// not fire) until the player resumes, restarts, goes home or, through the settings, comes back to
/// it. The play screen's own home button keeps going straight home.
/// </summary>
internal sealed class PauseScreen(ScreenKit kit)
{
    public const Key StartKey = Key.PadStart;

    private GameObject? panel;
    private Text? levelLine;
    private float timeScaleBefore = 1;

    private UIWidgets w => kit.w;

    /// <summary>The panel, or null in a start scene without one (Escape then goes home, as before).</summary>
    public GameObject? Panel => panel;

    public bool IsPaused => panel is { ActiveSelf: true };

    public Button? ResumeButton => Button("card/resumeBtn");

    public void Wire()
    {
        panel = w.uiCanvas.Find("PausePanel");
        if (panel == null) return;
        levelLine = panel.Find("card/level")?.GetComponent<Text>();
        ResumeButton?.OnClick.AddListener(() => Answer(Resume));
        Button("card/restartBtn")?.OnClick.AddListener(() => Answer(kit.Play.RestartBtn_OnClick));
        Button("card/homeBtn")?.OnClick.AddListener(() => Answer(kit.Play.HomeBtn_OnClick));
        Button("card/settingsBtn")?.OnClick.AddListener(OpenSettings);
    }

    private Button? Button(string path) => panel?.Find(path)?.GetComponent<Button>();

    /// <summary>A level is being played on the play screen, with nothing settling it on top.</summary>
    public bool CanPause =>
        panel != null && !IsPaused && w.playInterfacePanel.ActiveInHierarchy && kit.gameRoot.GetIsPlaying() && !kit.gameRoot.GetIsCoinRush()
        && !w.succeedPanel.ActiveSelf && !w.failPanel.ActiveSelf && !w.lotteryPanel.ActiveSelf && !w.freeSkinRewardPanel.ActiveSelf && !w.coinRushPanel.ActiveSelf;

    /// <summary>Opens the panel and stops the level's time; false where there is nothing to pause.</summary>
    public bool Pause(string why)
    {
        if (!CanPause) return false;
        var time = kit.World.Time;
        timeScaleBefore = time.TimeScale > 0 ? time.TimeScale : 1;
        time.TimeScale = 0;
        if (levelLine != null) levelLine.Value = kit.levelManager.GetNowLevel().ToString(CultureInfo.InvariantCulture);
        panel!.SetActive(true);
        kit.Log.Trace($"paused ({why}) in level {kit.levelManager.GetNowLevel()}");
        return true;
    }

    private void Resume()
    {
        kit.Click();
        kit.Log.Trace("resumed");
    }

    /// <summary>Every answer closes the panel and lets time run again before doing its work.</summary>
    private void Answer(Action then)
    {
        Close();
        then();
    }

    private void Close()
    {
        if (panel == null) return;
        panel.SetActive(false);
        kit.World.Time.TimeScale = timeScaleBefore;
    }

    private void OpenSettings()
    {
        kit.Click();
        w.uiCanvas.Find("SettingsPanel")?.SetActive(true);
    }

    /// <summary>Opens the pause on the window's focus loss or the pad's Start, on whatever screen the keys act on.</summary>
    public void Update(Input input)
    {
        if (input.GetKeyDown(HostControl.FocusLostKey)) Pause("the window lost the focus");
        else if (input.GetKeyDown(StartKey))
        {
            if (IsPaused) Answer(Resume);
            else Pause("Start");
        }
    }
}
