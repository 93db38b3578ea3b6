/*
 * Covers the play screen and the ways into and out of it: the play button, home, the fail panel
 * with its restart, and the countdown. The save given to each game sets its tickets and level,
 * taps and direct manager calls then drive it, and the checks read flags, marks and texts back.
 * Scene loads are counted around a tap to tell whether a level was really started. Two further
 * tests cover the menu candy's shake and the log lines for levels started, won and lost.
 */
using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

public sealed class PlayScreenTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_play_button_starts_the_current_level_with_fewer_than_three_tickets(int tickets)
    {
        using var game = InterfaceGame.Start(new() { ["TicketsCount"] = tickets, ["NowLevel"] = 2, ["UnlockedLevel"] = 2, ["StarsList"] = "1,0" });
        // Turned on beforehand, so that finding it off after the tap proves that starting a level
        // clears it.
        game.UI.SetCountDownAction(true);
        game.Tap(Menu + "/playBtn");
        Assert.False(game.Shown(Menu));
        Assert.True(game.Shown(PlayScreen));
        Assert.False(game.At(PlayScreen + "/countDown").ActiveSelf);
        Assert.True(game.Root.GetIsPlaying());
        Assert.Equal("2", game.TextOf(PlayScreen + "/levelText/text"));
        Assert.False(game.Shown(LotteryPanel));
    }

    [Fact]
    public void The_play_button_with_three_tickets_opens_the_reward_boxes_and_starts_no_level()
    {
        using var game = InterfaceGame.Start(new() { ["TicketsCount"] = 3 });
        // Starting a level loads a scene, so an unchanged count after the tap shows that none was
        // started behind the reward boxes.
        int loads = game.World.SceneLoadCount;
        game.Tap(Menu + "/playBtn");
        Assert.True(game.Shown(LotteryPanel));
        Assert.False(game.Shown(Menu));
        Assert.False(game.Shown(PlayScreen));
        Assert.False(game.Root.GetIsPlaying());
        Assert.Equal(loads, game.World.SceneLoadCount);
    }

    /// <summary>
    /// The rows fit blocks of 16 levels: 16 is the last green one, 17 the first yellow one, and 64
    /// and 80 end the red and purple blocks.
    /// </summary>
    [Theory]
    [InlineData(16, "Green")]
    [InlineData(17, "Yellow")]
    [InlineData(40, "Blue")]
    [InlineData(64, "Red")]
    [InlineData(80, "Purple")]
    public void The_backgrounds_follow_the_scene_of_the_current_level(int level, string colour)
    {
        using var game = InterfaceGame.Start(new() { ["NowLevel"] = level, ["UnlockedLevel"] = level, ["StarsList"] = string.Join(",", Enumerable.Repeat(0, level)) });
        Assert.Equal("Sprites/playInterface/gameBg" + colour, game.Widget<Image>(PlayScreen + "/bg").Sprite?.Path);
        Assert.Equal("Sprites/succeedInterface/succeed" + colour, game.Widget<Image>(SucceedPanel + "/bg").Sprite?.Path);
        // The negative order draws the background behind canvases of order 0 and above.
        Assert.Equal(-10, game.Widget<Canvas>(PlayScreen + "/bg").SortOrder);
    }

    [Fact]
    public void Leaving_for_home_before_the_fail_panel_is_up_calls_it_off()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        // The third fail loses the level but only schedules the panel, so the home tap lands while
        // it is still pending.
        for (int i = 0; i < 3; i++) FailManager.Instance!.AddFailCount();

        game.Tap(PlayScreen + "/homeBtn");
        // Runs half a second past the delay, long enough for a panel that had not been called off
        // to show over the menu.
        game.Game.RunFor(FailManager.FailPanelDelay + 0.5f);

        Assert.True(game.Shown(Menu));
        Assert.False(game.Shown(FailPanel));
    }

    [Fact]
    public void Three_fails_show_the_fail_panel_and_restart_plays_the_same_level_again()
    {
        using var game = InterfaceGame.Start(new() { ["NowLevel"] = 4, ["UnlockedLevel"] = 4, ["StarsList"] = "0,0,0,0" });
        game.Tap(Menu + "/playBtn");
        Assert.Equal("111", game.Marks(PlayScreen + "/failGroup"));
        FailManager.Instance!.AddFailCount();
        // Hearts are lost from the left, one for each call.
        Assert.Equal("011", game.Marks(PlayScreen + "/failGroup"));
        FailManager.Instance!.AddFailCount();
        FailManager.Instance!.AddFailCount();
        Assert.Equal("000", game.Marks(PlayScreen + "/failGroup"));
        // Play stops with the last heart, before the panel is up.
        Assert.False(game.Root.GetIsPlaying());
        // The level stays in view a moment, so the last heart is seen to break, before the panel covers it.
        game.Game.RunFor(FailManager.FailPanelDelay - 0.2f);
        Assert.False(game.Shown(FailPanel));
        // Together with the wait above, this ends 0.05 s past the delay.
        game.Game.RunFor(0.25f);
        Assert.True(game.Shown(FailPanel));
        // A fail added without naming a cause is explained on the card as a spill.
        Assert.Equal(FailCauses.Spill, game.World.FindPath(FailPanel + "/card/text2")!.GetComponent<Text>()!.Key);

        int loads = game.World.SceneLoadCount;
        game.Tap(FailPanel + "/restartBtn");
        Assert.False(game.Shown(FailPanel));
        Assert.True(game.Root.GetIsPlaying());
        Assert.Equal(4, game.Levels.GetNowLevel());
        Assert.Equal("111", game.Marks(PlayScreen + "/failGroup"));
        // Exactly one load: the restart builds the level afresh, and does so only once.
        Assert.Equal(loads + 1, game.World.SceneLoadCount);
    }

    [Fact]
    public void The_countdown_fill_is_clamped_and_its_visibility_is_its_own_flag()
    {
        using var game = InterfaceGame.Start();
        var countDown = game.Widget<Image>(PlayScreen + "/countDown");
        // Values outside 0 to 1 are held at the nearer end: -0.2 gives an empty fill and 1.7 a
        // full one.
        game.UI.SetCountDownText(-0.2f);
        Assert.Equal(0f, countDown.FillAmount);
        game.UI.SetCountDownText(1.7f);
        Assert.Equal(1f, countDown.FillAmount);
        game.UI.SetCountDownAction(true);
        // The menu is still up, so the countdown cannot be seen; the getter must report the flag
        // and not what is on screen.
        Assert.False(game.Shown(PlayScreen));
        Assert.True(game.UI.GetCountDownAction());
    }

    [Fact]
    public void Home_stops_play_and_shows_the_menu_whose_play_button_starts_the_level_afresh()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        game.Tap(PlayScreen + "/homeBtn");
        Assert.True(game.Shown(Menu));
        Assert.False(game.Shown(PlayScreen));
        Assert.False(game.Root.GetIsPlaying());

        game.Tap(Menu + "/playBtn");
        Assert.True(game.Root.GetIsPlaying());
        // Winning shows that the level started after home is live, not just that the playing flag
        // is set.
        game.WinCurrentLevel();
        Assert.True(game.Shown(SucceedPanel));
    }

    [Fact]
    public void Home_cannot_be_reached_while_the_succeed_panel_is_up()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        game.WinCurrentLevel();
        Assert.True(game.Shown(SucceedPanel));

        // The panel's backdrop takes the finger; and the button itself refuses while the panel is up.
        game.Tap(PlayScreen + "/homeBtn");
        game.Widget<Button>(PlayScreen + "/homeBtn").Press();
        Assert.False(game.Shown(Menu));
        Assert.True(game.Shown(PlayScreen));

        // The refused presses must leave no trace: continuing still leads to level 2 as usual.
        game.ContinueAfterWin();
        Assert.Equal(2, game.Levels.GetNowLevel());
        Assert.True(game.Root.GetIsPlaying());
        Assert.True(game.Shown(PlayScreen));
    }

    [Fact]
    public void Pressing_the_candy_again_restarts_its_one_shake()
    {
        using var game = InterfaceGame.Start();
        var candy = game.At(Menu + "/candyBody");
        game.Tap(Menu + "/candyBody");
        // Counted with one shake running. If each of the four later presses added a tween instead
        // of replacing it, the count would grow.
        int tweens = game.World.Tweens.ActiveCount;
        for (int i = 0; i < 4; i++)
        {
            game.Game.RunFor(0.3f);
            game.Tap(Menu + "/candyBody");
        }
        Assert.Equal(tweens, game.World.Tweens.ActiveCount);
        // Measured from the last press: still shaking at 0.5 s, and back at exactly full size by
        // 1.5 s.
        game.Game.RunFor(0.5f);
        Assert.NotEqual(Vector3.One, candy.LocalScale);
        game.Game.RunFor(1.0f);
        Assert.Equal(Vector3.One, candy.LocalScale);
    }

    [Fact]
    public void The_log_records_each_level_started_won_and_lost_with_its_stars_and_time()
    {
        using var game = InterfaceGame.Start();
        game.Tap(InterfaceGame.Menu + "/playBtn");
        game.Game.Tick(3);
        Assert.True(game.Logged("level 1 started"));
        game.WinCurrentLevel(fails: 1);
        // The text breaks off after "4.", so the decimals of the time are left open; the recent
        // log is printed if it is not found.
        Assert.True(game.Logged("level 1 won with 2 stars in 4."), string.Join("\n", game.Game.Log.Recent.Select(l => l.Text)));

        game.ContinueAfterWin();
        game.Game.Tick(3);
        Assert.True(game.Logged("level 2 started"));
        // Uses the configured limit, so the loop and the expected text follow it if it changes.
        for (int i = 0; i < Config.failCount; i++) FailManager.Instance!.AddFailCount();
        Assert.True(game.Logged($"level 2 lost after {Config.failCount} fails ("));
    }
}
