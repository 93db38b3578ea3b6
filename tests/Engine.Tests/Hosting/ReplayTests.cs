/*
 * Checks that a recorded run can be written, read and played back exactly, and that a replay is
 * kept away from a player's own saves. ReplayRecorder listens to one world's input and writes the
 * events and step of each frame; Replay then feeds them into a second world. The remaining tests
 * give Replay.Parse damaged text, and give ReplayFolder.Prepare folders with and without foreign
 * data.
 */
using JellyRain.Engine.Hosting;

namespace JellyRain.Engine.Tests.Hosting;

public class ReplayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void What_the_recorder_writes_plays_back_as_the_same_frames_and_events()
    {
        var path = Path.Combine(folder, "run.replay");
        var start = new ReplayStart(-42, "Menu", true, "{\"NowLevel\":3}\n");
        var recorded = new World();
        var heard = new List<(long Frame, InputEvent Event)>();
        // The block ends before the file is loaded, because disposing the recorder is what
        // finishes and closes it.
        using (var recorder = new ReplayRecorder(recorded.Log))
        {
            Assert.True(recorder.AddFile(path, start));
            recorder.Attach(recorded.Input);
            // The steps include values with no short decimal form and a very small one, so
            // rounding in the text format would show up in the exact comparison below.
            float[] steps = { 1 / 60f, 0.0173f, 0.1f, 1e-6f };
            for (int frame = 0; frame < steps.Length; frame++)
            {
                if (frame == 1) recorded.Input.Feed(true, new Vector2(-10.25f, 33.3f));
                if (frame == 2)
                {
                    recorded.Input.Feed(false, new Vector2(7, 8));
                    recorded.Input.FeedKeyDown("F1");
                    recorded.Input.FeedWheel(-1);
                }
                // The order matters: input is fed first, then Frame closes the record with that
                // input in it, and only then does the world tick. Feeding after Frame would move
                // the events to the next frame.
                recorder.Frame(steps[frame]);
                recorded.Tick(steps[frame]);
            }
        }

        var replay = Replay.Load(path);
        Assert.Equal(start, replay.Start);
        Assert.Equal(4, replay.FrameCount);
        var played = new World();
        // NextFrame posts the events before Tick, so FrameCount is the number of frames already
        // played, which equals the loop index used when recording.
        played.Input.Posted += e => heard.Add((played.Time.FrameCount, e));
        var dts = new List<float>();
        while (replay.NextFrame(played.Input, out float dt))
        {
            dts.Add(dt);
            played.Tick(dt);
        }
        Assert.Equal(new[] { 1 / 60f, 0.0173f, 0.1f, 1e-6f }, dts);
        Assert.Equal(recorded.Time.Time, played.Time.Time);
        // Index 1 has the pointer press. Index 2 has four events: the release at a new place
        // accounts for two, and the key and the wheel for one each.
        Assert.Equal(new long[] { 1, 2, 2, 2, 2 }, heard.Select(h => h.Frame));
        Assert.Equal(new InputEvent(InputEventKind.PointerDown, -10.25f, 33.3f), heard[0].Event);
    }

    [Theory]
    [InlineData("not a replay\n", "not a JellyRain replay")]
    [InlineData("JellyRain replay 1\nscene Menu\nframes\n", "lacks its seed")]
    [InlineData("JellyRain replay 1\nseed 1\nscene ../x\nframes\n", "is not a scene name")]
    [InlineData("JellyRain replay 1\nseed 1\nscene Menu\n", "no \"frames\" line")]
    [InlineData("JellyRain replay 1\nseed 1\nscene Menu\nframes\n0.1 q 1\n0.1\n", "replay:5: 'q 1' is not an input event")]
    [InlineData("JellyRain replay 1\nseed 1\nscene Menu\nframes\nfast\n0.1\n", "replay:5: 'fast' is not a frame time")]
    public void A_damaged_replay_is_refused_naming_the_line(string text, string problem)
    {
        var ex = Assert.Throws<ReplayException>(() => Replay.Parse(text.Split('\n'), "replay"));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_replay_cut_off_in_its_last_line_plays_up_to_its_last_whole_frame()
    {
        // The last line has no line break and its event lacks a coordinate, as when writing was
        // interrupted. It is dropped, and the one whole frame before it remains.
        var replay = Replay.Parse("JellyRain replay 1\nseed 1\nscene Menu\nframes\n0.1 d 1 2\n0.1 u 1".Split('\n'));
        Assert.Equal(1, replay.FrameCount);
    }

    [Fact]
    public void A_replay_never_plays_in_a_players_own_folder_but_may_reuse_its_own()
    {
        var player = Path.Combine(folder, "player");
        Directory.CreateDirectory(player);
        File.WriteAllText(Path.Combine(player, "prefs.json"), "{\"GoldCount\":900}");
        var start = new ReplayStart(1, "Menu", false, "{\"GoldCount\":5}");

        // Prepare returns the problem as text, or null when the folder is ready. The player's
        // preferences must be left exactly as they were.
        Assert.Contains("not a replay's", ReplayFolder.Prepare(player, start));
        Assert.Equal("{\"GoldCount\":900}", File.ReadAllText(Path.Combine(player, "prefs.json")));

        var own = Path.Combine(folder, "run.replay.data");
        Assert.Null(ReplayFolder.Prepare(own, start));
        // Stands for progress saved by an earlier playback. Preparing again must put back the
        // recorded 5, or the second playback would start from a different state than the first.
        File.WriteAllText(Path.Combine(own, "prefs.json"), "{\"GoldCount\":6}");
        Assert.Null(ReplayFolder.Prepare(own, start));
        Assert.Equal("{\"GoldCount\":5}", File.ReadAllText(Path.Combine(own, "prefs.json")));
        // A recording made without preferences must also play without them, so the old file is
        // removed.
        Assert.Null(ReplayFolder.Prepare(own, start with { Preferences = null }));
        Assert.False(File.Exists(Path.Combine(own, "prefs.json")));
    }
}
