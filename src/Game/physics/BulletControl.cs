using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Tweening;

namespace JellyRain.Game;

/// <summary>
/// A bullet: it grows in from nothing, leaves along its up direction at the bullet speed, and after
/// that the physics alone moves it. Its tag turns to "completeBullet" 0.1 s after it starts: launch
/// pads push only bullets with that tag, so one just leaving the cannon flies its first stretch untouched
/// (unless it has already fallen into the fail area, whose tag it keeps).
/// </summary>
public sealed class BulletControl : Component
{
    public Rigidbody2D? bulletRig2D;
    public Tween? tweener;

    /// <summary>Largest random spin given at the start, in degrees per second, so a pour tumbles a little.</summary>
    public float startSpin = 240f;

    protected override void Start()
    {
        GameObject.LocalScale = Vector3.Zero;
        tweener = Tweens.Scale(GameObject, Vector3.One, 0.05f).SetEase(Ease.OutQuad);
        Invoke(ChangeTag, 0.1f);
        bulletRig2D = GetComponent<Rigidbody2D>();
        if (bulletRig2D == null) return;
        var up = GameObject.Up;
        bulletRig2D.Velocity = new Vector2(up.X, up.Y) * Config.bulletVelocity;
        if (startSpin > 0) bulletRig2D.AngularVelocity = Random.Range(-startSpin, startSpin);
    }

    public void ChangeTag()
    {
        // A bullet that already failed stays out of the game.
        if (Tag == BulletTag.Fail) return;
        Tag = BulletTag.Complete;
    }
}
