using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>A circle around <see cref="Collider2D.Offset"/>; it scales with the larger axis of its object's scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 50;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            value = float.IsFinite(value) ? MathF.Max(0, value) : 0;
            if (radius == value) return;
            radius = value;
            MarkChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, ShapeList shapes)
    {
        shapes.AddCircle(frame.Map(Offset), radius * frame.UniformScale * PhysicsUnits.MetresPerUnit);
    }
}
