namespace Kuvimo.ContentTool.Synth;

/// <summary>A small deterministic generator (xorshift64*).</summary>
public sealed class DemoRandom
{
    private ulong state;

    public DemoRandom(ulong seed)
    {
        state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    public static ulong SeedOf(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hash = 14695981039346656037UL;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return hash;
    }

    public ulong Next()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, max).</summary>
    public int Below(int max) => (int)(Next() % (ulong)max);

    public int Between(int min, int maxInclusive) => min + Below(maxInclusive - min + 1);

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];
}

/// <summary>Makes new tunes: four two-bar phrases (A A' B A'') over a major or minor scale, with
/// rhythms and tempo that suit the style.</summary>
public static class TuneGenerator
{
    // White keys from G3 to G5.
    private static readonly int[] Scale = [55, 57, 59, 60, 62, 64, 65, 67, 69, 71, 72, 74, 76, 77, 79];

    private static readonly double[][] Rhythms =
    [
        [1, 1, 1, 1, 1, 1, 2],
        [0.5, 0.5, 1, 1, 1, 1, 1, 2],
        [1.5, 0.5, 1, 1, 1.5, 0.5, 2],
        [1, 0.5, 0.5, 1, 1, 2, 2],
        [0.5, 0.5, 0.5, 0.5, 1, 1, 1, 1, 2],
        [2, 1, 1, 1, 1, 2],
        [1, 1, 0.5, 0.5, 1, 1, 1, 2],
        [0.5, 1, 0.5, 1, 1, 0.5, 1, 0.5, 2],
    ];

    private static readonly int[] Steps = [-2, -1, -1, -1, 0, 1, 1, 1, 2, 2, 3, -3];

    public static IReadOnlyList<Note> Melody(Style style, ulong seed, out double tempo)
    {
        var random = new DemoRandom(seed);
        tempo = style switch
        {
            Style.Rock => random.Between(120, 144),
            Style.Dangdut => random.Between(124, 138),
            Style.Indie => random.Between(84, 110),
            Style.Tiktok => random.Between(118, 150),
            _ => random.Between(96, 122),
        };
        var minor = random.Below(10) < 3;
        var tonic = minor ? 8 : 3; // index of A4 or C4 in the scale
        var rhythmA = PickRhythm(random, style);
        var rhythmB = PickRhythm(random, style);
        var a = Phrase(random, rhythmA, tonic + 2, tonic, endOn: tonic + 1);
        var a2 = Resolve(random, a, tonic);
        var b = Phrase(random, rhythmB, tonic + 4, tonic, endOn: tonic + 4);
        var a3 = Resolve(random, a, tonic);
        return [.. a, .. a2, .. b, .. a3];
    }

    private static double[] PickRhythm(DemoRandom random, Style style)
    {
        var rhythm = random.Pick(Rhythms);
        return style == Style.Tiktok && random.Below(2) == 0
            ? [.. rhythm.Take(rhythm.Length - 1).SelectMany(d => d >= 1 ? new[] { d / 2, d / 2 } : [d]), rhythm[^1]]
            : rhythm;
    }

    private static List<Note> Phrase(DemoRandom random, double[] rhythm, int start, int tonic, int endOn)
    {
        var notes = new List<Note>(rhythm.Length);
        var index = start;
        for (var i = 0; i < rhythm.Length; i++)
        {
            if (i == rhythm.Length - 1)
            {
                index = endOn;
            }
            else if (i > 0)
            {
                index = Math.Clamp(index + random.Pick(Steps), tonic - 2, Math.Min(Scale.Length - 1, tonic + 9));
            }

            notes.Add(new Note(Scale[index], rhythm[i]));
        }

        return notes;
    }

    private static List<Note> Resolve(DemoRandom random, List<Note> phrase, int tonic)
    {
        var notes = new List<Note>(phrase);
        var last = notes.Count - 1;
        notes[last] = notes[last] with { Pitch = Scale[tonic] };
        if (last >= 2)
        {
            var before = Math.Clamp(tonic + random.Pick([1, 2, -1]), 0, Scale.Length - 1);
            notes[last - 1] = notes[last - 1] with { Pitch = Scale[before] };
        }

        return notes;
    }
}
