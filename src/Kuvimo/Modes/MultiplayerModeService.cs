using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Helpers;

namespace Kuvimo.Modes;

/// <summary>Shuffles the song catalogue once per run, when first created, and holds that same
/// list. The two-player match takes its songs from the category pools, not from here.</summary>
public class MultiplayerModeService : Component
{
    public List<Music> musics = [];

    private static MultiplayerModeService? live;

    public static MultiplayerModeService? instance => live;

    /// <summary>The held list. When it runs short (under 50 songs) it is refilled from the catalogue.</summary>
    public List<Music> GetAllMusics()
    {
        if (musics.Count < EndlessModeService.RebuildThreshold && MusicRepository.Instance is { } repository && !ReferenceEquals(musics, repository.allmusicjson))
        {
            musics = repository.allmusicjson;
        }

        return musics;
    }

    /// <summary>Removes the first occurrence of that record from the held list. The catalogue
    /// itself never loses a song: the held list is copied before its first removal.</summary>
    public void Remove(Music music)
    {
        if (MusicRepository.Instance is { } repository && ReferenceEquals(musics, repository.allmusicjson))
        {
            musics = [.. musics];
        }

        var i = musics.FindIndex(m => ReferenceEquals(m, music));
        if (i >= 0)
        {
            musics.RemoveAt(i);
        }
    }

    protected override void Awake()
    {
        if (LongLived.Claim(ref live, this) && MusicRepository.Instance is { } repository)
        {
            KuvimoHelper.Shuffle(repository.allmusicjson);
            musics = repository.allmusicjson;
        }
    }

    protected override void OnDestroy() => LongLived.Release(ref live, this);

    internal static void ResetForTests() => live = null;
}
