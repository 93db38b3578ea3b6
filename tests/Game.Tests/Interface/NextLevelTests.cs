/*
 * Wins levels in a running game, continues past the succeed panel and checks what opens next,
 * together with the timing of the panel itself. Each test starts its own game, taps play and then
 * alternates a win with a continue; the order matters, because the continue button ignores taps
 * until its slide has ended. Which branch follows depends on how many wins there have been, on the
 * tickets held and on the skins owned, so tests set these through the starting save. AfterTwoWins
 * takes a game to the free skin offer for the tests that accept or decline it.
 */
using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

/// <summary>The succeed panel and what its continue button leads to, in order: reward boxes, free skin, coin rush, next level.</summary>
public sealed class NextLevelTests
{
    /// <summary>
    /// Each fail costs one star, taken from the right: one fail leaves 110. The hearts on the play
    /// screen empty from the left instead.
    /// </summary>
    [Theory]
    [InlineData(0, "111")]
    [InlineData(1, "110")]
    [InlineData(2, "100")]
    public void The_succeed_panel_shows_the_stars_of_this_play(int fails, string stars)
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        game.WinCurrentLevel(fails);
        Assert.Equal(stars, game.Marks(SucceedPanel + "/Star"));
        // Short of three stars, a replay stands beside Continue.
        Assert.Equal(fails > 0, game.Shown(SucceedPanel + "/replayBtn"));
    }

    [Fact]
    public void Replay_plays_the_level_just_won_again_and_keeps_its_stars()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        game.WinCurrentLevel(fails: 1);
        var replay = game.Widget<Button>(SucceedPanel + "/replayBtn");
        // Replay is held back like Continue, so the test has to wait past ReadyAfter before its
        // tap can count.
        Assert.False(replay.Interactable);

        game.Game.RunFor(SucceedScreen.ReadyAfter + 0.05f);
        game.Tap(SucceedPanel + "/replayBtn");

        Assert.False(game.Shown(SucceedPanel));
        Assert.True(game.Root.GetIsPlaying());
        // The win has already unlocked level 2 in the save, yet the current level stays 1. The two
        // stars come from the one fail and must survive the restart, while the hearts are full
        // again.
        Assert.Equal(1, game.Levels.GetNowLevel());
        Assert.Equal(2, game.Levels.GetStarsList()[0]);
        Assert.Equal(2, game.Saved["UnlockedLevel"]);
        Assert.Equal("111", game.Marks(PlayScreen + "/failGroup"));
    }

    [Fact]
    public void Continue_is_usable_only_when_the_slide_ends_and_the_first_win_goes_straight_to_the_next_level()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        game.WinCurrentLevel();
        var continueBtn = game.Widget<Button>(SucceedPanel + "/continueBtn");
        Assert.True(game.Shown(SucceedPanel));
        Assert.True(game.Shown("confettiEffect"));
        Assert.False(continueBtn.Interactable);
        Assert.False(game.Shown(SucceedPanel + "/continueImg"));

        // A tap during the slide must change nothing, so the panel is still up afterwards.
        game.Tap(SucceedPanel + "/continueBtn");
        Assert.True(game.Shown(SucceedPanel));

        // The two waits bracket the moment: the first stops 0.25 s short of ReadyAfter, the second
        // ends 0.05 s past it.
        game.Game.RunFor(SucceedScreen.ReadyAfter - 0.25f);
        Assert.False(continueBtn.Interactable);
        game.Game.RunFor(0.3f);
        Assert.True(continueBtn.Interactable);
        Assert.True(game.Shown(SucceedPanel + "/continueImg"));
        Assert.Equal(0f, game.At(SucceedPanel + "/bg").LocalPosition.X, 3);

        game.Tap(SucceedPanel + "/continueBtn");
        Assert.False(game.Shown(SucceedPanel));
        Assert.False(game.Shown("confettiEffect"));
        // Continuing also puts the panel back to its starting state, with the button unusable, its
        // image off and the background 720 to the left, so that the next win can slide in from the
        // same place.
        Assert.False(continueBtn.Interactable);
        Assert.False(game.At(SucceedPanel + "/continueImg").ActiveSelf);
        Assert.Equal(new Vector3(-720, 0, 0), game.At(SucceedPanel + "/bg").LocalPosition);
        Assert.False(game.UI.GetCountDownAction());
        Assert.Equal(2, game.Levels.GetNowLevel());
        Assert.True(game.Root.GetIsPlaying());
        Assert.True(game.Shown(PlayScreen));
        // The first win is neither the second, which brings the free skin, nor the third, which
        // brings the coin rush, so no panel may come between the levels.
        Assert.False(game.Shown(FreeSkinPanel) || game.Shown(LotteryPanel) || game.Shown(CoinRushPanel));
    }

    [Fact]
    public void The_succeed_background_slides_in_after_the_celebration_overshooting_a_little_before_it_settles()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        game.WinCurrentLevel();
        var bg = game.At(SucceedPanel + "/bg");
        Assert.True(bg.LocalPosition.X < 0);
        float furthest = float.MinValue;
        // Stops a quarter of a second before the celebration ends, when the card must still be
        // close to its start at -720.
        game.Game.RunFor(WinCelebration.Seconds - 0.25f);
        Assert.True(bg.LocalPosition.X < -700, "the card waits for the level to celebrate");
        // Steps one frame at a time and keeps the largest x, because the overshoot is a brief peak
        // that a single long run would pass over.
        for (int i = 0; i < 40; i++)
        {
            game.Game.Tick();
            furthest = Math.Max(furthest, bg.LocalPosition.X);
        }
        // Ease-out-back goes 10 % past its end: 72 units past 0 on a slide of 720.
        Assert.InRange(furthest, 68f, 72.1f);
        Assert.Equal(0f, bg.LocalPosition.X, 3);
        Assert.Equal(0f, bg.LocalPosition.Y);
        Assert.True(game.Widget<Button>(SucceedPanel + "/continueBtn").Interactable);
    }

    [Fact]
    public void The_second_win_offers_a_free_skin_and_the_third_starts_the_coin_rush()
    {
        using var game = AfterTwoWins();

        Assert.True(game.Shown(FreeSkinPanel));
        Assert.True(game.Widget<Button>(FreeSkinPanel + "/unlockBtn").Interactable);
        Assert.False(game.At(FreeSkinPanel + "/noThanksBtn").ActiveSelf);
        // The offered number is read from the manager rather than fixed, and the icon, the name
        // key and later the skin in use must all agree with it.
        int offered = FreeSkinManager.Instance!.GetSkinIndex();
        Assert.InRange(offered, 1, 9);
        Assert.Equal("Sprites/selectSkins/skin" + offered, game.Widget<Image>(FreeSkinPanel + "/skinIcon").Sprite?.Path);
        Assert.Equal("skins.name" + offered, game.Widget<Text>(FreeSkinPanel + "/skinName").Key);
        Assert.Contains("FreeSkin", game.Game.PlayedClips());

        // Unlock is usable at once, before no-thanks has appeared.
        game.Tap(FreeSkinPanel + "/unlockBtn");
        Assert.False(game.Shown(FreeSkinPanel));
        // Accepting puts the skin on and starts level 3 in the same tap, with no further panel.
        Assert.Equal(offered, game.Skins.GetUsedSkinIndex());
        Assert.Equal(3, game.Levels.GetNowLevel());
        Assert.True(game.Root.GetIsPlaying());
        Assert.False(game.Widget<Button>(FreeSkinPanel + "/unlockBtn").Interactable);

        game.WinCurrentLevel();
        game.ContinueAfterWin();
        game.Game.Tick();
        Assert.True(game.Shown(CoinRushPanel));
        Assert.True(game.Shown(CoinRushPanel + "/bg1"));
        Assert.False(game.Shown(CoinRushPanel + "/bg2"));
        Assert.True(game.Widget<Button>(CoinRushPanel + "/bg2/coinTripleBtn").Interactable);
        Assert.True(game.Root.GetIsCoinRush());
        // The coin rush stands in place of play: its own flag is on while the playing flag is off.
        Assert.False(game.Root.GetIsPlaying());
    }

    [Fact]
    public void Declining_the_free_skin_waits_three_seconds_and_keeps_every_skin_as_it_was()
    {
        using var game = AfterTwoWins();
        // 2.9 s and then 0.2 s more bracket the three seconds after which the no-thanks button
        // appears.
        game.Game.RunFor(2.9f);
        Assert.False(game.At(FreeSkinPanel + "/noThanksBtn").ActiveSelf);
        game.Game.RunFor(0.2f);
        game.Tap(FreeSkinPanel + "/noThanksBtn");
        Assert.False(game.Shown(FreeSkinPanel));
        // An entry above 0 marks a skin as owned, so none may have appeared.
        Assert.DoesNotContain(game.Skins.GetSkinsList(), v => v > 0);
        Assert.Equal(3, game.Levels.GetNowLevel());
        Assert.True(game.Root.GetIsPlaying());
        Assert.True(game.Logged("FreeNoThanksBtn_OnClick"));
    }

    [Fact]
    public void Three_tickets_on_an_even_win_open_the_reward_boxes_instead_of_the_free_skin()
    {
        // Two tickets let the first continue pass without the reward boxes; the third is added
        // just before the second win, where the free skin would otherwise come.
        using var game = InterfaceGame.Start(new() { ["TicketsCount"] = 2 });
        game.Tap(Menu + "/playBtn");
        game.WinCurrentLevel();
        game.ContinueAfterWin();
        game.Tickets.AddTicketsCount();
        game.WinCurrentLevel();
        game.ContinueAfterWin();
        Assert.True(game.Shown(LotteryPanel));
        Assert.False(game.Shown(FreeSkinPanel));
        Assert.False(game.Root.GetIsPlaying());
    }

    [Fact]
    public void With_every_skin_owned_an_even_win_logs_it_and_plays_on()
    {
        // The list holds a 1 for each of the 18 skins, so there is nothing left to offer on the
        // second win.
        using var game = InterfaceGame.Start(new() { ["SkinsList"] = string.Join(",", Enumerable.Repeat(1, 18)) });
        game.Tap(Menu + "/playBtn");
        game.WinCurrentLevel();
        game.ContinueAfterWin();
        game.WinCurrentLevel();
        game.ContinueAfterWin();
        // The logged text is Chinese for "all skins are unlocked".
        Assert.True(game.Logged("皮肤已全部解锁"));
        Assert.False(game.Shown(FreeSkinPanel));
        Assert.False(game.Shown(CoinRushPanel));
        Assert.Equal(3, game.Levels.GetNowLevel());
        Assert.True(game.Root.GetIsPlaying());
    }

    [Fact]
    public void Winning_level_80_goes_on_at_level_1()
    {
        // The list has one star entry for each of the 80 unlocked levels, so the save agrees with
        // itself.
        using var game = InterfaceGame.Start(new() { ["NowLevel"] = 80, ["UnlockedLevel"] = 80, ["StarsList"] = string.Join(",", Enumerable.Repeat(1, 80)) });
        game.Tap(Menu + "/playBtn");
        game.WinCurrentLevel();
        game.ContinueAfterWin();
        Assert.Equal(1, game.Levels.GetNowLevel());
        // The number and the background are checked too, since the play screen must follow the
        // wrap from 80 to 1.
        Assert.Equal("1", game.TextOf(PlayScreen + "/levelText/text"));
        Assert.Equal("Sprites/playInterface/gameBgGreen", game.Widget<Image>(PlayScreen + "/bg").Sprite?.Path);
    }

    [Fact]
    public void The_game_plays_on_from_level_to_level_through_every_panel()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        // The loop clears whichever panel turns up rather than expecting one at a given win. After
        // win n the current level must be n + 1, so nine wins end with level 10 unlocked.
        for (int win = 1; win <= 9; win++)
        {
            game.WinCurrentLevel();
            game.ContinueAfterWin();
            game.Game.Tick();
            if (game.Shown(FreeSkinPanel)) game.Tap(FreeSkinPanel + "/unlockBtn");
            if (game.Shown(CoinRushPanel))
            {
                // Ends the rush by hand instead of playing it out, then waits 3.05 s before
                // tapping no thanks.
                game.CoinRush.EndCoinRush();
                game.Game.RunFor(3.05f);
                game.Tap(CoinRushPanel + "/bg2/noThanksBtn");
            }
            Assert.True(game.Root.GetIsPlaying(), $"after win {win}");
            Assert.Equal(win + 1, game.Levels.GetNowLevel());
        }
        Assert.Equal(10, game.Saved["UnlockedLevel"]);
    }

    /// <summary>A fresh game with levels 1 and 2 won and continued: the free skin offer is up.</summary>
    private static InterfaceGame AfterTwoWins()
    {
        var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        game.WinCurrentLevel();
        game.ContinueAfterWin();
        game.WinCurrentLevel();
        game.ContinueAfterWin();
        return game;
    }

    [Fact]
    public void A_win_celebrates_in_the_level_first_then_fades_the_panel_in_and_dings_once_a_star_each_a_step_higher()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/playBtn");
        // One fail leaves two stars, which is why exactly two dings are expected at the end.
        game.WinCurrentLevel(fails: 1);
        var level = game.World.Find("Game_Canvas")!.Children.First(c => c.Name.StartsWith("Level", StringComparison.Ordinal));
        var panel = game.At(SucceedPanel).GetComponent<Opacity>()!;
        // A child of the detection line without a DrawScale would give a null here and break the
        // checks below.
        var marks = level.Find("detection_line")!.Children.Select(m => m.GetComponent<DrawScale>()!).ToArray();

        Assert.Contains("WinFanfare", game.Game.PlayedClips());
        // Checked before more time is run: the panel is on but still clear, while at least one
        // mark has already swollen past 1.1.
        Assert.Equal(0f, panel.Alpha);
        Assert.Contains(marks, m => m.Scale.X > 1.1f);
        Assert.Contains(level.Children, c => c.Name.StartsWith("celebration", StringComparison.Ordinal));

        game.Game.RunFor(SucceedScreen.ReadyAfter + 1f);
        Assert.Equal(1f, panel.Alpha);
        Assert.All(marks, m => Assert.Equal(1f, m.Scale.X));
        Assert.DoesNotContain(level.Children, c => c.Name.StartsWith("celebration", StringComparison.Ordinal));
        var dings = game.Game.Audio.Mixer.History().Where(p => p.Clip == "Star").Select(p => p.Pitch).ToArray();
        // The second ding is two semitones above the first, a pitch of 2^(2/12), about 1.122. The
        // array comparison also fixes the count and the order.
        Assert.Equal(new[] { 1f, MathF.Pow(2, 2 / 12f) }, dings);
    }
}
