using JellyRain.Engine.Physics;
using JellyRain.Engine.Physics.SoftStep;
using JellyRain.Engine.Tweening;
using Xunit.Abstractions;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

/// <summary>
/// Candies fired as the cannon fires them (growing in from nothing at 800 units/s, a burst from one point) from
/// the throat of a narrow funnel into a jar: no candy spins up without bound, and none gathers more partners than the solver
/// has colours for.
/// </summary>
public sealed class SpinBoundTests
{
    private readonly ITestOutputHelper output;

    public SpinBoundTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void Candies_fired_through_a_funnel_keep_their_spin_and_their_partners_bounded()
    {
        var world = NewWorld(5);
        // A jar under a funnel whose throat the cannon fires from, as in the first level: two planks slanting
        // down to an opening of four candies, the muzzle between them, a peg under the throat.
        Box(world, "funnel-left", -97, 380, 114, 18, rotation: -46.7f);
        Box(world, "funnel-right", 97, 380, 114, 18, rotation: 46.7f);
        var peg = world.CreateObject("peg");
        peg.Position = new Vector3(0, 190, 0);
        peg.AddComponent<CircleCollider2D>().Radius = 22;
        Box(world, "floor", 0, -220, 380, 20);
        // Walls up past the funnel: the pile rises into the throat and fresh candies are born into it.
        Box(world, "left", -190, 100, 20, 660);
        Box(world, "right", 190, 100, 20, 660);
        var backend = (SoftStepBackend)world.Physics.Backend;
        float maxSpin = 0, bound = backend.MaxAngularSpeed * PhysicsUnits.RadToDeg;
        int mostConstraints = 0, leftOverSteps = 0;
        var candies = new List<Rigidbody2D>();
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            if (frame % 6 == 0 && frame < 10 * 60)
            {
                int burst = world.Random.Range(2, 6);
                for (int i = 0; i < burst; i++)
                {
                    var candy = Ball(world, "candy", 0, 361);
                    float angle = (-90 + 7 * world.Random.Range(-1, 2) + world.Random.Range(-30f, 30f)) * PhysicsUnits.DegToRad;
                    candy.AddComponent<Fired>().Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 800;
                    var rb = candy.GetComponent<Rigidbody2D>()!;
                    rb.LinearDamping = 0.25f;
                    rb.AngularDamping = 0.5f;
                    var circle = candy.GetComponent<CircleCollider2D>()!;
                    circle.Friction = 0.4f;
                    circle.Bounciness = 0.1f;
                    candies.Add(rb);
                }
            }
            world.Tick(Frame);
            foreach (var rb in candies) maxSpin = MathF.Max(maxSpin, MathF.Abs(rb.AngularVelocity));
            mostConstraints = Math.Max(mostConstraints, backend.MostConstraintsOnOneBody());
            if (backend.LeftOverConstraints > 0) leftOverSteps++;
        }
        output.WriteLine($"{candies.Count} candies; highest spin {maxSpin:0} deg/s (bound {bound:0}); most constraints on one body {mostConstraints}; steps with left-overs {leftOverSteps}");

        Assert.True(candies.Count > 80);
        Assert.InRange(maxSpin, 0, bound);
        // However crowded the throat, no candy has more partners than the solver has colours, so none waits
        // for the one-by-one pass.
        Assert.InRange(mostConstraints, 1, SoftStepBackend.MaxColours);
        Assert.Equal(0, leftOverSteps);
        // Nothing went through the jar: what did not fit spilled over the top and fell beside it.
        Assert.All(candies, rb => Assert.True(MathF.Abs(rb.GameObject.Position.X) > 190 || rb.GameObject.Position.Y > -210,
            $"a candy went through the jar's floor to {rb.GameObject.Position}"));
    }

    /// <summary>A lone candy spun up (radians per second) at one scale, then given another: the spin it has a step later.</summary>
    [Theory]
    [InlineData(0.05f, 200f, 1f, 0.5f)] // grown in: a twentieth of the size has 1/400 of the inertia, so 1/400 of the spin is kept
    [InlineData(1f, 2f, 0.5f, 8f)] // shrunk to half: a quarter of the inertia spins four times as fast
    [InlineData(1f, 5000f, 1f, 120 * MathF.PI)] // spun far too fast: held to a quarter turn per substep
    public void A_candy_keeps_its_angular_momentum_as_it_grows_and_never_spins_past_the_bound(float scaleBefore, float spin, float scaleAfter, float expected)
    {
        var world = NewWorld();
        var candy = Ball(world, "candy", 0, 0);
        candy.LocalScale = new Vector3(scaleBefore, scaleBefore, 1);
        world.Tick(Frame);
        var rb = candy.GetComponent<Rigidbody2D>()!;
        rb.AngularVelocity = spin * PhysicsUnits.RadToDeg;
        candy.LocalScale = new Vector3(scaleAfter, scaleAfter, 1);
        world.Tick(Frame);

        Assert.Equal(expected, rb.AngularVelocity * PhysicsUnits.DegToRad, expected * 1e-3f);
    }
}
