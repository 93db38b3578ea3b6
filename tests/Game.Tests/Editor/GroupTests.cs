/*
 * Tests changes to several selected pieces through real input in a running editor. Three places
 * the same pegs for each test, two close together on the left and one far off, so that a group of
 * two always has an outsider to compare with. Scripts then select, move, turn, copy and delete,
 * while the model's Group and the document show the result. Each change is undone with a single
 * step to prove that the group shares one history entry.
 */
using System.Numerics;
using JellyRain.Game.Editor;
using static JellyRain.Game.Tests.Editor.EditorDriver;

namespace JellyRain.Game.Tests.Editor;

/// <summary>Many pieces selected at once (a box, Shift and a press) move, turn, copy and delete together, each as one undo step.</summary>
public sealed class GroupTests : EditorTest
{
    private static readonly Vector2[] Pegs = [new(-200, 0), new(-100, 0), new(200, 200)];

    /// <summary>
    /// Leaves the pegs at indices 1 to 3, because a new level has its tip text at 0. The last peg
    /// placed is the one selected.
    /// </summary>
    private GameFixture Three(out LevelEditModel model)
    {
        var game = Boot(data);
        Drive(game, string.Concat(Pegs.Select(p => Place(game, "peg", p.X, p.Y))));
        model = LevelEditorSession.Instance!.Model!;
        Assert.Equal(Pegs, model.Document.Pieces.Skip(1).Select(p => p.Pos));
        return game;
    }

    [Fact]
    public void A_box_selects_the_pieces_in_it_and_a_group_move_is_undone_in_one_step()
    {
        using var game = Three(out var model);
        // The drag starts on empty ground, which makes it a box and not a move. It spans x from
        // -260 to -40 and y from 60 to -60, so it takes in the first two pegs and misses the one
        // at (200, 200).
        Drive(game, $"down {At(-260, 60)}\nmove {At(-150, 0)}\nmove {At(-40, -60)}\nup\n");
        Assert.Equal(new[] { 1, 2 }, model.Group.OrderBy(i => i));

        // Pressing a member of the group drags all of it: the second peg goes from -100 to -50,
        // and the first follows by the same (50, -40).
        Drive(game, $"down {At(-100, 0)}\nmove {At(-80, -20)}\nmove {At(-50, -40)}\nup\n");
        Assert.Equal(new Vector2(-150, -40), model.Document.Pieces[1].Pos);
        Assert.Equal(new Vector2(-50, -40), model.Document.Pieces[2].Pos);
        Assert.Equal(Pegs[2], model.Document.Pieces[3].Pos);

        Drive(game, "click EditorCanvas/toolbar/undoBtn\n");
        Assert.Equal(Pegs, model.Document.Pieces.Skip(1).Select(p => p.Pos));
        Assert.Equal(new[] { 1, 2 }, model.Group.OrderBy(i => i));
    }

    [Fact]
    public void Shift_and_a_press_add_and_take_out_and_the_group_turns_copies_and_deletes_as_one()
    {
        using var game = Three(out var model);
        // Shift is pressed on the input itself and stays down through all three clicks; it must be
        // released before the single keys that follow.
        game.World.Input.PressKey("LeftShift");
        Drive(game, $"click {At(-200, 0)}\nclick {At(-100, 0)}\nclick {At(200, 200)}\n");
        game.World.Input.ReleaseKey("LeftShift");
        // The last peg was selected when placed, then taken out; the first two added.
        Assert.Equal(new[] { 1, 2 }, model.Group.OrderBy(i => i));

        Drive(game, "key Q\n");
        // ToList fixes the positions now, before the undo changes them.
        var turned = model.Document.Pieces.Skip(1).Take(2).Select(p => p.Pos).ToList();
        // The group turns about its middle, so the mean x stays at -150. The left peg ending lower
        // than the right one means a counterclockwise turn.
        Assert.Equal(-150, (turned[0].X + turned[1].X) / 2, 2);
        Assert.True(turned[0].Y < turned[1].Y);
        Drive(game, "key Z\n");
        Assert.Equal(Pegs[..2], model.Document.Pieces.Skip(1).Take(2).Select(p => p.Pos));

        game.World.Input.PressKey("LeftControl");
        Drive(game, "key D\n");
        game.World.Input.ReleaseKey("LeftControl");
        Assert.Equal(6, model.Document.Pieces.Count);
        // The four pieces become six, and the selection passes to the copies at 4 and 5, so the
        // Delete below removes them and leaves the originals.
        Assert.Equal(new[] { 4, 5 }, model.Group.OrderBy(i => i));
        Assert.Equal(Pegs[0] + new Vector2(30, -30), model.Document.Pieces[4].Pos);

        Drive(game, "key Delete\n");
        Assert.Equal(4, model.Document.Pieces.Count);
        Drive(game, "key Z\n");
        Assert.Equal(6, model.Document.Pieces.Count);
    }
}
