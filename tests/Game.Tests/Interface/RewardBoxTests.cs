/*
 * Drives the lottery panel of a running game by taps and simulated time, and checks what a box
 * press does to tickets, gold, skins and the screen. Tests of the boxes enter through OpenBoxes,
 * which starts with three tickets. A real press gives a random prize, so tests of one kind of
 * prize call SetRewardResult themselves. Each RunFor goes on from the previous one, so the times
 * in a test add up, and changing one shifts the checks after it.
 */
using JellyRain.Engine.UI;
using static JellyRain.Game.Tests.Interface.InterfaceGame;

namespace JellyRain.Game.Tests.Interface;

public sealed class RewardBoxTests
{
    private const string Boxes = LotteryPanel + "/rewardBg/boxBtnContent";
    private const string Block = LotteryPanel + "/adBtnContent";
    private const string TopLight = LotteryPanel + "/rewardBg/topLight";

    /// <summary>
    /// Writes the ticket count into the caller's dictionary and overrides any count given there, so
    /// a test that needs fewer tickets must spend them afterwards. The final check stops a test
    /// early if the play button led somewhere other than the lottery.
    /// </summary>
    private static InterfaceGame OpenBoxes(Dictionary<string, object>? saved = null)
    {
        saved ??= new();
        saved["TicketsCount"] = 3;
        var game = InterfaceGame.Start(saved);
        game.Tap(Menu + "/playBtn");
        Assert.True(game.Shown(LotteryPanel));
        return game;
    }

    /// <summary>
    /// Reads only the button's own flag, which says nothing about visibility, so tests that need a
    /// box on screen check Shown as well.
    /// </summary>
    private static bool Usable(InterfaceGame game, int box) => game.Widget<Button>($"{Boxes}/box{box}").Interactable;

    /// <summary>Taps a box and waits out its drop, shake and the longest reveal.</summary>
    private static void OpenBox(InterfaceGame game, int box)
    {
        game.Tap($"{Boxes}/box{box}");
        // The box is gone within 1.55 s and a gold reveal, the longest, takes 2.5 s, so 4.1 s ends
        // just after both and the next box can be tapped.
        game.Game.RunFor(4.1f);
    }

    [Fact]
    public void The_panel_opens_with_every_box_usable_and_the_ticket_marks_shown()
    {
        using var game = OpenBoxes();
        Assert.All(Enumerable.Range(1, 9), b => Assert.True(game.Shown($"{Boxes}/box{b}") && Usable(game, b)));
        Assert.False(game.Shown(Block));
        Assert.True(game.Shown(LotteryPanel + "/ticketGroup"));
        Assert.False(game.Shown(LotteryPanel + "/rewardResult"));
        Assert.True(game.Widget<Button>(Block + "/getChanceBtn").Interactable);
        // Ticket skins are still locked, so one of them is the best prize.
        Assert.True(game.Shown(LotteryPanel + "/rewardBg/top/bestReward/skinIcon"));
        Assert.False(game.Shown(LotteryPanel + "/rewardBg/top/bestReward/goldIcon"));
    }

    [Fact]
    public void Each_box_costs_a_ticket_then_get_chance_gives_three_more_once_and_no_thanks_starts_the_current_level()
    {
        // Level 2 is saved as the current level, so the last checks can tell starting that level
        // from moving on to another.
        using var game = OpenBoxes(new() { ["NowLevel"] = 2, ["UnlockedLevel"] = 2, ["StarsList"] = "3,0" });
        // Taken before the press, to prove later that the hidden box was put back in its place.
        var restPosition = game.At($"{Boxes}/box1").LocalPosition;

        game.Tap($"{Boxes}/box1");
        Assert.Equal(2, game.Tickets.GetTicketsCount());
        // Ticket and prize are saved together at the press, before the box has moved.
        Assert.Equal(2, game.Saved["TicketsCount"]);
        // The prize is random and the starting save has neither key. Gold adds GoldCount; a skin
        // puts a 2, the state of the skin in use, into SkinsList. The gold test comes first, so
        // SkinsList is read only when no gold was paid.
        Assert.True(game.Saved.ContainsKey("GoldCount") || ((string)game.Saved["SkinsList"]).Contains('2'));
        // One character for each mark, 1 for lit: two tickets left out of three.
        Assert.Equal("110", game.Marks(LotteryPanel + "/ticketGroup"));
        // All nine are locked during the reveal, so a second ticket cannot be spent until the
        // first prize has been shown.
        Assert.All(Enumerable.Range(1, 9), b => Assert.False(Usable(game, b)));
        game.Game.RunFor(1.55f);
        Assert.False(game.At($"{Boxes}/box1").ActiveSelf);
        Assert.Equal(restPosition, game.At($"{Boxes}/box1").LocalPosition);
        Assert.True(game.Shown(LotteryPanel + "/rewardResult"));
        game.Game.RunFor(2.55f);
        Assert.True(Usable(game, 2));

        OpenBox(game, 2);
        OpenBox(game, 3);
        Assert.Equal(0, game.Tickets.GetTicketsCount());
        // The second argument of Range is a count, so this covers boxes 4 to 9, the ones not yet
        // opened.
        Assert.All(Enumerable.Range(4, 6), b => Assert.False(Usable(game, b)));
        Assert.True(game.Shown(Block));
        Assert.False(game.Shown(LotteryPanel + "/ticketGroup"));
        Assert.False(game.At(Block + "/noThanksBtn").ActiveSelf);

        game.Tap(Block + "/getChanceBtn");
        Assert.Equal(3, game.Tickets.GetTicketsCount());
        Assert.False(game.Shown(Block));
        Assert.True(Usable(game, 4));
        // The extra tickets come once a visit: the button is already off here, stays off when the
        // block returns after box 6, and is usable again only after the no-thanks button has
        // closed the panel.
        Assert.False(game.Widget<Button>(Block + "/getChanceBtn").Interactable);

        OpenBox(game, 4);
        OpenBox(game, 5);
        OpenBox(game, 6);
        Assert.True(game.Shown(Block));
        Assert.False(game.Widget<Button>(Block + "/getChanceBtn").Interactable);
        // Six of the nine boxes have been opened and hidden, which leaves three.
        Assert.Equal(3, Enumerable.Range(1, 9).Count(b => game.At($"{Boxes}/box{b}").ActiveSelf));
        // At most one skin among the six prizes: the rest paid at least 50 gold each.
        Assert.True(game.Gold.GetGold() >= 5 * 50);
        Assert.Equal(game.Gold.GetGold(), game.Saved["GoldCount"]);

        // The no-thanks button appears three seconds after the block does, so it cannot be tapped
        // earlier.
        game.Game.RunFor(3.05f);
        game.Tap(Block + "/noThanksBtn");
        Assert.False(game.Shown(LotteryPanel));
        Assert.True(game.Shown(PlayScreen));
        Assert.True(game.Root.GetIsPlaying());
        Assert.Equal(2, game.Levels.GetNowLevel());
        Assert.True(game.Widget<Button>(Block + "/getChanceBtn").Interactable);
    }

    [Fact]
    public void An_opened_box_shakes_where_it_stands_for_a_second_pops_open_and_yields_its_prize()
    {
        using var game = OpenBoxes();
        var box = game.At($"{Boxes}/box2");
        var rest = box.LocalPosition;
        // Collected before the tap, so the same buttons can be checked while the chosen box
        // shakes.
        var others = game.At(Boxes).Children.Where(b => b != box).Select(b => b.GetComponent<Button>()!).ToArray();

        game.Tap($"{Boxes}/box2");
        game.Game.RunFor(0.5f);
        // The shake works through the scale in X and Y alone: Z stays 1 and the position does not
        // change.
        Assert.NotEqual(Vector3.One, box.LocalScale);
        Assert.Equal(1f, box.LocalScale.Z);
        Assert.Equal(rest, box.LocalPosition);
        Assert.All(others, b => Assert.False(b.Interactable));
        // The other boxes refuse taps during the opening but must not look grey.
        Assert.All(others, b => Assert.False(b.GreyedWhenDisabled));
        Assert.DoesNotContain("BoxOpen", game.Game.PlayedClips());

        // Half a second has already run, so this stops 0.05 s after the end of the shake: the clip
        // has started, but the box is still popping and no prize is shown.
        game.Game.RunFor(RewardBoxScreen.BoxShakeSeconds - 0.5f + 0.05f);
        Assert.Contains("BoxOpen", game.Game.PlayedClips());
        Assert.True(box.ActiveSelf);
        Assert.False(game.At(LotteryPanel + "/rewardResult").ActiveSelf);

        game.Game.RunFor(RewardBoxScreen.BoxPopSeconds);
        Assert.False(box.ActiveSelf);
        // Position and scale are restored on the hidden box, so it looks untouched when it is
        // shown again.
        Assert.Equal(rest, box.LocalPosition);
        Assert.Equal(Vector3.One, box.LocalScale);
        Assert.True(game.Shown(LotteryPanel + "/rewardResult"));
    }

    [Fact]
    public void A_gold_prize_counts_up_for_a_second_waits_half_a_second_and_flies_to_the_gold_counter_in_a_second()
    {
        using var game = OpenBoxes();
        var icon = game.At(LotteryPanel + "/rewardResult/goldIcon");
        string amount = LotteryPanel + "/rewardResult/goldIcon/gold";
        // Read before the prize is added, because the counter must keep showing this amount until
        // the coin lands.
        int gold = game.Gold.GetGold();
        string counter = LotteryPanel + "/goldIcon/gold";
        // The box's press has saved the prize; the reveal only shows it.
        game.Gold.AddGold(240, show: false);

        // A second argument of 0 reveals gold, with the third as the amount; 1 reveals a skin,
        // with the third as its number.
        game.UI.SetRewardResult(true, 0, 240);
        Assert.True(game.Shown(LotteryPanel + "/rewardResult/goldIcon"));
        Assert.False(game.At(LotteryPanel + "/rewardResult/skinIcon").ActiveSelf);
        Assert.Equal(Vector3.Zero, icon.LocalScale);
        // No lone "0" before the coin has grown: the count starts a little after it.
        Assert.Equal("", game.TextOf(amount));
        game.Game.RunFor(0.5f);
        // Linear count-up in whole numbers; the icon grows with ease-out-back, past its size at half time.
        int expected = (int)(240 * (0.5f - RewardBoxScreen.CountAfter) / (1 - RewardBoxScreen.CountAfter));
        // The count runs from CountAfter to the end of the first second, so the share is taken
        // over that shorter span. One either way allows for rounding and the frame it falls on.
        Assert.InRange(int.Parse(game.TextOf(amount)), expected - 1, expected + 1);
        // Ease-out-back at half time: 1 - 2.70158 * 0.125 + 1.70158 * 0.25 = 1.0877.
        Assert.Equal(1.0877f, icon.LocalScale.X, 0.01f);
        // The extra frame makes sure the last step of the count has run; the next run takes it off
        // again, so the total stays at 1.45 s, just inside the half-second wait.
        game.Game.RunFor(0.5f + GameFixture.FrameTime);
        Assert.Equal("240", game.TextOf(amount));
        Assert.Equal(Vector3.One, icon.LocalScale);
        game.Game.RunFor(0.45f - GameFixture.FrameTime);
        Assert.True(game.At(amount).ActiveSelf);
        Assert.Equal(Vector3.Zero, icon.LocalPosition);

        // 1.55 s in all: the flight has begun, and the number is hidden while the coin travels.
        game.Game.RunFor(0.1f);
        Assert.False(game.At(amount).ActiveSelf);
        // 2.4 s in all: the coin is still in the air, so the counter must show the old gold.
        game.Game.RunFor(0.85f);
        Assert.True(icon.ActiveSelf);
        Assert.Equal(gold.ToString(), game.TextOf(counter));

        // 2.55 s in all, just past the landing at 2.5 s. Only now does the counter take in the
        // prize.
        game.Game.RunFor(0.15f);
        Assert.False(icon.ActiveSelf);
        Assert.Equal((gold + 240).ToString(), game.TextOf(counter));
        Assert.Equal(new Vector3(0.3f), icon.LocalScale);
        // The hidden icon keeps its last place, so its world position shows where the flight
        // ended.
        var counterAt = game.At(LotteryPanel + "/goldIcon").Position;
        Assert.Equal(counterAt.X, icon.Position.X, 0.01f);
        Assert.Equal(counterAt.Y, icon.Position.Y, 0.01f);
    }

    [Fact]
    public void A_skin_prize_grows_for_a_second_then_flies_to_the_best_prize_in_a_second()
    {
        using var game = OpenBoxes();
        var icon = game.At(LotteryPanel + "/rewardResult/skinIcon");
        game.UI.SetRewardResult(true, 1, 16);
        Assert.Equal(Vector3.Zero, icon.LocalScale);
        Assert.Equal(Vector3.Zero, icon.LocalPosition);
        game.Game.RunFor(0.5f);
        Assert.Equal(1.0877f, icon.LocalScale.X, 0.01f);
        // One second in all: full size and still at the start. Unlike gold, a skin has no wait
        // before it flies.
        game.Game.RunFor(0.5f);
        Assert.Equal(Vector3.One, icon.LocalScale);
        Assert.Equal(Vector3.Zero, icon.LocalPosition);
        game.Game.RunFor(0.5f);
        // Ease-out-quad: three quarters of the shrink at half time.
        Assert.Equal(1 - 0.7f * 0.75f, icon.LocalScale.X, 0.02f);
        game.Game.RunFor(0.55f);
        Assert.False(icon.ActiveSelf);
        Assert.Equal(new Vector3(0.3f), icon.LocalScale);
        var best = game.At(LotteryPanel + "/rewardBg/top/bestReward/skinIcon").Position;
        Assert.Equal(best.X, icon.Position.X, 0.01f);
        Assert.Equal(best.Y, icon.Position.Y, 0.01f);
    }

    [Fact]
    public void No_thanks_shows_three_seconds_after_the_last_ticket_is_used()
    {
        using var game = OpenBoxes();
        // Spends two of the three tickets, so box 7 takes the last one.
        for (int i = 0; i < 2; i++) game.Tickets.SubTicketsCount();
        game.Tap($"{Boxes}/box7");
        game.Game.RunFor(4.1f);
        Assert.True(game.Shown(Block));
        Assert.False(game.At(Block + "/noThanksBtn").ActiveSelf);
        Assert.All(Enumerable.Range(1, 9), b => Assert.False(Usable(game, b)));
        // 5.4 s after the tap, and 7.2 s after the next run. Whether the random prize was a skin
        // or the slower gold, the three seconds end between those two moments.
        game.Game.RunFor(1.3f);
        Assert.False(game.At(Block + "/noThanksBtn").ActiveSelf);
        game.Game.RunFor(1.8f);
        Assert.True(game.Shown(Block + "/noThanksBtn"));
    }

    [Fact]
    public void The_boxes_opened_on_one_visit_come_back_on_the_next()
    {
        using var game = OpenBoxes();
        OpenBox(game, 1);
        OpenBox(game, 5);
        OpenBox(game, 9);
        game.Game.RunFor(3.05f);
        game.Tap(Block + "/noThanksBtn");
        // The three boxes used up the tickets, so the count is put back to three and the second
        // visit starts like the first.
        for (int i = 0; i < 3; i++) game.Tickets.AddTicketsCount();
        game.Tap(PlayScreen + "/homeBtn");
        game.Tap(Menu + "/playBtn");
        Assert.True(game.Shown(LotteryPanel));
        Assert.All(Enumerable.Range(1, 9), b => Assert.True(game.Shown($"{Boxes}/box{b}") && Usable(game, b)));
        Assert.False(game.Shown(Block));
    }

    [Fact]
    public void Gold_equal_to_the_best_gold_starts_the_top_light_and_no_thanks_stops_it()
    {
        using var game = OpenBoxes();
        var light = game.At(TopLight);
        // With no tickets left the block comes up after a reveal, and the test needs its no-thanks
        // button at the end.
        for (int i = 0; i < 3; i++) game.Tickets.SubTicketsCount();

        // A prize of 120 against a best of 300 must leave the light still: two readings half a
        // second apart are equal.
        game.UI.SetBestReward(0, 300);
        game.UI.SetRewardResult(true, 0, 120);
        game.Game.RunFor(2.6f);
        Assert.Equal("120", game.TextOf(LotteryPanel + "/rewardResult/goldIcon/gold"));
        float still = light.LocalEulerAngles.Z;
        game.Game.RunFor(0.5f);
        Assert.Equal(still, light.LocalEulerAngles.Z);

        // The same prize now equals the best one, which is what starts the light.
        game.UI.SetBestReward(0, 120);
        game.UI.SetRewardResult(true, 0, 120);
        game.Game.RunFor(2.6f);
        float a = light.LocalEulerAngles.Z;
        game.Game.RunFor(0.5f);
        Assert.NotEqual(a, light.LocalEulerAngles.Z);

        // Lets the no-thanks button appear; tapping it must freeze the light at its current angle.
        game.Game.RunFor(3.05f);
        game.Tap(Block + "/noThanksBtn");
        float stopped = light.LocalEulerAngles.Z;
        game.Game.RunFor(0.5f);
        Assert.Equal(stopped, light.LocalEulerAngles.Z);
    }

    [Fact]
    public void A_skin_prize_is_unlocked_at_once_and_its_reveal_starts_the_top_light()
    {
        using var game = OpenBoxes();
        var light = game.At(TopLight);
        game.UI.SetRewardResult(true, 1, 14);
        // The sprite is set at the call, before any animation has run.
        Assert.Equal("Sprites/selectSkins/skin14", game.Widget<Image>(LotteryPanel + "/rewardResult/skinIcon").Sprite?.Path);
        Assert.False(game.At(LotteryPanel + "/rewardResult/goldIcon").ActiveSelf);
        // A skin reveal lasts two seconds, so the icon has landed and the light should be turning.
        game.Game.RunFor(2.1f);
        Assert.False(game.At(LotteryPanel + "/rewardResult/skinIcon").ActiveSelf);
        float a = light.LocalEulerAngles.Z;
        game.Game.RunFor(0.5f);
        Assert.NotEqual(a, light.LocalEulerAngles.Z);
    }

    [Fact]
    public void The_get_chance_light_spins_from_start_up_on()
    {
        // The lottery is never opened here, so the spin cannot depend on entering the panel.
        using var game = InterfaceGame.Start();
        var light = game.At(Block + "/getChanceBg");
        float a = light.LocalEulerAngles.Z;
        game.Game.RunFor(0.5f);
        Assert.NotEqual(a, light.LocalEulerAngles.Z);
    }
}
