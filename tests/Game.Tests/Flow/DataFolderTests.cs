/*
 * Boots the game through GameBoot against a temporary folder spoiled beforehand, either by real
 * obstacles on disk or by faults injected into GuardedFile, then compares the files, the log and
 * the banner with the state before. Order matters: the save and the obstacle are put in place
 * first, and only then does Boot open the folder and run the first frames. After that the tests
 * change progress through the managers' static Instance properties and read prefs.json straight
 * from disk. A last test checks on its own how a reason is shortened for the banner.
 */
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Storage;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Flow;

/// <summary>
/// The game on a real data folder that it cannot fully use: it still plays from the saved progress,
/// says once (log and screen) when progress will not be kept, and leaves the folder as it was.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Compared as a whole string with the file afterwards, so even a rewrite with the same values
    /// in another layout would show up.
    /// </summary>
    private const string SavedFile = """{"NowLevel": 2, "UnlockedLevel": 2, "StarsList": "3,0", "GoldCount": 700}""";

    private readonly TempAssets assets = FlowContent.Create();
    private readonly string dir = Path.Combine(Path.GetTempPath(), "jr-folder-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// What must be let go before the folder is deleted: the opened storage and, in one case, the
    /// lock of the other copy.
    /// </summary>
    private readonly List<IDisposable> held = new();

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        foreach (var h in held) h.Dispose();
        assets.Dispose();
        // A folder that cannot be deleted does not fail the test. This also covers the banner
        // test, which never creates the folder: the DirectoryNotFoundException thrown then is an
        // IOException.
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Opens the storage before the world starts, because the managers load their progress from it.
    /// Component errors are not caught, so an exception in the game fails the test instead of
    /// ending up in the log.
    /// </summary>
    private World Boot(Log log)
    {
        var storage = GameBoot.OpenDataFolder(dir, log);
        if (storage is IDisposable d) held.Add(d);
        var world = GameBoot.Start(GameComponents.Definition, new BootSettings
        {
            AssetsRoot = assets.Root,
            Preferences = storage,
            CatchComponentErrors = false,
            CheckContent = false,
        }, log);
        world.Tick(GameFixture.FrameTime);
        world.Tick(GameFixture.FrameTime);
        return world;
    }

    /// <summary>The folder's files, but for the lock, which this simulated read-only folder still lets the game make.</summary>
    private string[] Entries() =>
        Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Where(n => n != DataFolderLock.FileName).Order().ToArray()!;

    /// <summary>
    /// The flag says whether progress is still saved. Only the log.txt case keeps it, as losing the
    /// log does not touch the save.
    /// </summary>
    public static TheoryData<string, bool> Folders => new()
    {
        // Made folders stand in for files the game cannot open, which even an administrator cannot.
        { "log.txt cannot be opened", true },
        { "the folder cannot be written", false },
        { "another copy holds the folder", false },
        { "the save may not be opened by this user", false },
        { "the disk refuses every flush", false },
    };

    /// <summary>What an administrator's tests cannot make for real (a file root may not open, a failing disk), injected.</summary>
    private static IDisposable? Faults(string folder) => folder switch
    {
        "the save may not be opened by this user" => GuardedFile.Inject(new FileFaults { Denied = name => name == "prefs.json" }),
        "the disk refuses every flush" => GuardedFile.Inject(new FileFaults { FailedFlush = _ => true }),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_saved_progress_is_played_and_only_a_usable_folder_is_written(string folder, bool keeps)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsFile, SavedFile);
        // A folder bearing a file's name makes opening that file fail. The one named
        // prefs.json.tmp blocks the save, which goes through that temporary file.
        if (folder == "log.txt cannot be opened") Directory.CreateDirectory(Path.Combine(dir, "log.txt"));
        if (folder == "the folder cannot be written") Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp"));
        if (folder == "another copy holds the folder")
        {
            // The lock is taken before Boot, so the game finds the folder in use; it stays in held
            // until Dispose.
            Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var first, out _));
            held.Add(first!);
        }
        // Stays in force to the end of the method, so it covers the boot, the later changes and
        // the banner's frames.
        using var faults = Faults(folder);
        // The folder itself can be written in the injected cases: the log goes there as usual.
        var before = faults == null ? Entries() : Entries().Append("log.txt").Order().ToArray();
        var log = new Log();

        var world = Boot(log);
        if (folder == "the save may not be opened by this user")
        {
            // Nothing of it can be read: the run plays a new game, read-only, and says why.
            Assert.Contains(log.Recent, l => l.Text.StartsWith($"{Preferences.NotKeptNotice}: prefs.json may not be read (", StringComparison.Ordinal));
            Assert.Equal("Your saved progress cannot be opened", world.FindPath("GameRoot/" + SaveNotice.ObjectName + "/reason")!.GetComponent<Text>()!.Shown);
            File.WriteAllText(PrefsFile, SavedFile);
            Assert.Equal(before, Entries());
            return;
        }
        // Level 2 and 700 gold can only come from SavedFile, so the save was read although the
        // folder is not fully usable.
        Assert.Equal(2, LevelManager.Instance!.GetNowLevel());
        Assert.Equal(700, GoldManager.Instance!.GetGold());
        // Two changes give the game several occasions to complain, yet a single notice is expected
        // below.
        GoldManager.Instance.AddGold(5);
        LevelManager.Instance.SkipLevel(1);
        world.Tick(GameFixture.FrameTime);

        var banner = world.FindPath("GameRoot/" + SaveNotice.ObjectName);
        var notices = log.Recent.Where(l => l.Text.StartsWith(Preferences.NotKeptNotice, StringComparison.Ordinal)).ToList();
        if (keeps)
        {
            // 700 from the save plus the 5 just added: the change reached the disk.
            Assert.Contains("\"GoldCount\": 705", File.ReadAllText(PrefsFile));
            Assert.Null(banner);
            Assert.Empty(notices);
            Assert.Contains(log.Recent, l => l.Text.StartsWith("log.txt cannot be written (", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(SavedFile, File.ReadAllText(PrefsFile));
        Assert.Equal(before, Entries());
        Assert.Single(notices);
        Assert.NotNull(banner);
        Assert.True(banner!.ActiveInHierarchy);
        Assert.Equal(Preferences.NotKeptNotice, banner.Find("title")!.GetComponent<Text>()!.Shown);

        // The cast drops a part of a frame, so one more tick is added to run past the whole time
        // the banner is shown.
        for (int i = 0; i < (int)(SaveNotice.ShownSeconds / GameFixture.FrameTime) + 1; i++) world.Tick(GameFixture.FrameTime);
        Assert.False(banner.ActiveInHierarchy);
        Assert.Single(log.Recent, l => l.Text.StartsWith(Preferences.NotKeptNotice, StringComparison.Ordinal));
    }

    [Fact]
    public void A_flush_the_disk_refuses_keeps_the_old_save_and_the_next_change_writes_everything()
    {
        // Two additions fail to reach the disk and a third succeeds: 700 + 5 + 5 + 1 = 711, so the
        // refused changes stayed in memory and were written with the next one.
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsFile, SavedFile);
        var log = new Log();
        var world = Boot(log);
        // The fault hits only the temporary file and ends with the block. No frame runs inside it,
        // so the refused save comes from the AddGold calls themselves.
        using (GuardedFile.Inject(new FileFaults { FailedFlush = name => name == "prefs.json.tmp" }))
        {
            GoldManager.Instance!.AddGold(5);
            GoldManager.Instance.AddGold(5);
        }
        Assert.Equal(SavedFile, File.ReadAllText(PrefsFile));
        // A half-written temporary file must not stay behind.
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Single(log.Recent, l => l.Text.StartsWith($"{Preferences.NotKeptNotice}: the preferences could not be saved (prefs.json.tmp could not be flushed to disk", StringComparison.Ordinal));

        GoldManager.Instance!.AddGold(1);
        world.Tick(GameFixture.FrameTime);
        Assert.Contains("\"GoldCount\": 711", File.ReadAllText(PrefsFile));
        // The level was not touched here, so finding it shows that the whole progress is written
        // and not just the changed value.
        Assert.Contains("\"NowLevel\": 2", File.ReadAllText(PrefsFile));
        Assert.True(log.Contains("the preferences are saved again"));
    }

    /// <summary>
    /// The detail in brackets is cut off and the first letter becomes a capital.
    /// </summary>
    [Theory]
    [InlineData("another copy of the game is using its data folder", "Another copy of the game is using its data folder")]
    [InlineData("the data folder cannot be written (Access to the path '/x' is denied.)", "The data folder cannot be written")]
    public void The_banner_names_the_reason_without_its_technical_detail(string reason, string shown) =>
        Assert.Equal(shown, SaveNotice.ShortReason(reason));
}
