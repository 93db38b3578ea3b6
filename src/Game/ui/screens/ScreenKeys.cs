using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// Keys and gamepad on every screen. The screen shown on top decides: Escape (or the pad's B) does what
/// the screen's own way back does, and nothing where it offers none; on the main menu it asks whether
/// to quit. Enter (or A) presses the focused widget, else the screen's main button. The arrow keys (or
/// the pad's directions) move a visible focus through the screen's buttons, and Space presses the one it
/// is on; the wheel turns the skin pages. On the play screen Space,
/// Enter or A held pour, as the finger does.
/// </summary>
internal sealed class ScreenKeys(ScreenKit kit)
{
    private static readonly Key[] PourKeys = { Key.Space, Key.Enter, Key.PadA };
    private static readonly (Key Key, Vector2 Direction)[] Directions =
    {
        (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY), (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX),
        (Key.PadUp, Vector2.UnitY), (Key.PadDown, -Vector2.UnitY), (Key.PadLeft, -Vector2.UnitX), (Key.PadRight, Vector2.UnitX),
    };

    /// <summary>A screen as the keys see it: its panel, its way back and its main button (either may be missing or unusable).</summary>
    /// <param name="First">Where the focus starts when a direction is first pressed; else the top-left widget.</param>
    private sealed record KeyScreen(GameObject Panel, Func<Button?> Back, Func<Button?> Main, Action? BackAction = null, bool Pours = false, Func<Button?>? First = null);

    private List<KeyScreen>? keyScreens;
    private GameObject? quitPanel;
    private bool myLevelsLooked;
    private KeyScreen? shownScreen;

    private UIWidgets w => kit.w;

    /// <summary>A pour key went down on the play screen and is still held.</summary>
    public bool KeyPourHeld { get; private set; }

    public void Update()
    {
        var world = kit.World;
        var input = world.Input;
        keyScreens ??= BuildKeyScreens();
        // The player's own levels come as a page made at start-up, over the level select.
        if (!myLevelsLooked && world.Time.FrameCount > 1)
        {
            myLevelsLooked = true;
            if (w.uiCanvas.Find("MyLevelsPanel") is { } page)
                keyScreens.Insert(keyScreens.FindIndex(k => k.Panel == w.selectLevelsPanel), new KeyScreen(page, () => page.Find("returnBtn")?.GetComponent<Button>(), () => null));
            // The level editor's questions sit over every screen and answer their own keys.
            if (world.FindPath("GameRoot/EditorQuestion") is { } question)
                keyScreens.Insert(0, new KeyScreen(question, () => null, () => null, BackAction: () => { }));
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
            kit.Log.Debug($"screen: {screen?.Panel.Name ?? "none"}");
        }
        world.UI.KeepFocusIn(screen?.Panel);

        bool pourHeld = false, pourPressed = false;
        foreach (var key in PourKeys)
        {
            pourHeld |= input.GetKey(key);
            pourPressed |= input.GetKeyDown(key);
        }
        if (!pourHeld) KeyPourHeld = false;
        kit.Pause.Update(input);
        if (kit.Pause.IsPaused) KeyPourHeld = false;
        // While a text field has the keys (a name being typed), Enter, Escape and the arrows are its own.
        if (screen == null || TextField.Typing(world)) return;
        // The coin rush pours until its result shows its buttons.
        bool pours = screen.Pours && Usable(screen.Main()) == null;
        if (pours && pourPressed) KeyPourHeld = true;

        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB))
        {
            if (screen.BackAction != null) screen.BackAction();
            else Usable(screen.Back())?.Press();
            return;
        }
        if (!pours && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA)))
        {
            if (!(world.UI.FocusShown && world.UI.SubmitFocus(screen.Panel))) Usable(screen.Main())?.Press();
            return;
        }
        if (pours) return;
        // Space presses the button the focus ring is on (where it does not pour); without a ring it does nothing.
        if (input.GetKeyDown(Key.Space))
        {
            if (world.UI.FocusShown) world.UI.SubmitFocus(screen.Panel);
            return;
        }
        // The wheel turns the skin pages, a page a notch: towards the player the next page, away the one before.
        if (screen.Panel == w.selectSkinsPanel && input.ScrollDelta != 0) kit.SkinSelect.TurnSkinPage(-MathF.Sign(input.ScrollDelta));
        foreach (var (key, direction) in Directions)
        {
            if (!input.GetKeyDown(key)) continue;
            if (world.UI.Focus == null && Usable(screen.First?.Invoke()) is { } start)
            {
                world.UI.SetFocus(start);
                break;
            }
            if (!world.UI.MoveFocus(direction, screen.Panel) && screen.Panel == w.selectSkinsPanel) kit.SkinSelect.TurnSkinPage(direction.X);
            break;
        }
    }

    public static Button? Usable(Button? button) => button is { Interactable: true, IsActiveAndEnabled: true } ? button : null;

    /// <summary>Top-most first: the first one shown is the screen the keys act on.</summary>
    private List<KeyScreen> BuildKeyScreens()
    {
        quitPanel = w.uiCanvas.Find("QuitPanel");
        var settingsPanel = w.uiCanvas.Find("SettingsPanel");
        var screens = new List<KeyScreen>();
        if (quitPanel != null)
        {
            Button? Stay() => quitPanel.Find("card/stayBtn")?.GetComponent<Button>();
            screens.Add(new KeyScreen(quitPanel, Stay, () => quitPanel.Find("card/quitBtn")?.GetComponent<Button>(), First: Stay));
        }
        if (settingsPanel != null) screens.Add(new KeyScreen(settingsPanel, () => settingsPanel.Find("card/doneBtn")?.GetComponent<Button>(), () => null));
        if (kit.Pause.Panel is { } pausePanel) screens.Add(new KeyScreen(pausePanel, () => kit.Pause.ResumeButton, () => kit.Pause.ResumeButton, First: () => kit.Pause.ResumeButton));
        screens.Add(new KeyScreen(w.lotteryPanel, () => w.noThanksBtn, kit.RewardBox.FirstClosedBox));
        screens.Add(new KeyScreen(w.freeSkinRewardPanel, () => w.freeNoThanksBtn, () => w.freeUnlockBtn));
        // A custom play's fail panel has a way back (to the editor or My levels); a level's has none.
        screens.Add(new KeyScreen(w.failPanel, () => w.failPanel.Find("backBtn")?.GetComponent<Button>(), () => w.restartBtn));
        screens.Add(new KeyScreen(w.succeedPanel, () => null, () => w.continueBtn));
        // While the coins pour, the play screen's home button under the coin rush is the way back.
        screens.Add(new KeyScreen(w.coinRushPanel, () => Usable(w.coinNoThanksBtn) ?? w.homeBtn, () => w.coinTripleBtn, Pours: true));
        screens.Add(new KeyScreen(w.selectLevelsPanel, () => w.returnBtn1, () => null, First: kit.LevelSelect.CurrentLevelCell));
        screens.Add(new KeyScreen(w.selectSkinsPanel, () => w.returnBtn2, () => null));
        // Escape on a level pauses it; where there is nothing to pause (no panel, play stopped) it goes home.
        screens.Add(new KeyScreen(w.playInterfacePanel, () => w.homeBtn, () => null, BackAction: PauseOrHome, Pours: true));
        screens.Add(new KeyScreen(w.mainMenuPanel, () => null, () => w.playBtn, BackAction: AskToQuit, First: () => w.playBtn));
        screens.Add(new KeyScreen(w.loadingPanel, () => null, () => null));
        return screens;
    }

    private void PauseOrHome()
    {
        if (!kit.Pause.Pause("Escape")) Usable(w.homeBtn)?.Press();
    }

    private void AskToQuit()
    {
        if (quitPanel == null) return;
        kit.Click();
        quitPanel.SetActive(true);
    }
}
