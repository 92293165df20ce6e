using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Menus;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Tests.Menus;

/// <summary>A headless game over a fresh in-memory preference store, default settings, a
/// throw-away data folder and a manual calendar.</summary>
public sealed class MenuTestGame : IDisposable
{
    private readonly PreferenceStore previousPrefs;
    private readonly GameSettings previousSettings;

    public MenuTestGame(DateTime? localNow = null, PreferenceStore? store = null)
    {
        Log.WriteToConsole = false;
        ResetSingletons();
        DataFolder = Path.Combine(Path.GetTempPath(), "kuvimo-menus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Calendar = new ManualTimeProvider(localNow ?? new DateTime(2024, 5, 10, 12, 0, 0));
        previousPrefs = Prefs.Use(store ?? PreferenceStore.InMemory());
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
        ResetSingletons();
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

    public DateTime Today => Calendar.LocalNow;

    /// <summary>Marks today's daily bonus as claimed, so the menu opens without its panel.</summary>
    public void ClaimedToday() => Prefs.SetString(PlayerPrefsUtility.Last_Claimed, PlayerPrefsUtility.FormatDateTime(Calendar.LocalNow));

    /// <summary>Registers every screen and opens the main menu (after its first frame).</summary>
    public void StartMenu(bool claimedToday = true)
    {
        if (claimedToday)
        {
            ClaimedToday();
        }

        if (!Host.Screens.IsRegistered(ScreenNames.MainMenu))
        {
            GameScreens.Register(Host);
        }

        Host.Start(ScreenNames.MainMenu);
        Driver.Frame();
    }

    /// <summary>Leaves and loads the main menu again (a new visit).</summary>
    public void ReloadMenu()
    {
        Host.Screens.Load(ScreenNames.MainMenu);
        Driver.Frames(2);
    }

    public T Get<T>(string objectName)
        where T : class => Obj(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {objectName}");

    public UIManager Ui => Get<UIManager>("UIManager");

    public int Coins => StaticVariables.instance?.myCoins ?? Prefs.GetInt("Coins");

    private static void ResetSingletons()
    {
        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
    }

    /// <summary>An object by "Name" or "Name/Child/..." (the first segment found anywhere, the rest
    /// below it), shown or hidden; null when there is none.</summary>
    public GameObject? Obj(string path)
    {
        var parts = path.Split('/', 2);
        var first = Driver.FindAny(parts[0]);
        return first == null || parts.Length == 1 ? first : first.FindChild(parts[1]);
    }

    public bool Visible(string path) => Obj(path)?.activeInHierarchy ?? false;

    /// <summary>The label text of an object or the first label under it.</summary>
    public string Text(string path)
    {
        var o = Obj(path) ?? throw new InvalidOperationException($"no object {path}");
        return (o.GetComponent<Label>() ?? o.GetComponentInChildren<Label>(includeInactive: true))?.text ?? throw new InvalidOperationException($"no label at {path}");
    }

    /// <summary>Clicks the centre of a shown object through hit-testing and returns what took the press.</summary>
    public string? ClickHit(string path)
    {
        var o = Obj(path) ?? throw new InvalidOperationException($"no object {path}");
        Assert.True(o.activeInHierarchy, $"{path} is hidden");
        return Driver.ClickAt(o.transform.WorldCenter).HitPath;
    }

    /// <summary>Clicks and checks that the object itself (or a child of it) takes the press.</summary>
    public void Click(string path)
    {
        var o = Obj(path) ?? throw new InvalidOperationException($"no object {path}");
        Assert.True(o.activeInHierarchy, $"{path} is hidden");
        var hit = Host.Pointer.Raycast(o.transform.WorldCenter)?.Path;
        Assert.True(hit != null && (hit == o.Path || hit.StartsWith(o.Path + "/", StringComparison.Ordinal)), $"the click on {path} would go to {hit}");
        Driver.ClickAt(o.transform.WorldCenter);
    }

    public static IReadOnlyList<string> Toasts => Toast.History;
}
