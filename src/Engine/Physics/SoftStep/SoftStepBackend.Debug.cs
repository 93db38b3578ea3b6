/*
 * Looks into the simulation from outside a step: how many constraints were left over or crowd one
 * body, and the live shapes as world-space figures for drawing. The tally reads the point and pair
 * constraints still held from the last step. The shape collection places each shape from its
 * body's present pose, scales metres to units and hands out slices of one reused point buffer, so
 * the points of one collection are overwritten by the next.
 */
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics.SoftStep;

internal sealed partial class SoftStepBackend
{
    private Vector2[] debugPoints = new Vector2[256];
    private int[] constraintTally = Array.Empty<int>();

    /// <summary>One-point constraints of the last step solved one by one, their bodies' colours all taken.</summary>
    internal int LeftOverConstraints => leftOverCount;

    /// <summary>The most contact constraints any one moving body had in the last step (a look for tests and tools; it walks them all).</summary>
    internal int MostConstraintsOnOneBody()
    {
        // Moving bodies' places count from 1, so the tally needs one entry more than there are
        // bodies.
        if (constraintTally.Length < movingCount + 1) constraintTally = new int[movingCount + 1];
        Array.Clear(constraintTally, 0, movingCount + 1);
        int most = 0;
        void Tally(int place)
        {
            // Place 0 belongs to no single moving body; counted, it could outdo the real ones.
            if (place != 0) most = Math.Max(most, ++constraintTally[place]);
        }
        for (int i = 0; i < pointCount; i++)
        {
            var (a, bPlace) = PointBodies(i);
            Tally(a);
            Tally(bPlace);
        }
        for (int i = 0; i < pairConstraints.Count; i++)
        {
            Tally(pairConstraints.Items[i].H.A);
            Tally(pairConstraints.Items[i].H.B);
        }
        return most;
    }

    public override void CollectDebugShapes(List<DebugShape> shapes)
    {
        int used = 0;
        for (int sh = 0; sh < s.Count; sh++)
        {
            if (!s.Live[sh]) continue;
            int body = s.Body[sh];
            var collider = s.Collider[sh]!;
            var state = b.Type[body] switch
            {
                BodyType.Static => DebugBodyState.Static,
                BodyType.Kinematic => DebugBodyState.Kinematic,
                _ => b.Awake[body] ? DebugBodyState.Awake : DebugBodyState.Asleep,
            };
            float angle = b.Angle[body] * PhysicsUnits.RadToDeg;
            if (s.Kind[sh] == ShapeStore.Circle)
            {
                CircleCentre(sh, out float x, out float y);
                shapes.Add(new DebugShape(DebugShapeKind.Circle, new Vector2(x, y) * PhysicsUnits.UnitsPerMetre, s.Radius[sh] * PhysicsUnits.UnitsPerMetre,
                    angle, ReadOnlyMemory<Vector2>.Empty, collider.IsTrigger, state, collider.GameObject));
                continue;
            }
            WorldOutline outline = default;
            Place(sh, ref outline);
            int n = outline.Count;
            // With 250 points used and 8 to come, 258 would not fit in 256, so a new buffer of 512
            // takes over from index 0.
            if (used + n > debugPoints.Length)
            {
                // Earlier shapes keep pointing into the old buffer, which still holds their points.
                debugPoints = new Vector2[Math.Max(debugPoints.Length * 2, used + n)];
                used = 0;
            }
            int start = used;
            float cx = 0, cy = 0;
            for (int i = 0; i < n; i++)
            {
                debugPoints[used++] = new Vector2(outline.X[i], outline.Y[i]) * PhysicsUnits.UnitsPerMetre;
                cx += outline.X[i] / n;
                cy += outline.Y[i] / n;
            }
            var kind = s.Kind[sh] == ShapeStore.Edge ? DebugShapeKind.Chain : DebugShapeKind.Polygon;
            // A chain edge is marked at its first point, a polygon at the plain average of its
            // corners, which need not be its centre of mass.
            var centre = kind == DebugShapeKind.Chain ? debugPoints[start] : new Vector2(cx, cy) * PhysicsUnits.UnitsPerMetre;
            shapes.Add(new DebugShape(kind, centre, 0, angle, new ReadOnlyMemory<Vector2>(debugPoints, start, n), collider.IsTrigger, state, collider.GameObject));
        }
    }
}
