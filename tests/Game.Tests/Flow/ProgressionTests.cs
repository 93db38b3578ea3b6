/*
 * Plays, wins and fails levels through a started game and checks how the result moves progress on,
 * both in the saved values and in what the game's objects report. The theories start from a given
 * saved state, win one level with a given number of fails and compare the stars, current level and
 * unlocked level, once in the data and once on the level select screen. The facts play several
 * steps in a row, because ticket pickups and the coin rush depend on counters that run from win to
 * win. Level numbers start at 1, and the star list holds one entry for each unlocked level.
 */
namespace JellyRain.Game.Tests.Flow;

public class ProgressionTests
{
    /// <summary>
    /// Columns: label, saved state, level to win, fails, then the expected StarsList, NowLevel and
    /// UnlockedLevel. A win earns three stars minus the fails, and a newly unlocked level adds a 0
    /// to the list: level 1 with one fail gives "2,0". Level 80 is the last, so its win adds no
    /// entry and sends the current level back to 1. Replaying level 2 with two fails earns 1 star,
    /// which leaves the record of 3 alone, but the current level still becomes 3.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>, int, int, string, int, int> Wins => new()
    {
        {
            "level 1 with one fail on a fresh game",
            new(), 1, 1,
            "2,0", 2, 2
        },
        {
            "level 16 for the first time",
            new() { ["NowLevel"] = 16, ["UnlockedLevel"] = 16, ["StarsList"] = Stars(16) }, 16, 0,
            Stars(16, 3) + ",0", 17, 17
        },
        {
            "level 80 with every level unlocked",
            new() { ["NowLevel"] = 80, ["UnlockedLevel"] = 80, ["StarsList"] = Stars(80) }, 80, 0,
            Stars(80, 3), 1, 80
        },
        {
            "a worse replay of an earlier level",
            new() { ["NowLevel"] = 5, ["UnlockedLevel"] = 5, ["StarsList"] = "3,3,3,3,0" }, 2, 2,
            "3,3,3,3,0", 3, 5
        },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_keeps_the_better_stars_moves_on_and_unlocks_the_next_level(
        string _, Dictionary<string, object> saved, int level, int fails, string stars, int nowLevel, int unlockedLevel)
    {
        using var game = FlowGame.Start(saved);
        game.StartLevel(level);
        game.WinCurrentLevel(fails);

        Assert.Equal(stars, game.Saved["StarsList"]);
        Assert.Equal(nowLevel, game.Saved["NowLevel"]);
        // A missing key counts as 1, the unlocked level of a fresh game.
        Assert.Equal(unlockedLevel, game.Saved.TryGetValue("UnlockedLevel", out var u) ? u : 1);
        Assert.Equal(nowLevel, game.Levels.GetNowLevel());
        Assert.Equal(unlockedLevel, game.Levels.GetUnlockedLevel());
        Assert.Equal(unlockedLevel, game.Levels.GetStarsList().Count);
        // The star total is the sum of the records, so level 16 won without a fail gives 16 * 3 +
        // 0 = 48.
        Assert.Equal(stars.Split(',').Sum(int.Parse), game.Levels.GetStarsAdd());
    }

    /// <summary>
    /// Columns after the fails: the star marks of the won level, those of the next level, and the
    /// total shown. A mark string has one digit for each star, so "110" is two stars. The better
    /// replay turns "3,1,0" into "3,3,0", which totals 6; the worse one leaves "3,3,0" as it was
    /// and totals 6 too.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>, int, int, string, string, string> WinsShown => new()
    {
        // The won level shows its record, the unlocked one 0 stars; the total counts every record.
        { "level 1 with one fail on a fresh game", new(), 1, 1, "110", "000", "2" },
        { "level 16 for the first time", new() { ["NowLevel"] = 16, ["UnlockedLevel"] = 16, ["StarsList"] = Stars(16) }, 16, 0, "111", "000", "48" },
        { "a worse replay of level 2", new() { ["NowLevel"] = 3, ["UnlockedLevel"] = 3, ["StarsList"] = "3,3,0" }, 2, 2, "111", "000", "6" },
        { "a better replay of level 2", new() { ["NowLevel"] = 3, ["UnlockedLevel"] = 3, ["StarsList"] = "3,1,0" }, 2, 0, "111", "000", "6" },
    };

    [Theory]
    [MemberData(nameof(WinsShown))]
    public void A_win_reaches_the_level_select_screen_at_once(
        string _, Dictionary<string, object> saved, int level, int fails, string wonMarks, string nextMarks, string total)
    {
        using var game = Interface.InterfaceGame.Start(saved);
        const string content = Interface.InterfaceGame.LevelSelect + "/Scroll View/Viewport/Content";
        // The screen groups 16 levels to a scene, while cells keep the level's own number: level
        // 16 is scene1/cell16 and level 17 is scene2/cell17. The subtraction before the division
        // keeps level 16 out of scene 2.
        static string Cell(int n) => $"{content}/scene{(n - 1) / 16 + 1}/levelGroup/cell{n}";

        game.Levels.SkipLevel(level);
        game.Game.Tick();
        game.WinCurrentLevel(fails);

        int next = level + 1;
        Assert.Equal(wonMarks, game.Marks(Cell(level) + "/isOn_true/Star"));
        Assert.Equal(nextMarks, game.Marks(Cell(next) + "/isOn_true/Star"));
        Assert.True(game.Widget<Engine.UI.Button>(Cell(next) + "/Button").Interactable);
        // For the win of level 16 this is scene 2, so the row also covers the opening of a new
        // group of levels.
        Assert.True(game.At($"{content}/scene{(next - 1) / 16 + 1}/isUnlock/true").ActiveSelf);
        Assert.Equal(total, game.TextOf(Interface.InterfaceGame.LevelSelect + "/totalStar/totalStarText"));
    }

    [Fact]
    public void The_stars_of_a_play_are_three_minus_its_fails()
    {
        // The record starts at 1, so a win with two fails only equals it, and the later win
        // without a fail beats it.
        using var game = FlowGame.Start(new() { ["NowLevel"] = 1, ["UnlockedLevel"] = 2, ["StarsList"] = "1,0" });
        game.StartLevel(1);
        Assert.Equal(3, game.Fails.GetStarCount());
        game.Fails.AddFailCount();
        game.Fails.AddFailCount();
        Assert.Equal(1, game.Fails.GetStarCount());

        game.WinCurrentLevel();
        // One star equals the record of 1: nothing is rewritten.
        Assert.Equal("1,0", game.Saved["StarsList"]);

        // Starting the level again clears the fails of the play before, so the count is back at
        // three stars.
        game.StartLevel(1);
        Assert.Equal(3, game.Fails.GetStarCount());
        game.WinCurrentLevel();
        Assert.Equal("3,0", game.Saved["StarsList"]);
    }

    [Fact]
    public void Leaving_on_the_succeed_panel_restarts_at_the_next_level()
    {
        var storage = new Dictionary<string, object>();
        using (var first = FlowGame.Start(storage))
        {
            first.StartLevel(1);
            first.WinCurrentLevel();
            // The values are taken straight after the win, before anything leads on to level 2, so
            // the second game can only know of the win from what was saved by then.
            foreach (var (key, value) in first.Saved) storage[key] = value;
        }

        using var second = FlowGame.Start(storage);
        Assert.Equal(2, second.Levels.GetNowLevel());
        Assert.Equal(2, second.Levels.GetUnlockedLevel());
        Assert.Equal(new[] { 3, 0 }, second.Levels.GetStarsList());
        Assert.Equal("Level2", second.Level!.Name);
    }

    /// <summary>
    /// A level outside the unlocked range is not refused but replaced by the nearest one in it:
    /// with three levels unlocked, 9 starts level 3 and logs the request, and 0 starts level 1.
    /// </summary>
    [Fact]
    public void Only_unlocked_levels_can_be_started()
    {
        using var game = FlowGame.Start(new() { ["NowLevel"] = 2, ["UnlockedLevel"] = 3, ["StarsList"] = "3,3,0" });

        game.StartLevel(9);
        Assert.Equal(3, game.Levels.GetNowLevel());
        Assert.Equal("Level3", game.Level!.Name);
        Assert.True(game.Logged("SkipLevel(9): only levels 1 to 3 can be started"));

        game.StartLevel(0);
        Assert.Equal(1, game.Levels.GetNowLevel());
    }

    /// <summary>
    /// The coin rush is due when its counter reaches three, but an even win that would complete the
    /// three leaves the counter at two. Wins 1 to 3 count 1, 2, 3 and start it, which resets the
    /// counter. Wins 4 and 5 count 1, 2, win 6 is even and is held back, and win 7 makes three.
    /// </summary>
    [Fact]
    public void Seven_wins_show_tickets_after_odd_wins_and_hold_the_coin_rush_back_from_the_free_skin_offer()
    {
        using var game = FlowGame.Start();
        var ticketShown = new List<int>();
        var coinRushAfter = new List<int>();

        game.StartLevel(1);
        for (int win = 1; win <= 7; win++)
        {
            game.WinCurrentLevel();
            Assert.Equal(win, game.Levels.RunCounters.Won);
            if (game.Levels.IsStartCoinRush())
            {
                coinRushAfter.Add(win);
                game.CoinRush.SkipCoinRush();
                game.Game.Tick();
                Assert.Equal("coinRushLevel", game.Game.Find("Game_Canvas").GetChild(2).Name);
                Assert.Equal(0, game.Levels.RunCounters.TowardsCoinRush);
                game.CoinRush.EndCoinRush();
            }
            // The ticket belongs to the level that follows a win, so that level has to be started
            // before its pickup can be looked at.
            game.StartLevel(game.Levels.GetNowLevel());
            if (game.Level!.Find("ticket")!.ActiveSelf) ticketShown.Add(win);
        }

        Assert.Equal(new[] { 1, 3, 5, 7 }, ticketShown);
        Assert.Equal(new[] { 3, 7 }, coinRushAfter);
        // Showing a pickup gives nothing by itself; nobody collects one here, so the count stays
        // 0.
        Assert.Equal(0, game.Tickets.GetTicketsCount());
    }

    [Fact]
    public void Three_tickets_hold_the_coin_rush_back_one_win()
    {
        // Three tickets are the full count, reached here from the start so that they are in the
        // way when the third win comes.
        using var game = FlowGame.Start(new() { ["TicketsCount"] = 3 });
        game.StartLevel(1);
        game.WinCurrentLevel();
        game.GoOnAfterWin();
        game.WinCurrentLevel();
        game.GoOnAfterWin();
        game.WinCurrentLevel();

        // The third win finds three tickets: the reward boxes come first, the coin rush a win later.
        Assert.Equal((3, 2), game.Levels.RunCounters);
        Assert.False(game.Levels.IsStartCoinRush());
        // Without this step the tickets would still hold the coin rush back at win 5.
        game.Tickets.SubTicketsCount();
        game.StartLevel(game.Levels.GetNowLevel());
        game.WinCurrentLevel();
        // Win 4 is even: held back again by the free skin offer.
        Assert.Equal((4, 2), game.Levels.RunCounters);
        game.StartLevel(game.Levels.GetNowLevel());
        game.WinCurrentLevel();
        // Win 5 is odd and the tickets are spent, so the counter goes from 2 to 3 and the coin
        // rush is due.
        Assert.True(game.Levels.IsStartCoinRush());
    }

    [Fact]
    public void A_level_s_tip_shows_until_the_level_is_first_won()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        Assert.True(game.Level!.Find("tipText")!.ActiveSelf);

        game.WinCurrentLevel();
        game.StartLevel(1);

        Assert.False(game.Level!.Find("tipText")!.ActiveSelf);
    }

    [Fact]
    public void A_restart_after_a_fail_shows_the_ticket_again()
    {
        using var game = FlowGame.Start();
        game.StartLevel(1);
        game.WinCurrentLevel();
        game.StartLevel(2);
        Assert.True(game.Level!.Find("ticket")!.ActiveSelf);

        // The third fail ends the play, which is why the level has to be started again.
        for (int i = 0; i < 3; i++) game.Fails.AddFailCount();
        Assert.False(game.Root.GetIsPlaying());
        game.StartLevel(2);

        Assert.True(game.Root.GetIsPlaying());
        // The failed play added no win, so the run still stands at one win, an odd number, and the
        // ticket is offered again.
        Assert.True(game.Level!.Find("ticket")!.ActiveSelf);
        Assert.False(game.Level!.Find("tipText")!.ActiveSelf);
    }

    [Fact]
    public void The_coin_rush_reward_is_always_a_multiple_of_5_from_50_to_150()
    {
        using var game = FlowGame.Start();
        var seen = new HashSet<int>();
        // From 50 to 150 in steps of 5 there are (150 - 50) / 5 + 1 = 21 values. With 3000 draws,
        // missing one of them by chance is next to impossible if they are about equally likely, so
        // the final count shows that both ends can come up.
        for (int i = 0; i < 3000; i++)
        {
            Assert.False(game.Levels.IsStartCoinRush());
            int reward = game.CoinRush.GetRewardCoinCount();
            Assert.InRange(reward, 50, 150);
            Assert.Equal(0, reward % 5);
            seen.Add(reward);
        }
        Assert.Equal(21, seen.Count);
    }

    /// <summary>
    /// Builds a star list of count entries, all 3 but the last: Stars(3) is "3,3,0". The default 0
    /// stands for the newest unlocked level, not yet won. The count must be at least 1, as
    /// Enumerable.Repeat throws on a negative number.
    /// </summary>
    private static string Stars(int count, int lastValue = 0) =>
        string.Join(",", Enumerable.Repeat("3", count - 1).Append(lastValue.ToString()));
}
