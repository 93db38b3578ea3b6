/*
 * Turns the text of a script into a checked list of commands and reports everything wrong with it
 * in one exception. Load reads the file and hands its text to Parse, which strips comments line by
 * line, has ParseLine build a ScriptCommand, and lets CheckPointer compare it with the pointer
 * state left by the lines above. Helpers signal a bad line with LineProblem, which Parse collects
 * so that later lines are still read. A Script comes into being only when no line had a problem,
 * so whoever runs it gets numbers already checked for range and positions already in canvas units.
 */
using System.Globalization;
using System.Numerics;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Hosting;

/// <summary>
/// The script word "click" yields either ClickAt or ClickPath, depending on its arguments; the
/// other kinds have one word each.
/// </summary>
public enum ScriptCommandKind { Wait, Down, Move, Up, ClickAt, ClickPath, Hold, Key, Screenshot, Dump, Quit }

/// <summary>
/// One command of a script. <see cref="Point"/> is already in canvas units; <see cref="Argument"/> holds
/// the object path, key name or file of the commands that take one.
/// </summary>
public sealed record ScriptCommand(int Line, ScriptCommandKind Kind, float Seconds = 0, Vector2 Point = default, string Argument = "");

/// <summary>A script that cannot be run; every problem names its line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string file, IReadOnlyList<(int Line, string Problem)> problems)
        : base(string.Join(Environment.NewLine, problems.Select(p => p.Line > 0 ? $"{file}:{p.Line}: {p.Problem}" : $"{file}: {p.Problem}")))
    {
        File = file;
        Problems = problems;
    }

    public ScriptException(string file, int line, string problem) : this(file, new[] { (line, problem) }) { }

    public string File { get; }
    public IReadOnlyList<(int Line, string Problem)> Problems { get; }
}

/// <summary>
/// A scripted play, read and checked in full before it runs. One command a line, "#" starts a comment:
/// <c>wait SECONDS</c>, <c>down X Y</c>, <c>move X Y</c>, <c>up</c>, <c>click X Y</c>, <c>click PATH</c>,
/// <c>hold SECONDS X Y</c>, <c>key NAME</c>, <c>screenshot FILE</c>, <c>dump FILE</c>, <c>quit</c>.
/// X and Y are canvas pixels from the top-left corner, y down, as on a screenshot.
/// </summary>
public sealed class Script
{
    /// <summary>
    /// Private, so a script is made only by Parse, after its checks, or by WithFilesFrom, which
    /// changes nothing but file arguments.
    /// </summary>
    private Script(string file, List<ScriptCommand> commands)
    {
        File = file;
        Commands = commands;
    }

    /// <summary>The name errors are reported under.</summary>
    public string File { get; }

    /// <summary>
    /// In file order, without blank and comment lines, so an index here is not a line number;
    /// ScriptCommand.Line holds that, counted from 1.
    /// </summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The same script with the files of its screenshot and dump commands made full paths from <paramref name="directory"/>.</summary>
    public Script WithFilesFrom(string directory) => new(File, Commands.Select(c =>
        c.Kind is ScriptCommandKind.Screenshot or ScriptCommandKind.Dump ? c with { Argument = Path.GetFullPath(c.Argument, directory) } : c).ToList());

    public static Script Load(string path)
    {
        string text;
        try
        {
            text = GuardedFile.ReadText(path, FileLimits.Script);
        }
        catch (FileRefusedException ex)
        {
            throw new ScriptException(path, 0, "the script cannot be read: it " + ex.Why);
        }
        return Parse(text, path);
    }

    public static Script Parse(string text, string file = "script")
    {
        var commands = new List<ScriptCommand>();
        var problems = new List<(int, string)>();
        // Lives across the whole loop, because whether a move or up is allowed depends on the
        // earlier lines.
        bool held = false;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            // Splitting on '\n' leaves a '\r' at the end of lines from Windows files; Trim removes
            // it before it can end up in a path or file name.
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            try
            {
                var command = ParseLine(line, lineNumber);
                // Runs only for a line that parsed. A down with a bad coordinate therefore leaves
                // held false, and the up that follows it is reported as well.
                CheckPointer(command, ref held);
                commands.Add(command);
            }
            catch (LineProblem problem)
            {
                problems.Add((lineNumber, problem.Message));
            }
        }
        if (problems.Count > 0) throw new ScriptException(file, problems);
        return new Script(file, commands);
    }

    /// <summary>"#" at the start of a line or after a space starts a comment.</summary>
    private static string StripComment(string line)
    {
        // A '#' inside a word is kept: "click Door#2" stays whole, while "click Door #2" becomes
        // "click Door".
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        }
        return line;
    }

    /// <summary>
    /// Carries the problem of one line up to Parse, which adds the line number and goes on with the
    /// next line.
    /// </summary>
    private sealed class LineProblem : Exception
    {
        public LineProblem(string message) : base(message) { }
    }

    private static ScriptCommand ParseLine(string line, int n)
    {
        int space = line.AsSpan().IndexOfAny(' ', '\t');
        // Only the command word ignores case; paths and file names in the rest keep theirs.
        string word = (space < 0 ? line : line[..space]).ToLowerInvariant();
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        // A null separator splits on any run of whitespace, and an empty rest gives no arguments.
        // Commands taking a path or file name use rest instead, so "dump my scene.json" keeps its
        // space.
        var args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (word)
        {
            case "wait":
                Count(word, args, 1, "wait SECONDS");
                return new ScriptCommand(n, ScriptCommandKind.Wait, Seconds: Duration(args[0]));
            case "down":
                Count(word, args, 2, "down X Y");
                return new ScriptCommand(n, ScriptCommandKind.Down, Point: Point(args[0], args[1]));
            case "move":
                Count(word, args, 2, "move X Y");
                return new ScriptCommand(n, ScriptCommandKind.Move, Point: Point(args[0], args[1]));
            case "up":
                Count(word, args, 0, "up");
                return new ScriptCommand(n, ScriptCommandKind.Up);
            case "click":
                if (rest.Length == 0) throw new LineProblem("click needs X Y or an object path");
                // Two numbers are a position and anything else is a path: "click 360 640" gives
                // ClickAt, "click 360" looks for an object named 360.
                if (args.Length == 2 && IsNumber(args[0]) && IsNumber(args[1]))
                    return new ScriptCommand(n, ScriptCommandKind.ClickAt, Point: Point(args[0], args[1]));
                return new ScriptCommand(n, ScriptCommandKind.ClickPath, Argument: ObjectPath(rest));
            case "hold":
                Count(word, args, 3, "hold SECONDS X Y");
                return new ScriptCommand(n, ScriptCommandKind.Hold, Seconds: Duration(args[0]), Point: Point(args[1], args[2]));
            case "key":
                {
                    Count(word, args, 1, "key NAME");
                    var key = KeyNames.Canonical(args[0])
                        ?? throw new LineProblem($"unknown key '{args[0]}' (keys: A-Z, 0-9, F1-F12, Escape, Enter, Space, Tab, Backspace, Left, Right, Up, Down, ...)");
                    return new ScriptCommand(n, ScriptCommandKind.Key, Argument: key);
                }
            case "screenshot":
                if (rest.Length == 0) throw new LineProblem("screenshot needs a file name");
                return new ScriptCommand(n, ScriptCommandKind.Screenshot, Argument: rest);
            case "dump":
                if (rest.Length == 0) throw new LineProblem("dump needs a file name");
                return new ScriptCommand(n, ScriptCommandKind.Dump, Argument: rest);
            case "quit":
                Count(word, args, 0, "quit");
                return new ScriptCommand(n, ScriptCommandKind.Quit);
            default:
                throw new LineProblem($"unknown command '{word}' (commands: wait, down, move, up, click, hold, key, screenshot, dump, quit)");
        }
    }

    /// <summary>The pointer is one finger: it cannot go down twice, nor move or lift while up.</summary>
    private static void CheckPointer(ScriptCommand command, ref bool held)
    {
        // Wait, key, screenshot, dump and quit have no case, so they are allowed while the pointer
        // is down, as in down, wait, up.
        switch (command.Kind)
        {
            case ScriptCommandKind.Down:
                if (held) throw new LineProblem("down while the pointer is already down (add 'up' first)");
                held = true;
                break;
            case ScriptCommandKind.Move:
                if (!held) throw new LineProblem("move needs the pointer down (add 'down X Y' first)");
                break;
            case ScriptCommandKind.Up:
                if (!held) throw new LineProblem("up while the pointer is not down");
                held = false;
                break;
            case ScriptCommandKind.ClickAt or ScriptCommandKind.ClickPath or ScriptCommandKind.Hold:
                if (held) throw new LineProblem($"{(command.Kind == ScriptCommandKind.Hold ? "hold" : "click")} while the pointer is already down (add 'up' first)");
                break;
        }
    }

    /// <summary>
    /// Must come before args is indexed: Parse catches only LineProblem, so an index out of range
    /// would end the parse instead of being reported with its line.
    /// </summary>
    private static void Count(string word, string[] args, int expected, string form)
    {
        if (args.Length != expected) throw new LineProblem($"{word} takes {(expected == 0 ? "nothing" : expected == 1 ? "one value" : expected + " values")}: {form}");
    }

    private static bool IsNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// The invariant culture makes "1.5" read alike on every machine, and "1,5" is refused. The
    /// finite check is made on the double; 1e300 passes it, becomes infinite as a float, and is
    /// then stopped by Duration's upper limit.
    /// </summary>
    private static float Number(string text, string what)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new LineProblem($"{what} must be a number, not '{text}'");
        return (float)v;
    }

    /// <summary>The longest wait or hold a script may ask for: an hour.</summary>
    public const float MaxSeconds = 3600;

    /// <summary>
    /// Both ends are allowed: 0 and 3600 pass.
    /// </summary>
    private static float Duration(string text)
    {
        float s = Number(text, "SECONDS");
        if (s < 0) throw new LineProblem($"SECONDS cannot be negative ({text})");
        if (s > MaxSeconds) throw new LineProblem($"SECONDS can be at most {MaxSeconds:0} ({text})");
        return s;
    }

    /// <summary>
    /// The bounds are checked in pixels, before the conversion to canvas units, and the message
    /// quotes the numbers as the script wrote them.
    /// </summary>
    private static Vector2 Point(string xText, string yText)
    {
        float x = Number(xText, "X"), y = Number(yText, "Y");
        if (!DesignCanvas.ContainsPixel(x, y))
            throw new LineProblem($"({xText}, {yText}) is outside the {DesignCanvas.Width:0} x {DesignCanvas.Height:0} canvas");
        return DesignCanvas.FromPixels(x, y);
    }

    /// <summary>
    /// Spaces around the slashes are dropped and those within names kept: "Root / Play Button"
    /// becomes "Root/Play Button". An empty name is refused, so a leading, trailing or doubled
    /// slash is a problem.
    /// </summary>
    private static string ObjectPath(string rest)
    {
        if (rest.Split('/').Any(segment => segment.Trim().Length == 0))
            throw new LineProblem($"'{rest}' is not an object path (names joined by '/')");
        return string.Join('/', rest.Split('/').Select(s => s.Trim()));
    }
}
