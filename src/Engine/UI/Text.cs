using System.Globalization;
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

/// <summary>What a text draws, and at which size, once shrink-to-fit has had its say.</summary>
public static class TextFit
{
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
