using System.Globalization;
using JellyRain.Engine;
using JellyRain.Engine.Storage;

namespace JellyRain.Game;

/// <summary>
/// Reading back what the managers saved. The store may hold values the game never wrote (an edited
/// file, an older build), so reads say whether a value was there and whether it was readable, and the
/// managers repair what they find (rules in docs/save-data.md).
/// </summary>
internal static class SavedData
{
    /// <summary>An integer key as found: absent, readable (an integer, or text holding one), or not.</summary>
    public readonly record struct SavedInt(bool Present, bool Readable, int Value, string Shown);

    public static SavedInt ReadInt(Preferences prefs, string key)
    {
        if (!prefs.HasKey(key)) return new SavedInt(false, false, 0, "");
        if (prefs.IsInt(key))
        {
            int value = prefs.GetInt(key);
            return new SavedInt(true, true, value, value.ToString(CultureInfo.InvariantCulture));
        }
        string text = prefs.GetString(key, "");
        bool readable = TryParseInteger(text, out int parsed);
        return new SavedInt(true, readable, parsed, Quote(prefs, key));
    }

    /// <summary>
    /// The text under a key, an integer written as its decimal text; null when absent. A value that
    /// is neither (true, a list) counts as absent, and <paramref name="repairs"/> says so.
    /// </summary>
    public static string? ReadText(Preferences prefs, string key, List<string> repairs)
    {
        if (!prefs.HasKey(key)) return null;
        if (prefs.GetValue(key) is ForeignValue foreign)
        {
            repairs.Add($"{key} held {SavedText.Show(foreign.Json)}, not a text; taken as missing");
            return null;
        }
        if (prefs.IsInt(key)) return prefs.GetInt(key).ToString(CultureInfo.InvariantCulture);
        return prefs.GetString(key, "");
    }

    /// <summary>
    /// A decimal integer with an optional sign, spaces around it allowed. Numbers too large for an
    /// int saturate at its limits, so that a range rule can still bring them to the nearest valid value.
    /// </summary>
    public static bool TryParseInteger(string text, out int value)
    {
        value = 0;
        var s = text.AsSpan().Trim();
        bool negative = false;
        if (s.Length > 0 && (s[0] == '-' || s[0] == '+'))
        {
            negative = s[0] == '-';
            s = s[1..];
        }
        if (s.Length == 0) return false;
        long magnitude = 0;
        foreach (char c in s)
        {
            if (c < '0' || c > '9') return false;
            magnitude = Math.Min(magnitude * 10 + (c - '0'), (long)int.MaxValue + 1);
        }
        long signed = negative ? -magnitude : magnitude;
        value = (int)Math.Clamp(signed, int.MinValue, int.MaxValue);
        return true;
    }

    /// <summary>The integer list text: decimal entries joined by "," with no spaces and no trailing separator.</summary>
    public static string ListToText(IEnumerable<int> values) =>
        string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Writes an integer unless the store already holds it; an absent key counts as holding its default,
    /// so defaults are never written back.
    /// </summary>
    public static void WriteIntIfDifferent(Preferences prefs, string key, int value, int absentValue)
    {
        bool same = prefs.HasKey(key) ? prefs.IsInt(key) && prefs.GetInt(key) == value : value == absentValue;
        if (!same) prefs.SetInt(key, value);
    }

    /// <summary>Writes a text unless the store already holds exactly it; an absent key counts as holding <paramref name="absentText"/>.</summary>
    public static void WriteTextIfDifferent(Preferences prefs, string key, string text, string? absentText)
    {
        bool same = prefs.HasKey(key) ? !prefs.IsInt(key) && prefs.GetString(key, "") == text : text == absentText;
        if (!same) prefs.SetString(key, text);
    }

    /// <summary>
    /// One entry of a saved list of small numbers (a level's stars, a skin's state), brought into 0 to
    /// <paramref name="max"/>; text that is no number reads as 0. What had to change goes to
    /// <paramref name="repairs"/>, named by <paramref name="entry"/> ("StarsList level 3").
    /// </summary>
    public static int ReadListEntry(string piece, string entry, int max, List<string> repairs)
    {
        if (!TryParseInteger(piece, out int value))
        {
            repairs.Add($"{entry} {Quote(piece)} is not a number -> 0");
            return 0;
        }
        int clamped = Math.Clamp(value, 0, max);
        if (clamped != value) repairs.Add($"{entry} {value} -> {clamped}");
        else if (piece != value.ToString(CultureInfo.InvariantCulture)) repairs.Add($"{entry} {Quote(piece)} read as {value}");
        return clamped;
    }

    /// <summary>The most repairs one log line names; the rest are counted.</summary>
    public const int MaxRepairsNamed = 12;

    /// <summary>The one log line that says what was repaired, or nothing when all was well.</summary>
    public static void LogRepairs(Log log, string what, List<string> repairs)
    {
        if (repairs.Count == 0) return;
        string named = string.Join("; ", repairs.Take(MaxRepairsNamed));
        if (repairs.Count > MaxRepairsNamed) named += $"; and {repairs.Count - MaxRepairsNamed} more";
        log.Error($"Saved {what} repaired: {named}");
    }

    /// <summary>Saved text as a log line may hold it: quoted, control characters escaped, cut when long.</summary>
    public static string Quote(string text) => "\"" + SavedText.Show(text) + "\"";

    private static string Quote(Preferences prefs, string key) =>
        prefs.GetValue(key) switch
        {
            string s => Quote(s),
            ForeignValue f => SavedText.Show(f.Json),
            _ => "a value that is not a number",
        };
}
