/*
 * Checks that a simulation repeats exactly for the same seed. Pour builds a crowded scene, draws
 * its random values from the world's own generator and returns final positions with the trigger
 * log; the tests compare two pours of one seed and of two different seeds.
 */
using JellyRain.Engine.Physics;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A small pour into a cup with a mark and a conveyor; returns every position and the notification log.</summary>
    private static (List<Vector3> Positions, List<string> Log) Pour(int seed)
    {
        var world = NewWorld(seed);
        var lines = new List<string>();
        Box(world, "floor", 0, -300, 400, 20);
        Box(world, "left", -200, -150, 20, 300);
        Box(world, "right", 200, -150, 20, 300);
        var belt = Box(world, "belt", -60, 100, 200, 10, rotation: -10);
        belt.AddComponent<SurfaceEffector2D>().Speed = 150;
        var mark = Box(world, "mark", 0, -250, 380, 40, trigger: true);
        Log(mark, lines);
        var balls = new List<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            // Starting places and sideways speeds come from world.Random in a fixed order, so the
            // seed decides them. Drawing from another source here would break the comparison.
            var ball = Ball(world, "ball" + i, world.Random.Range(-150f, 150f), 200 + i * 12);
            ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(world.Random.Range(-200f, 200f), -300);
            balls.Add(ball);
            if (i % 10 == 0) world.Tick(Frame);
        }
        Run(world, 3f);
        return (balls.Select(b => b.Position).ToList(), lines);
    }

    [Fact]
    public void The_same_seed_and_frames_give_the_same_positions_and_notifications()
    {
        var first = Pour(7);
        var second = Pour(7);

        // The positions are compared exactly, without a tolerance, as even a tiny difference would
        // mean the runs diverged.
        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(first.Log, second.Log);
        // Two empty logs would be equal as well, so this makes sure that there was something to
        // compare.
        Assert.NotEmpty(first.Log);
    }

    [Fact]
    public void Another_seed_gives_another_pour()
    {
        Assert.NotEqual(Pour(7).Positions, Pour(8).Positions);
    }
}
