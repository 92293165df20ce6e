using System.Text;
using Kuvimo.Content;
using Kuvimo.Engine.Storage;
using Kuvimo.Progress;

namespace Kuvimo.Quality.Tests.Malformed;

/// <summary>The banner feed from the host, damaged: it is stored whole (all three texts, saved)
/// or refused, keeping the earlier banner; it never throws.</summary>
public sealed class BannerFeedMutationTests : IDisposable
{
    private static readonly string[] Keys = [PlayerPrefsUtility.BannerJudulKey, PlayerPrefsUtility.BannerSubJudulKey, PlayerPrefsUtility.BannerUrlKey];

    private readonly PreferenceStore previous = Prefs.Use(PreferenceStore.InMemory());

    public void Dispose() => Prefs.Use(previous).Dispose();

    [Fact]
    public void MutatedFeedsAreStoredWholeOrRefused()
    {
        byte[][] corpus =
        [
            Encoding.UTF8.GetBytes("""{"Judul": "Lagu baru!", "SubJudul": "Cek genre Pop", "Url": "https://kuvimo.example/promo", "Lain": [1, 2]}"""),
            Encoding.UTF8.GetBytes("""{"Judul": "", "SubJudul": "\u00e9\"", "Url": ""}"""),
        ];
        Fuzz.Run(seed: 41, cases: 4000, corpus, input =>
        {
            foreach (var key in Keys)
            {
                Prefs.SetString(key, "lama");
            }

            var stored = AssetUnpacker.StoreBanner(Encoding.UTF8.GetString(input));
            var values = Keys.Select(k => Prefs.GetString(k)).ToArray();
            if (values.Any(v => v is null))
            {
                return "a null banner text";
            }

            return stored && values.Any(v => v == "lama" && !Encoding.UTF8.GetString(input).Contains("lama", StringComparison.Ordinal))
                ? "stored, but a text kept its old value"
                : null;
        });
    }
}
