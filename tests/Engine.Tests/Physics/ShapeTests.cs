/*
 * Drops balls onto colliders in a fresh world, steps the physics for a set time and judges a
 * collider by where the balls end up. A ball from the shared scene helper has a radius of 14
 * unless changed, so a ball at rest sits at the surface height plus 14. The later tests first let
 * a ball settle and then change a collider, to show that a change reaches bodies already in
 * contact.
 */
using JellyRain.Engine.Physics;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

public class ShapeTests
{
    [Fact]
    public void A_ball_dropped_into_a_concave_polygon_cup_rests_in_its_hollow()
    {
        var world = NewWorld();
        var cup = world.CreateObject("cup");
        cup.AddComponent<PolygonCollider2D>().Points = new List<Vector2>
        {
            new(-100, 0), new(100, 0), new(100, 100), new(80, 100), new(80, 20), new(-80, 20), new(-80, 100), new(-100, 100),
            new(-100, 50), // more corners than one library polygon holds
        };
        var ball = Ball(world, "ball", 0, 200);

        Run(world, 2f);

        // The hollow's floor is at 20, so the ball rests at 20 + 14 = 34. A cup filled in to its
        // convex hull would hold it at 100 + 14 = 114.
        Assert.Equal(34, ball.Position.Y, 1f);
        var shapes = new List<DebugShape>();
        world.Physics.CollectDebugShapes(shapes);
        Assert.True(shapes.Count(s => s.Kind == DebugShapeKind.Polygon) >= 3, "the cup is split into convex pieces");
    }

    [Fact]
    public void An_edge_chain_holds_bodies_on_either_side()
    {
        var world = NewWorld();
        var ramp = world.CreateObject("ramp");
        ramp.AddComponent<EdgeCollider2D>().Points = new List<Vector2> { new(-200, 0), new(100, 0), new(200, 100) };
        var above = Ball(world, "above", -100, 200);
        var below = Ball(world, "below", 0, -40);
        // Reversed gravity lifts this ball from -40 against the underside of the flat stretch at
        // 0, where it stops near -14.
        below.GetComponent<Rigidbody2D>()!.GravityScale = -1;

        Run(world, 3f);

        Assert.Equal(14, above.Position.Y, 2f);
        Assert.InRange(below.Position.Y, -20, -13);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)] // all on one line
    public void A_polygon_with_too_few_distinct_points_is_reported_and_left_out(int kind)
    {
        var world = NewWorld();
        world.CatchComponentErrors = true;
        var bad = world.CreateObject("bad");
        var polygon = bad.AddComponent<PolygonCollider2D>();
        polygon.Points = kind switch
        {
            0 => new List<Vector2>(),
            2 => new List<Vector2> { new(0, 0), new(10, 0), new(10, 0) },
            _ => new List<Vector2> { new(0, 0), new(10, 0), new(20, 0) },
        };
        var ball = Ball(world, "ball", 0, 100);

        Run(world, 1f);

        Assert.Contains(world.Log.Recent, line => line.Level == LogLevel.Error && line.Text.StartsWith("PolygonCollider2D on bad:", StringComparison.Ordinal));
        Assert.True(ball.Position.Y < -100, "nothing stops the ball");
    }

    [Fact]
    public void Resizing_a_collider_takes_effect_at_the_next_step()
    {
        var world = NewWorld();
        Box(world, "floor", 0, -10, 400, 20);
        var ball = Ball(world, "ball", 0, 14.5f);
        Run(world, 0.5f);

        // The ball rests at 14, so the larger circle reaches 16 units into the floor and has to be
        // pushed up to 30.
        ball.GetComponent<CircleCollider2D>()!.Radius = 30;
        Run(world, 0.5f);

        Assert.Equal(30, ball.Position.Y, 1f);
    }

    [Fact]
    public void A_collider_made_a_trigger_stops_holding_bodies()
    {
        var world = NewWorld();
        var floor = Box(world, "floor", 0, -10, 400, 20);
        var ball = Ball(world, "ball", 0, 14.5f);
        Run(world, 0.5f);

        floor.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        Run(world, 0.5f);

        Assert.True(ball.Position.Y < -50);
    }
}
