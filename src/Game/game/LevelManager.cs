using System.Globalization;
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;

namespace JellyRain.Game;

/// <summary>
/// Which level is current, which are unlocked and the best stars of each, saved at every change.
/// Creates the current level in the play scene, records wins and starts levels. Also counts the wins
/// of this run, from which the ticket pickup, the free skin offer and the coin rush are timed.
/// </summary>
public sealed class LevelManager : Component
{
    public const string LevelPath = "Level/Level";
    public const string GameCanvasName = "Game_Canvas";

    private static LevelManager? _instance => Singleton<LevelManager>.Current;
    private static bool _applicationIsQuitting => Singleton<LevelManager>.Quitting;

    private int nowLevel = 1;
    private int unlockedLevel = 1;
    private readonly List<int> starsList = new();
    private int succeedLevel;
    private int succeedCoinLevel;
    private readonly List<Template?> levelObj = new();
    private GameObject? level;
    private GameObject? gameCanvas;
    private GameRoot? gameRoot;
    private UIEvent? uiEvent;
    private FailManager? failManager;
    private CoinRushManager? coinRushManager;
    private TicketsManager? ticketsManager;
    private CustomPlay? customPlay;

    /// <summary>The live manager, or null once the game is shutting down.</summary>
    public static LevelManager? Instance => Singleton<LevelManager>.Instance;

    // The references are taken when the manager starts; a call that comes earlier looks them up itself.
    private UIEvent? UI => uiEvent ??= UIEvent.Instance;
    private FailManager? Fails => failManager ??= FailManager.Instance;
    private CoinRushManager? CoinRush => coinRushManager ??= CoinRushManager.Instance;
    private TicketsManager? Tickets => ticketsManager ??= TicketsManager.Instance;

    public int GetNowLevel() => nowLevel;

    public int GetUnlockedLevel() => unlockedLevel;

    /// <summary>The manager's own star list, not a copy (index 0 is level 1): read it only; wins change it through <see cref="SucceedLevel"/>, which saves it.</summary>
    public List<int> GetStarsList() => starsList;

    public int GetStarsAdd() => GetTotalAdd(starsList);

    /// <summary>The level object created for the current play, if any.</summary>
    public GameObject? GetLevel() => level;

    /// <summary>A level that is not one of the 80 is being played (a level of the editor or of the player's own).</summary>
    public bool IsCustomPlay => customPlay != null;

    /// <summary>
    /// Plays a level that is not one of the 80 in the real play scene. Nothing of the player's
    /// progress changes: no stars, no current or unlocked level, no run counters, no ticket pickup,
    /// no coin rush. A win is told to <paramref name="owner"/>, and the succeed panel, home and
    /// restart buttons lead back to it.
    /// </summary>
    public void SkipCustomLevel(Template template, ICustomPlayOwner owner)
    {
        customPlay = new CustomPlay(template, owner);
        StartPlay();
    }

    /// <summary>The custom level played again from its start (the fail panel's restart).</summary>
    public void ReplayCustomLevel()
    {
        if (customPlay != null) SkipCustomLevel(customPlay.Template, customPlay.Owner);
    }

    /// <summary>Ends a custom play and hands the player back to whoever started it.</summary>
    public void LeaveCustomPlay()
    {
        var ending = customPlay;
        customPlay = null;
        gameRoot?.SetIsPlaying(false);
        ending?.Owner.LeaveCustomPlay();
    }

    /// <summary>Restores the saved progress and loads every level template.</summary>
    public void InitLevel()
    {
        var saved = SavedProgress.Read(Prefs);
        saved.WriteBack(Prefs);
        SavedData.LogRepairs(Log, "progress", saved.Repairs);

        nowLevel = saved.NowLevel;
        unlockedLevel = saved.UnlockedLevel;
        starsList.Clear();
        starsList.AddRange(saved.Stars);

        succeedLevel = 0;
        succeedCoinLevel = 0;

        levelObj.Clear();
        var missing = new List<int>();
        for (int n = 1; n <= Config.maxLevel; n++)
        {
            var template = Templates.TryLoad(Assets, Log, LevelPath + n);
            if (template == null) missing.Add(n);
            levelObj.Add(template);
        }
        if (missing.Count > 0)
        {
            Log.Error($"Level templates missing: {LevelPath}{DescribeNumbers(missing)}; those levels are played with the nearest template there is");
        }
    }

    /// <summary>Creates the level object of <paramref name="_nowlevel"/> under "Game_Canvas".</summary>
    public void CreateLevel(int _nowlevel)
    {
        gameCanvas = Find(GameCanvasName);
        if (gameCanvas == null) Log.Error($"CreateLevel: no \"{GameCanvasName}\" in the scene; the level is placed at the scene's root");

        var template = customPlay?.Template ?? TemplateFor(_nowlevel);
        if (template == null)
        {
            Log.Error($"CreateLevel: there is no level template at all; level {_nowlevel} cannot be created");
            level = null;
            return;
        }

        level = Instantiate(template);
        level.Name = "Level" + nowLevel;
        if (gameCanvas != null) level.SetParent(gameCanvas);
        level.LocalPosition = new Vector3(0, -120, 0);
        level.LocalScale = Vector3.One;
        ScenePalette.Apply(level, ScenePalette.SceneOf(nowLevel));

        level.Find("tipText")?.SetActive(ShowsTip(level, _nowlevel));
        if (IsCreateTicket() && customPlay == null) level.Find("ticket")?.SetActive(true);
    }

    /// <summary>
    /// A level's tip line is shown until the level has first been won: on level 1, and on a level that
    /// brings a new idea and so writes a tip of its own. Afterwards the player knows it.
    /// </summary>
    private bool ShowsTip(GameObject level, int number)
    {
        if (customPlay != null) return false;
        bool won = number >= 1 && number <= starsList.Count && starsList[number - 1] > 0;
        if (won) return false;
        if (number == 1) return true;
        var text = level.Find("tipText")?.GetComponent<JellyRain.Engine.UI.Text>();
        return text != null && !string.IsNullOrWhiteSpace(text.Shown);
    }

    /// <summary>The level most recently won (the current level before the win moved it on); 1 before any win.</summary>
    public int GetLastWonLevel() => lastWonLevel;

    private int lastWonLevel = 1;

    /// <summary>Game time when the current level started, for the log's line about how it ended.</summary>
    private double levelStartedAt;

    /// <summary>Seconds of game time the current level has been played, as the log says it.</summary>
    public string PlayedFor() => (Time.Time - levelStartedAt).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>Records the current level as won: stars, next level, unlock, succeed panel, run counters.</summary>
    public void SucceedLevel()
    {
        gameRoot?.SetIsPlaying(false);

        int stars = Fails?.GetStarCount() ?? Config.failCount;
        Log.Trace($"level {(customPlay != null ? "(own level)" : nowLevel.ToString(System.Globalization.CultureInfo.InvariantCulture))} won with {stars} star{(stars == 1 ? "" : "s")} in {PlayedFor()}");
        if (customPlay != null)
        {
            customPlay.Owner.OnCustomWon(stars);
            UI?.SetSuccStarCount(stars);
            UI?.SetSucceedPanelActive(true);
            UI?.ShowSucceedAnim();
            return;
        }
        lastWonLevel = nowLevel;
        // Stars, next level and unlock reach the file in one write: a stop at any moment leaves the win whole or not at all.
        using (Prefs.Change())
        {
            if (stars > starsList[nowLevel - 1])
            {
                starsList[nowLevel - 1] = stars;
                SaveStarData(stars);
            }

            nowLevel = nowLevel == Config.maxLevel ? 1 : nowLevel + 1;
            Prefs.SetInt(SavedProgress.NowLevelKey, nowLevel);

            if (nowLevel > unlockedLevel && unlockedLevel < Config.maxLevel)
            {
                unlockedLevel = nowLevel;
                Prefs.SetInt(SavedProgress.UnlockedLevelKey, unlockedLevel);
                UI?.SetLevelIsUnlock(unlockedLevel, true);
                UI?.SetSceneIsUnlock((unlockedLevel - 1) / Config.levelsInOneScene + 1, true);
                starsList.Add(0);
                SaveStarData(0);
            }
        }

        UI?.SetSuccStarCount(stars);
        UI?.SetSucceedPanelActive(true);
        UI?.ShowSucceedAnim();

        AddSucceedLevel();
    }

    /// <summary>Starts level <paramref name="levelIndex"/>: stores it as current, resets the fails and reloads the play scene.</summary>
    public void SkipLevel(int levelIndex)
    {
        int allowed = Math.Clamp(levelIndex, 1, unlockedLevel);
        if (allowed != levelIndex) Log.Error($"SkipLevel({levelIndex}): only levels 1 to {unlockedLevel} can be started; starting level {allowed}");

        customPlay = null;
        nowLevel = allowed;
        Prefs.SetInt(SavedProgress.NowLevelKey, nowLevel);
        StartPlay();
    }

    /// <summary>Shows the current level's number and background, resets the fails and reloads the play scene.</summary>
    private void StartPlay()
    {
        levelStartedAt = Time.Time;
        Log.Trace($"level {nowLevel} started");
        UI?.SetLevelText(nowLevel);
        UI?.SetGameBg(nowLevel);
        GetComponent<FailManager>()?.InitFail();
        gameRoot?.SetIsPlaying(true);
        LoadScene(GameRoot.PlayScene);
    }

    /// <summary>Counts a win towards the run, holding the coin rush back a win when it would clash with another offer.</summary>
    public void AddSucceedLevel()
    {
        succeedLevel++;
        succeedCoinLevel++;
        if (succeedCoinLevel % Config.starCoinRushLevelCount == 0)
        {
            bool rewardBoxesNext = Tickets?.GetTicketsCount() == Config.rewardNeedTickets;
            bool freeSkinNext = succeedLevel >= 1 && succeedLevel % Config.starGetFreeSkinLevelCount == 0;
            if (rewardBoxesNext || freeSkinNext) succeedCoinLevel--;
        }
    }

    /// <summary>Is the coin rush due now? When not, the reward of the next one is drawn anew.</summary>
    public bool IsStartCoinRush()
    {
        if (customPlay != null) return false;
        if (succeedCoinLevel >= 1 && succeedCoinLevel % Config.starCoinRushLevelCount == 0) return true;
        CoinRush?.RandomRewardCoinCount();
        return false;
    }

    public void InitSucceedCoinLevel() => succeedCoinLevel = 0;

    public bool IsGetFreeSkin() => succeedLevel >= 1 && succeedLevel % Config.starGetFreeSkinLevelCount == 0;

    public bool IsPlayInterAds() => succeedLevel >= 1 && succeedLevel % Config.starInterstitialAdLevelCount == 0;

    /// <summary>The two run counters: levels won since start-up, and wins counted towards the next coin rush.</summary>
    internal (int Won, int TowardsCoinRush) RunCounters => (succeedLevel, succeedCoinLevel);

    protected override void Awake()
    {
        Singleton<LevelManager>.Register(this);
        gameRoot = GetComponent<GameRoot>();
    }

    protected override void Start()
    {
        uiEvent = UIEvent.Instance;
        failManager = FailManager.Instance;
        coinRushManager = CoinRushManager.Instance;
        ticketsManager = TicketsManager.Instance;
    }

    protected override void OnDestroy() => Singleton<LevelManager>.Quit(this);

    private bool IsCreateTicket() => succeedLevel >= 1 && succeedLevel % Config.starCreateTicketLevelCount == 1;

    private void SaveStarData(int count)
    {
        Prefs.SetString(SavedProgress.StarsListKey, ListToStr(starsList));
        UI?.SetTotalStarText(GetTotalAdd(starsList));
        UI?.SetLevelStarCount(nowLevel, count);
    }

    private static string ListToStr(List<int> list) => SavedData.ListToText(list);

    private static int GetTotalAdd(List<int> list) => list.Sum();

    /// <summary>The template of level n, or of the nearest level that has one (the lower on a tie).</summary>
    private Template? TemplateFor(int n)
    {
        int wanted = Math.Clamp(n, 1, Config.maxLevel);
        for (int distance = 0; distance < Config.maxLevel; distance++)
        {
            foreach (int candidate in new[] { wanted - distance, wanted + distance })
            {
                if (candidate < 1 || candidate > levelObj.Count) continue;
                var template = levelObj[candidate - 1];
                if (template == null) continue;
                if (candidate != n) Log.Error($"{LevelPath}{n} is missing; level {n} is played with the template of level {candidate}");
                return template;
            }
        }
        return null;
    }

    /// <summary>"6-80" or "3, 7-9": short enough for one log line.</summary>
    private static string DescribeNumbers(List<int> numbers)
    {
        var parts = new List<string>();
        for (int i = 0; i < numbers.Count;)
        {
            int j = i;
            while (j + 1 < numbers.Count && numbers[j + 1] == numbers[j] + 1) j++;
            parts.Add(i == j ? numbers[i].ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{numbers[i]}-{numbers[j]}"));
            i = j + 1;
        }
        return string.Join(", ", parts);
    }

    private sealed record CustomPlay(Template Template, ICustomPlayOwner Owner);
}
