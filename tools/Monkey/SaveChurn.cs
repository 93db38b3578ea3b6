using System.Numerics;
using System.Text.Json;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Storage;
using JellyRain.Game;

namespace JellyRain.Monkey;

/// <summary>
/// The victim of the kill test: the real game, headless, on a real data folder, saving as often as
/// it can. Every frame it presses G, H or both (a save of "TicketsCount" each time) and meanwhile plays:
/// it holds the finger in levels (wins save "NowLevel", "UnlockedLevel" and "StarsList") and taps
/// a reachable widget now and then elsewhere (play, continue, the panels' buttons).
/// On its standard output it marks what it read at start-up and every save it makes:
/// <c>@@loaded {json}</c>, <c>@@problem text</c>, <c>@@begin N {json}</c> just before save N is
/// written and <c>@@end N</c> once it is on disk, so that whoever kills it knows which states the
/// file may hold.
/// </summary>
public static class SaveChurn
{
    public const string Marker = "@@";

    public static int Run(string dataDirectory, string assetsRoot, int seed, double maxSeconds, TextWriter output, bool inPlaceWrites = false)
    {
        using var log = new Log();
        log.AddSink((level, text) => { if (level == LogLevel.Error) output.WriteLine("error: " + text); });
        var folder = GameBoot.OpenDataFolder(dataDirectory, log);
        var storage = new MarkingStorage(inPlaceWrites ? new InPlaceStorage(dataDirectory, folder) : folder, output);
        var world = GameBoot.Start(GameComponents.Definition, new BootSettings { AssetsRoot = assetsRoot, Seed = seed, Preferences = storage }, log);
        using var host = new ChurnHost(seed);
        return RunLoop.Run(world, host, new RunSettings { MaxSeconds = maxSeconds });
    }

    /// <summary>The values as the marks show them: a JSON object of key to number or text, keys in order.</summary>
    public static string ToJson(IReadOnlyDictionary<string, object> values) =>
        JsonSerializer.Serialize(values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToDictionary(kv => kv.Key, kv => kv.Value));

    /// <summary>Passes every load and save through to the data folder's storage, marking each on the output.</summary>
    private sealed class MarkingStorage : IPreferencesStorage
    {
        private readonly IPreferencesStorage inner;
        private readonly TextWriter output;
        private int saves;

        public MarkingStorage(IPreferencesStorage inner, TextWriter output)
        {
            this.inner = inner;
            this.output = output;
        }

        public Dictionary<string, object> Load(out string? problem)
        {
            var values = inner.Load(out problem);
            if (problem != null) output.WriteLine($"{Marker}problem {problem}");
            output.WriteLine($"{Marker}loaded {ToJson(values)}");
            output.Flush();
            return values;
        }

        public void Save(IReadOnlyDictionary<string, object> values)
        {
            int n = ++saves;
            output.WriteLine($"{Marker}begin {n} {ToJson(values)}");
            output.Flush();
            inner.Save(values);
            output.WriteLine($"{Marker}end {n}");
            output.Flush();
        }
    }

    /// <summary>
    /// How a save must not be written: prefs.json truncated and rewritten in place, a piece at a time.
    /// A kill in the middle leaves a torn file; the kill test must notice.
    /// </summary>
    private sealed class InPlaceStorage : IPreferencesStorage
    {
        private readonly string path;
        private readonly IPreferencesStorage reader;

        public InPlaceStorage(string dataDirectory, IPreferencesStorage reader)
        {
            path = Path.Combine(dataDirectory, "prefs.json");
            this.reader = reader;
        }

        public Dictionary<string, object> Load(out string? problem) => reader.Load(out problem);

        public void Save(IReadOnlyDictionary<string, object> values)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(ToJson(values));
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            for (int at = 0; at < bytes.Length; at += 32)
            {
                stream.Write(bytes, at, Math.Min(32, bytes.Length - at));
                stream.Flush(flushToDisk: true);
            }
        }
    }

    /// <summary>A headless host whose "player" presses G or H every frame and plays a little.</summary>
    private sealed class ChurnHost : IRunHost
    {
        private readonly Random rng;
        private int frame;
        private int heldFor;
        private bool tapping;
        private Vector2 tapPoint;

        public ChurnHost(int seed) => rng = new Random(seed);

        public bool IsHeadless => true;
        public bool CloseRequested => false;
        public float NextFrameTime() => HeadlessHost.FrameTime;
        public void Present(World world) { }
        public void Screenshot(World world, string path) { }
        public void Dispose() { }

        public void FeedPlayerInput(World world)
        {
            frame++;
            // One or two saves a frame: G, H, or both (a ticket added, then taken again).
            switch (rng.Next(3))
            {
                case 0: world.Input.FeedKeyDown("G"); break;
                case 1: world.Input.FeedKeyDown("H"); break;
                default: world.Input.FeedKeyDown("G"); world.Input.FeedKeyDown("H"); break;
            }

            if (tapping)
            {
                world.Input.Feed(false, tapPoint);
                tapping = false;
                return;
            }
            var root = GameRoot.Instance;
            bool playing = root != null && root.GetIsPlaying() && !root.GetIsCoinRush();
            if (playing && heldFor < 900)
            {
                heldFor++;
                world.Input.Feed(true, new Vector2(0, -60));
                return;
            }
            heldFor = 0;
            world.Input.Feed(false, new Vector2(0, -60));
            if (frame % 12 != 0) return;
            // Prefer the buttons that move the game on; else any reachable widget.
            var reachable = Widgets.Reachable(world).Where(w => !w.IsScrollView).ToList();
            if (reachable.Count == 0) return;
            var preferred = reachable.Where(w => w.Object.Name is "playBtn" or "continueBtn" or "restartBtn" or "noThanksBtn" or "unlockBtn" or "box1" or "coinTripleBtn").ToList();
            var target = preferred.Count > 0 && rng.NextDouble() < 0.8 ? preferred[rng.Next(preferred.Count)] : reachable[rng.Next(reachable.Count)];
            tapPoint = target.Point;
            world.Input.Feed(true, tapPoint);
            tapping = true;
        }
    }
}
