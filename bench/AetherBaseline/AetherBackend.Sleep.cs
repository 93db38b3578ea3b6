using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace JellyRain.Engine.Physics.Aether;

// Sleep for piles at rest.
//
// The library puts a group of touching bodies to sleep only when every one of them has moved slower than
// 0.01 m/s (0.56 units/s) and turned slower than 2 degrees/s for half a second, and its position solver has
// fully converged. A settled pile of hundreds of round bullets never gets there: its solver leaves a creep of a
// unit per second or so somewhere in the pile, so the whole pile stays awake and costs a full solve every step.
// These limits are constants of the library, so the engine adds its own, looser test on top: a group of touching
// bodies whose every member moved slower than RestSpeed and turned slower than RestTurn for RestDuration is put
// to sleep. A sleeping group wakes as before, when something touches it or game code moves or pushes one of it.
internal sealed partial class AetherBackend
{
    /// <summary>Canvas units per second: a bullet creeping slower than this looks still.</summary>
    internal const float RestSpeed = 3f;

    /// <summary>Degrees per second.</summary>
    internal const float RestTurn = 10f;

    /// <summary>Seconds below both limits before a group may sleep.</summary>
    internal const float RestDuration = 0.5f;

    /// <summary>How often, in steps, resting groups are looked for.</summary>
    private const int RestCheckInterval = 6;

    private readonly List<PhysicsBody> islandStack = new();
    private readonly List<PhysicsBody> island = new();
    private int islandStamp;
    private bool someoneRested;

    private void TrackRest(PhysicsBody pb)
    {
        var body = BodyOf(pb);
        float speed = body.LinearVelocity.Length() * PhysicsUnits.UnitsPerMetre;
        float turn = MathF.Abs(body.AngularVelocity) * PhysicsUnits.RadToDeg;
        if (speed < RestSpeed && turn < RestTurn && body.BodyType == ABodyType.Dynamic)
        {
            pb.RestTime += fixedStep;
            if (pb.RestTime >= RestDuration) someoneRested = true;
        }
        else
        {
            pb.RestTime = 0;
        }
    }

    private void PutRestingIslandsToSleep()
    {
        if (!allowSleep || !someoneRested || StepCount % RestCheckInterval != 0) return;
        someoneRested = false;
        islandStamp++;
        foreach (var seed in bodies)
        {
            if (seed.IslandStamp == islandStamp || seed.Rigidbody == null || BodyOf(seed).BodyType != ABodyType.Dynamic) continue;
            if (!BodyOf(seed).Awake || seed.RestTime < RestDuration) continue;
            if (CollectIsland(seed))
            {
                foreach (var pb in island)
                {
                    BodyOf(pb).Awake = false;
                    pb.RestTime = 0;
                }
            }
            else
            {
                someoneRested = true; // try again later
            }
        }
    }

    /// <summary>Gathers the bodies touching the seed, directly or through others; true when all of them rest.</summary>
    private bool CollectIsland(PhysicsBody seed)
    {
        island.Clear();
        islandStack.Clear();
        islandStack.Add(seed);
        seed.IslandStamp = islandStamp;
        bool resting = true;
        while (islandStack.Count > 0)
        {
            var pb = islandStack[^1];
            islandStack.RemoveAt(islandStack.Count - 1);
            island.Add(pb);
            var body = BodyOf(pb);
            if (body.Awake)
            {
                if (body.BodyType == ABodyType.Kinematic) resting &= body.LinearVelocity.LengthSquared() == 0 && body.AngularVelocity == 0;
                else resting &= pb.RestTime >= RestDuration;
            }
            foreach (var collider in pb.Colliders)
            {
                foreach (var pair in collider.Pairs)
                {
                    if (pair.IsTrigger) continue;
                    var other = (pair.A == collider ? pair.B : pair.A).attached;
                    if (other == null || other.IslandStamp == islandStamp || other.Rigidbody == null || BodyOf(other).BodyType == ABodyType.Static) continue;
                    other.IslandStamp = islandStamp;
                    islandStack.Add(other);
                }
            }
        }
        return resting;
    }
}
