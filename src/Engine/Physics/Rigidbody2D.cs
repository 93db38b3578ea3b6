using Vector2 = System.Numerics.Vector2;

namespace JellyRain.Engine.Physics;

/// <summary>
/// Makes its object a body of the 2D physics. The colliders on its object (and on children without a body of
/// their own) move with it. Every property may be set at any time; the change counts from the next step.
/// After each step the physics writes the body's position and rotation to the object; moving the object from
/// game code teleports the body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private BodyType bodyType = BodyType.Dynamic;
    private float mass = 1f;
    private float gravityScale = 1f;
    private Vector2 velocity;
    private float angularVelocity;
    private float linearDamping;
    private float angularDamping;
    private bool fixedRotation;

    internal PhysicsBody? body;

    /// <summary>The body fell below the world's fall limit and left the simulation for good.</summary>
    internal bool fellOut;

    /// <summary>Changing it ends the body's contacts (leave notifications) and starts them again at the next step.</summary>
    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (body != null) World.Physics.ApplyBodyType(this);
        }
    }

    /// <summary>Mass in kilograms, spread evenly over the area of the body's shapes; at least 0.0001.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 1e-4f, 1e6f) : 1f;
            if (mass == value) return;
            mass = value;
            if (body != null) World.Physics.ApplyMass(body);
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            value = float.IsFinite(value) ? value : 1f;
            if (gravityScale == value) return;
            gravityScale = value;
            if (body != null) World.Physics.ApplyGravityScale(this);
        }
    }

    /// <summary>Velocity in canvas units per second, at most about 6,720 (2 m per step). Always zero for a static body.</summary>
    public Vector2 Velocity
    {
        get => body != null ? PhysicsUnits.ToCanvas(Backend.GetVelocity(body)) : velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            velocity = value;
            if (body != null) Backend.SetVelocity(body, PhysicsUnits.ToMetres(value));
        }
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body != null ? Backend.GetAngularVelocity(body) * PhysicsUnits.RadToDeg : angularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            angularVelocity = value;
            if (body != null) Backend.SetAngularVelocity(body, value * PhysicsUnits.DegToRad);
        }
    }

    /// <summary>Fraction of the velocity lost per second (roughly); 0 keeps it.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = float.IsFinite(value) ? MathF.Max(0, value) : 0;
            if (body != null) Backend.SetDamping(body, linearDamping, angularDamping);
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = float.IsFinite(value) ? MathF.Max(0, value) : 0;
            if (body != null) Backend.SetDamping(body, linearDamping, angularDamping);
        }
    }

    /// <summary>The body never turns.</summary>
    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            if (fixedRotation == value) return;
            fixedRotation = value;
            if (body != null)
            {
                Backend.SetFixedRotation(body, value);
                World.Physics.ApplyMass(body);
            }
        }
    }

    /// <summary>False while the body sleeps: it has been at rest long enough that the physics skips it until something touches it.</summary>
    public bool IsAwake => body != null && Backend.IsAwake(body);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (body != null && bodyType != BodyType.Static) Backend.WakeUp(body);
    }

    // ---- engine side ----

    private PhysicsBackend Backend => World.Physics.Backend;

    /// <summary>Keeps the motion so that a body that is switched off and on again goes on as it was.</summary>
    internal void RememberMotion()
    {
        if (body == null) return;
        velocity = PhysicsUnits.ToCanvas(Backend.GetVelocity(body));
        angularVelocity = Backend.GetAngularVelocity(body) * PhysicsUnits.RadToDeg;
    }

    internal void ForgetMotion()
    {
        velocity = Vector2.Zero;
        angularVelocity = 0;
    }

    internal Vector2 StoredVelocity => velocity;

    internal float StoredAngularVelocity => angularVelocity;

    protected internal override void OnEnable() => World.Physics.AddRigidbody(this);

    protected internal override void OnDisable() => World.Physics.RemoveRigidbody(this);
}
