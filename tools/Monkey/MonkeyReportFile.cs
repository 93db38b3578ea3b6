using System.Text.Json;
using System.Text.Json.Nodes;

namespace JellyRain.Monkey;

/// <summary>
/// The files the command line reads and writes for a caller in another process: the preferences a
/// run starts from (a JSON object of key to whole number or text, as prefs.json holds them) and the
/// runs' reports.
/// </summary>
public static class MonkeyReportFile
{
    /// <summary>What a caller reads back of one run.</summary>
    public sealed record Entry(int Seed, bool Passed, int Wins, int Losses, List<string> Screens, string Summary);

    public static Dictionary<string, object> ReadSaved(string path)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new ArgumentException($"--saved {path} cannot be read: {ex.Message}");
        }
        if (root is not JsonObject values) throw new ArgumentException($"--saved {path} is not a JSON object");
        var saved = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
        {
            if (value is JsonValue v && v.TryGetValue(out int number)) saved[key] = number;
            else if (value is JsonValue t && t.TryGetValue(out string? text)) saved[key] = text;
            else throw new ArgumentException($"--saved {path}: \"{key}\" is neither a whole number nor a text");
        }
        return saved;
    }

    public static void Write(string path, IEnumerable<MonkeyReport> reports)
    {
        var entries = reports.Select(r => new Entry(r.Seed, r.Passed, r.Wins, r.Losses, r.ScreenFrames.Keys.Order(StringComparer.Ordinal).ToList(), r.Summary())).ToList();
        File.WriteAllText(path, JsonSerializer.Serialize(entries));
    }

    public static List<Entry> Read(string path) =>
        JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(path)) ?? throw new InvalidDataException($"{path} holds no reports");
}
