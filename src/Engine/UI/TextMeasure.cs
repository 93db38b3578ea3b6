namespace JellyRain.Engine.UI;

/// <summary>
/// How wide a text is drawn, in canvas units (a service): a text field places its caret and selection
/// by it. This one guesses from the font size; a window puts in one that asks the real font.
/// </summary>
public class TextMeasure
{
    public virtual float Width(Text text, string value) => value.Length * text.FontSize * 0.52f;
}
