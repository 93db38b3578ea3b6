/*
 * Turns colliders' shape lists into slots of the shape store and keeps those slots, their world
 * boxes and the contacts that name them in agreement. A slot is linked twice, into its body's
 * chain and into its collider's list, and its geometry stays in the body's own frame, to be turned
 * into the world by the body's origin, cosine and sine. Removal has two stages: DestroyShapes
 * unlinks slots, marks them dead and ends their contacts, and RemoveDeadContacts drops those
 * contacts before it frees the slots, so that no contact names a slot taken again by another
 * shape.
 */
using System.Runtime.CompilerServices;

namespace JellyRain.Engine.Physics.SoftStep;

// Shapes: made from the collider's shape list (circles, convex pieces, chain edges), placed in the world.
internal sealed partial class SoftStepBackend
{
    /// <summary>
    /// Slots marked dead but not yet freed; while it is zero, RemoveDeadContacts has nothing to
    /// walk.
    /// </summary>
    private int deadShapes;

    /// <summary>A collider's shapes in the store, by slot.</summary>
    private sealed class ShapeSlots : ColliderHandle
    {
        /// <summary>Room for one to begin with: a collider is nearly always one shape (a candy's circle, a box).</summary>
        public readonly List<int> Slots = new(1);
    }

    /// <summary>
    /// The handle is made on first use, so a collider without shapes gives an empty list rather
    /// than null.
    /// </summary>
    private static List<int> SlotsOf(Collider2D collider) => ((ShapeSlots)(collider.handle ??= new ShapeSlots())).Slots;

    /// <summary>
    /// The collider must already be attached to a body. Each new slot goes to the head of the
    /// body's chain, so slots 4 and 5 are walked as 5, then 4, while the collider's own list keeps
    /// the order of the shape list, which ResizeShapes relies on.
    /// </summary>
    protected override void CreateShapes(Collider2D collider, ShapeList shapes)
    {
        var pb = collider.attached!;
        int body = pb.Slot;
        foreach (var shape in shapes.Shapes)
        {
            int sh = s.Add();
            s.Collider[sh] = collider;
            s.Body[sh] = body;
            s.Sensor[sh] = collider.IsTrigger;
            s.Friction[sh] = collider.Friction;
            s.Restitution[sh] = collider.Bounciness;
            SetGeometry(sh, shape);
            s.NextInBody[sh] = b.FirstShape[body];
            b.FirstShape[body] = sh;
            SlotsOf(collider).Add(sh);
        }
        ShapesMoved(body);
    }

    /// <summary>
    /// Writes the shape into the slot's own block of MaxVertices entries, in the body's frame.
    /// Links, material and collider are left alone, so a slot in use can be given new geometry.
    /// </summary>
    private void SetGeometry(int sh, ShapeDef shape)
    {
        int v = sh * ShapeStore.MaxVertices;
        switch (shape.Kind)
        {
            case ShapeKind.Circle:
                s.Kind[sh] = ShapeStore.Circle;
                s.Cx[sh] = shape.Centre.X;
                s.Cy[sh] = shape.Centre.Y;
                s.Radius[sh] = shape.Radius;
                break;
            case ShapeKind.Polygon:
                {
                    s.Kind[sh] = ShapeStore.Polygon;
                    var points = shape.Points;
                    // More corners than MaxVertices would run into the next slot's block, so the
                    // rest are left out.
                    int n = Math.Min(shape.Count, ShapeStore.MaxVertices);
                    s.VertexCount[sh] = n;
                    for (int i = 0; i < n; i++)
                    {
                        s.Vx[v + i] = points[i].X;
                        s.Vy[v + i] = points[i].Y;
                    }
                    for (int i = 0; i < n; i++)
                    {
                        int j = i + 1 == n ? 0 : i + 1;
                        float ex = s.Vx[v + j] - s.Vx[v + i], ey = s.Vy[v + j] - s.Vy[v + i];
                        float len = MathF.Sqrt(ex * ex + ey * ey);
                        // The normal is the side turned clockwise: a side along (2, 0) gets (0,
                        // -1), which points outward when the corners run anticlockwise. A side of
                        // no length gets a zero normal instead of a division by zero.
                        s.Nx[v + i] = len > 0 ? ey / len : 0;
                        s.Ny[v + i] = len > 0 ? -ex / len : 0;
                    }
                    break;
                }
            case ShapeKind.Edge:
                {
                    s.Kind[sh] = ShapeStore.Edge;
                    s.VertexCount[sh] = 2;
                    s.Vx[v] = shape.Points[0].X;
                    s.Vy[v] = shape.Points[0].Y;
                    s.Vx[v + 1] = shape.Points[1].X;
                    s.Vy[v + 1] = shape.Points[1].Y;
                    // The neighbouring points of the chain sit behind the edge's two ends, outside
                    // VertexCount, so boxes and placed outlines pass them over;
                    // OutlineAgainstCircle reads the one after from the fourth entry.
                    s.Vx[v + 2] = shape.Before.X;
                    s.Vy[v + 2] = shape.Before.Y;
                    s.Vx[v + 3] = shape.After.X;
                    s.Vy[v + 3] = shape.After.Y;
                    s.HasPrev[sh] = shape.HasBefore;
                    s.HasNext[sh] = shape.HasAfter;
                    float ex = s.Vx[v + 1] - s.Vx[v], ey = s.Vy[v + 1] - s.Vy[v];
                    float len = MathF.Sqrt(ex * ex + ey * ey);
                    // Unlike a polygon's side, an edge of no length still gets a unit normal, (0,
                    // 1).
                    float nx = len > 0 ? ey / len : 0, ny = len > 0 ? -ex / len : 1;
                    s.Nx[v] = nx;
                    s.Ny[v] = ny;
                    // The way back from the second end to the first faces the other way, which
                    // makes the edge a closed outline of two sides.
                    s.Nx[v + 1] = -nx;
                    s.Ny[v + 1] = -ny;
                    break;
                }
        }
    }

    /// <summary>
    /// Dead slots keep their collider and body until RemoveDeadContacts frees them, because ending
    /// a contact below still has to name both colliders. All the slots are marked dead before the
    /// contacts are walked, so a contact between two dead shapes wakes nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void DestroyShapes(Collider2D collider)
    {
        var pb = collider.attached!;
        int body = pb.Slot;
        foreach (int sh in SlotsOf(collider))
        {
            // Unlink from the body's chain.
            if (b.FirstShape[body] == sh) b.FirstShape[body] = s.NextInBody[sh];
            else
            {
                for (int p = b.FirstShape[body]; p >= 0; p = s.NextInBody[p])
                {
                    if (s.NextInBody[p] == sh)
                    {
                        s.NextInBody[p] = s.NextInBody[sh];
                        break;
                    }
                }
            }
            s.Live[sh] = false;
            deadShapes++;
        }
        SlotsOf(collider).Clear();
        if (b.Type[body] == BodyType.Static) staticGridDirty = true;
        // Their contacts end now (what rested on them wakes); the contacts themselves go at the next step.
        var items = contacts.Items;
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref items[i];
            // Contacts left over from an earlier removal come by here again, but their Touching is
            // already false, so their end is told only once.
            bool liveA = s.Live[c.ShapeA], liveB = s.Live[c.ShapeB];
            if (liveA && liveB) continue;
            if (c.Touching)
            {
                c.Touching = false;
                Tracker.Untouch(s.Collider[c.ShapeA]!, s.Collider[c.ShapeB]!);
            }
            if (liveA) WakeGroup(c.BodyA);
            if (liveB) WakeGroup(c.BodyB);
        }
    }

    /// <summary>
    /// With the same number of shapes of the same kinds in the same order, the slots are kept and
    /// only their geometry is rewritten, so the contacts and their stored impulses live on.
    /// Otherwise, as when a circle becomes a polygon, the shapes are destroyed and made anew.
    /// </summary>
    protected override void ResizeShapes(Collider2D collider, ShapeList shapeList)
    {
        var shapes = shapeList.Shapes;
        bool inPlace = shapes.Count == SlotsOf(collider).Count;
        // The count is compared first, so the slot list is never read past its end, and the loop
        // stops at the first kind that differs.
        for (int i = 0; inPlace && i < shapes.Count; i++) inPlace = KindOf(shapes[i].Kind) == s.Kind[SlotsOf(collider)[i]];
        if (!inPlace)
        {
            DestroyShapes(collider);
            CreateShapes(collider, shapeList);
            return;
        }
        for (int i = 0; i < shapes.Count; i++) SetGeometry(SlotsOf(collider)[i], shapes[i]);
        ShapesMoved(collider.attached!.Slot);
    }

    private static byte KindOf(ShapeKind kind) => kind switch
    {
        ShapeKind.Circle => ShapeStore.Circle,
        ShapeKind.Polygon => ShapeStore.Polygon,
        _ => ShapeStore.Edge,
    };

    public override void ApplyMaterial(Collider2D collider)
    {
        var slots = SlotsOf(collider);
        foreach (int sh in slots)
        {
            s.Friction[sh] = collider.Friction;
            s.Restitution[sh] = collider.Bounciness;
        }
        // Contacts mix their two shapes' materials when they are made; those of this collider mix them again.
        var items = contacts.Items;
        for (int i = 0; i < contacts.Count; i++)
        {
            ref var c = ref items[i];
            if (slots.Contains(c.ShapeA) || slots.Contains(c.ShapeB)) MixMaterials(ref c);
        }
    }

    /// <summary>A contact's friction and restitution from its two shapes'.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixMaterials(ref Contact c)
    {
        // Friction is the geometric mean, so 0.4 and 0.9 give 0.6 and a frictionless shape makes
        // the whole contact frictionless; the bouncier shape alone decides the restitution.
        c.Friction = MathF.Sqrt(s.Friction[c.ShapeA] * s.Friction[c.ShapeB]);
        c.Restitution = MathF.Max(s.Restitution[c.ShapeA], s.Restitution[c.ShapeB]);
    }

    /// <summary>The world boxes of the body's shapes for its pose now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateBoxes(int body)
    {
        for (int sh = b.FirstShape[body]; sh >= 0; sh = s.NextInBody[sh]) UpdateBox(sh);
    }

    /// <summary>
    /// The box is tight, with no margin. A circle's world centre and radius are stored beside it,
    /// and UpdateContacts collides pairs of circles straight from them, so they are out of date
    /// once the body moves until this runs again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateBox(int sh)
    {
        int body = s.Body[sh];
        b.Origin(body, out float ox, out float oy);
        float c = b.Cos[body], sn = b.Sin[body];
        if (s.Kind[sh] == ShapeStore.Circle)
        {
            float x = ox + c * s.Cx[sh] - sn * s.Cy[sh], y = oy + sn * s.Cx[sh] + c * s.Cy[sh], r = s.Radius[sh];
            ref var at = ref s.At[sh];
            at.MinX = x - r;
            at.MaxX = x + r;
            at.MinY = y - r;
            at.MaxY = y + r;
            at.Cx = x;
            at.Cy = y;
            at.Radius = r;
            return;
        }
        int v = sh * ShapeStore.MaxVertices, n = s.VertexCount[sh];
        // The bounds start inside out, so that the first corner sets all four.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float x = ox + c * s.Vx[v + i] - sn * s.Vy[v + i], y = oy + sn * s.Vx[v + i] + c * s.Vy[v + i];
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        s.At[sh].MinX = minX;
        s.At[sh].MaxX = maxX;
        s.At[sh].MinY = minY;
        s.At[sh].MaxY = maxY;
    }

    /// <summary>A polygon or edge placed in the world.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private void Place(int sh, ref WorldOutline outline)
    {
        int body = s.Body[sh];
        b.Origin(body, out float ox, out float oy);
        float c = b.Cos[body], sn = b.Sin[body];
        int v = sh * ShapeStore.MaxVertices, n = s.VertexCount[sh];
        outline.Count = n;
        outline.Radius = 0;
        for (int i = 0; i < n; i++)
        {
            float lx = s.Vx[v + i], ly = s.Vy[v + i];
            outline.X[i] = ox + c * lx - sn * ly;
            outline.Y[i] = oy + sn * lx + c * ly;
            // Normals are only turned, not shifted by the origin, and so keep their length.
            float nx = s.Nx[v + i], ny = s.Ny[v + i];
            outline.Nx[i] = c * nx - sn * ny;
            outline.Ny[i] = sn * nx + c * ny;
        }
    }

    /// <summary>
    /// Worked out from the body's pose rather than read from the stored placement. A centre at (1,
    /// 0) on a body with its origin at (5, 2), turned a quarter anticlockwise, comes out at (5, 3).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private void CircleCentre(int sh, out float x, out float y)
    {
        int body = s.Body[sh];
        b.Origin(body, out float ox, out float oy);
        float c = b.Cos[body], sn = b.Sin[body];
        x = ox + c * s.Cx[sh] - sn * s.Cy[sh];
        y = oy + sn * s.Cx[sh] + c * s.Cy[sh];
    }

    /// <summary>Contacts of shapes that went away are dropped and the shapes' slots are free again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RemoveDeadContacts()
    {
        if (deadShapes == 0) return;
        movingGridDirty = true; // its slots are taken again by new shapes
        var items = contacts.Items;
        // Walked from the end, so that whatever a removal moves into the gap has already been
        // looked at.
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            if (!s.Live[items[i].ShapeA] || !s.Live[items[i].ShapeB]) contacts.RemoveAt(i);
        }
        for (int sh = 0; sh < s.Count; sh++)
        {
            // A slot that is not live but still has a collider is one waiting to be freed. This
            // must come after the contacts are dropped, since they look up their shapes by slot.
            if (!s.Live[sh] && s.Collider[sh] != null) s.Free(sh);
        }
        deadShapes = 0;
    }
}
