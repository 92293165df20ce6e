using System.Collections;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Patching;
using Kuvimo.Engine.Routines;
using Kuvimo.Engine.UI;

namespace Kuvimo.Content;

/// <summary>The patch screen's start-up control: asks whether a patch is due and lets the player
/// take it or leave the game.</summary>
public class PatcherControl : Component
{
    public PatcherLoader loader = null!;
    public UpdateInfoWindow updateInfoWindow = null!;
    public RequiredUpdateMainBuildView requiredUpdateMainBuildWindow = null!;

    protected override void Awake() => loader = GetComponent<PatcherLoader>() ?? loader;

    protected override void Start() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        var pending = loader.GetUpdateMetadataAsync();
        yield return new WaitUntil(() => pending.IsCompleted);
        var metadata = pending.Result;
        if (metadata is null)
        {
            yield break;
        }

        switch (metadata.Status)
        {
            case UpdateStatus.MainBuildRequired:
                requiredUpdateMainBuildWindow.gameObject.SetActive(true);
                break;
            case UpdateStatus.UpdateRequired:
                updateInfoWindow.onOkClick += () =>
                {
                    updateInfoWindow.gameObject.SetActive(false);
                    loader.UpdateGame();
                };
                updateInfoWindow.onCancelClick += () =>
                {
                    updateInfoWindow.gameObject.SetActive(false);
                    GameHost.Current?.Platform.Quit();
                };
                updateInfoWindow.SetPatchSize(metadata.PatchSize);
                updateInfoWindow.SetReleaseNotes(metadata.ReleaseNotes);
                updateInfoWindow.gameObject.SetActive(true);
                break;
            default:
                loader.LoadGame();
                break;
        }
    }
}

/// <summary>The patcher's progress bar, status and version, and its error window.</summary>
public class PatcherLoaderView : Component
{
    public const string EmptyVersionText = "ayam";

    public Image progressBar = null!;
    public Label progressText = null!;
    public Label versionText = null!;
    public ErrorWindow errorWindow = null!;
    public PatcherLoader? loader;

    protected override void Start()
    {
        var version = (loader ?? GetComponent<PatcherLoader>())?.InstalledVersion ?? ContentVersion.Empty;
        versionText.text = version.IsEmpty ? EmptyVersionText : version.ToString();
    }

    public void OnProgressChanged(PatcherProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        progressBar.fillAmount = Math.Clamp(progress.Fraction, 0f, 1f);
        progressText.text = progress.Status;
    }

    public void OnError(PatcherError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        errorWindow.Show(error.Message);
        LogError(error);
    }

    public void OnInternalError(PatcherError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        LogError(error);
    }

    private static void LogError(PatcherError error)
    {
        Log.Error($"Patcher: {error.Error.Message}");
        if (error.Error.InnerException is { } inner)
        {
            Log.Error($"Patcher (inner): {inner.Message}");
        }
    }
}

/// <summary>Patch size, release notes, and the choice to update or leave.</summary>
public class UpdateInfoWindow : Component
{
    public Label patchSizeText = null!;
    public Label releaseNotesText = null!;
    public Button okButton = null!;
    public Button cancelButton = null!;

    public event Action? onOkClick;

    public event Action? onCancelClick;

    protected override void Awake()
    {
        okButton.onClick.AddListener(OnOKClick);
        cancelButton.onClick.AddListener(OnCancelClick);
    }

    public void OnOKClick() => onOkClick?.Invoke();

    public void OnCancelClick() => onCancelClick?.Invoke();

    public void SetPatchSize(long patchSize) => patchSizeText.text = "Ukuran: " + ByteSize.ToReadable(patchSize);

    public void SetReleaseNotes(string releaseNotes) => releaseNotesText.text = releaseNotes;
}

/// <summary>Shows a patcher error; its one control leaves the game.</summary>
public class ErrorWindow : Component
{
    public Label errorText = null!;
    public Button closeButton = null!;

    protected override void Awake() => closeButton.onClick.AddListener(OnButtonClose);

    public void OnButtonClose() => GameHost.Current?.Platform.Quit();

    public void Show(string errorMessage)
    {
        errorText.text = errorMessage;
        gameObject.SetActive(true);
    }
}

/// <summary>Says that a new main build is needed; closing it leaves the game.</summary>
public class RequiredUpdateMainBuildView : Component
{
    public void Close() => GameHost.Current?.Platform.Quit();
}

/// <summary>Installs an optional package, or plays when it is installed.</summary>
public class InstallPackageButton : Component
{
    public string packageName = string.Empty;
    public GameObject playButton = null!;
    public GameObject installButton = null!;
    public GameObject statusObject = null!;
    public Image progressBar = null!;
    public Label statusText = null!;
    public PackageInstallProcess? installProcess;

    protected override void Start()
    {
        var patcher = ContentPatcher.Current;
        if (patcher?.IsPackageInstalled(packageName) == true)
        {
            Show(playButton);
            return;
        }

        installProcess = patcher?.GetInstallProcess(packageName);
        if (installProcess is { IsDone: false })
        {
            installProcess.OnComplete = OnComplete;
            Show(statusObject);
        }
        else
        {
            installProcess = null;
            Show(installButton);
        }
    }

    public void StartInstall()
    {
        var patcher = ContentPatcher.Current;
        if (patcher is null)
        {
            return;
        }

        installProcess = patcher.InstallPackage(packageName);
        installProcess.OnComplete = OnComplete;
        Show(statusObject);
    }

    protected override void Update()
    {
        if (installProcess is { IsDone: false, Progress: { } progress })
        {
            progressBar.fillAmount = progress.Fraction;
            statusText.text = progress.Status;
        }
    }

    public void OnComplete()
    {
        if (installProcess is { IsDone: true, Error: null })
        {
            Show(playButton);
            installProcess = null;
        }
    }

    private void Show(GameObject only)
    {
        playButton.SetActive(only == playButton);
        installButton.SetActive(only == installButton);
        statusObject.SetActive(only == statusObject);
    }
}
