/*
 * Runs the whole editor, from mouse and key scripts to the saved file, on a headless game. Each
 * test boots a game with the editor open on the test's own data folder, turns level points into
 * script text with EditorDriver, and lets Drive tick the game until the script ends. Results are
 * read from LevelEditorSession and its model, which stay available through a test-play and back.
 * Place and the drag helpers read object positions when the text is built, so the screen must be
 * up to date before they are called.
 */
using System.Numerics;
using System.Text;
using JellyRain.Game.Editor;
using static JellyRain.Game.Tests.Editor.EditorDriver;

namespace JellyRain.Game.Tests.Editor;

/// <summary>
/// The editor driven as a player drives it, through scripted runs: clicks on its buttons and drags
/// with down, move and up. A level is built from nothing, test-played to a win, saved and reopened.
/// </summary>
public sealed class EditorFlowTests : EditorTest
{
    /// <summary>
    /// Binds the test's data folder, so two boots in one test see the same saved levels.
    /// </summary>
    private GameFixture Boot(string? file = null) => EditorDriver.Boot(data, file);

    [Fact]
    public void A_level_built_from_nothing_is_test_played_to_a_win_saved_and_reopened()
    {
        string saved;
        string builtJson;
        using (var game = Boot())
        {
            var session = LevelEditorSession.Instance!;
            var script = new StringBuilder();
            script.Append(Place(game, "funnel", 0, 400));
            script.Append(Place(game, "jar", 0, -250));
            script.Append(Place(game, "line", 0, -200));
            script.Append(Place(game, "ticket", 120, 100));
            // A stray peg, then undo it, redo it and delete it with the toolbar.
            script.Append(Place(game, "peg", -200, 0));
            // Delete acts on the selection, so redo has to bring the peg back selected. Otherwise
            // the list of pieces below would still hold the peg or lack another piece.
            script.Append("click EditorCanvas/toolbar/undoBtn\nclick EditorCanvas/toolbar/redoBtn\nclick EditorCanvas/toolbar/deleteBtn\n");
            Drive(game, script.ToString());

            var doc = session.Model!.Document;
            // A new level already holds a tip text at index 0, so placed pieces start at 1 and the
            // jar is at 2.
            Assert.Equal(
                new[] { PieceCatalog.TipText, PieceCatalog.Funnel, PieceCatalog.Jar, "Pieces/DetectionLine5", PieceCatalog.Ticket },
                doc.Pieces.Select(p => p.Use));
            Assert.Equal(new Vector2(0, -250), doc.Pieces[2].Pos);
            Assert.Empty(LevelProblems.Find(doc));

            // Test-play: pour until the line is full, then let go and wait for the judge.
            var progressBefore = game.Saved.ToDictionary(kv => kv.Key, kv => kv.Value);
            Drive(game, "click EditorCanvas/toolbar/playBtn\nwait 0.5\nhold 3.5 360 700\nwait 6\n");
            Assert.Equal(GameRoot.PlayScene, game.World.CurrentSceneName);
            Assert.StartsWith("Test-play won with", session.Message);
            Assert.True(game.Find("SucceedPanel").ActiveSelf);
            // A test-play win must not count as progress in the game. The values were copied
            // before playing, so a change made in place would show.
            Assert.Equal(progressBefore, game.Saved.ToDictionary(kv => kv.Key, kv => kv.Value));

            // Continue leads back to the editor, where the level is as it was.
            Drive(game, "wait 1.2\nclick GameRoot/UI_Canvas/SucceedPanel/continueBtn\nwait 0.2\n");
            Assert.Equal(LevelEditorSession.EditorScene, game.World.CurrentSceneName);
            // Taken after the test-play and before saving, so the comparison after reopening
            // covers the file's round trip alone.
            builtJson = session.Model!.Document.ToJson();

            Drive(game, "click EditorCanvas/toolbar/saveBtn\n");
            Assert.NotNull(session.FileName);
            saved = Path.Combine(data, PlayerLevels.FolderName, session.FileName!);
            Assert.True(File.Exists(saved));
            Assert.False(session.Model.Dirty);
        }

        // The first game is disposed at the end of its block, so the level can only come from the
        // file this time.
        using (var again = Boot(saved))
        {
            var session = LevelEditorSession.Instance!;
            Assert.Equal(builtJson, session.Model!.Document.ToJson());
            Assert.Equal(Path.GetFileName(saved), session.FileName);
        }
    }

    [Fact]
    public void Tab_ends_a_test_play_and_the_editor_comes_back_where_it_was()
    {
        using var game = Boot();
        var session = LevelEditorSession.Instance!;
        // The same key starts the test-play and ends it. The short waits give the scene change
        // time to happen before the scene is checked.
        Drive(game, Place(game, "plank", 0, 0) + "key Tab\nwait 0.3\n");
        Assert.True(session.TestPlaying);
        Assert.Equal(GameRoot.PlayScene, game.World.CurrentSceneName);
        Drive(game, "key Tab\nwait 0.2\n");
        Assert.False(session.TestPlaying);
        Assert.Equal(LevelEditorSession.EditorScene, game.World.CurrentSceneName);
        // Document, selection and history all have to survive the two scene changes, not just the
        // pieces.
        Assert.Equal(new Vector2(0, 0), session.Model!.Document.Pieces[^1].Pos);
        Assert.Equal(session.Model.Document.Pieces.Count - 1, session.Model.Selected);
        Assert.True(session.Model.CanUndo);
    }

    [Fact]
    public void The_selection_handles_size_and_turn_a_piece_in_grid_and_angle_steps()
    {
        using var game = Boot();
        var session = LevelEditorSession.Instance!;
        Drive(game, Place(game, "plank", 0, 0));
        var plank = session.Model!.SelectedPiece!;
        Assert.Equal(new Vector2(240, 22), plank.Size);

        // A thin plank pulled by its end gets longer, not thicker.
        Drive(game, DragBy(game, "resizeHandle", 31, 40));
        Assert.Equal(new Vector2(300, 22), plank.Size);

        // The handle swings from above the piece to its left, a quarter turn counterclockwise, and
        // the angle snaps to 90.
        Drive(game, DragBy(game, "rotateHandle", -150, -60));
        Assert.Equal(90, plank.Rot);

        Drive(game, "click EditorCanvas/settings/slot3/plus\n");
        Assert.Equal(105, plank.Rot);
        // The two undos take back the button's 15 degrees and then the whole rotate drag. The size
        // stays at 300, as the earlier resize is an entry of its own.
        Drive(game, "click EditorCanvas/toolbar/undoBtn\nclick EditorCanvas/toolbar/undoBtn\n");
        Assert.Equal(0, session.Model.SelectedPiece!.Rot);
        Assert.Equal(new Vector2(300, 22), session.Model.SelectedPiece!.Size);
    }

    /// <summary>
    /// Each unit pulled counts twice, as both sides move. The jar starts at 300 by 260, so (30,
    /// -40) gives 360 by 180. Its handle is at the top, where pulling down shrinks it, while the
    /// wall's is at the lower end, where pulling down by 50 adds 100.
    /// </summary>
    [Theory]
    [InlineData("jar", 18, 30, -40, 360, 180)]  // both sides, whatever the jar's walls
    [InlineData("jar", 30, -60, 20, 180, 300)]
    [InlineData("wall", 0, 20, -50, 18, 400)]   // a wall by its lower end: taller only
    [InlineData("peg", 0, 20, 0, 80, 80)]       // a peg stays round
    public void The_size_handle_follows_the_pointer_from_where_it_was_grabbed(string cell, int wall, float dx, float dy, float width, float height)
    {
        using var game = Boot();
        var session = LevelEditorSession.Instance!;
        Drive(game, Place(game, cell, 0, 0));
        var piece = session.Model!.SelectedPiece!;
        // A wall of 0 in the row means the piece keeps its own setting. The tick afterwards lets
        // the handles follow before DragBy reads where they are.
        if (wall > 0) piece.SetSetting("ContainerShape", "wall", wall);
        game.Tick();

        Drive(game, DragBy(game, "resizeHandle", dx, dy));
        Assert.Equal(new Vector2(width, height), piece.Size);
    }

    [Fact]
    public void A_tiny_piece_is_moved_by_a_press_on_it_not_sized_by_its_handles()
    {
        using var game = Boot();
        var session = LevelEditorSession.Instance!;
        Drive(game, Place(game, "plank", 0, 0));
        var plank = session.Model!.SelectedPiece!;
        // The size is written past the model, so the piece is selected again and a frame is run
        // before the press. At 10 by 10 the handles crowd the piece, and the press has to reach
        // the piece itself.
        plank.Size = new Vector2(10, 10);
        session.Model.Select(session.Model.Selected);
        game.Tick();
        Drive(game, $"down {At(0, 0)}\nmove {At(20, 10)}\nmove {At(40, 20)}\nup\n");
        Assert.Equal(new Vector2(10, 10), plank.Size);
        Assert.Equal(new Vector2(40, 20), plank.Pos);
    }

    /// <summary>
    /// The panel's button and Escape must lead to the same state, so both run through the same
    /// checks.
    /// </summary>
    [Theory]
    [InlineData("click GameRoot/UI_Canvas/FailPanel/backBtn")]
    [InlineData("key Escape")]
    public void A_lost_test_play_offers_the_way_back_to_the_editor(string back)
    {
        using var game = Boot();
        var session = LevelEditorSession.Instance!;
        // Spikes right under the cannon: the pour is lost at once.
        Drive(game, Place(game, "spikes", 0, 300) + "click EditorCanvas/toolbar/playBtn\nwait 0.5\nhold 2 360 700\nwait 3\n");
        var panel = game.Find("FailPanel");
        Assert.True(panel.ActiveSelf);
        var way = panel.Find("backBtn")!;
        Assert.True(way.ActiveSelf);
        Assert.Equal("Back to editor", way.Find("label")!.GetComponent<JellyRain.Engine.UI.Text>()!.Shown);

        Drive(game, back + "\nwait 0.3\n");
        Assert.Equal(LevelEditorSession.EditorScene, game.World.CurrentSceneName);
        Assert.False(session.TestPlaying);
        // The button belongs to test-plays, so it is switched off again on the way back.
        Assert.False(way.ActiveSelf);
        // The palette's "spikes" cell makes a Pieces/FailArea, and it is still selected after the
        // lost play.
        Assert.Equal("Pieces/FailArea", session.Model!.SelectedPiece!.Use);
    }
}
