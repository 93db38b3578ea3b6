using System.Numerics;
using System.Text;
using JellyRain.Engine;
using JellyRain.Game.Editor;
using static JellyRain.Game.Tests.Editor.EditorDriver;

namespace JellyRain.Game.Tests.Editor;

/// <summary>
/// The trapdoor jar in the editor: one piece with its floor, band and pit, judged by where its line
/// lies, kept through files and share codes, and played like the trapdoor jar of the shipped levels.
/// </summary>
public sealed class TrapdoorJarTests : EditorTest
{
    private static readonly Vector2 JarAt = new(0, -180);

    // The problems are told in the game's texts: read here in English, without booting a game.
    public TrapdoorJarTests() => Engine.Language.Strings.Use(Engine.Language.StringTables.Load(GameFixture.RepoAssets), "en");

    [Theory]
    [InlineData(-40f, 0f, null)]                          // well under the band
    [InlineData(20f, 0f, "problem.lineInBand")]           // in the band: the floor drops first
    [InlineData(80f, 0f, "problem.lineOutsideJar")]       // above the rim
    [InlineData(-40f, 100f, "problem.lineOutsideJar")]    // one end through a wall
    [InlineData(-240f, 0f, "problem.lineOutsideJar")]     // under the floor, in the drop
    public void The_line_of_a_trapdoor_jar_must_lie_inside_it_and_under_its_red_band(float lineY, float lineX, string? problem)
    {
        var doc = new LevelDocument();
        doc.Pieces.Add(new LevelPiece { Use = PieceCatalog.TrapdoorJar, Pos = JarAt, Size = new Vector2(300, 480) });
        doc.Pieces.Add(new LevelPiece { Use = "Pieces/DetectionLine5", Pos = new Vector2(lineX, lineY), Size = new Vector2(200, 5) });
        doc.Pieces.Add(new LevelPiece { Use = PieceCatalog.Ticket, Pos = new Vector2(120, 150) });

        var found = LevelProblems.Find(doc);
        if (problem == null) Assert.Empty(found);
        else
        {
            var first = Assert.Single(found);
            Assert.Equal(Engine.Language.Strings.Get(problem), first.Text);
            Assert.True(first.Critical);
            Assert.Equal(1, first.Piece);
        }
    }

    /// <summary>Every shipped level opens in the editor without a problem that would stop a win: jars built of walls (61 round its trapdoor band, 21 under a climbing belt's crest) count as jars, and a line run over twin jars (9) is held.</summary>
    [Fact]
    public void Every_shipped_level_opens_in_the_editor_without_a_critical_problem()
    {
        var critical = new List<string>();
        for (int level = 1; level <= Config.maxLevel; level++)
        {
            var name = $"Level{level}.json";
            var doc = LevelDocument.Parse(File.ReadAllText(Path.Combine(GameFixture.RepoAssets, "Level", name)), name);
            critical.AddRange(LevelProblems.Find(doc).Where(p => p.Critical).Select(p => $"{name}: {p.Text}"));
        }
        Assert.True(critical.Count == 0, string.Join("\n", critical));
    }

    [Fact]
    public void A_trapdoor_jar_built_in_the_editor_drops_its_floor_when_overfilled_as_level_61_does()
    {
        string code;
        using (var game = Boot(data))
        {
            var session = LevelEditorSession.Instance!;
            var script = new StringBuilder();
            script.Append(Place(game, "funnel", 0, 380));
            script.Append(Place(game, "trapdoor-jar", JarAt.X, JarAt.Y));
            script.Append(Place(game, "line", 0, -40));
            script.Append(Place(game, "ticket", 120, 150));
            Drive(game, script.ToString());
            var doc = session.Model!.Document;
            Assert.Equal(1, doc.Pieces.Count(p => p.Use == PieceCatalog.TrapdoorJar));
            Assert.Empty(LevelProblems.Find(doc));

            // Saved and read back, and through a share code, it is the same one piece.
            code = ShareCode.Of(doc);
            var again = LevelDocument.Parse(ShareCode.TextOf(code), "shared");
            Assert.Equal(doc.ToJson(), again.ToJson());

            // A long hold fills the jar into its band: the floor gives way and the pile lands on the spikes.
            Drive(game, "click EditorCanvas/toolbar/playBtn\nwait 0.5\nhold 9 360 700\nwait 4\n");
            AssertDropped(game);
        }

        // Level 61 under the same hold: the same drop, the same fail line. (A data folder of its own:
        // the level above was left unsaved, and its recovery would be offered first.)
        using var shipped = Boot(Directory.CreateDirectory(Path.Combine(data, "shipped")).FullName, Path.Combine(GameFixture.RepoAssets, "Level", "Level61.json"));
        Drive(shipped, "click EditorCanvas/toolbar/playBtn\nwait 0.5\nhold 9 360 700\nwait 4\n");
        AssertDropped(shipped);
    }

    private static void AssertDropped(GameFixture game)
    {
        Assert.Equal(GameRoot.PlayScene, game.World.CurrentSceneName);
        var bands = game.World.AllObjects().Select(o => o.GetComponent<TrapdoorSensor>()).OfType<TrapdoorSensor>().ToList();
        Assert.Contains(bands, band => band.Opened);
        Assert.Equal("fail.cause.trapdoor", FailManager.Instance!.GetFailCause());
        Assert.True(game.Find("FailPanel").ActiveSelf);
    }
}
