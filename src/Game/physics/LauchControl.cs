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
        var body = other.AttachedRigidbody;
        if (body == null || body.GameObject.Tag != BulletTag.Complete) return;
        var up = GameObject.Up;
        body.Velocity = new Vector2(up.X, up.Y) * Config.lauchVelocity;
    }
}
