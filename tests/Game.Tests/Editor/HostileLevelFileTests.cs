/*
 * Plants odd files in a temporary data folder (pipes, links to a device or to themselves, files
 * past the size limit, JSON with repeated keys), then boots the game on that folder and reads the
 * My levels page, the log and the level list. Planting comes before the boot, so the game meets
 * the file as one that was already there. The last test boots no game: it builds PlayerLevels
 * directly and has GuardedFile deny one file name. xUnit makes a new instance for each case, so no
 * two cases share a folder.
 */
using System.Runtime.InteropServices;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Storage;
using JellyRain.Engine.UI;
using JellyRain.Game.Editor;

namespace JellyRain.Game.Tests.Editor;

/// <summary>
/// Files in the player's levels folder, or handed to the editor, that are not what they seem: My
/// levels always opens, a bad file is one row with its reason, and nothing waits or fills the memory.
/// </summary>
public sealed class HostileLevelFileTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("jellyrain-hostile-levels-").FullName;

    private string LevelsFolder => Path.Combine(data, PlayerLevels.FolderName);

    /// <summary>
    /// xUnit calls this after the test method has returned, when its "using" game is already
    /// disposed. The recursive delete removes links themselves and does not follow them.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// .NET has no call of its own that makes a named pipe in the file system, so this goes to
    /// libc. It returns 0 on success, and callers leave early when not on Linux.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Only "repeated keys" writes the json argument; the other kinds ignore it. An unknown kind
    /// throws, so a misspelt row fails instead of testing an absent file.
    /// </summary>
    private static void Plant(string path, string kind, string json)
    {
        switch (kind)
        {
            // The mode is octal: "600" in base 8 is 384, read and write for the owner. Opening
            // such a pipe to read normally waits for a writer, and none ever comes here.
            case "pipe": Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8))); break;
            case "device link": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The target is the link's own bare name, resolved in the link's folder, so following
            // it leads back to the link.
            case "self-link": File.CreateSymbolicLink(path, Path.GetFileName(path)); break;
            // One byte past the limit for records, with no content written. The same size serves
            // x.json, so it must stay above the limit for a level too.
            case "oversized": using (var f = File.Create(path)) f.SetLength(FileLimits.LevelRecords + 1); break;
            case "repeated keys": File.WriteAllText(path, json); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Only a given editorFile opens the editor. The 4.5 seconds let start-up run before the test
    /// looks at anything.
    /// </summary>
    private GameFixture Boot(string? editorFile = null)
    {
        var game = new GameFixture(services: s => s.Set(new HostLaunch { DataDirectory = data, OpenEditor = editorFile != null, EditorFile = editorFile }));
        game.RunFor(4.5f);
        return game;
    }

    private static string Shipped(int n) => Path.Combine(GameFixture.RepoAssets, "Level", $"Level{n}.json");

    private static string Row(GameObject page, int n, string field) =>
        page.Find($"Scroll View/Viewport/Content/row{n}/{field}")!.GetComponent<Text>()!.Value;

    public static TheoryData<string, string, string?> LevelFiles => new()
    {
        // file planted, kind, what the planted level's row says (null: the level reads, the last key counting)
        { "x.json", "pipe", "is a pipe, not a file" },
        { "x.json", "device link", "is a device, not a file" },
        { "x.json", "self-link", "is a link that leads back to itself" },
        { "x.json", "oversized", "too big for a level" },
        { "x.json", "repeated keys", null },
        { "records.dat", "pipe", null },
        { "records.dat", "device link", null },
        { "records.dat", "oversized", null },
        { "records.dat", "repeated keys", null },
    };

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void My_levels_always_opens_and_a_bad_file_is_one_row_with_its_reason(string file, string kind, string? said)
    {
        // On other systems the pipe rows return here and count as passed.
        if (kind == "pipe" && !OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(LevelsFolder);
        // The good level sorts before x.json, which is why it is row 1 and the planted file row 2.
        File.Copy(Shipped(1), Path.Combine(LevelsFolder, "first.json"));
        string level = """{ "name": "Level", "name": "Level", "children": [] } """;
        string records = """{ "first.json": { "stars": 1 }, "first.json": { "stars": 2 } }""";
        Plant(Path.Combine(LevelsFolder, file), kind, file == "x.json" ? level : records);
        using var game = Boot();

        LevelEditorSession.Instance!.OpenMyLevels();
        game.Tick();

        var page = game.Find("MyLevelsPanel");
        Assert.True(page.ActiveSelf);
        Assert.Equal("First pour", Row(page, 1, "title"));
        if (file == "x.json")
        {
            Assert.Equal("x.json", Row(page, 2, "file"));
            if (said != null) Assert.Contains(said, Row(page, 2, "verdict"));
            else Assert.DoesNotContain("not valid", Row(page, 2, "verdict"));
        }
        if (kind == "repeated keys") Assert.Contains(game.Log.Recent, l => l.Text.Contains("given more than once", StringComparison.Ordinal));
        if (file == "records.dat" && kind == "repeated keys")
        {
            // Both entries name first.json, with 1 star and then 2; the last one counts, so the
            // list shows 2.
            Assert.Equal(2, LevelEditorSession.Instance.Levels!.List()[0].Stars);
        }
        else if (file == "records.dat")
        {
            // Not a record file: kept aside, and the stars start again in a new one.
            Assert.True(Path.Exists(Path.Combine(LevelsFolder, PlayerLevels.DamagedRecordsFile)));
            LevelEditorSession.Instance.Levels!.RecordStars("first.json", 3);
            Assert.Equal(3, LevelEditorSession.Instance.Levels.List()[0].Stars);
        }
    }

    [Fact]
    public void A_pipe_given_to_the_editor_or_dropped_on_the_window_is_refused_with_a_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        var pipe = Path.Combine(data, "level.json");
        Plant(pipe, "pipe", "");
        using var game = Boot(editorFile: pipe);
        Assert.Contains(game.Log.Recent, l => l.Text == "Level editor: level.json is a pipe, not a file");

        game.World.Services.Get<DroppedFiles>()!.Add(pipe);
        game.Tick();
        Assert.Contains(game.Log.Recent, l => l.Text == "Dropped file refused: level.json is a pipe, not a file");
        // The folder may not exist at all, and GetFiles would throw on a missing one, hence the
        // check before it.
        Assert.False(Directory.Exists(LevelsFolder) && Directory.GetFiles(LevelsFolder, "*.json").Length > 0);
    }

    [Fact]
    public void Records_this_user_may_not_open_are_left_alone_and_not_written()
    {
        Directory.CreateDirectory(LevelsFolder);
        File.Copy(Shipped(1), Path.Combine(LevelsFolder, "first.json"));
        var records = Path.Combine(LevelsFolder, PlayerLevels.RecordsFile);
        File.WriteAllText(records, """{ "first.json": { "stars": 2 } }""");
        // The denial works by name inside GuardedFile, so the plain File.ReadAllText at the end
        // can still read the same file and show that it kept its 2 stars.
        using var denied = GuardedFile.Inject(new FileFaults { Denied = name => name == PlayerLevels.RecordsFile });
        var levels = new PlayerLevels(LevelsFolder, new Engine.Log());

        Assert.Equal("first.json", Assert.Single(levels.List()).File);
        // Assert.Throws takes the exact type, so a subclass of IOException would fail here.
        Assert.Throws<IOException>(() => levels.RecordStars("first.json", 3));
        Assert.Equal("""{ "first.json": { "stars": 2 } }""", File.ReadAllText(records));
    }
}
