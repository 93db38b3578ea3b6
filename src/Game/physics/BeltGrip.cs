using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>
/// How a belt laid uphill holds what it carries. When it stops, it stops what rides on it too (for
/// <see cref="brakeTime"/> seconds its surface holds the candies touching it still, so a short run
/// gives them no fling up the slope); then it turns slick (<see cref="stoppedFriction"/>), so the
/// heap slides back down as a whole instead of locking in place on the slope. Once it runs again
/// its colliders get their own friction back.
/// </summary>
public sealed class BeltGrip : Component
{
    [ContentRange(0, 1)]
    public float stoppedFriction = 0.02f;

    [ContentRange(0, 2)]
    public float brakeTime = 0.04f;

    private SurfaceEffector2D? effector;
    private SurfaceEffector2D? brake;
    private readonly List<(Collider2D Collider, float Friction)> colliders = new();
    private bool? stopped;
    private float stoppedFor;

    protected override void Awake()
    {
        effector = GetComponent<SurfaceEffector2D>();
        foreach (var collider in GameObject.GetComponents<Collider2D>())
        {
            if (!collider.IsTrigger) colliders.Add((collider, collider.Friction));
        }
        // A second surface on the belt, at a standstill: it holds the riders still while it brakes.
        brake = GameObject.AddComponent<SurfaceEffector2D>();
        brake.Speed = 0;
        brake.ForceScale = 1;
        brake.Enabled = false;
    }

    protected override void Update()
    {
        bool now = effector == null || !effector.Enabled;
        if (now != stopped)
        {
            stopped = now;
            stoppedFor = 0;
            foreach (var (collider, friction) in colliders) collider.Friction = now ? stoppedFriction : friction;
        }
        else if (now)
        {
            stoppedFor += Time.DeltaTime;
        }
        if (brake != null) brake.Enabled = now && stoppedFor < brakeTime && effector != null;
    }
}
