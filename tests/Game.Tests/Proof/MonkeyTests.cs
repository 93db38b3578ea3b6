using JellyRain.Monkey;
using Xunit.Abstractions;

namespace JellyRain.Game.Tests.Proof;

/// <summary>
/// Half an hour of game time of random play, checked after every frame (see <see cref="MonkeyRun"/>).
/// The seed is fixed so that a failure here replays with the command the report prints;
/// JELLYRAIN_MONKEY_SEED picks another.
/// </summary>
public sealed class MonkeyTests
{
    private readonly ITestOutputHelper output;

    public MonkeyTests(ITestOutputHelper output) => this.output = output;

    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("JELLYRAIN_MONKEY_SEED"), out int s) ? s : 1;

    [Fact]
    public void HalfAnHourOfRandomPlayFromAFreshGameBreaksNoRule()
    {
        var report = MonkeyRun.Run(new MonkeyOptions { Seed = Seed, GameSeconds = 30 * 60, AssetsRoot = GameFixture.RepoAssets });
        output.WriteLine(report.Summary());
        Assert.True(report.Passed, report.Summary());

        // The monkey must have got around, or the half hour proves little.
        Assert.True(report.Wins >= 1, "the monkey never won a level\n" + report.Summary());
        foreach (var screen in new[] { "MainMenuPanel", "SelectLevelsPanel", "SelectSkinsPanel", "PlayInterfacePanel", "SucceedPanel", "FailPanel" })
        {
            Assert.True(report.ScreenFrames.ContainsKey(screen), $"the monkey never saw {screen}\n{report.Summary()}");
        }
    }

    /// <summary>The end of the game, which a fresh game does not reach in half an hour: every level open, rich, most skins owned.</summary>
    [Fact]
    public void RandomPlayNearTheEndOfTheGameBreaksNoRule()
    {
        var saved = new Dictionary<string, object>
        {
            ["NowLevel"] = 79,
            ["UnlockedLevel"] = 80,
            ["StarsList"] = string.Join(",", Enumerable.Range(1, 80).Select(n => n % 4)),
            ["GoldCount"] = 40000,
            ["NeedGold"] = 4500,
            ["TicketsCount"] = 2,
            ["SkinsList"] = "1,1,1,1,1,1,1,2,0,1,1,1,1,1,1,1,0,1",
        };
        var report = MonkeyRun.Run(new MonkeyOptions { Seed = Seed + 1000, GameSeconds = 3 * 60, AssetsRoot = GameFixture.RepoAssets, Saved = saved });
        output.WriteLine(report.Summary());
        Assert.True(report.Passed, report.Summary());
    }
}
