using System.Numerics;
using JellyRain.Engine.Tweening;

namespace JellyRain.Game;

/// <summary>The succeed panel and the one decision of what follows a won level.</summary>
internal sealed class SucceedScreen(ScreenKit kit)
{
    /// <summary>Where the succeed background waits, off screen to the left, before it slides in.</summary>
    private static readonly Vector3 SucceedBgRest = new(-720, 0, 0);

    private UIWidgets w => kit.w;

    /// <summary>Where Continue stands beside the replay button, and alone.</summary>
    private const float ContinueBesideReplay = 140f;

    /// <summary>The pointing hand's place to the right of Continue.</summary>
    private const float HandBesideContinue = 170f;

    public void Wire()
    {
        w.continueBtn.OnClick.AddListener(ContinueBtn_OnClick);
        w.replayBtn.OnClick.AddListener(ReplayBtn_OnClick);
    }

    /// <summary>The stars won; short of three, the replay button stands beside Continue for another try at them.</summary>
    public void SetSuccStarCount(int count)
    {
        ScreenKit.SetMarks(w.starsGroupSucc, p => p <= count);
        bool replay = count < Config.failCount;
        w.replayBtn.GameObject.SetActive(replay);
        float x = replay ? ContinueBesideReplay : 0;
        w.continueBtn.GameObject.LocalPosition = w.continueBtn.GameObject.LocalPosition with { X = x };
        w.continueImg.LocalPosition = w.continueImg.LocalPosition with { X = x + HandBesideContinue };
    }

    /// <summary>Confetti, and the background slides in; continue becomes usable when it has arrived.</summary>
    public void ShowSucceedAnim()
    {
        w.confettiEffect.SetActive(true);
        kit.Tweens.LocalMoveX(w.succeedBg.GameObject, 0, 1f)
            .SetEase(Ease.OutBack)
            .OnComplete(() =>
            {
                w.continueBtn.Interactable = true;
                w.replayBtn.Interactable = true;
                w.continueImg.SetActive(true);
            });
    }

    private void ContinueBtn_OnClick()
    {
        CloseSucceedPanel();
        ShowNextLevel();
    }

    /// <summary>The level just won, once more, for the stars it missed; whatever Continue would have shown waits for the next Continue.</summary>
    private void ReplayBtn_OnClick()
    {
        CloseSucceedPanel();
        var levelManager = kit.levelManager;
        if (levelManager.IsCustomPlay) levelManager.ReplayCustomLevel();
        else levelManager.SkipLevel(levelManager.GetLastWonLevel());
    }

    private void CloseSucceedPanel()
    {
        kit.Click();
        w.confettiEffect.SetActive(false);
        w.succeedBg.GameObject.LocalPosition = SucceedBgRest;
        w.continueBtn.Interactable = false;
        w.replayBtn.Interactable = false;
        w.continueImg.SetActive(false);
        kit.UI.SetSucceedPanelActive(false);
        kit.UI.SetCountDownAction(false);
    }

    /// <summary>Reward boxes, else the free skin offer, else the coin rush, else the next level: the first that is due.</summary>
    private void ShowNextLevel()
    {
        var levelManager = kit.levelManager;
        if (levelManager.IsCustomPlay)
        {
            levelManager.LeaveCustomPlay();
            return;
        }
        if (kit.ticketsManager.GetTicketsCount() == Config.rewardNeedTickets)
        {
            kit.RewardBox.ShowLotteryPanel();
            return;
        }
        if (levelManager.IsGetFreeSkin())
        {
            if (!(kit.skinsManager.IsGoldSkinAllUnLock() && kit.skinsManager.IsTicketsSkinAllUnLock()))
            {
                kit.freeSkinManager.FreeGetSkinIndex();
                kit.UI.SetFreeUnlockBtnIsClick(true);
                kit.UI.ShowFreeSkinPanelBtn();
                kit.UI.SetFreeSkinRewardPanelActive(true);
                return;
            }
            kit.Log.Trace("皮肤已全部解锁");
        }
        if (levelManager.IsStartCoinRush())
        {
            kit.coinRushManager.SkipCoinRush();
            return;
        }
        levelManager.SkipLevel(levelManager.GetNowLevel());
    }
}
