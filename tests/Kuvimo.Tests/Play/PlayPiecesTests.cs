using Kuvimo.Catalogue;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Modes;
using Kuvimo.Play;

namespace Kuvimo.Tests.Play;

/// <summary>The shared play pieces on a bare screen.</summary>
public sealed class PlayPiecesTests : IDisposable
{
    private readonly StoryGame story = new(songs: 0);
    private readonly List<string> ended = [];

    public PlayPiecesTests()
    {
        MasterGameManager.Ensure().currentGameMode = GameMode.Story;
        MasterGameManager.RegisterSession(GameMode.Story, new Probe(ended));
    }

    public void Dispose() => story.Dispose();

    private InGameTimer Timer()
    {
        var o = new GameObject("Bar");
        var slider = o.AddComponent<Slider>();
        slider.maxValue = 100f;
        var timer = o.AddComponent<InGameTimer>();
        timer.timeSlider = slider;
        return timer;
    }

    [Fact]
    public void The_time_bar_ends_the_game_once_after_its_running_time_and_a_restart_replaces_it()
    {
        var timer = Timer();
        timer.StartTimer(200);
        story.Driver.Advance(100);
        Assert.InRange(timer.timeSlider.value, 49f, 51f);

        // Paused time does not count.
        Time.timeScale = 0f;
        story.Driver.Advance(50);
        Time.timeScale = 1f;
        story.Driver.Advance(99.8);
        Assert.Empty(ended);
        story.Driver.Advance(0.3);
        Assert.Equal(["over"], ended);
        Assert.Equal(100f, timer.timeSlider.value);
        story.Driver.Advance(10);
        Assert.Single(ended);

        ended.Clear();
        timer.timeSlider.value = 0f;
        timer.StartTimer(10);
        story.Driver.Advance(5);
        timer.StartTimer(10);
        story.Driver.Advance(9);
        Assert.Empty(ended);
        story.Driver.Advance(1.2);
        Assert.Single(ended);

        // The two-player slide ends nothing.
        ended.Clear();
        timer.SlideByTime(2);
        Assert.Equal(0f, timer.timeSlider.value);
        story.Driver.Advance(3);
        Assert.Equal(100f, timer.timeSlider.value);
        Assert.Empty(ended);
    }

    [Fact]
    public void Lives_show_as_indicators()
    {
        var health = new GameObject("Lives").AddComponent<_HealthManager>();
        health.healthIndicators = [.. Enumerable.Range(0, 4).Select(i => new GameObject("H" + i))];
        foreach (var h in health.healthIndicators)
        {
            h.SetActive(true);
        }

        health.Initialize(3);
        Assert.True(health.healthIndicators[3].activeSelf);
        health.ChangeHealth(3);
        Assert.False(health.healthIndicators[3].activeSelf);
        Assert.True(health.healthIndicators[2].activeSelf);

        health.ChangeHealth(2);
        health.ReduceHealth(5);
        Assert.Equal(0, health.GetCurrentHealth());
        Assert.All(health.healthIndicators, h => Assert.False(h.activeSelf));
    }

    [Fact]
    public void Effects_play_on_their_own_player_and_pass_plays_nothing()
    {
        var o = new GameObject("AudioManager");
        var audio = o.AddComponent<InGameAudioManager>();
        audio.audioSource = new GameObject("Song", o).AddComponent<AudioSource>();
        audio.uisource = new GameObject("Fx", o).AddComponent<AudioSource>();
        audio.TrueClip = AudioClip.Silent("true", 1);
        audio.FalseClip = AudioClip.Silent("false", 1);
        audio.HintClip = AudioClip.Silent("hint", 1);
        audio.PlayMusic(AudioClip.Silent("song", 30));
        audio.PlayUI(1);
        story.Driver.Advance(0.5);

        audio.PlayUI(4);
        audio.PlayUI(99);
        Assert.Equal("false", audio.uisource.clip!.Name);
        Assert.InRange(audio.uisource.time, 0.4f, 0.6f);

        audio.PlayUI(0);
        Assert.Equal("true", audio.uisource.clip!.Name);
        Assert.Equal(0f, audio.uisource.time);
        Assert.True(audio.audioSource.isPlaying);
        Assert.Equal("song", audio.audioSource.clip!.Name);

        audio.PlayMusic(null);
        Assert.False(audio.audioSource.isPlaying);
        Assert.Same(audio, InGameAudioManager.Find());
    }

    [Fact]
    public void The_base_answer_buttons_require_a_mode_and_a_parameter_is_bound_per_button()
    {
        var buttons = new GameObject("Buttons").AddComponent<InGameButtonManager>();
        Assert.Throws<NotImplementedException>(() => buttons.GetCurrentMusic());
        Assert.Throws<NotImplementedException>(() => buttons.AfterAnswer());

        var got = new List<int>();
        var list = Enumerable.Range(0, 3).Select(i => new GameObject("B" + i).AddComponent<Button>()).ToList();
        for (var i = 0; i < list.Count; i++)
        {
            list[i].AddEventListener(i * 10, got.Add);
        }

        list[2].Press();
        list[0].Press();
        Assert.Equal([20, 0], got);
    }

    private sealed class Probe(List<string> log) : IGameSession
    {
        public void StartGame() => log.Add("start");

        public void GameOver() => log.Add("over");
    }
}
