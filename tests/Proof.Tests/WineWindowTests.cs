using System.Numerics;
using System.Text.Json;
using JellyRain.Engine.Hosting;
using Xunit.Abstractions;

namespace JellyRain.Proof.Tests;

/// <summary>
/// The Windows release (the win-x64 publish profile) in a real window under Wine on a virtual X
/// display, played with real instant clicks: Wine turns them into the window messages Windows sends,
/// so a click whose press and release come back to back must still press buttons and pour.
/// </summary>
public sealed class WineWindowTests
{
    private readonly ITestOutputHelper output;
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-wine-").FullName;

    public WineWindowTests(ITestOutputHelper output) => this.output = output;

    private string At(string name) => Path.Combine(folder, name);

    /// <summary>A path as the Windows program sees it: Wine maps the whole file system to drive Z.</summary>
    private static string OnZ(string path) => "Z:" + path.Replace('/', '\\');


    /// <summary>JELLYRAIN_WINDOWS_BUILD when set, else the release published now with the win-x64 profile.</summary>
    private string WindowsBuild()
    {
        var named = Environment.GetEnvironmentVariable("JELLYRAIN_WINDOWS_BUILD");
        if (!string.IsNullOrEmpty(named)) return named;
        var publish = DesktopProgram.Run("dotnet", ["publish", Path.Combine(DesktopProgram.RepoRoot, "src", "Desktop"), "-p:PublishProfile=win-x64", "-o", At("win-x64")], folder, TimeSpan.FromMinutes(10));
        Assert.True(publish.ExitCode == 0, publish.Output);
        Assert.Empty(Directory.GetFiles(At("win-x64"), "*.pdb"));
        return Path.Combine(At("win-x64"), "JellyRain.exe");
    }

    [WindowFact(Needs = "xdotool wine")]
    public void Instant_clicks_press_buttons_and_pour_in_the_Windows_build()
    {
        var exe = WindowsBuild();
        var data = At("data");
        var places = DesktopProgram.StartLayout(folder);
        string levels = DesktopProgram.Pixel(places["GameRoot/UI_Canvas/MainMenuPanel/levelsBtn"]);
        string back = DesktopProgram.Pixel(places["GameRoot/UI_Canvas/SelectLevelsPanel/returnBtn"]);
        string play = DesktopProgram.Pixel(places["GameRoot/UI_Canvas/MainMenuPanel/playBtn"]);
        string level = DesktopProgram.Pixel(new Vector2(0, -150));
        string pauseHome = DesktopProgram.Pixel(places["GameRoot/UI_Canvas/PausePanel/card/homeBtn"]);

        File.WriteAllText(At("drive.sh"), $$"""
            set -u
            wine "{{exe}}" --data-dir '{{OnZ(data)}}' --width {{HostOptions.DefaultWidth}} --height {{HostOptions.DefaultHeight}} --seed 7 --dump-scene '{{OnZ(At("end.json"))}}' > '{{At("wine.txt")}}' 2>&1 &
            pid=$!
            {{DesktopProgram.WaitForScreen(Path.Combine(data, "log.txt"))}}
            wait_for MainMenuPanel 1
            win=$(xdotool search --sync --name '^JellyRain$' | head -1)
            xdotool mousemove --window $win {{levels}} click 1
            wait_for SelectLevelsPanel 1
            xdotool mousemove --window $win {{back}} click 1
            wait_for MainMenuPanel 2
            xdotool mousemove --window $win {{play}} click 1
            wait_for PlayInterfacePanel 1
            sleep 0.5
            for i in 1 2 3; do xdotool mousemove --window $win {{level}} click 1; sleep 0.3; done
            xdotool key Escape
            wait_for PausePanel 1
            xdotool mousemove --window $win {{pauseHome}} click 1
            wait_for MainMenuPanel 3
            xdotool key Escape
            wait_for QuitPanel 1
            xdotool key Return
            wait $pid
            status=$?
            cat '{{At("wine.txt")}}'
            echo "game exit $status"
            """);
        var environment = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = At("wine"),
            ["WINEDEBUG"] = "-all",
            // No sound card here: Wine's sound drivers would only fill the output with complaints. No debugger
            // either: one started for a crashing Wine process would wait and hold the run open.
            ["WINEDLLOVERRIDES"] = "winealsa.drv,winepulse.drv=;winedbg.exe=d",
        };
        try
        {
            var run = DesktopProgram.Run("xvfb-run", [.. DesktopProgram.VirtualDisplay(), "bash", At("drive.sh")], folder, TimeSpan.FromMinutes(4), environment);
            output.WriteLine(run.Output);
            Assert.True(run.ExitCode == 0 && run.Output.Contains("game exit 0"), $"the Wine run failed ({run.ExitCode}):\n{run.Output}\n{DesktopProgram.ReadLog(data)}");
            Assert.Contains("Win32Pointer", DesktopProgram.ReadLog(data));
            // The instant clicks on the level poured: candies were fired.
            Assert.Contains("bullet", File.ReadAllText(At("end.json")));
        }
        finally
        {
            DesktopProgram.Run("wineserver", ["-k"], folder, TimeSpan.FromSeconds(30), environment);
        }
        Directory.Delete(folder, recursive: true);
    }

}
