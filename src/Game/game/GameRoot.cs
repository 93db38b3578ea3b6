using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// The game's root: owns the game-state flags and runs start-up. It sits on the persistent object
/// "GameRoot" of the start scene, beside the managers, which it initialises in a fixed order.
/// </summary>
public sealed class GameRoot : Component
{
    public const string PlayScene = "GameScene";

    private static GameRoot? _instance => Singleton<GameRoot>.Current;
    private static bool _applicationIsQuitting => Singleton<GameRoot>.Quitting;

    private bool isPlaying;
    private bool isCoinRush;
    private bool isFirstLauch;
    private bool isMouseDown;
    private UIEvent? uiEvent;

    /// <summary>The live root, or null once the game is shutting down.</summary>
    public static GameRoot? Instance => Singleton<GameRoot>.Instance;

    public bool GetIsPlaying() => isPlaying;

    public void SetIsPlaying(bool isOn) => isPlaying = isOn;

    public bool GetIsCoinRush() => isCoinRush;

    public void SetIsCoinRush(bool isOn) => isCoinRush = isOn;

    public bool GetIsFirstLauch() => isFirstLauch;

    public void SetIsFirstLauch(bool isOn) => isFirstLauch = isOn;

    public bool GetIsMouseDown() => isMouseDown;

    public void SetIsMouseDown(bool isOn) => isMouseDown = isOn;

    /// <summary>Loads the play scene; this object and everything under it survive the load.</summary>
    public void Init() => LoadScene(PlayScene);

    protected override void Awake()
    {
        Singleton<GameRoot>.Register(this);
        isPlaying = false;
        isCoinRush = false;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);

        // The interface reads progress, wallets and skins when it is set up, so they load first.
        // What the managers repair in the saved data is written back in one write.
        using (Prefs.Change())
        {
            Required<LevelManager>()?.InitLevel();
            Required<TicketsManager>()?.InitTicket();
            Required<GoldManager>()?.InitGold();
            Required<SkinsManager>()?.InitSkin();
            Required<CoinRushManager>()?.InitCoinRush();
        }

        // Says on screen, over every panel, when progress cannot be kept this run.
        if (GetComponent<SaveNotice>() == null) GameObject.AddComponent<SaveNotice>();

        uiEvent = UIEvent.Instance;
        if (uiEvent == null) Log.Error("GameRoot: there is no UIEvent; the game runs without its screens");
        uiEvent?.InitUI();
        uiEvent?.Loading();

        Init();
    }

    protected override void OnDestroy() => Singleton<GameRoot>.Quit(this);

    /// <summary>A manager that must sit beside the root; a missing one is reported and its step skipped.</summary>
    private T? Required<T>() where T : Component
    {
        var manager = GetComponent<T>();
        if (manager == null) Log.Error($"GameRoot: the object \"{Name}\" has no {typeof(T).Name}; its start-up step is skipped");
        return manager;
    }
}
