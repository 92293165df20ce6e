using Kuvimo.Engine.Core;
using Kuvimo.Engine.Routines;

namespace Kuvimo.Engine.Patching;

/// <summary>The patcher on a screen: asks for the update metadata, updates and starts the game,
/// and reports progress and errors through its events (all on the main thread). Whether the
/// game's patch marker exists decides what a failure does: with it the game starts anyway; without
/// it the failure is an error with <see cref="FirstStartMessage"/>, and the game does not start.</summary>
public class PatcherLoader : Component
{
    public const string FirstStartMessage = "Kamu perlu internet akses untuk pertama kali memainkan game ini..";

    /// <summary>The patcher; <see cref="ContentPatcher.Current"/> when unset.</summary>
    public ContentPatcher? patcher;

    /// <summary>Setting: the screen the game starts with.</summary>
    public string startScreen = string.Empty;

    /// <summary>Whether the game's patch marker exists.</summary>
    public Func<bool> patchMarkerPresent = static () => false;

    private bool started;
    private bool updating;

    public event Action<PatcherProgress>? ProgressChanged;

    public event Action<PatcherError>? Error;

    public event Action<PatcherError>? InternalError;

    public ContentVersion InstalledVersion => Patcher?.InstalledVersion ?? ContentVersion.Empty;

    private ContentPatcher? Patcher => patcher ?? ContentPatcher.Current;

    /// <summary>The update metadata, or null when it could not be had (the start rules then apply).
    /// Completes on the main thread.</summary>
    public Task<UpdateMetadata?> GetUpdateMetadataAsync()
    {
        var result = new TaskCompletionSource<UpdateMetadata?>();
        var current = Patcher;
        if (current is null || !current.HasReleaseServer)
        {
            result.SetResult(new UpdateMetadata(UpdateStatus.None, 0, 0, string.Empty));
            return result.Task;
        }

        _ = MainThread.RunInBackground(async () =>
        {
            try
            {
                var metadata = await current.GetUpdateMetadataAsync().ConfigureAwait(false);
                MainThread.Post(() => result.SetResult(metadata));
            }
#pragma warning disable CA1031 // any failure of the patcher follows the start rules
            catch (Exception e)
#pragma warning restore CA1031
            {
                var failure = e as PatcherException ?? new PatcherException(e.Message, e);
                MainThread.Post(() =>
                {
                    Fail(failure);
                    result.SetResult(null);
                });
            }
        });
        return result.Task;
    }

    /// <summary>Starts the game: at once with the marker, after an update without it.</summary>
    public void LoadGame()
    {
        if (patchMarkerPresent())
        {
            StartGame();
        }
        else
        {
            UpdateGame();
        }
    }

    /// <summary>Downloads and applies the pending patch, then starts the game.</summary>
    public void UpdateGame()
    {
        var current = Patcher;
        if (current is null || !current.HasReleaseServer)
        {
            StartGame();
            return;
        }

        if (updating)
        {
            return;
        }

        updating = true;
        _ = MainThread.RunInBackground(async () =>
        {
            try
            {
                await current.UpdateAsync(p => MainThread.Post(() => ProgressChanged?.Invoke(p))).ConfigureAwait(false);
                MainThread.Post(() =>
                {
                    updating = false;
                    StartGame();
                });
            }
#pragma warning disable CA1031 // any failure of the patcher follows the start rules
            catch (Exception e)
#pragma warning restore CA1031
            {
                var failure = e as PatcherException ?? new PatcherException(e.Message, e);
                MainThread.Post(() =>
                {
                    updating = false;
                    Fail(failure);
                });
            }
        });
    }

    private void Fail(PatcherException e)
    {
        if (patchMarkerPresent())
        {
            InternalError?.Invoke(new PatcherError(e.Message, e));
            StartGame();
        }
        else
        {
            Error?.Invoke(new PatcherError(FirstStartMessage, e));
        }
    }

    private void StartGame()
    {
        if (started || IsDestroyed)
        {
            return;
        }

        started = true;
        Screens.Load(startScreen);
    }
}
