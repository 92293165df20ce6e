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

    public string BannerFeedUrl { get; set; } = "http://127.0.0.1:5080/banner.json";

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

            s.GenreUrls = new Dictionary<string, string>(s.GenreUrls ?? [], StringComparer.OrdinalIgnoreCase);
            s.GenrePrices = new Dictionary<string, int>(s.GenrePrices ?? [], StringComparer.OrdinalIgnoreCase);
            s.SocialPages ??= [];
            s.PromotedApps ??= [];
            s.DailyBonusTiles ??= [];
            if (s.MaximumDay < 2)
            {
                s.MaximumDay = Math.Max(2, s.DailyBonusTiles.Count + 1);
            }

            return s;
        }
        catch (JsonException e)
        {
            Log.Warning($"settings are not valid JSON ({e.Message}); using defaults");
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
