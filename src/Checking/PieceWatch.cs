using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Physics;
using JellyRain.Game;

namespace JellyRain.LevelCheck;

/// <summary>
/// What the pieces of a level did during one play: whether every spring was reached and threw what
/// reached it, whether the pile backed up into the cannon, how many candies left the screen before
/// the end and where the failed candies came to rest.
/// </summary>
/// <param name="Springs">Launch areas in the level.</param>
/// <param name="SpringsReached">Launch areas that a settled candy entered while the area could throw it (a blue one while the finger was held, an orange one at any time).</param>
/// <param name="SpringDwell">Longest time in seconds one candy stayed in one launch area while the finger was held.</param>
/// <param name="CannonCrowd">Candies older than <see cref="PieceWatch.CannonAge"/> seen within <see cref="PieceWatch.CannonReach"/> of the cannon's mouth before the end, having come back to it or never left it in <see cref="PieceWatch.StuckAge"/>.</param>
/// <param name="Fired">Candies fired.</param>
/// <param name="OffScreen">Candies that left the screen at the sides or the bottom before the end.</param>
/// <param name="FailsAstray">Failed candies that left the screen, or lay outside every spike pit <see cref="PieceWatch.Afterwards"/> after the end.</param>
public sealed record PieceReport(int Springs, int SpringsReached, float SpringDwell, int CannonCrowd, int Fired, int OffScreen, int FailsAstray)
{
    /// <summary>Share of the fired candies that left the screen before the end; more than this is a fault.</summary>
    public const double OffScreenLimit = 0.05;

    /// <summary>Longest stay in a spring's area while held before it counts as a spring that does not throw.</summary>
    public const float DwellLimit = 1f;

    /// <summary>This many candies back at the cannon's mouth make a pile there; one or two are bounces off a piece.</summary>
    public const int PileAtCannon = 3;

    public double OffScreenShare => Fired == 0 ? 0 : (double)OffScreen / Fired;

    /// <summary>
    /// The piece faults of the play, as short notes; empty when every piece did its job. A play that was
    /// <paramref name="lost"/> may have ended before its stream came to a spring (three candies poured
    /// onto a shut gate end it in a second): an unreached spring is a fault only in a play not lost.
    /// </summary>
    public IReadOnlyList<string> Faults(bool lost = false)
    {
        var faults = new List<string>();
        if (SpringsReached < Springs && !lost) faults.Add($"{Springs - SpringsReached} of {Springs} springs never reached");
        if (SpringDwell > DwellLimit) faults.Add($"a candy sat {SpringDwell:0.0} s on a spring");
        if (CannonCrowd >= PileAtCannon) faults.Add($"{CannonCrowd} candies piled at the cannon");
        if (OffScreenShare >= OffScreenLimit) faults.Add($"{OffScreen} of {Fired} candies left the screen");
        if (FailsAstray > 0) faults.Add($"{FailsAstray} failed candies out of their pit");
        return faults;
    }
}

/// <summary>Watches the candies of one play frame by frame and sums up what the pieces did.</summary>
public sealed class PieceWatch
{
    /// <summary>A candy this old near the cannon's mouth belongs to a pile, not to the stream.</summary>
    public const float CannonAge = 0.2f;

    /// <summary>A candy that has not left the cannon's mouth this long after its birth is stuck in a pile there.</summary>
    public const float StuckAge = 1f;

    /// <summary>How near the cannon's mouth a candy must be to count as piled at it.</summary>
    public const float CannonReach = 60f;

    /// <summary>How long the failed candies are watched after the end of the play.</summary>
    public const float Afterwards = 2f;

    /// <summary>A candy away from a spring's area this long has been thrown; one back sooner was only bounced about.</summary>
    public const float AwayToReset = 0.5f;

    /// <summary>How far above a spring's area a candy still counts as on the spring: half a candy, where a hovering pile starts.</summary>
    public const float HoverMargin = 14f;

    /// <summary>A failed candy has had this long to come to rest.</summary>
    public const float SettleTime = 1.5f;

    /// <summary>How far outside a spike pit's box a failed candy may lie and still be in the pit.</summary>
    public const float PitMargin = 40f;

    // The screen in world units (the canvas is 720 x 1280 around the origin), with a candy's radius to spare.
    private const float HalfWidth = 360 + 14;
    private const float Bottom = -640 - 14;

    private readonly GameObject? bulletParent;
    private readonly Vector2 mouth;
    private readonly List<GameObject> springs;

    /// <summary>Per spring: an orange one, which throws whether or not the finger is held.</summary>
    private readonly bool[] throwsAlone;
    private readonly List<GameObject> pits = new();
    private readonly bool[] reached;
    private readonly Dictionary<GameObject, float> born = new();
    private readonly Dictionary<(GameObject Candy, int Spring), (float Seconds, float Away)> dwell = new();
    private readonly HashSet<GameObject> crowd = new();
    private readonly HashSet<GameObject> leftMouth = new();
    private readonly HashSet<GameObject> gone = new();
    private readonly HashSet<GameObject> failsGone = new();
    private readonly Dictionary<GameObject, float> failedAt = new();
    private float longestDwell;
    private float time;

    public PieceWatch(World world, GameObject level)
    {
        bulletParent = world.Find("bulletParent");
        var cannon = world.Find("cannon");
        var muzzle = cannon != null && cannon.ChildCount > 0 ? cannon.GetChild(0).Position : new Vector3(0, 361, 0);
        mouth = new Vector2(muzzle.X, muzzle.Y);
        springs = new List<GameObject>();
        Collect<LauchControl>(level, springs);
        int fingerSprings = springs.Count;
        Collect<BulletLauchControl>(level, springs);
        throwsAlone = Enumerable.Range(0, springs.Count).Select(i => i >= fingerSprings).ToArray();
        Collect<JudgeAreaControl>(level, pits);
        reached = new bool[springs.Count];
    }

    private static void Collect<T>(GameObject obj, List<GameObject> found) where T : class
    {
        if (obj.ActiveInHierarchy && obj.GetComponent<T>() != null) found.Add(obj);
        foreach (var child in obj.Children) Collect<T>(child, found);
    }

    /// <summary>After a frame of play: <paramref name="held"/> whether the finger was down, <paramref name="over"/> whether the level has ended.</summary>
    public void Frame(float dt, bool held, bool over)
    {
        time += dt;
        if (bulletParent == null) return;
        foreach (var candy in bulletParent.Children)
        {
            if (!born.ContainsKey(candy)) born[candy] = time;
            var p = candy.Position;
            bool outside = MathF.Abs(p.X) > HalfWidth || p.Y < Bottom;
            if (candy.Tag == BulletTag.Fail)
            {
                failedAt.TryAdd(candy, time);
                if (outside) failsGone.Add(candy);
                continue;
            }
            if (over) continue;
            if (outside) gone.Add(candy);
            bool atMouth = Vector2.Distance(new Vector2(p.X, p.Y), mouth) < CannonReach;
            if (!atMouth) leftMouth.Add(candy);
            // A candy back at the mouth after leaving it rides a pile (or bounced off one); one still there long
            // after its birth is stuck in one. A candy of a burst slowed by its neighbours as it leaves is neither.
            float age = time - born[candy];
            if (atMouth && age > CannonAge && (leftMouth.Contains(candy) || age > StuckAge)) crowd.Add(candy);
            for (int i = 0; i < springs.Count; i++)
            {
                var key = (candy, i);
                var stay = dwell.GetValueOrDefault(key);
                if (!Inside(springs[i], p))
                {
                    // Thrown for good once it has been away for a while; a candy that falls straight back keeps its time.
                    if (stay.Away + dt > AwayToReset) dwell.Remove(key);
                    else if (stay.Seconds > 0) dwell[key] = (stay.Seconds, stay.Away + dt);
                    continue;
                }
                // Launch areas fling only settled candies; the blue ones only while the finger is held. An
                // orange one is reached whenever a candy lands on it, but its dwell, as a blue one's, is
                // timed while the finger is held (a candy left lying at its lip after the pour is no fault).
                if (candy.Tag != BulletTag.Complete) continue;
                if (held || throwsAlone[i]) reached[i] = true;
                if (!held) continue;
                dwell[key] = (stay.Seconds + dt, 0);
                longestDwell = MathF.Max(longestDwell, stay.Seconds + dt);
            }
        }
    }

    /// <summary>Whether a point lies in a launch area (its object's size, turned with it) or just above it, where a pile hovers.</summary>
    private static bool Inside(GameObject area, Vector3 point)
    {
        var local = area.InverseTransformPoint(point);
        var half = area.Size / 2;
        return MathF.Abs(local.X) <= half.X && local.Y >= -half.Y && local.Y <= half.Y + HoverMargin;
    }

    /// <summary>Whether a failed candy lies in or at a spike pit (within a candy or so of its box).</summary>
    private bool InPit(Vector3 point)
    {
        foreach (var pit in pits)
        {
            var local = pit.InverseTransformPoint(point);
            var half = pit.Size / 2 + new Vector2(PitMargin, PitMargin);
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y) return true;
        }
        return false;
    }

    /// <summary>The sum of the play, once the failed candies have been watched for <see cref="Afterwards"/>.</summary>
    public PieceReport Report()
    {
        int astray = failsGone.Count;
        if (bulletParent != null)
        {
            foreach (var candy in bulletParent.Children)
            {
                // One that has only just failed may still be falling into the pit.
                if (candy.Tag != BulletTag.Fail || failsGone.Contains(candy) || time - failedAt.GetValueOrDefault(candy, time) < SettleTime) continue;
                if (!InPit(candy.Position)) astray++;
            }
        }
        return new PieceReport(springs.Count, reached.Count(r => r), longestDwell, crowd.Count, born.Count, gone.Count, astray);
    }
}
