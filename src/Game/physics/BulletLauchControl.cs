using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>
/// The orange launch area, driven by what lands on it as the orange belt is: every settled bullet
/// inside its trigger area is flung along the area's up direction at the launch speed, whether or
/// not the player fires. What piles up in front of it during a long pour is still thrown after the
/// finger lifts.
/// </summary>
public sealed class BulletLauchControl : Component
{
    /// <summary>How long after its last throw the springs still count as working, for their bounce.</summary>
    public const float ThrowingFor = 0.2f;

    private double lastThrow = double.NegativeInfinity;

    /// <summary>True while the area has thrown a bullet within the last <see cref="ThrowingFor"/> seconds.</summary>
    public bool IsThrowing => Time.Time - lastThrow < ThrowingFor;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (LauchControl.Fling(GameObject, other)) lastThrow = Time.Time;
    }
}
