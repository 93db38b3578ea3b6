using System.Text.Json;
using System.Text.Json.Nodes;

namespace JellyRain.Engine.Storage;

/// <summary>Where preference values live between runs.</summary>
public interface IPreferencesStorage
{
    /// <summary>The saved values; an unreadable store yields what could be kept and a message.</summary>
    Dictionary<string, object> Load(out string? problem);

    void Save(IReadOnlyDictionary<string, object> values);
}

/// <summary>
/// The preferences store: keys to integers or strings. Every set is written through at once.
/// Values are read from storage once, when the store is made.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, object> values;
    private readonly IPreferencesStorage storage;
    private readonly Log log;

    public Preferences(IPreferencesStorage storage, Log log)
    {
        this.storage = storage;
        this.log = log;
        values = storage.Load(out var problem);
        if (problem != null) log.Error(problem);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; <paramref name="fallback"/> when absent or not an integer.</summary>
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public bool IsInt(string key) => values.TryGetValue(key, out var v) && v is int;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Flush();
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    private void Set(string key, object value)
    {
        values[key] = value;
        Flush();
    }

    private void Flush()
    {
        try
        {
            storage.Save(values);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"preferences could not be saved: {ex.Message}");
        }
    }
}

/// <summary>Preferences held in memory only (tests, tools).</summary>
public sealed class MemoryPreferencesStorage : IPreferencesStorage
{
    private Dictionary<string, object> saved;

    public MemoryPreferencesStorage(Dictionary<string, object>? initial = null) => saved = initial ?? new();

    public int SaveCount { get; private set; }

    public IReadOnlyDictionary<string, object> Saved => saved;

    public Dictionary<string, object> Load(out string? problem)
    {
        problem = null;
        return new Dictionary<string, object>(saved);
    }

    public void Save(IReadOnlyDictionary<string, object> values)
    {
        saved = new Dictionary<string, object>(values);
        SaveCount++;
    }
}

/// <summary>
/// prefs.json in the data folder: a JSON object of key to number or string. Each save writes a
/// temporary file, flushes it to disk and renames it over the old one, so a crash at any moment
/// leaves either the old or the new file. A file that cannot be read is kept beside, renamed.
/// </summary>
public sealed class FilePreferencesStorage : IPreferencesStorage
{
    public FilePreferencesStorage(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        FilePath = Path.Combine(dataDirectory, "prefs.json");
    }

    public string FilePath { get; }

    public Dictionary<string, object> Load(out string? problem)
    {
        problem = null;
        var result = new Dictionary<string, object>();
        if (!File.Exists(FilePath)) return result;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath));
            if (node is not JsonObject obj) throw new JsonException("the file is not a JSON object");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue v && v.TryGetValue(out int i)) result[key] = i;
                else if (value is JsonValue s && s.TryGetValue(out string? text)) result[key] = text;
                // Other values (fractions, lists) are not ours; they are left out rather than guessed at.
            }
            return result;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var kept = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
            try
            {
                File.Move(FilePath, kept);
                problem = $"saved preferences could not be read ({ex.Message}); starting from defaults, the unreadable file is kept as {Path.GetFileName(kept)}";
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                problem = $"saved preferences could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); starting from defaults";
            }
            return new Dictionary<string, object>();
        }
    }

    public void Save(IReadOnlyDictionary<string, object> values)
    {
        var obj = new JsonObject();
        foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            obj[key] = value switch
            {
                int i => JsonValue.Create(i),
                string s => JsonValue.Create(s),
                _ => null,
            };
        }
        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }
}
