using Kuvimo.Engine.Audio;

namespace Kuvimo.Play;

/// <summary>Short feedback sounds made in code (tones with a soft envelope), so the game needs no
/// audio files for them.</summary>
public static class FeedbackSounds
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> TrueSound = new(() => Tones("fx_true", (660, 0.09), (990, 0.16)));
    private static readonly Lazy<AudioClip> FalseSound = new(() => Tones("fx_false", (220, 0.14), (165, 0.22)));
    private static readonly Lazy<AudioClip> LoseSound = new(() => Tones("fx_lose", (392, 0.18), (330, 0.18), (262, 0.36)));
    private static readonly Lazy<AudioClip> VictorySound = new(() => Tones("fx_victory", (523, 0.12), (659, 0.12), (784, 0.12), (1047, 0.34)));
    private static readonly Lazy<AudioClip> HintSound = new(() => Tones("fx_hint", (880, 0.08), (1175, 0.08), (1568, 0.16)));

    public static AudioClip True => TrueSound.Value;

    public static AudioClip False => FalseSound.Value;

    public static AudioClip Lose => LoseSound.Value;

    public static AudioClip Victory => VictorySound.Value;

    public static AudioClip Hint => HintSound.Value;

    /// <summary>A 16-bit mono WAV clip of the given tones (hertz, seconds) one after another.</summary>
    public static AudioClip Tones(string name, params (double hz, double seconds)[] tones)
    {
        ArgumentNullException.ThrowIfNull(tones);
        var samples = new List<short>();
        foreach (var (hz, seconds) in tones)
        {
            var n = (int)(seconds * Rate);
            for (var i = 0; i < n; i++)
            {
                var t = (double)i / Rate;
                var attack = Math.Min(1.0, i / (Rate * 0.01));
                var release = Math.Min(1.0, (n - i) / (Rate * 0.04));
                var v = Math.Sin(2 * Math.PI * hz * t) * 0.35 * attack * release;
                samples.Add((short)(v * short.MaxValue));
            }
        }

        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            var dataBytes = samples.Count * 2;
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(Rate);
            w.Write(Rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var s in samples)
            {
                w.Write(s);
            }
        }

        return new AudioClip(name, samples.Count / (float)Rate, AudioFormat.Wav, ms.ToArray());
    }
}
