using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using JellyRain.Engine;
using JellyRain.Engine.Storage;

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

    /// <summary>Bigger files are not levels: they are refused unread.</summary>
    public const long LargestFile = FileLimits.Level;

    /// <summary>Where a record file that cannot be read as one is kept, before a new one is started.</summary>
    public const string DamagedRecordsFile = RecordsFile + ".damaged";

    private readonly Log? log;
    private readonly HashSet<string> told = new(StringComparer.Ordinal);

    /// <summary>Why records.dat may not be written this run (it is there but cannot be opened), or null.</summary>
    private string? recordsLocked;

    public PlayerLevels(string folder, Log? log = null)
    {
        Folder = Path.GetFullPath(folder);
        this.log = log;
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
                if (doc.RepeatedKeys.Count > 0) TellOnce(name, $"My levels: {name}: {GuardedJson.Describe(doc.RepeatedKeys)}");
                var verdict = HashOf(record) == Hash(text) ? CheckVerdict.FromJson(record?["verdict"]?.ToJsonString()) : null;
                levels.Add(new PlayerLevel(name, doc, null, verdict, StarsOf(record)));
            }
            catch (Exception ex) when (IsUnreadable(ex))
            {
                // One broken file is one row with its error; the others are listed all the same.
                levels.Add(new PlayerLevel(name, null, Problem(ex, name), null, StarsOf(record)));
            }
        }
        return levels;
    }

    /// <summary>The level in that file of the folder.</summary>
    /// <exception cref="LevelFileException">No such file, or it cannot be read or is not a level.</exception>
    public LevelDocument Open(string name)
    {
        var path = PathOf(name) ?? throw new LevelFileException($"\"{name}\" is not a level file name");
        return ReadLevel(path);
    }

    /// <summary>
    /// The level in a file anywhere (one opened for editing, one dropped on the window), read as the
    /// folder's own are: regular files of a level's size only.
    /// </summary>
    /// <exception cref="LevelFileException">The file cannot be read or is not a level.</exception>
    public static LevelDocument ReadLevel(string path) => ReadLevel(path, out _);

    private static LevelDocument ReadLevel(string path, out string text)
    {
        string name = Path.GetFileName(path);
        try
        {
            text = ReadLevelText(path);
            return LevelDocument.Parse(text, name);
        }
        catch (Exception ex) when (ex is not LevelFileException && IsUnreadable(ex))
        {
            throw new LevelFileException(Problem(ex, name));
        }
    }

    /// <summary>The line that says why the file is not a level, naming it once.</summary>
    private static string Problem(Exception ex, string name) =>
        ex is LevelFileException or FileRefusedException ? ex.Message : $"{name}: {ex.Message}";

    /// <summary>What reading or parsing one level file can throw: it makes that file unusable, nothing more.</summary>
    private static bool IsUnreadable(Exception ex) =>
        ex is LevelFileException or IOException or UnauthorizedAccessException or JsonException
            or InvalidOperationException or ArgumentException or FormatException or NotSupportedException;

    /// <summary>
    /// Writes the level under <paramref name="name"/>, or under a fresh name made from its title when
    /// that is null; returns the name used. The file is replaced whole, never left half written.
    /// </summary>
    public string Save(LevelDocument doc, string? name)
    {
        name ??= FreshName(doc.Title);
        var path = PathOf(name) ?? throw new LevelFileException($"\"{name}\" is not a level file name");
        Directory.CreateDirectory(Folder);
        GuardedFile.WriteWhole(path, doc.ToJson());
        return Path.GetFileName(path);
    }

    /// <summary>Copies a level file from anywhere into the folder under a fresh name; returns that name.</summary>
    /// <exception cref="LevelFileException">The file is not a level, or cannot be read.</exception>
    public string Import(string sourcePath)
    {
        string full;
        try
        {
            full = Path.GetFullPath(sourcePath);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new LevelFileException($"\"{SavedText.Show(sourcePath)}\" is not a file name");
        }
        var doc = ReadLevel(full, out string text);
        string stem = Path.GetFileNameWithoutExtension(sourcePath);
        var name = FreshName(doc.Title.Length > 0 ? doc.Title : stem);
        Directory.CreateDirectory(Folder);
        GuardedFile.WriteWhole(PathOf(name)!, text);
        return name;
    }

    /// <summary>A level from text (a pasted share code's, a level file's) saved into the folder under a fresh name; returns that name.</summary>
    /// <exception cref="LevelFileException">The text is not a level.</exception>
    public string ImportText(string text)
    {
        var doc = LevelDocument.Parse(text, "the pasted level");
        var name = FreshName(doc.Title.Length > 0 ? doc.Title : "pasted level");
        Directory.CreateDirectory(Folder);
        GuardedFile.WriteWhole(PathOf(name)!, doc.ToJson());
        return name;
    }

    /// <summary>
    /// Gives the level a new title, and its file a name made from it (numbered when taken); its stars
    /// and its last check go with it. Returns the file's new name.
    /// </summary>
    /// <exception cref="LevelFileException">No such level, or it cannot be read or written.</exception>
    public string Rename(string name, string title)
    {
        var oldPath = PathOf(name) ?? throw new LevelFileException($"\"{name}\" is not a level file name");
        var oldText = ReadLevelText(oldPath);
        var doc = Open(name).WithTitle(title);
        // A title that makes the file's own name again ("big-drop-2.json" for "Big drop") keeps the file where it is.
        var stem = FreshStem(doc.Title);
        bool same = System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileNameWithoutExtension(name), "^" + System.Text.RegularExpressions.Regex.Escape(stem) + "(-[0-9]+)?$");
        string newName = same ? name : FreshName(doc.Title);
        Save(doc, newName);
        var records = ReadRecords();
        if (records[name] is JsonObject record)
        {
            // Only the comment changed: a check of the old text holds for the new one.
            if (HashOf(record) == Hash(oldText)) record["hash"] = Hash(doc.ToJson());
            records.Remove(name);
            records[newName] = record;
            WriteRecords(records);
        }
        if (newName != name) File.Delete(oldPath);
        return newName;
    }

    /// <summary>A copy of the level under a fresh name, titled "... copy"; returns its file name.</summary>
    public string Duplicate(string name, string copyTitle)
    {
        var doc = Open(name).WithTitle(copyTitle);
        return Save(doc, null);
    }

    /// <summary>Removes the level's file and its stars and check.</summary>
    public void Delete(string name)
    {
        var path = PathOf(name) ?? throw new LevelFileException($"\"{name}\" is not a level file name");
        File.Delete(path);
        var records = ReadRecords();
        if (records.Remove(name)) WriteRecords(records);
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
        if (path == null) return;
        string text;
        try
        {
            text = ReadLevelText(path);
        }
        catch (Exception ex) when (ex is LevelFileException or IOException)
        {
            return;
        }
        var records = ReadRecords();
        var record = records[name] as JsonObject ?? new JsonObject();
        record["hash"] = Hash(text);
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

    /// <summary>
    /// Letters and digits of any alphabet, spaces, "-", "_" and one ".json" at the end: nothing that
    /// names a folder or a device. Accents may come as marks of their own, as some file systems list them.
    /// </summary>
    public static bool IsPlainName(string name)
    {
        if (!name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || name.Length > 100) return false;
        var stem = name[..^5];
        return stem.Length > 0 && stem.Trim() == stem && stem.All(c => IsNameLetter(c) || c is ' ' or '-' or '_');
    }

    private static bool IsNameLetter(char c) =>
        char.IsLetterOrDigit(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;

    /// <summary>A name from a title ("Big drop" → "big-drop.json"), numbered when taken.</summary>
    public string FreshName(string title)
    {
        var stem = FreshStem(title);
        for (int n = 1; ; n++)
        {
            var name = n == 1 ? stem + ".json" : $"{stem}-{n}.json";
            if (!File.Exists(Path.Combine(Folder, name))) return name;
        }
    }

    /// <summary>The file name's stem a title makes ("Big drop!" → "big-drop", "Гора" → "гора").</summary>
    private static string FreshStem(string title)
    {
        var letters = title.Normalize(NormalizationForm.FormC).ToLowerInvariant();
        var stem = new string(letters.Select(c => IsNameLetter(c) ? c : '-').ToArray());
        while (stem.Contains("--", StringComparison.Ordinal)) stem = stem.Replace("--", "-", StringComparison.Ordinal);
        stem = stem.Trim('-');
        if (stem.Length == 0) stem = "level";
        if (stem.Length > 60) stem = stem[..60].TrimEnd('-');
        return stem;
    }

    /// <summary>The next free title of the form <paramref name="titleOf"/> gives ("My level N" in English).</summary>
    public string FreshTitle(Func<int, string> titleOf)
    {
        var taken = List().Select(l => l.Title).ToHashSet(StringComparer.OrdinalIgnoreCase);
        for (int n = 1; ; n++)
        {
            var title = titleOf(n);
            if (!taken.Contains(title) && !File.Exists(Path.Combine(Folder, FreshName(title)))) return title;
        }
    }

    private static string ReadLevelText(string path)
    {
        try
        {
            return GuardedFile.ReadText(path, LargestFile);
        }
        catch (FileRefusedException ex) when (ex.Reason == FileRefusal.TooLarge)
        {
            throw new LevelFileException($"{Path.GetFileName(path)}: too big for a level (it may have {LargestFile / 1024} KB)");
        }
    }

    private static string? HashOf(JsonObject? record) =>
        record?["hash"] is JsonValue v && v.TryGetValue(out string? hash) ? hash : null;

    private static int StarsOf(JsonObject? record) =>
        record?["stars"] is JsonValue v && v.TryGetValue(out int stars) ? Math.Clamp(stars, 0, 3) : 0;

    /// <summary>
    /// The records; empty when there are none. A record file that is not one (damaged, a pipe, far too
    /// big) is kept aside as records.dat.damaged and a new one starts; one that cannot be opened (a
    /// file of another user's) is left alone and not written this run. Either is said once.
    /// </summary>
    private JsonObject ReadRecords()
    {
        var path = Path.Combine(Folder, RecordsFile);
        string why;
        try
        {
            if (GuardedFile.ReadTextIfAny(path, FileLimits.LevelRecords) is not { } text) return new JsonObject();
            var node = GuardedJson.Parse(text, out var repeated);
            if (repeated.Count > 0) TellOnce(RecordsFile, $"My levels: {RecordsFile}: {GuardedJson.Describe(repeated)}");
            if (node is JsonObject records) return records;
            why = "does not hold an object";
        }
        catch (FileRefusedException ex) when (ex.Reason is FileRefusal.Denied or FileRefusal.Failed)
        {
            recordsLocked ??= ex.Why;
            TellOnce(RecordsFile, $"My levels: {RecordsFile} {ex.Why}; the stars and checks of your levels are not kept this run");
            return new JsonObject();
        }
        catch (FileRefusedException ex)
        {
            why = ex.Why;
        }
        catch (JsonException ex)
        {
            why = $"is damaged ({ex.Message})";
        }
        // The levels themselves are untouched; only stars and checks start again.
        try
        {
            File.Move(path, Path.Combine(Folder, DamagedRecordsFile), overwrite: true);
            TellOnce(RecordsFile, $"My levels: {RecordsFile} {why}; it is kept as {DamagedRecordsFile} and the stars and checks start again");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            recordsLocked ??= $"{why} and could not be moved aside ({ex.Message})";
            TellOnce(RecordsFile, $"My levels: {RecordsFile} {recordsLocked}; the stars and checks of your levels are not kept this run");
        }
        return new JsonObject();
    }

    private void WriteRecords(JsonObject records)
    {
        if (recordsLocked != null) throw new IOException($"{RecordsFile} {recordsLocked}");
        Directory.CreateDirectory(Folder);
        GuardedFile.WriteWhole(Path.Combine(Folder, RecordsFile), records.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private void TellOnce(string about, string line)
    {
        if (told.Add(about + "\n" + line)) log?.Info(line);
    }

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
