/*
 * Redoes the draws of the coin rush, skin and prize box rules on a second generator and compares
 * the outcomes. A test first brings the game to the state it needs, then calls Twin, then lets the
 * rule run and repeats its Range calls on the twin in the same order. AssertInStep comes last in a
 * comparison because it takes a number from both streams itself. The upper bound of Range is
 * included, which is why list picks use Length - 1 or Count - 1.
 */
namespace JellyRain.Game.Tests.Flow;

/// <summary>
/// The game has one seeded random stream. Every rule that draws from it must take exactly its own
/// draws, with its own bounds and in its own order, and nothing else, or a seed no longer replays a
/// run. Each test reseeds the game's stream and follows it with a twin seeded alike.
/// </summary>
public class RandomStreamTests
{
    /// <summary>
    /// Eighteen skin states, where 0 means locked. Positions 0 to 8 are the gold skins and 9 to 17
    /// the ticket skins.
    /// </summary>
    private const string AllLocked = "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0";

    /// <summary>
    /// Call this after the setup and just before the action under test: a draw made by the game in
    /// between would put it ahead of the twin.
    /// </summary>
    private static GameRandom Twin(FlowGame game, int seed)
    {
        game.Game.World.Random.Reseed(seed);
        return new GameRandom(seed);
    }

    /// <summary>The game took no draw beyond the twin's: the next number of both streams is the same.</summary>
    private static void AssertInStep(FlowGame game, GameRandom twin) =>
        Assert.True(twin.NextUInt() == game.Game.World.Random.NextUInt(), "the game drew a different number of times than its rules say");

    /// <summary>
    /// Rounds one draw down to a multiple of 5: 137 - 137 % 5 = 135, while 150 stays 150.
    /// </summary>
    private static int Reward(GameRandom twin)
    {
        int a = twin.Range(50, 150);
        return a - a % 5;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(2024)]
    public void A_coin_rush_check_that_finds_none_due_draws_the_next_reward_once(int seed)
    {
        using var game = FlowGame.Start();
        var twin = Twin(game, seed);

        // The check has a side effect: when it finds no coin rush due, it replaces the reward. Two
        // checks therefore cost two draws, and the reward read after each is the newest one.
        Assert.False(game.Levels.IsStartCoinRush());
        Assert.Equal(Reward(twin), game.CoinRush.GetRewardCoinCount());
        Assert.False(game.Levels.IsStartCoinRush());
        Assert.Equal(Reward(twin), game.CoinRush.GetRewardCoinCount());
        AssertInStep(game, twin);
    }

    [Fact]
    public void Setting_up_a_normal_level_draws_only_the_next_coin_rush_reward()
    {
        using var game = FlowGame.Start();
        var twin = Twin(game, 9);

        // Starting a level makes the coin rush check once, and that check accounts for the single
        // draw expected below.
        game.StartLevel(1);

        Assert.Equal(Reward(twin), game.CoinRush.GetRewardCoinCount());
        AssertInStep(game, twin);
    }

    [Fact]
    public void A_due_coin_rush_keeps_the_last_reward_and_its_level_is_chosen_by_one_draw()
    {
        using var game = FlowGame.Start(edit: assets =>
        {
            // The three templates differ in their marker child, so the test can tell from the
            // scene which one was created.
            for (int i = 1; i <= 3; i++) assets.Write($"coinLevel/CoinLevel{i}.json", $$"""{"name": "CoinLevel{{i}}", "children": [{"name": "marker{{i}}"}]}""");
        });
        game.StartLevel(1);
        for (int win = 1; win <= 3; win++)
        {
            game.WinCurrentLevel();
            if (win < 3) game.StartLevel(game.Levels.GetNowLevel());
        }
        int reward = game.CoinRush.GetRewardCoinCount();

        // A check that finds the coin rush due must draw nothing, or asking twice would change the
        // reward. The twin is left unused here, so any draw by the game shows up in AssertInStep.
        for (int seed = 1; seed <= 6; seed++)
        {
            var twin = Twin(game, seed);
            Assert.True(game.Levels.IsStartCoinRush());
            Assert.Equal(reward, game.CoinRush.GetRewardCoinCount());
            AssertInStep(game, twin);
        }

        // The judge of the reloaded scene finds the coin rush due and creates template k + 1.
        var chosen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            game.CoinRush.SkipCoinRush();
            // The streams are aligned after SkipCoinRush and before the tick, because the level is
            // chosen during the tick.
            var twin = Twin(game, seed);
            game.Game.Tick();
            int k = twin.Range(0, 2);
            chosen.Add(k);
            var level = game.Game.World.FindPath("Game_Canvas/coinRushLevel");
            Assert.NotNull(level);
            Assert.NotNull(level.Find("marker" + (k + 1)));
            Assert.Equal(reward, game.CoinRush.GetRewardCoinCount());
            AssertInStep(game, twin);

            // Wins until the next coin rush is due; each check before it draws a new reward.
            game.CoinRush.EndCoinRush();
            while (!game.Levels.IsStartCoinRush()) game.Levels.AddSucceedLevel();
            // The check that ended the loop drew nothing, so this is the reward left by the last
            // check before it, and the next pass expects it to survive.
            reward = game.CoinRush.GetRewardCoinCount();
        }
        // A draw from 0 to 2 has three outcomes, and the twelve seeds must show them all.
        Assert.Equal(3, chosen.Count);
    }

    /// <summary>
    /// Columns: skin states, whether the gold or the ticket half is asked for, and the locked
    /// positions in that half. States 1 and 2 both count as unlocked: in the third row position 4
    /// holds 2 and is left out.
    /// </summary>
    public static TheoryData<string, bool, int[]> LockedSkins => new()
    {
        { AllLocked, true, [0, 1, 2, 3, 4, 5, 6, 7, 8] },
        { "1,1,1,1,1,0,1,1,1,0,0,0,0,0,0,0,0,0", true, [5] },
        { "1,0,1,0,2,0,1,1,0,0,0,0,0,0,0,0,0,0", true, [1, 3, 5, 8] },
        { AllLocked, false, [9, 10, 11, 12, 13, 14, 15, 16, 17] },
        { "0,0,0,0,0,0,0,0,0,1,0,1,0,1,1,1,0,2", false, [10, 12, 16] },
        { "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,0", false, [17] },
    };

    [Theory]
    [MemberData(nameof(LockedSkins))]
    public void A_random_locked_skin_is_one_draw_over_the_locked_positions_in_ascending_order(string skins, bool gold, int[] locked)
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = skins });
        var twin = Twin(game, 31);

        for (int i = 0; i < 12; i++)
        {
            // The draw picks a place in the list, not a skin: with [1, 3, 5, 8] a draw of 2 means
            // skin position 5. Picking unlocks nothing, so the same list holds for all twelve
            // passes.
            int expected = locked[twin.Range(0, locked.Length - 1)];
            Assert.Equal(expected, gold ? game.Skins.RandomGoldSkinIndex() : game.Skins.RandomTicketsSkinIndex());
        }
        AssertInStep(game, twin);
    }

    [Theory]
    [InlineData("1,0,1,1,1,1,1,1,0,0,0,0,0,0,0,0,0,0", new[] { 1, 8 })]
    [InlineData("1,1,1,1,1,1,1,1,1,0,1,1,0,1,1,1,1,1", new[] { 9, 12 })]
    [InlineData("1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1", new int[0])]
    public void The_free_skin_offer_draws_once_from_the_first_kind_with_a_locked_skin(string skins, int[] locked)
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = skins });
        var offers = FreeSkinManager.Instance!;
        var twin = Twin(game, 5);

        for (int i = 0; i < 8; i++)
        {
            offers.FreeGetSkinIndex();
            // The offer numbers skins from 1, so position 8 is reported as 9. That leaves 0 free
            // to mean no skin, and in that case nothing is drawn.
            int expected = locked.Length == 0 ? 0 : locked[twin.Range(0, locked.Length - 1)] + 1;
            Assert.Equal(expected, offers.GetSkinIndex());
        }
        AssertInStep(game, twin);
    }

    [Theory]
    [InlineData("0,0,0,0,0,0,0,0,0,1,1,1,1,1,1,1,1,1", new int[0])]
    [InlineData("1,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", new[] { 9, 10, 11, 12, 13, 14, 15, 16, 17 })]
    [InlineData("0,0,0,0,0,0,0,0,0,1,1,0,1,1,1,1,0,1", new[] { 11, 16 })]
    public void The_prizes_of_a_panel_and_each_box_are_drawn_in_their_order(string skins, int[] lockedTickets)
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = skins });
        var lottery = LotteryManager.Instance!;
        var twin = Twin(game, 12);

        lottery.InitBoxReward();

        var expected = new List<int>();
        if (lockedTickets.Length == 0)
        {
            for (int i = 0; i < 9; i++) expected.Add(twin.Range(100, 400));
        }
        else
        {
            // A skin prize is stored as minus its number counted from 1, so position 11 becomes
            // -12. It is drawn before the eight gold prizes, and swapping that order would change
            // every prize for a given seed.
            expected.Add(-(lockedTickets[twin.Range(0, lockedTickets.Length - 1)] + 1));
            for (int i = 0; i < 8; i++) expected.Add(twin.Range(50, 300));
        }
        Assert.Equal(expected, lottery.BoxReward);

        for (int box = 0; box < 6; box++)
        {
            lottery.DrawPrize();
            // A box removes the prize at a drawn place and keeps the order of the rest. The range
            // shrinks with the list, from 0 to 8 for the first box down to 0 to 3 for the sixth.
            expected.RemoveAt(twin.Range(0, expected.Count - 1));
            Assert.Equal(expected, lottery.BoxReward);
        }
        AssertInStep(game, twin);
    }
}
