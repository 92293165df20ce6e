namespace Kuvimo.Helpers;

public static class StaticHelpers
{
    /// <summary>False without a source; otherwise whether <paramref name="value"/> occurs in it
    /// under the given comparison.</summary>
    public static bool Contains(string? source, string value, StringComparison comparisonType)
    {
        ArgumentNullException.ThrowIfNull(value);
        return source is not null && source.Contains(value, comparisonType);
    }
}
