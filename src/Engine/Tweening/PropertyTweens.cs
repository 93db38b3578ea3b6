using System.Numerics;

namespace JellyRain.Engine.Tweening;

/// <summary>A tween that writes one value: from its start towards an end, shaped by the ease.</summary>
internal abstract class PropertyTween : Tween
{
    protected PropertyTween(TweenManager manager, GameObject? target, float duration)
        : base(manager, target, duration, Ease.OutQuad)
    {
    }

    private protected override bool Render(bool done, bool jump)
    {
        float u;
        long j;
        if (done || (duration <= 0 && completedLoops > 0))
        {
            u = 1;
            j = completedLoops - 1;
        }
        else
        {
            u = duration > 0 ? Math.Clamp(position / duration, 0, 1) : 0;
            j = completedLoops;
        }
        if (loopType != LoopType.Incremental || j < 0) j = 0;
        float shaped = u >= 1 ? 1 : Shape(u);
        try
        {
            Apply(shaped, j, u >= 1);
        }
        catch (Exception ex) when (manager.CatchErrors)
        {
            manager.LogError(this, "setter", ex);
        }
        return true;
    }

    private protected override void Rewind() => Render(done: false, jump: false);

    /// <summary>Maps linear progress to the value's progress (the ease; the shake ignores it).</summary>
    protected virtual float Shape(float u) => Eases.Evaluate(ease, u, overshoot);

    /// <summary>
    /// Writes the value at eased progress <paramref name="eased"/> plus <paramref name="loopOffset"/> whole
    /// changes (incremental loops); <paramref name="atEnd"/> means the end of a loop, where the exact end value is written.
    /// </summary>
    protected abstract void Apply(float eased, long loopOffset, bool atEnd);
}

/// <summary>One float, from a fixed value or from a getter read at start-up.</summary>
internal sealed class FloatTween : PropertyTween
{
    private readonly Func<float>? getter;
    private readonly Action<float> setter;
    private readonly float to;
    private float from;

    public FloatTween(TweenManager manager, GameObject? target, float from, Func<float>? getter, float to, float duration, Action<float> setter)
        : base(manager, target, duration)
    {
        this.from = from;
        this.getter = getter;
        this.to = to;
        this.setter = setter;
    }

    private protected override bool Capture()
    {
        if (getter != null) from = getter();
        return true;
    }

    protected override void Apply(float eased, long loopOffset, bool atEnd)
    {
        double change = (double)to - from;
        double offset = change * loopOffset;
        float value = atEnd
            ? (loopOffset == 0 ? to : (float)(to + offset))
            : (float)(from + change * eased + offset);
        setter(value);
    }
}

/// <summary>A whole vector read at start-up and written every step (world position, local scale).</summary>
internal sealed class VectorTween : PropertyTween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 to;
    private Vector3 from;

    public VectorTween(TweenManager manager, GameObject target, Func<Vector3> getter, Vector3 to, float duration, Action<Vector3> setter)
        : base(manager, target, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
    }

    private protected override bool Capture()
    {
        from = getter();
        return true;
    }

    protected override void Apply(float eased, long loopOffset, bool atEnd)
    {
        Vector3 change = to - from;
        Vector3 offset = change * loopOffset;
        Vector3 value = atEnd
            ? (loopOffset == 0 ? to : to + offset)
            : from + change * eased + offset;
        setter(value);
    }
}

/// <summary>
/// Local z rotation towards an angle by the shorter way round. The angle itself is interpolated (not a
/// rotation), so a change of 180 degrees or more per loop still turns the way it was set.
/// </summary>
internal sealed class RotateTween : PropertyTween
{
    private readonly float targetZ;
    private float start;
    private float change;

    public RotateTween(TweenManager manager, GameObject target, float targetZ, float duration)
        : base(manager, target, duration)
    {
        this.targetZ = targetZ;
    }

    internal float Change => change;

    private protected override bool Capture()
    {
        start = Target!.LocalEulerAngles.Z;
        change = ShortestChange(start, targetZ);
        return true;
    }

    /// <summary>
    /// The change from <paramref name="current"/> (reduced to [0, 360)) to <paramref name="target"/> (reduced
    /// keeping its sign) within [-180, 180]; exactly 180 keeps its sign.
    /// </summary>
    internal static float ShortestChange(float current, float target)
    {
        float c = GameObject.NormalizeAngle(current);
        float g = target % 360f;
        float delta = g - c;
        while (delta > 180f) delta -= 360f;
        while (delta < -180f) delta += 360f;
        return delta;
    }

    protected override void Apply(float eased, long loopOffset, bool atEnd)
    {
        // Whole turns add nothing visible: keep the loop offset small so endless spins stay precise.
        double offset = loopOffset == 0 ? 0 : change * (double)loopOffset % 360.0;
        float angle = (float)(start + change * (double)eased + offset);
        Target!.LocalEulerAngles = new Vector3(0, 0, angle);
    }
}
