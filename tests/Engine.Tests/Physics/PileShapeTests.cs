using JellyRain.Engine.Physics;
using Xunit.Abstractions;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

/// <summary>
/// The engine's own solver piles candies as the Aether library did: the same pours, on both, give piles of
/// about the same height and width.
/// </summary>
public sealed class PileShapeTests
{
    private readonly ITestOutputHelper output;

    public PileShapeTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public enum Pour
    {
        /// <summary>A loose grid of candies dropped into a cup 680 wide, as the physics bench fills it.</summary>
        CupFill,

        /// <summary>A stream from a cannon onto a wide floor: the heap it builds shows how candies flow and spread.</summary>
        Heap,
    }

    [Theory]
    [InlineData(Pour.CupFill)]
    [InlineData(Pour.Heap)]
    public void A_pour_piles_up_as_high_and_as_wide_on_both_simulations(Pour pour)
    {
        var ours = Measure(PhysicsEngine.SoftStep, pour);
        var library = Measure(PhysicsEngine.Aether, pour);
        output.WriteLine($"{pour}: ours height {ours.Height:0.0} width {ours.Width:0.0}; Aether height {library.Height:0.0} width {library.Width:0.0}");

        Assert.InRange(ours.Height / library.Height, 0.93f, 1.07f);
        Assert.InRange(ours.Width / library.Width, 0.93f, 1.07f);
    }

    private static (float Height, float Width) Measure(PhysicsEngine engine, Pour pour)
    {
        var world = new World(new WorldOptions { Seed = 3, PhysicsEngine = engine }) { CatchComponentErrors = false };
        var candies = new List<GameObject>();
        if (pour == Pour.CupFill)
        {
            Box(world, "floor", 0, -20, 760, 40);
            Box(world, "left", -350, 500, 20, 1100);
            Box(world, "right", 350, 500, 20, 1100);
            for (int i = 0; i < 600; i++)
            {
                float x = -320 + (i % 20) * 32 + (i / 20 % 2) * 16 + world.Random.Range(-2f, 2f);
                candies.Add(Ball(world, "candy", x, 40 + i / 20 * 32));
            }
            Run(world, 12);
        }
        else
        {
            Box(world, "floor", 0, -20, 2400, 40);
            for (int frame = 0; frame < 60 * 8; frame++)
            {
                if (frame % 6 == 0)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        var candy = Ball(world, "candy", world.Random.Range(-6f, 6f), 700);
                        candy.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(world.Random.Range(-120f, 120f), -400);
                        candy.GetComponent<Rigidbody2D>()!.LinearDamping = 0.25f;
                        candy.GetComponent<Rigidbody2D>()!.AngularDamping = 0.5f;
                        candy.GetComponent<CircleCollider2D>()!.Bounciness = 0.1f;
                        candies.Add(candy);
                    }
                }
                world.Tick(Frame);
            }
            Run(world, 6);
        }
        var ys = candies.Select(c => c.Position.Y).Where(y => y > -100).OrderBy(y => y).ToArray();
        var xs = candies.Where(c => c.Position.Y > -100).Select(c => c.Position.X).OrderBy(x => x).ToArray();
        float height = ys[(int)(ys.Length * 0.95f)];
        float width = xs[(int)(xs.Length * 0.975f)] - xs[(int)(xs.Length * 0.025f)];
        return (height, width);
    }
}
