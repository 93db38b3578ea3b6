/*
 * Checks the plan a shake makes and the motion that comes from it. ShakeScale draws its segment
 * ends and offsets from the world's random numbers when it is called, so several tests read them
 * from the ShakeTween without a tick. The other tests play the shake and look at the box.
 * Comparing two shakes relies on two worlds whose random numbers start in the same state.
 */
using JellyRain.Engine.Tweening;

namespace JellyRain.Engine.Tests.Tweening;

public sealed class ShakeTests
{
    private readonly TweenFixture f = new();

    [Fact]
    public void The_worked_example_has_six_slowing_segments_of_shrinking_strength()
    {
        var shake = (ShakeTween)f.Tweens.ShakeScale(f.Box, 1.5f, new Vector3(0.5f, 0.5f, 0), 4, 90, true)!;

        // Four swings a second for 1.5 s make six segments, with lengths in the ratio 1 to 6.
        // Their sum is 21, so the first lasts 1.5 / 21 = 0.0714 s and the last six times that.
        double[] lengths = { 0.0714, 0.1429, 0.2143, 0.2857, 0.3571, 0.4286 };
        // The strength (0.5, 0.5, 0) has length 0.7071 and loses a sixth with each segment, as in
        // 0.7071 * 5 / 6 = 0.5893. The last offset is zero instead of a sixth, which brings the
        // box back to its start.
        double[] magnitudes = { 0.7071, 0.5893, 0.4714, 0.3536, 0.2357, 0 };
        Assert.Equal(6, shake.SegmentEnds.Count);
        double previous = 0;
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(lengths[i], shake.SegmentEnds[i] - previous, 1e-4);
            previous = shake.SegmentEnds[i];
            Assert.Equal(magnitudes[i], shake.Offsets[i].Length(), 1e-4);
            Assert.Equal(0f, shake.Offsets[i].Z);
        }
        Assert.Equal(1.5, shake.SegmentEnds[^1]);
        Assert.Equal(Vector3.Zero, shake.Offsets[^1]);
    }

    [Fact]
    public void With_less_motion_a_shake_keeps_its_time_and_random_draws_but_does_not_move()
    {
        var calm = new TweenFixture();
        calm.World.Services.Set(JellyRain.Engine.Hosting.PlayerSettings.InMemory());
        calm.World.Services.Get<JellyRain.Engine.Hosting.PlayerSettings>()!.ReducedMotion = true;
        bool doneCalm = false, doneShaken = false;
        calm.Tweens.ShakeScale(calm.Box, 1f, new Vector3(0.5f, 0.5f, 0), 4, 90, true)!.OnComplete(() => doneCalm = true);
        f.Tweens.ShakeScale(f.Box, 1f, new Vector3(0.5f, 0.5f, 0), 4, 90, true)!.OnComplete(() => doneShaken = true);
        // Thirty frames are half of the shake, where the normal box must be off its start and the
        // calm one must not.
        calm.Ticks(30, 1 / 60f);
        f.Ticks(30, 1 / 60f);
        Assert.Equal(Vector3.One, calm.Box.LocalScale);
        Assert.NotEqual(Vector3.One, f.Box.LocalScale);
        // This makes 61 frames, one more than a second needs, so rounding in the summed steps
        // cannot leave the shakes unfinished.
        calm.Ticks(31, 1 / 60f);
        f.Ticks(31, 1 / 60f);
        Assert.True(doneCalm && doneShaken);
        // Equal next numbers show that the calm shake used up as many draws, so the setting does
        // not change later random events.
        Assert.Equal(f.World.Random.NextUInt(), calm.World.Random.NextUInt());
    }

    [Fact]
    public void Without_fade_out_the_segments_are_equal_and_full_strength()
    {
        var shake = (ShakeTween)f.Tweens.ShakeScale(f.Box, 1f, new Vector3(0.3f, 0, 0.4f), 5, 90, false)!;
        Assert.Equal(5, shake.SegmentEnds.Count);
        for (int i = 0; i < 5; i++) Assert.Equal(0.2 * (i + 1), shake.SegmentEnds[i], 1e-6);
        // The strength (0.3, 0, 0.4) has length 0.5, and an axis with no strength gets no offset.
        // The last offset is not checked here.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0.5, shake.Offsets[i].Length(), 1e-5);
            Assert.Equal(0f, shake.Offsets[i].Y);
        }
    }

    [Fact]
    public void Without_randomness_each_swing_goes_straight_back()
    {
        var shake = (ShakeTween)f.Tweens.ShakeScale(f.Box, 1f, new Vector3(1, 1, 0), 10, 0, false)!;
        for (int i = 0; i + 2 < shake.Offsets.Count; i++)
        {
            var a = shake.Offsets[i];
            var b = shake.Offsets[i + 1];
            // A cosine of -1 means opposite directions. The loop leaves out the last offset, since
            // an offset of zero length would make this division NaN.
            Assert.Equal(-1, Vector3.Dot(a, b) / (a.Length() * b.Length()), 1e-4);
        }
    }

    [Fact]
    public void A_shake_ends_exactly_at_its_start_never_touches_z_and_replays_the_same_on_restart()
    {
        var start = new Vector3(2, 3, 1);
        f.Box.LocalScale = start;
        var shake = f.Tweens.ShakeScale(f.Box, 0.5f, new Vector3(0.5f, 0.5f, 0), 10)!.SetAutoKill(false);

        // The samples include the completing frame, after which the scale must equal the start
        // without a tolerance.
        var first = Record(shake);
        Assert.Contains(first, s => s != start);
        Assert.All(first, s => Assert.Equal(1f, s.Z));
        Assert.Equal(start, f.Box.LocalScale);
        Assert.True(shake.IsComplete);

        f.Box.LocalScale = new Vector3(7, 7, 7); // the restart goes back to the captured start, not here
        shake.Restart();
        Assert.Equal(start, f.Box.LocalScale);
        // The second run matches frame by frame because Restart plays the same offsets again and
        // does not draw new ones.
        Assert.Equal(first, Record(shake));
        Assert.Equal(start, f.Box.LocalScale);
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        var a = new World(new WorldOptions { Seed = 7 });
        var b = new World(new WorldOptions { Seed = 7 });
        var sa = (ShakeTween)a.Tweens.ShakeScale(a.CreateObject("x"), 1f, Vector3.One, 10)!;
        var sb = (ShakeTween)b.Tweens.ShakeScale(b.CreateObject("x"), 1f, Vector3.One, 10)!;
        Assert.Equal(sa.Offsets, sb.Offsets);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_shake_without_positive_duration_is_not_made(float duration)
    {
        // Zero, negative and non-finite durations return null and leave nothing in the manager, so
        // callers have to check the result.
        Assert.Null(f.Tweens.ShakeScale(f.Box, duration, Vector3.One));
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_shake_ignores_the_tween_ease()
    {
        var fx = new TweenFixture();
        var g = new TweenFixture();
        fx.Tweens.ShakeScale(fx.Box, 1f, Vector3.One);
        g.Tweens.ShakeScale(g.Box, 1f, Vector3.One)!.SetEase(Ease.InBack);
        // At 0.3 s InBack would still be below zero, so a shake that used the ease would show a
        // different scale here.
        fx.Tick(0.3f);
        g.Tick(0.3f);
        Assert.Equal(fx.Box.LocalScale, g.Box.LocalScale);
        Assert.NotEqual(Vector3.One, g.Box.LocalScale);
    }

    /// <summary>
    /// Plays the shake at 60 frames a second and returns the scale after each frame. A shake of 0.5
    /// s needs about 30 frames; the limit of 40 ends the loop if it never completes.
    /// </summary>
    private List<Vector3> Record(Tween shake)
    {
        var samples = new List<Vector3>();
        for (int i = 0; i < 40 && !shake.IsComplete; i++)
        {
            f.Tick(1 / 60f);
            samples.Add(f.Box.LocalScale);
        }
        return samples;
    }
}
