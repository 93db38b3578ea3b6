namespace JellyRain.Engine.Hosting;

/// <summary>The names keys go by in <see cref="Input.GetKeyDown"/> and in scripts: "A".."Z", "0".."9", "F1".."F12", "Escape", ...</summary>
public static class KeyNames
{
    private static readonly string[] Named =
    {
        "Escape", "Enter", "Space", "Tab", "Backspace", "Delete", "Insert", "Home", "End", "PageUp", "PageDown",
        "Left", "Right", "Up", "Down", "Minus", "Equal", "Comma", "Period", "Slash", "Semicolon", "Apostrophe",
        "LeftBracket", "RightBracket", "Backslash", "Grave", "LeftShift", "RightShift", "LeftControl", "RightControl",
        "LeftAlt", "RightAlt",
        // A gamepad's buttons, whichever pad: A (bottom face button), B (right), Start, the pad's directions.
        "PadA", "PadB", "PadStart", "PadUp", "PadDown", "PadLeft", "PadRight",
        // The mouse's middle button (the left one is the pointer), a window closed while the game holds
        // it open, and the window losing the focus.
        MouseMiddle, HostControl.CloseKey, HostControl.FocusLostKey,
    };

    public const string MouseMiddle = "MouseMiddle";

    public static IReadOnlyList<string> All { get; } = BuildAll();

    private static string[] BuildAll()
    {
        var names = new List<string>();
        for (char c = 'A'; c <= 'Z'; c++) names.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) names.Add(c.ToString());
        for (int f = 1; f <= 12; f++) names.Add("F" + f);
        names.AddRange(Named);
        return names.ToArray();
    }

    /// <summary>The key's name as the list spells it, whatever the case given; null for no such key.</summary>
    public static string? Canonical(string name) =>
        All.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
