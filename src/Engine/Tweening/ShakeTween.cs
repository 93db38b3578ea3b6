using System.Numerics;

namespace JellyRain.Engine.Tweening;

/// <summary>
/// A scale shake: linear segments through random keyframes around the scale read at start-up, each
/// direction roughly opposite the previous one, turned by up to the randomness. The last keyframe is the
/// start itself, so the shake ends exactly where it began. The offsets are drawn once, at creation, so a
/// restart replays the same shake. The tween's ease is ignored.
/// </summary>
internal sealed class ShakeTween : PropertyTween
{
    /// <summary>Keeps a huge vibrato from building an absurd number of segments.</summary>
    internal const int MaxSegments = 10_000;

    private readonly Vector3[] offsets;
    private readonly double[] ends;
    private readonly Vector3[] keys;
    private Vector3 start;

    private ShakeTween(TweenManager manager, GameObject target, float duration, Vector3[] offsets, double[] ends)
        : base(manager, target, duration)
    {
        this.offsets = offsets;
        this.ends = ends;
        keys = new Vector3[offsets.Length];
    }

    /// <summary>Offset of each keyframe from the start scale; the last one is zero.</summary>
    internal IReadOnlyList<Vector3> Offsets => offsets;

    /// <summary>End time of each segment, in seconds from the start of the loop; the last one is the duration.</summary>
    internal IReadOnlyList<double> SegmentEnds => ends;

    internal static ShakeTween Create(TweenManager manager, GameObject target, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut, GameRandom random)
    {
        double wanted = Math.Floor((double)vibrato * duration);
        int n = (int)Math.Clamp(wanted, 2, MaxSegments);
        strength = new Vector3(Finite(strength.X), Finite(strength.Y), Finite(strength.Z));
        float spread = float.IsNaN(randomness) ? 0 : Math.Min(Math.Abs(randomness), 180f);
        double full = strength.Length();

        var ends = new double[n];
        double total = 0;
        double triangle = n * (n + 1) / 2.0;
        for (int i = 0; i < n; i++)
        {
            total += fadeOut ? duration * (i + 1) / triangle : (double)duration / n;
            ends[i] = total;
        }
        ends[n - 1] = duration;

        var offsets = new Vector3[n];
        double angle = random.Range(0f, 360f);
        if (angle >= 360) angle -= 360;
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0) angle = angle - 180 + random.Range(-spread, spread);
            double magnitude = fadeOut ? full * (n - i) / n : full;
            double yaw = random.Range(-spread, spread) * Math.PI / 180;
            double a = angle * Math.PI / 180;
            double wx = Math.Cos(a) * Math.Cos(yaw);
            double wy = Math.Sin(a);
            double wz = -Math.Cos(a) * Math.Sin(yaw);
            double x = strength.X * wx, y = strength.Y * wy, z = strength.Z * wz;
            double length = Math.Sqrt(x * x + y * y + z * z);
            if (length > 0)
            {
                double scale = magnitude / length;
                offsets[i] = new Vector3((float)(x * scale), (float)(y * scale), (float)(z * scale));
            }
        }
        offsets[n - 1] = Vector3.Zero;
        return new ShakeTween(manager, target, duration, offsets, ends);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0;

    private protected override bool Capture()
    {
        start = Target!.LocalScale;
        for (int i = 0; i < offsets.Length; i++) keys[i] = start + offsets[i];
        return true;
    }

    protected override float Shape(float u) => u;

    protected override void Apply(float eased, long loopOffset, bool atEnd)
    {
        if (atEnd)
        {
            Target!.LocalScale = start;
            return;
        }
        double t = eased * (double)duration;
        int i = 0;
        while (i < ends.Length - 1 && t > ends[i]) i++;
        double segmentStart = i == 0 ? 0 : ends[i - 1];
        double length = ends[i] - segmentStart;
        float f = length > 0 ? (float)Math.Clamp((t - segmentStart) / length, 0, 1) : 1;
        Vector3 from = i == 0 ? start : keys[i - 1];
        Target!.LocalScale = Vector3.Lerp(from, keys[i], f);
    }
}
