/*
 * Checks how the states of skins 1 to 18 change, how they are saved, and which skin the free offer
 * picks. The saved text is a comma-separated list with skin n at index n - 1, where 0 is locked, 1
 * unlocked and 2 in use; skin 0 is the default and has no entry. Tests start a FlowGame with a
 * chosen list, act through its skins manager or FreeSkinManager, and compare the live state or the
 * saved text.
 */
namespace JellyRain.Game.Tests.Flow;

public class SkinTests
{
    /// <summary>
    /// Skins not named stay 0: States((1, 1), (3, 2)) gives "1,0,2" followed by fifteen zeros.
    /// </summary>
    private static string States(params (int Skin, int State)[] set)
    {
        var states = new int[18];
        foreach (var (skin, state) in set) states[skin - 1] = state;
        return string.Join(",", states);
    }

    [Fact]
    public void Unlocking_skin_12_while_skin_3_is_in_use_leaves_3_merely_unlocked()
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = States((1, 1), (3, 2)) });
        Assert.Equal(3, game.Skins.GetUsedSkinIndex());

        // Unlocking also puts the skin to use, so skin 3 has to fall from 2 to 1 in the same step.
        game.Skins.UnlockSkin(12);

        Assert.Equal(12, game.Skins.GetUsedSkinIndex());
        Assert.Equal(1, game.Skins.GetSkinsList()[2]);
        Assert.Equal(2, game.Skins.GetSkinsList()[11]);
        Assert.Equal(States((1, 1), (3, 1), (12, 2)), game.Saved["SkinsList"]);
    }

    [Fact]
    public void Taking_the_skin_in_use_out_of_use_brings_back_the_default_skin()
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = States((3, 2)) });
        game.Skins.CancelUseSkin(3);
        Assert.Equal(0, game.Skins.GetUsedSkinIndex());
        Assert.Equal(States((3, 1)), game.Saved["SkinsList"]);
        // With the default skin in use no entry may be 2.
        Assert.DoesNotContain("2", (string)game.Saved["SkinsList"]);
    }

    [Fact]
    public void Switching_skins_in_either_order_keeps_one_skin_in_use()
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = States((3, 2), (5, 1)) });

        // The toggle of the new skin may report before that of the old one.
        game.Skins.UseSkin(5);
        // Skin 5 is already in use here, so this late report for skin 3 must not bring back the
        // default.
        game.Skins.CancelUseSkin(3);
        Assert.Equal(5, game.Skins.GetUsedSkinIndex());
        Assert.Equal(States((3, 1), (5, 2)), game.Saved["SkinsList"]);

        // The other order: for a moment no listed skin is in use, and then skin 3 takes over.
        game.Skins.CancelUseSkin(5);
        game.Skins.UseSkin(3);
        Assert.Equal(3, game.Skins.GetUsedSkinIndex());
        Assert.Equal(States((3, 2), (5, 1)), game.Saved["SkinsList"]);
    }

    [Fact]
    public void Taking_a_locked_skin_out_of_use_does_not_unlock_it()
    {
        using var game = FlowGame.Start();
        // Leaving use may turn a 2 into a 1, but must not turn the 0 of a locked skin into a 1.
        game.Skins.CancelUseSkin(7);
        Assert.Equal(0, game.Skins.GetSkinsList()[6]);
    }

    /// <summary>
    /// The nearest numbers on both sides of the range, and a negative one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(19)]
    [InlineData(-1)]
    public void Skin_numbers_outside_1_to_18_are_refused(int skin)
    {
        using var game = FlowGame.Start();
        game.Skins.UnlockSkin(skin);
        game.Skins.UseSkin(skin);
        game.Skins.CancelUseSkin(skin);
        // The key is absent altogether, so a refused call does not even save an unchanged list.
        Assert.False(game.Saved.ContainsKey("SkinsList"));
        Assert.True(game.Logged($"({skin}): skins 1 to 18 can be changed"));
    }

    [Fact]
    public void A_short_saved_text_leaves_the_rest_locked_without_rewriting_it()
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = "1,1,1,1,1,1,1,1,1,1" });
        // Ten saved entries are read as they are, and skins 11 to 18 count as locked.
        Assert.Equal(Enumerable.Repeat(1, 10).Concat(Enumerable.Repeat(0, 8)), game.Skins.GetSkinsList());
        Assert.Equal("1,1,1,1,1,1,1,1,1,1", game.Saved["SkinsList"]);
        Assert.False(game.Skins.IsTicketsSkinAllUnLock());
    }

    [Fact]
    public void The_skin_templates_are_kept_and_a_missing_one_fires_as_skin_0()
    {
        // Both a deleted template (4) and a number beyond the last skin (25) fall back to the
        // template of skin 0.
        using var game = FlowGame.Start(edit: assets => assets.Delete("Skins/skin4.json"));
        Assert.Equal("Skins/skin7", game.Skins.GetSkinObj(7)!.Path);
        Assert.Equal("Skins/skin0", game.Skins.GetSkinObj(4)!.Path);
        Assert.Equal("Skins/skin0", game.Skins.GetSkinObj(25)!.Path);
        Assert.True(game.Logged("Skin templates missing: Skins/skin4"));
    }

    [Fact]
    public void With_one_gold_skin_locked_the_free_offer_is_always_that_skin()
    {
        // Skins 1 to 9 are the gold ones, and only skin 6 is locked among them. The random draw
        // returns its list index, 5, whereas the offer returns the skin number, 6.
        using var game = FlowGame.Start(new() { ["SkinsList"] = "1,1,1,1,1,0,1,1,1,0,0,0,0,0,0,0,0,0" });
        var offers = FreeSkinManager.Instance!;
        // The pick is random, so it is repeated to show that it does not stray.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(5, game.Skins.RandomGoldSkinIndex());
            offers.FreeGetSkinIndex();
            Assert.Equal(6, offers.GetSkinIndex());
        }

        offers.UnlockFreeSkin();
        Assert.Equal(6, game.Skins.GetUsedSkinIndex());
        Assert.True(game.Skins.IsGoldSkinAllUnLock());
        // The free skin leaves the gold price at its starting value of 500.
        Assert.Equal(500, game.Gold.GetNeedGold());
    }

    [Fact]
    public void Once_every_gold_skin_is_unlocked_the_offer_picks_among_locked_ticket_skins_only()
    {
        // Every gold skin is unlocked, and of the ticket skins 10 to 18 only 11, 13 and 17 are
        // locked.
        using var game = FlowGame.Start(new() { ["SkinsList"] = "1,1,1,1,1,1,1,1,1,1,0,1,0,1,1,1,0,1" });
        var offers = FreeSkinManager.Instance!;
        var seen = new HashSet<int>();
        // If the three skins are equally likely, the chance of missing one in 60 draws is far
        // below one in a million.
        for (int i = 0; i < 60; i++)
        {
            offers.FreeGetSkinIndex();
            seen.Add(offers.GetSkinIndex());
        }
        Assert.Equal(new[] { 11, 13, 17 }, seen.Order());
    }

    [Fact]
    public void The_random_draws_refuse_a_kind_with_nothing_locked()
    {
        using var game = FlowGame.Start(new() { ["SkinsList"] = string.Join(",", Enumerable.Repeat(1, 18)) });
        // Draws return a list index, where 0 would mean skin 1, so "none" has to be -1.
        Assert.Equal(-1, game.Skins.RandomGoldSkinIndex());
        Assert.Equal(-1, game.Skins.RandomTicketsSkinIndex());

        // An offer with nothing left to give keeps its last skin; granting "no offer" does nothing.
        FreeSkinManager.Instance!.FreeGetSkinIndex();
        Assert.Equal(0, FreeSkinManager.Instance.GetSkinIndex());
        FreeSkinManager.Instance.UnlockFreeSkin();
        Assert.Equal(0, game.Skins.GetUsedSkinIndex());
    }
}
