/*
 * Covers the two ways to check a level: FileCheck, which plays a file and returns a verdict, and
 * BackgroundCheck, which runs a checker on its own thread and keeps the outcome for the editor to
 * poll. The FileCheck tests write level files into a temporary folder and look at wins, reported
 * problems and the state of a game running beside it. The BackgroundCheck tests use a checker that
 * only throws, so that the text of each ending can be compared.
 */
using JellyRain.Game.Editor;
using JellyRain.LevelCheck;

namespace JellyRain.Game.Tests.Editor;

/// <summary>The level checker plays a level file from anywhere, beside a running game.</summary>
public sealed class FileCheckTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-check-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_level_file_is_won_by_the_checker_while_a_game_runs_in_the_same_process()
    {
        // The game has to be up first: its LevelManager is the one the plays could disturb, and
        // its current level is noted for comparison afterwards.
        using var game = new GameFixture();
        int nowLevel = LevelManager.Instance!.GetNowLevel();
        var file = Path.Combine(folder, "first.json");
        File.Copy(Path.Combine(GameFixture.RepoAssets, "Level", "Level1.json"), file);
        var heard = new List<int>();

        // Two threads may report progress at the same moment, and List is not made for that, hence
        // the lock. The counts can also arrive out of order, so they are sorted before comparing.
        var verdict = FileCheck.Check(file, GameFixture.RepoAssets, runs: 2, firstSeed: 1, threads: 2, (done, _) => { lock (heard) heard.Add(done); }, CancellationToken.None);

        Assert.Equal(2, verdict.Runs);
        Assert.Equal(2, verdict.Won);
        Assert.Equal(3, verdict.Stars);
        Assert.Empty(verdict.Problems);
        Assert.Equal(new[] { 1, 2 }, heard.Order());
        // The game's own singletons were never touched by the plays.
        Assert.Same(LevelManager.Instance, game.Get<LevelManager>());
        Assert.Equal(nowLevel, LevelManager.Instance!.GetNowLevel());
        // A verdict must survive being written as JSON and read back, with the summary standing
        // for its content.
        Assert.Equal(verdict.Summary, CheckVerdict.FromJson(verdict.ToJson())?.Summary);
    }

    [Fact]
    public void A_broken_level_file_is_a_fault_of_the_verdict_not_a_crash()
    {
        var file = Path.Combine(folder, "broken.json");
        // The JSON itself is valid and only the piece is unknown, so the fault arises when the
        // level is built, not when it is parsed.
        File.WriteAllText(file, "{ \"name\": \"Level\", \"children\": [ { \"use\": \"Pieces/NoSuchPiece\" } ] }");
        var verdict = FileCheck.Check(file, GameFixture.RepoAssets, runs: 1, firstSeed: 1, threads: 1, null, CancellationToken.None);
        Assert.Equal(0, verdict.Won);
        Assert.Contains(verdict.Problems, p => p.Contains("Pieces/NoSuchPiece"));
        Assert.False(verdict.Winnable);
    }

    [Theory]
    [InlineData("levels/mine.json", "levels/mine.json", null)]
    [InlineData("mine.json", "mine.json", null)]
    [InlineData("5,7", null, new[] { 5, 7 })]
    public void The_checker_takes_a_file_or_levels(string arg, string? file, int[]? levels)
    {
        var parsed = CheckArguments.Parse([arg]);
        Assert.Equal(file, parsed.File);
        // A null in the row means that the levels are not looked at, since only the file matters
        // there.
        if (levels != null) Assert.Equal(levels, parsed.Levels);
    }
}

/// <summary>The editor's Check says in the game's own words why it ended without a verdict.</summary>
public sealed class BackgroundCheckTests
{
    private sealed class FailingChecker(Exception fault) : ILevelChecker
    {
        public CheckVerdict Check(string levelFile, string assetsRoot, int runs, int threads, Action<int, int> progress, CancellationToken cancel) => throw fault;
    }

    /// <summary>
    /// The kind of fault picks the wording: no checker at all, a cancellation, or another exception
    /// whose message is passed on to the player.
    /// </summary>
    public static TheoryData<Exception?, string> Endings => new()
    {
        { null, "The level checker is not part of this build of the game" },
        { new OperationCanceledException(), "Check stopped" },
        { new InvalidDataException("the file is gone"), "The check failed: the file is gone" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_check_that_cannot_give_a_verdict_says_why(Exception? fault, string said)
    {
        using var game = new GameFixture();
        var check = BackgroundCheck.Start(fault == null ? null : new FailingChecker(fault), "level.json", GameFixture.RepoAssets, runs: 2, threads: 1);
        // Polls for up to 500 times 10 ms, about five seconds, so a check that never ends fails
        // the test instead of hanging it.
        for (int i = 0; i < 500 && !check.Finished; i++) Thread.Sleep(10);
        Assert.True(check.Finished);
        Assert.Null(check.Verdict);
        Assert.Equal(said, check.Error);
    }
}
