using JellyRain.Engine.Physics;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

/// <summary>
/// A shape looks for new partners only when it leaves the box it keeps around itself; these are the cases in
/// which something changes without that happening, and the pair must still be found.
/// </summary>
public sealed class PairKeepingTests
{
    [Fact]
    public void A_static_box_moved_onto_a_resting_ball_pushes_it_out()
    {
        var world = NewWorld();
        world.Physics.AllowSleep = false;
        Box(world, "floor", 0, -20, 400, 40);
        var wall = Box(world, "wall", 1000, 0, 20, 200);
        var ball = Ball(world, "ball", 0, 14);
        Run(world, 1f);

        // The wall comes to overlap the ball's right side by 6 units; the ball itself never moved.
        wall.Position = new Vector3(18, 100, 0);
        Run(world, 1f);

        Assert.True(ball.Position.X < -1.5f, $"the ball is pushed out to the left, at x {ball.Position.X}");
    }

    [Fact]
    public void A_ball_creeping_towards_another_meets_it()
    {
        var world = NewWorld();
        var mover = Ball(world, "mover", 0, 0);
        var still = Ball(world, "still", 40, 0);
        var moverBody = mover.GetComponent<Rigidbody2D>()!;
        moverBody.GravityScale = 0;
        still.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        // 20 units a second: a third of a unit a step, many steps inside its kept box.
        moverBody.Velocity = new Vector2(20, 0);

        Run(world, 2f);

        Assert.True(still.Position.X > 41, $"the still ball was pushed, at x {still.Position.X}");
        Assert.True(still.Position.X - mover.Position.X > 27, "the two never sink into each other");
    }

    [Fact]
    public void A_kinematic_body_on_the_floor_turned_dynamic_stays_on_it()
    {
        var world = NewWorld();
        Box(world, "floor", 0, -20, 400, 40);
        var block = world.CreateObject("block");
        block.Position = new Vector3(0, 10, 0);
        var rb = block.AddComponent<Rigidbody2D>();
        rb.BodyType = BodyType.Kinematic;
        block.AddComponent<BoxCollider2D>().Size = new Vector2(40, 20);
        Run(world, 0.5f);

        rb.BodyType = BodyType.Dynamic;
        Run(world, 1f);

        Assert.Equal(10, block.Position.Y, 0.5f);
    }
}
