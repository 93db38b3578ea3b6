using System.Numerics;

namespace JellyRain.Desktop.Rendering;

/// <summary>
/// The rim of a radial fill in a unit box centred on 0 (y up): from the origin side (0 bottom, 1 right,
/// 2 top, 3 left) around by <c>amount</c> of a full turn, clockwise or not. The rim follows the box's edge
/// (corners included, so the fan is exact) or, for round images, the inscribed ellipse.
/// </summary>
internal static class RadialFill
{
    public static List<Vector2> Rim(float amount, int origin, bool clockwise, bool round)
    {
        var points = new List<Vector2>();
        if (amount <= 0) return points;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = Math.Min(amount, 1f) * 360f * (clockwise ? -1 : 1);
        var angles = new List<float> { 0f };
        if (round)
        {
            int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
            for (int i = 1; i < steps; i++) angles.Add(sweep * i / steps);
        }
        else
        {
            // Corners of the box at 45 + 90k degrees, as offsets along the sweep.
            for (int k = -8; k <= 8; k++)
            {
                float offset = 45f + 90f * k - start;
                if (sweep < 0 ? offset < 0 && offset > sweep : offset > 0 && offset < sweep) angles.Add(offset);
            }
        }
        angles.Add(sweep);
        angles.Sort((a, b) => sweep < 0 ? b.CompareTo(a) : a.CompareTo(b));
        foreach (var offset in angles)
        {
            float rad = (start + offset) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            points.Add(round ? dir * 0.5f : dir * (0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y))));
        }
        return points;
    }
}
