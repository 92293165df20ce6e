using Kuvimo.ContentTool.Audio;
using Kuvimo.ContentTool.Synth;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Bundles;

namespace Kuvimo.ContentTool.Tests;

public class AudioTests
{
    [Theory]
    [InlineData(1, 12345)]
    [InlineData(1, 5120)]
    [InlineData(2, 7001)]
    [InlineData(1, 3)]
    public void QoaDecodesBackCloseToTheInput(int channels, int frames)
    {
        var samples = new short[frames * channels];
        var noise = new DemoRandom(7);
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                var tone = Synthesizer.Sin01(i * (220.0 + (110 * c)) / 22050) * 12000;
                samples[(i * channels) + c] = (short)(tone + (noise.Below(2001) - 1000));
            }
        }

        var encoded = Qoa.Encode(samples, channels, 22050);
        var decoded = Qoa.Decode(encoded, out var readChannels, out var rate);

        Assert.Equal((channels, 22050, samples.Length), (readChannels, rate, decoded.Length));
        double signal = 0, error = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            signal += (double)samples[i] * samples[i];
            error += (double)(samples[i] - decoded[i]) * (samples[i] - decoded[i]);
        }

        Assert.True(frames < 20 || 10 * Math.Log10(signal / error) > 20, $"SNR {10 * Math.Log10(signal / error):0.0} dB");
        Assert.Equal((float)frames / 22050, AudioInfo.LengthOf(AudioFormat.Qoa, encoded), 4);
        Assert.Throws<InvalidDataException>(() => Qoa.Decode(encoded.AsSpan(0, encoded.Length - 8), out _, out _));
    }

    [Fact]
    public void NormalisingBringsQuietAndLoudClipsToOneLoudness()
    {
        var quiet = Tone(0.02, 330, 5);
        var loud = Square(0.95, 110, 5);

        var a = Processing.Lufs(Processing.Normalise(quiet).Samples);
        var b = Processing.Lufs(Processing.Normalise(loud).Samples);

        Assert.InRange(a, Processing.TargetLufs - 0.3, Processing.TargetLufs + 0.3);
        Assert.InRange(b, Processing.TargetLufs - 0.3, Processing.TargetLufs + 0.3);
        Assert.True(Processing.Normalise(loud).Samples.Max(Math.Abs) < 0.9f, "peaks stay under -1 dBFS");
        Assert.Equal(Processing.Normalise(new PcmClip(new float[22050], 22050)).Samples, new float[22050]);
    }

    [Fact]
    public void ResamplingAndCuttingKeepTimeAndPitch()
    {
        var source = Tone(0.5, 440, 3, rate: 44100);
        var resampled = Processing.Resample(source, 22050);
        var cut = Processing.Cut(resampled, 1.0, 1.5);

        Assert.Equal(1.5, cut.Seconds, 3);
        Assert.Equal(0f, cut.Samples[0]);
        var crossings = 0;
        for (var i = 1; i < cut.Samples.Length; i++)
        {
            crossings += Math.Sign(cut.Samples[i]) != Math.Sign(cut.Samples[i - 1]) ? 1 : 0;
        }

        Assert.InRange(crossings / 2 / 1.5, 435, 445);
    }

    [Fact]
    public void WavReaderMixesChannelsAndFormats()
    {
        var pcm16 = Wav.Write16([16384, -16384, 0, 32767], 8000);
        var clip = Wav.Read(pcm16);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal([0.5f, -0.5f, 0f, 32767 / 32768f], clip.Samples);
        Assert.Throws<InvalidDataException>(() => Wav.Read("RIFF0000WAVEjunk"u8));
    }

    internal static PcmClip Tone(double amplitude, double frequency, double seconds, int rate = 22050)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(amplitude * Synthesizer.Sin01(i * frequency / rate));
        }

        return new PcmClip(samples, rate);
    }

    private static PcmClip Square(double amplitude, double frequency, double seconds)
    {
        var clip = Tone(1, frequency, seconds);
        return new PcmClip(clip.Samples.Select(s => (float)(s >= 0 ? amplitude : -amplitude)).ToArray(), clip.SampleRate);
    }
}
