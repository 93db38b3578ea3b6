using JellyRain.Monkey;
using Xunit.Abstractions;

namespace JellyRain.Proof.Tests;

/// <summary>
/// The game killed (SIGKILL) while it saves, again and again on one data folder: every restart
/// must read a whole save holding the state before or after the last save begun. The full run of
/// 200 kills is `dotnet run --project tools/Monkey -- kills`; this test keeps to a few dozen.
/// </summary>
public sealed class SaveKillTests
{
    private readonly ITestOutputHelper output;

    public SaveKillTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void AKilledGameRestartsFromTheLastSaveOrTheOneBefore()
    {
        var report = KillRun.Run(new KillOptions { Kills = 25, Seed = 8, MaxDelayMilliseconds = 600, AssetsRoot = ProofPaths.RepoAssets });
        output.WriteLine(report.Summary());
        Assert.True(report.Passed, report.Summary());
        Assert.True(report.KilledWhileSaving >= 10, "too few kills landed inside a save to show anything\n" + report.Summary());
    }

    /// <summary>The same kills against a save written in place: the test must see the torn file.</summary>
    [Fact]
    public void TheKillsTearASaveThatIsWrittenInPlace()
    {
        var dir = Directory.CreateTempSubdirectory("jellyrain-torn-").FullName;
        try
        {
            var report = KillRun.Run(new KillOptions { Kills = 15, Seed = 3, MaxDelayMilliseconds = 200, AimedShare = 1, InPlaceWrites = true, DataDirectory = dir, AssetsRoot = ProofPaths.RepoAssets });
            output.WriteLine(report.Summary());
            Assert.False(report.Passed, "no kill tore the in-place save\n" + report.Summary());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
