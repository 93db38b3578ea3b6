/*
 * Drives the ticket and gold managers of a started game and compares their values with what
 * reached the store. Tickets are kept from 0 to 3, and gold is capped at the largest int. Each
 * test boots its own game, so the balances given to FlowGame.Start are its only starting state.
 */
namespace JellyRain.Game.Tests.Flow;

public class WalletTests
{
    [Fact]
    public void Tickets_stay_between_0_and_3_and_a_change_that_does_nothing_writes_nothing()
    {
        using var game = FlowGame.Start(new() { ["TicketsCount"] = 3 });
        // Starting the game may itself save, so writes are counted from this baseline.
        int saves = game.Game.Storage.SaveCount;

        game.Tickets.AddTicketsCount();
        Assert.Equal(3, game.Tickets.GetTicketsCount());
        Assert.Equal(saves, game.Game.Storage.SaveCount);

        // Four takes from 3 go 2, 1, 0, 0; the last changes nothing, which is why only three saves
        // are added.
        for (int i = 0; i < 4; i++) game.Tickets.SubTicketsCount();
        Assert.Equal(0, game.Tickets.GetTicketsCount());
        Assert.Equal(0, game.Saved["TicketsCount"]);
        Assert.Equal(saves + 3, game.Game.Storage.SaveCount);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    public void Three_additions_in_a_row_end_at_three_tickets(int before, int after)
    {
        using var game = FlowGame.Start(new() { ["TicketsCount"] = before });
        for (int i = 0; i < 3; i++) game.Tickets.AddTicketsCount();
        Assert.Equal(after, game.Tickets.GetTicketsCount());
    }

    [Fact]
    public void The_G_and_H_keys_add_then_take_a_ticket_in_the_same_frame()
    {
        using var game = FlowGame.Start(new() { ["TicketsCount"] = 3 });
        // Starting at the cap reveals the order: add then take gives 3, 2, while take then add
        // would end at 3.
        game.Game.PressKey("G");
        game.Game.PressKey("H");
        game.Game.Tick();
        Assert.Equal(2, game.Tickets.GetTicketsCount());

        game.Game.PressKey("G");
        game.Game.Tick();
        Assert.Equal(3, game.Tickets.GetTicketsCount());
        Assert.Equal(3, game.Saved["TicketsCount"]);
    }

    [Fact]
    public void Buying_a_skin_with_exactly_its_price_leaves_no_gold_and_raises_the_price()
    {
        using var game = FlowGame.Start();
        Assert.False(game.Saved.ContainsKey("GoldCount"));

        // 20 × 5 + 400 = 500, exactly the first price.
        for (int i = 0; i < 20; i++) game.Gold.AddGold(5);
        game.Gold.AddGold(400);
        Assert.Equal(500, game.Saved["GoldCount"]);

        game.Gold.SubGold(game.Gold.GetNeedGold());
        game.Gold.AddNeedGold();
        Assert.Equal(0, game.Gold.GetGold());
        Assert.Equal(0, game.Saved["GoldCount"]);
        Assert.Equal(1000, game.Gold.GetNeedGold());
        Assert.Equal(1000, game.Saved["NeedGold"]);
    }

    [Fact]
    public void Gold_stops_at_the_largest_amount_instead_of_turning_negative()
    {
        // Adding 5 here would pass int.MaxValue by 2 and wrap to a negative number without the
        // cap.
        using var game = FlowGame.Start(new() { ["GoldCount"] = int.MaxValue - 3 });
        game.Gold.AddGold(5);
        Assert.Equal(int.MaxValue, game.Gold.GetGold());
    }
}
