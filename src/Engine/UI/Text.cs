using System.Globalization;
using System.Numerics;
using JellyRain.Engine.Content;
using JellyRain.Engine.Language;

namespace JellyRain.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text drawn in its object's rectangle.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 36;

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Outline (drawn as a soft offset shadow and rim) in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; } = 2;

    public FontAsset? Font { get; set; }

    /// <summary>
    /// How the value is shown: "{0}" stands for <see cref="Value"/> ("LEVEL {0}"); empty shows the value
    /// as it is. Code that writes the value (a number, say) keeps writing just the value.
    /// </summary>
    public string Format { get; set; } = "";

    /// <summary>
    /// Shrink to fit: when above 0, a single line too wide for the rectangle is drawn smaller, down to
    /// this size, instead of breaking or running out of it.
    /// </summary>
    public float MinFontSize { get; set; }

    /// <summary>A shorter form of the value ("12.3M"), shown when the value does not fit even at <see cref="MinFontSize"/>.</summary>
    public string ShortValue { get; set; } = "";

    /// <summary>
    /// A key of the language tables: the text shown is the key's text in the player's language, with
    /// "{0}" standing for <see cref="Value"/> (for a plural key, the value is the count); a key whose
    /// text has no "{0}" shows its text while the value is empty, and a value written to it instead.
    /// It takes the place of <see cref="Format"/>, and follows a change of language at once.
    /// </summary>
    [TextKey]
    public string Key { get; set; } = "";

    /// <summary>
    /// A value that is a whole number is written with the digit grouping of the player's language
    /// ("12,345", "12.345"), and its short form ("12.3K", "12,3 Mio.") is worked out when the number does
    /// not fit; code keeps writing plain digits.
    /// </summary>
    public bool Grouped { get; set; }

    /// <summary>Whether the text shows anything: a value, or a key of its own.</summary>
    public bool HasText => Value.Length > 0 || Key.Length > 0;

    /// <summary>The value as shown, with <see cref="Key"/> or <see cref="Format"/> applied.</summary>
    public string Shown => Apply(Value);

    private (string Key, string Value, int Version, string Shown) lastShown = ("", "", -1, "");

    /// <summary>The last size <see cref="TextFit"/> found for a string at a size in a box, kept because it is asked every frame.</summary>
    internal (string Shown, float Size, Vector2 Box, float Fitted) lastFit = ("", 0, default, 0);

    internal string Apply(string value)
    {
        if (Key.Length == 0 && !Grouped) return Formatted(value);
        var last = lastShown;
        // Drawn every frame: the text is looked up again only when the key, the value or the language changed.
        if (last.Version == Strings.Version && string.Equals(last.Key, Key, StringComparison.Ordinal) && string.Equals(last.Value, value, StringComparison.Ordinal)) return last.Shown;
        var shown = Key.Length > 0 ? Strings.Show(Key, value, Grouped) : Formatted(Whole(value) is { } n ? Strings.Number(n) : value);
        lastShown = (Key, value, Strings.Version, shown);
        return shown;
    }

    /// <summary>The shorter form to show when the value does not fit: the short form of a grouped number, else <see cref="ShortValue"/>; null when there is none.</summary>
    public string? ShortShown
    {
        get
        {
            if (Grouped && Whole(Value) is { } n)
            {
                var figures = Strings.Short(n);
                return Key.Length > 0 ? Strings.Show(Key, figures) : Formatted(figures);
            }
            return string.IsNullOrEmpty(ShortValue) ? null : Apply(ShortValue);
        }
    }

    private string Formatted(string value) => string.IsNullOrEmpty(Format) ? value : Format.Replace("{0}", value, StringComparison.Ordinal);

    private long? Whole(string value) =>
        Grouped && long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) ? n : null;

    public override string ToString() => Value;
}

/// <summary>What a text draws, and at which size, once shrink-to-fit has had its say, and how it breaks into lines.</summary>
public static class TextFit
{
    /// <summary>The distance from one line to the next, in font sizes.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>
    /// The size (canvas units) a text too big for its box is shrunk to at the most, unless it names a
    /// smaller <see cref="Text.MinFontSize"/>: 11 pixels in the smallest window, 360 x 640.
    /// </summary>
    public const float SmallestSize = 22;

    /// <summary>
    /// The lines a text is drawn in within a rectangle <paramref name="boxWidth"/> wide, with their
    /// widths: each paragraph ("\n") on its own, broken at spaces where it is too wide. A word wider
    /// than the box stays whole on its line. <paramref name="measure"/> gives a string's width in the
    /// units of <paramref name="boxWidth"/>; 0 or less for the box puts each paragraph on one line.
    /// </summary>
    public static List<(string Line, float Width)> Lines<TState>(string text, float boxWidth, TState state, Func<TState, string, float> measure)
    {
        var lines = new List<(string, float)>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            float whole = measure(state, paragraph);
            if (boxWidth <= 0 || whole <= boxWidth + 0.5f)
            {
                lines.Add((paragraph, whole));
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(state, candidate) > boxWidth + 0.5f)
                {
                    lines.Add((current, measure(state, current)));
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add((current, measure(state, current)));
        }
        return lines;
    }

    /// <summary>
    /// The string and font size (canvas units) to draw <paramref name="text"/> with in its box: first as
    /// <see cref="Choose(Text, float, Func{string, float, float})"/> does for the width, then, when the
    /// text broken into lines is still wider or taller than the box (a long word, more lines than the
    /// height holds, as a translation may bring), smaller until it fits, down to its
    /// <see cref="Text.MinFontSize"/> or <see cref="SmallestSize"/>. A text that fits keeps its size.
    /// </summary>
    public static (string Shown, float Size) Choose<TState>(Text text, Vector2 box, TState state, Func<TState, string, float, float> measure)
    {
        var chosen = Choose(text, box.X, state, measure);
        if (box.X <= 0 || box.Y <= 0 || chosen.Size < text.FontSize) return chosen;
        var last = text.lastFit;
        if (last.Size == chosen.Size && last.Box == box && string.Equals(last.Shown, chosen.Shown, StringComparison.Ordinal)) return (chosen.Shown, last.Fitted);
        float fitted = Fitted(chosen.Shown, chosen.Size, Math.Min(chosen.Size, Math.Max(text.MinFontSize, SmallestSize)), box, state, measure);
        text.lastFit = (chosen.Shown, chosen.Size, box, fitted);
        return (chosen.Shown, fitted);
    }

    private static float Fitted<TState>(string shown, float size, float floor, Vector2 box, TState state, Func<TState, string, float, float> measure)
    {
        if (Fits(shown, size, box, state, measure) || floor >= size) return size;
        if (!Fits(shown, floor, box, state, measure)) return floor;
        float low = floor, high = size;
        for (int i = 0; i < 10; i++)
        {
            float middle = (low + high) / 2;
            if (Fits(shown, middle, box, state, measure)) low = middle;
            else high = middle;
        }
        return low;
    }

    private static bool Fits<TState>(string shown, float size, Vector2 box, TState state, Func<TState, string, float, float> measure)
    {
        bool oneParagraph = !shown.Contains('\n');
        if (oneParagraph && measure(state, shown, size) <= box.X + 0.5f) return true;
        // A box that holds one line at this size needs no breaking to know: this keeps a text whose box
        // breathes (a pulsing hint) from building lines every frame.
        if (oneParagraph && size * (1 + LineHeight) > box.Y + 0.5f) return false;
        var lines = Lines(shown, box.X, (State: state, Measure: measure, Size: size), static (at, s) => at.Measure(at.State, s, at.Size));
        // A loop, not a lambda: a lambda that captured the box would cost an allocation at every call.
        foreach (var (_, width) in lines)
        {
            if (width > box.X + 0.5f) return false;
        }
        return lines.Count == 1 || (lines.Count - 1) * size * LineHeight + size <= box.Y + 0.5f;
    }

    /// <summary>
    /// The string and font size (canvas units) to draw <paramref name="text"/> with in a rectangle
    /// <paramref name="boxWidth"/> wide; <paramref name="measure"/> gives the width of a string at a size.
    /// </summary>
    public static (string Shown, float Size) Choose(Text text, float boxWidth, Func<string, float, float> measure) =>
        Choose(text, boxWidth, measure, static (m, s, size) => m(s, size));

    /// <summary>
    /// The same, with what <paramref name="measure"/> needs handed to it as <paramref name="state"/>, so that
    /// a painter that fits every text of every frame does not allocate a closure for each.
    /// </summary>
    public static (string Shown, float Size) Choose<TState>(Text text, float boxWidth, TState state, Func<TState, string, float, float> measure)
    {
        string shown = text.Shown;
        float size = text.FontSize;
        if (text.MinFontSize <= 0 || boxWidth <= 0 || shown.Contains('\n')) return (shown, size);
        float min = Math.Min(text.MinFontSize, size);
        float width = measure(state, shown, size);
        if (width <= boxWidth) return (shown, size);
        float fitted = size * boxWidth / width;
        if (fitted >= min) return (shown, fitted);
        if (text.ShortShown is not { } shorter) return (shown, min);
        float shortWidth = measure(state, shorter, size);
        if (shortWidth <= boxWidth) return (shorter, size);
        return (shorter, Math.Max(min, size * boxWidth / shortWidth));
    }
}
