using Kuvimo.ContentTool.Audio;
using Kuvimo.ContentTool.Synth;

namespace Kuvimo.ContentTool.Building;

/// <summary>A demo song before synthesis.</summary>
public sealed record DemoSong(string Title, string Singer, string Genre, int Year, int Level, Style Style,
    IReadOnlyList<Note> Melody, double Tempo, int Transpose, int BeatsPerBar, double Seconds, string Bundle, string ClipName,
    bool Known = false);

/// <summary>The demo content: the shipped "defaultmusic" bundle (well-known public-domain tunes, the
/// traditional Indonesian ones first, and generated ones, spread over every genre and over the years,
/// 2020 and 2021 included) and five genre packs of generated tunes. Everything follows from fixed seeds, so it is the same at every run.</summary>
public static class DemoContent
{
    public const int ShippedSongs = 64;
    public const int PackSongs = 32;
    public const string HostAddress = "http://127.0.0.1:5080";

    public static readonly string[] Packs = ["pop", "rock", "dangdut", "indie", "tiktok"];

    private static readonly string[] GenreTexts = ["Pop", "Rock", "Dangdut", "Indie", "Tiktok"];

    private static readonly string[] FirstWords =
    [
        "Senja", "Langit", "Hujan", "Rindu", "Bintang", "Pelangi", "Ombak", "Angin", "Mentari", "Bulan",
        "Jalan", "Kota", "Pagi", "Malam", "Cerita", "Mimpi", "Kenangan", "Harapan", "Lautan", "Gunung",
        "Bunga", "Kopi", "Surat", "Lagu", "Cinta", "Sahabat", "Rumah", "Kereta", "Layangan", "Pantai",
    ];

    private static readonly string[] SecondWords =
    [
        "di Pantai", "Biru", "Kelabu", "Pertama", "Terakhir", "Jingga", "Sore Hari", "Ibu Kota", "dari Timur", "Kita",
        "Selamanya", "yang Hilang", "di Jendela", "Bersemi", "Malam Minggu", "Tanpa Nama", "di Ujung Jalan", "Musim Hujan",
        "Kemarau", "untuk Ibu", "Sederhana", "Bercahaya", "Nusantara", "Tengah Malam", "di Bawah Hujan",
    ];

    private static readonly Dictionary<Style, string[]> Singers = new()
    {
        [Style.Pop] = ["Nada Senja", "Dewi Melati", "Rani Kirana", "Bintang Timur", "Sinar Pagi"],
        [Style.Rock] = ["Batu Api", "Rumah Kaca", "Guntur Band", "Serigala Malam", "Badai Selatan"],
        [Style.Dangdut] = ["Orkes Melati", "Bang Jali", "Neng Ratih", "Cak Darmo", "Ayu Kenanga"],
        [Style.Indie] = ["Arunika", "Kopi Pagi", "Lintang Biru", "Teras Rumah", "Kapal Kertas"],
        [Style.Tiktok] = ["DJ Ombak", "Viral Squad", "Cici Joget", "Kak Remix", "Dua Jempol"],
    };

    public static BannerFeed Banner => new()
    {
        Judul = "Paket lagu baru telah hadir!",
        SubJudul = "Pop, Rock, Dangdut, Indie dan Tiktok: 32 lagu per genre",
        Url = HostAddress + "/",
    };

    /// <summary>Every demo song, shipped ones first, then the packs in <see cref="Packs"/> order.</summary>
    public static IReadOnlyList<DemoSong> Catalogue()
    {
        var titles = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var songs = new List<DemoSong>();
        var traditional = Tunes.Traditional;
        foreach (var tune in traditional)
        {
            titles.Add(tune.Title);
        }

        for (var i = 0; i < ShippedSongs; i++)
        {
            var genre = GenreTexts[i % GenreTexts.Length];
            if (i % 9 == 7)
            {
                genre = "Indie Pop";
            }

            var style = StyleOf(genre);
            var year = i % 4 == 0 ? 2020 + (i / 4 % 2) : 1995 + (i * 7 % 25);
            var random = new DemoRandom(DemoRandom.SeedOf("defaultmusic:" + i));
            var seconds = 10 + (random.Below(31) / 10.0);
            var clip = $"semua-{i + 1:000}";
            if (i < traditional.Count)
            {
                var tune = traditional[i];
                songs.Add(new DemoSong(tune.Title, tune.Singer, genre, year, Level(i), style, NoteFormat.Parse(tune.Melody),
                    tune.Tempo, random.Between(-2, 3), tune.BeatsPerBar, seconds, ContentBuilder.ShippedBundle, clip, Known: true));
            }
            else
            {
                songs.Add(Generated(random, titles, style, genre, year, Level(i), seconds, ContentBuilder.ShippedBundle, clip));
            }
        }

        for (var p = 0; p < Packs.Length; p++)
        {
            var pack = Packs[p];
            for (var i = 0; i < PackSongs; i++)
            {
                var genre = GenreTexts[p];
                if (pack == "indie" && i % 8 == 3)
                {
                    genre = "Indie Pop";
                }

                var random = new DemoRandom(DemoRandom.SeedOf(pack + ":" + i));
                var year = i % 3 == 0 ? 2020 + (i / 3 % 2) : 2000 + (random.Below(20));
                var seconds = 10 + (random.Below(41) / 10.0);
                songs.Add(Generated(random, titles, StyleOf(genre), genre, year, Level(i * 3 + p), seconds, pack, $"{pack}-{i + 1:000}"));
            }
        }

        return songs;
    }

    /// <summary>Synthesises and prepares songs (in parallel; the result keeps their order).</summary>
    public static IReadOnlyList<PreparedSong> Prepare(IReadOnlyList<DemoSong> songs, BuildProgress? progress = null)
    {
        ArgumentNullException.ThrowIfNull(songs);
        var options = OptionsFor(songs, Catalogue());
        var prepared = new PreparedSong[songs.Count];
        var done = 0;
        Parallel.For(0, songs.Count, i =>
        {
            var song = songs[i];
            var samples = Synthesizer.Render(song.Melody, song.Style, song.Tempo, song.Transpose, song.BeatsPerBar, song.Seconds);
            var record = new MusicRecord
            {
                MusicName = song.Title,
                FilePath = song.ClipName,
                Answer1 = options[i][0],
                Answer2 = options[i][1],
                Answer3 = options[i][2],
                Answer4 = options[i][3],
                ToLevel = song.Level,
                Genre = song.Genre,
                Penyanyi = song.Singer,
                TahunRelease = song.Year,
            };
            prepared[i] = ContentBuilder.Prepare(record, song.Bundle, new PcmClip(samples, Synthesizer.Rate), 0, song.Seconds);
            progress?.Invoke("clips", Interlocked.Increment(ref done), songs.Count);
        });
        return prepared;
    }

    private static Style StyleOf(string genre) =>
        genre.StartsWith("Indie", StringComparison.Ordinal) ? Style.Indie : Enum.Parse<Style>(genre.Split(' ')[0]);

    private static int Level(int i) => 1 + (i * 37 % 100);

    private static DemoSong Generated(DemoRandom random, HashSet<string> titles, Style style, string genre, int year, int level, double seconds, string bundle, string clip)
    {
        string title;
        do
        {
            title = random.Pick(FirstWords) + " " + random.Pick(SecondWords);
        }
        while (!titles.Add(title));

        var melody = TuneGenerator.Melody(style, random.Next(), out var tempo);
        return new DemoSong(title, random.Pick(Singers[style]), genre, year, level, style, melody, tempo, random.Between(-3, 4), 4, seconds, bundle, clip);
    }

    /// <summary>Four options per song: its title and three other titles of the same bundle, in a seeded order.
    /// A well-known tune is offered among other well-known titles and a generated one among generated
    /// titles, so no wrong option stands out; a bundle with too few of the kind falls back to all its titles.</summary>
    private static string[][] OptionsFor(IReadOnlyList<DemoSong> songs, IReadOnlyList<DemoSong> pool)
    {
        var result = new string[songs.Count][];
        for (var i = 0; i < songs.Count; i++)
        {
            var song = songs[i];
            var others = pool.Where(s => s.Bundle == song.Bundle && s.Title != song.Title && s.Known == song.Known).Select(s => s.Title).ToList();
            if (others.Count < 3)
            {
                others = pool.Where(s => s.Bundle == song.Bundle && s.Title != song.Title).Select(s => s.Title).ToList();
            }

            if (others.Count < 3)
            {
                throw new InvalidOperationException($"Bundle '{song.Bundle}' has too few songs for answer options.");
            }

            var random = new DemoRandom(DemoRandom.SeedOf("options:" + song.Title));
            var options = new List<string>();
            while (options.Count < 3)
            {
                var pick = others[random.Below(others.Count)];
                if (!options.Contains(pick))
                {
                    options.Add(pick);
                }
            }

            options.Insert(random.Below(4), song.Title);
            result[i] = [.. options];
        }

        return result;
    }
}
