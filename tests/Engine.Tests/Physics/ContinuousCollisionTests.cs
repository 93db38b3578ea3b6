/*
 * Checks that fast movers do not tunnel through thin obstacles between two steps. The scenes pick
 * speeds at which a body travels further in 1/60 s than the obstacle is thick, for bullets, a
 * heavy plank and a kinematic paddle. The tests then look at which side the mover ends on.
 */
using JellyRain.Engine.Physics;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

public class ContinuousCollisionTests
{
    /// <summary>
    /// At 3000 units per second the bullet moves 50 units per step, more than its diameter plus the
    /// plank's thickness (28 + 10 = 38), so checking end positions alone could miss the plank.
    /// </summary>
    [Theory]
    [InlineData(800f, 0f)]
    [InlineData(800f, 35f)]
    [InlineData(1000f, 0f)]
    [InlineData(3000f, 0f)]
    [InlineData(6000f, 10f)]
    public void A_fast_bullet_does_not_pass_through_a_thin_plank(float speed, float angle)
    {
        var world = NewWorld();
        var plank = Box(world, "plank", 0, 0, 5000, 10, rotation: angle);
        var bullet = Ball(world, "bullet", 0, 300);
        var rb = bullet.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(0, -speed);

        for (int i = 0; i < 60; i++)
        {
            world.Tick(Frame);
            // Height of the bullet's centre above the plank's middle line.
            float above = Vector2.Dot(Pos(bullet) - Pos(plank), plank.Up);
            // 5 is half the plank's thickness, so the centre may not even reach the surface.
            // Measuring along the plank's up direction makes this work for the tilted cases too.
            Assert.True(above > 5, $"after {i + 1} steps the bullet is {above} units above the plank's middle");
        }
    }

    [Fact]
    public void A_fast_bullet_does_not_pass_through_an_edge()
    {
        var world = NewWorld();
        var edge = world.CreateObject("edge");
        edge.AddComponent<EdgeCollider2D>().Points = new List<Vector2> { new(-300, 0), new(300, 0) };
        var bullet = Ball(world, "bullet", 0, 300);
        var rb = bullet.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        // About 43 units per step against a diameter of 28, and the edge has no thickness to help.
        rb.Velocity = new Vector2(0, -2600);

        Run(world, 1f);

        Assert.True(bullet.Position.Y > 0);
    }

    [Fact]
    public void A_dropping_plank_with_fifty_times_gravity_lands_on_the_floor_instead_of_falling_through()
    {
        var world = NewWorld();
        Box(world, "floor", 0, -600, 800, 10);
        var plank = world.CreateObject("plank");
        plank.Position = new Vector3(0, 300, 0);
        var rb = plank.AddComponent<Rigidbody2D>();
        plank.AddComponent<BoxCollider2D>().Size = new Vector2(200, 10);
        rb.GravityScale = 50;

        Run(world, 1f);

        // The floor's top is at -595 and half the plank is 5, so it rests near -590. Free fall
        // over those 890 units would reach about 12,650 units per second, some 210 units per step.
        Assert.InRange(plank.Position.Y, -600, -585);
    }

    [Fact]
    public void A_fast_kinematic_paddle_pushes_a_ball_instead_of_passing_through_it()
    {
        var world = NewWorld();
        var paddle = world.CreateObject("paddle");
        paddle.Position = new Vector3(-300, 0, 0);
        var rb = paddle.AddComponent<Rigidbody2D>();
        rb.BodyType = BodyType.Kinematic;
        paddle.AddComponent<BoxCollider2D>().Size = new Vector2(10, 200);
        var ball = Ball(world, "ball", 0, 0);
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        Run(world, 0.1f);

        // The paddle covers about 67 units per step, while paddle and ball together are 38 wide,
        // so it could jump over the ball from one step to the next.
        rb.Velocity = new Vector2(4000, 0);
        Run(world, 0.2f);

        Assert.True(ball.Position.X > paddle.Position.X, $"the ball at {ball.Position.X} is behind the paddle at {paddle.Position.X}");
    }
}
