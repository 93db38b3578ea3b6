using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

public sealed class LevelSelectTests
{
    private const string Content = LevelSelect + "/Scroll View/Viewport/Content";

    private static string Cell(int level) => $"{Content}/scene{(level - 1) / 16 + 1}/levelGroup/cell{level}";

    private static Dictionary<string, object> Unlocked(int upTo, string? stars = null) => new()
    {
        ["UnlockedLevel"] = upTo,
        ["NowLevel"] = 1,
        ["StarsList"] = stars ?? string.Join(",", Enumerable.Repeat(0, upTo)),
    };

    [Fact]
    public void Every_level_button_starts_its_own_level_numbered_16_s_plus_i_plus_1()
    {
        using var game = InterfaceGame.Start(Unlocked(80));
        var content = game.At(Content);
        Assert.Equal(5, content.ChildCount);
        for (int s = 0; s < 5; s++)
        {
            var cells = content.GetChild(s).Find("levelGroup")!;
            Assert.Equal(16, cells.ChildCount);
            for (int i = 0; i < 16; i++)
            {
                game.UI.SetMainMenuActive(false);
                game.UI.SetSelectLevelsActive(true);
                cells.GetChild(i).Find("Button")!.GetComponent<Button>()!.Press();
                game.Game.Tick();
                int expected = 16 * s + i + 1;
                Assert.Equal(expected, game.Levels.GetNowLevel());
                Assert.Equal(expected, game.Saved["NowLevel"]);
                Assert.False(game.Shown(LevelSelect));
                Assert.True(game.Shown(PlayScreen));
                Assert.Equal(expected.ToString(), game.TextOf(PlayScreen + "/levelText/text"));
            }
        }
    }

    [Fact]
    public void A_fresh_game_shows_scene_1_and_level_1_unlocked_and_everything_else_locked()
    {
        using var game = InterfaceGame.Start();
        Assert.Equal("0", game.TextOf(LevelSelect + "/totalStar/totalStarText"));
        for (int s = 1; s <= 5; s++)
        {
            string signs = $"{Content}/scene{s}/isUnlock";
            Assert.Equal(s == 1, game.At(signs + "/true").ActiveSelf);
            Assert.Equal(s != 1, game.At(signs + "/false").ActiveSelf);
        }
        foreach (int level in new[] { 1, 2, 17, 80 })
        {
            bool open = level == 1;
            Assert.Equal(open, game.Widget<Toggle>(Cell(level)).IsOn);
            Assert.Equal(open, game.At(Cell(level) + "/isOn_true").ActiveSelf);
            Assert.Equal(!open, game.At(Cell(level) + "/isOn_false").ActiveSelf);
            Assert.Equal(open, game.Widget<Button>(Cell(level) + "/Button").Interactable);
        }
        Assert.Equal("000", game.Marks(Cell(1) + "/isOn_true/Star"));
    }

    [Fact]
    public void Saved_progress_unlocks_its_scenes_and_levels_with_their_stars_and_total()
    {
        using var game = InterfaceGame.Start(Unlocked(33, "3,1,2" + string.Concat(Enumerable.Repeat(",0", 30))));
        Assert.Equal("6", game.TextOf(LevelSelect + "/totalStar/totalStarText"));
        Assert.True(game.At($"{Content}/scene3/isUnlock/true").ActiveSelf);
        Assert.False(game.At($"{Content}/scene4/isUnlock/true").ActiveSelf);
        Assert.True(game.Widget<Button>(Cell(33) + "/Button").Interactable);
        Assert.False(game.Widget<Button>(Cell(34) + "/Button").Interactable);
        Assert.Equal("111", game.Marks(Cell(1) + "/isOn_true/Star"));
        Assert.Equal("100", game.Marks(Cell(2) + "/isOn_true/Star"));
        Assert.Equal("110", game.Marks(Cell(3) + "/isOn_true/Star"));
    }

    [Fact]
    public void A_locked_level_ignores_a_tap_and_the_unlocked_one_starts_from_a_tap()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/levelsBtn");
        Assert.True(game.Shown(LevelSelect));

        game.Tap(Cell(2) + "/Button");
        Assert.True(game.Shown(LevelSelect));
        Assert.False(game.Root.GetIsPlaying());

        game.Tap(Cell(1) + "/Button");
        Assert.False(game.Shown(LevelSelect));
        Assert.True(game.Shown(PlayScreen));
        Assert.False(game.Shown(PlayScreen + "/countDown"));
        Assert.True(game.Root.GetIsPlaying());
    }

    [Fact]
    public void A_level_button_with_three_tickets_opens_the_reward_boxes_and_later_starts_the_previous_current_level()
    {
        var saved = Unlocked(10);
        saved["NowLevel"] = 7;
        saved["TicketsCount"] = 3;
        using var game = InterfaceGame.Start(saved);
        game.Tap(Menu + "/levelsBtn");
        game.Widget<Button>(Cell(5) + "/Button").Press();
        game.Game.Tick();
        Assert.True(game.Shown(LotteryPanel));
        Assert.False(game.Shown(LevelSelect));
        Assert.Equal(7, game.Levels.GetNowLevel());
    }

    [Fact]
    public void The_return_button_goes_back_to_the_main_menu()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/levelsBtn");
        Assert.False(game.Shown(Menu));
        game.Tap(LevelSelect + "/returnBtn");
        Assert.False(game.Shown(LevelSelect));
        Assert.True(game.Shown(Menu));
    }
}
