using System.Numerics;

namespace JellyRain.Engine.Tweening;

// Placeholder surface; the full library replaces this file.
public enum Ease { Linear, OutQuad, InBack, OutBack, InOutCirc }

public enum LoopType { Restart, Incremental }

public class Tween
{
    public virtual Tween SetEase(Ease ease, float overshoot = 1.70158f) => this;
    public virtual Tween SetDelay(float seconds) => this;
    public virtual Tween SetLoops(int loops, LoopType type = LoopType.Restart) => this;
    public virtual Tween SetAutoKill(bool on) => this;
    public virtual Tween OnStart(Action a) => this;
    public virtual Tween OnUpdate(Action a) => this;
    public virtual Tween OnStepComplete(Action a) => this;
    public virtual Tween OnComplete(Action a) => this;
    public virtual Tween OnKill(Action a) => this;
    public virtual void Pause() { }
    public virtual void Play() { }
    public virtual void Restart(bool includeDelay = true) { }
    public virtual void Complete() { }
    public virtual void Kill(bool complete = false) { }
    public virtual bool IsActive => false;
    public virtual bool IsPlaying => false;
}

public sealed class Sequence : Tween
{
    public Sequence Append(Tween t) => this;
    public Sequence Join(Tween t) => this;
    public Sequence Insert(float at, Tween t) => this;
    public Sequence AppendInterval(float seconds) => this;
    public Sequence AppendCallback(Action a) => this;
    public Sequence InsertCallback(float at, Action a) => this;
}

public sealed class TweenManager
{
    public TweenManager(World world) { }
    public Tween Float(float from, float to, float duration, Action<float> setter) => throw new NotImplementedException();
    public Tween Move(GameObject target, Vector3 worldPosition, float duration) => throw new NotImplementedException();
    public Tween MoveY(GameObject target, float worldY, float duration) => throw new NotImplementedException();
    public Tween LocalMoveX(GameObject target, float x, float duration) => throw new NotImplementedException();
    public Tween Scale(GameObject target, Vector3 scale, float duration) => throw new NotImplementedException();
    public Tween Scale(GameObject target, float scale, float duration) => throw new NotImplementedException();
    public Tween LocalRotate(GameObject target, Vector3 euler, float duration) => throw new NotImplementedException();
    public Tween? ShakeScale(GameObject target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) => throw new NotImplementedException();
    public Sequence Sequence() => throw new NotImplementedException();
    public int ActiveCount => 0;
    internal void Update(float deltaTime) { }
    internal void KillTarget(GameObject target) { }
}
