/*
 * Checks the prize list of a reward panel over many random panels, by ranges and counts and not by
 * exact draws. InitBoxReward fills BoxReward with nine prizes and each DrawPrize takes one away,
 * so the tests learn what was won by comparing the list before and after. A positive prize is gold
 * and a negative one is a skin, stored as minus its number counted from 1.
 */
namespace JellyRain.Game.Tests.Flow;

public class RewardBoxTests
{
    /// <summary>
    /// Only the last nine states decide about ticket skins; the locked gold skins in either
    /// constant must make no difference to the prizes.
    /// </summary>
    private const string TicketSkinsLocked = "1,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0";
    private const string TicketSkinsUnlocked = "0,0,0,0,0,0,0,0,0,1,1,1,1,1,1,1,1,1";

    [Fact]
    public void With_every_ticket_skin_unlocked_the_nine_prizes_are_gold_from_100_to_400()
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = TicketSkinsUnlocked });
        var lottery = LotteryManager.Instance!;
        for (int panel = 0; panel < 50; panel++)
        {
            lottery.InitBoxReward();
            Assert.Equal(9, lottery.BoxReward.Count);
            Assert.All(lottery.BoxReward, prize => Assert.InRange(prize, 100, 400));
        }
    }

    [Fact]
    public void With_ticket_skins_locked_one_prize_is_a_locked_ticket_skin_and_the_gold_is_smaller()
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = TicketSkinsLocked });
        var lottery = LotteryManager.Instance!;
        for (int panel = 0; panel < 50; panel++)
        {
            lottery.InitBoxReward();
            var skins = lottery.BoxReward.Where(p => p < 0).ToList();
            var skin = Assert.Single(skins);
            // Ticket skins sit at positions 9 to 17, which are the numbers 10 to 18 when counted
            // from 1.
            Assert.InRange(-skin, 10, 18);
            Assert.All(lottery.BoxReward.Where(p => p >= 0), prize => Assert.InRange(prize, 50, 300));
            Assert.Equal(9, lottery.BoxReward.Count);
        }
    }

    [Fact]
    public void Six_boxes_never_win_the_same_prize_twice_and_the_skin_goes_into_use_at_once()
    {
        // Forty panels at two in three should give about 27 skin wins. The limits checked at the
        // end also demand at least one panel that keeps its skin.
        int skinWins = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            // A new game for each seed puts skin 2 back in use and locks the ticket skins again,
            // whatever the last pass won.
            using var game = FlowGame.Start(new() { ["SkinsList"] = "0,2,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0" }, levels: new[] { 1 }, seed: seed);
            var lottery = LotteryManager.Instance!;
            lottery.InitBoxReward();
            var prizes = lottery.BoxReward.ToList();
            int skin = -prizes.Single(p => p < 0);

            for (int box = 0; box < 6; box++)
            {
                var before = lottery.BoxReward.ToList();
                lottery.DrawPrize();
                Assert.Equal(before.Count - 1, lottery.BoxReward.Count);
                int won = Removed(before, lottery.BoxReward);
                if (won < 0)
                {
                    skinWins++;
                    Assert.Equal(skin, game.Skins.GetUsedSkinIndex());
                    // Position 1 is the skin that was in use at the start. It must drop from 2 to
                    // 1, unlocked but no longer used.
                    Assert.Equal(1, game.Skins.GetSkinsList()[1]);
                }
            }
            Assert.InRange(lottery.BoxReward.Count(p => p < 0), 0, 1);
        }
        // With six boxes of nine the skin comes two times in three; forty panels show both outcomes.
        Assert.InRange(skinWins, 10, 39);
    }

    /// <summary>The one prize that left the list.</summary>
    private static int Removed(List<int> before, IReadOnlyList<int> after)
    {
        // Taking prizes off one by one respects equal amounts: [120, 120, 300] against [120, 300]
        // leaves one 120, where a set difference would leave nothing.
        var left = before.ToList();
        foreach (int prize in after) Assert.True(left.Remove(prize));
        return Assert.Single(left);
    }

    [Fact]
    public void A_new_panel_draws_a_fresh_list_and_an_empty_list_draws_nothing()
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = TicketSkinsUnlocked });
        var lottery = LotteryManager.Instance!;
        // Before the first InitBoxReward the list is empty, so the draw only logs a line.
        lottery.DrawPrize();
        Assert.True(game.Logged("DrawPrize: no prize is left in this panel"));

        lottery.InitBoxReward();
        lottery.DrawPrize();
        // One prize is already gone, so the list must be replaced: nine again, neither the eight
        // left over nor seventeen.
        lottery.InitBoxReward();
        Assert.Equal(9, lottery.BoxReward.Count);
    }
}
