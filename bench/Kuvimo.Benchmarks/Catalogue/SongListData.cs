using System.Globalization;
using System.Text;
using Kuvimo.Catalogue;

namespace Kuvimo.Benchmarks.Catalogue;

/// <summary>Song lists shaped like the content bundles' lists.</summary>
internal static class SongListData
{
    private static readonly string[] Genres = ["Pop", "Rock", "Dangdut", "Indie Pop", "Tiktok", "Pop Rock"];

    public static MusicList Make(int count)
    {
        var items = new List<Music>(count);
        for (var i = 0; i < count; i++)
        {
            var title = string.Create(CultureInfo.InvariantCulture, $"Lagu Nomor {i} Yang Panjang");
            items.Add(new Music
            {
                MusicName = title,
                FilePath = string.Create(CultureInfo.InvariantCulture, $"lagu_{i:D5}"),
                Answer1 = title,
                Answer2 = string.Create(CultureInfo.InvariantCulture, $"Lagu Lain {i + 1}"),
                Answer3 = string.Create(CultureInfo.InvariantCulture, $"Lagu Lain {i + 2}"),
                Answer4 = string.Create(CultureInfo.InvariantCulture, $"Lagu Lain {i + 3}"),
                ToLevel = (i % 100) + 1,
                Genre = Genres[i % Genres.Length],
                Penyanyi = string.Create(CultureInfo.InvariantCulture, $"Penyanyi {i % 300}"),
                TahunRelease = 1990 + (i % 33),
            });
        }

        return new MusicList { Items = items };
    }

    public static string Json(int count) => Make(count).ToJson();

    public static byte[] Utf8(int count) => Encoding.UTF8.GetBytes(Json(count));
}
