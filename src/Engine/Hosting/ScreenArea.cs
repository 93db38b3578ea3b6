namespace JellyRain.Engine.Hosting;

/// <summary>
/// How much of the world a window shows across (a service the host keeps up to date): the design
/// canvas is 720 wide, but a landscape window has room beside it. A screen that lays itself out in
/// that room sets <see cref="UseWidth"/>, and the window then draws it beyond the canvas's sides.
/// </summary>
public sealed class ScreenArea
{
    /// <summary>Half the width the window shows, in canvas units (360 when it shows just the canvas).</summary>
    public float VisibleHalfWidth { get; set; } = DesignCanvas.Width / 2;

    /// <summary>The screen on show draws beside the canvas too (the level editor in a wide window).</summary>
    public bool UseWidth { get; set; }

    /// <summary>The room each side of the canvas, in canvas units.</summary>
    public float SideRoom => Math.Max(0, VisibleHalfWidth - DesignCanvas.Width / 2);
}
