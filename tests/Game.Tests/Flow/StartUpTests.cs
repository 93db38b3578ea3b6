/*
 * Checks the state a game has right after booting, and that its root and managers belong to one
 * world and live as long as the root does. The tests boot a FlowGame, some with saved values or
 * altered assets, and compare the managers' answers, the static Instance properties, the level
 * object and the log. Instance answers for the game of the calling thread, so the order of boots
 * and the thread that asks are part of what is tested.
 */
namespace JellyRain.Game.Tests.Flow;

public class StartUpTests
{
    [Fact]
    public void A_first_start_begins_at_level_1_with_nothing_saved_and_the_level_already_built()
    {
        using var game = FlowGame.Start();

        Assert.Equal(1, game.Levels.GetNowLevel());
        Assert.Equal(1, game.Levels.GetUnlockedLevel());
        // The star list has one entry for the one unlocked level, with no stars yet.
        Assert.Equal(new[] { 0 }, game.Levels.GetStarsList());
        Assert.Equal(0, game.Gold.GetGold());
        Assert.Equal(500, game.Gold.GetNeedGold());
        Assert.Equal(0, game.Tickets.GetTicketsCount());
        Assert.All(game.Skins.GetSkinsList(), state => Assert.Equal(0, state));
        Assert.Equal(0, game.Skins.GetUsedSkinIndex());

        // Defaults are not written back: the store stays empty until the first change.
        Assert.Empty(game.Saved);

        // "GameScene" has come up behind the menus with level 1, but nothing is in play.
        Assert.Equal("GameScene", game.Game.World.CurrentSceneName);
        // The level object is there before play starts, with its hint shown and its ticket hidden.
        var level = game.Level;
        Assert.NotNull(level);
        Assert.Equal("Level1", level.Name);
        Assert.Equal(new Vector3(0, -120, 0), level.LocalPosition);
        Assert.True(level.Find("tipText")!.ActiveSelf);
        Assert.False(level.Find("ticket")!.ActiveSelf);
        Assert.False(game.Root.GetIsPlaying());
        Assert.False(game.Root.GetIsCoinRush());
        // These scenes carry no interface on purpose; that is the only thing reported.
        Assert.Equal(
            new[] { "GameRoot: there is no UIEvent; the game runs without its screens" },
            game.Game.Log.Recent.Where(line => line.Level == LogLevel.Error).Select(line => line.Text));
    }

    [Fact]
    public void The_root_and_its_managers_survive_every_load_of_the_play_scene()
    {
        using var game = FlowGame.Start();
        var root = game.Root;
        // Taken before the loads, so that the comparison below would notice a manager that was
        // replaced by a new one.
        var managers = new Component[] { game.Levels, game.Fails, game.Tickets, game.Gold, game.Skins, game.CoinRush };

        for (int i = 0; i < 5; i++) game.StartLevel(1);

        Assert.Same(root, GameRoot.Instance);
        Assert.Equal(managers, new Component[] { game.Levels, game.Fails, game.Tickets, game.Gold, game.Skins, game.CoinRush });
        // The managers sit on the root's own object, so keeping that one object through a load
        // keeps them all.
        Assert.All(managers, m => Assert.Same(root.GameObject, m.GameObject));
        Assert.True(root.GameObject.IsPersistent);
        Assert.NotNull(AudioManager.Instance);
        Assert.False(AudioManager.Instance!.IsDestroyed);
        // Loading the play scene again must not bring a second root with it.
        Assert.Single(game.Game.World.AllObjects(), o => o.Name == "GameRoot");
    }

    [Fact]
    public void Once_the_root_is_destroyed_the_managers_yield_nothing()
    {
        using var game = FlowGame.Start();
        // Destroys the root at once. No frame runs before the checks, so each Instance must turn
        // null without waiting for an update.
        game.Game.World.DestroyImmediate(game.Root.GameObject);

        Assert.Null(GameRoot.Instance);
        Assert.Null(LevelManager.Instance);
        Assert.Null(FailManager.Instance);
        Assert.Null(GoldManager.Instance);
        Assert.Null(TicketsManager.Instance);
        Assert.Null(SkinsManager.Instance);
        Assert.Null(CoinRushManager.Instance);
        Assert.Null(FreeSkinManager.Instance);
        Assert.Null(LotteryManager.Instance);
    }

    /// <summary>Every boot starts from fresh statics, even when the game before it was not disposed.</summary>
    [Fact]
    public void A_game_booted_after_one_that_shut_down_has_fresh_managers()
    {
        // Disposed only when the test ends, so the second game boots while this one is still open.
        using var first = FlowGame.Start();
        var oldRoot = first.Root;
        first.Game.World.DestroyImmediate(oldRoot.GameObject);

        using var second = FlowGame.Start();

        Assert.NotNull(GameRoot.Instance);
        Assert.NotSame(oldRoot, GameRoot.Instance);
        // A non-null Instance could still be a leftover. Comparing worlds proves it is the second
        // game's, also for the audio manager, which was not on the destroyed root.
        Assert.Same(second.Game.World, LevelManager.Instance!.World);
        Assert.Same(second.Game.World, AudioManager.Instance!.World);
    }

    /// <summary>Each world owns its managers: a game on another thread neither sees nor changes this one's.</summary>
    [Fact]
    public void Two_games_on_two_threads_each_see_only_their_own_managers()
    {
        using var here = FlowGame.Start(saved: new() { ["GoldCount"] = 100 });
        // Stays -1 if the thread never gets as far as reading its gold.
        int thereGold = -1;
        bool thereOwnsItsManagers = false;
        // Boots, uses and disposes its game on the one thread. Results leave through the captured
        // variables, because a failed assertion in here would be an unhandled exception on that
        // thread and not a test failure.
        var there = new Thread(() =>
        {
            using var other = FlowGame.Start(saved: new() { ["GoldCount"] = 5 });
            GoldManager.Instance!.AddGold(20);
            other.Game.RunFor(0.5f);
            thereGold = GoldManager.Instance!.GetGold();
            // Has to be evaluated on this thread; the same expression on the test's thread would
            // look at the other game.
            thereOwnsItsManagers = LevelManager.Instance!.World == other.Game.World && GameRoot.Instance!.World == other.Game.World;
        });
        there.Start();
        here.Game.RunFor(0.5f);
        // Wait for the thread before reading its results. It ends with 5 + 20 = 25 gold, while
        // this game keeps its 100.
        there.Join();

        Assert.Equal(25, thereGold);
        Assert.True(thereOwnsItsManagers);
        Assert.Equal(100, GoldManager.Instance!.GetGold());
        Assert.Same(here.Game.World, GoldManager.Instance!.World);
    }

    [Fact]
    public void Missing_level_templates_are_reported_once_and_played_with_the_nearest_one()
    {
        // Saves progress at level 7 but supplies templates for 1 to 5, so the nearest one is 5.
        using var game = FlowGame.Start(
            saved: new() { ["NowLevel"] = 7, ["UnlockedLevel"] = 7, ["StarsList"] = "3,3,3,3,3,0,0" },
            levels: new[] { 1, 2, 3, 4, 5 });

        Assert.True(game.Logged("Level templates missing: Level/Level6-80"));
        Assert.True(game.Logged("Level/Level7 is missing; level 7 is played with the template of level 5"));
        // The copy is named for the level played, so the judge finds its detection line.
        Assert.Equal("Level7", game.Level!.Name);

        // The borrowed template must also be winnable: the win moves the current level from 7 to
        // 8.
        game.StartLevel(7);
        game.WinCurrentLevel();
        Assert.Equal(8, game.Levels.GetNowLevel());
    }

    [Fact]
    public void A_malformed_level_template_does_not_stop_the_game()
    {
        // The file exists but is not valid JSON, a different case from a missing template. The
        // game must log it and still come up with an object named "Level1".
        using var game = FlowGame.Start(edit: assets => assets.Write("Level/Level1.json", "{ not json"));

        Assert.True(game.Logged("Level/Level1 cannot be used"));
        Assert.Equal("Level1", game.Level!.Name);
    }
}
