using System.Numerics;
using JellyRain.Engine.Tweening;

namespace JellyRain.Game;

/// <summary>The succeed panel and the one decision of what follows a won level.</summary>
internal sealed class SucceedScreen(ScreenKit kit)
{
    /// <summary>Where the succeed background waits, off screen to the left, before it slides in.</summary>
    private static readonly Vector3 SucceedBgRest = new(-720, 0, 0);

    /// <summary>The card's slide in, after the level's own celebration; the stars pop as it lands.</summary>
    private const float CardSeconds = 0.5f;

    /// <summary>From the win to the card's arrival, when continue becomes usable.</summary>
    public const float ReadyAfter = WinCelebration.Seconds + CardSeconds;

    /// <summary>The first star's pop after the card has landed, and the time between stars (the stars' own pops are set to match).</summary>
    private const float StarGap = 0.2f;

    private const string WinSound = "WinFanfare", StarSound = "Star";

    private UIWidgets w => kit.w;
    private int stars;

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
        stars = count;
        ScreenKit.SetMarks(w.starsGroupSucc, p => p <= count);
        bool replay = count < Config.failCount;
        w.replayBtn.GameObject.SetActive(replay);
        float x = replay ? ContinueBesideReplay : 0;
        w.continueBtn.GameObject.LocalPosition = w.continueBtn.GameObject.LocalPosition with { X = x };
        w.continueImg.LocalPosition = w.continueImg.LocalPosition with { X = x + HandBesideContinue };
    }

    /// <summary>
    /// The level celebrates with the fanfare first; then the panel fades in over the dimmed level, the
    /// card slides in and the stars pop, each with its ding, a step higher each; continue becomes
    /// usable when the card has arrived (until then it shows greyed).
    /// </summary>
    public void ShowSucceedAnim()
    {
        WinCelebration.Play(kit.levelManager.GetLevel());
        kit.audioManager?.PlayAudioEffect(WinSound);
        w.succeedPanel.GetComponent<PanelMotion>()?.HoldFor(WinCelebration.Seconds);
        w.confettiEffect.SetActive(true);
        kit.Tweens.LocalMoveX(w.succeedBg.GameObject, 0, CardSeconds)
            .SetDelay(WinCelebration.Seconds)
            .SetEase(Ease.OutBack)
            .OnComplete(() =>
            {
                w.continueBtn.Interactable = true;
                w.replayBtn.Interactable = true;
                w.continueImg.SetActive(true);
            });
        for (int i = 0; i < stars; i++)
        {
            float pitch = MathF.Pow(2, 2 * i / 12f);
            kit.After(WinCelebration.Seconds + CardSeconds + i * StarGap, () => kit.audioManager?.PlayAudioEffect(StarSound, pitch));
        }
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
