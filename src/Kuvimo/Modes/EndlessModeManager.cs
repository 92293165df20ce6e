using Kuvimo.Ads;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.Randomness;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;
using Kuvimo.Play;
using Kuvimo.Progress;
using EngineScreens = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Modes;

/// <summary>The category run: one genre, 150 seconds, three lives, a combo of right answers.</summary>
public class EndlessModeManager : Component, IGameSession
{
    public const int Lives = 3;
    public const float SongDelaySeconds = 0.5f;
    public const float NextStepSeconds = 1.5f;

    /// <summary>Shown when the genre has no song; the screen then goes back to the main menu.</summary>
    public const string NoSongsNotice = "Belum ada lagu untuk genre ini.";

    public bool IsGameOver;

    public Music? CurrentMusic;

    public InGameTimer timer = null!;

    public InGameAudioManager AudioManager = null!;

    public _HealthManager _HealthManager = null!;

    public GameObject ImageCollider = null!;

    public DelayHelper exe = null!;

    public VictoryEffect? VictoryEffect;

    public InGameButtonManager_EndlessMode buttonManager = null!;

    public InGameScoreManager_EndlessMode inGameScoreManager = null!;

    public InGameUIManager_EndlessMode InGameUIManager = null!;

    public GameOverManager_Endless gameOverUIManager_EndlessMode = null!;

    public GenreEnum currentMode;

    private InvokeId? pendingSong;
    private InvokeId? pendingNext;

    public static EndlessModeManager? instance { get; private set; }

    /// <summary>Whether <see cref="StartGame"/> has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Whether the run was refused because its genre has no song.</summary>
    public bool HasNoSongs { get; private set; }

    /// <summary>Whether answers are open (the song was laid out, its clip started, no answer yet).</summary>
    public bool IsAnswerOpen => IsStarted && !IsGameOver && ImageCollider != null && !ImageCollider.activeSelf;

    public void StartGame()
    {
        if (IsStarted || HasNoSongs)
        {
            return;
        }

        currentMode = SelectedGenre();
        if (PoolIsEmpty())
        {
            RefuseEmptyGenre();
            return;
        }

        IsStarted = true;
        SetCurrentMusic();
        _HealthManager.Initialize(Lives);
        timer.StartTimer(GlobalVariables.TIMER_ENDLESS_MODE);
    }

    public void SetCurrentMusic()
    {
        // A step left over from before the end never lays out a song under the end panel.
        if (IsGameOver)
        {
            return;
        }

        buttonManager.InitializeButton();
        var service = EndlessModeService.instance;
        var pool = service?.GetMusicFromDatabase(currentMode);
        if (service == null || pool == null || pool.Count == 0)
        {
            RefuseEmptyGenre();
            return;
        }

        var i = Rng.Range(0, pool.Count - 1);
        CurrentMusic = pool[i];
        service.Remove(currentMode, CurrentMusic);
        SetButtonAnswer();
        var path = CurrentMusic.FilePath;
        pendingSong = exe.DelayExecute(SongDelaySeconds, _ => PlayMusic(path));
    }

    public void SetButtonAnswer()
    {
        if (CurrentMusic != null)
        {
            buttonManager.SetButtonAnswer(CurrentMusic.Items);
        }
    }

    public void PlayMusic(string music)
    {
        if (IsGameOver)
        {
            return;
        }

        ImageCollider.SetActive(false);
        AudioManager.PlayMusic(MusicRepository.Instance?.GetAudioClip(music));
    }

    public void Answer(bool? result) => Answer(result ?? false);

    public void Answer(bool result)
    {
        if (IsGameOver)
        {
            return;
        }

        ImageCollider.SetActive(true);
        if (result)
        {
            AudioManager.PlayUI(InGameAudioManager.UIMusicEnum.TrueAnswer);
            OnAnswerTrue();
        }
        else
        {
            _HealthManager.ReduceHealth(1);
            AudioManager.PlayUI(InGameAudioManager.UIMusicEnum.FalseAnswer);
            OnAnswerFalse();
        }

        pendingNext = exe.DelayExecute(NextStepSeconds, _ => NextMusic());
    }

    public void OnAnswerTrue()
    {
        inGameScoreManager.IncreaseScore();
        InGameUIManager.UpdateScore();
    }

    public void OnAnswerFalse()
    {
        inGameScoreManager.ResetCombo();
        InGameUIManager.UpdateScore();
    }

    public void NextMusic()
    {
        if (IsGameOver)
        {
            return;
        }

        AudioManager.StopMusic();
        if (_HealthManager.GetCurrentHealth() <= 0)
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
        if (IsGameOver || !IsStarted)
        {
            return;
        }

        VictoryEffect?.Play();
        AdManager.ShowStandardAd();
        IsGameOver = true;
        exe.StopExecute(pendingSong);
        exe.StopExecute(pendingNext);
        ImageCollider.SetActive(true);
        AudioManager.StopMusic();
        DebugHelper.Log("Victory!");

        var score = inGameScoreManager.currentScore;
        var best = inGameScoreManager.GetHighScore(currentMode);
        if (score > best)
        {
            inGameScoreManager.SetHighScore(score, currentMode);
            best = score;
        }

        var coin = InGameScoreManager_EndlessMode.CalculateCoinbyScore(score);
        inGameScoreManager.RewardCoin(coin);
        gameOverUIManager_EndlessMode.ShowGameOver(score, coin, best);
        AudioManager.PlayUI(InGameAudioManager.UIMusicEnum.Victory);
    }

    protected override void Awake()
    {
        instance = this;
        exe = new DelayHelper(this);
        IsGameOver = false;
        MasterGameManager.RegisterSession(GameMode.Kategory, this);
    }

    protected override void Start()
    {
        // Refuse at once, before the countdown, rather than 3.5 s later.
        currentMode = SelectedGenre();
        if (PoolIsEmpty())
        {
            RefuseEmptyGenre();
        }
    }

    protected override void OnDestroy()
    {
        MasterGameManager.UnregisterSession(GameMode.Kategory, this);
        if (instance == this)
        {
            instance = null;
        }
    }

    internal static void ResetForTests() => instance = null;

    private static GenreEnum SelectedGenre() => StaticVariables.instance?.SelectedGenre ?? GenreEnum.SemuaGenre;

    private bool PoolIsEmpty() => (EndlessModeService.instance?.GetMusicFromDatabase(currentMode).Count ?? 0) == 0;

    private void RefuseEmptyGenre()
    {
        if (HasNoSongs)
        {
            return;
        }

        HasNoSongs = true;
        Log.Warning($"category run of {currentMode}: the genre has no song; back to the main menu");
        Toast.Show(NoSongsNotice, 2.5f, SelectRound.NoticeColor);
        EngineScreens.Load(Kuvimo.Screens.ScreenNames.MainMenu);
    }
}
