/*
 * Drives the judge and FailManager through FlowGame, which boots the small FlowContent game,
 * starts levels and paints the detection marks, so no bullets are needed. A line with no white
 * mark runs a four-second countdown, and its end moves NowLevel on and stops play; most tests read
 * the outcome from those two. The waits stop just short of four seconds and then step just past
 * it, which pins the moment without depending on an exact frame. StartLevel runs one frame so that
 * the new scene and its judge exist before marks are coloured.
 */
namespace JellyRain.Game.Tests.Flow;

/// <summary>The success countdown and the fail count, on levels whose marks the tests colour by hand.</summary>
public class JudgeTests
{
    [Fact]
    public void A_full_line_wins_after_four_seconds_and_not_before()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        // The marks start out white, so these two seconds must not count towards the win.
        game.Game.RunFor(2);
        Assert.True(game.Root.GetIsPlaying());

        game.ColourMarks(FlowContent.Red);
        game.Game.RunFor(3.95f);
        Assert.True(game.Root.GetIsPlaying());
        Assert.Equal(1, game.Levels.GetNowLevel());

        game.Game.RunFor(0.1f);
        Assert.False(game.Root.GetIsPlaying());
        Assert.Equal(2, game.Levels.GetNowLevel());
    }

    [Fact]
    public void One_white_frame_after_3_9_seconds_sends_the_countdown_back_to_its_start()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        game.ColourMarks(FlowContent.Red);
        game.Game.RunFor(3.9f);

        // One white mark of the three is enough to break the line. The tick between the two colour
        // changes is needed, or the judge would never see the white one.
        game.SetMark(1, FlowContent.White);
        game.Game.Tick();
        game.SetMark(1, FlowContent.Red);

        // By now the line has been red for 7.85 seconds in all, but only 3.95 since the break, so
        // there is no win yet.
        game.Game.RunFor(3.95f);
        Assert.True(game.Root.GetIsPlaying());
        game.Game.RunFor(0.1f);
        Assert.False(game.Root.GetIsPlaying());
        Assert.Equal(2, game.Levels.GetNowLevel());
    }

    [Fact]
    public void A_line_without_marks_is_won_four_seconds_after_play_starts()
    {
        // With no marks there is none left white, so the line counts as full from the first frame
        // and nothing has to be coloured.
        using var game = FlowGame.Start(marks: 0);
        game.StartLevel(1);
        game.Game.RunFor(3.95f);
        Assert.True(game.Root.GetIsPlaying());
        game.Game.RunFor(0.1f);
        Assert.Equal(2, game.Levels.GetNowLevel());
    }

    /// <summary>
    /// Spring on two of three fails is named; on one of three it is outvoted and Spill is the
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(new[] { "", "", "" }, FailCauses.Spill)]
    [InlineData(new[] { FailCauses.Spring, "", FailCauses.Spring }, FailCauses.Spring)]
    [InlineData(new[] { FailCauses.Spring, "", "" }, FailCauses.Spill)]
    public void The_fail_panel_names_the_cause_most_of_the_fails_had(string[] causes, string expected)
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        foreach (var cause in causes) game.Fails.AddFailCount(cause);

        Assert.Equal(expected, game.Fails.GetFailCause());
    }

    [Fact]
    public void The_third_fail_during_a_countdown_ends_the_level_unwon()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        game.ColourMarks(FlowContent.Red);
        game.Game.RunFor(2.5f);

        // One call more than counts: the third ends play, so the fourth must neither take a star
        // nor play another crack.
        for (int i = 0; i < 4; i++) game.Fails.AddFailCount();
        Assert.Equal(0, game.Fails.GetStarCount());
        Assert.False(game.Root.GetIsPlaying());
        // Every counted fail breaks a heart with a crack; the "aww" comes with the fail panel, a moment later.
        Assert.Equal(3, game.Game.PlayedClips().Count(c => c == FailManager.HeartLostSound));
        Assert.DoesNotContain(FailManager.FailSound, game.Game.PlayedClips());

        // Only 1.5 seconds of the countdown were left, so five seconds would show a win if it
        // still ran.
        game.Game.RunFor(5);
        Assert.Single(game.Game.PlayedClips(), c => c == FailManager.FailSound);
        Assert.Equal(1, game.Levels.GetNowLevel());
        Assert.False(game.Saved.ContainsKey("StarsList"));
        Assert.Equal(1, game.Saved["NowLevel"]);
    }

    [Fact]
    public void Play_stopping_in_the_frame_the_countdown_ends_is_no_win()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        game.ColourMarks(FlowContent.Red);
        game.Game.RunFor(3.95f);
        // The third fail stops play about 0.05 seconds before the countdown would end; the 0.2
        // seconds that follow carry the clock past that point.
        game.Fails.AddFailCount();
        game.Fails.AddFailCount();
        game.Fails.AddFailCount();

        game.Game.RunFor(0.2f);
        Assert.Equal(1, game.Levels.GetNowLevel());
    }

    [Fact]
    public void Stopped_play_freezes_the_countdown_for_the_rest_of_the_level()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        game.ColourMarks(FlowContent.Red);
        game.Game.RunFor(2);

        game.Root.SetIsPlaying(false); // the home button
        game.Game.RunFor(1);
        game.Root.SetIsPlaying(true);
        // Together with the two seconds before the stop this is well over four, so a countdown
        // that merely paused would have won here.
        game.Game.RunFor(5);
        Assert.Equal(1, game.Levels.GetNowLevel());

        // Starting the level afresh brings a new judge.
        game.StartLevel(1);
        game.ColourMarks(FlowContent.Red);
        game.Game.RunFor(4.1f);
        Assert.Equal(2, game.Levels.GetNowLevel());
    }

    [Fact]
    public void Fails_count_only_while_playing_and_stop_at_three()
    {
        using var game = FlowGame.Start();
        // No level has been started, so this fail is ignored and all three stars remain.
        game.Fails.AddFailCount();
        Assert.Equal(3, game.Fails.GetStarCount());

        game.StartLevel(1);
        game.Fails.AddFailCount();
        game.Fails.AddFailCount();
        Assert.True(game.Root.GetIsPlaying());
        game.Fails.AddFailCount();
        Assert.False(game.Root.GetIsPlaying());
        // A fourth fail leaves the count at zero instead of taking it below.
        game.Fails.AddFailCount();
        Assert.Equal(0, game.Fails.GetStarCount());

        game.StartLevel(1);
        Assert.Equal(3, game.Fails.GetStarCount());
    }

    [Fact]
    public void A_fail_in_the_level_being_replaced_does_not_count_against_the_level_just_started()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        for (int i = 0; i < 3; i++) game.Fails.AddFailCount();

        // The restart button: the lost level's bullets still reach its fail areas until its scene goes at the end of the frame.
        game.Levels.SkipLevel(1);
        // SkipLevel is called directly because StartLevel would tick at once. This fail falls in
        // the gap before the frame ends, while the old scene is still there.
        game.Fails.AddFailCount();
        game.Game.Tick();
        Assert.Equal(3, game.Fails.GetStarCount());

        game.Fails.AddFailCount();
        Assert.Equal(2, game.Fails.GetStarCount());
    }

    [Fact]
    public void A_fail_after_the_win_is_not_counted()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        // One fail before the win leaves two stars, and the late fail must not make it one.
        game.WinCurrentLevel(fails: 1);
        game.Fails.AddFailCount();
        Assert.Equal(2, game.Fails.GetStarCount());
    }

    [Fact]
    public void In_a_coin_rush_the_judge_is_idle_and_no_fail_counts()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        for (int i = 0; i < 3; i++)
        {
            game.WinCurrentLevel();
            // Three wins make the coin rush due. After the third no further level is started, so
            // the rush can be asked for directly.
            if (i < 2) game.StartLevel(game.Levels.GetNowLevel());
        }
        Assert.True(game.Levels.IsStartCoinRush());
        game.CoinRush.SkipCoinRush();
        game.Game.Tick();

        Assert.True(game.Root.GetIsCoinRush());
        Assert.False(game.Root.GetIsPlaying());
        Assert.Null(game.Level);
        game.Fails.AddFailCount();
        // Longer than a countdown, so a working judge would have moved on from level 4, reached by
        // winning levels 1 to 3.
        game.Game.RunFor(5);
        Assert.Equal(3, game.Fails.GetStarCount());
        Assert.Equal(4, game.Levels.GetNowLevel());
    }

    [Fact]
    public void A_judge_switched_off_drops_its_countdown_and_starts_a_fresh_one_when_back()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        var judge = game.Game.Get<GameControl>();
        game.ColourMarks(FlowContent.Red);
        game.Game.RunFor(3);
        // Taken while the countdown runs, so its tween is among those counted; switching the judge
        // off must remove exactly that one.
        int tweens = game.Game.World.Tweens.ActiveCount;

        judge.Enabled = false;
        game.Game.Tick();
        Assert.Equal(tweens - 1, game.Game.World.Tweens.ActiveCount);

        judge.Enabled = true;
        // Added to the three seconds from before, this would be 6.9, so still being on level 1
        // proves that the countdown began again from zero. Unlike stopped play, a switched-off
        // judge can win once it is back.
        game.Game.RunFor(3.9f);
        Assert.Equal(1, game.Levels.GetNowLevel());
        game.Game.RunFor(0.2f);
        Assert.Equal(2, game.Levels.GetNowLevel());
    }
}
