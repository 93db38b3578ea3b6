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
}
