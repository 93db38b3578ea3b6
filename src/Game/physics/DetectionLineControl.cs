using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Engine.UI;

namespace JellyRain.Game;

/// <summary>
/// One mark of the detection line: red while at least one bullet is inside its trigger area,
/// white when none is. Only white and red are ever changed, so a mark recoloured by other code keeps
/// its colour.
/// </summary>
public sealed class DetectionLineControl : Component
{
    public Image? lineImage;
    public int enterCount;

    protected override void Start()
    {
        lineImage = GetComponent<Image>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (BulletTag.IsBullet(other)) enterCount++;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (BulletTag.IsBullet(other)) enterCount--;
    }

    protected override void Update()
    {
        if (lineImage == null) return;
        if (enterCount >= 1 && lineImage.Color == Color.White) lineImage.Color = Color.Red;
        if (enterCount == 0 && lineImage.Color == Color.Red) lineImage.Color = Color.White;
    }
}
