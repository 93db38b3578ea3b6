/*
 * Holds a box's dimensions and turns them into a four-corner polygon whenever its shapes are
 * built; a changed size only marks the collider, and only while registered.
 */
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>, turning with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = new(100, 100);
    private readonly Vector2[] corners = new Vector2[4];

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            // Cleaned before the comparison, so (-100, 100) on a default box changes nothing; NaN
            // or infinity becomes 0.
            value = new Vector2(float.IsFinite(value.X) ? MathF.Abs(value.X) : 0, float.IsFinite(value.Y) ? MathF.Abs(value.Y) : 0);
            if (size == value) return;
            size = value;
            MarkChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, ShapeList shapes)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        var o = Offset;
        // Corners run around the perimeter, (-50, -50), (50, -50), (50, 50), (-50, 50) by default
        // before mapping.
        corners[0] = frame.Map(new Vector2(o.X - hx, o.Y - hy));
        corners[1] = frame.Map(new Vector2(o.X + hx, o.Y - hy));
        corners[2] = frame.Map(new Vector2(o.X + hx, o.Y + hy));
        corners[3] = frame.Map(new Vector2(o.X - hx, o.Y + hy));
        shapes.AddPolygon(corners);
    }
}
