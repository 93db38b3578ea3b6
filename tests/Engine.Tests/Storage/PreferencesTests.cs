/*
 * Checks how preferences are loaded, changed and saved, against a real folder, a store in memory
 * and a store that fails on demand. Most file tests put a prefs.json in place, open preferences on
 * it, then look at the values, the log and what is left in the folder. A second Preferences on the
 * same folder plays the next run of the game, since it can know only what reached the disk. The
 * last tests cover the lock on the data folder and the way saved text is shown in the log.
 */
using System.Runtime.InteropServices;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder name. The folder is
    /// not created here: a test that puts something in it first must create it, and otherwise the
    /// storage has to.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "jr-prefs-" + Guid.NewGuid().ToString("N"));

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        // Tests that use no files never create the folder; deleting it then throws
        // DirectoryNotFoundException, which is an IOException and is ignored.
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private void Prepare(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsFile, content);
    }

    /// <summary>
    /// Lists entries of every kind, because what is set aside may be a folder, a link or a pipe.
    /// Sorting puts a plain name before the same name with -2 added.
    /// </summary>
    private string[] KeptAside() => Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*").Order().ToArray();

    [Fact]
    public void Values_are_written_at_once_and_read_back_by_the_next_run()
    {
        var log = new Log();
        var prefs = new Preferences(new FilePreferencesStorage(dir), log);
        Assert.False(prefs.HasKey("NowLevel"));
        prefs.SetInt("NowLevel", 7);
        prefs.SetString("StarsList", "3,1,0");

        // Nothing closed or flushed the first instance, so these values must have been written by
        // the setters themselves.
        var again = new Preferences(new FilePreferencesStorage(dir), log);
        Assert.Equal(7, again.GetInt("NowLevel"));
        Assert.Equal("3,1,0", again.GetString("StarsList"));
        Assert.Equal(1, again.GetInt("Missing", 1));
        // A first run with no folder and no file is normal and logs nothing.
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void A_change_reaches_storage_in_one_write_when_its_outermost_scope_ends()
    {
        var storage = new MemoryPreferencesStorage(new() { ["GoldCount"] = 5 });
        var prefs = new Preferences(storage, new Log());
        using (prefs.Change())
        {
            prefs.SetInt("GoldCount", 1);
            // The end of the inner scope must not save, or a crash before the outer one ends could
            // leave half a change on disk.
            using (prefs.Change()) prefs.SetString("SkinsList", "2");
            Assert.Equal(0, storage.SaveCount);
            prefs.SetInt("NeedGold", 1000);
        }
        Assert.Equal(1, storage.SaveCount);
        Assert.Equal(new Dictionary<string, object> { ["GoldCount"] = 1, ["SkinsList"] = "2", ["NeedGold"] = 1000 }, storage.Saved);

        // GoldCount is already 1, so setting it again saves nothing, and neither does a scope with
        // no change in it.
        prefs.SetInt("GoldCount", 1);
        using (prefs.Change()) { }
        Assert.Equal(1, storage.SaveCount);
        prefs.DeleteKey("NeedGold");
        Assert.Equal(2, storage.SaveCount);
    }

    [Fact]
    public void A_torn_temporary_file_from_a_crash_mid_save_leaves_the_last_save_intact()
    {
        var prefs = new Preferences(new FilePreferencesStorage(dir), new Log());
        prefs.SetInt("GoldCount", 500);
        // Stands for a save cut off midway: loading must ignore this file, and the next save must
        // succeed although it is in the way.
        File.WriteAllText(Path.Combine(dir, "prefs.json.tmp"), "{\"GoldCount\": 10");

        var again = new Preferences(new FilePreferencesStorage(dir), new Log());
        Assert.Equal(500, again.GetInt("GoldCount"));
        again.SetInt("GoldCount", 505);
        Assert.Equal(505, new Preferences(new FilePreferencesStorage(dir), new Log()).GetInt("GoldCount"));
    }

    /// <summary>
    /// Each row holds the file's text, the key to read, the value expected and the log text after
    /// its fixed opening; an empty text means nothing is logged. Halves round away from zero here,
    /// so 2.5 gives 3 where banker's rounding would give 2. Numbers beyond an int stop at its
    /// nearest limit, even 1e400, which is too large for a finite double. The last row shows that a
    /// byte order mark, a comment and a trailing comma pass without a word.
    /// </summary>
    public static TheoryData<string, string, object, string> OddValues => new()
    {
        { """{"GoldCount": 100, "GoldCount": 200}""", "GoldCount", 200, "GoldCount appears 2 times, the last one counts" },
        { """{"GoldCount": 1500.0}""", "GoldCount", 1500, "GoldCount 1500.0 read as 1500" },
        { """{"NowLevel": 2.5}""", "NowLevel", 3, "NowLevel 2.5 read as 3" },
        { """{"GoldCount": 1e12}""", "GoldCount", int.MaxValue, "GoldCount 1e12 read as 2147483647" },
        { """{"GoldCount": 2147483648}""", "GoldCount", int.MaxValue, "GoldCount 2147483648 read as 2147483647" },
        { """{"GoldCount": -4000000000}""", "GoldCount", int.MinValue, "GoldCount -4000000000 read as -2147483648" },
        { """{"GoldCount": 1e400}""", "GoldCount", int.MaxValue, "GoldCount 1e400 read as 2147483647" },
        { "\uFEFF{\"StarsList\": \"3\", // hand-edited\n}", "StarsList", "3", "" },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void Numbers_that_are_not_ints_and_repeated_keys_are_read_as_near_as_they_go_and_said(string file, string key, object value, string said)
    {
        Prepare(file);
        var log = new Log();
        var prefs = new Preferences(new FilePreferencesStorage(dir), log);

        Assert.Equal(value, prefs.GetValue(key));
        if (said == "") Assert.Empty(log.Recent);
        else Assert.Equal("Saved preferences read with changes: " + said, Assert.Single(log.Recent).Text);
        // A file that can be read with small changes is not treated as corrupt, so it stays in
        // place.
        Assert.Empty(KeptAside());
    }

    [Fact]
    public void Values_of_other_kinds_are_kept_as_found_and_written_back_unchanged()
    {
        Prepare("""{"Flag": true, "Odd": [1, {"a": null}], "Gone": null, "Half": "\ud800", "UnlockedLevel": 3}""");
        var prefs = new Preferences(new FilePreferencesStorage(dir), new Log());
        Assert.True(prefs.HasKey("Flag"));
        Assert.False(prefs.IsInt("Flag"));
        Assert.Equal("", prefs.GetString("Flag"));

        // One changed key rewrites the whole file, so the values the game does not understand must
        // be carried along or they would be lost.
        prefs.SetInt("UnlockedLevel", 4);
        var again = new Preferences(new FilePreferencesStorage(dir), new Log());
        Assert.Equal(new ForeignValue("true"), again.GetValue("Flag"));
        // A foreign value holds the JSON text as it stood, spaces included, and is compared by
        // that text.
        Assert.Equal(new ForeignValue("""[1, {"a": null}]"""), again.GetValue("Odd"));
        Assert.Equal(new ForeignValue("null"), again.GetValue("Gone"));
        Assert.Equal(new ForeignValue("\"\\ud800\""), again.GetValue("Half"));
        Assert.Equal(4, again.GetInt("UnlockedLevel"));
    }

    /// <summary>
    /// In order: an object cut short, valid JSON that is not an object, two objects in one file,
    /// and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"GoldCount\": 5")]
    [InlineData("[1, 2]")]
    [InlineData("{} {}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_starts_from_defaults_and_is_kept_beside_under_a_new_name(string content)
    {
        Prepare(content);
        var log = new Log();
        var prefs = new Preferences(new FilePreferencesStorage(dir), log);

        Assert.False(prefs.HasKey("GoldCount"));
        var line = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Saved preferences: prefs.json could not be read (", line.Text);
        var kept = Assert.Single(KeptAside());
        Assert.Equal(content, File.ReadAllText(kept));

        // The new save goes to prefs.json and must leave the copy set aside untouched.
        prefs.SetInt("GoldCount", 1);
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void Two_corrupt_files_in_one_second_are_both_kept()
    {
        // A fixed clock gives both files the same time stamp, so the second needs a suffix to
        // avoid overwriting the first.
        var moment = new DateTime(2026, 12, 24, 2, 0, 0, DateTimeKind.Utc);
        Prepare("first");
        // Loading moves the unreadable file away, which frees the name prefs.json for the second
        // one.
        new FilePreferencesStorage(dir) { Clock = () => moment }.Load(out _);
        File.WriteAllText(PrefsFile, "second");
        new FilePreferencesStorage(dir) { Clock = () => moment }.Load(out var problem);

        Assert.Equal(["first", "second"], KeptAside().Select(File.ReadAllText));
        Assert.EndsWith("kept unread as prefs.json.corrupt-20261224-020000-2", problem);
    }

    /// <summary>
    /// .NET has no call of its own that makes a named pipe at a given path. The function returns 0
    /// on success and -1 on failure.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static TheoryData<string> UnreadableKinds => new() { "too large", "empty", "folder", "link to /dev/zero", "dangling link", "pipe" };

    /// <summary>
    /// The kind has to be checked before reading: /dev/zero never ends, and opening a pipe that has
    /// no writer blocks, so a mistake here can show as a hang instead of a failed assertion.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void Anything_but_a_regular_file_of_a_sane_size_is_kept_aside_unread(string kind)
    {
        Directory.CreateDirectory(dir);
        switch (kind)
        {
            // The string alone fills the limit, so the JSON around it takes the file just past it.
            case "too large": File.WriteAllText(PrefsFile, "{\"StarsList\": \"" + new string('3', FilePreferencesStorage.MaxFileBytes) + "\"}"); break;
            case "empty": File.WriteAllText(PrefsFile, ""); break;
            case "folder": Directory.CreateDirectory(PrefsFile); break;
            case "link to /dev/zero": File.CreateSymbolicLink(PrefsFile, "/dev/zero"); break;
            // The link is there but its target is not; it must be set aside like the others, not
            // taken for a missing file.
            case "dangling link": File.CreateSymbolicLink(PrefsFile, Path.Combine(dir, "nowhere")); break;
            case "pipe":
                // On other systems this case returns early and checks nothing.
                if (!OperatingSystem.IsLinux()) return;
                // C# has no octal literals, so the mode is parsed in base 8: 600 lets the owner
                // read and write.
                Assert.Equal(0, mkfifo(PrefsFile, Convert.ToUInt32("600", 8)));
                break;
        }
        var log = new Log();
        var prefs = new Preferences(new FilePreferencesStorage(dir), log);

        Assert.Empty(prefs.Snapshot());
        var line = Assert.Single(log.Recent).Text;
        Assert.StartsWith("Saved preferences: prefs.json ", line);
        Assert.Contains("starting from defaults, the file is kept unread as prefs.json.corrupt-", line);
        Assert.Single(KeptAside());
        Assert.False(Path.Exists(PrefsFile));
    }

    [Fact]
    public void A_read_only_store_reads_the_save_writes_nothing_moves_nothing_and_says_so_once()
    {
        Prepare("""{"GoldCount": 40}""");
        var log = new Log();
        var prefs = new Preferences(new FilePreferencesStorage(dir, readOnlyReason: "another copy of the game is using its data folder"), log);

        Assert.Equal(40, prefs.GetInt("GoldCount"));
        // The new value counts for this run in memory, while the file keeps 40.
        prefs.SetInt("GoldCount", 41);
        using (prefs.Change()) prefs.SetInt("NowLevel", 3);
        Assert.Equal(41, prefs.GetInt("GoldCount"));
        Assert.Equal("""{"GoldCount": 40}""", File.ReadAllText(PrefsFile));
        // No temporary file and no copy set aside may appear either.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        Assert.Equal("another copy of the game is using its data folder", prefs.NotKeptReason);
        Assert.Equal(
            "Progress will not be kept this run: another copy of the game is using its data folder; the saved progress was read and is left as it is",
            Assert.Single(log.Recent).Text);

        // Even an unreadable file stays where it is, because another copy of the game may own it.
        File.WriteAllText(PrefsFile, "torn");
        new FilePreferencesStorage(dir, readOnlyReason: "read-only").Load(out var problem);
        Assert.Equal("torn", File.ReadAllText(PrefsFile));
        Assert.EndsWith("starting from defaults, the file is left as it is", problem);
    }

    [Fact]
    public void A_failed_write_is_said_once_and_the_next_change_writes_the_whole_state_again()
    {
        var storage = new FlakyStorage();
        var log = new Log();
        var prefs = new Preferences(storage, log);
        storage.Fail = true;
        prefs.SetInt("GoldCount", 1);
        // The second save fails as well, but the log must still hold only one such line.
        prefs.SetInt("GoldCount", 2);
        Assert.Single(log.Recent, l => l.Text.StartsWith("Progress will not be kept this run: the preferences could not be saved (disk full)", StringComparison.Ordinal));

        storage.Fail = false;
        // Only NowLevel changes here, yet GoldCount 2, which never reached storage, has to be
        // saved with it.
        prefs.SetInt("NowLevel", 2);
        Assert.Equal(new Dictionary<string, object> { ["GoldCount"] = 2, ["NowLevel"] = 2 }, storage.Saved);
        Assert.True(log.Contains("the preferences are saved again"));
    }

    /// <summary>
    /// Fails on demand, and replaces what it saved only when a save succeeds, so Saved is always
    /// the last good state.
    /// </summary>
    private sealed class FlakyStorage : IPreferencesStorage
    {
        public bool Fail;
        public Dictionary<string, object> Saved = new();

        public Dictionary<string, object> Load(out string? problem)
        {
            problem = null;
            return new();
        }

        public void Save(IReadOnlyDictionary<string, object> values)
        {
            if (Fail) throw new IOException("disk full");
            // A copy, so later changes to the caller's dictionary cannot alter what counts as
            // saved.
            Saved = new(values);
        }
    }

    [Fact]
    public void One_copy_holds_the_data_folder_until_it_lets_go()
    {
        Directory.CreateDirectory(dir);
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var first, out _));
        // The lock also refuses a second taker within the same process, which lets one test play
        // both copies of the game.
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(dir, out var second, out _));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var third, out _));
        third!.Dispose();

        // A folder where the temporary file would go makes writing impossible, whatever the user's
        // permissions.
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp"));
        Assert.False(DataFolderLock.CanWrite(dir, out var why));
        Assert.NotNull(why);
    }

    /// <summary>
    /// Control characters come out as visible escapes, so saved text cannot break a log line in
    /// two. Backslashes are doubled, which keeps a real \n apart from an escaped line break.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines\tand\\ \u0007", "two\\nlines\\tand\\\\ \\u0007")]
    public void Saved_text_shown_in_the_log_is_escaped(string text, string shown) => Assert.Equal(shown, SavedText.Show(text));

    [Fact]
    public void Long_saved_text_shown_in_the_log_is_cut_and_counted()
    {
        string shown = SavedText.Show(new string('9', 100_000));
        // The count is the full length of the text, not the number of characters cut off.
        Assert.Equal(new string('9', SavedText.MaxShown) + "... (100000 characters)", shown);
    }
}
