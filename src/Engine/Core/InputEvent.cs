using System.Globalization;

namespace JellyRain.Engine;

public enum InputEventKind : byte
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    Wheel,

    /// <summary>Text typed (letters, digits, any character the keyboard makes), in <see cref="InputEvent.Key"/>.</summary>
    Text,
}

/// <summary>
/// One thing the player did, as the engine sees it: the finger went down, moved or lifted at a canvas
/// point, a key went down or up, the wheel turned. Every input a world gets is one of these, so a run
/// is replayed exactly by posting the same events before the same frames.
/// </summary>
/// <param name="X">Canvas x of a pointer event; the notches of a wheel event (positive: away from the user).</param>
/// <param name="Y">Canvas y of a pointer event.</param>
/// <param name="Key">The key's name (see <c>KeyNames</c>) of a key event; the characters of a text event.</param>
public readonly record struct InputEvent(InputEventKind Kind, float X = 0, float Y = 0, string Key = "")
{
    private const string Codes = "dmukKwt";

    /// <summary>The event as one short word group of a replay line: "d X Y", "k NAME", "w N".</summary>
    public override string ToString() => Kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{Codes[(int)Kind]} {Key}",
        InputEventKind.Text => $"t {EncodeText(Key)}",
        InputEventKind.Wheel => $"w {Number(X)}",
        _ => $"{Codes[(int)Kind]} {Number(X)} {Number(Y)}",
    };

    /// <summary>Reads the event that starts at <paramref name="at"/> of a line's words; moves past it. Null when the words are not an event.</summary>
    public static InputEvent? Read(IReadOnlyList<string> words, ref int at)
    {
        if (at >= words.Count || words[at].Length != 1) return null;
        int code = Codes.IndexOf(words[at][0], StringComparison.Ordinal);
        if (code < 0) return null;
        var kind = (InputEventKind)code;
        int arity = kind switch { InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.Wheel or InputEventKind.Text => 1, _ => 2 };
        if (at + arity >= words.Count) return null;
        InputEvent result;
        if (kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
        {
            result = new InputEvent(kind, Key: words[at + 1]);
        }
        else if (kind == InputEventKind.Text)
        {
            if (DecodeText(words[at + 1]) is not { } text) return null;
            result = new InputEvent(kind, Key: text);
        }
        else
        {
            if (!TryNumber(words[at + 1], out float x)) return null;
            float y = 0;
            if (arity == 2 && !TryNumber(words[at + 2], out y)) return null;
            result = new InputEvent(kind, x, y);
        }
        at += arity + 1;
        return result;
    }

    /// <summary>Typed text as one word of a replay line: its code points in hexadecimal, joined by ".".</summary>
    public static string EncodeText(string text) =>
        string.Join('.', EnumerateRunes(text).Select(r => r.Value.ToString("x", CultureInfo.InvariantCulture)));

    /// <summary>The text of <see cref="EncodeText"/>, or null for a word that is not one.</summary>
    public static string? DecodeText(string word)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var part in word.Split('.'))
        {
            if (!int.TryParse(part, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code) || !System.Text.Rune.IsValid(code)) return null;
            sb.Append(new System.Text.Rune(code).ToString());
        }
        return sb.ToString();
    }

    private static IEnumerable<System.Text.Rune> EnumerateRunes(string text)
    {
        foreach (var rune in text.EnumerateRunes()) yield return rune;
    }

    /// <summary>The shortest text that reads back as exactly the same float.</summary>
    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
