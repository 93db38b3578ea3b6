namespace JellyRain.Engine.Physics.SoftStep;

// Room for a step, made while bodies and shapes join rather than in the middle of a step, so that the simulation
// itself never allocates: the scratch arrays of the broad phase, the solver and sleep follow the stores' sizes.
// The per-body and per-shape arrays are sized here only; those that follow the contacts and constraints are kept
// ahead of what the last step used, and a step that outgrows them all the same grows them itself.
internal sealed partial class SoftStepBackend
{
    private int roomBodies = -1, roomShapes = -1;

    /// <summary>Grows every per-body, per-shape and per-contact array the step uses, when bodies or shapes joined.</summary>
    private void MakeStepRoom()
    {
        if (b.Capacity == roomBodies && s.Count <= roomShapes) return;
        int joined = s.Count - Math.Max(roomShapes, 0);
        roomBodies = b.Capacity;
        roomShapes = Math.Max(s.Count, roomShapes);
        int bodies = b.Capacity, shapes = s.Capacity;

        Grow(ref margin, bodies);
        Grow(ref solverIndex, bodies);
        Grow(ref effectorSeen, bodies);
        Grow(ref islandAwake, bodies);
        Grow(ref keptAwake, bodies);
        Grow(ref islandFirst, bodies);
        Grow(ref drifts, bodies);
        Grow(ref solverBodies, bodies + 1);
        Grow(ref solverPoses, bodies + 1);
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
        Grow(ref changedShapes, shapes);
        Grow(ref changedSinceGrid, shapes);
        movingGrid.Reserve(shapes);

        // A guess for the shapes that joined; KeepContactRoom follows what the pile really holds.
        if (joined > 0) contacts.Reserve(contacts.Count + ContactsPerShape * joined);
    }

    /// <summary>
    /// Keeps the contacts' room a quarter above what they hold, and the constraints' room above the most the steps
    /// have used, grown (or for the contacts, shrunk) before a step rather than in one. A pile pouring in holds
    /// about twice the contacts it keeps once it has settled, and contacts last while their bodies sleep, so
    /// their room follows them down again; constraints are made only for awake bodies and come back all at once
    /// when a pile wakes, so their room stays at the most a step has needed.
    /// </summary>
    private void KeepContactRoom()
    {
        int contactRoom = contacts.Items.Length, held = contacts.Count;
        if (held > contactRoom - contactRoom / 8) contacts.Reserve(Headroom(held, contactRoom));
        else if (held < contactRoom - contactRoom * 3 / 10 && contactRoom > MinContactRoom) contacts.Resize(Math.Max(MinContactRoom, held + held / 4 + 64));
        // A step never makes more constraints than there are contacts.
        contactRoom = contacts.Items.Length;
        KeepRoom(pointConstraints, contactRoom);
        KeepRoom(pairConstraints, contactRoom);
        Fit(ref leftOver, pointConstraints.Items.Length);
        int pointRoom = pointEnds.Length;
        if (pointCount > pointRoom - pointRoom / 8) pointRoom = Math.Min(Headroom(pointCount, pointRoom), contactRoom);
        else if (pointRoom > contactRoom) pointRoom = Math.Max(contactRoom, pointCount);
        if (pointRoom != pointEnds.Length)
        {
            // What the last step left here is read no more once the next one begins.
            pointEnds = new ConstraintEnd[pointRoom];
            pointPlace = new int[pointRoom];
            pointCount = 0;
        }
        // Each colour's last wide constraint may be part empty, and each colour's stretch has a little to spare.
        int wideRoom = pointRoom / Lanes + pointRoom / 64 + 3 * MaxColours;
        if (wide.Length != wideRoom)
        {
            wide = new AlignedArray<WideConstraint>(wideRoom);
            wideSource = new int[wideRoom * Lanes];
            wideColour = new int[wideRoom];
            wideOrder = new int[wideRoom];
            wideCount = 0;
        }
    }

    /// <summary>The contacts' room is never shrunk below this.</summary>
    private const int MinContactRoom = 1024;

    private static void KeepRoom<T>(ConstraintList<T> list, int contactRoom) where T : struct, ISolverConstraint
    {
        int room = list.Items.Length;
        if (list.Count > room - room / 8) list.Reserve(Math.Min(Headroom(list.Count, room), contactRoom));
        else if (room > contactRoom) list.Resize(contactRoom);
    }

    /// <summary>A quarter above what is used, and at least a quarter more than the room had, so that it grows seldom.</summary>
    private static int Headroom(int used, int room) => Math.Max(used + used / 4 + 64, room + room / 4);

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) Array.Resize(ref array, length);
    }

    /// <summary>Scratch of exactly this length; what it held is not kept.</summary>
    private static void Fit<T>(ref T[] array, int length)
    {
        if (array.Length != length) array = new T[length];
    }
}
