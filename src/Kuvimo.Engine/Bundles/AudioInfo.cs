using System.Buffers.Binary;
using Kuvimo.Engine.Audio;

namespace Kuvimo.Engine.Bundles;

/// <summary>Reads a clip's length from its header, for bundles whose index does not give it.</summary>
public static class AudioInfo
{
    /// <summary>Length in seconds, or 0 when the header cannot tell.</summary>
    public static float LengthOf(AudioFormat format, ReadOnlySpan<byte> data) => format switch
    {
        AudioFormat.Qoa => QoaLength(data),
        AudioFormat.Wav => WavLength(data),
        _ => 0f,
    };

    private static float QoaLength(ReadOnlySpan<byte> data)
    {
        // "qoaf", samples per channel (u32 BE), then the first frame header: channels, rate (u24).
        if (data.Length < 12 || !data[..4].SequenceEqual("qoaf"u8))
        {
            return 0f;
        }

        var samples = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        var rate = (data[9] << 16) | (data[10] << 8) | data[11];
        return rate > 0 ? (float)((double)samples / rate) : 0f;
    }

    private static float WavLength(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return 0f;
        }

        var byteRate = 0u;
        var position = 12;
        while (position + 8 <= data.Length)
        {
            var id = data.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(position + 4)..]);
            var body = position + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= data.Length)
            {
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(data[(body + 8)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                var available = Math.Min(size, (uint)(data.Length - body));
                return byteRate > 0 ? (float)((double)available / byteRate) : 0f;
            }

            var next = (long)body + size + (size & 1);
            if (next > data.Length)
            {
                break;
            }

            position = (int)next;
        }

        return 0f;
    }
}
