using System.Globalization;
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Tweening;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The reward box panel: nine boxes, each opened with a ticket; the prize is revealed and flies to
/// the gold counter or the best-reward display; once the tickets are used up the get-chance block
/// gives three more once per visit, and no-thanks closes the panel and starts the current level.
/// </summary>
public sealed partial class UIEvent
{
    private const int GoldPrize = 0;
    private const int SkinPrize = 1;

    /// <summary>The opening sequence, run by the play button, a level button and the next-level decision when 3 tickets are held.</summary>
    private void ShowLotteryPanel()
    {
        lotteryManager.InitBoxReward();
        SetLotteryPanelActive(true);
        SetGetChanceBtnIsClick(true);
        SetBoxBtnActive(true);
        SetBoxBtnIsClick(true);
        SetAdsBtnActive(false);
        SetRewardResult(false, 0, 0);
    }

    public void SetBestReward(int goldOrSkin, int count)
    {
        bestGoldIcon.SetActive(goldOrSkin == GoldPrize);
        bestSkinIcon.GameObject.SetActive(goldOrSkin == SkinPrize);
        if (goldOrSkin == SkinPrize) bestSkinIcon.Sprite = SkinSprite(count);
        else if (goldOrSkin == GoldPrize) bestGoldText.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    public void SetGetChanceBtnIsClick(bool isOn) => getChanceBtn.Interactable = isOn;

    public void SetBoxBtnActive(bool isOn)
    {
        foreach (var box in boxBtnContent.Children) box.SetActive(isOn);
    }

    public void SetBoxBtnIsClick(bool isOn)
    {
        foreach (var box in boxBtnContent.Children)
        {
            var button = box.GetComponent<Button>();
            if (button != null) button.Interactable = isOn;
        }
    }

    /// <summary>Exactly one of the two shows: the get-chance block, or the ticket marks.</summary>
    public void SetAdsBtnActive(bool isOn)
    {
        adBtnContent.SetActive(isOn);
        ticketGroupReward.SetActive(!isOn);
    }

    public void SetRewardResult(bool isOn, int goldOrSkin, int count)
    {
        rewardResult.SetActive(isOn);
        if (!isOn) return;
        if (goldOrSkin == SkinPrize) RevealSkin(count);
        else RevealGold(count);
    }

    private Sprite? SkinSprite(int skin) =>
        skin >= 0 && skin < SkinShowPath.Length ? LoadSprite(SkinShowPath[skin]) : null;

    private void BoxBtn_OnClick(Button boxBtn)
    {
        Click();
        var box = boxBtn.GameObject;
        var restPosition = box.LocalPosition;
        SetBoxBtnIsClick(false);
        // The ticket and the prize are saved together at the press; the animation shows what is saved.
        int previousSkin = skinsManager.GetUsedSkinIndex();
        int? prize;
        using (Prefs.Change())
        {
            ticketsManager.SubTicketsCount();
            prize = lotteryManager.DrawPrize();
        }
        var opening = Tweens.Sequence().Append(Tweens.MoveY(box, bottomY, 0.5f).SetEase(Ease.OutQuad));
        var shake = Tweens.ShakeScale(box, 1f, ShakeStrength, 4, 90, true);
        if (shake != null) opening.Append(shake);
        opening.OnComplete(() =>
        {
            box.SetActive(false);
            box.LocalPosition = restPosition;
            if (prize is not { } won) return;
            lotteryManager.ShowPrize(won);
            if (won < 0) ShowSkinStates(previousSkin, -won);
        });
    }

    private void RevealGold(int amount)
    {
        resultGoldIcon.SetActive(true);
        resultSkinIcon.GameObject.SetActive(false);
        resultGoldIcon.LocalScale = Vector3.Zero;
        resultGoldIcon.LocalPosition = Vector3.Zero;
        resultGoldText.GameObject.SetActive(true);
        string amountText = amount.ToString(CultureInfo.InvariantCulture);

        Tweens.Scale(resultGoldIcon, Vector3.One, 1f).SetEase(Ease.OutBack);
        Tweens.Float(0, amount, 1f, v => resultGoldText.Value = ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture))
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                resultGoldText.Value = amountText;
                After(0.5f, () =>
                {
                    resultGoldText.GameObject.SetActive(false);
                    Tweens.Scale(resultGoldIcon, 0.3f, 1f).SetEase(Ease.OutQuad);
                    Tweens.Move(resultGoldIcon, goldV3, 1f).SetEase(Ease.OutQuad).OnComplete(() =>
                    {
                        resultGoldIcon.SetActive(false);
                        if (amountText == bestGoldText.Value) StartTopLightSpin();
                        SetGoldText(goldManager.GetGold());
                        IsUsedAllTickets();
                    });
                });
            });
    }

    private void RevealSkin(int skin)
    {
        var icon = resultSkinIcon.GameObject;
        icon.SetActive(true);
        resultGoldIcon.SetActive(false);
        resultSkinIcon.Sprite = SkinSprite(skin);
        icon.LocalScale = Vector3.Zero;
        icon.LocalPosition = Vector3.Zero;
        Tweens.Scale(icon, Vector3.One, 1f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            Tweens.Scale(icon, 0.3f, 1f).SetEase(Ease.OutQuad);
            Tweens.Move(icon, bestSkinIcon.GameObject.Position, 1f).SetEase(Ease.OutQuad).OnComplete(() =>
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
        topLight.LocalEulerAngles = Vector3.Zero;
        rotTweener1 = Spin(topLight);
        CelebrateBestPrize();
    }

    /// <summary>The step after a reveal: boxes usable again while a ticket is left, else the get-chance block.</summary>
    private void IsUsedAllTickets()
    {
        // The G key can give more tickets than one visit uses: once all nine boxes are open, only no-thanks is left.
        bool boxLeft = boxBtnContent.Children.Any(box => box.ActiveSelf);
        if (ticketsManager.GetTicketsCount() > 0 && boxLeft)
        {
            SetBoxBtnIsClick(true);
            return;
        }
        SetBoxBtnIsClick(false);
        if (!boxLeft) SetGetChanceBtnIsClick(false);
        SetAdsBtnActive(true);
        noThanksBtn.GameObject.SetActive(false);
        AfterThreeSeconds(() => noThanksBtn.GameObject.SetActive(true));
    }

    private void GetChanceBtn_OnClick()
    {
        Click();
        using (Prefs.Change())
        {
            for (int i = 0; i < Config.rewardNeedTickets; i++) ticketsManager.AddTicketsCount();
        }
        getChanceBtn.Interactable = false;
        SetAdsBtnActive(false);
        SetBoxBtnIsClick(true);
    }

    private void NoThanksBtn_OnClick()
    {
        Click();
        if (rotTweener1 != null)
        {
            rotTweener1.Pause();
            rotTweener1.Kill();
        }
        SetLotteryPanelActive(false);
        getChanceBtn.Interactable = true;
        levelManager.SkipLevel(levelManager.GetNowLevel());
        SetPlayInterfacePanelActive(true);
    }
}
