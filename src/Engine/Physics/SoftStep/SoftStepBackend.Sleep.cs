using System.Runtime.CompilerServices;
namespace JellyRain.Engine.Physics.SoftStep;

// Sleep by islands: awake bodies joined by touching contacts (a union-find rebuilt every step, as the contacts
// store their impulses) fall asleep together.
internal sealed partial class SoftStepBackend
{
    /// <summary>Metres per second: a body creeping slower than this (3 canvas units a second) looks still.</summary>
    private const float RestSpeed = 3 * PhysicsUnits.MetresPerUnit;

    /// <summary>Radians per second (10 degrees a second).</summary>
    private const float RestTurn = 10 * PhysicsUnits.DegToRad;

    /// <summary>Seconds every member of an island must have rested before the island sleeps.</summary>
    private const float RestDuration = 0.5f;

    /// <summary>Per moving body: it has not rested long enough; per island root: some member has not, or touches one that has not.</summary>
    private bool[] islandAwake = Array.Empty<bool>();
    /// <summary>Per body: the step in which it touched a body that has not rested long enough.</summary>
    private int[] keptAwake = Array.Empty<int>();
    private int[] islandFirst = Array.Empty<int>();

    /// <summary>Whether this step's islands are being found: sleep is allowed and some body has rested long enough.</summary>
    private bool findingIslands;

    /// <summary>
    /// Contacts that join two moving bodies but make no constraint (neither body is dynamic: one of them changed
    /// kind while they touched), for the islands; every other contact that can join two bodies makes a constraint.
    /// </summary>
    private int[] islandOnly = new int[16];
    private int islandOnlyCount;

    /// <summary>
    /// After the step's motion is back in the bodies: counts how long each has rested and, when one has rested long
    /// enough, starts this step's islands, each body alone. The constraints' contacts then join them as their
    /// impulses are stored (<see cref="JoinIsland"/>), and <see cref="PutRestingIslandsToSleep"/> finishes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BeginIslands()
    {
        findingIslands = false;
        if (!settings.AllowSleep) return;
        float step = dt;
        bool anyRested = false;
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            b.Parent[m] = m;
            float speed2 = b.Vx[m] * b.Vx[m] + b.Vy[m] * b.Vy[m];
            bool still = speed2 < RestSpeed * RestSpeed && MathF.Abs(b.W[m]) < RestTurn;
            b.SleepTime[m] = still ? b.SleepTime[m] + step : 0;
            anyRested |= b.SleepTime[m] >= RestDuration;
        }
        if (!anyRested) return;
        findingIslands = true;
        // An island sleeps when every member has rested long enough. Only rested bodies are joined: a rested body
        // that touches one still moving marks its island as staying awake, which gives the very islands that
        // joining every touching pair would, at the cost of the rested ones only. The order of the joins does
        // not matter: an island's root is its lowest body.
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            islandAwake[m] = b.SleepTime[m] < RestDuration;
            islandFirst[m] = -1;
        }
        for (int i = 0; i < islandOnlyCount; i++) JoinIsland(ref contacts.Items[islandOnly[i]]);
    }

    /// <summary>A contact whose bodies touch, both awake and moving, joins their islands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void JoinIsland(ref Contact c)
    {
        if (!c.Touching || c.Sensor) return;
        int ba = c.BodyA, bb = c.BodyB;
        if (b.Type[ba] == BodyType.Static || b.Type[bb] == BodyType.Static) return;
        if (!b.Awake[ba] || !b.Awake[bb]) return;
        // A body carried by a moving kinematic one is not at rest; the kinematic one's own test covers that.
        bool movingA = islandAwake[ba], movingB = islandAwake[bb];
        if (!movingA && !movingB) Union(ba, bb);
        else if (!movingA) keptAwake[ba] = stepStamp;
        else if (!movingB) keptAwake[bb] = stepStamp;
    }

    /// <summary>Islands whose every member rested long enough, and touches no body that did not, fall asleep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PutRestingIslandsToSleep()
    {
        if (!findingIslands) return;
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            if (keptAwake[m] == stepStamp) islandAwake[Find(m)] = true;
        }
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            int root = Find(m);
            if (islandAwake[root]) continue;
            b.SleepNext[m] = islandFirst[root];
            islandFirst[root] = m;
        }
        for (int i = 0; i < movingCount; i++)
        {
            int m = moving[i];
            int root = Find(m);
            if (islandAwake[root]) continue;
            b.SetAwake(m, false);
            b.SleepFirst[m] = islandFirst[root];
            b.SleepTime[m] = 0;
            b.Vx[m] = b.Vy[m] = b.W[m] = 0;
            UpdateBoxes(m);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private int Find(int m)
    {
        while (b.Parent[m] != m)
        {
            b.Parent[m] = b.Parent[b.Parent[m]];
            m = b.Parent[m];
        }
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Union(int x, int y)
    {
        int rx = Find(x), ry = Find(y);
        if (rx == ry) return;
        if (rx < ry) b.Parent[ry] = rx;
        else b.Parent[rx] = ry;
    }
}
