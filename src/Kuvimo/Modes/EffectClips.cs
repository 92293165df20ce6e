using System.Buffers.Binary;
using Kuvimo.Engine.Audio;

namespace Kuvimo.Modes;

/// <summary>The short feedback sounds of the play screens, made as tones in code so the game
/// ships no sound files for them: right, wrong, win, lose and hint.</summary>
public static class EffectClips
{
    private const int Rate = 22050;

    private static AudioClip? right;
    private static AudioClip? wrong;
    private static AudioClip? victory;
    private static AudioClip? lose;
    private static AudioClip? hint;

    public static AudioClip Right => right ??= Tones("benar", (784, 0.09f), (1047, 0.16f));

    public static AudioClip Wrong => wrong ??= Tones("salah", (196, 0.14f), (147, 0.22f));

    public static AudioClip Victory => victory ??= Tones("menang", (523, 0.11f), (659, 0.11f), (784, 0.11f), (1047, 0.3f));

    public static AudioClip Lose => lose ??= Tones("kalah", (392, 0.16f), (330, 0.16f), (262, 0.3f));

    public static AudioClip Hint => hint ??= Tones("bantuan", (988, 0.07f), (1319, 0.1f));

    /// <summary>A mono 16-bit WAV clip of the given notes (frequency in Hz, seconds) played one after the other.</summary>
    public static AudioClip Tones(string name, params (float hz, float seconds)[] notes)
    {
        var total = 0;
        foreach (var (_, s) in notes)
        {
            total += (int)(s * Rate);
        }

        var data = new byte[44 + (total * 2)];
        WriteHeader(data, total);
        var at = 0;
        foreach (var (hz, seconds) in notes)
        {
            var n = (int)(seconds * Rate);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                // Short attack and a decay to silence, so notes do not click.
                var envelope = Math.Min(1f, i / (Rate * 0.005f)) * (1f - (i / (float)n));
                var sample = MathF.Sin(2f * MathF.PI * hz * t) * envelope * 0.35f;
                BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + ((at + i) * 2)), (short)(sample * short.MaxValue));
            }

            at += n;
        }

        return new AudioClip(name, total / (float)Rate, AudioFormat.Wav, data);
    }

    private static void WriteHeader(byte[] d, int samples)
    {
        var span = d.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + (samples * 2));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples * 2);
    }
}
