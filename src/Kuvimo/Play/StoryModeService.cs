using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Helpers;

namespace Kuvimo.Play;

/// <summary>Turns a level number into its configuration and draws the level's songs from a
/// pool that does not repeat a song until it runs short. One instance for the whole run.</summary>
public class StoryModeService : Component
{
    private static StoryModeService? live;

    public static StoryModeService? instance => live;

    /// <summary>The drawing pool: songs not drawn since the last refill, in shuffled order.</summary>
    public List<Music> allmusics = [];

    /// <summary>The live instance, made on a kept object when none exists yet.</summary>
    public static StoryModeService Ensure() => LongLived.Ensure(ref live, "StoryModeService", static x => x.OnClaimed());

    public static DifficultyEnum GetLevelDifficulty(int level) => level switch
    {
        >= 21 and <= 40 => DifficultyEnum.Pemula,
        >= 41 and <= 60 => DifficultyEnum.Normal,
        >= 61 and <= 80 => DifficultyEnum.Sulit,
        >= 81 and <= 100 => DifficultyEnum.SangatSulit,
        _ => DifficultyEnum.Mudah,
    };

    /// <summary>A new configuration with the band's numbers and freshly drawn songs.</summary>
    public StoryModeConfiguration GetStoryModeConfiguration(int currentLevel)
    {
        var c = BandConfiguration(currentLevel);
        c.MusicToPlay = GetAllMusicsByAmount(c.SongCount);
        return c;
    }

    /// <summary>The band's numbers for a level, without songs.</summary>
    public static StoryModeConfiguration BandConfiguration(int currentLevel) =>
        GetLevelDifficulty(currentLevel) switch
        {
            DifficultyEnum.Pemula => Band(4, 170, 10, 5, 7, 9),
            DifficultyEnum.Normal => Band(3, 150, 12, 7, 9, 11),
            DifficultyEnum.Sulit => Band(3, 120, 12, 7, 9, 11),
            DifficultyEnum.SangatSulit => Band(2, 120, 12, 7, 9, 11),
            _ => Band(4, 200, 8, 3, 5, 7),
        };

    /// <summary>Draws <paramref name="amount"/> songs (all the pool has, if fewer), refilling the
    /// pool first when it holds fewer than asked.</summary>
    public List<Music> GetAllMusicsByAmount(int amount)
    {
        if (allmusics.Count < amount)
        {
            GetAllMusics();
        }

        KuvimoHelper.ShuffleWithReturn(allmusics);
        var taken = allmusics.Take(Math.Max(0, amount)).ToList();
        foreach (var song in taken)
        {
            var at = allmusics.FindIndex(m => ReferenceEquals(m, song));
            allmusics.RemoveAt(at);
        }

        return taken;
    }

    /// <summary>Refills the pool with every song of the repository, shuffled.</summary>
    public void GetAllMusics()
    {
        allmusics.Clear();
        var repository = MusicRepository.Instance;
        if (repository != null)
        {
            allmusics.AddRange(repository.allmusicjson);
        }

        KuvimoHelper.Shuffle(allmusics);
    }

    protected override void Awake()
    {
        if (LongLived.Claim(ref live, this))
        {
            OnClaimed();
        }
    }

    private void OnClaimed()
    {
        GetAllMusics();
    }

    protected override void OnDestroy()
    {
        LongLived.Release(ref live, this);
    }

    internal static void ResetForTests() => live = null;

    private static StoryModeConfiguration Band(int health, int time, int songs, int one, int two, int three) => new()
    {
        Health = health,
        Time = time,
        SongCount = songs,
        StarRequired_1 = one,
        StarRequired_2 = two,
        StarRequired_3 = three,
    };
}
