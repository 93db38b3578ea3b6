/*
 * Translates Raylib's key values to the engine's key names through a table built once; a key that
 * KeyNames.Canonical gives no name is left out, so its lookup returns null.
 */
using JellyRain.Engine.Hosting;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>Raylib's keys by the names the engine uses ("G", "7", "F1", "Escape").</summary>
internal static class KeyMap
{
    private static readonly Dictionary<KeyboardKey, string> Names = Build();

    public static string? NameOf(KeyboardKey key) => Names.TryGetValue(key, out var name) ? name : null;

    private static Dictionary<KeyboardKey, string> Build()
    {
        // Each word's index is its digit, so the order matters: "Seven" is found at 7 and becomes
        // "7".
        var digits = new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        var map = new Dictionary<KeyboardKey, string>();
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            var raw = key.ToString();
            int digit = Array.IndexOf(digits, raw);
            // "Kp7" becomes "7" too, so a keypad key and its top-row twin share one name.
            if (digit >= 0) raw = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
            else if (raw.Length == 3 && raw.StartsWith("Kp", StringComparison.Ordinal) && char.IsDigit(raw[2])) raw = raw[2..];
            else if (raw == "KpEnter") raw = "Enter";
            var name = KeyNames.Canonical(raw);
            // TryAdd, unlike Add, does not throw if the enum lists one value under two names.
            if (name != null) map.TryAdd(key, name);
        }
        return map;
    }
}
