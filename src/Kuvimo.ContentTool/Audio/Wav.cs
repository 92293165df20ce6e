using System.Buffers.Binary;

namespace Kuvimo.ContentTool.Audio;

/// <summary>Mono samples in [-1, 1] at a sample rate.</summary>
public sealed record PcmClip(float[] Samples, int SampleRate)
{
    public double Seconds => (double)Samples.Length / SampleRate;
}

/// <summary>Reads RIFF/WAVE files (PCM 8/16/24/32-bit, 32/64-bit float, any channel count, mixed
/// down to mono) and writes 16-bit mono ones.</summary>
public static class Wav
{
    public static PcmClip Read(string path) => Read(File.ReadAllBytes(path));

    public static PcmClip Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("Not a WAV file.");
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        var p = 12;
        while (p + 8 <= data.Length)
        {
            var id = data.Slice(p, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(p + 4)..]);
            var body = p + 8;
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8) && available >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
                if (format == 0xFFFE && available >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 24)..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits <= 0)
                {
                    throw new InvalidDataException("WAV data before a valid format chunk.");
                }

                return new PcmClip(Decode(data.Slice(body, available), format, channels, bits), rate);
            }

            p = (int)Math.Min((long)body + size + (size & 1), data.Length);
        }

        throw new InvalidDataException("WAV file without data.");
    }

    public static byte[] Write16(ReadOnlySpan<short> samples, int sampleRate)
    {
        var output = new byte[44 + (samples.Length * 2)];
        "RIFF"u8.CopyTo(output);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(4), (uint)(output.Length - 8));
        "WAVEfmt "u8.CopyTo(output.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(24), (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(28), (uint)sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(34), 16);
        "data"u8.CopyTo(output.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(40), (uint)(samples.Length * 2));
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(output.AsSpan(44 + (i * 2)), samples[i]);
        }

        return output;
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int channels, int bits)
    {
        var bytesPerSample = bits / 8;
        if (bytesPerSample == 0 || (format != 1 && format != 3) || (format == 3 && bits != 32 && bits != 64) || (format == 1 && bits > 32))
        {
            throw new InvalidDataException($"Unsupported WAV encoding (format {format}, {bits} bits).");
        }

        var frameBytes = bytesPerSample * channels;
        var frames = data.Length / frameBytes;
        var mono = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            double sum = 0;
            for (var c = 0; c < channels; c++)
            {
                var s = data.Slice((f * frameBytes) + (c * bytesPerSample), bytesPerSample);
                sum += format == 3
                    ? bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadDoubleLittleEndian(s)
                    : bits switch
                    {
                        8 => (s[0] - 128) / 128.0,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768.0,
                        24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608.0),
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0,
                    };
            }

            mono[f] = (float)Math.Clamp(sum / channels, -1.0, 1.0);
        }

        return mono;
    }
}
