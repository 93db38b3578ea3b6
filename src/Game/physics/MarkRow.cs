using System.Numerics;
using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// Spreads the marks of a detection line (its children) evenly across the line's width, each in
/// the middle of its share, so a level gives the line a position and a width and nothing more.
/// </summary>
public sealed class MarkRow : Component
{
    protected override void Awake()
    {
        int count = GameObject.ChildCount;
        if (count == 0) return;
        float width = GameObject.Size.X;
        for (int i = 0; i < count; i++)
        {
            var mark = GameObject.GetChild(i);
            var p = mark.LocalPosition;
            mark.LocalPosition = new Vector3(-width / 2 + width * (i + 0.5f) / count, p.Y, 0);
        }
    }
}
