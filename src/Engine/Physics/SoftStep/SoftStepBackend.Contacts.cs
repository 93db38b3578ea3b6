using System.Diagnostics;
using System.Runtime.CompilerServices;
namespace JellyRain.Engine.Physics.SoftStep;

// The narrow phase: fresh manifolds for the contacts of awake bodies, their begin and end, and waking.
internal sealed partial class SoftStepBackend
{
    /// <summary>
    /// May hold the same body more than once, as each contact that reaches a sleeper queues it.
    /// </summary>
    private int[] toWake = new int[64];
    private int toWakeCount;
    /// <summary>
    /// Scratch for Evaluate and OutlineAgainstCircle; the next placement overwrites them, so
    /// nothing may keep their contents.
    /// </summary>
    private WorldOutline outlineA, outlineB;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateContacts()
    {
        var items = contacts.Items;
        toWakeCount = 0;
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            ref var c = ref items[i];
            int ba = c.BodyA, bb = c.BodyB;
            // The pair search gave every awake moving body a margin of at least the speculative distance, and every other none.
            float marginA = margin[ba], marginB = margin[bb];
            bool awakeA = marginA > 0, awakeB = marginB > 0;
            Debug.Assert(awakeA == (b.Awake[ba] && b.Type[ba] != BodyType.Static) && awakeB == (b.Awake[bb] && b.Type[bb] != BodyType.Static),
                "a body's margin does not tell whether it is awake");
            if (!awakeA && !awakeB) continue; // a sleeping contact stays as it was
            if (!KeptBoxesOverlap(c.ShapeA, c.ShapeB))
            {
                if (c.Touching) Tracker.Untouch(s.Collider[c.ShapeA]!, s.Collider[c.ShapeB]!);
                contacts.RemoveAt(i);
                continue;
            }
            Manifold m = default;
            float reach = c.Sensor ? 0 : marginA + marginB;
            if (!c.Sensor && reach < SpeculativeDistance) reach = SpeculativeDistance;
            // Boxes grown by what each body can travel that do not meet: no point within reach, nothing to work out.
            ref var pa = ref s.At[c.ShapeA];
            ref var pb = ref s.At[c.ShapeB];
            if (GrownBoxesMeet(ref pa, ref pb, marginA + marginB))
            {
                // Two circles, by far the most common pair of a pile, placed in this step's pair search (or when the body last moved).
                if (s.Kind[c.ShapeA] == ShapeStore.Circle && s.Kind[c.ShapeB] == ShapeStore.Circle)
                    Collide.Circles(pa.Cx, pa.Cy, pa.Radius, pb.Cx, pb.Cy, pb.Radius, reach, ref m);
                else Evaluate(c.ShapeA, c.ShapeB, reach, ref m);
            }
            bool touching;
            if (c.Sensor)
            {
                touching = m.Count > 0 && MathF.Min(m.S0, m.Count > 1 ? m.S1 : m.S0) < 0;
                c.PointCount = 0;
            }
            else
            {
                touching = m.Count > 0 && MathF.Min(m.S0, m.Count > 1 ? m.S1 : m.S0) < SpeculativeDistance;
                Store(ref c, ref m);
                if (m.Count > 0)
                {
                    if (!awakeA && b.Type[ba] == BodyType.Dynamic) QueueWake(ba);
                    if (!awakeB && b.Type[bb] == BodyType.Dynamic) QueueWake(bb);
                }
            }
            if (touching != c.Touching)
            {
                c.Touching = touching;
                var colliderA = s.Collider[c.ShapeA]!;
                var colliderB = s.Collider[c.ShapeB]!;
                if (touching) Tracker.Touch(colliderA, colliderB, c.Sensor);
                else Tracker.Untouch(colliderA, colliderB);
            }
        }
    }

    /// <summary>Whether two shapes' boxes, grown by m between them, meet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool GrownBoxesMeet(ref Placement a, ref Placement b, float m) =>
        !(a.MaxX + m < b.MinX || a.MinX - m > b.MaxX || a.MaxY + m < b.MinY || a.MinY - m > b.MaxY);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void QueueWake(int body)
    {
        if (toWakeCount == toWake.Length) Array.Resize(ref toWake, toWake.Length * 2);
        toWake[toWakeCount++] = body;
    }

    /// <summary>Sleeping bodies that an awake one came near enough to touch wake with their whole group.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeTouchedGroups()
    {
        for (int i = 0; i < toWakeCount; i++) WakeGroup(toWake[i]);
        toWakeCount = 0;
    }

    /// <summary>The manifold of two shapes, at least one of them an outline, as they are placed now, normal from the first to the second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Evaluate(int a, int bShape, float maxDistance, ref Manifold m)
    {
        byte ka = s.Kind[a], kb = s.Kind[bShape];
        Debug.Assert(ka != ShapeStore.Circle || kb != ShapeStore.Circle, "two circles are met without an outline's work");
        if (kb == ShapeStore.Circle)
        {
            OutlineAgainstCircle(a, bShape, maxDistance, ref m);
        }
        else if (ka == ShapeStore.Circle)
        {
            OutlineAgainstCircle(bShape, a, maxDistance, ref m);
            m.Nx = -m.Nx;
            m.Ny = -m.Ny;
        }
        else if (ka == ShapeStore.Edge && kb == ShapeStore.Edge)
        {
            m.Count = 0;
        }
        else
        {
            Place(a, ref outlineA);
            Place(bShape, ref outlineB);
            Collide.Outlines(ref outlineA, ref outlineB, maxDistance, ref m);
        }
    }

    /// <summary>
    /// Overwrites outlineA. The outline must be a polygon or an edge, as Place reads corners.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OutlineAgainstCircle(int outline, int circle, float maxDistance, ref Manifold m)
    {
        Place(outline, ref outlineA);
        CircleCentre(circle, out float cx, out float cy);
        bool edge = s.Kind[outline] == ShapeStore.Edge;
        float nextX = 0, nextY = 0;
        if (edge && s.HasNext[outline])
        {
            int body = s.Body[outline];
            b.Origin(body, out float ox, out float oy);
            float cos = b.Cos[body], sin = b.Sin[body];
            // Slot 3 holds the corner after the edge's end. Place writes only the two ends, so
            // this one is turned into the world here.
            int v = outline * ShapeStore.MaxVertices + 3;
            nextX = ox + cos * s.Vx[v] - sin * s.Vy[v];
            nextY = oy + sin * s.Vx[v] + cos * s.Vy[v];
        }
        Collide.OutlineCircle(ref outlineA, edge, s.HasPrev[outline], s.HasNext[outline], nextX, nextY, cx, cy, s.Radius[circle], maxDistance, ref m);
    }

    /// <summary>Keeps the new points, carrying over the impulses of points made by the same features last step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Store(ref Contact c, ref Manifold m)
    {
        int oldCount = c.PointCount;
        c.PointCount = m.Count;
        if (m.Count == 0) return; // the rest is read only while the contact has points
        c.Nx = m.Nx;
        c.Ny = m.Ny;
        var old = oldCount > 1 ? new Carried(oldCount, ref c.P0, ref contacts.Second(ref c)) : new Carried(oldCount, ref c.P0);
        int ba = c.BodyA, bb = c.BodyB;
        SetPoint(ref c.P0, m.X0, m.Y0, m.S0, m.Id0, ba, bb, in old);
        if (m.Count > 1) SetPoint(ref contacts.ExtraOf(ref c).Second, m.X1, m.Y1, m.S1, m.Id1, ba, bb, in old);
    }

    /// <summary>What last step's points hand on to the new ones: their features and impulses.</summary>
    private readonly struct Carried
    {
        /// <summary>
        /// Count guards the ids: a point beyond it may be a leftover and must not be matched.
        /// </summary>
        public readonly int Count, Id0, Id1;
        public readonly float Normal0, Tangent0, Normal1, Tangent1;

        /// <summary>Of a contact that had one point, or none.</summary>
        public Carried(int count, ref ManifoldPoint p0)
        {
            Count = count;
            Id0 = p0.Id;
            Normal0 = p0.NormalImpulse;
            Tangent0 = p0.TangentImpulse;
        }

        public Carried(int count, ref ManifoldPoint p0, ref ManifoldPoint p1) : this(count, ref p0)
        {
            Id1 = p1.Id;
            Normal1 = p1.NormalImpulse;
            Tangent1 = p1.TangentImpulse;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SetPoint(ref ManifoldPoint p, float x, float y, float separation, int id, int ba, int bb, in Carried old)
    {
        p.RAx = x - b.X[ba];
        p.RAy = y - b.Y[ba];
        p.RBx = x - b.X[bb];
        p.RBy = y - b.Y[bb];
        p.Separation = separation;
        p.Id = id;
        // A feature not seen last step starts from zero. Points match by id, not position in the
        // list: with old ids 5 and 7, a new P0 with id 7 takes the second point's impulses.
        p.NormalImpulse = p.TangentImpulse = 0;
        if (old.Count > 0 && old.Id0 == id)
        {
            p.NormalImpulse = old.Normal0;
            p.TangentImpulse = old.Tangent0;
        }
        else if (old.Count > 1 && old.Id1 == id)
        {
            p.NormalImpulse = old.Normal1;
            p.TangentImpulse = old.Tangent1;
        }
    }
}
