namespace JellyRain.Engine.UI;

/// <summary>Starts a drawing layer: layers are drawn (and hit-tested, in reverse) by sort order, then tree order.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}
