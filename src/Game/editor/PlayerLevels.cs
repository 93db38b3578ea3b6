using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace JellyRain.Game.Editor;

/// <summary>One level file of the player's levels folder, read or not.</summary>
/// <param name="File">Its file name in the folder ("my-level-1.json").</param>
/// <param name="Document">The level, or null when the file is broken.</param>
/// <param name="Error">Why the file cannot be used, or null.</param>
/// <param name="Verdict">The last check of exactly this file, or null.</param>
/// <param name="Stars">The best stars the player won in it (0 to 3).</param>
public sealed record PlayerLevel(string File, LevelDocument? Document, string? Error, CheckVerdict? Verdict, int Stars)
{
    public string Title => Document?.Title is { Length: > 0 } title ? title : Path.GetFileNameWithoutExtension(File);
}

/// <summary>
/// The player's own levels: level files in the data folder's levels/ folder, and beside them one
/// record file with each level's best stars and last check (kept apart from the 80 levels'
/// progress). File names are plain names inside the folder; nothing read or written here can
/// leave it.
/// </summary>
public sealed class PlayerLevels
{
    public const string FolderName = "levels";
    public const string RecordsFile = "records.dat";

    /// <summary>Bigger files are not levels: they are refused before they are read.</summary>
    public const long LargestFile = 1 << 20;

    public PlayerLevels(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>Every level file, by name; broken ones carry their error.</summary>
    public List<PlayerLevel> List()
    {
        var records = ReadRecords();
        var levels = new List<PlayerLevel>();
        if (!Directory.Exists(Folder)) return levels;
        foreach (var path in Directory.EnumerateFiles(Folder, "*.json").OrderBy(p => p, StringComparer.OrdinalIgnoreCase))
        {
            var name = Path.GetFileName(path);
            var record = records[name] as JsonObject;
            try
            {
                string text = ReadLevelText(path);
                var doc = LevelDocument.Parse(text, name);
                var verdict = HashOf(record) == Hash(text) ? CheckVerdict.FromJson(record?["verdict"]?.ToJsonString()) : null;
                levels.Add(new PlayerLevel(name, doc, null, verdict, StarsOf(record)));
            }
            catch (Exception ex) when (ex is LevelFileException or IOException or UnauthorizedAccessException)
            {
                levels.Add(new PlayerLevel(name, null, ex.Message, null, StarsOf(record)));
            }
        }
        return levels;
    }

    /// <summary>The level in that file of the folder.</summary>
    /// <exception cref="LevelFileException">No such file, or it cannot be read or is not a level.</exception>
    public LevelDocument Open(string name)
    {
        var path = PathOf(name) ?? throw new LevelFileException($"\"{name}\" is not a level file name");
        try
        {
            return LevelDocument.Parse(ReadLevelText(path), Path.GetFileName(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException($"{name} cannot be read: {ex.Message}");
        }
    }

    /// <summary>
    /// Writes the level under <paramref name="name"/>, or under a fresh name made from its title when
    /// that is null; returns the name used. The file is replaced whole, never left half written.
    /// </summary>
    public string Save(LevelDocument doc, string? name)
    {
        name ??= FreshName(doc.Title);
        var path = PathOf(name) ?? throw new LevelFileException($"\"{name}\" is not a level file name");
        Directory.CreateDirectory(Folder);
        WriteWhole(path, doc.ToJson());
        return Path.GetFileName(path);
    }

    /// <summary>Copies a level file from anywhere into the folder under a fresh name; returns that name.</summary>
    /// <exception cref="LevelFileException">The file is not a level, or cannot be read.</exception>
    public string Import(string sourcePath)
    {
        string text;
        try
        {
            text = ReadLevelText(Path.GetFullPath(sourcePath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelFileException($"{Path.GetFileName(sourcePath)} cannot be read: {ex.Message}");
        }
        var doc = LevelDocument.Parse(text, Path.GetFileName(sourcePath));
        string stem = Path.GetFileNameWithoutExtension(sourcePath);
        var name = FreshName(doc.Title.Length > 0 ? doc.Title : stem);
        Directory.CreateDirectory(Folder);
        WriteWhole(PathOf(name)!, text);
        return name;
    }

    public void RecordStars(string name, int stars)
    {
        var records = ReadRecords();
        var record = records[name] as JsonObject ?? new JsonObject();
        if (stars <= StarsOf(record)) return;
        record["stars"] = stars;
        records[name] = record;
        WriteRecords(records);
    }

    /// <summary>Keeps the verdict of a check of the file as it is now; a later change of the file makes it stale.</summary>
    public void RecordVerdict(string name, CheckVerdict verdict)
    {
        var path = PathOf(name);
        if (path == null || !File.Exists(path)) return;
        var records = ReadRecords();
        var record = records[name] as JsonObject ?? new JsonObject();
        record["hash"] = Hash(File.ReadAllText(path));
        record["verdict"] = JsonNode.Parse(verdict.ToJson());
        records[name] = record;
        WriteRecords(records);
    }

    /// <summary>The full path of a plain file name inside the folder, or null for a name that is not one.</summary>
    public string? PathOf(string name)
    {
        if (!IsPlainName(name)) return null;
        var full = Path.GetFullPath(Path.Combine(Folder, name));
        return Path.GetDirectoryName(full) == Folder.TrimEnd(Path.DirectorySeparatorChar) ? full : null;
    }

    /// <summary>Letters, digits, spaces, "-", "_" and one ".json" at the end: nothing that names a folder or a device.</summary>
    public static bool IsPlainName(string name)
    {
        if (!name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || name.Length > 100) return false;
        var stem = name[..^5];
        return stem.Length > 0 && stem.Trim() == stem && stem.All(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_');
    }

    /// <summary>A name from a title ("Big drop" → "big-drop.json"), numbered when taken.</summary>
    public string FreshName(string title)
    {
        var stem = new string(title.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray());
        while (stem.Contains("--", StringComparison.Ordinal)) stem = stem.Replace("--", "-", StringComparison.Ordinal);
        stem = stem.Trim('-');
        if (stem.Length == 0) stem = "level";
        if (stem.Length > 60) stem = stem[..60].TrimEnd('-');
        for (int n = 1; ; n++)
        {
            var name = n == 1 ? stem + ".json" : $"{stem}-{n}.json";
            if (!File.Exists(Path.Combine(Folder, name))) return name;
        }
    }

    /// <summary>The next free "My level N" title.</summary>
    public string FreshTitle()
    {
        var taken = List().Select(l => l.Title).ToHashSet(StringComparer.OrdinalIgnoreCase);
        for (int n = 1; ; n++)
        {
            var title = $"My level {n}";
            if (!taken.Contains(title) && !File.Exists(Path.Combine(Folder, FreshName(title)))) return title;
        }
    }

    private static string ReadLevelText(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new LevelFileException($"{info.Name}: no such file");
        if (info.Length > LargestFile) throw new LevelFileException($"{info.Name}: {info.Length / 1024} KB is too big for a level");
        return File.ReadAllText(path);
    }

    private static string? HashOf(JsonObject? record) =>
        record?["hash"] is JsonValue v && v.TryGetValue(out string? hash) ? hash : null;

    private static int StarsOf(JsonObject? record) =>
        record?["stars"] is JsonValue v && v.TryGetValue(out int stars) ? Math.Clamp(stars, 0, 3) : 0;

    private JsonObject ReadRecords()
    {
        try
        {
            var path = Path.Combine(Folder, RecordsFile);
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject records) return records;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A damaged record file loses only stars and verdicts; the levels themselves are untouched.
        }
        return new JsonObject();
    }

    private void WriteRecords(JsonObject records)
    {
        Directory.CreateDirectory(Folder);
        WriteWhole(Path.Combine(Folder, RecordsFile), records.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static void WriteWhole(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
