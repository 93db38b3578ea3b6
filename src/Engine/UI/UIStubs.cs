/*
 * Holds scroll settings and drag signals for other code to use; nothing here moves content, clips
 * drawing or handles a pointer.
 */
namespace JellyRain.Engine.UI;

// Placeholder surface; the widget layer replaces this file.
public sealed class ScrollView : Component
{
    public GameObject? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }
    public float HorizontalNormalizedPosition { get; set; }
    public float VerticalNormalizedPosition { get; set; }
    public Signal OnBeginDrag { get; } = new();
    public Signal OnEndDrag { get; } = new();
}

public sealed class Mask : Component { }

public sealed class EventSystem
{
    /// <summary>
    /// The world is not stored, so an instance keeps no link to it.
    /// </summary>
    public EventSystem(World world) { }
    internal void ProcessPointer() { }
}
