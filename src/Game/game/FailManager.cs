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

    /// <summary>The crack of one heart breaking, at every fail.</summary>
    public const string HeartLostSound = "HeartLost";

    /// <summary>
    /// Seconds between the third fail and the fail panel: play stops at once, but the level stays in
    /// view a moment so the player sees the last candy fall in and the heart break.
    /// </summary>
    public const float FailPanelDelay = 1.2f;

    /// <summary>Seconds left before the fail panel comes up; below 0 while none is due.</summary>
    private float panelDue = -1;

    /// <summary>What each fail of this play was, as the fail area named it (empty: an overflow).</summary>
    private readonly List<string> causes = new();
    private GameRoot? gameRoot;
    private UIEvent? uiEvent;

    /// <summary>The live manager, or null once the game is shutting down.</summary>
    public static FailManager? Instance => Singleton<FailManager>.Instance;

    private UIEvent? UI => uiEvent ??= UIEvent.Instance;

    /// <summary>Fails back to 0, at every level start and restart.</summary>
    public void InitFail()
    {
        failCount = 0;
        causes.Clear();
        panelDue = -1;
        UI?.SetFailCount(0);
    }

    /// <summary>
    /// One fail. Only counted while a level is in play, so the count never passes 3. A level that has
    /// just been started replaces the old one only at the end of the frame: a bullet of the old level
    /// that reaches its fail area in between is not counted against the new one.
    /// </summary>
    /// <param name="cause">The key of the line the fail panel shows for this fail ("" for <see cref="FailCauses.Spill"/>).</param>
    public void AddFailCount(string cause = "")
    {
        if (gameRoot == null || !gameRoot.GetIsPlaying()) return;
        if (World.IsSceneLoadPending) return;
        failCount++;
        causes.Add(cause);
        UI?.SetFailCount(failCount);
        AudioManager.Instance?.PlayAudioEffect(HeartLostSound);
        if (failCount == Config.failCount)
        {
            var levels = LevelManager.Instance;
            Log.Trace($"level {levels?.GetNowLevel()} lost after {failCount} fails ({GetFailCause()}) in {levels?.PlayedFor()}");
            gameRoot.SetIsPlaying(false);
            UI?.SetCountDownAction(false);
            panelDue = FailPanelDelay;
        }
    }

    /// <summary>The fail panel is due and has not come up yet.</summary>
    public bool IsFailPanelDue => panelDue >= 0;

    /// <summary>The fail panel's line for this play: the cause most of its fails had, the latest on a tie.</summary>
    public string GetFailCause()
    {
        string best = FailCauses.Spill;
        int bestCount = 0;
        for (int i = causes.Count - 1; i >= 0; i--)
        {
            string cause = causes[i].Length == 0 ? FailCauses.Spill : causes[i];
            int count = causes.Count(c => (c.Length == 0 ? FailCauses.Spill : c) == cause);
            if (count > bestCount)
            {
                best = cause;
                bestCount = count;
            }
        }
        return best;
    }

    protected override void Update()
    {
        if (panelDue < 0) return;
        panelDue -= Time.DeltaTime;
        if (panelDue > 0) return;
        panelDue = -1;
        // A level started in the meantime (or the way home) has already reset the fails and called this off.
        if (gameRoot == null || gameRoot.GetIsPlaying()) return;
        AudioManager.Instance?.PlayAudioEffect(FailSound);
        UI?.SetFailCause(GetFailCause());
        UI?.SetFailPanelActive(true);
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

    /// <summary>Stops a fail panel that is due from coming up (the player left the level first).</summary>
    public void CancelFailPanel() => panelDue = -1;
}

/// <summary>The lines the fail panel can give as the cause of a lost level, keys of the language tables.</summary>
public static class FailCauses
{
    /// <summary>Candies spilled over a full jar into the spikes: the player poured on too long.</summary>
    public const string Spill = "fail.cause.spill";

    /// <summary>A spring was fed faster than it throws and its backlog spilled into the spikes beside it.</summary>
    public const string Spring = "fail.cause.spring";

    /// <summary>Candies poured onto a shut timed gate rolled off it into the spikes.</summary>
    public const string Gate = "fail.cause.gate";
}
