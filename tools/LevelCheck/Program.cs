/*
 * Runs the checker from the command line: it parses the arguments, plays the chosen levels over
 * the chosen seeds, prints the report and turns the verdict into an exit code. Given a level file,
 * it hands over to CheckFile, which has its own plays, verdict and exit code. Otherwise it builds
 * one job per level and seed, LevelCheckRun plays them, and CheckReport supplies the tables and
 * the lists of failing levels and scenes. Progress and errors go to the error stream, so standard
 * output carries the report alone.
 */
using System.Diagnostics;
using System.Globalization;
using JellyRain.LevelCheck;

// dotnet run --project tools/LevelCheck -- [LEVELS] [--seed N] [--runs K] [--jobs J] [--csv FILE] [--assets DIR]
// Exit code: 0 when the careful player wins every level in at least 9 of 10 runs with 3 stars in 7 of 10 and every piece
// does its job, 1 when not, 2 on bad arguments.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The default above reaches threads started later; this sets the thread already running. Numbers
// then print with a decimal point whatever the machine's settings.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

CheckArguments parsed;
try
{
    parsed = CheckArguments.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine($"LevelCheck: {ex.Message}");
    Console.Error.WriteLine(CheckArguments.Usage);
    return 2;
}

if (parsed.Help)
{
    Console.WriteLine(CheckArguments.Usage);
    return 0;
}

// The search for the assets folder runs only when --assets is missing.
var options = new LevelCheckOptions { AssetsRoot = parsed.Assets ?? RepoAssets.Find() };
if (parsed.File != null) return CheckFile(parsed, options);

// Grouped by level, seeds rising: levels 5,7 with --seed 1 --runs 2 give (5,1), (5,2), (7,1),
// (7,2).
var jobs = parsed.Levels.SelectMany(level => Enumerable.Range(parsed.Seed, parsed.Runs).Select(seed => (Level: level, Seed: seed))).ToList();
var clock = Stopwatch.StartNew();
var progress = new ProgressBar(jobs.Count, Console.Error);
List<LevelCheckResult> results;
// Clamp throws if its upper bound is below 1. That cannot happen here, as a parsed list has at
// least one level and --runs is at least 1. The closing line prints this count too.
int workers = Math.Clamp(parsed.Jobs, 1, jobs.Count);
try
{
    // --habits outranks --solutions, since Everyone already includes the solution.
    results = LevelCheckRun.RunAll(jobs, workers, options, progress, parsed.Habits ? CheckPlayers.Everyone : parsed.Solutions ? CheckPlayers.WithSolution : CheckPlayers.HoldAndCareful);
}
catch (Exception ex) when (ex is WorkerException or IOException)
{
    // The bar is cleared first, so the message does not land on the same terminal line.
    progress.Done();
    Console.Error.WriteLine($"LevelCheck: {ex.Message}");
    return 1;
}
progress.Done();
clock.Stop();

var report = new CheckReport(results, parsed.Runs);
report.Write(Console.Out);
Console.WriteLine();
if (parsed.Habits || parsed.Solutions)
{
    report.WriteHabits(Console.Out);
    Console.WriteLine();
}
Console.WriteLine($"{results.Count} runs ({parsed.Levels.Count} levels x {parsed.Runs} seeds from {parsed.Seed}) in {clock.Elapsed.TotalSeconds:0.0} s with {workers} worker{(workers == 1 ? "" : "s")}.");
if (parsed.Csv != null)
{
    // Written before the verdicts, so the file is there when the exit code is 1 as well.
    report.WriteCsv(parsed.Csv);
    Console.WriteLine($"Every run written to {parsed.Csv}.");
}

var belowBar = report.LevelsBelowBar();
var pieceFaults = report.LevelsWithPieceFaults();
if (pieceFaults.Count > 0)
{
    Console.WriteLine($"PIECE FAULTS: level{(pieceFaults.Count == 1 ? "" : "s")} {string.Join(", ", pieceFaults)}.");
}
if (belowBar.Count > 0)
{
    Console.WriteLine($"BELOW BAR: level{(belowBar.Count == 1 ? "" : "s")} {string.Join(", ", belowBar)}: the careful player wins fewer than 9 in 10 or keeps 3 stars in fewer than 7 in 10.");
}
var solutionsShort = report.SolutionsShort();
if (solutionsShort.Count > 0)
{
    Console.WriteLine($"SOLUTIONS SHORT: level{(solutionsShort.Count == 1 ? "" : "s")} {string.Join(", ", solutionsShort)}: the solution keeps 3 stars in fewer than 7 in 10, or cannot be played.");
}
var habitScenes = report.ScenesWonByHabit();
if (habitScenes.Count > 0)
{
    Console.WriteLine($"HABITS WIN: scene{(habitScenes.Count == 1 ? "" : "s")} {string.Join(", ", habitScenes)}: one habit earns 3 stars on more of the levels than the scene allows.");
}
// One non-empty list is enough for 1; the lines above have already said which.
return belowBar.Count > 0 || pieceFaults.Count > 0 || solutionsShort.Count > 0 || habitScenes.Count > 0 ? 1 : 0;


// Checks one level file over several seeds. The caller makes sure that parsed.File is not null.
static int CheckFile(CheckArguments parsed, LevelCheckOptions options)
{
    // Needed because the parser takes an argument with a slash or a .json ending for a file
    // without looking for it.
    if (!File.Exists(parsed.File))
    {
        Console.Error.WriteLine($"LevelCheck: no level file at {parsed.File}");
        return 2;
    }
    // Runs is 1 both by default and after "--runs 1"; RunsGiven tells the two apart, so an
    // explicit 1 is respected.
    int runs = parsed.RunsGiven ? parsed.Runs : FileCheck.DefaultRuns;
    var progress = new ProgressBar(runs, Console.Error);
    var clock = Stopwatch.StartNew();
    List<JellyRain.LevelCheck.LevelCheckResult> results;
    try
    {
        int done = 0;
        // The callback may come from several threads at once, hence the Interlocked count;
        // ProgressBar does its own locking.
        results = FileCheck.Results(parsed.File!, options.AssetsRoot, runs, parsed.Seed, Math.Min(parsed.Jobs, runs), (_, _) =>
        {
            progress.Working($"{Path.GetFileName(parsed.File)} run {Interlocked.Increment(ref done)}");
            progress.Step();
        }, CancellationToken.None);
    }
    catch (WorkerException ex)
    {
        progress.Done();
        Console.Error.WriteLine($"LevelCheck: {ex.Message}");
        return 1;
    }
    progress.Done();
    // The verdict's line is told in the game's texts: this tool reads them in English (after the plays, which use none).
    JellyRain.Engine.Language.Strings.Use(JellyRain.Engine.Language.StringTables.Load(options.AssetsRoot), "en");
    var verdict = FileCheck.Verdict(results);
    Console.WriteLine($"{parsed.File}: {verdict.Summary}");
    foreach (var problem in verdict.Problems) Console.WriteLine($"  {problem}");
    // The last seed is first + runs - 1: seed 1 with 10 runs reads "seeds 1 to 10".
    Console.WriteLine($"{runs} runs (seeds {parsed.Seed} to {parsed.Seed + runs - 1}) in {clock.Elapsed.TotalSeconds:0.0} s; the pour reached the ticket in {verdict.Tickets}.");
    if (parsed.Csv != null) new CheckReport(results, runs).WriteCsv(parsed.Csv);
    if (!verdict.Winnable)
    {
        Console.WriteLine("NOT WINNABLE ENOUGH: won in fewer than 9 of 10 runs.");
        return 1;
    }
    return 0;
}
