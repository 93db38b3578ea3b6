using System.Numerics;
using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// Lays out a trapdoor jar from its object's size, the whole piece (width, height): the walls
/// "wallL" and "wallR", the floor "trapdoor" between them, the red band "band" under the rim, and
/// under the floor, past a drop of <see cref="drop"/>, the spike pit "pit" the pile falls into.
/// The band opens the floor (it finds it by name beside it), so the jar always comes whole.
/// </summary>
public sealed class TrapdoorJarShape : Component
{
    public const float DefaultWall = 18f, DefaultDoor = 20f, DefaultBand = 40f, DefaultBandBelowRim = 15f, DefaultDrop = 95f, DefaultPit = 70f;

    /// <summary>Thickness of the walls.</summary>
    public float wall = DefaultWall;

    /// <summary>Thickness of the trapdoor floor.</summary>
    public float door = DefaultDoor;

    /// <summary>Height of the red band.</summary>
    public float band = DefaultBand;

    /// <summary>How far the band's top stands below the rim.</summary>
    public float bandBelowRim = DefaultBandBelowRim;

    /// <summary>The fall from the bottom of the floor to the top of the pit.</summary>
    public float drop = DefaultDrop;

    /// <summary>Depth of the spike pit.</summary>
    public float pit = DefaultPit;

    /// <summary>Where each part of a jar of that size goes, about its centre.</summary>
    public TrapdoorJarLayout Layout(Vector2 size) =>
        TrapdoorJarLayout.Of(size, wall, door, band, bandBelowRim, drop, pit);

    protected override void Awake()
    {
        var layout = Layout(GameObject.Size);
        Place("wallL", layout.WallL);
        Place("wallR", layout.WallR);
        Place("trapdoor", layout.Door);
        Place("band", layout.Band);
        Place("pit", layout.Pit);
    }

    private void Place(string child, (Vector2 At, Vector2 Size) part) => ChildPlacement.Place(GameObject, child, part.At, part.Size);
}

/// <summary>The parts of a trapdoor jar, each a centre and a size about the jar's centre, and its inside.</summary>
public readonly record struct TrapdoorJarLayout(
    (Vector2 At, Vector2 Size) WallL,
    (Vector2 At, Vector2 Size) WallR,
    (Vector2 At, Vector2 Size) Door,
    (Vector2 At, Vector2 Size) Band,
    (Vector2 At, Vector2 Size) Pit,
    Vector2 InsideMin,
    Vector2 InsideMax)
{
    public static TrapdoorJarLayout Of(Vector2 size, float wall, float door, float band, float bandBelowRim, float drop, float pit)
    {
        float halfW = size.X / 2, top = size.Y / 2, bottom = -size.Y / 2;
        float inside = MathF.Max(0, size.X - 2 * wall);
        float doorBottom = MathF.Min(bottom + pit + drop, top - door);
        float wallHeight = top - doorBottom;
        float bandTop = top - bandBelowRim;
        return new TrapdoorJarLayout(
            (new Vector2(-halfW + wall / 2, doorBottom + wallHeight / 2), new Vector2(wall, wallHeight)),
            (new Vector2(halfW - wall / 2, doorBottom + wallHeight / 2), new Vector2(wall, wallHeight)),
            (new Vector2(0, doorBottom + door / 2), new Vector2(inside, door)),
            (new Vector2(0, bandTop - band / 2), new Vector2(inside, band)),
            (new Vector2(0, bottom + pit / 2), new Vector2(inside + 8, pit)),
            new Vector2(-inside / 2, doorBottom + door),
            new Vector2(inside / 2, top));
    }

    /// <summary>The bottom of the red band: a detection line at or above it fills only after the floor has dropped.</summary>
    public float BandBottom => Band.At.Y - Band.Size.Y / 2;
}
