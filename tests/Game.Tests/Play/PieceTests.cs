/*
 * Tests level pieces inside a running play scene. A test starts the game, places a piece, by
 * default at PlayGame.Bench, puts probe candies on or near it, lets frames pass with Tick or
 * RunFor, and then reads colours, tags, velocities or body types. Results that reach beyond the
 * piece are read from managers such as FailManager.Instance and TicketsManager.Instance, so the
 * game has to be started first. Probes made without a gravity argument hang where they are put,
 * and MoveTo takes them out of a piece, which must notice that they left.
 */
using JellyRain.Engine.Physics;

namespace JellyRain.Game.Tests.Play;

public sealed class PieceTests
{
    private static readonly Color Grey = new(110 / 255f, 110 / 255f, 110 / 255f, 1);

    [Fact]
    public void A_mark_with_two_bullets_stays_red_until_the_second_leaves_and_a_failed_one_never_lowers_it()
    {
        using var game = PlayGame.Start();
        var mark = game.Place("Pieces/Mark");
        var at = PlayGame.Bench;
        var away = at + new Vector2(0, 300);
        game.Tick();
        Assert.Equal(Color.White, PlayGame.ColourOf(mark));

        var a = game.Probe(at);
        // Only 4 units from the first, so both lie in the mark at once and its count reaches 2.
        var b = game.Probe(at + new Vector2(4, 0));
        game.Tick(2);
        Assert.Equal(Color.Red, PlayGame.ColourOf(mark));
        // The count falls from 2 to 1: one bullet is still inside, so red must stay.
        PlayGame.MoveTo(a, away);
        game.Tick(2);
        Assert.Equal(Color.Red, PlayGame.ColourOf(mark));
        // The last one leaves and the count reaches 0. The extra 60 keeps it clear of the first,
        // already parked at away.
        PlayGame.MoveTo(b, away + new Vector2(60, 0));
        game.Tick(2);
        Assert.Equal(Color.White, PlayGame.ColourOf(mark));

        // A bullet that failed while inside leaves without lowering the count; a failed one never raises it.
        var c = game.Probe(at);
        game.Tick(2);
        // Retagged while inside, so the exit is no longer a bullet's and the count stays at 1.
        c.Tag = BulletTag.Fail;
        PlayGame.MoveTo(c, away + new Vector2(120, 0));
        game.Tick(2);
        Assert.Equal(Color.Red, PlayGame.ColourOf(mark));
        Assert.Equal(1, mark.GetComponent<DetectionLineControl>()!.enterCount);

        // The first mark now stays red for good, so the failed candy's entry needs a fresh one.
        var other = game.Place("Pieces/Mark", PlayGame.Bench + new Vector2(0, -200));
        game.Probe(PlayGame.Bench + new Vector2(0, -200), BulletTag.Fail);
        game.Tick(2);
        Assert.Equal(Color.White, PlayGame.ColourOf(other));
    }

    [Fact]
    public void A_mark_recoloured_by_other_code_keeps_its_colour()
    {
        using var game = PlayGame.Start();
        var mark = game.Place("Pieces/Mark");
        var blue = new Color(0, 0, 1, 1);
        mark.GetComponent<JellyRain.Engine.UI.Image>()!.Color = blue;
        // A bullet entering would turn a white mark red; blue is a colour the mark did not set, so
        // it has to be left.
        game.Probe(PlayGame.Bench);
        game.Tick(2);
        Assert.Equal(blue, PlayGame.ColourOf(mark));
    }

    [Fact]
    public void A_fail_area_greys_retags_and_counts_once_and_after_play_it_still_greys_without_counting()
    {
        using var game = PlayGame.Start();
        var fails = FailManager.Instance!;
        var area = game.Place("Pieces/FailArea");
        // Stands 400 above the area, out of reach of the first candy, for the later check that a
        // failed candy covers nothing.
        var mark = game.Place("Pieces/Mark", PlayGame.Bench + new Vector2(0, 400));
        game.Tick();

        var pit = area.Find("pit")!.GetComponent<JellyRain.Engine.UI.Image>()!;
        var dark = pit.Color;
        var bullet = game.Probe(PlayGame.Bench);
        game.Tick(2);
        Assert.Equal(BulletTag.Fail, bullet.Tag);
        Assert.Equal(Grey, PlayGame.ColourOf(bullet));
        Assert.Equal(2, fails.GetStarCount());
        // The pit lights up where the candy fell, and fades back.
        Assert.True(pit.Color.R > dark.R + 0.3f, $"the pit did not flash: {pit.Color}");
        game.Tick(60);
        Assert.Equal(dark, pit.Color);

        // Failed: it neither counts again in another fail area nor covers a mark.
        game.Place("Pieces/FailArea", PlayGame.Bench + new Vector2(0, -300));
        PlayGame.MoveTo(bullet, PlayGame.Bench + new Vector2(0, -300));
        game.Tick(2);
        PlayGame.MoveTo(bullet, PlayGame.Bench + new Vector2(0, 400));
        game.Tick(2);
        Assert.Equal(2, fails.GetStarCount());
        Assert.Equal(Color.White, PlayGame.ColourOf(mark));

        // With play over, tag and colour still change but the star count stays at 2, so late
        // candies cannot alter a finished result.
        game.Root.SetIsPlaying(false);
        var late = game.Probe(PlayGame.Bench + new Vector2(30, 0));
        game.Tick(2);
        Assert.Equal(BulletTag.Fail, late.Tag);
        Assert.Equal(Grey, PlayGame.ColourOf(late));
        Assert.Equal(2, fails.GetStarCount());
        Assert.NotNull(area);
    }

    [Fact]
    public void A_finger_driven_conveyor_runs_from_the_first_burst_and_stops_within_a_frame_of_the_release()
    {
        using var game = PlayGame.Start();
        var belt = game.Place("Pieces/Conveyor");
        var effector = belt.GetComponent<SurfaceEffector2D>()!;
        game.Tick();
        Assert.False(effector.Enabled);

        var rider = game.Probe(PlayGame.Bench + new Vector2(0, 30), gravity: 1);
        game.RunFor(0.3f);
        Assert.False(effector.Enabled);
        Assert.InRange(rider.GetComponent<Rigidbody2D>()!.Velocity.X, -5, 5);

        game.Down();
        game.Tick();
        // Starting is allowed two frames after the press, stopping below only one after the
        // release.
        game.Tick();
        Assert.True(effector.Enabled);
        game.RunFor(0.3f);
        Assert.True(rider.GetComponent<Rigidbody2D>()!.Velocity.X > 50, "a candy on a running belt is carried along its right");

        game.Up();
        game.Tick();
        Assert.False(effector.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_climbing_belt_carries_a_heap_over_its_crest_while_held_and_lets_it_slide_back_into_its_cradle_when_not(bool climbsLeft)
    {
        using var game = PlayGame.Start();
        var piece = game.Place("Pieces/ClimbBelt");
        var shape = piece.GetComponent<ClimbBeltShape>()!;
        shape.climbsLeft = climbsLeft;
        // A test copy is awake already: lay it out again the way it climbs here.
        var layout = shape.Layout(piece.Size);
        foreach (var (name, part) in new[] { ("belt", layout.Belt), ("floor", layout.Floor), ("lip", layout.Lip), ("pit", layout.Pit) })
        {
            var child = piece.Find(name)!;
            child.LocalPosition = new Vector3(part.At, 0);
            child.LocalEulerAngles = new Vector3(0, 0, part.Rotation);
        }
        // The sign sets the direction of travel: a belt climbing left runs at minus its speed.
        piece.Find("belt")!.GetComponent<SurfaceEffector2D>()!.Speed = climbsLeft ? -shape.speed : shape.speed;
        // The layout is relative to the piece, which stands unrotated at Bench, so adding Bench
        // gives world points.
        var foot = PlayGame.Bench + layout.Foot;
        var crest = PlayGame.Bench + layout.Crest;
        // Plus or minus 1 mirrors the geometry: it turns the belt's normal upward and makes "past
        // the crest" one test for both directions.
        float side = climbsLeft ? -1 : 1;

        // A heap of round candies, three layers deep, on the middle of the stopped belt.
        List<GameObject> Heap()
        {
            var heap = new List<GameObject>();
            var along = Vector2.Normalize(crest - foot);
            // A quarter turn of along, times side. For along near (1, 0) that is (0, 1); for (-1,
            // 0) the turn gives (0, -1), and side -1 flips it up again.
            var up = new Vector2(-along.Y, along.X) * side;
            for (int i = 0; i < 24; i++)
            {
                // Eight candies to a layer, 29 apart, with layers 26 apart. Candy 10 is column 2
                // of layer 1: 58 along the belt from the point 35% of the way up, and 41 off the
                // line from foot to crest.
                var at = Vector2.Lerp(foot, crest, 0.35f) + along * (29 * (i % 8)) + up * (15 + 26 * (i / 8));
                var candy = game.Probe(at, gravity: 1);
                candy.GetComponent<CircleCollider2D>()!.Friction = 0.4f;
                heap.Add(candy);
            }
            return heap;
        }
        // Distance up the belt, measured from the foot along the slope: 0 at the foot, length at
        // the crest, and blind to height above the belt.
        float Along(GameObject candy) => Vector2.Dot(new Vector2(candy.Position.X, candy.Position.Y) - foot, Vector2.Normalize(crest - foot));
        float length = Vector2.Distance(foot, crest);

        // Finger up: nothing holds the heap, it slides down into the cradle, and no candy is lost.
        var resting = Heap();
        // ToList takes the distances now; left lazy, the query would run after the slide and
        // compare each candy with itself.
        var started = resting.Select(Along).ToList();
        game.RunFor(2f);
        for (int i = 0; i < resting.Count; i++)
        {
            Assert.True(Along(resting[i]) < started[i] - 60, $"a candy stayed at {Along(resting[i]):0} of {length:0} up the stopped belt");
            Assert.True(resting[i].GetComponent<Rigidbody2D>()!.Velocity.Length() < 20, "the heap did not come to rest at the foot");
        }
        Assert.True(resting.Max(Along) < length * 0.7f, "the heap did not settle at the foot");
        // No star lost means none of the 24 fell into a fail area on the way down.
        Assert.Equal(Config.failCount, FailManager.Instance!.GetStarCount());

        // Finger down: the belt takes the cradle's candies up and over the crest.
        game.Down();
        game.RunFor(2.5f);
        Assert.All(resting, c => Assert.True(side * (c.Position.X - crest.X) > 0, "a candy was not carried over the crest"));
        game.Up();
        Assert.Equal(Config.failCount, FailManager.Instance!.GetStarCount());
    }

    [Fact]
    public void Short_taps_never_bring_a_candy_over_a_climbing_belt_s_crest()
    {
        using var game = PlayGame.Start();
        var piece = game.Place("Pieces/ClimbBelt");
        var layout = piece.GetComponent<ClimbBeltShape>()!.Layout(piece.Size);
        var foot = PlayGame.Bench + layout.Foot;
        var crest = PlayGame.Bench + layout.Crest;
        var along = Vector2.Normalize(crest - foot);
        // No mirroring here: the piece is used as placed, and the checks take its crest to be on
        // the right.
        var up = new Vector2(-along.Y, along.X);
        // Six candies from 20% to 60% of the way up (0.2 + 0.08 x 5), 16 off the slope so they
        // settle onto it.
        var riders = Enumerable.Range(0, 6).Select(i => game.Probe(Vector2.Lerp(foot, crest, 0.2f + 0.08f * i) + up * 16, gravity: 1)).ToList();
        game.RunFor(0.3f);

        // Every tap pushes them up a little; the belt stops them dead when it stops, and they slide back further.
        for (int tap = 0; tap < 12; tap++)
        {
            // Each round holds for 0.1 s and rests for 0.4 s: 1.2 s of running belt in all, but in
            // pieces too short to carry a candy over.
            game.Down();
            game.RunFor(0.1f);
            game.Up();
            game.RunFor(0.4f);
            Assert.All(riders, r => Assert.True(r.Position.X < crest.X, "a tap flung a candy over the crest"));
        }
        game.RunFor(1.5f);
        // The highest rider began at 60%, so ending below half shows a net slide down.
        Assert.All(riders, r => Assert.True(Vector2.Dot(new Vector2(r.Position.X, r.Position.Y) - foot, along) < Vector2.Distance(foot, crest) * 0.5f, "a candy crept up the belt"));
    }

    [Fact]
    public void A_candy_driven_plank_runs_while_any_bullet_touches_it_and_a_failed_one_leaving_keeps_it_running()
    {
        using var game = PlayGame.Start();
        var plank = game.Place("Pieces/BulletConveyor");
        var effector = plank.GetComponent<SurfaceEffector2D>()!;
        effector.Speed = 0; // the candies stay where they are put
        game.Tick();
        Assert.False(effector.Enabled);

        var a = game.Probe(PlayGame.Bench + new Vector2(-60, 28), gravity: 1);
        var b = game.Probe(PlayGame.Bench + new Vector2(60, 28), gravity: 1);
        game.RunFor(0.2f);
        Assert.True(effector.Enabled);
        PlayGame.MoveTo(a, PlayGame.Bench + new Vector2(0, 600));
        // Without gravity it hangs where it was moved and cannot fall back onto the plank.
        a.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        game.RunFor(0.1f);
        Assert.True(effector.Enabled);
        PlayGame.MoveTo(b, PlayGame.Bench + new Vector2(200, 600));
        b.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        game.RunFor(0.1f);
        Assert.False(effector.Enabled);

        // A coin or a failed candy does not start it; a bullet that failed on it keeps it running when it goes.
        var coin = game.Probe(PlayGame.Bench + new Vector2(0, 28), CoinRushCount.CoinTag, gravity: 1);
        game.RunFor(0.2f);
        Assert.False(effector.Enabled);
        PlayGame.MoveTo(coin, PlayGame.Bench + new Vector2(-200, 600));
        coin.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        var c = game.Probe(PlayGame.Bench + new Vector2(0, 28), gravity: 1);
        game.RunFor(0.2f);
        // Retagged while touching, as with the mark: its exit is not counted as a bullet's, so the
        // plank still takes itself to be loaded and runs on.
        c.Tag = BulletTag.Fail;
        PlayGame.MoveTo(c, PlayGame.Bench + new Vector2(400, 600));
        c.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        game.RunFor(0.1f);
        Assert.True(effector.Enabled);
    }

    [Fact]
    public void A_trapdoor_opens_only_when_enough_candies_rest_in_its_band_for_a_moment()
    {
        using var game = PlayGame.Start();
        // Door and sensor are separate pieces, 200 apart, and the test itself links nothing
        // between them.
        var door = game.Place("Pieces/Trapdoor", PlayGame.Bench + new Vector2(0, -200));
        game.Place("Pieces/TrapdoorSensor", PlayGame.Bench);
        game.Tick();
        var body = door.GetComponent<Rigidbody2D>()!;

        // Two at rest, and a third falling fast through the band: not too full.
        game.Probe(PlayGame.Bench + new Vector2(-40, 0));
        game.Probe(PlayGame.Bench + new Vector2(40, 0));
        var falling = game.Probe(PlayGame.Bench + new Vector2(0, 10));
        // Fast enough to cross the band without resting in it, so the number of settled candies
        // stays at 2.
        falling.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -900);
        game.Tick(60);
        Assert.Equal(BodyType.Kinematic, body.BodyType);

        // A third comes to rest: after the band's delay the door gives way for good.
        game.Probe(PlayGame.Bench);
        // Ten frames are too short for the delay and 40 in all are enough, so the wait is pinned
        // between the two.
        game.Tick(10);
        Assert.Equal(BodyType.Kinematic, body.BodyType);
        game.Tick(30);
        Assert.Equal(BodyType.Dynamic, body.BodyType);
        Assert.Equal(SpecialPlankControl.DropGravityScale, body.GravityScale);
    }

    [Fact]
    public void A_dropping_plank_falls_at_fifty_times_gravity_from_the_first_bullet_and_keeps_falling()
    {
        using var game = PlayGame.Start();
        var plank = game.Place("Pieces/DropPlank");
        var body = plank.GetComponent<Rigidbody2D>()!;
        game.RunFor(0.5f);
        Assert.Equal(0, body.GravityScale);
        Assert.Equal(PlayGame.Bench.Y, plank.Position.Y, 1);

        // A failed candy resting on it changes nothing.
        var failed = game.Probe(PlayGame.Bench + new Vector2(0, 26), BulletTag.Fail, gravity: 1);
        game.RunFor(0.3f);
        Assert.Equal(0, body.GravityScale);
        PlayGame.MoveTo(failed, PlayGame.Bench + new Vector2(0, 900));
        failed.GetComponent<Rigidbody2D>()!.GravityScale = 0;

        var bullet = game.Probe(PlayGame.Bench + new Vector2(0, 30), gravity: 1);
        game.RunFor(0.2f);
        Assert.Equal(SpecialPlankControl.DropGravityScale, body.GravityScale);
        PlayGame.MoveTo(bullet, PlayGame.Bench + new Vector2(300, 900));
        game.RunFor(0.2f);
        Assert.Equal(SpecialPlankControl.DropGravityScale, body.GravityScale);
        // Either it has fallen more than 100 or it is already gone, since a plank that has dropped
        // may be switched off.
        Assert.True(plank.Position.Y < PlayGame.Bench.Y - 100 || !plank.ActiveSelf);
        // Once clear of its place it lets go of the level, so it never crashes into a pile below.
        Assert.All(plank.GetComponents<Collider2D>(), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void The_ticket_pickup_flies_to_the_ticket_marks_once_and_adds_one_ticket()
    {
        using var game = PlayGame.Start();
        var tickets = TicketsManager.Instance!;
        int before = tickets.GetTicketsCount();
        var ticket = game.Place("Pieces/Ticket");
        // Levels start with their ticket hidden, so it has to be shown before a candy can hit it.
        ticket.SetActive(true);
        game.Tick();
        var target = game.Game.Find("Game_Canvas").Find("ticketGroup")!.Position;

        // Two bullets in the same step, then more: only the first counts.
        game.Probe(PlayGame.Bench + new Vector2(-5, 0));
        game.Probe(PlayGame.Bench + new Vector2(5, 0));
        game.Tick();
        // The collider goes off at the first hit, which is what keeps later candies from counting.
        Assert.False(ticket.GetComponent<Collider2D>()!.Enabled);
        game.Probe(PlayGame.Bench + new Vector2(0, 10));
        // At 0.9 s into the flight the count has not moved yet; 0.2 s later it has. The award
        // comes on arrival, about 1 s after the hit.
        game.RunFor(0.9f);
        Assert.True(ticket.ActiveSelf);
        Assert.Equal(before, tickets.GetTicketsCount());
        game.RunFor(0.2f);
        Assert.False(ticket.ActiveSelf);
        Assert.Equal(before + 1, tickets.GetTicketsCount());
        Assert.True(Vector3.Distance(target, ticket.Position) < 1);
        game.RunFor(1.5f);
        Assert.Equal(before + 1, tickets.GetTicketsCount());
    }

    [Fact]
    public void A_launch_area_flings_only_settled_bullets_and_only_while_the_player_fires()
    {
        using var game = PlayGame.Start();
        // Tilted, so a fling straight up instead of along the pad's own up would be caught below.
        var pad = game.Place("Pieces/LaunchPad", rotation: -30);
        game.Tick();
        var up = pad.Up;
        var young = game.Probe(PlayGame.Bench);
        var coin = game.Probe(PlayGame.Bench + new Vector2(-30, 0), CoinRushCount.CoinTag);
        game.Tick();
        Assert.False(game.Root.GetIsMouseDown());

        // The Complete tag is what makes this bullet a settled one; young keeps the default tag.
        var settled = game.Probe(PlayGame.Bench + new Vector2(30, 0), BulletTag.Complete);
        game.Tick();
        Assert.Equal(Vector2.Zero, settled.GetComponent<Rigidbody2D>()!.Velocity);

        game.Down();
        // The first frame takes in the press, the second lets the pad act on it.
        game.Tick();
        Assert.True(game.Root.GetIsMouseDown());
        game.Tick();
        var flung = settled.GetComponent<Rigidbody2D>()!.Velocity;
        // Length is checked to the nearest whole unit and direction by dot product: 1 means the
        // velocity points along the pad's up.
        Assert.Equal(Config.lauchVelocity, flung.Length(), 0);
        Assert.Equal(1, Vector2.Dot(Vector2.Normalize(flung), up), 3);
        Assert.Equal(Vector2.Zero, young.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(Vector2.Zero, coin.GetComponent<Rigidbody2D>()!.Velocity);
    }
    [Fact]
    public void An_orange_launch_area_flings_settled_bullets_without_the_finger_and_its_springs_bounce_only_while_it_throws()
    {
        using var game = PlayGame.Start();
        var pad = game.Place("Pieces/BulletLaunchPad", rotation: -30);
        game.Tick();
        var spring = pad.Find("spring")!;
        var up = pad.Up;
        Assert.Equal(Vector3.One, spring.LocalScale);

        var young = game.Probe(PlayGame.Bench);
        var coin = game.Probe(PlayGame.Bench + new Vector2(-30, 0), CoinRushCount.CoinTag);
        var settled = game.Probe(PlayGame.Bench + new Vector2(30, 0), BulletTag.Complete);
        // No press anywhere in this test: the settled bullet alone sets the pad off.
        game.Tick(2);
        Assert.False(game.Root.GetIsMouseDown());
        var flung = settled.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(Config.lauchVelocity, flung.Length(), 0);
        Assert.Equal(1, Vector2.Dot(Vector2.Normalize(flung), up), 3);
        Assert.Equal(Vector2.Zero, young.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(Vector2.Zero, coin.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.True(pad.GetComponent<BulletLauchControl>()!.IsThrowing);
        game.Tick();
        Assert.NotEqual(Vector3.One, spring.LocalScale);

        // Empty again, it stops; the springs come to rest with it.
        PlayGame.MoveTo(settled, PlayGame.Bench + new Vector2(0, 400));
        PlayGame.MoveTo(young, PlayGame.Bench + new Vector2(60, 400));
        PlayGame.MoveTo(coin, PlayGame.Bench + new Vector2(120, 400));
        // Thirty frames for the bounce to die out; the scale must return to one, not stay where
        // the throw was cut off.
        game.Tick(30);
        Assert.False(pad.GetComponent<BulletLauchControl>()!.IsThrowing);
        Assert.Equal(Vector3.One, spring.LocalScale);
    }
}
