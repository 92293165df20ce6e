using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Settings;

namespace Kuvimo.Tests.Menus;

/// <summary>A headless game over a fresh in-memory preference store, default settings, a
/// throw-away data folder and a manual calendar.</summary>
public sealed class MenuTestGame : IDisposable
{
    private readonly PreferenceStore previousPrefs;
    private readonly GameSettings previousSettings;

    public MenuTestGame(DateTime? localNow = null)
    {
        Log.WriteToConsole = false;
        DataFolder = Path.Combine(Path.GetTempPath(), "kuvimo-menus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Calendar = new ManualTimeProvider(localNow ?? new DateTime(2024, 5, 10, 12, 0, 0));
        previousPrefs = Prefs.Use(PreferenceStore.InMemory());
        previousSettings = GameSettings.Current;
        GameSettings.Current = new GameSettings();
        Game = new HeadlessGame(new HostOptions { DataFolder = DataFolder, TimeProvider = Calendar });
    }

    public HeadlessGame Game { get; }

    public GameHost Host => Game.Host;

    public GameDriver Driver => Game.Driver;

    public HeadlessBackend Backend => Game.Backend;

    public ManualTimeProvider Calendar { get; }

    public string DataFolder { get; }

    public void Dispose()
    {
        Game.Dispose();
        Prefs.Use(previousPrefs).Dispose();
        GameSettings.Current = previousSettings;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The label text of a shown or hidden object, failing when there is none.</summary>
    public string Text(string path) => Driver.Text(path) ?? throw new InvalidOperationException($"no label at {path}");

    public void Click(string path)
    {
        var r = Driver.Click(path);
        Assert.True(r.Ok, r.Error);
    }

    public static IReadOnlyList<string> Toasts => Toast.History;
}
