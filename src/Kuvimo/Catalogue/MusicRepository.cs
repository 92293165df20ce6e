using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Logging;

namespace Kuvimo.Catalogue;

/// <summary>Every song record and audio clip loaded in this run. One instance serves the whole
/// run: a second copy removes its own screen object when created.</summary>
public class MusicRepository : Component
{
    private static MusicRepository? _instance;

    /// <summary>Every clip added, in the order added.</summary>
    public List<AudioClip> allmusic = [];

    /// <summary>Every song record added, in the order added.</summary>
    public List<Music> allmusicjson = [];

    // Name → first clip of that name, ignoring letter case. Kept in step with allmusic even
    // when a loader appends to the list directly.
    private readonly Dictionary<string, AudioClip> clipIndex = new(StringComparer.OrdinalIgnoreCase);
    private List<AudioClip>? indexedList;
    private int indexedCount;

    /// <summary>The live repository, or null before the first one is created.</summary>
    public static MusicRepository? Instance => _instance;

    public void AddMusic(AudioClip audioclip)
    {
        if (audioclip is null)
        {
            Log.Warning("MusicRepository.AddMusic: no clip given; nothing added");
            return;
        }

        allmusic.Add(audioclip);
        SyncIndex();
    }

    /// <summary>Appends the songs of a JSON song list in list order and returns how many were
    /// added. Text that is not a song list (or has no "Items") changes nothing and logs a warning.</summary>
    public int AddJson(string json)
    {
        if (!MusicList.TryParse(json, out var list, out var error))
        {
            Log.Warning($"MusicRepository.AddJson: not a song list ({error}); nothing added");
            return 0;
        }

        if (list.Items is null)
        {
            Log.Warning("MusicRepository.AddJson: the song list has no \"Items\"; nothing added");
            return 0;
        }

        allmusicjson.AddRange(list.Items);
        return list.Items.Count;
    }

    /// <summary>The first clip added whose name equals <paramref name="music"/> ignoring letter
    /// case, or null when none does.</summary>
    public AudioClip? GetAudioClip(string? music)
    {
        if (string.IsNullOrEmpty(music))
        {
            return null;
        }

        SyncIndex();
        return clipIndex.GetValueOrDefault(music);
    }

    protected override void Awake() => LongLived.Claim(ref _instance, this);

    protected override void OnDestroy() => LongLived.Release(ref _instance, this);

    private void SyncIndex()
    {
        var list = allmusic;
        if (!ReferenceEquals(list, indexedList) || list.Count < indexedCount)
        {
            clipIndex.Clear();
            indexedList = list;
            indexedCount = 0;
        }

        for (; indexedCount < list.Count; indexedCount++)
        {
            var clip = list[indexedCount];
            if (clip is not null)
            {
                // TryAdd keeps the earlier clip: the first added wins.
                clipIndex.TryAdd(clip.Name, clip);
            }
        }
    }
}
