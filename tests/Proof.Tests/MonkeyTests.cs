using System.Text.Json;
using JellyRain.Monkey;
using Xunit.Abstractions;

namespace JellyRain.Proof.Tests;

/// <summary>
/// Half an hour of game time of random play, checked after every frame (see <see cref="MonkeyRun"/>),
/// played as six five-minute shards side by side, each a monkey process of its own: the first from a
/// fresh game, the others from the progress a player has further on, so that together they reach as
/// deep into the game as one long run would. The seeds are fixed so that a failure replays with the
/// command the report prints; JELLYRAIN_MONKEY_SEED picks others.
/// </summary>
public sealed class MonkeyTests
{
    private const int Shards = 6;
    private const double ShardMinutes = 5;

    /// <summary>Levels a shard starts at: one fresh game, then every dozen levels or so up to the late game.</summary>
    private static readonly int[] ShardLevels = { 1, 13, 25, 37, 49, 63 };

    private readonly ITestOutputHelper output;

    public MonkeyTests(ITestOutputHelper output) => this.output = output;

    internal static int Seed => int.TryParse(Environment.GetEnvironmentVariable("JELLYRAIN_MONKEY_SEED"), out int s) ? s : 1;

    [Fact]
    public async Task HalfAnHourOfRandomPlayInShardsBreaksNoRule()
    {
        Assert.Equal(Shards, ShardLevels.Length);
        var starts = Enumerable.Range(0, Shards).Select(shard => ShardLevels[shard] == 1 ? null : Progress(ShardLevels[shard], shard)).ToArray();
        var runs = Enumerable.Range(0, Shards).Select(shard => Task.Run(() => MonkeyProcess.Play(Seed + shard, ShardMinutes, starts[shard]))).ToArray();
        var reports = await Task.WhenAll(runs);
        string all = string.Join("\n", reports.Select(r => r.Summary));
        output.WriteLine(all);
        for (int shard = 0; shard < Shards; shard++)
        {
            string replay = starts[shard] == null
                ? ""
                : $"\nto replay it, save {JsonSerializer.Serialize(starts[shard])} as saved.json and add --saved saved.json to the replay command";
            Assert.True(reports[shard].Passed, $"shard {shard}, from level {ShardLevels[shard]}: {reports[shard].Summary}{replay}");
        }

        // The monkey must have got around, or the half hour proves little.
        Assert.True(reports[0].Wins >= 1, "the monkey never won a level in a fresh game\n" + all);
        var seen = reports.SelectMany(r => r.Screens).ToHashSet(StringComparer.Ordinal);
        foreach (var screen in new[] { "MainMenuPanel", "SelectLevelsPanel", "SelectSkinsPanel", "PlayInterfacePanel", "SucceedPanel", "FailPanel" })
        {
            Assert.True(seen.Contains(screen), $"the monkey never saw {screen}\n{all}");
        }
    }

    /// <summary>A player at <paramref name="level"/>: every level before it won with one to three stars, some gold.</summary>
    private static Dictionary<string, object> Progress(int level, int shard) => new()
    {
        ["NowLevel"] = level,
        ["UnlockedLevel"] = level,
        ["StarsList"] = string.Join(",", Enumerable.Range(1, level).Select(n => n == level ? 0 : 1 + (n + shard) % 3)),
        ["GoldCount"] = 150 * level,
        ["TicketsCount"] = shard % 4,
    };

    /// <summary>The monkey tool in a process of its own: the game's singletons allow one game per process.</summary>
    internal static class MonkeyProcess
    {
        public static MonkeyReportFile.Entry Play(int seed, double minutes, Dictionary<string, object>? saved)
        {
            var folder = Directory.CreateTempSubdirectory("jellyrain-monkey-").FullName;
            try
            {
                var reportFile = Path.Combine(folder, "report.json");
                var arguments = new List<string>
                {
                    typeof(MonkeyRun).Assembly.Location, "--seed", seed.ToString(), "--minutes", minutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--assets", ProofPaths.RepoAssets, "--report", reportFile,
                };
                if (saved != null)
                {
                    var savedFile = Path.Combine(folder, "saved.json");
                    File.WriteAllText(savedFile, JsonSerializer.Serialize(saved));
                    arguments.AddRange(["--saved", savedFile]);
                }
                var run = DesktopProgram.Run(KillRun.DotnetHost(), arguments, folder, TimeSpan.FromMinutes(5));
                if (!File.Exists(reportFile))
                {
                    return new MonkeyReportFile.Entry(seed, false, 0, 0, [], $"monkey seed {seed} wrote no report (exit code {run.ExitCode}):\n{run.Output}");
                }
                return MonkeyReportFile.Read(reportFile).Single();
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}

/// <summary>A class of its own, so that it runs beside the shards.</summary>
public sealed class LateGameMonkeyTests
{
    private readonly ITestOutputHelper output;

    public LateGameMonkeyTests(ITestOutputHelper output) => this.output = output;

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
        var report = MonkeyTests.MonkeyProcess.Play(MonkeyTests.Seed + 1000, 3, saved);
        output.WriteLine(report.Summary);
        Assert.True(report.Passed, report.Summary);
    }
}
