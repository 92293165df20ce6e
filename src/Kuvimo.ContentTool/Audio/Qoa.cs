using System.Buffers.Binary;

namespace Kuvimo.ContentTool.Audio;

/// <summary>The "Quite OK Audio" format: 16-bit PCM in slices of 20 samples, each slice a 4-bit
/// scale factor and 20 3-bit residuals of a 4-tap sign-sign LMS predictor (3.2 bits per sample).
/// This encoder searches all 16 scale factors per slice; its output is a pure function of the input.</summary>
public static class Qoa
{
    private const int SliceLength = 20;
    private const int SlicesPerFrame = 256;
    private const int FrameLength = SliceLength * SlicesPerFrame;
    private const uint Magic = 0x716f6166; // "qoaf"

    private static readonly int[] QuantTable = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];
    private static readonly int[] ScaleFactors = [1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048];
    private static readonly int[] Reciprocals = BuildReciprocals();
    private static readonly int[,] Dequant = BuildDequant();

    /// <summary>Encodes interleaved 16-bit samples.</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 8 || sampleRate is < 1 or > 0xFFFFFF || samples.Length % channels != 0)
        {
            throw new ArgumentException("Unsupported channel count, sample rate or sample count.");
        }

        var perChannel = samples.Length / channels;
        var frames = (perChannel + FrameLength - 1) / FrameLength;
        var slices = (perChannel + SliceLength - 1) / SliceLength;
        var output = new byte[8 + (frames * (8 + (16 * channels))) + (slices * 8 * channels)];
        var p = 0;
        Write(output, ref p, ((ulong)Magic << 32) | (uint)perChannel);

        var lms = new Lms[channels];
        for (var c = 0; c < channels; c++)
        {
            lms[c] = Lms.Initial();
        }

        var previousScale = new int[channels];
        for (var start = 0; start < perChannel; start += FrameLength)
        {
            var frameLength = Math.Min(FrameLength, perChannel - start);
            var frameSlices = (frameLength + SliceLength - 1) / SliceLength;
            var frameSize = 8 + (16 * channels) + (8 * frameSlices * channels);
            Write(output, ref p, ((ulong)(uint)channels << 56) | ((ulong)(uint)sampleRate << 32) | ((ulong)(uint)frameLength << 16) | (uint)frameSize);
            for (var c = 0; c < channels; c++)
            {
                ulong history = 0;
                ulong weights = 0;
                for (var i = 0; i < 4; i++)
                {
                    history = (history << 16) | (ushort)lms[c].History(i);
                    weights = (weights << 16) | (ushort)lms[c].Weight(i);
                }

                Write(output, ref p, history);
                Write(output, ref p, weights);
            }

            for (var sampleIndex = 0; sampleIndex < frameLength; sampleIndex += SliceLength)
            {
                for (var c = 0; c < channels; c++)
                {
                    var sliceLength = Math.Min(SliceLength, frameLength - sampleIndex);
                    var first = ((start + sampleIndex) * channels) + c;
                    var slice = EncodeSlice(samples, first, sliceLength, channels, ref lms[c], ref previousScale[c]);
                    Write(output, ref p, slice << ((SliceLength - sliceLength) * 3));
                }
            }
        }

        return output;
    }

    /// <summary>Decodes to interleaved 16-bit samples.</summary>
    public static short[] Decode(ReadOnlySpan<byte> data, out int channels, out int sampleRate)
    {
        if (data.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(data) != Magic)
        {
            throw new InvalidDataException("Not a QOA file.");
        }

        var perChannel = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        channels = data[8];
        sampleRate = (data[9] << 16) | (data[10] << 8) | data[11];
        if (channels == 0)
        {
            throw new InvalidDataException("QOA frame without channels.");
        }

        var output = new short[(long)perChannel * channels];
        var lms = new Lms[channels];
        var p = 8;
        var written = 0;
        while (written < perChannel && p + 8 <= data.Length)
        {
            var header = Read(data, ref p);
            var frameChannels = (int)(header >> 56);
            var frameLength = (int)((header >> 16) & 0xFFFF);
            if (frameChannels != channels || frameLength == 0 || written + frameLength > perChannel)
            {
                throw new InvalidDataException("Inconsistent QOA frame.");
            }

            for (var c = 0; c < channels; c++)
            {
                var history = Read(data, ref p);
                var weights = Read(data, ref p);
                lms[c] = Lms.From(history, weights);
            }

            for (var sampleIndex = 0; sampleIndex < frameLength; sampleIndex += SliceLength)
            {
                for (var c = 0; c < channels; c++)
                {
                    var slice = Read(data, ref p);
                    var scale = (int)(slice >> 60);
                    slice <<= 4;
                    var end = Math.Min(sampleIndex + SliceLength, frameLength);
                    for (var s = sampleIndex; s < end; s++)
                    {
                        var predicted = lms[c].Predict();
                        var quantized = (int)(slice >> 61);
                        var dequantized = Dequant[scale, quantized];
                        var reconstructed = ClampS16(predicted + dequantized);
                        output[((written + s) * channels) + c] = (short)reconstructed;
                        slice <<= 3;
                        lms[c].Update(reconstructed, dequantized);
                    }
                }
            }

            written += frameLength;
        }

        if (written != perChannel)
        {
            throw new InvalidDataException("QOA file is truncated.");
        }

        return output;
    }

    private static ulong EncodeSlice(ReadOnlySpan<short> samples, int first, int length, int stride, ref Lms state, ref int previousScale)
    {
        var bestRank = ulong.MaxValue;
        ulong bestSlice = 0;
        var bestLms = state;
        var bestScale = 0;
        for (var i = 0; i < 16; i++)
        {
            var scale = (i + previousScale) % 16;
            var lms = state;
            ulong slice = (ulong)scale;
            ulong rank = 0;
            for (var n = 0; n < length; n++)
            {
                int sample = samples[first + (n * stride)];
                var predicted = lms.Predict();
                var residual = sample - predicted;
                var scaled = Div(residual, scale);
                var clamped = Math.Clamp(scaled, -8, 8);
                var quantized = QuantTable[clamped + 8];
                var dequantized = Dequant[scale, quantized];
                var reconstructed = ClampS16(predicted + dequantized);
                var penalty = unchecked((lms.Weight(0) * lms.Weight(0)) + (lms.Weight(1) * lms.Weight(1)) + (lms.Weight(2) * lms.Weight(2)) + (lms.Weight(3) * lms.Weight(3))) >> 18;
                penalty = Math.Max(0, penalty - 0x8ff);
                long error = sample - reconstructed;
                rank += (ulong)(error * error) + (ulong)((long)penalty * penalty);
                if (rank > bestRank)
                {
                    break;
                }

                lms.Update(reconstructed, dequantized);
                slice = (slice << 3) | (uint)quantized;
            }

            if (rank < bestRank)
            {
                bestRank = rank;
                bestSlice = slice;
                bestLms = lms;
                bestScale = scale;
            }
        }

        previousScale = bestScale;
        state = bestLms;
        return bestSlice;
    }

    private static int Div(int value, int scale)
    {
        var n = ((value * Reciprocals[scale]) + (1 << 15)) >> 16;
        return n + (Math.Sign(value) - Math.Sign(n));
    }

    private static int ClampS16(int v) => v < -32768 ? -32768 : v > 32767 ? 32767 : v;

    private static void Write(byte[] output, ref int p, ulong value)
    {
        BinaryPrimitives.WriteUInt64BigEndian(output.AsSpan(p), value);
        p += 8;
    }

    private static ulong Read(ReadOnlySpan<byte> data, ref int p)
    {
        if (p + 8 > data.Length)
        {
            throw new InvalidDataException("QOA file is truncated.");
        }

        var value = BinaryPrimitives.ReadUInt64BigEndian(data[p..]);
        p += 8;
        return value;
    }

    private static int[] BuildReciprocals()
    {
        var table = new int[16];
        for (var i = 0; i < 16; i++)
        {
            table[i] = ((1 << 16) + ScaleFactors[i] - 1) / ScaleFactors[i];
        }

        return table;
    }

    private static int[,] BuildDequant()
    {
        // scale * {0.75, 2.5, 4.5, 7}, rounded half away from zero, with alternating signs.
        var table = new int[16, 8];
        int[] numerators = [3, 5, 9, 7];
        int[] denominators = [4, 2, 2, 1];
        for (var s = 0; s < 16; s++)
        {
            for (var q = 0; q < 4; q++)
            {
                var value = ((ScaleFactors[s] * numerators[q] * 2) + denominators[q]) / (denominators[q] * 2);
                table[s, q * 2] = value;
                table[s, (q * 2) + 1] = -value;
            }
        }

        return table;
    }

    private struct Lms
    {
        private int h0, h1, h2, h3;
        private int w0, w1, w2, w3;

        public static Lms Initial() => new() { w2 = -(1 << 13), w3 = 1 << 14 };

        public static Lms From(ulong history, ulong weights) => new()
        {
            h0 = (short)(history >> 48), h1 = (short)(history >> 32), h2 = (short)(history >> 16), h3 = (short)history,
            w0 = (short)(weights >> 48), w1 = (short)(weights >> 32), w2 = (short)(weights >> 16), w3 = (short)weights,
        };

        public readonly int History(int i) => i switch { 0 => h0, 1 => h1, 2 => h2, _ => h3 };

        public readonly int Weight(int i) => i switch { 0 => w0, 1 => w1, 2 => w2, _ => w3 };

        public readonly int Predict() => unchecked((w0 * h0) + (w1 * h1) + (w2 * h2) + (w3 * h3)) >> 13;

        public void Update(int sample, int residual)
        {
            var delta = residual >> 4;
            w0 += h0 < 0 ? -delta : delta;
            w1 += h1 < 0 ? -delta : delta;
            w2 += h2 < 0 ? -delta : delta;
            w3 += h3 < 0 ? -delta : delta;
            h0 = h1;
            h1 = h2;
            h2 = h3;
            h3 = sample;
        }
    }
}
