/*
 * Checks what the tween manager does with its list during one pass: the order of updates, tweens
 * added or killed by callbacks, and callbacks that throw. Most tests go through World.Tick, which
 * passes on scaled game time; KillTarget is called on the manager itself. ActiveCount shows
 * whether finished and killed tweens have left.
 */
using JellyRain.Engine.Tweening;

namespace JellyRain.Engine.Tests.Tweening;

public sealed class TweenManagerTests
{
    private readonly TweenFixture f = new();

    [Fact]
    public void Tweens_advance_in_creation_order()
    {
        var order = new List<string>();
        f.Tweens.Float(0, 1, 1, _ => { }).OnUpdate(() => order.Add("first"));
        f.Tweens.Float(0, 1, 1, _ => { }).OnUpdate(() => order.Add("second"));
        f.Tick(0.1f);
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void A_tween_made_inside_a_callback_first_moves_on_the_next_frame()
    {
        // The setter has not run while this is still -1.
        float value = -1;
        Tween? made = null;
        f.Tweens.Float(0, 1, 0.5f, _ => { })
            .OnComplete(() => made = f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear));
        f.Tick(0.5f);
        Assert.NotNull(made);
        Assert.Equal(-1f, value);
        // The finished tween is gone and the new one is counted, although it gets none of the
        // current step.
        Assert.Equal(1, f.Tweens.ActiveCount);
        f.Tick(0.5f);
        Assert.Equal(0.5f, value, 1e-6f);
    }

    [Fact]
    public void Nothing_moves_or_starts_while_game_time_stands_still()
    {
        int updates = 0;
        f.Tweens.Scale(f.Box, 2f, 1f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        // A step of zero and a time scale of zero both leave the tween unstarted, so its start is
        // not captured either. Later it runs from 3 towards 2 and is at 2.5 half way.
        f.Tick(0f);
        f.World.Time.TimeScale = 0;
        f.Tick(0.5f);
        Assert.Equal(0, updates);

        f.Box.LocalScale = new Vector3(3); // not started yet, so this is the start
        f.World.Time.TimeScale = 1;
        f.Tick(0.5f);
        Assert.Equal(2.5f, f.Box.LocalScale.X, 1e-6f);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        float value = -1;
        int completes = 0;
        f.Tweens.Float(0, 1, 1, _ => { }).SetEase(Ease.Linear)
            .OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completes++);
        f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear);

        f.Tick(0.5f);
        Assert.Equal(0.5f, value, 1e-6f);
        Assert.Contains(f.Errors, e => e.Contains("OnUpdate") && e.Contains("boom"));

        // OnUpdate throws again in this step, and OnComplete still follows it.
        f.Tick(0.5f);
        Assert.Equal(1, completes);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_the_tween_still_completes()
    {
        int completes = 0;
        f.Tweens.Float(0, 1, 1, _ => throw new InvalidOperationException("bad setter")).OnComplete(() => completes++);
        // The one step passes the end and the setter throws, yet the tween completes and does not
        // hang in the list.
        f.Tick(2f);
        Assert.Equal(1, completes);
        Assert.Contains(f.Errors, e => e.Contains("bad setter"));
    }

    [Fact]
    public void A_callback_may_kill_a_tween_later_in_the_same_pass()
    {
        float value = -1;
        int kills = 0;
        Tween second = null!;
        // The lambda captures the variable, not its value, so it finds the second tween although
        // that is assigned one line later.
        f.Tweens.Float(0, 1, 1, _ => { }).OnUpdate(() => second.Kill());
        second = f.Tweens.Float(0, 1, 1, v => value = v).OnKill(() => kills++);
        f.Tick(0.5f);
        Assert.Equal((-1f, 1), (value, kills));
        Assert.Equal(1, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Destroying_an_object_at_the_end_of_the_frame_kills_its_tweens()
    {
        int kills = 0;
        var child = f.World.CreateObject("child", f.Box);
        f.Tweens.Scale(child, 2f, 1f).OnKill(() => kills++);
        // This tween has no target object, so it is the one that is left.
        f.Tweens.Float(0, 1, 1, _ => { });
        // Destroy takes effect at the end of the tick and reaches the child object too, so the
        // tween on the child is killed with its parent.
        f.World.Destroy(f.Box);
        f.Tick(0.5f);
        Assert.Equal(1, kills);
        Assert.Equal(1, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_the_target_reaches_tweens_the_manager_has_not_run_yet()
    {
        int kills = 0;
        var t = f.Tweens.Scale(f.Box, 2f, 1f).OnKill(() => kills++);
        f.Tweens.KillTarget(f.Box);
        // OnKill fires inside KillTarget, before the tween has had a single update.
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
        f.Tick(1f);
        Assert.Equal(Vector3.One, f.Box.LocalScale);
    }
}
