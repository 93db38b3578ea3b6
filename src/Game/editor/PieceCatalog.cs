using System.Numerics;
using JellyRain.Engine.Language;

namespace JellyRain.Game.Editor;

/// <summary>What the editor lets a player change on a piece, besides where it is.</summary>
public enum PieceSetting
{
    Width,
    Height,
    Diameter,
    Angle,
    Speed,
    Direction,
    Opening,
    Dots,
    Length,
    OpenTime,
    ShutTime,
}

/// <summary>One kind of piece in the editor's palette.</summary>
/// <param name="Label">The name a player knows it by.</param>
/// <param name="Use">Its template under assets/Pieces.</param>
/// <param name="Size">The size it is placed with.</param>
/// <param name="Settings">The settings shown for it, in order.</param>
public sealed record PieceKind(string Label, string Use, Vector2 Size, IReadOnlyList<PieceSetting> Settings)
{
    /// <summary>A ticket has no size of its own to change; a peg is round.</summary>
    public bool Resizable => Settings.Contains(PieceSetting.Width) || Settings.Contains(PieceSetting.Diameter) || Settings.Contains(PieceSetting.Length);

    public bool Round => Settings.Contains(PieceSetting.Diameter);

    public bool Turnable => Settings.Contains(PieceSetting.Angle);

    /// <summary>The name of its cell in the palette ("Blue belt" is "blue-belt").</summary>
    public string CellName => Label.ToLowerInvariant().Replace(' ', '-');

    /// <summary>Its name as the player reads it, in the player's language.</summary>
    public string Shown => Strings.Has("piece." + CellName) ? Strings.Get("piece." + CellName) : Label;

    /// <summary>A piece of this kind as it is first placed, at the origin: its size when it has one to change, a funnel's opening, a gate's slant.</summary>
    public LevelPiece NewPiece()
    {
        var piece = new LevelPiece { Use = Use, Size = Settings.Count == 0 ? null : Size };
        if (Use == PieceCatalog.Funnel) piece.SetSetting("FunnelShape", "opening", 110);
        // Laid flat, a shut gate would only hold the candies back; slanted, it sheds them as it should.
        if (Use == PieceCatalog.TimedGate) piece.Rot = PieceCatalog.GateSlant;
        return piece;
    }
}

/// <summary>The pieces a level is built from, as the editor offers them.</summary>
public static class PieceCatalog
{
    public const string DetectionLinePrefix = "Pieces/DetectionLine";
    public const int FewestDots = 3;
    public const int MostDots = 7;
    public const string TipText = "Pieces/TipText";
    public const string Ticket = "Pieces/Ticket";
    public const string Jar = "Pieces/Container";
    public const string Funnel = "Pieces/Funnel";
    public const string TrapdoorJar = "Pieces/TrapdoorJar";
    public const string ClimbBelt = "Pieces/ClimbBelt";
    public const string TimedGate = "Pieces/TimedGate";
    public const string Wall = "Pieces/Wall";

    /// <summary>The slant a timed gate is first placed with: its low end to the right, its housing to the left.</summary>
    public const float GateSlant = -18;

    private static readonly PieceSetting[] Block = [PieceSetting.Width, PieceSetting.Height, PieceSetting.Angle];
    private static readonly PieceSetting[] Belt = [PieceSetting.Speed, PieceSetting.Direction, PieceSetting.Width, PieceSetting.Angle];

    /// <summary>The detection line, whatever its dots.</summary>
    private static readonly PieceKind Line = new("Line", DetectionLinePrefix + "5", new(260, 5), [PieceSetting.Dots, PieceSetting.Length, PieceSetting.Angle]);

    /// <summary>The palette, in the order it is shown.</summary>
    public static IReadOnlyList<PieceKind> Palette { get; } =
    [
        new("Funnel", Funnel, new(300, 100), [PieceSetting.Opening, PieceSetting.Width, PieceSetting.Height, PieceSetting.Angle]),
        new("Plank", "Pieces/Plank", new(240, 22), Block),
        new("Wall", Wall, new(18, 300), Block),
        new("Jar", Jar, new(300, 260), Block),
        Line,
        new("Blue belt", "Pieces/Conveyor", new(260, 26), Belt),
        new("Orange belt", "Pieces/BulletConveyor", new(260, 26), Belt),
        new("Trapdoor", "Pieces/DropPlank", new(200, 22), Block),
        new("Spring", "Pieces/LaunchPad", new(120, 60), Block),
        new("Orange spring", "Pieces/BulletLaunchPad", new(120, 60), Block),
        new("Peg", "Pieces/CirclePeg", new(44, 44), [PieceSetting.Diameter]),
        new("Spikes", "Pieces/FailArea", new(240, 60), Block),
        new("Ticket", Ticket, new(64, 64), []),
        // New pieces go last, so the cells before them keep their order.
        new("Trapdoor jar", TrapdoorJar, new(300, 480), [PieceSetting.Width, PieceSetting.Height]),
        new("Climbing belt", ClimbBelt, new(598, 673), [PieceSetting.Width, PieceSetting.Height]),
        new("Timed gate", TimedGate, new(200, 18), [PieceSetting.Width, PieceSetting.Angle, PieceSetting.OpenTime, PieceSetting.ShutTime]),
    ];

    /// <summary>The kind of a piece of a level; pieces the palette does not offer (a launch cup) get width, height and angle.</summary>
    public static PieceKind KindOf(string use)
    {
        if (IsDetectionLine(use)) return Line;
        foreach (var kind in Palette)
        {
            if (kind.Use == use) return kind;
        }
        return new PieceKind(use.StartsWith("Pieces/", StringComparison.Ordinal) ? use["Pieces/".Length..] : use, use, new(100, 100), Block);
    }

    /// <summary>What a piece of that kind does in play, in a few words.</summary>
    public static string Describe(PieceKind kind) => Strings.Get(kind.Use switch
    {
        Funnel => "pieceInfo.funnel",
        "Pieces/Plank" => "pieceInfo.plank",
        Wall => "pieceInfo.wall",
        Jar => "pieceInfo.jar",
        TrapdoorJar => "pieceInfo.trapdoorJar",
        ClimbBelt => "pieceInfo.climbBelt",
        TimedGate => "pieceInfo.timedGate",
        Ticket => "pieceInfo.ticket",
        "Pieces/Conveyor" => "pieceInfo.blueBelt",
        "Pieces/BulletConveyor" => "pieceInfo.orangeBelt",
        "Pieces/DropPlank" => "pieceInfo.trapdoor",
        "Pieces/LaunchPad" => "pieceInfo.spring",
        "Pieces/BulletLaunchPad" => "pieceInfo.orangeSpring",
        "Pieces/CirclePeg" => "pieceInfo.peg",
        "Pieces/FailArea" => "pieceInfo.spikes",
        _ when IsDetectionLine(kind.Use) => "pieceInfo.line",
        _ => "pieceInfo.other",
    });

    public static bool IsDetectionLine(string use) =>
        use.StartsWith(DetectionLinePrefix, StringComparison.Ordinal) && int.TryParse(use.AsSpan(DetectionLinePrefix.Length), out _);

    /// <summary>Dots of a detection line piece ("Pieces/DetectionLine5" has 5).</summary>
    public static int DotsOf(string use) =>
        IsDetectionLine(use) && int.TryParse(use.AsSpan(DetectionLinePrefix.Length), out int n) ? n : 0;

    /// <summary>The template of a detection line with that many dots (3 to 7).</summary>
    public static string DetectionLine(int dots) => DetectionLinePrefix + Math.Clamp(dots, FewestDots, MostDots);
}
