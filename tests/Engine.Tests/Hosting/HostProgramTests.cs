/*
 * Runs the host program in-process, from argument list to exit code, and checks the code, the
 * printed text and the files left behind; a second class checks how the data and assets folders
 * are chosen. Run hands each argument list to HostProgram.Run with no desktop and with the scratch
 * work folder as both program and current directory. In these tests 0 is a finished run, 1 a start
 * that failed on content, scene, script, lock or missing window, and 2 a refused command line.
 * Text from successive runs piles up in the same writers, so where a check stands among the runs
 * matters.
 */
using System.Text.Json;
using JellyRain.Engine.Hosting;

namespace JellyRain.Engine.Tests.Hosting;

/// <summary>The program from command line to exit code, headless, on a tiny game.</summary>
// Runs share the language tables every boot loads with the tests of those tables.
[Collection(nameof(JellyRain.Engine.Language.Strings))]
public class HostProgramTests : IDisposable
{
    private readonly TempAssets assets = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so both writers start empty there. Within a test
    /// they are not cleared: a check for a single error line has to come before another run that
    /// prints errors.
    /// </summary>
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Only a path; reading it creates nothing. Most tests leave making the folder to the program,
    /// and a test that needs files in it beforehand must create it first.
    /// </summary>
    private string DataDir => Path.Combine(assets.Work, "data");

    /// <summary>
    /// With desktop null, a run that gets as far as needing a window fails, so tests that play pass
    /// --headless. Relative names such as out.json resolve against the work folder, where the tests
    /// look for them.
    /// </summary>
    private int Run(params string[] args) =>
        HostProgram.Run(args, TestGame.Definition(), desktop: null, output, errors, programDirectory: assets.Work, currentDirectory: assets.Work);

    private string[] ErrorLines => errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_scripted_headless_run_plays_dumps_and_exits_0()
    {
        var script = Path.Combine(assets.Work, "s.txt");
        // The dump command sits between two waits, so mid.json is written during the run, while
        // out.json comes from the command-line option.
        File.WriteAllText(script, "wait 0.2\nclick Panel/Play Btn\ndump mid.json\nwait 0.2\n");

        int code = Run("--headless", "--assets", assets.Root, "--data-dir", DataDir, "--seed", "5", "--script", script, "--dump-scene", "out.json");

        Assert.Equal(0, code);
        Assert.Equal("", errors.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets.Work, "out.json")));
        // Seven counts the whole tree of the fixture's menu, nested and inactive objects included:
        // Root, Panel, Play Btn, Hidden, Label, Sound and Bar.
        Assert.Equal(7, dump.RootElement.GetProperty("objects").GetArrayLength());
        Assert.True(File.Exists(Path.Combine(assets.Work, "mid.json")));
        Assert.Contains("seed 5", output.ToString());
    }

    [Fact]
    public void The_data_folder_gets_the_log_and_the_previous_run_log_is_kept()
    {
        Assert.Equal(0, Run("--headless", "--assets", assets.Root, "--data-dir", DataDir, "--frames", "2"));
        // The first run had no --seed, so the fixed 11 marks the second one: it must show in
        // log.txt and not in the log moved to log-previous.txt.
        Assert.Equal(0, Run("--headless", "--assets", assets.Root, "--data-dir", DataDir, "--frames", "2", "--seed", "11"));

        // "seed 11," exactly: the first run's random seed may well begin with 11.
        Assert.Contains("seed 11,", File.ReadAllText(Path.Combine(DataDir, "log.txt")));
        Assert.DoesNotContain("seed 11,", File.ReadAllText(Path.Combine(DataDir, "log-previous.txt")));

        // Starts that fail (twice) leave the last run that started as the previous log, and show their own error.
        for (int i = 0; i < 2; i++)
        {
            // The second round is the telling one. After the first failure log.txt holds only that
            // failure; if a failed start were moved aside like a good one, the second would push
            // it over the seed 11 log.
            Assert.Equal(1, Run("--headless", "--assets", assets.Root, "--data-dir", DataDir, "--scene", "Nope"));
            Assert.Contains("seed 11,", File.ReadAllText(Path.Combine(DataDir, "log-previous.txt")));
            var failed = File.ReadAllText(Path.Combine(DataDir, "log.txt"));
            Assert.Contains("scene 'Nope' not found", failed);
            Assert.Single(failed.Split('\n'), l => l.Contains("scene 'Nope' not found"));
        }

        // The next good start writes over the failed one: the previous log is still the last run that started.
        Assert.Equal(0, Run("--headless", "--assets", assets.Root, "--data-dir", DataDir, "--frames", "2", "--seed", "12"));
        Assert.Contains("seed 11,", File.ReadAllText(Path.Combine(DataDir, "log-previous.txt")));
        Assert.Contains("seed 12,", File.ReadAllText(Path.Combine(DataDir, "log.txt")));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_touches_nothing()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), "{\"GoldCount\": 9}");
        File.WriteAllText(Path.Combine(DataDir, "log.txt"), "the first copy's log");
        // The test holds the lock itself, standing in for the first copy, so the lock must also
        // refuse a second taker inside one process. Leaving the using block releases it.
        Assert.Equal(JellyRain.Engine.Storage.DataFolderLock.Outcome.Taken, JellyRain.Engine.Storage.DataFolderLock.TryTake(DataDir, out var first, out _));
        using (first)
        {
            Assert.Equal(1, Run("--headless", "--assets", assets.Root, "--data-dir", DataDir, "--frames", "1"));
        }

        Assert.StartsWith("error: another copy of JellyRain is running on the data folder ", Assert.Single(ErrorLines));
        Assert.Equal("the first copy's log", File.ReadAllText(Path.Combine(DataDir, "log.txt")));
        Assert.Equal("{\"GoldCount\": 9}", File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(DataDir, "log-previous.txt")));

        // The same folder works once the lock is released, which shows that the refusal above came
        // from the lock and not from the files planted there.
        Assert.Equal(0, Run("--headless", "--assets", assets.Root, "--data-dir", DataDir, "--frames", "1"));
    }

    [Fact]
    public void Malformed_content_stops_with_one_line_naming_file_and_place()
    {
        // Overwrites the fixture's Menu scene, which is the start scene of TestGame, so the bad
        // component is met without passing --scene.
        assets.Scene("Menu", """{"objects": [{"name": "A", "components": {"Sparkle": {}}}]}""");

        int code = Run("--headless", "--assets", assets.Root, "--data-dir", DataDir);

        Assert.Equal(1, code);
        var line = Assert.Single(ErrorLines);
        Assert.Equal("error: Scenes/Menu.json: $.objects[0].components.Sparkle: unknown component type 'Sparkle'", line);
    }

    [Fact]
    public void A_broken_template_no_scene_uses_still_stops_the_start_with_one_line()
    {
        // The fixture makes only Scenes and Sprites, so this folder has to be created before the
        // file can be written.
        Directory.CreateDirectory(Path.Combine(assets.Root, "Pieces"));
        File.WriteAllText(Path.Combine(assets.Root, "Pieces", "Broken.json"), """{"name": "b", "size": [-1, 2]}""");

        Assert.Equal(1, Run("--headless", "--assets", assets.Root, "--data-dir", DataDir));
        Assert.Equal("error: Pieces/Broken.json: $.size: a size cannot be negative", Assert.Single(ErrorLines));
    }

    [Theory]
    [InlineData("--dump-scene")]
    [InlineData("--screenshot")]
    public void An_output_file_in_a_folder_that_does_not_exist_is_refused_before_the_run(string option)
    {
        var file = Path.Combine(assets.Work, "nonexistent", "x.json");
        // Code 2 rather than 1: the output path is checked along with the command line. The
        // missing folder must not be created either, as the last check shows.
        Assert.Equal(2, Run("--headless", "--assets", assets.Root, "--data-dir", DataDir, option, file));
        Assert.StartsWith($"JellyRain: {option} {file}: the folder ", errors.ToString());
        Assert.False(Directory.Exists(Path.Combine(assets.Work, "nonexistent")));
    }

    [Fact]
    public void A_missing_scene_is_one_clear_line()
    {
        Assert.Equal(1, Run("--headless", "--assets", assets.Root, "--data-dir", DataDir, "--scene", "Nope"));
        Assert.Contains("scene 'Nope' not found", Assert.Single(ErrorLines));
    }

    [Fact]
    public void A_bad_script_is_refused_before_the_run_starts()
    {
        var script = Path.Combine(assets.Work, "bad.txt");
        // The first line is valid, so the 2 in the expected message shows that script lines count
        // from 1 and that the place named is the faulty line.
        File.WriteAllText(script, "wait 1\nteleport 3 4\n");

        int code = Run("--headless", "--assets", assets.Root, "--data-dir", DataDir, "--script", script, "--dump-scene", "out.json");

        Assert.Equal(1, code);
        Assert.Equal($"error: {script}:2: unknown command 'teleport' (commands: wait, down, move, up, click, hold, key, screenshot, dump, quit)", Assert.Single(ErrorLines));
        Assert.False(File.Exists(Path.Combine(assets.Work, "out.json")));
    }

    [Theory]
    [InlineData("needs a whole number, not 'x'", "--seed", "x")]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--assets: no folder at /no/such/assets/folder", "--assets", "/no/such/assets/folder")]
    [InlineData("is a folder, not a file", "--script", "{work}")]
    [InlineData("there is no file", "--replay", "{work}/missing.replay")]
    [InlineData("is a folder; name a file to write", "--headless", "--dump-scene", "{work}")]
    [InlineData("is a folder; name a file to write", "--record", "{work}")]
    [InlineData("holds no game assets (it has no Scenes folder)", "--assets", "{work}")]
    [InlineData("is a file; name the game's assets folder", "--assets", "{work}/file")]
    [InlineData("is a file, not a folder", "--data-dir", "{work}/file")]
    [InlineData("the folder cannot be made", "--data-dir", "{work}/file/data")]
    public void A_bad_command_line_exits_2_with_one_line_naming_the_reason(string reason, params string[] args)
    {
        // Written for every row, though only the rows naming {work}/file use it. A path below it,
        // {work}/file/data, cannot be made because its parent is a file.
        File.WriteAllText(Path.Combine(assets.Work, "file"), "not a folder");
        // Attribute arguments must be constants and the work folder gets its name at run time, so
        // rows write {work} and it is filled in here.
        Assert.Equal(2, Run(args.Select(a => a.Replace("{work}", assets.Work)).ToArray()));
        // Splitting on '\n' leaves a '\r' at the end of the line on Windows, which is why the
        // ending is checked after TrimEnd.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("JellyRain: ", line);
        Assert.Contains(reason, line);
        Assert.EndsWith("; try --help", line.TrimEnd());
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Version_names_the_version_and_the_commit()
    {
        Assert.Equal(0, Run("--version"));
        // The \S* after the three numbers admits a suffix, and the commit is either exactly 12
        // lowercase hex digits or the word unknown.
        Assert.Matches(@"^JellyRain \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{12}|unknown)\)$", output.ToString().Trim());
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        Assert.Equal(0, Run("--help"));
        Assert.Contains("--dump-scene FILE", output.ToString());
    }

    [Fact]
    public void A_window_run_without_a_window_says_to_use_headless()
    {
        Assert.Equal(1, Run("--assets", assets.Root, "--data-dir", DataDir));
        Assert.Contains("--headless", errors.ToString());
    }
}

public class HostFoldersTests
{
    [Theory]
    [InlineData(HostPlatform.Linux, null, "/home/ann/.local/share/JellyRain")]
    [InlineData(HostPlatform.Linux, "/data/xdg", "/data/xdg/JellyRain")]
    [InlineData(HostPlatform.Linux, "relative/xdg", "/home/ann/.local/share/JellyRain")]
    [InlineData(HostPlatform.MacOS, null, "/home/ann/Library/Application Support/JellyRain")]
    public void The_data_folder_follows_the_platform(HostPlatform platform, string? xdg, string expected)
    {
        // HOME differs from the fallback argument, so the expected paths show that HOME wins. A
        // relative XDG_DATA_HOME is passed over as if unset: relative/xdg gives the same folder as
        // null.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataFolder.ForPlatform(platform, k => env.GetValueOrDefault(k), "/home/fallback"));
    }

    [Fact]
    public void On_windows_the_data_folder_is_under_appdata()
    {
        // Platform and variables are passed in, so this runs on any system; Path.Combine builds
        // the expected value because the separator is that of the machine running the test.
        var env = new Dictionary<string, string?> { ["APPDATA"] = "/users/ann/AppData/Roaming" };
        Assert.Equal(Path.Combine("/users/ann/AppData/Roaming", "JellyRain"), DataFolder.ForPlatform(HostPlatform.Windows, k => env.GetValueOrDefault(k), "/users/ann"));
    }

    [Fact]
    public void The_assets_folder_is_found_beside_the_program_else_above_the_current_folder()
    {
        var root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "jr-find-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            // Creating assets/Scenes in one call and taking the parent gives the assets folder
            // with the scenes that make it count on the way up.
            var repoAssets = Directory.CreateDirectory(Path.Combine(root, "repo", "assets", "Scenes")).Parent!.FullName;
            var deep = Directory.CreateDirectory(Path.Combine(root, "repo", "src", "Desktop")).FullName;
            var program = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName;
            // An "assets" folder without scenes on the way up is not the game's.
            Directory.CreateDirectory(Path.Combine(root, "repo", "src", "assets"));

            // Nothing lies beside the program in bin, so the search climbs from Desktop to src,
            // passes over the assets folder without Scenes, and stops at repo.
            Assert.Equal(repoAssets, AssetsFolder.Find(null, program, deep));
            // With the two folders swapped the result is the same, so the climb also starts from
            // the program's folder.
            Assert.Equal(repoAssets, AssetsFolder.Find(null, deep, program));
            Assert.Null(AssetsFolder.Find(null, program, program));

            // This folder has no Scenes and is still chosen: directly beside the program the name
            // is enough, and it comes before the climb from the current folder.
            var published = Directory.CreateDirectory(Path.Combine(program, "assets")).FullName;
            Assert.Equal(published, AssetsFolder.Find(null, program, deep));
            // A folder given by name is resolved against the current directory, here root. If it
            // does not exist the call throws instead of falling back to the search.
            Assert.Equal(repoAssets, AssetsFolder.Find("repo/assets", program, root));
            Assert.Throws<HostUsageException>(() => AssetsFolder.Find("missing", program, root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
