using System.Diagnostics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>
/// The 2D physics of a world: fixed steps of <see cref="FixedStep"/> seconds of scaled game time, run by the
/// frame (phase 5 of <see cref="World.Tick"/>) with an accumulator; at most <see cref="MaxStepsPerFrame"/> steps
/// per frame, time beyond that is dropped so that a slow frame slows the game instead of snowballing.
/// </summary>
/// <remarks>
/// <para>Every step: colliders enabled since the last step get their shapes; bodies whose objects were moved,
/// turned or scaled by game code follow them; gravity scales and surface effectors are applied; the library
/// steps; dynamic and kinematic bodies that moved write their position and rotation back to their objects;
/// then the notifications of the step are delivered (see <see cref="Collider2D"/> for the leaving rule).</para>
/// <para>Notification order, the same in every run: enters and leaves (trigger and collision alike) in the order
/// the contacts began or ended, each first to the collider registered earlier, then to the other; then
/// <see cref="Component.OnTriggerStay2D"/> once for every overlapping trigger pair, in the order the overlaps began.
/// Each goes to every enabled component of the collider's object, and also of its rigid body's object when the
/// collider sits on a child of the body.</para>
/// <para>Continuous collision (the library's time-of-impact pass) runs only where something could pass through
/// something: for a dynamic body that moves more than half its thinnest radius in a step (a bullet of radius 14
/// above about 420 units/s) against static and kinematic colliders, and against another dynamic body only when
/// the two close in by more than 0.9 of their radii together. Slower bodies and resting contacts are left to the
/// ordinary collision, which cannot miss them. No body moves faster than the library's limit of 2 m per step,
/// 6,720 units/s.</para>
/// <para>Bodies at rest sleep and cost next to nothing until touched or moved: besides the library's own test the
/// engine puts a touching group to sleep once all of it has crept slower than 3 units/s and 10 degrees/s for half
/// a second (see PhysicsWorld2D.Sleep.cs). Trigger overlaps of sleeping bodies go on, with a stay every step.</para>
/// </remarks>
public sealed partial class PhysicsWorld2D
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

    private readonly World world;
    private readonly AWorld aether;
    private readonly ContactTracker tracker;
    private SolverIterations iterations;
    private Vector2 gravity = new(0, -1800);
    private double accumulator;
    private float fixedStep = 1f / 60f;
    private int maxStepsPerFrame = 4;
    private bool allowSleep = true;

    public PhysicsWorld2D(World world)
    {
        this.world = world;
        aether = new AWorld(PhysicsUnits.ToMetres(gravity));
        tracker = new ContactTracker(world);
        aether.ContactManager.BeginContact = tracker.OnBeginContact;
        aether.ContactManager.EndContact = tracker.OnEndContact;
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

    /// <summary>Gravity in canvas units per second squared; the default suits candy falling through a 720 x 1280 canvas.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            gravity = value;
            aether.Gravity = PhysicsUnits.ToMetres(value);
        }
    }

    /// <summary>Seconds of scaled game time per physics step (1/60 by default), from 1/480 to 1/10.</summary>
    public float FixedStep
    {
        get => fixedStep;
        set => fixedStep = float.IsFinite(value) ? Math.Clamp(value, 1f / 480f, 0.1f) : 1f / 60f;
    }

    /// <summary>Catch-up limit: steps run in one frame at most (4 by default, at least 1).</summary>
    public int MaxStepsPerFrame
    {
        get => maxStepsPerFrame;
        set => maxStepsPerFrame = Math.Max(1, value);
    }

    /// <summary>Solver passes over the velocity constraints per step (8 by default).</summary>
    public int VelocityIterations
    {
        get => iterations.VelocityIterations;
        set => iterations.VelocityIterations = Math.Clamp(value, 1, 100);
    }

    /// <summary>Solver passes over the position constraints per step (3 by default).</summary>
    public int PositionIterations
    {
        get => iterations.PositionIterations;
        set => iterations.PositionIterations = Math.Clamp(value, 1, 100);
    }

    /// <summary>Bodies at rest fall asleep and cost almost nothing until touched (on by default); off keeps every body awake.</summary>
    public bool AllowSleep
    {
        get => allowSleep;
        set
        {
            if (allowSleep == value) return;
            allowSleep = value;
            foreach (var pb in bodies)
            {
                if (pb.Rigidbody != null) pb.Body.SleepingAllowed = value;
            }
        }
    }

    /// <summary>Rigid bodies in the simulation: one per enabled <see cref="Rigidbody2D"/> on an active object.</summary>
    public int BodyCount => rigidbodyCount;

    /// <summary>Rigid bodies that are neither static nor asleep.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var pb in bodies)
            {
                if (pb.Rigidbody != null && pb.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static && pb.Body.Awake) n++;
            }
            return n;
        }
    }

    /// <summary>Pairs of colliders now touching or overlapping.</summary>
    public int ContactPairCount => tracker.PairCount;

    /// <summary>The library's contacts, touching or only close (broad-phase boxes overlapping).</summary>
    public int LibraryContactCount => aether.ContactCount;

    /// <summary>Steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>Steps run in the last frame.</summary>
    public int LastFrameStepCount { get; private set; }

    /// <summary>Where the time of the last step went.</summary>
    public PhysicsTimings LastStepTimings { get; private set; }

    /// <summary>
    /// Height (canvas units) below which a dynamic body leaves the simulation for good: it has left the level,
    /// its object stays where it was, and it never costs a step again. Far below the canvas's bottom edge.
    /// </summary>
    public float FallLimit { get; set; } = -1200;

    /// <summary>Advances the simulation by a frame's scaled time: as many fixed steps as have come due.</summary>
    internal void Simulate(float scaledDt)
    {
        LastFrameStepCount = 0;
        if (!(scaledDt > 0)) return;
        accumulator += scaledDt;
        // Hosts that measure frames hand over 0.0166666 for a 1/60 frame; such a frame still runs its step.
        const double slack = 1e-6;
        int steps = 0;
        while (accumulator + slack >= fixedStep)
        {
            if (steps == maxStepsPerFrame)
            {
                accumulator %= fixedStep;
                break;
            }
            accumulator = Math.Max(0, accumulator - fixedStep);
            Step();
            steps++;
        }
        LastFrameStepCount = steps;
    }

    private void Step()
    {
        long t0 = Stopwatch.GetTimestamp();
        SyncBeforeStep();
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
        long t3 = Stopwatch.GetTimestamp();
        tracker.Deliver();
        long t4 = Stopwatch.GetTimestamp();
        StepCount++;
        LastStepTimings = new PhysicsTimings(
            SyncMs: Ms(t1 - t0),
            CollideMs: LibraryMs(aether.NewContactsTime) + LibraryMs(aether.ContactsUpdateTime),
            SolveMs: LibraryMs(aether.SolveUpdateTime),
            ContinuousMs: LibraryMs(aether.ContinuousPhysicsTime),
            WriteBackMs: Ms(t3 - t2),
            NotifyMs: Ms(t4 - t3),
            TotalMs: Ms(t4 - t0));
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

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The library stores stopwatch ticks in its TimeSpans, which are not TimeSpan ticks on every platform.</summary>
    private static double LibraryMs(TimeSpan span) => Ms(span.Ticks);
}
