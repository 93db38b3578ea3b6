using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>The tags a bullet wears over its life, and the test every level piece uses to recognise one.</summary>
public static class BulletTag
{
    /// <summary>A bullet's tag from its creation until 0.1 s after it starts.</summary>
    public const string Bullet = "Bullet";

    /// <summary>A bullet older than 0.1 s; only these are flung by launch areas.</summary>
    public const string Complete = "completeBullet";

    /// <summary>A bullet that reached a fail area: nothing reacts to it any more.</summary>
    public const string Fail = "fail";

    /// <summary>The object of the body that owns the collider (the collider's own object when it has no body).</summary>
    public static GameObject BodyObject(Collider2D collider) => collider.AttachedRigidbody?.GameObject ?? collider.GameObject;

    /// <summary>A body counts as a bullet while the tag of its own object contains "Bullet".</summary>
    public static bool IsBullet(Collider2D collider) => BodyObject(collider).Tag.Contains(Bullet, StringComparison.Ordinal);
}
