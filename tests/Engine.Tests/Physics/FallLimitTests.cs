/*
 * Checks what happens to bodies that drop below the world's FallLimit: they are taken out of the
 * simulation, their objects stay where they were, and triggers they were in are told. Removal is
 * observed through BodyCount, ContactPairCount and positions that stop changing.
 */
using JellyRain.Engine.Physics;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

public sealed class FallLimitTests
{
    [Fact]
    public void A_body_that_falls_out_of_the_level_leaves_the_simulation_where_it_was()
    {
        var world = NewWorld();
        var candy = Ball(world, "candy", 0, 0);
        var body = candy.GetComponent<Rigidbody2D>()!;
        body.Velocity = new Vector2(0, -2000);

        Run(world, 4);
        float frozenAt = candy.Position.Y;
        Run(world, 1);

        // The position is below the limit rather than on it, as the body is frozen where it had
        // got to. The exact comparison after another second shows that it no longer moves.
        Assert.True(frozenAt < world.Physics.FallLimit, $"still at {frozenAt}");
        Assert.Equal(frozenAt, candy.Position.Y);
        Assert.False(body.IsAwake);
        Assert.Equal(0, world.Physics.BodyCount);
    }

    [Fact]
    public void Fallen_bodies_that_touch_each_other_cost_nothing_and_stay_out_when_switched_off_and_on()
    {
        var world = NewWorld();
        var candies = new List<GameObject>();
        // The candies are 20 apart with a diameter of 28, so neighbours overlap from the start and
        // would form contact pairs if they were simulated.
        for (int i = 0; i < 20; i++) candies.Add(Ball(world, $"candy{i}", (i % 4) * 20, -1100 - (i / 4) * 20));
        Run(world, 3);

        Assert.Equal(0, world.Physics.BodyCount);
        Assert.Equal(0, world.Physics.ContactPairCount);
        var last = candies[^1];
        // Switching the collider and then the body off and on must not bring the fallen candy back
        // into the simulation.
        last.GetComponent<CircleCollider2D>()!.Enabled = false;
        last.GetComponent<CircleCollider2D>()!.Enabled = true;
        last.GetComponent<Rigidbody2D>()!.Enabled = false;
        last.GetComponent<Rigidbody2D>()!.Enabled = true;
        Run(world, 0.5f);
        Assert.Equal(0, world.Physics.BodyCount);
        Assert.Equal(0, world.Physics.ContactPairCount);
    }

    [Fact]
    public void A_trigger_a_body_was_in_when_it_fell_out_hears_it_leave()
    {
        var world = NewWorld();
        var lines = new List<string>();
        // The pit reaches from -1300 to -1100, so the candy at -1150 starts inside and its enter
        // comes before the leave.
        Log(Box(world, "pit", 0, -1200, 400, 200, trigger: true), lines);
        Ball(world, "candy", 0, -1150);
        Run(world, 2);

        Assert.Equal(new[] { "pit:enter:candy", "pit:leave:candy" }, lines);
    }
}
