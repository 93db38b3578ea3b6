using System.Diagnostics;
using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>
/// A simulation behind <see cref="PhysicsWorld2D"/>. This class keeps what every simulation shares: which
/// bodies and colliders exist, which collider belongs to which body, colliders waiting for their shapes, game
/// code moving objects, poses written back, bodies falling out, and the notifications (PhysicsBackend.*.cs).
/// A simulation supplies the bodies, shapes, contacts and the step itself.
/// </summary>
internal abstract partial class PhysicsBackend
{
    protected readonly World world;
    protected readonly PhysicsWorld2D settings;

    protected PhysicsBackend(World world, PhysicsWorld2D settings)
    {
        this.world = world;
        this.settings = settings;
        Tracker = new ContactTracker(world);
    }

    public ContactTracker Tracker { get; }

    /// <summary>Contacts the simulation keeps, touching or only close.</summary>
    public abstract int ContactCount { get; }

    public abstract int AwakeBodyCount { get; }

    public PhysicsTimings LastStepTimings { get; protected set; }

    /// <summary>Runs one fixed step; <paramref name="stepIndex"/> counts from 0.</summary>
    public abstract void Step(long stepIndex);

    public abstract void OnAllowSleepChanged();

    public abstract void CollectDebugShapes(List<DebugShape> shapes);

    // ---- bodies ----

    /// <summary>Makes the simulation's body for <paramref name="pb"/> (a rigid body, or the static holder when its Rigidbody is null).</summary>
    protected abstract void CreateBody(PhysicsBody pb, Vector2 positionMetres, float angleRadians, BodyType type);

    protected abstract void DestroyBody(PhysicsBody pb);

    public abstract void ApplyBodyType(Rigidbody2D rb);

    public abstract void ApplyGravityScale(Rigidbody2D rb);

    /// <summary>Spreads the rigid body's mass over the area of its shapes so that its inertia fits its outline.</summary>
    public abstract void ApplyMass(PhysicsBody pb);

    /// <summary>Moves the body to the pose when it is not there already; true when it moved.</summary>
    protected abstract bool Teleport(PhysicsBody pb, Vector2 positionMetres, float angleRadians);

    public abstract Vector2 GetVelocity(PhysicsBody pb);

    public abstract void SetVelocity(PhysicsBody pb, Vector2 metresPerSecond);

    public abstract float GetAngularVelocity(PhysicsBody pb);

    public abstract void SetAngularVelocity(PhysicsBody pb, float radiansPerSecond);

    public abstract void SetDamping(PhysicsBody pb, float linear, float angular);

    public abstract void SetFixedRotation(PhysicsBody pb, bool fixedRotation);

    public abstract bool IsAwake(PhysicsBody pb);

    public abstract void WakeUp(PhysicsBody pb);

    // ---- shapes ----

    /// <summary>Gives the collider the simulation's shapes for the list just built (body-local metres).</summary>
    protected abstract void CreateShapes(Collider2D collider, ShapeList shapes);

    /// <summary>Takes the collider's shapes out; the contacts they had end.</summary>
    protected abstract void DestroyShapes(Collider2D collider);

    /// <summary>New geometry for the collider; shapes kept in place where possible, so that contacts go on.</summary>
    protected abstract void ResizeShapes(Collider2D collider, ShapeList shapes);

    public abstract void ApplyMaterial(Collider2D collider);

    // ---- timing ----

    protected static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
