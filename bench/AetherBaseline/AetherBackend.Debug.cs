/*
 * Describes each fixture of each body as a DebugShape in canvas units, for drawing.
 * CollectDebugShapes walks bodies, colliders and fixtures, and Points packs the outlines into one
 * shared buffer, of which each shape holds a slice.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics.Aether;

internal sealed partial class AetherBackend
{
    /// <summary>
    /// Kept between calls and only ever replaced by a larger one, so repeated collecting soon stops
    /// allocating.
    /// </summary>
    private Vector2[] debugPoints = new Vector2[256];
    /// <summary>
    /// Can be refilled for each edge because Points copies the vertices out.
    /// </summary>
    private readonly Vertices edgeScratch = new(2);

    /// <summary>
    /// Appends to the list without clearing it. Each call fills the buffer from the start again, so
    /// outlines from an earlier call may be overwritten and should not be kept.
    /// </summary>
    public override void CollectDebugShapes(List<DebugShape> shapes)
    {
        int used = 0;
        foreach (var pb in bodies)
        {
            var body = BodyOf(pb);
            body.GetTransform(out Transform xf);
            var state = body.BodyType switch
            {
                ABodyType.Static => DebugBodyState.Static,
                ABodyType.Kinematic => DebugBodyState.Kinematic,
                _ => body.Awake ? DebugBodyState.Awake : DebugBodyState.Asleep,
            };
            float angle = body.Rotation * PhysicsUnits.RadToDeg;
            foreach (var collider in pb.Colliders)
            {
                foreach (var fixture in FixturesOf(collider))
                {
                    switch (fixture.Shape)
                    {
                        case CircleShape circle:
                            shapes.Add(new DebugShape(DebugShapeKind.Circle, ToWorld(xf, circle.Position), circle.Radius * PhysicsUnits.UnitsPerMetre,
                                angle, ReadOnlyMemory<Vector2>.Empty, collider.IsTrigger, state, collider.GameObject));
                            break;
                        case PolygonShape polygon:
                            shapes.Add(new DebugShape(DebugShapeKind.Polygon, ToWorld(xf, polygon.MassData.Centroid), 0, angle,
                                Points(polygon.Vertices, xf, ref used), collider.IsTrigger, state, collider.GameObject));
                            break;
                        // Each edge becomes a two-point chain placed at its first vertex; the
                        // neighbouring points are not shown.
                        case EdgeShape edge:
                            edgeScratch.Clear();
                            edgeScratch.Add(edge.Vertex1);
                            edgeScratch.Add(edge.Vertex2);
                            shapes.Add(new DebugShape(DebugShapeKind.Chain, ToWorld(xf, edge.Vertex1), 0, angle,
                                Points(edgeScratch, xf, ref used), collider.IsTrigger, state, collider.GameObject));
                            break;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Writes the points from used onwards and advances it. With 250 of 256 places taken, a polygon
    /// of 8 does not fit: a buffer of 512 is made and the polygon takes places 0 to 7.
    /// </summary>
    private ReadOnlyMemory<Vector2> Points(Vertices vertices, Transform xf, ref int used)
    {
        if (used + vertices.Count > debugPoints.Length)
        {
            // Earlier shapes keep pointing into the old buffer, which still holds their points.
            debugPoints = new Vector2[Math.Max(debugPoints.Length * 2, used + vertices.Count)];
            used = 0;
        }
        int start = used;
        foreach (var v in vertices) debugPoints[used++] = ToWorld(xf, v);
        return new ReadOnlyMemory<Vector2>(debugPoints, start, vertices.Count);
    }

    /// <summary>
    /// Applies the body's rotation and position in metres first, then converts the result to canvas
    /// units.
    /// </summary>
    private static Vector2 ToWorld(Transform xf, AVec local) => AetherUnits.ToCanvas(Transform.Multiply(local, ref xf));
}
