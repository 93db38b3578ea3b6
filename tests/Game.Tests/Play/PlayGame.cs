using JellyRain.Engine.Content;
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Play;

/// <summary>
/// The real game, booted headless on the repository's assets with a level (or a coin rush) in play,
/// and short-hands for the things the play scene tests do: holding the finger, stepping frames,
/// dropping test bodies into pieces placed away from the level.
/// </summary>
public sealed class PlayGame : IDisposable
{
    /// <summary>Pieces under test sit here, far to the right of any level content.</summary>
    public static readonly Vector2 Bench = new(2000, 0);

    private PlayGame(GameFixture game) => Game = game;

    public GameFixture Game { get; }

    public World World => Game.World;

    public GameRoot Root => GameRoot.Instance!;

    public GameObject BulletParent => Game.Find("bulletParent");

    public List<GameObject> Bullets => BulletParent.Children.Where(b => b.Name == "bullet").ToList();

    public static Dictionary<string, object> AllUnlocked(int nowLevel) => new()
    {
        ["NowLevel"] = nowLevel,
        ["UnlockedLevel"] = 80,
        ["StarsList"] = string.Join(",", Enumerable.Repeat("0", 80)),
    };

    /// <summary>Boots the game and starts <paramref name="level"/> as the menus do.</summary>
    public static PlayGame Start(int level = 1, int seed = 1, Action<PlayGame>? beforeStart = null, PhysicsEngine physics = PhysicsEngine.SoftStep)
    {
        var game = new PlayGame(new GameFixture(AllUnlocked(level), seed: seed, physics: physics));
        beforeStart?.Invoke(game);
        LevelManager.Instance!.SkipLevel(level);
        game.Game.Tick();
        return game;
    }

    /// <summary>
    /// Boots the game and starts a coin rush of <paramref name="reward"/> gold on coin level
    /// <paramref name="coinLevel"/>, through the manager's own start (panel, flags, scene load).
    /// </summary>
    public static PlayGame StartCoinRush(int coinLevel, int reward, int seed = 1)
    {
        var game = new PlayGame(new GameFixture(AllUnlocked(4), seed: seed));
        var levels = LevelManager.Instance!;
        for (int i = 0; i < Config.starCoinRushLevelCount; i++) levels.AddSucceedLevel();
        Assert.True(levels.IsStartCoinRush());
        game.World.Random.Reseed(SeedDrawing(reward));
        var coinRush = CoinRushManager.Instance!;
        coinRush.RandomRewardCoinCount();
        Assert.Equal(reward, coinRush.GetRewardCoinCount());
        coinRush.SkipCoinRush();
        game.Game.Tick();
        // The manager picks one of the three levels at random: put the one under test in its place.
        var canvas = game.Game.Find("Game_Canvas");
        var drawn = canvas.Find("coinRushLevel") ?? throw new Xunit.Sdk.XunitException("no coin rush level was created");
        game.World.DestroyImmediate(drawn);
        var level = game.World.Instantiate(game.World.Assets.Load<Template>("coinLevel/CoinLevel" + coinLevel)!, canvas);
        level.Name = "coinRushLevel";
        level.LocalPosition = Vector3.Zero;
        game.Game.Tick();
        return game;
    }

    /// <summary>A seed whose first reward draw gives <paramref name="reward"/>.</summary>
    private static int SeedDrawing(int reward)
    {
        for (int seed = 0; seed < 1_000_000; seed++)
        {
            int a = new GameRandom(seed).Range(50, 150);
            if (a - a % 5 == reward) return seed;
        }
        throw new InvalidOperationException($"no seed draws {reward}");
    }

    public GameObject Level => Game.Find("Level" + LevelManager.Instance!.GetNowLevel());

    public void Tick(int frames = 1) => Game.Tick(frames);

    public void Tick(float frameTime, int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(frameTime);
    }

    public void RunFor(float seconds) => Game.RunFor(seconds);

    public void Down() => Game.PointerDown(new Vector2(0, -600));

    public void Up() => Game.PointerUp(new Vector2(0, -600));

    /// <summary>A copy of a piece template placed on the bench (or wherever asked), under "Game_Canvas".</summary>
    public GameObject Place(string template, Vector2? at = null, float rotation = 0, Vector2? size = null)
    {
        var canvas = Game.Find("Game_Canvas");
        var piece = World.Instantiate(World.Assets.Load<Template>(template) ?? throw new Xunit.Sdk.XunitException($"no template {template}"), canvas);
        if (size is { } s)
        {
            // A size given by a level takes effect when the piece wakes; a test copy is awake already.
            piece.Size = s;
            PlankShape.Apply(piece);
        }
        piece.Position = new Vector3(at ?? Bench, 0);
        piece.LocalEulerAngles = new Vector3(0, 0, rotation);
        return piece;
    }

    /// <summary>
    /// A test body shaped like a bullet (radius 14, with an image) under "bulletParent", floating
    /// where it is put: the pieces judge it only by its tag, as they judge bullets.
    /// </summary>
    public GameObject Probe(Vector2 at, string tag = BulletTag.Bullet, float gravity = 0)
    {
        var probe = World.CreateObject("probe", BulletParent);
        probe.Tag = tag;
        probe.Size = new Vector2(28, 28);
        probe.Position = new Vector3(at, 0);
        probe.AddComponent<Image>();
        var body = probe.AddComponent<Rigidbody2D>();
        body.GravityScale = gravity;
        var collider = probe.AddComponent<CircleCollider2D>();
        collider.Radius = 14;
        return probe;
    }

    public static void MoveTo(GameObject body, Vector2 at)
    {
        body.Position = new Vector3(at, 0);
        var rb = body.GetComponent<Rigidbody2D>();
        if (rb != null) rb.Velocity = Vector2.Zero;
    }

    public static Color ColourOf(GameObject obj) => obj.GetComponent<Image>()!.Color;

    public void Dispose() => Game.Dispose();
}
