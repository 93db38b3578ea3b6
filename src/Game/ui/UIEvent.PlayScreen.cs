using System.Globalization;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>The play screen (level number, scene background, fail and ticket marks, countdown, home button) and the fail panel.</summary>
public sealed partial class UIEvent
{
    public void SetLevelText(int levelNum)
    {
        string text = levelNum.ToString(CultureInfo.InvariantCulture);
        levelText.Value = text;
        levelTextGame.Value = text;
        SetCurrentLevelMark(levelNum);
    }

    /// <summary>Shows the backgrounds of the current level's scene on the play screen and the succeed panel.</summary>
    public void SetGameBg(int levelIndex)
    {
        // The current level decides; every caller passes or starts it.
        int scene = Math.Clamp((levelManager.GetNowLevel() - 1) / Config.levelsInOneScene, 0, scenesBgPath.Length - 1);
        gameBg.Sprite = LoadSprite(scenesBgPath[scene]);
        succeedBg.Sprite = LoadSprite(succeedBgPath[scene]);
    }

    private void InitPlayInterfacePanel() => SetGameBg(levelManager.GetNowLevel());

    /// <summary>Shows <paramref name="count"/> fails by switching off that many marks from the left; the lit ones are the fails left.</summary>
    public void SetFailCount(int count) => SetMarks(failGroup, p => p > count);

    public void SetCountDownAction(bool isOn) => countDown.GameObject.SetActive(isOn);

    public bool GetCountDownAction() => countDown.GameObject.ActiveSelf;

    /// <summary>The countdown's fill, clamped by the image to 0..1.</summary>
    public void SetCountDownText(float value) => countDown.FillAmount = value;

    private void HomeBtn_OnClick()
    {
        // A panel that settles the level (won, lost, rewards) is on top: it has to be answered
        // first, or the level it leads to would start behind the main menu.
        if (IsLevelEndPanelShown()) return;
        Click();
        if (levelManager.IsCustomPlay)
        {
            levelManager.LeaveCustomPlay();
            return;
        }
        if (coinRushPanel.ActiveSelf || gameRoot.GetIsCoinRush()) LeaveCoinRush();
        SetPlayInterfacePanelActive(false);
        SetMainMenuActive(true);
        gameRoot.SetIsPlaying(false);
    }

    private bool IsLevelEndPanelShown() =>
        succeedPanel.ActiveSelf || failPanel.ActiveSelf || lotteryPanel.ActiveSelf || freeSkinRewardPanel.ActiveSelf;

    public void SetFailPanelActive(bool isOn) => failPanel.SetActive(isOn);

    private void RestartBtn_OnClick()
    {
        Click();
        failManager.InitFail();
        if (levelManager.IsCustomPlay) levelManager.ReplayCustomLevel();
        else levelManager.SkipLevel(levelManager.GetNowLevel());
        gameRoot.SetIsPlaying(true);
        SetFailPanelActive(false);
    }
}
