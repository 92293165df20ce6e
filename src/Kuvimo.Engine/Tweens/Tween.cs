using Kuvimo.Engine.Core;

namespace Kuvimo.Engine.Tweens;

public enum LoopType
{
    Restart,
    Yoyo,
}

/// <summary>An animation over time. It starts on the frame after it was made (after its
/// delay), reads its start value then, and dies silently when its target is destroyed.</summary>
public abstract class Tween
{
    private float elapsed;
    private float delayLeft;
    private int direction = 1;
    private bool playing = true;

    public object? Id { get; internal set; }

    /// <summary>The object whose destruction kills the tween.</summary>
    public GameObject? Target { get; internal set; }

    public float Duration { get; internal set; }

    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = Easing.Default;

    /// <summary>Number of plays; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public bool Unscaled { get; internal set; }

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; internal set; }

    public bool IsPlaying => playing && !IsComplete && !IsKilled;

    public bool IsBackwards => direction < 0;

    /// <summary>Whether a finished tween stays alive (so it can be played backwards).</summary>
    public bool AutoKill { get; internal set; } = true;

    internal Action? CompleteCallback { get; set; }

    internal Action? RewindCallback { get; set; }

    internal bool InSequence { get; set; }

    internal long CreatedFrame { get; set; }

    /// <summary>Length of all loops, infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Math.Max(1, Loops);

    /// <summary>Seconds played so far (without the delay).</summary>
    public float Elapsed => elapsed;

    public void Pause() => playing = false;

    public void Play() => playing = true;

    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete && !IsComplete)
        {
            EnsureStarted();
            direction = 1;
            SetPosition(TotalDuration);
        }

        IsKilled = true;
    }

    /// <summary>Plays from the current point back to the start.</summary>
    public void PlayBackwards()
    {
        direction = -1;
        IsComplete = false;
        playing = true;
    }

    public void PlayForward()
    {
        direction = 1;
        IsComplete = false;
        playing = true;
    }

    /// <summary>Back to the start and playing forward.</summary>
    public void Restart()
    {
        direction = 1;
        IsComplete = false;
        playing = true;
        delayLeft = Delay;
        if (IsStarted)
        {
            SetPosition(0f);
        }
    }

    internal void ResetDelay() => delayLeft = Delay;

    /// <summary>Reads start values. Called once, when the tween starts.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Applies the eased progress (0–1, may overshoot for back and elastic easings).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Applies a raw progress 0–1 of one loop; sequences override to place children.</summary>
    protected virtual void Evaluate(float t) => Apply(Easing.Evaluate(Ease, t));

    internal void EnsureStarted()
    {
        if (!IsStarted)
        {
            IsStarted = true;
            OnStart();
        }
    }

    /// <summary>Advances by dt seconds; returns false once the tween is finished and may be dropped.</summary>
    internal bool Tick(float dt)
    {
        if (IsKilled)
        {
            return false;
        }

        if (Target != null && (Target.IsDestroyed))
        {
            IsKilled = true;
            return false;
        }

        if (!playing || IsComplete)
        {
            return !IsComplete || !AutoKill;
        }

        if (delayLeft > 0f && direction > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return true;
            }

            dt = -delayLeft;
            delayLeft = 0f;
        }

        EnsureStarted();
        SetPosition(elapsed + (dt * direction));
        return !IsComplete || !AutoKill;
    }

    /// <summary>Places a child of a sequence; it fires its completion once per forward pass.</summary>
    internal void SetPositionInSequence(float position)
    {
        var wasDone = elapsed >= TotalDuration;
        direction = position >= elapsed ? 1 : -1;
        var total = TotalDuration;
        elapsed = Math.Clamp(position, 0f, total);
        EvaluateAt();
        if (!wasDone && elapsed >= total)
        {
            CompleteCallback?.Invoke();
        }
    }

    private void EvaluateAt()
    {
        var total = TotalDuration;
        if (Duration <= 0f)
        {
            Evaluate(elapsed >= total ? 1f : 0f);
            return;
        }

        var loop = (int)MathF.Floor(elapsed / Duration);
        var local = elapsed - (loop * Duration);
        if (elapsed >= total && !float.IsInfinity(total))
        {
            loop = Math.Max(1, Loops) - 1;
            local = Duration;
        }

        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
        {
            local = Duration - local;
        }

        Evaluate(local / Duration);
    }

    /// <summary>Moves to a point in seconds of the whole tween and applies it.</summary>
    internal void SetPosition(float position)
    {
        var total = TotalDuration;
        elapsed = Math.Clamp(position, 0f, total);
        EvaluateAt();

        if (direction > 0 && elapsed >= total)
        {
            IsComplete = true;
            CompleteCallback?.Invoke();
        }
        else if (direction < 0 && elapsed <= 0f)
        {
            playing = false;
            RewindCallback?.Invoke();
        }
    }
}

/// <summary>A tween of one value between a start read when it starts and an end.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T from = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T to, Func<T, T, float, T> lerp, T? fixedFrom = default, bool hasFrom = false)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        EndValue = to;
        if (hasFrom)
        {
            from = fixedFrom!;
            HasFixedStart = true;
        }
    }

    public T EndValue { get; }

    public T StartValue => from;

    private bool HasFixedStart { get; }

    protected override void OnStart()
    {
        if (!HasFixedStart)
        {
            from = getter();
        }
    }

    protected override void Apply(float eased) => setter(lerp(from, EndValue, eased));
}
