using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>A closed outline through the points, in either winding; concave outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : PointListCollider2D
{
    internal override void AddShapes(ShapeList shapes, List<Vector2> mapped) => shapes.AddPolygon(mapped);
}
