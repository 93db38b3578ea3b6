using System.Security.Cryptography;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Physics.SoftStep;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

/// <summary>The soft-step solver's own rules: its colours, its lanes, its left-over pass, its stores.</summary>
public sealed class SolverTests
{
    /// <summary>A fixed pour into a cup with a conveyor, the solver's lane width set; every candy, and the world.</summary>
    private static (World World, List<GameObject> Candies) Pour(LaneWidth lanes, int candies = 120)
    {
        var world = NewWorld(11);
        var backend = (SoftStepBackend)world.Physics.Backend;
        backend.LaneWidth = lanes;
        Box(world, "floor", 0, -300, 400, 20);
        Box(world, "left", -200, -150, 20, 300);
        Box(world, "right", 200, -150, 20, 300);
        Box(world, "belt", -60, 100, 200, 10, rotation: -10).AddComponent<SurfaceEffector2D>().Speed = 150;
        var list = new List<GameObject>();
        for (int i = 0; i < candies; i++)
        {
            var ball = Ball(world, "ball" + i, world.Random.Range(-150f, 150f), 200 + i % 10 * 12);
            ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(world.Random.Range(-200f, 200f), -300);
            list.Add(ball);
            if (i % 10 == 9) world.Tick(Frame);
        }
        return (world, list);
    }

    /// <summary>
    /// A hub ringed by more candies than there are colours, pressed in towards it with gravity off: the hub's
    /// first constraints get colours, the rest go to the one-by-one pass.
    /// </summary>
    private static (World World, List<GameObject> Candies) Crowd(LaneWidth lanes)
    {
        var world = NewWorld(3);
        world.Physics.Gravity = Vector2.Zero;
        ((SoftStepBackend)world.Physics.Backend).LaneWidth = lanes;
        var list = new List<GameObject> { Ball(world, "hub", 0, 0, radius: 120) };
        int ring = SoftStepBackend.MaxColours + 8;
        for (int i = 0; i < ring; i++)
        {
            float angle = i * 2 * MathF.PI / ring;
            var candy = Ball(world, "ring" + i, MathF.Cos(angle) * 132, MathF.Sin(angle) * 132, radius: 9);
            candy.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-MathF.Cos(angle), -MathF.Sin(angle)) * 60;
            list.Add(candy);
        }
        return (world, list);
    }

    /// <summary>
    /// A block of candies made all at once, row on row on a floor: the first step makes thousands of constraints
    /// where no step made any before, more than the room kept and more than any colour's share of the lanes.
    /// </summary>
    private static (World World, List<GameObject> Candies) Block(LaneWidth lanes)
    {
        var world = NewWorld(5);
        ((SoftStepBackend)world.Physics.Backend).LaneWidth = lanes;
        Box(world, "floor", 0, -20, 1400, 20);
        var list = new List<GameObject>();
        for (int row = 0; row < 30; row++)
        {
            for (int column = 0; column < 40; column++)
                list.Add(Ball(world, $"candy{row}-{column}", -560 + column * 28 + row % 2 * 14, 14 + row * 25));
        }
        return (world, list);
    }

    private static string Hash(List<GameObject> bodies)
    {
        var bytes = new List<byte>();
        foreach (var body in bodies)
        {
            var rb = body.GetComponent<Rigidbody2D>()!;
            foreach (float f in new[] { body.Position.X, body.Position.Y, body.EulerAngles.Z, rb.Velocity.X, rb.Velocity.Y, rb.AngularVelocity })
                bytes.AddRange(BitConverter.GetBytes(f));
        }
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()))[..16].ToLowerInvariant();
    }

    [Fact]
    public void The_lane_constants_describe_the_solver_body_as_laid_out()
    {
        Assert.True(SoftStepBackend.BodyLayoutMatches());
    }

    [Fact]
    public void No_two_constraints_of_one_colour_share_a_moving_body()
    {
        var (world, _) = Pour(LaneWidth.Wide256);
        var backend = (SoftStepBackend)world.Physics.Backend;
        for (int frame = 0; frame < 120; frame++)
        {
            world.Tick(Frame);
            Assert.True(backend.ColoursShareNoBody(), $"frame {frame}");
        }
    }

    /// <summary>The wide lanes and the one-by-one pass, colour after colour, give the same bits, left-overs or not.</summary>
    [Theory]
    [InlineData("pour")]
    [InlineData("crowd")]
    [InlineData("block")]
    public void The_wide_lanes_give_the_same_bits_as_the_one_by_one_pass(string scene)
    {
        string Run(LaneWidth lanes)
        {
            var (world, candies) = scene switch
            {
                "pour" => Pour(lanes),
                "crowd" => Crowd(lanes),
                _ => Block(lanes),
            };
            PhysicsScene.Run(world, 2);
            return Hash(candies);
        }

        Assert.Equal(Run(LaneWidth.Scalar), Run(LaneWidth.Wide256));
    }

    /// <summary>
    /// Candies fired into a pile, growing in as the cannon's do, while a few are taken away early and others made
    /// in their slots, and more shapes join than the first room holds, a crate too big for the grid's cells
    /// landing among them: the pair search beside an older grid makes the same pairs, in the same order, as a grid
    /// built afresh in every step, so the bits agree.
    /// </summary>
    [Fact]
    public void An_older_grid_with_the_changed_shapes_beside_it_finds_what_a_fresh_grid_finds()
    {
        string Run(int rebuildAfterChanges)
        {
            var world = NewWorld(7);
            ((SoftStepBackend)world.Physics.Backend).RebuildAfterChanges = rebuildAfterChanges;
            Box(world, "floor", 0, -20, 1000, 20);
            Box(world, "left", -500, 300, 20, 700);
            Box(world, "right", 500, 300, 20, 700);
            var candies = new List<GameObject>();
            for (int row = 0; row < 6; row++)
            {
                for (int column = 0; column < 32; column++)
                    candies.Add(Ball(world, $"candy{row}-{column}", -450 + column * 29 + row % 2 * 14, 14 + row * 26));
            }
            var crate = world.CreateObject("crate");
            crate.Position = new Vector3(0, 600, 0);
            crate.AddComponent<Rigidbody2D>();
            crate.AddComponent<BoxCollider2D>().Size = new Vector2(720, 260); // more cells than the grid lists a box in
            candies.Add(crate);
            // 196 shapes at first; the shots take them past the room of 256 midway, which grows the grid's arrays.
            for (int frame = 0; frame < 300; frame++)
            {
                if (frame % 3 == 0)
                {
                    var shot = Ball(world, "shot" + frame, -400 + frame * 37 % 800, 500);
                    shot.AddComponent<Fired>().Velocity = new Vector2(frame % 2 == 0 ? 300 : -300, -600);
                    candies.Add(shot);
                }
                if (frame % 20 == 10 && frame < 60)
                {
                    world.Destroy(candies[frame]);
                    candies.RemoveAt(frame);
                }
                world.Tick(Frame);
            }
            return Hash(candies);
        }

        string fresh = Run(0);
        Assert.Equal(fresh, Run(-1)); // as the game runs
        Assert.Equal(fresh, Run(int.MaxValue)); // built again only when shapes go or change kind
    }

    [Fact]
    public void A_body_with_more_constraints_than_colours_sends_only_its_extra_ones_to_the_one_by_one_pass()
    {
        var (world, candies) = Crowd(LaneWidth.Wide256);
        var backend = (SoftStepBackend)world.Physics.Backend;
        int most = 0, leftOver = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            world.Tick(Frame);
            most = Math.Max(most, backend.MostConstraintsOnOneBody());
            leftOver = Math.Max(leftOver, backend.LeftOverConstraints);
        }

        Assert.Equal(candies.Count - 1, most);
        // The ring's own contacts side by side take no colour the hub needs more than once each.
        Assert.InRange(leftOver, most - SoftStepBackend.MaxColours, most - SoftStepBackend.MaxColours + 2);
        // Solved all the same: no candy of the ring ends inside the hub.
        foreach (var candy in candies.Skip(1)) Assert.True((Pos(candy) - Pos(candies[0])).Length() > 120 + 9 - 1.5f, $"{candy.Name} is inside the hub");
    }

    /// <summary>
    /// The physics alone, pinned across versions: the fixed pour ends in these bits on x64 Linux (.NET 10), on
    /// either lane width. A change of the solver that is meant to change results re-records it, in a commit of its own.
    /// </summary>
    [Fact]
    public void A_fixed_pour_ends_in_the_recorded_state()
    {
        const string Recorded = "c51d7057e583050f";
        var (world, candies) = Pour(SoftStepBackend.NativeLanes);
        Run(world, 3);

        Assert.Equal(Recorded, Hash(candies));
    }

    [Fact]
    public void Big_shapes_beyond_the_grid_meet_small_ones()
    {
        var world = NewWorld();
        // A floor hundreds of cells wide, and a falling crate that covers more cells than the grid lists.
        Box(world, "floor", 0, -20, 40000, 40);
        var crate = world.CreateObject("crate");
        crate.Position = new Vector3(0, 400, 0);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(600, 600);
        var onFloor = Ball(world, "beside", 2000, 100);
        Run(world, 1);
        var onCrate = Ball(world, "on crate", 0, 1000);
        Run(world, 3);

        Assert.InRange(crate.Position.Y, 300 - 2, 300 + 2);
        Assert.InRange(onFloor.Position.Y, 14 - 2, 14 + 2);
        Assert.InRange(onCrate.Position.Y, 600 + 14 - 2, 600 + 14 + 2);
    }
}

/// <summary>The contact store's table against a plain dictionary, through adds, deletes, growth and shrinking.</summary>
public sealed class ContactStoreTests
{
    [Theory]
    [InlineData(50, 1)]
    [InlineData(3000, 2)] // past the table's first size: grows and rehashes while pairs come and go
    public void Every_pair_left_is_found_with_its_second_point_and_every_pair_deleted_is_gone(int pairs, int seed)
    {
        var store = new ContactStore();
        var model = new Dictionary<(int, int), bool>();
        var random = new System.Random(seed);
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < pairs; i++)
            {
                int a = random.Next(0, 400), b = a + 1 + random.Next(0, 400);
                if (model.ContainsKey((a, b))) continue;
                int index = store.Add(a, b);
                // Every third has a second point, as outlines side by side do; it must stay its contact's through every move.
                bool second = random.Next(3) == 0;
                if (second) store.ExtraOf(ref store.Items[index]).Second.Id = a * 1000 + b;
                model[(a, b)] = second;
            }
            // Delete about a third, as the broad phase does when boxes part (the last contact takes the freed place).
            for (int i = store.Count - 1; i >= 0; i--)
            {
                if (random.Next(3) != 0) continue;
                model.Remove((store.Items[i].ShapeA, store.Items[i].ShapeB));
                store.RemoveAt(i);
            }
            // Shrunk to just above what it holds, as a settled pile's room is: the next round's adds outgrow it.
            if (round == 1) store.Resize(store.Count + 10);
            if (round == 2) store.Reserve(4 * pairs);

            Assert.Equal(model.Count, store.Count);
            foreach (var (a, b) in model.Keys)
            {
                int index = store.Find(a, b);
                Assert.True(index >= 0, $"pair {a}-{b} lost after round {round}");
                Assert.Equal((a, b), (store.Items[index].ShapeA, store.Items[index].ShapeB));
                if (model[(a, b)]) Assert.Equal(a * 1000 + b, store.Second(ref store.Items[index]).Id);
                else Assert.Equal(-1, store.Items[index].Extra);
            }
            for (int i = 0; i < 200; i++)
            {
                int a = random.Next(0, 400), b = a + 1 + random.Next(0, 400);
                if (!model.ContainsKey((a, b))) Assert.Equal(-1, store.Find(a, b));
            }
        }
    }
}

/// <summary>A contact mixes its two colliders' materials when it is made; a change of material reaches the contacts that already are.</summary>
public sealed class MaterialChangeTests
{
    [Fact]
    public void A_box_held_on_a_slope_by_friction_slides_once_its_friction_is_taken_away()
    {
        var world = NewWorld();
        world.Physics.AllowSleep = false; // a change of material wakes nothing by itself
        var slope = Box(world, "slope", 0, 0, 600, 20, rotation: -20);
        slope.GetComponent<BoxCollider2D>()!.Friction = 1;
        var crate = world.CreateObject("crate");
        crate.Position = new Vector3(0, 40, 0);
        crate.EulerAngles = new Vector3(0, 0, -20);
        crate.AddComponent<Rigidbody2D>();
        var box = crate.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(40, 40);
        box.Friction = 1;
        Run(world, 1);
        float held = crate.Position.X;
        Run(world, 1);
        Assert.InRange(crate.Position.X - held, -2, 2);

        box.Friction = 0;
        slope.GetComponent<BoxCollider2D>()!.Friction = 0;
        Run(world, 1);

        Assert.True(crate.Position.X - held > 40, $"the crate slid only {crate.Position.X - held:0.0} units");
    }
}
