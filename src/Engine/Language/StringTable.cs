using System.Text.Json;
using JellyRain.Engine.Content;

namespace JellyRain.Engine.Language;

/// <summary>One text of a table: a plain text, or one text per plural form.</summary>
public sealed class StringEntry
{
    internal StringEntry(string text, IReadOnlySet<int> placeholders)
    {
        Text = text;
        Placeholders = placeholders;
    }

    internal StringEntry(Dictionary<PluralCategory, string> forms, IReadOnlySet<int> placeholders)
    {
        Forms = forms;
        Text = forms[PluralCategory.Other];
        Placeholders = placeholders;
    }

    /// <summary>The text; for a plural entry its "other" form.</summary>
    public string Text { get; }

    /// <summary>The forms of a plural entry by category; null for a plain text.</summary>
    public IReadOnlyDictionary<PluralCategory, string>? Forms { get; }

    public bool IsPlural => Forms != null;

    /// <summary>The numbers of the "{0}", "{1}" ... the entry holds (of all its forms).</summary>
    internal IReadOnlySet<int> Placeholders { get; }

    /// <summary>The text for a count: the plural form the language gives it.</summary>
    public string For(long count, LanguageRules rules) =>
        Forms != null && Forms.TryGetValue(rules.PluralOf(count), out var form) ? form : Text;
}

/// <summary>
/// The texts of one language, from "Strings/CODE.json": a JSON object of keys to texts, where a
/// text is a string or, for a text that depends on a count, an object of its plural forms
/// ("one", "few", "many", "other": exactly the ones the language uses). "{0}", "{1}" ... stand for
/// what the game fills in; braces are for nothing else. Every table names its language in its own
/// words under "language.name".
/// </summary>
public sealed class StringTable
{
    public const string NameKey = "language.name";

    private readonly Dictionary<string, StringEntry> entries;

    private StringTable(string code, string file, LanguageRules rules, Dictionary<string, StringEntry> entries)
    {
        Code = code;
        File = file;
        Rules = rules;
        this.entries = entries;
    }

    /// <summary>The language code, the file's name: "en", "pt-BR".</summary>
    public string Code { get; }

    /// <summary>The file as people are shown it: "Strings/de.json".</summary>
    public string File { get; }

    public LanguageRules Rules { get; }

    /// <summary>The language's name in the language itself ("Deutsch").</summary>
    public string Name => entries[NameKey].Text;

    public IEnumerable<string> Keys => entries.Keys;

    public bool TryGet(string key, out StringEntry entry) => entries.TryGetValue(key, out entry!);

    /// <summary>Reads and checks a table's text; a fault throws a <see cref="ContentException"/> naming <paramref name="file"/> and the key.</summary>
    public static StringTable Parse(string code, string json, string file)
    {
        using var doc = ContentParser.ParseJson(json, file);
        return Parse(code, doc, file);
    }

    internal static StringTable Parse(string code, JsonDocument doc, string file)
    {
        var rules = LanguageRules.For(code)
            ?? throw new ContentException(file, "file", $"the game has no plural and number rules for '{code}' (add them to LanguageRules)");
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "a text table must be one JSON object of keys to texts");
        var entries = new Dictionary<string, StringEntry>(StringComparer.Ordinal);
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            string key = property.Name;
            if (!IsKey(key)) throw new ContentException(file, $"\"{key}\"", "a key is letters, digits and the marks . _ - (no spaces)");
            if (entries.ContainsKey(key)) throw new ContentException(file, key, "the key is given twice");
            entries[key] = ParseEntry(property.Value, rules, file, key);
        }
        if (!entries.TryGetValue(NameKey, out var name) || name.IsPlural || name.Text.Trim().Length == 0)
            throw new ContentException(file, NameKey, "every table names its language in its own words here");
        return new StringTable(code, file, rules, entries);
    }

    private static StringEntry ParseEntry(JsonElement value, LanguageRules rules, string file, string key)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            return new StringEntry(text, Placeholders(text, file, key));
        }
        if (value.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, key, "must be a text in double quotes, or an object of plural forms");
        var forms = new Dictionary<PluralCategory, string>();
        var all = new HashSet<int>();
        foreach (var form in value.EnumerateObject())
        {
            string place = key + "." + form.Name;
            if (!TryCategory(form.Name, out var category) || !rules.Categories.Contains(category))
                throw new ContentException(file, place, $"not a plural form of '{rules.Code}' (it has {FormNames(rules)})");
            if (form.Value.ValueKind != JsonValueKind.String) throw new ContentException(file, place, "must be a text in double quotes");
            if (forms.ContainsKey(category)) throw new ContentException(file, place, "the form is given twice");
            var text = form.Value.GetString()!;
            all.UnionWith(Placeholders(text, file, place));
            forms[category] = text;
        }
        var missing = rules.Categories.Where(c => !forms.ContainsKey(c)).ToList();
        if (missing.Count > 0)
            throw new ContentException(file, key, $"lacks the plural form{(missing.Count > 1 ? "s" : "")} {string.Join(", ", missing.Select(FormName))} ('{rules.Code}' has {FormNames(rules)})");
        return new StringEntry(forms, all);
    }

    /// <summary>The placeholders of a text; a brace that does not make one is a fault.</summary>
    internal static HashSet<int> Placeholders(string text, string file, string place)
    {
        var found = new HashSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}') throw new ContentException(file, place, "a '}' without its '{' (braces only make placeholders such as {0})");
            if (c != '{') continue;
            int close = text.IndexOf('}', i + 1);
            if (close < 0 || close == i + 1 || close - i > 3 || !text.AsSpan(i + 1, close - i - 1).ToString().All(char.IsAsciiDigit))
                throw new ContentException(file, place, "a '{' must start a placeholder such as {0} or {1}");
            found.Add(int.Parse(text.AsSpan(i + 1, close - i - 1), System.Globalization.CultureInfo.InvariantCulture));
            i = close;
        }
        return found;
    }

    private static bool IsKey(string key) =>
        key.Length > 0 && key.Length <= 80 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    private static bool TryCategory(string name, out PluralCategory category)
    {
        foreach (var candidate in Enum.GetValues<PluralCategory>())
        {
            category = candidate;
            if (FormName(candidate) == name) return true;
        }
        category = PluralCategory.Other;
        return false;
    }

    internal static string FormName(PluralCategory category) => category.ToString().ToLowerInvariant();

    private static string FormNames(LanguageRules rules) => string.Join(", ", rules.Categories.Select(FormName));
}
