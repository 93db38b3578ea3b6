using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using JellyRain.Engine.Language;

namespace JellyRain.Game.Editor;

/// <summary>
/// What the level checker found over several plays of one level (one play a seed): how many runs
/// it won, with how many stars, in how long, how many candies were lost, and the faults it met.
/// </summary>
public sealed record CheckVerdict
{
    public int Runs { get; init; }
    public int Won { get; init; }

    /// <summary>Median stars of the plays that count (0 when lost).</summary>
    public double Stars { get; init; }

    /// <summary>Median game seconds to a win; NaN is written as null.</summary>
    public double? Seconds { get; init; }

    /// <summary>Median candies that fell into fail areas.</summary>
    public double LostCandies { get; init; }

    /// <summary>Runs in which the pour reached the ticket pickup.</summary>
    public int Tickets { get; init; }

    /// <summary>Faults of the level or its pieces, each once.</summary>
    public List<string> Problems { get; init; } = new();

    /// <summary>At least 9 runs in 10 won (every run, with fewer than 10): the game's bar for a level.</summary>
    public bool Winnable => Runs > 0 && (Runs >= 10 ? Won * 10 >= Runs * 9 : Won == Runs);

    /// <summary>"Won 10/10 · 3 stars · 6.2 s · 0 lost" and the first fault, for a line of the screen.</summary>
    public string Summary
    {
        get
        {
            var text = Strings.Format("check.summary", Won, Runs, Strings.Decimal(Stars), SecondsText(), Strings.Decimal(LostCandies));
            return FirstProblem is { } problem ? text + " · " + problem : text;
        }
    }

    /// <summary>The first fault in the player's words, or null when the checker met none.</summary>
    public string? FirstProblem => Problems.Count > 0 ? InPlayersWords(Problems[0]) : null;

    /// <summary>
    /// A checker's fault as a player of the editor says it: the checker speaks of the game's objects
    /// ("Level1 has no detection_line under Game_Canvas"); the editor of its pieces.
    /// </summary>
    public static string InPlayersWords(string problem)
    {
        var timedOut = Regex.Match(problem, @"^not over after (\d+) s \((\d+)/(\d+) marks covered\)");
        if (timedOut.Success)
        {
            return Strings.Format("check.notWon", timedOut.Groups[1].Value, timedOut.Groups[2].Value, timedOut.Groups[3].Value);
        }
        if (problem.Contains("has no detection_line", StringComparison.Ordinal)) return LevelProblems.NoLine;
        if (problem.Contains("detection_line has no marks", StringComparison.Ordinal)) return Strings.Get("check.noDots");
        if (Regex.IsMatch(problem, @"^Level\d+ has no ticket")) return LevelProblems.NoTicket;
        if (problem.StartsWith("the start scene did not", StringComparison.Ordinal)) return Strings.Get("check.couldNotStart");
        var said = Regex.Replace(problem, @"\bLevel\d+[/ ]", "");
        said = said.Replace("detection_line", "detection line", StringComparison.Ordinal).Replace(" under Game_Canvas", "", StringComparison.Ordinal);
        return said.Length > 0 ? char.ToUpperInvariant(said[0]) + said[1..] : said;
    }

    /// <summary>The median time to a win, "6.2 s", or "-" when no run was won.</summary>
    internal string SecondsText() => Seconds is { } s ? Strings.Format("check.seconds", Strings.Decimal(s, alwaysOne: true)) : "-";

    public string ToJson() => JsonSerializer.Serialize(this, EditorJson.Default.CheckVerdict);

    /// <summary>The verdict written by <see cref="ToJson"/>, or null for text that is not one.</summary>
    public static CheckVerdict? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            // A damaged record may say "Problems": null, which the summary cannot show.
            return JsonSerializer.Deserialize(text, EditorJson.Default.CheckVerdict) is { Problems: not null } verdict ? verdict : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
