using System.Text;
using Kuvimo.Settings;

namespace Kuvimo.Quality.Tests.Malformed;

public sealed class SettingsMutationTests
{
    private static readonly byte[][] Corpus =
    [
        Encoding.UTF8.GetBytes(new GameSettings().ToJson()),
        Encoding.UTF8.GetBytes("""
            {
              // comments and trailing commas are allowed in a hand-edited file
              "manifestUrl": "http://127.0.0.1:5080/uc?export=download&id=manifest",
              "GenreUrls": {"Pop": "http://127.0.0.1:5080/uc?export=download&id=pop",},
              "GenrePrices": {"Pop": 10, "Tiktok": 0},
              "DailyBonusTiles": [{"Day": 1, "RewardedCoin": 5}, {"Day": 2, "RewardedCoin": 10}],
              "MaximumDay": 3,
              "DeveloperMode": true,
            }
            """),
    ];

    /// <summary>A damaged settings file gives the defaults with a warning, or settings with no
    /// hole a reader could fall into (no null text, list entry or address; sane numbers).</summary>
    [Fact]
    public void MutatedSettingsAreReadWhole_OrRefusedWithAWarning() => Fuzz.Run(seed: 12, cases: 4000, Corpus, input =>
    {
        var settings = GameSettings.Parse(Encoding.UTF8.GetString(input));
        if (settings is null)
        {
            return Fuzz.Complained("settings") ? null : "refused without a warning";
        }

        return Holes(settings);
    });

    /// <summary>Holes the mutations found, kept as fixed cases.</summary>
    [Theory]
    [InlineData("""{"GenreUrls": {"pop": "http://a.example/1", "Pop": "http://a.example/2"}}""")]
    [InlineData("""{"GenrePrices": {"POP": 1, "pop": 2}}""")]
    [InlineData("""{"ManifestUrl": null, "AdOutcome": null}""")]
    [InlineData("""{"GenreUrls": {"Pop": null}}""")]
    [InlineData("""{"SocialPages": [null, {"Name": null, "Url": null}], "PromotedApps": [null], "DailyBonusTiles": [null]}""")]
    [InlineData("""{"ConnectTimeoutSeconds": -1, "StallTimeoutSeconds": 0, "AdLengthSeconds": -5, "AdReadyDelaySeconds": 1e300}""")]
    public void HandEditedHolesAreFilledWithDefaultsAndAWarning(string json)
    {
        Kuvimo.Engine.Logging.Log.WriteToConsole = false;
        Kuvimo.Engine.Logging.Log.ClearEntries();
        var settings = GameSettings.Parse(json);
        Assert.NotNull(settings);
        Assert.Null(Holes(settings));
        Assert.True(Fuzz.Complained("setting"));
    }

    internal static string? Holes(GameSettings s)
    {
        string?[] texts =
        [
            s.ManifestUrl, s.BannerFeedUrl, s.PatcherReleaseServer, s.StorePageUrl, s.DonationUrl, s.AttributionUrl,
            s.AdGameId, s.AdOutcome,
        ];
        if (texts.Any(t => t is null))
        {
            return "a null text setting";
        }

        if (s.GenreUrls is null || s.GenrePrices is null || s.SocialPages is null || s.PromotedApps is null || s.DailyBonusTiles is null)
        {
            return "a null table";
        }

        if (s.GenreUrls.Values.Any(v => v is null))
        {
            return "a null genre address";
        }

        if (s.SocialPages.Any(p => p is null || p.Name is null || p.Url is null)
            || s.PromotedApps.Any(a => a is null || a.Title is null || a.StoreUrl is null || a.Color is null)
            || s.DailyBonusTiles.Any(t => t is null))
        {
            return "a null list entry";
        }

        double[] seconds = [s.ConnectTimeoutSeconds, s.StallTimeoutSeconds];
        if (seconds.Any(v => !double.IsFinite(v) || v <= 0 || v > 86_400))
        {
            return "a timeout that is not a positive number of seconds";
        }

        if (!double.IsFinite(s.AdReadyDelaySeconds) || s.AdReadyDelaySeconds < 0 || !double.IsFinite(s.AdLengthSeconds) || s.AdLengthSeconds < 0)
        {
            return "a negative advertisement time";
        }

        if (s.MaximumDay < 2)
        {
            return "fewer than one daily bonus day";
        }

        // Readers of the tables must not throw either.
        _ = s.GenrePrice("Pop");
        _ = s.GenreUrl("pop");
        return null;
    }
}
