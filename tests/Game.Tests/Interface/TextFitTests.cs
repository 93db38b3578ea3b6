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

    // A font of 0.5 its size a letter, 40 units in all: "aaaa bbbb" is 180 wide at 40, one word 80.
    public static TheoryData<string, float, float, float, float> BoxCases => new()
    {
        // text, box width, box height, smallest size, size
        { "aaaa bbbb", 200, 50, 0, 40 },           // one line fits
        { "aaaa bbbb", 100, 100, 0, 40 },          // two lines, and the box holds them
        { "aaaa bbbb", 100, 50, 0, 23.5f },        // two lines too tall: smaller, until two lines are 50 high
        { "aaaaaaaaaa", 100, 100, 0, 22 },         // one word wider than the box: down to the smallest size, 22
        { "aaaaaaaaaa", 100, 100, 18, 20 },        // a smaller smallest size of its own lets it fit
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void A_text_that_does_not_fit_its_box_in_lines_shrinks_until_it_does(string value, float width, float height, float smallest, float size)
    {
        var text = new Text { Value = value, FontSize = 40, MinFontSize = smallest };
        var (shown, px) = TextFit.Choose(text, new Vector2(width, height), 0, static (_, s, at) => s.Length * at * 0.5f);
        Assert.Equal(value, shown);
        Assert.Equal(size, px, 0.2f);
    }
}
