namespace JellyRain.Game;

/// <summary>What a timed gate's lamp shows: open, about to close, or closed.</summary>
public enum GateLamp
{
    Green,
    Amber,
    Red,
}

/// <summary>Where a timed gate is in its cycle at one moment.</summary>
/// <param name="Open">The shutter is (or is sliding) out of the way.</param>
/// <param name="Into">Seconds since this window began.</param>
/// <param name="Left">Seconds until it ends; infinity for a gate that stays as it is from here on.</param>
public readonly record struct GateWindow(bool Open, float Into, float Left)
{
    /// <summary>The share of the window still to come, 1 at its start and for a window that never ends.</summary>
    public float ShareLeft => float.IsPositiveInfinity(Left) ? 1f : Left / MathF.Max(1e-6f, Into + Left);
}

/// <summary>
/// The fixed timetable of a timed gate, in seconds of game time from the start of the level. The cycle
/// is an open window of <paramref name="OpenTime"/> followed by a closed one of <paramref name="ClosedTime"/>,
/// and the level starts <paramref name="Phase"/> seconds into it. With <paramref name="FirstOpen"/> above 0 the
/// gate instead starts open for that long and then runs the cycle from its closed window; an
/// <paramref name="OpenTime"/> of 0 then keeps it shut for good ("hurry before it closes"). The lamp turns
/// amber for the last <paramref name="WarnTime"/> seconds of every open window.
/// </summary>
public readonly record struct GateCycle(float OpenTime, float ClosedTime, float Phase, float WarnTime, float FirstOpen)
{
    /// <summary>The window at <paramref name="time"/> seconds after the level's start.</summary>
    public GateWindow At(float time)
    {
        float t = float.IsFinite(time) ? MathF.Max(0, time) : 0;
        float open = MathF.Max(0, OpenTime), closed = MathF.Max(0, ClosedTime);
        if (FirstOpen > 0)
        {
            if (t < FirstOpen) return new GateWindow(true, t, FirstOpen - t);
            return InCycle(t - FirstOpen + open, open, closed, t - FirstOpen);
        }
        return InCycle(t + MathF.Max(0, Phase), open, closed, t);
    }

    /// <summary>A point <paramref name="u"/> into the cycle; <paramref name="sinceStart"/> is how long a gate that never changes has been as it is.</summary>
    private static GateWindow InCycle(float u, float open, float closed, float sinceStart)
    {
        if (open <= 0) return new GateWindow(false, sinceStart, float.PositiveInfinity);
        if (closed <= 0) return new GateWindow(true, sinceStart, float.PositiveInfinity);
        float cycle = open + closed;
        u %= cycle;
        return u < open ? new GateWindow(true, u, open - u) : new GateWindow(false, u - open, cycle - u);
    }

    /// <summary>The lamp at <paramref name="time"/>: green while open, amber in the last warning seconds, red while closed.</summary>
    public GateLamp LampAt(float time)
    {
        var window = At(time);
        if (!window.Open) return GateLamp.Red;
        return window.Left <= WarnTime ? GateLamp.Amber : GateLamp.Green;
    }

    /// <summary>
    /// How far the shutter has slid aside at <paramref name="time"/>, 0 (across the mouth) to 1 (in its
    /// housing), taking <paramref name="slideTime"/> seconds each way from the start of a window (the
    /// window the level starts in needs no slide).
    /// </summary>
    public float SlideAt(float time, float slideTime)
    {
        var window = At(time);
        // A slide longer than half a window would not finish before the next one starts.
        float shortest = MathF.Min(OpenTime > 0 ? OpenTime : float.MaxValue, ClosedTime > 0 ? ClosedTime : float.MaxValue);
        if (FirstOpen > 0) shortest = MathF.Min(shortest, FirstOpen);
        float slide = MathF.Min(MathF.Max(0, slideTime), shortest / 2);
        // The level starts with the shutter where its first window wants it; later windows slide it there.
        bool fromStart = time - window.Into <= 1e-4f;
        float done = slide <= 0 || fromStart ? 1 : MathF.Min(1, window.Into / slide);
        // Soft at both ends, so the shutter starts and stops without a jolt.
        float eased = (1 - MathF.Cos(MathF.PI * done)) / 2;
        return window.Open ? eased : 1 - eased;
    }
}
