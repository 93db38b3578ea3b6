/*
 * Exercises the editor's level model without a window or a running game. Most tests add a piece
 * through LevelEditModel, change it and read the result back from the piece or the document, which
 * shows the snapping, limits and undo steps the model applies. Others put pieces straight into a
 * LevelDocument, or move them there, and ask LevelProblems what it finds. Expected problem texts
 * are English, so the constructor loads that language before each test.
 */
using System.Numerics;
using JellyRain.Engine.Language;
using JellyRain.Game.Editor;

namespace JellyRain.Game.Tests.Editor;

/// <summary>Changes to a level through the editor's model: settings, snapping, history.</summary>
public sealed class EditModelTests
{
    // The problems are told in the game's texts: these tests read them in English, without booting a game.
    public EditModelTests() => JellyRain.Engine.Language.Strings.Use(JellyRain.Engine.Language.StringTables.Load(GameFixture.RepoAssets), "en");

    /// <summary>
    /// The position is off the grid on purpose: the model snaps (13, 27) to (10, 30), which is
    /// where the tests below expect a new piece to stand. The model also has the new piece
    /// selected, so Step, Rotate and Resize act on it at once.
    /// </summary>
    private static LevelEditModel With(string use, out LevelPiece piece)
    {
        var model = new LevelEditModel(new LevelDocument());
        piece = model.Add(PieceCatalog.KindOf(use), new Vector2(13, 27));
        return model;
    }

    /// <summary>
    /// Each row names the component and field in which the value must land. Direction has no field
    /// of its own: turning a belt to the left is written as a negative speed, hence -380.
    /// </summary>
    [Theory]
    [InlineData("Pieces/Conveyor", PieceSetting.Speed, +1, "SurfaceEffector2D", "speed", 420)]
    [InlineData("Pieces/BulletConveyor", PieceSetting.Direction, -1, "SurfaceEffector2D", "speed", -380)]
    [InlineData("Pieces/Funnel", PieceSetting.Opening, -1, "FunnelShape", "opening", 100)]
    [InlineData("Pieces/TimedGate", PieceSetting.OpenTime, +1, "TimedGateControl", "openTime", 3.5f)]
    [InlineData("Pieces/TimedGate", PieceSetting.ShutTime, -1, "TimedGateControl", "closedTime", 2.5f)]
    public void A_setting_step_is_written_where_the_piece_reads_it(string use, PieceSetting setting, int direction, string component, string field, float expected)
    {
        var model = With(use, out var piece);
        model.Step(setting, direction);
        Assert.Equal(expected, piece.GetSetting(component, field));
        model.Undo();
        // The piece is fetched from the document again, so the check does not depend on the old
        // reference still being the live one after an undo.
        Assert.NotEqual(expected, model.Document.Pieces[0].GetSetting(component, field));
    }

    [Fact]
    public void A_reversed_belt_keeps_its_direction_when_its_speed_changes()
    {
        var model = With("Pieces/Conveyor", out var piece);
        model.Step(PieceSetting.Direction, -1);
        model.Step(PieceSetting.Speed, -1);
        // The sign carries the direction and the step works on the magnitude: the belt starts at
        // 380, becomes -380 when reversed, and one step slower gives -340. Adding the step to the
        // signed value would give -420, a faster belt.
        Assert.Equal(-340, piece.GetSetting("SurfaceEffector2D", "speed"));
        Assert.Equal(Strings.Get("editor.value.left"), model.ValueOf(PieceSetting.Direction));
    }

    [Fact]
    public void A_detection_line_changes_its_dots_within_3_to_7_and_its_length_but_not_its_thickness()
    {
        // The dot count is part of the piece's name, so a step swaps Use. Even at one dot a step,
        // two steps up reach 7 and four down reach 3; the extra ones must change nothing.
        var model = With("Pieces/DetectionLine5", out var piece);
        model.Step(PieceSetting.Dots, +1);
        model.Step(PieceSetting.Dots, +1);
        model.Step(PieceSetting.Dots, +1);
        Assert.Equal("Pieces/DetectionLine7", model.SelectedPiece!.Use);
        for (int i = 0; i < 6; i++) model.Step(PieceSetting.Dots, -1);
        Assert.Equal("Pieces/DetectionLine3", model.SelectedPiece!.Use);
        model.Step(PieceSetting.Length, +1);
        Assert.Equal(new Vector2(270, 5), model.SelectedPiece!.Size);
        // The height of 80 is ignored, because the line keeps its thickness of 5 whatever is
        // asked.
        model.Resize(new Vector2(300, 80), free: false);
        Assert.Equal(new Vector2(300, 5), model.SelectedPiece!.Size);
    }

    [Fact]
    public void Places_sizes_and_turns_snap_unless_free()
    {
        var model = With("Pieces/Plank", out var piece);
        Assert.Equal(new Vector2(10, 30), piece.Pos);
        // Angles snap to the nearest multiple of 15, so 22 becomes 15. Below, -350 is the same
        // turn as 10 and also ends at 15, which shows that the angle is brought into a positive
        // turn.
        model.Rotate(22, free: false);
        Assert.Equal(15, piece.Rot);
        model.Rotate(22, free: true);
        Assert.Equal(22, piece.Rot);
        model.Rotate(-350, free: false);
        Assert.Equal(15, piece.Rot);
        // Sides snap to tens, 123 to 120, and a side of 2 is raised to 10 instead of vanishing.
        // Without snapping the width stays exact, but the smallest side still holds.
        model.Resize(new Vector2(123, 2), free: false);
        Assert.Equal(new Vector2(120, 10), piece.Size);
        model.Resize(new Vector2(123.4f, 2), free: true);
        Assert.Equal(new Vector2(123.4f, LevelEditModel.SmallestSide), piece.Size);
    }

    [Fact]
    public void A_drag_is_one_step_of_history_and_a_new_change_clears_redo()
    {
        var model = With("Pieces/Wall", out var piece);
        // The moves between BeginGesture and EndGesture share one history entry, so a single undo
        // goes from (100, 0) back to (10, 30) and not to (90, 0).
        model.BeginGesture();
        for (int i = 1; i <= 10; i++) model.MoveTo(new Vector2(10 * i, 0), free: true);
        model.EndGesture();
        Assert.Equal(new Vector2(100, 0), model.SelectedPiece!.Pos);
        model.Undo();
        Assert.Equal(new Vector2(10, 30), model.SelectedPiece!.Pos);
        Assert.True(model.CanRedo);
        model.Duplicate();
        Assert.False(model.CanRedo);
        Assert.Equal(2, model.Document.Pieces.Count);
        // The copy stands 30 to the right and 30 below its source: (10, 30) becomes (40, 0).
        Assert.Equal(new Vector2(40, 0), model.SelectedPiece!.Pos);
        // The first undo takes back the copy and the second the original Add, which is a history
        // step too. With no pieces left, nothing may stay selected.
        model.Undo();
        model.Undo();
        Assert.Empty(model.Document.Pieces);
        Assert.Null(model.SelectedPiece);
        model.Redo();
        Assert.Single(model.Document.Pieces);
    }

    [Fact]
    public void A_peg_stays_round_and_a_ticket_has_no_size_to_change()
    {
        var model = With("Pieces/CirclePeg", out var peg);
        model.Resize(new Vector2(60, 20), free: false);
        // A peg has one diameter, so 60 by 20 comes out as 60 by 60.
        Assert.Equal(new Vector2(60, 60), peg.Size);
        var ticket = model.Add(PieceCatalog.KindOf(PieceCatalog.Ticket), Vector2.Zero);
        model.Resize(new Vector2(200, 200), free: false);
        model.Rotate(45, free: false);
        // A ticket's Size stays null, so code that reads sizes has to cope with a piece that has
        // none. Resize and Rotate leave it as it was.
        Assert.Null(ticket.Size);
        Assert.Equal(0, ticket.Rot);
    }

    [Theory]
    [InlineData(0, 600, "under the top bar")]
    [InlineData(350, 0, "off the screen")]
    [InlineData(0, -515, "off the screen")]
    public void Pieces_off_the_screen_or_under_the_top_bar_are_problems(float x, float y, string expected)
    {
        var model = With("Pieces/Plank", out var piece);
        // Writing Pos directly goes past the model's snapping and history, which puts the piece
        // exactly where the row says.
        piece.Pos = new Vector2(x, y);
        Assert.Contains(LevelProblems.Find(model.Document), p => p.Piece == 0 && p.Text.Contains(expected));
    }

    [Fact]
    public void A_line_outside_any_jar_or_above_the_cannon_is_a_problem()
    {
        var model = new LevelEditModel(new LevelDocument());
        model.Add(PieceCatalog.KindOf(PieceCatalog.Jar), new Vector2(0, -250));
        var line = model.Add(PieceCatalog.KindOf("Pieces/DetectionLine5"), new Vector2(0, -200));
        model.Add(PieceCatalog.KindOf(PieceCatalog.Ticket), new Vector2(0, 100));
        // This jar, line and ticket form the smallest level used here that has no problems. It has
        // to be clean first, so that each later finding comes from the one change made before it.
        Assert.Empty(LevelProblems.Find(model.Document));
        line.Pos = new Vector2(200, -200);
        Assert.Contains(LevelProblems.Find(model.Document), p => p.Text.Contains("not inside a jar"));
        line.Pos = new Vector2(0, 500);
        Assert.Contains(LevelProblems.Find(model.Document), p => p.Text.Contains("above the cannon"));
        // Index 1 is the line, since pieces keep the order in which they were added: jar, line,
        // ticket.
        model.Select(1);
        model.Delete();
        Assert.Contains(LevelProblems.Find(model.Document), p => p.Text.StartsWith("No detection line", StringComparison.Ordinal));
    }

    [Fact]
    public void Problems_that_stop_a_win_come_first_however_many_pieces_are_at_fault()
    {
        var model = new LevelEditModel(new LevelDocument());
        for (int i = 0; i < 188; i++) model.Add(PieceCatalog.KindOf("Pieces/Plank"), new Vector2(0, 700));
        var problems = LevelProblems.Find(model.Document);
        Assert.Equal(new[] { LevelProblems.NoJar, LevelProblems.NoLine }, problems.Take(2).Select(p => p.Text));
        Assert.All(problems.Take(2), p => Assert.True(p.Critical));
        // One problem for each of the 188 planks and three for the level as a whole, so the list
        // is not cut short. Callers that show only the first few rely on the critical ones
        // leading.
        Assert.Equal(188 + 3, problems.Count);
    }

    [Theory]
    [InlineData(15, 15, 0, true)]    // jar and line tilted together
    [InlineData(15, 0, 0, true)]     // a level line in a tilted jar, well inside
    [InlineData(-30, 0, 0, true)]
    [InlineData(120, 120, 0, false)] // a jar past its side pours out
    [InlineData(0, 0, 100, false)]   // one end through the wall
    [InlineData(30, 30, 100, false)]
    public void A_tilted_jar_holds_the_line_by_its_real_shape(float jarAngle, float lineAngle, float lineX, bool holds)
    {
        var jar = new LevelPiece { Use = PieceCatalog.Jar, Pos = new Vector2(0, -250), Size = new Vector2(300, 260), Rot = jarAngle };
        var line = new LevelPiece { Use = "Pieces/DetectionLine5", Pos = new Vector2(0, -260), Size = new Vector2(200, 5), Rot = lineAngle };
        line.Pos += LevelProblems.Turn(new Vector2(lineX, 0), jarAngle);
        Assert.Equal(holds, LevelProblems.Holds(jar, line));
    }

    /// <summary>
    /// The level's name in front is dropped and known faults are reworded, with "2/5" told as "2 of
    /// 5". An unknown fault keeps its own text after the name, so nothing is lost.
    /// </summary>
    [Theory]
    [InlineData("Level1 has no detection_line under Game_Canvas", "No detection line: the level cannot be won")]
    [InlineData("Level1 has no ticket", "No ticket: put one where the pour passes")]
    [InlineData("Level3/detection_line has no marks", "The detection line has no dots")]
    [InlineData("not over after 60 s (2/5 marks covered)", "Not won in 60 s: the pour covered 2 of 5 dots")]
    [InlineData("Level1/Funnel: something broke", "Funnel: something broke")]
    public void Checker_faults_are_told_in_the_player_s_words(string fault, string said) =>
        Assert.Equal(said, CheckVerdict.InPlayersWords(fault));

    [Theory]
    [InlineData(352f, false)]   // against the edge, as the shipped levels' side walls stand
    [InlineData(365f, true)]
    public void A_wall_against_the_screen_s_edge_is_on_the_screen(float x, bool partlyOff)
    {
        // The piece goes straight into the document, because Add would snap 352 to the grid of
        // ten. The wall is 18 wide, so its right side lies at 361 in the first row and at 374 in
        // the second; only the latter counts as partly off.
        var doc = new LevelDocument();
        doc.Pieces.Add(new LevelPiece { Use = "Pieces/Wall", Pos = new Vector2(x, 0), Size = new Vector2(18, 600) });

        var problems = LevelProblems.Find(doc).Where(p => p.Piece == 0).Select(p => p.Text);
        Assert.Equal(partlyOff, problems.Contains(JellyRain.Engine.Language.Strings.Format("problem.partlyOff", PieceCatalog.KindOf("Pieces/Wall").Shown)));
    }

    [Theory]
    [InlineData(150f, false)]
    [InlineData(-150f, true)]   // the shutter is on the screen, its housing to the left is not
    public void A_timed_gate_is_off_the_screen_when_its_housing_is(float x, bool partlyOff)
    {
        // Both rows are mirror images, so a test of the shutter's own rectangle would judge them
        // alike. Only the housing on the left tells them apart.
        var doc = new LevelDocument();
        doc.Pieces.Add(new LevelPiece { Use = PieceCatalog.TimedGate, Pos = new Vector2(x, 100), Size = new Vector2(200, 18) });

        var problems = LevelProblems.Find(doc).Where(p => p.Piece == 0).Select(p => p.Text);
        Assert.Equal(partlyOff, problems.Contains(JellyRain.Engine.Language.Strings.Format("problem.partlyOff", PieceCatalog.KindOf(PieceCatalog.TimedGate).Shown)));
    }
}
