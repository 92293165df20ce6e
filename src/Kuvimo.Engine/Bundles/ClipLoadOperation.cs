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
            var loaded = new List<AudioClip>(count);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var clip = bundle.LoadClip(i);
                    if (clip is null && !bundle.IsLoaded)
                    {
                        break;
                    }

                    if (clip is not null)
                    {
                        loaded.Add(clip);
                    }

                    progress = (i + 1f) / count;
                }
            }
#pragma warning disable CA1031 // a failed background load must still complete on the main thread
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error($"Loading clips of bundle '{bundle.Name}' failed: {e.Message}");
            }

            MainThread.Post(() =>
            {
                Clips = loaded;
                Complete();
            });
            finished.SetResult();
        });
    }
}
