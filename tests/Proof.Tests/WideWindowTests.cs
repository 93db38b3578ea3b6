namespace JellyRain.Proof.Tests;

/// <summary>
/// A window wider or taller than the portrait canvas shows the screen's background carried on into
/// the bars beside it, mirrored at the canvas's edge: no flat dark bars, and no seam.
/// </summary>
public sealed class WideWindowTests
{
    private readonly string folder = Directory.CreateTempSubdirectory("jellyrain-wide-").FullName;

    [WindowFact]
    public void The_bars_carry_the_menu_s_background_on_without_a_seam()
    {
        Parallel.ForEach(new[] { (1280, 720), (360, 900) }, size => Check(size.Item1, size.Item2));
        Directory.Delete(folder, recursive: true);
    }

    private void Check(int width, int height)
    {
        var run = Path.Combine(folder, $"{width}x{height}");
        Directory.CreateDirectory(run);
        var shot = Path.Combine(run, "menu.png");
        File.WriteAllText(Path.Combine(run, "script.txt"), $"""
            wait 4.7
            screenshot {shot}
            quit
            """);
        var result = DesktopProgram.Run(
            "xvfb-run",
            [.. DesktopProgram.VirtualDisplay("1400x1400"), DesktopProgram.Find(), "--fixed-step", "--data-dir", run, "--script", Path.Combine(run, "script.txt"), "--seed", "1", "--assets", ProofPaths.RepoAssets, "--width", width.ToString(), "--height", height.ToString()],
            run,
            TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, $"the window run ended with {result.ExitCode}:\n{result.Output}");
        var image = PngImage.Load(shot);

        float scale = Math.Min(image.Width / 720f, image.Height / 1280f);
        int left = (int)((image.Width - 720 * scale) / 2), top = (int)((image.Height - 1280 * scale) / 2);
        // A bar pixel a few pixels out from the canvas's edge, and the canvas pixel it mirrors.
        var (bar, canvas) = width > height
            ? (image.Mean(left - 8, image.Height / 2, 2), image.Mean(left + 8, image.Height / 2, 2))
            : (image.Mean(image.Width / 2, top - 8, 2), image.Mean(image.Width / 2, top + 8, 2));

        Assert.True(bar.R + bar.G + bar.B > 1.5f, $"the bar is dark: {bar}");
        float seam = Math.Max(Math.Abs(bar.R - canvas.R), Math.Max(Math.Abs(bar.G - canvas.G), Math.Abs(bar.B - canvas.B)));
        Assert.True(seam < 0.06f, $"at {width}x{height} the bar {bar} does not carry on the canvas {canvas}");
    }
}
