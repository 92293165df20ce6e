using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Storage;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;

namespace Kuvimo.Content;

/// <summary>The banner: the stored feed's title and subtitle; a tap opens its link.</summary>
public class GiveAwayBanner : Component
{
    public const string OfflineTitle = "Tidak terhubung internet";
    public const string OfflineSubtitle = "Aktifkan internet untuk mendapatkan info terbaru";

    public Label judul = null!;
    public Label subJudul = null!;
    public string url = string.Empty;

    protected override void Start() => GetBanner();

    public void GetBanner()
    {
        if (Prefs.HasKey(PlayerPrefsUtility.BannerJudulKey))
        {
            judul.text = Prefs.GetString(PlayerPrefsUtility.BannerJudulKey, string.Empty);
            subJudul.text = Prefs.GetString(PlayerPrefsUtility.BannerSubJudulKey, string.Empty);
            url = Prefs.GetString(PlayerPrefsUtility.BannerUrlKey, string.Empty);
        }
        else
        {
            judul.text = OfflineTitle;
            subJudul.text = OfflineSubtitle;
            url = string.Empty;
        }
    }

    /// <summary>Opens the link, when it is an http or https address.</summary>
    public void ShowPage()
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Banner link is not an http or https address; not opened.");
            return;
        }

        Menus.Links.Open(uri.AbsoluteUri);
    }
}
