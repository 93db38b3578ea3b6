using JellyRain.Engine.UI;
using JellyRain.Game.Editor;
using static JellyRain.Game.Tests.Editor.EditorDriver;

namespace JellyRain.Game.Tests.Editor;

/// <summary>Every toolbar, zoom and palette button has a tip that shows when the pointer rests on it, and "?" lists the keys.</summary>
public sealed class HelpTests : EditorTest
{
    [Fact]
    public void Every_button_has_a_tip_naming_its_key_where_it_has_one_and_it_shows_on_a_rest()
    {
        using var game = Boot(data);
        var canvas = game.World.FindPath("EditorCanvas")!;
        var buttons = canvas.Find("toolbar")!.Children.Concat(canvas.Find("zoomBar")!.Children).Concat(canvas.Find("palette")!.Children)
            .Where(b => b.GetComponent<Button>() != null).ToList();
        Assert.Equal(9 + 4 + PieceCatalog.Palette.Count, buttons.Count);
        Assert.All(buttons, b => Assert.False(string.IsNullOrEmpty(LevelEditor.TipOf(b)), b.Name));
        // Every piece of the palette says what it does, in words of its own.
        string other = Engine.Language.Strings.Get("pieceInfo.other");
        Assert.All(canvas.Find("palette")!.Children, cell => Assert.DoesNotContain(other, LevelEditor.TipOf(cell), StringComparison.Ordinal));
        foreach (var (name, key) in new[] { ("undoBtn", "Z"), ("saveBtn", "Ctrl+S"), ("playBtn", "Tab"), ("copyBtn", "Ctrl+D"), ("fitBtn", "F") })
            Assert.Contains($"({key}", LevelEditor.TipOf(buttons.First(b => b.Name == name)), StringComparison.Ordinal);

        // The pointer comes to rest on Undo (nothing to undo, so the click does nothing): its tip shows.
        Drive(game, "click EditorCanvas/toolbar/undoBtn\nwait 0.6\n");
        var tip = game.World.FindPath("EditorCanvas/dragLayer/tip")!;
        Assert.True(tip.ActiveSelf);
        Assert.Equal("Undo (Z or Ctrl+Z)", tip.Find("text")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Question_mark_opens_the_key_list_and_escape_closes_it_without_leaving()
    {
        using var game = Boot(data);
        var editor = game.Get<LevelEditor>();
        game.World.Input.PressKey("LeftShift");
        Drive(game, "key Slash\n");
        game.World.Input.ReleaseKey("LeftShift");
        Assert.True(editor.KeyListShown);
        Drive(game, "key Escape\nwait 0.1\n");
        Assert.False(editor.KeyListShown);
        Assert.Equal(LevelEditorSession.EditorScene, game.World.CurrentSceneName);
        Drive(game, "click EditorCanvas/zoomBar/helpBtn\n");
        Assert.True(editor.KeyListShown);
    }
}
