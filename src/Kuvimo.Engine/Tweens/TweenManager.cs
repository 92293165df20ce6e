using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.Tweens;

/// <summary>Runs the tweens of one host in the tween phase of each frame.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> active = [];
    private readonly Func<long> frame;

    internal TweenManager(Func<long> frame)
    {
        this.frame = frame;
    }

    public int Count => active.Count;

    internal T Add<T>(T t)
        where T : Tween
    {
        t.CreatedFrame = frame();
        active.Add(t);
        return t;
    }

    internal void Remove(Tween t) => active.Remove(t);

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        var now = frame();
        var n = active.Count;
        var anyDone = false;
        for (var i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.InSequence)
            {
                // Adopted by a sequence after it was made: the sequence drives it now.
                anyDone = true;
                continue;
            }

            if (t.CreatedFrame == now && !t.IsKilled)
            {
                continue;
            }

            bool alive;
            try
            {
                alive = t.Tick(t.Unscaled ? unscaledDelta : scaledDelta);
            }
            catch (Exception e)
            {
                Log.Error($"tween failed: {e}");
                alive = false;
            }

            if (!alive)
            {
                t.IsKilled = true;
                anyDone = true;
            }
        }

        if (anyDone)
        {
            active.RemoveAll(static t => t.IsKilled || t.InSequence);
        }
    }

    internal void KillDead()
    {
        foreach (var t in active)
        {
            if (t.Target is { IsDestroyed: true })
            {
                t.IsKilled = true;
            }
        }

        active.RemoveAll(static t => t.IsKilled);
    }

    public int Kill(object id, bool complete = false)
    {
        var n = 0;
        foreach (var t in active.ToArray())
        {
            if (Equals(t.Id, id) && !t.IsKilled)
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public int KillTarget(GameObject target, bool complete = false)
    {
        var n = 0;
        foreach (var t in active.ToArray())
        {
            if (t.Target == target && !t.IsKilled)
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public int Pause(object id) => ForId(id, static t => t.Pause());

    public int Resume(object id) => ForId(id, static t => t.Play());

    public bool IsTweening(object id)
    {
        foreach (var t in active)
        {
            if (Equals(t.Id, id) && t.IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsTweening(GameObject target)
    {
        foreach (var t in active)
        {
            if (t.Target == target && t.IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    private int ForId(object id, Action<Tween> action)
    {
        var n = 0;
        foreach (var t in active)
        {
            if (Equals(t.Id, id) && !t.IsKilled)
            {
                action(t);
                n++;
            }
        }

        return n;
    }
}
