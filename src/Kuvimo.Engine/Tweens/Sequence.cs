namespace Kuvimo.Engine.Tweens;

/// <summary>Tweens played one after the other (or joined to the previous one). A sequence
/// eases linearly; its children keep their own easing.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween tween, float start)> items = [];
    private float lastStart;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    public IReadOnlyList<Tween> Items => items.ConvertAll(static x => x.tween);

    public Sequence Append(Tween t)
    {
        Adopt(t);
        lastStart = Duration;
        items.Add((t, Duration));
        Duration += t.Delay + t.TotalDuration;
        return this;
    }

    /// <summary>Plays alongside the last appended tween.</summary>
    public Sequence Join(Tween t)
    {
        Adopt(t);
        items.Add((t, lastStart));
        Duration = Math.Max(Duration, lastStart + t.Delay + t.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(new CallbackTween(callback));

    private static void Adopt(Tween t)
    {
        if (float.IsInfinity(t.TotalDuration))
        {
            throw new ArgumentException("an endless tween cannot be part of a sequence");
        }

        t.InSequence = true;
    }

    protected override void Evaluate(float t)
    {
        var position = t * Duration;
        if (!IsBackwards)
        {
            for (var i = 0; i < items.Count; i++)
            {
                Place(items[i], position);
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                Place(items[i], position);
            }
        }
    }

    private static void Place((Tween tween, float start) item, float position)
    {
        var (tw, start) = item;
        if (tw.IsKilled)
        {
            return;
        }

        var local = position - start - tw.Delay;
        if (local < 0f && !tw.IsStarted)
        {
            return;
        }

        tw.EnsureStarted();
        var clamped = Math.Clamp(local, 0f, tw.TotalDuration);
        if (Math.Abs(clamped - tw.Elapsed) > 0f || clamped == 0f || clamped >= tw.TotalDuration)
        {
            tw.SetPositionInSequence(clamped);
        }
    }

    protected override void Apply(float eased)
    {
    }
}

internal sealed class CallbackTween(Action callback) : Tween
{
    private bool called;

    protected override void Apply(float eased)
    {
        if (eased >= 1f && !called)
        {
            called = true;
            callback();
        }
        else if (eased < 1f)
        {
            called = false;
        }
    }
}
