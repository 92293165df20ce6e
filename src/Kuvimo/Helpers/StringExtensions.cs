namespace Kuvimo.Helpers;

public static class StringExtensions
{
    /// <summary>Null or empty gives the empty text; otherwise the first character in upper case
    /// (invariant rules, so "i" never becomes a dotted capital) and the rest unchanged.</summary>
    public static string UppercaseFirst(this string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return string.Empty;
        }

        var first = char.ToUpperInvariant(s[0]);
        return first == s[0] ? s : string.Concat(new ReadOnlySpan<char>(in first), s.AsSpan(1));
    }
}
