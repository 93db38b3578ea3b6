using System.Numerics;
using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// Lays out a funnel from its object's size (width at the top, height): the children "left" and
/// "right" become two planks slanting down to an opening of <see cref="opening"/> units.
/// </summary>
public sealed class FunnelShape : Component
{
    public float opening = 80f;
    public float thickness = 18f;

    protected override void Awake()
    {
        var size = GameObject.Size;
        Place("left", -1, size);
        Place("right", 1, size);
    }

    private void Place(string child, int side, Vector2 size)
    {
        var part = GameObject.Find(child);
        if (part == null) return;
        var top = new Vector2(side * size.X / 2, size.Y / 2);
        var bottom = new Vector2(side * (opening / 2 + thickness / 2), -size.Y / 2);
        var along = bottom - top;
        part.LocalPosition = new Vector3((top + bottom) / 2, 0);
        float angle = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
        // Keep the plank's top side up, so its shading reads right.
        if (angle > 90) angle -= 180;
        if (angle < -90) angle += 180;
        part.LocalEulerAngles = new Vector3(0, 0, angle);
        part.Size = new Vector2(along.Length() + thickness, thickness);
    }
}
