using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// Keys and gamepad on every screen. The screen shown on top decides: Escape (or the pad's B) does what
/// the screen's own way back does, and nothing where it offers none; on the main menu it asks whether
/// to quit. Enter (or A) presses the focused widget, else the screen's main button. The arrow keys (or
/// the pad's directions) move a visible focus through the screen's buttons. On the play screen Space,
/// Enter or A held pour, as the finger does.
/// </summary>
public sealed partial class UIEvent
{
    private static readonly string[] PourKeys = { "Space", "Enter", "PadA" };
    private static readonly (string Key, Vector2 Direction)[] Directions =
    {
        ("Up", Vector2.UnitY), ("Down", -Vector2.UnitY), ("Left", -Vector2.UnitX), ("Right", Vector2.UnitX),
        ("PadUp", Vector2.UnitY), ("PadDown", -Vector2.UnitY), ("PadLeft", -Vector2.UnitX), ("PadRight", Vector2.UnitX),
    };

    /// <summary>A screen as the keys see it: its panel, its way back and its main button (either may be missing or unusable).</summary>
    /// <param name="First">Where the focus starts when a direction is first pressed; else the top-left widget.</param>
    private sealed record KeyScreen(GameObject Panel, Func<Button?> Back, Func<Button?> Main, Action? BackAction = null, bool Pours = false, Func<Button?>? First = null);

    private List<KeyScreen>? keyScreens;
    private GameObject? quitPanel;
    private bool myLevelsLooked;
    private KeyScreen? shownScreen;

    /// <summary>A pour key went down on the play screen and is still held.</summary>
    public bool KeyPourHeld { get; private set; }

    protected override void Update()
    {
        keyScreens ??= BuildKeyScreens();
        // The player's own levels come as a page made at start-up, over the level select.
        if (!myLevelsLooked && Time.FrameCount > 1)
        {
            myLevelsLooked = true;
            if (uiCanvas.Find("MyLevelsPanel") is { } page)
                keyScreens.Insert(keyScreens.FindIndex(k => k.Panel == selectLevelsPanel), new KeyScreen(page, () => page.Find("returnBtn")?.GetComponent<Button>(), () => null));
        }
        KeyScreen? screen = null;
        foreach (var candidate in keyScreens)
        {
            if (!candidate.Panel.ActiveInHierarchy) continue;
            screen = candidate;
            break;
        }
        if (screen != shownScreen)
        {
            shownScreen = screen;
            Log.Debug($"screen: {screen?.Panel.Name ?? "none"}");
        }
        World.UI.KeepFocusIn(screen?.Panel);

        bool pourHeld = false, pourPressed = false;
        foreach (var key in PourKeys)
        {
            pourHeld |= Input.GetKey(key);
            pourPressed |= Input.GetKeyDown(key);
        }
        if (!pourHeld) KeyPourHeld = false;
        if (screen == null) return;
        // The coin rush pours until its result shows its buttons.
        bool pours = screen.Pours && Usable(screen.Main()) == null;
        if (pours && pourPressed) KeyPourHeld = true;

        if (Input.GetKeyDown("Escape") || Input.GetKeyDown("PadB"))
        {
            if (screen.BackAction != null) screen.BackAction();
            else Usable(screen.Back())?.Press();
            return;
        }
        if (!pours && (Input.GetKeyDown("Enter") || Input.GetKeyDown("PadA")))
        {
            if (!(World.UI.FocusShown && World.UI.SubmitFocus(screen.Panel))) Usable(screen.Main())?.Press();
            return;
        }
        if (pours) return;
        foreach (var (key, direction) in Directions)
        {
            if (!Input.GetKeyDown(key)) continue;
            if (World.UI.Focus == null && Usable(screen.First?.Invoke()) is { } start)
            {
                World.UI.SetFocus(start);
                break;
            }
            if (!World.UI.MoveFocus(direction, screen.Panel) && screen.Panel == selectSkinsPanel) TurnSkinPage(direction.X);
            break;
        }
    }

    private static Button? Usable(Button? button) => button is { Interactable: true, IsActiveAndEnabled: true } ? button : null;

    /// <summary>Top-most first: the first one shown is the screen the keys act on.</summary>
    private List<KeyScreen> BuildKeyScreens()
    {
        quitPanel = uiCanvas.Find("QuitPanel");
        var settingsPanel = uiCanvas.Find("SettingsPanel");
        var screens = new List<KeyScreen>();
        if (quitPanel != null)
        {
            Button? Stay() => quitPanel.Find("card/stayBtn")?.GetComponent<Button>();
            screens.Add(new KeyScreen(quitPanel, Stay, () => quitPanel.Find("card/quitBtn")?.GetComponent<Button>(), First: Stay));
        }
        if (settingsPanel != null) screens.Add(new KeyScreen(settingsPanel, () => settingsPanel.Find("card/doneBtn")?.GetComponent<Button>(), () => null));
        screens.Add(new KeyScreen(lotteryPanel, () => noThanksBtn, FirstClosedBox));
        screens.Add(new KeyScreen(freeSkinRewardPanel, () => freeNoThanksBtn, () => freeUnlockBtn));
        screens.Add(new KeyScreen(failPanel, () => null, () => restartBtn));
        screens.Add(new KeyScreen(succeedPanel, () => null, () => continueBtn));
        // While the coins pour, the play screen's home button under the coin rush is the way back.
        screens.Add(new KeyScreen(coinRushPanel, () => Usable(coinNoThanksBtn) ?? homeBtn, () => coinTripleBtn, Pours: true));
        screens.Add(new KeyScreen(selectLevelsPanel, () => returnBtn1, () => null, First: CurrentLevelCell));
        screens.Add(new KeyScreen(selectSkinsPanel, () => returnBtn2, () => null));
        screens.Add(new KeyScreen(playInterfacePanel, () => homeBtn, () => null, Pours: true));
        screens.Add(new KeyScreen(mainMenuPanel, () => null, () => playBtn, BackAction: AskToQuit, First: () => playBtn));
        screens.Add(new KeyScreen(loadingPanel, () => null, () => null));
        return screens;
    }

    /// <summary>The reward boxes' main button: the first box still to open, else the ticket offer.</summary>
    private Button? FirstClosedBox() =>
        boxBtnContent.Children.Select(b => b.GetComponent<Button>()).FirstOrDefault(b => Usable(b) != null) ?? getChanceBtn;

    private Button? CurrentLevelCell()
    {
        var cell = LevelCellOrNull(levelManager?.GetNowLevel() ?? 1);
        return cell?.GetComponent<Button>() ?? cell?.Find("Button")?.GetComponent<Button>();
    }

    private void AskToQuit()
    {
        if (quitPanel == null) return;
        Click();
        quitPanel.SetActive(true);
    }

    private void TurnSkinPage(float towards)
    {
        if (!scrollRect.Enabled) return;
        if (towards > 0 && goldPage.IsOn) SnapTo(ticketPage, TicketPageX);
        else if (towards < 0 && ticketPage.IsOn) SnapTo(goldPage, 0f);
    }
}
