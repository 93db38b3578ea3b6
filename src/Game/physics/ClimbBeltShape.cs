using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Content;
using JellyRain.Engine.Physics;

namespace JellyRain.Game;

/// <summary>
/// Lays out a climbing belt from its object's size, the whole piece (width, height): the blue belt
/// "belt" that runs up to the crest in the top corner, the cradle at its foot (its sloping "floor"
/// and the low "lip" at its outer end) and, under the lip, the spike pit "pit" that catches what
/// spills over it. The belt runs only while the finger is held, so what it has not yet brought over
/// the crest rolls back into the cradle when the finger lifts. The piece climbs to the right; with
/// <see cref="climbsLeft"/> it is mirrored.
/// </summary>
public sealed class ClimbBeltShape : Component
{
    public const float DefaultAngle = 26f, DefaultCradle = 62f, DefaultDepth = 170f, DefaultPitWidth = 81f, DefaultPit = 60f, DefaultSpeed = 420f;

    /// <summary>The belt's slope in degrees: steep enough that what a short tap pushes up slides back before the next.</summary>
    [ContentRange(10, 50)]
    public float angle = DefaultAngle;

    /// <summary>The cradle's width, from the lip to the belt's foot.</summary>
    [ContentRange(20, 400)]
    public float cradle = DefaultCradle;

    /// <summary>How far the top of the lip stands above the belt's foot: how much the cradle holds.</summary>
    [ContentRange(30, 300)]
    public float depth = DefaultDepth;

    /// <summary>Width and depth of the spike pit under the lip.</summary>
    [ContentRange(50, 400)]
    public float pitWidth = DefaultPitWidth;

    [ContentRange(30, 200)]
    public float pit = DefaultPit;

    /// <summary>How fast the belt carries, in units per second, while the finger is held.</summary>
    [ContentRange(50, 1000)]
    public float speed = DefaultSpeed;

    /// <summary>Climb to the left: the cradle and pit stand on the right.</summary>
    public bool climbsLeft;

    public const float BeltThickness = 26f, FloorThickness = 22f, LipWidth = 18f, LipHeight = 26f;

    /// <summary>Where each part of a climbing belt of that size goes.</summary>
    public ClimbBeltLayout Layout(Vector2 size) => ClimbBeltLayout.Of(size, angle, cradle, depth, pitWidth, pit, climbsLeft);

    protected override void Awake()
    {
        var layout = Layout(GameObject.Size);
        Place("belt", layout.Belt);
        Place("floor", layout.Floor);
        Place("lip", layout.Lip);
        Place("pit", layout.Pit);
        var belt = GameObject.Find("belt")?.GetComponent<SurfaceEffector2D>();
        if (belt != null) belt.Speed = climbsLeft ? -speed : speed;
    }

    private void Place(string child, ClimbBeltPart part) => ChildPlacement.Place(GameObject, child, part.At, part.Size, part.Rotation);
}

/// <summary>One part of a climbing belt: its centre about the piece's centre, its size and its turn in degrees.</summary>
public readonly record struct ClimbBeltPart(Vector2 At, Vector2 Size, float Rotation);

/// <summary>The parts of a climbing belt, and the two ends of the belt's running surface.</summary>
public readonly record struct ClimbBeltLayout(ClimbBeltPart Belt, ClimbBeltPart Floor, ClimbBeltPart Lip, ClimbBeltPart Pit, Vector2 Foot, Vector2 Crest)
{
    public static ClimbBeltLayout Of(Vector2 size, float angle, float cradle, float depth, float pitWidth, float pit, bool climbsLeft)
    {
        // Laid out climbing to the right, then mirrored when it climbs to the left.
        float halfW = size.X / 2, halfH = size.Y / 2;
        float r = ClimbBeltShape.BeltThickness / 2;
        var crest = new Vector2(halfW - r, halfH - r);
        float lipX = -halfW + pitWidth - ClimbBeltShape.LipWidth;
        float footX = MathF.Min(lipX + cradle, crest.X - 40);
        float slope = MathF.Tan(angle * MathF.PI / 180);
        var foot = new Vector2(footX, crest.Y - (crest.X - footX) * slope);
        // The floor meets the lip a little under the lip's top, which stands depth above the foot.
        var lipTop = new Vector2(lipX, foot.Y + MathF.Max(depth - ClimbBeltShape.LipHeight, 4));

        // The belt's top surface runs from the foot to the crest; its body lies under that line.
        var along = Vector2.Normalize(crest - foot);
        var down = new Vector2(along.Y, -along.X);
        float length = Vector2.Distance(foot, crest) + r;
        var belt = new ClimbBeltPart((foot + crest) / 2 + down * r - along * (r / 2), new Vector2(length, ClimbBeltShape.BeltThickness), angle);

        // The floor slopes down from the lip to the foot, its end tucked under the belt's.
        var floorAlong = Vector2.Normalize(foot - lipTop);
        var floorDown = new Vector2(floorAlong.Y, -floorAlong.X);
        float floorLength = Vector2.Distance(lipTop, foot) + ClimbBeltShape.FloorThickness;
        float floorAngle = MathF.Atan2(floorAlong.Y, floorAlong.X) * 180 / MathF.PI;
        var floor = new ClimbBeltPart((lipTop + foot) / 2 + floorDown * (ClimbBeltShape.FloorThickness / 2), new Vector2(floorLength, ClimbBeltShape.FloorThickness), floorAngle);

        // The lip stands on the floor's outer end, a little higher than the floor.
        float lipBottom = lipTop.Y - ClimbBeltShape.FloorThickness - 10;
        float lipTopY = lipTop.Y + ClimbBeltShape.LipHeight;
        var lip = new ClimbBeltPart(new Vector2(lipX - ClimbBeltShape.LipWidth / 2, (lipBottom + lipTopY) / 2), new Vector2(ClimbBeltShape.LipWidth, lipTopY - lipBottom), 0);

        var pitPart = new ClimbBeltPart(new Vector2(-halfW + pitWidth / 2, -halfH + pit / 2), new Vector2(pitWidth, pit), 0);

        var layout = new ClimbBeltLayout(belt, floor, lip, pitPart, foot, crest);
        return climbsLeft ? layout.Mirrored() : layout;
    }

    private ClimbBeltLayout Mirrored()
    {
        static Vector2 M(Vector2 v) => new(-v.X, v.Y);
        static ClimbBeltPart P(ClimbBeltPart p) => new(M(p.At), p.Size, -p.Rotation);
        return new ClimbBeltLayout(P(Belt), P(Floor), P(Lip), P(Pit), M(Foot), M(Crest));
    }
}
