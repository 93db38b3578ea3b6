using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>Counts the bullets of the current level that reached a fail area; the third ends play.</summary>
public sealed class FailManager : Component
{
    private static FailManager? _instance => Singleton<FailManager>.Current;
    private static bool _applicationIsQuitting => Singleton<FailManager>.Quitting;

    private int failCount;

    /// <summary>The gentle "aww" of a lost level.</summary>
    public const string FailSound = "Fail";
    private GameRoot? gameRoot;
    private UIEvent? uiEvent;

    /// <summary>The live manager, or null once the game is shutting down.</summary>
    public static FailManager? Instance => Singleton<FailManager>.Instance;

    private UIEvent? UI => uiEvent ??= UIEvent.Instance;

    /// <summary>Fails back to 0, at every level start and restart.</summary>
    public void InitFail()
    {
        failCount = 0;
        UI?.SetFailCount(0);
    }

    /// <summary>
    /// One fail. Only counted while a level is in play, so the count never passes 3. A level that has
    /// just been started replaces the old one only at the end of the frame: a bullet of the old level
    /// that reaches its fail area in between is not counted against the new one.
    /// </summary>
    public void AddFailCount()
    {
        if (gameRoot == null || !gameRoot.GetIsPlaying()) return;
        if (World.IsSceneLoadPending) return;
        failCount++;
        UI?.SetFailCount(failCount);
        if (failCount == Config.failCount)
        {
            gameRoot.SetIsPlaying(false);
            AudioManager.Instance?.PlayAudioEffect(FailSound);
            UI?.SetCountDownAction(false);
            UI?.SetFailPanelActive(true);
        }
    }

    /// <summary>The stars this play would earn: 3 minus the fails.</summary>
    public int GetStarCount() => Config.failCount - failCount;

    protected override void Awake()
    {
        Singleton<FailManager>.Register(this);
        gameRoot = GetComponent<GameRoot>();
    }

    protected override void Start() => uiEvent = UIEvent.Instance;

    protected override void OnDestroy() => Singleton<FailManager>.Quit(this);
}
