using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>
/// A launch area: while the player fires, every settled bullet ("completeBullet") inside its
/// trigger area is flung along the area's up direction at the launch speed.
/// </summary>
public sealed class LauchControl : Component
{
    private GameRoot? gameRoot;

    protected override void Start()
    {
        gameRoot = GameRoot.Instance;
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        gameRoot ??= GameRoot.Instance;
        if (gameRoot == null || !gameRoot.GetIsMouseDown()) return;
        Fling(GameObject, other);
    }

    /// <summary>Flings <paramref name="other"/> along the up direction of <paramref name="area"/> when it is a settled bullet.</summary>
    internal static bool Fling(GameObject area, Collider2D other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || body.GameObject.Tag != BulletTag.Complete) return false;
        var up = area.Up;
        body.Velocity = new Vector2(up.X, up.Y) * Config.lauchVelocity;
        return true;
    }
}
