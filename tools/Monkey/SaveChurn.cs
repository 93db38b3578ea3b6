using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Storage;
using JellyRain.Game;

namespace JellyRain.Monkey;

/// <summary>Where a victim of the kill test stops itself: at a step of the n-th save of one kind of game operation.</summary>
/// <param name="Operation">One of <see cref="SaveChurn.Operations"/>.</param>
/// <param name="Ordinal">1 for the first save of that kind this victim makes, and so on.</param>
/// <param name="Step">The step of that save; null for the moment it begins, before anything is written.</param>
public sealed record KillPoint(string Operation, int Ordinal, FilePreferencesStorage.SaveStep? Step)
{
    public override string ToString() => $"{Operation}:{Ordinal}:{(Step?.ToString() ?? "Begun")}";

    public static KillPoint Parse(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 3 || !SaveChurn.Operations.Contains(parts[0]) || !int.TryParse(parts[1], out int ordinal) || ordinal < 1)
            throw new ArgumentException($"--die-at needs OPERATION:N:STEP, not '{text}'");
        FilePreferencesStorage.SaveStep? step = parts[2] == "Begun" ? null
            : Enum.TryParse<FilePreferencesStorage.SaveStep>(parts[2], out var s) ? s
            : throw new ArgumentException($"--die-at: unknown step '{parts[2]}' (Begun, Written, Flushed, Replaced)");
        return new KillPoint(parts[0], ordinal, step);
    }
}

/// <summary>
/// The victim of the kill test: the real game, headless, on a real data folder, played fast by a
/// "player" that wins every level it starts (climbing the levels), buys gold skins, opens reward
/// boxes, takes tickets with G and H and taps through every panel in between.
/// On its standard output it marks what it read at start-up and every save it makes, named by the
/// game operation that made it: <c>@@loaded {json}</c>, <c>@@problem text</c>,
/// <c>@@begin N operation {json}</c> just before save N is written, <c>@@step N Written|Flushed|Replaced</c>
/// as it goes and <c>@@end N</c> once it is on disk; and every error the game logs (<c>error: ...</c>),
/// among them any repair of the save it read. Given a <see cref="KillPoint"/> it kills itself
/// (SIGKILL) exactly there.
/// </summary>
public static class SaveChurn
{
    public const string Marker = "@@";

    /// <summary>The game operations whose saves are told apart: a win, a win that unlocks the next level, a purchase, a reward box, a level started, tickets, anything else.</summary>
    public static readonly string[] Operations = ["win", "unlock", "purchase", "box", "skip", "tickets", "other"];

    public static int Run(string dataDirectory, string assetsRoot, int seed, double maxSeconds, TextWriter output, ChurnWrites writes = ChurnWrites.Whole, KillPoint? dieAt = null)
    {
        var log = new Log();
        log.AddSink((level, text) =>
        {
            if (level != LogLevel.Error) return;
            output.WriteLine("error: " + text.ReplaceLineEndings(" "));
            output.Flush();
        });
        if (DataFolderLock.TryTake(dataDirectory, out var held, out var detail) != DataFolderLock.Outcome.Taken)
        {
            output.WriteLine($"error: the data folder is held or cannot be written ({detail})");
            return 1;
        }
        using var folderLock = held;
        MarkingStorage? marking = null;
        var file = new FilePreferencesStorage(dataDirectory) { OnStep = step => marking!.Step(step) };
        IPreferencesStorage inner = writes switch
        {
            ChurnWrites.InPlace => new InPlaceStorage(dataDirectory, file),
            ChurnWrites.KeyByKey => new KeyByKeyStorage(file),
            _ => file,
        };
        marking = new MarkingStorage(inner, output, dieAt);
        var world = GameBoot.Start(GameComponents.Definition, new BootSettings { AssetsRoot = assetsRoot, Seed = seed, Preferences = marking }, log);
        using var host = new ChurnHost(seed);
        return RunLoop.Run(world, host, new RunSettings { MaxSeconds = maxSeconds });
    }

    /// <summary>The values as the marks show them: a JSON object of key to number or text, keys in order.</summary>
    public static string ToJson(IReadOnlyDictionary<string, object> values) =>
        JsonSerializer.Serialize(values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToDictionary(kv => kv.Key, kv => kv.Value is ForeignValue f ? JsonDocument.Parse(f.Json).RootElement : kv.Value));

    /// <summary>
    /// The game operation that is saving now, from the game's methods on the stack: the innermost
    /// one that names an operation.
    /// </summary>
    private static string OperationOnStack(IReadOnlyDictionary<string, object> before, IReadOnlyDictionary<string, object> after)
    {
        foreach (var frame in new StackTrace(false).GetFrames())
        {
            switch (frame.GetMethod()?.Name)
            {
                case "SucceedLevel":
                    return Equals(before.GetValueOrDefault("UnlockedLevel"), after.GetValueOrDefault("UnlockedLevel")) ? "win" : "unlock";
                case "UnlockGoldSkin": return "purchase";
                case "BoxBtn_OnClick": return "box";
                case "SkipLevel": return "skip";
                case "AddTicketsCount" or "SubTicketsCount" or "GetChanceBtn_OnClick": return "tickets";
            }
        }
        return "other";
    }

    /// <summary>Passes every load and save through, marking each on the output, and dies at the kill point.</summary>
    private sealed class MarkingStorage : IPreferencesStorage
    {
        private readonly IPreferencesStorage inner;
        private readonly TextWriter output;
        private readonly KillPoint? dieAt;
        private readonly Dictionary<string, int> made = new();
        private IReadOnlyDictionary<string, object> last = new Dictionary<string, object>();
        private int saves;
        private bool armed;

        public MarkingStorage(IPreferencesStorage inner, TextWriter output, KillPoint? dieAt)
        {
            this.inner = inner;
            this.output = output;
            this.dieAt = dieAt;
        }

        public Dictionary<string, object> Load(out string? problem)
        {
            var values = inner.Load(out problem);
            if (problem != null) output.WriteLine($"{Marker}problem {problem.ReplaceLineEndings(" ")}");
            output.WriteLine($"{Marker}loaded {ToJson(values)}");
            output.Flush();
            last = new Dictionary<string, object>(values);
            return values;
        }

        public void Save(IReadOnlyDictionary<string, object> values)
        {
            int n = ++saves;
            string operation = OperationOnStack(last, values);
            made[operation] = made.GetValueOrDefault(operation) + 1;
            armed = dieAt != null && dieAt.Operation == operation && dieAt.Ordinal == made[operation];
            output.WriteLine($"{Marker}begin {n} {operation} {ToJson(values)}");
            output.Flush();
            if (armed && dieAt!.Step == null) Die();
            inner.Save(values);
            armed = false;
            last = new Dictionary<string, object>(values);
            output.WriteLine($"{Marker}end {n}");
            output.Flush();
        }

        /// <summary>A step of the file's own save; the last one of a save written key by key counts.</summary>
        public void Step(FilePreferencesStorage.SaveStep step)
        {
            output.WriteLine($"{Marker}step {saves} {step}");
            output.Flush();
            if (armed && dieAt!.Step == step) Die();
        }

        private void Die()
        {
            output.WriteLine($"{Marker}dying {saves}");
            output.Flush();
            // SIGKILL on Linux and macOS: no handler, no flush, no finally block runs.
            Process.GetCurrentProcess().Kill();
            Thread.Sleep(Timeout.Infinite);
        }
    }

    /// <summary>
    /// How a save must not be written: prefs.json truncated and rewritten in place, a piece at a time.
    /// A kill in the middle leaves a torn file; the kill test must notice.
    /// </summary>
    private sealed class InPlaceStorage : IPreferencesStorage
    {
        private readonly string path;
        private readonly FilePreferencesStorage file;

        public InPlaceStorage(string dataDirectory, FilePreferencesStorage file)
        {
            path = Path.Combine(dataDirectory, FilePreferencesStorage.FileName);
            this.file = file;
        }

        public Dictionary<string, object> Load(out string? problem) => file.Load(out problem);

        public void Save(IReadOnlyDictionary<string, object> values)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(ToJson(values));
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            for (int at = 0; at < bytes.Length; at += 32)
            {
                stream.Write(bytes, at, Math.Min(32, bytes.Length - at));
                stream.Flush(flushToDisk: true);
            }
            file.OnStep?.Invoke(FilePreferencesStorage.SaveStep.Replaced);
        }
    }

    /// <summary>
    /// How an operation must not be saved: each key it changed replaced on its own, one whole file
    /// per key. A kill between two of them leaves half an operation; the kill test must notice.
    /// </summary>
    private sealed class KeyByKeyStorage : IPreferencesStorage
    {
        private readonly FilePreferencesStorage file;
        private Dictionary<string, object> onDisk = new();

        public KeyByKeyStorage(FilePreferencesStorage file) => this.file = file;

        public Dictionary<string, object> Load(out string? problem)
        {
            var values = file.Load(out problem);
            onDisk = new Dictionary<string, object>(values);
            return values;
        }

        public void Save(IReadOnlyDictionary<string, object> values)
        {
            foreach (var (key, value) in values)
            {
                if (onDisk.TryGetValue(key, out var old) && old.Equals(value)) continue;
                onDisk[key] = value;
                file.Save(onDisk);
            }
        }
    }

    /// <summary>
    /// A headless host whose "player" wins every level soon after it starts, prefers the buttons
    /// that move the game on (continue, boxes, purchases, no-thanks), and takes or spends a ticket
    /// with G and H now and then.
    /// </summary>
    private sealed class ChurnHost : IRunHost
    {
        private static readonly Dictionary<string, double> Preferred = new()
        {
            ["continueBtn"] = 3, ["noThanksBtn"] = 2, ["playBtn"] = 2, ["unlockSkinBtn"] = 6, ["skinsBtn"] = 3,
            ["returnBtn"] = 1, ["unlockBtn"] = 1, ["getChanceBtn"] = 0.3, ["coinTripleBtn"] = 1, ["restartBtn"] = 0.2,
        };

        private readonly Random rng;
        private int frame;
        private int playingFor;
        private int winAfter;
        private int heldFor;
        private bool tapping;
        private Vector2 tapPoint;

        public ChurnHost(int seed)
        {
            rng = new Random(seed);
            winAfter = rng.Next(2, 30);
        }

        public bool CloseRequested => false;
        public float NextFrameTime() => HeadlessHost.FrameTime;
        public void Present(World world) { }
        public void Screenshot(World world, string path) { }
        public void Dispose() { }

        public void FeedPlayerInput(World world)
        {
            frame++;
            if (rng.Next(150) == 0) world.Input.FeedKeyDown("G");
            if (rng.Next(300) == 0) world.Input.FeedKeyDown("H");

            if (tapping)
            {
                world.Input.Feed(false, tapPoint);
                tapping = false;
                return;
            }
            var root = GameRoot.Instance;
            bool playing = root != null && root.GetIsPlaying();
            if (playing && root!.GetIsCoinRush())
            {
                // The coin rush: keep the finger down, the cannon firing coins, for a while.
                if (heldFor++ < 300)
                {
                    world.Input.Feed(true, HeadlessGame.PourPoint);
                    return;
                }
            }
            else if (playing)
            {
                // A level: the player wins it in a moment (the judge's own call), to climb fast; now
                // and then it goes back a level or two first, to win one already unlocked, or home,
                // to the menus and the skin shop.
                if (++playingFor < winAfter || LevelManager.Instance is not { } levels) return;
                playingFor = 0;
                winAfter = rng.Next(2, 30);
                double roll = rng.NextDouble();
                if (roll < 0.15 && levels.GetNowLevel() > 1)
                {
                    levels.SkipLevel(rng.Next(Math.Max(1, levels.GetNowLevel() - 2), levels.GetNowLevel()));
                }
                else if (roll < 0.3 && Widgets.Reachable(world).FirstOrDefault(w => w.Object.Name == "homeBtn") is { Widget: not null } home)
                {
                    tapPoint = home.Point;
                    world.Input.Feed(true, tapPoint);
                    tapping = true;
                }
                else
                {
                    levels.SucceedLevel();
                }
                return;
            }
            heldFor = 0;
            world.Input.Feed(false, HeadlessGame.PourPoint);
            if (frame % 4 != 0) return;
            var reachable = Widgets.Reachable(world).Where(w => !w.IsScrollView).ToList();
            if (reachable.Count == 0) return;
            var target = Pick(reachable);
            tapPoint = target.Point;
            world.Input.Feed(true, tapPoint);
            tapping = true;
        }

        /// <summary>A preferred widget by weight (any reward box counts as preferred), else now and then any reachable one.</summary>
        private ReachableWidget Pick(List<ReachableWidget> reachable)
        {
            double Weight(ReachableWidget w) => w.Object.Name.StartsWith("box", StringComparison.Ordinal) ? 3 : Preferred.GetValueOrDefault(w.Object.Name);
            var preferred = reachable.Where(w => Weight(w) > 0).ToList();
            if (preferred.Count == 0 || rng.NextDouble() < 0.1) return reachable[rng.Next(reachable.Count)];
            double roll = rng.NextDouble() * preferred.Sum(Weight);
            foreach (var w in preferred)
            {
                roll -= Weight(w);
                if (roll <= 0) return w;
            }
            return preferred[^1];
        }
    }
}

/// <summary>How the victim writes its saves: as the game does, or in one of two ways a kill can tear (to show the test notices).</summary>
public enum ChurnWrites
{
    Whole,
    InPlace,
    KeyByKey,
}
