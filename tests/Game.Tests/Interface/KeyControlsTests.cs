/*
 * Plays the real game through fed pointer, key and wheel input, then reads back which panels are
 * active, how many candies hang under "bulletParent", and the state held by the singletons. Nearly
 * every test builds its own fixture, runs it past the loading screen, then alternates input with
 * ticks, because input only takes effect when the world is ticked. Tap and Key cover short
 * presses, while tests that hold a key call World.Input directly and release it themselves. The
 * coordinates given to the pointer are world positions, so an object's own position serves as the
 * place to press.
 */
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Interface;

/// <summary>The real start scene and levels, played with keys, a gamepad's buttons and presses on buttons.</summary>
public sealed class KeyControlsTests
{
    private const string Ui = "GameRoot/UI_Canvas/";
    private const string Play = "GameRoot/Play_Canvas/PlayInterfacePanel";

    /// <summary>
    /// Starts a game and runs it 4.2 seconds, so that the main menu is up and takes input. A test
    /// that wants to read the host's state afterwards passes its own HostControl; the others get a
    /// windowed one.
    /// </summary>
    private static GameFixture PastLoading(Dictionary<string, object>? saved = null, HostControl? control = null)
    {
        var game = new GameFixture(saved, services: s => s.Set(control ?? new HostControl { Windowed = true }));
        game.RunFor(4.2f);
        return game;
    }

    /// <summary>
    /// Fails with the path in the message, so a renamed object in the scene shows up as such and
    /// not as a null somewhere later.
    /// </summary>
    private static GameObject At(GameFixture game, string path) =>
        game.World.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    /// <summary>
    /// Asks for the whole chain of parents: a panel switched on under a hidden parent counts as
    /// hidden. A path that does not exist throws, so a misspelt one cannot pass as "not shown".
    /// </summary>
    private static bool Shown(GameFixture game, string path) => At(game, path).ActiveInHierarchy;

    private static Vector2 Centre(GameFixture game, string path)
    {
        var p = At(game, path).Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Press and release each get their own tick, so the game sees a button go down in one frame
    /// and come up in a later one. Without the tick between them both would fall into the same
    /// frame.
    /// </summary>
    private static void Tap(GameFixture game, string path)
    {
        game.PointerDown(Centre(game, path));
        game.Tick();
        game.PointerUp(Centre(game, path));
        game.Tick();
    }

    /// <summary>
    /// For a single press. Two ticks follow, so that what the key sets off is in place before the
    /// test looks.
    /// </summary>
    private static void Key(GameFixture game, string key)
    {
        game.PressKey(key);
        game.Tick(2);
    }

    /// <summary>
    /// Each poured candy is a child of "bulletParent", so the count tells whether anything was
    /// poured.
    /// </summary>
    private static int Bullets(GameFixture game) => game.Find("bulletParent").ChildCount;

    /// <summary>
    /// A saved game standing at the given level, with one star entry for each level: level 3 gives
    /// "0,0,0".
    /// </summary>
    private static Dictionary<string, object> AtLevel(int level) => new()
    {
        ["NowLevel"] = level,
        ["UnlockedLevel"] = level,
        ["StarsList"] = string.Join(",", Enumerable.Repeat(0, level)),
    };

    [Fact]
    public void A_press_on_the_home_button_is_not_a_pour_and_cannot_collect_the_ticket_of_level_six()
    {
        using var game = PastLoading(AtLevel(6));
        Tap(game, Ui + "MainMenuPanel/playBtn");
        game.Tick(3);
        Assert.True(Shown(game, Play));

        // Held on home for half a second: the cannon's first burst would come at once.
        game.PointerDown(Centre(game, Play + "/homeBtn"));
        game.RunFor(0.5f);
        // Looked at while the button is still held, since letting go leaves the level.
        Assert.Equal(0, Bullets(game));
        game.PointerUp(Centre(game, Play + "/homeBtn"));
        // Three seconds give a wrongly poured candy time to fall and collect the ticket, so the
        // zero below means something. The ticket must be missing from the manager and from the
        // saved progress alike.
        game.RunFor(3f);
        Assert.True(Shown(game, Ui + "MainMenuPanel"));
        Assert.Equal(0, TicketsManager.Instance!.GetTicketsCount());
        Assert.False(game.Saved.ContainsKey("TicketsCount"));

        // The same hold on the level itself pours.
        Tap(game, Ui + "MainMenuPanel/playBtn");
        game.Tick(3);
        // A point on the open level, away from the buttons. This half proves that a hold can pour
        // here at all; otherwise the zero above could come from a cannon that never fires.
        game.PointerDown(new Vector2(0, -100));
        game.RunFor(0.3f);
        game.PointerUp(new Vector2(0, -100));
        Assert.True(Bullets(game) > 0, "a hold on the level did not pour");
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    [InlineData("PadA")]
    public void A_pour_key_held_on_the_play_screen_pours_and_one_held_from_the_menu_does_not(string key)
    {
        using var game = PastLoading();
        // Enter on the menu plays; still held, it is no pour.
        game.World.Input.PressKey(key);
        // The key stays down from here until ReleaseKey, right across the change from menu to
        // level.
        game.Tick();
        // Enter and PadA press Play by themselves. Space needs a shown focus and there is none
        // yet, so Play is tapped while Space is held.
        if (key != "Space") Assert.True(Shown(game, Play), $"{key} on the main menu did not start the level");
        else Tap(game, Ui + "MainMenuPanel/playBtn");
        // Longer than the 0.3 seconds that are enough to pour further down, so a hold carried over
        // from the menu would have shown.
        game.RunFor(0.5f);
        Assert.Equal(0, Bullets(game));
        game.World.Input.ReleaseKey(key);
        // A tick between release and the next press, so that the second press counts as a new one.
        game.Tick();

        game.World.Input.PressKey(key);
        game.RunFor(0.3f);
        Assert.True(Bullets(game) > 0, $"{key} held on the play screen did not pour");
        game.World.Input.ReleaseKey(key);
        game.Tick();
        // The mouse-down flag must be clear once a key is let go, or the pour would go on.
        Assert.False(GameRoot.Instance!.GetIsMouseDown());
    }

    /// <summary>
    /// An empty first entry stays on the main menu, and an empty last one skips the check for a
    /// hidden panel.
    /// </summary>
    public static TheoryData<string, string, string, string> Backs => new()
    {
        // from (a button that leads there, or "" for the menu), key, shown after, hidden after
        { "MainMenuPanel/levelsBtn", "Escape", "MainMenuPanel", "SelectLevelsPanel" },
        { "MainMenuPanel/skinsBtn", "PadB", "MainMenuPanel", "SelectSkinsPanel" },
        // In a level, the way back is the pause (its Home goes to the menu).
        { "MainMenuPanel/playBtn", "Escape", "PausePanel", "" },
        { "", "Escape", "QuitPanel", "" },
        { "", "PadB", "QuitPanel", "" },
    };

    [Theory]
    [MemberData(nameof(Backs))]
    public void Escape_and_b_go_back_the_way_the_screen_does(string via, string key, string shown, string hidden)
    {
        using var game = PastLoading();
        if (via != "") Tap(game, Ui + via);
        game.Tick(2);
        Key(game, key);
        Assert.True(Shown(game, Ui + shown), $"{key} did not lead to {shown}");
        if (hidden != "") Assert.False(Shown(game, Ui + hidden));
    }

    /// <summary>
    /// Positions as text, in child order, so two snapshots compare by value. ToList takes them at
    /// the moment of the call; a lazy query would read the later positions and compare equal to
    /// itself.
    /// </summary>
    private static List<string> BulletPlaces(GameFixture game) =>
        game.Find("bulletParent").Children.Select(b => b.Position.ToString()).ToList();

    [Theory]
    [InlineData("Escape")]
    [InlineData("PadB")]
    [InlineData("PadStart")]
    [InlineData("WindowFocusLost")]
    public void Escape_b_start_and_focus_loss_pause_a_level_which_stands_still_until_resumed(string key)
    {
        using var game = PastLoading();
        Tap(game, Ui + "MainMenuPanel/playBtn");
        game.Tick(3);
        game.PointerDown(new Vector2(0, -100));
        // Leaves candies in the air at the moment of the pause, so standing still can be told from
        // having nothing to move.
        game.RunFor(0.4f);
        game.PointerUp(new Vector2(0, -100));
        Key(game, key);
        Assert.True(Shown(game, Ui + "PausePanel"), $"{key} did not pause");
        Assert.Equal("LEVEL 1", At(game, Ui + "PausePanel/card/level").GetComponent<Text>()!.Shown);

        // Frozen: the candies hang where they were, and a press on the dim pours nothing.
        var frozen = BulletPlaces(game);
        // Two empty lists would be equal too, and the comparison after the pause would prove
        // nothing.
        Assert.NotEmpty(frozen);
        game.PointerDown(new Vector2(0, -500));
        game.RunFor(1f);
        game.PointerUp(new Vector2(0, -500));
        game.Tick();
        // Catches both faults at once: a candy that moved changes an entry, and a newly poured one
        // makes the list longer.
        Assert.Equal(frozen, BulletPlaces(game));
        Assert.Equal(0, game.World.Time.TimeScale);

        // The same key, or Escape, resumes (Start toggles; the focus coming back does not resume by itself).
        Key(game, key is "PadStart" ? key : "Escape");
        Assert.False(Shown(game, Ui + "PausePanel"));
        Assert.Equal(1, game.World.Time.TimeScale);
        game.RunFor(0.5f);
        Assert.NotEqual(frozen, BulletPlaces(game));
    }

    [Fact]
    public void The_pause_panel_restarts_goes_home_and_opens_the_settings_over_itself()
    {
        using var game = PastLoading(AtLevel(3));
        Tap(game, Ui + "MainMenuPanel/playBtn");
        game.Tick(3);
        // Takes a heart first, so that the restart has something to give back.
        FailManager.Instance!.AddFailCount();

        Key(game, "Escape");
        Tap(game, Ui + "PausePanel/card/settingsBtn");
        Assert.True(Shown(game, Ui + "SettingsPanel"));
        // Escape closes only the panel on top: the settings go and the pause under them stays.
        Key(game, "Escape");
        Assert.False(Shown(game, Ui + "SettingsPanel"));
        Assert.True(Shown(game, Ui + "PausePanel"));

        // Restart: the same level afresh, every heart back, time running.
        Tap(game, Ui + "PausePanel/card/restartBtn");
        game.Tick(3);
        Assert.False(Shown(game, Ui + "PausePanel"));
        Assert.Equal(3, LevelManager.Instance!.GetNowLevel());
        Assert.Equal(Config.failCount, FailManager.Instance!.GetStarCount());
        Assert.True(GameRoot.Instance!.GetIsPlaying());
        Assert.Equal(1, game.World.Time.TimeScale);

        // Home: the main menu, play stopped, time running for the menus.
        Key(game, "Escape");
        Tap(game, Ui + "PausePanel/card/homeBtn");
        game.Tick(2);
        Assert.True(Shown(game, Ui + "MainMenuPanel"));
        Assert.False(Shown(game, Ui + "PausePanel"));
        Assert.False(GameRoot.Instance!.GetIsPlaying());
        Assert.Equal(1, game.World.Time.TimeScale);

        // Where no level is played (the menus), focus loss and Start pause nothing.
        Key(game, "WindowFocusLost");
        Key(game, "PadStart");
        Assert.False(Shown(game, Ui + "PausePanel"));
    }

    [Fact]
    public void Escape_on_the_players_own_levels_goes_back_to_the_level_select()
    {
        using var game = PastLoading();
        Tap(game, Ui + "MainMenuPanel/levelsBtn");
        Tap(game, Ui + "SelectLevelsPanel/myLevelsBtn");
        Assert.True(Shown(game, Ui + "MyLevelsPanel"));
        // Back goes one step, to the screen that opened this one, and not straight to the main
        // menu.
        Key(game, "Escape");
        Assert.False(Shown(game, Ui + "MyLevelsPanel"));
        Assert.True(Shown(game, Ui + "SelectLevelsPanel"));
    }

    [Fact]
    public void The_quit_question_stays_with_escape_and_quits_with_enter_and_a_panel_without_a_way_back_ignores_escape()
    {
        // Kept in hand because the quit shows only as a flag on the host control; the game itself
        // runs on, and the test goes on using it.
        var control = new HostControl { Windowed = true };
        using var game = PastLoading(control: control);
        Key(game, "Escape");
        // The first Escape opens the question and the second answers it with "stay", so
        // QuitRequested must still be false.
        Key(game, "Escape");
        Assert.False(Shown(game, Ui + "QuitPanel"));
        Assert.True(Shown(game, Ui + "MainMenuPanel"));
        Assert.False(control.QuitRequested);
        Key(game, "Escape");
        Key(game, "Enter");
        Assert.True(control.QuitRequested);

        // The fail panel offers only "Try again": Escape leaves it up, Enter presses it.
        Tap(game, Ui + "QuitPanel/card/stayBtn");
        Tap(game, Ui + "MainMenuPanel/playBtn");
        game.Tick(2);
        for (int i = 0; i < 3; i++) FailManager.Instance!.AddFailCount();
        // The panel comes up FailPanelDelay seconds after the last fail; the extra 0.05 steps just
        // past that moment.
        game.RunFor(FailManager.FailPanelDelay + 0.05f);
        Key(game, "Escape");
        Assert.True(Shown(game, Ui + "FailPanel"));
        Key(game, "Enter");
        Assert.False(Shown(game, Ui + "FailPanel"));
        Assert.True(GameRoot.Instance!.GetIsPlaying());
    }

    [Theory]
    [InlineData(null, "Your progress is saved.")]
    [InlineData("another copy holds the folder", "Progress from this run is not kept.")]
    public void The_quit_question_says_progress_is_saved_only_when_it_is(string? readOnlyReason, string line)
    {
        // Built directly, as PastLoading has no way to pass a read-only reason; the same 4.2
        // seconds bring up the menu.
        using var game = new GameFixture(readOnlyReason: readOnlyReason, services: s => s.Set(new HostControl { Windowed = true }));
        game.RunFor(4.2f);
        Key(game, "Escape");
        Assert.True(Shown(game, Ui + "QuitPanel"));
        Assert.Equal(line, At(game, Ui + "QuitPanel/card/text").GetComponent<Text>()!.Shown);
    }

    [Fact]
    public void Arrow_keys_move_a_shown_focus_through_the_level_list_and_enter_plays_the_focused_level()
    {
        // Sixteen levels fill whole rows of four, so cell 16 ends the bottom row and has no
        // neighbour on its right.
        using var game = PastLoading(AtLevel(16));
        Tap(game, Ui + "MainMenuPanel/levelsBtn");
        // Opening the list with the pointer shows no focus; only a key does.
        Assert.False(game.World.UI.FocusShown);
        Key(game, "Down"); // shows the focus on the current level's cell
        Assert.True(game.World.UI.FocusShown);
        var first = game.World.UI.Focus!.GameObject;
        Assert.EndsWith("cell16/Button", first.Path);
        Key(game, "Right"); // the end of the row: nowhere to go
        Assert.Equal(first, game.World.UI.Focus!.GameObject);
        Key(game, "Left");
        Key(game, "Up");
        Key(game, "PadUp");
        var focused = game.World.UI.Focus!.GameObject;
        // A row is 164 units high, so two steps up make 328; one step would stay well below 300.
        Assert.True(focused.Position.Y > first.Position.Y + 300, "two steps up did not go up two rows");
        Assert.True(focused.Position.X < first.Position.X, "a step left did not go left");

        // The mouse hides the focus; the next arrow shows it where it was.
        game.PointerDown(new Vector2(0, -600));
        game.Tick();
        game.PointerUp(new Vector2(0, -600));
        game.Tick();
        Assert.False(game.World.UI.FocusShown);
        // This arrow only brings the focus back and does not move it, so the cell must be the one
        // left before the press.
        Key(game, "Up");
        Assert.Equal(focused, game.World.UI.Focus!.GameObject);

        Key(game, "Enter");
        game.Tick(3);
        Assert.True(Shown(game, Play));
        Assert.Equal(7, LevelManager.Instance!.GetNowLevel()); // cell 16, left to 15, up to 11, up to 7
    }

    [Fact]
    public void Far_up_the_level_list_the_focus_scrolls_it_and_the_wheel_scrolls_a_row_a_notch_within_its_range()
    {
        using var game = PastLoading(AtLevel(80));
        Tap(game, Ui + "MainMenuPanel/levelsBtn");
        var list = At(game, Ui + "SelectLevelsPanel/Scroll View").GetComponent<ScrollView>()!;
        // The focus starts on level 80, at the list's bottom; twelve rows up, the list follows.
        Key(game, "Up");
        // The normalized position runs from 0 at the bottom to 1 at the top. The first Up only
        // showed the focus, so the list has not moved yet.
        Assert.True(list.VerticalNormalizedPosition < 0.1f, "the list does not show the current level at its bottom");
        for (int i = 0; i < 12; i++) Key(game, "Up");
        Assert.True(list.VerticalNormalizedPosition > 0.3f, "the list did not follow the focus up");

        list.VerticalNormalizedPosition = 1;
        // Puts the pointer over the list without pressing, so that the wheel is turned above it.
        game.World.Input.Feed(false, Centre(game, Ui + "SelectLevelsPanel/Scroll View"));
        var content = list.Content!;
        float before = content.LocalPosition.Y;
        game.World.Input.FeedWheel(-1);
        game.Tick();
        // Starting from the top, one notch down moves the content up by 164 units, the height of
        // one row.
        Assert.Equal(164, content.LocalPosition.Y - before, 1);
        game.World.Input.FeedWheel(-1000);
        game.Tick();
        // A thousand notches stop exactly at the end of the range, 0 here and 1 on the way back,
        // without running past it.
        Assert.Equal(0, list.VerticalNormalizedPosition, 3);
        game.World.Input.FeedWheel(1000);
        game.Tick();
        Assert.Equal(1, list.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(false, 56)]
    [InlineData(true, 14)]
    public void Less_motion_shows_a_quarter_of_the_confetti(bool reduced, int pieces)
    {
        var settings = PlayerSettings.InMemory();
        settings.ReducedMotion = reduced;
        using var game = new GameFixture(services: s => s.Set(settings));
        var confetti = game.World.FindPath("GameRoot/confettiEffect")!;
        confetti.SetActive(true);
        game.Tick();
        // Counts only the active children: 56 in full, and 56 / 4 = 14 with less motion.
        Assert.Equal(pieces, confetti.Children.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void The_settings_panel_keeps_its_choices_in_the_settings_and_never_in_the_saved_progress()
    {
        var settings = PlayerSettings.InMemory();
        using var game = new GameFixture(services: s =>
        {
            s.Set(settings);
            s.Set(new HostControl { Windowed = true });
        });
        game.RunFor(4.2f);
        int changes = 0;
        // Subscribed after the start, so only changes made through the panel are counted: six
        // taps, six events.
        settings.Changed += () => changes++;
        Tap(game, Ui + "MainMenuPanel/settingsBtn");
        Assert.True(Shown(game, Ui + "SettingsPanel"));
        Tap(game, Ui + "SettingsPanel/card/music/downBtn");
        Tap(game, Ui + "SettingsPanel/card/music/downBtn");
        Tap(game, Ui + "SettingsPanel/card/sound/upBtn");
        Tap(game, Ui + "SettingsPanel/card/mute/switchBtn");
        Tap(game, Ui + "SettingsPanel/card/motion/switchBtn");
        Tap(game, Ui + "SettingsPanel/card/fullscreen/switchBtn");
        Assert.Equal((0.8f, 1f, true, true, true), (settings.MusicVolume, settings.SoundVolume, settings.Muted, settings.ReducedMotion, settings.Fullscreen));
        Assert.Equal(6, changes);
        Assert.Equal(0.8f, At(game, Ui + "SettingsPanel/card/music/bar/fill").GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal("On", At(game, Ui + "SettingsPanel/card/mute/switchBtn/label").GetComponent<Text>()!.Shown);
        Key(game, "Escape");
        Assert.False(Shown(game, Ui + "SettingsPanel"));
        Assert.True(Shown(game, Ui + "MainMenuPanel"));
        // Volumes and switches belong to PlayerSettings; an entry here would mean that a
        // preference leaked into the saved progress.
        Assert.Empty(game.Saved);
    }

    [Fact]
    public void Space_presses_the_focused_button_and_does_nothing_without_a_focus()
    {
        using var game = PastLoading();
        Key(game, "Space");
        Assert.True(Shown(game, Ui + "MainMenuPanel"));
        // With no focus shown yet, the first arrow shows it on the Play button, which the next
        // Space then presses.
        Key(game, "Right");
        Assert.True(game.World.UI.FocusShown);
        Key(game, "Space");
        game.Tick(3);
        Assert.True(Shown(game, Play), "Space did not press the focused Play button");
    }
}
