using JellyRain.Desktop.Rendering;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>The desktop's clipboard, through Raylib.</summary>
internal sealed class WindowClipboard : Clipboard
{
    public override string GetText() => Raylib.GetClipboardText_() ?? "";

    public override void SetText(string value) => Raylib.SetClipboardText(value ?? "");
}

/// <summary>Text widths from the fonts the window draws with.</summary>
internal sealed class PainterMeasure(TextPainter painter) : TextMeasure
{
    public override float Width(Text text, string value) =>
        value.Length == 0 ? 0 : painter.MeasureCanvas(text.Font, value, text.FontSize, 1);
}
