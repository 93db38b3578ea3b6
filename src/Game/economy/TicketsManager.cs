using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>The tickets held, 0 to 3, saved at every change. The keys G and H add and take one.</summary>
public sealed class TicketsManager : Component
{
    public const string TicketsCountKey = "TicketsCount";

    private static TicketsManager? _instance => Singleton<TicketsManager>.Current;
    private static bool _applicationIsQuitting => Singleton<TicketsManager>.Quitting;

    private int ticketsCount;
    private UIEvent? uiEvent;

    /// <summary>The live manager, or null once the game is shutting down.</summary>
    public static TicketsManager? Instance => Singleton<TicketsManager>.Instance;

    private UIEvent? UI => uiEvent ??= UIEvent.Instance;

    /// <summary>Loads the count from the store. The interface reads it itself when it is set up.</summary>
    public void InitTicket()
    {
        var repairs = new List<string>();
        var saved = SavedData.ReadInt(Prefs, TicketsCountKey);
        ticketsCount = 0;
        if (saved.Present && !saved.Readable)
        {
            repairs.Add($"{TicketsCountKey} {saved.Shown} is not a number -> 0");
        }
        else if (saved.Present)
        {
            if (!Prefs.IsInt(TicketsCountKey)) repairs.Add($"{TicketsCountKey} held the text {saved.Shown}, read as {saved.Value}");
            ticketsCount = Math.Clamp(saved.Value, 0, Config.rewardNeedTickets);
            if (ticketsCount != saved.Value) repairs.Add($"{TicketsCountKey} {saved.Value} -> {ticketsCount}");
        }
        if (repairs.Count > 0) SavedData.WriteIntIfDifferent(Prefs, TicketsCountKey, ticketsCount, 0);
        SavedData.LogRepairs(Log, "tickets", repairs);
    }

    public int GetTicketsCount() => ticketsCount;

    /// <summary>One ticket more, unless 3 are held (then nothing is written or shown).</summary>
    public void AddTicketsCount()
    {
        if (ticketsCount == Config.rewardNeedTickets) return;
        ticketsCount++;
        Prefs.SetInt(TicketsCountKey, ticketsCount);
        UI?.SetTicketsCount(ticketsCount);
    }

    /// <summary>One ticket less, unless none is held.</summary>
    public void SubTicketsCount()
    {
        if (ticketsCount == 0) return;
        ticketsCount--;
        Prefs.SetInt(TicketsCountKey, ticketsCount);
        UI?.SetTicketsCount(ticketsCount);
    }

    protected override void Awake() => Singleton<TicketsManager>.Register(this);

    protected override void Start() => uiEvent = UIEvent.Instance;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.G)) AddTicketsCount();
        if (Input.GetKeyDown(Key.H)) SubTicketsCount();
    }

    protected override void OnDestroy() => Singleton<TicketsManager>.Quit(this);
}
