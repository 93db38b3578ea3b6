/*
 * Plays levels through LevelPlayer and checks the run it hands back: its outcome, its stars and
 * fails, or the problem it names. The first test plays shipped levels twice over from the
 * repository's assets. The other two write their own Level7.json into a TempAssets folder, which
 * has to be filled before the play and kept until it ends, as the options carry only its path.
 */
using JellyRain.Game.Tests.Flow;
using JellyRain.LevelCheck;

namespace JellyRain.Game.Tests.Levels;

/// <summary>
/// The level checker's player in this process: a play depends only on the level, the player and the
/// seed, and a broken level file is a problem, not a loss. (Every level's play is in Proof.Tests.)
/// </summary>
public sealed class LevelPlayerTests
{
    /// <summary>
    /// One seed for all plays, so two runs can differ only through level, player or options.
    /// </summary>
    private const int Seed = 1;

    [Theory]
    [InlineData(1, Player.Hold)]
    [InlineData(80, Player.Taps)]
    public void A_play_depends_only_on_level_player_and_seed(int level, Player player)
    {
        var options = new LevelCheckOptions { AssetsRoot = GameFixture.RepoAssets };

        var first = LevelPlayer.Play(level, Seed, player, options);
        var second = LevelPlayer.Play(level, Seed, player, options);

        // Demands a win first, since two equal losses would also pass the comparison below.
        Assert.True(first.Won, first.ToString());
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_broken_level_file_is_reported_as_a_problem_not_a_loss()
    {
        using var assets = new TempAssets(mirrorRepository: true);
        assets.Write("Level/Level7.json", "{ \"name\": \"Level\", \"children\": [ { \"use\": \"Pieces/NoSuchPiece\" } ] }");

        // Play has to return here instead of throwing, as the failure is read from the run.
        var run = LevelPlayer.Play(7, Seed, Player.Hold, new LevelCheckOptions { AssetsRoot = assets.Root });

        Assert.False(run.Won);
        Assert.NotNull(run.Problem);
        Assert.Contains("NoSuchPiece", run.Problem);
    }

    /// <summary>A gate under the funnel, shut for the first 2.5 s of every 7.5, shedding into spikes; a jar under it.</summary>
    private const string GateLevel = """
        { "name": "Level", "children": [
          { "use": "Pieces/Funnel", "pos": [0, 380], "size": [260, 70], "components": { "FunnelShape": { "opening": 130 } } },
          { "use": "Pieces/TimedGate", "pos": [60, 245], "size": [270, 18], "rot": -18, "components": { "TimedGateControl": { "openTime": 5, "closedTime": 2.5, "phase": 5, "warnTime": 1.2 } } },
          { "use": "Pieces/FailArea", "pos": [268, 140], "size": [140, 60] },
          { "use": "Pieces/Wall", "pos": [-345, -20], "size": [18, 840] },
          { "use": "Pieces/Wall", "pos": [345, -20], "size": [18, 840] },
          { "use": "Pieces/Container", "pos": [0, -300], "size": [260, 260] },
          { "use": "Pieces/DetectionLine5", "pos": [0, -222], "size": [230, 5] },
          { "use": "Pieces/Wall", "pos": [0, -440], "size": [700, 18] },
          { "use": "Pieces/TipText", "pos": [0, -475], "size": [620, 64] },
          { "use": "Pieces/Ticket", "pos": [0, 60] }
        ] }
        """;

    [Fact]
    public void On_a_gate_level_the_careful_player_waits_for_green_where_the_hold_player_pours_onto_the_shut_gate()
    {
        using var assets = new TempAssets(mirrorRepository: true);
        // The gate's phase of 5 equals its openTime, so its cycle of 5 + 2.5 s starts where the
        // shut part begins.
        assets.Write("Level/Level7.json", GateLevel);
        var options = new LevelCheckOptions { AssetsRoot = assets.Root };

        var careful = LevelPlayer.Play(7, Seed, Player.Taps, options);
        var hold = LevelPlayer.Play(7, Seed, Player.Hold, options);

        Assert.True(careful.Won && careful.Stars == 3, careful.ToString());
        Assert.False(hold.Won, hold.ToString());
        // Three fails tie the loss to shed candies; a level that did not load would also come back
        // as not won.
        Assert.Equal(3, hold.Fails);
    }
}
