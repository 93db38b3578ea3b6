using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>The player's gold and the price of the next gold skin, saved at every change.</summary>
public sealed class GoldManager : Component
{
    public const string GoldCountKey = "GoldCount";
    public const string NeedGoldKey = "NeedGold";

    private static GoldManager? _instance => Singleton<GoldManager>.Current;
    private static bool _applicationIsQuitting => Singleton<GoldManager>.Quitting;

    private int gold;
    private int needGold = Config.unlockSkinGoldValue;
    private UIEvent? uiEvent;

    /// <summary>The live manager, or null once the game is shutting down.</summary>
    public static GoldManager? Instance => Singleton<GoldManager>.Instance;

    private UIEvent? UI => uiEvent ??= UIEvent.Instance;

    /// <summary>Loads gold and price from the store. The interface reads them itself when it is set up.</summary>
    public void InitGold()
    {
        var repairs = new List<string>();
        gold = ReadGold(repairs);
        needGold = ReadNeedGold(repairs);
        if (repairs.Count > 0)
        {
            SavedData.WriteIntIfDifferent(Prefs, GoldCountKey, gold, 0);
            SavedData.WriteIntIfDifferent(Prefs, NeedGoldKey, needGold, Config.unlockSkinGoldValue);
        }
        SavedData.LogRepairs(Log, "gold", repairs);
    }

    public int GetGold() => gold;

    public int GetNeedGold() => needGold;

    /// <summary>Adds gold and saves it; <paramref name="show"/> false leaves the counters to the animation that brings it.</summary>
    public void AddGold(int value, bool show = true) => ChangeGold(value, show);

    /// <summary>Takes gold; the only caller checks first that there is enough.</summary>
    public void SubGold(int value) => ChangeGold(-(long)value, show: true);

    /// <summary>
    /// Makes the next gold skin 500 dearer, after a purchase; the price stops at the largest multiple
    /// of 500 an int holds rather than wrapping round.
    /// </summary>
    public void AddNeedGold(bool show = true)
    {
        needGold = (int)Math.Min((long)needGold + Config.unlockSkinGoldValue, MaxNeedGold);
        Prefs.SetInt(NeedGoldKey, needGold);
        if (show) UI?.SetNeedGold(needGold);
    }

    private const int MaxNeedGold = int.MaxValue / Config.unlockSkinGoldValue * Config.unlockSkinGoldValue;

    protected override void Awake() => Singleton<GoldManager>.Register(this);

    protected override void Start() => uiEvent = UIEvent.Instance;

    protected override void OnDestroy() => Singleton<GoldManager>.Quit(this);

    private void ChangeGold(long change, bool show)
    {
        // Gold has no limit of its own; it stops at the ends of an int rather than wrapping round.
        gold = (int)Math.Clamp(gold + change, int.MinValue, int.MaxValue);
        Prefs.SetInt(GoldCountKey, gold);
        if (show) UI?.SetGoldText(gold);
    }

    private int ReadGold(List<string> repairs)
    {
        var saved = SavedData.ReadInt(Prefs, GoldCountKey);
        if (!saved.Present) return 0;
        if (!saved.Readable)
        {
            repairs.Add($"{GoldCountKey} {saved.Shown} is not a number -> 0");
            return 0;
        }
        if (!Prefs.IsInt(GoldCountKey)) repairs.Add($"{GoldCountKey} held the text {saved.Shown}, read as {saved.Value}");
        if (saved.Value < 0)
        {
            repairs.Add($"{GoldCountKey} {saved.Value} -> 0");
            return 0;
        }
        return saved.Value;
    }

    /// <summary>Prices are 500 times the number of the skin bought next: a multiple of 500, at least 500.</summary>
    private int ReadNeedGold(List<string> repairs)
    {
        var saved = SavedData.ReadInt(Prefs, NeedGoldKey);
        if (!saved.Present) return Config.unlockSkinGoldValue;
        if (!saved.Readable)
        {
            repairs.Add($"{NeedGoldKey} {saved.Shown} is not a number -> {Config.unlockSkinGoldValue}");
            return Config.unlockSkinGoldValue;
        }
        if (!Prefs.IsInt(NeedGoldKey)) repairs.Add($"{NeedGoldKey} held the text {saved.Shown}, read as {saved.Value}");
        long steps = Math.Max(1, (long)Math.Round(saved.Value / (double)Config.unlockSkinGoldValue, MidpointRounding.AwayFromZero));
        int price = (int)Math.Min(steps * Config.unlockSkinGoldValue, MaxNeedGold);
        if (price != saved.Value) repairs.Add($"{NeedGoldKey} {saved.Value} -> {price}");
        return price;
    }
}
