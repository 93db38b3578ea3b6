using JellyRain.Engine.Language;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Interface;

/// <summary>Counters that cannot hold every digit: a text shrinks to fit, then shows its short form.</summary>
public sealed class TextFitTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(12345, "12.3K")]
    [InlineData(123456, "123K")]
    [InlineData(1005000, "1M")]
    [InlineData(1999999, "1.99M")]
    [InlineData(12345678, "12.3M")]
    [InlineData(999999999, "999M")]
    [InlineData(2147483647, "2.14B")]
    [InlineData(-12345, "-12.3K")]
    public void Short_numbers_keep_three_figures_and_never_round_up(long value, string shown) =>
        Assert.Equal(shown, LanguageRules.English.Short(value));

    /// <summary>A font whose every character is 0.6 of its size wide.</summary>
    private static float Measure(string s, float size) => s.Length * size * 0.6f;

    public static TheoryData<string, string, float, string, float> FitCases => new()
    {
        // value, short form, box width, shown, size
        { "1234", "1.23K", 146, "1234", 38 },                 // fits as it is
        { "12345678", "12.3M", 146, "12345678", 146 / 4.8f },  // shrunk, still above the smallest size
        { "1234567890", "1.23B", 130, "1.23B", 38 },           // would need less than 24: the short form, full size
        { "1234567890", "", 130, "1234567890", 24 },           // no short form: the smallest size
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void A_text_too_wide_shrinks_down_to_its_smallest_size_then_shows_its_short_form(string value, string shortValue, float box, string shown, float size)
    {
        var text = new Text { Value = value, ShortValue = shortValue, FontSize = 38, MinFontSize = 24 };
        var (s, px) = TextFit.Choose(text, box, Measure);
        Assert.Equal(shown, s);
        Assert.Equal(size, px, 3);
    }

    [Fact]
    public void Without_a_smallest_size_a_text_keeps_its_size_and_a_format_wraps_the_value()
    {
        var text = new Text { Value = "17", Format = "LEVEL {0}", FontSize = 32 };
        Assert.Equal(("LEVEL 17", 32f), TextFit.Choose(text, 10, Measure));
        Assert.Equal("17", text.Value);
    }
}
