namespace Kuvimo.Engine.Routines;

/// <summary>Something a routine can wait on: it resumes on the first frame in which
/// <see cref="KeepWaiting"/> is false (tested once per frame).</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Work that completes over several frames (a screen load, a download, a bundle load).
/// Polled from the main thread; background work only publishes its progress and completion.
/// Completion callbacks run on the main thread, from the frame loop, via <see cref="MainThread"/>.</summary>
public class AsyncOperation : IYieldInstruction
{
    private volatile bool done;
    private float progressValue;
    private Action<AsyncOperation>? completed;

    /// <summary>0 to 1.</summary>
    public float progress
    {
        get => Volatile.Read(ref progressValue);
        protected set => Volatile.Write(ref progressValue, Math.Clamp(value, 0f, 1f));
    }

    public bool isDone => done;

    bool IYieldInstruction.KeepWaiting => !done;

    /// <summary>Called once on the main thread when the operation is done (at once if it already is).</summary>
    public event Action<AsyncOperation> completedEvent
    {
        add
        {
            if (done)
            {
                value(this);
                return;
            }

            completed += value;
        }

        remove => completed -= value;
    }

    /// <summary>Marks the operation done. Call on the main thread; background work should post
    /// this through <see cref="MainThread.Post"/>.</summary>
    protected void Complete()
    {
        if (done)
        {
            return;
        }

        progress = 1f;
        done = true;
        var callbacks = completed;
        completed = null;
        callbacks?.Invoke(this);
    }
}

/// <summary>Queue of work handed from background threads to the frame loop, which drains it
/// at the start of every frame.</summary>
public static class MainThread
{
    private static readonly System.Collections.Concurrent.ConcurrentQueue<Action> Queue = new();

    private static int inFlight;

    /// <summary>Background jobs started through <see cref="RunInBackground(Func{Task})"/> that
    /// have not ended yet. The headless automation paces its frames by this, so game time does
    /// not race ahead of a download.</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    public static void Post(Action action) => Queue.Enqueue(action);

    /// <summary>Runs work on the thread pool, counted in <see cref="InFlight"/> until it ends.</summary>
    public static Task RunInBackground(Func<Task> work)
    {
        Interlocked.Increment(ref inFlight);
        return Task.Run(async () =>
        {
            try
            {
                await work().ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref inFlight);
            }
        });
    }

    public static Task RunInBackground(Action work) => RunInBackground(() =>
    {
        work();
        return Task.CompletedTask;
    });

    /// <summary>Runs everything posted so far. Called by the host once per frame.</summary>
    public static void Drain()
    {
        while (Queue.TryDequeue(out var action))
        {
            action();
        }
    }
}
