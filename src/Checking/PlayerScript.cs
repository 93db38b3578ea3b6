using JellyRain.Game;

namespace JellyRain.LevelCheck;

/// <summary>A scripted finger: once a frame, from what a player sees of the detection line, hold or lift.</summary>
public abstract class PlayerScript
{
    /// <summary>
    /// The lamps of the level's timed gates as they are this frame, the one furthest from green (green
    /// when the level has no gate). The player fills it in before <see cref="Decide"/>; a script that
    /// watches the lamps sees them through a <see cref="LampSight"/>, as late as a person does.
    /// </summary>
    public GateLamp Lamps { get; set; } = GateLamp.Green;

    /// <summary>Whether the finger is down for the next frame; <paramref name="covered"/> of <paramref name="marks"/> marks are red now.</summary>
    public abstract bool Decide(float dt, int covered, int marks);

    /// <summary>
    /// What the player sees of the climbing belts, set before each <see cref="Decide"/>: the seconds
    /// the belts still need, running, to bring the candies now riding up them over the crest (0: none
    /// on the way up).
    /// </summary>
    public float ClimbLeft { get; set; }
}

/// <summary>
/// The simple player: keeps the finger down while any mark is white and lifts it once the whole line
/// is red, then waits; should the line break again, it pours again. It reacts to what it sees
/// <see cref="Reaction"/> seconds late, as a person does, so a little more than needed is poured.
/// </summary>
internal sealed class HoldScript : PlayerScript
{
    public const float Reaction = 0.15f;

    private bool held;
    private float changeSeen;

    public override bool Decide(float dt, int covered, int marks)
    {
        bool wantHeld = covered < marks;
        if (wantHeld == held)
        {
            changeSeen = 0;
            return held;
        }
        // The first press of a level comes at once; every later change waits for the reaction time.
        changeSeen += dt;
        if (changeSeen >= Reaction || (wantHeld && !started))
        {
            held = wantHeld;
            started = true;
            changeSeen = 0;
        }
        return held;
    }

    private bool started;
}

/// <summary>
/// The careful player: pours in taps and lets each settle before the next, tapping more briefly and
/// waiting longer once the pile has reached the line, and stops as soon as the line is full. It
/// pours less than it needs in each tap, so little is left in the air when the line fills. It watches
/// the lamps of the timed gates too: it starts a tap only while every lamp is green, and lifts the
/// finger as soon as one turns amber. On a belt that climbs it keeps the finger down until the
/// candies riding up have gone over the top, since lifting it earlier lets them roll back.
/// </summary>
internal sealed class TapScript : PlayerScript
{
    // Before any mark is red: pour for a while, then let it land.
    public const float FarPour = 0.3f;
    public const float FarWait = 0.3f;

    // Once the pile reaches the line: one burst, then a longer look.
    public const float NearPour = 0.1f;
    public const float NearWait = 0.6f;

    private bool held;
    private float phase;
    private float phaseLength;
    private readonly LampSight lamps = new();

    public override bool Decide(float dt, int covered, int marks)
    {
        phase += dt;
        bool gatesOpen = GatesLetPour(dt);
        if (held)
        {
            if (phase >= phaseLength && covered < marks) HoldOnForCrest();
            // Lift at the end of the tap, at once when the line fills during it, or when a gate warns it is closing.
            if (phase >= phaseLength || covered == marks || !gatesOpen)
            {
                held = false;
                phase = 0;
                phaseLength = covered > 0 ? NearWait : FarWait;
            }
            return held;
        }
        if (phase >= phaseLength && covered < marks && gatesOpen)
        {
            held = true;
            phase = 0;
            phaseLength = covered > 0 ? NearPour : FarPour;
        }
        return held;
    }

    /// <summary>
    /// At the end of a tap, candies still riding up a climbing belt would roll back, so the tap goes
    /// on until the lowest of them reaches the crest, and on again while the pour keeps sending more
    /// up: one long steady pour, until the line is full.
    /// </summary>
    private void HoldOnForCrest()
    {
        if (ClimbLeft > 0) phaseLength = phase + ClimbLeft;
    }

    /// <summary>Whether the gates let a tap start or go on: every lamp seen green.</summary>
    private bool GatesLetPour(float dt) => lamps.Green(dt, Lamps);
}

/// <summary>
/// What a player makes of the gates' lamps: it pours only while it has seen every lamp green for
/// <see cref="HoldScript.Reaction"/>, and stops once it has seen one amber or red for as long. The
/// lamps as the level starts it takes in at once, before its first press.
/// </summary>
public sealed class LampSight
{
    private bool green;
    private bool looked;
    private float changeSeen;

    /// <summary>After a frame of <paramref name="dt"/> with the lamps at <paramref name="lamps"/>: whether the player believes it may pour.</summary>
    public bool Green(float dt, GateLamp lamps)
    {
        bool now = lamps == GateLamp.Green;
        if (!looked)
        {
            looked = true;
            green = now;
        }
        if (now == green)
        {
            changeSeen = 0;
            return green;
        }
        changeSeen += dt;
        if (changeSeen >= HoldScript.Reaction)
        {
            green = now;
            changeSeen = 0;
        }
        return green;
    }
}

/// <summary>
/// A habit: holds until the whole line is red (seen <see cref="HoldScript.Reaction"/> late), lets go
/// and never pours again, whatever the line does afterwards.
/// </summary>
internal sealed class FillScript : PlayerScript
{
    private bool done;
    private float fullFor;

    public override bool Decide(float dt, int covered, int marks)
    {
        if (done) return false;
        fullFor = covered == marks ? fullFor + dt : 0;
        if (fullFor >= HoldScript.Reaction) done = true;
        return !done;
    }
}

/// <summary>
/// A habit that ignores the level: taps of a fixed length at a fixed period, from the first frame,
/// whatever the pieces do. It looks only at the line: once the line is full (seen
/// <see cref="HoldScript.Reaction"/> late) it stops, and it starts again should the line break.
/// </summary>
internal sealed class RhythmScript(float tap, float period) : PlayerScript
{
    private float clock;
    private float fullFor;

    public override bool Decide(float dt, int covered, int marks)
    {
        fullFor = covered == marks ? fullFor + dt : 0;
        if (fullFor >= HoldScript.Reaction)
        {
            // Starts the rhythm afresh when it pours again.
            clock = 0;
            return false;
        }
        bool held = clock < tap;
        clock += dt;
        if (clock >= period) clock -= period;
        return held;
    }
}
