using System.Globalization;
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Tweening;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// Answers to presses that change nothing else: a locked level shakes its lock, the unlock button
/// says why it cannot buy, the page tabs and arrows turn the skin pages, the current level is
/// ringed, and the best prize of a box gets a burst and a sound of its own.
/// </summary>
public sealed partial class UIEvent
{
    private const string BestPrizeSound = "BestPrize";
    private const string AllOwnedNote = "You own every gold skin!";
    private const string LockedGoldSkinNote = "Unlock Random wins a gold skin";
    private const string LockedTicketSkinNote = "Win this one in the reward boxes";
    private const float NoteSeconds = 1.8f;
    private static readonly Vector3 LockShakeStrength = new(0.35f, 0.35f, 0);
    private static readonly Color UnavailableTint = new(0.74f, 0.68f, 0.8f, 1f);

    private GameObject unlockNote = null!;
    private Text unlockNoteText = null!;
    private Text unlockLabel = null!;
    private string unlockLabelValue = "";
    private Vector3 unlockLabelRest;
    private GameObject unlockCoin = null!;
    private Image unlockImage = null!;
    private Color unlockColour;
    private GameObject bestBurst = null!;
    private Image inUseIcon = null!;
    private Text coinResultText = null!;
    private Text coinTripleLabel = null!;
    private int noteShown;
    private readonly Dictionary<GameObject, Tween> shakes = new();

    /// <summary>Finds the widgets of the feedback, once, when the controller is created.</summary>
    private void BindFeedback()
    {
        unlockNote = At(selectSkinsPanel, "unlockNote");
        unlockNoteText = Widget<Text>(unlockNote, "text");
        unlockLabel = Widget<Text>(unlockSkinBtn.GameObject, "label");
        unlockLabelValue = unlockLabel.Value;
        unlockLabelRest = unlockLabel.GameObject.LocalPosition;
        unlockCoin = At(unlockSkinBtn.GameObject, "coin");
        unlockImage = unlockSkinBtn.GameObject.GetComponent<Image>() ?? throw new InvalidOperationException($"\"{unlockSkinBtn.GameObject.Path}\" needs an Image");
        unlockColour = unlockImage.Color;
        bestBurst = At(lotteryPanel, "rewardBg/top/bestReward/burst");
        inUseIcon = Widget<Image>(selectSkinsPanel, "inUseBadge/icon");
        coinResultText = Widget<Text>(coinRushBg2, "text");
        coinTripleLabel = Widget<Text>(coinTripleBtn.GameObject, "label");
    }

    private void WireFeedback()
    {
        for (int s = 0; s < levelsGroup.Count; s++)
        {
            for (int i = 0; i < levelsGroup[s].ChildCount; i++)
            {
                var lockMark = At(levelsGroup[s].GetChild(i), "isOn_false/lock");
                levelsGroup[s].GetChild(i).Find("isOn_false/cover")?.GetComponent<Button>()?.OnClick.AddListener(() => LockedLevel_OnClick(lockMark));
            }
        }
        for (int p = 0; p < skinsGroup.Count; p++)
        {
            for (int i = 0; i < Config.skinsInOneKind; i++)
            {
                var locked = SkinToggleAt(p, i).GameObject.Find("locked");
                var lockMark = locked?.Find("lock");
                string note = p == 0 ? LockedGoldSkinNote : LockedTicketSkinNote;
                if (lockMark != null) locked!.GetComponent<Button>()?.OnClick.AddListener(() => LockedSkin_OnClick(lockMark, note));
            }
        }
        goldPage.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => TurnToPage(false));
        ticketPage.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => TurnToPage(true));
        skinsGroup[0].Find("nextPageHint")?.GetComponent<Button>()?.OnClick.AddListener(() => TurnToPage(true));
        skinsGroup[1].Find("prevPageHint")?.GetComponent<Button>()?.OnClick.AddListener(() => TurnToPage(false));
    }

    /// <summary>A press on a locked level: the click, and its lock shakes "no".</summary>
    private void LockedLevel_OnClick(GameObject lockMark)
    {
        Click();
        Shake(lockMark, 0.5f, LockShakeStrength);
    }

    /// <summary>A press on a locked skin: the click, its lock shakes, and a note says how it is won.</summary>
    private void LockedSkin_OnClick(GameObject lockMark, string note)
    {
        Click();
        Shake(lockMark, 0.5f, LockShakeStrength);
        ShowNote(note, shakeUnlockButton: false);
    }

    /// <summary>Shakes the scale of an object, restarting a shake already under way rather than stacking a second one.</summary>
    private void Shake(GameObject target, float seconds, Vector3 strength)
    {
        if (shakes.TryGetValue(target, out var running) && running.IsActive)
        {
            running.Restart();
            return;
        }
        var shake = Tweens.ShakeScale(target, seconds, strength, 8, 90, true)?.SetAutoKill(false);
        if (shake != null) shakes[target] = shake;
    }

    /// <summary>A tab or an arrow of the skin pages: turns to that page as a drag past the snap point does.</summary>
    private void TurnToPage(bool tickets)
    {
        // A snap under way ignores drags, and so presses.
        if (!scrollRect.Enabled) return;
        Click();
        if (tickets) SnapTo(ticketPage, TicketPageX);
        else SnapTo(goldPage, 0f);
    }

    /// <summary>The unlock button looks unavailable while the gold is short or every gold skin is owned, and says which.</summary>
    private void RefreshUnlockSkinBtn()
    {
        if (skinsManager == null || goldManager == null) return;
        bool allOwned = skinsManager.IsGoldSkinAllUnLock();
        bool affordable = goldManager.GetGold() >= goldManager.GetNeedGold();
        unlockImage.Color = allOwned || !affordable ? UnavailableTint : unlockColour;
        unlockCoin.SetActive(!allOwned);
        needGoldText.GameObject.SetActive(!allOwned);
        unlockLabel.Value = allOwned ? "ALL GOLD SKINS\nOWNED" : unlockLabelValue;
        unlockLabel.GameObject.LocalPosition = allOwned ? new Vector3(0, 0, unlockLabelRest.Z) : unlockLabelRest;
    }

    private static string NeedMoreNote(int missing) =>
        "You need " + missing.ToString(CultureInfo.InvariantCulture) + " more gold";

    /// <summary>A short note above the unlock button, with a shake of the button; a newer note replaces it.</summary>
    private void ShowUnlockNote(string note) => ShowNote(note, shakeUnlockButton: true);

    private void ShowNote(string note, bool shakeUnlockButton)
    {
        unlockNoteText.Value = note;
        unlockNote.SetActive(true);
        unlockNote.LocalScale = new Vector3(0.6f);
        Tweens.Scale(unlockNote, Vector3.One, 0.25f).SetEase(Ease.OutBack);
        if (shakeUnlockButton) Shake(unlockSkinBtn.GameObject, 0.4f, new Vector3(0.12f, 0.12f, 0));
        int shown = ++noteShown;
        After(NoteSeconds, () =>
        {
            if (shown == noteShown) unlockNote.SetActive(false);
        });
    }

    /// <summary>The badge beside the jar shows the skin in use, the default candy included, which has no cell of its own.</summary>
    private void ShowSkinInUse()
    {
        int used = skinsManager.GetUsedSkinIndex();
        inUseIcon.Sprite = LoadSprite(SkinShowPath[used >= 0 && used < SkinShowPath.Length ? used : 0]);
    }

    /// <summary>Rings the current level's cell on the level select screen.</summary>
    private void SetCurrentLevelMark(int levelIndex)
    {
        for (int s = 0; s < levelsGroup.Count; s++)
        {
            for (int i = 0; i < levelsGroup[s].ChildCount; i++)
            {
                levelsGroup[s].GetChild(i).Find("current")?.SetActive(s * Config.levelsInOneScene + i + 1 == levelIndex);
            }
        }
    }

    /// <summary>The coin rush result says what was won and what the triple button makes of it.</summary>
    private void ShowCoinRushResult(bool tripled)
    {
        int reward = coinRushManager.GetRewardCoinCount();
        string total = (tripled ? 3 * reward : reward).ToString(CultureInfo.InvariantCulture);
        coinResultText.Value = tripled ? "Tripled: " + total + " gold!" : "You won " + total + " gold!";
        coinTripleLabel.Value = "x3 = " + (3 * reward).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Scrolls the level list so that the scene block of the current level starts at the top of the view.</summary>
    private void ScrollLevelsToCurrent()
    {
        var view = selectLevelsPanel.Find("Scroll View")?.GetComponent<ScrollView>();
        int block = (levelManager.GetNowLevel() - 1) / Config.levelsInOneScene;
        if (view == null || block < 0 || block >= levelsScene.Count) return;
        var scene = levelsScene[block];
        float viewTop = view.GameObject.Position.Y + view.GameObject.Size.Y / 2;
        float blockTop = scene.Position.Y + scene.Size.Y / 2;
        var p = levelsContent.LocalPosition;
        float y = Math.Clamp(p.Y + viewTop - 16 - blockTop, 0, view.ScrollRange.Y);
        levelsContent.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>The best prize was won: a burst of light behind it, a pop and a sound of its own.</summary>
    private void CelebrateBestPrize()
    {
        audioManager?.PlayAudioEffect(BestPrizeSound);
        var burstImage = bestBurst.GetComponent<Image>();
        bestBurst.SetActive(true);
        bestBurst.LocalScale = new Vector3(0.3f);
        Tweens.Scale(bestBurst, 1.6f, 0.9f).SetEase(Ease.OutQuad);
        if (burstImage != null)
        {
            var colour = burstImage.Color;
            Tweens.Float(1, 0, 0.9f, a => burstImage.Color = colour with { A = a })
                .SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    bestBurst.SetActive(false);
                    burstImage.Color = colour;
                });
        }
        var reward = bestBurst.Parent!;
        reward.LocalScale = Vector3.One;
        Tweens.Sequence()
            .Append(Tweens.Scale(reward, 1.25f, 0.15f).SetEase(Ease.OutQuad))
            .Append(Tweens.Scale(reward, 1f, 0.35f).SetEase(Ease.OutBack));
    }
}
