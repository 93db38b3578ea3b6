using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>
/// Maps a collider's local canvas points into its body's local space in metres: the collider object's
/// scale (never below <see cref="MinScale"/> on either axis), then its rotation and position relative to the body.
/// </summary>
internal readonly struct ShapeFrame : IEquatable<ShapeFrame>
{
    /// <summary>Objects that grow in from scale 0 keep a small but valid shape.</summary>
    public const float MinScale = 0.05f;

    public ShapeFrame(float angleDegrees, Vector2 translation, Vector2 scale)
    {
        AngleDegrees = angleDegrees;
        Translation = translation;
        Scale = new Vector2(ClampScale(scale.X), ClampScale(scale.Y));
        float rad = angleDegrees * PhysicsUnits.DegToRad;
        cos = MathF.Cos(rad);
        sin = MathF.Sin(rad);
    }

    private readonly float cos, sin;

    /// <summary>Rotation relative to the body, degrees.</summary>
    public float AngleDegrees { get; }

    /// <summary>Position relative to the body, canvas units, in the body's axes.</summary>
    public Vector2 Translation { get; }

    /// <summary>Signed scale per axis, each at least <see cref="MinScale"/> in size.</summary>
    public Vector2 Scale { get; }

    /// <summary>The larger scale, for round shapes.</summary>
    public float UniformScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    /// <summary>True when a mirroring scale turns the outline's winding around.</summary>
    public bool Mirrors => (Scale.X < 0) != (Scale.Y < 0);

    public Vector2 Map(Vector2 local)
    {
        float x = local.X * Scale.X, y = local.Y * Scale.Y;
        float bx = cos * x - sin * y + Translation.X;
        float by = sin * x + cos * y + Translation.Y;
        return new Vector2(bx * PhysicsUnits.MetresPerUnit, by * PhysicsUnits.MetresPerUnit);
    }

    /// <summary>Body-local position of a local point, canvas units.</summary>
    public Vector2 MapCanvas(Vector2 local)
    {
        float x = local.X * Scale.X, y = local.Y * Scale.Y;
        return new Vector2(cos * x - sin * y + Translation.X, sin * x + cos * y + Translation.Y);
    }

    /// <summary>Near enough that rebuilding the shapes would change nothing visible.</summary>
    public bool Equals(ShapeFrame other) =>
        MathF.Abs(AngleDegrees - other.AngleDegrees) < 1e-3f
        && Vector2.DistanceSquared(Translation, other.Translation) < 1e-4f
        && MathF.Abs(Scale.X - other.Scale.X) < 1e-4f
        && MathF.Abs(Scale.Y - other.Scale.Y) < 1e-4f;

    public override bool Equals(object? obj) => obj is ShapeFrame other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(AngleDegrees, Translation, Scale);

    private static float ClampScale(float s)
    {
        if (float.IsNaN(s)) return MinScale;
        if (MathF.Abs(s) >= MinScale) return s;
        return s < 0 ? -MinScale : MinScale;
    }
}
