using System.Numerics;
using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>How the shapes of pieces made of parts put a named part in its place.</summary>
internal static class ChildPlacement
{
    /// <summary>Moves the child <paramref name="name"/> of <paramref name="parent"/> to its centre, size and (when given) turn; a part the piece lacks is skipped.</summary>
    public static void Place(GameObject parent, string name, Vector2 at, Vector2 size, float? rotation = null)
    {
        var obj = parent.Find(name);
        if (obj == null) return;
        obj.LocalPosition = new Vector3(at, 0);
        obj.Size = size;
        if (rotation is { } turn) obj.LocalEulerAngles = new Vector3(0, 0, turn);
    }
}
