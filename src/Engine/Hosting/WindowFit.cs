namespace JellyRain.Engine.Hosting;

/// <summary>
/// Where the window opens: a first window as tall as most of the monitor's work area (the part that
/// the task bar, dock or panels leave) in the canvas's shape, and a remembered place only as far as
/// it still fits on a monitor that is there; all in the desktop's pixels.
/// </summary>
public static class WindowFit
{
    /// <summary>Share of the work area's height a first window takes: room is left for its title bar.</summary>
    public const float FirstShare = 0.88f;

    /// <summary>How much of a remembered window must show on a monitor for its place to be kept.</summary>
    public const int Enough = 64;

    /// <summary>Room kept above a window's top edge (places are the drawing area's) for its title bar, so that it can still be dragged.</summary>
    public const int TitleRoom = 32;

    /// <summary>The first window on a work area: the canvas's shape, as tall as <see cref="FirstShare"/> of it, and never wider than that share either.</summary>
    public static WindowPlace First(WindowPlace work)
    {
        float height = work.Height * FirstShare;
        float width = height * DesignCanvas.Width / DesignCanvas.Height;
        if (width > work.Width * FirstShare)
        {
            width = work.Width * FirstShare;
            height = width * DesignCanvas.Height / DesignCanvas.Width;
        }
        int w = Math.Max(64, (int)width), h = Math.Max(64, (int)height);
        return new WindowPlace(work.X + (work.Width - w) / 2, work.Y + (work.Height - h) / 2, w, h);
    }

    /// <summary>
    /// A remembered place brought back on screen: on the work area it shows most on (else the first
    /// one), shrunk in its own shape when it is larger than that, and moved inside it when it sticks
    /// out; a place that shows on no work area at all is centred on the first.
    /// </summary>
    public static WindowPlace Remembered(WindowPlace place, IReadOnlyList<WindowPlace> workAreas)
    {
        if (workAreas.Count == 0) return place;
        var work = BelowTitle(workAreas[0]);
        int best = 0;
        foreach (var area in workAreas)
        {
            int shown = Overlap(place, area);
            if (shown > best)
            {
                best = shown;
                work = BelowTitle(area);
            }
        }
        float shrink = Math.Min(1f, Math.Min(work.Width / (float)place.Width, work.Height / (float)place.Height));
        int w = Math.Max(64, (int)(place.Width * shrink)), h = Math.Max(64, (int)(place.Height * shrink));
        bool shows = Math.Min(place.X + place.Width, work.X + work.Width) - Math.Max(place.X, work.X) >= Enough
            && Math.Min(place.Y + place.Height, work.Y + work.Height) - Math.Max(place.Y, work.Y) >= Enough;
        if (!shows) return new WindowPlace(work.X + (work.Width - w) / 2, work.Y + (work.Height - h) / 2, w, h);
        int x = Math.Clamp(place.X, work.X, Math.Max(work.X, work.X + work.Width - w));
        int y = Math.Clamp(place.Y, work.Y, Math.Max(work.Y, work.Y + work.Height - h));
        return new WindowPlace(x, y, w, h);
    }

    private static WindowPlace BelowTitle(WindowPlace work) =>
        work.Height > 2 * TitleRoom ? work with { Y = work.Y + TitleRoom, Height = work.Height - TitleRoom } : work;

    private static int Overlap(WindowPlace a, WindowPlace b)
    {
        int w = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
        int h = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
