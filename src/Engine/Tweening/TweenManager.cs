using System.Numerics;

namespace JellyRain.Engine.Tweening;

/// <summary>
/// Makes and runs the world's tweens. The world advances it once per frame, after physics, with the scaled
/// frame time; nothing moves while game time stands still. Tweens advance in creation order; one created
/// during that pass (by a callback) first moves on the next frame. Every callback runs inside the pass, may
/// create, restart, pause or kill any tween, and a failing one is logged without stopping the others.
/// </summary>
public sealed class TweenManager
{
    /// <summary>Frame times at or below this count as "time stands still".</summary>
    private const float MinDeltaTime = 1e-6f;

    private readonly World world;
    private readonly List<Tween> active = new();
    private bool updating;

    public TweenManager(World world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
    }

    /// <summary>Live tweens, those inside sequences included.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            foreach (var t in active)
            {
                if (!t.killed) count++;
            }
            return count;
        }
    }

    // ---- making tweens ----

    /// <summary>A float from <paramref name="from"/> (fixed now) to <paramref name="to"/>, written through <paramref name="setter"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, null, from, null, to, duration, setter));
    }

    /// <summary>A float from the value <paramref name="getter"/> returns when the tween starts, to <paramref name="to"/>.</summary>
    public Tween Float(Func<float> getter, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, null, 0, getter, to, duration, setter));
    }

    /// <summary>World position to <paramref name="worldPosition"/>; every step writes the whole position.</summary>
    public Tween Move(GameObject target, Vector3 worldPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new VectorTween(this, target, () => target.Position, worldPosition, duration, v => target.Position = v));
    }

    /// <summary>World height only; every step keeps the other axes as they are, so other code may move them.</summary>
    public Tween MoveY(GameObject target, float worldY, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new FloatTween(this, target, 0, () => target.Position.Y, worldY, duration, y =>
        {
            var p = target.Position;
            target.Position = new Vector3(p.X, y, p.Z);
        }));
    }

    /// <summary>Local x only; every step keeps the other axes as they are.</summary>
    public Tween LocalMoveX(GameObject target, float x, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new FloatTween(this, target, 0, () => target.LocalPosition.X, x, duration, value =>
        {
            var p = target.LocalPosition;
            target.LocalPosition = new Vector3(value, p.Y, p.Z);
        }));
    }

    /// <summary>Local scale to <paramref name="scale"/>.</summary>
    public Tween Scale(GameObject target, Vector3 scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new VectorTween(this, target, () => target.LocalScale, scale, duration, v => target.LocalScale = v));
    }

    /// <summary>Local scale to (<paramref name="scale"/>, <paramref name="scale"/>, <paramref name="scale"/>).</summary>
    public Tween Scale(GameObject target, float scale, float duration) => Scale(target, new Vector3(scale), duration);

    /// <summary>
    /// Local z angle towards <paramref name="euler"/>.Z by the shorter way round (exactly 180 degrees keeps
    /// the sign of the change); with incremental loops it keeps turning by the same change every loop.
    /// Only z turns anything in 2D: x and y are written as 0.
    /// </summary>
    public Tween LocalRotate(GameObject target, Vector3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new RotateTween(this, target, euler.Z, duration));
    }

    /// <summary>
    /// Shakes the local scale around the scale it has at start-up and ends exactly on it. <paramref name="vibrato"/>
    /// sets the number of swings per second, <paramref name="randomness"/> (0 to 180 degrees) how far each swing
    /// may turn from the opposite of the previous one, <paramref name="fadeOut"/> makes the swings shrink and slow.
    /// Null when <paramref name="duration"/> is not positive: there is nothing to shake. Restart or kill a
    /// running shake of the same object instead of starting a second one, which would take the shaken
    /// scale as its rest.
    /// </summary>
    public Tween? ShakeScale(GameObject target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!(duration > 0) || float.IsInfinity(duration)) return null;
        // With less motion asked for, the shake keeps its time (and its random draws, so the game plays the same) but does not move.
        if (world.Services.Get<Hosting.PlayerSettings>()?.ReducedMotion == true) strength = Vector3.Zero;
        return Add(ShakeTween.Create(this, target, duration, strength, vibrato, randomness, fadeOut, world.Random));
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and the callbacks.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    private T Add<T>(T tween) where T : Tween
    {
        active.Add(tween);
        return tween;
    }

    // ---- running ----

    internal void Update(float scaledDeltaTime)
    {
        if (updating) return;
        if (!(scaledDeltaTime > MinDeltaTime) || float.IsInfinity(scaledDeltaTime)) return;
        updating = true;
        try
        {
            int count = active.Count; // tweens made during this pass wait for the next frame
            for (int i = 0; i < count; i++)
            {
                var t = active[i];
                if (t.killed || t.parent != null) continue;
                try
                {
                    t.Advance(scaledDeltaTime);
                }
                catch (Exception ex) when (CatchErrors)
                {
                    LogError(t, "update", ex);
                }
                if (t.complete && t.autoKill && !t.killed) Kill(t);
            }
        }
        finally
        {
            updating = false;
            active.RemoveAll(t => t.killed);
        }
    }

    /// <summary>Kills every tween that writes to <paramref name="target"/>, those inside sequences too; no completion.</summary>
    internal void KillTarget(GameObject target)
    {
        if (target == null) return;
        List<Tween>? hits = null;
        foreach (var t in active)
        {
            if (!t.killed && t.Target == target) (hits ??= new List<Tween>()).Add(t);
        }
        if (hits == null) return;
        foreach (var t in hits) Kill(t);
    }

    internal void Kill(Tween t)
    {
        if (t.killed) return;
        t.killed = true;
        t.version++;
        t.playing = false;
        if (t is Sequence sequence) sequence.KillChildren();
        Fire(t, t.onKill, "OnKill");
        if (!updating) active.Remove(t);
    }

    // ---- plumbing ----

    internal static float NonNegative(float value) => value > 0 ? value : 0;

    /// <summary>Tests switch this off on the world to see exceptions where they happen.</summary>
    internal bool CatchErrors => world.CatchComponentErrors;

    internal void Fire(Tween t, Action? callback, string what)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex) when (CatchErrors)
        {
            LogError(t, what, ex);
        }
    }

    internal void LogError(Tween t, string what, Exception ex)
    {
        string where = t.Target != null ? $" on {t.Target.Path}" : "";
        world.RecordComponentError($"Tween {what}{where}", ex);
    }

    internal void LogProblem(string text) => world.Log.Error(text);

    internal void LogInfo(string text) => world.Log.Info(text);
}
