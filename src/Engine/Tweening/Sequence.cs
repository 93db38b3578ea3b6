namespace JellyRain.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks, itself a tween (delay, loops, callbacks, Pause, Restart, Kill act on
/// the whole tree). Its own ease defaults to linear. Build it before its first update; it cannot change
/// afterwards.
/// <para>
/// A child's delay becomes part of its start time, endless child loops play once, the child's auto-kill is
/// turned off and only the sequence moves it: the child's own Pause, Play, Restart, Complete and Kill are
/// ignored. Children start lazily, when the playhead reaches them, so each captures what the earlier ones
/// left. A callback fires when the playhead passes its time going forward. Completing the sequence jumps
/// every child to its end without the callbacks skipped on the way.
/// </para>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private float lastTweenStart;
    private long renderedLoop;

    internal Sequence(TweenManager manager)
        : base(manager, null, 0, Ease.Linear)
    {
    }

    private sealed class Item
    {
        public float Time;
        public float End;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    // ---- building ----

    /// <summary>Places <paramref name="t"/> at the current end.</summary>
    public Sequence Append(Tween t) => AddTween(duration, t, "Append");

    /// <summary>Starts <paramref name="t"/> together with the tween added last (by Append, Join or Insert).</summary>
    public Sequence Join(Tween t) => AddTween(lastTweenStart, t, "Join");

    /// <summary>Places <paramref name="t"/> at <paramref name="at"/> seconds from the start.</summary>
    public Sequence Insert(float at, Tween t) => AddTween(TweenManager.NonNegative(at), t, "Insert");

    /// <summary>Moves the end <paramref name="seconds"/> later.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit("AppendInterval")) return this;
        duration += TweenManager.NonNegative(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="a"/> when the playhead reaches the current end.</summary>
    public Sequence AppendCallback(Action a) => AddCallback(duration, a, "AppendCallback");

    /// <summary>Calls <paramref name="a"/> when the playhead reaches <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action a) => AddCallback(TweenManager.NonNegative(at), a, "InsertCallback");

    private bool CanEdit(string what)
    {
        if (killed) return false;
        if (locked)
        {
            manager.LogProblem($"Sequence.{what}: the sequence has already started and can no longer change");
            return false;
        }
        return true;
    }

    private Sequence AddTween(float at, Tween? t, string what)
    {
        if (!CanEdit(what)) return this;
        string? problem = t switch
        {
            null => "no tween given",
            _ when t.killed => "the tween is no longer active",
            _ when t.manager != manager => "the tween belongs to another world",
            _ when t.parent != null => "the tween is already in a sequence",
            _ when IsSelfOrAncestor(t) => "a sequence cannot contain itself",
            _ when t.locked => "the tween has already started on its own",
            _ => null,
        };
        if (problem != null)
        {
            manager.LogProblem($"Sequence.{what}: {problem}; ignored");
            return this;
        }
        var child = t!;
        if (child.loops == -1)
        {
            manager.LogInfo($"Sequence.{what}: endless loops cannot play inside a sequence; the tween plays once");
            child.loops = 1;
        }
        child.parent = this;
        child.autoKill = false;
        child.playing = true;
        child.locked = true;
        float start = at + child.delay;
        child.delay = 0;
        child.delayDone = true;
        var item = new Item { Time = start, End = start + child.TotalLength, Tween = child };
        Place(item);
        lastTweenStart = at;
        return this;
    }

    private Sequence AddCallback(float at, Action? a, string what)
    {
        if (!CanEdit(what)) return this;
        if (a == null)
        {
            manager.LogProblem($"Sequence.{what}: no callback given; ignored");
            return this;
        }
        Place(new Item { Time = at, End = at, Callback = a });
        return this;
    }

    /// <summary>Keeps the items in order of start time, insertion order for equal times.</summary>
    private void Place(Item item)
    {
        int index = items.Count;
        while (index > 0 && items[index - 1].Time > item.Time) index--;
        items.Insert(index, item);
        if (item.End > duration) duration = item.End;
    }

    private bool IsSelfOrAncestor(Tween t)
    {
        for (Tween? s = this; s != null; s = s.parent)
        {
            if (s == t) return true;
        }
        return false;
    }

    // ---- playing ----

    private protected override bool Render(bool done, bool jump)
    {
        var root = Root;
        int v = root.version;
        bool wasPlaying = root.playing;
        long loop;
        float head;
        if (done || (duration <= 0 && completedLoops > 0))
        {
            loop = completedLoops - 1;
            head = duration;
        }
        else
        {
            loop = completedLoops;
            head = duration > 0 ? Eases.Evaluate(ease, position / duration, overshoot) * duration : 0;
        }
        if (loop < 0) loop = 0;

        if (jump)
        {
            renderedLoop = loop;
            return PlayTo(head, fire: false, v, wasPlaying);
        }
        if (loop < renderedLoop)
        {
            RewindChildren();
            renderedLoop = loop;
        }
        while (renderedLoop < loop)
        {
            // Finish the loop on show, then start the next one from the children's captured starts.
            if (!PlayTo(duration, fire: true, v, wasPlaying)) return false;
            RewindChildren();
            renderedLoop++;
        }
        return PlayTo(head, fire: true, v, wasPlaying);
    }

    private protected override void Rewind()
    {
        RewindChildren();
        renderedLoop = 0;
    }

    private bool PlayTo(float to, bool fire, int v, bool wasPlaying)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Tween is { } child)
            {
                if (child.killed) continue;
                if (to < item.Time)
                {
                    if (child.HasProgress) child.RewindToStart();
                    continue;
                }
                float local;
                if (to >= item.End)
                {
                    if (child.complete) continue;
                    local = child.TotalLength;
                }
                else
                {
                    local = Math.Min(to - item.Time, child.TotalLength);
                }
                child.GoTo(local, jump: !fire);
            }
            else
            {
                if (to < item.Time)
                {
                    item.Fired = false;
                    continue;
                }
                if (item.Fired) continue;
                item.Fired = true;
                if (!fire) continue;
                manager.Fire(this, item.Callback, "sequence callback");
            }
            if (killed || Root.version != v || (wasPlaying && !Root.playing)) return false;
        }
        return true;
    }

    private void RewindChildren()
    {
        // Latest first, so where children share a property the earliest one's start wins.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Tween is { } child)
            {
                if (!child.killed) child.RewindToStart();
            }
            else
            {
                item.Fired = false;
            }
        }
    }

    internal void KillChildren()
    {
        foreach (var item in items)
        {
            if (item.Tween is { killed: false } child) manager.Kill(child);
        }
    }
}
