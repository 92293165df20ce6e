using Kuvimo.Engine.Core;

namespace Kuvimo.Engine.Audio;

/// <summary>A clip player. Its timeline runs on unscaled time whether or not a sound device
/// exists, so whatever waits on a clip behaves the same headless.</summary>
public sealed class AudioSource : Component
{
    private AudioClip? current;
    private float volumeValue = 1f;

    public AudioClip? clip
    {
        get => current;
        set
        {
            if (ReferenceEquals(current, value))
            {
                return;
            }

            if (isPlaying || IsPaused)
            {
                Stop();
            }

            current = value;
            time = 0f;
        }
    }

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            Output?.SetVolume(this, volumeValue);
        }
    }

    public bool loop { get; set; }

    public bool playOnAwake { get; set; }

    public bool isPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float time { get; set; }

    /// <summary>Effects fired with <see cref="PlayOneShot"/> since the host started, newest last
    /// (names only; kept short), so tests can ask which sounds played.</summary>
    public IReadOnlyList<string> OneShots => oneShots;

    private readonly List<string> oneShots = [];

    private IAudioOutput? Output => gameObject?.Host.Backend.Audio;

    protected internal override void Awake()
    {
        if (!gameObject.Host.AudioSources.Contains(this))
        {
            gameObject.Host.AudioSources.Add(this);
        }

        if (playOnAwake && current != null)
        {
            Play();
        }
    }

    protected internal override void OnDestroy()
    {
        if (isPlaying || IsPaused)
        {
            Output?.Stop(this);
        }

        isPlaying = false;
        gameObject.Host.AudioSources.Remove(this);
    }

    public void Play()
    {
        if (current == null)
        {
            Stop();
            return;
        }

        time = 0f;
        isPlaying = true;
        IsPaused = false;
        Output?.Play(this, current, 0f);
    }

    public void Stop()
    {
        var was = isPlaying || IsPaused;
        isPlaying = false;
        IsPaused = false;
        time = 0f;
        if (was)
        {
            Output?.Stop(this);
        }
    }

    public void Pause()
    {
        if (!isPlaying)
        {
            return;
        }

        isPlaying = false;
        IsPaused = true;
        Output?.Pause(this);
    }

    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        isPlaying = true;
        Output?.Resume(this);
    }

    public void PlayOneShot(AudioClip? effect, float volumeScale = 1f)
    {
        if (effect == null)
        {
            return;
        }

        oneShots.Add(effect.Name);
        if (oneShots.Count > 64)
        {
            oneShots.RemoveAt(0);
        }

        Output?.PlayOneShot(this, effect, volumeValue * volumeScale);
    }

    internal void Advance(float dt)
    {
        if (!isPlaying || current == null)
        {
            return;
        }

        time += dt;
        if (time < current.Length)
        {
            return;
        }

        if (loop && current.Length > 0)
        {
            time %= current.Length;
            Output?.Play(this, current, time);
        }
        else
        {
            isPlaying = false;
            time = 0f;
            Output?.Stop(this);
        }
    }
}

/// <summary>Where the players' sound goes. The headless output is silent.</summary>
public interface IAudioOutput
{
    float MasterVolume { get; set; }

    bool Muted { get; set; }

    void Play(AudioSource source, AudioClip clip, float fromSeconds);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void SetVolume(AudioSource source, float volume);

    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Called once per frame to keep streams fed.</summary>
    void Update();
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public float MasterVolume { get; set; } = 1f;

    public bool Muted { get; set; }

    public void Play(AudioSource source, AudioClip clip, float fromSeconds)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Pause(AudioSource source)
    {
    }

    public void Resume(AudioSource source)
    {
    }

    public void SetVolume(AudioSource source, float volume)
    {
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
    }

    public void Update()
    {
    }
}
