/*
 * Tests how rigid bodies move, sleep, wake and carry their objects along, at a world gravity of
 * -1800 units a second squared. Most scenes come from the PhysicsScene helpers: NewWorld, Ball and
 * Box build them, Run plays a stretch of time and RunUntil waits for a condition within a time
 * limit. Position checks leave room for the solver's stepping error, and most expected numbers
 * follow from the ball radius of 14 and from g t^2 / 2.
 */
using JellyRain.Engine.Physics;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_free_body_falls_under_the_world_gravity_and_its_object_follows()
    {
        var world = new World();
        var go = world.CreateObject("b");
        var rb = go.AddComponent<Rigidbody2D>();
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 14;

        for (int i = 0; i < 60; i++) world.Tick(1 / 60f);

        // v = g t; y = g t^2 / 2 plus what stepping adds: semi-implicit Euler over n steps of dt gives
        // g dt^2 n(n+1)/2, at most the whole-step value (a solver with substeps comes closer to g t^2 / 2).
        Assert.Equal(-1800f, rb.Velocity.Y, 1f);
        // The full Euler sum is -0.5 * 1830 = -915 and the exact fall -900, so with one unit of
        // slack the range is -916 to -899.
        Assert.InRange(go.Position.Y, -1800f / 3600f * 60 * 61 / 2 - 1, -1800f / 2 + 1);
        Assert.Equal(1, world.Physics.BodyCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(50f)]
    [InlineData(-0.5f)]
    public void Changing_the_gravity_scale_mid_fall_changes_the_fall_from_the_next_step(float scale)
    {
        var world = NewWorld();
        var ball = Ball(world, "ball", 0, 0);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        Run(world, 0.25f);
        float before = rb.Velocity.Y;

        rb.GravityScale = scale;
        Run(world, 0.05f);

        // The speed gained so far stays and only the new gain is scaled. After 0.25 s it is about
        // -450; scale 50 adds -4500 in 0.05 s, scale -0.5 adds 45 upwards.
        float expected = before + scale * -1800f * 0.05f;
        // The tolerance grows with the speed, as -4950 cannot be held to the same absolute error
        // as -450.
        Assert.Equal(expected, rb.Velocity.Y, MathF.Max(1f, MathF.Abs(expected) * 1e-3f));
    }

    [Fact]
    public void A_resting_body_with_gravity_switched_off_and_on_again_starts_falling()
    {
        var world = NewWorld();
        var plank = world.CreateObject("plank");
        var rb = plank.AddComponent<Rigidbody2D>();
        // Without gravity the plank hangs still in the air and can fall asleep with nothing under
        // it.
        rb.GravityScale = 0;
        plank.AddComponent<BoxCollider2D>().Size = new Vector2(120, 10);
        Assert.True(RunUntil(world, () => !rb.IsAwake, 3f), "a body at rest falls asleep");

        // Setting the scale must wake the body, since a sleeping one is not moved. At 50 times
        // gravity it falls at least 450 units in 0.1 s, far past the 100 asked for.
        rb.GravityScale = 50;
        Run(world, 0.1f);

        Assert.True(plank.Position.Y < -100, $"the plank should drop, is at {plank.Position.Y}");
    }

    /// <summary>
    /// A body turned kinematic while it touches a moving kinematic one: no constraint joins them (neither is
    /// dynamic), yet the touch keeps the still one awake until they part, as any touch does.
    /// </summary>
    [Fact]
    public void A_still_body_touching_a_moving_one_stays_awake_when_neither_is_dynamic()
    {
        var world = NewWorld();
        world.Physics.Gravity = Vector2.Zero;
        var mover = Ball(world, "mover", 0, 0);
        var moverBody = mover.GetComponent<Rigidbody2D>()!;
        moverBody.BodyType = BodyType.Kinematic;
        moverBody.Velocity = new Vector2(0, 4); // faster than a body at rest
        // Two radii make 28, so at 27.9 the balls overlap by 0.1 and touch from the first step.
        var rider = Ball(world, "rider", 27.9f, 0);
        var riderBody = rider.GetComponent<Rigidbody2D>()!;
        // The touch has to begin while the rider is still dynamic; only then is it turned
        // kinematic.
        world.Tick(Frame);
        riderBody.BodyType = BodyType.Kinematic;
        riderBody.Velocity = Vector2.Zero;

        // In 1.2 s the mover climbs 4 * 1.2 = 4.8 units, still short of the 8 or so at which they
        // part.
        Run(world, 1.2f);
        Assert.True(riderBody.IsAwake, "the rider fell asleep while the mover slid along it");

        // Once the mover has passed it by, nothing keeps it awake.
        Assert.True(RunUntil(world, () => !riderBody.IsAwake, 6f), "the rider never fell asleep");
        // They part once the mover is about 8 units up (the two radii and the contact's reach, 29.1 units apart).
        Assert.True(mover.Position.Y > 8, $"the rider fell asleep with the mover still beside it at {mover.Position.Y}");
    }

    [Fact]
    public void Moving_the_object_teleports_its_body_and_keeps_its_velocity()
    {
        var world = NewWorld();
        var ball = Ball(world, "ball", 0, 0);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(120, 0);
        Run(world, 0.5f);

        ball.Position = new Vector3(-300, 500, 0);
        world.Tick(Frame);

        // The velocity carries on from the new place: one frame at 120 units a second adds 2, so
        // -300 becomes -298. The jump itself must not count as speed.
        Assert.Equal(-298, ball.Position.X, 0.1f);
        Assert.Equal(500, ball.Position.Y, 0.01f);
        Assert.Equal(120, rb.Velocity.X, 0.01f);
    }

    [Fact]
    public void Moving_a_static_collider_away_lets_a_sleeping_body_fall()
    {
        var world = NewWorld();
        var shelf = Box(world, "shelf", 0, 0, 200, 20);
        // The shelf's top is at 10, so the ball comes to rest at 24, half a unit below its start.
        var ball = Ball(world, "ball", 0, 24.5f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        Assert.True(RunUntil(world, () => !rb.IsAwake, 5f));

        // The ball sleeps and is not touched itself; taking its support away has to wake it.
        shelf.Position = new Vector3(1000, 0, 0);
        Run(world, 0.5f);

        Assert.True(ball.Position.Y < -100);
    }

    [Fact]
    public void A_body_under_a_turned_and_scaled_parent_writes_its_world_pose_back()
    {
        var world = NewWorld();
        var parent = world.CreateObject("parent");
        parent.Position = new Vector3(100, 50, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var ball = Ball(world, "ball", 100, 50, parent: parent);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        // Body velocity is in world units. Although the parent is turned by 90 degrees and
        // doubled, the ball goes 60 units along world x, from 100 to 160, and stays at y 50.
        rb.Velocity = new Vector2(60, 0);
        rb.AngularVelocity = 90;

        Run(world, 1f);

        Assert.Equal(160, ball.Position.X, 0.1f);
        Assert.Equal(50, ball.Position.Y, 0.1f);
        // One second at 90 degrees a second, measured against the parent, whose own turn must not
        // be counted in.
        Assert.Equal(90, GameObject.NormalizeAngle(ball.WorldRotationZ - parent.WorldRotationZ + 360), 0.1f);
        // The circle takes the parent's scale: radius 14 * 2.
        var shapes = new List<DebugShape>();
        world.Physics.CollectDebugShapes(shapes);
        Assert.Equal(28, Assert.Single(shapes).Radius, 0.01f);
    }

    [Fact]
    public void A_rigid_body_added_to_a_static_collider_takes_it_over_and_removing_it_makes_it_static_again()
    {
        var world = NewWorld();
        var crate = Box(world, "crate", 0, 0, 40, 40);
        Run(world, 0.1f);
        Assert.Null(crate.GetComponent<BoxCollider2D>()!.AttachedRigidbody);

        var rb = crate.AddComponent<Rigidbody2D>();
        Run(world, 0.5f);
        Assert.Same(rb, crate.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        float y = crate.Position.Y;
        // Half a second of free fall is about 225 units, so the crate is plainly dynamic now.
        Assert.True(y < -50);

        // Disabling the component is enough to give the collider back to the static world. The
        // crate must then stay exactly where it is, even when hit.
        rb.Enabled = false;
        var ball = Ball(world, "ball", 0, y + 100);
        Run(world, 1f);
        Assert.Equal(y, crate.Position.Y);
        // The ball rests on the crate: half its height, 20, plus the radius, 14. The crate no
        // longer counts as a body, which leaves one.
        Assert.Equal(y + 34, ball.Position.Y, 1f);
        Assert.Equal(1, world.Physics.BodyCount);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_only_and_pushes_dynamic_bodies()
    {
        var world = NewWorld();
        var pusher = world.CreateObject("pusher");
        var rb = pusher.AddComponent<Rigidbody2D>();
        rb.BodyType = BodyType.Kinematic;
        rb.Velocity = new Vector2(100, 0);
        pusher.AddComponent<BoxCollider2D>().Size = new Vector2(20, 100);
        Box(world, "floor", 0, -70, 2000, 20);
        // The floor's top is at -60, so the ball starts at rest on it, and the pusher, which
        // reaches down to -50, meets it with its flat side.
        var ball = Ball(world, "ball", 40, -46);

        Run(world, 2f);

        Assert.Equal(200, pusher.Position.X, 0.5f);
        Assert.Equal(0, pusher.Position.Y, 0.01f);
        // After 2 s the pusher's front is at 200 + 10 = 210; a ball still behind that would have
        // been run through.
        Assert.True(ball.Position.X > 210, $"the ball is pushed ahead, at {ball.Position.X}");
    }

    [Fact]
    public void A_body_growing_in_from_scale_zero_gets_a_small_valid_shape_that_grows_without_losing_contacts()
    {
        var world = NewWorld();
        var lines = new List<string>();
        Box(world, "floor", 0, -20, 400, 40);
        var ball = Ball(world, "ball", 0, 0.5f);
        Log(ball, lines);
        // A circle of radius zero would be no valid shape, so the collider keeps a radius between
        // 0.5 and 1 while the object's scale is zero.
        ball.LocalScale = Vector3.Zero;
        var shapes = new List<DebugShape>();

        Run(world, 0.5f);
        world.Physics.CollectDebugShapes(shapes);
        var tiny = shapes.Single(s => s.Owner == ball);
        Assert.InRange(tiny.Radius, 0.5f, 1f);
        Assert.Equal(new[] { "ball:hit:floor:own=ball:body=none" }, lines);

        // Quarters are exact in binary, so the loop runs four times and ends at a scale of exactly
        // 1.
        for (float s = 0.25f; s <= 1f; s += 0.25f)
        {
            ball.LocalScale = new Vector3(s, s, 1);
            world.Tick(Frame);
        }
        Run(world, 0.5f);
        // The list is emptied first, so that Single finds the ball's new shape and not also the
        // tiny one from before.
        shapes.Clear();
        world.Physics.CollectDebugShapes(shapes);

        Assert.Equal(14, shapes.Single(s => s.Owner == ball).Radius, 0.01f);
        Assert.Equal(14, ball.Position.Y, 1f);
        // Still the one hit from the start: growing must change the shape in place, as a contact
        // that ended and began again would log a second line.
        Assert.Single(lines);
    }

    [Fact]
    public void A_settled_pile_falls_asleep_and_wakes_when_something_lands_on_it()
    {
        var world = NewWorld();
        Box(world, "floor", 0, -10, 300, 20);
        Box(world, "left", -160, 150, 20, 300);
        Box(world, "right", 160, 150, 20, 300);
        // Nine balls to a row, odd rows shifted by 8. The 32 between centres leaves a gap of 4,
        // and the rightmost edge, 134 + 14 = 148, stays inside the wall face at 150.
        for (int i = 0; i < 50; i++) Ball(world, "ball" + i, -130 + (i % 9) * 32 + (i / 9 % 2) * 8, 20 + (i / 9) * 32);

        Assert.True(RunUntil(world, () => world.Physics.AwakeBodyCount == 0, 20f), "the pile falls asleep");
        Ball(world, "late", 0, 400);
        Run(world, 0.6f);
        // More than 10 awake cannot be the late ball alone; the waking has spread through the
        // pile.
        Assert.True(world.Physics.AwakeBodyCount > 10, "the landing wakes the pile");
        Assert.True(RunUntil(world, () => world.Physics.AwakeBodyCount == 0, 20f), "and it settles again");
    }

    /// <summary>
    /// Steps are 1/60 s long. A frame of 1/120 s is too short for one, and a whole second would be
    /// due 60 but is held to 4, so a long stall cannot pile up work.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / 120f, 0)]
    [InlineData(1f, 4)]
    [InlineData(0f, 0)]
    public void Each_frame_runs_the_fixed_steps_that_are_due_up_to_the_catch_up_limit(float frame, int steps)
    {
        var world = NewWorld();
        Ball(world, "ball", 0, 0);

        world.Tick(frame);

        Assert.Equal(steps, world.Physics.LastFrameStepCount);
    }

    [Fact]
    public void Two_short_frames_make_one_step_and_a_paused_world_does_not_step()
    {
        var world = NewWorld();
        Ball(world, "ball", 0, 0);
        world.Tick(1f / 120f);
        world.Tick(1f / 120f);
        // The first half step is kept and not dropped, so the second one completes it.
        Assert.Equal(1, world.Physics.StepCount);

        world.Time.TimeScale = 0;
        world.Tick(1f / 60f);
        Assert.Equal(1, world.Physics.StepCount);
    }
}
