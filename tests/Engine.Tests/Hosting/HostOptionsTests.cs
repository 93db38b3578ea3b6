/*
 * Checks how command line words become host options. Parse does all the work: it fills in
 * defaults, derives a missing side of the window and a time limit where one is needed, and throws
 * HostUsageException with a message for the player when the words make no sense. The tests hand it
 * arrays of words and compare the resulting properties or the message.
 */
using JellyRain.Engine.Hosting;

namespace JellyRain.Engine.Tests.Hosting;

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Both ways of giving a value are mixed here, "--name value" and "--name=value", and -42
        // shows that a value may begin with a dash.
        var o = HostOptions.Parse(new[]
        {
            "--headless", "--script", "s.txt", "--seed", "-42", "--data-dir", "d", "--dump-scene", "out.json",
            "--screenshot=shot.png", "--scene", "HostDemo", "--assets", "a", "--width", "800", "--height", "600",
            "--frames", "90", "--seconds", "2.5", "--fixed-step",
        });
        Assert.True(o.Headless);
        Assert.True(o.FixedStep);
        Assert.Equal(("s.txt", -42, "d", "out.json", "shot.png"), (o.ScriptPath, o.Seed, o.DataDirectory, o.DumpScenePath, o.ScreenshotPath));
        Assert.Equal(("HostDemo", "a", 800, 600, 90L, 2.5), (o.Scene, o.AssetsDirectory, o.Width, o.Height, o.Frames, o.Seconds));
    }

    [Fact]
    public void Nothing_given_means_a_window_of_the_default_size_with_no_limit()
    {
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.False(o.Headless);
        Assert.False(o.FixedStep);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.Seed);
        Assert.Null(o.EffectiveSeconds);
    }

    /// <summary>
    /// The missing side follows from the default 540 by 960, a shape of 9 to 16: 360 * 16 / 9 = 640
    /// and 800 * 9 / 16 = 450. With both sides given the shape is not enforced, so 500 by 500
    /// stands.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--width", "360" }, 360, 640)]
    [InlineData(new[] { "--height", "800" }, 450, 800)]
    [InlineData(new[] { "--width", "500", "--height", "500" }, 500, 500)]
    public void One_side_alone_keeps_the_canvas_shape(string[] args, int width, int height)
    {
        var o = HostOptions.Parse(args);
        Assert.Equal((width, height, true), (o.Width, o.Height, o.SizeGiven));
    }

    /// <summary>
    /// A headless run gets 10 s and a screenshot run 2 s when nothing else would end them. A script
    /// or a frame count takes the place of that limit, which leaves null, and seconds given
    /// outright win over the default.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, 10.0)]
    [InlineData(new[] { "--headless", "--script", "s.txt" }, null)]
    [InlineData(new[] { "--headless", "--frames", "5" }, null)]
    [InlineData(new[] { "--headless", "--seconds", "3" }, 3.0)]
    [InlineData(new[] { "--screenshot", "a.png" }, 2.0)]
    [InlineData(new[] { "--screenshot", "a.png", "--script", "s.txt" }, null)]
    public void A_run_without_a_script_or_limit_still_ends_when_it_must(string[] args, double? seconds)
    {
        Assert.Equal(seconds, HostOptions.Parse(args).EffectiveSeconds);
    }

    /// <summary>
    /// The message is matched in part, so the cases name just the words that matter. Close pairs
    /// must stay apart: "abc" is no whole number, while 99999999999 is one but out of range; and
    /// "--script --headless" lacks a value, since an option's name is not taken as one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "r.replay", "--seed", "3" }, "--replay and --seed cannot go together")]
    [InlineData(new[] { "--replay", "r.replay", "--script", "s.txt" }, "--replay and --script cannot go together")]
    [InlineData(new[] { "--fly" }, "unknown option '--fly'")]
    [InlineData(new[] { "--language", "../fr" }, "--language takes a language code such as de or pt-BR, not '../fr'")]
    [InlineData(new[] { "play" }, "unexpected argument 'play'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--script", "--headless" }, "--script needs a value")]
    [InlineData(new[] { "--seed", "abc" }, "--seed needs a whole number, not 'abc'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed must be from")]
    [InlineData(new[] { "--width", "10" }, "--width must be from 64")]
    [InlineData(new[] { "--frames", "0" }, "--frames must be from 1")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds must be more than 0")]
    [InlineData(new[] { "--seconds", "Infinity" }, "--seconds needs a number of seconds")]
    [InlineData(new[] { "--headless", "--headless" }, "--headless is given more than once")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--scene", "Scenes/Menu.json" }, "takes a scene name")]
    [InlineData(new[] { "--scene", "../secret" }, "takes a scene name")]
    [InlineData(new[] { "--dump-scene=" }, "--dump-scene needs a value")]
    public void A_bad_command_line_says_what_is_wrong(string[] args, string message)
    {
        var ex = Assert.Throws<HostUsageException>(() => HostOptions.Parse(args));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// The file is optional: a following word is taken as the file unless it is an option, so
    /// "--editor --headless" leaves it null. Unlike a scene name, it may hold a path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--editor" }, null)]
    [InlineData(new[] { "--editor", "mine.json" }, "mine.json")]
    [InlineData(new[] { "--editor=levels/a b.json" }, "levels/a b.json")]
    [InlineData(new[] { "--editor", "--headless" }, null)]
    public void The_editor_opens_with_or_without_a_file(string[] args, string? file)
    {
        var options = HostOptions.Parse(args);
        Assert.True(options.Editor);
        Assert.Equal(file, options.EditorFile);
    }
}
