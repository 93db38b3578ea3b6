using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>An open chain of edges through the points; it has no inside, so bodies collide with it from either side.</summary>
public sealed class EdgeCollider2D : PointListCollider2D
{
    internal override void AddShapes(ShapeList shapes, List<Vector2> mapped) => shapes.AddChain(mapped);
}
