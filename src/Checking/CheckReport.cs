using System.Globalization;
using JellyRain.Game;

namespace JellyRain.LevelCheck;

/// <summary>The figures of one level over its runs (one run per seed).</summary>
public sealed record LevelFigures(int Level, IReadOnlyList<LevelCheckResult> Runs)
{
    public int Scene => (Level - 1) / Config.levelsInOneScene + 1;

    /// <summary>Runs won by either player.</summary>
    public int Won => Runs.Count(r => r.Won);

    /// <summary>Median stars of the play that counts (the hold player's when it won, else the careful player's).</summary>
    public double Stars => Median(Runs.Select(r => (double)r.Final.Stars));

    /// <summary>Median seconds to win of the play that counts, over the won runs.</summary>
    public double Seconds => Median(Runs.Where(r => r.Won).Select(r => (double)r.Final.Seconds));

    /// <summary>Median fails of the play that counts.</summary>
    public double Fails => Median(Runs.Select(r => (double)r.Final.Fails));

    public int CarefulWon => Runs.Count(r => r.Careful.Won);

    /// <summary>Runs the careful player won with all 3 stars.</summary>
    public int CarefulPerfect => Runs.Count(r => r.Careful.Perfect);

    public double CarefulSeconds => Median(Runs.Where(r => r.Careful.Won).Select(r => (double)r.Careful.Seconds));

    public double CarefulBullets => Median(Runs.Select(r => (double)r.Careful.Bullets));

    public int HoldWon => Runs.Count(r => r.Hold.Won);

    /// <summary>Runs the hold player lost or won with fewer than 3 stars.</summary>
    public int HoldShort => Runs.Count(r => !r.Hold.Perfect);

    public double HoldStars => Median(Runs.Select(r => (double)r.Hold.Stars));

    public double HoldSeconds => Median(Runs.Where(r => r.Hold.Won).Select(r => (double)r.Hold.Seconds));

    public double HoldBullets => Median(Runs.Select(r => (double)r.Hold.Bullets));

    public double HoldFails => Median(Runs.Select(r => (double)r.Hold.Fails));

    /// <summary>Runs in which the hold player's stream reached the ticket pickup.</summary>
    public int Tickets => Runs.Count(r => r.Hold.Ticket);

    /// <summary>Runs in which a piece did not do its job in either play.</summary>
    public int PieceFaultRuns => Runs.Count(r => r.PieceFaults.Count > 0);

    /// <summary>
    /// The careful player wins at least 9 runs in 10 and keeps all 3 stars in at least 7 in 10 (with
    /// fewer than 10 runs: wins every run; the stars are judged over 10 or more).
    /// </summary>
    public bool MeetsBar => Runs.Count >= 10
        ? CarefulWon * 10 >= Runs.Count * 9 && CarefulPerfect * 10 >= Runs.Count * 7
        : CarefulWon == Runs.Count;

    /// <summary>The hold player loses or drops stars in at least half the runs: the level asks for care.</summary>
    public bool DemandsCare => HoldShort * 2 >= Runs.Count;

    public string? Problem => Runs.Select(r => r.Problem).FirstOrDefault(p => p != null);

    /// <summary>The habits played (in a full check), by name, in the order they were played.</summary>
    public IReadOnlyList<string> HabitNames => Runs.Count == 0 ? [] : Runs[0].Habits.Select(h => h.Name).ToList();

    /// <summary>Runs in which the named habit won with all 3 stars.</summary>
    public int HabitPerfect(string name) => Runs.Count(r => r.Habits.Any(h => h.Name == name && h.Perfect));

    /// <summary>The named habit wins with 3 stars in at least half the runs: the level does not beat that habit.</summary>
    public bool HabitWins(string name) => HabitPerfect(name) * 2 >= Runs.Count;

    /// <summary>The level was played with its solution (a full check).</summary>
    public bool HasSolution => Runs.Any(r => r.Others != null);

    public int SolutionWon => Runs.Count(r => r.Solution?.Won == true);

    public int SolutionPerfect => Runs.Count(r => r.Solution?.Perfect == true);

    public double SolutionSeconds => Median(Runs.Where(r => r.Solution?.Won == true).Select(r => (double)r.Solution!.Seconds));

    /// <summary>Why the solution could not be played (none written, or written wrong), if so.</summary>
    public string? SolutionProblem => Runs.Select(r => r.Solution?.Problem).FirstOrDefault(p => p != null && !p.StartsWith(LevelPlayer.TimeLimitNote, StringComparison.Ordinal));

    /// <summary>The solution wins with 3 stars in at least 7 runs of 10 (with fewer runs: every run).</summary>
    public bool SolutionHolds => !HasSolution || (Runs.Count >= 10 ? SolutionPerfect * 10 >= Runs.Count * 7 : SolutionPerfect == Runs.Count);

    public string? PieceFault => Runs.SelectMany(r => r.PieceFaults).FirstOrDefault();

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        if (sorted.Count == 0) return double.NaN;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}

/// <summary>The figures of one scene of 16 levels.</summary>
public sealed record SceneFigures(int Scene, IReadOnlyList<LevelFigures> Levels)
{
    public static readonly string[] Colours = ["green", "yellow", "blue", "red", "purple"];

    /// <summary>Levels of each scene that should ask for care (the hold player loses or drops stars in half the runs).</summary>
    public static readonly int[] CareTargets = [4, 6, 8, 11, 13];

    public string Colour => Scene >= 1 && Scene <= Colours.Length ? Colours[Scene - 1] : "?";

    public int CareTarget => Scene >= 1 && Scene <= CareTargets.Length ? CareTargets[Scene - 1] : 0;

    private IEnumerable<LevelCheckResult> Runs => Levels.SelectMany(l => l.Runs);

    public int RunCount => Runs.Count();

    public double CarefulSeconds => LevelFigures.Median(Runs.Where(r => r.Careful.Won).Select(r => (double)r.Careful.Seconds));

    public double CarefulWonShare => Share(Runs.Count(r => r.Careful.Won));

    public double CarefulPerfectShare => Share(Runs.Count(r => r.Careful.Perfect));

    public double HoldWonShare => Share(Runs.Count(r => r.Hold.Won));

    public double HoldPerfectShare => Share(Runs.Count(r => r.Hold.Perfect));

    public double HoldStars => LevelFigures.Median(Runs.Select(r => (double)r.Hold.Stars));

    public double HoldMeanStars => RunCount == 0 ? 0 : Runs.Average(r => (double)r.Hold.Stars);

    public int CareLevels => Levels.Count(l => l.DemandsCare);

    public int LevelsBelowBar => Levels.Count(l => !l.MeetsBar);

    public int PieceFaultLevels => Levels.Count(l => l.PieceFaultRuns > 0);

    /// <summary>Most levels of the scene that any single habit wins with 3 stars (in half its runs or more), and that habit.</summary>
    public (int Levels, string Habit) BestHabit
    {
        get
        {
            var names = Levels.SelectMany(l => l.HabitNames).Distinct().ToList();
            if (names.Count == 0) return (0, "");
            return names.Select(n => (Levels.Count(l => l.HabitWins(n)), n)).OrderByDescending(x => x.Item1).First();
        }
    }

    /// <summary>Share of the scene's levels that one habit may win with 3 stars: 70% in scene 2, half in scenes 3 to 5.</summary>
    public double HabitLimit => Scene <= 1 ? 1 : Scene == 2 ? 0.7 : 0.5;

    public bool HabitsBeaten => BestHabit.Levels <= Levels.Count * HabitLimit;

    public int SolutionLevelsHeld => Levels.Count(l => l.HasSolution && l.SolutionHolds);

    private double Share(int count) => RunCount == 0 ? 0 : (double)count / RunCount;
}

/// <summary>The checker's table: a row per level, then a row per scene.</summary>
public sealed class CheckReport
{
    private readonly IReadOnlyList<LevelCheckResult> results;

    public CheckReport(IReadOnlyList<LevelCheckResult> results, int runsPerLevel)
    {
        this.results = results;
        RunsPerLevel = runsPerLevel;
        Levels = results.GroupBy(r => r.Level).OrderBy(g => g.Key)
            .Select(g => new LevelFigures(g.Key, g.OrderBy(r => r.Seed).ToList())).ToList();
        Scenes = Levels.GroupBy(l => l.Scene).OrderBy(g => g.Key).Select(g => new SceneFigures(g.Key, g.ToList())).ToList();
    }

    public int RunsPerLevel { get; }

    public IReadOnlyList<LevelFigures> Levels { get; }

    public IReadOnlyList<SceneFigures> Scenes { get; }

    public List<int> LevelsBelowBar() => Levels.Where(l => !l.MeetsBar).Select(l => l.Level).ToList();

    /// <summary>Levels whose solution (in a full check) keeps 3 stars in fewer than 7 runs of 10, or cannot be played.</summary>
    public List<int> SolutionsShort() => Levels.Where(l => !l.SolutionHolds).Select(l => l.Level).ToList();

    /// <summary>Scenes where one habit wins more of the levels with 3 stars than the scene allows.</summary>
    public List<int> ScenesWonByHabit() => Scenes.Where(s => !s.HabitsBeaten).Select(s => s.Scene).ToList();

    /// <summary>The full check's table: the solution and the 3-star runs of every habit, per level and per scene.</summary>
    public void WriteHabits(TextWriter output)
    {
        if (!Levels.Any(l => l.HasSolution)) return;
        int n = RunsPerLevel;
        var names = Levels.SelectMany(l => l.HabitNames).Distinct().ToList();
        output.WriteLine("Level   Solution: won  3-star  seconds   Habits, runs with 3 stars: " + string.Join("  ", names.Select(Short)));
        foreach (var l in Levels)
        {
            string habits = string.Join("  ", names.Select(name => $"{Of(l.HabitPerfect(name), n) + (l.HabitWins(name) ? "!" : " "),-7}".PadLeft(Short(name).Length)));
            string note = l.SolutionProblem ?? (l.SolutionHolds ? "" : "SOLUTION SHORT");
            output.WriteLine($"{l.Level,5}   {"",9}{Of(l.SolutionWon, n),5}  {Of(l.SolutionPerfect, n),6}  {F(l.SolutionSeconds),7}   {"",27}{habits}  {note}");
        }
        output.WriteLine();
        output.WriteLine("Scene      solutions held   most levels one habit wins with 3 stars (limit)");
        foreach (var s in Scenes)
        {
            var (count, habit) = s.BestHabit;
            output.WriteLine($"{s.Scene} {s.Colour,-8}  {s.SolutionLevelsHeld,6} of {s.Levels.Count,-2}   {count,6} of {s.Levels.Count} ({(int)Math.Floor(s.Levels.Count * s.HabitLimit)}) {habit}{(s.HabitsBeaten ? "" : "  TOO MANY")}");
        }
        output.WriteLine();
        output.WriteLine("Habits: hold (pours while a mark is white), fill (holds until the line is full, once), rhythm TAP/PERIOD (blind");
        output.WriteLine("taps that stop only while the line is full). ! = 3 stars in half the runs or more: the level does not beat it.");
        output.WriteLine("A solution is held when it keeps 3 stars in 7 runs of 10 or more.");
    }

    private static string Short(string name) => name.Replace("rhythm ", "r", StringComparison.Ordinal);

    /// <summary>Levels where a piece did not do its job in some run.</summary>
    public List<int> LevelsWithPieceFaults() => Levels.Where(l => l.PieceFaultRuns > 0).Select(l => l.Level).ToList();

    public void Write(TextWriter output)
    {
        int n = RunsPerLevel;
        output.WriteLine("Level Scene   Careful: won  3-star  seconds   Hold: won  3-star  short  seconds  fails   Bullets c/h  Ticket  Note");
        foreach (var l in Levels)
        {
            string note = l.Problem ?? (l.PieceFault != null ? $"pieces ({l.PieceFaultRuns}/{n}): {l.PieceFault}" : "");
            if (!l.MeetsBar) note = "BELOW BAR " + note;
            string colour = SceneFigures.Colours[Math.Clamp(l.Scene - 1, 0, 4)];
            output.WriteLine($"{l.Level,5} {colour,-6}  {"",8}{Of(l.CarefulWon, n),6}  {Of(l.CarefulPerfect, n),6}  {F(l.CarefulSeconds),7}  {"",6}{Of(l.HoldWon, n),6}  {Of(n - l.HoldShort, n),6}  {l.HoldShort,5}{(l.DemandsCare ? "*" : " ")} {F(l.HoldSeconds),7}  {F(l.HoldFails),5}   {F(l.CarefulBullets),4}/{F(l.HoldBullets),-4}  {Of(l.Tickets, n),6}  {note}");
        }
        output.WriteLine();
        output.WriteLine("Scene      Levels  Runs   Careful: won  3-star  seconds   Hold: won  3-star  stars  mean   care levels (target)  below bar  piece faults");
        foreach (var s in Scenes)
        {
            output.WriteLine($"{s.Scene} {s.Colour,-8} {s.Levels.Count,6} {s.RunCount,5}   {"",8}{Pct(s.CarefulWonShare),5}  {Pct(s.CarefulPerfectShare),6}  {F(s.CarefulSeconds),7}  {"",6}{Pct(s.HoldWonShare),5}  {Pct(s.HoldPerfectShare),6}  {F(s.HoldStars),5}  {s.HoldMeanStars,4:0.00}   {s.CareLevels,6} of {s.Levels.Count} ({s.CareTarget,2})  {s.LevelsBelowBar,9}  {s.PieceFaultLevels,12}");
        }
        output.WriteLine();
        output.WriteLine("Careful: the tap player, who pours in taps and stops as soon as the line is full. Hold: the player who holds until");
        output.WriteLine("the line is full; short = its runs lost or won with fewer than 3 stars, * = at least half the runs (a care level).");
        output.WriteLine("Seconds: median game time to win. Fails: the hold player's median. Bullets: medians fired, careful/hold.");
        output.WriteLine("Below bar: the careful player wins fewer than 9 runs in 10 or keeps 3 stars in fewer than 7 in 10.");
        output.WriteLine("Pieces: a spring never reached or holding a candy over 1 s, a pile at the cannon's mouth, 5% or more of the");
        output.WriteLine("candies off the screen before the end, a failed candy out of its pit. Ticket: the hold player reached it.");
    }

    public void WriteCsv(string path)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine("level,seed,player,won,stars,fails,seconds,bullets,ticket,springs,springs_reached,spring_dwell,cannon_crowd,off_screen,fails_astray,problem");
        foreach (var r in results)
        {
            foreach (var run in new[] { r.Hold, r.Taps }.Concat(r.Others ?? []))
            {
                if (run == null) continue;
                string problem = run.Problem == null ? "" : "\"" + run.Problem.Replace("\"", "\"\"") + "\"";
                var p = run.Pieces ?? new PieceReport(0, 0, 0, 0, run.Bullets, 0, 0);
                writer.WriteLine(string.Join(",", run.Level, run.Seed, run.Name, run.Won ? 1 : 0, run.Stars, run.Fails,
                    run.Seconds.ToString("0.00", CultureInfo.InvariantCulture), run.Bullets, run.Ticket ? 1 : 0,
                    p.Springs, p.SpringsReached, p.SpringDwell.ToString("0.00", CultureInfo.InvariantCulture), p.CannonCrowd, p.OffScreen, p.FailsAstray, problem));
            }
        }
    }

    private static string Of(int count, int runs) => $"{count}/{runs}";

    private static string F(double value) => double.IsNaN(value) ? "-" : value.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Pct(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
