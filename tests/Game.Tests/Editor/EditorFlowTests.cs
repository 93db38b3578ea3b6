using System.Numerics;
using System.Text;
using JellyRain.Game.Editor;
using static JellyRain.Game.Tests.Editor.EditorDriver;

namespace JellyRain.Game.Tests.Editor;

/// <summary>
/// The editor driven as a player drives it, through scripted runs: clicks on its buttons and drags
/// with down, move and up. A level is built from nothing, test-played to a win, saved and reopened.
/// </summary>
public sealed class EditorFlowTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("jellyrain-editor-").FullName;

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
    }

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
            script.Append("click EditorCanvas/toolbar/undoBtn\nclick EditorCanvas/toolbar/redoBtn\nclick EditorCanvas/toolbar/deleteBtn\n");
            Drive(game, script.ToString());

            var doc = session.Model!.Document;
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
            Assert.Equal(progressBefore, game.Saved.ToDictionary(kv => kv.Key, kv => kv.Value));

            // Continue leads back to the editor, where the level is as it was.
            Drive(game, "wait 1.2\nclick GameRoot/UI_Canvas/SucceedPanel/continueBtn\nwait 0.2\n");
            Assert.Equal(LevelEditorSession.EditorScene, game.World.CurrentSceneName);
            builtJson = session.Model!.Document.ToJson();

            Drive(game, "click EditorCanvas/toolbar/saveBtn\n");
            Assert.NotNull(session.FileName);
            saved = Path.Combine(data, PlayerLevels.FolderName, session.FileName!);
            Assert.True(File.Exists(saved));
            Assert.False(session.Model.Dirty);
        }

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
        Drive(game, Place(game, "plank", 0, 0) + "key Tab\nwait 0.3\n");
        Assert.True(session.TestPlaying);
        Assert.Equal(GameRoot.PlayScene, game.World.CurrentSceneName);
        Drive(game, "key Tab\nwait 0.2\n");
        Assert.False(session.TestPlaying);
        Assert.Equal(LevelEditorSession.EditorScene, game.World.CurrentSceneName);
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

        Drive(game, Drag(game, "resizeHandle", 152, 33));
        Assert.Equal(new Vector2(300, 70), plank.Size);

        Drive(game, Drag(game, "rotateHandle", -100, 8));
        Assert.Equal(90, plank.Rot);

        Drive(game, "click EditorCanvas/settings/slot3/plus\n");
        Assert.Equal(105, plank.Rot);
        Drive(game, "click EditorCanvas/toolbar/undoBtn\nclick EditorCanvas/toolbar/undoBtn\n");
        Assert.Equal(0, session.Model.SelectedPiece!.Rot);
        Assert.Equal(new Vector2(300, 70), session.Model.SelectedPiece!.Size);
    }

    [Theory]
    [InlineData(18, 300, 200)]
    [InlineData(30, 270, 190)]
    public void A_jar_s_size_handle_sets_its_inside_to_where_the_handle_is_less_its_own_walls(int wall, float width, float height)
    {
        using var game = Boot();
        var session = LevelEditorSession.Instance!;
        Drive(game, Place(game, "jar", 0, 0));
        var jar = session.Model!.SelectedPiece!;
        jar.SetSetting("ContainerShape", "wall", wall);

        Drive(game, Drag(game, "resizeHandle", 165, 109));
        Assert.Equal(new Vector2(width, height), jar.Size);
    }
}
