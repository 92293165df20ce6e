using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Helpers;

namespace Kuvimo.Catalogue.JsonReader;

/// <summary>Reads the song list shipped with the app as the text asset "MusicJson". Re-reads
/// and re-parses on every call; never touches the repository component.</summary>
public static class MusicRepository
{
    public const string AssetName = "MusicJson";

    /// <summary>Finds a shipped text asset by name (null when there is none). By default it
    /// reads <c>resources/&lt;name&gt;</c> (or with ".json" or ".txt") in the shipped data folder.</summary>
    public static Func<string, string?> TextAssetProvider { get; set; } = ReadShippedTextAsset;

    /// <summary>The shipped songs, shuffled, as a new list; empty when the asset is missing or unreadable.</summary>
    public static List<Music> GetAllMusics() => KuvimoHelper.ShuffleWithReturn(Read());

    /// <summary>The shipped songs tagged for <paramref name="level"/>, shuffled, as a new list.</summary>
    public static List<Music> GetMusicsForLevel(int level)
    {
        var songs = Read();
        songs.RemoveAll(m => m.ToLevel != level);
        return KuvimoHelper.ShuffleWithReturn(songs);
    }

    private static List<Music> Read()
    {
        string? text;
        try
        {
            text = TextAssetProvider(AssetName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Shipped song list \"{AssetName}\" not read: {e.Message}");
            return [];
        }

        if (text is null)
        {
            Log.Warning($"Shipped song list \"{AssetName}\" not found");
            return [];
        }

        if (!MusicList.TryParse(text, out var list, out var error))
        {
            Log.Warning($"Shipped song list \"{AssetName}\" is not a song list: {error}");
            return [];
        }

        return list.Items is null ? [] : [.. list.Items];
    }

    private static string? ReadShippedTextAsset(string name)
    {
        var shipped = GameHost.Current?.Platform.ShippedDataFolder ?? Path.Combine(AppContext.BaseDirectory, "data");
        var folder = Path.Combine(shipped, "resources");
        foreach (var candidate in new[] { name, name + ".json", name + ".txt" })
        {
            var file = Path.Combine(folder, candidate);
            if (File.Exists(file))
            {
                return File.ReadAllText(file);
            }
        }

        return null;
    }
}
