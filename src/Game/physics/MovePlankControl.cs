using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>A bullet-driven plank: its surface runs while any bullet touches the plank.</summary>
public sealed class MovePlankControl : Component
{
    /// <summary>The surface this plank switches, named in the level template.</summary>
    public SurfaceEffector2D? surfaceEffector2D;
    public int colllisionCount;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (BulletTag.IsBullet(collision.Collider)) colllisionCount++;
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (BulletTag.IsBullet(collision.Collider)) colllisionCount--;
    }

    protected override void Update()
    {
        if (surfaceEffector2D == null) return;
        if (colllisionCount >= 1 && !surfaceEffector2D.Enabled) surfaceEffector2D.Enabled = true;
        if (colllisionCount == 0 && surfaceEffector2D.Enabled) surfaceEffector2D.Enabled = false;
    }
}
