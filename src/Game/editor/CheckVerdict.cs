using System.Globalization;
using System.Text.Json;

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
            var text = string.Create(CultureInfo.InvariantCulture,
                $"Won {Won}/{Runs} · {Stars:0.#} stars · {SecondsText()} · {LostCandies:0.#} lost");
            return Problems.Count == 0 ? text : text + " · " + Problems[0];
        }
    }

    /// <summary>The median time to a win, "6.2 s", or "-" when no run was won.</summary>
    internal string SecondsText() => Seconds is { } s ? s.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "-";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The verdict written by <see cref="ToJson"/>, or null for text that is not one.</summary>
    public static CheckVerdict? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            // A damaged record may say "Problems": null, which the summary cannot show.
            return JsonSerializer.Deserialize<CheckVerdict>(text, Json) is { Problems: not null } verdict ? verdict : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
