using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>
/// The coin rush bonus level: holds its reward (a multiple of 5 from 50 to 150 gold) and its
/// templates, starts it, creates its level in the play scene and ends it.
/// </summary>
public sealed class CoinRushManager : Component
{
    public const string CoinLevelPath = "coinLevel/CoinLevel";
    public const string CoinPath = "coinLevel/CoinSkin";

    private static CoinRushManager? _instance => Singleton<CoinRushManager>.Current;
    private static bool _applicationIsQuitting => Singleton<CoinRushManager>.Quitting;

    private int rewardCoinCount;
    private readonly List<Template?> coinRushLevelObj = new();
    private Template? coinObj;
    private GameObject? gameCanvas;
    private GameRoot? gameRoot;
    private UIEvent? uiEvent;

    /// <summary>The live manager, or null once the game is shutting down.</summary>
    public static CoinRushManager? Instance => Singleton<CoinRushManager>.Instance;

    private UIEvent? UI => uiEvent ??= UIEvent.Instance;

    /// <summary>Loads the three coin rush levels and the coin.</summary>
    public void InitCoinRush()
    {
        coinRushLevelObj.Clear();
        for (int i = 1; i <= Config.coinRushCount; i++)
        {
            var template = Templates.TryLoad(Assets, Log, CoinLevelPath + i);
            if (template == null) Log.Error($"{CoinLevelPath}{i} is missing; the coin rush uses its other levels");
            coinRushLevelObj.Add(template);
        }
        coinObj = Templates.TryLoad(Assets, Log, CoinPath);
        if (coinObj == null) Log.Error($"{CoinPath} is missing; the coin cannon has nothing to fire");
    }

    /// <summary>Draws the reward: a whole number from 50 to 150, rounded down to a multiple of 5.</summary>
    public void RandomRewardCoinCount()
    {
        int a = Random.Range(50, 150);
        rewardCoinCount = a - a % 5;
    }

    public int GetRewardCoinCount() => rewardCoinCount;

    public Template? GetCoinObj() => coinObj;

    /// <summary>Starts a coin rush: shows its panel, stops ordinary play and reloads the play scene.</summary>
    public void SkipCoinRush()
    {
        UI?.SetCoinRushPanelActive(true);
        UI?.SetCoinRushBg(0);
        UI?.SetCoinTripleBtnIsClick(true);
        gameRoot?.SetIsPlaying(false);
        gameRoot?.SetIsCoinRush(true);
        LoadScene(GameRoot.PlayScene);
    }

    /// <summary>Creates one of the three coin rush levels, at random, under "Game_Canvas".</summary>
    public void CreateCoinRushLevel()
    {
        gameCanvas = Find(LevelManager.GameCanvasName);
        int k = Random.Range(0, Config.coinRushCount - 1);
        // A missing level leaves the others to choose from.
        var template = (k < coinRushLevelObj.Count ? coinRushLevelObj[k] : null) ?? coinRushLevelObj.FirstOrDefault(t => t != null);
        if (template == null || coinObj == null)
        {
            // Without a level or a coin no coin could ever be weighed, and the panel only lets the
            // player go on from its result look: end the coin rush at once rather than leave them stuck.
            Log.Error("CreateCoinRushLevel: the coin rush templates are missing; the coin rush ends at once");
            EndCoinRush();
            return;
        }

        var level = Instantiate(template);
        level.Name = "coinRushLevel";
        if (gameCanvas != null) level.SetParent(gameCanvas);
        else Log.Error($"CreateCoinRushLevel: no \"{LevelManager.GameCanvasName}\" in the scene; the level is placed at the scene's root");
        level.LocalPosition = Vector3.Zero;
        level.LocalScale = Vector3.One;
        ScenePalette.Apply(level, ScenePalette.CoinRushScene, coinRush: true);
    }

    /// <summary>Ends the coin rush; play stays stopped until the panel starts the next level.</summary>
    public void EndCoinRush()
    {
        gameRoot?.SetIsCoinRush(false);
        UI?.SetCoinRushBg(1);
    }

    protected override void Awake()
    {
        Singleton<CoinRushManager>.Register(this);
        gameRoot = GetComponent<GameRoot>();
    }

    protected override void Start() => uiEvent = UIEvent.Instance;

    protected override void OnDestroy() => Singleton<CoinRushManager>.Quit(this);
}
