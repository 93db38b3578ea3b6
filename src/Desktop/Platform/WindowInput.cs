using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// The player's mouse, keys and gamepads, handed to the world as input events once a frame. Every
/// press counts: mouse buttons come from the desktop's own events where it sends them
/// (<see cref="IPointerButtons"/>), keys from Raylib's queue of presses; a press and release within one
/// frame reach the game as a press held for that frame. Gamepads are read by Raylib and plugged in
/// or out at any time, and read only while the window has the focus; their A, B and Start buttons and
/// directions are the keys "PadA", "PadB", "PadStart", "PadUp", ...
/// </summary>
internal sealed class WindowInput : IDisposable
{
    /// <summary>How far a stick must lean to count as a direction.</summary>
    private const float StickLean = 0.55f;
    private const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    private const int MaxGamepads = 4;

    private static readonly KeyboardKey[] RepeatingKeys = { KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right };

    private readonly Log log;
    private readonly IPointerButtons? buttons;
    private readonly Dictionary<KeyboardKey, string> keysHeld = new();
    private readonly HashSet<string> padHeld = new();
    private readonly HashSet<string> padWanted = new();
    private readonly List<string> letGo = new();
    private readonly List<KeyboardKey> keysLetGo = new();
    private readonly System.Text.StringBuilder typed = new();
    private readonly Dictionary<string, float> padRepeat = new();
    private readonly bool[] padPresent = new bool[MaxGamepads];
    private bool pointerHeld;
    private bool middleHeld;
    private bool focused = true;

    public WindowInput(Log log, nint windowHandle)
    {
        this.log = log;
        buttons = IPointerButtons.Open(windowHandle);
        log.Debug(buttons != null ? $"mouse buttons: from the desktop's own events ({buttons.GetType().Name})" : "mouse buttons: from Raylib's state once a frame");
    }

    /// <summary>The player asked for full screen (F11, Alt+Enter) in this frame.</summary>
    public bool FullscreenAsked { get; private set; }

    public void Feed(World world, Letterbox box, float realDt)
    {
        FullscreenAsked = false;
        var input = world.Input;
        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused)
        {
            // The finger lifts and every key is let go: nothing stays pressed while the player is away.
            // The game hears of it as a key too (a level pauses), so that a replay does the same.
            input.ReleaseAll();
            input.FeedKeyDown(HostControl.FocusLostKey);
            pointerHeld = false;
            middleHeld = false;
            keysHeld.Clear();
            padHeld.Clear();
            padRepeat.Clear();
        }
        focused = nowFocused;

        FeedPointer(input, box);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.FeedWheel(wheel);
        FeedKeys(input);
        FeedGamepads(input, realDt);
        // The middle button is a key of its own (the editor pans with it); the left one is the pointer.
        bool middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        if (middle != middleHeld)
        {
            middleHeld = middle;
            if (middle) input.PressKey(Key.MouseMiddle);
            else input.ReleaseKey(Key.MouseMiddle);
        }
    }

    private void FeedPointer(Input input, Letterbox box)
    {
        var at = box.ToCanvas(Raylib.GetMousePosition());
        if (buttons != null)
        {
            if (buttons.PointerNow(out var now)) at = box.ToCanvas(now);
            foreach (var edge in buttons.Drain())
            {
                if (edge.Pressed && !pointerHeld)
                {
                    // A press outside our window, or where another window covers it, is not ours.
                    if (edge.At is not { } down) continue;
                    at = box.ToCanvas(down);
                    input.Post(new InputEvent(InputEventKind.PointerDown, at.X, at.Y));
                    pointerHeld = true;
                }
                else if (!edge.Pressed && pointerHeld)
                {
                    if (edge.At is { } up) at = box.ToCanvas(up);
                    input.Post(new InputEvent(InputEventKind.PointerUp, at.X, at.Y));
                    pointerHeld = false;
                }
            }
            if (buttons.Working)
            {
                input.Feed(pointerHeld, at);
                return;
            }
        }
        // Until the desktop has shown that it sends its own events (or where it has none), the state.
        pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Feed(pointerHeld, at);
    }

    private void FeedKeys(Input input)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                FullscreenAsked = true;
                continue;
            }
            var name = KeyMap.NameOf(key);
            if (name == null || keysHeld.ContainsKey(key)) continue;
            keysHeld[key] = name;
            input.PressKey(name);
        }
        foreach (var key in RepeatingKeys)
        {
            if (keysHeld.TryGetValue(key, out var name) && Raylib.IsKeyPressedRepeat(key))
            {
                input.ReleaseKey(name);
                input.PressKey(name);
            }
        }
        typed.Clear();
        for (int code = Raylib.GetCharPressed(); code != 0; code = Raylib.GetCharPressed())
        {
            if (System.Text.Rune.IsValid(code) && code >= 32) typed.Append(char.ConvertFromUtf32(code));
        }
        if (typed.Length > 0) input.FeedText(typed.ToString());
        keysLetGo.Clear();
        foreach (var key in keysHeld.Keys)
        {
            if (!Raylib.IsKeyDown(key)) keysLetGo.Add(key);
        }
        foreach (var key in keysLetGo)
        {
            input.ReleaseKey(keysHeld[key]);
            keysHeld.Remove(key);
        }
    }

    private void FeedGamepads(Input input, float realDt)
    {
        var wanted = padWanted;
        wanted.Clear();
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            bool present = Raylib.IsGamepadAvailable(pad);
            if (present != padPresent[pad])
            {
                padPresent[pad] = present;
                log.Info(present ? $"gamepad {pad + 1} connected: {Raylib.GetGamepadName_(pad)}" : $"gamepad {pad + 1} disconnected");
            }
            // A pad is read only while the window has the focus: a held button must not play on behind another window.
            if (!present || !focused) continue;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) wanted.Add("PadA");
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight)) wanted.Add("PadStart");
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight)) wanted.Add("PadB");
            float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) || y < -StickLean) wanted.Add("PadUp");
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) || y > StickLean) wanted.Add("PadDown");
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) || x < -StickLean) wanted.Add("PadLeft");
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) || x > StickLean) wanted.Add("PadRight");
        }
        letGo.Clear();
        foreach (var name in padHeld)
        {
            if (!wanted.Contains(name)) letGo.Add(name);
        }
        foreach (var name in letGo)
        {
            input.ReleaseKey(name);
            padHeld.Remove(name);
            padRepeat.Remove(name);
        }
        foreach (var name in wanted)
        {
            if (padHeld.Add(name))
            {
                input.PressKey(name);
                padRepeat[name] = RepeatDelay;
                continue;
            }
            if (name is "PadA" or "PadB" or "PadStart") continue;
            // A direction held repeats, as a held arrow key does.
            padRepeat[name] -= realDt;
            if (padRepeat[name] > 0) continue;
            padRepeat[name] = RepeatEvery;
            input.ReleaseKey(name);
            input.PressKey(name);
        }
    }

    public void Dispose() => buttons?.Dispose();
}
