using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>
/// A collider shaped by a list of <see cref="Points"/> (local units, relative to <see cref="Collider2D.Offset"/>).
/// Assign the list, or call <see cref="Collider2D.RefreshShape"/> after editing it in place.
/// </summary>
public abstract class PointListCollider2D : Collider2D
{
    private List<Vector2> points = new();
    private readonly List<Vector2> mapped = new();

    public List<Vector2> Points
    {
        get => points;
        set
        {
            points = value ?? new List<Vector2>();
            MarkChanged(recreate: true);
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, ShapeList shapes)
    {
        mapped.Clear();
        foreach (var p in points) mapped.Add(frame.Map(p + Offset));
        AddShapes(shapes, mapped);
    }

    /// <summary>Turns the mapped points (metres, body space) into shapes.</summary>
    internal abstract void AddShapes(ShapeList shapes, List<Vector2> mapped);
}
