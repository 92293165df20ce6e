using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;

namespace Kuvimo.Engine.Bundles;

/// <summary>Loads all clips of a bundle off the main thread. <see cref="Clips"/> is filled, in the
/// bundle's order, once the operation is done.</summary>
public sealed class ClipLoadOperation : AsyncOperation
{
    /// <summary>Every clip read of every bundle runs here, a few at a time: reads into fresh memory
    /// are bound by the kernel's page faults and stop gaining past a handful of threads, and a
    /// small fixed share leaves the thread pool to other background work (downloads) meanwhile.</summary>
    private static readonly TaskScheduler Readers =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Clamp(Environment.ProcessorCount / 2, 1, 4)).ConcurrentScheduler;

    private readonly Bundle bundle;
    private readonly int count;
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal ClipLoadOperation(Bundle bundle, int count)
    {
        this.bundle = bundle;
        this.count = count;
    }

    public IReadOnlyList<AudioClip> Clips { get; private set; } = [];

    /// <summary>Completes when the background work ends (the main-thread completion may still be queued).</summary>
    internal Task Finished => finished.Task;

    internal void Start()
    {
        _ = MainThread.RunInBackground(async () =>
        {
            var slots = new AudioClip?[count];
            var done = 0;
            var stopped = false;
            try
            {
                // Positional reads of stored entries run side by side; the order is kept by slot.
                var reads = new Task[count];
                for (var i = 0; i < count; i++)
                {
                    var position = i;
                    reads[i] = Task.Factory.StartNew(
                        () =>
                        {
                            if (Volatile.Read(ref stopped))
                            {
                                return;
                            }

                            slots[position] = bundle.LoadClip(position);
                            if (slots[position] is null && !bundle.IsLoaded)
                            {
                                Volatile.Write(ref stopped, true);
                            }

                            progress = (float)Interlocked.Increment(ref done) / count;
                        },
                        CancellationToken.None,
                        TaskCreationOptions.DenyChildAttach,
                        Readers);
                }

                await Task.WhenAll(reads).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // a failed background load must still complete on the main thread
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error($"Loading clips of bundle '{bundle.Name}' failed: {e.Message}");
            }

            var loaded = slots.Where(c => c is not null).Select(c => c!).ToList();
            MainThread.Post(() =>
            {
                Clips = loaded;
                Complete();
            });
            finished.SetResult();
        });
    }
}
