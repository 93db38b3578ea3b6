using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Tweening;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// What every screen of the interface shares: the bound widgets, the managers (taken by
/// <see cref="UIEvent.InitUI"/>), the other screens, and the few helpers they all use (the click,
/// the endless spin, the wait, sprites, shakes and marks).
/// </summary>
internal sealed class ScreenKit
{
    public const float SpinSeconds = 3f;
    public static readonly Vector3 SpinChange = new(0, 0, -180);
    public static readonly Vector3 ShakeStrength = new(0.5f, 0.5f, 0);

    private readonly Dictionary<GameObject, Tween> shakes = new();

    public ScreenKit(UIEvent ui, UIWidgets widgets, GameRoot gameRoot)
    {
        UI = ui;
        w = widgets;
        this.gameRoot = gameRoot;
        MainMenu = new MainMenuScreen(this);
        LevelSelect = new LevelSelectScreen(this);
        SkinSelect = new SkinSelectScreen(this);
        Play = new PlayInterfaceScreen(this);
        Succeed = new SucceedScreen(this);
        RewardBox = new RewardBoxScreen(this);
        FreeSkin = new FreeSkinScreen(this);
        CoinRush = new CoinRushScreen(this);
        Pause = new PauseScreen(this);
        Keys = new ScreenKeys(this);
    }

    /// <summary>The controller, whose setters the screens call as the managers do.</summary>
    public UIEvent UI { get; }

    public readonly UIWidgets w;
    public readonly GameRoot gameRoot;
    public LevelManager levelManager = null!;
    public TicketsManager ticketsManager = null!;
    public GoldManager goldManager = null!;
    public SkinsManager skinsManager = null!;
    public LotteryManager lotteryManager = null!;
    public CoinRushManager coinRushManager = null!;
    public AudioManager? audioManager;
    public FailManager failManager = null!;
    public FreeSkinManager freeSkinManager = null!;

    public readonly string[] scenesBgPath =
    {
        "Sprites/playInterface/gameBgGreen",
        "Sprites/playInterface/gameBgYellow",
        "Sprites/playInterface/gameBgBlue",
        "Sprites/playInterface/gameBgRed",
        "Sprites/playInterface/gameBgPurple",
    };
    public readonly string[] succeedBgPath =
    {
        "Sprites/succeedInterface/succeedGreen",
        "Sprites/succeedInterface/succeedYellow",
        "Sprites/succeedInterface/succeedBlue",
        "Sprites/succeedInterface/succeedRed",
        "Sprites/succeedInterface/succeedPurple",
    };
    public readonly string[] SkinShowPath = Enumerable.Range(0, Config.allSkinsCount).Select(n => "Sprites/selectSkins/skin" + n).ToArray();

    public MainMenuScreen MainMenu { get; }
    public LevelSelectScreen LevelSelect { get; }
    public SkinSelectScreen SkinSelect { get; }
    public PlayInterfaceScreen Play { get; }
    public SucceedScreen Succeed { get; }
    public RewardBoxScreen RewardBox { get; }
    public FreeSkinScreen FreeSkin { get; }
    public CoinRushScreen CoinRush { get; }
    public PauseScreen Pause { get; }
    public ScreenKeys Keys { get; }

    public World World => UI.World;
    public TweenManager Tweens => World.Tweens;
    public Log Log => World.Log;
    public Engine.Storage.Preferences Prefs => World.Prefs;
    public GameRandom Random => World.Random;

    public void Click() => audioManager?.PlayAudioEffect(ButtonSound.Click);

    public Sprite? LoadSprite(string path) => World.Assets.Load<Sprite>(path);

    /// <summary>The endless spin of lights: -180 degrees every 3 s from where the object stands, linear.</summary>
    public Tween Spin(GameObject target) =>
        Tweens.LocalRotate(target, SpinChange, SpinSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

    /// <summary>A wait: a throw-away value whose completion, <paramref name="seconds"/> later, does the work.</summary>
    public void After(float seconds, Action then) =>
        Tweens.Float(0, seconds, seconds, _ => { }).SetEase(Ease.Linear).OnComplete(then);

    public void AfterThreeSeconds(Action then) => After(3, then);

    /// <summary>Shakes the scale of an object, restarting a shake already under way rather than stacking a second one.</summary>
    public void Shake(GameObject target, float seconds, Vector3 strength)
    {
        if (shakes.TryGetValue(target, out var running) && running.IsActive)
        {
            running.Restart();
            return;
        }
        var shake = Tweens.ShakeScale(target, seconds, strength, 8, 90, true)?.SetAutoKill(false);
        if (shake != null) shakes[target] = shake;
    }

    /// <summary>The descendant a screen needs at <paramref name="path"/>; its absence is a fault of the scene.</summary>
    public static GameObject At(GameObject parent, string path) =>
        parent.Find(path) ?? throw new InvalidOperationException($"the start scene has no \"{parent.Path}/{path}\", which the interface needs");

    public static T Widget<T>(GameObject parent, string path) where T : class
    {
        var obj = At(parent, path);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"\"{obj.Path}\" needs a {typeof(T).Name}");
    }

    /// <summary>Switches the toggle of every child of a group of marks, by its position counting from 1.</summary>
    public static void SetMarks(GameObject group, Func<int, bool> isOn)
    {
        for (int i = 0; i < group.ChildCount; i++)
        {
            var toggle = group.GetChild(i).GetComponent<Toggle>();
            if (toggle != null) toggle.IsOn = isOn(i + 1);
        }
    }
}
