using Xunit.Abstractions;

namespace JellyRain.Proof.Tests;

/// <summary>
/// A panel that interrupts a level covers it: in a real window, the reward box panel shown over two
/// different levels (one with its tip text) gives the same picture, so nothing of what lies under
/// it reads through. The windows run in fixed steps, so both pictures are taken at the same game time.
/// </summary>
public sealed class PanelCoverWindowTests
{
    private readonly ITestOutputHelper output;
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-cover-").FullName;

    public PanelCoverWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void The_reward_box_panel_looks_the_same_whatever_level_lies_under_it()
    {
        var runs = new[] { 1, 4 }.Select(level => Task.Run(() => Shoot(level))).ToArray();
        Task.WaitAll(runs);
        var a = PngImage.Load(runs[0].Result);
        var b = PngImage.Load(runs[1].Result);
        Assert.True(a.DistinctColours() > 200, "the picture over level 1 is blank or nearly so");
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));

        int differing = 0, total = 0;
        var seen = new List<string>();
        for (int y = 0; y < a.Height; y += 2)
        {
            for (int x = 0; x < a.Width; x += 2)
            {
                total++;
                var p = a[x, y];
                var q = b[x, y];
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d <= 6) continue;
                differing++;
                if (seen.Count < 12) seen.Add($"({x},{y}) {p} / {q}");
            }
        }
        output.WriteLine($"{differing} of {total} samples differ: {string.Join(" ", seen)}");
        Assert.True(differing == 0, $"{differing} of {total} samples differ between the two levels under the panel, e.g. {string.Join(" ", seen)}; pictures in {folder}");
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Opens the reward boxes from the main menu with level <paramref name="level"/> current, and takes the picture.</summary>
    private string Shoot(int level)
    {
        var run = Path.Combine(folder, "level" + level);
        Directory.CreateDirectory(run);
        File.WriteAllText(Path.Combine(run, "prefs.json"),
            $$"""{"NowLevel": {{level}}, "UnlockedLevel": {{level}}, "StarsList": "{{string.Join(",", Enumerable.Repeat("0", level))}}", "TicketsCount": 3, "GoldCount": 250}""");
        var shot = Path.Combine(run, "panel.png");
        File.WriteAllText(Path.Combine(run, "script.txt"), $"""
            wait 4.5
            click MainMenuPanel/playBtn
            wait 0.6
            screenshot {shot}
            quit
            """);
        var result = DesktopProgram.Run(
            "xvfb-run",
            ["-a", "-s", "-screen 0 1280x1024x24", DesktopProgram.Find(), "--fixed-step", "--data-dir", run, "--script", Path.Combine(run, "script.txt"), "--seed", "1", "--assets", ProofPaths.RepoAssets, "--width", "360", "--height", "640"],
            run,
            TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, $"the window run for level {level} ended with {result.ExitCode}:\n{result.Output}");
        return shot;
    }
}
