using System.Text.Json;
using System.Text.Json.Serialization;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Settings;

public sealed class PromotedApp
{
    public string Title { get; set; } = string.Empty;

    public string StoreUrl { get; set; } = string.Empty;

    /// <summary>Colour of the app's tile, as "#RRGGBB".</summary>
    public string Color { get; set; } = "#4CD137";
}

public sealed class SocialLink
{
    public string Name { get; set; } = string.Empty;

    public string Url { get; set; } = string.Empty;
}

public sealed class DailyBonusTile
{
    public int Day { get; set; } = 1;

    public int RewardedCoin { get; set; }
}

/// <summary>Every outside address and tunable of the game. Shipped as settings.json beside the
/// executable; nothing here is a constant of the game logic.</summary>
public sealed class GameSettings
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },

        // Generated metadata: reflection over these types would cost every start tens of milliseconds.
        TypeInfoResolver = GameSettingsJson.Default,
    };

    /// <summary>The settings in force for this run.</summary>
    public static GameSettings Current { get; set; } = new();

    // Content
    public string ManifestUrl { get; set; } = "http://127.0.0.1:5080/uc?export=download&id=manifest";

    /// <summary>Download address of each genre bundle, by genre identifier (Pop, Rock, Dangdut, Indie, Tiktok).</summary>
    public Dictionary<string, string> GenreUrls { get; set; } = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Pop"] = "http://127.0.0.1:5080/uc?export=download&id=pop",
        ["Rock"] = "http://127.0.0.1:5080/uc?export=download&id=rock",
        ["Dangdut"] = "http://127.0.0.1:5080/uc?export=download&id=dangdut",
        ["Indie"] = "http://127.0.0.1:5080/uc?export=download&id=indie",
        ["Tiktok"] = "http://127.0.0.1:5080/uc?export=download&id=tiktok",
    };

    public string BannerFeedUrl { get; set; } = "http://127.0.0.1:5080/uc?export=download&id=banner";

    /// <summary>The content patcher's release server; empty means no patching.</summary>
    public string PatcherReleaseServer { get; set; } = string.Empty;

    /// <summary>Connect and stall timeouts of downloads, in seconds.</summary>
    public double ConnectTimeoutSeconds { get; set; } = 10;

    public double StallTimeoutSeconds { get; set; } = 15;

    // Outside pages
    public string StorePageUrl { get; set; } = "https://kuvimo.example/store";

    public List<SocialLink> SocialPages { get; set; } =
    [
        new() { Name = "Instagram", Url = "https://kuvimo.example/instagram" },
        new() { Name = "Facebook", Url = "https://kuvimo.example/facebook" },
    ];

    public string DonationUrl { get; set; } = "https://kuvimo.example/donate";

    public string AttributionUrl { get; set; } = "https://kuvimo.example/attribution";

    public List<PromotedApp> PromotedApps { get; set; } =
    [
        new() { Title = "Tebak Gambar", StoreUrl = "https://kuvimo.example/apps/tebak-gambar", Color = "#E84118" },
        new() { Title = "Cerdas Cermat", StoreUrl = "https://kuvimo.example/apps/cerdas-cermat", Color = "#4CD137" },
    ];

    // Advertising (simulated on the desktop)
    public string AdGameId { get; set; } = "0000000";

    public bool AdTestMode { get; set; } = true;

    /// <summary>Seconds after start-up before placements report ready.</summary>
    public double AdReadyDelaySeconds { get; set; } = 1;

    /// <summary>How a shown advertisement ends when the player does nothing: Finished, Skipped or Failed.</summary>
    public string AdOutcome { get; set; } = "Finished";

    /// <summary>Seconds the placeholder advertisement lasts.</summary>
    public double AdLengthSeconds { get; set; } = 5;

    // Economy
    /// <summary>Price in coins of each genre, by identifier; a genre priced 0 or absent is free.</summary>
    public Dictionary<string, int> GenrePrices { get; set; } = new(StringComparer.OrdinalIgnoreCase)
    {
        ["SemuaGenre"] = 0,
        ["LaguTerbaru"] = 0,
        ["Pop"] = 500,
        ["Rock"] = 500,
        ["Dangdut"] = 750,
        ["Indie"] = 750,
        ["Tiktok"] = 1000,
    };

    public List<DailyBonusTile> DailyBonusTiles { get; set; } =
    [
        new() { Day = 1, RewardedCoin = 20 },
        new() { Day = 2, RewardedCoin = 30 },
        new() { Day = 3, RewardedCoin = 40 },
        new() { Day = 4, RewardedCoin = 50 },
        new() { Day = 5, RewardedCoin = 60 },
        new() { Day = 6, RewardedCoin = 80 },
        new() { Day = 7, RewardedCoin = 100 },
    ];

    /// <summary>One more than the number of days on the track.</summary>
    public int MaximumDay { get; set; } = 8;

    /// <summary>Opens the developer screen (coin operations, level bar test).</summary>
    public bool DeveloperMode { get; set; }

    public int GenrePrice(string genreIdentifier) => GenrePrices.TryGetValue(genreIdentifier, out var p) ? Math.Max(0, p) : 0;

    public string? GenreUrl(string genreIdentifier) => GenreUrls.TryGetValue(genreIdentifier, out var u) ? u : null;

    /// <summary>Reads a settings file; a missing or malformed file gives the defaults with a warning.</summary>
    public static GameSettings Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"settings file {path} not found; using defaults");
                return new GameSettings();
            }

            return Parse(File.ReadAllText(path)) ?? new GameSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings file {path} not read ({e.Message}); using defaults");
            return new GameSettings();
        }
    }

    public static GameSettings? Parse(string json)
    {
        try
        {
            var s = JsonSerializer.Deserialize<GameSettings>(json, Json);
            if (s == null)
            {
                Log.Warning("settings are empty; using defaults");
                return null;
            }

            s.Repair();
            return s;
        }
        catch (JsonException e)
        {
            Log.Warning($"settings are not valid JSON ({e.Message}); using defaults");
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Fills the holes a hand-edited file can leave (an explicit null, a null list entry,
    /// a timeout that is no positive number), each with its default and a warning, so no reader
    /// meets a null or an impossible value.</summary>
    private void Repair()
    {
        var defaults = new GameSettings();
        ManifestUrl = Text(ManifestUrl, defaults.ManifestUrl, nameof(ManifestUrl));
        BannerFeedUrl = Text(BannerFeedUrl, defaults.BannerFeedUrl, nameof(BannerFeedUrl));
        PatcherReleaseServer = Text(PatcherReleaseServer, defaults.PatcherReleaseServer, nameof(PatcherReleaseServer));
        StorePageUrl = Text(StorePageUrl, defaults.StorePageUrl, nameof(StorePageUrl));
        DonationUrl = Text(DonationUrl, defaults.DonationUrl, nameof(DonationUrl));
        AttributionUrl = Text(AttributionUrl, defaults.AttributionUrl, nameof(AttributionUrl));
        AdGameId = Text(AdGameId, defaults.AdGameId, nameof(AdGameId));
        AdOutcome = Text(AdOutcome, defaults.AdOutcome, nameof(AdOutcome));

        // The file's keys may differ only in letter case ("pop", "Pop"): the last one wins.
        GenreUrls = Table(GenreUrls, nameof(GenreUrls), v => v is not null);
        GenrePrices = Table(GenrePrices, nameof(GenrePrices), _ => true);

        SocialPages = Entries(SocialPages, nameof(SocialPages));
        foreach (var page in SocialPages)
        {
            page.Name ??= string.Empty;
            page.Url ??= string.Empty;
        }

        PromotedApps = Entries(PromotedApps, nameof(PromotedApps));
        foreach (var app in PromotedApps)
        {
            app.Title ??= string.Empty;
            app.StoreUrl ??= string.Empty;
            app.Color ??= new PromotedApp().Color;
        }

        DailyBonusTiles = Entries(DailyBonusTiles, nameof(DailyBonusTiles));
        ConnectTimeoutSeconds = Seconds(ConnectTimeoutSeconds, defaults.ConnectTimeoutSeconds, nameof(ConnectTimeoutSeconds), zeroAllowed: false);
        StallTimeoutSeconds = Seconds(StallTimeoutSeconds, defaults.StallTimeoutSeconds, nameof(StallTimeoutSeconds), zeroAllowed: false);
        AdReadyDelaySeconds = Seconds(AdReadyDelaySeconds, defaults.AdReadyDelaySeconds, nameof(AdReadyDelaySeconds), zeroAllowed: true);
        AdLengthSeconds = Seconds(AdLengthSeconds, defaults.AdLengthSeconds, nameof(AdLengthSeconds), zeroAllowed: true);
        if (MaximumDay < 2)
        {
            MaximumDay = Math.Max(2, DailyBonusTiles.Count + 1);
        }
    }

    private static string Text(string? value, string fallback, string name)
    {
        if (value is not null)
        {
            return value;
        }

        Log.Warning($"setting {name} is null; using \"{fallback}\"");
        return fallback;
    }

    private static Dictionary<string, T> Table<T>(Dictionary<string, T>? read, string name, Func<T, bool> usable)
    {
        var table = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in read ?? [])
        {
            if (!usable(value))
            {
                Log.Warning($"setting {name}[{key}] is null; ignored");
            }
            else if (!table.TryAdd(key, value))
            {
                Log.Warning($"setting {name} names {key} twice (letter case aside); the last one holds");
                table[key] = value;
            }
        }

        return table;
    }

    private static List<T> Entries<T>(List<T>? read, string name)
        where T : class
    {
        var list = read ?? [];
        if (list.RemoveAll(e => e is null) > 0)
        {
            Log.Warning($"setting {name} has empty entries; ignored");
        }

        return list;
    }

    private static double Seconds(double value, double fallback, string name, bool zeroAllowed)
    {
        // Beyond a day no wait in the game makes sense, and TimeSpan overflows far above it.
        if (double.IsFinite(value) && (value > 0 || (zeroAllowed && value == 0)) && value <= 86_400)
        {
            return value;
        }

        Log.Warning($"setting {name} is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} seconds; using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return fallback;
    }
}

[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
