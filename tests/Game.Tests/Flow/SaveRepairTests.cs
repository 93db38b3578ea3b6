/*
 * Starts the game on damaged saved values and checks the state it settles on, the values it writes
 * back and the log line that reports the repair. The theories cover progress, skins and wallets;
 * they hand their row to RepairAndRestart with the area named in the log line and a check, which
 * runs on the damaged start and again on a second start from the repaired data. The facts cover
 * damage in several areas at once, the length of a repair line, the upper limit of the price, and
 * valid data, which must cause neither a log line nor a save.
 */
using JellyRain.Engine.Storage;

namespace JellyRain.Game.Tests.Flow;

/// <summary>
/// Saved data the game cannot have written: the game starts from the nearest valid state, writes
/// it back, says in one line what it repaired, and a second start finds nothing left to repair.
/// </summary>
public class SaveRepairTests
{
    /// <summary>
    /// Columns: label, saved state, then the expected current level, unlocked level and star list.
    /// The unlocked level is held to 1 to 80, and where it is missing or not a number the length of
    /// the star list decides: "many" beside "1,2,3" gives 3. The star list is then cut or filled
    /// with 0 to that length, its entries held to 0 to 3 and unreadable ones set to 0. The current
    /// level is held between 1 and the unlocked level, so 9 with four levels unlocked becomes 4.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>, int, int, string> Progress => new()
    {
        { "a star that is not a number", new() { ["NowLevel"] = 2, ["UnlockedLevel"] = 3, ["StarsList"] = "3,x,1" }, 2, 3, "3,0,1" },
        { "an empty star piece", new() { ["UnlockedLevel"] = 3, ["StarsList"] = "3,,1" }, 1, 3, "3,0,1" },
        { "stars outside 0 to 3", new() { ["UnlockedLevel"] = 3, ["StarsList"] = "5,-1,2" }, 1, 3, "3,0,2" },
        { "fewer stars than unlocked levels", new() { ["NowLevel"] = 4, ["UnlockedLevel"] = 4, ["StarsList"] = "3,2" }, 4, 4, "3,2,0,0" },
        { "unlocked levels without any stars", new() { ["UnlockedLevel"] = 3 }, 1, 3, "0,0,0" },
        { "more stars than unlocked levels", new() { ["UnlockedLevel"] = 2, ["StarsList"] = "3,2,1,1" }, 1, 2, "3,2" },
        { "the current level above the unlocked one", new() { ["NowLevel"] = 9, ["UnlockedLevel"] = 4, ["StarsList"] = "1,1,1,1" }, 4, 4, "1,1,1,1" },
        { "a current level below 1", new() { ["NowLevel"] = 0, ["UnlockedLevel"] = 2, ["StarsList"] = "1,0" }, 1, 2, "1,0" },
        { "an unlocked level above 80", new() { ["NowLevel"] = 80, ["UnlockedLevel"] = 95, ["StarsList"] = "2" }, 80, 80, "2" + string.Concat(Enumerable.Repeat(",0", 79)) },
        { "an unlocked level below 1", new() { ["UnlockedLevel"] = -4, ["StarsList"] = "2" }, 1, 1, "2" },
        { "an unlocked level that is not a number", new() { ["NowLevel"] = 2, ["UnlockedLevel"] = "many", ["StarsList"] = "1,2,3" }, 2, 3, "1,2,3" },
        { "a missing unlocked level beside a longer star list", new() { ["StarsList"] = "3,3" }, 1, 2, "3,3" },
        { "numbers kept as text", new() { ["NowLevel"] = "2", ["UnlockedLevel"] = " 3", ["StarsList"] = "1, 2,03" }, 2, 3, "1,2,3" },
        { "a huge number", new() { ["UnlockedLevel"] = "99999999999999", ["StarsList"] = "1" }, 1, 80, "1" + string.Concat(Enumerable.Repeat(",0", 79)) },
        { "a star list that is a list", new() { ["UnlockedLevel"] = 2, ["StarsList"] = new ForeignValue("[3, 2]") }, 1, 2, "0,0" },
        { "a current level that is true", new() { ["NowLevel"] = new ForeignValue("true"), ["UnlockedLevel"] = 2, ["StarsList"] = "1,0" }, 1, 2, "1,0" },
        { "a star list of a million entries", new() { ["StarsList"] = string.Join(",", Enumerable.Repeat("9", 1_000_000)) }, 1, 80, string.Join(",", Enumerable.Repeat("3", 80)) },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Progress_is_repaired_to_the_nearest_valid_state(string _, Dictionary<string, object> saved, int nowLevel, int unlockedLevel, string stars)
    {
        var store = RepairAndRestart(saved, "progress", game =>
        {
            Assert.Equal(nowLevel, game.Levels.GetNowLevel());
            Assert.Equal(unlockedLevel, game.Levels.GetUnlockedLevel());
            Assert.Equal(stars, string.Join(",", game.Levels.GetStarsList()));
            // The level on the canvas must follow the repaired number, not the saved one.
            Assert.Equal("Level" + nowLevel, game.Level!.Name);
        });

        Assert.Equal(stars, store["StarsList"]);
        // Some rows save no current or unlocked level, and a missing key stands for 1. Numbers
        // saved as text must come back as numbers, since the text "2" would not equal 2 here.
        Assert.Equal(nowLevel, store.TryGetValue("NowLevel", out var n) ? n : 1);
        Assert.Equal(unlockedLevel, store.TryGetValue("UnlockedLevel", out var u) ? u : 1);
    }

    /// <summary>
    /// Columns: label, saved value, the expected 18 states, and the number of the skin in use,
    /// counted from 1, with 0 for none. States are held to 0 to 2, where 2 marks the skin in use,
    /// so "7,-1,1" becomes "2,0,1" with skin 1 in use. Of several in use the last one stays and the
    /// others drop to 1: with skins 1, 3 and 11 at 2, skin 11 remains. Short lists are filled with
    /// 0 and long ones cut.
    /// </summary>
    public static TheoryData<string, object, string, int> Skins => new()
    {
        { "text that does not parse", "none at all", "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", 0 },
        { "an empty text", "", "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", 0 },
        { "more than 18 entries", "1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,2,1", "1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2", 18 },
        { "states outside 0 to 2", "7,-1,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", "2,0,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", 1 },
        { "several skins in use", "2,0,2,1,0,0,0,0,0,0,2,0,0,0,0,0,0,0", "1,0,1,1,0,0,0,0,0,0,2,0,0,0,0,0,0,0", 11 },
        { "a number instead of a text", 1, "1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", 0 },
        { "a short text with a bad piece", "1,?,2", "1,0,2,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", 3 },
        { "an object instead of a text", new ForeignValue("{\"skin\": 2}"), "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", 0 },
    };

    [Theory]
    [MemberData(nameof(Skins))]
    public void Skin_states_are_repaired_to_the_nearest_valid_state(string _, object saved, string states, int used)
    {
        var store = RepairAndRestart(new() { ["SkinsList"] = saved }, "skins", game =>
        {
            Assert.Equal(states, string.Join(",", game.Skins.GetSkinsList()));
            Assert.Equal(used, game.Skins.GetUsedSkinIndex());
        });
        Assert.Equal(states, store["SkinsList"]);
    }

    /// <summary>
    /// Columns: label, saved state, then the expected gold, price and tickets. Gold does not go
    /// below 0 and tickets stay within 0 to 3. The price starts at 500 and rounds down to a
    /// multiple of 500, so 1200 becomes 1000, and int.MaxValue, 2147483647, becomes 2147483500.
    /// Values that cannot be read fall back to 0 gold, a price of 500 and 0 tickets.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>, int, int, int> Wallets => new()
    {
        { "negative gold", new() { ["GoldCount"] = -50 }, 0, 500, 0 },
        { "gold that is not a number", new() { ["GoldCount"] = "lots", ["NeedGold"] = 1500 }, 0, 1500, 0 },
        { "gold kept as text", new() { ["GoldCount"] = "250" }, 250, 500, 0 },
        { "a price below the first skin's", new() { ["NeedGold"] = 0 }, 0, 500, 0 },
        { "a price between two steps", new() { ["NeedGold"] = 1200, ["GoldCount"] = 10 }, 10, 1000, 0 },
        { "more than 3 tickets", new() { ["TicketsCount"] = 7 }, 0, 500, 3 },
        { "negative tickets", new() { ["TicketsCount"] = -2 }, 0, 500, 0 },
        { "tickets that are not a number", new() { ["TicketsCount"] = "two" }, 0, 500, 0 },
        { "gold that is null", new() { ["GoldCount"] = new ForeignValue("null") }, 0, 500, 0 },
        { "tickets that are a list", new() { ["TicketsCount"] = new ForeignValue("[1]") }, 0, 500, 0 },
        { "the largest price", new() { ["NeedGold"] = int.MaxValue }, 0, 2147483500, 0 },
    };

    [Theory]
    [MemberData(nameof(Wallets))]
    public void Wallets_are_repaired_to_the_nearest_valid_state(string _, Dictionary<string, object> saved, int gold, int needGold, int tickets)
    {
        // Gold and price share the area "gold", while tickets have their own. A row may damage
        // just one of the two areas, because RepairAndRestart expects a single repair line.
        string area = saved.ContainsKey("TicketsCount") ? "tickets" : "gold";
        var store = RepairAndRestart(saved, area, game =>
        {
            Assert.Equal(gold, game.Gold.GetGold());
            Assert.Equal(needGold, game.Gold.GetNeedGold());
            Assert.Equal(tickets, game.Tickets.GetTicketsCount());
        });
        // Only the keys the row saved are looked up, as the others need not be in the store at
        // all.
        foreach (var key in saved.Keys)
        {
            Assert.Equal(key switch { "GoldCount" => gold, "NeedGold" => needGold, _ => tickets }, store[key]);
        }
    }

    [Fact]
    public void Damage_in_several_places_gives_one_line_for_each_and_keeps_every_valid_value()
    {
        // Progress and skins are damaged, gold and tickets are valid. The 9 becomes 3 and the four
        // entries are filled to five, and both repairs share the one progress line, so two lines
        // are expected in all.
        using var game = FlowGame.Start(new()
        {
            ["NowLevel"] = 3, ["UnlockedLevel"] = 5, ["StarsList"] = "3,2,9,1",
            ["GoldCount"] = 1234, ["NeedGold"] = 1500, ["TicketsCount"] = 2, ["SkinsList"] = "1,2,1,2",
        });

        Assert.Equal("3,2,3,1,0", game.Saved["StarsList"]);
        Assert.Equal(3, game.Saved["NowLevel"]);
        Assert.Equal(1234, game.Gold.GetGold());
        Assert.Equal(2, game.Tickets.GetTicketsCount());
        Assert.Equal(4, game.Skins.GetUsedSkinIndex());
        var lines = RepairLines(game);
        Assert.Equal(2, lines.Count);
        // Only the start is compared, since the line may go on after the repairs named here.
        Assert.Contains(lines, l => l.StartsWith("Saved progress repaired: StarsList level 3 9 -> 3; StarsList had 4 entries for 5 unlocked levels", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Saved skins repaired: SkinsList skin 2 was in use beside skin 4 -> 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_repair_line_names_at_most_twelve_repairs_and_shows_saved_text_escaped_and_cut()
    {
        // Twenty unreadable entries make twenty repairs, of which twelve are named and 20 - 12 = 8
        // are counted. Each entry is 502 characters long, so twelve of them uncut would pass 6000
        // characters and break the limit of 2000 below. The line break inside shows that saved
        // text cannot split the log line.
        string odd = "x\n" + new string('y', 500);
        using var game = FlowGame.Start(new() { ["UnlockedLevel"] = 20, ["StarsList"] = string.Join(",", Enumerable.Repeat(odd, 20)) });
        var line = Assert.Single(RepairLines(game));
        Assert.DoesNotContain("\n", line);
        Assert.EndsWith("; and 8 more", line);
        Assert.InRange(line.Length, 100, 2000);
    }

    [Fact]
    public void At_the_largest_price_a_purchase_keeps_the_price_where_it_is()
    {
        // The next multiple of 500 would be 2147484000, which is more than an int can hold, so the
        // price has to stay.
        using var game = FlowGame.Start(new() { ["NeedGold"] = 2147483500 });
        game.Gold.AddNeedGold();
        Assert.Equal(2147483500, game.Gold.GetNeedGold());
        Assert.Equal(2147483500, game.Saved["NeedGold"]);
    }

    [Fact]
    public void Data_the_game_wrote_itself_is_neither_reported_nor_rewritten()
    {
        // Each value sits inside its limits and agrees with the others: 18 stars for 18 unlocked
        // levels, a price that is a multiple of 500, the full three tickets, and 18 skin states
        // with one in use.
        var saved = new Dictionary<string, object>
        {
            ["NowLevel"] = 17, ["UnlockedLevel"] = 18, ["StarsList"] = "3,3,3,3,3,3,3,3,3,3,3,3,3,3,3,3,2,0",
            ["GoldCount"] = 0, ["NeedGold"] = 5000, ["TicketsCount"] = 3, ["SkinsList"] = "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,2",
        };
        using var game = FlowGame.Start(saved);
        Assert.Empty(RepairLines(game));
        Assert.Equal(0, game.Game.Storage.SaveCount);
    }

    /// <summary>Boots on damaged data, checks the state, then boots again on what was written back.</summary>
    private static Dictionary<string, object> RepairAndRestart(Dictionary<string, object> saved, string area, Action<FlowGame> check)
    {
        Dictionary<string, object> written;
        // The game gets a copy, so nothing it writes can change the row, whose keys the wallet
        // test still reads afterwards.
        using (var game = FlowGame.Start(new Dictionary<string, object>(saved)))
        {
            check(game);
            var line = Assert.Single(RepairLines(game));
            Assert.StartsWith($"Saved {area} repaired: ", line);
            // Copied while the game is still open, so the second start gets exactly what the first
            // one left in its store.
            written = new Dictionary<string, object>(game.Saved);
        }

        using var again = FlowGame.Start(new Dictionary<string, object>(written));
        check(again);
        Assert.Empty(RepairLines(again));
        // No save at all on the second start proves that the repaired data passes as valid; a
        // repair that did not settle would write again on each start.
        Assert.Equal(0, again.Game.Storage.SaveCount);
        return written;
    }

    /// <summary>
    /// Finds repair lines by their first word alone, so another log line beginning with "Saved "
    /// would be counted as a repair and fail these tests.
    /// </summary>
    private static List<string> RepairLines(FlowGame game) =>
        game.Game.Log.Recent.Select(l => l.Text).Where(t => t.StartsWith("Saved ", StringComparison.Ordinal)).ToList();
}
