/*
 * Checks the skin screen of a running game: choosing and buying skins, turning its two pages, and
 * the gold and ticket displays it shares with other panels. Most tests enter through OpenSkins
 * with a prepared save, act by taps, wheel or drags, then compare the widgets with the game's
 * state and the saved values. The saved skin list has 18 entries, with 0 for locked, 1 for owned
 * and 2 for in use. Purchases save at once but show later, so the order of checks and RunFor calls
 * matters.
 */
using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

public sealed class SkinSelectTests
{
    private const string Pages = SkinSelect + "/Scroll View/Viewport/Content";

    /// <summary>
    /// Skins 1 to 9 sit on the gold page and 10 to 18 on the ticket page.
    /// </summary>
    private static string Cell(int skin) => $"{Pages}/{(skin <= 9 ? "goldSkins" : "ticketSkins")}/skin{skin}";

    /// <summary>
    /// Entry i stands for skin i + 1, and missing entries are filled with 0 up to 18. SkinsList(2,
    /// 1) means skin 1 in use, skin 2 owned and the rest locked.
    /// </summary>
    private static string SkinsList(params int[] states) =>
        string.Join(",", Enumerable.Range(0, 18).Select(i => i < states.Length ? states[i] : 0));

    private static InterfaceGame OpenSkins(Dictionary<string, object>? saved = null)
    {
        var game = InterfaceGame.Start(saved);
        game.Tap(Menu + "/skinsBtn");
        Assert.True(game.Shown(SkinSelect));
        return game;
    }

    [Fact]
    public void Every_skin_toggle_reports_its_own_skin_numbered_9_p_plus_i_plus_1()
    {
        // All 18 are owned, since a locked skin cannot be chosen.
        using var game = OpenSkins(new() { ["SkinsList"] = string.Join(",", Enumerable.Repeat(1, 18)) });
        var pages = game.At(Pages);
        for (int p = 0; p < 2; p++)
        {
            for (int i = 0; i < 9; i++)
            {
                // The first cell of the second page, p = 1 and i = 0, is skin 10.
                int skin = 9 * p + i + 1;
                // Taps the widget itself rather than a point on the screen, so cells on the second
                // page are reached without turning to it.
                pages.GetChild(p).GetChild(i).GetComponent<Toggle>()!.Tap();
                Assert.True(game.Logged($"第{skin}皮肤------True"));
                Assert.Equal(skin, game.Skins.GetUsedSkinIndex());
            }
        }
        // One skin in use at a time: the cells form one exclusive group across both pages.
        Assert.Equal(1, Enumerable.Range(1, 18).Count(n => game.Widget<Toggle>(Cell(n)).IsOn));
        // Skin 18 was tapped last, so it alone holds 2 and the earlier ones are back to 1.
        Assert.Equal(SkinsList(1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2), game.Saved["SkinsList"]);
    }

    [Fact]
    public void Choosing_another_skin_is_one_write_so_a_kill_never_leaves_the_default_skin_in_use()
    {
        using var game = OpenSkins(new() { ["SkinsList"] = SkinsList(2, 1) });
        var storage = game.Game.Storage;
        int before = storage.SaveCount;
        var states = new List<string>();
        // Set after the screen has opened, so the list holds only the writes caused by the tap
        // below.
        storage.Saving = values => states.Add((string)values["SkinsList"]);

        game.Tap(Cell(2));

        // Every state the file passes through has the old skin in use or the new one: the swap is one write.
        Assert.Equal(before + 1, storage.SaveCount);
        Assert.Equal([SkinsList(1, 2)], states);
        Assert.Equal(2, game.Skins.GetUsedSkinIndex());
    }

    [Fact]
    public void Tapping_the_skin_in_use_again_goes_back_to_the_default_skin_and_a_locked_skin_cannot_be_chosen()
    {
        using var game = OpenSkins(new() { ["SkinsList"] = SkinsList(2, 1) });
        Assert.True(game.Widget<Toggle>(Cell(1)).IsOn);
        Assert.False(game.Shown(Cell(1) + "/locked"));
        Assert.True(game.Shown(Cell(3) + "/locked"));

        // Switching off the skin in use leaves no entry at 2, which counts as skin 0, the default.
        game.Tap(Cell(1));
        Assert.Equal(0, game.Skins.GetUsedSkinIndex());
        Assert.True(game.Logged("第1皮肤------False"));

        game.Tap(Cell(3));
        Assert.Equal(0, game.Skins.GetUsedSkinIndex());
        Assert.False(game.Widget<Toggle>(Cell(3)).IsOn);

        game.Tap(Cell(2));
        Assert.Equal(2, game.Skins.GetUsedSkinIndex());
        Assert.Contains("Btn_OnClick", game.Game.PlayedClips());
    }

    [Fact]
    public void The_bottle_shows_only_the_default_candy_while_skin_0_is_in_use_and_a_mix_once_a_skin_is_chosen()
    {
        // Five skins are owned but none is in use, so owning skins alone must not change the
        // bottle.
        using var game = OpenSkins(new() { ["SkinsList"] = SkinsList(1, 1, 1, 1, 1) });
        // Reads the sprites afresh at each call, because choosing a skin changes them.
        string[] Shown() => game.At(SkinSelect + "/bottleSkins").Children.Select(c => c.GetComponent<Image>()!.Sprite!.Path).ToArray();
        Assert.All(Shown(), path => Assert.Equal("Sprites/selectSkins/skin0", path));

        game.Tap(Cell(5));
        var mix = Shown();
        // Only these two skins may appear. Skin 5 must be among them, while the default candy is
        // allowed but not required.
        Assert.All(mix, path => Assert.Contains(path, new[] { "Sprites/selectSkins/skin0", "Sprites/selectSkins/skin5" }));
        Assert.Contains("Sprites/selectSkins/skin5", mix);
    }

    /// <summary>
    /// The first price is 500, so 499 and 500 test both sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void The_unlock_button_buys_a_random_gold_skin_only_with_enough_gold(int gold, bool buys)
    {
        using var game = OpenSkins(new() { ["GoldCount"] = gold });
        game.Tap(Pages + "/goldSkins/unlockSkinBtn");
        if (!buys)
        {
            Assert.Contains(game.Game.Log.Recent, l => l.Level == LogLevel.Error && l.Text == "金币不足");
            Assert.Equal(gold, game.Gold.GetGold());
            Assert.Equal("500", game.TextOf(Pages + "/goldSkins/unlockSkinBtn/needGold"));
            // A refused purchase must leave the save alone: the gold is unchanged, no price is
            // written and no skin is unlocked.
            Assert.Equal(gold, game.Saved["GoldCount"]);
            Assert.False(game.Saved.ContainsKey("NeedGold"));
            Assert.DoesNotContain(game.Skins.GetSkinsList(), v => v > 0);
            return;
        }

        // Payment, skin and price are saved at the press; the screen shows the skin and the price
        // once the lock has finished shaking, and the two buttons wait for it.
        Assert.Equal(0, game.Saved["GoldCount"]);
        Assert.Equal(1000, game.Saved["NeedGold"]);
        // IndexOf gives -1 when no skin is in use, which becomes 0 here and fails the range check
        // below. The upper limit of 9 keeps the purchase to gold skins.
        int saved = Array.IndexOf(((string)game.Saved["SkinsList"]).Split(','), "2") + 1;
        Assert.InRange(saved, 1, 9);
        Assert.True(game.Logged($"skin {saved} bought for 500 gold (0 left)"));
        Assert.All(new[] { Menu, SkinSelect, LotteryPanel, CoinRushPanel }, panel => Assert.Equal("0", game.TextOf(panel + "/goldIcon/gold")));
        Assert.False(game.Widget<Button>(Pages + "/goldSkins/unlockSkinBtn").Interactable);
        Assert.False(game.Widget<Button>(SkinSelect + "/returnBtn").Interactable);
        Assert.True(game.Shown(Cell(saved) + "/locked"));
        Assert.Equal("500", game.TextOf(Pages + "/goldSkins/unlockSkinBtn/needGold"));

        // Just past the one-second shake, when the screen catches up with what was saved at the
        // press.
        game.Game.RunFor(1.05f);
        int bought = game.Skins.GetUsedSkinIndex();
        Assert.Equal(saved, bought);
        Assert.True(game.Widget<Toggle>(Cell(bought)).IsOn);
        Assert.False(game.Shown(Cell(bought) + "/locked"));
        // The lock is hidden by now, but the shake must still leave it at its normal size.
        Assert.Equal(Vector3.One, game.At(Cell(bought) + "/locked").LocalScale);
        Assert.Equal("1,000", game.TextOf(Pages + "/goldSkins/unlockSkinBtn/needGold"));
        Assert.Equal(1000, game.Saved["NeedGold"]);
        Assert.True(game.Widget<Button>(Pages + "/goldSkins/unlockSkinBtn").Interactable);
        Assert.True(game.Widget<Button>(SkinSelect + "/returnBtn").Interactable);
    }

    [Fact]
    public void With_one_gold_skin_left_the_purchase_takes_it_and_with_none_left_a_press_only_clicks()
    {
        // Skin 7 is the only gold skin still locked, so the random choice has one possible result.
        // 10000 - 4500 leaves 5500 gold, and the price rises by 500 to 5000.
        using var game = OpenSkins(new() { ["GoldCount"] = 10000, ["NeedGold"] = 4500, ["SkinsList"] = SkinsList(1, 1, 1, 1, 1, 1, 0, 1, 1) });
        game.Tap(Pages + "/goldSkins/unlockSkinBtn");
        game.Game.RunFor(1.05f);
        Assert.Equal(7, game.Skins.GetUsedSkinIndex());
        Assert.Equal(5500, game.Gold.GetGold());
        Assert.Equal("5,000", game.TextOf(Pages + "/goldSkins/unlockSkinBtn/needGold"));

        // Earlier taps have clicked too, so the test compares counts. The 5500 gold would cover
        // the price of 5000, so only the lack of locked skins stops this purchase.
        int clicks = game.Game.PlayedClips().Count(c => c == "Btn_OnClick");
        game.Tap(Pages + "/goldSkins/unlockSkinBtn");
        game.Game.RunFor(1.05f);
        Assert.Equal(clicks + 1, game.Game.PlayedClips().Count(c => c == "Btn_OnClick"));
        Assert.Equal(5500, game.Gold.GetGold());
        Assert.True(game.Widget<Button>(Pages + "/goldSkins/unlockSkinBtn").Interactable);
    }

    [Fact]
    public void The_wheel_turns_the_pages_a_page_a_notch()
    {
        using var game = OpenSkins();
        bool TicketPage() => game.Widget<Toggle>(SkinSelect + "/ticketPage").IsOn;
        game.World.Input.FeedWheel(-1);
        game.Game.RunFor(0.6f);
        Assert.True(TicketPage(), "a notch towards the player did not turn to the ticket page");
        // Already on the last page, so three more notches must not move past it or wrap round.
        game.World.Input.FeedWheel(-3);
        game.Game.RunFor(0.6f);
        Assert.True(TicketPage());
        game.World.Input.FeedWheel(1);
        game.Game.RunFor(0.6f);
        Assert.False(TicketPage());
        Assert.Equal(0f, game.At(Pages).LocalPosition.X, 3);
    }

    /// <summary>
    /// The distance counts from where the drag began, in either direction, and exactly 0.3 is
    /// enough. From 1, ending at 0.71 has moved 0.29 and stays on the ticket page; ending at 0.7
    /// turns back to gold.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.29f, false)]
    [InlineData(0f, 0.3f, true)]
    [InlineData(1f, 0.71f, true)]
    [InlineData(1f, 0.7f, false)]
    public void A_drag_turns_the_page_once_it_has_carried_the_pages_0_3_of_the_way(float start, float end, bool ticketPage)
    {
        using var game = OpenSkins();
        var scroll = game.Widget<ScrollView>(SkinSelect + "/Scroll View");
        scroll.HorizontalNormalizedPosition = start;
        game.UI.OnBeginDrag();
        scroll.HorizontalNormalizedPosition = end;
        game.UI.OnEndDrag();
        // Scrolling is off while the page snaps, yet the page toggles change as soon as the drag
        // ends.
        Assert.False(scroll.Enabled);
        Assert.Equal(ticketPage, game.Widget<Toggle>(SkinSelect + "/ticketPage").IsOn);
        Assert.Equal(!ticketPage, game.Widget<Toggle>(SkinSelect + "/goldPage").IsOn);

        game.Game.RunFor(0.55f);
        Assert.True(scroll.Enabled);
        // The pages are 620 units apart, so position 1 puts the content at -620.
        Assert.Equal(ticketPage ? -620f : 0f, game.At(Pages).LocalPosition.X, 3);
    }

    [Fact]
    public void A_page_snap_overshoots_a_little_and_settles_in_half_a_second()
    {
        using var game = OpenSkins();
        var scroll = game.Widget<ScrollView>(SkinSelect + "/Scroll View");
        var content = game.At(Pages);
        scroll.HorizontalNormalizedPosition = 0;
        game.UI.OnBeginDrag();
        scroll.HorizontalNormalizedPosition = 0.4f;
        game.UI.OnEndDrag();
        float furthest = float.MaxValue;
        // Steps frame by frame to catch the furthest point, which a single RunFor would skip over.
        for (int i = 0; i < 33; i++)
        {
            game.Game.Tick();
            furthest = Math.Min(furthest, content.LocalPosition.X);
        }
        // Ease-out-back from -248 to -620: up to 10 % of the way past the ticket page.
        Assert.InRange(furthest, -620f - 37.3f, -620f - 30f);
        Assert.Equal(-620f, content.LocalPosition.X, 3);
        Assert.True(scroll.Enabled);
    }

    [Fact]
    public void A_drag_that_starts_between_the_pages_does_not_snap_and_one_that_ends_during_a_snap_is_ignored()
    {
        using var game = OpenSkins();
        var scroll = game.Widget<ScrollView>(SkinSelect + "/Scroll View");
        // Halfway is neither page, so this drag has no page to turn from and the content stays
        // where it was left, at 0.9 * 620 = 558 units.
        scroll.HorizontalNormalizedPosition = 0.5f;
        game.UI.OnBeginDrag();
        scroll.HorizontalNormalizedPosition = 0.9f;
        game.UI.OnEndDrag();
        Assert.True(scroll.Enabled);
        game.Game.RunFor(0.6f);
        Assert.Equal(-0.9f * 620, game.At(Pages).LocalPosition.X, 2);

        scroll.HorizontalNormalizedPosition = 0;
        game.UI.OnBeginDrag();
        scroll.HorizontalNormalizedPosition = 0.5f;
        game.UI.OnEndDrag();
        // One frame puts the snap under way at a point between the pages. The second drag must
        // neither stop nor redirect it, so it still ends on the ticket page.
        game.Game.Tick();
        game.UI.OnBeginDrag();
        game.UI.OnEndDrag();
        game.Game.RunFor(0.55f);
        Assert.True(scroll.Enabled);
        Assert.Equal(-620f, game.At(Pages).LocalPosition.X, 3);
    }

    [Fact]
    public void A_finger_dragging_the_pages_left_turns_to_the_ticket_page_through_the_scene_connections()
    {
        using var game = OpenSkins();
        var at = Centre(game.At(SkinSelect + "/Scroll View"));
        // Goes through pointer input instead of calling OnBeginDrag and OnEndDrag, so it also
        // fails if the scene does not connect them.
        game.Drag(at + new Vector2(150, 0), at + new Vector2(-120, 0));
        game.Game.RunFor(0.55f);
        Assert.True(game.Widget<Toggle>(SkinSelect + "/ticketPage").IsOn);
        Assert.Equal(-620f, game.At(Pages).LocalPosition.X, 3);

        // A further drag left on the last page has nowhere to turn and must settle back at -620.
        game.Drag(at + new Vector2(-150, 0), at + new Vector2(-100, 0));
        game.Game.RunFor(0.55f);
        Assert.True(game.Widget<Toggle>(SkinSelect + "/ticketPage").IsOn);
        Assert.Equal(-620f, game.At(Pages).LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(0, "000")]
    [InlineData(1, "100")]
    [InlineData(2, "110")]
    [InlineData(3, "111")]
    public void The_ticket_count_lights_the_same_marks_in_all_four_ticket_groups(int tickets, string marks)
    {
        // No screen is opened, so the marks must be right from start-up, even in groups not yet
        // shown.
        using var game = InterfaceGame.Start(new() { ["TicketsCount"] = tickets });
        foreach (var group in new[] { Pages + "/ticketSkins/ticketGroup", PlayScreen + "/ticketGroup", SucceedPanel + "/ticketGroup", LotteryPanel + "/ticketGroup" })
        {
            Assert.Equal(marks, game.Marks(group));
        }
    }

    [Fact]
    public void Gold_and_tickets_changed_during_play_reach_every_display()
    {
        using var game = InterfaceGame.Start(new() { ["GoldCount"] = 40, ["TicketsCount"] = 1 });
        game.Gold.AddGold(275);
        // The G key adds a ticket, taking the count from 1 to 2; the Tick lets the game handle the
        // key before the displays are read.
        game.Game.PressKey("G");
        game.Game.Tick();
        foreach (var panel in new[] { Menu, SkinSelect, LotteryPanel, CoinRushPanel })
        {
            // 40 saved plus 275 added, shown by all four counters without opening their panels.
            Assert.Equal("315", game.TextOf(panel + "/goldIcon/gold"));
        }
        Assert.Equal("110", game.Marks(PlayScreen + "/ticketGroup"));
        Assert.Equal("110", game.Marks(Pages + "/ticketSkins/ticketGroup"));
    }
}
