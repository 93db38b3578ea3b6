using JellyRain.Engine.Storage;
using JellyRain.Monkey;
using Xunit.Abstractions;

namespace JellyRain.Proof.Tests;

/// <summary>
/// The game killed (SIGKILL) inside its saves: each victim stops itself at a chosen step of a win,
/// an unlock, a purchase or a reward box, and its restart must read exactly the state before or
/// after that save, keep the game's rules and repair nothing. The long run, over climbs of many
/// levels, is `dotnet run --project tools/Monkey -- kills`; this test aims one kill at the two
/// steps around the file's replacement of each operation.
/// </summary>
public sealed class SaveKillTests
{
    private static readonly IReadOnlyList<FilePreferencesStorage.SaveStep?> AroundTheReplacement =
        [FilePreferencesStorage.SaveStep.Flushed, FilePreferencesStorage.SaveStep.Replaced];

    private readonly ITestOutputHelper output;

    public SaveKillTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_game_killed_inside_a_win_an_unlock_a_purchase_or_a_box_restarts_whole()
    {
        var report = KillRun.Run(new KillOptions
        {
            Kills = 8, Seed = 5, AimedShare = 1, AimAt = ["purchase", "unlock", "box", "win"], AimSteps = AroundTheReplacement,
            ClimbAtLeast = 1, AimedTimeoutMilliseconds = 10000, AssetsRoot = ProofPaths.RepoAssets,
        });
        output.WriteLine(report.Summary());
        Assert.True(report.Passed, report.Summary());
        Assert.True(report.Landed.Count >= 6, "too few aimed kills landed to show anything\n" + report.Summary());
        Assert.Contains(report.Landed.Keys, k => k.StartsWith("purchase at ", StringComparison.Ordinal));
    }

}

/// <summary>The kills against an unlock saved one key at a time: the test must see the half-saved win. (A class of its own, to run beside the other.)</summary>
public sealed class SaveKillCatchesTornSavesTests
{
    private readonly ITestOutputHelper output;

    public SaveKillCatchesTornSavesTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void The_kills_find_an_operation_saved_key_by_key()
    {
        var dir = Directory.CreateTempSubdirectory("jellyrain-keys-").FullName;
        try
        {
            var report = KillRun.Run(new KillOptions
            {
                Kills = 2, Seed = 5, AimedShare = 1, AimAt = ["unlock"], AimSteps = [FilePreferencesStorage.SaveStep.Replaced],
                Writes = ChurnWrites.KeyByKey, DataDirectory = dir, AssetsRoot = ProofPaths.RepoAssets,
            });
            output.WriteLine(report.Summary());
            Assert.False(report.Passed, "no kill found the half-saved unlock\n" + report.Summary());
            Assert.Contains(report.Failures, f => f.Contains("the restart read ", StringComparison.Ordinal) || f.Contains("NowLevel <= UnlockedLevel", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
