using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>A dropping plank: the first bullet that hits it makes it fall, with fifty times the gravity, for good.</summary>
public sealed class SpecialPlankControl : Component
{
    public const float DropGravityScale = 50f;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!BulletTag.IsBullet(collision.Collider)) return;
        var body = GetComponent<Rigidbody2D>();
        if (body != null) body.GravityScale = DropGravityScale;
    }
}
