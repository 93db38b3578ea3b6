using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using JellyRain.Engine.Storage;

namespace JellyRain.Game.Editor;

/// <summary>A level file that cannot be read: the message names the place.</summary>
public sealed class LevelFileException(string message) : Exception(message);

/// <summary>
/// One direct child of a level: a piece named by its template ("use"), placed with "pos", "size"
/// and "rot". Whatever else the file says about it (component fields, children, other keys) is kept
/// as written, so a level opened and saved again means the same thing.
/// </summary>
public sealed class LevelPiece
{
    public string Use = "";
    public string? Name;
    public Vector2 Pos;

    /// <summary>The size written in the file; null when the piece keeps its template's size.</summary>
    public Vector2? Size;

    public float Rot;

    /// <summary>Component field overrides, as in the file ("FunnelShape": { "opening": 110 }).</summary>
    public JsonObject? Components;

    /// <summary>Children added to the piece (a launch pad's lip), as in the file.</summary>
    public JsonArray? Children;

    /// <summary>Any other keys ("active", "tag", "scale", "override"), as in the file.</summary>
    public JsonObject Extra = new();

    public LevelPiece Clone() => new()
    {
        Use = Use,
        Name = Name,
        Pos = Pos,
        Size = Size,
        Rot = Rot,
        Components = (JsonObject?)Components?.DeepClone(),
        Children = (JsonArray?)Children?.DeepClone(),
        Extra = (JsonObject)Extra.DeepClone(),
    };

    /// <summary>A number field of one of its components, or null when the file does not set it.</summary>
    public float? GetSetting(string component, string field) =>
        Components?[component] is JsonObject c && c[field] is JsonValue v && v.TryGetValue(out double d) ? (float)d : null;

    public void SetSetting(string component, string field, float value)
    {
        Components ??= new JsonObject();
        if (Components[component] is not JsonObject c)
        {
            c = new JsonObject();
            Components[component] = c;
        }
        c[field] = JsonValue.Create(Round(value));
    }

    public string? GetText(string component, string field) =>
        Components?[component] is JsonObject c && c[field] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    internal static double Round(float value) => Math.Round(value, 2);
}

/// <summary>
/// A level file in the format of docs/levels.md: a first-line comment with the level's name and
/// idea, then { "name": "Level", "children": [ pieces ] }. <see cref="ToJson"/> writes it the way the
/// shipped levels are written: one line per piece.
/// </summary>
public sealed class LevelDocument
{
    private static readonly string[] PieceKeys = ["name", "use", "pos", "size", "rot", "components", "children"];

    /// <summary>The text of the comment lines at the top of the file, one entry a line, without "//".</summary>
    public List<string> Comment = new();

    public string RootName = "Level";

    /// <summary>Keys of the root object other than "name" and "children", as in the file.</summary>
    public JsonObject RootExtra = new();

    public List<LevelPiece> Pieces = new();

    /// <summary>Keys the file gave twice in one object, as "$.children[2].pos" (the last one counted); empty for most files.</summary>
    public IReadOnlyList<string> RepeatedKeys { get; private init; } = [];

    /// <summary>The level's title: the quoted name in its comment ("Level 4 \"Spring\": ..."), else the whole first line.</summary>
    public string Title
    {
        get
        {
            if (Comment.Count == 0) return "";
            string first = Comment[0];
            int open = first.IndexOf('"');
            int close = open < 0 ? -1 : first.IndexOf('"', open + 1);
            return close > open ? first[(open + 1)..close] : first.Trim();
        }
    }

    /// <summary>
    /// A copy with another title: the quoted name of the first comment line is replaced (the rest of the
    /// line stays), or a first line is written. Quotes are taken out of the title, which they would end.
    /// </summary>
    public LevelDocument WithTitle(string title)
    {
        var clean = title.Replace("\"", "", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal).Trim();
        var copy = Clone();
        if (copy.Comment.Count == 0)
        {
            copy.Comment.Add($"Level \"{clean}\".");
            return copy;
        }
        string first = copy.Comment[0];
        int open = first.IndexOf('"');
        int close = open < 0 ? -1 : first.IndexOf('"', open + 1);
        copy.Comment[0] = close > open ? first[..(open + 1)] + clean + first[close..] : $"Level \"{clean}\": {first.Trim()}";
        return copy;
    }

    public LevelDocument Clone() => new()
    {
        Comment = new List<string>(Comment),
        RootName = RootName,
        RootExtra = (JsonObject)RootExtra.DeepClone(),
        Pieces = Pieces.Select(p => p.Clone()).ToList(),
    };

    /// <exception cref="LevelFileException">The text is not JSON or not a level.</exception>
    public static LevelDocument Parse(string text, string displayName)
    {
        JsonNode? node;
        List<string> repeated;
        try
        {
            node = GuardedJson.Parse(text, out repeated);
        }
        catch (JsonException ex)
        {
            int cut = ex.Message.IndexOf(" Path:", StringComparison.Ordinal);
            throw new LevelFileException($"{displayName}: line {ex.LineNumber + 1}: not valid JSON: {(cut > 0 ? ex.Message[..cut] : ex.Message)}");
        }
        if (node is not JsonObject root) throw new LevelFileException($"{displayName}: a level must be a JSON object {{ \"name\": \"Level\", \"children\": [...] }}");

        var doc = new LevelDocument { Comment = LeadingComment(text), RepeatedKeys = repeated };
        foreach (var (key, value) in root)
        {
            switch (key)
            {
                case "name":
                    doc.RootName = value is JsonValue v && v.TryGetValue(out string? name) ? name : throw new LevelFileException($"{displayName}: $.name must be a text");
                    break;
                case "children":
                    if (value is not JsonArray children) throw new LevelFileException($"{displayName}: $.children must be a list of pieces");
                    for (int i = 0; i < children.Count; i++) doc.Pieces.Add(ParsePiece(children[i], $"{displayName}: $.children[{i}]"));
                    break;
                default:
                    doc.RootExtra[key] = value?.DeepClone();
                    break;
            }
        }
        return doc;
    }

    private static LevelPiece ParsePiece(JsonNode? node, string at)
    {
        if (node is not JsonObject obj) throw new LevelFileException($"{at}: a piece must be a JSON object");
        var piece = new LevelPiece();
        foreach (var (key, value) in obj)
        {
            switch (key)
            {
                case "use":
                    piece.Use = value is JsonValue u && u.TryGetValue(out string? use) ? use : throw new LevelFileException($"{at}.use must be a template path");
                    break;
                case "name":
                    piece.Name = value is JsonValue n && n.TryGetValue(out string? name) ? name : throw new LevelFileException($"{at}.name must be a text");
                    break;
                case "pos":
                    piece.Pos = Pair(value, $"{at}.pos");
                    break;
                case "size":
                    piece.Size = Pair(value, $"{at}.size");
                    break;
                case "rot":
                    piece.Rot = value is JsonValue r && r.TryGetValue(out double rot) && double.IsFinite(rot) ? (float)rot : throw new LevelFileException($"{at}.rot must be a number");
                    break;
                case "components":
                    piece.Components = value as JsonObject ?? throw new LevelFileException($"{at}.components must map component names to their fields");
                    piece.Components = (JsonObject)piece.Components.DeepClone();
                    break;
                case "children":
                    piece.Children = value as JsonArray ?? throw new LevelFileException($"{at}.children must be a list");
                    piece.Children = (JsonArray)piece.Children.DeepClone();
                    break;
                default:
                    piece.Extra[key] = value?.DeepClone();
                    break;
            }
        }
        return piece;
    }

    private static Vector2 Pair(JsonNode? node, string at)
    {
        if (node is JsonArray a && a.Count is 2 or 3
            && a[0] is JsonValue x && x.TryGetValue(out double dx) && double.IsFinite(dx)
            && a[1] is JsonValue y && y.TryGetValue(out double dy) && double.IsFinite(dy))
        {
            return new Vector2((float)dx, (float)dy);
        }
        throw new LevelFileException($"{at} must be [x, y]");
    }

    private static List<string> LeadingComment(string text)
    {
        var lines = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 && lines.Count == 0) continue;
            if (!line.StartsWith("//", StringComparison.Ordinal)) break;
            lines.Add(line[2..].TrimEnd().TrimStart(' '));
        }
        return lines;
    }

    /// <summary>The file text: comment lines, then the level with one line per piece.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        foreach (var line in Comment) sb.Append("// ").Append(line).Append('\n');
        sb.Append("{\n");
        sb.Append("  \"name\": ").Append(Quote(RootName)).Append(",\n");
        foreach (var (key, value) in RootExtra) sb.Append("  ").Append(Quote(key)).Append(": ").Append(Compact(value)).Append(",\n");
        sb.Append("  \"children\": [\n");
        for (int i = 0; i < Pieces.Count; i++)
        {
            sb.Append("    ").Append(PieceLine(Pieces[i])).Append(i + 1 < Pieces.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>One piece as the JSON object of its line in the file.</summary>
    public static string PieceLine(LevelPiece p)
    {
        var parts = new List<string>();
        if (p.Name != null) parts.Add($"\"name\": {Quote(p.Name)}");
        if (p.Use.Length > 0) parts.Add($"\"use\": {Quote(p.Use)}");
        parts.Add($"\"pos\": [{Number(p.Pos.X)}, {Number(p.Pos.Y)}]");
        if (p.Size is { } size) parts.Add($"\"size\": [{Number(size.X)}, {Number(size.Y)}]");
        if (p.Rot != 0) parts.Add($"\"rot\": {Number(p.Rot)}");
        foreach (var (key, value) in p.Extra)
        {
            if (!PieceKeys.Contains(key)) parts.Add($"{Quote(key)}: {Compact(value)}");
        }
        if (p.Components is { Count: > 0 }) parts.Add($"\"components\": {Compact(p.Components)}");
        if (p.Children != null) parts.Add($"\"children\": {Compact(p.Children)}");
        return "{ " + string.Join(", ", parts) + " }";
    }

    /// <summary>JSON on one line, with a space after every comma and colon and inside braces, as the levels are written.</summary>
    private static string Compact(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject o => o.Count == 0 ? "{}" : "{ " + string.Join(", ", o.Select(kv => $"{Quote(kv.Key)}: {Compact(kv.Value)}")) + " }",
        JsonArray a => a.Count == 0 ? "[]" : "[ " + string.Join(", ", a.Select(Compact)) + " ]",
        _ => node.ToJsonString(),
    };

    private static string Quote(string text) => JsonSerializer.Serialize(text, EditorJson.Default.String);

    public static string Number(float value) =>
        LevelPiece.Round(value).ToString(CultureInfo.InvariantCulture);
}
