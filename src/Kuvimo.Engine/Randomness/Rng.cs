namespace Kuvimo.Engine.Randomness;

/// <summary>The shared uniform generator. Unseeded in the game; tests seed it for repeatable draws.</summary>
public static class Rng
{
    private static System.Random shared = new();

    /// <summary>Number of draws since the last seed; lets tests check that nothing was drawn.</summary>
    public static long Draws { get; private set; }

    public static void Seed(int seed)
    {
        shared = new System.Random(seed);
        Draws = 0;
    }

    /// <summary>Uniform integer in [minInclusive, maxExclusive); equal bounds give the bound.
    /// Reversed bounds draw from [max, min) the same way.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        Draws++;
        if (minInclusive == maxExclusive)
        {
            return minInclusive;
        }

        return minInclusive < maxExclusive
            ? shared.Next(minInclusive, maxExclusive)
            : maxExclusive + 1 + shared.Next(0, minInclusive - maxExclusive);
    }

    /// <summary>Uniform real in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        Draws++;
        return minInclusive + (float)shared.NextDouble() * (maxInclusive - minInclusive);
    }

    /// <summary>Uniform real in [0, 1].</summary>
    public static float Value
    {
        get
        {
            Draws++;
            return (float)shared.NextDouble();
        }
    }
}
