/*
 * Gives the screen classes typed references to the scene, so that they set text, sprites and
 * visibility without searching for these objects again. Bind fills the fields through one
 * SceneBinding, and a field used as a parent has to be assigned before the lookups that start from
 * it. The screens then reach the instance through kit.w, add their listeners to its buttons and
 * change its widgets. The level and skin lists run in parallel: one index means the same scene
 * block or page in each list of its kind, so they have to be filled in the same order.
 */
using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// Every scene object, widget and stored position the interface uses, bound by name once, when the
/// controller is created, and kept for its whole life. <see cref="Bind"/> walks the table in its
/// order (canvases, panels, then each widget under its panel or under one bound before it) and
/// ends with one error naming everything the scene lacks.
/// </summary>
internal sealed class UIWidgets
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: these fields really are null until Bind has
    /// assigned them, so a screen may not be wired before that.
    /// </summary>
    public GameObject uiCanvas = null!;
    public GameObject playCanvas = null!;
    public GameObject loadingPanel = null!;
    public GameObject mainMenuPanel = null!;
    public GameObject selectLevelsPanel = null!;
    public GameObject selectSkinsPanel = null!;
    public GameObject failPanel = null!;
    public Text failCauseText = null!;
    /// <summary>
    /// Belongs to the succeed panel, although it is declared among the fail panel's fields; the
    /// fail panel's own button is restartBtn.
    /// </summary>
    public Button replayBtn = null!;
    public GameObject succeedPanel = null!;
    public GameObject lotteryPanel = null!;
    public GameObject freeSkinRewardPanel = null!;
    public GameObject playInterfacePanel = null!;
    public GameObject coinRushPanel = null!;
    public Image loadingImg = null!;
    /// <summary>
    /// The number tells the panel: 1 main menu, 2 skins, 3 lottery, 4 coin rush. All four labels
    /// have the same relative path, so the panel each lookup starts from is what tells them apart.
    /// </summary>
    public Text goldText1 = null!;
    public Button candyBody = null!;
    public Button levelsBtn = null!;
    public Button skinsBtn = null!;
    public Button playBtn = null!;
    public Text levelText = null!;
    public Button returnBtn1 = null!;
    public Text totalStarText = null!;
    /// <summary>
    /// Parent of the scene blocks and also the object that scrolls: LevelSelectScreen moves its
    /// LocalPosition to bring the current level's block into view.
    /// </summary>
    public GameObject levelsContent = null!;
    /// <summary>
    /// Index is the scene number minus one, shared with levelsGroup, levelButtons and levelLocks.
    /// With 16 levels a scene, level 20 is block (20 - 1) / 16 = 1, position (20 - 1) % 16 = 3.
    /// </summary>
    public readonly List<GameObject> levelsScene = new();
    public readonly List<GameObject> levelsGroup = new();
    public Button returnBtn2 = null!;
    public Text goldText2 = null!;
    public ScrollView scrollRect = null!;
    public GameObject scrollContent = null!;
    /// <summary>
    /// Index 0 is the gold page and index 1 the ticket page; skinToggles uses the same index.
    /// </summary>
    public readonly List<GameObject> skinsGroup = new();
    public Button unlockSkinBtn = null!;
    public GameObject ticketGroup = null!;
    public Text needGoldText = null!;
    public Toggle goldPage = null!;
    public Toggle ticketPage = null!;
    public GameObject bottleSkins = null!;
    public Button restartBtn = null!;
    public Image succeedBg = null!;
    public GameObject starsGroupSucc = null!;
    public GameObject ticketGroupSucc = null!;
    public Button continueBtn = null!;
    public GameObject continueImg = null!;
    public GameObject confettiEffect = null!;
    public Text goldText3 = null!;
    public GameObject adBtnContent = null!;
    public GameObject getChanceBg = null!;
    public Button getChanceBtn = null!;
    public Button noThanksBtn = null!;
    public GameObject ticketGroupReward = null!;
    public GameObject topLight = null!;
    public GameObject boxBtnContent = null!;
    public GameObject bestGoldIcon = null!;
    public Text bestGoldText = null!;
    public Image bestSkinIcon = null!;
    public GameObject rewardResult = null!;
    public GameObject resultGoldIcon = null!;
    public Text resultGoldText = null!;
    public Image resultSkinIcon = null!;
    /// <summary>
    /// A copy of the lottery panel's gold icon position taken during Bind. Vector3 is a value type,
    /// so this does not follow the icon if it moves later.
    /// </summary>
    public Vector3 goldV3;
    public GameObject lightTran = null!;
    public Image freeSkinIcon = null!;
    /// <summary>
    /// The one optional widget: a scene without it still binds, and FreeSkinScreen checks for null
    /// before setting the name.
    /// </summary>
    public Text? freeSkinName;
    public Button freeUnlockBtn = null!;
    public Button freeNoThanksBtn = null!;
    public Image gameBg = null!;
    public Button homeBtn = null!;
    public Text levelTextGame = null!;
    public GameObject ticketGroupGame = null!;
    public GameObject failGroup = null!;
    public Image countDown = null!;
    public Text goldText4 = null!;
    /// <summary>
    /// Backdrop for style 0, with coinRushBg2 for style 1. SetCoinRushBg compares each with its own
    /// number, so any other style hides both.
    /// </summary>
    public GameObject coinRushBg1 = null!;
    public GameObject coinRushBg2 = null!;
    public GameObject lightImg = null!;
    /// <summary>
    /// A press adds twice the reward on top of the single one, which makes three: for a reward of
    /// 40 it adds 80 and the result reads 120. The handler turns the button off before it adds the
    /// gold.
    /// </summary>
    public Button coinTripleBtn = null!;
    public Button coinNoThanksBtn = null!;

    // ---- the cells of the two grids, each found once ----

    /// <summary>The button of every level cell, by scene block and position.</summary>
    public readonly List<Button[]> levelButtons = new();

    /// <summary>The lock of every level cell, by scene block and position.</summary>
    public readonly List<GameObject[]> levelLocks = new();

    /// <summary>The toggle of every skin cell, by page and position.</summary>
    public readonly List<Toggle[]> skinToggles = new();

    // ---- the feedback's own widgets ----
    public GameObject unlockNote = null!;
    public Text unlockNoteText = null!;
    public Text unlockLabel = null!;
    public GameObject unlockCoin = null!;
    public Image unlockImage = null!;
    public GameObject bestBurst = null!;
    public Image inUseIcon = null!;
    /// <summary>
    /// Key picks the sentence, won or tripled, and Value carries the number shown with it.
    /// </summary>
    public Text coinResultText = null!;
    public Text coinTripleLabel = null!;

    /// <summary>Binds the whole table from the scene of <paramref name="world"/>.</summary>
    /// <exception cref="InvalidOperationException">The scene lacks objects or widgets of the table; the message lists them all.</exception>
    public void Bind(World world)
    {
        var b = new SceneBinding(world);
        // Canvases are looked up by name in the world and the panels by path below them, which
        // lets names such as "ticketGroup" or "returnBtn" recur in several panels.
        uiCanvas = b.Named("UI_Canvas");
        playCanvas = b.Named("Play_Canvas");
        loadingPanel = b.At(uiCanvas, "LoadingPanel");
        mainMenuPanel = b.At(uiCanvas, "MainMenuPanel");
        selectLevelsPanel = b.At(uiCanvas, "SelectLevelsPanel");
        selectSkinsPanel = b.At(uiCanvas, "SelectSkinsPanel");
        failPanel = b.At(uiCanvas, "FailPanel");
        succeedPanel = b.At(uiCanvas, "SucceedPanel");
        lotteryPanel = b.At(uiCanvas, "LotteryPanel");
        freeSkinRewardPanel = b.At(uiCanvas, "FreeSkinRewardPanel");
        playInterfacePanel = b.At(playCanvas, "PlayInterfacePanel");
        coinRushPanel = b.At(playCanvas, "CoinRushPanel");
        loadingImg = b.Widget<Image>(loadingPanel, "loadingBg/load");
        goldText1 = b.Widget<Text>(mainMenuPanel, "goldIcon/gold");
        candyBody = b.Widget<Button>(mainMenuPanel, "candyBody");
        levelsBtn = b.Widget<Button>(mainMenuPanel, "levelsBtn");
        skinsBtn = b.Widget<Button>(mainMenuPanel, "skinsBtn");
        // The object is kept in a local because two lookups need it: the Button sits on it and the
        // level text is its child.
        var playBtnObject = b.At(mainMenuPanel, "playBtn");
        playBtn = b.Component<Button>(playBtnObject);
        levelText = b.Widget<Text>(playBtnObject, "level");
        returnBtn1 = b.Widget<Button>(selectLevelsPanel, "returnBtn");
        totalStarText = b.Widget<Text>(selectLevelsPanel, "totalStar/totalStarText");
        levelsContent = b.At(selectLevelsPanel, "Scroll View/Viewport/Content");
        returnBtn2 = b.Widget<Button>(selectSkinsPanel, "returnBtn");
        goldText2 = b.Widget<Text>(selectSkinsPanel, "goldIcon/gold");
        var scrollView = b.At(selectSkinsPanel, "Scroll View");
        scrollRect = b.Component<ScrollView>(scrollView);
        scrollContent = b.At(scrollView, "Viewport/Content");
        // Pages are taken by their position under Content, not by name. Swapping them in the scene
        // would make the lookups of unlockSkinBtn and ticketGroup below search the wrong page.
        skinsGroup.Add(b.Child(scrollContent, 0, "the gold page"));
        skinsGroup.Add(b.Child(scrollContent, 1, "the ticket page"));
        // Also the starting point for the price here and for the label, coin and image bound near
        // the end.
        var unlockSkinBtnObject = b.At(skinsGroup[0], "unlockSkinBtn");
        unlockSkinBtn = b.Component<Button>(unlockSkinBtnObject);
        ticketGroup = b.At(skinsGroup[1], "ticketGroup");
        needGoldText = b.Widget<Text>(unlockSkinBtnObject, "needGold");
        goldPage = b.Widget<Toggle>(selectSkinsPanel, "goldPage");
        ticketPage = b.Widget<Toggle>(selectSkinsPanel, "ticketPage");
        bottleSkins = b.At(selectSkinsPanel, "bottleSkins");
        restartBtn = b.Widget<Button>(failPanel, "restartBtn");
        failCauseText = b.Widget<Text>(failPanel, "card/text2");
        replayBtn = b.Widget<Button>(succeedPanel, "replayBtn");
        succeedBg = b.Widget<Image>(succeedPanel, "bg");
        starsGroupSucc = b.At(succeedPanel, "Star");
        ticketGroupSucc = b.At(succeedPanel, "ticketGroup");
        continueBtn = b.Widget<Button>(succeedPanel, "continueBtn");
        continueImg = b.At(succeedPanel, "continueImg");
        // The confetti hangs under GameRoot, not under the succeed panel that its neighbours here
        // belong to.
        confettiEffect = b.At(b.Named("GameRoot"), "confettiEffect");
        goldText3 = b.Widget<Text>(lotteryPanel, "goldIcon/gold");
        adBtnContent = b.At(lotteryPanel, "adBtnContent");
        getChanceBg = b.At(adBtnContent, "getChanceBg");
        getChanceBtn = b.Widget<Button>(adBtnContent, "getChanceBtn");
        noThanksBtn = b.Widget<Button>(adBtnContent, "noThanksBtn");
        ticketGroupReward = b.At(lotteryPanel, "ticketGroup");
        topLight = b.At(lotteryPanel, "rewardBg/topLight");
        boxBtnContent = b.At(lotteryPanel, "rewardBg/boxBtnContent");
        bestGoldIcon = b.At(lotteryPanel, "rewardBg/top/bestReward/goldIcon");
        // Starts from the icon just bound, so the label is a child of the icon; resultGoldText is
        // found the same way.
        bestGoldText = b.Widget<Text>(bestGoldIcon, "gold");
        bestSkinIcon = b.Widget<Image>(lotteryPanel, "rewardBg/top/bestReward/skinIcon");
        rewardResult = b.At(lotteryPanel, "rewardResult");
        resultGoldIcon = b.At(rewardResult, "goldIcon");
        resultGoldText = b.Widget<Text>(resultGoldIcon, "gold");
        resultSkinIcon = b.Widget<Image>(rewardResult, "skinIcon");
        goldV3 = b.At(lotteryPanel, "goldIcon").Position;
        lightTran = b.At(freeSkinRewardPanel, "light");
        freeSkinIcon = b.Widget<Image>(freeSkinRewardPanel, "skinIcon");
        // Goes around the binding on purpose of being optional: a missing object or Text leaves
        // null here and is not added to the error that ThrowIfMissing raises.
        freeSkinName = freeSkinRewardPanel.Find("skinName")?.GetComponent<Text>();
        freeUnlockBtn = b.Widget<Button>(freeSkinRewardPanel, "unlockBtn");
        freeNoThanksBtn = b.Widget<Button>(freeSkinRewardPanel, "noThanksBtn");
        gameBg = b.Widget<Image>(playInterfacePanel, "bg");
        homeBtn = b.Widget<Button>(playInterfacePanel, "homeBtn");
        levelTextGame = b.Widget<Text>(playInterfacePanel, "levelText/text");
        ticketGroupGame = b.At(playInterfacePanel, "ticketGroup");
        failGroup = b.At(playInterfacePanel, "failGroup");
        countDown = b.Widget<Image>(playInterfacePanel, "countDown");
        goldText4 = b.Widget<Text>(coinRushPanel, "goldIcon/gold");
        coinRushBg1 = b.At(coinRushPanel, "bg1");
        coinRushBg2 = b.At(coinRushPanel, "bg2");
        lightImg = b.At(coinRushBg2, "lightImg");
        var coinTripleBtnObject = b.At(coinRushBg2, "coinTripleBtn");
        coinTripleBtn = b.Component<Button>(coinTripleBtnObject);
        coinNoThanksBtn = b.Widget<Button>(coinRushBg2, "noThanksBtn");

        // One scene block per scene of 16 levels, in level order, each with its 16 cells.
        foreach (var block in levelsContent.Children)
        {
            // Adds to the lists without clearing them, so Bind may run only once per instance; a
            // second run would list each block twice and shift the block numbers.
            levelsScene.Add(block);
            var group = b.At(block, "levelGroup");
            levelsGroup.Add(group);
            // Position among the children decides the level: cell i of block s is level 16 * s + i
            // + 1, so s = 2 and i = 4 give level 37. Reordering cells in the scene would renumber
            // the levels.
            var cells = Enumerable.Range(0, Config.levelsInOneScene).Select(i => b.Child(group, i, "a level cell")).ToArray();
            // The Button is a child of the cell, not a component on it. Each array has
            // levelsInOneScene entries, the bound LevelSelectScreen.Wire loops to without checking
            // the length.
            levelButtons.Add(cells.Select(cell => b.Widget<Button>(cell, "Button")).ToArray());
        }
        // Every cell a block holds has a lock, the 16 and any beyond them.
        foreach (var group in levelsGroup) levelLocks.Add(group.Children.Select(cell => b.At(cell, "isOn_false/lock")).ToArray());
        // Follows skinsGroup, so skinToggles[0] holds the gold page's cells and skinToggles[1] the
        // ticket page's.
        foreach (var page in skinsGroup)
        {
            // The skin cells have to be the first skinsInOneKind children of their page. Other
            // children, such as the unlock button or the ticket group, must come after them, or an
            // index would land on an object that is no cell. Here the Toggle sits on the cell
            // itself.
            skinToggles.Add(Enumerable.Range(0, Config.skinsInOneKind).Select(i => b.Component<Toggle>(b.Child(page, i, "a skin cell"))).ToArray());
        }

        unlockNote = b.At(selectSkinsPanel, "unlockNote");
        unlockNoteText = b.Widget<Text>(unlockNote, "text");
        unlockLabel = b.Widget<Text>(unlockSkinBtnObject, "label");
        unlockCoin = b.At(unlockSkinBtnObject, "coin");
        // The Image on the button's own object, its background, not a child picture like the coin.
        unlockImage = b.Component<Image>(unlockSkinBtnObject);
        bestBurst = b.At(lotteryPanel, "rewardBg/top/bestReward/burst");
        inUseIcon = b.Widget<Image>(selectSkinsPanel, "inUseBadge/icon");
        coinResultText = b.Widget<Text>(coinRushBg2, "text");
        coinTripleLabel = b.Widget<Text>(coinTripleBtnObject, "label");
        // Has to stay the last step: a lookup placed after it would be left out of the collected
        // error.
        b.ThrowIfMissing();
    }
}
