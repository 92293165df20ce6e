using System.Text.Json;
using Kuvimo.Catalogue;

namespace Kuvimo.Tests.Catalogue;

public class MusicTests
{
    private const string TwoSongs = """
        {
          "Extra": 1,
          "Items": [
            {
              "TahunRelease": 2021, "Penyanyi": "Rani", "Genre": "Indie Pop",
              "ToLevel": 3, "Answer4": "Pelangi", "Answer3": "Hujan", "Answer2": "LANGIT BIRU",
              "Answer1": "Senja", "FilePath": "langit_biru", "MusicName": "Langit Biru",
              "Unknown": [1, 2, {"x": null}]
            },
            { "MusicName": "Dua", "FilePath": "dua", "ToLevel": 7 }
          ]
        }
        """;

    [Fact]
    public void ReadsEveryFieldByNameInFileOrder()
    {
        var list = MusicList.FromJson(TwoSongs);

        Assert.NotNull(list.Items);
        Assert.Equal(["Langit Biru", "Dua"], list.Items.Select(m => m.MusicName));
        var song = list.Items[0];
        Assert.Equal("langit_biru", song.FilePath);
        Assert.Equal(["Senja", "LANGIT BIRU", "Hujan", "Pelangi"], song.Items);
        Assert.Equal(3, song.ToLevel);
        Assert.Equal("Indie Pop", song.Genre);
        Assert.Equal("Rani", song.Penyanyi);
        Assert.Equal(2021, song.TahunRelease);
    }

    [Fact]
    public void MissingOrNullTextKeysReadAsEmptyText()
    {
        var list = MusicList.FromJson("""
            {"Items": [
              {"MusicName": "Dua", "FilePath": "dua", "ToLevel": 7},
              {"MusicName": null, "Answer1": null, "Genre": null, "TahunRelease": 2020},
              null
            ]}
            """);

        Assert.Equal(2, list.Items!.Count);
        foreach (var song in list.Items)
        {
            Assert.All(song.Items, option => Assert.Equal(string.Empty, option));
            Assert.NotNull(song.MusicName);
            Assert.Equal(string.Empty, song.Genre);
            Assert.Equal(string.Empty, song.Penyanyi);
            Assert.All(song.Items, option => Assert.Equal(string.Empty, Music.OptionText(option)));
        }

        Assert.Equal(7, list.Items[0].ToLevel);
        Assert.Equal(0, list.Items[1].ToLevel);
        Assert.Equal(2020, list.Items[1].TahunRelease);
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        var song = Assert.Single(MusicList.FromJson("""{"Items": [{"musicname": "x", "MUSICNAME": "y", "Filepath": "z"}]}""").Items!);
        Assert.Equal(string.Empty, song.MusicName);
        Assert.Equal(string.Empty, song.FilePath);

        Assert.Null(MusicList.FromJson("""{"items": [{"MusicName": "x"}]}""").Items);
    }

    public static TheoryData<string> NotASongList => new()
    {
        "not json at all",
        "{\"Items\": [",
        "[{\"MusicName\": \"x\"}]",
        "\"Items\"",
        "null",
        "{\"Items\": {\"MusicName\": \"x\"}}",
        "{\"Items\": [{\"ToLevel\": \"3\"}]}",
        "{\"Items\": [{\"MusicName\": 5}]}",
        "{\"Items\": [{\"TahunRelease\": 2020.5}]}",
    };

    [Theory]
    [MemberData(nameof(NotASongList))]
    public void TextThatIsNotASongListFailsClearly(string text)
    {
        Assert.ThrowsAny<JsonException>(() => MusicList.FromJson(text));
        Assert.False(MusicList.TryParse(text, out var list, out var error));
        Assert.Null(list);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void ItemsIsANewArrayOnEveryRead()
    {
        var song = new Music { Answer1 = "a", Answer2 = "b", Answer3 = "c", Answer4 = "d" };
        var first = song.Items;
        var second = song.Items;
        Assert.NotSame(first, second);

        first[0] = "changed";
        Assert.Equal("a", song.Answer1);
        Assert.Equal(["a", "b", "c", "d"], song.Items);
    }

    [Fact]
    public void WrittenListReadsBack()
    {
        var list = new MusicList { Items = [new Music { MusicName = "Satu", FilePath = "satu", ToLevel = 2, TahunRelease = 1999 }] };
        var again = MusicList.FromJson(list.ToJson());
        var song = Assert.Single(again.Items!);
        Assert.Equal(("Satu", "satu", 2, 1999), (song.MusicName, song.FilePath, song.ToLevel, song.TahunRelease));
        Assert.DoesNotContain("\"Items\":[{\"Items\"", list.ToJson(), StringComparison.Ordinal);
    }

    public static TheoryData<string, string[], bool[]> Judging => new()
    {
        // Differs from every option by more than letter case: no right answer.
        { "Langit Biru", ["Langit  Biru", "Langit-Biru", "Senja", "Hujan"], [false, false, false, false] },

        // Two options equal to the title ignoring case: either is right.
        { "Langit Biru", ["langit biru", "Senja", "LANGIT BIRU", "Hujan"], [true, false, true, false] },
        { "SENJA", ["Pagi", "Siang", "Malam", "senja"], [false, false, false, true] },
        { "Lagu", ["Lagu.", "Lagu ", " Lagu", "Lagu"], [false, false, false, true] },
    };

    [Theory]
    [MemberData(nameof(Judging))]
    public void AShownOptionIsRightOnlyWhenItEqualsTheTitleIgnoringCase(string title, string[] options, bool[] right)
    {
        var song = new Music { MusicName = title, Answer1 = options[0], Answer2 = options[1], Answer3 = options[2], Answer4 = options[3] };
        Assert.Equal(right, song.Items.Select(o => song.IsRightAnswer(Music.OptionText(o))).ToArray());
    }

    [Theory]
    [InlineData("LANGIT BIRU", "Langit biru")]
    [InlineData("langit biru", "Langit biru")]
    [InlineData("2 HATI", "2 hati")]
    [InlineData("", "")]
    public void OptionTextIsLowerCaseWithACapitalFirstLetter(string option, string shown) =>
        Assert.Equal(shown, Music.OptionText(option));
}
