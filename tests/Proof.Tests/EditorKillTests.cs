using System.Diagnostics;

namespace JellyRain.Proof.Tests;

/// <summary>
/// The real program killed (SIGKILL) with a level being built and never saved: the next start
/// offers it back, and it can be opened and saved whole.
/// </summary>
public sealed class EditorKillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-editor-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string At(string name) => Path.Combine(folder, name);

    [Fact]
    public void A_level_killed_before_it_was_saved_is_offered_at_the_next_start_and_saved_whole()
    {
        var program = DesktopProgram.Find();
        var data = At("data");
        // A peg dragged from the palette (its cell, sixth row on the left) into the middle of the level, then a long wait: the kill comes in it.
        File.WriteAllText(At("build.txt"), "wait 4.8\ndown 566 716\nmove 300 700\nmove 256 632\nup\nwait 3600\nwait 3600\n");
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--editor", "--data-dir", data, "--script", At("build.txt"), "--assets", ProofPaths.RepoAssets })
            start.ArgumentList.Add(a);
        using (var game = Process.Start(start)!)
        {
            var recovery = Path.Combine(data, "editor-recovery.json");
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(recovery) && File.ReadAllText(recovery).Contains("CirclePeg", StringComparison.Ordinal)) && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                Assert.False(game.HasExited, "the game ended before the kill: " + DesktopProgram.ReadLog(data));
                Thread.Sleep(20);
            }
            Assert.True(File.Exists(recovery), "no recovery file: " + DesktopProgram.ReadLog(data));
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Assert.False(Directory.Exists(Path.Combine(data, "levels")) && Directory.GetFiles(Path.Combine(data, "levels"), "*.json").Length > 0);

        // The next start: the question is up once the game has loaded; "Open it", then Save.
        File.WriteAllText(At("recover.txt"), "wait 4.8\nclick GameRoot/EditorQuestion/card/answer1\nwait 0.3\nclick EditorCanvas/toolbar/saveBtn\nwait 0.3\n");
        var again = DesktopProgram.Run(program, ["--headless", "--data-dir", data, "--script", At("recover.txt"), "--assets", ProofPaths.RepoAssets], folder, TimeSpan.FromSeconds(90));
        Assert.True(again.ExitCode == 0, again.Output + DesktopProgram.ReadLog(data));
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(data, "levels"), "*.json"));
        Assert.Contains("Pieces/CirclePeg", File.ReadAllText(saved), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "editor-recovery.json")));
    }
}
