using System.Globalization;

namespace JellyRain.Engine.Hosting;

/// <summary>A command line that cannot be run: the message says what is wrong (the program adds where to look for the usage).</summary>
public sealed class HostUsageException : Exception
{
    public HostUsageException(string message) : base(message) { }
}

/// <summary>What the command line asks of a run. <see cref="Parse"/> checks every value.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Length of a headless run without a script or limit.</summary>
    public const double DefaultHeadlessSeconds = 10;

    /// <summary>Length of a windowed screenshot run without a script or limit: long enough for a scene's intro to settle.</summary>
    public const double DefaultScreenshotSeconds = 2;

    public bool Headless { get; private set; }

    /// <summary>A window whose frames are fixed 1/60 s steps of game time, drawn as fast as they go (for scripted runs).</summary>
    public bool FixedStep { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Print the version and commit, and do nothing else.</summary>
    public bool Version { get; private set; }

    /// <summary>log.txt also keeps the native libraries' detail (<c>--log-level debug</c>).</summary>
    public bool DebugLog { get; private set; }
    public string? ScriptPath { get; private set; }

    /// <summary>The random seed; null picks a fresh one (and logs it so the run can be repeated).</summary>
    public int? Seed { get; private set; }
    public string? DataDirectory { get; private set; }
    public string? DumpScenePath { get; private set; }
    public string? ScreenshotPath { get; private set; }

    /// <summary>Also write this run's replay to this file.</summary>
    public string? RecordPath { get; private set; }

    /// <summary>Play this replay instead of the player's or a script's input.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>The scene to start instead of the game's start scene.</summary>
    public string? Scene { get; private set; }
    public string? AssetsDirectory { get; private set; }

    /// <summary>Open the level editor (<c>--editor</c>), with this file when one is named.</summary>
    public bool Editor { get; private set; }
    public string? EditorFile { get; private set; }

    /// <summary>Show this run in the language of this table ("de", "pt-BR"), whatever the settings say; the settings keep their own choice.</summary>
    public string? Language { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>--width or --height was given: the window takes that size rather than the one it had last time.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>Stop after this many frames.</summary>
    public long? Frames { get; private set; }

    /// <summary>Stop after this many seconds of run time (frame times added up).</summary>
    public double? Seconds { get; private set; }

    /// <summary>
    /// The run-time limit that applies: the one given, else 10 s for a headless run without a script,
    /// else 2 s for a windowed screenshot run without a script, else none.
    /// </summary>
    public double? EffectiveSeconds
    {
        get
        {
            if (Seconds != null || Frames != null || ScriptPath != null || ReplayPath != null) return Seconds;
            if (Headless) return DefaultHeadlessSeconds;
            if (ScreenshotPath != null) return DefaultScreenshotSeconds;
            return null;
        }
    }

    public const string Usage =
        """
        Usage: JellyRain [options]
          --headless          run without a window or sound, in fixed 1/60 s steps, as fast as possible
          --fixed-step        windowed, but in fixed 1/60 s steps drawn as fast as they go (scripted runs)
          --script FILE       play the commands in FILE, then exit
          --seed N            seed of the game's random numbers (default: a fresh seed, written to the log)
          --data-dir DIR      folder for preferences and log.txt (default: the per-user data folder)
          --dump-scene FILE   write the scene tree as JSON at the end of the run
          --screenshot FILE   save a PNG of the window at the end of the run (windowed runs)
          --record FILE       write the run (seed, frame times, every input) to FILE; windowed runs
                              always record themselves to last-run.replay in the data folder
          --replay FILE       play a recorded run again, to the same end, headless or in a window;
                              it plays in a data folder of its own (default: FILE.data beside it)
          --scene NAME        start the scene assets/Scenes/NAME.json instead of the start scene
          --editor [FILE]     open the level editor, with the level FILE when one is named
          --assets DIR        the assets folder (default: found next to the program or above the current folder)
          --language CODE     show this run in a language of assets/Strings (en, de, pt-BR, ...),
                              without changing the language the settings keep
          --width W           window width in pixels (default: as the window was last closed, else
          --height H          fitted to the screen); with one alone the other keeps the canvas's shape
          --frames N          stop after N frames
          --seconds S         stop after S seconds (headless default without a script: 10)
          --log-level LEVEL   info (the default) or debug: log.txt also keeps the libraries' own lines
          --version           show the version and the commit it was built from
          --help              show this text
        Script commands, one a line, # starts a comment; X Y are canvas pixels (720 x 1280, top-left origin, y down):
          wait SECONDS | down X Y | move X Y | up | click X Y | click PATH | hold SECONDS X Y
          key NAME | screenshot FILE | dump FILE | quit
        """;

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            if (name is "-h" or "-?") name = "--help";
            if (name is "-V") name = "--version";
            if (!name.StartsWith("--", StringComparison.Ordinal))
                throw new HostUsageException($"unexpected argument '{arg}' (options start with --)");
            if (!seen.Add(name)) throw new HostUsageException($"{name} is given more than once");

            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new HostUsageException($"{name} needs a value");
                return args[++i];
            }

            void NoValue()
            {
                if (inlineValue != null) throw new HostUsageException($"{name} takes no value");
            }

            switch (name)
            {
                case "--headless": NoValue(); options.Headless = true; break;
                case "--help": NoValue(); options.Help = true; break;
                case "--version": NoValue(); options.Version = true; break;
                case "--log-level":
                    options.DebugLog = Value() switch
                    {
                        "debug" => true,
                        "info" => false,
                        var other => throw new HostUsageException($"--log-level takes info or debug, not '{other}'"),
                    };
                    break;
                case "--fixed-step": NoValue(); options.FixedStep = true; break;
                case "--script": options.ScriptPath = Text(name, Value()); break;
                case "--seed": options.Seed = Integer(name, Value(), int.MinValue, int.MaxValue); break;
                case "--data-dir": options.DataDirectory = Text(name, Value()); break;
                case "--dump-scene": options.DumpScenePath = Text(name, Value()); break;
                case "--screenshot": options.ScreenshotPath = Text(name, Value()); break;
                case "--record": options.RecordPath = Text(name, Value()); break;
                case "--replay": options.ReplayPath = Text(name, Value()); break;
                case "--scene": options.Scene = SceneName(name, Value()); break;
                case "--assets": options.AssetsDirectory = Text(name, Value()); break;
                case "--editor":
                    options.Editor = true;
                    if (inlineValue != null) options.EditorFile = Text(name, inlineValue);
                    else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) options.EditorFile = Text(name, args[++i]);
                    break;
                case "--language": options.Language = LanguageCode(name, Value()); break;
                case "--width": options.Width = Integer(name, Value(), 64, 16384); break;
                case "--height": options.Height = Integer(name, Value(), 64, 16384); break;
                case "--frames": options.Frames = Integer(name, Value(), 1, int.MaxValue); break;
                case "--seconds": options.Seconds = PositiveSeconds(name, Value()); break;
                default: throw new HostUsageException($"unknown option '{name}'");
            }
        }
        bool widthGiven = seen.Contains("--width"), heightGiven = seen.Contains("--height");
        options.SizeGiven = widthGiven || heightGiven;
        // One side alone: the other follows in the canvas's shape.
        if (widthGiven && !heightGiven) options.Height = Math.Clamp((int)MathF.Round(options.Width * DesignCanvas.Height / DesignCanvas.Width), 64, 16384);
        if (heightGiven && !widthGiven) options.Width = Math.Clamp((int)MathF.Round(options.Height * DesignCanvas.Width / DesignCanvas.Height), 64, 16384);
        if (options.ReplayPath != null)
        {
            // A replay carries its own start and input.
            foreach (var (given, option) in new[] { (options.ScriptPath, "--script"), (options.Scene, "--scene"), (options.Seed?.ToString(CultureInfo.InvariantCulture), "--seed"), (options.Editor ? "" : null, "--editor") })
            {
                if (given != null) throw new HostUsageException($"--replay and {option} cannot go together: the replay brings its own");
            }
        }
        return options;
    }

    private static string Text(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new HostUsageException($"{name} needs a value") : value;

    private static string SceneName(string name, string value)
    {
        value = Text(name, value);
        if (value.Contains("..") || Path.IsPathRooted(value) || value.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            throw new HostUsageException($"{name} takes a scene name such as HostDemo, not a file ('{value}')");
        return value;
    }

    private static string LanguageCode(string name, string value)
    {
        value = Text(name, value);
        if (value.Length > 16 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            throw new HostUsageException($"{name} takes a language code such as de or pt-BR, not '{value}'");
        return value;
    }

    private static int Integer(string name, string value, int min, int max)
    {
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
            throw new HostUsageException($"{name} needs a whole number, not '{value}'");
        if (n < min || n > max) throw new HostUsageException($"{name} must be from {min} to {max}, not {value}");
        return (int)n;
    }

    private static double PositiveSeconds(string name, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s))
            throw new HostUsageException($"{name} needs a number of seconds, not '{value}'");
        if (s <= 0) throw new HostUsageException($"{name} must be more than 0, not {value}");
        return s;
    }
}
