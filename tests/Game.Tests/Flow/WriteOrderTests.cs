/*
 * Checks when and in what portions the game saves. RecordedGame boots the game on a
 * RecordingStorage, which turns every save into one line listing the keys that differ from the
 * save before. Each entry of Cases gives a saved state, an operation and the exact lines expected,
 * so a late, split or needless write fails the comparison. The last test checks the order in which
 * start-up reads the store, using the log instead.
 */
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Storage;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Flow;

/// <summary>
/// Every game operation reaches the store at once, in one write holding all the keys it changed:
/// a game stopped at any moment restarts from the state before the operation or after it.
/// </summary>
public class WriteOrderTests
{
    /// <summary>A store that notes, for every write, the key that changed and its new value.</summary>
    public sealed class RecordingStorage : IPreferencesStorage
    {
        /// <summary>
        /// The state as last saved, and the base for the next comparison. It is replaced as a whole
        /// and not edited, so the dictionary passed in stays as it was.
        /// </summary>
        private Dictionary<string, object> saved;

        public RecordingStorage(Dictionary<string, object>? initial) => saved = initial ?? new();

        public List<string> Writes { get; } = new();

        public Dictionary<string, object> Load(out string? problem)
        {
            problem = null;
            // Hands out a copy. If the game edited this dictionary itself, Save would compare the
            // new values with themselves and find no change.
            return new Dictionary<string, object>(saved);
        }

        public void Save(IReadOnlyDictionary<string, object> values)
        {
            // Lists keys that are new or whose value differs, in the order the game passes them;
            // the expected lines depend on that order.
            var changed = values.Where(kv => !saved.TryGetValue(kv.Key, out var old) || !old.Equals(kv.Value)).Select(kv => $"{kv.Key}={kv.Value}").ToList();
            // A save that changes nothing still leaves an entry, so a needless write shows up in
            // the list.
            Writes.Add(changed.Count == 0 ? "(unchanged)" : string.Join(" ", changed));
            saved = new Dictionary<string, object>(values);
        }
    }

    /// <summary>The game on <see cref="FlowContent"/>, booted on a recording store.</summary>
    public sealed class RecordedGame : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the folder exists when AssetsRoot
        /// is read.
        /// </summary>
        private readonly TempAssets assets = FlowContent.Create();

        public RecordedGame(Dictionary<string, object>? saved)
        {
            Storage = new RecordingStorage(saved);
            World = GameBoot.Start(GameComponents.Definition, new BootSettings
            {
                AssetsRoot = assets.Root,
                Preferences = Storage,
                CatchComponentErrors = false,
                CheckContent = false,
            });
            Tick();
        }

        public World World { get; }

        public RecordingStorage Storage { get; }

        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Tick(GameFixture.FrameTime);
        }

        /// <summary>
        /// Plays a level to a win without pouring. The fails are added after the level has started,
        /// then every mark on the detection line is coloured red, and 4.1 s of frames let the win
        /// be noticed and completed. The final assertion makes sure that play has really ended.
        /// </summary>
        public void Play(int level, int fails)
        {
            LevelManager.Instance!.SkipLevel(level);
            Tick();
            for (int i = 0; i < fails; i++) FailManager.Instance!.AddFailCount();
            foreach (var mark in World.FindPath($"Game_Canvas/Level{level}/detection_line")!.Children) mark.GetComponent<Image>()!.Color = Color.Red;
            Tick((int)(4.1f / GameFixture.FrameTime));
            Assert.False(GameRoot.Instance!.GetIsPlaying());
        }

        public void Dispose()
        {
            assets.Dispose();
        }
    }

    /// <summary>
    /// Three stars for every level but the last: Stars(80, 1) is 79 threes followed by a 1.
    /// </summary>
    private static string Stars(int count, int last) => string.Join(",", Enumerable.Repeat("3", count - 1).Append(last.ToString()));

    /// <summary>
    /// Skin numbers count from 1 and the list from 0, so (3, 2) puts state 2 at index 2. Skins not
    /// named stay 0, and numbers must lie between 1 and 18.
    /// </summary>
    private static string Skins(params (int Skin, int State)[] set)
    {
        var states = new int[18];
        foreach (var (skin, state) in set) states[skin - 1] = state;
        return string.Join(",", states);
    }

    /// <summary>
    /// Starting a level that is not the saved one costs a write of its own, hence two lines in the
    /// first two cases and one for level 80. Stars are written only when they improve: a replay of
    /// level 2 with two fails leaves its saved 3 alone.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>, Action<RecordedGame>, string[]> Cases => new()
    {
        {
            "the first win of level 1, with one fail",
            new(), game => game.Play(1, fails: 1),
            ["NowLevel=1", "NowLevel=2 StarsList=2,0 UnlockedLevel=2"]
        },
        {
            "a worse replay of level 2",
            new() { ["NowLevel"] = 5, ["UnlockedLevel"] = 5, ["StarsList"] = "3,3,3,3,0" }, game => game.Play(2, fails: 2),
            ["NowLevel=2", "NowLevel=3"]
        },
        {
            "a better win of level 80 with every level unlocked",
            new() { ["NowLevel"] = 80, ["UnlockedLevel"] = 80, ["StarsList"] = Stars(80, 1) }, game => game.Play(80, fails: 0),
            ["NowLevel=1 StarsList=" + Stars(80, 3)]
        },
        {
            "unlocking skin 12 while skin 3 is in use",
            new() { ["SkinsList"] = Skins((3, 2)) }, _ => SkinsManager.Instance!.UnlockSkin(12),
            ["SkinsList=" + Skins((3, 1), (12, 2))]
        },
        {
            "a ticket more at 3 and a ticket less",
            new() { ["TicketsCount"] = 3 }, _ =>
            {
                // At 3 tickets the addition changes nothing and must not write, so the three calls
                // leave two lines.
                TicketsManager.Instance!.AddTicketsCount();
                TicketsManager.Instance.SubTicketsCount();
                TicketsManager.Instance.SubTicketsCount();
            },
            ["TicketsCount=2", "TicketsCount=1"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_operation_is_written_at_once_in_one_write(string _, Dictionary<string, object> saved, Action<RecordedGame> act, string[] writes)
    {
        using var game = new RecordedGame(saved);
        // Booting must not write, or its lines would mix with those of the operation.
        Assert.Empty(game.Storage.Writes);

        act(game);

        Assert.Equal(writes, game.Storage.Writes);
    }

    [Fact]
    public void Start_up_reads_progress_then_tickets_gold_skins_and_the_coin_rush_before_the_interface()
    {
        // Each unusable saved value makes its reader log a complaint, and so does the deleted coin
        // level. The log thereby shows the order of reading.
        using var game = FlowGame.Start(
            new() { ["NowLevel"] = "x", ["TicketsCount"] = 9, ["GoldCount"] = -1, ["SkinsList"] = "5" },
            edit: assets => assets.Delete("coinLevel/CoinLevel2.json"));

        string[] order = ["Saved progress", "Saved tickets", "Saved gold", "Saved skins", "coinLevel/CoinLevel2 is missing", "GameRoot: there is no UIEvent"];
        var seen = game.Game.Log.Recent
            .Select(line => Array.FindIndex(order, start => line.Text.StartsWith(start, StringComparison.Ordinal)))
            .Where(i => i >= 0);
        // Other log lines gave -1 and were dropped. The rest must read 0 to 5, so each message
        // appears exactly once and in this order.
        Assert.Equal(Enumerable.Range(0, order.Length), seen);
    }
}
