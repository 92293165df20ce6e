using System.Buffers.Binary;
using Kuvimo.Engine.Audio;

namespace Kuvimo.Desktop;

/// <summary>A short jingle synthesised at start (no recording ships): a bright lead over a bass
/// line, as a 16-bit mono WAV clip.</summary>
internal static class LookTune
{
    private const int Rate = 22050;
    private const float Beat = 0.25f;

    // Semitones from A4; -100 is a rest. An original tune in C major.
    private static readonly int[] Lead =
    [
        3, 7, 10, 15, 14, 10, 12, -100, 8, 12, 15, 20, 19, 15, 17, -100,
        15, 14, 12, 10, 12, 14, 15, 10, 8, 10, 12, 7, 10, -100, 3, -100,
    ];

    private static readonly int[] Bass = [-21, -21, -16, -16, -19, -19, -14, -14];

    public static AudioClip Create(string name = "Lagu Contoh")
    {
        var samples = (int)(Lead.Length * Beat * Rate);
        var pcm = new short[samples];
        for (var i = 0; i < samples; i++)
        {
            var t = i / (float)Rate;
            var step = (int)(t / Beat);
            var inNote = (t - (step * Beat)) / Beat;
            var v = 0f;
            var lead = Lead[step % Lead.Length];
            if (lead > -100)
            {
                var f = 440f * MathF.Pow(2f, lead / 12f);
                var env = MathF.Min(1f, inNote * 40f) * MathF.Exp(-inNote * 3.2f);
                v += env * 0.32f * (MathF.Sin(2 * MathF.PI * f * t) + (0.25f * MathF.Sin(4 * MathF.PI * f * t)));
            }

            var bar = (int)(t / (Beat * 4));
            var bf = 440f * MathF.Pow(2f, Bass[bar % Bass.Length] / 12f);
            var pulse = (t % (Beat * 2)) / (Beat * 2);
            v += 0.2f * MathF.Exp(-pulse * 2.5f) * MathF.Sin(2 * MathF.PI * bf * t);

            // Fade the ends so the loop does not click.
            var edge = MathF.Min(1f, MathF.Min(t, (samples / (float)Rate) - t) * 50f);
            pcm[i] = (short)Math.Clamp(v * edge * 30000f, short.MinValue, short.MaxValue);
        }

        return new AudioClip(name, samples / (float)Rate, AudioFormat.Wav, Wav(pcm));
    }

    internal static byte[] Wav(short[] pcm)
    {
        var data = pcm.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], pcm[i]);
        }

        return bytes;
    }
}
