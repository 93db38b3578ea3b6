/*
 * Exercises the player's levels at two depths: some tests boot a game and press the buttons of the
 * editor or the My levels page, others build PlayerLevels directly on a temporary folder to check
 * names and damaged records. The booted tests reach the game through LevelEditorSession.Instance,
 * so Boot has to come first, and they call Tick after a press or a drop so that the game can act
 * on it. Files a test needs at start-up are written before Boot. Level titles such as "First pour"
 * come from the shipped level files that are copied or dropped in.
 */
using System.Numerics;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;
using JellyRain.Game.Editor;
using JellyRain.LevelCheck;

namespace JellyRain.Game.Tests.Editor;

/// <summary>The player's own levels: checked from the editor, listed on "My levels", played with their stars kept apart.</summary>
public sealed class MyLevelsTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("jellyrain-mylevels-").FullName;

    private string LevelsFolder => Path.Combine(data, PlayerLevels.FolderName);

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Registers a real LevelChecker as the ILevelChecker service, so the check button runs true
    /// checks. The editor flag and the file are separate: with editor false the game starts as
    /// usual and the test opens My levels itself.
    /// </summary>
    private GameFixture Boot(bool editor, string? file = null)
    {
        var game = new GameFixture(services: s =>
        {
            s.Set(new HostLaunch { DataDirectory = data, OpenEditor = editor, EditorFile = file });
            s.Set<ILevelChecker>(new LevelChecker());
        });
        game.RunFor(4.5f);
        return game;
    }

    private static string Shipped(int n) => Path.Combine(GameFixture.RepoAssets, "Level", $"Level{n}.json");

    [Fact]
    public void The_check_button_runs_the_checker_in_the_background_and_its_verdict_is_kept_with_the_saved_level()
    {
        using var game = Boot(editor: true, file: Shipped(1));
        var session = LevelEditorSession.Instance!;
        // Two runs keep the check short and fix the numbers expected below: 2 won, shown as "won
        // 2/2".
        session.CheckRuns = 2;
        game.Find("checkBtn").GetComponent<Button>()!.Press();
        game.Tick();
        Assert.Contains("Checking", game.Find("verdict").GetComponent<Text>()!.Value);
        // The check advances in real time, so the loop sleeps and ticks in turn until it is
        // finished. It gives up after 2000 rounds of at least 10 ms, about 20 seconds, and a Check
        // that is null ends it at once.
        for (int i = 0; i < 2000 && !(session.Check?.Finished ?? true); i++)
        {
            Thread.Sleep(10);
            game.Tick();
        }
        // One more tick lets the panel show the finished result before its text and bar are read.
        game.Tick();
        Assert.Equal(2, session.Verdict?.Won);
        Assert.StartsWith("Winnable: won 2/2", game.Find("verdict").GetComponent<Text>()!.Value);
        Assert.Equal(1f, game.Find("fill").GetComponent<Image>()!.FillAmount);

        // The level was opened from the shipped assets, so nothing is in the levels folder until
        // this save. The single listed entry is the saved copy, and it must carry the verdict
        // reached before the save.
        Assert.True(session.Save());
        var listed = Assert.Single(session.Levels!.List());
        Assert.Equal("First pour", listed.Title);
        Assert.Equal(2, listed.Verdict?.Won);

        // The verdict is the checked level's: a new level starts unchecked.
        game.Find("newBtn").GetComponent<Button>()!.Press();
        game.Tick();
        Assert.Null(session.Check);
        Assert.Equal("Not checked", game.Find("verdict").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void My_levels_lists_broken_files_with_their_error_and_plays_a_level_keeping_its_stars_apart()
    {
        Directory.CreateDirectory(LevelsFolder);
        // The page orders these by file name: broken.json is row 1, first.json row 2 and
        // unknown.json row 3. The broken file stops in the middle of its JSON, while the unknown
        // one is valid JSON that uses a piece the game does not have, so they fail for different
        // reasons.
        File.Copy(Shipped(1), Path.Combine(LevelsFolder, "first.json"));
        File.WriteAllText(Path.Combine(LevelsFolder, "broken.json"), "{ \"name\": \"Level\", \"children\": [ ");
        File.WriteAllText(Path.Combine(LevelsFolder, "unknown.json"), "{ \"name\": \"Level\", \"children\": [ { \"use\": \"Pieces/Trampoline\" } ] }");
        using var game = Boot(editor: false);
        var session = LevelEditorSession.Instance!;
        // ToDictionary makes a copy, so whatever the game saves while the level is played cannot
        // change this snapshot.
        var progressBefore = game.Saved.ToDictionary(kv => kv.Key, kv => kv.Value);

        session.OpenMyLevels();
        game.Tick();
        var page = game.Find("MyLevelsPanel");
        Assert.True(page.ActiveSelf);
        var broken = page.Find("Scroll View/Viewport/Content/row1")!;
        Assert.Equal("broken.json", broken.Find("file")!.GetComponent<Text>()!.Value);
        Assert.Contains("not valid JSON", broken.Find("verdict")!.GetComponent<Text>()!.Value);
        Assert.False(broken.Find("playBtn")!.GetComponent<Button>()!.Interactable);
        var unknown = page.Find("Scroll View/Viewport/Content/row3")!;
        Assert.Contains("Pieces/Trampoline", unknown.Find("verdict")!.GetComponent<Text>()!.Value);
        Assert.False(unknown.Find("editBtn")!.GetComponent<Button>()!.Interactable);
        var first = page.Find("Scroll View/Viewport/Content/row2")!;
        Assert.Equal("First pour", first.Find("title")!.GetComponent<Text>()!.Value);

        first.Find("playBtn")!.GetComponent<Button>()!.Press();
        game.Tick(2);
        Assert.True(LevelManager.Instance!.IsCustomPlay);
        Assert.False(page.ActiveSelf);
        // The pointer is held for 5.5 seconds and then released, and 7 more seconds let the level
        // come to its end. Both times are tuned to this level: shorter ones may leave the success
        // panel unopened.
        game.PointerDown(new Vector2(0, -100));
        game.RunFor(5.5f);
        game.PointerUp(new Vector2(0, -100));
        game.RunFor(7f);
        // The long message is built for a failure only a log will show: it gives the game's state
        // and the last five log lines.
        Assert.True(game.Find("SucceedPanel").ActiveSelf, $"playing {GameRoot.Instance!.GetIsPlaying()} bullets {game.Find("bulletParent").ChildCount} scene {game.World.CurrentSceneName} main {game.Find("MainMenuPanel").ActiveSelf} sel {game.Find("SelectLevelsPanel").ActiveSelf} " + string.Join("|", game.Log.Recent.Select(l => l.Text).TakeLast(5)));
        // Winning a level of the player's own must leave the saved progress of the game exactly as
        // it was.
        Assert.Equal(progressBefore, game.Saved.ToDictionary(kv => kv.Key, kv => kv.Value));

        game.Find("continueBtn").GetComponent<Button>()!.Press();
        game.Tick(2);
        Assert.False(LevelManager.Instance!.IsCustomPlay);
        Assert.True(page.ActiveSelf);
        // The row is looked up again after the return, so the stars read are those shown now. The
        // first toggle is the first star; the count is only required to be at least 1, as the
        // exact score is not under test.
        var row = page.Find("Scroll View/Viewport/Content/row2/stars")!;
        Assert.True(row.GetChild(0).GetComponent<Toggle>()!.IsOn);
        Assert.True(session.Levels!.List().Single(l => l.File == "first.json").Stars >= 1);
    }

    [Fact]
    public void A_dropped_level_is_imported_into_my_levels_and_a_dropped_non_level_is_refused()
    {
        using var game = Boot(editor: true);
        var session = LevelEditorSession.Instance!;
        var junk = Path.Combine(data, "notes.txt");
        File.WriteAllText(junk, "hello");
        // Uses the drop list the game already has, or a new one if there is none, and registers it
        // either way so that the game and the test share the same object.
        var drops = game.World.Services.Get<DroppedFiles>() ?? new DroppedFiles();
        game.World.Services.Set(drops);
        drops.Add(junk);
        game.Tick();
        Assert.StartsWith("Not a level", session.Message);
        Assert.Empty(session.Levels!.List());

        // The imported file is named after the level's title, "Spring", and not after the dropped
        // Level4.json.
        drops.Add(Shipped(4));
        game.Tick(2);
        var imported = Assert.Single(session.Levels.List());
        Assert.Equal("spring.json", imported.File);
        // The editor had nothing unsaved, so the dropped level is opened in it.
        Assert.Equal("spring.json", session.FileName);
        Assert.Equal("Spring", session.Model!.Document.Title);
    }

    /// <summary>
    /// Names with a separator or a path are refused, and so is U+2215, a character that only looks
    /// like a slash. Other alphabets, spaces and combining accents are accepted, and so is
    /// CON.json. PathOf must agree with IsPlainName in each row: a path inside the folder for a
    /// plain name, null for any other.
    /// </summary>
    [Theory]
    [InlineData("../escape.json", false)]
    [InlineData("sub/level.json", false)]
    [InlineData("CON.json", true)]
    [InlineData("my level-2_b.json", true)]
    [InlineData("гора и река.json", true)]
    [InlineData("cafe\u0301.json", true)]
    [InlineData("a\u2215b.json", false)]
    [InlineData("level.txt", false)]
    [InlineData(".json", false)]
    [InlineData("/etc/passwd.json", false)]
    public void Level_file_names_never_leave_the_levels_folder(string name, bool plain)
    {
        var levels = new PlayerLevels(LevelsFolder);
        Assert.Equal(plain, PlayerLevels.IsPlainName(name));
        var path = levels.PathOf(name);
        if (plain) Assert.Equal(Path.Combine(levels.Folder, name), path);
        else Assert.Null(path);
    }

    /// <summary>
    /// Letters become lower case, gaps become hyphens and punctuation is dropped, so "Big drop!"
    /// gives "big-drop.json". An "e" followed by a combining accent comes out as the single
    /// character U+00E9. When nothing usable is left, as in "?!/..", the name falls back to
    /// "level.json".
    /// </summary>
    [Theory]
    [InlineData("Big drop!", "big-drop.json")]
    [InlineData("Гора и река", "гора-и-река.json")]
    [InlineData("Cafe\u0301 au lait", "caf\u00e9-au-lait.json")]
    [InlineData("?!/..", "level.json")]
    public void A_title_gives_a_file_name_in_its_own_alphabet(string title, string file)
    {
        var levels = new PlayerLevels(LevelsFolder);
        Assert.Equal(file, levels.FreshName(title));
        Assert.True(PlayerLevels.IsPlainName(file));
    }

    /// <summary>
    /// Damage is contained field by field where it can be: a hash of the wrong kind still leaves
    /// the 2 stars beside it. An entry that is not an object, or a file that is not JSON, gives 0
    /// stars, but the level itself is listed with its title in each case.
    /// </summary>
    [Theory]
    [InlineData("{ \"first.json\": { \"hash\": 5, \"stars\": 2 } }", 2)]
    [InlineData("{ \"first.json\": { \"hash\": [], \"verdict\": 3 } }", 0)]
    [InlineData("{ \"first.json\": \"junk\" }", 0)]
    [InlineData("not json", 0)]
    public void A_damaged_record_file_loses_only_stars_and_verdicts(string records, int stars)
    {
        Directory.CreateDirectory(LevelsFolder);
        File.Copy(Shipped(1), Path.Combine(LevelsFolder, "first.json"));
        File.WriteAllText(Path.Combine(LevelsFolder, PlayerLevels.RecordsFile), records);
        var level = Assert.Single(new PlayerLevels(LevelsFolder).List());
        Assert.Equal("First pour", level.Title);
        Assert.Null(level.Verdict);
        Assert.Equal(stars, level.Stars);
    }

    [Fact]
    public void A_kept_verdict_damaged_in_the_record_file_is_dropped_not_shown()
    {
        Directory.CreateDirectory(LevelsFolder);
        File.Copy(Shipped(1), Path.Combine(LevelsFolder, "first.json"));
        var levels = new PlayerLevels(LevelsFolder);
        levels.RecordVerdict("first.json", new CheckVerdict { Runs = 1, Won = 1 });
        // Shows that the verdict can be read back before it is damaged; without this, the null at
        // the end could have another cause.
        Assert.NotNull(Assert.Single(levels.List()).Verdict);

        var path = Path.Combine(LevelsFolder, PlayerLevels.RecordsFile);
        var records = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        // The file stays valid JSON and only one member of the verdict becomes null. The same
        // PlayerLevels object is then asked again, so its list has to follow what is on disk now.
        records["first.json"]!["verdict"]!["Problems"] = null;
        File.WriteAllText(path, records.ToJsonString());
        Assert.Null(Assert.Single(levels.List()).Verdict);
    }

    /// <summary>
    /// No levels folder is created here, so the page opens with nothing to list.
    /// </summary>
    [Fact]
    public void An_empty_page_shows_a_picture_and_a_new_level_button_that_opens_the_editor()
    {
        using var game = Boot(editor: false);
        var session = LevelEditorSession.Instance!;
        session.OpenMyLevels();
        game.Tick();
        var empty = game.Find("MyLevelsPanel").Find("empty")!;
        Assert.True(empty.ActiveSelf);
        Assert.True(empty.Find("picture")!.ActiveSelf);

        empty.Find("newBtn")!.GetComponent<Button>()!.Press();
        game.Tick(2);
        Assert.False(game.Find("MyLevelsPanel").ActiveSelf);
        Assert.NotNull(session.Model);
    }
}
