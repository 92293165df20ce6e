using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;

namespace Kuvimo.Engine.Bundles;

/// <summary>Loads all clips of a bundle off the main thread. <see cref="Clips"/> is filled, in the
/// bundle's order, once the operation is done.</summary>
public sealed class ClipLoadOperation : AsyncOperation
{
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
        _ = MainThread.RunInBackground(() =>
        {
            var slots = new AudioClip?[count];
            var done = 0;
            try
            {
                // Positional reads of stored entries run side by side; the order is kept by slot.
                Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, (i, state) =>
                {
                    slots[i] = bundle.LoadClip(i);
                    if (slots[i] is null && !bundle.IsLoaded)
                    {
                        state.Stop();
                    }

                    progress = (float)Interlocked.Increment(ref done) / count;
                });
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
