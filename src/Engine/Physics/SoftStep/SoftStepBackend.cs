using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>
/// The engine's own rigid-body simulation, built for piles of many equal circles: bodies and shapes in flat
/// arrays, a uniform grid for the broad phase, persistent contacts with warm starting, and a soft-step solver.
/// </summary>
/// <remarks>
/// <para>A step: colliders and moved objects are taken in; the broad phase finds the pairs of shapes whose boxes
/// (grown by what the bodies can travel in the step) overlap; each contact gets a fresh manifold, with points
/// kept up to the distance the bodies can close in the step (a fast candy is stopped at a thin plank's surface
/// this way, without a separate sweep); surface effectors drive the bodies on their belts; the solver runs
/// <see cref="Substeps"/> substeps, each integrating velocities, applying last substep's impulses, solving the
/// contacts as soft springs that push overlap out at a bounded speed, moving the bodies, and a relax pass that
/// takes the push-out speed back out; restitution is applied once at the end; awake islands that rested long
/// enough fall asleep; poses are written back and the notifications delivered.</para>
/// <para>Sleep: a group of touching bodies whose every member moved slower than 3 units/s and turned slower than
/// 10 degrees/s for half a second falls asleep as a whole. A body that touches a sleeping one, or a contact that
/// goes away under it, wakes the whole group.</para>
/// </remarks>
internal sealed partial class SoftStepBackend : PhysicsBackend
{
    /// <summary>Overlap the solver leaves alone, metres, so that resting contacts do not flicker.</summary>
    internal const float LinearSlop = 0.005f;

    /// <summary>Contact points are kept this far apart at least, metres, besides what the bodies travel in the step.</summary>
    internal const float SpeculativeDistance = 4 * LinearSlop;

    private readonly BodyStore b = new();
    private readonly ShapeStore s = new();
    private readonly ContactStore contacts = new();
    private readonly CellGrid movingGrid = new(1f);
    private readonly CellGrid staticGrid = new(1f);
    private bool staticGridDirty = true;
    private int stepStamp;
    private int liveBodies;

    public SoftStepBackend(World world, PhysicsWorld2D settings) : base(world, settings)
    {
        Debug.Assert(BodyLayoutMatches(), "the wide lanes read the solver's bodies at places their layout does not have");
    }

    private float dt => settings.FixedStep;

    /// <summary>Substeps of the solver per step: half the velocity iterations, 4 by default.</summary>
    private int Substeps => Math.Max(1, settings.VelocityIterations / 2);

    public override int ContactCount => contacts.Count;

    public override int AwakeBodyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < b.Count; i++)
            {
                if (b.Live[i] && b.Awake[i] && b.Type[i] != BodyType.Static && b.Owner[i]!.Rigidbody != null) n++;
            }
            return n;
        }
    }

    public override void OnAllowSleepChanged()
    {
        if (settings.AllowSleep) return;
        for (int i = 0; i < b.Count; i++)
        {
            if (b.Live[i] && b.Type[i] != BodyType.Static) WakeGroup(i);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Step(long stepIndex)
    {
        long t0 = Stopwatch.GetTimestamp();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        stepStamp++;
        SyncRegistrations();
        RemoveDeadContacts();
        MakeStepRoom();
        KeepContactRoom();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        long t1 = Stopwatch.GetTimestamp();
        bool anyAwake = AnyAwake();
        if (anyAwake)
        {
            FindPairs();
            UpdateContacts();
            WakeTouchedGroups();
        }
        long t2 = Stopwatch.GetTimestamp();
        ApplyEffectors();
        if (anyAwake)
        {
            Solve();
            PutRestingIslandsToSleep();
        }
        long t3 = Stopwatch.GetTimestamp();
        if (anyAwake) WriteBack(); // nothing moved otherwise
        long bytes2 = GC.GetAllocatedBytesForCurrentThread();
        long t4 = Stopwatch.GetTimestamp();
        Tracker.Deliver();
        long t5 = Stopwatch.GetTimestamp();
        LastStepTimings = new PhysicsTimings(
            SyncMs: Ms(t1 - t0),
            CollideMs: Ms(t2 - t1),
            SolveMs: Ms(t3 - t2),
            ContinuousMs: 0,
            WriteBackMs: Ms(t4 - t3),
            NotifyMs: Ms(t5 - t4),
            TotalMs: Ms(t5 - t0),
            SyncBytes: bytes1 - bytes0,
            SimulationBytes: bytes2 - bytes1);
    }

    private bool AnyAwake()
    {
        Debug.Assert(b.AwakeMoving == CountAwakeMoving(), "the count of awake bodies went wrong");
        return b.AwakeMoving > 0;
    }

    private int CountAwakeMoving()
    {
        int n = 0;
        for (int i = 0; i < b.Count; i++)
        {
            if (b.Live[i] && b.Awake[i] && b.Type[i] != BodyType.Static) n++;
        }
        return n;
    }

    /// <summary>Moved bodies hand their pose to their objects.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBack()
    {
        BeginWriteBack();
        for (int i = 0; i < b.Count; i++)
        {
            if (!b.Live[i] || !b.Awake[i] || b.Type[i] == BodyType.Static) continue;
            var pb = b.Owner[i]!;
            if (pb.Rigidbody == null) continue;
            b.Origin(i, out float x, out float y);
            WritePose(pb, x, y, b.Angle[i]);
        }
        EndWriteBack();
    }
}
