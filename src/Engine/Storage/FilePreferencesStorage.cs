using System.Globalization;
using System.Text;
using System.Text.Json;

namespace JellyRain.Engine.Storage;

/// <summary>
/// prefs.json in the data folder: a JSON object of key to number or string. Each save writes a
/// temporary file, flushes it to disk and renames it over the old one, so a crash at any moment
/// leaves either the old or the new file.
/// Reading copes with any file: a value that is not an integer or a text is taken as near as it
/// goes (and said so), and a file that cannot be read at all (malformed, too large, a device, a
/// pipe, a folder) is kept beside under a new name, unread, so that it is never lost.
/// </summary>
public sealed class FilePreferencesStorage : IPreferencesStorage, IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>The largest file read; every file the game writes is a few hundred bytes.</summary>
    public const int MaxFileBytes = (int)FileLimits.Preferences;

    private readonly IDisposable? folderLock;

    /// <param name="dataDirectory">The data folder; made when missing (unless read-only).</param>
    /// <param name="readOnlyReason">When set, nothing is ever written or moved in the folder this run.</param>
    /// <param name="folderLock">Held for as long as this storage lives (see <see cref="DataFolderLock"/>).</param>
    public FilePreferencesStorage(string dataDirectory, string? readOnlyReason = null, IDisposable? folderLock = null)
    {
        if (readOnlyReason == null) Directory.CreateDirectory(dataDirectory);
        FilePath = Path.Combine(dataDirectory, FileName);
        ReadOnlyReason = readOnlyReason;
        this.folderLock = folderLock;
    }

    public string FilePath { get; }

    /// <summary>Set at construction, or by <see cref="Load"/> when the file is there but cannot be opened.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>Read-only because another running copy of the game holds the data folder.</summary>
    public bool HeldByAnotherCopy { get; init; }

    /// <summary>The steps of a save, in order, for tools that stop the game at each of them (those of <see cref="GuardedFile.WriteStep"/>).</summary>
    public enum SaveStep
    {
        /// <summary>The new content is in the temporary file, not yet flushed.</summary>
        Written,
        /// <summary>The temporary file is on disk; prefs.json still holds the old content.</summary>
        Flushed,
        /// <summary>prefs.json holds the new content.</summary>
        Replaced,
    }

    /// <summary>Called at every <see cref="SaveStep"/> of every save (the kill test stops the game there).</summary>
    public Action<SaveStep>? OnStep { get; init; }

    /// <summary>The clock that names the files kept aside; tests set it.</summary>
    public Func<DateTime> Clock { get; init; } = () => DateTime.UtcNow;

    public void Dispose() => folderLock?.Dispose();

    public Dictionary<string, object> Load(out string? problem)
    {
        problem = null;
        var result = new Dictionary<string, object>();
        string? unreadable = CheckFile(out byte[]? bytes);
        if (unreadable == null && bytes == null) return result;
        if (unreadable == null)
        {
            try
            {
                var notes = Parse(bytes!, result);
                if (notes.Count > 0) problem = $"Saved preferences read with changes: {string.Join("; ", notes)}";
                return result;
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or DecoderFallbackException)
            {
                unreadable = $"could not be read ({SavedText.Show(ex.Message)})";
            }
        }
        problem = KeepAside(unreadable);
        return new Dictionary<string, object>();
    }

    public void Save(IReadOnlyDictionary<string, object> values)
    {
        if (ReadOnlyReason != null) throw new UnauthorizedAccessException(ReadOnlyReason);
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                json.WritePropertyName(key);
                switch (value)
                {
                    case int i: json.WriteNumberValue(i); break;
                    case string s: json.WriteStringValue(s); break;
                    case ForeignValue f: json.WriteRawValue(f.Json); break;
                    default: json.WriteNullValue(); break;
                }
            }
            json.WriteEndObject();
        }
        GuardedFile.WriteWhole(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), OnStep == null ? null : step => OnStep((SaveStep)step));
    }

    /// <summary>
    /// Null with the file's bytes when it can be read; null with no bytes when there is no file;
    /// else why it is not read. Nothing but a regular file of a sane size is ever read (see
    /// <see cref="GuardedFile"/>). A file this user may not open, or one the system fails to read,
    /// is not damaged: the run becomes read-only and leaves it where it is.
    /// </summary>
    private string? CheckFile(out byte[]? bytes)
    {
        bytes = null;
        try
        {
            bytes = GuardedFile.ReadBytes(FilePath, MaxFileBytes);
        }
        catch (FileRefusedException ex) when (ex.Reason == FileRefusal.Missing)
        {
            return null;
        }
        catch (FileRefusedException ex) when (ex.Reason is FileRefusal.Denied or FileRefusal.Failed)
        {
            ReadOnlyReason ??= $"{FileName} {ex.Why}";
            return ex.Why;
        }
        catch (FileRefusedException ex)
        {
            return ex.Why;
        }
        if (bytes.Length == 0)
        {
            bytes = null;
            return "is empty";
        }
        return null;
    }

    /// <summary>Reads the top-level object into the empty <paramref name="result"/>; returns what had to be changed to read it, one phrase each.</summary>
    private static List<string> Parse(byte[] bytes, Dictionary<string, object> result)
    {
        var notes = new List<string>();
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the file is not a JSON object");
        var repeated = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            if (!reader.Read()) throw new JsonException($"no value for {SavedText.Show(key)}");
            if (result.ContainsKey(key)) repeated[key] = repeated.GetValueOrDefault(key, 1) + 1;
            result[key] = ReadValue(ref reader, key, notes);
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the file is not a JSON object");
        if (reader.Read()) throw new JsonException("there is more after the object");
        foreach (var (key, count) in repeated) notes.Insert(0, $"{SavedText.Show(key)} appears {count} times, the last one counts");
        return notes;
    }

    private static object ReadValue(ref Utf8JsonReader reader, string key, List<string> notes)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                try
                {
                    return reader.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    // An escape that is no text (half a surrogate pair): kept as found, and repaired like any foreign value.
                    return new ForeignValue("\"" + RawText(reader) + "\"");
                }
            case JsonTokenType.Number:
                {
                    if (reader.TryGetInt32(out int i)) return i;
                    string raw = RawText(reader);
                    int value = NearestInt(reader, raw);
                    notes.Add($"{SavedText.Show(key)} {SavedText.Show(raw)} read as {value.ToString(CultureInfo.InvariantCulture)}");
                    return value;
                }
            default:
                {
                    // Kept as found; the game repairs (and reports) its own keys, other keys are written back unchanged.
                    using var document = JsonDocument.ParseValue(ref reader);
                    return new ForeignValue(document.RootElement.GetRawText());
                }
        }
    }

    /// <summary>The token's text as it stands in the file (escapes not undone).</summary>
    private static string RawText(Utf8JsonReader reader) =>
        Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray());

    /// <summary>A fraction rounded (halves away from zero), a number beyond an int's range its nearest limit.</summary>
    private static int NearestInt(Utf8JsonReader reader, string raw)
    {
        if (reader.TryGetDouble(out double d) && double.IsFinite(d))
        {
            double rounded = Math.Round(d, MidpointRounding.AwayFromZero);
            return (int)Math.Clamp(rounded, int.MinValue, int.MaxValue);
        }
        return raw.StartsWith('-') ? int.MinValue : int.MaxValue;
    }

    /// <summary>Moves the file aside under a name no earlier one has, and says what happened.</summary>
    private string KeepAside(string why)
    {
        string name = FileName;
        if (ReadOnlyReason != null) return $"Saved preferences: {name} {why}; starting from defaults, the file is left as it is";
        string stem = FilePath + ".corrupt-" + Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string kept = stem;
        for (int n = 2; File.Exists(kept) || Directory.Exists(kept) || new FileInfo(kept).LinkTarget != null; n++) kept = $"{stem}-{n}";
        try
        {
            if (Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget == null) Directory.Move(FilePath, kept);
            else File.Move(FilePath, kept);
            return $"Saved preferences: {name} {why}; starting from defaults, the file is kept unread as {Path.GetFileName(kept)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"Saved preferences: {name} {why} and could not be moved aside ({SavedText.Show(ex.Message)}); starting from defaults";
        }
    }
}

/// <summary>Saved text as it may be shown in a log line: control characters escaped, long text cut.</summary>
public static class SavedText
{
    public const int MaxShown = 80;

    public static string Show(string text)
    {
        var s = new StringBuilder();
        int used = 0;
        for (; used < text.Length && s.Length < MaxShown; used++)
        {
            char c = text[used];
            switch (c)
            {
                case '\n': s.Append("\\n"); break;
                case '\r': s.Append("\\r"); break;
                case '\t': s.Append("\\t"); break;
                case '\\': s.Append("\\\\"); break;
                default:
                    if (char.IsControl(c)) s.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                    else s.Append(c);
                    break;
            }
        }
        return used < text.Length ? $"{s}... ({text.Length} characters)" : s.ToString();
    }
}
