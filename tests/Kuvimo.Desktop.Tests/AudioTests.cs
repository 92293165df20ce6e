using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Input;
using Kuvimo.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Desktop.Tests;

public class AudioTests
{
    /// <summary>The headless platform with the Raylib sound output in front, without a device.</summary>
    private sealed class SilentRaylibBackend : IBackend
    {
        private readonly HeadlessBackend inner = new();

        public RaylibAudioOutput Output { get; } = new(enableDevice: false);

        public IAudioOutput Audio => Output;

        public bool CloseRequested => false;

        public bool IsWindowed => false;

        public void PollInput(List<InputEvent> into) => inner.PollInput(into);

        public void Render(GameHost host) => inner.Render(host);

        public byte[]? CapturePng() => null;

        public void SetClipboard(string text) => inner.SetClipboard(text);

        public string? GetClipboard() => inner.GetClipboard();

        public bool OpenUrl(Uri url) => inner.OpenUrl(url);

        public float MeasureText(string text, float fontSize, bool bold) => inner.MeasureText(text, fontSize, bold);

        public void Dispose() => Output.Dispose();
    }

    [Fact]
    public void TheSynthesisedClipIsAWaveOfItsStatedLength()
    {
        var clip = LookTune.Create();
        var wave = RL.LoadWaveFromMemory(".wav", clip.Data.ToArray());
        try
        {
            Assert.Equal(22050u, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            Assert.Equal(clip.Length, wave.SampleCount / (float)wave.SampleRate, 3);
        }
        finally
        {
            RL.UnloadWave(wave);
        }
    }

    [Fact]
    public void WithoutADeviceTheTimelinesRunAndStreamsAreLetGo()
    {
        using var backend = new SilentRaylibBackend();
        using var host = new GameHost(backend, new ManualClock());
        var driver = new GameDriver(host);
        AudioSource? song = null;
        AudioSource? effects = null;
        host.Screens.Register("S", canvas =>
        {
            song = canvas.AddComponent<AudioSource>();
            effects = new GameObject("Fx", canvas).AddComponent<AudioSource>();
        });
        host.Start("S");
        Assert.False(backend.Output.DeviceReady);

        song!.clip = LookTune.Create();
        song.Play();
        effects!.PlayOneShot(LookTune.Create("ding"));
        driver.Advance(2);
        Assert.True(song.isPlaying);
        Assert.InRange(song.time, 1.95f, 2.05f);
        Assert.Equal(1, backend.Output.ChannelCount);

        song.Pause();
        driver.Advance(1);
        Assert.InRange(song.time, 1.95f, 2.05f);
        song.UnPause();
        backend.Output.Muted = true;
        driver.Advance(1);
        Assert.InRange(song.time, 2.95f, 3.05f);

        song.Stop();
        Assert.Equal(0, backend.Output.ChannelCount);

        song.Play();
        GameObject.Destroy(song.gameObject);
        driver.Frames(2);
        Assert.Equal(0, backend.Output.ChannelCount);
    }
}
