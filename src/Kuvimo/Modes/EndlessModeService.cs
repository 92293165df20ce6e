using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;

namespace Kuvimo.Modes;

/// <summary>One song pool per genre for the category and two-player modes. A controller takes
/// the pool, picks a song and removes it, so songs do not repeat while the pool lasts; a pool of
/// 50 songs or fewer is rebuilt in full on the next request. Lives for the whole run.</summary>
public class EndlessModeService : Component
{
    /// <summary>A pool holding more songs than this is handed out as it is.</summary>
    public const int RebuildThreshold = 50;

    public List<Music> allmusics = [];

    public List<Music> laguTerbaru = [];

    public List<Music> pop = [];

    public List<Music> rock = [];

    public List<Music> dangdut = [];

    public List<Music> indie = [];

    public List<Music> tiktok = [];

    private static EndlessModeService? live;

    public static EndlessModeService? instance => live;

    /// <summary>The catalogue itself, for reading (an empty list when no repository exists).</summary>
    public List<Music> GetAllMusic() => MusicRepository.Instance?.allmusicjson ?? [];

    /// <summary>Source of the word-filtered pools: <see cref="allmusics"/> while it holds at
    /// least 50 songs, else the catalogue.</summary>
    public List<Music> GetAllMusics() => allmusics.Count >= RebuildThreshold ? allmusics : GetAllMusic();

    /// <summary>Rebuilds the pool of <paramref name="genre"/> in full; other values do nothing.</summary>
    public void InitializeMusic(GenreEnum genre)
    {
        switch (genre)
        {
            case GenreEnum.SemuaGenre:
                allmusics = [.. GetAllMusic()];
                break;
            case GenreEnum.LaguTerbaru:
                laguTerbaru = GetAllMusic().FindAll(static m => m.TahunRelease is 2020 or 2021);
                break;
            case GenreEnum.Pop:
            case GenreEnum.Rock:
            case GenreEnum.Dangdut:
            case GenreEnum.Indie:
            case GenreEnum.Tiktok:
                var word = genre.ToString();
                SetPool(genre, GetAllMusics().FindAll(m => HasGenreWord(m, word)));
                break;
        }
    }

    /// <summary>The pool of <paramref name="genre"/>, rebuilt first when it holds 50 songs or fewer.
    /// The caller gets the pool list itself.</summary>
    public List<Music> GetMusicFromDatabase(GenreEnum genre)
    {
        var pool = Pool(genre);
        if (pool.Count > RebuildThreshold)
        {
            return pool;
        }

        InitializeMusic(Normalise(genre));
        return Pool(genre);
    }

    /// <summary>The pool of <paramref name="genre"/> as it stands, without a rebuild.</summary>
    public List<Music> GetMusicByGenre(GenreEnum genre) => Pool(genre);

    /// <summary>Removes the first occurrence of that very record from the pool of <paramref name="genre"/>.</summary>
    public void Remove(GenreEnum genre, Music music)
    {
        var pool = Pool(genre);
        var i = pool.FindIndex(m => ReferenceEquals(m, music));
        if (i >= 0)
        {
            pool.RemoveAt(i);
        }
    }

    /// <summary>Whether the song's genre text names <paramref name="word"/>. A song without
    /// genre text belongs to no word pool.</summary>
    public static bool HasGenreWord(Music music, string word)
    {
        ArgumentNullException.ThrowIfNull(music);
        var genre = music.Genre;
        if (string.IsNullOrEmpty(genre))
        {
            return false;
        }

        // For printable ASCII (every genre text the bundles carry) the invariant-culture test
        // equals an ordinal one, without lower-casing a copy of each song's text per rebuild.
        if (IsPlainAscii(genre) && IsPlainAscii(word))
        {
            return genre.Contains(word, StringComparison.OrdinalIgnoreCase);
        }

        return genre.ToLowerInvariant().Contains(word, StringComparison.InvariantCultureIgnoreCase);
    }

    private static bool IsPlainAscii(string text)
    {
        foreach (var c in text)
        {
            if (c is < ' ' or > '~')
            {
                return false;
            }
        }

        return true;
    }

    protected override void Awake() => LongLived.Claim(ref live, this);

    protected override void OnDestroy() => LongLived.Release(ref live, this);

    internal static void ResetForTests() => live = null;

    private static GenreEnum Normalise(GenreEnum genre) =>
        genre is >= GenreEnum.LaguTerbaru and <= GenreEnum.Tiktok ? genre : GenreEnum.SemuaGenre;

    private List<Music> Pool(GenreEnum genre) => Normalise(genre) switch
    {
        GenreEnum.LaguTerbaru => laguTerbaru,
        GenreEnum.Pop => pop,
        GenreEnum.Rock => rock,
        GenreEnum.Dangdut => dangdut,
        GenreEnum.Indie => indie,
        GenreEnum.Tiktok => tiktok,
        _ => allmusics,
    };

    private void SetPool(GenreEnum genre, List<Music> songs)
    {
        switch (genre)
        {
            case GenreEnum.Pop:
                pop = songs;
                break;
            case GenreEnum.Rock:
                rock = songs;
                break;
            case GenreEnum.Dangdut:
                dangdut = songs;
                break;
            case GenreEnum.Indie:
                indie = songs;
                break;
            case GenreEnum.Tiktok:
                tiktok = songs;
                break;
        }
    }
}
