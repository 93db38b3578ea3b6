/*
 * Ties the widgets of the start scene to the managers that hold the game's state. Awake looks the
 * widgets up by path and throws when one is missing, Start adds the listeners, InitUI takes the
 * managers and fills the screens, and Loading runs the bar and opens the main menu. From there the
 * play button leads either to the reward boxes or straight into the current level. Handlers and
 * setters share the widget and manager fields, so Awake must have run before InitUI, and InitUI
 * before any handler that asks a manager.
 */
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Tweening;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// The one controller of every screen: loading, main menu, level select, skin select, play screen,
/// and the fail, succeed, reward box, free skin and coin rush panels. It binds every widget of the
/// start scene by name once, when it is created, and wires the buttons once, when it starts. The
/// managers change the game's state and call the setters here to show it; the button handlers here
/// call the managers. This file holds the bindings, the wiring, start-up, loading and the main menu;
/// each other screen has its own part of the class.
/// </summary>
public sealed partial class UIEvent : Component
{
    private const string Music = "Bg";
    private const float SpinSeconds = 3f;
    /// <summary>
    /// Added afresh on each loop of Spin, so two loops, 6 s, make one full turn.
    /// </summary>
    private static readonly Vector3 SpinChange = new(0, 0, -180);
    /// <summary>
    /// The candy, reward box and lock shakes share this strength, so a change here alters them all.
    /// Its z of 0 keeps the shake to width and height.
    /// </summary>
    private static readonly Vector3 ShakeStrength = new(0.5f, 0.5f, 0);

    /// <summary>
    /// Set by Awake and emptied by ResetStatics. Read it through Instance, which also takes the
    /// quitting flag into account.
    /// </summary>
    private static UIEvent? _instance;
    /// <summary>
    /// Stays true from OnDestroy until ResetStatics; while it is true, Instance gives null whatever
    /// _instance holds.
    /// </summary>
    private static bool _applicationIsQuitting;

    // ---- the binding table, in its order ----
    private GameObject uiCanvas = null!;
    private GameObject playCanvas = null!;
    private GameObject loadingPanel = null!;
    private GameObject mainMenuPanel = null!;
    private GameObject selectLevelsPanel = null!;
    private GameObject selectSkinsPanel = null!;
    private GameObject failPanel = null!;
    private GameObject succeedPanel = null!;
    private GameObject lotteryPanel = null!;
    private GameObject freeSkinRewardPanel = null!;
    private GameObject playInterfacePanel = null!;
    private GameObject coinRushPanel = null!;
    private Image loadingImg = null!;
    /// <summary>
    /// One of four copies of the same gold total; SetGoldText writes them together, so none should
    /// be set by itself.
    /// </summary>
    private Text goldText1 = null!;
    private Button candyBody = null!;
    private Button levelsBtn = null!;
    private Button skinsBtn = null!;
    private Button playBtn = null!;
    private Text levelText = null!;
    /// <summary>
    /// Null until the first press on the candy. If ShakeScale gives no tween it stays null, and the
    /// next press tries again.
    /// </summary>
    private Tween? candyBodyTweener;
    private Button returnBtn1 = null!;
    private Text totalStarText = null!;
    private GameObject levelsContent = null!;
    /// <summary>
    /// Runs parallel to levelsGroup: the same index in both means the same scene block.
    /// </summary>
    private readonly List<GameObject> levelsScene = new();
    private readonly List<GameObject> levelsGroup = new();
    private Button returnBtn2 = null!;
    private Text goldText2 = null!;
    /// <summary>
    /// Disabled while a page snaps into place. OnEndDrag does nothing during that time, so a second
    /// snap cannot start before the first has completed.
    /// </summary>
    private ScrollView scrollRect = null!;
    private GameObject scrollContent = null!;
    /// <summary>
    /// Index 0 is the gold page and index 1 the ticket page. Skin numbers count through the pages
    /// in this order, so swapping them would renumber the skins.
    /// </summary>
    private readonly List<GameObject> skinsGroup = new();
    /// <summary>
    /// Made unusable together with returnBtn2 while a bought skin's lock shakes, so the player can
    /// neither buy again nor leave by that button before the result is shown.
    /// </summary>
    private Button unlockSkinBtn = null!;
    /// <summary>
    /// Its child count decides how many marks SetTicketsCount goes through for all four ticket
    /// displays. A display with fewer marks is skipped past its end; one with more would keep its
    /// extra marks unchanged.
    /// </summary>
    private GameObject ticketGroup = null!;
    private Text needGoldText = null!;
    private Toggle goldPage = null!;
    private Toggle ticketPage = null!;
    private GameObject bottleSkins = null!;
    /// <summary>
    /// Scroll position, 0 to 1, when the drag began. OnEndDrag reads it to tell which page the drag
    /// started from: below 0.1 is the gold page, above 0.9 the ticket page.
    /// </summary>
    private float startDragX;
    private Button restartBtn = null!;
    private Image succeedBg = null!;
    private GameObject starsGroupSucc = null!;
    private GameObject ticketGroupSucc = null!;
    private Button continueBtn = null!;
    private GameObject continueImg = null!;
    private GameObject confettiEffect = null!;
    private Text goldText3 = null!;
    private GameObject adBtnContent = null!;
    private GameObject getChanceBg = null!;
    private Button getChanceBtn = null!;
    private Button noThanksBtn = null!;
    private GameObject ticketGroupReward = null!;
    private GameObject topLight = null!;
    /// <summary>
    /// The active state of its children records which boxes are still closed: an opened box is
    /// switched off, and IsUsedAllTickets looks for one that is still on.
    /// </summary>
    private GameObject boxBtnContent = null!;
    /// <summary>
    /// The spin of topLight. StartTopLightSpin kills the running one before starting another, and
    /// the no-thanks button kills it when the panel closes.
    /// </summary>
    private Tween? rotTweener1;
    private Tween? rotTweener2;
    private GameObject bestGoldIcon = null!;
    /// <summary>
    /// More than a display: RevealGold compares the won amount with this text to decide whether the
    /// best prize was won. Both must keep the same number format, or the top light would not spin
    /// for a gold win.
    /// </summary>
    private Text bestGoldText = null!;
    private Image bestSkinIcon = null!;
    private GameObject rewardResult = null!;
    /// <summary>
    /// Ends its flight at 0.3 scale on the gold counter, so RevealGold puts scale and local
    /// position back to zero before each reveal.
    /// </summary>
    private GameObject resultGoldIcon = null!;
    private Text resultGoldText = null!;
    private Image resultSkinIcon = null!;
    /// <summary>
    /// World position of the reward panel's gold counter, the target of a won gold icon. It is read
    /// once in Awake, so moving the counter later does not move the target.
    /// </summary>
    private Vector3 goldV3;
    /// <summary>
    /// World height to which an opened box drops before it shakes and disappears.
    /// </summary>
    private float bottomY;
    private GameObject lightTran = null!;
    private Tween? lightRotTweener;
    private Image freeSkinIcon = null!;
    private Button freeUnlockBtn = null!;
    private Button freeNoThanksBtn = null!;
    private Image gameBg = null!;
    private Button homeBtn = null!;
    private Text levelTextGame = null!;
    private GameObject ticketGroupGame = null!;
    private GameObject failGroup = null!;
    private Image countDown = null!;
    private Text goldText4 = null!;
    private GameObject coinRushBg1 = null!;
    private GameObject coinRushBg2 = null!;
    private GameObject lightImg = null!;
    private Button coinTripleBtn = null!;
    private Button coinNoThanksBtn = null!;
    private Tween? rotTweener3;
    private bool isLoadRewardAds;
    /// <summary>
    /// Lists its colours in the same order as succeedBgPath: green, yellow, blue, red, purple.
    /// </summary>
    private readonly string[] scenesBgPath =
    {
        "Sprites/playInterface/gameBgGreen",
        "Sprites/playInterface/gameBgYellow",
        "Sprites/playInterface/gameBgBlue",
        "Sprites/playInterface/gameBgRed",
        "Sprites/playInterface/gameBgPurple",
    };
    private readonly string[] succeedBgPath =
    {
        "Sprites/succeedInterface/succeedGreen",
        "Sprites/succeedInterface/succeedYellow",
        "Sprites/succeedInterface/succeedBlue",
        "Sprites/succeedInterface/succeedRed",
        "Sprites/succeedInterface/succeedPurple",
    };
    /// <summary>
    /// The index is the skin number, and entry 0 is the default skin. The last valid index is
    /// Config.allSkinsCount - 1; past it SkinSprite gives null and ShowBottleSkins falls back to 0.
    /// </summary>
    private readonly string[] SkinShowPath = Enumerable.Range(0, Config.allSkinsCount).Select(n => "Sprites/selectSkins/skin" + n).ToArray();
    /// <summary>
    /// This and the other managers are null until InitUI takes them from their Instance properties.
    /// </summary>
    private LevelManager levelManager = null!;
    private TicketsManager ticketsManager = null!;
    private GoldManager goldManager = null!;
    private SkinsManager skinsManager = null!;
    private LotteryManager lotteryManager = null!;
    private CoinRushManager coinRushManager = null!;
    /// <summary>
    /// The one manager that may be absent, so its uses here go through ?. and the game then runs
    /// without sound.
    /// </summary>
    private AudioManager? audioManager;
    private FailManager failManager = null!;
    private FreeSkinManager freeSkinManager = null!;
    private GameRoot gameRoot = null!;

    /// <summary>The live controller, or null once the game is shutting down.</summary>
    public static UIEvent? Instance => _applicationIsQuitting ? null : _instance;

    // ---------------------------------------------------------------- binding

    protected override void Awake()
    {
        _instance = this;
        gameRoot = GetComponent<GameRoot>() ?? throw new InvalidOperationException($"UIEvent needs a GameRoot beside it on '{GameObject.Path}'");

        // The two canvases come first because most lookups below start from an object already
        // found. A renamed or moved scene object therefore stops the game here, with its path in
        // the message, and not later at a button press.
        uiCanvas = Find("UI_Canvas") ?? throw Missing("UI_Canvas");
        playCanvas = Find("Play_Canvas") ?? throw Missing("Play_Canvas");
        loadingPanel = At(uiCanvas, "LoadingPanel");
        mainMenuPanel = At(uiCanvas, "MainMenuPanel");
        selectLevelsPanel = At(uiCanvas, "SelectLevelsPanel");
        selectSkinsPanel = At(uiCanvas, "SelectSkinsPanel");
        failPanel = At(uiCanvas, "FailPanel");
        succeedPanel = At(uiCanvas, "SucceedPanel");
        lotteryPanel = At(uiCanvas, "LotteryPanel");
        freeSkinRewardPanel = At(uiCanvas, "FreeSkinRewardPanel");
        playInterfacePanel = At(playCanvas, "PlayInterfacePanel");
        coinRushPanel = At(playCanvas, "CoinRushPanel");
        loadingImg = Widget<Image>(loadingPanel, "loadingBg/load");
        goldText1 = Widget<Text>(mainMenuPanel, "goldIcon/gold");
        candyBody = Widget<Button>(mainMenuPanel, "candyBody");
        levelsBtn = Widget<Button>(mainMenuPanel, "levelsBtn");
        skinsBtn = Widget<Button>(mainMenuPanel, "skinsBtn");
        playBtn = Widget<Button>(mainMenuPanel, "playBtn");
        levelText = Widget<Text>(playBtn.GameObject, "level");
        returnBtn1 = Widget<Button>(selectLevelsPanel, "returnBtn");
        totalStarText = Widget<Text>(selectLevelsPanel, "totalStar/totalStarText");
        levelsContent = At(selectLevelsPanel, "Scroll View/Viewport/Content");
        returnBtn2 = Widget<Button>(selectSkinsPanel, "returnBtn");
        goldText2 = Widget<Text>(selectSkinsPanel, "goldIcon/gold");
        scrollRect = Widget<ScrollView>(selectSkinsPanel, "Scroll View");
        scrollContent = At(scrollRect.GameObject, "Viewport/Content");
        if (scrollContent.ChildCount < 2) throw new InvalidOperationException($"'{scrollContent.Path}' must hold the gold page and the ticket page");
        // Child order matters: the unlock button is looked up on the first page and the ticket
        // marks on the second. The count check above keeps both GetChild calls within range.
        skinsGroup.Add(scrollContent.GetChild(0));
        skinsGroup.Add(scrollContent.GetChild(1));
        unlockSkinBtn = Widget<Button>(skinsGroup[0], "unlockSkinBtn");
        ticketGroup = At(skinsGroup[1], "ticketGroup");
        needGoldText = Widget<Text>(unlockSkinBtn.GameObject, "needGold");
        goldPage = Widget<Toggle>(selectSkinsPanel, "goldPage");
        ticketPage = Widget<Toggle>(selectSkinsPanel, "ticketPage");
        bottleSkins = At(selectSkinsPanel, "bottleSkins");
        restartBtn = Widget<Button>(failPanel, "restartBtn");
        succeedBg = Widget<Image>(succeedPanel, "bg");
        starsGroupSucc = At(succeedPanel, "Star");
        ticketGroupSucc = At(succeedPanel, "ticketGroup");
        continueBtn = Widget<Button>(succeedPanel, "continueBtn");
        continueImg = At(succeedPanel, "continueImg");
        // The confetti hangs under GameRoot and not under a canvas, so it is reached from that
        // object's name.
        confettiEffect = At(Find("GameRoot") ?? throw Missing("GameRoot"), "confettiEffect");
        goldText3 = Widget<Text>(lotteryPanel, "goldIcon/gold");
        adBtnContent = At(lotteryPanel, "adBtnContent");
        getChanceBg = At(adBtnContent, "getChanceBg");
        getChanceBtn = Widget<Button>(adBtnContent, "getChanceBtn");
        noThanksBtn = Widget<Button>(adBtnContent, "noThanksBtn");
        ticketGroupReward = At(lotteryPanel, "ticketGroup");
        topLight = At(lotteryPanel, "rewardBg/topLight");
        boxBtnContent = At(lotteryPanel, "rewardBg/boxBtnContent");
        bestGoldIcon = At(lotteryPanel, "rewardBg/top/bestReward/goldIcon");
        bestGoldText = Widget<Text>(bestGoldIcon, "gold");
        bestSkinIcon = Widget<Image>(lotteryPanel, "rewardBg/top/bestReward/skinIcon");
        rewardResult = At(lotteryPanel, "rewardResult");
        resultGoldIcon = At(rewardResult, "goldIcon");
        resultGoldText = Widget<Text>(resultGoldIcon, "gold");
        resultSkinIcon = Widget<Image>(rewardResult, "skinIcon");
        goldV3 = At(lotteryPanel, "goldIcon").Position;
        bottomY = At(lotteryPanel, "rewardBg/bottom").Position.Y;
        lightTran = At(freeSkinRewardPanel, "light");
        freeSkinIcon = Widget<Image>(freeSkinRewardPanel, "skinIcon");
        freeUnlockBtn = Widget<Button>(freeSkinRewardPanel, "unlockBtn");
        freeNoThanksBtn = Widget<Button>(freeSkinRewardPanel, "noThanksBtn");
        gameBg = Widget<Image>(playInterfacePanel, "bg");
        homeBtn = Widget<Button>(playInterfacePanel, "homeBtn");
        levelTextGame = Widget<Text>(playInterfacePanel, "levelText/text");
        ticketGroupGame = At(playInterfacePanel, "ticketGroup");
        failGroup = At(playInterfacePanel, "failGroup");
        countDown = Widget<Image>(playInterfacePanel, "countDown");
        goldText4 = Widget<Text>(coinRushPanel, "goldIcon/gold");
        coinRushBg1 = At(coinRushPanel, "bg1");
        coinRushBg2 = At(coinRushPanel, "bg2");
        lightImg = At(coinRushBg2, "lightImg");
        coinTripleBtn = Widget<Button>(coinRushBg2, "coinTripleBtn");
        coinNoThanksBtn = Widget<Button>(coinRushBg2, "noThanksBtn");

        // One scene block per scene of 16 levels, in level order.
        foreach (var block in levelsContent.Children)
        {
            // Both lists get one entry per block, which keeps their indexes equal. Start works out
            // level numbers from that index, so the order of the blocks in the scene fixes which
            // level each button opens.
            levelsScene.Add(block);
            levelsGroup.Add(At(block, "levelGroup"));
        }
        BindFeedback();
    }

    /// <summary>
    /// From here on Instance gives null, so code that runs during shutdown is not handed a
    /// destroyed controller.
    /// </summary>
    protected override void OnDestroy() => _applicationIsQuitting = true;

    /// <summary>Tests boot many games in one process; each starts from fresh statics.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        // Without this line Instance would stay null after the next boot, even though Awake sets
        // _instance again.
        _applicationIsQuitting = false;
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so that it fits behind ?? in an
    /// expression.
    /// </summary>
    private static InvalidOperationException Missing(string what) =>
        new($"the start scene has no object named \"{what}\", which the interface needs");

    /// <summary>
    /// Gives the object or throws, so callers need no null check. The path is relative to the
    /// parent and may cross several levels: "goldIcon/gold" on the main menu panel means the child
    /// gold of its child goldIcon.
    /// </summary>
    private static GameObject At(GameObject parent, string path) =>
        parent.Find(path) ?? throw new InvalidOperationException($"the start scene has no \"{parent.Path}/{path}\", which the interface needs");

    /// <summary>
    /// Fails in two distinct ways: At reports a missing object, and the check here reports an
    /// object that lacks the component. The class constraint lets ?? test the component for null.
    /// </summary>
    private static T Widget<T>(GameObject parent, string path) where T : class
    {
        var obj = At(parent, path);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"\"{obj.Path}\" needs a {typeof(T).Name}");
    }

    // ---------------------------------------------------------------- wiring

    protected override void Start()
    {
        // Listeners are added to what is already there, so running this wiring twice would make
        // each press act twice.
        candyBody.OnClick.AddListener(CandyBody_OnClick);
        levelsBtn.OnClick.AddListener(LevelsBtn_OnClick);
        skinsBtn.OnClick.AddListener(SkinsBtn_OnClick);
        playBtn.OnClick.AddListener(PlayBtn_OnClick);
        returnBtn1.OnClick.AddListener(ReturnBtn1_OnClick);

        for (int s = 0; s < levelsGroup.Count; s++)
        {
            for (int i = 0; i < Config.levelsInOneScene; i++)
            {
                // Level numbers start at 1 and run on across blocks: with 16 levels to a scene, s
                // = 1 and i = 0 give 17. The variable is declared inside the loop so that each
                // listener keeps its own number; capturing s and i would leave all buttons with
                // their final values.
                int levelIndex = Config.levelsInOneScene * s + i + 1;
                Widget<Button>(levelsGroup[s].GetChild(i), "Button").OnClick.AddListener(() => SkipLevel(levelIndex));
            }
        }

        returnBtn2.OnClick.AddListener(ReturnBtn2_OnClick);
        unlockSkinBtn.OnClick.AddListener(UnlockSkinBtn_OnClick);

        for (int p = 0; p < skinsGroup.Count; p++)
        {
            for (int i = 0; i < Config.skinsInOneKind; i++)
            {
                // The reverse of the split in SetSkinIsUnlock. With nine skins to a page, p = 1
                // and i = 0 give skin 10, and there (10 - 1) / 9 = 1 and (10 - 1) % 9 = 0 lead
                // back to the same cell. Change both together.
                int skinIndex = Config.skinsInOneKind * p + i + 1;
                SkinToggleAt(p, i).OnValueChanged.AddListener(isOn => SkinToggle_OnChanged(isOn, skinIndex));
            }
        }

        restartBtn.OnClick.AddListener(RestartBtn_OnClick);
        continueBtn.OnClick.AddListener(ContinueBtn_OnClick);

        rotTweener2 = Spin(getChanceBg);

        getChanceBtn.OnClick.AddListener(GetChanceBtn_OnClick);
        noThanksBtn.OnClick.AddListener(NoThanksBtn_OnClick);
        foreach (var box in boxBtnContent.Children.ToArray())
        {
            // A box without a Button stops start-up here. Each listener captures its own boxBtn,
            // which is how the shared handler knows which box to drop and hide.
            var boxBtn = box.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{box.Path}\" needs a Button");
            boxBtn.OnClick.AddListener(() => BoxBtn_OnClick(boxBtn));
        }

        freeUnlockBtn.OnClick.AddListener(FreeUnlockBtn_OnClick);
        freeNoThanksBtn.OnClick.AddListener(FreeNoThanksBtn_OnClick);
        homeBtn.OnClick.AddListener(HomeBtn_OnClick);
        coinTripleBtn.OnClick.AddListener(CoinTripleBtn_OnClick);
        coinNoThanksBtn.OnClick.AddListener(CoinNoThanksBtn_OnClick);
        WireFeedback();
    }

    /// <summary>The endless spin of lights: -180 degrees every 3 s from where the object stands, linear.</summary>
    private Tween Spin(GameObject target) =>
        Tweens.LocalRotate(target, SpinChange, SpinSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

    /// <summary>A wait: a throw-away value whose completion, <paramref name="seconds"/> later, does the work.</summary>
    private void After(float seconds, Action then) =>
        Tweens.Float(0, seconds, seconds, _ => { }).SetEase(Ease.Linear).OnComplete(then);

    /// <summary>
    /// IsUsedAllTickets uses this wait to hold back the no-thanks button after the get-chance block
    /// appears.
    /// </summary>
    private void AfterThreeSeconds(Action then) => After(3, then);

    /// <summary>
    /// Stays silent when there is no AudioManager, so the handler that called it still does its
    /// work.
    /// </summary>
    private void Click() => audioManager?.PlayAudioEffect(ButtonSound.Click);

    private Sprite? LoadSprite(string path) => Assets.Load<Sprite>(path);

    // ---------------------------------------------------------------- start-up

    /// <summary>Sets every panel to its first state, takes the managers and fills the screens from the loaded data.</summary>
    public void InitUI()
    {
        // Stays on until the bar in Loading is full.
        loadingPanel.SetActive(true);

        SetMainMenuActive(false);
        SetSelectLevelsActive(false);
        SetSelectSkinsActive(false);
        SetFailPanelActive(false);
        SetSucceedPanelActive(false);
        SetLotteryPanelActive(false);
        SetFreeSkinRewardPanelActive(false);
        SetPlayInterfacePanelActive(false);
        SetCoinRushPanelActive(false);

        // The managers must be in place before the Init calls below, which read from them. A
        // missing one throws here by name instead of failing as a null somewhere in a screen.
        levelManager = LevelManager.Instance ?? throw ManagerMissing(nameof(LevelManager));
        ticketsManager = TicketsManager.Instance ?? throw ManagerMissing(nameof(TicketsManager));
        goldManager = GoldManager.Instance ?? throw ManagerMissing(nameof(GoldManager));
        skinsManager = SkinsManager.Instance ?? throw ManagerMissing(nameof(SkinsManager));
        lotteryManager = LotteryManager.Instance ?? throw ManagerMissing(nameof(LotteryManager));
        coinRushManager = CoinRushManager.Instance ?? throw ManagerMissing(nameof(CoinRushManager));
        audioManager = AudioManager.Instance;
        if (audioManager == null) Log.Error("InitUI: no AudioManager in the start scene; the interface plays no sound");
        failManager = FailManager.Instance ?? throw ManagerMissing(nameof(FailManager));
        freeSkinManager = FreeSkinManager.Instance ?? throw ManagerMissing(nameof(FreeSkinManager));

        // Writes the gold total on every screen that shows it, not only in the main menu.
        // InitSelectSkins then adds the price, the skin states and the ticket marks.
        InitMainMenu();
        InitSelectLevels();
        InitSelectSkins();
        InitPlayInterfacePanel();
    }

    private static InvalidOperationException ManagerMissing(string name) =>
        new($"InitUI: no {name} in the start scene; the interface cannot be set up without it");

    /// <summary>Fills the loading bar over 4 s, then starts the music and shows the main menu.</summary>
    public void Loading()
    {
        // The bar follows the clock and not real loading progress. The easing makes it slow at
        // both ends and fast in the middle, though it still reaches half at 2 s. InitUI must have
        // run before, since it shows the panel and takes the audio manager.
        Tweens.Float(0, 1, 4, v => loadingImg.FillAmount = v)
            .SetEase(Ease.InOutCirc)
            .OnComplete(() =>
            {
                audioManager?.PlayBGAudio(Music);
                loadingPanel.SetActive(false);
                SetMainMenuActive(true);
            });
    }

    private void InitMainMenu()
    {
        // Goes through the shared setter so that the four totals agree from the start and the
        // unlock button is refreshed with them.
        SetGoldText(goldManager.GetGold());
        SetLevelText(levelManager.GetNowLevel());
    }

    // ---------------------------------------------------------------- panel switches

    public void SetMainMenuActive(bool isOn) => mainMenuPanel.SetActive(isOn);

    /// <summary>
    /// A switch changes its own panel and leaves the others as they are, so whoever opens a screen
    /// must also close the one before it.
    /// </summary>
    public void SetSelectLevelsActive(bool isOn) => selectLevelsPanel.SetActive(isOn);

    public void SetSelectSkinsActive(bool isOn) => selectSkinsPanel.SetActive(isOn);

    /// <summary>
    /// Shows or hides the panel without resetting it. To open it for a new visit call
    /// ShowLotteryPanel, which also draws up the prizes, brings the boxes back and hides the last
    /// result.
    /// </summary>
    public void SetLotteryPanelActive(bool isOn) => lotteryPanel.SetActive(isOn);

    public void SetFreeSkinRewardPanelActive(bool isOn) => freeSkinRewardPanel.SetActive(isOn);

    /// <summary>
    /// Does not start a level; callers pair it with levelManager.SkipLevel, as the play and
    /// no-thanks buttons do.
    /// </summary>
    public void SetPlayInterfacePanelActive(bool isOn) => playInterfacePanel.SetActive(isOn);

    // ---------------------------------------------------------------- main menu

    private void CandyBody_OnClick()
    {
        Click();
        if (candyBodyTweener != null)
        {
            // Starts the same shake over even if it is still running, so quick presses do not
            // stack several shakes on one scale.
            candyBodyTweener.Restart();
            return;
        }
        // One shake for the life of the controller, kept after it completes so that presses restart it.
        candyBodyTweener = Tweens.ShakeScale(candyBody.GameObject, 1.5f, ShakeStrength, 4, 90, true)?.SetAutoKill(false);
    }

    private void LevelsBtn_OnClick()
    {
        Click();
        SetMainMenuActive(false);
        SetSelectLevelsActive(true);
        ScrollLevelsToCurrent();
    }

    private void SkinsBtn_OnClick()
    {
        Click();
        SetMainMenuActive(false);
        // Nothing is refilled here: InitSelectSkins filled the screen at start-up, and setters
        // such as SetGoldText and SetTicketsCount write to it while it is hidden.
        SetSelectSkinsActive(true);
    }

    private void PlayBtn_OnClick()
    {
        Click();
        SetMainMenuActive(false);
        // The same test as in ShowNextLevel, and an exact one: with 3 needed, 3 tickets open the
        // boxes and 2 start the level. Keep the two in step.
        if (ticketsManager.GetTicketsCount() == Config.rewardNeedTickets)
        {
            ShowLotteryPanel();
            // The level is not started on this path; NoThanksBtn_OnClick starts it and shows the
            // play screen once the player leaves the boxes.
            return;
        }
        levelManager.SkipLevel(levelManager.GetNowLevel());
        SetPlayInterfacePanelActive(true);
        SetCountDownAction(false);
    }
}
