using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Tweening;

namespace JellyRain.Game;

/// <summary>The succeed panel and the one decision of what follows a won level.</summary>
public sealed partial class UIEvent
{
    /// <summary>Where the succeed background waits, off screen to the left, before it slides in.</summary>
    private static readonly Vector3 SucceedBgRest = new(-720, 0, 0);

    public void SetSuccStarCount(int count) => SetMarks(starsGroupSucc, p => p <= count);

    public void SetSucceedPanelActive(bool isOn) => succeedPanel.SetActive(isOn);

    /// <summary>Confetti, and the background slides in; continue becomes usable when it has arrived.</summary>
    public void ShowSucceedAnim()
    {
        confettiEffect.SetActive(true);
        Tweens.LocalMoveX(succeedBg.GameObject, 0, 1f)
            .SetEase(Ease.OutBack)
            .OnComplete(() =>
            {
                continueBtn.Interactable = true;
                continueImg.SetActive(true);
            });
    }

    private void ContinueBtn_OnClick()
    {
        Click();
        confettiEffect.SetActive(false);
        succeedBg.GameObject.LocalPosition = SucceedBgRest;
        continueBtn.Interactable = false;
        continueImg.SetActive(false);
        SetSucceedPanelActive(false);
        SetCountDownAction(false);
        ShowNextLevel();
    }

    /// <summary>Reward boxes, else the free skin offer, else the coin rush, else the next level: the first that is due.</summary>
    private void ShowNextLevel()
    {
        if (levelManager.IsCustomPlay)
        {
            levelManager.LeaveCustomPlay();
            return;
        }
        if (ticketsManager.GetTicketsCount() == Config.rewardNeedTickets)
        {
            ShowLotteryPanel();
            return;
        }
        if (levelManager.IsGetFreeSkin())
        {
            if (!(skinsManager.IsGoldSkinAllUnLock() && skinsManager.IsTicketsSkinAllUnLock()))
            {
                freeSkinManager.FreeGetSkinIndex();
                SetFreeUnlockBtnIsClick(true);
                ShowFreeSkinPanelBtn();
                SetFreeSkinRewardPanelActive(true);
                return;
            }
            Log.Info("皮肤已全部解锁");
        }
        if (levelManager.IsStartCoinRush())
        {
            coinRushManager.SkipCoinRush();
            return;
        }
        levelManager.SkipLevel(levelManager.GetNowLevel());
    }
}
