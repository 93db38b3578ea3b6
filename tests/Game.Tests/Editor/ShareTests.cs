/*
 * Checks sharing in two layers. The first test calls ShareCode and LevelDocument alone, turning
 * each shipped level into a code and back; the others boot a game and go through its Clipboard
 * service, by keys, by the paste button or by PasteLevel. The clipboard must be filled before a
 * paste is asked for, and the result is read from the session's question and level list.
 */
using JellyRain.Engine.Hosting;
using JellyRain.Game.Editor;
using static JellyRain.Game.Tests.Editor.EditorDriver;

namespace JellyRain.Game.Tests.Editor;

/// <summary>Levels shared as text: a share code on the clipboard, Paste level in My levels, pieces copied between levels.</summary>
public sealed class ShareTests : EditorTest
{
    private static string Shipped(int n) => Path.Combine(GameFixture.RepoAssets, "Level", $"Level{n}.json");

    [Fact]
    public void Every_shipped_level_goes_through_a_share_code_and_comes_back_the_same()
    {
        long codes = 0, files = 0;
        for (int n = 1; n <= 80; n++)
        {
            var doc = LevelDocument.Parse(File.ReadAllText(Shipped(n)), $"Level{n}.json");
            string code = ShareCode.Of(doc);
            Assert.StartsWith(ShareCode.Prefix, code, StringComparison.Ordinal);
            // The characters +, / and = belong to ordinary base64; without them and without white
            // space a code survives links and chat text as one word.
            Assert.DoesNotContain(code, c => char.IsWhiteSpace(c) || c is '+' or '/' or '=');
            // Each code may take up to 60 % of its level's JSON, while the sum over all levels
            // must stay below half. One level that packs badly therefore passes, but a general
            // loss of compression does not.
            Assert.True(code.Length < doc.ToJson().Length * 0.6, $"Level{n}: a code of {code.Length} for {doc.ToJson().Length} characters");
            codes += code.Length;
            files += doc.ToJson().Length;
            // Broken over lines by a chat window, it still reads.
            var wrapped = string.Join("\n", code.Chunk(60).Select(c => new string(c)));
            // Both sides are compared as ToJson output, so the layout of the shipped file plays no
            // part. The added spaces and line breaks must be dropped before decoding.
            Assert.Equal(doc.ToJson(), LevelDocument.Parse(ShareCode.TextOf("  " + wrapped + "\n"), "pasted").ToJson());
        }
        Assert.True(codes < files * 0.5, $"codes of {codes} characters for {files} of level files");
    }

    /// <summary>
    /// The reason depends on how far reading gets: text without the prefix is no level, a right
    /// prefix with an unreadable body is damaged, and text that parses as JSON is refused for the
    /// unknown piece it names.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("hello there", "not a level")]
    [InlineData("JELLY1:!!!notbase64", "damaged")]
    [InlineData("JELLY1:AAAA", "damaged")]
    [InlineData("{\"name\": \"Level\", \"children\": [ { \"use\": \"Pieces/NoSuchPiece\" } ]}", "NoSuchPiece")]
    [InlineData("{ not json", "")]
    public void Paste_level_refuses_what_is_not_a_level_with_the_reason_and_writes_nothing(string pasted, string reason)
    {
        using var game = Boot(data, editor: false);
        var session = LevelEditorSession.Instance!;
        game.World.Services.Get<Clipboard>()!.SetText(pasted);
        session.OpenMyLevels();
        Drive(game, "click GameRoot/UI_Canvas/MyLevelsPanel/pasteBtn\n");
        Assert.Equal("Not a level", session.Question!.Title);
        Assert.Contains(reason, game.World.FindPath("GameRoot/EditorQuestion/card/text")!.GetComponent<JellyRain.Engine.UI.Text>()!.Value, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(session.Levels!.List());
    }

    [Fact]
    public void A_shared_level_pasted_in_my_levels_is_a_new_level_and_pieces_copy_between_levels()
    {
        using var game = Boot(data, Shipped(17));
        var session = LevelEditorSession.Instance!;
        var clipboard = game.World.Services.Get<Clipboard>()!;
        var shipped = session.Model!.Document;

        // Ctrl+C with nothing selected: the whole level's code.
        game.World.Input.PressKey(Key.LeftControl);
        Drive(game, "key C\n");
        game.World.Input.ReleaseKey(Key.LeftControl);
        session.PasteLevel();
        game.Tick();
        var pasted = Assert.Single(session.Levels!.List());
        Assert.Equal(shipped.ToJson(), pasted.Document!.ToJson());
        Assert.Equal("Level pasted", session.Question!.Title);
        // Closes the message first, so that the keys that follow reach the editor.
        Drive(game, "key Escape\n");

        // Two pieces copied, a new level, and pasted there.
        var wanted = shipped.Pieces.Select((p, i) => (p, i)).Where(x => x.p.Use == PieceCatalog.Ticket || x.p.Use == PieceCatalog.Jar).Select(x => x.i).ToList();
        // Takes positions in the piece list, which is why the query above carries each index
        // along.
        session.Model.SelectMany(wanted);
        game.World.Input.PressKey(Key.LeftControl);
        Drive(game, "key C\n");
        // Ctrl stays down from the copy to the paste, across the change of level.
        session.NewLevel();
        game.Tick();
        Drive(game, "key V\n");
        game.World.Input.ReleaseKey(Key.LeftControl);
        // Read again here, after NewLevel, so that it is the new level's model.
        var model = session.Model;
        Assert.Equal(new[] { PieceCatalog.Jar, PieceCatalog.Ticket }.Order(), model.GroupPieces.Select(p => p.Use).Order());
        // A new level starts with one piece and the two pasted ones make 3. One Undo must take
        // back both together, leaving 1.
        Assert.Equal(3, model.Document.Pieces.Count);
        model.Undo();
        Assert.Single(model.Document.Pieces);
    }
}
