/*
 * Checks how many "Btn_OnClick" requests a press sends to the silent audio backend: one as a rule,
 * two where taking a free skin also switches its toggle on, and none for switching a skin off. The
 * tests walk an InterfaceGame through its screens and hand the presses they measure to OneClick,
 * which compares the click count before and after. A press goes through Tap, a pointer on the
 * middle of the widget, or through Press, which calls the button itself. Steps build on one
 * another, since the earlier ones bring up the screen that the next press needs.
 */
using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

/// <summary>Every button of every screen answers with one click sound; switching a skin off is silent.</summary>
public sealed class ClickSoundTests
{
    /// <summary>
    /// The backend's record runs from the start of the game, so this is a running total and only
    /// the difference of two readings tells about one press.
    /// </summary>
    private static int Clicks(InterfaceGame game) => game.Game.PlayedClips().Count(c => c == "Btn_OnClick");

    /// <summary>
    /// The total is read as soon as the press returns, so the action must itself run the frames its
    /// click needs, as Tap and Press do. With 4 clicks before and 2 expected, the total must be 6.
    /// </summary>
    private static void OneClick(InterfaceGame game, string what, Action press, int clicks = 1)
    {
        int before = Clicks(game);
        press();
        Assert.True(Clicks(game) == before + clicks, $"{what}: {Clicks(game) - before} clicks instead of {clicks}");
    }

    /// <summary>
    /// The widget is looked up when the action runs, not when it is built. The pointer is left out,
    /// so neither the button's place nor anything lying over it matters.
    /// </summary>
    private static Action Press(InterfaceGame game, string path) => () =>
    {
        game.Widget<Button>(path).Press();
        game.Game.Tick();
    };

    [Fact]
    public void The_menus_the_level_select_and_the_skin_select_click_once_per_press()
    {
        using var game = InterfaceGame.Start(new() { ["SkinsList"] = "1" + string.Concat(Enumerable.Repeat(",0", 17)) });
        string pages = SkinSelect + "/Scroll View/Viewport/Content";
        OneClick(game, "candy", () => game.Tap(Menu + "/candyBody"));
        OneClick(game, "levels", () => game.Tap(Menu + "/levelsBtn"));
        OneClick(game, "return from the levels", () => game.Tap(LevelSelect + "/returnBtn"));
        OneClick(game, "skins", () => game.Tap(Menu + "/skinsBtn"));
        OneClick(game, "a skin switched on", () => game.Tap(pages + "/goldSkins/skin1"));
        Assert.True(game.Logged("第1皮肤------True"));

        // OneClick expects a click by default, so the silent tap is measured by hand; the log line
        // ending in False proves that the tap did reach the toggle.
        int before = Clicks(game);
        game.Tap(pages + "/goldSkins/skin1");
        Assert.Equal(before, Clicks(game));
        Assert.True(game.Logged("第1皮肤------False"));

        OneClick(game, "unlock without the gold", () => game.Tap(pages + "/goldSkins/unlockSkinBtn"));
        OneClick(game, "return from the skins", () => game.Tap(SkinSelect + "/returnBtn"));
        OneClick(game, "play", () => game.Tap(Menu + "/playBtn"));
        OneClick(game, "home", () => game.Tap(PlayScreen + "/homeBtn"));
        game.Tap(Menu + "/levelsBtn");
        OneClick(game, "a level button", () => game.Tap(LevelSelect + "/Scroll View/Viewport/Content/scene1/levelGroup/cell1/Button"));
        Assert.True(game.Root.GetIsPlaying());
    }

    [Fact]
    public void The_fail_succeed_and_coin_rush_panels_click_once_per_press()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        for (int i = 0; i < 3; i++) FailManager.Instance!.AddFailCount();
        game.Game.RunFor(FailManager.FailPanelDelay + 0.05f);
        OneClick(game, "restart", () => game.Tap(FailPanel + "/restartBtn"));

        game.WinCurrentLevel();
        game.Game.RunFor(SucceedScreen.ReadyAfter + 0.05f);
        OneClick(game, "continue", () => game.Tap(SucceedPanel + "/continueBtn"));

        // Opened by hand, without playing up to a coin rush; style 1 is the one that shows bg2,
        // whose buttons are pressed below.
        game.UI.SetCoinRushPanelActive(true);
        game.UI.SetCoinRushBg(1);
        game.UI.SetCoinTripleBtnIsClick(true);
        OneClick(game, "triple", Press(game, CoinRushPanel + "/bg2/coinTripleBtn"));
        game.Game.RunFor(3.05f);
        OneClick(game, "coin rush no thanks", Press(game, CoinRushPanel + "/bg2/noThanksBtn"));
    }

    [Fact]
    public void The_reward_box_and_free_skin_panels_click_once_per_press_and_log_their_free_skin_buttons()
    {
        using var game = InterfaceGame.Start(new() { ["TicketsCount"] = 3 });
        game.Tap(Menu + "/playBtn");
        string boxes = LotteryPanel + "/rewardBg/boxBtnContent";
        for (int i = 0; i < 2; i++) game.Tickets.SubTicketsCount();
        OneClick(game, "a box", () => game.Tap(boxes + "/box1"));
        game.Game.RunFor(4.1f);
        OneClick(game, "get chance", Press(game, LotteryPanel + "/adBtnContent/getChanceBtn"));
        for (int i = 0; i < 2; i++) game.Tickets.SubTicketsCount();
        game.Tap(boxes + "/box2");
        game.Game.RunFor(7.2f);
        OneClick(game, "box no thanks", Press(game, LotteryPanel + "/adBtnContent/noThanksBtn"));

        // Taking the skin also switches its toggle on, which clicks as a tap on it would.
        foreach (var (button, line, clicks) in new[] { ("unlockBtn", "FreeUnlockBtn_OnClick", 2), ("noThanksBtn", "FreeNoThanksBtn_OnClick", 1) })
        {
            // Either button closes the panel, so each pass sets it up again from the start.
            FreeSkinManager.Instance!.FreeGetSkinIndex();
            game.UI.SetFreeUnlockBtnIsClick(true);
            game.UI.ShowFreeSkinPanelBtn();
            game.UI.SetFreeSkinRewardPanelActive(true);
            game.Game.RunFor(3.05f);
            // Checked before the press, so that the line found afterwards must come from it.
            Assert.False(game.Logged(line));
            OneClick(game, "free skin " + button, Press(game, FreeSkinPanel + "/" + button), clicks);
            Assert.True(game.Logged(line));
            Assert.False(game.Shown(FreeSkinPanel));
            Assert.True(game.Shown(PlayScreen));
        }
    }
}
