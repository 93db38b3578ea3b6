/*
 * Checks how a sequence places its children on one timeline and drives them from its own clock.
 * Each test builds a sequence through the fixture's tween manager, ticks the world by chosen steps
 * and compares values and callback counts. Once added, a child takes its time, pause and kill from
 * the sequence, and only the sequence runs on the manager. Later tests cover loops, nesting,
 * destroyed targets and additions that are refused.
 */
using JellyRain.Engine.Tweening;

namespace JellyRain.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    private readonly TweenFixture f = new();

    [Fact]
    public void Move_then_shake_then_callback_fires_once_after_the_shake_in_the_same_update()
    {
        int calls = 0;
        Vector3 scaleSeen = default, positionSeen = default;
        bool shakeDone = false;
        // The shake is made while the scale is still 1 but reads its start when the sequence
        // reaches it, so it swings around 2. ShakeScale returns null for a bad duration, hence the
        // null-forgiving mark.
        var shake = f.Tweens.ShakeScale(f.Box, 0.5f, new Vector3(0.2f, 0.2f, 0), 10)!;
        f.Tweens.Sequence()
            .Append(f.Tweens.Move(f.Box, new Vector3(3, 0, 0), 0.3f))
            .Join(f.Tweens.Scale(f.Box, 2f, 0.3f))
            .Append(shake)
            .AppendCallback(() =>
            {
                calls++;
                scaleSeen = f.Box.LocalScale;
                positionSeen = f.Box.Position;
                shakeDone = shake.IsComplete;
            });

        // The two steps reach 0.4 s: the move and the joined scale end at 0.3, and the shake has
        // used 0.1 of its 0.5 s.
        f.Tick(0.2f);
        f.Tick(0.2f);
        Assert.NotEqual(new Vector3(2), f.Box.LocalScale); // shaking around the scale the move left
        Assert.Equal(0, calls);

        // This step goes from 0.4 to 0.9 s, past the end at 0.8. The callback has to see the
        // finished shake and the exact end scale, not the last swing.
        f.Tick(0.5f);
        Assert.Equal(1, calls);
        Assert.True(shakeDone);
        Assert.Equal(new Vector3(2), scaleSeen);
        Assert.Equal(new Vector3(3, 0, 0), positionSeen);

        f.Tick(0.5f);
        Assert.Equal(1, calls);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Items_are_placed_by_append_join_insert_interval_and_their_delays()
    {
        var startedAt = new Dictionary<string, float>();
        Sequence seq = f.Tweens.Sequence();
        // OnStart stores the clock of the sequence, which stands at the end of the current step
        // and not at the exact place of the child.
        Tween Child(string name, float duration) =>
            f.Tweens.Float(0, 1, duration, _ => { }).OnStart(() => startedAt[name] = seq.Elapsed);

        // Append goes to the end and Join to the start of the last appended item: a runs 0 to 1,
        // the gap lasts to 1.5, b and c start at 1.5, and b ends at 2.5. The delay of e counts in
        // its length, so it starts at 3 and ends at 4.
        seq.Append(Child("a", 1))
            .AppendInterval(0.5f)
            .Append(Child("b", 1))
            .Join(Child("c", 0.5f))
            .Insert(0.25f, Child("d", 0.5f))
            .InsertCallback(2f, () => startedAt["callback"] = seq.Elapsed)
            .Append(Child("e", 1).SetDelay(0.5f));
        Assert.Equal(4f, seq.Duration);

        // Steps of 0.25 are exact in binary, so the times can be compared without a tolerance.
        // Both a, placed at 0, and d, placed at 0.25, start in the first step and record 0.25.
        f.Ticks(20, 0.25f);
        var expected = new Dictionary<string, float>
        {
            ["a"] = 0.25f, ["d"] = 0.25f, ["b"] = 1.5f, ["c"] = 1.5f, ["callback"] = 2f, ["e"] = 3f,
        };
        Assert.Equal(expected.OrderBy(p => p.Key), startedAt.OrderBy(p => p.Key));
    }

    [Fact]
    public void A_callback_that_kills_the_sequence_stops_the_update_and_kills_every_child()
    {
        float value = -1;
        int later = 0, childKills = 0, kills = 0;
        Sequence seq = null!;
        seq = f.Tweens.Sequence();
        seq.Append(f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear).OnKill(() => childKills++))
            .InsertCallback(0.5f, () => seq.Kill())
            .InsertCallback(0.5f, () => later++)
            .OnKill(() => kills++);

        f.Tick(0.75f);
        // The child comes first and has taken the whole step to 0.75 before the callback at 0.5
        // runs. The kill then ends the update, so the second callback at the same time is skipped.
        Assert.Equal((0.75f, 0, 1, 1), (value, later, childKills, kills));
        Assert.False(seq.IsActive);
        f.Tick(0.5f);
        Assert.Equal(0.75f, value);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_callback_that_pauses_the_sequence_stops_the_update_until_it_plays_again()
    {
        int first = 0, second = 0;
        Sequence seq = null!;
        seq = f.Tweens.Sequence();
        seq.InsertCallback(0.5f, () => { first++; seq.Pause(); })
            .InsertCallback(0.5f, () => second++)
            .AppendInterval(1f);

        // Both callbacks lie inside this step, but the pause set by the first holds the second
        // back.
        f.Tick(0.75f);
        Assert.Equal((1, 0), (first, second));
        Assert.False(seq.IsPlaying);
        f.Tick(0.25f);
        Assert.Equal(0, second);

        seq.Play();
        f.Tick(0.25f);
        // The second callback is kept for the next running update, and the first is not called
        // again.
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void Restart_rewinds_started_children_to_their_captured_starts()
    {
        var seq = f.Tweens.Sequence()
            .Append(f.Tweens.Move(f.Box, new Vector3(4, 0, 0), 1).SetEase(Ease.Linear))
            .Append(f.Tweens.Scale(f.Box, 2f, 1).SetEase(Ease.Linear))
            .SetAutoKill(false);
        // At 1.5 s the move is over and the scale is half way from 1 to 2, so both children have
        // captured a start.
        f.Tick(1.5f);
        Assert.Equal(new Vector3(1.5f), f.Box.LocalScale);

        // A write from outside must not become the new start; Restart goes back to the captured
        // zero position.
        f.Box.Position = new Vector3(9, 9, 0);
        seq.Restart();
        Assert.Equal(Vector3.Zero, f.Box.Position);
        Assert.Equal(Vector3.One, f.Box.LocalScale);

        f.Tick(0.5f);
        Assert.Equal(new Vector3(2, 0, 0), f.Box.Position);
        f.Tick(2f);
        Assert.Equal(new Vector3(2), f.Box.LocalScale);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_looping_sequence_replays_its_children_and_callbacks_each_loop()
    {
        float value = -1;
        int callbacks = 0, steps = 0, completes = 0;
        var seq = f.Tweens.Sequence()
            .Append(f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++);
        seq.SetLoops(3).OnStepComplete(() => steps++).OnComplete(() => completes++);

        // 1.25 s is one full loop plus 0.25 s, so the callback and the step have each fired once
        // and the child is at 0.25 of its second run.
        f.Tick(1.25f);
        Assert.Equal(0.25f, value, 1e-5f);
        Assert.Equal((1, 1), (callbacks, steps));
        // The total of 6.25 s is far beyond the 3 s of three loops. The two loops left still fire
        // their callbacks, and OnComplete fires once for the whole.
        f.Tick(5f);
        Assert.Equal(1f, value);
        Assert.Equal((3, 3, 1), (callbacks, steps, completes));
    }

    [Fact]
    public void A_looping_child_plays_its_loops_inside_the_sequence()
    {
        float value = -1;
        int steps = 0;
        var seq = f.Tweens.Sequence()
            .Append(f.Tweens.Float(0, 1, 0.5f, v => value = v).SetEase(Ease.Linear)
                .SetLoops(2, LoopType.Incremental).OnStepComplete(() => steps++));
        // Two loops of 0.5 s take 1 s of the sequence. At 0.75 s the child has added 1 from its
        // first loop and 0.5 from the second, which gives 1.5.
        Assert.Equal(1f, seq.Duration);
        f.Tick(0.75f);
        Assert.Equal((1.5f, 1), (value, steps));
        f.Tick(0.5f);
        Assert.Equal((2f, 2), (value, steps));
    }

    [Fact]
    public void The_sequence_ease_shapes_its_whole_timeline()
    {
        float value = -1;
        // The ease bends the clock that the children see: half the time under OutQuad puts the
        // timeline at 0.75, and the linear child shows just that.
        f.Tweens.Sequence()
            .Append(f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear))
            .SetEase(Ease.OutQuad);
        f.Tick(0.5f);
        Assert.Equal(0.75f, value, 1e-6f);
    }

    [Fact]
    public void Completing_a_sequence_jumps_children_to_their_ends_without_the_skipped_callbacks()
    {
        float value = -1;
        int callbacks = 0, completes = 0;
        var seq = f.Tweens.Sequence()
            .Append(f.Tweens.Float(0, 10, 1, v => value = v))
            .InsertCallback(0.5f, () => callbacks++);
        seq.OnComplete(() => completes++);
        // No tick has run, so the child has not started; Complete still writes its end value. The
        // callback at 0.5 is jumped over, while OnComplete fires before the automatic kill.
        seq.Complete();
        Assert.Equal((10f, 0, 1), (value, callbacks, completes));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_child_cannot_be_paused_or_killed_on_its_own()
    {
        float value = -1;
        var child = f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear);
        var seq = f.Tweens.Sequence().Append(child);
        // These three calls have no effect on a child, as its time belongs to the sequence. A
        // value of 0.5 after half a second shows that it neither stopped nor jumped.
        child.Pause();
        child.Kill();
        child.Complete();
        f.Tick(0.5f);
        Assert.True(child.IsInSequence);
        Assert.True(child.IsActive);
        Assert.Equal(0.5f, value, 1e-6f);
        Assert.True(child.IsPlaying);
        seq.Pause();
        // IsPlaying of a child follows the sequence that holds it.
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Destroying_a_childs_target_kills_that_child_and_the_sequence_goes_on()
    {
        int childKills = 0, childCompletes = 0, callbacks = 0;
        float value = -1;
        var seq = f.Tweens.Sequence()
            .Append(f.Tweens.Scale(f.Box, 2f, 1).OnKill(() => childKills++).OnComplete(() => childCompletes++))
            .Append(f.Tweens.Float(0, 1, 1, v => value = v))
            .AppendCallback(() => callbacks++);
        f.Tick(0.5f);
        f.World.DestroyImmediate(f.Box);
        // The kill comes at once, without waiting for another tick. The dead child does not
        // complete, but the sequence still reaches the second child and the last callback.
        Assert.Equal(1, childKills);

        f.Tick(2f);
        Assert.Equal((1, 0, 1, 1f), (childKills, childCompletes, callbacks, value));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_nested_sequence_plays_inside_its_parent()
    {
        var order = new List<string>();
        float value = -1;
        var inner = f.Tweens.Sequence()
            .Append(f.Tweens.Float(0, 1, 1, v => value = v).SetEase(Ease.Linear))
            .AppendCallback(() => order.Add("inner"));
        f.Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .AppendCallback(() => order.Add("outer"));
        // The inner sequence begins at 0.5 s, so after 1 s its own clock, and with it the value,
        // is at 0.5.
        f.Tick(1f);
        Assert.Equal(0.5f, value, 1e-6f);
        f.Tick(1f);
        // Both callbacks fall at 1.5 s and run in the same step; the inner one goes first because
        // the outer one was appended after the whole inner sequence.
        Assert.Equal(new[] { "inner", "outer" }, order);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Bad_additions_are_logged_and_ignored()
    {
        var seq = f.Tweens.Sequence();
        // A null child, the sequence itself and a null callback give one error each. Every refused
        // call still returns the sequence, so the chain goes on.
        seq.Append(null!).Append(seq).AppendCallback(null!);
        Assert.Equal(3, f.Errors.Count());

        var started = f.Tweens.Float(0, 1, 1, _ => { });
        // One update is enough to make a tween started, and a started tween can no longer be
        // added. It stays outside the sequence.
        f.Tick(0.1f);
        f.Tweens.Sequence().Append(started);
        Assert.Equal(4, f.Errors.Count());
        Assert.False(started.IsInSequence);

        var endless = f.Tweens.Float(0, 1, 2, _ => { }).SetLoops(-1);
        var open = f.Tweens.Sequence().Append(endless);
        // An endless child counts with the length of one loop, here 2 s.
        Assert.Equal(2f, open.Duration);
        f.Tick(0.1f);
        // By now the sequence has run for 0.1 s and its last item is endless. The addition is
        // logged, and the length stays at 2.
        open.Append(f.Tweens.Float(0, 1, 1, _ => { }));
        Assert.Equal(2f, open.Duration);
        Assert.Equal(5, f.Errors.Count());
    }

    [Fact]
    public void A_sequence_cannot_contain_its_own_parent()
    {
        var outer = f.Tweens.Sequence().AppendInterval(1);
        var inner = f.Tweens.Sequence().AppendInterval(1);
        outer.Append(inner);
        // The outer sequence already holds the inner one, so this would close a circle of parents.
        // It is refused, and the outer sequence plays out its 2 s as usual.
        inner.Append(outer);
        Assert.False(outer.IsInSequence);
        Assert.NotEmpty(f.Errors);
        f.Ticks(3, 1f);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }
}
