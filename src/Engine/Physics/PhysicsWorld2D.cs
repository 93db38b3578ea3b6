using JellyRain.Engine.Physics.SoftStep;
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>
/// The 2D physics of a world: fixed steps of <see cref="FixedStep"/> seconds of scaled game time, run by the
/// frame (phase 5 of <see cref="World.Tick"/>) with an accumulator; at most <see cref="MaxStepsPerFrame"/> steps
/// per frame, time beyond that is dropped so that a slow frame slows the game instead of snowballing.
/// </summary>
/// <remarks>
/// <para>Every step: colliders enabled since the last step get their shapes; bodies whose objects were moved,
/// turned or scaled by game code follow them; gravity scales and surface effectors are applied; the simulation
/// steps; dynamic and kinematic bodies that moved write their position and rotation back to their objects;
/// then the notifications of the step are delivered (see <see cref="Collider2D"/> for the leaving rule).</para>
/// <para>Notification order, the same in every run: enters and leaves (trigger and collision alike) in the order
/// the contacts began or ended, each first to the collider registered earlier, then to the other; then
/// <see cref="Component.OnTriggerStay2D"/> once for every overlapping trigger pair, in the order the overlaps began.
/// Each goes to every enabled component of the collider's object, and also of its rigid body's object when the
/// collider sits on a child of the body.</para>
/// <para>Bodies at rest sleep and cost next to nothing until touched or moved. Trigger overlaps of sleeping bodies
/// go on, with a stay every step. A dynamic body that falls below <see cref="FallLimit"/> leaves the simulation for good.</para>
/// <para>The simulation itself is chosen per world (<see cref="WorldOptions.PhysicsEngine"/>): the engine's own
/// soft-step solver, or the Aether library for comparison (supplied by bench/AetherBaseline).</para>
/// </remarks>
public sealed class PhysicsWorld2D
{
    private readonly PhysicsBackend backend;
    private Vector2 gravity = new(0, -1800);
    private double accumulator;
    private float fixedStep = 1f / 60f;
    private int maxStepsPerFrame = 4;
    private int velocityIterations = 8;
    private int positionIterations = 3;
    private bool allowSleep = true;

    public PhysicsWorld2D(World world, PhysicsEngine engine = PhysicsEngine.SoftStep)
    {
        Engine = engine;
        backend = PhysicsBackends.Create(world, this, engine);
    }

    /// <summary>Which simulation this world runs on.</summary>
    public PhysicsEngine Engine { get; }

    /// <summary>Gravity in canvas units per second squared; the default suits candy falling through a 720 x 1280 canvas.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            gravity = value;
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

    /// <summary>
    /// Solver passes over the velocity constraints per step (8 by default) on Aether; the engine's own solver
    /// runs this many substeps divided by two (4 by default).
    /// </summary>
    public int VelocityIterations
    {
        get => velocityIterations;
        set => velocityIterations = Math.Clamp(value, 1, 100);
    }

    /// <summary>Solver passes over the position constraints per step (3 by default); used by Aether only.</summary>
    public int PositionIterations
    {
        get => positionIterations;
        set => positionIterations = Math.Clamp(value, 1, 100);
    }

    /// <summary>Bodies at rest fall asleep and cost almost nothing until touched (on by default); off keeps every body awake.</summary>
    public bool AllowSleep
    {
        get => allowSleep;
        set
        {
            if (allowSleep == value) return;
            allowSleep = value;
            backend.OnAllowSleepChanged();
        }
    }

    /// <summary>
    /// Height (canvas units) below which a dynamic body leaves the simulation for good: it has left the level,
    /// its object stays where it was, and it never costs a step again. Far below the canvas's bottom edge.
    /// </summary>
    public float FallLimit { get; set; } = -1200;

    /// <summary>Rigid bodies in the simulation: one per enabled <see cref="Rigidbody2D"/> on an active object.</summary>
    public int BodyCount => backend.RigidbodyCount;

    /// <summary>Rigid bodies that are neither static nor asleep.</summary>
    public int AwakeBodyCount => backend.AwakeBodyCount;

    /// <summary>Pairs of colliders now touching or overlapping.</summary>
    public int ContactPairCount => backend.Tracker.PairCount;

    /// <summary>The simulation's contacts, touching or only close (their bounding boxes overlapping).</summary>
    public int LibraryContactCount => backend.ContactCount;

    /// <summary>Steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>Steps run in the last frame.</summary>
    public int LastFrameStepCount { get; private set; }

    /// <summary>Where the time of the last step went.</summary>
    public PhysicsTimings LastStepTimings => backend.LastStepTimings;

    /// <summary>
    /// Appends every simulated shape, in world canvas units, for a debug overlay. The point lists share one
    /// buffer that the next call overwrites; nothing is allocated once the buffer is large enough.
    /// </summary>
    public void CollectDebugShapes(List<DebugShape> shapes) => backend.CollectDebugShapes(shapes);

    /// <summary>The nearest enabled rigid body on the object or an ancestor.</summary>
    internal static Rigidbody2D? FindRigidbody(GameObject obj)
    {
        for (var node = obj; node != null; node = node.Parent)
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D rb && rb.body != null) return rb;
            }
        }
        return null;
    }

    internal PhysicsBackend Backend => backend;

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
            backend.Step(StepCount);
            StepCount++;
            steps++;
        }
        LastFrameStepCount = steps;
    }

    // ---- what the components tell the simulation ----

    internal void AddRigidbody(Rigidbody2D rb) => backend.AddRigidbody(rb);

    internal void RemoveRigidbody(Rigidbody2D rb) => backend.RemoveRigidbody(rb);

    internal void ApplyBodyType(Rigidbody2D rb) => backend.ApplyBodyType(rb);

    internal void ApplyGravityScale(Rigidbody2D rb) => backend.ApplyGravityScale(rb);

    internal void ApplyMass(PhysicsBody pb) => backend.ApplyMass(pb);

    internal void AddCollider(Collider2D collider) => backend.AddCollider(collider);

    internal void RemoveCollider(Collider2D collider) => backend.RemoveCollider(collider);

    internal void MarkColliderChanged(Collider2D collider, bool recreate) => backend.MarkColliderChanged(collider, recreate);

    internal void ApplyMaterial(Collider2D collider) => backend.ApplyMaterial(collider);

    internal void AddEffector(SurfaceEffector2D effector) => backend.AddEffector(effector);

    internal void RemoveEffector(SurfaceEffector2D effector) => backend.RemoveEffector(effector);
}
