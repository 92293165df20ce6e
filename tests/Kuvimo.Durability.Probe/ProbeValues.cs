using System.Globalization;

namespace Kuvimo.Durability.Probe;

/// <summary>The values the probe writes, so the test can tell a whole value from a torn one.</summary>
public static class ProbeValues
{
    public const int KeyCount = 24;

    public static string Key(int i) => "k" + i.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A text that names its counter and carries a filler whose length and letters
    /// follow from it, with characters that JSON must escape.</summary>
    public static string Text(long n)
    {
        var filler = new string((char)('a' + (n % 26)), (int)(n % 900));
        return $"{n}:é\"\\\n{filler}";
    }

    public static string Escape(string text) => text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
}
