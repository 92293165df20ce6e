namespace Kuvimo.ContentTool.Audio;

/// <summary>Cutting, resampling, loudness and conversion of clips. Loudness follows the
/// K-weighted, gated measure of ITU-R BS.1770 at 22.05 kHz, the rate of every clip we ship.</summary>
public static class Processing
{
    public const int TargetRate = 22050;

    /// <summary>Integrated loudness target of every clip, in LUFS.</summary>
    public const double TargetLufs = -16;

    /// <summary>Peak ceiling, about -1 dBFS.</summary>
    private const double PeakCeiling = 0.8912509381337456;

    // Mean-square powers of the gates and of the target: 10^((L + 0.691) / 10).
    private const double AbsoluteGatePower = 1.1724653045822981e-07;
    private const double TargetPower = 0.02945099689996018;

    /// <summary>Cuts [start, start + length) with short fades at both ends, so no clip starts or ends with a click.</summary>
    public static PcmClip Cut(PcmClip clip, double startSeconds, double lengthSeconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var first = (int)Math.Clamp(Math.Round(startSeconds * clip.SampleRate), 0, clip.Samples.Length);
        var count = (int)Math.Clamp(Math.Round(lengthSeconds * clip.SampleRate), 0, clip.Samples.Length - first);
        var samples = clip.Samples.AsSpan(first, count).ToArray();
        var fade = Math.Min(count / 2, clip.SampleRate / 50);
        for (var i = 0; i < fade; i++)
        {
            var g = (float)i / fade;
            samples[i] *= g;
            samples[count - 1 - i] *= g;
        }

        return new PcmClip(samples, clip.SampleRate);
    }

    /// <summary>Resamples with a windowed-sinc filter (band-limited when lowering the rate).</summary>
    public static PcmClip Resample(PcmClip clip, int rate)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleRate == rate)
        {
            return clip;
        }

        const int halfTaps = 16;
        var ratio = (double)clip.SampleRate / rate;
        var cutoff = Math.Min(1.0, 1.0 / ratio) * 0.95;
        var length = (int)Math.Floor(clip.Samples.Length / ratio);
        var output = new float[length];
        var input = clip.Samples;
        for (var i = 0; i < length; i++)
        {
            var center = i * ratio;
            var left = (int)Math.Floor(center) - halfTaps + 1;
            double sum = 0, weight = 0;
            for (var k = left; k < left + (2 * halfTaps); k++)
            {
                var x = k - center;
                var window = 0.5 + (0.5 * Math.Cos(Math.PI * x / (halfTaps + 1)));
                var sinc = Math.Abs(x) < 1e-9 ? 1.0 : Math.Sin(Math.PI * x * cutoff) / (Math.PI * x * cutoff);
                var w = window * sinc * cutoff;
                weight += w;
                if (k >= 0 && k < input.Length)
                {
                    sum += input[k] * w;
                }
            }

            output[i] = (float)(weight > 0 ? sum / weight : 0);
        }

        return new PcmClip(output, rate);
    }

    /// <summary>The K-weighted, gated mean-square power of a 22.05 kHz clip (0 when it is silent).</summary>
    public static double GatedPower(ReadOnlySpan<float> samples)
    {
        var weighted = KWeight(samples);
        var block = TargetRate * 4 / 10;
        var hop = TargetRate / 10;
        if (weighted.Length < block)
        {
            block = weighted.Length;
            hop = Math.Max(1, block);
        }

        var powers = new List<double>();
        for (var start = 0; start + block <= weighted.Length && block > 0; start += hop)
        {
            double sum = 0;
            for (var i = start; i < start + block; i++)
            {
                sum += weighted[i] * weighted[i];
            }

            var z = sum / block;
            if (z > AbsoluteGatePower)
            {
                powers.Add(z);
            }
        }

        if (powers.Count == 0)
        {
            return 0;
        }

        var relativeGate = powers.Average() * 0.1;
        var kept = powers.Where(z => z > relativeGate).ToList();
        return kept.Count == 0 ? 0 : kept.Average();
    }

    /// <summary>Loudness in LUFS, for reports (-inf for silence).</summary>
    public static double Lufs(ReadOnlySpan<float> samples)
    {
        var power = GatedPower(samples);
        return power > 0 ? -0.691 + (10 * Math.Log10(power)) : double.NegativeInfinity;
    }

    /// <summary>Scales to the common loudness target. Peaks above the knee are bent softly under
    /// -1 dBFS rather than lowering the whole clip, so loud, dense clips reach the target too.</summary>
    public static PcmClip Normalise(PcmClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleRate != TargetRate)
        {
            throw new ArgumentException("Normalise works on 22.05 kHz clips.", nameof(clip));
        }

        var power = GatedPower(clip.Samples);
        if (power <= 0)
        {
            return clip;
        }

        var first = Math.Sqrt(TargetPower / power);
        var gain = first;
        var output = new float[clip.Samples.Length];
        for (var pass = 0; pass < 4; pass++)
        {
            for (var i = 0; i < output.Length; i++)
            {
                output[i] = (float)Limit(clip.Samples[i] * gain);
            }

            var reached = GatedPower(output);
            if (reached <= 0)
            {
                break;
            }

            gain = Math.Min(first * 4, gain * Math.Sqrt(TargetPower / reached));
        }

        return new PcmClip(output, clip.SampleRate);
    }

    private static double Limit(double x)
    {
        const double knee = 0.6;
        var magnitude = Math.Abs(x);
        if (magnitude <= knee)
        {
            return x;
        }

        var u = (magnitude - knee) / (PeakCeiling - knee);
        var bent = knee + ((PeakCeiling - knee) * (u / (1 + u)));
        return x < 0 ? -bent : bent;
    }

    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var output = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = (short)Math.Clamp(Math.Round(samples[i] * 32767.0), -32768, 32767);
        }

        return output;
    }

    public static float[] FromPcm16(ReadOnlySpan<short> samples)
    {
        var output = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = samples[i] / 32768f;
        }

        return output;
    }

    private static double[] KWeight(ReadOnlySpan<float> samples)
    {
        // High shelf (head response), then the RLB high-pass; coefficients for 22.05 kHz.
        const double b0 = 1.4798253509777464, b1 = -2.1707286128568293, b2 = 0.8608424847265516;
        const double a1 = -1.3383053360661337, a2 = 0.5082445589136019;
        const double c1 = -1.9783976025901193, c2 = 0.9785144195032509;
        var output = new double[samples.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, u1 = 0, u2 = 0, v1 = 0, v2 = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            var y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            var v = y - (2 * u1) + u2 - (c1 * v1) - (c2 * v2);
            u2 = u1;
            u1 = y;
            v2 = v1;
            v1 = v;
            output[i] = v;
        }

        return output;
    }
}
