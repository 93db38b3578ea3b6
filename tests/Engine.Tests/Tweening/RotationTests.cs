/*
 * Checks how LocalRotate picks a direction and how its angle adds up over loops. The first test
 * compares RotateTween.ShortestChange with what a real turn does to the box; the others run spins
 * and read the angle back. Angles read back are normalised, so a turn to -90 shows as 270, and the
 * expected values have to be read modulo 360.
 */
using JellyRain.Engine.Tweening;

namespace JellyRain.Engine.Tests.Tweening;

public sealed class RotationTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the rotation
    /// left by another.
    /// </summary>
    private readonly TweenFixture f = new();

    /// <summary>
    /// Whole turns are taken out of the difference: 170 to -180 is -350, which becomes 10, and 750
    /// to 0 is -750, which becomes -30. A difference of exactly 180 or -180 is not flipped.
    /// </summary>
    [Theory]
    [InlineData(0f, -180f, -180f)]   // exactly half a turn keeps its sign
    [InlineData(-90f, -180f, -90f)]  // -90 is reported as 270
    [InlineData(170f, -180f, 10f)]
    [InlineData(180f, -180f, 0f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(750f, 0f, -30f)]
    [InlineData(0f, 180f, 180f)]
    public void A_turn_takes_the_shorter_way_round(float current, float target, float change)
    {
        Assert.Equal(change, RotateTween.ShortestChange(current, target), 1e-4f);

        f.Box.LocalEulerAngles = new Vector3(0, 0, current);
        f.Tweens.LocalRotate(f.Box, new Vector3(0, 0, target), 1).SetEase(Ease.Linear);
        f.Tick(0.5f);
        float start = GameObject.NormalizeAngle(current);
        // Half the time with a linear ease gives half the change. The gap is taken modulo 360,
        // because the box may report the same direction as another number.
        Assert.Equal(0f, TweenFixture.AngleGap(f.Box.LocalEulerAngles.Z, start + change / 2), 1e-3f);
        f.Tick(0.5f);
        Assert.Equal(0f, TweenFixture.AngleGap(f.Box.LocalEulerAngles.Z, start + change), 1e-3f);
    }

    [Fact]
    public void The_angle_reads_back_in_its_normalised_form()
    {
        f.Tweens.LocalRotate(f.Box, new Vector3(0, 0, -90), 1);
        f.Tick(1f);
        Assert.Equal(270f, f.Box.LocalEulerAngles.Z, 1e-4f);
    }

    [Fact]
    public void A_restarted_endless_spin_jumps_back_to_its_captured_start_and_keeps_turning_the_same_way()
    {
        // Incremental loops add -180 each, so 4.5 s is one and a half loops, or -270, which reads
        // as 90.
        var spin = f.Tweens.LocalRotate(f.Box, new Vector3(0, 0, -180), 3).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
        f.Tick(3f);
        Assert.Equal(180f, f.Box.LocalEulerAngles.Z, 1e-3f);
        f.Tick(1.5f);
        Assert.Equal(90f, f.Box.LocalEulerAngles.Z, 1e-3f); // -270: still turning clockwise

        spin.Restart();
        Assert.Equal(0f, f.Box.LocalEulerAngles.Z, 1e-3f);
        Assert.Equal(0, spin.CompletedLoops);
        f.Tick(1.5f);
        Assert.Equal(270f, f.Box.LocalEulerAngles.Z, 1e-3f); // -90
        f.Tick(1.5f);
        Assert.Equal(180f, f.Box.LocalEulerAngles.Z, 1e-3f); // -180, one loop
        f.Tick(1.5f);
        Assert.Equal(90f, f.Box.LocalEulerAngles.Z, 1e-3f);  // -270
    }

    [Fact]
    public void An_endless_spin_stays_precise_after_a_million_loops()
    {
        var spin = f.Tweens.LocalRotate(f.Box, new Vector3(0, 0, -180), 3).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
        // The step is 1,000,000 loops of 3 s plus half a loop. The full loops add up to whole
        // turns, so only the last -90 shows, as 270. A float holds 3,000,001.5 exactly, so an
        // error here would come from the loop arithmetic.
        f.Tweens.Update(3_000_001.5f); // straight to the tweens: hours of play in one step
        Assert.Equal(1_000_000, spin.CompletedLoops);
        Assert.Equal(270f, f.Box.LocalEulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void A_restarting_spin_turns_the_stated_way_every_loop()
    {
        // 180 degrees in 2 s is 90 per second. After 2.5 s the second loop is 0.5 s old and at 45
        // again; a half turn taken the other way would read 315.
        f.Tweens.LocalRotate(f.Box, new Vector3(0, 0, 180), 2).SetEase(Ease.Linear).SetLoops(-1);
        f.Tick(0.5f);
        Assert.Equal(45f, f.Box.LocalEulerAngles.Z, 1e-3f);
        f.Tick(2f);
        Assert.Equal(45f, f.Box.LocalEulerAngles.Z, 1e-3f);
    }
}
