namespace JellyRain.Engine;

/// <summary>
/// The keys the game can ask about (<see cref="Input.GetKeyDown(Key)"/>): a misspelt key does not
/// compile. Each has the name it goes by in scripts and replays (<see cref="KeyName"/>): its own,
/// except the digits, named "0" to "9".
/// </summary>
public enum Key
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Space, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down, Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe,
    LeftBracket, RightBracket, Backslash, Grave, LeftShift, RightShift, LeftControl, RightControl,
    LeftAlt, RightAlt,

    /// <summary>A gamepad's bottom face button, whichever pad.</summary>
    PadA,

    /// <summary>A gamepad's right face button.</summary>
    PadB,

    /// <summary>A gamepad's start button.</summary>
    PadStart,
    PadUp, PadDown, PadLeft, PadRight,

    /// <summary>The mouse's middle button (the left one is the pointer).</summary>
    MouseMiddle,

    /// <summary>The window was closed while the game holds it open (it asks first).</summary>
    WindowClose,

    /// <summary>The window lost the focus (the game pauses).</summary>
    WindowFocusLost,
}

/// <summary>The names keys go by in scripts, replays and the events hosts post.</summary>
public static class KeyName
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly string[] Names = Keys.Select(k => k is >= Key.Digit0 and <= Key.Digit9 ? ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture) : k.ToString()).ToArray();

    /// <summary>Every key's name, in the order of <see cref="Key"/>.</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>The name of <paramref name="key"/>: "A", "7", "Escape", "PadA".</summary>
    public static string Of(Key key) => Names[(int)key];

    /// <summary>The key of a name, whatever its case.</summary>
    public static bool TryParse(string name, out Key key)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            key = Keys[i];
            return true;
        }
        key = default;
        return false;
    }
}
