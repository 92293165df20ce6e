using Kuvimo.Engine.UI;
using Kuvimo.Helpers;

namespace Kuvimo.Menus;

/// <summary>The toast for a successful download: 2 seconds, green, bottom centre.</summary>
public static class SuccessToast
{
    public const string UpdateDone = "Berhasil melakukan update!";

    public static void Show(string text = UpdateDone) =>
        Toast.Show(text, 2f, KuvimoHelper.GetColorFromHex("#49CA34"), ToastPosition.Bottom);
}

/// <summary>The toast for a failed download: 2 seconds, red, bottom centre.</summary>
public static class FailureToast
{
    public const string NoInternet = "Gagal, aktifkan internet dan coba lagi nanti..";

    public static void Show(string text = NoInternet) =>
        Toast.Show(text, 2f, KuvimoHelper.GetColorFromHex("#E84118"), ToastPosition.Bottom);
}
