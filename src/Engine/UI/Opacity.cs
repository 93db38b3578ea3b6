namespace JellyRain.Engine.UI;

/// <summary>
/// Fades an object together with everything under it: the alpha of every image and text below is
/// multiplied by <see cref="Alpha"/> (and by the alphas of the groups above). A panel fades in or
/// out as one piece without touching its widgets' own colours.
/// </summary>
public sealed class Opacity : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}
