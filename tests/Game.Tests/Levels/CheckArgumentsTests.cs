/*
 * Checks how the level checker reads its command line. ParseLevels handles a level list alone,
 * while Parse takes the whole argument array and fills in defaults for what is not given. Both
 * refuse bad input with an ArgumentException.
 */
using JellyRain.LevelCheck;

namespace JellyRain.Game.Tests.Levels;

/// <summary>The level checker's command line: level lists and options, and clear refusals of bad ones.</summary>
public sealed class CheckArgumentsTests
{
    /// <summary>
    /// Ranges expand in place and a repeated level keeps its first position, so 79-80,80,79 gives
    /// just 79 and 80.
    /// </summary>
    [Theory]
    [InlineData("7", new[] { 7 })]
    [InlineData("5,7,9", new[] { 5, 7, 9 })]
    [InlineData("3-5,1", new[] { 3, 4, 5, 1 })]
    [InlineData("79-80,80,79", new[] { 79, 80 })]
    public void Level_lists_keep_their_order_and_each_level_once(string text, int[] expected)
    {
        Assert.Equal(expected, CheckArguments.ParseLevels(text));
    }

    /// <summary>
    /// 0 and 81 lie just outside the accepted levels, and 9-3 runs backwards. The message must
    /// contain the whole text as typed.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("81")]
    [InlineData("9-3")]
    [InlineData("1,,2")]
    [InlineData("seven")]
    [InlineData("-4")]
    public void Bad_level_lists_are_refused_with_the_text_named(string text)
    {
        var ex = Assert.Throws<ArgumentException>(() => CheckArguments.ParseLevels(text));
        Assert.Contains(text, ex.Message);
    }

    [Fact]
    public void Options_are_read_and_the_defaults_cover_every_level_once()
    {
        var given = CheckArguments.Parse(["1-16", "--seed", "5", "--runs", "10", "--jobs", "1"]);
        var defaults = CheckArguments.Parse([]);

        Assert.Equal(Enumerable.Range(1, 16), given.Levels);
        Assert.Equal((5, 10, 1), (given.Seed, given.Runs, given.Jobs));
        Assert.Equal(Enumerable.Range(1, Config.maxLevel), defaults.Levels);
        Assert.Equal((1, 1), (defaults.Seed, defaults.Runs));
    }

    /// <summary>
    /// In order: a count of zero, an option without its value, an unknown option, and a second
    /// level list.
    /// </summary>
    [Theory]
    [InlineData("--runs", "0")]
    [InlineData("--seed")]
    [InlineData("--colour", "red")]
    [InlineData("1-5", "6-9")]
    public void Bad_options_are_refused(params string[] args)
    {
        Assert.Throws<ArgumentException>(() => CheckArguments.Parse(args));
    }
}
