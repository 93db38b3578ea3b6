using JellyRain.Monkey;
using Xunit.Abstractions;

namespace JellyRain.Proof.Tests;

/// <summary>
/// The fixed play of <see cref="ScriptedRun"/>, each time in a fresh process, must end in the state
/// recorded below: the same bodies at the same bits and the same saves as the build it was recorded on.
/// Two processes side by side catch an order that depends on the process; the recorded hash catches a
/// change of behaviour between versions that no run inside one process can see.
/// </summary>
/// <remarks>
/// A change that is meant to change how the game plays (physics, a level, the cannon, the saves)
/// changes the hash. Then re-record it on purpose, in a commit of its own that says why:
/// <c>dotnet run --project tools/Monkey -- scripted --state /tmp/state.txt</c> prints the new hash
/// (the state file shows what it covers: compare it with the old one's to see what moved); put it in
/// <see cref="RecordedHash"/> with the date and the reason.
/// </remarks>
public sealed class DeterminismTests
{
    /// <summary>
    /// Recorded 2027-01-03 after the solver began bounding spin (a quarter turn per substep), keeping a growing
    /// candy's angular momentum and capping each body's contact reach: fresh candies no longer spin up at the
    /// muzzle, so every pour lands and piles a little differently. Level 1 still won with 3 stars, level 2
    /// poured into, 88 bodies. Before it: 7d96a6dd..., recorded 2026-12-24 after levels 1 and 2 got shallower
    /// jars, so their pours are shorter (fewer candies fired, the jars' floors higher); 2940e532... after the SoftStep solver began keeping pairs
    /// from step to step and solving its one-point contacts in colours, eight at a time; d3fedaf4... after the
    /// SoftStep backend and the level retuning came in, and the first recording, e1921e8e..., on the
    /// Aether.Physics2D backend the same day. Level 1 won with 3 stars, level 2 poured into, 88 bodies.
    /// </summary>
    private const string RecordedHash = "0c02ee7b3bfb5bc9df3a48402ce14026752319a7aa328ce0094dfa2c8ec7f705";

    private readonly ITestOutputHelper output;

    public DeterminismTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public async Task The_scripted_run_ends_in_the_recorded_state_in_every_fresh_process()
    {
        var runs = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(RunInFreshProcess)));

        foreach (var (hash, text) in runs) output.WriteLine(text);
        Assert.Equal(runs[0].Hash, runs[1].Hash);
        Assert.True(runs[0].Hash == RecordedHash,
            $"the scripted run's end state changed: hash {runs[0].Hash}, recorded {RecordedHash}.\n" +
            "If the change of behaviour is meant, re-record the hash as DeterminismTests says.\n" + runs[0].Text);
    }

    private static (string Hash, string Text) RunInFreshProcess()
    {
        var folder = Directory.CreateTempSubdirectory("jellyrain-scripted-").FullName;
        try
        {
            var run = DesktopProgram.Run(
                KillRun.DotnetHost(),
                [typeof(ScriptedRun).Assembly.Location, "scripted", "--assets", ProofPaths.RepoAssets],
                folder,
                TimeSpan.FromMinutes(2));
            Assert.True(run.ExitCode == 0, $"the scripted run ended with {run.ExitCode}:\n{run.Output}");
            var line = run.Output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("hash ", StringComparison.Ordinal));
            Assert.True(line != null, "the scripted run printed no hash:\n" + run.Output);
            return (line["hash ".Length..], run.Output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
