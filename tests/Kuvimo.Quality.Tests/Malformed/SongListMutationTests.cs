using System.Text;
using Kuvimo.Catalogue;
using Kuvimo.Modes;

namespace Kuvimo.Quality.Tests.Malformed;

public sealed class SongListMutationTests
{
    private static readonly byte[][] Corpus =
    [
        Encoding.UTF8.GetBytes("""
            {"Items": [
              {"MusicName": "Bengawan Solo", "FilePath": "bengawan_solo", "Answer1": "Bengawan Solo", "Answer2": "Rayuan Pulau Kelapa",
               "Answer3": "Halo Halo Bandung", "Answer4": "Gundul Pacul", "ToLevel": 1, "Genre": "Pop, Lagu Terbaru", "Penyanyi": "Tradisional", "TahunRelease": 1940},
              {"MusicName": "Cublak Cublak Suweng", "FilePath": "cublak", "Answer1": "A", "Answer2": "B", "Answer3": "C", "Answer4": "Cublak Cublak Suweng",
               "ToLevel": 12, "Genre": "Dangdut", "Penyanyi": "Tradisional", "TahunRelease": 1900},
              {"MusicName": "Nada 7", "FilePath": "nada_7", "Answer1": "Nada 7", "Answer2": "Nada 8", "Answer3": "Nada 9", "Answer4": "Nada 10",
               "ToLevel": 100, "Genre": "Tiktok, Indie", "Penyanyi": "Kuvimo", "TahunRelease": 2024}
            ]}
            """),
        Encoding.UTF8.GetBytes("""{"Items": [], "Extra": {"x": [1, 2, 3]}}"""),
        Encoding.UTF8.GetBytes("""{"Items": [{"MusicName": "Satu", "FilePath": "satu", "ToLevel": 3}, null, {"Genre": "Rock"}]}"""),
    ];

    private static readonly string[] GenreWords = ["pop", "rock", "dangdut", "indie", "tiktok", "terbaru"];

    /// <summary>A damaged song list is refused with a warning, or read into songs every reader can use.</summary>
    [Fact]
    public void MutatedSongListsAreReadOrRefusedWithAWarning() => Fuzz.Run(seed: 11, cases: 4000, Corpus, input =>
    {
        var text = Encoding.UTF8.GetString(input);
        var repository = new MusicRepository();
        var added = repository.AddJson(text);
        if (added == 0)
        {
            var emptyList = MusicList.TryParse(text, out var list, out _) && list.Items is { Count: 0 };
            return emptyList || Fuzz.Complained("song list") ? null : "nothing added and no warning";
        }

        if (added != repository.allmusicjson.Count)
        {
            return $"reported {added} songs, holds {repository.allmusicjson.Count}";
        }

        foreach (var song in repository.allmusicjson)
        {
            if (song is null)
            {
                return "a null song was added";
            }

            // What the play screens do with a song: lay out options, judge a pick, sort into pools.
            foreach (var option in song.Items)
            {
                if (option is null)
                {
                    return "a null option";
                }

                _ = Music.OptionText(option);
                _ = song.IsRightAnswer(option);
            }

            if (song.MusicName is null || song.FilePath is null || song.Genre is null || song.Penyanyi is null)
            {
                return "a null text field";
            }

            foreach (var word in GenreWords)
            {
                _ = EndlessModeService.HasGenreWord(song, word);
            }

            _ = repository.GetAudioClip(song.FilePath);
        }

        return Fuzz.AnyErrorLogged ? "an error was logged for a readable list" : null;
    });
}
