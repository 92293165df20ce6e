using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Routines;

namespace Kuvimo.Engine.Patching;

/// <summary>The install of one optional package. Its state changes and its completion callback
/// run on the main thread.</summary>
public sealed class PackageInstallProcess
{
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal PackageInstallProcess(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsDone { get; private set; }

    /// <summary>The last reported progress, or null before the first report.</summary>
    public PatcherProgress? Progress { get; private set; }

    /// <summary>Null on success (or while running).</summary>
    public Exception? Error { get; private set; }

    /// <summary>Called once on the main thread when the install ends.</summary>
    public Action? OnComplete { get; set; }

    internal Task Finished => finished.Task;

    internal async Task RunAsync(Func<Action<PatcherProgress>, Task> work)
    {
        Exception? error = null;
        try
        {
            await work(p => MainThread.Post(() => Progress = p)).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // every failure is reported through Error
        catch (Exception e)
#pragma warning restore CA1031
        {
            error = e;
            Log.Warning($"Package '{Name}' not installed: {e.Message}");
        }

        MainThread.Post(() =>
        {
            Error = error;
            IsDone = true;
            OnComplete?.Invoke();
        });
        finished.SetResult();
    }
}
