using System.Globalization;
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>The level select screen: five scene blocks of 16 level cells, their stars and the total.</summary>
internal sealed class LevelSelectScreen(ScreenKit kit)
{
    private static readonly Vector3 LockShakeStrength = new(0.35f, 0.35f, 0);

    private UIWidgets w => kit.w;

    public void Wire()
    {
        w.returnBtn1.OnClick.AddListener(ReturnBtn1_OnClick);
        for (int s = 0; s < w.levelButtons.Count; s++)
        {
            for (int i = 0; i < Config.levelsInOneScene; i++)
            {
                int levelIndex = Config.levelsInOneScene * s + i + 1;
                w.levelButtons[s][i].OnClick.AddListener(() => SkipLevel(levelIndex));
            }
        }
    }

    /// <summary>A locked level's cover answers a press with a shake of its lock.</summary>
    public void WireLocks()
    {
        for (int s = 0; s < w.levelsGroup.Count; s++)
        {
            for (int i = 0; i < w.levelLocks[s].Length; i++)
            {
                var lockMark = w.levelLocks[s][i];
                w.levelsGroup[s].GetChild(i).Find("isOn_false/cover")?.GetComponent<Button>()?.OnClick.AddListener(() => LockedLevel_OnClick(lockMark));
            }
        }
    }

    /// <summary>Unlocks the scenes and levels reached so far and lights their stars; the rest keep the scene's locked look.</summary>
    public void InitSelectLevels()
    {
        int unlocked = kit.levelManager.GetUnlockedLevel();
        var stars = kit.levelManager.GetStarsList();
        SetTotalStarText(kit.levelManager.GetStarsAdd());
        for (int s = 1; s <= (unlocked - 1) / Config.levelsInOneScene + 1; s++) SetSceneIsUnlock(s, true);
        for (int n = 1; n <= unlocked; n++)
        {
            SetLevelIsUnlock(n, true);
            SetLevelStarCount(n, n - 1 < stars.Count ? stars[n - 1] : 0);
        }
    }

    public void SetTotalStarText(int count) => w.totalStarText.Value = count.ToString(CultureInfo.InvariantCulture);

    public void SetSceneIsUnlock(int sceneIndex, bool isOn)
    {
        if (sceneIndex < 1 || sceneIndex > w.levelsScene.Count)
        {
            kit.Log.Error($"SetSceneIsUnlock: there is no scene {sceneIndex}");
            return;
        }
        var signs = ScreenKit.At(w.levelsScene[sceneIndex - 1], "isUnlock");
        ScreenKit.At(signs, "true").SetActive(isOn);
        ScreenKit.At(signs, "false").SetActive(!isOn);
    }

    public void SetLevelIsUnlock(int levelIndex, bool isOn)
    {
        var cell = LevelCell(levelIndex, nameof(SetLevelIsUnlock));
        if (cell == null) return;
        var toggle = cell.GetComponent<Toggle>();
        if (toggle != null) toggle.IsOn = isOn;
        ScreenKit.At(cell, "isOn_true").SetActive(isOn);
        ScreenKit.At(cell, "isOn_false").SetActive(!isOn);
        ScreenKit.Widget<Button>(cell, "Button").Interactable = isOn;
    }

    public void SetLevelStarCount(int levelIndex, int count)
    {
        var cell = LevelCell(levelIndex, nameof(SetLevelStarCount));
        if (cell == null) return;
        ScreenKit.SetMarks(ScreenKit.At(cell, "isOn_true/Star"), p => p <= count);
    }

    private void ReturnBtn1_OnClick()
    {
        kit.Click();
        kit.UI.SetSelectLevelsActive(false);
        kit.UI.SetMainMenuActive(true);
    }

    /// <summary>What a tap on a level cell does: plays that level, unless a full set of tickets is waiting, in which case the reward boxes come first.</summary>
    public void SkipLevel(int levelIndex)
    {
        kit.UI.SetSelectLevelsActive(false);
        kit.Click();
        if (kit.ticketsManager.GetTicketsCount() == Config.rewardNeedTickets)
        {
            kit.RewardBox.ShowLotteryPanel();
            return;
        }
        kit.UI.SetPlayInterfacePanelActive(true);
        kit.UI.SetCountDownAction(false);
        kit.levelManager.SkipLevel(levelIndex);
    }

    /// <summary>The cell of a level the caller expects to exist; a missing one is logged.</summary>
    private GameObject? LevelCell(int levelIndex, string caller)
    {
        var cell = LevelCellOrNull(levelIndex);
        if (cell == null) kit.Log.Error($"{caller}: there is no level {levelIndex}");
        return cell;
    }

    /// <summary>Level n is cell (n - 1) mod 16 of scene block (n - 1) / 16; null when there is no such cell.</summary>
    private GameObject? LevelCellOrNull(int levelIndex)
    {
        int block = (levelIndex - 1) / Config.levelsInOneScene;
        int position = (levelIndex - 1) % Config.levelsInOneScene;
        if (levelIndex < 1 || block >= w.levelsGroup.Count || position >= w.levelsGroup[block].ChildCount) return null;
        return w.levelsGroup[block].GetChild(position);
    }

    /// <summary>The button of the current level's cell, where the keys' focus starts on this screen.</summary>
    public Button? CurrentLevelCell()
    {
        var cell = LevelCellOrNull(kit.levelManager?.GetNowLevel() ?? 1);
        return cell?.GetComponent<Button>() ?? cell?.Find("Button")?.GetComponent<Button>();
    }

    /// <summary>A press on a locked level: the click, and its lock shakes "no".</summary>
    private void LockedLevel_OnClick(GameObject lockMark)
    {
        kit.Click();
        kit.Shake(lockMark, 0.5f, LockShakeStrength);
    }

    /// <summary>Rings the current level's cell on the level select screen.</summary>
    public void SetCurrentLevelMark(int levelIndex)
    {
        for (int s = 0; s < w.levelsGroup.Count; s++)
        {
            for (int i = 0; i < w.levelsGroup[s].ChildCount; i++)
            {
                w.levelsGroup[s].GetChild(i).Find("current")?.SetActive(s * Config.levelsInOneScene + i + 1 == levelIndex);
            }
        }
    }

    /// <summary>Scrolls the level list so that the scene block of the current level starts at the top of the view.</summary>
    public void ScrollLevelsToCurrent()
    {
        var view = w.selectLevelsPanel.Find("Scroll View")?.GetComponent<ScrollView>();
        int block = (kit.levelManager.GetNowLevel() - 1) / Config.levelsInOneScene;
        if (view == null || block < 0 || block >= w.levelsScene.Count) return;
        var scene = w.levelsScene[block];
        float viewTop = view.GameObject.Position.Y + view.GameObject.Size.Y / 2;
        float blockTop = scene.Position.Y + scene.Size.Y / 2;
        var p = w.levelsContent.LocalPosition;
        float y = Math.Clamp(p.Y + viewTop - 16 - blockTop, 0, view.ScrollRange.Y);
        w.levelsContent.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
