using System.Runtime.InteropServices;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

/// <summary>Sound through the default audio device. Each engine player gets one stream
/// (<see cref="AudioChannel"/>) that decodes only the clip it plays; one-shot effects are short
/// and are decoded once and kept. The engine owns the timelines and the streams follow them each
/// frame, so without a device (or muted) the game behaves the same, only silent.</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // Frames per stream sub-buffer: ~190 ms at 44.1 kHz, so a stalled frame of 100 ms
    // does not starve the song.
    private const int StreamBufferFrames = 8192;
    private const int EffectCacheLimit = 48;

    private readonly Dictionary<AudioSource, AudioChannel> channels = [];
    private readonly List<AudioSource> gone = [];
    private readonly Dictionary<AudioClip, Sound> effects = [];
    private float masterVolume = 1f;
    private bool muted;
    private bool disposed;

    public RaylibAudioOutput(bool enableDevice = true, bool muted = false)
    {
        this.muted = muted;
        if (enableDevice)
        {
            RaylibWindow.RouteRaylibLog();
            RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            RL.InitAudioDevice();
            DeviceReady = RL.IsAudioDeviceReady();
            if (!DeviceReady)
            {
                Log.Warning("no audio device: the game runs silent");
            }
        }

        ApplyVolume();
    }

    /// <summary>Whether sound reaches a device; the timelines run either way.</summary>
    public bool DeviceReady { get; }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public int ChannelCount => channels.Count;

    public void ToggleMute() => Muted = !Muted;

    public void Play(AudioSource source, AudioClip clip, float fromSeconds) => Channel(source).Follow(clip, true, false, fromSeconds, source.volume);

    public void Stop(AudioSource source)
    {
        if (channels.Remove(source, out var channel))
        {
            channel.Dispose();
        }
    }

    public void Pause(AudioSource source) => Follow(source);

    public void Resume(AudioSource source) => Follow(source);

    public void SetVolume(AudioSource source, float volume)
    {
        if (channels.ContainsKey(source))
        {
            Follow(source);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!DeviceReady || clip.Data.IsEmpty)
        {
            return;
        }

        if (!effects.TryGetValue(clip, out var sound))
        {
            if (effects.Count >= EffectCacheLimit)
            {
                foreach (var old in effects.Values)
                {
                    RL.UnloadSound(old);
                }

                effects.Clear();
            }

            sound = LoadEffect(clip);
            effects[clip] = sound;
        }

        if (sound.FrameCount == 0)
        {
            return;
        }

        RL.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(sound);
    }

    /// <summary>Brings every stream in line with its player and refills it; once per frame.</summary>
    public void Update()
    {
        foreach (var (source, channel) in channels)
        {
            if (source.IsDestroyed)
            {
                gone.Add(source);
                continue;
            }

            channel.Follow(source.clip, source.isPlaying, source.IsPaused, source.time, source.volume);
            channel.Pump();
        }

        foreach (var source in gone)
        {
            Stop(source);
        }

        gone.Clear();
    }

    private void Follow(AudioSource source) =>
        Channel(source).Follow(source.clip, source.isPlaying, source.IsPaused, source.time, source.volume);

    private AudioChannel Channel(AudioSource source)
    {
        if (!channels.TryGetValue(source, out var channel))
        {
            channel = new AudioChannel(DeviceReady);
            channels[source] = channel;
        }

        return channel;
    }

    private static Sound LoadEffect(AudioClip clip)
    {
        var type = AudioChannel.FileType(clip.Format);
        fixed (byte* data = clip.Data.Span)
        {
            var wave = RL.LoadWaveFromMemory(type, data, clip.Data.Length);
            if (wave.Data == null || wave.SampleCount == 0)
            {
                Log.Warning($"effect {clip.Name} could not be decoded; it plays silent");
                return default;
            }

            var sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
            return sound;
        }
    }

    private void ApplyVolume()
    {
        if (DeviceReady)
        {
            RL.SetMasterVolume(muted ? 0f : masterVolume);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var channel in channels.Values)
        {
            channel.Dispose();
        }

        channels.Clear();
        foreach (var sound in effects.Values)
        {
            RL.UnloadSound(sound);
        }

        effects.Clear();
        if (DeviceReady)
        {
            RL.CloseAudioDevice();
        }
    }
}

/// <summary>One stream: decodes only the clip it plays, from the clip's encoded bytes.</summary>
public sealed unsafe class AudioChannel : IDisposable
{
    /// <summary>How far the stream may drift from the engine's timeline before it is re-seeked.</summary>
    public const float DriftTolerance = 0.25f;

    private readonly bool deviceReady;
    private AudioClip? clip;
    private Music music;
    private bool loaded;
    private byte* buffer;
    private bool playing;
    private bool paused;
    private float volume = 1f;

    internal AudioChannel(bool deviceReady)
    {
        this.deviceReady = deviceReady;
    }

    public AudioClip? Clip => clip;

    public bool IsStreaming => loaded && playing && !paused;

    /// <summary>Makes the stream match the engine player: clip, playing or paused, position and
    /// volume. Cheap when nothing changed.</summary>
    public void Follow(AudioClip? target, bool isPlaying, bool isPaused, float time, float targetVolume)
    {
        if (target is null || (!isPlaying && !isPaused))
        {
            Stop();
            return;
        }

        if (!ReferenceEquals(target, clip))
        {
            Load(target);
        }

        if (!loaded)
        {
            return;
        }

        if (Math.Abs(volume - targetVolume) > 0.001f)
        {
            volume = Math.Clamp(targetVolume, 0f, 1f);
            RL.SetMusicVolume(music, volume);
        }

        if (!playing)
        {
            RL.PlayMusicStream(music);
            playing = true;
            paused = false;
            Seek(time);
        }

        if (isPaused != paused)
        {
            if (isPaused)
            {
                RL.PauseMusicStream(music);
            }
            else
            {
                RL.ResumeMusicStream(music);
            }

            paused = isPaused;
        }

        if (Math.Abs(RL.GetMusicTimePlayed(music) - time) > DriftTolerance)
        {
            Seek(time);
        }
    }

    public void Stop()
    {
        if (loaded && playing)
        {
            RL.StopMusicStream(music);
        }

        playing = false;
        paused = false;
    }

    internal void Pump()
    {
        if (IsStreaming)
        {
            RL.UpdateMusicStream(music);
        }
    }

    private void Seek(float time)
    {
        if (!loaded)
        {
            return;
        }

        var length = RL.GetMusicTimeLength(music);
        if (time >= length)
        {
            Stop();
            return;
        }

        RL.SeekMusicStream(music, Math.Max(0f, time));
    }

    private void Load(AudioClip target)
    {
        Unload();
        clip = target;
        if (!deviceReady || target.Data.IsEmpty)
        {
            return;
        }

        // The decoders read straight from this memory while the stream lives, so it must not move.
        var length = target.Data.Length;
        buffer = (byte*)NativeMemory.Alloc((nuint)length);
        target.Data.Span.CopyTo(new Span<byte>(buffer, length));
        music = RL.LoadMusicStreamFromMemory(FileType(target.Format), buffer, length);
        if (!RL.IsMusicValid(music))
        {
            Log.Warning($"clip {target.Name} could not be decoded; it plays silent");
            FreeBuffer();
            return;
        }

        music.Looping = false;
        loaded = true;
        volume = 1f;
    }

    private void Unload()
    {
        if (loaded)
        {
            RL.StopMusicStream(music);
            RL.UnloadMusicStream(music);
            loaded = false;
        }

        playing = false;
        paused = false;
        clip = null;
        FreeBuffer();
    }

    private void FreeBuffer()
    {
        if (buffer != null)
        {
            NativeMemory.Free(buffer);
            buffer = null;
        }
    }

    private static readonly nint Wav = Utf8(".wav");
    private static readonly nint Ogg = Utf8(".ogg");
    private static readonly nint Qoa = Utf8(".qoa");

    internal static sbyte* FileType(AudioFormat format) => (sbyte*)(format switch
    {
        AudioFormat.Ogg => Ogg,
        AudioFormat.Qoa => Qoa,
        _ => Wav,
    });

    private static nint Utf8(string text) => Marshal.StringToCoTaskMemUTF8(text);

    public void Dispose() => Unload();
}
