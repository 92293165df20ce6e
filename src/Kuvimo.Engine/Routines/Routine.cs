using System.Collections;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Engine.Routines;

/// <summary>The handle of a running routine. A routine can wait on another by yielding it.</summary>
public sealed class Routine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner)
    {
        Owner = owner;
    }

    public Component Owner { get; }

    /// <summary>Finished, stopped or dropped.</summary>
    public bool IsDone { get; internal set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    internal IYieldInstruction? WaitingOn { get; set; }

    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        UnscaledTime,
        EndOfFrame,
        Instruction,
    }
}

/// <summary>Runs the routines of one host. Each routine advances at most once per frame, in the
/// routine phase, or in the end-of-frame phase when it waits for the end of the frame.</summary>
public sealed class RoutineScheduler
{
    // Tolerance for comparing accumulated frame times with a wait's end.
    private const double Epsilon = 1e-6;

    private readonly List<Routine> running = [];
    private readonly List<Routine> endOfFrame = [];
    private readonly Func<(double scaled, double unscaled, long frame)> clock;

    internal RoutineScheduler(Func<(double scaled, double unscaled, long frame)> clock)
    {
        this.clock = clock;
    }

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"routine not started: {owner} is hidden or destroyed");
            r.IsDone = true;
            return r;
        }

        r.Stack.Push(body);
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }

        r.IsDone = true;
        r.Stack.Clear();
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner)
            {
                Stop(r);
            }
        }
    }

    /// <summary>Stops every routine whose owner sits on the object or under it.</summary>
    internal void StopAllOn(GameObject root)
    {
        foreach (var r in running)
        {
            if (r.IsDone)
            {
                continue;
            }

            for (var o = r.Owner.gameObject; o != null; o = o.parent)
            {
                if (o == root)
                {
                    Stop(r);
                    break;
                }
            }
        }
    }

    internal void StopAll()
    {
        foreach (var r in running)
        {
            Stop(r);
        }

        running.Clear();
        endOfFrame.Clear();
    }

    /// <summary>The routine phase of a frame.</summary>
    internal void Tick()
    {
        var (scaled, unscaled, frame) = clock();
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone)
            {
                continue;
            }

            if (r.Owner.IsDestroyed || !r.Owner.gameObject.activeInHierarchy)
            {
                Stop(r);
                continue;
            }

            var ready = r.Kind switch
            {
                Routine.WaitKind.NextFrame => frame >= r.ResumeFrame,
                Routine.WaitKind.ScaledTime => scaled + Epsilon >= r.ResumeAt,
                Routine.WaitKind.UnscaledTime => unscaled + Epsilon >= r.ResumeAt,
                Routine.WaitKind.Instruction => frame >= r.ResumeFrame && !(r.WaitingOn?.KeepWaiting ?? false),
                _ => false,
            };
            if (ready)
            {
                Advance(r);
            }
        }

        running.RemoveAll(static r => r.IsDone);
    }

    /// <summary>The end-of-frame phase.</summary>
    internal void TickEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }

        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var r in batch)
        {
            if (r.IsDone)
            {
                continue;
            }

            if (r.Owner.IsDestroyed || !r.Owner.gameObject.activeInHierarchy)
            {
                Stop(r);
                continue;
            }

            Advance(r);
        }
    }

    private void Advance(Routine r)
    {
        var (scaled, unscaled, frame) = clock();
        while (!r.IsDone)
        {
            if (r.Stack.Count == 0)
            {
                r.IsDone = true;
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine of {r.Owner} failed: {e}");
                Stop(r);
                return;
            }

            if (r.IsDone)
            {
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame;
                    r.ResumeFrame = frame + 1;
                    return;
                case WaitForSeconds w:
                    r.Kind = Routine.WaitKind.ScaledTime;
                    r.ResumeAt = scaled + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = Routine.WaitKind.UnscaledTime;
                    r.ResumeAt = unscaled + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    endOfFrame.Add(r);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case IYieldInstruction instruction:
                    if (!instruction.KeepWaiting)
                    {
                        continue;
                    }

                    r.Kind = Routine.WaitKind.Instruction;
                    r.WaitingOn = instruction;
                    r.ResumeFrame = frame + 1;
                    return;
                default:
                    // Any other value waits one frame.
                    r.Kind = Routine.WaitKind.NextFrame;
                    r.ResumeFrame = frame + 1;
                    return;
            }
        }
    }
}
