/*
 * Taps through the real menus and checks that a press, useful or refused, gives an answer the
 * player can see or hear. Each test starts its own InterfaceGame, reaches a screen from the main
 * menu, presses something, then reads back colours, texts, scales and played clips. Animations
 * move only as the test ticks or runs the game, so each wait is chosen to land inside a motion or
 * past its end. Changing a duration in the game can therefore break a wait here.
 */
using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

/// <summary>Every press answers: locked levels, the unlock button, the page tabs, the current level, the best prize.</summary>
public sealed class FeedbackTests
{
    private const string Pages = SkinSelect + "/Scroll View/Viewport/Content";
    private const string UnlockBtn = Pages + "/goldSkins/unlockSkinBtn";
    private const string Cells = LevelSelect + "/Scroll View/Viewport/Content/scene1/levelGroup";

    /// <summary>
    /// Tests take this count before a press and expect one more after it, because the taps that led
    /// to the screen may have clicked as well.
    /// </summary>
    private static int Clicks(InterfaceGame game) => game.Game.PlayedClips().Count(c => c == "Btn_OnClick");

    [Fact]
    public void A_press_on_a_locked_level_clicks_and_shakes_its_lock_and_starts_nothing()
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/levelsBtn");
        var lockMark = game.At(Cells + "/cell5/isOn_false/lock");
        int clicks = Clicks(game);

        game.Tap(Cells + "/cell5/isOn_false/cover");
        Assert.Equal(clicks + 1, Clicks(game));
        // Six ticks stop inside the shake, while the scale is off its resting value. A longer wait
        // could find the lock already at rest.
        game.Game.Tick(6);
        Assert.NotEqual(Vector3.One, lockMark.LocalScale);
        Assert.True(game.Shown(LevelSelect));
        Assert.False(game.Root.GetIsPlaying());

        // A second press mid-shake restarts the one shake; the lock comes to rest at its own size.
        game.Tap(Cells + "/cell5/isOn_false/cover");
        // If the restarted shake took the lock's momentary scale for its resting one, the lock
        // would settle at the wrong size, and the check for exactly one would catch it.
        game.Game.RunFor(0.6f);
        Assert.Equal(Vector3.One, lockMark.LocalScale);
    }

    [Fact]
    public void The_current_level_alone_is_ringed_and_the_ring_follows_it()
    {
        // The current level 3 is neither the first nor the highest unlocked one (5), so a ring
        // that followed either of those would fail.
        using var game = InterfaceGame.Start(new() { ["NowLevel"] = 3, ["UnlockedLevel"] = 5, ["StarsList"] = "3,2,0,0,0" });
        game.Tap(Menu + "/levelsBtn");
        var ringed = Enumerable.Range(1, 16).Where(i => game.Shown($"{Cells}/cell{i}/current")).ToList();
        Assert.Equal(new[] { 3 }, ringed);

        // Starting level 5 makes it the current level. Going home and reopening the list shows
        // that the ring was redrawn, not left on cell 3.
        game.Tap(Cells + "/cell5/Button");
        Assert.False(game.Shown(LevelSelect));
        game.Tap(PlayScreen + "/homeBtn");
        game.Tap(Menu + "/levelsBtn");
        Assert.True(game.Shown(Cells + "/cell5/current"));
        Assert.False(game.Shown(Cells + "/cell3/current"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(80)]
    public void The_level_select_opens_with_the_current_level_in_view(int level)
    {
        using var game = InterfaceGame.Start(new() { ["NowLevel"] = level, ["UnlockedLevel"] = level, ["StarsList"] = string.Join(",", Enumerable.Repeat("1", level)) });
        game.Tap(Menu + "/levelsBtn");
        var view = game.At(LevelSelect + "/Scroll View");
        // Sixteen levels make a scene, and the division drops the remainder: level 37 gives 36 /
        // 16 = 2, plus 1 is scene 3; level 80 gives 79 / 16 = 4, plus 1 is scene 5.
        int scene = (level - 1) / 16 + 1;
        var current = game.At($"{LevelSelect}/Scroll View/Viewport/Content/scene{scene}/levelGroup/cell{level}/current");
        Assert.True(current.ActiveInHierarchy);
        float top = view.Position.Y + view.Size.Y / 2, bottom = view.Position.Y - view.Size.Y / 2;
        // Both the upper and the lower edge of the ring must lie within the view, so a cell cut
        // off by the list's edge fails.
        Assert.InRange(current.Position.Y + current.Size.Y / 2, bottom, top);
        Assert.InRange(current.Position.Y - current.Size.Y / 2, bottom, top);
    }

    /// <summary>
    /// An unlock costs 500, hence 120 gold is 380 short. The last two rows own all the gold skins,
    /// once rich and once poor, and expect the same note: owning everything is reported ahead of
    /// lacking gold.
    /// </summary>
    public static TheoryData<string, int, string, bool> UnlockCases => new()
    {
        // skins owned, gold, the note a press shows, whether the button looks usable
        { "0", 120, "You need 380 more gold", false },
        { "1,1,1,1,1,1,1,1,1", 9000, "You own every gold skin!", false },
        { "1,1,1,1,1,1,1,1,1", 10, "You own every gold skin!", false },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void The_unlock_button_looks_unavailable_and_says_why_it_cannot_buy(string owned, int gold, string note, bool usable)
    {
        using var game = InterfaceGame.Start(new() { ["SkinsList"] = owned, ["GoldCount"] = gold });
        game.Tap(Menu + "/skinsBtn");
        var look = game.Widget<Image>(UnlockBtn).Color;
        // The && binds before the ||, so a look counts as usable when it is exactly the orange or
        // has much green and little blue. For a row expecting false, neither may hold.
        Assert.Equal(usable, look == new Color(1, 0.541f, 0.239f, 1) || look.G > 0.5f && look.B < 0.3f);
        Assert.False(game.Shown(SkinSelect + "/unlockNote"));

        game.Tap(UnlockBtn);
        Assert.True(game.Shown(SkinSelect + "/unlockNote"));
        Assert.Equal(note, game.TextOf(SkinSelect + "/unlockNote/text"));
        // A refused press must not spend anything.
        Assert.Equal(gold, game.Gold.GetGold());
        // This is the length of the saved text, not a number of skins: "0" has one character and
        // skips the check, while the list of nine owned skins has seventeen.
        if (owned.Length > 1) Assert.Contains("OWNED", game.TextOf(UnlockBtn + "/label"));

        game.Game.RunFor(2f);
        Assert.False(game.Shown(SkinSelect + "/unlockNote"));
    }

    [Fact]
    public void With_enough_gold_the_unlock_button_looks_usable_and_turns_unavailable_once_the_gold_runs_short()
    {
        using var game = InterfaceGame.Start(new() { ["GoldCount"] = 600 });
        game.Tap(Menu + "/skinsBtn");
        var usable = game.Widget<Image>(UnlockBtn).Color;
        game.Tap(UnlockBtn);
        Assert.False(game.Shown(SkinSelect + "/unlockNote"));
        // The result is read only after the unlock has had 1.1 seconds to play out. 600 less 500
        // leaves 100, too little for another, so the colour must have changed.
        game.Game.RunFor(1.1f);
        Assert.Equal(100, game.Gold.GetGold());
        Assert.NotEqual(usable, game.Widget<Image>(UnlockBtn).Color);
    }

    [Theory]
    [InlineData("goldSkins/skin3", "Unlock Random wins a gold skin")]
    [InlineData("ticketSkins/skin12", "Win this one in the reward boxes")]
    public void A_press_on_a_locked_skin_clicks_shakes_its_lock_and_says_how_it_is_won(string cell, string note)
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/skinsBtn");
        if (cell.StartsWith("ticket", StringComparison.Ordinal))
        {
            // Tap aims at where the cell is at that moment, so the page has to be turned and its
            // slide finished before a ticket skin can be pressed.
            game.Tap(SkinSelect + "/ticketPage");
            game.Game.RunFor(0.55f);
        }
        int clicks = Clicks(game);
        game.Tap($"{Pages}/{cell}");
        Assert.Equal(clicks + 1, Clicks(game));
        Assert.Equal(note, game.TextOf(SkinSelect + "/unlockNote/text"));
        game.Game.Tick(6);
        Assert.NotEqual(Vector3.One, game.At($"{Pages}/{cell}/locked/lock").LocalScale);
        Assert.Equal(0, game.Skins.GetUsedSkinIndex());
    }

    [Fact]
    public void The_badge_beside_the_jar_always_shows_the_skin_in_use_the_default_candy_included()
    {
        // Entries count from skin1, so "0,1" owns skin2 alone of the first two, and a tap can put
        // it in use.
        using var game = InterfaceGame.Start(new() { ["SkinsList"] = "0,1" });
        game.Tap(Menu + "/skinsBtn");
        string Badge() => game.Widget<Image>(SkinSelect + "/inUseBadge/icon").Sprite!.Path;
        Assert.Equal("Sprites/selectSkins/skin0", Badge());

        game.Tap(Pages + "/goldSkins/skin2");
        Assert.Equal("Sprites/selectSkins/skin2", Badge());
        Assert.True(game.Shown(Pages + "/goldSkins/skin2/selected"));

        // Tapped again, the skin goes out of use: the default candy is in use, and the badge says so.
        game.Tap(Pages + "/goldSkins/skin2");
        Assert.Equal(0, game.Skins.GetUsedSkinIndex());
        Assert.Equal("Sprites/selectSkins/skin0", Badge());
    }

    [Theory]
    [InlineData(SkinSelect + "/ticketPage", SkinSelect + "/goldPage")]
    [InlineData(Pages + "/goldSkins/nextPageHint", Pages + "/ticketSkins/prevPageHint")]
    public void A_press_on_a_tab_or_an_arrow_turns_the_page_as_a_long_drag_does(string toTickets, string toGold)
    {
        using var game = InterfaceGame.Start();
        game.Tap(Menu + "/skinsBtn");
        game.Tap(toTickets);
        game.Game.RunFor(0.55f);
        // The pages lie side by side in one content object, 620 apart: 0 shows the gold page and
        // -620 the ticket page.
        Assert.Equal(-620f, game.At(Pages).LocalPosition.X, 3);
        Assert.True(game.Widget<Toggle>(SkinSelect + "/ticketPage").IsOn);
        Assert.False(game.Widget<Toggle>(SkinSelect + "/goldPage").IsOn);

        game.Tap(toGold);
        // A press during the snap is ignored, as a drag's end is.
        game.Tap(toTickets);
        game.Game.RunFor(0.55f);
        // Had the press during the snap been taken, the content would have ended at -620 again.
        Assert.Equal(0f, game.At(Pages).LocalPosition.X, 3);
        Assert.True(game.Widget<Toggle>(SkinSelect + "/goldPage").IsOn);
    }

    [Fact]
    public void The_best_prize_gets_a_burst_and_a_sound_of_its_own_and_a_lesser_prize_does_not()
    {
        using var game = InterfaceGame.Start(new() { ["TicketsCount"] = 3 });
        game.Tap(Menu + "/playBtn");
        const string burst = LotteryPanel + "/rewardBg/top/bestReward/burst";
        game.UI.SetBestReward(0, 80);

        // The lesser prize goes first: once the best prize has played its clip, the check that the
        // clip is absent could no longer pass.
        game.UI.SetRewardResult(true, 0, 20);
        game.Game.RunFor(2.6f);
        Assert.DoesNotContain("BestPrize", game.Game.PlayedClips());
        Assert.False(game.Shown(burst));

        game.UI.SetRewardResult(true, 0, 80);
        // At 2.6 seconds the burst has begun and not yet ended; one second later it must be gone
        // and the prize back at its own size.
        game.Game.RunFor(2.6f);
        Assert.Contains("BestPrize", game.Game.PlayedClips());
        Assert.True(game.Shown(burst));
        game.Game.RunFor(1f);
        Assert.False(game.Shown(burst));
        Assert.Equal(Vector3.One, game.At(LotteryPanel + "/rewardBg/top/bestReward").LocalScale);
    }
}
