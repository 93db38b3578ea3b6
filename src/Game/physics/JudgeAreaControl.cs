using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>A fail area: a bullet that reaches it turns grey, is tagged "fail" for good and counts one fail.</summary>
public sealed class JudgeAreaControl : Component
{
    public Color failBulletColor = Color.FromBytes(110, 110, 110, 255);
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
        failManager ??= FailManager.Instance;
        failManager?.AddFailCount();
    }
}
