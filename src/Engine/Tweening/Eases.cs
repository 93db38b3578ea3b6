namespace JellyRain.Engine.Tweening;

/// <summary>Shapes of a tween's progress over one loop.</summary>
public enum Ease
{
    Linear,
    OutQuad,
    InBack,
    OutBack,
    InOutCirc,
}

/// <summary>The ease curves: each maps progress t in [0, 1] to eased progress, with f(0) = 0 and f(1) = 1.</summary>
public static class Eases
{
    /// <summary>Overshoot of the back eases that gives a 10 % swing past the ends.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// The eased value of <paramref name="t"/> (clamped to [0, 1]; the ends are exact). The back eases leave
    /// [0, 1] in between and are not clamped.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        if (!(t > 0)) return 0;
        if (t >= 1) return 1;
        float s = float.IsFinite(overshoot) ? overshoot : DefaultOvershoot;
        switch (ease)
        {
            case Ease.OutQuad:
                return t * (2 - t);
            case Ease.InBack:
                return (s + 1) * t * t * t - s * t * t;
            case Ease.OutBack:
                {
                    float v = t - 1;
                    return 1 + (s + 1) * v * v * v + s * v * v;
                }
            case Ease.InOutCirc:
                if (t < 0.5f)
                {
                    float a = 2 * t;
                    return (1 - MathF.Sqrt(1 - a * a)) / 2;
                }
                else
                {
                    float a = 2 * t - 2;
                    return (1 + MathF.Sqrt(1 - a * a)) / 2;
                }
            default:
                return t;
        }
    }
}
