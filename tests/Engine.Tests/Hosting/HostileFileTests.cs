/*
 * Plants awkward files where the program reads or writes, runs it headless for one frame, and
 * checks the exit code, the message and what is left on disk. Plant makes the file, the StartFiles
 * table pairs each file and kind with its outcome, and Run plays under a time limit so that a
 * blocked read becomes a failed test. Bad preferences or settings still let the game start with
 * code 0, while a bad replay, script or content file ends it with 1. The later tests cover denied
 * files, planted links and replays that carry a level.
 */
using System.Runtime.InteropServices;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Tests.Hosting;

/// <summary>
/// The program, from its command line, given files it did not write where it reads them at start: a
/// pipe, a link to a device, a link to itself, a file too long, keys given twice, files it may not
/// open, links planted where it writes. It never waits, never runs out of memory, says what it found
/// in one line and loses nothing.
/// </summary>
[Collection(nameof(JellyRain.Engine.Language.Strings))]
public sealed class HostileFileTests : IDisposable
{
    private readonly TempAssets assets = new();
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Reading this creates the folder, so a test can plant files in it before the program has run.
    /// </summary>
    private string DataDir => Directory.CreateDirectory(Path.Combine(assets.Work, "data")).FullName;

    /// <summary>
    /// Joins both writers because some messages are notices and others errors; it holds the text of
    /// every run made so far in the test.
    /// </summary>
    private string Said => output.ToString() + errors.ToString();

    /// <summary>A headless run of one frame; a run that would hang fails the test instead.</summary>
    private int Run(params string[] extra)
    {
        string[] args = ["--headless", "--assets", assets.Root, "--frames", "1", .. extra];
        // A data folder named by the test wins; otherwise the shared one is added, so the option
        // is not given twice.
        if (!extra.Contains("--data-dir")) args = [.. args, "--data-dir", DataDir];
        var run = Task.Run(() => HostProgram.Run(args, TestGame.Definition(), desktop: null, output, errors, programDirectory: assets.Work, currentDirectory: assets.Work));
        // Opening a pipe with no writer can block for good, so the run is on another task and the
        // wait ends after 60 seconds. An exception inside the run comes out of Wait and fails the
        // test too.
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the run hung");
        return run.Result;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts the hostile thing at <paramref name="path"/>; <paramref name="json"/> is the text for "repeated keys".</summary>
    private static void Plant(string path, string kind, long limit, string json = "")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "pipe":
                // C# has no octal literals, so the mode is parsed in base 8: 600 is 6 x 64 = 384,
                // read and write for the owner. mkfifo returns 0 on success.
                Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
                break;
            case "device link":
                // /dev/zero never reaches an end, so code that read it whole would run until
                // memory gave out.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "self-link":
                // The target is the link's own name, resolved in its own folder, so following it
                // comes back to the link.
                File.CreateSymbolicLink(path, Path.GetFileName(path));
                break;
            // One byte over the limit is the smallest length that must be refused: for preferences
            // 1048576 + 1 gives the 1048577 in the expected message.
            case "oversized":
                // Sparse: the size the file claims, at no cost to the disk.
                using (var f = File.Create(path)) f.SetLength(limit + 1);
                break;
            case "repeated keys":
                File.WriteAllText(path, json);
                break;
            default:
                // A misspelt kind in the table fails here instead of running with nothing planted.
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Each row is file, kind, exit code and a piece of the expected output. Some texts stop early,
    /// as at prefs.json.corrupt-, where the rest of the name is not fixed. Repeated keys are not
    /// refused: the file is read and the last value counts.
    /// </summary>
    public static TheoryData<string, string, int, string> StartFiles => new()
    {
        { "prefs.json", "pipe", 0, "error: Saved preferences: prefs.json is a pipe, not a file; starting from defaults, the file is kept unread as prefs.json.corrupt-" },
        { "prefs.json", "device link", 0, "error: Saved preferences: prefs.json is a device, not a file;" },
        { "prefs.json", "self-link", 0, "error: Saved preferences: prefs.json is a link that leads back to itself, not a file;" },
        { "prefs.json", "oversized", 0, "error: Saved preferences: prefs.json is 1048577 bytes long, more than the 1048576 it may have;" },
        { "prefs.json", "repeated keys", 0, "Saved preferences read with changes: GoldCount appears 2 times, the last one counts" },
        { "settings.json", "pipe", 0, "settings.json cannot be read: it is a pipe, not a file; the default settings are used" },
        { "settings.json", "device link", 0, "settings.json cannot be read: it is a device, not a file; the default settings are used" },
        { "settings.json", "self-link", 0, "settings.json cannot be read: it is a link that leads back to itself, not a file;" },
        { "settings.json", "oversized", 0, "settings.json cannot be read: it is 65537 bytes long, more than the 65536 it may have;" },
        { "settings.json", "repeated keys", 0, "settings.json: a key is given more than once ($.muted); the last of each counts" },
        { "run.replay", "pipe", 1, "run.replay: the replay cannot be read: it is a pipe, not a file" },
        { "run.replay", "device link", 1, "run.replay: the replay cannot be read: it is a device, not a file" },
        { "run.replay", "self-link", 1, "run.replay: the replay cannot be read: it is a link that leads back to itself, not a file" },
        { "run.replay", "oversized", 1, "run.replay: the replay cannot be read: it is 67108865 bytes long, more than the 67108864 it may have" },
        { "play.txt", "pipe", 1, "play.txt: the script cannot be read: it is a pipe, not a file" },
        { "play.txt", "device link", 1, "play.txt: the script cannot be read: it is a device, not a file" },
        { "Pieces/x.json", "pipe", 1, "error: Pieces/x.json: file: cannot be read: it is a pipe, not a file" },
        { "Pieces/x.json", "device link", 1, "error: Pieces/x.json: file: cannot be read: it is a device, not a file" },
        { "Sprites/dot.png", "pipe", 1, "error: Sprites/dot.png: file: cannot be read: it is a pipe, not a file" },
    };

    [Theory]
    [MemberData(nameof(StartFiles))]
    public void A_hostile_file_read_at_start_is_refused_at_once_in_one_line(string file, string kind, int code, string said)
    {
        // mkfifo is called on Linux only; elsewhere the pipe rows return here and count as passed.
        if (kind == "pipe" && !OperatingSystem.IsLinux()) return;
        string[] extra = [];
        switch (file)
        {
            case "prefs.json":
                Plant(Path.Combine(DataDir, file), kind, FileLimits.Preferences, """{"GoldCount": 1, "GoldCount": 2}""");
                break;
            case "settings.json":
                Plant(Path.Combine(DataDir, file), kind, FileLimits.Settings, """{"muted": true, "muted": false}""");
                break;
            case "run.replay":
                Plant(Path.Combine(assets.Work, file), kind, FileLimits.Replay);
                // The replay gets a data folder of its own, and since the option is present Run
                // leaves out the default one. The bare file name resolves against the work folder,
                // where it was just planted.
                extra = ["--replay", file, "--data-dir", Path.Combine(assets.Work, "replay-data")];
                break;
            case "play.txt":
                Plant(Path.Combine(assets.Work, file), kind, FileLimits.Script);
                extra = ["--script", file];
                break;
            default:
                // Content, checked whole at start (the menu scene shows Sprites/dot).
                if (File.Exists(Path.Combine(assets.Root, file))) File.Delete(Path.Combine(assets.Root, file));
                Plant(Path.Combine(assets.Root, file), kind, FileLimits.Content);
                break;
        }

        Assert.Equal(code, Run(extra));
        Assert.Contains(said, Said);
        // Lines of a .NET stack trace begin with this text, so its absence shows that the failure
        // was reported as a message and not as a raw exception.
        Assert.DoesNotContain("   at ", Said);
    }

    [Fact]
    public void A_save_this_user_may_not_open_plays_read_only_with_the_reason_and_is_left_as_it_is()
    {
        var prefs = Path.Combine(DataDir, "prefs.json");
        File.WriteAllText(prefs, """{"GoldCount": 40}""");
        // The denial is injected by file name for the length of the using block. Real permission
        // bits would not do for a test run as root, whom they do not stop.
        using (GuardedFile.Inject(new FileFaults { Denied = name => name == "prefs.json" }))
        {
            Assert.Equal(0, Run());
        }

        Assert.Contains("error: Progress will not be kept this run: prefs.json may not be read (Permission denied)", Said);
        Assert.Equal("""{"GoldCount": 40}""", File.ReadAllText(prefs));
        // Unlike a pipe or an oversized file, a save that is merely denied is not moved aside
        // under a corrupt name; it stays where it was.
        Assert.Empty(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_lock_file_left_by_another_user_does_not_make_a_writable_folder_read_only()
    {
        var lockFile = Path.Combine(DataDir, DataFolderLock.FileName);
        // The content matters: Foreign denies the lock file only while it is longer than 0 bytes.
        // These six bytes are denied, and an empty file made in their place can be opened.
        File.WriteAllText(lockFile, "root's");
        // Denied while it is the other user's file; the one the game makes in its place is its own.
        bool Foreign(string name) => name == DataFolderLock.FileName && File.Exists(lockFile) && new FileInfo(lockFile).Length > 0;
        using (GuardedFile.Inject(new FileFaults { Denied = Foreign }))
        {
            Assert.Equal(0, Run());
        }

        Assert.DoesNotContain(Preferences.NotKeptNotice, Said);
        Assert.Contains("prefs.lock could not be opened (", Said);
        Assert.Contains("it was replaced by a new one", Said);
        Assert.True(File.Exists(Path.Combine(DataDir, "log.txt")));
    }

    [Fact]
    public void Links_planted_where_the_game_writes_are_replaced_never_written_through()
    {
        var victim = Path.Combine(assets.Work, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(DataDir, "prefs.json.tmp"), victim);
        File.CreateSymbolicLink(Path.Combine(DataDir, PlayerSettings.DamagedFileName), victim);
        // Damaged settings make the program write its damaged copy, which leads it to the name
        // where a link to the victim was just planted.
        File.WriteAllText(Path.Combine(DataDir, PlayerSettings.FileName), "{ damaged");
        // This target does not exist, so writing through the log link would create it; its absence
        // afterwards is the proof, as the unchanged text is for the victim.
        var nowhere = Path.Combine(assets.Work, "made-through-a-link.txt");
        File.CreateSymbolicLink(Path.Combine(DataDir, "log.txt"), nowhere);
        File.CreateSymbolicLink(Path.Combine(assets.Work, "run.replay"), victim);

        Assert.Equal(0, Run("--record", "run.replay"));

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(Path.Exists(nowhere));
        // LinkTarget is null for a plain file, so log.txt was replaced by a real file and not just
        // left alone.
        Assert.Null(new FileInfo(Path.Combine(DataDir, "log.txt")).LinkTarget);
        Assert.StartsWith(Replay.FirstLine, File.ReadAllText(Path.Combine(assets.Work, "run.replay")));
        Assert.False(Path.Exists(Path.Combine(DataDir, "prefs.json.tmp")));
        var damaged = new FileInfo(Path.Combine(DataDir, PlayerSettings.DamagedFileName));
        Assert.Null(damaged.LinkTarget);
        Assert.Equal("{ damaged", File.ReadAllText(damaged.FullName));
    }

    [Fact]
    public void A_replay_opens_only_the_level_it_carries_and_refuses_one_it_only_names()
    {
        var level = Path.Combine(assets.Work, "mine.json");
        File.WriteAllText(level, """{"name": "Level", "children": []}""");
        var recorded = Path.Combine(assets.Work, "run.replay");
        Assert.Equal(0, Run("--editor", level, "--record", recorded));
        // With the level gone from disk, the replay below can only get it from the recording.
        File.Delete(level);

        // The header is everything before the line "frames"; that line itself is dropped and has
        // to be added back when a new replay is built from the header.
        var header = File.ReadLines(recorded).TakeWhile(l => l != "frames").ToList();
        Assert.Contains("editor-file mine.json", header);
        // The level was given by its full path, yet only its file name may appear, so a recording
        // does not reveal the folders of the machine it was made on.
        Assert.DoesNotContain(header, l => l.Contains(assets.Work, StringComparison.Ordinal));

        var replayData = Path.Combine(assets.Work, "replay-data");
        Assert.Equal(0, Run("--replay", recorded, "--data-dir", replayData));
        Assert.Equal("""{"name": "Level", "children": []}""", File.ReadAllText(Path.Combine(replayData, ReplayFolder.EditorLevelFolder, "mine.json")));

        // One that names a file and carries nothing (say, one made to read a file of whoever plays it) is refused.
        var named = Path.Combine(assets.Work, "named.replay");
        // Dropping the lines that start with editor- removes both the recorded name and the level
        // carried with it. What remains is a valid header to which only a bare file name is added.
        File.WriteAllLines(named, header.Where(l => !l.StartsWith("editor-", StringComparison.Ordinal)).Append("editor-file /etc/passwd").Append("frames"));
        Assert.Equal(1, Run("--replay", named, "--data-dir", Path.Combine(assets.Work, "named-data")));
        Assert.Contains("the replay names a level file to edit (/etc/passwd) but does not carry the level; a replay opens no file outside itself", Said);
    }
}
