/*
 * Turns the command line into one record that the program takes its settings from. Parse walks the
 * arguments once, left to right, and swaps the record for a changed copy at each option, so a
 * repeated option keeps its last value. The single argument without a dash becomes either File or,
 * through ParseLevels and Level, the list in Levels. Bad input leaves as an ArgumentException
 * whose message is written for the user; the program prints it above Usage.
 */
using System.Globalization;
using JellyRain.Game;

namespace JellyRain.LevelCheck;

/// <summary>The checker's command line.</summary>
public sealed record CheckArguments
{
    public const string Usage =
        "usage: LevelCheck [LEVELS | FILE] [--seed N] [--runs K] [--jobs J] [--csv FILE] [--assets DIR] [--solutions | --habits]\n" +
        "  LEVELS     levels to check: 1-80 (the default), 5,7,9 or 1-16,33\n" +
        "  FILE       a level file anywhere (one made in the editor): checked with 10 seeds unless --runs says\n" +
        "  --seed N   first seed of the game's random numbers (default 1)\n" +
        "  --runs K   seeds per level: N, N+1, ... N+K-1 (default 1)\n" +
        "  --jobs J   threads playing side by side (default: one per core, at most 8; 1 plays one after another)\n" +
        "  --csv FILE also write every run to FILE\n" +
        "  --assets DIR the game's assets folder (default: found above the current folder)\n" +
        "  --solutions also play each level's solution (its \"// Solution:\" line)\n" +
        "  --habits   also play every habit (hold to full once, blind rhythms) and each level's solution";

    public IReadOnlyList<int> Levels { get; init; } = Enumerable.Range(1, Config.maxLevel).ToList();
    public int Seed { get; init; } = 1;
    public int Runs { get; init; } = 1;
    public int Jobs { get; init; } = LevelCheckRun.DefaultWorkers;
    public string? Csv { get; init; }
    public string? Assets { get; init; }
    public bool Help { get; init; }

    /// <summary>Play the habits and the level's solution too, not only the hold and careful players.</summary>
    public bool Habits { get; init; }

    /// <summary>Play each level's solution too, beside the hold and careful players.</summary>
    public bool Solutions { get; init; }

    /// <summary>A level file to check instead of the game's levels.</summary>
    public string? File { get; init; }

    /// <summary>--runs was given (a file is checked with more seeds by default than a game level).</summary>
    public bool RunsGiven { get; init; }

    /// <exception cref="ArgumentException">An unknown option, a missing value or a level out of range.</exception>
    public static CheckArguments Parse(IReadOnlyList<string> args)
    {
        var parsed = new CheckArguments();
        // Set by a file as well as by a level list, so a second bare argument of either kind is
        // refused.
        bool levelsGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument and moves the loop's own i past it, so the value is not read
            // again as an argument. A leading dash does not matter here: "--seed -5" gives seed
            // -5.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                // int.MinValue as the minimum means no lower bound, so 0 and negative seeds pass.
                case "--seed": parsed = parsed with { Seed = Number(arg, Value(), int.MinValue) }; break;
                case "--runs": parsed = parsed with { Runs = Number(arg, Value(), 1), RunsGiven = true }; break;
                case "--jobs": parsed = parsed with { Jobs = Number(arg, Value(), 1) }; break;
                case "--csv": parsed = parsed with { Csv = Value() }; break;
                case "--assets": parsed = parsed with { Assets = Value() }; break;
                case "--habits": parsed = parsed with { Habits = true }; break;
                case "--solutions": parsed = parsed with { Solutions = true }; break;
                // Does not end the parse: a bad argument after --help still throws.
                case "-h" or "--help": parsed = parsed with { Help = true }; break;
                default:
                    // Comes before the file test, so a bare name that starts with a dash is
                    // refused even if such a file exists.
                    if (arg.StartsWith('-')) throw new ArgumentException($"unknown option {arg}");
                    if (levelsGiven) throw new ArgumentException($"levels given twice: {arg}");
                    // An existing file wins over a level list: with a file named "5" in the
                    // current folder, "5" means that file.
                    if (LooksLikeFile(arg)) parsed = parsed with { File = arg };
                    else parsed = parsed with { Levels = ParseLevels(arg) };
                    levelsGiven = true;
                    break;
            }
        }
        return parsed;
    }

    /// <summary>A path rather than a level list: it names a file, or has a folder or an extension in it.</summary>
    private static bool LooksLikeFile(string arg) =>
        System.IO.File.Exists(arg) || arg.Contains('/') || arg.Contains('\\') || arg.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    /// <summary>"1-80", "5,7,9", "1-16,33": the levels in the order given, each once.</summary>
    public static IReadOnlyList<int> ParseLevels(string text)
    {
        var levels = new List<int>();
        foreach (var piece in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // Split keeps empty pieces, so "", "5," and "5,,7" all end here. A list that is
            // returned therefore holds at least one level.
            if (piece.Length == 0) throw new ArgumentException($"levels \"{text}\": an empty piece");
            // The search starts at the second character, so a leading dash stays in the number and
            // Level refuses it. "1-16" splits at index 1 into 1 and 16; "1-2-3" leaves "2-3" as
            // the upper end, which Level refuses too.
            int dash = piece.IndexOf('-', 1);
            int from = Level(text, dash < 0 ? piece : piece[..dash]);
            int to = dash < 0 ? from : Level(text, piece[(dash + 1)..]);
            if (to < from) throw new ArgumentException($"levels \"{text}\": {piece} runs backwards");
            for (int n = from; n <= to; n++)
            {
                // Drops repeats but keeps the order of first mention: "3,1-4" gives 3, 1, 2, 4.
                if (!levels.Contains(n)) levels.Add(n);
            }
        }
        return levels;
    }

    private static int Level(string text, string piece)
    {
        // NumberStyles.None takes digits only, so signs and inner spaces fail, as in "5 - 7". The
        // message quotes the whole list beside the piece, so the user can find it.
        if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > Config.maxLevel)
        {
            throw new ArgumentException($"levels \"{text}\": \"{piece}\" is not a level from 1 to {Config.maxLevel}");
        }
        return n;
    }

    private static int Number(string option, string text, int min)
    {
        // A number too large for int fails TryParse and gets the same message as text that is no
        // number.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
        {
            throw new ArgumentException($"{option} \"{text}\": not a whole number{(min > int.MinValue ? $" of at least {min}" : "")}");
        }
        return n;
    }
}
