using Kuvimo.Catalogue;
using Kuvimo.Engine.Storage;

namespace Kuvimo.Progress;

/// <summary>Genre purchase state for callers that hold no <see cref="PlayerPrefsUtility"/>.</summary>
public static class SongPreference
{
    /// <summary>True only when the genre's purchase key exists and holds 1.</summary>
    public static bool isAlreadyBuyed(GenreEnum genre)
    {
        var key = GetCategoriesGenreKey(genre);
        return Prefs.HasKey(key) && Prefs.GetInt(key, 0) == 1;
    }

    /// <summary>"Categories_" + the genre's identifier + "_lock_status".</summary>
    public static string GetCategoriesGenreKey(GenreEnum genre) =>
        "Categories_" + (GenreEnumHelper.GetName(genre) ?? ((int)genre).ToString(System.Globalization.CultureInfo.InvariantCulture)) + "_lock_status";
}
