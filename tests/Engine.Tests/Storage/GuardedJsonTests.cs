/*
 * Gives the JSON reader texts with repeated keys, comments and trailing commas, and checks both
 * the values kept and the paths of the repeats. Nodes and documents are read from the same text
 * and must agree. The list of paths that comes out of parsing is what the log wording is made
 * from.
 */
using System.Text.Json;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Tests.Storage;

/// <summary>JSON as the game reads it from any file: the last of a repeated key counts, and the repeats are named.</summary>
public sealed class GuardedJsonTests
{
    /// <summary>
    /// A key given three times is still listed once, and a path runs through objects and array
    /// indexes, as in $.l[0].p.
    /// </summary>
    [Theory]
    [InlineData("""{"a": 1, "a": 2}""", """{"a":2}""", "$.a")]
    [InlineData("""{"w": {"x": 1, "x": 2, "y": 3}, "l": [{"p": 1, "p": [2]}]}""", """{"w":{"x":2,"y":3},"l":[{"p":[2]}]}""", "$.w.x,$.l[0].p")]
    [InlineData("""{"a": 1, "a": 2, "a": 3} // a hand edit""", """{"a":3}""", "$.a")]
    [InlineData("""{"a": 1, "b": [1, 2,],}""", """{"a":1,"b":[1,2]}""", "")]
    public void The_last_of_a_repeated_key_counts_in_nodes_and_documents_alike(string text, string read, string repeats)
    {
        Assert.Equal(read, GuardedJson.Parse(text, out var repeated)!.ToJsonString());
        Assert.Equal(repeats, string.Join(",", repeated));

        using var document = GuardedJson.ParseDocument(text, out var again);
        Assert.Equal(read, JsonSerializer.Serialize(document.RootElement));
        Assert.Equal(repeated, again);
    }

    [Fact]
    public void A_log_line_names_a_dozen_repeats_and_counts_the_rest()
    {
        // Fifteen keys, k0 to k14, each given twice: k0 to k11 are named and the other three only
        // counted.
        var text = "{" + string.Join(",", Enumerable.Range(0, 15).SelectMany(i => new[] { $"\"k{i}\": 1", $"\"k{i}\": 2" })) + "}";
        GuardedJson.Parse(text, out var repeated);
        var line = GuardedJson.Describe(repeated);
        Assert.StartsWith("keys are given more than once ($.k0, $.k1,", line);
        Assert.EndsWith("$.k11 and 3 more); the last of each counts", line);
    }
}
