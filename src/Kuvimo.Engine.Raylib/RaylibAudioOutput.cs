using System.Runtime.InteropServices;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

/// <summary>Sound through the default audio device. Each engine player gets one
/// <see cref="AudioChannel"/>; the engine owns the timelines and the channels follow them, so
/// without a device (or muted) the game behaves the same, only silent.</summary>
public sealed class RaylibAudioOutput : IDisposable
{
    // Frames per stream sub-buffer: ~190 ms at 44.1 kHz, so a stalled frame of 100 ms
    // does not starve the song.
    private const int StreamBufferFrames = 8192;

    private readonly List<AudioChannel> channels = [];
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

    /// <summary>Whether sound reaches a device; channels still follow their timelines otherwise.</summary>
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

    public void ToggleMute() => Muted = !Muted;

    public AudioChannel CreateChannel()
    {
        var channel = new AudioChannel(this);
        channels.Add(channel);
        return channel;
    }

    internal void Remove(AudioChannel channel) => channels.Remove(channel);

    /// <summary>Refills the streams; call once per frame.</summary>
    public void Update()
    {
        foreach (var channel in channels)
        {
            channel.Pump();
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
        foreach (var channel in channels.ToArray())
        {
            channel.Dispose();
        }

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

    private readonly RaylibAudioOutput output;
    private AudioClip? clip;
    private Music music;
    private bool loaded;
    private byte* buffer;
    private bool playing;
    private bool paused;
    private float volume = 1f;

    internal AudioChannel(RaylibAudioOutput output)
    {
        this.output = output;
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
        if (!output.DeviceReady || target.Data.IsEmpty)
        {
            return;
        }

        var type = target.Format switch
        {
            AudioFormat.Ogg => ".ogg"u8,
            AudioFormat.Qoa => ".qoa"u8,
            _ => ".wav"u8,
        };

        // The decoders read straight from this memory while the stream lives, so it must not move.
        var length = target.Data.Length;
        buffer = (byte*)NativeMemory.Alloc((nuint)length);
        target.Data.Span.CopyTo(new Span<byte>(buffer, length));
        var name = stackalloc sbyte[5];
        for (var i = 0; i < 4; i++)
        {
            name[i] = (sbyte)type[i];
        }

        name[4] = 0;
        music = RL.LoadMusicStreamFromMemory(name, buffer, length);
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

    public void Dispose()
    {
        Unload();
        output.Remove(this);
    }
}
