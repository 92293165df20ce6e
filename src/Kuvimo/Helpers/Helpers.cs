using Kuvimo.Engine.Randomness;

namespace Kuvimo.Helpers;

/// <summary>Distinct random numbers, for placing the answer options.</summary>
public class Helpers
{
    /// <summary>This instance's generator, made at construction.</summary>
    public Random a;

    /// <summary>Numbers handed out by <see cref="NewRandomNumber"/> since construction or the last reset.</summary>
    public List<int> randomList = [];

    /// <summary>The last number drawn by <see cref="NewRandomNumber"/>.</summary>
    public int MyNumber;

    public Helpers()
    {
        a = new Random();
    }

    /// <summary>A seeded instance, for repeatable draws in tests.</summary>
    public Helpers(int seed)
    {
        a = new Random(seed);
    }

    /// <summary>A number of [min, max) not handed out before (equal bounds stand for min).
    /// Throws <see cref="InvalidOperationException"/> at once when every number of the range
    /// has been handed out, instead of drawing for ever.</summary>
    public int NewRandomNumber(int min, int max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        var size = Math.Max(1L, (long)max - min);
        var used = 0L;
        foreach (var n in new HashSet<int>(randomList))
        {
            if (n >= min && (n < max || (max == min && n == min)))
            {
                used++;
            }
        }

        if (used >= size)
        {
            throw new InvalidOperationException(
                $"NewRandomNumber({min}, {max}): all {size} numbers of the range were already handed out; call ResetList first.");
        }

        int number;
        do
        {
            number = a.Next(min, max);
        }
        while (randomList.Contains(number));

        MyNumber = number;
        randomList.Add(number);
        return number;
    }

    /// <summary>A number drawn from the shared generator in [fromNr, exclusiveToNr) other than
    /// <paramref name="exceptNr"/>. Throws <see cref="InvalidOperationException"/> at once when
    /// the range holds no other number.</summary>
    public int RandomExcept(int fromNr, int exclusiveToNr, int exceptNr)
    {
        // The shared generator gives the bound for equal bounds and (to, from] for reversed ones.
        long low, high;
        if (fromNr == exclusiveToNr)
        {
            (low, high) = (fromNr, fromNr);
        }
        else if (fromNr < exclusiveToNr)
        {
            (low, high) = (fromNr, exclusiveToNr - 1L);
        }
        else
        {
            (low, high) = (exclusiveToNr + 1L, fromNr);
        }

        var allowed = high - low + 1 - (exceptNr >= low && exceptNr <= high ? 1 : 0);
        if (allowed <= 0)
        {
            throw new InvalidOperationException(
                $"RandomExcept({fromNr}, {exclusiveToNr}, {exceptNr}): the range holds no number other than {exceptNr}.");
        }

        int number;
        do
        {
            number = Rng.Range(fromNr, exclusiveToNr);
        }
        while (number == exceptNr);

        return number;
    }

    /// <summary>A number of [0, n) that is not in <paramref name="x"/>, drawn with a new
    /// generator. Throws <see cref="InvalidOperationException"/> when <paramref name="x"/>
    /// covers all of [0, n).</summary>
    public int random_except_list(int n, IEnumerable<int> x) => RandomExceptList(n, x, new Random());

    /// <summary>Empties <see cref="randomList"/>.</summary>
    public void ResetList() => randomList.Clear();

    internal static int RandomExceptList(int n, IEnumerable<int> x, Random random)
    {
        ArgumentNullException.ThrowIfNull(x);

        // The mapping needs x sorted, distinct and inside [0, n); a copy makes any input fit.
        var excluded = new SortedSet<int>(x.Where(v => v >= 0 && v < n)).ToArray();
        var free = n - excluded.Length;
        if (free <= 0)
        {
            throw new InvalidOperationException($"random_except_list({n}, …): no number of [0, {n}) is left.");
        }

        var r = random.Next(0, free);
        for (var i = 0; i < excluded.Length; i++)
        {
            if (r + i < excluded[i])
            {
                return r + i;
            }
        }

        return r + excluded.Length;
    }
}
