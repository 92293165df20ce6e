using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kuvimo.Catalogue;

/// <summary>The root of a JSON song list: <c>{"Items": [ {song}, … ]}</c>. Keys match by exact,
/// case-sensitive name; other keys are ignored.</summary>
public sealed class MusicList : IJsonOnDeserialized
{
    /// <summary>The songs in file order; null when the text has no "Items".</summary>
    public List<Music>? Items;

    /// <summary>Parses a song list. Throws <see cref="JsonException"/> for text that is not
    /// JSON or not shaped as a song list (a value of the wrong kind, a root that is not an object).</summary>
    public static MusicList FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize(json, CatalogueJson.Default.MusicList) ?? throw new JsonException("the song list is null");
    }

    /// <inheritdoc cref="FromJson(string)"/>
    public static MusicList FromJson(ReadOnlySpan<byte> utf8Json) =>
        JsonSerializer.Deserialize(utf8Json, CatalogueJson.Default.MusicList) ?? throw new JsonException("the song list is null");

    /// <summary>Parses a song list without throwing; <paramref name="error"/> says why it failed.</summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out MusicList? list, out string error)
    {
        list = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty text";
            return false;
        }

        try
        {
            list = FromJson(json);
            error = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, CatalogueJson.Default.MusicList);

    void IJsonOnDeserialized.OnDeserialized()
    {
        // A null entry in the array is no song; dropping it keeps every reader free of null checks.
        Items?.RemoveAll(static m => m is null);
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(MusicList))]
internal sealed partial class CatalogueJson : JsonSerializerContext;
