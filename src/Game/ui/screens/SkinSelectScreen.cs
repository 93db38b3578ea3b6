using System.Globalization;
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Tweening;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The skin select screen: two snapping pages of nine skins, the unlock button with its price and
/// the bottle display; the setters that keep every gold total and every group of ticket marks in
/// step; and the notes that say why a locked skin or the unlock button cannot be had.
/// </summary>
internal sealed class SkinSelectScreen
{
    /// <summary>A skin bought with gold arrives with the unlock's glissando.</summary>
    private const string SkinSound = "SkinUnlock";

    /// <summary>Content local x of the ticket page; the gold page is at 0.</summary>
    public const float TicketPageX = -620f;
    private const float PageSnapSeconds = 0.5f;
    private const string AllOwnedNote = "skins.allOwnedNote";
    private const string LockedGoldSkinNote = "skins.lockedGoldNote";
    private const string LockedTicketSkinNote = "skins.lockedTicketNote";
    private const string NeedMoreNote = "skins.needMoreGoldNote";
    private const float NoteSeconds = 1.8f;
    private static readonly Vector3 LockShakeStrength = new(0.35f, 0.35f, 0);
    private static readonly Color UnavailableTint = new(0.55f, 0.5f, 0.63f, 1f);

    private readonly ScreenKit kit;
    private readonly Vector3 unlockLabelRest;
    private readonly Color unlockColour;
    private float startDragX;
    private int noteShown;

    public SkinSelectScreen(ScreenKit kit)
    {
        this.kit = kit;
        unlockLabelRest = w.unlockLabel.GameObject.LocalPosition;
        unlockColour = w.unlockImage.Color;
    }

    private UIWidgets w => kit.w;

    public void Wire()
    {
        w.returnBtn2.OnClick.AddListener(ReturnBtn2_OnClick);
        w.unlockSkinBtn.OnClick.AddListener(UnlockSkinBtn_OnClick);
        for (int p = 0; p < w.skinToggles.Count; p++)
        {
            for (int i = 0; i < Config.skinsInOneKind; i++)
            {
                int skinIndex = Config.skinsInOneKind * p + i + 1;
                w.skinToggles[p][i].OnValueChanged.AddListener(isOn => SkinToggle_OnChanged(isOn, skinIndex));
                // Choosing a skin takes the old one out of use and puts the new one in: one write, so a
                // game stopped between the two never comes back on the default skin.
                if (w.skinToggles[p][i].Group is { } group) group.OneSwitch ??= () => kit.Prefs.Change();
            }
        }
    }

    /// <summary>Locked cells say how they are won; the tabs and arrows turn the pages.</summary>
    public void WireFeedback()
    {
        for (int p = 0; p < w.skinToggles.Count; p++)
        {
            for (int i = 0; i < Config.skinsInOneKind; i++)
            {
                var locked = w.skinToggles[p][i].GameObject.Find("locked");
                var lockMark = locked?.Find("lock");
                string note = p == 0 ? LockedGoldSkinNote : LockedTicketSkinNote;
                if (lockMark != null) locked!.GetComponent<Button>()?.OnClick.AddListener(() => LockedSkin_OnClick(lockMark, note));
            }
        }
        w.goldPage.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => TurnToPage(false));
        w.ticketPage.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => TurnToPage(true));
        w.skinsGroup[0].Find("nextPageHint")?.GetComponent<Button>()?.OnClick.AddListener(() => TurnToPage(true));
        w.skinsGroup[1].Find("prevPageHint")?.GetComponent<Button>()?.OnClick.AddListener(() => TurnToPage(false));
    }

    public void InitSelectSkins()
    {
        SetNeedGold(kit.goldManager.GetNeedGold());
        var states = kit.skinsManager.GetSkinsList();
        for (int n = 1; n <= states.Length; n++)
        {
            int v = states[n - 1];
            SetSkinIsUnlock(n, v > 0, v > 1);
        }
        SetTicketsCount(kit.ticketsManager.GetTicketsCount());
        ShowBottleSkins();
    }

    public void SetGoldText(int goldNum)
    {
        string text = goldNum.ToString(CultureInfo.InvariantCulture);
        // The counters group the digits in the player's language, and shorten them ("12.3M") when the pill cannot hold them all.
        foreach (var goldText in new[] { w.goldText1, w.goldText2, w.goldText3, w.goldText4 }) goldText.Value = text;
        RefreshUnlockSkinBtn();
    }

    public void SetNeedGold(int gold)
    {
        w.needGoldText.Value = gold.ToString(CultureInfo.InvariantCulture);
        RefreshUnlockSkinBtn();
    }

    /// <summary>Every ticket display (skin page, play screen, succeed panel, reward boxes) lights its first <paramref name="count"/> marks, so they all agree.</summary>
    public void SetTicketsCount(int count)
    {
        for (int i = 0; i < w.ticketGroup.ChildCount; i++)
        {
            bool on = i + 1 <= count;
            SetMark(w.ticketGroup, i, on);
            SetMark(w.ticketGroupGame, i, on);
            SetMark(w.ticketGroupSucc, i, on);
            SetMark(w.ticketGroupReward, i, on);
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
        if (skinIndex < 1 || skinIndex > Config.skinsInOneKind * w.skinToggles.Count)
        {
            kit.Log.Error($"SetSkinIsUnlock: there is no skin cell for skin {skinIndex}");
            return;
        }
        int p = (skinIndex - 1) / Config.skinsInOneKind, i = (skinIndex - 1) % Config.skinsInOneKind;
        var toggle = w.skinToggles[p][i];
        toggle.Interactable = isUnlock;
        toggle.IsOn = isUnlock && isUsed;
        ScreenKit.At(toggle.GameObject, "locked").SetActive(!isUnlock);
        RefreshUnlockSkinBtn();
    }

    /// <summary>Shows the saved state of the given skins (the one taken out of use and the one put in use) and refills the bottle.</summary>
    public void ShowSkinStates(int previousSkin, int newSkin)
    {
        var states = kit.skinsManager.GetSkinsList();
        if (previousSkin > 0 && previousSkin != newSkin) SetSkinIsUnlock(previousSkin, states[previousSkin - 1] > 0, states[previousSkin - 1] > 1);
        ShowBottleSkins();
        if (newSkin > 0) SetSkinIsUnlock(newSkin, states[newSkin - 1] > 0, states[newSkin - 1] > 1);
    }

    /// <summary>Redraws the candies in the menu's bottle, each a coin toss between the chosen skin and the default one (all default when no skin is chosen).</summary>
    public void ShowBottleSkins()
    {
        int used = kit.skinsManager.GetUsedSkinIndex();
        if (used < 0 || used >= kit.SkinShowPath.Length) used = 0;
        foreach (var candy in w.bottleSkins.Children)
        {
            int shown = used == 0 ? 0 : (kit.Random.Range(0, 1) == 1 ? used : 0);
            var image = candy.GetComponent<Image>();
            if (image != null) image.Sprite = kit.LoadSprite(kit.SkinShowPath[shown]);
        }
        ShowSkinInUse();
    }

    private void SkinToggle_OnChanged(bool isOn, int skinIndex)
    {
        kit.Log.Trace("第" + skinIndex.ToString(CultureInfo.InvariantCulture) + "皮肤------" + (isOn ? "True" : "False"));
        if (isOn)
        {
            kit.Click();
            kit.skinsManager.UseSkin(skinIndex);
        }
        else
        {
            kit.skinsManager.CancelUseSkin(skinIndex);
            ShowSkinInUse();
        }
    }

    private void UnlockSkinBtn_OnClick()
    {
        kit.Click();
        bool allOwned = kit.skinsManager.IsGoldSkinAllUnLock();
        var goldManager = kit.goldManager;
        if (goldManager.GetGold() < goldManager.GetNeedGold())
        {
            kit.Log.Trace("金币不足", error: true);
            if (allOwned) ShowUnlockNote(AllOwnedNote);
            else ShowUnlockNote(NeedMoreNote, goldManager.GetNeedGold() - goldManager.GetGold());
            return;
        }
        if (allOwned)
        {
            ShowUnlockNote(AllOwnedNote);
            return;
        }
        w.unlockSkinBtn.Interactable = false;
        w.returnBtn2.Interactable = false;
        UnlockGoldSkin();
    }

    /// <summary>
    /// Pays, unlocks the skin and raises the price in one write at the press; the skin is shown
    /// when its lock has finished shaking, 1 s later.
    /// </summary>
    private void UnlockGoldSkin()
    {
        var goldManager = kit.goldManager;
        int p = kit.skinsManager.RandomGoldSkinIndex();
        int previousSkin;
        using (kit.Prefs.Change())
        {
            kit.Log.Trace($"skin {p + 1} bought for {goldManager.GetNeedGold()} gold ({goldManager.GetGold() - goldManager.GetNeedGold()} left)");
            goldManager.SubGold(goldManager.GetNeedGold());
            previousSkin = kit.skinsManager.UnlockSkin(p + 1, show: false);
            goldManager.AddNeedGold(show: false);
        }
        var lockMark = ScreenKit.At(w.skinsGroup[p / Config.skinsInOneKind].GetChild(p % Config.skinsInOneKind), "locked");

        void Arrive()
        {
            kit.audioManager?.PlayAudioEffect(SkinSound);
            ShowSkinStates(previousSkin, p + 1);
            SetNeedGold(goldManager.GetNeedGold());
            w.unlockSkinBtn.Interactable = true;
            w.returnBtn2.Interactable = true;
        }

        var shake = kit.Tweens.ShakeScale(lockMark, 1f, ScreenKit.ShakeStrength, 4, 90, true);
        if (shake == null) Arrive();
        else shake.OnComplete(Arrive);
    }

    private void ReturnBtn2_OnClick()
    {
        kit.Click();
        kit.UI.SetSelectSkinsActive(false);
        kit.UI.SetMainMenuActive(true);
    }

    public void OnBeginDrag() => startDragX = w.scrollRect.HorizontalNormalizedPosition;

    /// <summary>
    /// A drag that carried the pages at least 0.3 of the way towards the other page turns to it, a
    /// shorter one springs back.
    /// </summary>
    public void OnEndDrag()
    {
        if (!w.scrollRect.Enabled) return;
        float x = w.scrollRect.HorizontalNormalizedPosition, s = startDragX;
        if ((s < 0.1f && x >= 0.3f) || (s > 0.9f && x > 0.7f))
        {
            SnapTo(w.ticketPage, TicketPageX);
        }
        else if ((s > 0.9f && x <= 0.7f) || (s < 0.1f && x < 0.3f))
        {
            SnapTo(w.goldPage, 0f);
        }
    }

    private void SnapTo(Toggle page, float contentX)
    {
        w.scrollRect.Enabled = false;
        page.IsOn = true;
        kit.Tweens.LocalMoveX(w.scrollContent, contentX, PageSnapSeconds)
            .SetEase(Ease.OutBack)
            .OnComplete(() => w.scrollRect.Enabled = true);
    }

    /// <summary>The arrow keys turn the pages when the focus cannot move further that way.</summary>
    public void TurnSkinPage(float towards)
    {
        if (!w.scrollRect.Enabled) return;
        if (towards > 0 && w.goldPage.IsOn) SnapTo(w.ticketPage, TicketPageX);
        else if (towards < 0 && w.ticketPage.IsOn) SnapTo(w.goldPage, 0f);
    }

    /// <summary>A press on a locked skin: the click, its lock shakes, and a note says how it is won.</summary>
    private void LockedSkin_OnClick(GameObject lockMark, string note)
    {
        kit.Click();
        kit.Shake(lockMark, 0.5f, LockShakeStrength);
        ShowNote(note, shakeUnlockButton: false);
    }

    /// <summary>A tab or an arrow of the skin pages: turns to that page as a drag past the snap point does.</summary>
    private void TurnToPage(bool tickets)
    {
        // A snap under way ignores drags, and so presses.
        if (!w.scrollRect.Enabled) return;
        kit.Click();
        if (tickets) SnapTo(w.ticketPage, TicketPageX);
        else SnapTo(w.goldPage, 0f);
    }

    /// <summary>The unlock button looks unavailable while the gold is short or every gold skin is owned, and says which.</summary>
    private void RefreshUnlockSkinBtn()
    {
        var skinsManager = kit.skinsManager;
        var goldManager = kit.goldManager;
        if (skinsManager == null || goldManager == null) return;
        bool allOwned = skinsManager.IsGoldSkinAllUnLock();
        bool affordable = goldManager.GetGold() >= goldManager.GetNeedGold();
        w.unlockImage.Color = allOwned || !affordable ? UnavailableTint : unlockColour;
        w.unlockCoin.SetActive(!allOwned);
        w.needGoldText.GameObject.SetActive(!allOwned);
        w.unlockLabel.Key = allOwned ? "skins.allGoldOwned" : "skins.unlockRandom";
        w.unlockLabel.GameObject.LocalPosition = allOwned ? new Vector3(0, 0, unlockLabelRest.Z) : unlockLabelRest;
    }

    /// <summary>A short note above the unlock button, with a shake of the button; a newer note replaces it.</summary>
    private void ShowUnlockNote(string note, int amount = 0) => ShowNote(note, shakeUnlockButton: true, amount);

    /// <summary>The note is a key of the text tables; an amount fills in its number.</summary>
    private void ShowNote(string note, bool shakeUnlockButton, int amount = 0)
    {
        w.unlockNoteText.Key = note;
        w.unlockNoteText.Value = amount > 0 ? amount.ToString(CultureInfo.InvariantCulture) : "";
        w.unlockNote.SetActive(true);
        w.unlockNote.LocalScale = new Vector3(0.6f);
        kit.Tweens.Scale(w.unlockNote, Vector3.One, 0.25f).SetEase(Ease.OutBack);
        if (shakeUnlockButton) kit.Shake(w.unlockSkinBtn.GameObject, 0.4f, new Vector3(0.12f, 0.12f, 0));
        int shown = ++noteShown;
        kit.After(NoteSeconds, () =>
        {
            if (shown == noteShown) w.unlockNote.SetActive(false);
        });
    }

    /// <summary>The badge beside the jar shows the skin in use, the default candy included, which has no cell of its own.</summary>
    private void ShowSkinInUse()
    {
        int used = kit.skinsManager.GetUsedSkinIndex();
        w.inUseIcon.Sprite = kit.LoadSprite(kit.SkinShowPath[used >= 0 && used < kit.SkinShowPath.Length ? used : 0]);
    }
}
