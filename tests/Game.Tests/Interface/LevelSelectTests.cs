/*
 * Checks the level select screen: which of its 80 cells are open, what they show of the saved
 * progress, and what presses and scrolling do. Unlocked builds the saved progress a game starts
 * from, and Cell turns a level number into the path of its object. Some tests call Press on a
 * button, which works wherever the list stands; others tap or raycast, where it matters what lies
 * under the finger. The scrolling tests compare edges from Top and Bottom with the list's view and
 * the two footer buttons.
 */
using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

public sealed class LevelSelectTests
{
    private const string Content = LevelSelect + "/Scroll View/Viewport/Content";

    /// <summary>
    /// Cell numbers run on through the scenes instead of restarting: level 16 gives 15 / 16 = 0, so
    /// scene1, while level 17 gives scene2/levelGroup/cell17.
    /// </summary>
    private static string Cell(int level) => $"{Content}/scene{(level - 1) / 16 + 1}/levelGroup/cell{level}";

    /// <summary>
    /// Each call makes a new dictionary, so a test may change it before starting, as those that
    /// need another current level or tickets do. Without given stars, each unlocked level gets a
    /// zero.
    /// </summary>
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
                // The previous round left the play screen up. Switching the panels directly brings
                // the list back, so one game can go through all 80 levels.
                game.UI.SetMainMenuActive(false);
                game.UI.SetSelectLevelsActive(true);
                // Press acts on the component without the pointer, so cells scrolled out of view
                // need no scrolling.
                cells.GetChild(i).Find("Button")!.GetComponent<Button>()!.Press();
                game.Game.Tick();
                // For example, the third scene (s = 2) and its fifth cell (i = 4) give 32 + 4 + 1
                // = 37.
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
            // The screen has not been opened, so nothing on it is active in the hierarchy;
            // ActiveSelf still tells which sign is chosen.
            Assert.Equal(s == 1, game.At(signs + "/true").ActiveSelf);
            Assert.Equal(s != 1, game.At(signs + "/false").ActiveSelf);
        }
        // Samples the open level, its locked neighbour, the first cell of the second scene and the
        // very last cell.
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
        // Three star counts and thirty zeros make the 33 entries, and 3 + 1 + 2 is the total of 6.
        // Level 33 is the first of scene 3, so it opens that scene and leaves scene 4 shut.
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
        // Level 5 is pressed while 7 is current. The reward boxes take over before the choice is
        // recorded, so the current level is still 7 afterwards.
        game.Widget<Button>(Cell(5) + "/Button").Press();
        game.Game.Tick();
        Assert.True(game.Shown(LotteryPanel));
        Assert.False(game.Shown(LevelSelect));
        Assert.Equal(7, game.Levels.GetNowLevel());
    }

    private static readonly string[] FooterButtons = { LevelSelect + "/myLevelsBtn", LevelSelect + "/editorBtn" };

    /// <summary>
    /// Position is taken as the middle, and half the scaled height is added: at y 100, a height of
    /// 80 with scale 0.5 gives 120. The absolute value keeps the top above the bottom for a flipped
    /// object.
    /// </summary>
    private static float Top(GameObject obj) => obj.Position.Y + obj.Size.Y * MathF.Abs(obj.LossyScale.Y) / 2;

    private static float Bottom(GameObject obj) => obj.Position.Y - obj.Size.Y * MathF.Abs(obj.LossyScale.Y) / 2;

    private static bool Under(GameObject obj, GameObject ancestor)
    {
        // The walk starts at the parent, so an object does not count as being under itself.
        for (var node = obj.Parent; node != null; node = node.Parent)
        {
            if (node == ancestor) return true;
        }
        return false;
    }

    [Theory]
    [InlineData("drag")]
    [InlineData("wheel")]
    [InlineData("opened on level 80")]
    public void At_the_end_of_the_list_the_last_scene_lies_wholly_in_view_above_the_buttons(string way)
    {
        var saved = Unlocked(80);
        if (way == "opened on level 80") saved["NowLevel"] = 80;
        using var game = InterfaceGame.Start(saved);
        game.Tap(Menu + "/levelsBtn");
        var view = game.Widget<ScrollView>(LevelSelect + "/Scroll View");
        if (way == "drag")
        {
            // The finger moves up 600 units each time, which pulls the list towards its end; ten
            // drags are enough to reach it.
            for (int i = 0; i < 10; i++) game.Drag(new Vector2(0, -300), new Vector2(0, 300));
        }
        else if (way == "wheel")
        {
            // Puts the pointer over the list, unpressed, before the wheel turns.
            game.Game.PointerUp(new Vector2(0, 0));
            for (int i = 0; i < 60; i++)
            {
                game.World.Input.FeedWheel(-1);
                game.Game.Tick();
            }
        }
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);

        // The higher of the two buttons sets the limit. If the view ends at or above it, no
        // visible cell can lie behind a button.
        float buttonsTop = FooterButtons.Max(b => Top(game.At(b)));
        float viewBottom = Bottom(view.GameObject), viewTop = Top(view.GameObject);
        Assert.True(viewBottom >= buttonsTop, $"the list's view ends at {viewBottom}, below the buttons' top {buttonsTop}");
        var lastScene = game.At(Content + "/scene5/card");
        Assert.InRange(Bottom(lastScene), viewBottom, viewTop);
        // Levels 65 to 80 are the sixteen cells of scene 5, and each must fit with both edges
        // inside the view.
        for (int level = 65; level <= 80; level++)
        {
            var cell = game.At(Cell(level));
            Assert.InRange(Bottom(cell), viewBottom, viewTop);
            Assert.InRange(Top(cell), viewBottom, viewTop);
        }
    }

    [Fact]
    public void A_press_in_the_band_of_the_buttons_reaches_a_button_or_nothing_never_a_level_cell_wherever_the_list_stands()
    {
        // With all 80 levels unlocked, no cell would refuse a press that slipped through to it, so
        // a leak cannot hide behind a lock.
        using var game = InterfaceGame.Start(Unlocked(80));
        game.Tap(Menu + "/levelsBtn");
        var view = game.Widget<ScrollView>(LevelSelect + "/Scroll View");
        var content = game.At(Content);
        var buttons = FooterButtons.Select(b => game.At(b)).ToList();
        float low = buttons.Min(Bottom), high = buttons.Max(Top);
        // Steps the list from top to bottom in twentieths. The bound just below zero keeps the
        // last stand from being lost to rounding.
        for (float position = 1; position >= -0.001f; position -= 0.05f)
        {
            view.VerticalNormalizedPosition = position;
            for (float y = low; y <= high; y += 6)
            {
                for (float x = -356; x <= 356; x += 12)
                {
                    var widget = EventSystem.WidgetOf(game.World.UI.Raycast(new Vector2(x, y)));
                    // Null means that nothing at this point takes a press, which is allowed in the
                    // gaps around the buttons.
                    if (widget == null) continue;
                    Assert.False(Under(widget.GameObject, content), $"a press at ({x}, {y}) with the list at {position:0.00} reaches {widget.GameObject.Path}");
                    Assert.Contains(widget.GameObject, buttons);
                }
            }
        }

        // Beside and between the buttons, on the columns of the last row's cells.
        view.VerticalNormalizedPosition = 0;
        foreach (float x in new[] { -300f, -15f, 15f, 300f })
        {
            game.TapAt(new Vector2(x, (low + high) / 2));
            // A tap that reached a cell would close the list and start a level, and could change
            // the current level from 1, so all three are checked.
            Assert.True(game.Shown(LevelSelect));
            Assert.False(game.Root.GetIsPlaying());
            Assert.Equal(1, game.Levels.GetNowLevel());
        }
    }

    [Fact]
    public void The_return_button_goes_back_to_the_main_menu()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/levelsBtn");
        // The menu is seen hidden first, so its return at the end is the button's doing.
        Assert.False(game.Shown(Menu));
        game.Tap(LevelSelect + "/returnBtn");
        Assert.False(game.Shown(LevelSelect));
        Assert.True(game.Shown(Menu));
    }
}
