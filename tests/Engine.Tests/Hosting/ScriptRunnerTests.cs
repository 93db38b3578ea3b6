/*
 * Plays short text scripts against a game world without a window and checks the pointer and key
 * input, log lines and exit code that come out. A test typically builds a world from the temporary
 * assets, attaches an InputProbe before the run so that it records from frame 1, and hands the
 * text to ScriptPlay.Run. The expected frame numbers follow from 60 frames to a second of game
 * time. PlayDirect drives ScriptRunner by hand instead, so that a ScriptException reaches the test
 * rather than becoming a log line and an exit code.
 */
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;

namespace JellyRain.Engine.Tests.Hosting;

public class ScriptRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no two cases share this folder.
    /// </summary>
    private readonly TempAssets assets = new();

    public void Dispose() => assets.Dispose();

    [Fact]
    public void A_click_presses_in_one_frame_and_releases_in_the_next_at_the_converted_point()
    {
        var world = assets.World();
        var probe = InputProbe.AddTo(world);

        Assert.Equal(0, ScriptPlay.Run(world, "click 460 620"));

        var press = probe.Frames.Single(f => f.Pressed);
        var release = probe.Frames.Single(f => f.Released);
        Assert.Equal(press.Frame + 1, release.Frame);
        Assert.True(press.Held);
        Assert.False(release.Held);
        // Script points count from the top left with y down, world points from the centre with y
        // up: 460 - 360 = 100 and 640 - 620 = 20.
        Assert.Equal(new Vector2(100, 20), press.Position);
        Assert.Equal(new Vector2(100, 20), release.Position);
    }

    [Theory]
    [InlineData("Panel/Play Btn")]
    [InlineData("Play Btn")]
    [InlineData("Root/Panel/Play Btn")]
    public void Click_path_taps_the_centre_of_the_widget_and_the_button_answers(string path)
    {
        var world = assets.World();
        var probe = InputProbe.AddTo(world);
        int clicks = 0;
        // The listener goes on before the run, because the click is played and over by the time
        // Run returns.
        world.FindPath("Panel/Play Btn")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);

        // The trailing wait keeps frames coming after the click, before the counter is read.
        Assert.Equal(0, ScriptPlay.Run(world, $"click {path}\nwait 0.1"));

        var press = probe.Frames.Single(f => f.Pressed);
        Assert.Equal(new Vector2(120, 20), press.Position);
        Assert.Equal(press.Frame + 1, probe.Frames.Single(f => f.Released).Frame);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("click Panel/Nothing", "no object at 'Panel/Nothing'")]
    [InlineData("click Nowhere", "no object at 'Nowhere'")]
    [InlineData("click Panel/Hidden", "'Root/Panel/Hidden' is not active")]
    public void A_click_that_finds_no_live_widget_stops_the_run_naming_its_line(string command, string problem)
    {
        var world = assets.World();
        var ex = Assert.Throws<ScriptException>(() => PlayDirect(world, $"wait 0.1\n{command}\nquit"));
        Assert.Equal(2, ex.Problems.Single().Line);
        Assert.Contains(problem, ex.Message);

        // Through the run loop the same fault is one error line and exit code 1.
        var again = assets.World();
        Assert.Equal(1, ScriptPlay.Run(again, $"wait 0.1\n{command}"));
        Assert.Contains(again.Log.Recent, l => l.Level == LogLevel.Error && l.Text.StartsWith("test.txt:2: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A wait of s seconds lets s * 60 frames go by and the click lands in the next one: 0.5 gives
    /// 30 + 1 = 31. Part of a frame counts as a whole one, so 0.01 presses in frame 2, while 0
    /// costs no frame at all.
    /// </summary>
    [Theory]
    [InlineData("wait 0", 1)]
    [InlineData("wait 0.5", 31)]
    [InlineData("wait 1", 61)]
    [InlineData("wait 0.25\nwait 0.25", 31)]
    [InlineData("wait 0.01", 2)]
    public void Wait_lets_that_much_game_time_pass_before_the_next_command(string waits, long pressFrame)
    {
        var world = assets.World();
        var probe = InputProbe.AddTo(world);

        ScriptPlay.Run(world, waits + "\nclick 10 10");

        var press = probe.Frames.Single(f => f.Pressed);
        Assert.Equal(pressFrame, press.Frame);
    }

    [Fact]
    public void Wait_counts_game_time_so_a_slowed_game_waits_longer()
    {
        var world = assets.World();
        var probe = InputProbe.AddTo(world);
        world.Time.TimeScale = 0.5f;

        ScriptPlay.Run(world, "wait 0.5\nclick 10 10");

        // At half speed a frame adds only 1/120 s of game time, so 0.5 s takes 60 frames and the
        // press comes in frame 61.
        Assert.Equal(61, probe.Frames.Single(f => f.Pressed).Frame);
    }

    [Fact]
    public void Hold_keeps_the_pointer_down_for_its_seconds_then_releases()
    {
        var world = assets.World();
        var probe = InputProbe.AddTo(world);

        Assert.Equal(0, ScriptPlay.Run(world, "hold 0.5 360 640"));

        long pressed = probe.Frames.Single(f => f.Pressed).Frame;
        long released = probe.Frames.Single(f => f.Released).Frame;
        // 0.5 s at 60 frames a second is 30 frames; the release frame itself no longer counts as
        // held.
        Assert.Equal(30, released - pressed);
        Assert.All(probe.Frames.Where(f => f.Frame >= pressed && f.Frame < released), f => Assert.True(f.Held));
        Assert.Equal(Vector2.Zero, probe.Frames.Single(f => f.Pressed).Position);
    }

    [Fact]
    public void A_drag_moves_the_held_pointer_one_frame_per_move()
    {
        var world = assets.World();
        var probe = InputProbe.AddTo(world);

        ScriptPlay.Run(world, "down 100 100\nmove 200 100\nmove 300 100\nup");

        // Four commands make four frames. The x values are 100, 200 and 300 less 360, and "up" has
        // no point of its own, so it repeats the last one, -60.
        Assert.Equal(new[] { -260f, -160f, -60f, -60f }, probe.Frames.Select(f => f.Position.X));
        Assert.Equal(new[] { true, true, true, false }, probe.Frames.Select(f => f.Held));
        Assert.Single(probe.Frames, f => f.Pressed);
        Assert.True(probe.Frames[^1].Released);
    }

    [Fact]
    public void A_key_goes_down_in_exactly_one_frame_and_two_keys_in_two()
    {
        var world = assets.World();
        var probe = InputProbe.AddTo(world);

        ScriptPlay.Run(world, "key G\nkey escape\nwait 0.1");

        // Each key command takes a frame of its own, and "escape" is matched without regard to
        // case but reported as "Escape".
        Assert.Equal(new[] { (1L, "G"), (2L, "Escape") }, probe.Keys);
    }

    [Fact]
    public void Quit_ends_the_run_there_with_success()
    {
        var world = assets.World();
        var probe = InputProbe.AddTo(world);

        Assert.Equal(0, ScriptPlay.Run(world, "wait 0.1\nquit\nclick Nowhere\nwait 100"));

        // The wait of 0.1 s gives six frames and quit adds none. Had the run gone on, "click
        // Nowhere" would have turned the exit code into 1.
        Assert.Equal(6, probe.Frames.Count);
    }

    [Fact]
    public void Dump_writes_the_scene_as_the_commands_before_it_left_it()
    {
        var world = assets.World();
        var file = Path.Combine(assets.Work, "at-half.json");
        world.FindPath("Label")!.GetComponent<Text>()!.Value = "before";

        Assert.Equal(0, ScriptPlay.Run(world, $"wait 0.5\ndump {file}"));

        Assert.Contains("\"text\":\"before\"", File.ReadAllText(file));
        // The dump takes no frame: the count is still the 30 of the wait.
        Assert.Equal(30, world.Time.FrameCount);
    }

    [Fact]
    public void A_headless_screenshot_is_skipped_with_a_note()
    {
        var world = assets.World();
        Assert.Equal(0, ScriptPlay.Run(world, "screenshot shot.png"));
        Assert.Contains(world.Log.Recent, l => l.Text.Contains("screenshot shot.png skipped"));
    }

    [Fact]
    public void A_limit_stops_an_unfinished_script_and_says_where()
    {
        var world = assets.World();
        // Running into the frame limit is not a failure: the exit code stays 0 and only the log
        // tells that the script was cut short.
        Assert.Equal(0, ScriptPlay.Run(world, "wait 100", maxFrames: 10));
        Assert.Equal(10, world.Time.FrameCount);
        Assert.Contains(world.Log.Recent, l => l.Text.Contains("before the script ended (at line 1)"));
    }

    /// <summary>
    /// Runs the script without the error handling of ScriptPlay.Run. The loop ends only when the
    /// runner is finished or throws, so a script given here must come to an end.
    /// </summary>
    private static void PlayDirect(World world, string text)
    {
        var runner = new ScriptRunner(Script.Parse(text, "test.txt"), world, new HeadlessHost(world.Log));
        while (true)
        {
            // Commands act before the tick, so their input is there for the frame about to run;
            // checking IsFinished in between keeps a finished script from costing one more frame.
            runner.BeforeFrame();
            if (runner.IsFinished) return;
            world.Tick(HeadlessHost.FrameTime);
        }
    }
}
