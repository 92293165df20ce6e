using System.Text.Json;
using Kuvimo.Catalogue;
using Kuvimo.ContentTool.Hosting;
using Kuvimo.Content;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.Web;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Settings;

namespace Kuvimo.Tests.Content;

/// <summary>Content served by an in-process host on 127.0.0.1, and the game started against it,
/// headless, over a data folder that survives from one start to the next.</summary>
public sealed class ContentWorld : IAsyncDisposable
{
    private readonly PreferenceStore previousPrefs;
    private readonly GameSettings previousSettings;
    private string? lastAddress;

    private ContentWorld(string root)
    {
        Root = root;
        Directory.CreateDirectory(HostFolder);
        Directory.CreateDirectory(ShippedFolder);
        Directory.CreateDirectory(DataFolder);
        File.WriteAllBytes(Path.Combine(ShippedFolder, GenreEnumHelper.ShippedBundleName), MakeBundle("defaultmusic", "semua", 3));
        previousPrefs = Prefs.Use(PreferenceStore.InMemory());
        previousSettings = GameSettings.Current;
        Log.WriteToConsole = false;
    }

    public string Root { get; }

    public string HostFolder => Path.Combine(Root, "host");

    public string ShippedFolder => Path.Combine(Root, "shipped");

    public string DataFolder => Path.Combine(Root, "data");

    public ContentHost? Host { get; private set; }

    /// <summary>The host's address, also after it stopped.</summary>
    public string Address => Host?.BaseAddress ?? lastAddress ?? "http://127.0.0.1:9";

    public Dictionary<string, byte[]> Served { get; } = [];

    public static async Task<ContentWorld> StartAsync()
    {
        var world = new ContentWorld(Path.Combine(Path.GetTempPath(), "kuvimo-content-" + Guid.NewGuid().ToString("N")));
        world.Publish("pop", MakeBundle("pop", "pop", 4));
        world.Publish("rock", MakeBundle("rock", "rock", 2));
        world.Host = await ContentHost.StartAsync(world.HostFolder);
        return world;
    }

    /// <summary>Puts a bundle on the host and names its version in the manifest.</summary>
    public void Publish(string name, byte[] bytes)
    {
        Served[name] = bytes;
        var files = Served.ToDictionary(p => p.Key, p => p.Value);
        var manifest = new BundleManifest(Served.Select(p => new KeyValuePair<string, ManifestEntry>(p.Key, new ManifestEntry(VersionHash.Compute(p.Value), p.Value.Length))));
        files["manifest"] = BundleWriter.WriteToBytes("manifest", [], [new(BundleFormat.ManifestAsset, manifest.ToJson())]);
        files["banner"] = """{"Judul": "Lagu baru!", "SubJudul": "Cek genre Pop", "Url": "https://example.com/promo"}"""u8.ToArray();
        var map = new Dictionary<string, string>();
        foreach (var (id, content) in files)
        {
            File.WriteAllBytes(Path.Combine(HostFolder, id + ".bin"), content);
            map[id] = id + ".bin";
        }

        File.WriteAllText(Path.Combine(HostFolder, ContentHost.IdMapFile), JsonSerializer.Serialize(map));
    }

    public VersionHash VersionOf(string name) => VersionHash.Compute(Served[name]);

    /// <summary>Starts the game at the start screen (or another), with links at the host; after
    /// <see cref="StopHostAsync"/> the same links lead nowhere.</summary>
    public StartedGame Start(string screen = ScreenNames.Start, Action<GameSettings>? configure = null)
    {
        var address = Host?.BaseAddress ?? lastAddress ?? "http://127.0.0.1:9";
        var settings = new GameSettings
        {
            ManifestUrl = $"{address}/uc?export=download&id=manifest",
            BannerFeedUrl = $"{address}/uc?export=download&id=banner",
        };
        foreach (var genre in new[] { "Pop", "Rock", "Dangdut", "Indie", "Tiktok" })
        {
            settings.GenreUrls[genre] = $"{address}/uc?export=download&id={genre.ToLowerInvariant()}";
        }

        configure?.Invoke(settings);
        GameSettings.Current = settings;
        return new StartedGame(this, screen);
    }

    public async Task StopHostAsync()
    {
        if (Host is not null)
        {
            lastAddress = Host.BaseAddress;
            await Host.DisposeAsync();
            Host = null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopHostAsync();
        Prefs.Use(previousPrefs).Dispose();
        GameSettings.Current = previousSettings;
        WebTimeouts.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A genre bundle of <paramref name="count"/> songs named after <paramref name="prefix"/>.</summary>
    public static byte[] MakeBundle(string name, string prefix, int count, bool withSongList = true, string? version = null)
    {
        var clips = new List<BundleClipSource>();
        var items = new List<object>();
        for (var i = 1; i <= count; i++)
        {
            var clip = $"{prefix}{version}-{i}";
            clips.Add(new BundleClipSource(clip, AudioFormat.Wav, new byte[64 + i], 12f));
            var title = $"Lagu {prefix}{version} {i}";
            items.Add(new { MusicName = title, FilePath = clip, Answer1 = title, Answer2 = "B", Answer3 = "C", Answer4 = "D", ToLevel = i, Genre = prefix, Penyanyi = "Band", TahunRelease = 2020 });
        }

        var texts = withSongList ? new List<KeyValuePair<string, string>> { new(BundleFormat.SongListAsset, JsonSerializer.Serialize(new { Items = items })) } : [];
        return BundleWriter.WriteToBytes(name, clips, texts);
    }
}

/// <summary>One run of the game.</summary>
public sealed class StartedGame : IDisposable
{
    /// <summary>A screen with nothing on it.</summary>
    public const string Blank = "Blank";

    public StartedGame(ContentWorld world, string screen)
    {
        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
        CheckforUpdate.ResetForNewRun();
        Game = new HeadlessGame(new HostOptions { DataFolder = world.DataFolder, ShippedDataFolder = world.ShippedFolder });
        GameScreens.Register(Game.Host);
        Game.Host.Screens.Register(Blank, static _ => { });
        Game.Host.Start(screen);
    }

    public HeadlessGame Game { get; }

    public GameDriver Driver => Game.Driver;

    public string Screen => Game.Host.Screens.ActiveName;

    public MusicRepository Repository => MusicRepository.Instance ?? throw new InvalidOperationException("no repository");

    public IEnumerable<string> ClipNames => Repository.allmusic.Select(c => c.Name);

    /// <summary>Runs frames without moving the clock until the condition holds; between frames it
    /// waits briefly for the downloads on 127.0.0.1, for at most 20 s of real time.</summary>
    public void Pump(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"condition not reached; screen {Screen}");
            }

            Game.Host.Step();
            Thread.Sleep(1);
        }
    }

    public void PumpUntilScreen(string screen) => Pump(() => Screen == screen);

    public void Dispose()
    {
        Game.Dispose();
        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
    }
}
