namespace Kuvimo.Helpers;

public static class InputExtensions
{
    /// <summary>The minimum when below it, else the maximum when above it, else the value.</summary>
    public static T LimitToRange<T>(this T value, T inclusiveMinimum, T inclusiveMaximum)
        where T : IComparable<T>
    {
        if (value.CompareTo(inclusiveMinimum) < 0)
        {
            return inclusiveMinimum;
        }

        return value.CompareTo(inclusiveMaximum) > 0 ? inclusiveMaximum : value;
    }
}
