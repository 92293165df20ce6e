using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kuvimo.ContentTool.Building;

/// <summary>The input of <c>build</c>: songs and, optionally, the banner feed.</summary>
public sealed class SongListFile
{
    public List<SongEntry> Songs { get; set; } = [];

    public BannerFeed? Banner { get; set; }

    public static SongListFile Load(string path)
    {
        var file = JsonSerializer.Deserialize<SongListFile>(File.ReadAllText(path), Json.Options)
            ?? throw new InvalidDataException("The song list is empty.");
        file.Songs ??= [];
        return file;
    }
}

/// <summary>One song of the input list.</summary>
public sealed class SongEntry
{
    public string Title { get; set; } = string.Empty;

    /// <summary>The four answer options; one equals the title ignoring letter case.</summary>
    public List<string> Options { get; set; } = [];

    public string Singer { get; set; } = string.Empty;

    /// <summary>Free genre text ("Pop", "Indie Pop", …).</summary>
    public string Genre { get; set; } = string.Empty;

    public int Year { get; set; }

    /// <summary>The story level the song is tagged for.</summary>
    public int Level { get; set; } = 1;

    /// <summary>The source audio (WAV), relative to the audio folder.</summary>
    public string Clip { get; set; } = string.Empty;

    /// <summary>Where the clip starts in the source, in seconds.</summary>
    public double? Start { get; set; }

    /// <summary>How long the clip lasts, in seconds (default 12).</summary>
    public double? Length { get; set; }

    /// <summary>The bundle the song goes into; by default the first genre its genre text names, else "defaultmusic".</summary>
    public string? Bundle { get; set; }

    /// <summary>The clip's name in the bundle (the song's FilePath); by default made from the bundle and the song's position.</summary>
    public string? Name { get; set; }
}

/// <summary>The banner feed: title, subtitle and link.</summary>
public sealed class BannerFeed
{
    [JsonPropertyName("Judul")]
    public string Judul { get; set; } = string.Empty;

    [JsonPropertyName("SubJudul")]
    public string SubJudul { get; set; } = string.Empty;

    [JsonPropertyName("Url")]
    public string Url { get; set; } = string.Empty;
}

/// <summary>The song record as the game reads it from a bundle's "musiclist".</summary>
public sealed class MusicRecord
{
    public string MusicName { get; set; } = string.Empty;

    public string FilePath { get; set; } = string.Empty;

    public string Answer1 { get; set; } = string.Empty;

    public string Answer2 { get; set; } = string.Empty;

    public string Answer3 { get; set; } = string.Empty;

    public string Answer4 { get; set; } = string.Empty;

    public int ToLevel { get; set; }

    public string Genre { get; set; } = string.Empty;

    public string Penyanyi { get; set; } = string.Empty;

    public int TahunRelease { get; set; }
}

public sealed class MusicListRecord
{
    public List<MusicRecord> Items { get; set; } = [];
}

internal static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Exact member names, for the files the game reads.</summary>
    public static readonly JsonSerializerOptions Exact = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
