using System.Text.Json.Serialization;
using Kuvimo.Helpers;

namespace Kuvimo.Catalogue;

/// <summary>One song: its clip name, its title (the right answer) and four title options.
/// Filled from a JSON song list by exact field name; a text key that is missing (or null)
/// reads as the empty text, so laying out the options never meets a null.</summary>
public sealed class Music : IJsonOnDeserialized
{
    public string MusicName = string.Empty;

    /// <summary>The name of the song's audio clip (not a file path).</summary>
    public string FilePath = string.Empty;

    public string Answer1 = string.Empty;

    public string Answer2 = string.Empty;

    public string Answer3 = string.Empty;

    public string Answer4 = string.Empty;

    public int ToLevel;

    public string Genre = string.Empty;

    public string Penyanyi = string.Empty;

    public int TahunRelease;

    /// <summary>A new array on every read: <see cref="Answer1"/> to <see cref="Answer4"/>.</summary>
    [JsonIgnore]
    public string[] Items => [Answer1, Answer2, Answer3, Answer4];

    /// <summary>The text an answer button shows for an option: lower case with the first
    /// character in upper case.</summary>
    public static string OptionText(string? option) => (option ?? string.Empty).ToLowerInvariant().UppercaseFirst();

    /// <summary>Whether a shown option is this song's title, ignoring letter case only.</summary>
    public bool IsRightAnswer(string? shownText) => string.Equals(shownText ?? string.Empty, MusicName, StringComparison.OrdinalIgnoreCase);

    void IJsonOnDeserialized.OnDeserialized()
    {
        // The JSON reader writes null for an explicit null; treat it like a missing key.
        MusicName ??= string.Empty;
        FilePath ??= string.Empty;
        Answer1 ??= string.Empty;
        Answer2 ??= string.Empty;
        Answer3 ??= string.Empty;
        Answer4 ??= string.Empty;
        Genre ??= string.Empty;
        Penyanyi ??= string.Empty;
    }

    public override string ToString() => $"{MusicName} ({FilePath})";
}
