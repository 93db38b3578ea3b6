using System.Globalization;
using JellyRain.Engine;
using JellyRain.Engine.Tweening;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The skin select screen: two snapping pages of nine skins, the unlock button with its price and
/// the bottle display; and the setters that keep every gold total and every group of ticket marks
/// in step.
/// </summary>
public sealed partial class UIEvent
{
    /// <summary>Content local x of the ticket page; the gold page is at 0.</summary>
    private const float TicketPageX = -620f;
    private const float PageSnapSeconds = 0.5f;

    private void InitSelectSkins()
    {
        SetNeedGold(goldManager.GetNeedGold());
        var states = skinsManager.GetSkinsList();
        for (int n = 1; n <= states.Length; n++)
        {
            int v = states[n - 1];
            SetSkinIsUnlock(n, v > 0, v > 1);
        }
        SetTicketsCount(ticketsManager.GetTicketsCount());
        ShowBottleSkins();
    }

    public void SetGoldText(int goldNum)
    {
        string text = goldNum.ToString(CultureInfo.InvariantCulture);
        string shortText = ShortNumber.Format(goldNum);
        foreach (var goldText in new[] { goldText1, goldText2, goldText3, goldText4 })
        {
            goldText.Value = text;
            // Drawn when every digit does not fit the pill even shrunk.
            goldText.ShortValue = shortText;
        }
        RefreshUnlockSkinBtn();
    }

    public void SetNeedGold(int gold)
    {
        needGoldText.Value = gold.ToString(CultureInfo.InvariantCulture);
        RefreshUnlockSkinBtn();
    }

    /// <summary>Every ticket display (skin page, play screen, succeed panel, reward boxes) lights its first <paramref name="count"/> marks, so they all agree.</summary>
    public void SetTicketsCount(int count)
    {
        for (int i = 0; i < ticketGroup.ChildCount; i++)
        {
            bool on = i + 1 <= count;
            SetMark(ticketGroup, i, on);
            SetMark(ticketGroupGame, i, on);
            SetMark(ticketGroupSucc, i, on);
            SetMark(ticketGroupReward, i, on);
        }
    }

    private static void SetMark(GameObject group, int position, bool on)
    {
        if (position >= group.ChildCount) return;
        var toggle = group.GetChild(position).GetComponent<Toggle>();
        if (toggle != null) toggle.IsOn = on;
    }

    public void SetSkinIsUnlock(int skinIndex, bool isUnlock, bool isUsed)
    {
        if (skinIndex < 1 || skinIndex > Config.skinsInOneKind * skinsGroup.Count)
        {
            Log.Error($"SetSkinIsUnlock: there is no skin cell for skin {skinIndex}");
            return;
        }
        int p = (skinIndex - 1) / Config.skinsInOneKind, i = (skinIndex - 1) % Config.skinsInOneKind;
        var toggle = SkinToggleAt(p, i);
        toggle.Interactable = isUnlock;
        toggle.IsOn = isUnlock && isUsed;
        At(toggle.GameObject, "locked").SetActive(!isUnlock);
        RefreshUnlockSkinBtn();
    }

    private Toggle SkinToggleAt(int page, int position)
    {
        var cell = skinsGroup[page].GetChild(position);
        return cell.GetComponent<Toggle>() ?? throw new InvalidOperationException($"\"{cell.Path}\" needs a Toggle");
    }

    /// <summary>Shows the saved state of the given skins (the one taken out of use and the one put in use) and refills the bottle.</summary>
    public void ShowSkinStates(int previousSkin, int newSkin)
    {
        var states = skinsManager.GetSkinsList();
        if (previousSkin > 0 && previousSkin != newSkin) SetSkinIsUnlock(previousSkin, states[previousSkin - 1] > 0, states[previousSkin - 1] > 1);
        ShowBottleSkins();
        if (newSkin > 0) SetSkinIsUnlock(newSkin, states[newSkin - 1] > 0, states[newSkin - 1] > 1);
    }

    /// <summary>Redraws the candies in the menu's bottle, each a coin toss between the chosen skin and the default one (all default when no skin is chosen).</summary>
    public void ShowBottleSkins()
    {
        int used = skinsManager.GetUsedSkinIndex();
        if (used < 0 || used >= SkinShowPath.Length) used = 0;
        foreach (var candy in bottleSkins.Children)
        {
            int shown = used == 0 ? 0 : (Random.Range(0, 1) == 1 ? used : 0);
            var image = candy.GetComponent<Image>();
            if (image != null) image.Sprite = LoadSprite(SkinShowPath[shown]);
        }
        ShowSkinInUse();
    }

    private void SkinToggle_OnChanged(bool isOn, int skinIndex)
    {
        Log.Info("第" + skinIndex.ToString(CultureInfo.InvariantCulture) + "皮肤------" + (isOn ? "True" : "False"));
        if (isOn)
        {
            Click();
            skinsManager.UseSkin(skinIndex);
        }
        else
        {
            skinsManager.CancelUseSkin(skinIndex);
            ShowSkinInUse();
        }
    }

    private void UnlockSkinBtn_OnClick()
    {
        Click();
        bool allOwned = skinsManager.IsGoldSkinAllUnLock();
        if (goldManager.GetGold() < goldManager.GetNeedGold())
        {
            Log.Error("金币不足");
            ShowUnlockNote(allOwned ? AllOwnedNote : NeedMoreNote(goldManager.GetNeedGold() - goldManager.GetGold()));
            return;
        }
        if (allOwned)
        {
            ShowUnlockNote(AllOwnedNote);
            return;
        }
        unlockSkinBtn.Interactable = false;
        returnBtn2.Interactable = false;
        UnlockGoldSkin();
    }

    /// <summary>
    /// Pays, unlocks the skin and raises the price in one write at the press; the skin is shown
    /// when its lock has finished shaking, 1 s later.
    /// </summary>
    private void UnlockGoldSkin()
    {
        int p = skinsManager.RandomGoldSkinIndex();
        int previousSkin;
        using (Prefs.Change())
        {
            goldManager.SubGold(goldManager.GetNeedGold());
            previousSkin = skinsManager.UnlockSkin(p + 1, show: false);
            goldManager.AddNeedGold(show: false);
        }
        var lockMark = At(skinsGroup[p / Config.skinsInOneKind].GetChild(p % Config.skinsInOneKind), "locked");

        void Arrive()
        {
            ShowSkinStates(previousSkin, p + 1);
            SetNeedGold(goldManager.GetNeedGold());
            unlockSkinBtn.Interactable = true;
            returnBtn2.Interactable = true;
        }

        var shake = Tweens.ShakeScale(lockMark, 1f, ShakeStrength, 4, 90, true);
        if (shake == null) Arrive();
        else shake.OnComplete(Arrive);
    }

    private void ReturnBtn2_OnClick()
    {
        Click();
        SetSelectSkinsActive(false);
        SetMainMenuActive(true);
    }

    /// <summary>Connected by the scene to the start of a drag on the skin pages.</summary>
    public void OnBeginDrag() => startDragX = scrollRect.HorizontalNormalizedPosition;

    /// <summary>
    /// Connected by the scene to the end of a drag: a drag that carried the pages at least 0.3 of
    /// the way towards the other page turns to it, a shorter one springs back.
    /// </summary>
    public void OnEndDrag()
    {
        if (!scrollRect.Enabled) return;
        float x = scrollRect.HorizontalNormalizedPosition, s = startDragX;
        if ((s < 0.1f && x >= 0.3f) || (s > 0.9f && x > 0.7f))
        {
            SnapTo(ticketPage, TicketPageX);
        }
        else if ((s > 0.9f && x <= 0.7f) || (s < 0.1f && x < 0.3f))
        {
            SnapTo(goldPage, 0f);
        }
    }

    private void SnapTo(Toggle page, float contentX)
    {
        scrollRect.Enabled = false;
        page.IsOn = true;
        Tweens.LocalMoveX(scrollContent, contentX, PageSnapSeconds)
            .SetEase(Ease.OutBack)
            .OnComplete(() => scrollRect.Enabled = true);
    }
}
