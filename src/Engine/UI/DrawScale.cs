using System.Numerics;

namespace JellyRain.Engine.UI;

/// <summary>
/// Draws its object and everything under it scaled about the object's centre, without changing
/// any transform: colliders, hit areas and positions stay as they are. For squash and stretch of
/// things that take part in the physics.
/// </summary>
public sealed class DrawScale : Component
{
    public Vector2 Scale { get; set; } = Vector2.One;
}
