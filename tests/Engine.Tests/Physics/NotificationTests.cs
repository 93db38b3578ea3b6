/*
 * Runs small worlds frame by frame and checks which objects hear of a contact, in what order and
 * how often, while bodies fall, rest, sleep, get switched off or are destroyed. Scenes come from
 * the PhysicsScene helpers; where the wording or order matters, a ContactLog per object writes
 * into a shared list that is compared at the end. Small private components change the simulation
 * from inside a handler, while contacts are being reported. The later tests read the contact
 * tracker's own counters, and PairTableTests checks the pair table alone, without a world.
 */
using JellyRain.Engine.Physics;
using static JellyRain.Engine.Tests.Physics.PhysicsScene;

namespace JellyRain.Engine.Tests.Physics;

public class NotificationTests
{
    [Fact]
    public void A_ball_falling_through_a_trigger_enters_stays_and_leaves_on_both_objects()
    {
        var world = NewWorld();
        // Both logs write to this one list, so the comparison below also fixes the order between
        // objects: the zone hears of each change before the ball does.
        var lines = new List<string>();
        var zone = Box(world, "zone", 0, 0, 200, 40, trigger: true);
        var zoneLog = Log(zone, lines);
        var ball = Ball(world, "ball", 0, 200);
        var ballLog = Log(ball, lines);

        Run(world, 1.5f);

        Assert.Equal(new[] { "zone:enter:ball", "ball:enter:zone", "zone:leave:ball", "ball:leave:zone" }, lines);
        // The ball overlaps the zone while its centre is between 34 and -34 (half height 20 plus
        // radius 14). Those 68 units pass in a handful of steps, so the count is held to a range
        // and not to one number.
        Assert.InRange(zoneLog.Stays, 2, 10);
        Assert.Equal(zoneLog.Stays, ballLog.Stays);
        Assert.True(Pos(ball).Y < -100, "a trigger does not hold the ball up");
    }

    [Fact]
    public void Stays_come_once_per_step_and_go_on_while_the_body_sleeps()
    {
        var world = NewWorld();
        Box(world, "floor", 0, -20, 400, 40);
        var zone = Box(world, "zone", 0, 20, 200, 40, trigger: true);
        var zoneLog = Log(zone, new List<string>());
        // The floor's top is at 0 and the radius is 14, so the ball starts half a unit above its
        // resting height, already inside the zone, and settles quickly enough to fall asleep.
        var ball = Ball(world, "ball", 0, 14.5f);

        Assert.True(RunUntil(world, () => !ball.GetComponent<Rigidbody2D>()!.IsAwake, 5f), "the resting ball falls asleep");
        int before = zoneLog.Stays;
        world.Tick(Frame);
        world.Tick(Frame);
        world.Tick(1f / 30f); // two steps in one frame

        // The two single frames give one stay each and the double-length frame gives two, so 1 + 1
        // + 2 = 4. A count per frame would give only 3.
        Assert.Equal(before + 4, zoneLog.Stays);
        Assert.False(ball.GetComponent<Rigidbody2D>()!.IsAwake);
    }

    [Fact]
    public void A_landing_reports_the_other_collider_its_own_collider_and_the_other_body()
    {
        var world = NewWorld();
        var lines = new List<string>();
        var floor = Box(world, "floor", 0, 0, 400, 20);
        Log(floor, lines);
        var ball = Ball(world, "ball", 0, 100);
        Log(ball, lines);

        Run(world, 2f);
        // In each line "own" is the listener's collider and "body" is the rigid body on the other
        // side. The floor box has no rigid body, so the ball's line ends in "none".
        Assert.Equal(new[] { "floor:hit:ball:own=floor:body=ball", "ball:hit:floor:own=ball:body=none" }, lines);

        lines.Clear();
        // Moving the ball by hand must end the contact just as a bounce would. Six frames are too
        // few for it to fall from 300 back to the floor, so no second hit gets into the list.
        ball.Position = new Vector3(0, 300, 0);
        Run(world, 0.1f);
        Assert.Equal(new[] { "floor:part:ball", "ball:part:floor" }, lines);
    }

    public enum Leaving { ColliderOff, RigidbodyOff, ObjectInactive, ObjectDestroyed }

    /// <summary>
    /// Switching off a component leaves the ball's object active, so its own log still hears the
    /// exit. An inactive or destroyed object hears nothing, and only the zone reports the leaving.
    /// </summary>
    [Theory]
    [InlineData(Leaving.ColliderOff, true)]
    [InlineData(Leaving.RigidbodyOff, true)]
    [InlineData(Leaving.ObjectInactive, false)]
    [InlineData(Leaving.ObjectDestroyed, false)]
    public void A_body_that_leaves_the_simulation_inside_a_trigger_is_reported_as_leaving(Leaving how, bool ownSideHearsIt)
    {
        var world = NewWorld();
        var lines = new List<string>();
        var zone = Box(world, "zone", 0, 0, 200, 200, trigger: true);
        Log(zone, lines);
        var counter = zone.AddComponent<BulletCounter>();
        var ball = Ball(world, "ball", 0, 0);
        // The tag must be set before the first step, because BulletCounter reads it when the enter
        // arrives; set later, the bullet would never be counted in.
        ball.Tag = "Bullet";
        // Without gravity the ball stays at the zone's centre, so the only thing that can end the
        // overlap is the switch below.
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        Log(ball, lines);
        Run(world, 0.1f);
        Assert.Equal(1, counter.Count);
        lines.Clear();

        switch (how)
        {
            case Leaving.ColliderOff: ball.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            case Leaving.RigidbodyOff: ball.GetComponent<Rigidbody2D>()!.Enabled = false; break;
            case Leaving.ObjectInactive: ball.SetActive(false); break;
            case Leaving.ObjectDestroyed: world.Destroy(ball); break;
        }
        Run(world, 0.05f);

        var expected = ownSideHearsIt ? new[] { "zone:leave:ball", "ball:leave:zone" } : new[] { "zone:leave:ball" };
        Assert.Equal(expected, lines);
        // The counter returns to 0 only if the exit arrives while the ball's tag can still be
        // read, even when the ball was destroyed.
        Assert.Equal(0, counter.Count);
        Assert.Equal(0, world.Physics.ContactPairCount);
    }

    [Fact]
    public void A_collider_switched_back_on_inside_a_trigger_enters_again()
    {
        var world = NewWorld();
        var lines = new List<string>();
        var zone = Box(world, "zone", 0, 0, 200, 200, trigger: true);
        Log(zone, lines);
        var ball = Ball(world, "ball", 0, 0);
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        var collider = ball.GetComponent<CircleCollider2D>()!;
        Run(world, 0.05f);

        collider.Enabled = false;
        // This frame lets the simulation run with the collider off, so that the leave is reported
        // before the collider comes back.
        world.Tick(Frame);
        collider.Enabled = true;
        Run(world, 0.05f);

        Assert.Equal(new[] { "zone:enter:ball", "zone:leave:ball", "zone:enter:ball" }, lines);
    }

    [Fact]
    public void A_bullet_retagged_inside_a_mark_still_leaves_but_is_not_counted_out()
    {
        var world = NewWorld();
        var lines = new List<string>();
        var mark = Box(world, "mark", 0, 0, 200, 60, trigger: true);
        var counter = mark.AddComponent<BulletCounter>();
        Log(mark, lines);
        // Equal heights make both balls reach the mark in the same step, and 80 units between
        // their centres keep them from touching each other.
        var first = Ball(world, "first", -40, 150);
        var second = Ball(world, "second", 40, 150);
        first.Tag = second.Tag = "Bullet";

        Assert.True(RunUntil(world, () => counter.Count == 2, 2f));
        first.Tag = "fail";
        // Four lines are the two enters and the two leaves. The retagged ball still writes its
        // leave, because ContactLog ignores tags, but BulletCounter skips it, so the count goes
        // from 2 to 1 and not to 0.
        Assert.True(RunUntil(world, () => lines.Count == 4, 2f));

        // Both enter in one step and leave in one step; within a step the order is the library's.
        Assert.Equal(new[] { "mark:enter:first", "mark:enter:second" }, lines.Take(2).Order());
        Assert.Equal(new[] { "mark:leave:first", "mark:leave:second" }, lines.Skip(2).Order());
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void A_trigger_that_switches_itself_off_when_hit_lets_later_bodies_pass()
    {
        var world = NewWorld();
        var lines = new List<string>();
        var pickup = Box(world, "pickup", 0, 0, 100, 100, trigger: true);
        pickup.AddComponent<SwitchOffWhenEntered>();
        Log(pickup, lines);
        Ball(world, "first", 0, 120);
        // The second ball starts 280 units above the first, so the pickup is already off when it
        // arrives. An enter from it would add a line and fail the comparison.
        Ball(world, "second", 0, 400);

        Run(world, 2f);

        Assert.Equal(new[] { "pickup:enter:first", "pickup:leave:first" }, lines);
        Assert.False(pickup.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_components_still_hear_of_the_contact()
    {
        var world = NewWorld();
        // NewWorld turns this off so that a handler's exception fails the test; here the exception
        // must be caught and logged instead.
        world.CatchComponentErrors = true;
        var lines = new List<string>();
        var zone = Box(world, "zone", 0, 0, 200, 40, trigger: true);
        zone.AddComponent<ThrowsOnEnter>();
        Log(zone, lines);
        Ball(world, "ball", 0, 100);

        Run(world, 1f);

        Assert.Contains("zone:enter:ball", lines);
        Assert.Contains(world.Log.Recent, line => line.Level == LogLevel.Error && line.Text.Contains("ThrowsOnEnter on zone: OnTriggerEnter2D failed"));
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_parent_body_and_both_objects_hear_of_its_contacts()
    {
        var world = NewWorld();
        var lines = new List<string>();
        var floor = Box(world, "floor", 0, 0, 400, 20);
        var parent = world.CreateObject("cart");
        parent.Position = new Vector3(0, 100, 0);
        // The cart has the body but no collider, and the wheel has the collider but no body, so
        // the wheel's circle has to attach itself to the body of its parent.
        var rb = parent.AddComponent<Rigidbody2D>();
        Log(parent, lines);
        var wheel = world.CreateObject("wheel", parent);
        wheel.LocalPosition = new Vector3(30, 0, 0);
        var circle = wheel.AddComponent<CircleCollider2D>();
        circle.Radius = 10;
        Log(wheel, lines);

        Run(world, 1.5f);

        Assert.Same(rb, circle.AttachedRigidbody);
        // The floor's top is at 10 and the circle's radius is 10, so the wheel comes to rest near
        // 20.
        Assert.InRange(wheel.Position.Y, 15, 25);
        Assert.Equal(30, wheel.Position.X - parent.Position.X, 2);
        // The child that owns the collider hears first, then the object with the body. Both lines
        // name the wheel as the own collider, since the cart has none.
        Assert.Equal(new[] { "wheel:hit:floor:own=wheel:body=none", "cart:hit:floor:own=wheel:body=none" }, lines.Where(l => !l.StartsWith("floor", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_launch_area_can_fling_a_sleeping_body_from_its_stay_notification()
    {
        var world = NewWorld();
        Box(world, "floor", 0, -20, 400, 40);
        var area = Box(world, "area", 0, 30, 200, 60, trigger: true);
        var launcher = area.AddComponent<Launcher>();
        var ball = Ball(world, "ball", 0, 14.5f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        Assert.True(RunUntil(world, () => !rb.IsAwake, 5f));

        launcher.Armed = true;
        world.Tick(Frame);
        // The tolerance of 1 is less than the speed gravity adds in one step, so this also shows
        // that the handler's velocity is not followed by another pull of gravity within the same
        // frame.
        Assert.Equal(1000, rb.Velocity.Y, 1f);
        // Left armed, the launcher would set the speed back to 1000 on every step the ball spends
        // in the area, and the flight would not be the ball's own.
        launcher.Armed = false;
        Run(world, 0.2f);

        Assert.True(ball.Position.Y > 100, $"the ball flies up, at {ball.Position.Y}");
    }

    [Fact]
    public void A_coin_whose_collider_and_gravity_are_switched_off_as_it_leaves_drifts_on_through_everything()
    {
        var world = NewWorld();
        var machine = Box(world, "machine", 0, 0, 200, 100, trigger: true);
        machine.AddComponent<ReleaseOnLeave>();
        Box(world, "floor", 0, -200, 400, 20);
        var coin = Ball(world, "coin", 0, 0);
        coin.Tag = "coinSkin";
        var rb = coin.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(0, -300);

        // The collider goes off only in the exit handler, so this waits until the coin's centre is
        // below about -64: half the machine's height, 50, plus the radius, 14.
        Assert.True(RunUntil(world, () => !coin.GetComponent<CircleCollider2D>()!.Enabled, 2f));
        var velocity = rb.Velocity;
        Run(world, 1f);

        Assert.Equal(0, rb.GravityScale);
        Assert.Equal(velocity.Y, rb.Velocity.Y, 0.01f);
        // At 300 units a second or more, one second takes the coin from about -64 past -360, while
        // a floor that stopped it would hold it near -176.
        Assert.True(coin.Position.Y < -300, "it passed the floor");
    }

    private sealed class Launcher : Component
    {
        public bool Armed;

        protected internal override void OnTriggerStay2D(Collider2D other)
        {
            // The pattern matches only a collider that has a body, so a static one in the area is
            // passed over.
            if (Armed && other.AttachedRigidbody is { } body) body.Velocity = GameObject.Up * 1000;
        }
    }

    private sealed class ReleaseOnLeave : Component
    {
        protected internal override void OnTriggerExit2D(Collider2D other)
        {
            if (other.Tag != "coinSkin") return;
            // The collider goes off first and its body is read afterwards, so AttachedRigidbody
            // must still give the body of a disabled collider.
            other.Enabled = false;
            other.AttachedRigidbody!.GravityScale = 0;
        }
    }

    private sealed class SwitchOffWhenEntered : Component
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => GetComponent<BoxCollider2D>()!.Enabled = false;
    }

    [Fact]
    public void A_trigger_holding_a_crowd_keeps_every_other_overlap_when_they_leave_in_any_order()
    {
        var world = NewWorld();
        var lines = new List<string>();
        Box(world, "floor", 0, -20, 2000, 40);
        var zone = Box(world, "zone", 0, 40, 2000, 120, trigger: true);
        var zoneLog = Log(zone, lines);
        // Centres are 48 apart and each ball is 28 wide, so the balls never touch each other and
        // each has its own overlap with the zone.
        var balls = Enumerable.Range(0, 40).Select(i => Ball(world, $"b{i}", -960 + i * 48, 20)).ToList();
        Run(world, 0.5f);
        Assert.Equal(40, lines.Count(l => l.StartsWith("zone:enter:", StringComparison.Ordinal)));

        // The fixed seed gives the same shuffled order on every run, so a failure can be repeated.
        var random = new Random(7);
        var order = balls.OrderBy(_ => random.Next()).ToList();
        for (int gone = 1; gone <= order.Count; gone++)
        {
            world.Destroy(order[gone - 1]);
            world.Tick(Frame);
            // The frame before this reports the leave. Stays are counted over the next frame
            // alone, which must bring one for each ball left: 39 after the first removal, 0 after
            // the last.
            int before = zoneLog.Stays;
            world.Tick(Frame);
            Assert.Equal(order.Count - gone, zoneLog.Stays - before);
        }
        var leaves = lines.Where(l => l.StartsWith("zone:leave:", StringComparison.Ordinal)).ToList();
        Assert.Equal(order.Select(b => $"zone:leave:{b.Name}"), leaves);
    }

    [Fact]
    public void Pair_room_follows_the_colliders_in_the_world_not_all_that_ever_joined()
    {
        var world = NewWorld();
        Box(world, "floor", 0, -100, 2000, 40);
        var tracker = world.Physics.Backend.Tracker;
        int afterFirstRound = 0;
        for (int round = 0; round < 10; round++)
        {
            var pile = new List<GameObject>();
            for (int i = 0; i < 50; i++) pile.Add(Ball(world, $"candy{round}-{i}", (i % 10) * 30 - 150, (i / 10) * 30));
            Run(world, 0.5f);
            foreach (var candy in pile) world.Destroy(candy);
            Run(world, 0.1f);
            // Read once the first pile is gone, at the same point in the round as the final check,
            // so equal numbers mean that nine more rounds and 450 more candies added no room.
            if (round == 0) afterFirstRound = tracker.PooledPairs;
        }

        Assert.Equal(0, world.Physics.ContactPairCount);
        Assert.Equal(afterFirstRound, tracker.PooledPairs);
    }

    [Fact]
    public void A_burst_of_pairs_in_one_step_is_all_heard_and_the_queue_it_grew_is_given_back()
    {
        var world = NewWorld();
        Box(world, "floor", 0, -100, 4000, 40);
        var tracker = world.Physics.Backend.Tracker;
        // 600 candies made at once, packed so tight that each touches its neighbours in the very first step.
        var candies = Enumerable.Range(0, 600).Select(i => Ball(world, $"candy{i}", (i % 40) * 24 - 480, (i / 40) * 24)).ToList();
        foreach (var candy in candies) candy.AddComponent<CountsEnters>();
        world.Tick(Frame);

        // Neighbours in a row or column are 24 apart and overlap by 4, while diagonal ones, about
        // 34 apart, do not touch. That gives 15 * 39 + 14 * 40 = 1145 pairs, and none with the
        // floor, which lies well below.
        int pairs = world.Physics.ContactPairCount;
        Assert.True(pairs > 1000, $"only {pairs} pairs began: the burst is too small to outgrow the queue's room");
        Assert.Equal(2 * pairs, candies.Sum(c => c.GetComponent<CountsEnters>()!.Enters)); // each enter reaches both candies
        Assert.True(tracker.QueueRoomHeld <= 4 * 256, $"the queue kept room for {tracker.QueueRoomHeld} notifications after the burst");
    }

    private sealed class CountsEnters : Component
    {
        public int Enters;

        protected internal override void OnCollisionEnter2D(Collision2D collision) => Enters++;
    }

    private sealed class ThrowsOnEnter : Component
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }
}

/// <summary>The table of touching pairs against a plain dictionary, through adds, removals and growth.</summary>
public sealed class PairTableTests
{
    [Theory]
    [InlineData(40, 1)]
    [InlineData(3000, 2)] // far past its first size: grows while pairs come and go, and reuses the places they leave
    public void Every_pair_added_is_found_until_it_is_removed(int colliders, int seed)
    {
        // The collider at index k has physicsId k + 1; the lookups below convert between the two.
        var all = Enumerable.Range(1, colliders).Select(id => new CircleCollider2D { physicsId = id }).ToArray();
        var table = new PairTable();
        var model = new Dictionary<(int, int), ContactPair>();
        var random = new Random(seed);
        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < colliders; i++)
            {
                int x = random.Next(colliders), y = random.Next(colliders);
                if (x == y) continue;
                // A pair is stored with the lower id as A, and lookups keep that order, so (7, 3)
                // and (3, 7) are one key.
                var (a, b) = x < y ? (all[x], all[y]) : (all[y], all[x]);
                if (model.ContainsKey((a.physicsId, b.physicsId))) continue;
                var pair = new ContactPair { A = a, B = b };
                table.Add(pair);
                model[(a.physicsId, b.physicsId)] = pair;
            }
            // ToList settles the random choice, about a third of the pairs, before the loop starts
            // changing the dictionary it is drawn from.
            foreach (var key in model.Keys.Where(_ => random.Next(3) == 0).ToList())
            {
                table.Remove(model[key]);
                model.Remove(key);
            }
            // Room is asked for while the table holds pairs, so the checks that follow also show
            // that entries survive the move.
            if (round == 2) table.Reserve(4 * colliders);

            Assert.Equal(model.Count, table.Count);
            foreach (var ((x, y), pair) in model) Assert.Same(pair, table.Find(all[x - 1], all[y - 1]));
            // Random probes look for pairs the model lacks, so an entry left behind by a removal
            // would show up here.
            for (int i = 0; i < 300; i++)
            {
                int x = random.Next(colliders), y = random.Next(colliders);
                if (x >= y) continue;
                if (!model.ContainsKey((x + 1, y + 1))) Assert.Null(table.Find(all[x], all[y]));
            }
        }
    }
}
