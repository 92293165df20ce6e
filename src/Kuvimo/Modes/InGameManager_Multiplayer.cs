using Kuvimo.Ads;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Randomness;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;
using Kuvimo.Play;
using EngineScreens = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Modes;

/// <summary>The two-player match: both hear the same clip, the first right answer takes the
/// point, a wrong answer locks that player out of the song, two wrong answers reveal it.</summary>
public class InGameManager_Multiplayer : Component
{
    public const float SongDelaySeconds = 0.5f;
    public const float NextStepSeconds = 1.5f;
    public const string Player1Name = "PLAYER 1";
    public const string Player2Name = "PLAYER 2";

    public bool IsGameOver;

    public Music? CurrentMusic;

    public InGameTimer timer = null!;

    public InGameAudioManager AudioManager = null!;

    public GameObject ImageCollider = null!;

    public GameObject ImageCollider2 = null!;

    public DelayHelper exe = null!;

    public GameOverUIManager_Multiplayer gameOverUIManager = null!;

    public InGameButtonManager_Multiplayer_Player1 buttonPlayer1 = null!;

    public InGameButtonManager_Multiplayer_Player2 buttonPlayer2 = null!;

    public InGameUIManager_Multiplayer uIManager = null!;

    public GenreEnum selectedGenre;

    public VictoryEffect? VictoryEffect;

    public int Player1Score;

    public int Player2Score;

    public int NextSongCount;

    public int round;

    private InvokeId? pendingSong;
    private InvokeId? pendingNext;

    /// <summary>Whether a match has started (and not been refused).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether the current song is decided or revealed and the next step is pending.</summary>
    public bool IsSongClosed { get; private set; }

    /// <summary>Whether <paramref name="player"/> may answer now: the match runs, the clip has
    /// started, and that player has not been blocked on this song.</summary>
    public bool CanAnswer(int player) =>
        IsPlaying && !IsGameOver && !IsSongClosed && Blocker(player) is { activeSelf: false };

    public void StartGame(int round, GenreEnum genre)
    {
        if (IsPlaying || IsGameOver)
        {
            return;
        }

        selectedGenre = genre;
        this.round = Math.Max(1, round);
        if ((EndlessModeService.instance?.GetMusicFromDatabase(genre).Count ?? 0) == 0)
        {
            RefuseEmptyGenre();
            return;
        }

        IsPlaying = true;
        buttonPlayer1.StartingButtonPosition();
        buttonPlayer2.StartingButtonPosition();
        SetCurrentMusic();
        Player1Score = 0;
        Player2Score = 0;
        uIManager.UpdateScore();
    }

    public void InitializeButton()
    {
        buttonPlayer1.InitializeButton();
        buttonPlayer2.InitializeButton();
    }

    public void SetButtonAnswer()
    {
        if (CurrentMusic == null)
        {
            return;
        }

        buttonPlayer1.SetButtonAnswer(CurrentMusic.Items);
        buttonPlayer2.SetButtonAnswer(CurrentMusic.Items);
    }

    public void SetCurrentMusic()
    {
        // A step left over from before the end never lays out a song under the winner panel.
        if (IsGameOver)
        {
            return;
        }

        InitializeButton();
        var service = EndlessModeService.instance;
        var pool = service?.GetMusicFromDatabase(selectedGenre);
        if (service == null || pool == null || pool.Count == 0)
        {
            RefuseEmptyGenre();
            return;
        }

        var i = Rng.Range(0, pool.Count - 1);
        CurrentMusic = pool[i];
        service.Remove(selectedGenre, CurrentMusic);
        IsSongClosed = false;
        SetButtonAnswer();
        var path = CurrentMusic.FilePath;
        pendingSong = exe.DelayExecute(SongDelaySeconds, _ => PlayMusic(path));
    }

    public void PlayMusic(string music)
    {
        if (IsGameOver)
        {
            return;
        }

        ImageCollider.SetActive(false);
        ImageCollider2.SetActive(false);
        var clip = MusicRepository.Instance?.GetAudioClip(music);
        if (clip != null)
        {
            AudioManager.PlayMusic(clip);
            timer.SlideByTime(clip.Length);
        }
    }

    public void Answer(bool result, int player)
    {
        if (IsGameOver || IsSongClosed)
        {
            return;
        }

        if (result)
        {
            IsSongClosed = true;
            ImageCollider.SetActive(true);
            ImageCollider2.SetActive(true);
            AudioManager.PlayUI(InGameAudioManager.UIMusicEnum.TrueAnswer);
            if (player == 1)
            {
                Player1Score++;
            }
            else if (player == 2)
            {
                Player2Score++;
            }

            NextSongCount = 0;
            pendingNext = exe.DelayExecute(NextStepSeconds, _ => NextMusic());
        }
        else
        {
            Blocker(player)?.SetActive(true);
            AudioManager.PlayUI(InGameAudioManager.UIMusicEnum.FalseAnswer);
            NextSongCount++;
            if (NextSongCount % 2 == 0)
            {
                IsSongClosed = true;
                buttonPlayer1.ShowTrueAnswer();
                buttonPlayer2.ShowTrueAnswer();
                pendingNext = exe.DelayExecute(NextStepSeconds, _ => NextMusic());
            }
        }

        uIManager.UpdateScore();
    }

    public void NextMusic()
    {
        if (IsGameOver)
        {
            return;
        }

        AudioManager.StopMusic();
        if (Player1Score == round || Player2Score == round)
        {
            GameOver();
        }
        else
        {
            SetCurrentMusic();
        }
    }

    public void GameOver()
    {
        if (IsGameOver)
        {
            return;
        }

        VictoryEffect?.Play();
        AdManager.ShowStandardAd();
        IsGameOver = true;
        exe.StopExecute(pendingSong);
        exe.StopExecute(pendingNext);
        ImageCollider.SetActive(true);
        ImageCollider2.SetActive(true);
        AudioManager.StopMusic();
        DebugHelper.Log("Victory!");
        AudioManager.PlayUI(InGameAudioManager.UIMusicEnum.Victory);
        gameOverUIManager.ShowGameOver(Player1Score > Player2Score ? Player1Name : Player2Name);
    }

    /// <summary>The input blocker over <paramref name="player"/>'s buttons; null for another number.</summary>
    public GameObject? Blocker(int player) => player switch
    {
        1 => ImageCollider,
        2 => ImageCollider2,
        _ => null,
    };

    protected override void Awake()
    {
        exe = new DelayHelper(this);
        IsGameOver = false;
    }

    private void RefuseEmptyGenre()
    {
        IsPlaying = false;
        Log.Warning($"two-player match of {selectedGenre}: the genre has no song; back to the setup");
        Toast.Show(SelectRound.NoSongsNotice, 2.5f, SelectRound.NoticeColor);
        EngineScreens.Load(EngineScreens.ActiveName);
    }
}
