using System.Globalization;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>The level select screen: five scene blocks of 16 level cells, their stars and the total.</summary>
public sealed partial class UIEvent
{
    /// <summary>Unlocks the scenes and levels reached so far and lights their stars; the rest keep the scene's locked look.</summary>
    private void InitSelectLevels()
    {
        int unlocked = levelManager.GetUnlockedLevel();
        var stars = levelManager.GetStarsList();
        SetTotalStarText(levelManager.GetStarsAdd());
        for (int s = 1; s <= (unlocked - 1) / Config.levelsInOneScene + 1; s++) SetSceneIsUnlock(s, true);
        for (int n = 1; n <= unlocked; n++)
        {
            SetLevelIsUnlock(n, true);
            SetLevelStarCount(n, n - 1 < stars.Count ? stars[n - 1] : 0);
        }
    }

    public void SetTotalStarText(int count) => totalStarText.Value = count.ToString(CultureInfo.InvariantCulture);

    public void SetSceneIsUnlock(int sceneIndex, bool isOn)
    {
        if (sceneIndex < 1 || sceneIndex > levelsScene.Count)
        {
            Log.Error($"SetSceneIsUnlock: there is no scene {sceneIndex}");
            return;
        }
        var signs = At(levelsScene[sceneIndex - 1], "isUnlock");
        At(signs, "true").SetActive(isOn);
        At(signs, "false").SetActive(!isOn);
    }

    public void SetLevelIsUnlock(int levelIndex, bool isOn)
    {
        var cell = LevelCell(levelIndex, nameof(SetLevelIsUnlock));
        if (cell == null) return;
        var toggle = cell.GetComponent<Toggle>();
        if (toggle != null) toggle.IsOn = isOn;
        At(cell, "isOn_true").SetActive(isOn);
        At(cell, "isOn_false").SetActive(!isOn);
        Widget<Button>(cell, "Button").Interactable = isOn;
    }

    public void SetLevelStarCount(int levelIndex, int count)
    {
        var cell = LevelCell(levelIndex, nameof(SetLevelStarCount));
        if (cell == null) return;
        SetMarks(At(cell, "isOn_true/Star"), p => p <= count);
    }

    private void ReturnBtn1_OnClick()
    {
        Click();
        SetSelectLevelsActive(false);
        SetMainMenuActive(true);
    }

    /// <summary>What a tap on a level cell does: plays that level, unless a full set of tickets is waiting, in which case the reward boxes come first.</summary>
    public void SkipLevel(int levelIndex)
    {
        SetSelectLevelsActive(false);
        Click();
        if (ticketsManager.GetTicketsCount() == Config.rewardNeedTickets)
        {
            ShowLotteryPanel();
            return;
        }
        SetPlayInterfacePanelActive(true);
        SetCountDownAction(false);
        levelManager.SkipLevel(levelIndex);
    }

    /// <summary>The cell of a level the caller expects to exist; a missing one is logged.</summary>
    private GameObject? LevelCell(int levelIndex, string caller)
    {
        var cell = LevelCellOrNull(levelIndex);
        if (cell == null) Log.Error($"{caller}: there is no level {levelIndex}");
        return cell;
    }

    /// <summary>Level n is cell (n - 1) mod 16 of scene block (n - 1) / 16; null when there is no such cell.</summary>
    private GameObject? LevelCellOrNull(int levelIndex)
    {
        int block = (levelIndex - 1) / Config.levelsInOneScene;
        int position = (levelIndex - 1) % Config.levelsInOneScene;
        if (levelIndex < 1 || block >= levelsGroup.Count || position >= levelsGroup[block].ChildCount) return null;
        return levelsGroup[block].GetChild(position);
    }

    /// <summary>Switches the toggle of every child of a group of marks, by its position counting from 1.</summary>
    private static void SetMarks(GameObject group, Func<int, bool> isOn)
    {
        for (int i = 0; i < group.ChildCount; i++)
        {
            var toggle = group.GetChild(i).GetComponent<Toggle>();
            if (toggle != null) toggle.IsOn = isOn(i + 1);
        }
    }
}
