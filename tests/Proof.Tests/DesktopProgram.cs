using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json;
using JellyRain.Engine.Hosting;

namespace JellyRain.Proof.Tests;

/// <summary>The built desktop program (the test project builds it), and running it as a player's machine would.</summary>
public static class DesktopProgram
{
    public static string RepoRoot { get; } = Path.GetDirectoryName(ProofPaths.RepoAssets)!;

    private static string ExecutableName => OperatingSystem.IsWindows() ? "JellyRain.exe" : "JellyRain";

    /// <summary>
    /// JELLYRAIN_DESKTOP when set; else the desktop project's output beside this test's: the same
    /// configuration under src/Desktop/bin, or, for builds with an artifacts folder, bin/Desktop.
    /// </summary>
    public static string Find()
    {
        var named = Environment.GetEnvironmentVariable("JELLYRAIN_DESKTOP");
        if (!string.IsNullOrEmpty(named)) return File.Exists(named) ? named : throw new FileNotFoundException($"JELLYRAIN_DESKTOP names {named}, which does not exist");

        var here = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        var candidates = new List<string>();
        string testProject = Path.Combine(RepoRoot, "tests", "Proof.Tests");
        if (here.StartsWith(testProject + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            candidates.Add(Path.Combine(RepoRoot, "src", "Desktop", Path.GetRelativePath(testProject, here), ExecutableName));
        }
        var sep = Path.DirectorySeparatorChar;
        string inArtifacts = $"{sep}bin{sep}Proof.Tests{sep}";
        string withSep = here + sep;
        int at = withSep.LastIndexOf(inArtifacts, StringComparison.Ordinal);
        if (at >= 0)
        {
            candidates.Add(Path.Combine(withSep[..at] + $"{sep}bin{sep}Desktop{sep}" + withSep[(at + inArtifacts.Length)..], ExecutableName));
        }
        return candidates.FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException($"the desktop program is not built; looked for {string.Join(" and ", candidates)} (or set JELLYRAIN_DESKTOP)");
    }

    /// <summary>Every object's canvas place in the start scene, from a one-frame headless run's scene dump.</summary>
    public static Dictionary<string, Vector2> StartLayout(string folder)
    {
        var dump = Path.Combine(folder, "layout.json");
        var layout = Run(Find(), ["--headless", "--frames", "1", "--data-dir", Path.Combine(folder, "layout-data"), "--dump-scene", dump, "--assets", ProofPaths.RepoAssets], folder, TimeSpan.FromSeconds(60));
        Assert.True(layout.ExitCode == 0, layout.Output);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var result = new Dictionary<string, Vector2>();
        foreach (var entry in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            var p = entry.GetProperty("position");
            result.TryAdd(entry.GetProperty("path").GetString()!, new Vector2(p[0].GetSingle(), p[1].GetSingle()));
        }
        return result;
    }

    private static readonly Letterbox DefaultWindow = Letterbox.Fit(HostOptions.DefaultWidth, HostOptions.DefaultHeight);

    /// <summary>A canvas point as "X Y" pixels of a window of the default size, for xdotool.</summary>
    public static string Pixel(Vector2 canvas)
    {
        var p = DefaultWindow.ToScreen(canvas);
        return $"{(int)p.X} {(int)p.Y}";
    }

    /// <summary>
    /// A shell function for a driving script, <c>wait_for SCREEN N</c>: waits until the log has named
    /// SCREEN N times, and stops the script when the game (<c>$pid</c>) has ended or it takes too long.
    /// </summary>
    public static string WaitForScreen(string logFile) => $$"""
        wait_for() {
          for i in $(seq 1 1200); do
            n=$(grep -c "screen: $1" "{{logFile}}" 2>/dev/null)
            if [ "${n:-0}" -ge "$2" ]; then return 0; fi
            if ! kill -0 $pid 2>/dev/null; then echo "the game ended while waiting for $1 ($2)"; exit 3; fi
            sleep 0.05
          done
          echo "no screen $1 ($2) in time"; kill $pid; exit 3
        }
        """;

    public static string ReadLog(string data)
    {
        var file = Path.Combine(data, "log.txt");
        return File.Exists(file) ? File.ReadAllText(file) : "(no log.txt)";
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Output, TimeSpan Took);

    /// <summary>Runs a program to its end (or kills it, with everything it started, after the time limit).</summary>
    /// <summary>
    /// xvfb-run's options for a display of the caller's own: a number picked at random from a wide range
    /// rather than "-a", whose search for a free number races with other runs starting at the same time.
    /// </summary>
    public static string[] VirtualDisplay(string screen = "1280x1024") => ["-n", Random.Shared.Next(2000, 30000).ToString(), "-s", $"-screen 0 {screen}x24"];

    public static Result Run(string program, IEnumerable<string> arguments, string workingDirectory, TimeSpan limit, IDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value == null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        }
        var output = new StringBuilder();
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) output.AppendLine($"(stopped after {limit.TotalSeconds:0} s)");
            return new Result(-1, output.ToString(), clock.Elapsed);
        }
        // The output ends when every process that shares its pipes has closed them; a child left behind
        // (a Wine server, say) must not hold the test for ever.
        if (!Task.Run(() => process.WaitForExit()).Wait(TimeSpan.FromSeconds(30)))
            lock (output) output.AppendLine("(the output was still held open 30 s after the program ended)");
        lock (output) return new Result(process.ExitCode, output.ToString(), clock.Elapsed);
    }
}

/// <summary>A test that needs a window: skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) Skip = "the window tests run the game under Xvfb, which this system has not";
        else if (DesktopProgram.OnPath("xvfb-run") == null) Skip = "xvfb-run is not installed (apt-get install xvfb); the window test needs a virtual X display";
    }

    /// <summary>Other programs the test needs, such as "xdotool" or "xdotool wine"; the test is skipped, saying so, where one is missing.</summary>
    public string? Needs
    {
        get => null;
        init
        {
            foreach (var name in (value ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (Skip == null && DesktopProgram.OnPath(name) == null) Skip = $"{name} is not installed (apt-get install {name}); .ci/run installs it";
            }
        }
    }
}
