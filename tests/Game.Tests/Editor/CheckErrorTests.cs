using JellyRain.Engine.Language;
using JellyRain.Game.Editor;

namespace JellyRain.Game.Tests.Editor;

/// <summary>A check's fault reads in the player's language, though the check runs on a thread of its own with a world of its own.</summary>
public sealed class CheckErrorTests
{
    /// <summary>A checker that starts a game of its own, as the real one does, and then fails.</summary>
    private sealed class FailingChecker(Exception fault) : ILevelChecker
    {
        public CheckVerdict Check(string levelFile, string assetsRoot, int runs, int threads, Action<int, int> progress, CancellationToken cancel)
        {
            _ = new World(new WorldOptions { AssetsRoot = assetsRoot });
            throw fault;
        }
    }

    [Theory]
    [InlineData(false, "Prüfung abgebrochen")]
    [InlineData(true, "Die Prüfung ging schief: out of memory")]
    public void The_fault_of_a_check_is_told_in_the_language_of_the_game(bool failed, string told)
    {
        // The game's world of its own, so the language it speaks is this test's alone (tests run side by side).
        var game = new World(new WorldOptions { AssetsRoot = GameFixture.RepoAssets });
        try
        {
            Strings.Use(StringTables.Load(GameFixture.RepoAssets), "de");
            var check = BackgroundCheck.Start(new FailingChecker(failed ? new InvalidOperationException("out of memory") : new OperationCanceledException()),
                "level.json", GameFixture.RepoAssets, 1, 1);
            for (int i = 0; i < 500 && !check.Finished; i++) Thread.Sleep(10);
            Assert.True(check.Finished);
            Assert.Equal(told, check.Error);
        }
        finally
        {
            game.ReleaseCurrent();
        }
    }
}
