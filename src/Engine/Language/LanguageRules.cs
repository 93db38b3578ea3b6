using System.Globalization;
using System.Text;

namespace JellyRain.Engine.Language;

/// <summary>The plural forms a language may tell apart, named as the Unicode plural rules name them.</summary>
public enum PluralCategory { Zero, One, Two, Few, Many, Other }

/// <summary>
/// How a language counts and writes whole numbers: which plural form a count takes, the digit
/// grouping ("12,345", "12.345", "12 345") and the short form of large amounts ("12.3M",
/// "12,3 Mio."). Written by hand from the Unicode CLDR data for each language the game ships;
/// counts here are always whole numbers, so only the whole-number half of each rule is needed.
/// </summary>
public sealed class LanguageRules
{
    private const char NoBreakSpace = '\u00A0';

    private readonly Func<long, PluralCategory> plural;

    private LanguageRules(string code, PluralCategory[] categories, Func<long, PluralCategory> plural, string group, char decimalMark,
        int minimumGrouping, string?[] shortUnits)
    {
        Code = code;
        Categories = categories;
        this.plural = plural;
        Group = group;
        DecimalMark = decimalMark;
        MinimumGrouping = minimumGrouping;
        ShortUnits = shortUnits;
    }

    public string Code { get; }

    /// <summary>The forms a plural text of this language must give, "other" always among them.</summary>
    public IReadOnlyList<PluralCategory> Categories { get; }

    private string Group { get; }
    private char DecimalMark { get; }

    /// <summary>Grouping starts only once the number has this many digits beyond the first group (2 in Spanish and Polish: "1234", "12.345").</summary>
    private int MinimumGrouping { get; }

    /// <summary>The short-form pattern for thousands, millions and billions, "#" standing for the figures; null where the language writes the number out.</summary>
    private string?[] ShortUnits { get; }

    public PluralCategory PluralOf(long count) => plural(Math.Abs(count));

    /// <summary>A whole number with the language's digit grouping.</summary>
    public string Number(long value)
    {
        if (value < 0) return "-" + Number(value == long.MinValue ? long.MaxValue : -value);
        string digits = value.ToString(CultureInfo.InvariantCulture);
        if (digits.Length < 4 + MinimumGrouping - 1) return digits;
        var result = new StringBuilder(digits.Length + digits.Length / 3 * Group.Length);
        int head = digits.Length % 3 == 0 ? 3 : digits.Length % 3;
        result.Append(digits, 0, head);
        for (int i = head; i < digits.Length; i += 3) result.Append(Group).Append(digits, i, 3);
        return result.ToString();
    }

    /// <summary>
    /// A number to a tenth with the language's decimal mark ("2.5", "2,5"); a whole number shows no
    /// tenth unless <paramref name="alwaysOne"/> ("6.0 s").
    /// </summary>
    public string Decimal(double value, bool alwaysOne = false)
    {
        if (!double.IsFinite(value)) return value.ToString(CultureInfo.InvariantCulture);
        long tenths = (long)Math.Round(Math.Abs(value) * 10, MidpointRounding.AwayFromZero);
        string sign = value < 0 && tenths > 0 ? "-" : "";
        long fraction = tenths % 10;
        return sign + Number(tenths / 10) + (fraction != 0 || alwaysOne ? DecimalMark + fraction.ToString(CultureInfo.InvariantCulture) : "");
    }

    /// <summary>
    /// A large amount in three figures with the language's own unit ("12.3M", "12,3 Mio."), cut and
    /// never rounded up, so that a counter never shows more than there is. Smaller amounts, and
    /// units the language does not shorten, are written out with grouping.
    /// </summary>
    public string Short(long value)
    {
        if (value < 0) return "-" + Short(value == long.MinValue ? long.MaxValue : -value);
        for (int power = ShortUnits.Length - 1; power >= 0; power--)
        {
            long unit = power switch { 0 => 1_000, 1 => 1_000_000, _ => 1_000_000_000 };
            if (value < unit) continue;
            var pattern = ShortUnits[power];
            if (pattern == null) continue;
            long whole = value / unit;
            // Figures after the mark, so that three show in all: 1.23M, 12.3M, 123M.
            int decimals = whole >= 100 ? 0 : whole >= 10 ? 1 : 2;
            long scale = decimals == 0 ? 1 : decimals == 1 ? 10 : 100;
            long cut = value / (unit / scale);
            string figures = Number(cut / scale);
            if (decimals > 0)
            {
                string fraction = (cut % scale).ToString(CultureInfo.InvariantCulture).PadLeft(decimals, '0').TrimEnd('0');
                if (fraction.Length > 0) figures += DecimalMark + fraction;
            }
            return pattern.Replace("#", figures, StringComparison.Ordinal);
        }
        return Number(value);
    }

    /// <summary>The rules for a language code ("de", "pt-BR"), or for its language alone ("pt"); null when the game has none.</summary>
    public static LanguageRules? For(string code)
    {
        if (Known.TryGetValue(code, out var rules)) return rules;
        int dash = code.IndexOf('-');
        return dash > 0 && Known.TryGetValue(code[..dash], out rules) ? rules : null;
    }

    public static LanguageRules English => Known["en"];

    private static readonly PluralCategory[] OneOther = { PluralCategory.One, PluralCategory.Other };
    private static readonly PluralCategory[] OneManyOther = { PluralCategory.One, PluralCategory.Many, PluralCategory.Other };
    private static readonly PluralCategory[] OneFewManyOther = { PluralCategory.One, PluralCategory.Few, PluralCategory.Many, PluralCategory.Other };

    private static PluralCategory OneIfOne(long n) => n == 1 ? PluralCategory.One : PluralCategory.Other;

    // Spanish, Italian, French and Portuguese say "a million OF candies": whole millions take their own form.
    private static PluralCategory MillionsMany(long n, bool zeroIsOne) =>
        n == 1 || (zeroIsOne && n == 0) ? PluralCategory.One
        : n != 0 && n % 1_000_000 == 0 ? PluralCategory.Many
        : PluralCategory.Other;

    private static PluralCategory Slavic(long n, bool polish)
    {
        long last = n % 10, lastTwo = n % 100;
        if (polish ? n == 1 : last == 1 && lastTwo != 11) return PluralCategory.One;
        if (last >= 2 && last <= 4 && (lastTwo < 12 || lastTwo > 14)) return PluralCategory.Few;
        return PluralCategory.Many;
    }

    private static readonly string NoBreak = NoBreakSpace.ToString();

    private static readonly Dictionary<string, LanguageRules> Known = new[]
    {
        new LanguageRules("en", OneOther, OneIfOne, ",", '.', 1, new[] { "#K", "#M", "#B" }),
        new LanguageRules("de", OneOther, OneIfOne, ".", ',', 1, new[] { null, "#" + NoBreak + "Mio.", "#" + NoBreak + "Mrd." }),
        new LanguageRules("es", OneManyOther, n => MillionsMany(n, false), ".", ',', 2, new[] { "#" + NoBreak + "mil", "#" + NoBreak + "M", null }),
        // French groups with a narrow no-break space, which the game's font lacks: a no-break space stands in.
        new LanguageRules("fr", OneManyOther, n => MillionsMany(n, true), NoBreak, ',', 1, new[] { "#" + NoBreak + "k", "#" + NoBreak + "M", "#" + NoBreak + "Md" }),
        new LanguageRules("it", OneManyOther, n => MillionsMany(n, false), ".", ',', 1, new[] { null, "#" + NoBreak + "Mln", "#" + NoBreak + "Mrd" }),
        new LanguageRules("pt", OneManyOther, n => MillionsMany(n, true), ".", ',', 1, new[] { "#" + NoBreak + "mil", "#" + NoBreak + "mi", "#" + NoBreak + "bi" }),
        new LanguageRules("ru", OneFewManyOther, n => Slavic(n, false), NoBreak, ',', 1, new[] { "#" + NoBreak + "тыс.", "#" + NoBreak + "млн", "#" + NoBreak + "млрд" }),
        new LanguageRules("pl", OneFewManyOther, n => Slavic(n, true), NoBreak, ',', 2, new[] { "#" + NoBreak + "tys.", "#" + NoBreak + "mln", "#" + NoBreak + "mld" }),
    }.ToDictionary(r => r.Code, StringComparer.OrdinalIgnoreCase);
}
