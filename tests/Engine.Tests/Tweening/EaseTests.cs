/*
 * Checks the ease curves as plain functions of t, then once through a running tween. Most tests
 * call Eases.Evaluate directly and compare with worked values, the two ends and the peak of the
 * back eases. One test plays a tween in a fixture world to show that an overshoot reaches the
 * value it writes.
 */
using JellyRain.Engine.Tweening;

namespace JellyRain.Engine.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// OutQuad is 1 - (1 - t)^2, so 0.1 gives 1 - 0.81 = 0.19. InOutCirc at 0.25 gives (1 -
    /// sqrt(0.75)) / 2 = 0.0669873.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3, 1e-6)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75, 1e-6)]
    [InlineData(Ease.OutQuad, 0.1f, 0.19, 1e-6)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975, 1e-6)]
    [InlineData(Ease.InBack, 0.4199f, -0.1000, 1e-4)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975, 1e-6)]
    [InlineData(Ease.OutBack, 0.5801f, 1.1000, 1e-4)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873, 1e-6)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5, 1e-6)]
    [InlineData(Ease.InOutCirc, 0.75f, 0.9330127, 1e-6)]
    public void Eases_match_their_reference_values(Ease ease, float t, double expected, double tolerance)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), tolerance);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutCirc)]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0));
        Assert.Equal(1f, Eases.Evaluate(ease, 1));
        // NaN counts as the start, so a bad time cannot spread into the animated value.
        Assert.Equal(0f, Eases.Evaluate(ease, float.NaN));
    }

    [Theory]
    [InlineData(Ease.InBack, -0.1, 0.4199)]
    [InlineData(Ease.OutBack, 1.1, 0.5801)]
    public void Back_eases_overshoot_by_ten_percent(Ease ease, double extreme, double at)
    {
        int best = 0;
        float bestValue = Eases.Evaluate(ease, 0);
        // The sweep keeps the first sample that is strictly beyond the best so far, below for
        // InBack and above for OutBack.
        for (int i = 1; i <= 10_000; i++)
        {
            float v = Eases.Evaluate(ease, i / 10_000f);
            bool better = extreme < 0 ? v < bestValue : v > bestValue;
            if (better)
            {
                best = i;
                bestValue = v;
            }
        }
        Assert.Equal(extreme, bestValue, 1e-4);
        // The curve is almost flat at its peak, so rounding can move the best sample a few steps;
        // the position gets a wider tolerance than the height.
        Assert.Equal(at, best / 10_000.0, 1e-3);
    }

    [Fact]
    public void A_back_ease_carries_the_value_past_the_target()
    {
        var f = new TweenFixture();
        float value = 0;
        f.Tweens.Float(0, 10, 1, v => value = v).SetEase(Ease.OutBack);
        // 0.58 s of 1 s is next to the peak at 0.5801, so the value is about 10 * 1.1 = 11.
        f.Tick(0.58f);
        Assert.Equal(11.0, value, 1e-2);
    }

    [Fact]
    public void A_custom_overshoot_changes_the_back_ease()
    {
        // (s + 1) t^3 - s t^2 with s = 0 is a plain cubic.
        Assert.Equal(0.125, Eases.Evaluate(Ease.InBack, 0.5f, 0), 1e-6);
    }
}
