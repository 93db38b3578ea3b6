namespace JellyRain.Engine.Physics.SoftStep;

// Room for a step, made while bodies and shapes join rather than in the middle of a step, so that the simulation
// itself never allocates: the scratch arrays of the broad phase, the solver and sleep follow the stores' sizes.
// The per-body and per-shape arrays are sized here only; those that follow the contacts are checked again in the
// step as well, since more contacts than their room can be found in one.
internal sealed partial class SoftStepBackend
{
    private int roomBodies = -1, roomShapes = -1;

    /// <summary>Grows every per-body, per-shape and per-contact array the step uses, when bodies or shapes joined.</summary>
    private void MakeStepRoom()
    {
        if (b.Capacity == roomBodies && s.Count <= roomShapes) return;
        roomBodies = b.Capacity;
        roomShapes = Math.Max(s.Count, roomShapes);
        int bodies = b.Capacity, shapes = s.Capacity;

        Grow(ref margin, bodies);
        Grow(ref solverIndex, bodies);
        Grow(ref effectorSeen, bodies);
        Grow(ref islandRest, bodies);
        Grow(ref islandFirst, bodies);
        Grow(ref drifts, bodies);
        Grow(ref solverBodies, bodies + 1);
        Grow(ref colourMask, bodies + 1);
        Grow(ref toWake, bodies);
        if (moving.Length < bodies)
        {
            Array.Resize(ref moving, bodies);
            orderScratch = new int[bodies];
            orderKeys = new int[bodies];
        }
        // The ordering's squares: at most two per moving body, plus a row's columns.
        Grow(ref orderCounts, 2 * bodies + OrderColumns + 2);

        Grow(ref fat, shapes);
        Grow(ref movedShapes, shapes);
        movingGrid.Reserve(shapes);

        // A candy in a heap has about five neighbours within reach of its kept box.
        contacts.Reserve(ContactsPerShape * s.Count);
        int contactRoom = contacts.Items.Length;
        pointConstraints.Reserve(contactRoom);
        pairConstraints.Reserve(Math.Min(contactRoom, s.Capacity));
        Grow(ref colourOf, contactRoom);
        Grow(ref leftOver, contactRoom);
        if (wide.Length < contactRoom / Lanes + MaxColours)
        {
            wide = new AlignedArray<WideConstraint>(contactRoom / Lanes + MaxColours);
            wideSource = new int[wide.Length * Lanes];
        }
    }

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) Array.Resize(ref array, length);
    }
}
