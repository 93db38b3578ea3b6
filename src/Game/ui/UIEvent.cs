using JellyRain.Engine;
using JellyRain.Engine.Tweening;

namespace JellyRain.Game;

/// <summary>
/// The controller of every screen: loading, main menu, level select, skin select, play screen, and
/// the fail, succeed, reward box, free skin and coin rush panels. It binds the start scene's widgets
/// once, when it is created (<see cref="UIWidgets"/>), and wires the buttons once, when it starts.
/// Game rules live in the managers; when they move the game on, they tell this component, which
/// passes the news to the screen it concerns (one type per screen, under screens/).
/// </summary>
public sealed class UIEvent : Component
{
    private const string Music = "Bg";

    private static UIEvent? _instance => Singleton<UIEvent>.Current;
    private static bool _applicationIsQuitting => Singleton<UIEvent>.Quitting;

    private readonly UIWidgets widgets = new();
    private ScreenKit kit = null!;

    /// <summary>The live controller, or null once the game is shutting down.</summary>
    public static UIEvent? Instance => Singleton<UIEvent>.Instance;

    private UIWidgets w => widgets;

    // ---------------------------------------------------------------- binding and wiring

    protected override void Awake()
    {
        Singleton<UIEvent>.Register(this);
        var gameRoot = GetComponent<GameRoot>() ?? throw new InvalidOperationException($"UIEvent needs a GameRoot beside it on '{GameObject.Path}'");
        widgets.Bind(World);
        kit = new ScreenKit(this, widgets, gameRoot);
    }

    protected override void OnDestroy() => Singleton<UIEvent>.Quit(this);


    protected override void Start()
    {
        kit.MainMenu.Wire();
        kit.LevelSelect.Wire();
        kit.SkinSelect.Wire();
        kit.Play.WireRestart();
        kit.Succeed.Wire();
        kit.RewardBox.Wire();
        kit.FreeSkin.Wire();
        kit.Play.WireHome();
        kit.CoinRush.Wire();
        kit.Pause.Wire();
        kit.LevelSelect.WireLocks();
        kit.SkinSelect.WireFeedback();
        foreach (var panel in new[] { w.failPanel, w.succeedPanel, w.freeSkinRewardPanel })
            PanelMotion.AddTo(panel, PanelMotion.PanelSeconds, grows: true);
        // Their prizes and coins fly to places on the panel: the panel fades only, so nothing moves under them.
        foreach (var panel in new[] { w.lotteryPanel, w.coinRushPanel })
            PanelMotion.AddTo(panel, PanelMotion.PanelSeconds, grows: false);
        foreach (var name in new[] { "SettingsPanel", "QuitPanel", "PausePanel" })
            if (World.Find(name) is { } panel) PanelMotion.AddTo(panel, PanelMotion.PanelSeconds, grows: true);
        if (World.Find("UI_Canvas") is { } uiCanvas)
        {
            var screens = new List<GameObject> { w.mainMenuPanel, w.selectLevelsPanel, w.selectSkinsPanel, w.playInterfacePanel };
            if (World.Find("MyLevelsPanel") is { } myLevels) screens.Add(myLevels);
            ScreenVeil.Install(uiCanvas, screens);
        }
    }

    protected override void Update() => kit.Keys.Update();

    /// <summary>A pour key went down on the play screen and is still held.</summary>
    public bool KeyPourHeld => kit.Keys.KeyPourHeld;

    /// <summary>The pause panel is open over a level: nothing pours.</summary>
    public bool IsPaused => kit.Pause.IsPaused;

    // ---------------------------------------------------------------- start-up

    /// <summary>Sets every panel to its first state, takes the managers and fills the screens from the loaded data.</summary>
    public void InitUI()
    {
        w.loadingPanel.SetActive(true);

        SetMainMenuActive(false);
        SetSelectLevelsActive(false);
        SetSelectSkinsActive(false);
        SetFailPanelActive(false);
        SetSucceedPanelActive(false);
        SetLotteryPanelActive(false);
        SetFreeSkinRewardPanelActive(false);
        SetPlayInterfacePanelActive(false);
        SetCoinRushPanelActive(false);

        kit.levelManager = LevelManager.Instance ?? throw ManagerMissing(nameof(LevelManager));
        kit.ticketsManager = TicketsManager.Instance ?? throw ManagerMissing(nameof(TicketsManager));
        kit.goldManager = GoldManager.Instance ?? throw ManagerMissing(nameof(GoldManager));
        kit.skinsManager = SkinsManager.Instance ?? throw ManagerMissing(nameof(SkinsManager));
        kit.lotteryManager = LotteryManager.Instance ?? throw ManagerMissing(nameof(LotteryManager));
        kit.coinRushManager = CoinRushManager.Instance ?? throw ManagerMissing(nameof(CoinRushManager));
        kit.audioManager = AudioManager.Instance;
        if (kit.audioManager == null) Log.Error("InitUI: no AudioManager in the start scene; the interface plays no sound");
        kit.failManager = FailManager.Instance ?? throw ManagerMissing(nameof(FailManager));
        kit.freeSkinManager = FreeSkinManager.Instance ?? throw ManagerMissing(nameof(FreeSkinManager));

        kit.MainMenu.InitMainMenu();
        kit.LevelSelect.InitSelectLevels();
        kit.SkinSelect.InitSelectSkins();
        kit.Play.InitPlayInterfacePanel();
    }

    private static InvalidOperationException ManagerMissing(string name) =>
        new($"InitUI: no {name} in the start scene; the interface cannot be set up without it");

    /// <summary>
    /// Fills the loading bar over 4 s, then collects what the start-up left behind, starts the music and shows
    /// the main menu.
    /// </summary>
    public void Loading()
    {
        Tweens.Float(0, 1, 4, v => w.loadingImg.FillAmount = v)
            .SetEase(Ease.InOutCirc)
            .OnComplete(() =>
            {
                // The start-up's garbage (templates read, content bound, pictures decoded) is collected here, behind
                // the full loading bar, rather than by a full collection in the middle of play: with one processor
                // the runtime cannot collect in the background, and that pause would land on a frame of a pour.
                GC.Collect();
                kit.audioManager?.PlayBGAudio(Music);
                w.loadingPanel.SetActive(false);
                SetMainMenuActive(true);
            });
    }

    // ---------------------------------------------------------------- panel switches

    public void SetMainMenuActive(bool isOn) => w.mainMenuPanel.SetActive(isOn);

    public void SetSelectLevelsActive(bool isOn) => w.selectLevelsPanel.SetActive(isOn);

    public void SetSelectSkinsActive(bool isOn) => w.selectSkinsPanel.SetActive(isOn);

    public void SetLotteryPanelActive(bool isOn) => w.lotteryPanel.SetActive(isOn);

    public void SetFreeSkinRewardPanelActive(bool isOn) => w.freeSkinRewardPanel.SetActive(isOn);

    public void SetPlayInterfacePanelActive(bool isOn) => w.playInterfacePanel.SetActive(isOn);

    /// <summary>Shows or hides the fail panel; hiding it also calls off a panel that was still due.</summary>
    public void SetFailPanelActive(bool isOn)
    {
        if (!isOn) kit.failManager?.CancelFailPanel();
        w.failPanel.SetActive(isOn);
    }

    /// <summary>The fail panel's line saying why the level was lost (a key of <see cref="FailCauses"/>).</summary>
    public void SetFailCause(string causeKey) => kit.Play.SetFailCause(causeKey);

    public void SetSucceedPanelActive(bool isOn) => w.succeedPanel.SetActive(isOn);

    /// <summary>The coin rush has no hearts to lose and no ticket to find: the play screen's marks step aside for its banner.</summary>
    public void SetCoinRushPanelActive(bool isOn)
    {
        w.coinRushPanel.SetActive(isOn);
        w.failGroup.SetActive(!isOn);
        w.ticketGroupGame.SetActive(!isOn);
    }

    // ---------------------------------------------------------------- level select

    public void SetTotalStarText(int count) => kit.LevelSelect.SetTotalStarText(count);

    public void SetSceneIsUnlock(int sceneIndex, bool isOn) => kit.LevelSelect.SetSceneIsUnlock(sceneIndex, isOn);

    public void SetLevelIsUnlock(int levelIndex, bool isOn) => kit.LevelSelect.SetLevelIsUnlock(levelIndex, isOn);

    public void SetLevelStarCount(int levelIndex, int count) => kit.LevelSelect.SetLevelStarCount(levelIndex, count);

    /// <summary>What a tap on a level cell does: plays that level, unless a full set of tickets is waiting, in which case the reward boxes come first.</summary>
    public void SkipLevel(int levelIndex) => kit.LevelSelect.SkipLevel(levelIndex);

    // ---------------------------------------------------------------- skin select, gold and tickets

    public void SetGoldText(int goldNum) => kit.SkinSelect.SetGoldText(goldNum);

    public void SetNeedGold(int gold) => kit.SkinSelect.SetNeedGold(gold);

    /// <summary>Every ticket display (skin page, play screen, succeed panel, reward boxes) lights its first <paramref name="count"/> marks.</summary>
    public void SetTicketsCount(int count) => kit.SkinSelect.SetTicketsCount(count);

    public void SetSkinIsUnlock(int skinIndex, bool isUnlock, bool isUsed) => kit.SkinSelect.SetSkinIsUnlock(skinIndex, isUnlock, isUsed);

    /// <summary>Shows the saved state of the given skins (the one taken out of use and the one put in use) and refills the bottle.</summary>
    public void ShowSkinStates(int previousSkin, int newSkin) => kit.SkinSelect.ShowSkinStates(previousSkin, newSkin);

    /// <summary>Redraws the candies in the menu's bottle, each a coin toss between the chosen skin and the default one.</summary>
    public void ShowBottleSkins() => kit.SkinSelect.ShowBottleSkins();

    /// <summary>Connected by the scene to the start of a drag on the skin pages.</summary>
    public void OnBeginDrag() => kit.SkinSelect.OnBeginDrag();

    /// <summary>Connected by the scene to the end of a drag on the skin pages: turns the page or springs back.</summary>
    public void OnEndDrag() => kit.SkinSelect.OnEndDrag();

    // ---------------------------------------------------------------- play screen and fail panel

    public void SetLevelText(int levelNum) => kit.Play.SetLevelText(levelNum);

    /// <summary>Shows the backgrounds of the current level's scene on the play screen and the succeed panel.</summary>
    public void SetGameBg(int levelIndex) => kit.Play.SetGameBg();

    /// <summary>Shows <paramref name="count"/> fails by switching off that many marks from the left.</summary>
    public void SetFailCount(int count) => kit.Play.SetFailCount(count);

    public void SetCountDownAction(bool isOn) => kit.Play.SetCountDownAction(isOn);

    public bool GetCountDownAction() => kit.Play.GetCountDownAction();

    /// <summary>The countdown's fill, clamped by the image to 0..1.</summary>
    public void SetCountDownText(float value) => kit.Play.SetCountDownText(value);

    // ---------------------------------------------------------------- succeed panel

    public void SetSuccStarCount(int count) => kit.Succeed.SetSuccStarCount(count);

    /// <summary>Confetti, and the background slides in; continue becomes usable when it has arrived.</summary>
    public void ShowSucceedAnim() => kit.Succeed.ShowSucceedAnim();

    // ---------------------------------------------------------------- reward boxes

    public void SetBestReward(int goldOrSkin, int count) => kit.RewardBox.SetBestReward(goldOrSkin, count);

    public void SetGetChanceBtnIsClick(bool isOn) => kit.RewardBox.SetGetChanceBtnIsClick(isOn);

    public void SetBoxBtnActive(bool isOn) => kit.RewardBox.SetBoxBtnActive(isOn);

    public void SetBoxBtnIsClick(bool isOn) => kit.RewardBox.SetBoxBtnIsClick(isOn);

    /// <summary>Exactly one of the two shows: the get-chance block, or the ticket marks.</summary>
    public void SetAdsBtnActive(bool isOn) => kit.RewardBox.SetAdsBtnActive(isOn);

    public void SetRewardResult(bool isOn, int goldOrSkin, int count) => kit.RewardBox.SetRewardResult(isOn, goldOrSkin, count);

    // ---------------------------------------------------------------- free skin

    /// <summary>Shows the offered skin in front of its spinning light.</summary>
    public void SetFreeSkinIcon(int count) => kit.FreeSkin.SetFreeSkinIcon(count);

    /// <summary>No-thanks waits 3 s before it shows, so the offer is seen first.</summary>
    public void ShowFreeSkinPanelBtn() => kit.FreeSkin.ShowFreeSkinPanelBtn();

    public void SetFreeUnlockBtnIsClick(bool isOn) => kit.FreeSkin.SetFreeUnlockBtnIsClick(isOn);

    public void FreeUnlockBtn_OnClick() => kit.FreeSkin.FreeUnlockBtn_OnClick();

    public void FreeNoThanksBtn_OnClick() => kit.FreeSkin.FreeNoThanksBtn_OnClick();

    // ---------------------------------------------------------------- coin rush

    /// <summary>0: the backdrop of the running coin rush; 1: the result look, no-thanks shown 3 s later.</summary>
    public void SetCoinRushBg(int bgStyle) => kit.CoinRush.SetCoinRushBg(bgStyle);

    public void SetCoinTripleBtnIsClick(bool isOn) => kit.CoinRush.SetCoinTripleBtnIsClick(isOn);

    public void SetIsLoadRewardAds(bool isOn) => kit.CoinRush.SetIsLoadRewardAds(isOn);

    /// <summary>Whether a rewarded advertisement was reported loaded; nothing in the game asks.</summary>
    public bool GetIsLoadRewardAds() => kit.CoinRush.GetIsLoadRewardAds();
}
