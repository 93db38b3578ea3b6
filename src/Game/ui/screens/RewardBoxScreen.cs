using System.Globalization;
using System.Numerics;
using JellyRain.Engine.Content;
using JellyRain.Engine.Tweening;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The reward box panel: nine boxes, each opened with a ticket; the prize is revealed and flies to
/// the gold counter or the best-reward display; once the tickets are used up the get-chance block
/// gives three more once per visit, and no-thanks closes the panel and starts the current level.
/// </summary>
internal sealed class RewardBoxScreen(ScreenKit kit)
{
    private const int GoldPrize = 0;
    private const int SkinPrize = 1;
    private const string BestPrizeSound = "BestPrize", BoxOpenSound = "BoxOpen", SkinSound = "SkinUnlock";

    /// <summary>An opened box shakes where it stands, then pops open: its prize comes out of it.</summary>
    public const float BoxShakeSeconds = 1f, BoxPopSeconds = 0.15f;

    /// <summary>A gold prize's count starts once its coin has grown enough to carry it.</summary>
    public const float CountAfter = 0.3f;

    private Tween? rotTweener1;
    private Tween? rotTweener2;

    private UIWidgets w => kit.w;

    /// <summary>The no-thanks and get-chance buttons, the boxes, and the get-chance light's endless spin, which starts here.</summary>
    public void Wire()
    {
        rotTweener2 = kit.Spin(w.getChanceBg);

        w.getChanceBtn.OnClick.AddListener(GetChanceBtn_OnClick);
        w.noThanksBtn.OnClick.AddListener(NoThanksBtn_OnClick);
        foreach (var box in w.boxBtnContent.Children.ToArray())
        {
            var boxBtn = box.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{box.Path}\" needs a Button");
            boxBtn.OnClick.AddListener(() => BoxBtn_OnClick(boxBtn));
            // While one box opens the others only wait: they keep their colours.
            boxBtn.GreyedWhenDisabled = false;
        }
    }

    /// <summary>The opening sequence, run by the play button, a level button and the next-level decision when 3 tickets are held.</summary>
    public void ShowLotteryPanel()
    {
        kit.lotteryManager.InitBoxReward();
        kit.UI.SetLotteryPanelActive(true);
        SetGetChanceBtnIsClick(true);
        SetBoxBtnActive(true);
        SetBoxBtnIsClick(true);
        SetAdsBtnActive(false);
        SetRewardResult(false, 0, 0);
    }

    public void SetBestReward(int goldOrSkin, int count)
    {
        w.bestGoldIcon.SetActive(goldOrSkin == GoldPrize);
        w.bestSkinIcon.GameObject.SetActive(goldOrSkin == SkinPrize);
        if (goldOrSkin == SkinPrize) w.bestSkinIcon.Sprite = SkinSprite(count);
        else if (goldOrSkin == GoldPrize) w.bestGoldText.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    public void SetGetChanceBtnIsClick(bool isOn) => w.getChanceBtn.Interactable = isOn;

    public void SetBoxBtnActive(bool isOn)
    {
        foreach (var box in w.boxBtnContent.Children) box.SetActive(isOn);
    }

    public void SetBoxBtnIsClick(bool isOn)
    {
        foreach (var box in w.boxBtnContent.Children)
        {
            var button = box.GetComponent<Button>();
            if (button != null) button.Interactable = isOn;
        }
    }

    /// <summary>Exactly one of the two shows: the get-chance block, or the ticket marks.</summary>
    public void SetAdsBtnActive(bool isOn)
    {
        w.adBtnContent.SetActive(isOn);
        w.ticketGroupReward.SetActive(!isOn);
    }

    public void SetRewardResult(bool isOn, int goldOrSkin, int count)
    {
        w.rewardResult.SetActive(isOn);
        if (!isOn) return;
        if (goldOrSkin == SkinPrize) RevealSkin(count);
        else RevealGold(count);
    }

    /// <summary>The reward boxes' main button for the keys: the first box still to open, else the ticket offer.</summary>
    public Button? FirstClosedBox() =>
        w.boxBtnContent.Children.Select(b => b.GetComponent<Button>()).FirstOrDefault(b => ScreenKeys.Usable(b) != null) ?? w.getChanceBtn;

    private Sprite? SkinSprite(int skin) =>
        skin >= 0 && skin < kit.SkinShowPath.Length ? kit.LoadSprite(kit.SkinShowPath[skin]) : null;

    private void BoxBtn_OnClick(Button boxBtn)
    {
        kit.Click();
        var box = boxBtn.GameObject;
        var restPosition = box.LocalPosition;
        SetBoxBtnIsClick(false);
        // The ticket and the prize are saved together at the press; the animation shows what is saved.
        int previousSkin = kit.skinsManager.GetUsedSkinIndex();
        int? prize;
        using (kit.Prefs.Change())
        {
            kit.ticketsManager.SubTicketsCount();
            prize = kit.lotteryManager.DrawPrize();
        }
        // The box opens where it stands: it shakes, then pops open with the sound of the lid.
        var opening = kit.Tweens.Sequence();
        var shake = kit.Tweens.ShakeScale(box, BoxShakeSeconds, ScreenKit.ShakeStrength, 4, 90, true);
        if (shake != null) opening.Append(shake);
        opening.AppendCallback(() => kit.audioManager?.PlayAudioEffect(BoxOpenSound));
        opening.Append(kit.Tweens.Scale(box, 1.3f, BoxPopSeconds).SetEase(Ease.OutQuad));
        opening.OnComplete(() =>
        {
            box.SetActive(false);
            box.LocalPosition = restPosition;
            box.LocalScale = Vector3.One;
            if (prize is not { } won) return;
            kit.lotteryManager.ShowPrize(won);
            if (won < 0) kit.UI.ShowSkinStates(previousSkin, -won);
        });
    }

    private void RevealGold(int amount)
    {
        var resultGoldIcon = w.resultGoldIcon;
        var resultGoldText = w.resultGoldText;
        resultGoldIcon.SetActive(true);
        w.resultSkinIcon.GameObject.SetActive(false);
        resultGoldIcon.LocalScale = Vector3.Zero;
        resultGoldIcon.LocalPosition = Vector3.Zero;
        resultGoldText.GameObject.SetActive(true);
        string amountText = amount.ToString(CultureInfo.InvariantCulture);
        // No lone "0" (nor an empty pill) before the coin: the count pops in once the coin has grown enough to carry it.
        resultGoldText.Value = "";
        resultGoldText.GameObject.LocalScale = Vector3.Zero;
        kit.Tweens.Scale(resultGoldText.GameObject, Vector3.One, 0.25f).SetDelay(CountAfter).SetEase(Ease.OutBack);

        kit.Tweens.Scale(resultGoldIcon, Vector3.One, 1f).SetEase(Ease.OutBack);
        kit.Tweens.Float(0, amount, 1f - CountAfter, v => resultGoldText.Value = ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture))
            .SetDelay(CountAfter)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                resultGoldText.Value = amountText;
                kit.After(0.5f, () =>
                {
                    resultGoldText.GameObject.SetActive(false);
                    kit.Tweens.Scale(resultGoldIcon, 0.3f, 1f).SetEase(Ease.OutQuad);
                    kit.Tweens.Move(resultGoldIcon, w.goldV3, 1f).SetEase(Ease.OutQuad).OnComplete(() =>
                    {
                        resultGoldIcon.SetActive(false);
                        if (amountText == w.bestGoldText.Value) StartTopLightSpin();
                        kit.UI.SetGoldText(kit.goldManager.GetGold());
                        IsUsedAllTickets();
                    });
                });
            });
    }

    private void RevealSkin(int skin)
    {
        var icon = w.resultSkinIcon.GameObject;
        icon.SetActive(true);
        w.resultGoldIcon.SetActive(false);
        w.resultSkinIcon.Sprite = SkinSprite(skin);
        kit.audioManager?.PlayAudioEffect(SkinSound);
        icon.LocalScale = Vector3.Zero;
        icon.LocalPosition = Vector3.Zero;
        kit.Tweens.Scale(icon, Vector3.One, 1f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            kit.Tweens.Scale(icon, 0.3f, 1f).SetEase(Ease.OutQuad);
            kit.Tweens.Move(icon, w.bestSkinIcon.GameObject.Position, 1f).SetEase(Ease.OutQuad).OnComplete(() =>
            {
                icon.SetActive(false);
                StartTopLightSpin();
                IsUsedAllTickets();
            });
        });
    }

    /// <summary>The best reward was won: the top light spins from 0, one spin at a time.</summary>
    private void StartTopLightSpin()
    {
        rotTweener1?.Kill();
        w.topLight.LocalEulerAngles = Vector3.Zero;
        rotTweener1 = kit.Spin(w.topLight);
        CelebrateBestPrize();
    }

    /// <summary>The step after a reveal: boxes usable again while a ticket is left, else the get-chance block.</summary>
    private void IsUsedAllTickets()
    {
        // The G key can give more tickets than one visit uses: once all nine boxes are open, only no-thanks is left.
        bool boxLeft = w.boxBtnContent.Children.Any(box => box.ActiveSelf);
        if (kit.ticketsManager.GetTicketsCount() > 0 && boxLeft)
        {
            SetBoxBtnIsClick(true);
            return;
        }
        SetBoxBtnIsClick(false);
        if (!boxLeft) SetGetChanceBtnIsClick(false);
        SetAdsBtnActive(true);
        w.noThanksBtn.GameObject.SetActive(false);
        kit.AfterThreeSeconds(() => w.noThanksBtn.GameObject.SetActive(true));
    }

    private void GetChanceBtn_OnClick()
    {
        kit.Click();
        using (kit.Prefs.Change())
        {
            for (int i = 0; i < Config.rewardNeedTickets; i++) kit.ticketsManager.AddTicketsCount();
        }
        w.getChanceBtn.Interactable = false;
        SetAdsBtnActive(false);
        SetBoxBtnIsClick(true);
    }

    private void NoThanksBtn_OnClick()
    {
        kit.Click();
        if (rotTweener1 != null)
        {
            rotTweener1.Pause();
            rotTweener1.Kill();
        }
        kit.UI.SetLotteryPanelActive(false);
        w.getChanceBtn.Interactable = true;
        kit.levelManager.SkipLevel(kit.levelManager.GetNowLevel());
        kit.UI.SetPlayInterfacePanelActive(true);
    }

    /// <summary>The best prize was won: a burst of light behind it, a pop and a sound of its own.</summary>
    private void CelebrateBestPrize()
    {
        kit.audioManager?.PlayAudioEffect(BestPrizeSound);
        var bestBurst = w.bestBurst;
        var burstImage = bestBurst.GetComponent<Image>();
        bestBurst.SetActive(true);
        bestBurst.LocalScale = new Vector3(0.3f);
        kit.Tweens.Scale(bestBurst, 1.6f, 0.9f).SetEase(Ease.OutQuad);
        if (burstImage != null)
        {
            var colour = burstImage.Color;
            kit.Tweens.Float(1, 0, 0.9f, a => burstImage.Color = colour with { A = a })
                .SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    bestBurst.SetActive(false);
                    burstImage.Color = colour;
                });
        }
        var reward = bestBurst.Parent!;
        reward.LocalScale = Vector3.One;
        kit.Tweens.Sequence()
            .Append(kit.Tweens.Scale(reward, 1.25f, 0.15f).SetEase(Ease.OutQuad))
            .Append(kit.Tweens.Scale(reward, 1f, 0.35f).SetEase(Ease.OutBack));
    }
}
