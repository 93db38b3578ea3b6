/*
 * Pins down the plural forms and number styles of the supported languages. Each test looks up the
 * rules by code with LanguageRules.For and compares one result, a plural form or a written number,
 * with the table above it. The rows sit at the edges where languages part ways, so a change to one
 * language's rules should move only its own rows.
 */
using JellyRain.Engine.Language;

namespace JellyRain.Engine.Tests.Language;

public sealed class LanguageRulesTests
{
    /// <summary>
    /// Each case is "count:form". Russian goes by the last digits, so 21 is "one" but 11 and 111
    /// are "many"; in Polish only 1 itself is "one", so 21 and 1001 are "many". French, Spanish,
    /// Italian and Portuguese use "many" for whole millions, not for 1000001 or 1500000.
    /// </summary>
    [Theory]
    [InlineData("en", "1:one 0:other 2:other 11:other 21:other")]
    [InlineData("de", "1:one 0:other 5:other 1000000:other")]
    [InlineData("fr", "0:one 1:one 2:other 1000000:many 2000000:many 1000001:other")]
    [InlineData("pt-BR", "0:one 1:one 2:other 1000000:many")]
    [InlineData("es", "1:one 0:other 2:other 1000000:many 3000000:many 1500000:other")]
    [InlineData("it", "1:one 0:other 1000000:many")]
    [InlineData("ru", "1:one 21:one 101:one 11:many 2:few 4:few 22:few 12:many 14:many 5:many 0:many 111:many 112:many")]
    [InlineData("pl", "1:one 21:many 2:few 22:few 12:many 0:many 5:many 11:many 1001:many 104:few")]
    public void Counts_take_the_plural_form_the_language_gives_them(string code, string cases)
    {
        var rules = LanguageRules.For(code)!;
        foreach (var pair in cases.Split(' '))
        {
            var (count, form) = (long.Parse(pair.Split(':')[0]), pair.Split(':')[1]);
            Assert.True(string.Equals(form, rules.PluralOf(count).ToString(), StringComparison.OrdinalIgnoreCase), $"{code} {count}: {rules.PluralOf(count)}, not {form}");
            // The form must also be among the language's declared categories, since a table is
            // checked against those.
            Assert.Contains(rules.PluralOf(count), rules.Categories);
        }
    }

    [Theory]
    [InlineData("en", 999, "999")]
    [InlineData("en", 12345, "12,345")]
    [InlineData("en", 1234567, "1,234,567")]
    [InlineData("en", -1234, "-1,234")]
    [InlineData("de", 1234567, "1.234.567")]
    [InlineData("es", 1234, "1234")]
    [InlineData("es", 12345, "12.345")]
    [InlineData("pl", 1234, "1234")]
    [InlineData("pl", 12345, "12\u00A0345")]
    [InlineData("fr", 1234, "1\u00A0234")]
    [InlineData("ru", 1234, "1\u00A0234")]
    [InlineData("pt-BR", 100000, "100.000")]
    public void Whole_numbers_are_grouped_as_the_language_writes_them(string code, long value, string written) =>
        Assert.Equal(written, LanguageRules.For(code)!.Number(value));

    /// <summary>
    /// Three digits are kept and the rest is cut off, so 999,999,999 shows as 999M and never claims
    /// a billion. German and Italian have no short form for thousands and write those in full;
    /// Spanish counts on in millions, giving 1500 M.
    /// </summary>
    [Theory]
    [InlineData("en", 999, "999")]
    [InlineData("en", 1234, "1.23K")]
    [InlineData("en", 12_345_678, "12.3M")]
    [InlineData("en", 1_000_000, "1M")]
    [InlineData("en", 999_999_999, "999M")]
    [InlineData("en", 4_560_000_000, "4.56B")]
    [InlineData("de", 12_345, "12.345")]
    [InlineData("de", 12_345_678, "12,3\u00A0Mio.")]
    [InlineData("es", 12_345, "12,3\u00A0mil")]
    [InlineData("es", 1_500_000_000, "1500\u00A0M")]
    [InlineData("fr", 12_345, "12,3\u00A0k")]
    [InlineData("ru", 1_500, "1,5\u00A0тыс.")]
    [InlineData("pl", 2_000_000, "2\u00A0mln")]
    [InlineData("it", 987_654, "987.654")]
    [InlineData("pt-BR", 3_210_000_000, "3,21\u00A0bi")]
    public void Large_amounts_have_the_language_s_short_form_cut_never_rounded_up(string code, long value, string written) =>
        Assert.Equal(written, LanguageRules.For(code)!.Short(value));

    /// <summary>
    /// A half goes away from zero (2.25 gives 2.3), and -0.04 becomes "0" without a minus sign. The
    /// flag keeps the decimal on a whole number.
    /// </summary>
    [Theory]
    [InlineData("en", 2.0, false, "2")]
    [InlineData("en", 2.25, false, "2.3")]
    [InlineData("en", 6.0, true, "6.0")]
    [InlineData("de", 1234.5, false, "1.234,5")]
    [InlineData("ru", -0.04, false, "0")]
    public void Tenths_take_the_language_s_decimal_mark(string code, double value, bool alwaysOne, string written) =>
        Assert.Equal(written, LanguageRules.For(code)!.Decimal(value, alwaysOne));

    [Theory]
    [InlineData("pt", "pt")]
    [InlineData("pt-PT", "pt")]
    [InlineData("DE", "de")]
    [InlineData("xx", null)]
    public void Rules_are_found_by_language_when_the_region_has_none_of_its_own(string code, string? found) =>
        Assert.Equal(found, LanguageRules.For(code)?.Code);
}
