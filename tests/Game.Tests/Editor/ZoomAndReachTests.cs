using System.Numerics;
using JellyRain.Engine.Hosting;
using JellyRain.Game.Editor;
using static JellyRain.Game.Tests.Editor.EditorDriver;

namespace JellyRain.Game.Tests.Editor;

/// <summary>
/// The view zooms about the pointer and pans, Fit shows every piece, and no piece can be put
/// where it cannot be reached: moves, nudges and copies stay on the screen, and a piece already
/// off it is brought back from its line in the problem list.
/// </summary>
public sealed class ZoomAndReachTests : EditorTest
{
    /// <summary>A canvas point as a script's "X Y" (top-left origin, y down).</summary>
    private static string Script(Vector2 canvas) => FormattableString.Invariant($"{canvas.X + 360:0.##} {640 - canvas.Y:0.##}");

    [Fact]
    public void The_wheel_zooms_about_the_pointer_and_the_middle_button_and_space_pan()
    {
        using var game = Boot(data);
        var editor = game.Get<LevelEditor>();
        var under = editor.ToCanvas(new Vector2(150, -200));
        Drive(game, $"down {Script(under)}\nup\n");
        game.World.Input.FeedWheel(3);
        game.Tick();
        Assert.True(editor.Zoom > 1.4f);
        AssertNear(new Vector2(150, -200), editor.ToLevel(under));

        // The middle button drags the level along with the pointer.
        var from = editor.ToCanvas(Vector2.Zero);
        game.World.Input.PressKey(Key.MouseMiddle);
        game.World.Input.Feed(false, from);
        game.Tick();
        game.World.Input.Feed(false, from + new Vector2(40, 30));
        game.Tick();
        game.World.Input.ReleaseKey(Key.MouseMiddle);
        game.Tick();
        AssertNear(Vector2.Zero, editor.ToLevel(from + new Vector2(40, 30)));

        // Space with the left button pans too, and selects nothing on the way.
        int pieces = LevelEditorSession.Instance!.Model!.Document.Pieces.Count;
        var start = editor.ToCanvas(new Vector2(50, 50));
        game.World.Input.PressKey("Space");
        Drive(game, $"down {Script(start)}\nmove {Script(start + new Vector2(-20, 0))}\nmove {Script(start + new Vector2(-60, 0))}\nup\n");
        game.World.Input.ReleaseKey("Space");
        AssertNear(new Vector2(50, 50), editor.ToLevel(start + new Vector2(-60, 0)));
        Assert.Equal(pieces, LevelEditorSession.Instance.Model.Document.Pieces.Count);
        Assert.Equal(-1, LevelEditorSession.Instance.Model.Selected);
    }

    [Fact]
    public void Fit_shows_a_piece_far_off_the_screen_and_its_problem_line_brings_it_back()
    {
        string file = Path.Combine(data, "far.json");
        File.WriteAllText(file, "// Level \"Far\"\n{\n  \"name\": \"Level\",\n  \"children\": [\n    { \"use\": \"Pieces/Plank\", \"pos\": [2000, -900] }\n  ]\n}\n");
        using var game = Boot(data, file);
        var editor = game.Get<LevelEditor>();
        var model = LevelEditorSession.Instance!.Model!;
        Assert.Equal(new Vector2(2000, -900), model.Document.Pieces[0].Pos);

        Drive(game, "click EditorCanvas/zoomBar/fitBtn\n");
        Assert.True(editor.Zoom < 0.5f);
        var seen = editor.ToCanvas(new Vector2(2000, -900));
        var view = game.World.FindPath("EditorCanvas/view")!;
        Assert.InRange(seen.X, view.Position.X - 252, view.Position.X + 252);
        Assert.InRange(seen.Y, view.Position.Y - 448, view.Position.Y + 448);

        // The problem list names it; pressing its line brings it back, as one step of history.
        var list = game.World.FindPath("EditorCanvas/problems/Viewport/Content")!;
        var line = list.Children.First(l => l.GetComponent<JellyRain.Engine.UI.Text>()!.Value.Contains("bring it back", StringComparison.Ordinal));
        Drive(game, $"click EditorCanvas/problems/Viewport/Content/{line.Name}\n");
        var piece = model.Document.Pieces[0];
        Assert.Equal(new Vector2(LevelProblems.ScreenMax.X, LevelProblems.ScreenMin.Y), piece.Pos);
        Assert.DoesNotContain(LevelProblems.Find(model.Document), p => p.OffScreen);
        model.Undo();
        Assert.Equal(new Vector2(2000, -900), model.Document.Pieces[0].Pos);
    }

    [Theory]
    [InlineData("Right", 20, 355, 0, 360, 0)]
    [InlineData("Down", 30, 0, -500, 0, -520)]
    public void Nudged_pieces_stop_at_the_edge_of_the_screen(string key, int presses, float x, float y, float endX, float endY)
    {
        var model = new LevelEditModel(new LevelDocument());
        model.Add(PieceCatalog.KindOf("Pieces/Plank"), new Vector2(x, y), free: true);
        var piece = model.SelectedPiece!;
        var step = key == "Right" ? new Vector2(10, 0) : new Vector2(0, -10);
        for (int i = 0; i < presses; i++) model.MoveTo(piece.Pos + step, free: true);
        Assert.Equal(new Vector2(endX, endY), piece.Pos);
    }

    [Fact]
    public void Copies_and_placed_pieces_land_on_the_screen()
    {
        var model = new LevelEditModel(new LevelDocument());
        model.Add(PieceCatalog.KindOf("Pieces/Plank"), new Vector2(5000, -5000), free: true);
        Assert.Equal(new Vector2(360, -520), model.SelectedPiece!.Pos);
        for (int i = 0; i < 5; i++) model.Duplicate();
        Assert.All(model.Document.Pieces, p => Assert.Equal(p.Pos, LevelProblems.KeepOnScreen(p.Pos)));
        Assert.NotEqual(model.Document.Pieces[0].Pos, model.Document.Pieces[1].Pos);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.6f, $"expected {expected}, got {actual}");
    }
}

/// <summary>In a landscape window the editor spreads out beside the canvas, and goes back when the window turns tall.</summary>
public sealed class WideWindowTests : EditorTest
{
    [Fact]
    public void A_wide_window_puts_the_palette_and_the_settings_beside_the_level_and_building_still_works()
    {
        using var game = Boot(data);
        var area = game.World.Services.Get<ScreenArea>()!;
        var editor = game.Get<LevelEditor>();
        var palette = game.World.FindPath("EditorCanvas/palette")!;
        Assert.False(editor.Wide);
        float portraitX = palette.Position.X;

        area.VisibleHalfWidth = 1600 / (900 / 1280f) / 2;
        game.Tick();
        Assert.True(editor.Wide);
        Assert.True(area.UseWidth);
        Assert.True(palette.Position.X - 102 > 252, "the palette sits right of the level");
        Assert.True(game.World.FindPath("EditorCanvas/settings")!.Position.X < -360, "the settings sit left of the canvas");

        // The palette lies beyond the canvas's side, where scripts cannot reach: the pointer is fed as a window feeds it.
        var cell = game.World.FindPath("EditorCanvas/palette/peg")!;
        var to = editor.ToCanvas(new System.Numerics.Vector2(100, -100));
        var input = game.World.Input;
        foreach (var (held, at) in new[] { (true, new System.Numerics.Vector2(cell.Position.X, cell.Position.Y)), (true, to + new System.Numerics.Vector2(0, 30)), (true, to), (false, to) })
        {
            input.Feed(held, at);
            game.Tick();
        }
        Assert.Equal(new System.Numerics.Vector2(100, -100), LevelEditorSession.Instance!.Model!.SelectedPiece!.Pos);

        area.VisibleHalfWidth = 360;
        game.Tick();
        Assert.False(editor.Wide);
        Assert.Equal(portraitX, palette.Position.X);
    }
}
