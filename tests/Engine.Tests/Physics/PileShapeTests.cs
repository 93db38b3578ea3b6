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

    private static (float Height, float Width) Measure(PhysicsEngine engine)
    {
        var world = new World(new WorldOptions { Seed = 3, PhysicsEngine = engine }) { CatchComponentErrors = false };
        var candies = new List<GameObject>();
        // The bench's container: a concave floor with a shallow funnel between box walls.
        const float w = 680;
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
        var ys = candies.Select(c => c.Position.Y).Where(y => y > -100).OrderBy(y => y).ToArray();
        var xs = candies.Where(c => c.Position.Y > -100).Select(c => c.Position.X).OrderBy(x => x).ToArray();
        float height = ys[(int)(ys.Length * 0.95f)];
        float width = xs[(int)(xs.Length * 0.9f)] - xs[(int)(xs.Length * 0.1f)];
        return (height, width);
    }
}
