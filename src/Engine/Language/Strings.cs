using System.Globalization;
using System.Text;

namespace JellyRain.Engine.Language;

/// <summary>
/// The player's language: every text a player reads comes from here, by key. A key the chosen
/// language lacks shows its English text (the log says so once); a key English lacks too shows
/// itself. Booting a game loads the tables (<see cref="Use"/>); the settings switch the language
/// with <see cref="SetLanguage"/>, which takes effect on the next frame drawn: texts that carry a
/// key look it up as they are drawn, and code that writes texts can watch <see cref="Version"/>.
/// </summary>
public static class Strings
{
    /// <summary>The process's own tables, for code that runs outside any world (a tool, a test of the tables).</summary>
    private static readonly State Outside = new();

    /// <summary>Rises whenever the tables or the language change, so a text written by code can be written again.</summary>
    public static int Version => Active.Version;

    /// <summary>The chosen language's code ("en" when there are no tables).</summary>
    public static string Language => Active.Current?.Code ?? StringTables.EnglishCode;

    public static LanguageRules Rules => Active.Current?.Rules ?? LanguageRules.English;

    /// <summary>The languages there are tables for, in the order of their codes, each with its own name.</summary>
    public static IReadOnlyList<StringTable> Languages => Active.Tables.Languages;

    public static StringTables Tables => Active.Tables;

    /// <summary>Takes a set of tables and a language to show (null or one without a table: English).</summary>
    public static void Use(StringTables loaded, string? language, Log? logTo = null)
    {
        var state = Active;
        state.Tables = loaded;
        state.Log = logTo;
        lock (state.Reported) state.Reported.Clear();
        state.Current = Pick(loaded, language);
        state.Version++;
    }

    /// <summary>Shows the game in another language from now on; false (and no change) when there is no table for it.</summary>
    public static bool SetLanguage(string code)
    {
        var state = Active;
        var table = state.Tables.Find(code);
        if (table == null) return false;
        if (table == state.Current) return true;
        state.Current = table;
        state.Version++;
        return true;
    }

    /// <summary>
    /// The tables and language of the world the calling thread runs (each game has its own, so a
    /// level check on a worker thread never changes the player's language), else the process's own.
    /// </summary>
    private static State Active
    {
        get
        {
            var world = World.Current;
            if (world == null) return Outside;
            var state = world.Services.Get<State>();
            if (state == null) world.Services.Set(state = new State());
            return state;
        }
    }

    private sealed class State
    {
        public StringTables Tables = StringTables.Empty;
        public StringTable? Current;
        public Log? Log;
        public int Version;
        public readonly HashSet<(string Language, string Key)> Reported = new();
    }

    private static StringTable? Pick(StringTables tables, string? language) =>
        (language == null ? null : tables.Find(language)) ?? tables.English ?? (tables.Languages.Count > 0 ? tables.Languages[0] : null);

    /// <summary>Whether the English table has the key (every key must be there).</summary>
    public static bool Has(string key) => Active.Tables.English?.TryGet(key, out _) ?? false;

    /// <summary>The text for a key in the player's language.</summary>
    public static string Get(string key) => Entry(key)?.Text ?? key;

    /// <summary>The text for a key with "{0}", "{1}" ... filled in; whole numbers are written with the language's grouping.</summary>
    public static string Format(string key, params object[] args) => Fill(Get(key), args);

    /// <summary>
    /// The plural form of a key for a count ("1 candy", "3 candies"), with "{0}" the count written
    /// with the language's grouping and "{1}" ... the further arguments.
    /// </summary>
    public static string Plural(string key, long count, params object[] args)
    {
        var entry = Entry(key);
        if (entry == null) return key;
        var all = new object[args.Length + 1];
        all[0] = count;
        args.CopyTo(all, 1);
        return Fill(entry.For(count, Rules), all);
    }

    /// <summary>A whole number with the language's digit grouping ("12,345", "12.345").</summary>
    public static string Number(long value) => Rules.Number(value);

    /// <summary>A number to a tenth with the language's decimal mark ("2.5", "2,5").</summary>
    public static string Decimal(double value, bool alwaysOne = false) => Rules.Decimal(value, alwaysOne);

    /// <summary>A large amount in the language's short form ("12.3M", "12,3 Mio.").</summary>
    public static string Short(long value) => Rules.Short(value);

    /// <summary>
    /// What a text that carries a key shows for its value: the key's text with "{0}" the value; for
    /// a plural key, the form for the value read as a count, written with grouping; for a key whose
    /// text has no "{0}", the value itself when there is one. <paramref name="grouped"/> writes a whole
    /// number value with the language's grouping.
    /// </summary>
    public static string Show(string key, string value, bool grouped = false)
    {
        var entry = Entry(key);
        if (entry == null) return key;
        long count = 0;
        bool whole = (entry.IsPlural || grouped) && long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out count);
        if (entry.IsPlural && whole) return Fill(entry.For(count, Rules), Number(count));
        if (grouped && whole) value = Number(count);
        // A text without a place for the value shows a value written to it instead: code that writes a whole text has the last word.
        if (entry.Placeholders.Count == 0) return value.Length > 0 ? value : entry.Text;
        return entry.Text.Replace("{0}", value, StringComparison.Ordinal);
    }

    private static StringEntry? Entry(string key)
    {
        var state = Active;
        var current = state.Current;
        if (current != null && current.TryGet(key, out var entry)) return entry;
        var english = state.Tables.English;
        if (english != null && english != current && english.TryGet(key, out entry))
        {
            Report(state, current!.Code, key, $"{current.File} has no text for '{key}'; the English one is shown");
            return entry;
        }
        Report(state, "", key, english == null ? $"there is no text table for '{key}'; the key is shown" : $"{english.File} has no text for '{key}'; the key is shown");
        return null;
    }

    private static void Report(State state, string language, string key, string line)
    {
        lock (state.Reported)
        {
            if (!state.Reported.Add((language, key))) return;
        }
        state.Log?.Error(line);
    }

    /// <summary>A text with its "{n}" replaced by the arguments; one without an argument stays as it is.</summary>
    public static string Fill(string text, params object[] args)
    {
        if (args.Length == 0 || text.IndexOf('{') < 0) return text;
        var result = new StringBuilder(text.Length + 16);
        for (int i = 0; i < text.Length; i++)
        {
            int close;
            if (text[i] == '{' && (close = text.IndexOf('}', i + 1)) > i + 1
                && int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < args.Length)
            {
                result.Append(Written(args[index]));
                i = close;
            }
            else
            {
                result.Append(text[i]);
            }
        }
        return result.ToString();
    }

    private static string Written(object? value) => value switch
    {
        null => "",
        int i => Number(i),
        long l => Number(l),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
