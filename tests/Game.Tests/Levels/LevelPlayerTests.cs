using JellyRain.Game.Tests.Flow;
using JellyRain.LevelCheck;

namespace JellyRain.Game.Tests.Levels;

/// <summary>
/// The level checker's player in this process: a play depends only on the level, the player and the
/// seed, and a broken level file is a problem, not a loss. (Every level's play is in Proof.Tests.)
/// </summary>
public sealed class LevelPlayerTests
{
    private const int Seed = 1;

    [Theory]
    [InlineData(1, Player.Hold)]
    [InlineData(80, Player.Taps)]
    public void A_play_depends_only_on_level_player_and_seed(int level, Player player)
    {
        var options = new LevelCheckOptions { AssetsRoot = GameFixture.RepoAssets };

        var first = LevelPlayer.Play(level, Seed, player, options);
        var second = LevelPlayer.Play(level, Seed, player, options);

        Assert.True(first.Won, first.ToString());
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_broken_level_file_is_reported_as_a_problem_not_a_loss()
    {
        using var assets = new TempAssets(mirrorRepository: true);
        assets.Write("Level/Level7.json", "{ \"name\": \"Level\", \"children\": [ { \"use\": \"Pieces/NoSuchPiece\" } ] }");

        var run = LevelPlayer.Play(7, Seed, Player.Hold, new LevelCheckOptions { AssetsRoot = assets.Root });

        Assert.False(run.Won);
        Assert.NotNull(run.Problem);
        Assert.Contains("NoSuchPiece", run.Problem);
    }
}
