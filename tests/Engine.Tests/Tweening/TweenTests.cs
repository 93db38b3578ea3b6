/*
 * Checks the life of a single tween: delay, start, updates, loops, completion, restart and kill.
 * Each test makes a tween through the fixture, ticks the world by chosen steps and compares the
 * written value with callback counts. The start is captured when the tween first runs or is
 * restarted, and a finished tween is killed unless SetAutoKill(false) was set before its first
 * update. The last tests cover which axes a move writes and what happens to destroyed or null
 * targets.
 */
using JellyRain.Engine.Tweening;

namespace JellyRain.Engine.Tests.Tweening;

public sealed class TweenTests
{
    private readonly TweenFixture f = new();

    [Fact]
    public void The_scale_fixture_moves_half_way_in_half_the_time()
    {
        var t = f.Tweens.Scale(f.Box, 2f, 1f);
        f.Tick(0.5f);
        // Default ease is out-quad: 1 + 1 * 0.75.
        Assert.Equal(1.75f, f.Box.LocalScale.X, 1e-6f);
        // A single number scales all three axes alike.
        Assert.Equal(f.Box.LocalScale.X, f.Box.LocalScale.Z);
        Assert.True(t.IsPlaying);
        f.Tick(0.5f);
        Assert.Equal(new Vector3(2), f.Box.LocalScale);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_countdown_reads_half_way_pauses_and_ends_exactly_once()
    {
        float left = -1;
        int updates = 0, completes = 0;
        var timer = f.Tweens.Float(4, 0, 4, v => left = v).SetEase(Ease.Linear)
            .OnUpdate(() => updates++).OnComplete(() => completes++);

        f.Tick(2f);
        Assert.Equal(2f, left);

        timer.Pause();
        // Time that passes during a pause is lost to the tween: it goes on from 2 and does not
        // jump to 1.
        f.Tick(1f);
        Assert.Equal(2f, left);
        Assert.False(timer.IsPlaying);
        Assert.True(timer.IsActive);

        timer.Play();
        f.Tick(1f);
        Assert.Equal(1f, left);
        f.Tick(1f);
        Assert.Equal(0f, left);
        Assert.Equal(1, completes);

        f.Tick(1f);
        Assert.Equal(1, completes);
        // The three updates come from the running ticks; the paused tick and the one after the end
        // add none.
        Assert.Equal(3, updates);
        Assert.False(timer.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    /// <summary>
    /// Adding the change to the start would miss some of these ends. From 1e7 to 0.3 the float
    /// difference rounds to -1e7, and the sum would be 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f, Ease.Linear)]
    [InlineData(-3.3f, 0.001f, Ease.OutQuad)]
    [InlineData(1e7f, 0.3f, Ease.OutBack)]
    [InlineData(0.2f, 0.9f, Ease.InBack)]
    public void The_completing_update_writes_the_end_value_exactly(float from, float to, Ease ease)
    {
        float value = float.NaN;
        f.Tweens.Float(from, to, 1, v => value = v).SetEase(ease);
        // Seven steps make 1.05 s, so the last one passes the end and has to write the given end
        // value itself.
        f.Ticks(7, 0.15f);
        Assert.Equal(to, value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_zero_length_tween_completes_on_its_first_update(int loops)
    {
        float value = 0;
        int updates = 0, steps = 0, completes = 0;
        var t = f.Tweens.Float(0, 5, 0, v => value = v).SetLoops(loops)
            .OnUpdate(() => updates++).OnStepComplete(() => steps++).OnComplete(() => completes++);
        f.Tick(1 / 60f);
        Assert.Equal(5f, value);
        // With no length, all loops finish in the first update: each fires OnStepComplete, but
        // OnUpdate and OnComplete fire once.
        Assert.Equal((1, loops, 1), (updates, steps, completes));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void An_endless_zero_length_tween_finishes_one_loop_per_update()
    {
        int steps = 0, completes = 0;
        var t = f.Tweens.Float(0, 5, 0, _ => { }).SetLoops(-1)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // An endless tween of no length would never use up its time, so it is held to one loop per
        // update: four ticks, four loops.
        f.Ticks(4, 1 / 60f);
        Assert.Equal(4, steps);
        Assert.Equal(0, completes);
        Assert.True(t.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.Incremental, 7f)]
    public void Time_past_a_loop_end_carries_into_the_next_loops(LoopType type, float expected)
    {
        float value = -1;
        int steps = 0;
        var t = f.Tweens.Float(0, 3, 3, v => value = v).SetEase(Ease.Linear).SetLoops(5, type)
            .OnStepComplete(() => steps++);
        // 7 s is two loops of 3 s and 1 s of the third. Restart shows 1, while Incremental adds
        // the 3 of each finished loop: 2 * 3 + 1 = 7.
        f.Tick(7f);
        Assert.Equal(2, t.CompletedLoops);
        Assert.Equal(1f, t.Elapsed, 1e-5f);
        Assert.Equal(2, steps);
        Assert.Equal(expected, value, 1e-5f);
    }

    [Fact]
    public void No_frame_shows_the_exact_end_of_a_restarting_loop()
    {
        float value = -1;
        f.Tweens.Float(0, 3, 3, v => value = v).SetEase(Ease.Linear).SetLoops(2);
        // The step crosses the loop end by 0.01 s, and the value written is that of the new loop,
        // not the 3 of the finished one.
        f.Tick(3.01f);
        Assert.Equal(0.01f, value, 1e-4f);
    }

    [Fact]
    public void Callbacks_of_one_update_run_in_order_and_start_fires_once()
    {
        var order = new List<string>();
        var t = f.Tweens.Float(0, 1, 1, _ => order.Add("value")).SetLoops(2)
            .OnStart(() => order.Add("start")).OnUpdate(() => order.Add("update"))
            .OnStepComplete(() => order.Add("step")).OnComplete(() => order.Add("complete"))
            .OnKill(() => order.Add("kill"));
        f.Tick(0.5f);
        // This step ends both loops at once. The value is written and OnUpdate called a single
        // time, then come the two loop callbacks, and the kill is last.
        f.Tick(2f);
        Assert.Equal(new[] { "start", "value", "update", "value", "update", "step", "step", "complete", "kill" }, order);
    }

    [Fact]
    public void The_delay_leaves_the_target_alone_and_its_leftover_time_is_used_at_once()
    {
        float value = -1;
        int updates = 0, starts = 0;
        f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnUpdate(() => updates++).OnStart(() => starts++);
        f.Tick(0.25f);
        Assert.Equal((-1f, 0, 0), (value, updates, starts));
        // The clock is at 0.75 s, so 0.25 s is left after the delay and is played in the same
        // update. Until then no callback has fired.
        f.Tick(0.5f);
        Assert.Equal(0.25f, value, 1e-6f);
        Assert.Equal((1, 1), (updates, starts));
    }

    [Fact]
    public void The_start_is_read_when_the_delay_ends_not_at_creation()
    {
        // The scale is 1 here, but the tween will not read it until the delay has run out.
        f.Tweens.Scale(f.Box, 2f, 1f).SetDelay(1f);
        f.Tick(0.5f);
        Assert.Equal(Vector3.One, f.Box.LocalScale);
        f.Box.LocalScale = new Vector3(3);
        f.Tick(1f);
        // Started from 3 with 0.5 s left over: 3 - 1 * 0.75.
        Assert.Equal(2.25f, f.Box.LocalScale.X, 1e-5f);
    }

    [Fact]
    public void Restart_during_the_delay_captures_the_start_now_and_runs_the_delay_again()
    {
        int updates = 0;
        var t = f.Tweens.Scale(f.Box, 2f, 1f).SetEase(Ease.Linear).SetDelay(1f).OnUpdate(() => updates++);
        f.Tick(0.5f);
        f.Box.LocalScale = new Vector3(1.5f);

        t.Restart();
        Assert.Equal(new Vector3(1.5f), f.Box.LocalScale);
        // Restart writes the start value at once, and that write counts as an update even though
        // the delay lies ahead.
        Assert.Equal(1, updates);

        f.Box.LocalScale = new Vector3(9f); // later writes do not change the captured start
        f.Tick(0.9f);
        Assert.Equal(new Vector3(9f), f.Box.LocalScale);
        // This makes 1.1 s since the restart: the delay of 1 s and a tenth of the way from the
        // captured 1.5 to 2, which gives 1.55.
        f.Tick(0.2f);
        Assert.Equal(1.55f, f.Box.LocalScale.X, 1e-5f);
    }

    [Fact]
    public void Restart_without_the_delay_plays_from_the_start_at_once()
    {
        float value = -1;
        var t = f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).SetDelay(5f);
        f.Tick(0.5f);
        // The 4.5 s of delay still to run are dropped, and the start value is written before the
        // next tick.
        t.Restart(includeDelay: false);
        Assert.Equal(0f, value);
        f.Tick(0.5f);
        Assert.Equal(0.5f, value, 1e-6f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_inside_its_own_OnComplete_is_safe_and_fires_OnKill_once(bool autoKill)
    {
        f.World.CatchComponentErrors = false;
        Tween t = null!;
        int kills = 0;
        // With auto-kill on, the tween is due to be killed after OnComplete anyway, so the kill
        // inside the callback must not lead to a second OnKill. With it off, the callback is the
        // one thing that ends the tween.
        t = f.Tweens.Float(0, 1, 1, _ => { }).SetAutoKill(autoKill)
            .OnComplete(() => t.Kill()).OnKill(() => kills++);
        f.Tick(1.5f);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
        f.Tick(1f);
        Assert.Equal(1, kills);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Restart_inside_its_own_OnComplete_keeps_an_auto_killed_tween_alive()
    {
        Tween t = null!;
        float value = -1;
        int completes = 0, kills = 0;
        t = f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                completes++;
                // Only the first completion restarts the tween; otherwise it would run for ever.
                if (completes == 1) t.Restart();
            })
            .OnKill(() => kills++);
        f.Tick(1f);
        // The automatic kill has to look at the state after the callback, since the tween is no
        // longer complete by then.
        Assert.True(t.IsActive);
        Assert.Equal(0f, value);
        Assert.Equal(1, f.Tweens.ActiveCount);
        f.Tick(0.5f);
        Assert.Equal(0.5f, value, 1e-6f);
        f.Tick(0.5f);
        // The second run completes without a restart, so now the kill goes through.
        Assert.Equal((2, 1), (completes, kills));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_tween_kept_alive_waits_at_its_end_and_completes_again_after_restart()
    {
        float value = -1;
        int completes = 0;
        var t = f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(() => completes++);
        f.Tick(1.5f);
        // Waiting at the end does not complete the tween again; the count stays at one through
        // this tick.
        f.Tick(1f);
        Assert.True(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);
        Assert.Equal((1f, 1), (value, completes));

        t.Play(); // no effect on a complete tween
        f.Tick(1f);
        Assert.Equal(1, completes);

        t.Restart();
        Assert.Equal(0f, value);
        f.Tick(1f);
        Assert.Equal((1f, 2), (value, completes));
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_then_auto_kills()
    {
        float value = -1;
        int completes = 0, kills = 0;
        var t = f.Tweens.Float(0, 10, 2, v => value = v).SetLoops(3)
            .OnComplete(() => completes++).OnKill(() => kills++);
        f.Tick(0.5f);
        // The jump skips the rest of all three loops, writes 10, and calls OnComplete before
        // OnKill without waiting for a tick.
        t.Complete();
        Assert.Equal((10f, 1, 1), (value, completes, kills));
        Assert.False(t.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void An_endless_tween_cannot_complete_and_Kill_with_completion_just_kills_it()
    {
        float value = -1;
        int completes = 0, kills = 0;
        var t = f.Tweens.Float(0, 10, 2, v => value = v).SetEase(Ease.Linear).SetLoops(-1)
            .OnComplete(() => completes++).OnKill(() => kills++);
        f.Tick(1f);
        // An endless tween has no end to jump to, so the call changes nothing and the value stays
        // half way at 5.
        t.Complete();
        Assert.True(t.IsActive);
        Assert.Equal(5f, value, 1e-5f);

        // The request to complete is dropped for the same reason, but the kill itself still
        // happens.
        t.Kill(complete: true);
        Assert.Equal((0, 1), (completes, kills));
        Assert.Equal(5f, value, 1e-5f);
    }

    [Fact]
    public void Kill_with_completion_writes_the_end_first()
    {
        float value = -1;
        int completes = 0;
        var t = f.Tweens.Float(0, 10, 2, v => value = v).OnComplete(() => completes++);
        // The tween has never been updated, and the end value is written all the same.
        t.Kill(complete: true);
        Assert.Equal((10f, 1), (value, completes));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_killed_or_auto_killed_handle_ignores_every_call()
    {
        float value = -1;
        int calls = 0;
        var t = f.Tweens.Float(0, 1, 1, v => value = v).OnUpdate(() => calls++).OnKill(() => calls++);
        f.Tick(2f);
        Assert.False(t.IsActive);
        // The update and the automatic kill have already raised the count. Resetting it and
        // setting the value to 42 makes any later call or write show up.
        calls = 0;
        value = 42;

        t.Restart();
        t.Play();
        t.Complete();
        t.Kill(complete: true);
        // The settings still return the handle, so a chain on a dead tween does not throw. The 100
        // would stand out if this callback were ever attached and run.
        t.SetEase(Ease.Linear).SetLoops(3).SetDelay(1).SetAutoKill(false).OnUpdate(() => calls += 100);
        f.Ticks(3, 0.5f);

        Assert.Equal((42f, 0), (value, calls));
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Loops_delay_and_auto_kill_are_fixed_after_the_first_update()
    {
        float value = -1;
        var t = f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear);
        f.Tick(0.5f);
        // The first update has passed, so loops, delay and auto-kill keep their old values, and
        // the tween still ends and is killed at 1 s.
        t.SetLoops(3).SetDelay(10).SetAutoKill(false).SetEase(Ease.InBack);
        Assert.Equal((1, 0f), (t.Loops, t.Delay));
        f.Tick(0.25f);
        Assert.Equal(Eases.Evaluate(Ease.InBack, 0.75f), value, 1e-6f); // the ease does change
        f.Tick(0.25f);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Negative_or_odd_settings_are_read_sensibly()
    {
        // A negative duration and a NaN delay become 0, and a negative loop count becomes -1,
        // which means endless. Zero loops are read as one, and a negative time scale as 0.
        var t = f.Tweens.Float(0, 1, -3, _ => { }).SetDelay(float.NaN).SetLoops(-7);
        Assert.Equal((0f, 0f, -1), (t.Duration, t.Delay, t.Loops));
        t.SetLoops(0);
        Assert.Equal(1, t.Loops);
        t.TimeScale = -2;
        Assert.Equal(0f, t.TimeScale);
    }

    [Fact]
    public void The_tween_time_scale_speeds_it_up()
    {
        float value = -1;
        var t = f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear);
        t.TimeScale = 2;
        // A quarter of a second at double speed is half of the tween.
        f.Tick(0.25f);
        Assert.Equal(0.5f, value, 1e-6f);
    }

    [Fact]
    public void MoveY_and_LocalMoveX_leave_the_other_axes_to_other_code()
    {
        var other = f.World.CreateObject("other");
        f.Box.Position = new Vector3(1, 0, 0);
        f.Tweens.MoveY(f.Box, 4, 1).SetEase(Ease.Linear);
        f.Tweens.LocalMoveX(other, 8, 1).SetEase(Ease.Linear);
        f.Tick(0.5f);
        // Both tweens write back just their own axis. At 0.75 s MoveY is at 4 * 0.75 = 3 and
        // LocalMoveX at 8 * 0.75 = 6, while the values set here stay.
        f.Box.Position = new Vector3(5, f.Box.Position.Y, 0);
        other.LocalPosition = new Vector3(other.LocalPosition.X, 7, 3);
        f.Tick(0.25f);
        Assert.Equal(new Vector3(5, 3, 0), f.Box.Position);
        Assert.Equal(new Vector3(6, 7, 3), other.LocalPosition);
    }

    [Fact]
    public void Move_writes_the_whole_world_position_every_step()
    {
        var parent = f.World.CreateObject("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        // The box keeps its local position of zero, so it jumps to the parent and the move starts
        // from world x = 10.
        f.Box.SetParent(parent, worldPositionStays: false);
        f.Tweens.Move(f.Box, new Vector3(14, 4, 0), 1).SetEase(Ease.Linear);
        f.Tick(0.5f);
        // Move does not build on the current position, so this write is lost in the next step: x
        // becomes 10 + 4 * 0.75 = 13.
        f.Box.Position = new Vector3(100, 100, 0);
        f.Tick(0.25f);
        Assert.Equal(13f, f.Box.Position.X, 1e-5f);
        Assert.Equal(3f, f.Box.Position.Y, 1e-5f);
        f.Tick(0.25f);
        // The world target (14, 4) lies (4, 4) from the parent, and its scale of 2 makes that (2,
        // 2) in local space.
        Assert.Equal(new Vector3(2, 2, 0), f.Box.LocalPosition);
    }

    [Fact]
    public void A_destroyed_target_kills_its_tweens_without_completing_them()
    {
        int kills = 0, completes = 0;
        var scale = f.Tweens.Scale(f.Box, 2f, 1f).OnKill(() => kills++).OnComplete(() => completes++);
        var move = f.Tweens.Move(f.Box, Vector3.One, 1f).OnKill(() => kills++);
        f.Tick(0.5f);
        var halfway = f.Box.LocalScale;

        f.World.DestroyImmediate(f.Box);
        f.Tick(1f);
        Assert.Equal((2, 0), (kills, completes));
        Assert.False(scale.IsActive);
        Assert.False(move.IsActive);
        // The box can still be read after it is destroyed, and its scale shows that no tween has
        // written to it since.
        Assert.Equal(halfway, f.Box.LocalScale);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Null_targets_and_setters_are_refused_with_a_clear_error()
    {
        // A missing target or setter throws when the tween is asked for, not at a later update,
        // and leaves nothing in the manager.
        Assert.Throws<ArgumentNullException>(() => f.Tweens.Scale(null!, 2f, 1f));
        Assert.Throws<ArgumentNullException>(() => f.Tweens.Float(0, 1, 1, null!));
        Assert.Equal(0, f.Tweens.ActiveCount);
    }
}
