/*
 * Checks that a level file survives the trip through LevelDocument, from text to model and back to
 * text. Each round-trip test parses a text, saves it with ToJson, and compares the two as JSON
 * trees: Normalized first strips values that mean nothing, then Difference returns the path of the
 * first mismatch, or null when there is none. Comments are invisible to that comparison, so they
 * are asserted separately through the Comment property. The remaining tests cover refused input
 * and edited settings.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using JellyRain.Engine.Content;
using JellyRain.Game.Editor;

namespace JellyRain.Game.Tests.Editor;

/// <summary>Level files open in the editor's model and save back to a file that means the same thing.</summary>
public sealed class LevelFileTests
{
    /// <summary>
    /// Level texts may carry comment lines and trailing commas, which the default parser options
    /// reject. Comments are skipped rather than kept, so a lost comment would not show up in
    /// Difference.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Ordinal order makes the run repeatable but is not numeric: Level10.json comes before
    /// Level2.json.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        Directory.EnumerateFiles(Path.Combine(GameFixture.RepoAssets, "Level"), "Level*.json")
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => new object[] { Path.GetFileName(f) });

    [Fact]
    public void Every_shipped_level_saves_back_to_an_equivalent_file_that_the_game_loads()
    {
        // The world is built for its asset loader alone; the registry lets ParseTemplate resolve
        // the game's component names in the saved text.
        var world = new World(new WorldOptions { AssetsRoot = GameFixture.RepoAssets, Registry = Registry() });
        var files = ShippedLevels().Select(f => (string)f[0]).ToList();
        Assert.NotEmpty(files);
        foreach (var name in files)
        {
            string original = File.ReadAllText(Path.Combine(GameFixture.RepoAssets, "Level", name));
            var doc = LevelDocument.Parse(original, name);
            string saved = doc.ToJson();

            var difference = Difference(Normalized(original), Normalized(saved), "$");
            Assert.True(difference == null, $"{name}: {difference}\n{saved}");
            Assert.Equal(doc.Comment, LevelDocument.Parse(saved, name).Comment);
            // Saving must reach a fixed point: parsing the saved text and saving again gives the
            // identical string, so opening and saving repeatedly cannot make a file drift.
            Assert.Equal(saved, LevelDocument.Parse(saved, name).ToJson());
            world.Assets.ParseTemplate(saved, name);
        }
    }

    [Fact]
    public void Keys_the_editor_does_not_offer_are_kept_as_written()
    {
        // The text mixes comment lines, a trailing comma, nested children, overrides and a piece
        // without "use". Its "rot": 0 may disappear on saving because Normalized drops it from
        // both sides, whereas "active", "tag" and "scale" must come back. The expected title "Odd"
        // occurs only in the quoted part of the first comment line.
        const string text = """
            // Level 90 "Odd": every kind of key.
            // A second line of comment.
            { "name": "Level", "tag": "Untagged",
              "children": [
                { "use": "Pieces/Plank", "rot": 0, "active": false, "tag": "x", "scale": [1, 2] },
                { "use": "Pieces/LaunchPad", "pos": [1.5, -2.25], "children": [ { "name": "wallR", "use": "Pieces/Wall" } ],
                  "override": { "wallR": { "size": [10, 40] } }, "components": { "LaunchPadShape": { } } },
                { "name": "free", "pos": [3, 4] },
              ] }
            """;
        var doc = LevelDocument.Parse(text, "odd.json");
        var saved = doc.ToJson();
        Assert.Null(Difference(Normalized(text), Normalized(saved), "$"));
        Assert.Equal(new[] { "Level 90 \"Odd\": every kind of key.", "A second line of comment." }, LevelDocument.Parse(saved, "odd.json").Comment);
        Assert.Equal("Odd", doc.Title);
    }

    [Theory]
    [InlineData("{ \"name\": \"Level\", \"children\": [ { \"use\": \"Pieces/Plank\", \"pos\": [0] } ] }", "$.children[0].pos must be [x, y]")]
    [InlineData("{ \"name\": \"Level\", \"children\": { } }", "$.children must be a list")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{ \"name\": \"Level\", ", "not valid JSON")]
    [InlineData("{ \"children\": [ { \"use\": 5 } ] }", "$.children[0].use must be a template path")]
    public void A_broken_file_is_refused_with_the_place_of_the_fault(string text, string expected)
    {
        // The message has to carry both the file name passed to Parse and the expected fragment,
        // which for the wrongly shaped values is a path such as $.children[0].pos.
        var ex = Assert.Throws<LevelFileException>(() => LevelDocument.Parse(text, "mine.json"));
        Assert.Contains("mine.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Edited_settings_are_written_where_the_game_reads_them()
    {
        var doc = LevelDocument.Parse(File.ReadAllText(Path.Combine(GameFixture.RepoAssets, "Level", "Level1.json")), "Level1.json");
        var funnel = doc.Pieces.First(p => p.Use == "Pieces/Funnel");
        // Both edits have more than two decimals, to pin the rounding on saving: 123.456 comes
        // back as 123.46 and 10.004 as 10.
        funnel.SetSetting("FunnelShape", "opening", 123.456f);
        funnel.Pos = new Vector2(10.004f, -20);
        var saved = LevelDocument.Parse(doc.ToJson(), "again.json");
        var again = saved.Pieces.First(p => p.Use == "Pieces/Funnel");
        Assert.Equal(123.46f, again.GetSetting("FunnelShape", "opening"));
        Assert.Equal(new Vector2(10, -20), again.Pos);
        Assert.Equal("First pour", saved.Title);
    }

    internal static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        GameComponents.Register(registry);
        return registry;
    }

    /// <summary>The file as JSON, without the values a piece has anyway (no turn, the origin, no component fields).</summary>
    private static JsonNode? Normalized(string text)
    {
        var node = JsonNode.Parse(text, documentOptions: Lenient);
        // Only the direct children of the root are normalised; pieces nested deeper are compared
        // as written. A root without a children list is returned untouched.
        if (node?["children"] is not JsonArray pieces) return node;
        foreach (var piece in pieces.OfType<JsonObject>())
        {
            if (piece["rot"] is JsonValue r && r.GetValue<double>() == 0) piece.Remove("rot");
            if (piece["pos"] is JsonArray p && p.All(v => v?.GetValue<double>() == 0)) piece.Remove("pos");
            if (piece["components"] is JsonObject { Count: 0 }) piece.Remove("components");
        }
        return node;
    }

    /// <summary>Where two JSON trees differ (numbers within 0.005, keys in any order), or null.</summary>
    private static string? Difference(JsonNode? a, JsonNode? b, string at)
    {
        switch (a, b)
        {
            case (null, null):
                return null;
            case (JsonObject oa, JsonObject ob):
                // The union of both key sets is walked, so a key missing from either side is
                // reported. ContainsKey tells a missing key from one that holds a JSON null.
                foreach (var key in oa.Select(kv => kv.Key).Union(ob.Select(kv => kv.Key)))
                {
                    if (!oa.ContainsKey(key) || !ob.ContainsKey(key)) return $"{at}.{key} is only on one side";
                    var d = Difference(oa[key], ob[key], $"{at}.{key}");
                    if (d != null) return d;
                }
                return null;
            case (JsonArray aa, JsonArray ab):
                if (aa.Count != ab.Count) return $"{at}: {aa.Count} entries against {ab.Count}";
                for (int i = 0; i < aa.Count; i++)
                {
                    var d = Difference(aa[i], ab[i], $"{at}[{i}]");
                    if (d != null) return d;
                }
                return null;
            case (JsonValue va, JsonValue vb):
                // Rounding to two decimals moves a value by up to 0.005, hence the tolerance:
                // 10.004 against 10 passes, 10.01 against 10 does not. Values that are not both
                // numbers are compared by their JSON text.
                if (va.TryGetValue(out double da) && vb.TryGetValue(out double db)) return Math.Abs(da - db) <= 0.005 ? null : $"{at}: {da} against {db}";
                return va.ToJsonString() == vb.ToJsonString() ? null : $"{at}: {va.ToJsonString()} against {vb.ToJsonString()}";
            // Reached when the two sides are of different kinds, such as a list against an object,
            // or null against a value.
            default:
                return $"{at}: {a?.ToJsonString()} against {b?.ToJsonString()}";
        }
    }
}
