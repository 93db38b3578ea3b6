using JellyRain.Engine.Content;

namespace JellyRain.Engine.Language;

/// <summary>
/// Every language the game ships, read from the assets folder's Strings/ and checked against the
/// English table, which is the reference: a translation may leave texts out (English shows there),
/// but it may not bring keys English lacks, turn a plain text into a plural one or the other way,
/// or lose or invent a placeholder.
/// </summary>
public sealed class StringTables
{
    public const string Folder = "Strings";
    public const string EnglishCode = "en";

    private readonly Dictionary<string, StringTable> tables;

    private StringTables(List<StringTable> tables)
    {
        this.tables = tables.ToDictionary(t => t.Code, StringComparer.OrdinalIgnoreCase);
        Languages = tables.OrderBy(t => t.Code, StringComparer.Ordinal).ToList();
    }

    /// <summary>No tables at all (an assets folder without Strings/): every text shows its key.</summary>
    public static StringTables Empty { get; } = new(new List<StringTable>());

    /// <summary>The tables in the order of their codes.</summary>
    public IReadOnlyList<StringTable> Languages { get; }

    public StringTable? English => Find(EnglishCode);

    public StringTable? Find(string code) => tables.TryGetValue(code, out var table) ? table : null;

    /// <summary>
    /// The code of the table for a language tag as systems write it ("pt_BR", "de-AT", "fr"):
    /// the same tag, else a table of the same language ("pt-BR" for "pt_PT"); null when none fits.
    /// </summary>
    public string? Match(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return null;
        var wanted = tag.Trim().Replace('_', '-');
        if (Find(wanted) is { } exact) return exact.Code;
        string language = wanted.Split('-')[0];
        return Languages.FirstOrDefault(t => string.Equals(t.Code.Split('-')[0], language, StringComparison.OrdinalIgnoreCase))?.Code;
    }

    /// <summary>Reads every "Strings/*.json" under the assets root; a fault throws a <see cref="ContentException"/> naming the file and the key.</summary>
    public static StringTables Load(string assetsRoot, Log? log = null)
    {
        var folder = Path.Combine(assetsRoot, Folder);
        if (!Directory.Exists(folder)) return Empty;
        var read = new List<StringTable>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            string code = Path.GetFileNameWithoutExtension(path);
            string file = $"{Folder}/{Path.GetFileName(path)}";
            using var doc = ContentParser.ReadJson(path, file, log);
            read.Add(StringTable.Parse(code, doc, file));
        }
        return Checked(read);
    }

    /// <summary>The set of tables, each translation checked against English.</summary>
    public static StringTables Checked(List<StringTable> read)
    {
        if (read.Count == 0) return Empty;
        var english = read.FirstOrDefault(t => t.Code == EnglishCode)
            ?? throw new ContentException($"{Folder}/{EnglishCode}.json", "file", "the English table is missing; every other table is checked against it and falls back to it");
        foreach (var table in read)
        {
            if (table == english) continue;
            foreach (var key in table.Keys)
            {
                table.TryGet(key, out var entry);
                if (!english.TryGet(key, out var reference)) throw new ContentException(table.File, key, $"an unknown key: {english.File} has no such text");
                if (entry.IsPlural != reference.IsPlural)
                    throw new ContentException(table.File, key, reference.IsPlural ? "must give plural forms, as the English text does" : "must be a plain text, as the English text is");
                CheckPlaceholders(table, key, entry, reference);
            }
        }
        return new StringTables(read);
    }

    private static void CheckPlaceholders(StringTable table, string key, StringEntry entry, StringEntry reference)
    {
        var extra = entry.Placeholders.Where(p => !reference.Placeholders.Contains(p)).ToList();
        if (extra.Count > 0) throw new ContentException(table.File, key, $"{{{extra[0]}}} is not filled in for this text (English has {Listed(reference.Placeholders)})");
        // A plural text may leave its count out of a form ("a candy"), but its "other" form keeps every placeholder.
        var whole = entry.IsPlural ? StringTable.Placeholders(entry.Text, table.File, key) : entry.Placeholders;
        var missing = reference.Placeholders.Where(p => !whole.Contains(p)).ToList();
        if (missing.Count > 0)
            throw new ContentException(table.File, entry.IsPlural ? key + ".other" : key, $"lacks the placeholder {{{missing[0]}}} that the English text has");
    }

    private static string Listed(IReadOnlySet<int> placeholders) =>
        placeholders.Count == 0 ? "none" : string.Join(" ", placeholders.Order().Select(p => "{" + p + "}"));
}
