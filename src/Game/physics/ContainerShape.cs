using System.Numerics;
using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// Lays out a container from its object's size, the inside width and height: the children "floor",
/// "wallL" and "wallR" (solid, each sized by its own <see cref="PlankShape"/>) and the see-through "back".
/// </summary>
public sealed class ContainerShape : Component
{
    /// <summary>Thickness of the floor and walls.</summary>
    public float wall = 18f;

    protected override void Awake()
    {
        var inside = GameObject.Size;
        float w = inside.X, h = inside.Y, t = wall;
        Place("back", new Vector2(0, 0), new Vector2(w, h));
        Place("floor", new Vector2(0, -h / 2 - t / 2), new Vector2(w + 2 * t, t));
        Place("wallL", new Vector2(-w / 2 - t / 2, -t / 2), new Vector2(t, h + t));
        Place("wallR", new Vector2(w / 2 + t / 2, -t / 2), new Vector2(t, h + t));
    }

    private void Place(string child, Vector2 position, Vector2 size)
    {
        var part = GameObject.Find(child);
        if (part == null) return;
        part.LocalPosition = new Vector3(position, 0);
        part.Size = size;
    }
}
