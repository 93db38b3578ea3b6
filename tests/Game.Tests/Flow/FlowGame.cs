using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Flow;

/// <summary>The game booted on <see cref="FlowContent"/>, with short-hands for driving its levels.</summary>
public sealed class FlowGame : IDisposable
{
    private FlowGame(TempAssets assets, GameFixture game)
    {
        Assets = assets;
        Game = game;
    }

    public TempAssets Assets { get; }

    public GameFixture Game { get; }

    public static FlowGame Start(
        Dictionary<string, object>? saved = null,
        IEnumerable<int>? levels = null,
        int marks = 3,
        Action<Services>? services = null,
        Action<TempAssets>? edit = null,
        int seed = 1)
    {
        var assets = FlowContent.Create(levels, marks);
        try
        {
            edit?.Invoke(assets);
            return new FlowGame(assets, new GameFixture(saved, assets.Root, seed, services));
        }
        catch
        {
            assets.Dispose();
            throw;
        }
    }

    public GameRoot Root => GameRoot.Instance!;
    public LevelManager Levels => LevelManager.Instance!;
    public FailManager Fails => FailManager.Instance!;
    public TicketsManager Tickets => TicketsManager.Instance!;
    public GoldManager Gold => GoldManager.Instance!;
    public SkinsManager Skins => SkinsManager.Instance!;
    public CoinRushManager CoinRush => CoinRushManager.Instance!;
    public IReadOnlyDictionary<string, object> Saved => Game.Saved;

    /// <summary>The level object of this scene load, under "Game_Canvas".</summary>
    public GameObject? Level => Game.World.Find("Game_Canvas")?.Children.FirstOrDefault(c => c.Name.StartsWith("Level", StringComparison.Ordinal));

    /// <summary>Starts a level as every menu does, and lets the play scene come up.</summary>
    public void StartLevel(int levelIndex)
    {
        Levels.SkipLevel(levelIndex);
        Game.Tick();
    }

    /// <summary>Colours every mark of the current level's detection line.</summary>
    public void ColourMarks(string hex)
    {
        Assert.True(Color.TryParseHex(hex, out var colour));
        var line = Level?.Find("detection_line") ?? throw new Xunit.Sdk.XunitException("the level has no detection line");
        foreach (var mark in line.Children) mark.GetComponent<Image>()!.Color = colour;
    }

    public void SetMark(int index, string hex)
    {
        Assert.True(Color.TryParseHex(hex, out var colour));
        Level!.Find("detection_line")!.GetChild(index).GetComponent<Image>()!.Color = colour;
    }

    /// <summary>Plays the current level to a win through the judge: <paramref name="fails"/> fails, then a full line for 4 seconds.</summary>
    public void WinCurrentLevel(int fails = 0)
    {
        for (int i = 0; i < fails; i++) Fails.AddFailCount();
        ColourMarks(FlowContent.Red);
        Game.RunFor(4.1f);
        Assert.False(Root.GetIsPlaying());
    }

    /// <summary>What the continue button of the succeed panel leads to, without the panels in between.</summary>
    public void GoOnAfterWin()
    {
        if (Levels.IsStartCoinRush())
        {
            CoinRush.SkipCoinRush();
            Game.Tick();
            CoinRush.EndCoinRush();
        }
        StartLevel(Levels.GetNowLevel());
    }

    public bool Logged(string fragment) => Game.Log.Recent.Any(line => line.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Game.Dispose();
        Assets.Dispose();
    }
}
