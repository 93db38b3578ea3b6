using System.Globalization;

namespace JellyRain.LevelCheck;

/// <summary>
/// A level's solution as its designer plays it: a short list of steps written in the level file on a
/// comment line "// Solution: ...", steps apart by commas:
/// <list type="bullet">
/// <item>"hold 1.5" and "wait 2": the finger down, or up, for that many seconds;</item>
/// <item>"hold until 3" and "wait until 3": down, or up, until 3 marks are red ("full": the whole line);</item>
/// <item>"taps 0.1/0.6": taps of 0.1 s with 0.6 s between them, until the line is full and again
/// whenever it breaks; "taps 0.2/0.5 until 2" stops once 2 marks are red and goes on to the next step.</item>
/// <item>"... while open" after a hold or taps step: the finger goes down only while every gate's lamp
/// is seen green, and lifts when one turns amber ("hold while open", "taps 0.2/0.3 while open until 2").</item>
/// </list>
/// What the player sees, it sees <see cref="HoldScript.Reaction"/> late, as a person does; a full line
/// ends the step under way at once (nobody pours on into a full jar). After the last step the finger
/// stays up.
/// </summary>
public sealed class SolutionScript
{
    public const string Prefix = "// Solution:";

    private readonly IReadOnlyList<Step> steps;

    private SolutionScript(IReadOnlyList<Step> steps, string text)
    {
        this.steps = steps;
        Text = text;
    }

    /// <summary>The steps as written.</summary>
    public string Text { get; }

    public enum Kind
    {
        Hold,
        Wait,
        Taps,
    }

    /// <summary>One step: <see cref="Seconds"/> long, or until <see cref="Until"/> marks are red (0: the whole line; -1: no condition).</summary>
    public sealed record Step(Kind Kind, float Seconds, int Until, float Tap = 0, float Gap = 0, bool WhileOpen = false);

    private const string WhileOpen = "while open";

    /// <summary>The "// Solution:" line of a level file's text, or null when it has none.</summary>
    /// <exception cref="FormatException">The line is there but does not read as steps.</exception>
    public static SolutionScript? FromLevelText(string levelText)
    {
        foreach (var raw in levelText.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase)) return Parse(line[Prefix.Length..]);
        }
        return null;
    }

    /// <exception cref="FormatException">A step that is not one of the forms above.</exception>
    public static SolutionScript Parse(string text)
    {
        var steps = new List<Step>();
        foreach (var piece in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            steps.Add(ParseStep(piece));
        }
        if (steps.Count == 0) throw new FormatException("a solution needs at least one step");
        return new SolutionScript(steps, text.Trim());
    }

    private static Step ParseStep(string piece)
    {
        var words = piece.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        // "while open" may come straight after the verb's own words, before or without "until".
        int at = -1;
        for (int i = 1; i + 1 < words.Count; i++)
        {
            if (string.Equals(words[i] + " " + words[i + 1], WhileOpen, StringComparison.OrdinalIgnoreCase)) at = i;
        }
        bool whileOpen = at > 0;
        if (whileOpen) words.RemoveRange(at, 2);
        // "hold while open" on its own pours, gate by gate, until the line is full.
        if (whileOpen && words.Count == 1 && words[0].Equals("hold", StringComparison.OrdinalIgnoreCase)) words.AddRange(["until", "full"]);
        var step = ParseWords(piece, words.ToArray());
        if (whileOpen && step.Kind == Kind.Wait) throw new FormatException($"\"{piece}\": only hold and taps can wait for the gates (\"{WhileOpen}\")");
        return step with { WhileOpen = whileOpen };
    }

    private static Step ParseWords(string piece, string[] words)
    {
        if (words.Length == 0) throw new FormatException($"\"{piece}\": a step starts with hold, wait or taps");
        string verb = words[0].ToLowerInvariant();
        Kind kind = verb switch
        {
            "hold" => Kind.Hold,
            "wait" => Kind.Wait,
            "taps" => Kind.Taps,
            _ => throw new FormatException($"\"{piece}\": a step starts with hold, wait or taps"),
        };
        if (kind == Kind.Taps)
        {
            if (words.Length != 2 && !(words.Length == 4 && words[2] == "until")) throw new FormatException($"\"{piece}\": write taps TAP/GAP, or taps TAP/GAP until MARKS");
            var parts = words[1].Split('/');
            if (parts.Length != 2) throw new FormatException($"\"{piece}\": write the taps as TAP/GAP in seconds, like 0.1/0.6");
            float tap = Seconds(piece, parts[0]), gap = Seconds(piece, parts[1]);
            return new Step(kind, 0, words.Length == 4 ? Marks(piece, words[3]) : 0, tap, gap);
        }
        if (words.Length == 2) return new Step(kind, Seconds(piece, words[1]), -1);
        if (words.Length == 3 && words[1] == "until") return new Step(kind, 0, Marks(piece, words[2]));
        throw new FormatException($"\"{piece}\": write {verb} SECONDS or {verb} until MARKS");
    }

    private static float Seconds(string piece, string word)
    {
        if (!float.TryParse(word, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s) || s <= 0 || s > 60)
        {
            throw new FormatException($"\"{piece}\": \"{word}\" is not a number of seconds above 0");
        }
        return s;
    }

    private static int Marks(string piece, string word)
    {
        if (word == "full") return 0;
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
        {
            throw new FormatException($"\"{piece}\": \"{word}\" is not a number of marks or \"full\"");
        }
        return n;
    }

    /// <summary>A fresh player for one play of these steps.</summary>
    public PlayerScript NewPlayer() => new Player(steps);

    private sealed class Player(IReadOnlyList<Step> steps) : PlayerScript
    {
        private int index;
        private float clock;
        private float fullFor;
        private float untilFor;
        private float tapPhase;
        private readonly LampSight lamps = new();

        public override bool Decide(float dt, int covered, int marks)
        {
            fullFor = covered == marks ? fullFor + dt : 0;
            bool gatesOpen = lamps.Green(dt, Lamps);
            while (index < steps.Count)
            {
                var step = steps[index];
                int target = step.Until == 0 ? marks : Math.Min(step.Until, marks);
                bool reached = step.Until >= 0 && covered >= target;
                untilFor = reached ? untilFor + dt : 0;
                bool seenFull = fullFor >= HoldScript.Reaction;
                bool over = step.Kind switch
                {
                    Kind.Taps => step.Until == 0 ? false : untilFor >= HoldScript.Reaction,
                    _ => step.Until >= 0 ? untilFor >= HoldScript.Reaction : clock >= step.Seconds,
                };
                // A full line ends a pour at once; the last taps keep watching for a break instead.
                if (seenFull && step.Kind != Kind.Wait && !(step.Kind == Kind.Taps && step.Until == 0)) over = true;
                if (!over) break;
                index++;
                clock = 0;
                untilFor = 0;
                tapPhase = 0;
            }
            if (index >= steps.Count) return false;
            var now = steps[index];
            clock += dt;
            if (now.Kind == Kind.Wait) return false;
            if (now.WhileOpen && !gatesOpen)
            {
                // Waiting for the lamps: the taps start afresh once they are green again.
                tapPhase = 0;
                return false;
            }
            if (now.Kind == Kind.Hold) return fullFor < HoldScript.Reaction;
            if (fullFor >= HoldScript.Reaction)
            {
                // The taps start afresh when the line breaks.
                tapPhase = 0;
                return false;
            }
            // A little slack keeps a tap of whole frames from losing its last frame to rounding.
            bool down = tapPhase < now.Tap - 0.001f;
            tapPhase += dt;
            if (tapPhase >= now.Tap + now.Gap - 0.001f) tapPhase = 0;
            return down;
        }
    }
}
