using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// A fail area: a bullet that reaches it turns grey, is tagged "fail" for good and counts one fail.
/// The failed bullet is slowed down hard, so it settles in the pit where the player sees what was lost
/// instead of bouncing out and rolling off the screen.
/// </summary>
public sealed class JudgeAreaControl : Component
{
    public Color failBulletColor = Color.FromBytes(110, 110, 110, 255);

    /// <summary>Linear and angular damping given to a failed bullet's body (a live candy has 0.25 and 0.5).</summary>
    public float failDamping = 6f;

    /// <summary>
    /// What a candy in this pit tells the player, a key of <see cref="FailCauses"/>: empty for an
    /// overflow; a level sets "fail.cause.spring" on the spiked cup that catches a spring's backlog.
    /// </summary>
    public string cause = "";
    private FailManager? failManager;

    protected override void Start()
    {
        failManager = FailManager.Instance;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!BulletTag.IsBullet(other)) return;
        var bullet = BulletTag.BodyObject(other);
        bullet.Tag = BulletTag.Fail;
        var image = bullet.GetComponent<Image>();
        if (image != null) image.Color = failBulletColor;
        var body = other.AttachedRigidbody;
        if (body != null)
        {
            // Both: a rolling candy's spin would otherwise drive it along the pit floor.
            body.LinearDamping = failDamping;
            body.AngularDamping = failDamping;
            body.Velocity *= 0.5f;
        }
        GetComponent<FailAreaShape>()?.Flash();
        failManager ??= FailManager.Instance;
        failManager?.AddFailCount(cause);
    }
}
