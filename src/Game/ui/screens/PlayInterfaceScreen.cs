using System.Globalization;
using System.Numerics;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>The play screen (level number, scene background, fail and ticket marks, countdown, home button) and the fail panel.</summary>
internal sealed class PlayInterfaceScreen(ScreenKit kit)
{
    private UIWidgets w => kit.w;

    public void WireRestart() => w.restartBtn.OnClick.AddListener(RestartBtn_OnClick);

    public void WireHome() => w.homeBtn.OnClick.AddListener(HomeBtn_OnClick);

    public void SetLevelText(int levelNum)
    {
        string text = levelNum.ToString(CultureInfo.InvariantCulture);
        w.levelText.Value = text;
        w.levelTextGame.Value = text;
        kit.LevelSelect.SetCurrentLevelMark(levelNum);
    }

    /// <summary>Shows the backgrounds of the current level's scene on the play screen and the succeed panel.</summary>
    public void SetGameBg()
    {
        // The current level decides; every caller passes or starts it.
        int scene = Math.Clamp((kit.levelManager.GetNowLevel() - 1) / Config.levelsInOneScene, 0, kit.scenesBgPath.Length - 1);
        w.gameBg.Sprite = kit.LoadSprite(kit.scenesBgPath[scene]);
        w.succeedBg.Sprite = kit.LoadSprite(kit.succeedBgPath[scene]);
    }

    public void InitPlayInterfacePanel() => SetGameBg();

    /// <summary>
    /// Shows <paramref name="count"/> fails by switching off that many marks from the left; the lit ones
    /// are the fails left. A heart that goes out now shakes as it breaks, so the loss is seen.
    /// </summary>
    public void SetFailCount(int count)
    {
        for (int i = 0; i < w.failGroup.ChildCount; i++)
        {
            var mark = w.failGroup.GetChild(i);
            var toggle = mark.GetComponent<Toggle>();
            if (toggle == null) continue;
            bool on = i + 1 > count;
            if (toggle.IsOn && !on) kit.Tweens.ShakeScale(mark, HeartBreakTime, HeartBreakShake);
            toggle.IsOn = on;
        }
    }

    private const float HeartBreakTime = 0.5f;
    private static readonly Vector3 HeartBreakShake = new(0.45f, 0.45f, 0);

    /// <summary>The fail panel's second line: why the level was lost, and what to try.</summary>
    public void SetFailCause(string causeKey) => w.failCauseText.Key = causeKey;

    public void SetCountDownAction(bool isOn) => w.countDown.GameObject.SetActive(isOn);

    public bool GetCountDownAction() => w.countDown.GameObject.ActiveSelf;

    /// <summary>The countdown's fill, clamped by the image to 0..1.</summary>
    public void SetCountDownText(float value) => w.countDown.FillAmount = value;

    public void HomeBtn_OnClick()
    {
        // A panel that settles the level (won, lost, rewards) is on top: it has to be answered
        // first, or the level it leads to would start behind the main menu.
        if (IsLevelEndPanelShown()) return;
        kit.Click();
        var levelManager = kit.levelManager;
        if (levelManager.IsCustomPlay)
        {
            levelManager.LeaveCustomPlay();
            return;
        }
        if (w.coinRushPanel.ActiveSelf || kit.gameRoot.GetIsCoinRush()) kit.CoinRush.LeaveCoinRush();
        kit.UI.SetFailPanelActive(false);
        kit.UI.SetPlayInterfacePanelActive(false);
        kit.UI.SetMainMenuActive(true);
        kit.gameRoot.SetIsPlaying(false);
    }

    private bool IsLevelEndPanelShown() =>
        w.succeedPanel.ActiveSelf || w.failPanel.ActiveSelf || w.lotteryPanel.ActiveSelf || w.freeSkinRewardPanel.ActiveSelf;

    public void RestartBtn_OnClick()
    {
        kit.Click();
        kit.failManager.InitFail();
        var levelManager = kit.levelManager;
        if (levelManager.IsCustomPlay) levelManager.ReplayCustomLevel();
        else levelManager.SkipLevel(levelManager.GetNowLevel());
        kit.gameRoot.SetIsPlaying(true);
        kit.UI.SetFailPanelActive(false);
    }
}
