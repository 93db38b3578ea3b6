namespace JellyRain.Engine.Tweening;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs again from the start value.</summary>
    Restart,

    /// <summary>Every finished loop adds the change once more, so the value keeps going.</summary>
    Incremental,
}

/// <summary>
/// A handle to one running tween, made by <see cref="TweenManager"/>. Tweens play on their own, are advanced
/// once per frame with scaled game time, and are removed once complete (auto-kill). A handle is never
/// reused: once the tween is killed every call on it does nothing.
/// <para>
/// Delay, loops and auto-kill are meant to be set right after creation; they are ignored once the tween
/// has had its first update (or was added to a sequence). Ease and callbacks may change at any time.
/// The start value is read when the tween starts (first update after its delay), not at creation.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>Most per-loop callbacks fired in one update; only absurdly short endless loops reach it.</summary>
    private const long MaxLoopCallbacksPerUpdate = 10_000;

    internal readonly TweenManager manager;

    // Settings.
    internal float duration;
    internal float delay;
    internal Ease ease;
    internal float overshoot = Eases.DefaultOvershoot;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal bool autoKill = true;
    private float timeScale = 1;

    // State.
    internal Sequence? parent;
    internal bool playing = true;
    internal bool started;
    private bool startFired;
    internal bool locked;
    internal bool delayDone;
    private float delayElapsed;
    internal float position;
    internal long completedLoops;
    internal bool complete;
    internal bool killed;

    /// <summary>Bumped by Restart, Complete and Kill: a callback that did one of them ends the running update.</summary>
    internal int version;

    private Action? onStart;
    private Action? onUpdate;
    private Action? onStepComplete;
    private Action? onComplete;
    internal Action? onKill;

    private protected Tween(TweenManager manager, GameObject? target, float duration, Ease ease)
    {
        this.manager = manager;
        Target = target;
        this.duration = TweenManager.NonNegative(duration);
        this.ease = ease;
    }

    // ---- settings (fluent) ----

    public Tween SetEase(Ease ease, float overshoot = Eases.DefaultOvershoot)
    {
        if (killed) return this;
        this.ease = ease;
        this.overshoot = float.IsFinite(overshoot) ? overshoot : Eases.DefaultOvershoot;
        return this;
    }

    /// <summary>Seconds to wait before the first loop (not between loops).</summary>
    public Tween SetDelay(float seconds)
    {
        if (killed || locked) return this;
        delay = TweenManager.NonNegative(seconds);
        return this;
    }

    /// <summary>Total number of plays; -1 plays for ever. 0 counts as 1, anything below -1 as -1.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (killed || locked) return this;
        this.loops = loops == 0 ? 1 : loops < -1 ? -1 : loops;
        loopType = type;
        return this;
    }

    /// <summary>With auto-kill off a complete tween stays, at its end, until restarted or killed.</summary>
    public Tween SetAutoKill(bool on)
    {
        if (killed || locked) return this;
        autoKill = on;
        return this;
    }

    /// <summary>Once, when the tween first actually starts (after its delay).</summary>
    public Tween OnStart(Action a)
    {
        if (!killed) onStart = a;
        return this;
    }

    /// <summary>After the value is applied, on every update that moved the tween.</summary>
    public Tween OnUpdate(Action a)
    {
        if (!killed) onUpdate = a;
        return this;
    }

    /// <summary>Once per finished loop.</summary>
    public Tween OnStepComplete(Action a)
    {
        if (!killed) onStepComplete = a;
        return this;
    }

    /// <summary>When the last loop finishes; never for endless tweens.</summary>
    public Tween OnComplete(Action a)
    {
        if (!killed) onComplete = a;
        return this;
    }

    /// <summary>Once, when the tween is removed (killed, auto-killed, or its target destroyed).</summary>
    public Tween OnKill(Action a)
    {
        if (!killed) onKill = a;
        return this;
    }

    // ---- state ----

    /// <summary>The object the tween writes to; null for value tweens and sequences.</summary>
    public GameObject? Target { get; }

    /// <summary>Length of one loop, in seconds.</summary>
    public float Duration => duration;

    public float Delay => delay;

    /// <summary>Total number of plays, -1 for endless.</summary>
    public int Loops => loops;

    /// <summary>Position inside the current loop, in seconds.</summary>
    public float Elapsed => position;

    public long CompletedLoops => completedLoops;

    /// <summary>Multiplies the game time this tween receives (ignored inside a sequence). Negative counts as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? TweenManager.NonNegative(value) : 0;
    }

    /// <summary>False once killed; a dead handle ignores every call.</summary>
    public bool IsActive => !killed;

    /// <summary>Alive, not paused and not yet complete (true while the delay runs).</summary>
    public bool IsPlaying => !killed && (parent != null ? parent.IsPlaying : playing && !complete);

    public bool IsComplete => complete;

    /// <summary>True when the tween belongs to a sequence, which then controls it.</summary>
    public bool IsInSequence => parent != null;

    // ---- control ----

    /// <summary>Stops advancing (the delay too); the value stays. Ignored inside a sequence.</summary>
    public void Pause()
    {
        if (killed || parent != null) return;
        playing = false;
    }

    /// <summary>Resumes a paused tween; no effect on a complete one. Ignored inside a sequence.</summary>
    public void Play()
    {
        if (killed || parent != null || complete) return;
        playing = true;
    }

    /// <summary>
    /// Rewinds to the start value captured at start-up (capturing it now if the tween had not started),
    /// applies it at once and plays; the delay runs again unless <paramref name="includeDelay"/> is false.
    /// OnStart and OnComplete do not fire on the restart itself. Ignored inside a sequence.
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed || parent != null) return;
        locked = true;
        version++;
        int v = version;
        if (!EnsureStarted()) return;
        completedLoops = 0;
        position = 0;
        complete = false;
        delayElapsed = 0;
        delayDone = !includeDelay;
        playing = true;
        Rewind();
        if (Interrupted(v)) return;
        manager.Fire(this, onUpdate, "OnUpdate");
    }

    /// <summary>
    /// Jumps to the end (final value, OnUpdate, OnComplete), then auto-kill applies. Endless tweens cannot
    /// complete. Ignored inside a sequence.
    /// </summary>
    public void Complete()
    {
        if (killed || parent != null) return;
        CompleteNow();
    }

    /// <summary>Removes the tween, leaving the target as it is; completes it first if asked (endless: just killed).</summary>
    public void Kill(bool complete = false)
    {
        if (killed || parent != null) return;
        if (complete) CompleteNow();
        manager.Kill(this);
    }

    // ---- engine side ----

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    /// <summary>Length of every loop together (finite loops only; used inside sequences).</summary>
    internal float TotalLength => duration * loops;

    /// <summary>Moved since its start-up (used to rewind sequence children).</summary>
    internal bool HasProgress => started && (completedLoops > 0 || position > 0 || complete);

    /// <summary>True when a callback killed, restarted or completed the tween (or its sequence).</summary>
    internal bool Interrupted(int rootVersion) => killed || Root.version != rootVersion;

    /// <summary>One frame of a tween the manager runs on its own.</summary>
    internal void Advance(float dt)
    {
        if (killed || !playing || complete) return;
        locked = true;
        if (TargetLost()) return;
        dt *= timeScale;
        if (!float.IsFinite(dt)) return;
        if (!delayDone)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayDone = true;
        }
        int v = version;
        if (!BeginPlay(v)) return;

        long k = completedLoops;
        double p = position;
        long passed = 0;
        bool done;
        if (duration > 0)
        {
            p += dt;
            if (p >= duration)
            {
                // Whole loops passed, possibly several; the rest carries into the next loop.
                double rest = p % duration;
                double whole = Math.Round((p - rest) / duration);
                long n = whole > 1e15 ? (long)1e15 : (long)whole;
                if (loops != -1) n = Math.Min(n, loops - k);
                k += n;
                passed = n;
                p = rest;
            }
            done = loops != -1 && k >= loops;
            if (done) p = duration;
        }
        else
        {
            // A zero-length tween finishes every loop at once; an endless one, one loop per update.
            passed = loops == -1 ? 1 : Math.Max(0, loops - k);
            k += passed;
            p = 0;
            done = loops != -1;
        }
        Step(k, (float)p, done, passed, v, jump: false);
    }

    /// <summary>Moves a sequence child to <paramref name="time"/> seconds from its start (clamped by the caller).</summary>
    internal void GoTo(float time, bool jump)
    {
        if (killed) return;
        locked = true;
        if (TargetLost()) return;
        int v = Root.version;
        if (!BeginPlay(v)) return;

        long k;
        float p;
        bool done;
        if (duration <= 0)
        {
            k = loops;
            p = 0;
            done = true;
        }
        else if (time >= TotalLength)
        {
            k = loops;
            p = duration;
            done = true;
        }
        else
        {
            double t = Math.Max(0, time);
            double whole = Math.Floor(t / duration);
            k = (long)whole;
            double rest = t - whole * duration;
            if (rest < 0) rest = 0;
            if (rest >= duration && k + 1 < loops)
            {
                rest -= duration;
                k++;
            }
            p = (float)Math.Min(rest, duration);
            done = false;
        }
        long passed = Math.Max(0, k - completedLoops);
        Step(k, p, done, passed, v, jump);
    }

    /// <summary>Back to the captured start without callbacks (a sequence rewinding its children).</summary>
    internal void RewindToStart()
    {
        if (!started) return;
        completedLoops = 0;
        position = 0;
        complete = false;
        Rewind();
    }

    private void CompleteNow()
    {
        if (killed || loops == -1 || complete) return;
        locked = true;
        version++;
        int v = version;
        delayDone = true;
        if (!BeginPlay(v)) return;
        completedLoops = loops;
        position = duration;
        if (!Render(done: true, jump: true)) return;
        complete = true;
        manager.Fire(this, onUpdate, "OnUpdate");
        if (Interrupted(v)) return;
        manager.Fire(this, onComplete, "OnComplete");
        if (Interrupted(v)) return;
        if (autoKill && parent == null) manager.Kill(this);
    }

    private void Step(long k, float p, bool done, long passed, int v, bool jump)
    {
        bool wasComplete = complete;
        completedLoops = k;
        position = p;
        if (!Render(done, jump)) return;
        complete = done;
        manager.Fire(this, onUpdate, "OnUpdate");
        if (Interrupted(v)) return;
        long calls = Math.Min(passed, MaxLoopCallbacksPerUpdate);
        for (long i = 0; i < calls; i++)
        {
            manager.Fire(this, onStepComplete, "OnStepComplete");
            if (Interrupted(v)) return;
        }
        if (done && !wasComplete) manager.Fire(this, onComplete, "OnComplete");
    }

    /// <summary>Start-up (capturing the start value) and the one-time OnStart; false when the update must stop.</summary>
    private bool BeginPlay(int v)
    {
        if (!EnsureStarted()) return false;
        if (!startFired)
        {
            startFired = true;
            manager.Fire(this, onStart, "OnStart");
            if (Interrupted(v)) return false;
        }
        return true;
    }

    private bool EnsureStarted()
    {
        if (started) return true;
        if (TargetLost()) return false;
        bool ok;
        try
        {
            ok = Capture();
        }
        catch (Exception ex) when (manager.CatchErrors)
        {
            manager.LogError(this, "start-up", ex);
            ok = false;
        }
        if (!ok)
        {
            manager.Kill(this);
            return false;
        }
        started = true;
        return true;
    }

    private bool TargetLost()
    {
        if (Target is not { IsDestroyed: true }) return false;
        manager.Kill(this);
        return true;
    }

    // ---- what each kind of tween does ----

    /// <summary>Reads the start value; false refuses to start (the tween is killed).</summary>
    private protected virtual bool Capture() => true;

    /// <summary>
    /// Shows the state in <see cref="completedLoops"/> and <see cref="position"/>; <paramref name="done"/> marks
    /// the end of the last loop, <paramref name="jump"/> a jump that skips what lies between (Complete).
    /// False when a callback stopped the update.
    /// </summary>
    private protected abstract bool Render(bool done, bool jump);

    /// <summary>Shows the start of the first loop.</summary>
    private protected abstract void Rewind();
}
