namespace JellyRain.Engine.Physics;

/// <summary>
/// Turns the solid colliders of its own object into a conveyor: every step, each dynamic body touching one of
/// them has its velocity along the surface pulled towards <see cref="Speed"/>. The surface direction is the
/// tangent at the contact, clockwise around the collider: on top of an unrotated plank that is the plank's
/// right direction, underneath it is the left. Enabling or disabling it takes effect at the next step; a
/// disabled effector leaves bodies to friction, so they slow down and stop.
/// </summary>
public sealed class SurfaceEffector2D : Component
{
    private float forceScale = 1f;

    /// <summary>Speed along the surface in canvas units per second; negative runs the other way.</summary>
    public float Speed { get; set; } = 200;

    /// <summary>
    /// Share of the difference between a body's speed along the surface and <see cref="Speed"/> that is made up
    /// in each step, 0 to 1: 1 sets the speed at once, 0.1 reaches it over a few dozen steps.
    /// </summary>
    public float ForceScale
    {
        get => forceScale;
        set => forceScale = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    protected internal override void OnEnable() => World.Physics.AddEffector(this);

    protected internal override void OnDisable() => World.Physics.RemoveEffector(this);
}
