/*
 * Checks that a SurfaceEffector2D on a static box drags along whatever touches the box, and lets
 * go when disabled. Conveyor builds the shared scene of belt and crate; a test then runs it,
 * switches the effector if needed, and judges by the crate's velocity and position. The underside
 * test builds its own scene with a ball held up by reversed gravity.
 */
using JellyRain.Engine.Physics;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

public class SurfaceEffectorTests
{
    private static (World World, SurfaceEffector2D Effector, Rigidbody2D Crate) Conveyor(float speed)
    {
        var world = NewWorld();
        var belt = Box(world, "belt", 0, 0, 4000, 20);
        var effector = belt.AddComponent<SurfaceEffector2D>();
        effector.Speed = speed;
        var crate = world.CreateObject("crate");
        // The belt's top is at y 10 and the crate is 40 high, so at y 30 it starts just touching
        // and has no fall to settle from.
        crate.Position = new Vector3(0, 30, 0);
        var rb = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(40, 40);
        return (world, effector, rb);
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(-150f)]
    public void A_body_on_a_running_conveyor_moves_along_it_at_about_its_speed(float speed)
    {
        var (world, _, crate) = Conveyor(speed);

        Run(world, 1.5f);

        // The factors swap for a negative speed because the lower bound must come first: -150
        // gives -165 to -135, 300 gives 270 to 330.
        Assert.InRange(crate.Velocity.X, speed * (speed > 0 ? 0.9f : 1.1f), speed * (speed > 0 ? 1.1f : 0.9f));
        Assert.True(MathF.Sign(crate.GameObject.Position.X) == MathF.Sign(speed));
    }

    [Fact]
    public void A_disabled_conveyor_leaves_the_body_to_friction_and_it_stops()
    {
        var (world, effector, crate) = Conveyor(300);
        Run(world, 1f);

        effector.Enabled = false;
        Run(world, 1f);
        // Taken a second after the switch-off, so the slide to a stop is not counted as drift.
        float x = crate.GameObject.Position.X;
        Run(world, 0.5f);

        Assert.Equal(0, crate.Velocity.X, 1f);
        Assert.Equal(x, crate.GameObject.Position.X, 1f);
    }

    [Fact]
    public void A_conveyor_switched_on_again_wakes_the_sleeping_body()
    {
        var (world, effector, crate) = Conveyor(200);
        effector.Enabled = false;
        // The crate must really be asleep first, or the test would not show that enabling the
        // effector wakes it.
        Assert.True(RunUntil(world, () => !crate.IsAwake, 5f));

        effector.Enabled = true;
        Run(world, 0.5f);

        Assert.True(crate.Velocity.X > 150);
    }

    [Fact]
    public void The_surface_runs_clockwise_so_a_body_under_the_belt_goes_the_other_way()
    {
        var world = NewWorld();
        var belt = Box(world, "belt", 0, 0, 4000, 20);
        belt.AddComponent<SurfaceEffector2D>().Speed = 200;
        // The belt's underside is at y -10, so a ball of radius 14 at -24 starts touching it.
        var hanging = Ball(world, "hanging", 0, -24);
        var rb = hanging.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = -1; // pressed up against the underside

        Run(world, 1f);

        Assert.True(rb.Velocity.X < -150, $"moving left under the belt, at {rb.Velocity.X}");
    }
}
