using System.Numerics;
using JellyRain.Engine;

namespace JellyRain.Game;

/// <summary>
/// Lays out a timed gate from its object's size, the shutter [length, thickness]: the shutter "board"
/// across the middle, the "housing" it slides into beside it at its higher end (the end the level's
/// turn raises; the left one when it lies flat), and the "lamp" standing upright on the housing.
/// </summary>
public sealed class TimedGateShape : Component
{
    public const float DefaultHousingLip = 16f, DefaultLampSize = 52f;

    /// <summary>How much taller than the shutter the housing is, above it.</summary>
    public float housingLip = DefaultHousingLip;

    /// <summary>Diameter of the lamp's ring.</summary>
    public float lampSize = DefaultLampSize;

    /// <summary>Where each part of a gate of that size and turn goes, in the gate's own frame.</summary>
    public static TimedGateLayout Layout(Vector2 size, float degrees, float housingLip, float lampSize)
    {
        float length = MathF.Max(1, size.X), thickness = MathF.Max(1, size.Y);
        // The housing sits at the end the turn lifts, so whatever lies on the shutter rolls away from it.
        float side = MathF.Sin(degrees * MathF.PI / 180) > 1e-4f ? 1 : -1;
        const float gap = 2f, wall = 8f;
        float housingLength = length + gap + wall;
        float housingX = side * (length / 2 + gap + housingLength / 2);
        float housingBottom = -thickness / 2 - 2;
        float housingTop = thickness / 2 + housingLip;
        var housing = (new Vector2(housingX, (housingBottom + housingTop) / 2), new Vector2(housingLength, housingTop - housingBottom));
        var lamp = new Vector2(housingX + side * housingLength * 0.2f, housingTop + lampSize / 2 + 4);
        return new TimedGateLayout(new Vector2(length, thickness), Vector2.Zero, new Vector2(side * (length + 2 * gap), 0), housing, lamp);
    }

    protected override void Awake()
    {
        float degrees = GameObject.LocalEulerAngles.Z;
        var layout = Layout(GameObject.Size, degrees, housingLip, lampSize);
        var board = GameObject.Find("board");
        if (board != null)
        {
            board.LocalPosition = new Vector3(layout.Closed, 0);
            board.Size = layout.Board;
            Dress(board, layout.Board);
        }
        var housing = GameObject.Find("housing");
        if (housing != null)
        {
            housing.LocalPosition = new Vector3(layout.Housing.At, 0);
            housing.Size = layout.Housing.Size;
        }
        var lamp = GameObject.Find("lamp");
        if (lamp != null)
        {
            lamp.LocalPosition = new Vector3(layout.Lamp, 0);
            // Upright however the gate is turned, so the ring counts down from the top.
            lamp.LocalEulerAngles = new Vector3(0, 0, -degrees);
            foreach (var (name, share) in new[] { ("socket", 1.12f), ("ring", 1f), ("light", 0.66f), ("shine", 0.24f) })
            {
                var part = lamp.Find(name);
                if (part != null) part.Size = new Vector2(lampSize * share, lampSize * share);
            }
            var shine = lamp.Find("shine");
            if (shine != null) shine.LocalPosition = new Vector3(-lampSize * 0.11f, lampSize * 0.11f, 0);
        }
    }

    /// <summary>The shutter's slats: thin dark lines across it, so it reads as a sliding shutter.</summary>
    private static void Dress(GameObject board, Vector2 size)
    {
        int slat = 0;
        foreach (var child in board.Children)
        {
            if (!child.Name.StartsWith("slat", StringComparison.Ordinal)) continue;
            slat++;
            child.Size = new Vector2(3, size.Y * 0.6f);
            child.LocalPosition = new Vector3(-size.X / 2 + size.X * slat / 5f, 0, 0);
        }
    }
}

/// <summary>The parts of a timed gate in its own frame: the shutter's size, its closed and open places, the housing and the lamp.</summary>
public readonly record struct TimedGateLayout(Vector2 Board, Vector2 Closed, Vector2 Open, (Vector2 At, Vector2 Size) Housing, Vector2 Lamp);
