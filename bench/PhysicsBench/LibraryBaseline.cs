using System.Diagnostics;
using System.Globalization;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace JellyRain.PhysicsBench;

/// <summary>
/// The same pour straight on the physics library with its defaults (8 velocity and 3 position iterations,
/// continuous collision for every contact with a static body, the library's own sleep), without the engine:
/// what the engine's choices are measured against. The bullet radius in metres sets the unit scale
/// (the engine uses 0.25 m; 0.08 m is a scale of one canvas unit to about 5.7 mm).
/// </summary>
internal static class LibraryBaseline
{
    public static string Run(int count, float radiusMetres, float settleSeconds, int steps)
    {
        float scale = radiusMetres / Container.BulletRadius; // metres per canvas unit
        var world = new World(new AVec(0, -1800 * scale));
        float grow = MathF.Sqrt(count / 1000f);
        float w = 680 * grow;
        float spacing = 2 * Container.BulletRadius + 4;
        int perRow = Math.Max(1, (int)((w - 2 * Container.BulletRadius) / spacing));
        float pourHeight = 60 + (count / perRow + 1) * spacing;
        float pileHeight = count / (w / (2 * Container.BulletRadius)) * (2 * Container.BulletRadius * 0.88f);
        float h = MathF.Max(MathF.Max(1100 * grow, pileHeight * 1.25f + 150), pourHeight + 60);

        var floor = world.CreateBody(new AVec(0, -20 * scale), 0, BodyType.Static);
        floor.CreateRectangle((w + 40) * scale, 40 * scale, 1, AVec.Zero);
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = world.CreateBody(new AVec(side * (w / 2 + 10) * scale, h / 2 * scale), 0, BodyType.Static);
            wall.CreateRectangle(20 * scale, (h + 80) * scale, 1, AVec.Zero);
        }
        var random = new Random(1);
        var bodies = new List<Body>();
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, column = i % perRow;
            float x = -w / 2 + Container.BulletRadius + 2 + column * spacing + (row % 2) * spacing * 0.5f + (float)(random.NextDouble() * 4 - 2);
            if (x > w / 2 - Container.BulletRadius) x -= spacing;
            float y = 60 + row * spacing + (float)(random.NextDouble() * 4 - 2);
            var body = world.CreateBody(new AVec(x * scale, y * scale), 0, BodyType.Dynamic);
            var fixture = body.CreateCircle(radiusMetres, 1);
            fixture.Friction = 0.4f;
            body.LinearVelocity = new AVec(0, -100 * scale);
            bodies.Add(body);
        }

        int settle = 0;
        while (settle < settleSeconds * 60)
        {
            world.Step(1f / 60f);
            settle++;
            if (settle >= 120 && settle % 30 == 0 && bodies.All(b => !b.Awake)) break;
        }
        int awakeAfter = bodies.Count(b => b.Awake);

        var times = new double[steps];
        double collide = 0, solve = 0, toi = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            collide += Ms(world.ContactsUpdateTime) + Ms(world.NewContactsTime);
            solve += Ms(world.SolveUpdateTime);
            toi += Ms(world.ContinuousPhysicsTime);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        return string.Create(CultureInfo.InvariantCulture,
            $"library only, radius {radiusMetres} m, N={count}: settled {settle / 60.0:0.0} s, {awakeAfter} awake | mean {times.Average():0.000} ms, p99 {times[(int)Math.Ceiling(steps * 0.99) - 1]:0.000} ms | collide {collide / steps:0.000}, solve {solve / steps:0.000}, toi {toi / steps:0.000} ms | contacts {world.ContactCount} | {allocated / (double)steps:0} B/step");
    }

    /// <summary>The library keeps stopwatch ticks in its TimeSpans.</summary>
    private static double Ms(TimeSpan span) => span.Ticks * 1000.0 / Stopwatch.Frequency;
}
