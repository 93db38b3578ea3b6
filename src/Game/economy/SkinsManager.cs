using JellyRain.Engine;
using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>
/// Owns the skin states (locked, unlocked, in use for skins 1 to 18; the default skin 0 fires when
/// none is in use) and writes them to the preferences on every change. It also loads the 19 bullet
/// templates once, so the cannon asks it which template to copy. The state list is indexed from 0, so
/// skin n sits at n - 1: the nine gold skins first, then the nine ticket skins.
/// </summary>
public sealed class SkinsManager : Component
{
    private const int Locked = 0;
    private const int Unlocked = 1;
    private const int InUse = 2;
    private const int FirstTicketPosition = Config.skinsInOneKind;
    private const int LastPosition = Config.allSkinsCount - 2;

    private static SkinsManager? _instance => Singleton<SkinsManager>.Current;
    private static bool _applicationIsQuitting => Singleton<SkinsManager>.Quitting;

    private int[] skinsList = new int[Config.allSkinsCount - 1];
    private int usedSkinIndex;
    private readonly List<Template?> skinObj = new();
    private UIEvent? uiEvent;

    /// <summary>The live manager, or null once the game is shutting down.</summary>
    public static SkinsManager? Instance => Singleton<SkinsManager>.Instance;

    private UIEvent? UI => uiEvent ??= UIEvent.Instance;

    /// <summary>Loads the skin states and the 19 bullet templates.</summary>
    public void InitSkin()
    {
        var saved = SavedSkins.Read(Prefs);
        saved.WriteBack(Prefs);
        SavedData.LogRepairs(Log, "skins", saved.Repairs);
        skinsList = saved.States;
        usedSkinIndex = saved.UsedSkinIndex;

        skinObj.Clear();
        var missing = new List<string>();
        for (int i = 0; i < Config.allSkinsCount; i++)
        {
            var template = Templates.TryLoad(Assets, Log, Config.skinsPath + i);
            if (template == null) missing.Add(Config.skinsPath + i);
            skinObj.Add(template);
        }
        if (missing.Count > 0) Log.Error($"Skin templates missing: {string.Join(", ", missing)}; bullets of those skins are fired in skin 0");
    }

    /// <summary>The state array itself (not a copy): value above 0 unlocked, above 1 in use.</summary>
    public int[] GetSkinsList() => skinsList;

    public int GetUsedSkinIndex() => usedSkinIndex;

    /// <summary>The bullet template of skin <paramref name="index"/> (0 to 18); skin 0's when that one is missing.</summary>
    public Template? GetSkinObj(int index)
    {
        if (index >= 0 && index < skinObj.Count && skinObj[index] != null) return skinObj[index];
        return skinObj.Count > 0 ? skinObj[0] : null;
    }

    /// <summary>Puts skin <paramref name="skinIndex"/> (1 to 18) in use and redraws the bottle.</summary>
    public void UseSkin(int skinIndex)
    {
        if (!IsSkinNumber(skinIndex, nameof(UseSkin))) return;
        // Callers take the previous skin out of use first; should one not, it stays merely unlocked,
        // so that one skin at most is ever in use.
        if (usedSkinIndex > 0 && usedSkinIndex != skinIndex) skinsList[usedSkinIndex - 1] = Unlocked;
        skinsList[skinIndex - 1] = InUse;
        usedSkinIndex = skinIndex;
        SaveSkins();
        UI?.ShowBottleSkins();
    }

    /// <summary>Stops using skin <paramref name="skinIndex"/> (1 to 18), which stays owned; the cannon falls back to the default skin.</summary>
    public void CancelUseSkin(int skinIndex)
    {
        if (!IsSkinNumber(skinIndex, nameof(CancelUseSkin))) return;
        // Taking a skin out of use never unlocks a locked one, nor drops another skin that is in use.
        if (skinsList[skinIndex - 1] == InUse) skinsList[skinIndex - 1] = Unlocked;
        if (usedSkinIndex == skinIndex) usedSkinIndex = 0;
        SaveSkins();
    }

    /// <summary>
    /// Gives the player skin <paramref name="skinIndex"/> (1 to 18) and switches to it straight away,
    /// marking the previous one as merely owned, all in one write. <paramref name="show"/> false leaves
    /// the skin page and the bottle to the animation that brings the skin
    /// (<see cref="UIEvent.ShowSkinStates"/>). Returns the skin that was in use before (0 for the default).
    /// </summary>
    public int UnlockSkin(int skinIndex, bool show = true)
    {
        int previous = usedSkinIndex;
        if (!IsSkinNumber(skinIndex, nameof(UnlockSkin))) return previous;
        using (Prefs.Change())
        {
            if (previous > 0) CancelUseSkin(previous);
            skinsList[skinIndex - 1] = InUse;
            usedSkinIndex = skinIndex;
            SaveSkins();
        }
        if (show)
        {
            if (previous > 0) UI?.SetSkinIsUnlock(previous, true, false);
            UI?.ShowBottleSkins();
            UI?.SetSkinIsUnlock(skinIndex, true, true);
        }
        return previous;
    }

    public bool IsGoldSkinAllUnLock() => NoneLocked(0, FirstTicketPosition - 1);

    public bool IsTicketsSkinAllUnLock() => NoneLocked(FirstTicketPosition, LastPosition);

    /// <summary>A random locked gold skin as its position 0 to 8; -1 (and a log line) when none is locked.</summary>
    public int RandomGoldSkinIndex() => RandomLocked(0, FirstTicketPosition - 1, nameof(RandomGoldSkinIndex));

    /// <summary>A random locked ticket skin as its position 9 to 17; -1 (and a log line) when none is locked.</summary>
    public int RandomTicketsSkinIndex() => RandomLocked(FirstTicketPosition, LastPosition, nameof(RandomTicketsSkinIndex));

    protected override void Awake() => Singleton<SkinsManager>.Register(this);

    protected override void Start() => uiEvent = UIEvent.Instance;

    protected override void OnDestroy() => Singleton<SkinsManager>.Quit(this);

    private void SaveSkins() => Prefs.SetString(SavedSkins.SkinsListKey, ArrToStr(skinsList));

    private static string ArrToStr(int[] array) => SavedData.ListToText(array);

    private bool NoneLocked(int first, int last)
    {
        for (int i = first; i <= last; i++)
        {
            if (skinsList[i] == Locked) return false;
        }
        return true;
    }

    private int RandomLocked(int first, int last, string caller)
    {
        var locked = new List<int>();
        for (int i = first; i <= last; i++)
        {
            if (skinsList[i] == Locked) locked.Add(i);
        }
        if (locked.Count == 0)
        {
            Log.Error($"{caller}: every skin of that kind is unlocked already");
            return -1;
        }
        return locked[Random.Range(0, locked.Count - 1)];
    }

    private bool IsSkinNumber(int skinIndex, string caller)
    {
        if (skinIndex >= 1 && skinIndex <= LastPosition + 1) return true;
        Log.Error($"{caller}({skinIndex}): skins 1 to {LastPosition + 1} can be changed; ignored");
        return false;
    }
}
