using Kuvimo.Ads;
using Kuvimo.Catalogue;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Randomness;
using Kuvimo.Helpers;
using Kuvimo.Modes;
using Kuvimo.Progress;

namespace Kuvimo.Play;

/// <summary>Plays one story level: asks its songs one by one, counts right answers and lives,
/// and ends when the songs or the lives are used up or the time bar is full; then pays,
/// records progress and shows the result.</summary>
public class StoryModeManager : Component, IGameSession
{
    public const float SongStartDelay = 0.5f;
    public const float NextQuestionDelay = 1.5f;

    public static StoryModeManager? instance { get; private set; }

    public bool IsGameOver;

    public Music CurrentMusic = new();

    public int CurrentLevel;

    public DelayHelper exe = null!;

    public List<Music> UnAnsweredMusics = [];

    public List<Music> AnsweredMusics = [];

    /// <summary>Per asked song, whether it was answered right; null while open.</summary>
    public List<bool?> AnsweredResults = [];

    public int CurrentTrueAnsweredSongCount;

    public int CurrentSongCount;

    public StoryModeConfiguration storyModeConfiguration = new();

    public int StarRequired_1 = 5;

    public int StarRequired_2 = 7;

    public int StarRequired_3 = 9;

    public InGameTimer timer = null!;

    public InGameAudioManager AudioManager = null!;

    public _HealthManager _HealthManager = null!;

    public GameObject ImageCollider = null!;

    public VictoryEffect VictoryEffect = null!;

    public InGameButtonManager_StoryMode buttonManager = null!;

    public InGameScoreManager_StoryMode scoreManager = null!;

    public GameOverUIManager_StoryMode gameOverUIManager = null!;

    public InGameUIManager_StoryMode InGameUIManager_StoryMode = null!;

    public LevelManager_StoryMode levelManager = null!;

    public DoubleReward doubleReward = null!;

    /// <summary>The notice shown when the repository holds no song (set in the screen).</summary>
    public GameObject? NoSongsNotice;

    /// <summary>Whether the level has started (the countdown ended with songs to ask).</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Whether the current song is playing and an answer is awaited.</summary>
    public bool IsListening { get; private set; }

    private readonly List<InvokeId> pending = [];
    private bool doubled;

    protected override void Awake()
    {
        instance = this;
        exe = new DelayHelper(this);
        IsGameOver = false;
        CurrentLevel = StaticVariables.Ensure().LevelSelected;
        MasterGameManager.RegisterSession(GameMode.Story, this);
    }

    protected override void OnDestroy()
    {
        MasterGameManager.UnregisterSession(GameMode.Story, this);
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Starts the level from its configuration. With no song at all it does not start:
    /// it shows the notice that leads back to the main menu.</summary>
    public void StartGame()
    {
        if (IsStarted || IsGameOver)
        {
            return;
        }

        storyModeConfiguration = StoryModeService.Ensure().GetStoryModeConfiguration(CurrentLevel);
        if (storyModeConfiguration.MusicToPlay.Count == 0)
        {
            Engine.Logging.Log.Warning($"story level {CurrentLevel} not started: the song repository holds no song");
            IsGameOver = true;
            if (NoSongsNotice != null)
            {
                NoSongsNotice.SetActive(true);
                NoSongsNotice.SetAsLastSibling();
            }

            return;
        }

        IsStarted = true;
        InGameUIManager_StoryMode.Initialize(storyModeConfiguration.SongCount);
        _HealthManager.Initialize(storyModeConfiguration.Health);
        UnAnsweredMusics = storyModeConfiguration.MusicToPlay;
        DebugHelper.Log("Time " + storyModeConfiguration.Time);
        timer.StartTimer(storyModeConfiguration.Time);
        CurrentSongCount = 1;
        InGameUIManager_StoryMode.UpdateMusicCounter(1);
        StarRequired_1 = storyModeConfiguration.StarRequired_1;
        StarRequired_2 = storyModeConfiguration.StarRequired_2;
        StarRequired_3 = storyModeConfiguration.StarRequired_3;
        foreach (var song in UnAnsweredMusics)
        {
            DebugHelper.Log(song.MusicName);
        }

        SetCurrentMusic();
    }

    /// <summary>Lays out the next song and starts it 0.5 s later.</summary>
    public void SetCurrentMusic()
    {
        if (IsGameOver || UnAnsweredMusics.Count == 0)
        {
            return;
        }

        buttonManager.InitializeButton();
        var n = UnAnsweredMusics.Count;
        var k = n == 1 ? 0 : Rng.Range(0, n - 1);
        CurrentMusic = UnAnsweredMusics[k];
        AnsweredMusics.Add(CurrentMusic);
        AnsweredResults.Add(null);
        UnAnsweredMusics.RemoveAt(k);
        SetButtonAnswer();
        var song = CurrentMusic;
        Schedule(SongStartDelay, _ => PlayMusic(song.FilePath));
    }

    public void SetButtonAnswer() => buttonManager.SetButtonAnswer(CurrentMusic.Items);

    /// <summary>Lets the buttons take clicks and plays the song (silence when its clip is missing).
    /// Does nothing once the level has ended, so no song sounds behind the result.</summary>
    public void PlayMusic(string music)
    {
        if (IsGameOver)
        {
            return;
        }

        ImageCollider.SetActive(false);
        IsListening = true;
        AudioManager.PlayMusic(MusicRepository.Instance?.GetAudioClip(music));
    }

    /// <summary>The player's choice for the current song.</summary>
    public void Answer(bool result)
    {
        if (IsGameOver || !IsListening)
        {
            return;
        }

        IsListening = false;
        ImageCollider.SetActive(true);
        if (AnsweredResults.Count > 0)
        {
            AnsweredResults[^1] = result;
        }

        if (result)
        {
            AudioManager.PlayUI((int)InGameAudioManager.UIMusicEnum.TrueAnswer);
            OnAnswerTrue();
        }
        else
        {
            _HealthManager.ChangeHealth(Math.Max(0, _HealthManager.GetCurrentHealth() - 1));
            AudioManager.PlayUI((int)InGameAudioManager.UIMusicEnum.FalseAnswer);
            OnAnswerFalse();
        }

        Schedule(NextQuestionDelay, _ => NextMusic());
        CurrentSongCount++;
    }

    public virtual void OnAnswerTrue() =>
        CurrentTrueAnsweredSongCount = Math.Clamp(CurrentTrueAnsweredSongCount + 1, 0, storyModeConfiguration.SongCount);

    public virtual void OnAnswerFalse()
    {
    }

    /// <summary>Asks the next song, or ends the level when no song or no life is left.</summary>
    public void NextMusic()
    {
        if (IsGameOver)
        {
            return;
        }

        AudioManager.StopMusic();
        if (UnAnsweredMusics.Count > 0 && _HealthManager.GetCurrentHealth() > 0)
        {
            OnNextMusic();
            SetCurrentMusic();
        }
        else
        {
            GameOver();
        }
    }

    /// <summary>Shows the number of the question about to be asked (never past the level's count).</summary>
    public void OnNextMusic() =>
        InGameUIManager_StoryMode.UpdateMusicCounter(Math.Min(CurrentSongCount, storyModeConfiguration.SongCount));

    public int StarCalculation()
    {
        var r = CurrentTrueAnsweredSongCount;
        return r >= StarRequired_3 ? 3 : r >= StarRequired_2 ? 2 : r >= StarRequired_1 ? 1 : 0;
    }

    /// <summary>Ends the level once: pays and records a win, shows the result.</summary>
    public void GameOver()
    {
        if (IsGameOver || !IsStarted)
        {
            return;
        }

        AdManager.ShowStandardAd();
        IsGameOver = true;
        IsListening = false;
        CancelPending();
        ImageCollider.SetActive(true);
        AudioManager.StopMusic();
        if (CurrentTrueAnsweredSongCount < StarRequired_1)
        {
            DebugHelper.Log("Lose!");
            gameOverUIManager.ShowGameOver(0);
            AudioManager.PlayUI((int)InGameAudioManager.UIMusicEnum.Lose);
            return;
        }

        VictoryEffect.Play();
        DebugHelper.Log("Victory!");
        var stars = StarCalculation();
        DebugHelper.Log("You Get : " + stars + " Star.");
        scoreManager.CalculateCoinbyStar(stars);
        var coins = scoreManager.rewardedCoin;
        levelManager.UpdateLevel(stars);
        gameOverUIManager.ShowGameOver(stars, coins);
        AudioManager.PlayUI((int)InGameAudioManager.UIMusicEnum.Victory);
        if (coins > 0)
        {
            doubleReward.ShowAds(coins);
        }
    }

    /// <summary>The outcome of the double-reward offer.</summary>
    public void DoubleReward(bool v)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (v)
        {
            // One offer per level: a repeated outcome must not pay again.
            if (doubled || !IsGameOver)
            {
                return;
            }

            doubled = true;
            DebugHelper.Log("Success Double Reward");
            scoreManager.RewardCoin(scoreManager.rewardedCoin);
            gameOverUIManager.DoubleReward(2 * scoreManager.rewardedCoin);
        }
        else
        {
            DebugHelper.Log("Failed Double Reward");
            doubleReward.gameObject.SetActive(true);
            doubleReward.Content.SetActive(false);
            doubleReward.Failed.SetActive(true);
        }
    }

    private void Schedule(float seconds, Action<object?[]> step)
    {
        pending.RemoveAll(static id => id.IsDone);
        pending.Add(exe.DelayExecute(seconds, step));
    }

    private void CancelPending()
    {
        foreach (var id in pending)
        {
            exe.StopExecute(id);
        }

        pending.Clear();
    }
}
