using System.Text.Json;
using Kuvimo.Catalogue;
using Kuvimo.Content;
using Kuvimo.ContentTool.Hosting;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Engine.Web;
using Kuvimo.Menus;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Quality.Tests.Downloads;

/// <summary>A genre download from the main menu's card, end to end against the content host on
/// 127.0.0.1 with each fault it can inject. Every fault ends in the failure toast without a hang;
/// the card, the installed version, the repository and the bundle cache stay as they were; and the
/// same button succeeds once the fault is cleared.</summary>
public sealed class DownloadFaultTests : IAsyncLifetime
{
    private static readonly byte[] PopBundle = MakeBundle("pop", "pop", 5);
    private static readonly byte[] OtherValidBundle = MakeBundle("pop", "lain", 5);

    private readonly string root = Path.Combine(Path.GetTempPath(), "kuvimo-faults-" + Guid.NewGuid().ToString("N"));
    private PreferenceStore? previousPrefs;
    private GameSettings? previousSettings;
    private ContentHost? host;
    private HeadlessGame? game;

    private string HostFolder => Path.Combine(root, "host");

    private string DataFolder => Path.Combine(root, "data");

    private string ShippedFolder => Path.Combine(root, "shipped");

    public static TheoryData<string> Faults => ["cut", "reset", "500", "503", "404", "403", "stall", "wrong valid bundle", "garbage", "silent host"];

    public async Task InitializeAsync()
    {
        Log.WriteToConsole = false;
        Directory.CreateDirectory(HostFolder);
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(ShippedFolder);
        File.WriteAllBytes(Path.Combine(ShippedFolder, GenreEnumHelper.ShippedBundleName), MakeBundle("defaultmusic", "semua", 4));
        var manifest = new BundleManifest([new("pop", new ManifestEntry(VersionHash.Compute(PopBundle), PopBundle.Length))]);
        var files = new Dictionary<string, byte[]>
        {
            ["pop"] = PopBundle,
            ["manifest"] = BundleWriter.WriteToBytes("manifest", [], [new(BundleFormat.ManifestAsset, manifest.ToJson())]),
            ["banner"] = """{"Judul": "J", "SubJudul": "S", "Url": "https://example.com/"}"""u8.ToArray(),
        };
        foreach (var (id, bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(HostFolder, id + ".bin"), bytes);
        }

        File.WriteAllText(Path.Combine(HostFolder, ContentHost.IdMapFile), JsonSerializer.Serialize(files.Keys.ToDictionary(k => k, k => k + ".bin")));
        host = await ContentHost.StartAsync(HostFolder);
        previousPrefs = Prefs.Use(PreferenceStore.InMemory());
        previousSettings = GameSettings.Current;
        var settings = new GameSettings
        {
            ManifestUrl = host.DownloadUrl("manifest"),
            BannerFeedUrl = host.DownloadUrl("banner"),
        };
        settings.GenreUrls["Pop"] = host.DownloadUrl("pop");
        GameSettings.Current = settings;
    }

    public async Task DisposeAsync()
    {
        game?.Dispose();
        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
        if (host is not null)
        {
            await host.DisposeAsync();
        }

        Prefs.Use(previousPrefs!).Dispose();
        GameSettings.Current = previousSettings!;
        WebTimeouts.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyDownloadFailsCleanlyAndARetrySucceeds(string fault)
    {
        var card = OpenMenuWithPopBought();
        var cacheBefore = CacheFiles();
        var clipsBefore = MusicRepository.Instance!.allmusic.Count;
        var songsBefore = MusicRepository.Instance.allmusicjson.Count;

        host!.SetFault("pop", FaultFor(fault));
        Click(card.UpdateButton);

        // A hanging host: the game's clock goes on (half a second a frame) until the timeouts end it.
        var hangs = fault is "stall" or "silent host";
        Pump(() => !card.IsDownloading, $"the download under '{fault}' never ended", hangs ? 0.5 : 0);
        Assert.Equal(FailureToast.NoInternet, Toast.History[^1]);
        Assert.True(card.UpdateButton.activeSelf, "the card no longer offers the download");
        Assert.False(card.PlayButton.activeSelf);
        Assert.Equal(string.Empty, Prefs.GetString(PlayerPrefsUtility.AssetBundleHashKey(GenreEnum.Pop)));
        Assert.Equal(clipsBefore, MusicRepository.Instance.allmusic.Count);
        Assert.Equal(songsBefore, MusicRepository.Instance.allmusicjson.Count);
        Assert.Equal(cacheBefore, CacheFiles());
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

        // The fault clears; the same button now installs the genre.
        host.SetFault("pop", null);
        Click(card.UpdateButton);
        Pump(() => !card.IsDownloading, "the retry never ended");
        Assert.Equal(SuccessToast.UpdateDone, Toast.History[^1]);
        Assert.True(card.PlayButton.activeSelf);
        Assert.Equal(VersionHash.Compute(PopBundle).ToString(), Prefs.GetString(PlayerPrefsUtility.AssetBundleHashKey(GenreEnum.Pop)));
        Assert.Equal(clipsBefore + 5, MusicRepository.Instance.allmusic.Count);
        Assert.Equal(songsBefore + 5, MusicRepository.Instance.allmusicjson.Count);
        Assert.Single(CacheFiles().Except(cacheBefore));
        Assert.EndsWith(VersionHash.Compute(PopBundle) + ".bundle", CacheFiles().Except(cacheBefore).Single(), StringComparison.Ordinal);
        Assert.DoesNotContain(CacheFiles(), f => f.EndsWith(".partial", StringComparison.Ordinal));
    }

    /// <summary>The player leaves the menu while a download hangs: the request ends with the card,
    /// no partial file stays once its timeout passes, and the next visit can download.</summary>
    [Fact]
    public void LeavingTheMenuMidDownloadLeavesNothingHalfDone()
    {
        var card = OpenMenuWithPopBought();
        host!.SetFault("pop", new HostFault { StallAfterBytes = PopBundle.Length / 3 });
        var requests = host.RequestCount;
        Click(card.UpdateButton);
        Pump(() => host.RequestCount > requests, "the request never reached the host");
        game!.Host.Screens.Load(ScreenNames.PromoScene);
        Pump(() => game.Host.Screens.ActiveName == ScreenNames.PromoScene, "the promotion did not open");
        Pump(() => !CacheFiles().Any(f => f.EndsWith(".partial", StringComparison.Ordinal)), "a partial file stayed behind", 0.5);
        Assert.Equal(string.Empty, Prefs.GetString(PlayerPrefsUtility.AssetBundleHashKey(GenreEnum.Pop)));

        host.SetFault("pop", null);
        game.Host.Screens.Load(ScreenNames.MainMenu);
        Pump(() => game.Host.Screens.ActiveName == ScreenNames.MainMenu, "the menu did not open");
        game.Driver.Advance(1);
        Click(game.Driver.FindAny("CategoryTab")!);
        game.Driver.Advance(0.6);
        card = game.Driver.FindAny("Card_Pop")!.GetComponent<CategoryPanel>()!;
        Click(card.UpdateButton);
        Pump(() => !card.IsDownloading, "the download never ended");
        Assert.Equal(SuccessToast.UpdateDone, Toast.History[^1]);
        Assert.True(card.PlayButton.activeSelf);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static HostFault FaultFor(string fault) => fault switch
    {
        "cut" => new HostFault { CutAfterBytes = PopBundle.Length / 2 },
        "reset" => new HostFault { Reset = true },
        "stall" => new HostFault { StallAfterBytes = PopBundle.Length / 3 },
        "wrong valid bundle" => new HostFault { ReplaceBody = OtherValidBundle },
        "garbage" => new HostFault { ReplaceBody = [.. Enumerable.Range(0, PopBundle.Length).Select(i => (byte)(i * 7))] },
        "silent host" => new HostFault { HeaderDelay = TimeSpan.FromHours(1) },
        _ => new HostFault { Status = int.Parse(fault, System.Globalization.CultureInfo.InvariantCulture) },
    };

    /// <summary>Starts the game at its start screen (update check, unpacking, promotion) and
    /// waits for the main menu; then Pop is bought and the menu opened again.</summary>
    private CategoryPanel OpenMenuWithPopBought()
    {
        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
        CheckforUpdate.ResetForNewRun();
        Prefs.SetString(PlayerPrefsUtility.Last_Claimed, PlayerPrefsUtility.FormatDateTime(DateTime.Now));
        game = new HeadlessGame(new HostOptions { DataFolder = DataFolder, ShippedDataFolder = ShippedFolder });
        GameScreens.Register(game.Host);
        game.Host.Start(ScreenNames.Start);
        Pump(() => game.Host.Screens.ActiveName is ScreenNames.PromoScene or ScreenNames.MainMenu, "the start-up chain did not finish");
        Assert.NotNull(CheckforUpdate.manifest);
        Prefs.SetInt(SongPreference.GetCategoriesGenreKey(GenreEnum.Pop), 1);
        game.Host.Screens.Load(ScreenNames.MainMenu);
        Pump(() => game.Host.Screens.ActiveName == ScreenNames.MainMenu, "the menu did not open");
        game.Driver.Advance(3);
        Click(game.Driver.FindAny("CategoryTab")!);
        game.Driver.Advance(0.6);
        var card = game.Driver.FindAny("Card_Pop")!.GetComponent<CategoryPanel>()!;
        Assert.True(card.UpdateButton.activeInHierarchy, "Pop offers no download");
        Log.ClearEntries();
        return card;
    }

    private void Click(Kuvimo.Engine.Core.GameObject target)
    {
        var r = game!.Driver.Click(target.Path);
        Assert.True(r.Ok && r.HitPath is not null && r.HitPath.StartsWith(target.Path, StringComparison.Ordinal), $"the click on {target.Path} went to {r.HitPath} ({r.Error})");
    }

    /// <summary>Frames without moving the game clock until the condition holds, giving the
    /// transfers on 127.0.0.1 real time between frames; bounded so a hang fails.</summary>
    private void Pump(Func<bool> condition, string why, double clockStep = 0)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, why);
            game!.Clock.Advance(clockStep);
            game.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The cache's entries and partial files (the folder's url.txt record is no entry).</summary>
    private List<string> CacheFiles()
    {
        var cache = Path.Combine(DataFolder, "bundles");
        return Directory.Exists(cache)
            ? [.. Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "url.txt").Select(f => Path.GetRelativePath(cache, f)).Order(StringComparer.Ordinal)]
            : [];
    }

    private static byte[] MakeBundle(string name, string prefix, int count)
    {
        var clips = new List<BundleClipSource>();
        var items = new List<Music>();
        for (var i = 1; i <= count; i++)
        {
            var clip = $"{prefix}-{i}";
            clips.Add(new BundleClipSource(clip, AudioFormat.Wav, new byte[256 + i], 12f));
            var title = $"Lagu {prefix} {i}";
            items.Add(new Music { MusicName = title, FilePath = clip, Answer1 = title, Answer2 = "B", Answer3 = "C", Answer4 = "D", ToLevel = i, Genre = "Pop", Penyanyi = "Band", TahunRelease = 2020 });
        }

        return BundleWriter.WriteToBytes(name, clips, [new(BundleFormat.SongListAsset, new MusicList { Items = items }.ToJson())]);
    }
}
