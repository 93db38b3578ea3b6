/*
 * Drives the built program as a separate process and judges it only by what it leaves behind: exit
 * code, printed output, log, settings, saved progress, replay, scene dump and screenshots. Each
 * windowed test writes a bash script into its own temporary folder, runs it under `xvfb-run`, and
 * then reads those files back. The theory at the end starts the program directly instead, because
 * it needs a desktop that is not there. Deleting the folder is the last step of each test, after
 * the files in it have been read.
 */
using System.Numerics;
using System.Text.Json;
using JellyRain.Engine.Hosting;
using Xunit.Abstractions;

namespace JellyRain.Proof.Tests;

/// <summary>
/// The real program in a real window on a virtual X display, played with real X11 input (xdotool):
/// clicks whose press and release come back to back, a held button, keys. The run records itself,
/// and its replay played headless ends in the same scene and the same saved progress.
/// </summary>
public sealed class WindowControlsTests
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so they do not share this
    /// folder and can reuse names such as "data". A failed assertion skips the delete at the end of
    /// the test, which leaves the scripts, logs and pictures to look at.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-controls-").FullName;

    public WindowControlsTests(ITestOutputHelper output) => this.output = output;

    private string At(string name) => Path.Combine(folder, name);

    [WindowFact(Needs = "xdotool")]
    public void Quick_clicks_a_held_button_and_keys_all_count_and_the_recorded_run_replays_headless_to_the_same_end()
    {
        var program = DesktopProgram.Find();
        var data = At("data");
        // The buttons' places, from the scene itself.
        var places = DesktopProgram.StartLayout(folder);
        // These strings go straight into the `xdotool mousemove --window` commands, so they must
        // be pixels of a window of the default size, which is the size the script asks for.
        string levels = DesktopProgram.Pixel(places["GameRoot/UI_Canvas/MainMenuPanel/levelsBtn"]);
        string back = DesktopProgram.Pixel(places["GameRoot/UI_Canvas/SelectLevelsPanel/returnBtn"]);
        string cell1 = DesktopProgram.Pixel(places["GameRoot/UI_Canvas/SelectLevelsPanel/Scroll View/Viewport/Content/scene1/levelGroup/cell1/Button"]);
        // A point given directly in scene coordinates rather than looked up, because the press
        // goes to the playing field and not to a button.
        string level = DesktopProgram.Pixel(new Vector2(0, -150));
        string pauseHome = DesktopProgram.Pixel(places["GameRoot/UI_Canvas/PausePanel/card/homeBtn"]);

        // Every step waits for the log to name the screen it leads to: no fixed waits beyond the hold.
        File.WriteAllText(At("drive.sh"), $$"""
            set -u
            "{{program}}" --data-dir "{{data}}" --assets "{{ProofPaths.RepoAssets}}" --width {{HostOptions.DefaultWidth}} --height {{HostOptions.DefaultHeight}} --seed 7 --dump-scene "{{At("window.json")}}" &
            pid=$!
            {{DesktopProgram.WaitForScreen(Path.Combine(data, "log.txt"))}}
            wait_for MainMenuPanel 1
            win=$(xdotool search --sync --pid $pid | head -1)
            xdotool mousemove --window $win {{levels}} click 1
            wait_for SelectLevelsPanel 1
            xdotool mousemove --window $win {{back}} click 1
            wait_for MainMenuPanel 2
            xdotool mousemove --window $win {{levels}} click 1
            wait_for SelectLevelsPanel 2
            xdotool mousemove --window $win {{cell1}} click 1
            wait_for PlayInterfacePanel 1
            xdotool mousemove --window $win {{level}} mousedown 1
            sleep 1.5
            xdotool mouseup 1
            xdotool key Escape
            wait_for PausePanel 1
            xdotool mousemove --window $win {{pauseHome}} click 1
            wait_for MainMenuPanel 3
            xdotool key Escape
            wait_for QuitPanel 1
            xdotool key Return
            wait $pid
            echo "game exit $?"
            """);
        // The number after each panel name in the script goes up with every return to that panel
        // (MainMenuPanel 1, 2, 3). Without it, a wait would be met by the log line of an earlier
        // visit and the next click would come too soon. Adding or removing a visit means
        // renumbering the later waits.
        var run = DesktopProgram.Run("xvfb-run", [.. DesktopProgram.VirtualDisplay(), "bash", At("drive.sh")], folder, TimeSpan.FromSeconds(120));
        output.WriteLine(run.Output);
        // The script ends with `echo`, which succeeds whatever the game returned, so the exit code
        // alone would hide a failed game. The printed "game exit 0" carries the game's own result.
        Assert.True(run.ExitCode == 0 && run.Output.Contains("game exit 0"), $"the window run failed ({run.ExitCode}):\n{run.Output}\n{DesktopProgram.ReadLog(data)}");

        // The pour reached the game: candies were fired and the level counts as begun.
        var window = File.ReadAllText(At("window.json"));
        Assert.Contains("bullet", window);
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        var replayFile = Path.Combine(data, ReplayFolder.LastRun);
        // The replay's path must be in the very first line of the log, not merely somewhere in it.
        Assert.Contains(replayFile, log[0]);
        Assert.True(File.Exists(replayFile));
        Assert.DoesNotContain("ALSA lib", run.Output);
        Assert.DoesNotContain("ATTENTION", run.Output);

        // Runs without xvfb-run and without a seed or size. The separate data folder keeps the
        // replay's prefs.json from overwriting the recorded one it is compared with below.
        var replay = DesktopProgram.Run(program, ["--headless", "--replay", replayFile, "--data-dir", At("replayed"), "--dump-scene", At("replayed.json"), "--assets", ProofPaths.RepoAssets], folder, TimeSpan.FromSeconds(60));
        Assert.True(replay.ExitCode == 0, replay.Output);
        // The dumps are compared as whole texts, so a difference in number formatting or object
        // order fails as surely as a different scene.
        Assert.Equal(window, File.ReadAllText(At("replayed.json")));
        Assert.Equal(File.ReadAllText(Path.Combine(data, "prefs.json")), File.ReadAllText(Path.Combine(At("replayed"), "prefs.json")));
        // Gold is part of the progress in prefs.json and must not turn up in the settings file as
        // well.
        Assert.DoesNotContain("GoldCount", File.ReadAllText(Path.Combine(data, PlayerSettings.FileName)));
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void The_canvas_reaches_the_last_pixel_of_the_side_it_fills_at_any_window_size()
    {
        // For a 720 by 1280 canvas the first two sizes are limited by width and get bars above and
        // below; the last two are limited by height and get bars at the sides. 541 x 960 is the
        // tight case: the canvas is 540 wide, so a single column is left over.
        var sizes = new[] { (400, 900), (333, 777), (541, 960), (700, 1000) };
        // One virtual display for all four windows, one after another.
        File.WriteAllText(At("sizes.sh"), "set -e\n" + string.Join("\n", sizes.Select(size =>
            $"\"{DesktopProgram.Find()}\" --data-dir \"{At("data")}\" --assets \"{ProofPaths.RepoAssets}\" --width {size.Item1} --height {size.Item2} --frames 3 --screenshot \"{At($"{size.Item1}x{size.Item2}.png")}\"")) + "\n");
        var run = DesktopProgram.Run("xvfb-run", [.. DesktopProgram.VirtualDisplay(), "bash", At("sizes.sh")], folder, TimeSpan.FromSeconds(120));
        // With `set -e` the first failing run ends the script with its own code, so this one check
        // covers all four runs.
        Assert.True(run.ExitCode == 0, run.Output);
        foreach (var (w, h) in sizes)
        {
            var shot = At($"{w}x{h}.png");
            var picture = PngImage.Load(shot);
            var box = Letterbox.Fit(w, h);
            // The small addition keeps a float sum such as 399.99997 from being floored to 399,
            // which would test one column too far in. For 700 x 1000, a centred canvas 562.5 wide
            // starts at 68.75 and ends at 631.25, so the last full column is 630.
            int right = Math.Min(w, (int)MathF.Floor(box.OffsetX + box.CanvasPixelWidth + 1e-3f)) - 1;
            int bottom = Math.Min(h, (int)MathF.Floor(box.OffsetY + box.CanvasPixelHeight + 1e-3f)) - 1;
            int midX = w / 2, midY = h / 2;
            // The loading screen's background at the canvas's last column and row is the same picture as one
            // pixel in, and the bar past them carries it on without a seam (a gap would show the dark clear colour).
            AssertNear(picture.Mean(right, midY, 0), picture.Mean(right - 1, midY, 0), $"{w} x {h}: column {right}");
            AssertNear(picture.Mean(midX, bottom, 0), picture.Mean(midX, bottom - 1, 0), $"{w} x {h}: row {bottom}");
            // On the side the canvas fills there is no bar: at 400 x 900 the last column is 399,
            // and reading column 400 would be outside the picture.
            if (right + 1 < w) AssertNear(picture.Mean(right + 1, midY, 0), picture.Mean(right, midY, 0), $"{w} x {h}: column {right + 1}");
            if (bottom + 1 < h) AssertNear(picture.Mean(midX, bottom + 1, 0), picture.Mean(midX, bottom, 0), $"{w} x {h}: row {bottom + 1}");
        }
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void Ctrl_c_ends_a_windowed_run_tidily_with_a_line_its_window_place_and_a_whole_replay()
    {
        var data = At("data");
        // Job control, so that the game in the background hears SIGINT as from a terminal.
        File.WriteAllText(At("interrupt.sh"), $$"""
            set -m
            "{{DesktopProgram.Find()}}" --data-dir "{{data}}" --assets "{{ProofPaths.RepoAssets}}" &
            pid=$!
            {{DesktopProgram.WaitForScreen(Path.Combine(data, "log.txt"))}}
            wait_for MainMenuPanel 1
            kill -INT $pid
            wait $pid
            echo "game exit $?"
            """);
        var run = DesktopProgram.Run("xvfb-run", [.. DesktopProgram.VirtualDisplay(), "bash", At("interrupt.sh")], folder, TimeSpan.FromSeconds(120));
        // Only the printed code is checked, since the script's closing `echo` decides the exit
        // code of the run itself.
        Assert.True(run.Output.Contains($"game exit {HostProgram.InterruptedExitCode}"), run.Output);
        Assert.Contains("stopped from outside (Ctrl+C)", run.Output);
        Assert.Contains("\"window\"", File.ReadAllText(Path.Combine(data, PlayerSettings.FileName)));
        // The end line must be the last line of the replay, which shows that the interrupted run
        // still finished writing it.
        Assert.Equal(Replay.EndLine, File.ReadAllLines(Path.Combine(data, ReplayFolder.LastRun))[^1]);
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void The_first_window_fits_a_laptop_screen_and_a_remembered_one_too_large_is_brought_back()
    {
        var data = At("data");
        // Only builds a command line for the script; nothing runs here. It passes no width or
        // height, so that the program has to choose the size itself, and both runs share one data
        // folder so that the second finds the settings of the first.
        string Run(string shot) =>
            $"\"{DesktopProgram.Find()}\" --data-dir \"{data}\" --assets \"{ProofPaths.RepoAssets}\" --frames 3 --screenshot \"{At(shot)}\"";
        // The first run remembers its place; then the settings say it was on a much larger screen.
        File.WriteAllText(At("fit.sh"), $$"""
            set -e
            {{Run("first.png")}}
            sed -i 's/"width": [0-9]*/"width": 1080/; s/"height": [0-9]*/"height": 1920/; s/"x": [0-9]*/"x": 2500/' "{{Path.Combine(data, PlayerSettings.FileName)}}"
            {{Run("again.png")}}
            """);
        var run = DesktopProgram.Run("xvfb-run", [.. DesktopProgram.VirtualDisplay("1366x768"), "bash", At("fit.sh")], folder, TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, run.Output);
        foreach (var shot in new[] { "first.png", "again.png" })
        {
            var picture = PngImage.Load(At(shot));
            // The upper bound is the height of the 768-pixel virtual screen less the room for a
            // title bar, so it must change together with the display size above.
            Assert.InRange(picture.Height, 600, 768 - WindowFit.TitleRoom);
            // The ratio is 1 for a window of exactly 720 to 1280: 360 x 640 gives 460800 / 460800.
            // One percent either way allows for rounding to whole pixels.
            Assert.InRange(picture.Width * 1280f / (picture.Height * 720f), 0.99f, 1.01f);
        }
        // `sed` succeeds even when it replaces nothing, so this log line is the proof that a run
        // really met a remembered window too large for the screen.
        Assert.Contains("does not fit the screen now", DesktopProgram.ReadLog(data));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The cases cover an X address nobody answers, the same with a Wayland name also set (DISPLAY
    /// still decides the message), Wayland alone, and neither. A null stands for a variable that is
    /// not set.
    /// </summary>
    [Theory]
    [InlineData(":987", null, "no X server answers at DISPLAY=:987")]
    [InlineData("unix:988.0", "wayland-made-up", "no X server answers at DISPLAY=unix:988.0")]
    [InlineData(null, "wayland-made-up", "WAYLAND_DISPLAY is set but DISPLAY is not")]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    public void A_desktop_that_is_not_there_gives_one_clear_line_exit_1_and_loses_nothing(string? display, string? wayland, string line)
    {
        // On other systems the cases return here and count as passed.
        if (!OperatingSystem.IsLinux()) return;
        var data = At("data");
        Directory.CreateDirectory(data);
        const string Saved = "{\"NowLevel\":5,\"UnlockedLevel\":5,\"StarsList\":\"3,3,3,3,0\",\"GoldCount\":1234}";
        File.WriteAllText(Path.Combine(data, "prefs.json"), Saved);
        // Started directly, because xvfb-run would set a working DISPLAY of its own.
        var run = DesktopProgram.Run(DesktopProgram.Find(), ["--data-dir", data, "--assets", ProofPaths.RepoAssets], folder, TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}:\n{run.Output}");
        // Exactly one output line may start with "error: "; a second one fails the test just as
        // none does.
        Assert.Single(run.Output.Split('\n'), l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.Contains(line, run.Output);
        Assert.Equal(Saved, File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(data, ReplayFolder.LastRun)), "a run that never opened its window left a replay");
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Adds up the differences of the three channels, so the limit is for all of them together:
    /// 0.01 in each gives 0.03 and passes, 0.03 in each gives 0.09 and fails.
    /// </summary>
    private static void AssertNear((float R, float G, float B) edge, (float R, float G, float B) inside, string where)
    {
        float d = Math.Abs(edge.R - inside.R) + Math.Abs(edge.G - inside.G) + Math.Abs(edge.B - inside.B);
        Assert.True(d < 0.06f, $"{where}: a seam, {edge} beside {inside}");
    }

}
