using System.Globalization;
using JellyRain.Engine.Language;

namespace JellyRain.Engine.Hosting;

/// <summary>
/// The language the player's system speaks, for a first start that has no choice of its own yet. On
/// Linux and macOS it is the locale of LC_ALL, else LC_MESSAGES, else LANG (the first that is set
/// wins, as the C library reads them; "C" and "POSIX" mean no language); on Windows, and where none
/// is set, the user's interface culture.
/// </summary>
public static class SystemLanguage
{
    /// <summary>The language tag of the system ("pt-BR"), or null when it names none.</summary>
    public static string? Tag(HostPlatform platform, Func<string, string?> environment, CultureInfo uiCulture)
    {
        if (platform != HostPlatform.Windows)
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = environment(name);
                if (string.IsNullOrWhiteSpace(value)) continue;
                return FromLocale(value);
            }
        }
        return string.IsNullOrEmpty(uiCulture.Name) ? null : uiCulture.Name;
    }

    /// <summary>"pt_BR.UTF-8@euro" to "pt-BR"; null for "C", "POSIX" or anything that is not a locale name.</summary>
    public static string? FromLocale(string locale)
    {
        var name = locale.Trim();
        int cut = name.AsSpan().IndexOfAny('.', '@');
        if (cut >= 0) name = name[..cut];
        if (name.Length == 0 || name is "C" or "POSIX") return null;
        if (!name.All(c => char.IsAsciiLetter(c) || c is '_' or '-')) return null;
        return name.Replace('_', '-');
    }

    /// <summary>
    /// The table to show: the player's own choice when there is still a table for it, else the
    /// system's language when there is one, else English.
    /// </summary>
    public static string Choose(string? chosen, string? systemTag, StringTables tables)
    {
        if (chosen != null && tables.Find(chosen) is { } table) return table.Code;
        return tables.Match(systemTag) ?? StringTables.EnglishCode;
    }

    /// <summary>This machine's language tag.</summary>
    public static string? Current() => Tag(DataFolder.CurrentPlatform, Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);
}
