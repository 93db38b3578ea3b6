namespace JellyRain.Engine.Hosting;

/// <summary>
/// The system clipboard's text, as the game reads and writes it (a service). This one keeps the text
/// in memory, for headless runs and tests; a window puts in one that reaches the desktop's clipboard.
/// </summary>
public class Clipboard
{
    private string text = "";

    /// <summary>The clipboard's text; empty when it holds none.</summary>
    public virtual string GetText() => text;

    public virtual void SetText(string value) => text = value ?? "";
}
