using System.Diagnostics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics.Aether;

/// <summary>
/// The world's physics run by the Aether.Physics2D library (8 velocity and 3 position iterations), kept beside
/// the engine's own solver as the baseline the benchmarks compare with.
/// </summary>
/// <remarks>
/// <para>Continuous collision (the library's time-of-impact pass) runs only where something could pass through
/// something: for a dynamic body that moves more than half its thinnest radius in a step (a bullet of radius 14
/// above about 420 units/s) against static and kinematic colliders, and against another dynamic body only when
/// the two close in by more than 0.9 of their radii together. Slower bodies and resting contacts are left to the
/// ordinary collision, which cannot miss them. No body moves faster than the library's limit of 2 m per step,
/// 6,720 units/s.</para>
/// <para>Besides the library's own sleep test the engine puts a touching group to sleep once all of it has crept
/// slower than 3 units/s and 10 degrees/s for half a second (see AetherBackend.Sleep.cs).</para>
/// </remarks>
internal sealed partial class AetherBackend : PhysicsBackend
{
    /// <summary>
    /// A dynamic body gets continuous collision against static colliders when it moves more than this share of its
    /// core radius in a step: an edge has no thickness, and a circle whose centre moves less than its radius per
    /// step cannot cross one unseen; half leaves room for what the step adds to the speed.
    /// </summary>
    private const float ContinuousShare = 0.5f;

    /// <summary>
    /// Two dynamic bodies need it when they close in by more than this share of their core radii together: less
    /// and the ordinary collision meets them before either centre passes the other's outline.
    /// </summary>
    private const float ContinuousPairShare = 0.9f;

    private readonly PreSolveDelegate preSolve;
    private readonly PostSolveDelegate postSolve;

    private readonly AWorld aether;
    private readonly AetherContacts contacts;
    private SolverIterations iterations;
    private Vector2 gravity;

    public AetherBackend(World world, PhysicsWorld2D settings) : base(world, settings)
    {
        gravity = settings.Gravity;
        aether = new AWorld(AetherUnits.ToLibrary(PhysicsUnits.ToMetres(gravity)));
        contacts = new AetherContacts(Tracker);
        aether.ContactManager.BeginContact = contacts.OnBeginContact;
        aether.ContactManager.EndContact = contacts.OnEndContact;
        preSolve = OnPreSolve;
        postSolve = OnPostSolve;
        iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
    }

    private float fixedStep => settings.FixedStep;

    private bool allowSleep => settings.AllowSleep;

    public override int ContactCount => aether.ContactCount;

    public override int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var pb in bodies)
            {
                if (pb.Rigidbody != null && BodyOf(pb).BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static && BodyOf(pb).Awake) n++;
            }
            return n;
        }
    }

    public override void OnAllowSleepChanged()
    {
        foreach (var pb in bodies)
        {
            if (pb.Rigidbody != null) BodyOf(pb).SleepingAllowed = allowSleep;
        }
    }

    public override void Step(long stepIndex)
    {
        StepCount = stepIndex;
        long t0 = Stopwatch.GetTimestamp();
        if (settings.Gravity != gravity)
        {
            gravity = settings.Gravity;
            aether.Gravity = AetherUnits.ToLibrary(PhysicsUnits.ToMetres(gravity));
        }
        iterations.VelocityIterations = settings.VelocityIterations;
        iterations.PositionIterations = settings.PositionIterations;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        SyncBeforeStep();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        long t1 = Stopwatch.GetTimestamp();
        // The contact filters only serve the time-of-impact pass; without a fast body they would be called for
        // every contact for nothing, and the pass itself would only walk every body and contact to find nothing.
        aether.ContactManager.PreSolve = needsContinuous ? preSolve : null;
        aether.ContactManager.PostSolve = needsContinuous ? postSolve : null;
        bool counted = EnterContinuousSwitch(needsContinuous);
        try
        {
            aether.Step(fixedStep, ref iterations);
        }
        finally
        {
            LeaveContinuousSwitch(counted);
        }
        EnableSkippedContacts();
        long t2 = Stopwatch.GetTimestamp();
        WriteBack();
        PutRestingIslandsToSleep();
        long bytes2 = GC.GetAllocatedBytesForCurrentThread();
        long t3 = Stopwatch.GetTimestamp();
        Tracker.Deliver();
        long t4 = Stopwatch.GetTimestamp();
        LastStepTimings = new PhysicsTimings(
            SyncMs: Ms(t1 - t0),
            CollideMs: LibraryMs(aether.NewContactsTime) + LibraryMs(aether.ContactsUpdateTime),
            SolveMs: LibraryMs(aether.SolveUpdateTime),
            ContinuousMs: LibraryMs(aether.ContinuousPhysicsTime),
            WriteBackMs: Ms(t3 - t2),
            NotifyMs: Ms(t4 - t3),
            TotalMs: Ms(t4 - t0),
            SyncBytes: bytes1 - bytes0,
            SimulationBytes: bytes2 - bytes1);
    }

    // The library's switch for its time-of-impact pass is one for the whole process, and worlds may step on several
    // threads at once (tests do). A world with fast bodies counts itself in and holds the switch on for its whole
    // step; a world without may switch it off only while nobody is counted in. Such a world finds nothing in the
    // pass either way, so whether it runs the pass never changes its results.
    private static readonly object ContinuousSwitchGate = new();
    private static int continuousSteppers;

    private static bool EnterContinuousSwitch(bool needed)
    {
        lock (ContinuousSwitchGate)
        {
            if (needed)
            {
                continuousSteppers++;
                Settings.ContinuousPhysics = true;
                return true;
            }
            if (continuousSteppers == 0) Settings.ContinuousPhysics = false;
            return false;
        }
    }

    private static void LeaveContinuousSwitch(bool counted)
    {
        lock (ContinuousSwitchGate)
        {
            if (counted) continuousSteppers--;
            // Back to the library's default for anyone else using it.
            if (continuousSteppers == 0) Settings.ContinuousPhysics = true;
        }
    }

    /// <summary>The step under way, counted from 0.</summary>
    private long StepCount;

    /// <summary>The library stores stopwatch ticks in its TimeSpans, which are not TimeSpan ticks on every platform.</summary>
    private static double LibraryMs(TimeSpan span) => Ms(span.Ticks);
}
