/*
 * Turns the raw results of a check into figures per level and per scene, and prints them as tables
 * or writes them as CSV. The CheckReport constructor groups the results by level and then groups
 * those levels by scene; the two figures records compute their counts and medians from the runs
 * each time they are read. Write prints the grouped figures, while WriteCsv goes back to the
 * ungrouped results. LevelsBelowBar feeds the program's exit code.
 */
using System.Globalization;
using JellyRain.Game;

namespace JellyRain.LevelCheck;

/// <summary>The figures of one level over its runs (one run per seed).</summary>
public sealed record LevelFigures(int Level, IReadOnlyList<LevelCheckResult> Runs)
{
    /// <summary>
    /// Levels count from 1, hence the shift before the division: with 16 levels to a scene, level
    /// 16 gives 15 / 16 + 1 = 1 and level 17 gives 2.
    /// </summary>
    public int Scene => (Level - 1) / Config.levelsInOneScene + 1;

    /// <summary>Runs won by the checker (the hold player, else the tap player).</summary>
    public int Won => Runs.Count(r => r.Won);

    public int HoldWon => Runs.Count(r => r.Hold.Won);

    /// <summary>Runs the hold player lost or won with fewer than 3 stars.</summary>
    public int HoldShort => Runs.Count(r => !r.Hold.Perfect);

    public double HoldStars => Median(Runs.Select(r => (double)r.Hold.Stars));

    public double Stars => Median(Runs.Select(r => (double)r.Final.Stars));

    /// <summary>
    /// Lost runs are left out, as they have no time to win. A level with no win gives NaN, which F
    /// prints as "-".
    /// </summary>
    public double Seconds => Median(Runs.Where(r => r.Won).Select(r => (double)r.Final.Seconds));

    public double HoldBullets => Median(Runs.Select(r => (double)r.Hold.Bullets));

    public double Bullets => Median(Runs.Select(r => (double)r.Final.Bullets));

    public double Fails => Median(Runs.Select(r => (double)r.Final.Fails));

    /// <summary>Runs in which the hold player's stream reached the ticket pickup.</summary>
    public int Tickets => Runs.Count(r => r.Hold.Ticket);

    /// <summary>At least 9 runs in 10 won (every run, with fewer than 10).</summary>
    public bool MeetsBar => Runs.Count >= 10 ? Won * 10 >= Runs.Count * 9 : Won == Runs.Count;

    /// <summary>The hold player loses or drops stars in at least half the runs: the level asks for care.</summary>
    public bool DemandsCare => HoldShort * 2 >= Runs.Count;

    /// <summary>
    /// The first problem in the order of Runs, which CheckReport sorts by seed; later ones do not
    /// show in the table.
    /// </summary>
    public string? Problem => Runs.Select(r => r.Problem).FirstOrDefault(p => p != null);

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        // NaN rather than 0, so that "no data" cannot be taken for a real figure.
        if (sorted.Count == 0) return double.NaN;
        int mid = sorted.Count / 2;
        // An even count averages the two middle values: 1, 2, 3, 10 has mid = 2 and gives (2 + 3)
        // / 2 = 2.5.
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}

/// <summary>The figures of one scene of 16 levels.</summary>
public sealed record SceneFigures(int Scene, IReadOnlyList<LevelFigures> Levels)
{
    /// <summary>
    /// Indexed by scene number minus 1, so the order matters. Write clamps its index to 0..4, which
    /// must follow if the length changes.
    /// </summary>
    public static readonly string[] Colours = ["green", "yellow", "blue", "red", "purple"];

    public string Colour => Scene >= 1 && Scene <= Colours.Length ? Colours[Scene - 1] : "?";

    /// <summary>
    /// Pools the runs of the scene's levels, so the medians below are taken over single runs and
    /// not over the levels' medians. It is walked afresh for each figure.
    /// </summary>
    private IEnumerable<LevelCheckResult> Runs => Levels.SelectMany(l => l.Runs);

    public int RunCount => Runs.Count();

    public double Seconds => LevelFigures.Median(Runs.Where(r => r.Won).Select(r => (double)r.Final.Seconds));

    public double HoldStars => LevelFigures.Median(Runs.Select(r => (double)r.Hold.Stars));

    public double HoldLostShare => Share(Runs.Count(r => !r.Hold.Won));

    public double LostShare => Share(Runs.Count(r => !r.Won));

    public double Bullets => LevelFigures.Median(Runs.Select(r => (double)r.Final.Bullets));

    /// <summary>Levels on which the hold player earns 3 stars in most runs.</summary>
    public int HoldPerfectLevels => Levels.Count(l => l.HoldShort * 2 < l.Runs.Count);

    /// <summary>
    /// The exact complement of HoldPerfectLevels: a level whose hold player falls short in 5 of 10
    /// runs counts here (10 &gt;= 10), with 4 of 10 it counts there. The two add up to the scene's
    /// levels.
    /// </summary>
    public int CareLevels => Levels.Count(l => l.DemandsCare);

    /// <summary>
    /// The cast keeps the division from being cut to whole numbers, and a scene without runs gives
    /// 0 instead of NaN.
    /// </summary>
    private double Share(int count) => RunCount == 0 ? 0 : (double)count / RunCount;
}

/// <summary>The checker's table: a row per level, then a row per scene.</summary>
public sealed class CheckReport
{
    /// <summary>
    /// Kept in the order given, which is the order of the CSV rows.
    /// </summary>
    private readonly IReadOnlyList<LevelCheckResult> results;

    public CheckReport(IReadOnlyList<LevelCheckResult> results, int runsPerLevel)
    {
        this.results = results;
        RunsPerLevel = runsPerLevel;
        // Sorted by level and then seed, so the table does not depend on the order in which levels
        // were asked for.
        Levels = results.GroupBy(r => r.Level).OrderBy(g => g.Key)
            .Select(g => new LevelFigures(g.Key, g.OrderBy(r => r.Seed).ToList())).ToList();
        Scenes = Levels.GroupBy(l => l.Scene).OrderBy(g => g.Key).Select(g => new SceneFigures(g.Key, g.ToList())).ToList();
    }

    public int RunsPerLevel { get; }

    public IReadOnlyList<LevelFigures> Levels { get; }

    public IReadOnlyList<SceneFigures> Scenes { get; }

    /// <summary>
    /// MeetsBar compares in whole numbers: 10 runs need 9 wins, 11 need 10 (9 * 10 = 90 is under
    /// 99), and 9 runs need all 9.
    /// </summary>
    public List<int> LevelsBelowBar() => Levels.Where(l => !l.MeetsBar).Select(l => l.Level).ToList();

    public void Write(TextWriter output)
    {
        // Only picks the layout: yes/no for a single run, won/total for more. The totals come from
        // each level's own runs.
        bool one = RunsPerLevel == 1;
        output.WriteLine(one
            ? "Level Scene  Won  Stars  Hold: won stars bullets   Seconds  Bullets  Fails  Ticket  Note"
            : "Level Scene  Won    Stars  Hold: won  stars  short bullets   Seconds  Bullets  Fails  Ticket  Note");
        foreach (var l in Levels)
        {
            // A problem takes the place of the tapping note. That note appears when more runs were
            // won overall than by the hold player.
            string note = l.Problem ?? (l.HoldWon < l.Won ? "won by tapping" : "");
            // The clamp keeps a scene number outside 1 to 5 from throwing; it gets the nearest
            // colour.
            string colour = SceneFigures.Colours[Math.Clamp(l.Scene - 1, 0, 4)];
            // Column widths here are matched by hand to the header strings above, so change both
            // together.
            output.WriteLine(one
                ? $"{l.Level,5} {colour,-6} {(l.Won == 1 ? "yes" : "NO"),-4} {F(l.Stars),5}  {"",5}{(l.HoldWon == 1 ? "yes" : "no"),-4}{F(l.HoldStars),5} {F(l.HoldBullets),7}   {F(l.Seconds),7}  {F(l.Bullets),7}  {F(l.Fails),5}  {(l.Tickets == 1 ? "yes" : "no"),-6}  {note}"
                : $"{l.Level,5} {colour,-6} {l.Won,2}/{l.Runs.Count,-3} {F(l.Stars),5}  {"",5}{l.HoldWon,3} {F(l.HoldStars),6} {l.HoldShort,6} {F(l.HoldBullets),7}   {F(l.Seconds),7}  {F(l.Bullets),7}  {F(l.Fails),5}  {l.Tickets,2}/{l.Runs.Count,-3}  {note}");
        }
        output.WriteLine();
        output.WriteLine("Scene          Levels  Runs  Won    Seconds  Bullets  Hold: stars  lost  3-star levels  care levels");
        foreach (var s in Scenes)
        {
            output.WriteLine($"{s.Scene} {s.Colour,-12} {s.Levels.Count,6} {s.RunCount,5}  {Pct(1 - s.LostShare),5}  {F(s.Seconds),7}  {F(s.Bullets),7}  {"",5} {F(s.HoldStars),5} {Pct(s.HoldLostShare),5}  {s.HoldPerfectLevels,13}  {s.CareLevels,11}");
        }
        output.WriteLine();
        output.WriteLine("Won: runs won by the checker (the hold player, else the tap player). Hold: the hold-until-full player alone;");
        output.WriteLine("short = its runs lost or won with fewer than 3 stars; care levels = levels where that is at least half the runs.");
        output.WriteLine("Seconds: median game time to win; Stars, Bullets and Fails: medians of the play that counts;");
        output.WriteLine("Ticket: runs in which the hold player's stream reached the ticket pickup.");
    }

    public void WriteCsv(string path)
    {
        // Replaces a file already at this path.
        using var writer = new StreamWriter(path);
        writer.WriteLine("level,seed,player,won,stars,fails,seconds,bullets,ticket,problem");
        foreach (var r in results)
        {
            // Up to two rows per result, one per player; a player with no play recorded is null
            // and gets no row.
            foreach (var run in new[] { r.Hold, r.Taps })
            {
                if (run == null) continue;
                // Quoted because the text may hold commas; inner quotes are doubled, so a "b"
                // becomes "a ""b""". No problem leaves the field empty.
                string problem = run.Problem == null ? "" : "\"" + run.Problem.Replace("\"", "\"\"") + "\"";
                // The invariant culture keeps a decimal comma from splitting the seconds into two
                // columns. The order of values must match the header row.
                writer.WriteLine(string.Join(",", run.Level, run.Seed, run.Player, run.Won ? 1 : 0, run.Stars, run.Fails,
                    run.Seconds.ToString("0.00", CultureInfo.InvariantCulture), run.Bullets, run.Ticket ? 1 : 0, problem));
            }
        }
    }

    /// <summary>
    /// At most one decimal, dropped when zero: 2.5 stays "2.5" and 12 prints "12".
    /// </summary>
    private static string F(double value) => double.IsNaN(value) ? "-" : value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounded to whole percent, so "100%" need not mean every run: 249 of 250 prints as 100%.
    /// </summary>
    private static string Pct(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
