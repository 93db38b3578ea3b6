using System.Text.Json;
using System.Text.Json.Nodes;

namespace JellyRain.Engine.Storage;

/// <summary>
/// How the game reads JSON it did not necessarily write (a hand edit, a copy from elsewhere): comments
/// and trailing commas are allowed, and a key given twice in one object is not an error: the last one
/// counts, everywhere, and the repeats are named (as "$.window.x") so that the caller can log them.
/// </summary>
public static class GuardedJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>The text as a tree of nodes; null for the text "null".</summary>
    /// <exception cref="JsonException">The text is not JSON (the exception names the line).</exception>
    public static JsonNode? Parse(string text, out List<string> repeated)
    {
        using var document = JsonDocument.Parse(text, Options);
        repeated = new List<string>();
        return ToNode(document.RootElement.Clone(), "$", repeated);
    }

    /// <summary>
    /// The text as a document in which no object holds a key twice: when the text has repeats, the
    /// document is made again from the text with only the last of each.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    public static JsonDocument ParseDocument(string text, out List<string> repeated)
    {
        var document = JsonDocument.Parse(text, Options);
        repeated = new List<string>();
        if (!HasRepeats(document.RootElement)) return document;
        string once;
        using (document) once = ToNode(document.RootElement, "$", repeated)?.ToJsonString() ?? "null";
        return JsonDocument.Parse(once);
    }

    /// <summary>One phrase for a log line: "$.muted" given twice, the last one counts.</summary>
    public static string Describe(IReadOnlyList<string> repeated)
    {
        const int Shown = 12;
        var named = string.Join(", ", repeated.Take(Shown).Select(SavedText.Show));
        string more = repeated.Count > Shown ? $" and {repeated.Count - Shown} more" : "";
        return $"{(repeated.Count == 1 ? "a key is" : "keys are")} given more than once ({named}{more}); the last of each counts";
    }

    private static JsonNode? ToNode(JsonElement element, string place, List<string> repeated)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                {
                    var obj = new JsonObject();
                    foreach (var property in element.EnumerateObject())
                    {
                        if (obj.ContainsKey(property.Name))
                        {
                            string at = $"{place}.{property.Name}";
                            if (!repeated.Contains(at)) repeated.Add(at);
                        }
                        obj[property.Name] = ToNode(property.Value, $"{place}.{property.Name}", repeated);
                    }
                    return obj;
                }
            case JsonValueKind.Array:
                {
                    var array = new JsonArray();
                    int i = 0;
                    foreach (var item in element.EnumerateArray()) array.Add(ToNode(item, $"{place}[{i++}]", repeated));
                    return array;
                }
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(element);
        }
    }

    private static bool HasRepeats(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                if (!seen.Add(property.Name) || HasRepeats(property.Value)) return true;
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                if (HasRepeats(item)) return true;
            }
        }
        return false;
    }
}
