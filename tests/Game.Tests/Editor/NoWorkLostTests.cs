/*
 * Places pieces through the editor, then leaves in different ways and looks at three things: the
 * question shown, the scene or quit request, and the files on disk. The recovery file stands for
 * unsaved work: it appears when a piece is placed and must be gone once the work is saved or
 * discarded. Tests that span two starts share the same data folder, which is what carries the work
 * from one game to the next. In the questions about unsaved changes, answer 1 saves, 2 discards
 * and 3 cancels.
 */
using JellyRain.Engine.Hosting;
using JellyRain.Game.Editor;
using static JellyRain.Game.Tests.Editor.EditorDriver;

namespace JellyRain.Game.Tests.Editor;

/// <summary>
/// Unsaved work survives: every change is in the recovery file at once and offered back after a
/// kill; leaving the level (Back, New, closing the window, Quit) with unsaved changes asks first.
/// </summary>
public sealed class NoWorkLostTests : EditorTest
{
    private string RecoveryFile => Path.Combine(data, EditorRecovery.FileName);

    /// <summary>
    /// Reads the folder anew at each use, so it shows the files as they are at that moment. A
    /// folder not yet made counts as no files, since GetFiles would throw on it.
    /// </summary>
    private string[] LevelFiles => Directory.Exists(Path.Combine(data, PlayerLevels.FolderName))
        ? Directory.GetFiles(Path.Combine(data, PlayerLevels.FolderName), "*.json")
        : [];

    [Fact]
    public void A_game_killed_with_unsaved_changes_offers_them_back_at_the_next_start()
    {
        // The block ends the first game before the second starts on the same folder.
        using (var game = Boot(data))
        {
            Drive(game, Place(game, "wall", 0, 0) + Place(game, "peg", 100, 0) + "wait 0.05\n");
            Assert.True(File.Exists(RecoveryFile));
            Assert.Contains("Pieces/CirclePeg", File.ReadAllText(RecoveryFile), StringComparison.Ordinal);
            // The game is dropped here with no way out taken: as a kill leaves it.
        }
        // Started without the editor, so the offer has to come from the ordinary start-up and
        // accepting it must open the editor scene.
        using (var again = Boot(data, editor: false))
        {
            var question = Question(again) ?? throw new Xunit.Sdk.XunitException("no question at start-up");
            Assert.Equal("Unsaved level found", question.Title);
            Drive(again, "click GameRoot/EditorQuestion/card/answer1\nwait 0.2\n");
            var session = LevelEditorSession.Instance!;
            Assert.Equal(LevelEditorSession.EditorScene, again.World.CurrentSceneName);
            // Restored work still counts as unsaved; only the save below writes a level file and
            // removes the recovery file.
            Assert.True(session.HasUnsaved);
            Assert.Contains(session.Model!.Document.Pieces, p => p.Use == "Pieces/CirclePeg");

            Drive(again, "click EditorCanvas/toolbar/saveBtn\nwait 0.1\n");
            Assert.Single(LevelFiles);
            Assert.False(File.Exists(RecoveryFile));
        }
    }

    [Theory]
    [InlineData(1, false, 1)] // Save: kept in a file, and the editor is left
    [InlineData(2, false, 0)] // Discard: nothing written, and the editor is left
    [InlineData(3, true, 0)]  // Cancel: still editing, still unsaved
    public void Back_with_unsaved_changes_asks_save_discard_or_cancel(int answer, bool stillEditing, int files)
    {
        using var game = Boot(data);
        var session = LevelEditorSession.Instance!;
        Drive(game, Place(game, "plank", 0, 0) + "click EditorCanvas/toolbar/backBtn\nwait 0.1\n");
        Assert.Equal("Unsaved changes", Question(game)?.Title);
        // The scene must not change while the question waits for its answer.
        Assert.Equal(LevelEditorSession.EditorScene, game.World.CurrentSceneName);

        Drive(game, $"click GameRoot/EditorQuestion/card/answer{answer}\nwait 0.2\n");
        Assert.Null(Question(game));
        Assert.Equal(stillEditing ? LevelEditorSession.EditorScene : GameRoot.PlayScene, game.World.CurrentSceneName);
        Assert.Equal(files, LevelFiles.Length);
        Assert.Equal(stillEditing, session.HasUnsaved);
        // The recovery file exists exactly when unsaved work remains. If Discard left it behind,
        // the next start would offer the discarded level again.
        Assert.Equal(stillEditing, File.Exists(RecoveryFile));
    }

    [Fact]
    public void Escape_answers_cancel_and_a_clean_level_leaves_without_a_question()
    {
        using var game = Boot(data);
        // Two presses are needed after placing a piece: had the first one asked already, the
        // second would have cancelled the question and the check below would find none.
        Drive(game, Place(game, "plank", 0, 0) + "key Escape\nkey Escape\n");
        Assert.Equal("Unsaved changes", Question(game)?.Title);
        Drive(game, "key Escape\nwait 0.1\n");
        Assert.Null(Question(game));
        Assert.Equal(LevelEditorSession.EditorScene, game.World.CurrentSceneName);

        // With the level saved, a single Escape is enough to leave and no question comes up.
        Drive(game, "key S\nclick EditorCanvas/toolbar/saveBtn\nkey Escape\nwait 0.2\n");
        Assert.Null(Question(game));
        Assert.Equal(GameRoot.PlayScene, game.World.CurrentSceneName);
    }

    [Fact]
    public void Closing_the_window_with_unsaved_changes_asks_and_quits_only_once_answered()
    {
        // The test keeps this object to play the part of the run loop: the booted game sets
        // MayQuit on it, and the test reads QuitRequested to see whether the game really asked to
        // quit.
        var control = new HostControl { Windowed = true };
        using var game = Boot(data, control: control);
        Assert.True(control.MayQuit!());
        Drive(game, Place(game, "funnel", 0, 200));
        // The answer follows the state of the level: true before a piece is placed, false after.
        Assert.False(control.MayQuit());

        // The run loop turns a close it holds back into this key.
        game.World.Input.FeedKeyDown(HostControl.CloseKey);
        Drive(game, "wait 0.1\n");
        Assert.Equal("Unsaved changes", Question(game)?.Title);
        Assert.False(control.QuitRequested);
        Drive(game, "click GameRoot/EditorQuestion/card/answer3\n");
        Assert.False(control.QuitRequested);

        // Cancel has not used up the request: closing again asks again, and Save then writes the
        // file and quits.
        game.World.Input.FeedKeyDown(HostControl.CloseKey);
        Drive(game, "wait 0.1\nclick GameRoot/EditorQuestion/card/answer1\n");
        Assert.True(control.QuitRequested);
        Assert.Single(LevelFiles);
    }

    [Fact]
    public void A_damaged_recovery_file_is_set_aside_with_a_message()
    {
        // Written before the boot because the file is looked at on start-up. It is valid JSON, but
        // its level is a string, so it parses and still holds no level.
        File.WriteAllText(RecoveryFile, "{\"level\": \"not a level\"}");
        using var game = Boot(data);
        Assert.Null(Question(game));
        Assert.False(File.Exists(RecoveryFile));
        // The content is kept under another name, so the next start does not stumble on it again
        // and the player can still get at it.
        Assert.True(File.Exists(Path.Combine(data, "editor-recovery-damaged.json")));
        Assert.Contains("could not be read", LevelEditorSession.Instance!.Message, StringComparison.Ordinal);
    }
}
