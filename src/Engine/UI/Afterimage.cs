namespace JellyRain.Engine.UI;

/// <summary>
/// Keeps the picture of an object on screen for a moment after it is switched off: the draw list
/// goes on drawing it where it was, fading out and, for the children in <see cref="Shrinking"/>,
/// shrinking a little, until <see cref="Play"/>'s seconds have passed. Only the picture stays: the
/// object is inactive from the first frame, and its items are marked as ghosts, which the pointer
/// and the keys pass through. The fade counts the world's wait time, so it runs in a paused game too.
/// </summary>
public sealed class Afterimage : Component
{
    private double since;
    private float seconds, fromAlpha, endScale = 1f;
    private bool playing;

    /// <summary>The children drawn shrinking towards the object's centre as the picture fades.</summary>
    public List<GameObject> Shrinking { get; } = new();

    /// <summary>
    /// Starts the fade from <paramref name="alpha"/> (the object's own alpha when it was switched off) to
    /// nothing over <paramref name="fadeSeconds"/>, the shrinking children ending at <paramref name="scale"/>
    /// of their size. No time, no fade.
    /// </summary>
    public void Play(float fadeSeconds, float alpha, float scale)
    {
        playing = fadeSeconds > 0 && alpha > 0 && GameObject is { World: not null, IsDestroyed: false };
        if (!playing) return;
        since = World.Time.WaitTime;
        seconds = fadeSeconds;
        fromAlpha = Math.Clamp(alpha, 0f, 1f);
        endScale = scale;
    }

    public void Stop() => playing = false;

    protected internal override void OnEnable() => Stop();

    /// <summary>Whether the picture is still to be drawn now, how opaque, and the scale of the shrinking children.</summary>
    public bool Showing(out float alpha, out float scale)
    {
        alpha = 0;
        scale = 1;
        if (!playing || IsDestroyed || GameObject.IsDestroyed) return false;
        double elapsed = World.Time.WaitTime - since;
        if (elapsed >= seconds) return false;
        // Eased in: the picture leaves slowly, then quickly, the way a thing pulled away moves.
        float u = (float)(Math.Max(0, elapsed) / seconds), eased = u * u;
        alpha = fromAlpha * (1 - eased);
        scale = 1 + (endScale - 1) * eased;
        return alpha > 0;
    }
}
