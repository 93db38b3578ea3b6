/*
 * Measures how long physics steps take for piles of bullets of several sizes, under one or more
 * engines. Main reads the arguments into locals and the static fields, does a warm-up, then calls
 * Run for each size, engine and repeat. Run takes one world through three phases in order,
 * settled, firing and kept awake, and each phase starts from the state the one before it left.
 * Measure times the steps of a phase and returns a StepStats; Floor combines the repeats of one
 * size and engine. Details are printed as runs finish, and the one-line results come together at
 * the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.PhysicsBench;

/// <summary>
/// Pours N bullets (circles of radius 14 canvas units, the game's bullet) into a level-like container, lets
/// them settle, then times physics steps. Usage: PhysicsBench [N ...] [--settle seconds] [--steps count] [--tall] [--trace] [--series path-prefix] [--repeat runs] [--iterations velocity,position] [--library radius-in-metres] [--engine SoftStep,Aether].
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 after a finished bench and 2 for an argument it does not know. A known option with
    /// a value that cannot be parsed throws instead of printing the usage.
    /// </summary>
    public static int Main(string[] args)
    {
        // Comes before any World is built, because the default engine list below asks for the
        // Aether engine too.
        JellyRain.Engine.Physics.Aether.AetherBaseline.Install();
        var counts = new List<int>();
        float settleSeconds = 60;
        int steps = 600;
        bool tall = false;
        float libraryRadius = 0;
        var engines = new List<PhysicsEngine> { PhysicsEngine.SoftStep, PhysicsEngine.Aether };
        iterations = null;
        trace = false;
        int repeat = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard on each option that takes a value also rejects one given last with
                // nothing after it: "--steps" alone falls to the default case, fails to parse as a
                // number and prints the usage. The ++i consumes the value so that the loop does
                // not read it as a bullet count.
                case "--settle" when i + 1 < args.Length: settleSeconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--steps" when i + 1 < args.Length: steps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--tall": tall = true; break;
                case "--trace": trace = true; break;
                case "--repeat" when i + 1 < args.Length: repeat = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--series" when i + 1 < args.Length: seriesPath = args[++i]; break;
                case "--iterations" when i + 1 < args.Length:
                    // Expects two integers, velocity first, such as 8,3. Both are indexed
                    // directly, so a single number throws.
                    var parts = args[++i].Split(',');
                    iterations = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                case "--library" when i + 1 < args.Length: libraryRadius = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--engine" when i + 1 < args.Length:
                    // The names given replace the default pair instead of adding to it, and their
                    // order is the order the engines run in.
                    engines.Clear();
                    foreach (var name in args[++i].Split(',')) engines.Add(Enum.Parse<PhysicsEngine>(name, ignoreCase: true));
                    break;
                default:
                    // Anything that is not an option must be a positive whole number, taken as a
                    // pile size: 2000 is added to the list, while 0, -5 or a misspelt option ends
                    // the program.
                    if (!int.TryParse(args[i], out int n) || n <= 0)
                    {
                        Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: PhysicsBench [N ...] [--settle seconds] [--steps count] [--tall] [--trace] [--series path-prefix] [--repeat runs] [--iterations velocity,position] [--library radius-in-metres] [--engine SoftStep,Aether]");
                        return 2;
                    }
                    counts.Add(n);
                    break;
            }
        }
        if (counts.Count == 0) counts.AddRange([500, 1000, 2000, 4000]);
        // Zero means the option was not given. With a radius, only the bare library is timed, so
        // the warm-up, the engine list, the repeats and the CSV series play no part.
        if (libraryRadius > 0)
        {
            foreach (int n in counts) Console.WriteLine(LibraryBaseline.Run(n, libraryRadius, settleSeconds, steps));
            return 0;
        }

        Console.WriteLine($"physics bench: {(tall ? "tall container 680 wide" : "level-shaped container")}, bullets of radius 14, 60 Hz steps, settle up to {settleSeconds} s, {steps} timed steps");
        WarmUp(engines, tall);
        var results = new List<string>();
        foreach (int n in counts)
        {
            foreach (var engine in engines)
            {
                var runs = new List<RunResult>();
                for (int r = 0; r < repeat; r++)
                {
                    runs.Add(Run(n, settleSeconds, steps, tall, engine));
                    // Kept back until the end so that the short lines can be read together, below
                    // the longer text each Run prints.
                    results.Add(runs[^1].Line);
                }
                if (repeat > 1) results.Add(Floor(n, engine, runs));
            }
        }
        Console.WriteLine();
        foreach (var line in results) Console.WriteLine(line);
        return 0;
    }

    /// <summary>
    /// When set, the settling loop of Run prints its averages once per simulated second.
    /// </summary>
    private static bool trace;
    /// <summary>
    /// Start of the path of each CSV written; null turns the writing off. WarmUp clears it for a
    /// while and puts it back.
    /// </summary>
    private static string? seriesPath;
    /// <summary>
    /// Null leaves the solver's iteration counts as the world set them.
    /// </summary>
    private static (int Velocity, int Position)? iterations;

    /// <summary>
    /// A small pile taken through every phase, untimed, so that the first measured run does not pay for compiling
    /// what only firing reaches (bodies joining a running world, growing colliders, arrays doubling). Without it
    /// the first firing steps of a process cost a few milliseconds more than the same steps of any later run.
    /// </summary>
    private static void WarmUp(List<PhysicsEngine> engines, bool tall)
    {
        // The console and the CSV prefix are switched off because Run prints and writes as usual.
        // The finally block brings both back even if a run throws.
        var output = Console.Out;
        string? series = seriesPath;
        Console.SetOut(TextWriter.Null);
        seriesPath = null;
        try
        {
            // 120 steps are under the cap of 300 in Run, so all three phases run for 120, and
            // firing one burst every 6 frames gives 20 bursts.
            foreach (var engine in engines) Run(300, 10, 120, tall, engine);
        }
        finally
        {
            Console.SetOut(output);
            seriesPath = series;
        }
    }

    /// <summary>
    /// Poses joins the hashes taken after the three phases, so two runs have equal text only if
    /// their hashes match at the end of every phase.
    /// </summary>
    private sealed record RunResult(string Line, StepStats Settled, StepStats Firing, StepStats Awake, string Poses);

    /// <summary>
    /// The runs of one size and engine are the same simulation step for step (the world is deterministic), so
    /// the fastest time each step took in any run is what that step's own work costs with the machine's drift
    /// taken out: this virtual machine changes speed by up to half for stretches of a tenth of a second and more, which in a
    /// single run puts slow stretches into the p99 that are not the solver's. Both figures are printed.
    /// </summary>
    private static string Floor(int n, PhysicsEngine engine, List<RunResult> runs)
    {
        // A mismatch does not stop the calculation, but it marks the line, since taking the
        // minimum step by step only makes sense when step i did the same work in each run.
        bool same = runs.All(r => r.Poses == runs[0].Poses);
        // Picks one phase out of each run and reduces it to text. The runs share the same step
        // count, so index i is the same step in all of them.
        string Phase(string name, Func<RunResult, StepStats> pick)
        {
            var per = runs.Select(pick).ToList();
            int steps = per[0].Times.Length;
            var floor = new double[steps];
            var spread = new double[steps];
            for (int i = 0; i < steps; i++)
            {
                // If step i took 2.0, 1.5 and 1.8 ms in three runs, the floor is 1.5 and the
                // spread is 2.0 / 1.5 = 1.33.
                floor[i] = per.Min(p => p.Times[i]);
                spread[i] = per.Max(p => p.Times[i]) / floor[i];
            }
            if (seriesPath is not null)
            {
                File.WriteAllLines($"{seriesPath}-{n}-{engine}-{name}-floor.csv",
                    ((string[])["step,fastest_ms,slowest_over_fastest"]).Concat(floor.Select((f, i) => string.Create(CultureInfo.InvariantCulture, $"{i},{f:0.0000},{spread[i]:0.000}"))));
            }
            double mean = floor.Average();
            // Taken over the per-step minima, so a step counts as slow here only if it was slow in
            // every run.
            double p99 = Percentile99(floor);
            double medianMean = Median(per.Select(p => p.Mean));
            double medianP99 = Median(per.Select(p => p.P99));
            // The ratio is formed within each run before the median is taken, so it need not equal
            // medianP99 / medianMean.
            double medianRatio = Median(per.Select(p => p.P99 / p.Mean));
            return string.Create(CultureInfo.InvariantCulture,
                $"{mean:0.000}/{p99:0.000} (x{p99 / mean:0.00}; runs' median {medianMean:0.000}/{medianP99:0.000}, x{medianRatio:0.00}; one step's slowest run over its fastest, median over the steps x{Median(spread):0.00})");
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"N={n} engine={engine} floor of {runs.Count} runs{(same ? "" : " (RUNS DIFFER: not one simulation)")}: settled={Phase("settled", r => r.Settled)} firing={Phase("firing", r => r.Firing)} awake={Phase("awake", r => r.Awake)}");
    }

    /// <summary>
    /// An even count averages the two middle values: for 1, 2, 4, 9 it is (2 + 4) / 2 = 3. The
    /// input must not be empty.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int m = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) / 2;
    }

    private static double Percentile99(double[] times)
    {
        // Sorts a copy, because the caller's array must stay in step order for Floor to compare
        // the same step across runs.
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        // Nearest rank: for 300 steps the rank is 297, index 296, which leaves three values after
        // it.
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
    }

    /// <summary>
    /// Prints the details of one run and returns its figures. The order of phases matters: firing
    /// needs the settled pile, and sleep is turned off only after the other two have been measured.
    /// </summary>
    private static RunResult Run(int n, float settleSeconds, int steps, bool tall, PhysicsEngine engine)
    {
        // A new world with a fixed seed for each run gives repeats the same pour and the same
        // shots.
        var world = new World(new WorldOptions { Seed = 1, PhysicsEngine = engine });
        var bench = Container.Build(world, n, tall);
        var physics = world.Physics;
        if (iterations is { } it)
        {
            physics.VelocityIterations = it.Velocity;
            physics.PositionIterations = it.Position;
        }

        // Settle: until every bullet sleeps, or the time is up.
        var settleClock = Stopwatch.StartNew();
        int settleSteps = 0;
        // The limit in steps at 60 per second: the default 60 s allows 3600.
        int maxSettle = (int)(settleSeconds * 60);
        // Filled only when tracing, and set back to zero after each printed second, so that a line
        // shows the average of its own 60 steps.
        double sumTotal = 0, sumCollide = 0, sumSolve = 0, sumToi = 0;
        while (settleSteps < maxSettle)
        {
            world.Tick(1f / 60f);
            settleSteps++;
            if (trace)
            {
                var t = physics.LastStepTimings;
                sumTotal += t.TotalMs;
                sumCollide += t.CollideMs;
                sumSolve += t.SolveMs;
                sumToi += t.ContinuousMs;
                if (settleSteps % 60 == 0)
                {
                    var r = bench.Restlessness();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  t={settleSteps / 60}s step {sumTotal / 60:0.00} ms (collide {sumCollide / 60:0.00}, solve {sumSolve / 60:0.00}, toi {sumToi / 60:0.00}), awake {physics.AwakeBodyCount}, moving {r.Moving}, turning {r.Turning}, contacts {physics.LibraryContactCount}"));
                    sumTotal = sumCollide = sumSolve = sumToi = 0;
                }
            }
            // Looks for a sleeping pile only every half second, and not before 2 s. A settle that
            // ends early therefore lasts a multiple of 30 steps, at least 120.
            if (settleSteps >= 120 && settleSteps % 30 == 0 && physics.AwakeBodyCount == 0) break;
        }
        settleClock.Stop();
        // Read before the settled phase, whose further steps could change it.
        int awakeAfterSettle = physics.AwakeBodyCount;
        var rest = bench.Restlessness();

        string settledHeight = bench.PileHeight();
        var settled = Measure(world, steps);
        ulong settledPoses = bench.PoseHash();
        // The forced collection falls between two phases, so its pause is in no timed step.
        double managedMb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);

        // The player fires into the settled pile: bullets in flight, landing, and the pile awake again.
        var firing = Measure(world, Math.Min(steps, 300), () => bench.FireFrame(world), seriesPath is null ? null : $"{seriesPath}-{n}-{engine}-firing.csv");
        // The pour makes n bodies and the level's own pieces have no Rigidbody2D, so what exceeds
        // n was fired.
        int fired = physics.BodyCount - n;
        ulong firingPoses = bench.PoseHash();

        // The pile kept awake without firing, as if it never came to rest.
        physics.AllowSleep = false;
        // One untimed second, so that the change to a pile without sleep is over before timing
        // starts.
        for (int i = 0; i < 60; i++) world.Tick(1f / 60f);
        var awake = Measure(world, Math.Min(steps, 300), series: seriesPath is null ? null : $"{seriesPath}-{n}-{engine}-awake.csv");
        ulong awakePoses = bench.PoseHash();
        string awakeHeight = bench.PileHeight();

        Console.WriteLine();
        Console.WriteLine($"N={n}, {engine}: container {bench.Width:0} x {bench.Height:0}, settled in {settleSteps / 60.0:0.0} s of game time ({settleClock.Elapsed.TotalSeconds:0.0} s wall), {awakeAfterSettle} awake after settling");
        Console.WriteLine($"  after settling: {rest.Moving} bullets faster than 0.56 units/s (fastest {rest.FastestSpeed:0.0}), {rest.Turning} turning faster than 2 degrees/s (fastest {rest.FastestTurn:0.0})");
        Console.WriteLine($"  settled: {settled}");
        Console.WriteLine($"  firing:  {firing} ({fired} bullets fired)");
        Console.WriteLine($"  awake:   {awake}");
        // Both the count inside and the body count include the fired bullets as well as the poured
        // ones.
        Console.WriteLine($"  marks covered: {bench.CoveredMarks}/{bench.MarkCount}, bullets inside the container: {bench.CountInside()} of {physics.BodyCount}, managed heap {managedMb:0.0} MB (after settling)");
        Console.WriteLine($"  pile after settling: {settledHeight}; after the awake phase: {awakeHeight}");
        Console.WriteLine($"  poses after each phase (a hash of every bullet's position and velocity bits): settled {settledPoses:x16}, firing {firingPoses:x16}, awake {awakePoses:x16}");

        // Each phase is given as mean/p99 in milliseconds. The invariant culture keeps the decimal
        // point the same on every machine.
        string line = string.Create(CultureInfo.InvariantCulture,
            $"N={n} engine={engine} settled={settled.Mean:0.000}/{settled.P99:0.000} firing={firing.Mean:0.000}/{firing.P99:0.000} awake={awake.Mean:0.000}/{awake.P99:0.000} step_bytes={settled.AllocatedPerStep:0}/{firing.AllocatedPerStep:0}/{awake.AllocatedPerStep:0} simulation_bytes={settled.SimulationBytesPerStep:0}/{firing.SimulationBytesPerStep:0}/{awake.SimulationBytesPerStep:0} firing_bench_bytes={firing.BenchBytesPerStep:0} managed_mb={managedMb:0.0}");
        return new RunResult(line, settled, firing, awake, $"{settledPoses:x16}{firingPoses:x16}{awakePoses:x16}");
    }

    /// <summary>
    /// Times the given number of ticks, calling beforeFrame ahead of each one and writing a CSV if
    /// series is a path. Steps must be at least 1, since the average of an empty array throws.
    /// </summary>
    private static StepStats Measure(World world, int steps, Action? beforeFrame = null, string? series = null)
    {
        // Rows are gathered in memory and written after the loop, which keeps file access out of
        // the timed steps.
        var rows = series is null ? null : new System.Text.StringBuilder("step,ms,sync,collide,solve,toi,writeback,notify,join_bytes,awake,contacts,pairs\n");
        var physics = world.Physics;
        var times = new double[steps];
        double collide = 0, solve = 0, toi = 0, ours = 0;
        // Bytes are counted apart: those allocated inside the step (the simulation's) and those of the bench's
        // own firing (new bullet objects and their components), made before the step.
        // Of the step's, the physics' own: taking in new colliders (a joining bullet's records) and the simulation.
        long stepBytes = 0, benchBytes = 0, joinBytes = 0, simulationBytes = 0;
        int gcBefore = GC.CollectionCount(0);
        int awake = 0;
        for (int i = 0; i < steps; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            // Runs between the two byte readings and before the clock starts, so firing is charged
            // to benchBytes and its time is not in times[i].
            beforeFrame?.Invoke();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Tick(1f / 60f);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            // Read before the CSV row is formatted, so that text is not counted. The counter
            // covers this thread only.
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - a1;
            benchBytes += a1 - a0;
            // These timings belong to the tick just made, so they must be read before the next
            // one.
            var t = physics.LastStepTimings;
            joinBytes += t.SyncBytes;
            simulationBytes += t.SimulationBytes;
            collide += t.CollideMs;
            solve += t.SolveMs;
            toi += t.ContinuousMs;
            // Time of the step outside the solver's own stages: sync, write-back and notify, shown
            // as "engine" in the printed text.
            ours += t.SyncMs + t.WriteBackMs + t.NotifyMs;
            awake += physics.AwakeBodyCount;
            // With no series the ?. skips the argument as well, so no string is built.
            rows?.Append(string.Create(CultureInfo.InvariantCulture,
                $"{i},{times[i]:0.0000},{t.SyncMs:0.0000},{t.CollideMs:0.0000},{t.SolveMs:0.0000},{t.ContinuousMs:0.0000},{t.WriteBackMs:0.0000},{t.NotifyMs:0.0000},{t.SyncBytes},{physics.AwakeBodyCount},{physics.LibraryContactCount},{physics.ContactPairCount}\n"));
        }
        if (rows is not null) File.WriteAllText(series!, rows.ToString());
        // Times stays in step order. Most figures are averages per step, but Contacts and Pairs
        // are the counts after the last step, and Gen0 is the total over the whole loop, firing
        // and CSV text included.
        return new StepStats(
            Times: times,
            Mean: times.Average(),
            P99: Percentile99(times),
            Max: times.Max(),
            CollideMs: collide / steps,
            SolveMs: solve / steps,
            ContinuousMs: toi / steps,
            OursMs: ours / steps,
            AllocatedPerStep: stepBytes / (double)steps,
            BenchBytesPerStep: benchBytes / (double)steps,
            JoinBytesPerStep: joinBytes / (double)steps,
            SimulationBytesPerStep: simulationBytes / (double)steps,
            Gen0: GC.CollectionCount(0) - gcBefore,
            Awake: awake / (double)steps,
            Contacts: physics.LibraryContactCount,
            Pairs: physics.ContactPairCount);
    }

    private readonly record struct StepStats(double[] Times, double Mean, double P99, double Max, double CollideMs, double SolveMs, double ContinuousMs, double OursMs,
        double AllocatedPerStep, double BenchBytesPerStep, double JoinBytesPerStep, double SimulationBytesPerStep, int Gen0, double Awake, int Contacts, int Pairs)
    {
        /// <summary>
        /// Replaces the text a record would generate, so that Run can put a phase straight into its
        /// printed lines.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"mean {Mean:0.000} ms, p99 {P99:0.000} ms, max {Max:0.000} ms | collide {CollideMs:0.000}, solve {SolveMs:0.000}, toi {ContinuousMs:0.000}, engine {OursMs:0.000} ms | awake {Awake:0}, contacts {Contacts}, touching pairs {Pairs} | {AllocatedPerStep:0} B/step in the step (simulation {SimulationBytesPerStep:0}, taking in colliders {JoinBytesPerStep:0}), {BenchBytesPerStep:0} B/step by the bench's firing, {Gen0} gen0 GCs");
    }
}
