using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// The prizes of the reward box panel. Nine are drawn when the panel opens: gold amounts, and one
/// locked ticket skin while any is left. Each opened box wins a prize drawn from those still in the
/// list, so no prize, and no skin, can be won twice from one panel.
/// </summary>
public sealed class LotteryManager : Component
{
    private const int Prizes = 9;
    private const int Gold = 0;
    private const int Skin = 1;

    private static LotteryManager? _instance => Singleton<LotteryManager>.Current;
    private static bool _applicationIsQuitting => Singleton<LotteryManager>.Quitting;

    /// <summary>Prizes still to be won: an amount of gold (0 or more), or -n for skin number n.</summary>
    private readonly List<int> boxReward = new();
    private UIEvent? uiEvent;
    private SkinsManager? skinsManager;

    /// <summary>The live manager, or null once the game is shutting down.</summary>
    public static LotteryManager? Instance => Singleton<LotteryManager>.Instance;

    private UIEvent? UI => uiEvent ??= UIEvent.Instance;
    private SkinsManager? Skins => skinsManager ??= SkinsManager.Instance;

    /// <summary>Draws the nine prizes of a new panel and shows its best prize.</summary>
    public void InitBoxReward()
    {
        boxReward.Clear();
        var skins = Skins;
        int skinPosition = skins == null || skins.IsTicketsSkinAllUnLock() ? -1 : skins.RandomTicketsSkinIndex();
        if (skinPosition < 0)
        {
            for (int i = 0; i < Prizes; i++) boxReward.Add(Random.Range(100, 400));
            UI?.SetBestReward(Gold, boxReward.Max());
        }
        else
        {
            int skinNumber = skinPosition + 1;
            boxReward.Add(-skinNumber);
            for (int i = 1; i < Prizes; i++) boxReward.Add(Random.Range(50, 300));
            UI?.SetBestReward(Skin, skinNumber);
        }
    }

    /// <summary>
    /// Draws the prize of an opened box and grants it at once, gold or skin, without showing it:
    /// the box's animation reveals it with <see cref="ShowPrize"/>. Returns the prize (an amount
    /// of gold, or -n for skin n), or null when none is left.
    /// </summary>
    public int? DrawPrize()
    {
        if (boxReward.Count == 0)
        {
            Log.Error("DrawPrize: no prize is left in this panel");
            return null;
        }
        int i = Random.Range(0, boxReward.Count - 1);
        int v = boxReward[i];
        boxReward.RemoveAt(i);
        Log.Trace(v < 0 ? $"reward box opened: skin {-v}" : $"reward box opened: {v} gold");
        if (v < 0) Skins?.UnlockSkin(-v, show: false);
        else GoldManager.Instance?.AddGold(v, show: false);
        return v;
    }

    /// <summary>Reveals a prize drawn by <see cref="DrawPrize"/> on the panel.</summary>
    public void ShowPrize(int prize)
    {
        if (prize < 0) UI?.SetRewardResult(true, Skin, -prize);
        else UI?.SetRewardResult(true, Gold, prize);
    }

    /// <summary>The prizes still in the list, for tests.</summary>
    internal IReadOnlyList<int> BoxReward => boxReward;

    protected override void Awake() => Singleton<LotteryManager>.Register(this);

    protected override void Start()
    {
        uiEvent = UIEvent.Instance;
        skinsManager = SkinsManager.Instance;
    }

    protected override void OnDestroy() => Singleton<LotteryManager>.Quit(this);
}
