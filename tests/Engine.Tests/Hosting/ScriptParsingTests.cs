/*
 * Checks how Script.Parse turns play scripts into commands and how it reports bad ones. Good
 * scripts are compared by command kind, line number, point and argument; bad ones must throw a
 * ScriptException whose Problems list holds a line number and a message for each fault. Parsing
 * also follows whether the pointer is down, so an impossible sequence is refused before anything
 * is played.
 */
using JellyRain.Engine.Hosting;

namespace JellyRain.Engine.Tests.Hosting;

public class ScriptParsingTests
{
    [Fact]
    public void Every_command_parses_with_its_arguments_in_canvas_units()
    {
        var script = Script.Parse("""
            # a whole play
            wait 0.5
            down 360 640   # the centre
            move 0 0
            up
            click 720 1280
            click Scroll View/Viewport/Content item
            hold 1.5 100 200
            key g
            screenshot shots/menu one.png
            dump out/scene.json
            quit
            """);

        var c = script.Commands;
        Assert.Equal(new[]
        {
            ScriptCommandKind.Wait, ScriptCommandKind.Down, ScriptCommandKind.Move, ScriptCommandKind.Up, ScriptCommandKind.ClickAt,
            ScriptCommandKind.ClickPath, ScriptCommandKind.Hold, ScriptCommandKind.Key, ScriptCommandKind.Screenshot, ScriptCommandKind.Dump,
            ScriptCommandKind.Quit,
        }, c.Select(x => x.Kind));
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, c.Select(x => x.Line));
        Assert.Equal(0.5f, c[0].Seconds);
        Assert.Equal(new Vector2(0, 0), c[1].Point);
        // Scripts count from the top left corner with y downwards, while the canvas has its origin
        // in the centre with y upwards. On 720 x 1280 that means x - 360 and 640 - y, so "0 0"
        // becomes (-360, 640).
        Assert.Equal(new Vector2(-360, 640), c[2].Point);
        Assert.Equal(new Vector2(360, -640), c[4].Point);
        Assert.Equal("Scroll View/Viewport/Content item", c[5].Argument);
        // The same rule gives 100 - 360 = -260 and 640 - 200 = 440.
        Assert.Equal((1.5f, new Vector2(-260, 440)), (c[6].Seconds, c[6].Point));
        // Key names are accepted in any case here and stored in the engine's spelling: "g" becomes
        // "G".
        Assert.Equal("G", c[7].Argument);
        Assert.Equal("shots/menu one.png", c[8].Argument);
        Assert.Equal("out/scene.json", c[9].Argument);
    }

    /// <summary>
    /// The upper cases are faults within one line. The last five depend on the pointer state left
    /// by earlier lines, so the reported line is the one where the sequence breaks; blank lines and
    /// comments count towards its number.
    /// </summary>
    [Theory]
    [InlineData("jump 3 4", 1, "unknown command 'jump'")]
    [InlineData("wait", 1, "wait takes one value")]
    [InlineData("wait soon", 1, "SECONDS must be a number")]
    [InlineData("wait -1", 1, "cannot be negative")]
    [InlineData("wait NaN", 1, "must be a number")]
    [InlineData("wait 1e300", 1, "SECONDS can be at most 3600")]
    [InlineData("hold 3601 10 10", 1, "SECONDS can be at most 3600")]
    [InlineData("down 10", 1, "down takes 2 values")]
    [InlineData("down 721 10", 1, "outside the 720 x 1280 canvas")]
    [InlineData("click 10 -1", 1, "outside the 720 x 1280 canvas")]
    [InlineData("click", 1, "click needs X Y or an object path")]
    [InlineData("click Panel//Play", 1, "is not an object path")]
    [InlineData("hold 1 10", 1, "hold takes 3 values")]
    [InlineData("key Banana", 1, "unknown key 'Banana'")]
    [InlineData("up now", 1, "up takes nothing")]
    [InlineData("screenshot", 1, "needs a file name")]
    [InlineData("# start\n\nmove 10 10", 3, "move needs the pointer down")]
    [InlineData("up", 1, "up while the pointer is not down")]
    [InlineData("down 1 1\nwait 1\ndown 2 2", 3, "already down")]
    [InlineData("down 1 1\nclick 5 5", 2, "click while the pointer is already down")]
    public void A_bad_line_is_named_with_its_problem(string text, int line, string problem)
    {
        var ex = Assert.Throws<ScriptException>(() => Script.Parse(text, "play.txt"));
        // Exactly one problem is expected, so a bad line must not set off further messages.
        var (badLine, message) = Assert.Single(ex.Problems);
        Assert.Equal(line, badLine);
        Assert.Contains(problem, message);
        Assert.StartsWith($"play.txt:{line}: ", ex.Message);
    }

    [Fact]
    public void Every_bad_line_is_reported_before_anything_runs()
    {
        var ex = Assert.Throws<ScriptException>(() => Script.Parse("wait 1\r\nfly\r\nclick 5 5\r\nkey Nope\r\n", "s.txt"));
        Assert.Equal(new[] { 2, 4 }, ex.Problems.Select(p => p.Line));
        Assert.Equal(2, ex.Message.Split(Environment.NewLine).Length);
    }

    /// <summary>
    /// Only a hash after a space starts a comment, so "Play#1" stays whole. Spaces around a slash
    /// are trimmed while those inside a name are kept, and the command word may be in capitals.
    /// </summary>
    [Theory]
    [InlineData("click Play#1", "Play#1")]
    [InlineData("click  Main Menu / play Btn  # the big one", "Main Menu/play Btn")]
    [InlineData("CLICK Panel", "Panel")]
    public void A_path_is_the_rest_of_the_line_and_a_hash_after_a_space_starts_a_comment(string line, string path)
    {
        var command = Assert.Single(Script.Parse(line).Commands);
        Assert.Equal(ScriptCommandKind.ClickPath, command.Kind);
        Assert.Equal(path, command.Argument);
    }

    [Fact]
    public void An_unreadable_script_file_is_a_script_error()
    {
        // The folder does not exist, and the file system error must arrive as a ScriptException,
        // so callers need to handle only one type for a bad script.
        var ex = Assert.Throws<ScriptException>(() => Script.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "s.txt")));
        Assert.Contains("cannot be read", ex.Message);
    }
}
