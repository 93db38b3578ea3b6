/*
 * Types names into the game's question box and checks the field, the level list and the files
 * behind it. WithOneLevel prepares a My levels page with a single level for the renaming and
 * deleting tests; the F2 test works on the editor's open level instead. Type, Keys and WithKey
 * feed the input and tick the game, while Drive runs scripted clicks and waits. A question must be
 * open before text is typed, since its field is what receives it.
 */
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;
using JellyRain.Game.Editor;
using static JellyRain.Game.Tests.Editor.EditorDriver;

namespace JellyRain.Game.Tests.Editor;

/// <summary>Names typed in the game: a level renamed in My levels with the keyboard, copied, and deleted once confirmed.</summary>
public sealed class NameTests : EditorTest
{
    /// <summary>
    /// Ends with a slash so that a button or text name can be appended. It is the first row,
    /// whichever level that is.
    /// </summary>
    private const string Row = "GameRoot/UI_Canvas/MyLevelsPanel/Scroll View/Viewport/Content/row1/";

    /// <summary>
    /// The order matters: the level is saved before its stars are recorded, and both come before
    /// the page is opened. The title is the quoted part of the comment, so "Big drop" gives the
    /// file name big-drop.json used for the stars. The caller disposes the game.
    /// </summary>
    private GameFixture WithOneLevel(out LevelEditorSession session)
    {
        var game = Boot(data, editor: false);
        session = LevelEditorSession.Instance!;
        var doc = new LevelDocument { Comment = { "Level \"Big drop\": a test." } };
        doc.Pieces.Add(new LevelPiece { Use = PieceCatalog.Ticket });
        session.Levels!.Save(doc, null);
        session.Levels.RecordStars("big-drop.json", 2);
        session.OpenMyLevels();
        game.Tick();
        return game;
    }

    private static void Type(GameFixture game, string text)
    {
        game.World.Input.FeedText(text);
        game.Tick();
    }

    /// <summary>
    /// One tick per key, so each key is handled before the next arrives.
    /// </summary>
    private static void Keys(GameFixture game, params string[] keys)
    {
        foreach (var key in keys)
        {
            game.World.Input.FeedKeyDown(key);
            game.Tick();
        }
    }

    /// <summary>
    /// The held key stays down through the whole list of keys and is released only afterwards; the
    /// last tick lets the game see the release.
    /// </summary>
    private static void WithKey(GameFixture game, string held, params string[] keys)
    {
        game.World.Input.PressKey(held);
        Keys(game, keys);
        game.World.Input.ReleaseKey(held);
        game.Tick();
    }

    [Fact]
    public void A_name_typed_with_editing_keys_and_a_paste_renames_the_level_and_keeps_its_stars()
    {
        using var game = WithOneLevel(out var session);
        Drive(game, $"click {Row}renameBtn\n");
        var field = session.Question!.Field!;
        Assert.True(field.Focused);
        Assert.Equal("Big drop", field.Selected);

        // Typing replaces the selection; any letter the font shows goes in, others are left out.
        Type(game, "Ёлка über\u4e2d\u0007");
        // The Chinese character and the control character are the ones left out. From these 9
        // characters two Backspaces take "er", then Home and Delete take the first letter, which
        // leaves "лка üb".
        Assert.Equal("Ёлка über", field.Value);
        Keys(game, "Backspace", "Backspace", "Home", "Delete");
        Assert.Equal("лка üb", field.Value);
        Type(game, "Е");
        // The letter just typed at the front leaves the caret at 1, so Shift+End selects the other
        // six characters and the paste replaces those alone.
        WithKey(game, "LeftShift", "End");
        Assert.Equal("лка üb", field.Selected);
        game.World.Services.Get<Clipboard>()!.SetText("ёлочка\nsecond line");
        WithKey(game, "LeftControl", "V");
        // Only the first line of the clipboard goes in. The name now has 7 letters with the caret
        // at its end, so two presses of Left put it at 5.
        Assert.Equal("Еёлочка", field.Value);
        Keys(game, "Left", "Left");
        Assert.Equal(5, field.Caret);
        // The arrows are the field's: they move no focus ring onto the answers, so Enter renames.
        Keys(game, "Down", "Right", "Right");
        Assert.False(game.World.UI.FocusShown);

        Keys(game, "Enter");
        Assert.False(session.Question.Shown);
        var level = Assert.Single(session.Levels!.List());
        Assert.Equal("Еёлочка", level.Title);
        Assert.Equal(2, level.Stars);
        // The file follows the new title, so the old name must be gone while the 2 stars move with
        // the level.
        Assert.False(File.Exists(Path.Combine(data, PlayerLevels.FolderName, "big-drop.json")));
        Assert.Equal("Еёлочка", game.World.FindPath(Row + "title")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Escape_leaves_the_name_as_it_was_and_copy_and_a_confirmed_delete_change_the_list()
    {
        using var game = WithOneLevel(out var session);
        Drive(game, $"click {Row}renameBtn\n");
        Type(game, "Nope");
        Keys(game, "Escape");
        Assert.False(session.Question!.Shown);
        Assert.Equal("Big drop", Assert.Single(session.Levels!.List()).Title);
        Assert.True(game.World.FindPath("GameRoot/UI_Canvas/MyLevelsPanel")!.ActiveSelf);

        Drive(game, $"click {Row}copyBtn\n");
        // Sorted before comparing, since the order of the list is not what is tested here.
        Assert.Equal(new[] { "Big drop", "Big drop copy" }, session.Levels.List().Select(l => l.Title).Order());

        Drive(game, $"click {Row}deleteBtn\n");
        Assert.Equal("Delete this level?", session.Question.Title);
        // The second answer keeps both levels; only the first answer, given below, deletes one.
        Drive(game, "click GameRoot/EditorQuestion/card/answer2\n");
        Assert.Equal(2, session.Levels.List().Count);
        Drive(game, $"click {Row}deleteBtn\nclick GameRoot/EditorQuestion/card/answer1\n");
        Assert.Single(session.Levels.List());
    }

    [Fact]
    public void F2_in_the_editor_names_the_level_as_a_step_that_undo_takes_back()
    {
        using var game = Boot(data);
        var model = LevelEditorSession.Instance!.Model!;
        string first = model.Document.Title;
        Keys(game, "F2");
        var field = LevelEditorSession.Instance.Question!.Field!;
        Assert.True(field.Focused);
        Type(game, "Große Ölrutsche");
        Keys(game, "Enter");
        Assert.Equal("Große Ölrutsche", model.Document.Title);
        Assert.True(model.Dirty);
        // The rename is a single undo step: one Z brings back the whole earlier title.
        Drive(game, "wait 0.1\nkey Z\n");
        Assert.Equal(first, model.Document.Title);

        // A press on the level's name on the status line asks the same.
        Drive(game, "click EditorCanvas/status/text\n");
        Assert.True(LevelEditorSession.Instance.Question.Shown);
        // This is the field object taken at the first F2. The question reuses it, so it must have
        // been filled again with the current title rather than still hold the typed one.
        Assert.Equal(first, field.Value);
    }
}
