using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>The free skin offer: picks a random locked skin, a gold one while any is locked, and grants it.</summary>
public sealed class FreeSkinManager : Component
{
    private static FreeSkinManager? _instance => Singleton<FreeSkinManager>.Current;
    private static bool _applicationIsQuitting => Singleton<FreeSkinManager>.Quitting;

    private int skinIndex;
    private UIEvent? uiEvent;
    private SkinsManager? skinsManager;

    /// <summary>The live manager, or null once the game is shutting down.</summary>
    public static FreeSkinManager? Instance => Singleton<FreeSkinManager>.Instance;

    private UIEvent? UI => uiEvent ??= UIEvent.Instance;
    private SkinsManager? Skins => skinsManager ??= SkinsManager.Instance;

    /// <summary>Chooses the skin of a new offer and shows its picture on the offer panel.</summary>
    public void FreeGetSkinIndex()
    {
        var skins = Skins;
        if (skins != null && !skins.IsGoldSkinAllUnLock()) skinIndex = skins.RandomGoldSkinIndex() + 1;
        else if (skins != null && !skins.IsTicketsSkinAllUnLock()) skinIndex = skins.RandomTicketsSkinIndex() + 1;
        UI?.SetFreeSkinIcon(skinIndex);
    }

    /// <summary>The skin number of the current offer; 0 before the first.</summary>
    public int GetSkinIndex() => skinIndex;

    /// <summary>Grants the offered skin: unlocked and put in use, free of charge.</summary>
    public void UnlockFreeSkin()
    {
        if (skinIndex == 0)
        {
            Log.Error("UnlockFreeSkin: no skin has been offered yet");
            return;
        }
        Skins?.UnlockSkin(skinIndex);
    }

    protected override void Awake() => Singleton<FreeSkinManager>.Register(this);

    protected override void Start()
    {
        uiEvent = UIEvent.Instance;
        skinsManager = SkinsManager.Instance;
    }

    protected override void OnDestroy() => Singleton<FreeSkinManager>.Quit(this);
}
