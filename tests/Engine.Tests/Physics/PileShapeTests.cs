using JellyRain.Engine.Physics;
using Xunit.Abstractions;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

/// <summary>The engine's own solver piles candies as the Aether library did: the same pour gives a pile of about the same height and width.</summary>
public sealed class PileShapeTests
{
    private readonly ITestOutputHelper output;

    public PileShapeTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>A loose grid of candies dropped into the physics bench's container, 680 wide, as the bench fills it.</summary>
    [Fact]
    public void A_cup_fills_as_high_and_as_wide_on_both_simulations()
    {
        var ours = Measure(PhysicsEngine.SoftStep);
        var library = Measure(PhysicsEngine.Aether);
        output.WriteLine($"ours height {ours.Height:0.0} width {ours.Width:0.0}; Aether height {library.Height:0.0} width {library.Width:0.0}");

        Assert.InRange(ours.Height / library.Height, 0.93f, 1.07f);
        Assert.InRange(ours.Width / library.Width, 0.93f, 1.07f);
    }

    [Fact]
    public void No_candy_of_the_settled_pile_ends_inside_the_floor_or_a_wall()
    {
        var candies = Fill(PhysicsEngine.SoftStep);
        foreach (var candy in candies)
        {
            var p = candy.Position;
            Assert.InRange(p.X, -Width / 2 + 14 - 2, Width / 2 - 14 + 2);
            Assert.True(p.Y >= FloorTop(p.X) + 14 - 2, $"{candy.Name} at {p} is inside the floor (its top is at {FloorTop(p.X)})");
        }
    }

    private const float Width = 680;

    /// <summary>The top of the container's floor: 30 at the walls, down to 10 at the funnel's rim and 0 in its middle.</summary>
    private static float FloorTop(float x)
    {
        float ax = MathF.Abs(x), rim = Width * 0.15f;
        return ax <= rim ? 10 * ax / rim : 10 + 20 * (ax - rim) / (Width / 2 + 20 - rim);
    }

    private static (float Height, float Width) Measure(PhysicsEngine engine)
    {
        var candies = Fill(engine);
        var ys = candies.Select(c => c.Position.Y).OrderBy(y => y).ToArray();
        var xs = candies.Select(c => c.Position.X).OrderBy(x => x).ToArray();
        return (ys[(int)(ys.Length * 0.95f)], xs[(int)(xs.Length * 0.9f)] - xs[(int)(xs.Length * 0.1f)]);
    }

    private static List<GameObject> Fill(PhysicsEngine engine)
    {
        JellyRain.Engine.Physics.Aether.AetherBaseline.Install();
        var world = new World(new WorldOptions { Seed = 3, PhysicsEngine = engine }) { CatchComponentErrors = false };
        var candies = new List<GameObject>();
        // The bench's container: a concave floor with a shallow funnel between box walls.
        const float w = Width;
        world.CreateObject("floor").AddComponent<PolygonCollider2D>().Points = new List<Vector2>
        {
            new(-w / 2 - 20, -40), new(w / 2 + 20, -40), new(w / 2 + 20, 30), new(w * 0.15f, 10), new(0, 0), new(-w * 0.15f, 10), new(-w / 2 - 20, 30),
        };
        Box(world, "left", -w / 2 - 10, 550, 20, 1180);
        Box(world, "right", w / 2 + 10, 550, 20, 1180);
        for (int i = 0; i < 600; i++)
        {
            float x = -318 + (i % 20) * 32 + (i / 20 % 2) * 16 + world.Random.Range(-2f, 2f);
            candies.Add(Ball(world, "candy", x, 40 + i / 20 * 32));
        }
        Run(world, 12);
        return candies;
    }
}
