using JellyRain.Engine.Content;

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

    public override string ToString() => Value;
}
