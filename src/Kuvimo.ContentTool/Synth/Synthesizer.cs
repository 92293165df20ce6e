namespace Kuvimo.ContentTool.Synth;

/// <summary>Arrangement styles, one per genre.</summary>
public enum Style
{
    Pop,
    Rock,
    Dangdut,
    Indie,
    Tiktok,
}

/// <summary>Renders a melody as a small band arrangement (lead, chords, bass, drums) at 22.05 kHz.
/// Only basic IEEE arithmetic is used (our own sine, no library transcendental functions), so
/// the samples are the same on every machine and runtime.</summary>
public static class Synthesizer
{
    public const int Rate = 22050;

    private static readonly double[] Frequencies = BuildFrequencies();

    // Chords of C major: I, V, IV, vi, ii, and E major, the dominant of A minor (used only in bars
    // whose melody has a G sharp).
    private static readonly (int Root, int[] Tones)[] Chords =
    [
        (0, [0, 4, 7]),
        (7, [7, 11, 2]),
        (5, [5, 9, 0]),
        (9, [9, 0, 4]),
        (2, [2, 5, 9]),
        (4, [4, 8, 11]),
    ];

    // Preference on ties: a major tune leans on I, V, IV; a tune ending on A (A minor) on vi.
    private static readonly int[] MajorOrder = [0, 1, 2, 3, 4];
    private static readonly int[] MinorOrder = [3, 5, 4, 0, 1, 2];

    public static float[] Render(IReadOnlyList<Note> melody, Style style, double tempo, int transpose, int beatsPerBar, double seconds)
    {
        ArgumentNullException.ThrowIfNull(melody);
        var beat = 60.0 / tempo;
        var passBeats = melody.Sum(n => n.Beats);
        passBeats = Math.Ceiling(passBeats / beatsPerBar) * beatsPerBar;
        var bars = (int)(passBeats / beatsPerBar);
        var chords = ChooseChords(melody, beatsPerBar, bars);
        var total = (int)(seconds * Rate) + Rate;
        var buffer = new double[total];
        var passes = (int)Math.Ceiling((seconds + 1) / (passBeats * beat));

        for (var pass = 0; pass < passes; pass++)
        {
            var offset = pass * passBeats;
            var position = 0.0;
            foreach (var note in melody)
            {
                if (note.Pitch is { } pitch)
                {
                    Lead(buffer, style, Frequency(pitch + transpose), (offset + position) * beat, note.Beats * beat);
                }

                position += note.Beats;
            }

            for (var bar = 0; bar < bars; bar++)
            {
                var start = (offset + (bar * beatsPerBar)) * beat;
                Accompany(buffer, style, chords[bar], transpose, start, beat, beatsPerBar, pass * bars + bar);
            }
        }

        var output = new float[total];
        for (var i = 0; i < total; i++)
        {
            output[i] = (float)buffer[i];
        }

        return output;
    }

    /// <summary>sin(2π·cycles) from a Taylor polynomial after folding into a quarter period.</summary>
    public static double Sin01(double cycles)
    {
        var t = cycles - Math.Floor(cycles);
        if (t >= 0.5)
        {
            t -= 1.0;
        }

        if (t > 0.25)
        {
            t = 0.5 - t;
        }
        else if (t < -0.25)
        {
            t = -0.5 - t;
        }

        var x = 6.283185307179586 * t;
        var x2 = x * x;
        return x * (1 - (x2 / 6 * (1 - (x2 / 20 * (1 - (x2 / 42 * (1 - (x2 / 72 * (1 - (x2 / 110))))))))));
    }

    public static double Frequency(int midi) => Frequencies[Math.Clamp(midi, 0, 127)];

    private static (int Root, int[] Tones)[] ChooseChords(IReadOnlyList<Note> melody, int beatsPerBar, int bars)
    {
        var weights = new double[bars, 12];
        var position = 0.0;
        foreach (var note in melody)
        {
            if (note.Pitch is { } pitch)
            {
                var bar = Math.Min(bars - 1, (int)(position / beatsPerBar));
                var strong = position % beatsPerBar == 0 ? 1.5 : 1.0;
                weights[bar, pitch % 12] += note.Beats * strong;
            }

            position += note.Beats;
        }

        var minor = melody.LastOrDefault(n => n.Pitch is not null).Pitch % 12 == 9;
        var order = minor ? MinorOrder : MajorOrder;
        var result = new (int, int[])[bars];
        for (var bar = 0; bar < bars; bar++)
        {
            var best = order[0];
            var bestScore = -1.0;
            foreach (var c in order)
            {
                if (Chords[c].Root == 4 && weights[bar, 8] <= 0)
                {
                    continue;
                }

                var score = Chords[c].Tones.Sum(t => weights[bar, t]);
                if (score > bestScore + 1e-9)
                {
                    best = c;
                    bestScore = score;
                }
            }

            result[bar] = Chords[bar == bars - 1 ? order[0] : best];
        }

        return result;
    }

    private static void Lead(double[] buffer, Style style, double f, double start, double length)
    {
        var (attack, sustain, gain) = style switch
        {
            Style.Indie => (0.03, 0.6, 0.30),
            Style.Rock => (0.008, 0.8, 0.22),
            Style.Dangdut => (0.02, 0.8, 0.32),
            Style.Tiktok => (0.005, 0.6, 0.22),
            _ => (0.01, 0.7, 0.30),
        };
        var gate = length * 0.92;
        var release = 0.06;
        var first = (int)(start * Rate);
        var count = (int)((gate + release) * Rate);
        var vibratoRate = style == Style.Dangdut ? 6.0 : 5.5;
        var vibratoDepth = style switch { Style.Dangdut => 0.008, Style.Indie => 0.003, Style.Rock => 0.0, _ => 0.004 };
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / Rate;
            var env = t < attack ? t / attack : 1 - ((1 - sustain) * Math.Min(1, (t - attack) / 0.12));
            if (t > gate)
            {
                env *= Math.Max(0, 1 - ((t - gate) / release));
            }

            var vibrato = t > 0.15 ? vibratoDepth * f / (6.283185307179586 * vibratoRate) * Sin01(vibratoRate * (t - 0.15)) * Math.Min(1, (t - 0.15) / 0.2) : 0;
            var p = (f * t) + vibrato;
            double v = style switch
            {
                Style.Rock => SoftClip(1.8 * Saw(p, 7) * 0.6),
                Style.Dangdut => Sin01(p) + (0.08 * Sin01(2 * p)) + (0.03 * Noise(first + n, 11)),
                Style.Indie => Sin01(p) - (Sin01(3 * p) / 9) + (Sin01(5 * p) / 25),
                Style.Tiktok => 0.7 * (Sin01(p) + (Sin01(3 * p) / 3) + (Sin01(5 * p) / 5) + (Sin01(7 * p) / 7)),
                _ => (0.55 * Sin01(p)) + (0.25 * Sin01(2 * p)) + (0.12 * Sin01(3 * p)) + (0.05 * Sin01(4 * p)),
            };
            buffer[first + n] += v * env * gain;
        }
    }

    private static void Accompany(double[] buffer, Style style, (int Root, int[] Tones) chord, int transpose, double start, double beat, int beatsPerBar, int barNumber)
    {
        var root2 = 36 + ((chord.Root + transpose + 12) % 12);
        var triad = chord.Tones.Select(t => 60 + ((t + transpose + 12) % 12) - (((t + transpose + 12) % 12) > 7 ? 12 : 0)).ToArray();
        for (var b = 0; b < beatsPerBar; b++)
        {
            var at = start + (b * beat);
            switch (style)
            {
                case Style.Pop:
                    foreach (var tone in triad)
                    {
                        Pluck(buffer, Frequency(tone), at, 0.7, 0.07);
                    }

                    if (b % 2 == 0)
                    {
                        Bass(buffer, Frequency(root2), at, beat * 1.8, 0.28);
                        Kick(buffer, at);
                    }
                    else
                    {
                        Snare(buffer, at, 0.9);
                    }

                    Hat(buffer, at, 1);
                    Hat(buffer, at + (beat / 2), 0.6);
                    break;

                case Style.Rock:
                    for (var half = 0; half < 2; half++)
                    {
                        var t = at + (half * beat / 2);
                        PowerChord(buffer, Frequency(root2 + 12), t, beat * 0.45);
                        Bass(buffer, Frequency(root2), t, beat * 0.45, 0.22);
                        Hat(buffer, t, 1.3);
                    }

                    if (b % 2 == 0)
                    {
                        Kick(buffer, at);
                        if (b == 2)
                        {
                            Kick(buffer, at + (beat / 2));
                        }
                    }
                    else
                    {
                        Snare(buffer, at, 1.2);
                    }

                    break;

                case Style.Dangdut:
                    foreach (var tone in triad)
                    {
                        Pluck(buffer, Frequency(tone), at + (beat / 2), 0.25, 0.06);
                    }

                    Bass(buffer, Frequency(b % 2 == 0 ? root2 : root2 + 7), at, beat * 0.9, 0.26);
                    if (b % 2 == 0)
                    {
                        Kendang(buffer, at, low: true);
                        Kendang(buffer, at + (beat * 0.75), low: false);
                    }
                    else
                    {
                        Kendang(buffer, at, low: false);
                        Kendang(buffer, at + (beat / 2), low: true);
                    }

                    Hat(buffer, at + (beat / 2), 0.5);
                    break;

                case Style.Indie:
                    for (var e = 0; e < 2; e++)
                    {
                        var step = (b * 2) + e;
                        var tone = step % 4 == 3 ? triad[0] + 12 : triad[step % 4];
                        Pluck(buffer, Frequency(tone), at + (e * beat / 2), 0.9, 0.08);
                    }

                    if (b == 0)
                    {
                        Bass(buffer, Frequency(root2), at, beat * beatsPerBar * 0.95, 0.22);
                        Kick(buffer, at, 0.7);
                    }
                    else if (b % 2 == 1)
                    {
                        Snare(buffer, at, 0.5);
                    }

                    Hat(buffer, at, 0.5);
                    break;

                default:
                    if (b == 0)
                    {
                        foreach (var tone in triad)
                        {
                            Pad(buffer, Frequency(tone), at, beat * beatsPerBar);
                        }
                    }

                    if (b == 0 || (b == 1 && barNumber % 2 == 0) || b == 2)
                    {
                        var t = b == 1 ? at + (beat / 2) : at;
                        Bass808(buffer, Frequency(root2), t, beat * 1.2);
                        Kick(buffer, t, 0.8);
                    }

                    if (b % 2 == 1)
                    {
                        Snare(buffer, at, 1.0);
                    }

                    var roll = b == beatsPerBar - 1 && barNumber % 2 == 1 ? 8 : 4;
                    for (var h = 0; h < roll; h++)
                    {
                        Hat(buffer, at + (h * beat / roll), h % 2 == 0 ? 0.8 : 0.5);
                    }

                    break;
            }
        }
    }

    private static void Pluck(double[] buffer, double f, double start, double length, double gain)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / Rate;
            var decay = 1 - (t / length);
            var env = Math.Min(1, t / 0.004) * decay * decay;
            buffer[first + n] += ((Sin01(f * t) + (0.3 * Sin01(2 * f * t)) + (0.1 * Sin01(3 * f * t))) * env * gain);
        }
    }

    private static void Pad(double[] buffer, double f, double start, double length)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / Rate;
            var env = Math.Min(1, t / 0.15) * Math.Min(1, (length - t) / 0.15);
            buffer[first + n] += ((Sin01(f * t) + (0.4 * Sin01(2.002 * f * t)) + (0.2 * Sin01(3 * f * t))) * env * 0.035);
        }
    }

    private static void Bass(double[] buffer, double f, double start, double length, double gain)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / Rate;
            var env = Math.Min(1, t / 0.006) * Math.Min(1, (length - t) / 0.03) * (1 - (0.4 * t / length));
            buffer[first + n] += ((Sin01(f * t) + (0.35 * Sin01(2 * f * t)) + (0.1 * Sin01(3 * f * t))) * env * gain);
        }
    }

    private static void Bass808(double[] buffer, double f, double start, double length)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        const double drop = 0.05;
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / Rate;
            var u = Math.Min(t, drop) / drop;
            var phase = (f * t) + (f * 0.5 * drop / 3 * (1 - ((1 - u) * (1 - u) * (1 - u))));
            var decay = 1 - (t / length);
            buffer[first + n] += SoftClip(1.5 * Sin01(phase)) * decay * Math.Min(1, t / 0.003) * 0.32;
        }
    }

    private static void PowerChord(double[] buffer, double f, double start, double length)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / Rate;
            var env = Math.Min(1, t / 0.004) * (1 - (t / length));
            var v = Saw(f * t, 6) + Saw(1.4983070768766815 * f * t, 6);
            buffer[first + n] += SoftClip(2.2 * v * 0.5) * env * 0.09;
        }
    }

    private static void Kick(double[] buffer, double start, double gain = 1)
    {
        var first = (int)(start * Rate);
        const double length = 0.25, drop = 0.08;
        var count = (int)(length * Rate);
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / Rate;
            var u = Math.Min(t, drop) / drop;
            var phase = (45 * t) + (75 * drop / 3 * (1 - ((1 - u) * (1 - u) * (1 - u))));
            var decay = 1 - (t / length);
            buffer[first + n] += Sin01(phase) * decay * decay * 0.5 * gain;
        }
    }

    private static void Snare(double[] buffer, double start, double gain)
    {
        var first = (int)(start * Rate);
        const double length = 0.15;
        var count = (int)(length * Rate);
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / Rate;
            var d = 1 - (t / length);
            var tone = t < 0.08 ? (1 - (t / 0.08)) * (1 - (t / 0.08)) * Sin01(190 * t) : 0;
            buffer[first + n] += ((Noise(first + n, 3) * d * d * 0.16) + (tone * 0.14)) * gain;
        }
    }

    private static void Hat(double[] buffer, double start, double gain)
    {
        var first = (int)(start * Rate);
        const double length = 0.04;
        var count = (int)(length * Rate);
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / Rate;
            var d = 1 - (t / length);
            var high = Noise(first + n, 7) - Noise(first + n - 1, 7);
            buffer[first + n] += high * d * d * 0.035 * gain;
        }
    }

    private static void Kendang(double[] buffer, double start, bool low)
    {
        var first = (int)(start * Rate);
        var length = low ? 0.3 : 0.09;
        var count = (int)(length * Rate);
        for (var n = 0; n < count && first + n < buffer.Length; n++)
        {
            var t = (double)n / Rate;
            var d = 1 - (t / length);
            double v;
            if (low)
            {
                const double drop = 0.12;
                var u = Math.Min(t, drop) / drop;
                var phase = (90 * t) + (70 * drop / 3 * (1 - ((1 - u) * (1 - u) * (1 - u))));
                v = Sin01(phase) * d * d * 0.42;
            }
            else
            {
                v = ((Noise(first + n, 5) * 0.5) + Sin01(420 * t)) * d * d * 0.16;
            }

            buffer[first + n] += v;
        }
    }

    private static double Saw(double phase, int harmonics)
    {
        double sum = 0;
        for (var k = 1; k <= harmonics; k++)
        {
            sum += Sin01(k * phase) / k;
        }

        return sum;
    }

    private static double SoftClip(double x) => x / (1 + Math.Abs(x));

    /// <summary>White noise in [-1, 1) from a hash of the sample index, so no state is carried.</summary>
    private static double Noise(int index, uint salt)
    {
        var x = (uint)index * 0x9E3779B1u ^ (salt * 0x85EBCA77u);
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (x / 2147483648.0) - 1.0;
    }

    private static double[] BuildFrequencies()
    {
        const double semitone = 1.0594630943592953;
        var table = new double[128];
        table[69] = 440;
        for (var i = 70; i < 128; i++)
        {
            table[i] = table[i - 1] * semitone;
        }

        for (var i = 68; i >= 0; i--)
        {
            table[i] = table[i + 1] / semitone;
        }

        return table;
    }
}
