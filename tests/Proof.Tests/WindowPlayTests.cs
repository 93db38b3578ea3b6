using System.Numerics;
using System.Text.Json;
using JellyRain.Engine.Hosting;
using Xunit.Abstractions;

namespace JellyRain.Proof.Tests;

/// <summary>
/// The real desktop program in a real window (a virtual X display), from a fresh data folder: it
/// waits out the loading bar, presses play, holds the finger until level 1 is won, continues to
/// level 2, taking screenshots and scene dumps on the way. The window runs in fixed steps drawn as
/// fast as they go, so the script's waits are game time and cost only the frames' own work.
/// </summary>
public sealed class WindowPlayTests
{
    private readonly ITestOutputHelper output;

    /// <summary>A folder of this run's own (other runs may go on at the same time); kept when the test fails, for its pictures.</summary>
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-window-").FullName;

    public WindowPlayTests(ITestOutputHelper output) => this.output = output;

    private string At(string name) => Path.Combine(folder, name);

    [WindowFact]
    public void AFreshPlayerWinsLevelOneInTheWindowAndItIsSaved()
    {
        var data = At("data");
        File.WriteAllText(At("play.txt"), $"""
            # the loading bar fills for 4 s
            wait 4.5
            dump {At("menu.json")}
            screenshot {At("menu.png")}
            click MainMenuPanel/playBtn
            wait 0.5
            screenshot {At("level1.png")}
            # pour until the jar is full, then the 4 s countdown
            hold 10 360 700
            wait 6
            dump {At("won.json")}
            screenshot {At("won.png")}
            click SucceedPanel/continueBtn
            wait 1.5
            dump {At("level2.json")}
            screenshot {At("level2.png")}
            quit
            """);

        var run = DesktopProgram.Run(
            "xvfb-run",
            ["-a", "-s", "-screen 0 1280x1024x24", DesktopProgram.Find(), "--fixed-step", "--data-dir", data, "--script", At("play.txt"), "--seed", "1", "--assets", ProofPaths.RepoAssets],
            folder,
            TimeSpan.FromSeconds(110));
        output.WriteLine($"the window run took {run.Took.TotalSeconds:0.0} s, exit code {run.ExitCode}; its pictures are in {folder} (kept if the test fails)");
        output.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, $"the window run ended with {run.ExitCode}:\n{run.Output}");

        // What was saved: level 2 current and unlocked, level 1's stars, level 2 not yet played.
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
        {
            var root = prefs.RootElement;
            Assert.Equal(2, root.GetProperty("NowLevel").GetInt32());
            Assert.Equal(2, root.GetProperty("UnlockedLevel").GetInt32());
            var stars = root.GetProperty("StarsList").GetString()!.Split(',');
            Assert.Equal(2, stars.Length);
            Assert.InRange(int.Parse(stars[0]), 1, 3);
            Assert.Equal("0", stars[1]);
        }

        // What was on the screen at each step, as the scene dumps tell it.
        Assert.True(Dump.Load(At("won.json")).Shown("GameRoot/UI_Canvas/SucceedPanel"), "the succeed panel was not shown after the pour");
        var level2 = Dump.Load(At("level2.json"));
        Assert.True(level2.Shown("Game_Canvas/Level2"), "level 2 did not come up after continue");
        Assert.False(level2.Shown("GameRoot/UI_Canvas/SucceedPanel"), "the succeed panel stayed after continue");

        // The pictures are pictures of the game: the play button's own colour where the button is.
        var menu = Dump.Load(At("menu.json"));
        var shot = PngImage.Load(At("menu.png"));
        var box = Letterbox.Fit(shot.Width, shot.Height);
        var button = menu.Entry("GameRoot/UI_Canvas/MainMenuPanel/playBtn");
        var colour = button.GetProperty("color");
        var wanted = new Vector3(colour[0].GetSingle(), colour[1].GetSingle(), colour[2].GetSingle());
        var centre = new Vector2(button.GetProperty("position")[0].GetSingle(), button.GetProperty("position")[1].GetSingle());
        int matching = 0, samples = 0;
        var seen = new List<string>();
        for (float dx = -160; dx <= 160; dx += 16)
        {
            var p = box.ToScreen(centre + new Vector2(dx, 0));
            var (r, g, b) = shot.Mean((int)p.X, (int)p.Y, 1);
            samples++;
            if (Vector3.Distance(new Vector3(r, g, b), wanted) < 0.15f) matching++;
            seen.Add($"({r:0.00},{g:0.00},{b:0.00})");
        }
        output.WriteLine($"play button {wanted}: {matching} of {samples} samples match: {string.Join(" ", seen)}");
        Assert.True(matching * 2 >= samples, $"the play button's colour {wanted} is not where the button is in menu.png: {string.Join(" ", seen)}");

        foreach (var name in new[] { "menu.png", "level1.png", "won.png", "level2.png" })
        {
            var picture = PngImage.Load(At(name));
            Assert.True(picture.DistinctColours() > 200, $"{name} is blank or nearly so ({picture.DistinctColours()} colours)");
        }
        var menuMean = shot.Mean(shot.Width / 2, shot.Height / 2, shot.Width / 2);
        var levelShot = PngImage.Load(At("level1.png"));
        var levelMean = levelShot.Mean(levelShot.Width / 2, levelShot.Height / 2, levelShot.Width / 2);
        Assert.True(Math.Abs(menuMean.R - levelMean.R) + Math.Abs(menuMean.G - levelMean.G) + Math.Abs(menuMean.B - levelMean.B) > 0.03,
            "the level's screenshot looks like the menu's: the window did not change screens");

        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A scene dump of the host: one entry per object, by path.</summary>
    private sealed class Dump
    {
        private readonly Dictionary<string, JsonElement> entries = new();

        public static Dump Load(string path)
        {
            var dump = new Dump();
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var entry in doc.RootElement.GetProperty("objects").EnumerateArray())
            {
                dump.entries.TryAdd(entry.GetProperty("path").GetString()!, entry.Clone());
            }
            return dump;
        }

        public JsonElement Entry(string path) =>
            entries.TryGetValue(path, out var e) ? e : throw new Xunit.Sdk.XunitException($"no {path} in the scene dump");

        public bool Shown(string path) => entries.TryGetValue(path, out var e) && e.GetProperty("activeInHierarchy").GetBoolean();
    }
}
