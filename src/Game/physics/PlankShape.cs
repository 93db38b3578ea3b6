using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>
/// Gives the colliders of its object the object's own size, so a level sets a piece's size once
/// ("size": [w, h]) and the picture and the collider agree: boxes take the size, circles half the width.
/// Children named in <see cref="fit"/> (the piece's pictures) take the same size. List it before the
/// colliders of the piece.
/// </summary>
public sealed class PlankShape : Component
{
    /// <summary>Taken off the width and height of the colliders (for a collider a little inside its picture).</summary>
    public Vector2 inset;

    /// <summary>Children that take the object's size.</summary>
    public List<string> fit = new();

    protected override void Awake()
    {
        Apply(GameObject, inset);
        foreach (var name in fit)
        {
            var child = GameObject.Find(name);
            if (child != null) child.Size = GameObject.Size;
        }
    }

    public static void Apply(GameObject obj, Vector2 inset = default)
    {
        var size = obj.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var shape = new Vector2(MathF.Max(1, size.X - inset.X), MathF.Max(1, size.Y - inset.Y));
        foreach (var box in obj.GetComponents<BoxCollider2D>()) box.Size = shape;
        foreach (var circle in obj.GetComponents<CircleCollider2D>()) circle.Radius = shape.X / 2;
    }
}
