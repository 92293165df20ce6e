using Kuvimo.Engine.Randomness;

namespace Kuvimo.Helpers;

/// <summary>Shuffles and small conversions. Every draw comes from the shared generator.</summary>
public static partial class KuvimoHelper
{
    /// <summary>Shuffles in place: i runs down from n, and each step swaps element i−1 with an
    /// element drawn over the whole list (not only the first i).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        var i = n;
        while (i > 1)
        {
            var k = Rng.Range(0, n);
            i--;
            (list[k], list[i]) = (list[i], list[k]);
        }
    }

    /// <summary>The same shuffle; returns the same list.</summary>
    public static List<T> ShuffleWithReturn<T>(List<T> list)
    {
        Shuffle(list);
        return list;
    }

    /// <summary>Removes every element that occurs in <paramref name="itemsToRemove"/>; the rest
    /// keep their order. Returns how many were removed.</summary>
    public static int RemoveAll<T>(List<T> list, IEnumerable<T> itemsToRemove)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(itemsToRemove);
        var remove = new HashSet<T>(itemsToRemove);
        return remove.Count == 0 ? 0 : list.RemoveAll(remove.Contains);
    }

    /// <summary>For each index i, swaps it with an index drawn over the whole array.</summary>
    public static void ShuffleFloat(float[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var n = array.Length;
        for (var i = 0; i < n; i++)
        {
            var j = Rng.Range(0, n);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }
}
