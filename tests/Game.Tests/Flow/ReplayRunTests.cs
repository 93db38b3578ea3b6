using JellyRain.Engine.Hosting;

namespace JellyRain.Game.Tests.Flow;

/// <summary>
/// The whole program headless on the real game: a scripted win recorded, then replayed into a folder
/// of its own, ends in the same scene and the same saved progress; a player's own folder is never
/// taken for a replay.
/// </summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-replayrun-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    private string At(string name) => Path.Combine(folder, name);

    private (int Code, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        int code = HostProgram.Run(
            [.. args, "--assets", GameFixture.RepoAssets],
            GameComponents.Definition,
            desktop: null, output, output, currentDirectory: folder);
        return (code, output.ToString());
    }

    [Fact]
    public void A_recorded_win_replays_to_the_same_scene_and_the_same_saved_progress_and_never_in_a_players_folder()
    {
        Directory.CreateDirectory(At("player"));
        // A player part-way through the game, with gold.
        File.WriteAllText(At("player/prefs.json"), "{\"NowLevel\":1,\"UnlockedLevel\":1,\"GoldCount\":250}");
        File.WriteAllText(At("win.txt"), "wait 4.5\nclick MainMenuPanel/playBtn\nwait 0.5\nhold 7 360 700\nwait 6\nkey G\nkey Escape\n");

        var recorded = Run("--headless", "--script", At("win.txt"), "--data-dir", At("player"), "--record", At("win.replay"), "--dump-scene", At("recorded.json"));
        Assert.True(recorded.Code == 0, recorded.Output);
        var won = File.ReadAllText(At("player/prefs.json"));
        Assert.Contains("\"NowLevel\":2", won.Replace(" ", ""));

        var replayed = Run("--headless", "--replay", At("win.replay"), "--dump-scene", At("replayed.json"));
        Assert.True(replayed.Code == 0, replayed.Output);
        Assert.Equal(File.ReadAllText(At("recorded.json")), File.ReadAllText(At("replayed.json")));
        Assert.Equal(won, File.ReadAllText(At("win.replay.data/prefs.json")));

        // Again, in the same replay folder: the same end.
        Assert.Equal(0, Run("--headless", "--replay", At("win.replay"), "--dump-scene", At("again.json")).Code);
        Assert.Equal(File.ReadAllText(At("recorded.json")), File.ReadAllText(At("again.json")));

        // Pointed at the player's folder, the replay refuses and the progress stays.
        var refused = Run("--headless", "--replay", At("win.replay"), "--data-dir", At("player"));
        Assert.Equal(1, refused.Code);
        Assert.Contains("not a replay's", refused.Output);
        Assert.Equal(won, File.ReadAllText(At("player/prefs.json")));
    }

    [Fact]
    public void A_replay_from_another_build_plays_after_a_warning_and_one_cut_short_says_it_ended_early()
    {
        File.WriteAllText(At("menu.txt"), "wait 4.5\nclick MainMenuPanel/playBtn\nwait 1\n");
        var recorded = Run("--headless", "--script", At("menu.txt"), "--data-dir", At("player"), "--record", At("run.replay"));
        Assert.True(recorded.Code == 0, recorded.Output);
        var lines = File.ReadAllLines(At("run.replay"));
        Assert.Equal("build " + BuildInfo.Id, lines[1]);
        Assert.Equal(Replay.EndLine, lines[^1]);

        var same = Run("--headless", "--replay", At("run.replay"), "--data-dir", At("same"));
        Assert.True(same.Code == 0, same.Output);
        Assert.DoesNotContain("warning:", same.Output);

        File.WriteAllLines(At("other.replay"), lines.Select(l => l.StartsWith("build ", StringComparison.Ordinal) ? "build 0.9.0+0123456789abcdef" : l));
        var other = Run("--headless", "--replay", At("other.replay"), "--data-dir", At("other"));
        Assert.True(other.Code == 0, other.Output);
        Assert.Contains("warning: " + At("other.replay") + " was recorded by 0.9.0 (commit 0123456789ab), not by this one", other.Output);

        // A run that crashed: no end line, and the last frame cut in the middle.
        File.WriteAllText(At("cut.replay"), string.Join("\n", lines[..^20]) + "\n0.0166");
        var cut = Run("--headless", "--replay", At("cut.replay"), "--data-dir", At("cut"), "--dump-scene", At("cut.json"));
        Assert.Equal(1, cut.Code);
        Assert.Contains("error: the replay " + At("cut.replay") + " ended early, after ", cut.Output);
        Assert.True(File.Exists(At("cut.json")), "the scene where the replay stopped was not written");
    }
}
