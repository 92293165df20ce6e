using System.Text;
using System.Text.Json;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;

namespace Kuvimo.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kuvimo-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(folder);

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void WriteIsVisibleBeforeSaveAndNewStoreReadsWhatSaveWrote()
    {
        using (var store = new PreferenceStore(PrefsPath))
        {
            store.SetInt("Coins", 120);
            store.SetString("LastClaimed", "01/02/2025 10:00:00");
            Assert.Equal(120, store.GetInt("Coins"));
            Assert.Equal("01/02/2025 10:00:00", store.GetString("LastClaimed"));
            Assert.True(store.HasUnsavedChanges);

            Assert.True(store.Save());
            Assert.False(store.HasUnsavedChanges);

            // Read while the first store is still open: Save alone made it durable.
            var reopened = new PreferenceStore(PrefsPath);
            Assert.Equal(PreferenceSource.File, reopened.LoadedFrom);
            Assert.Equal(120, reopened.GetInt("Coins"));
            Assert.Equal("01/02/2025 10:00:00", reopened.GetString("LastClaimed"));
            reopened.Dispose();
        }

        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(JsonValueKind.Number, json.RootElement.GetProperty("Coins").ValueKind);
        Assert.Equal(120, json.RootElement.GetProperty("Coins").GetInt32());
        Assert.Equal(JsonValueKind.String, json.RootElement.GetProperty("LastClaimed").ValueKind);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void DefaultsTypesAndDeletes()
    {
        using var store = new PreferenceStore(PrefsPath);
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("DayRewarded", 1));
        Assert.Equal(string.Empty, store.GetString("Banner_url"));
        Assert.False(store.HasKey("Coins"));

        store.SetInt("Coins", 5);
        store.SetString("Name", "Lagu \"Ceria\" é ✓");
        store.SetString("Null", null);

        // A key holds one kind; reading it as the other kind gives the default.
        Assert.Equal("x", store.GetString("Coins", "x"));
        Assert.Equal(-1, store.GetInt("Name", -1));
        Assert.Equal(string.Empty, store.GetString("Null", "d"));

        store.DeleteKey("Null");
        store.DeleteKey("Missing");
        Assert.False(store.HasKey("Null"));
        store.Save();

        using (var reopened = new PreferenceStore(PrefsPath))
        {
            Assert.Equal(["Coins", "Name"], reopened.Keys);
            Assert.Equal("Lagu \"Ceria\" é ✓", reopened.GetString("Name"));
        }

        store.DeleteAll();
        Assert.False(store.HasKey("Coins"));
        store.Save();
        using var emptied = new PreferenceStore(PrefsPath);
        Assert.Empty(emptied.Keys);
    }

    [Fact]
    public void SaveKeepsThePreviousGoodFileAsBackup()
    {
        using var store = new PreferenceStore(PrefsPath);
        store.SetInt("Coins", 1);
        store.Save();
        Assert.False(File.Exists(PrefsPath + ".bak"));

        store.SetInt("Coins", 2);
        store.Save();
        using var backup = JsonDocument.Parse(File.ReadAllBytes(PrefsPath + ".bak"));
        Assert.Equal(1, backup.RootElement.GetProperty("Coins").GetInt32());
    }

    public static TheoryData<string, string> Unreadable => new()
    {
        { "truncated", "{\"Coins\": 12" },
        { "garbage", "\u0001\u0002not json at all" },
        { "empty", string.Empty },
        { "array root", "[1, 2, 3]" },
        { "number root", "42" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFileFallsBackToBackupAndIsKeptAside(string kind, string content)
    {
        _ = kind;
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\": 77, \"LastClaimed\": \"kemarin\"}");
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));

        using var store = new PreferenceStore(PrefsPath);

        Assert.Equal(PreferenceSource.Backup, store.LoadedFrom);
        Assert.Equal(77, store.GetInt("Coins"));
        Assert.Equal("kemarin", store.GetString("LastClaimed"));
        var aside = Assert.Single(store.SetAside);
        Assert.StartsWith(PrefsPath + ".corrupt-", aside, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(PrefsPath, StringComparison.Ordinal));

        // The restored values become the main file; the backup is not lost on the way.
        store.Save();
        using var main = new PreferenceStore(PrefsPath);
        Assert.Equal(PreferenceSource.File, main.LoadedFrom);
        Assert.Equal(77, main.GetInt("Coins"));
        Assert.True(File.Exists(PrefsPath + ".bak"));
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFileWithoutBackupStartsFromDefaults(string kind, string content)
    {
        _ = kind;
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));

        using var store = new PreferenceStore(PrefsPath);

        Assert.Equal(PreferenceSource.Defaults, store.LoadedFrom);
        Assert.Empty(store.Keys);
        Assert.Equal(content, File.ReadAllText(Assert.Single(store.SetAside)));
        store.SetInt("Coins", 3);
        Assert.True(store.Save());
        using var reopened = new PreferenceStore(PrefsPath);
        Assert.Equal(3, reopened.GetInt("Coins"));
    }

    [Fact]
    public void UnreadableFileAndBackupBothKeptAside()
    {
        File.WriteAllText(PrefsPath, "{\"Coins\":");
        File.WriteAllText(PrefsPath + ".bak", "{{{{");

        using var store = new PreferenceStore(PrefsPath);

        Assert.Equal(PreferenceSource.Defaults, store.LoadedFrom);
        Assert.Equal(2, store.SetAside.Count);
        Assert.All(store.SetAside, f => Assert.True(File.Exists(f)));
    }

    [Fact]
    public void OddValuesAreSkippedAndTheRestIsKept()
    {
        File.WriteAllText(PrefsPath, "{\"Coins\": 10, \"Ratio\": 1.5, \"Big\": 3000000000, \"On\": true, \"Nested\": {\"a\": 1}, \"Name\": \"x\", \"Coins\": 11}");

        using var store = new PreferenceStore(PrefsPath);

        Assert.Equal(PreferenceSource.File, store.LoadedFrom);
        Assert.Equal(["Coins", "Name"], store.Keys);
        Assert.Equal(11, store.GetInt("Coins"));
        Assert.Empty(store.SetAside);
    }

    [Fact]
    public void UnsavedWritesAreWrittenByTheWriterAndOnDispose()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("Coins", 9);
        store.Tick();
        store.Tick();
        store.Dispose();

        using var reopened = new PreferenceStore(PrefsPath);
        Assert.Equal(9, reopened.GetInt("Coins"));

        reopened.SetInt("Coins", 10);
        Assert.True(reopened.Flush());
        Assert.False(reopened.HasUnsavedChanges);
        using var again = new PreferenceStore(PrefsPath);
        Assert.Equal(10, again.GetInt("Coins"));
    }

    [Fact]
    public void FailedSaveReportsFalseAndKeepsTheValue()
    {
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        using var store = new PreferenceStore(Path.Combine(blocker, "prefs.json"));

        store.SetInt("Coins", 4);

        Assert.False(store.Save());
        Assert.Equal(4, store.GetInt("Coins"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(blocker, StringComparison.Ordinal));
    }

    [Fact]
    public void InMemoryStoreAndFacade()
    {
        var memory = PreferenceStore.InMemory();
        Assert.Null(memory.FilePath);
        var previous = Prefs.Use(memory);
        try
        {
            Prefs.SetInt("Coins", 50);
            Prefs.SetString("LastClaimed", "t");
            Assert.Equal(50, memory.GetInt("Coins"));
            Assert.True(Prefs.HasKey("LastClaimed"));
            Assert.True(Prefs.Save());
            Assert.False(memory.HasUnsavedChanges);
            Prefs.DeleteKey("Coins");
            Assert.Equal(7, Prefs.GetInt("Coins", 7));
            Prefs.DeleteAll();
            Assert.Equal("d", Prefs.GetString("LastClaimed", "d"));
        }
        finally
        {
            Prefs.Use(previous);
        }
    }

    [Fact]
    public void FolderSyncWorksOnThisSystem() => Assert.True(DirectorySync.Sync(folder));

    [Fact]
    public void OpenedForAHostTheStoreIsTickedAndClosedWithTheGame()
    {
        using var game = new HeadlessGame(new HostOptions { DataFolder = folder });
        game.Host.Screens.Register("s", _ => { });
        game.Host.Start("s");
        var previous = Prefs.Current;
        try
        {
            var store = Prefs.Open(game.Host);
            Assert.Same(store, Prefs.Current);
            Assert.Equal(PrefsPath, store.FilePath);

            Prefs.SetInt("Coins", 21);
            game.Driver.Frames(2);
            Assert.Equal(21, Prefs.GetInt("Coins"));

            game.Backend.CloseRequested = true;
            game.Host.Run();

            using var reopened = new PreferenceStore(PrefsPath);
            Assert.Equal(21, reopened.GetInt("Coins"));
        }
        finally
        {
            Prefs.Use(previous);
        }
    }
}
