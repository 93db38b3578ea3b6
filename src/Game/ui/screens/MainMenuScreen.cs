/*
 * Handles presses on the main menu, where each handler plays the click first. The level, skin and
 * play buttons hide the menu and then show the next screen, while the candy only shakes. Play
 * leads either to the reward boxes or straight into the current level.
 */
using JellyRain.Engine.Tweening;

namespace JellyRain.Game;

/// <summary>The main menu: the candy that shakes, and the levels, skins and play buttons.</summary>
internal sealed class MainMenuScreen(ScreenKit kit)
{
    /// <summary>
    /// Null until the first candy press, and still null if ShakeScale returns none, in which case
    /// the next press tries again.
    /// </summary>
    private Tween? candyBodyTweener;

    private UIWidgets w => kit.w;

    public void Wire()
    {
        w.candyBody.OnClick.AddListener(CandyBody_OnClick);
        w.levelsBtn.OnClick.AddListener(LevelsBtn_OnClick);
        w.skinsBtn.OnClick.AddListener(SkinsBtn_OnClick);
        w.playBtn.OnClick.AddListener(PlayBtn_OnClick);
    }

    public void InitMainMenu()
    {
        kit.UI.SetGoldText(kit.goldManager.GetGold());
        kit.UI.SetLevelText(kit.levelManager.GetNowLevel());
    }

    private void CandyBody_OnClick()
    {
        kit.Click();
        if (candyBodyTweener != null)
        {
            candyBodyTweener.Restart();
            return;
        }
        // One shake for the life of the controller, kept after it completes so that presses restart it.
        candyBodyTweener = kit.Tweens.ShakeScale(w.candyBody.GameObject, 1.5f, ScreenKit.ShakeStrength, 4, 90, true)?.SetAutoKill(false);
    }

    private void LevelsBtn_OnClick()
    {
        kit.Click();
        kit.UI.SetMainMenuActive(false);
        kit.UI.SetSelectLevelsActive(true);
        kit.LevelSelect.ScrollLevelsToCurrent();
    }

    private void SkinsBtn_OnClick()
    {
        kit.Click();
        kit.UI.SetMainMenuActive(false);
        kit.UI.SetSelectSkinsActive(true);
    }

    private void PlayBtn_OnClick()
    {
        kit.Click();
        kit.UI.SetMainMenuActive(false);
        // With exactly the needed tickets the boxes come first, and no level starts here: the
        // reward panel's no-thanks button later makes the same SkipLevel call.
        if (kit.ticketsManager.GetTicketsCount() == Config.rewardNeedTickets)
        {
            kit.RewardBox.ShowLotteryPanel();
            return;
        }
        // Given the current number, this starts that level instead of advancing.
        kit.levelManager.SkipLevel(kit.levelManager.GetNowLevel());
        kit.UI.SetPlayInterfacePanelActive(true);
        kit.UI.SetCountDownAction(false);
    }
}
