using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>
/// A belt that grips only while it runs: while its surface effector is off, its colliders turn
/// slick (<see cref="stoppedFriction"/>), so a heap of candies on a stopped belt laid uphill slides
/// back down as a whole instead of locking in place; once it runs again they get their own friction back.
/// </summary>
public sealed class BeltGrip : Component
{
    [ContentRange(0, 1)]
    public float stoppedFriction = 0.02f;

    private SurfaceEffector2D? effector;
    private readonly List<(Collider2D Collider, float Friction)> colliders = new();
    private bool? slick;

    protected override void Awake()
    {
        effector = GetComponent<SurfaceEffector2D>();
        foreach (var collider in GameObject.GetComponents<Collider2D>())
        {
            if (!collider.IsTrigger) colliders.Add((collider, collider.Friction));
        }
    }

    protected override void Update()
    {
        bool stopped = effector == null || !effector.Enabled;
        if (slick == stopped) return;
        slick = stopped;
        foreach (var (collider, friction) in colliders) collider.Friction = stopped ? stoppedFriction : friction;
    }
}
