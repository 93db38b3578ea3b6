using System.Numerics;
using JellyRain.Engine.Language;

namespace JellyRain.Game.Editor;

/// <summary>A problem of the level being edited; <see cref="Piece"/> is the index of the piece at fault, or -1.</summary>
/// <param name="Critical">The level cannot be won until it is mended: listed first.</param>
/// <param name="OffScreen">The piece is wholly off the screen, where it cannot be seen or pressed.</param>
public sealed record LevelProblem(string Text, int Piece = -1, bool Critical = false, bool OffScreen = false);

/// <summary>
/// What the editor can tell about a level without playing it: pieces off the screen or under the
/// top bar, a missing or doubled detection line, a line the pour cannot fill. The checker's plays
/// find the rest.
/// </summary>
public static class LevelProblems
{
    /// <summary>The screen in level units: x -360..360, y -520..760.</summary>
    public static readonly Vector2 ScreenMin = new(-360, -520);
    public static readonly Vector2 ScreenMax = new(360, 760);

    /// <summary>The top bar of the play screen covers everything above this level y.</summary>
    public const float TopBarBottom = 540;

    /// <summary>How far a piece may hang past the screen's side and still count as on it: a wall set against the edge, as the side walls of the shipped levels are.</summary>
    public const float EdgeSlack = 12;

    /// <summary>Where the cannon's muzzle is: nothing above it gets candies.</summary>
    public const float MuzzleY = 478;

    public static string NoLine => Strings.Get("problem.noLine");
    public static string NoTicket => Strings.Get("problem.noTicket");
    public static string NoJar => Strings.Get("problem.noJar");

    /// <summary>Everything found, the problems that stop a win first.</summary>
    public static List<LevelProblem> Find(LevelDocument doc)
    {
        var problems = FindAll(doc);
        return problems.Where(p => p.Critical).Concat(problems.Where(p => !p.Critical)).ToList();
    }

    private static List<LevelProblem> FindAll(LevelDocument doc)
    {
        var problems = new List<LevelProblem>();
        for (int i = 0; i < doc.Pieces.Count; i++)
        {
            var piece = doc.Pieces[i];
            if (piece.Use == PieceCatalog.TipText || IsHidden(piece)) continue;
            var (min, max) = Bounds(piece);
            string name = PieceCatalog.KindOf(piece.Use).Shown;
            if (max.X < ScreenMin.X || min.X > ScreenMax.X || max.Y < ScreenMin.Y || min.Y > ScreenMax.Y)
                problems.Add(new LevelProblem(Strings.Format("problem.offScreen", name), i, OffScreen: true));
            else if (min.X < ScreenMin.X - EdgeSlack || max.X > ScreenMax.X + EdgeSlack || min.Y < ScreenMin.Y - 0.5f)
                problems.Add(new LevelProblem(Strings.Format("problem.partlyOff", name), i));
            else if (max.Y > TopBarBottom + 0.5f)
                problems.Add(new LevelProblem(Strings.Format("problem.underTopBar", name), i));
        }

        var lines = Enumerable.Range(0, doc.Pieces.Count).Where(i => PieceCatalog.IsDetectionLine(doc.Pieces[i].Use)).ToList();
        var jars = doc.Pieces.Where(IsJar).ToList();
        // A jar built of walls (round a trapdoor band as level 61's, or under a climbing belt's crest)
        // holds candies too; its line is not judged here.
        bool walledIn = lines.Count > 0 && WallsHold(doc, doc.Pieces[lines[0]]);
        if (jars.Count == 0 && !walledIn && !doc.Pieces.Any(p => p.Use == TrapdoorBand)) problems.Add(new LevelProblem(NoJar, Critical: true));
        if (lines.Count == 0) problems.Add(new LevelProblem(NoLine, Critical: true));
        if (lines.Count > 1) problems.Add(new LevelProblem(Strings.Get("problem.twoLines"), lines[1]));
        if (lines.Count >= 1)
        {
            var line = doc.Pieces[lines[0]];
            if (line.Pos.Y > MuzzleY) problems.Add(new LevelProblem(Strings.Get("problem.lineAboveCannon"), lines[0], Critical: true));
            else if (jars.Count > 0 && !JarsHold(jars, line)) problems.Add(new LevelProblem(Strings.Get("problem.lineOutsideJar"), lines[0], Critical: true));
            else if (jars.Any(jar => Holds(jar, line)) && !jars.Any(jar => Holds(jar, line) && !ReachesBand(jar, line))) problems.Add(new LevelProblem(Strings.Get("problem.lineInBand"), lines[0], Critical: true));
        }
        if (!doc.Pieces.Any(p => p.Use == PieceCatalog.Ticket)) problems.Add(new LevelProblem(NoTicket));
        return problems;
    }

    /// <summary>The nearest point to <paramref name="centre"/> that keeps a piece centred there on the screen, at least half of it.</summary>
    public static Vector2 KeepOnScreen(Vector2 centre) => Vector2.Clamp(centre, ScreenMin, ScreenMax);

    /// <summary>The corners' bounding box of a piece, in level units; a timed gate's housing and lamp count.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(LevelPiece piece)
    {
        var (size, centre) = piece.Use == PieceCatalog.TimedGate ? PiecePreview.Extent(piece) : (SizeOf(piece), Vector2.Zero);
        var half = size / 2;
        float r = piece.Rot * MathF.PI / 180;
        var right = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var up = new Vector2(-right.Y, right.X);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var corner = piece.Pos + right * (centre.X + sx * half.X) + up * (centre.Y + sy * half.Y);
            min = Vector2.Min(min, corner);
            max = Vector2.Max(max, corner);
        }
        return (min, max);
    }

    /// <summary>The size a piece takes on screen: a jar's walls stand outside its inside size.</summary>
    public static Vector2 SizeOf(LevelPiece piece)
    {
        var size = piece.Size ?? PieceCatalog.KindOf(piece.Use).Size;
        return size + WallsOf(piece);
    }

    /// <summary>What a jar's walls and floor add to its inside size (nothing for other pieces).</summary>
    public static Vector2 WallsOf(LevelPiece piece)
    {
        if (piece.Use != PieceCatalog.Jar) return Vector2.Zero;
        float wall = piece.GetSetting("ContainerShape", "wall") ?? 18;
        return new Vector2(2 * wall, wall);
    }

    /// <summary>The red band of a trapdoor jar a level builds from its parts.</summary>
    public const string TrapdoorBand = "Pieces/TrapdoorSensor";

    /// <summary>Whether walls stand beside both ends of the line and a wall runs under it: a jar built of walls.</summary>
    public static bool WallsHold(LevelDocument doc, LevelPiece line)
    {
        float half = (line.Size ?? PieceCatalog.KindOf(line.Use).Size).X / 2;
        float left = line.Pos.X - half, right = line.Pos.X + half, y = line.Pos.Y;
        var walls = doc.Pieces.Where(p => p.Use == PieceCatalog.Wall && !IsHidden(p)).Select(Bounds).ToList();
        bool Beside(Func<(Vector2 Min, Vector2 Max), bool> side) => walls.Any(w => side(w) && w.Min.Y <= y && w.Max.Y >= y);
        return Beside(w => w.Max.X <= left + 4) && Beside(w => w.Min.X >= right - 4)
            && walls.Any(w => w.Max.Y < y && w.Min.X <= left && w.Max.X >= right);
    }

    /// <summary>A piece that holds candies: the jar, or the trapdoor jar.</summary>
    public static bool IsJar(LevelPiece piece) => piece.Use is PieceCatalog.Jar or PieceCatalog.TrapdoorJar;

    /// <summary>
    /// Whether both ends of the line lie in the inside of the jar, turned as the jar is; a jar turned
    /// on its side or further holds nothing.
    /// </summary>
    public static bool Holds(LevelPiece jar, LevelPiece line) => HoldsEnd(jar, line, 0) && HoldsEnd(jar, line, 1);

    /// <summary>Whether the jars hold the line: one jar both its ends, or, for a line run over jars side by side (twin jars), each end one of them.</summary>
    public static bool JarsHold(IReadOnlyList<LevelPiece> jars, LevelPiece line) =>
        jars.Any(jar => Holds(jar, line)) || (jars.Any(jar => HoldsEnd(jar, line, 0)) && jars.Any(jar => HoldsEnd(jar, line, 1)));

    private static bool HoldsEnd(LevelPiece jar, LevelPiece line, int end)
    {
        if (MathF.Abs(MathF.IEEERemainder(jar.Rot, 360)) >= 90) return false;
        var (min, max) = InsideOf(jar);
        var point = LineEnds(jar, line)[end];
        return point.X >= min.X - 4 && point.X <= max.X + 4 && point.Y >= min.Y - 0.5f && point.Y <= max.Y + 0.5f;
    }

    /// <summary>Whether the line reaches a trapdoor jar's red band: the floor would drop before the line is covered.</summary>
    public static bool ReachesBand(LevelPiece jar, LevelPiece line) =>
        jar.Use == PieceCatalog.TrapdoorJar && LineEnds(jar, line).Any(end => end.Y >= TrapdoorLayout(jar).BandBottom);

    /// <summary>Where a trapdoor jar's parts go, with the file's own settings of its shape.</summary>
    public static TrapdoorJarLayout TrapdoorLayout(LevelPiece jar)
    {
        float Get(string field, float fallback) => jar.GetSetting(nameof(TrapdoorJarShape), field) ?? fallback;
        return TrapdoorJarLayout.Of(jar.Size ?? PieceCatalog.KindOf(jar.Use).Size,
            Get("wall", TrapdoorJarShape.DefaultWall), Get("door", TrapdoorJarShape.DefaultDoor), Get("band", TrapdoorJarShape.DefaultBand),
            Get("bandBelowRim", TrapdoorJarShape.DefaultBandBelowRim), Get("drop", TrapdoorJarShape.DefaultDrop), Get("pit", TrapdoorJarShape.DefaultPit));
    }

    /// <summary>The inside of a jar about its centre, unturned.</summary>
    private static (Vector2 Min, Vector2 Max) InsideOf(LevelPiece jar)
    {
        if (jar.Use == PieceCatalog.TrapdoorJar)
        {
            var layout = TrapdoorLayout(jar);
            return (layout.InsideMin, layout.InsideMax);
        }
        var inside = jar.Size ?? PieceCatalog.KindOf(jar.Use).Size;
        return (-inside / 2, inside / 2);
    }

    /// <summary>The two ends of a line, about a jar's centre and unturned as the jar is.</summary>
    private static Vector2[] LineEnds(LevelPiece jar, LevelPiece line)
    {
        float lineHalf = (line.Size ?? PieceCatalog.KindOf(line.Use).Size).X / 2;
        float r = line.Rot * MathF.PI / 180;
        var along = new Vector2(MathF.Cos(r), MathF.Sin(r)) * lineHalf;
        return [Turn(line.Pos - along - jar.Pos, -jar.Rot), Turn(line.Pos + along - jar.Pos, -jar.Rot)];
    }

    /// <summary>A vector turned by that many degrees (anticlockwise, y up).</summary>
    public static Vector2 Turn(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static bool IsHidden(LevelPiece piece) =>
        piece.Extra["active"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out bool active) && !active;
}
