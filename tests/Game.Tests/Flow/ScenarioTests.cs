/*
 * Runs the game on its real screens by pressing buttons, moving time on and looking up objects by
 * their path. Most tests let the loading time pass, press play in the main menu and then watch the
 * panels, the sounds and the saved values. Tests of winning use Mirror for levels whose marks keep
 * the colour ColourMarks gives them, since a win needs the marks to stay coloured for about four
 * seconds. The game's managers are reached through their static Instance, so a GameFixture has to
 * exist before they are used.
 */
using JellyRain.Engine.Audio;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Flow;

/// <summary>
/// The whole game on its real scenes and screens. Where a test needs marks it colours by hand, its
/// levels are swapped for plain ones (the real marks follow the candies).
/// </summary>
public class ScenarioTests
{
    /// <summary>
    /// Seconds from the start until the loading screen has made way for the main menu; pressing
    /// play comes after it.
    /// </summary>
    private const float LoadingTime = 4.1f;

    /// <summary>The real assets, with the given levels swapped for plain ones.</summary>
    private static TempAssets Mirror(params int[] plainLevels)
    {
        var assets = new TempAssets(mirrorRepository: true);
        // Written into the temporary asset folder under the real level's name, so the game loads
        // the plain level without knowing of the swap. This has to happen before the game starts.
        foreach (int n in plainLevels) assets.Write($"Level/Level{n}.json", FlowContent.Level());
        return assets;
    }

    /// <summary>
    /// Fails with the path in the message, which says more than the null reference a wrong path
    /// would otherwise cause in the middle of a test.
    /// </summary>
    private static GameObject Panel(GameFixture game, string path) =>
        game.World.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    /// <summary>
    /// Checks first that the button can be pressed, so a test cannot go through a button the player
    /// could not use. The tick afterwards gives the press one frame to take effect.
    /// </summary>
    private static void Press(GameFixture game, string path)
    {
        var button = Panel(game, path).GetComponent<Button>()!;
        Assert.True(button.Interactable, $"{path} is not pressable");
        button.Press();
        game.Tick();
    }

    /// <summary>
    /// Gives all marks of the level's detection line the same colour, the state in which the
    /// countdown to a win runs.
    /// </summary>
    private static void ColourMarks(GameFixture game, int level, string hex)
    {
        Assert.True(Color.TryParseHex(hex, out var colour));
        foreach (var mark in Panel(game, $"Game_Canvas/Level{level}/detection_line").Children) mark.GetComponent<Image>()!.Color = colour;
    }

    /// <summary>
    /// Counts how often the countdown sound was played since the start, which tells a restarted
    /// countdown from one that merely stayed visible.
    /// </summary>
    private static int CountDownsPlayed(GameFixture game) => game.PlayedClips().Count(c => c == GameControl.CountDownSound);

    [Fact]
    public void A_first_start_shows_the_loading_screen_over_level_1_and_then_the_menu_with_music()
    {
        using var game = new GameFixture();

        Assert.True(Panel(game, "UI_Canvas/LoadingPanel").ActiveSelf);
        Assert.NotNull(game.World.FindPath("Game_Canvas/Level1/detection_line"));
        Assert.Equal(1, LevelManager.Instance!.GetNowLevel());
        Assert.Equal(new[] { 0 }, LevelManager.Instance.GetStarsList());
        Assert.False(GameRoot.Instance!.GetIsPlaying());

        game.RunFor(LoadingTime);
        Assert.True(Panel(game, "UI_Canvas/MainMenuPanel").ActiveSelf);
        var music = Panel(game, "GameRoot/AudioManager").GetComponents<AudioSource>()[0];
        Assert.True(music.IsPlaying);
        Assert.Equal("Bg", music.Clip!.Name);

        // A first start without any progress writes nothing.
        Assert.Empty(game.Saved);
        // Content still to be made is reported, and only that.
        Assert.Empty(game.Log.Recent.Where(line => line.Level == LogLevel.Error && !line.Text.Contains(" missing", StringComparison.Ordinal)).Select(line => line.Text));
    }

    [Fact]
    public void The_countdown_shows_after_a_second_restarts_at_a_white_frame_and_wins_four_seconds_after()
    {
        // Declared before the game and therefore disposed after it, so the asset folder is still
        // there for as long as the game runs.
        using var assets = Mirror(1, 2);
        using var game = new GameFixture(assetsRoot: assets.Root);
        var ui = UIEvent.Instance!;
        game.RunFor(LoadingTime);
        Press(game, "UI_Canvas/MainMenuPanel/playBtn");
        Assert.True(GameRoot.Instance!.GetIsPlaying());

        // From here the marks are full. The countdown is still hidden at 0.95 s and shown at 1.05
        // s, which places its start at one second.
        ColourMarks(game, 1, FlowContent.Red);
        game.RunFor(0.95f);
        Assert.False(ui.GetCountDownAction());
        Assert.Equal(0, CountDownsPlayed(game));
        game.RunFor(0.1f);
        Assert.True(ui.GetCountDownAction());
        Assert.Equal(1, CountDownsPlayed(game));

        game.RunFor(2.85f); // 3.9 s full
        var marks = Panel(game, "Game_Canvas/Level1/detection_line");
        // One mark turning white for a single tick, just before the win, is enough to hide the
        // countdown and start the time over.
        marks.GetChild(2).GetComponent<Image>()!.Color = Color.White;
        game.Tick();
        Assert.False(ui.GetCountDownAction());
        marks.GetChild(2).GetComponent<Image>()!.Color = Color.Red;

        // Counted anew from the white frame: 1.05 s shows the countdown a second time, 3.9 s is
        // not yet a win, and 4.05 s is. Had the time carried on from before, the win would have
        // come much earlier.
        game.RunFor(1.05f);
        Assert.True(ui.GetCountDownAction());
        Assert.Equal(2, CountDownsPlayed(game));
        game.RunFor(2.85f);
        Assert.True(GameRoot.Instance.GetIsPlaying());
        Assert.False(Panel(game, "UI_Canvas/SucceedPanel").ActiveSelf);

        game.RunFor(0.15f);
        Assert.False(GameRoot.Instance.GetIsPlaying());
        Assert.True(Panel(game, "UI_Canvas/SucceedPanel").ActiveSelf);
        // The judge leaves the full countdown shown until the player goes on.
        Assert.True(ui.GetCountDownAction());
        Assert.Equal("3,0", game.Saved["StarsList"]);
    }

    [Fact]
    public void The_third_fail_during_the_countdown_hides_it_shows_the_fail_panel_and_restart_replays_the_level()
    {
        using var assets = Mirror(1, 2);
        using var game = new GameFixture(assetsRoot: assets.Root);
        var ui = UIEvent.Instance!;
        game.RunFor(LoadingTime);
        Press(game, "UI_Canvas/MainMenuPanel/playBtn");
        ColourMarks(game, 1, FlowContent.Red);
        game.RunFor(2.5f);
        Assert.True(ui.GetCountDownAction());

        // The marks have been full for 2.5 s, so the countdown is on screen when the play ends. It
        // must be gone at once, without a tick in between.
        for (int i = 0; i < 3; i++) FailManager.Instance!.AddFailCount();
        Assert.False(ui.GetCountDownAction());
        game.RunFor(FailManager.FailPanelDelay + 0.05f);
        Assert.True(Panel(game, "UI_Canvas/FailPanel").ActiveSelf);
        // By now more than 5.5 s have passed since the marks were coloured, enough for a win if
        // the fail had not stopped the judging.
        game.RunFor(3);
        Assert.False(Panel(game, "UI_Canvas/SucceedPanel").ActiveSelf);
        Assert.Equal(1, LevelManager.Instance!.GetNowLevel());

        Press(game, "UI_Canvas/FailPanel/restartBtn");
        Assert.False(Panel(game, "UI_Canvas/FailPanel").ActiveSelf);
        Assert.True(GameRoot.Instance!.GetIsPlaying());
        // The restart clears the three fails, so the replay can earn full stars again.
        Assert.Equal(3, FailManager.Instance!.GetStarCount());
        ColourMarks(game, 1, FlowContent.Red);
        game.RunFor(4.1f);
        Assert.True(Panel(game, "UI_Canvas/SucceedPanel").ActiveSelf);
        Assert.Equal(2, LevelManager.Instance.GetNowLevel());
    }

    [Fact]
    public void A_win_with_one_fail_shows_two_stars_and_continue_starts_the_next_level()
    {
        using var assets = Mirror(1, 2);
        using var game = new GameFixture(assetsRoot: assets.Root);
        game.RunFor(LoadingTime);
        Press(game, "UI_Canvas/MainMenuPanel/playBtn");
        FailManager.Instance!.AddFailCount();
        ColourMarks(game, 1, FlowContent.Red);
        game.RunFor(4.1f);

        // One fail leaves 3 - 1 = 2 stars, shown as the first two toggles on and the third off.
        var stars = Panel(game, "UI_Canvas/SucceedPanel/Star").Children.Select(s => s.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(new[] { true, true, false }, stars);
        Assert.Equal("2,0", game.Saved["StarsList"]);
        Assert.Equal(2, game.Saved["NowLevel"]);
        Assert.Equal(2, game.Saved["UnlockedLevel"]);

        // Press fails on a button that is not yet interactable, so the wait has to outlast the
        // time until the panel is ready.
        game.RunFor(SucceedScreen.ReadyAfter + 0.1f); // the level's celebration and the panel's slide
        Press(game, "UI_Canvas/SucceedPanel/continueBtn");
        Assert.True(GameRoot.Instance!.GetIsPlaying());
        Assert.NotNull(game.World.FindPath("Game_Canvas/Level2/detection_line"));
        // Win 1 of the run: the level after it shows a ticket pickup.
        Assert.True(Panel(game, "Game_Canvas/Level2/ticket").ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_burst_of_the_cannon_pops_and_asks_the_host_for_one_vibration(bool isVibrate)
    {
        var host = new RecordingHostBridge();
        using var game = new GameFixture(services: s => s.Set<IHostBridge>(host));
        // Set before the burst, because it decides whether the host is called.
        PhonePluginHelper.Instance!.isVibrate = isVibrate;
        game.RunFor(LoadingTime);
        Press(game, "UI_Canvas/MainMenuPanel/playBtn");
        // Forgets the sounds played so far, so that the burst's own sound is the single one left
        // to compare.
        game.Audio.Played.Clear();

        game.PointerDown(new Vector2(0, -300));
        game.Tick();
        game.PointerUp(new Vector2(0, -300));
        game.Tick();

        Assert.Equal(("Lauching", 0.1f), game.Audio.Played.Select(p => (p.Clip, p.From)).Single());
        var vibrations = host.Calls.Where(c => c.Contains("OnVibrator", StringComparison.Ordinal)).ToList();
        // The recording host numbers its handles in one sequence: the class lookup takes 1 and the
        // activity 2, hence activity#2. With vibration off not even these lookups are made, so the
        // list of calls is empty.
        if (isVibrate) Assert.Equal("Call activity#2.OnVibrator(int 80, int -1)", Assert.Single(vibrations));
        else Assert.Empty(host.Calls);
    }

    /// <summary>
    /// In the first row skins 1 to 9 are at 0 and no skin is announced; in the second row skin 13
    /// is the one at 0, and it becomes the prize.
    /// </summary>
    [Theory]
    [InlineData("0,0,0,0,0,0,0,0,0,1,1,1,1,1,1,1,1,1", false)]
    [InlineData("1,1,1,1,1,1,1,1,1,1,1,1,0,1,1,1,1,1", true)]
    public void The_reward_boxes_announce_the_skin_or_else_the_largest_gold_prize(string skins, bool skinAnnounced)
    {
        using var game = new GameFixture(new() { ["SkinsList"] = skins });
        var lottery = LotteryManager.Instance!;
        lottery.InitBoxReward();

        const string best = "UI_Canvas/LotteryPanel/rewardBg/top/bestReward";
        Assert.Equal(skinAnnounced, Panel(game, best + "/skinIcon").ActiveSelf);
        Assert.Equal(!skinAnnounced, Panel(game, best + "/goldIcon").ActiveSelf);
        // A box holds gold as a positive number and a skin as its negative number, so -13 is skin
        // 13. Without a skin the largest amount in the boxes must be the one on show.
        if (skinAnnounced) Assert.Equal(-13, Assert.Single(lottery.BoxReward, p => p < 0));
        else Assert.Equal(lottery.BoxReward.Max().ToString(), Panel(game, best + "/goldIcon/gold").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Saved_damage_is_repaired_before_the_screens_are_filled()
    {
        // Damages three areas at once: the current level 40 falls to the unlocked 3, "3,9" becomes
        // "3,3,0", 8 tickets become 3 and the negative gold becomes 0.
        using var game = new GameFixture(new() { ["NowLevel"] = 40, ["UnlockedLevel"] = 3, ["StarsList"] = "3,9", ["TicketsCount"] = 8, ["GoldCount"] = -10 });

        Assert.Equal(3, LevelManager.Instance!.GetNowLevel());
        Assert.Equal("3,3,0", game.Saved["StarsList"]);
        Assert.Equal(3, game.Saved["TicketsCount"]);
        Assert.Equal(0, game.Saved["GoldCount"]);
        // The level on the canvas comes from the repaired number, which shows that the repair ran
        // before the level was built.
        Assert.NotNull(game.World.FindPath("Game_Canvas/Level3"));
        // One line each for progress, tickets and gold, although progress alone needed several
        // repairs.
        Assert.Equal(3, game.Log.Recent.Count(l => l.Text.StartsWith("Saved ", StringComparison.Ordinal)));
    }
}
