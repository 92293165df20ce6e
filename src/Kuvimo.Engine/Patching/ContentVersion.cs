using System.Globalization;

namespace Kuvimo.Engine.Patching;

/// <summary>A four-part content version (major.minor.build.revision); all zero is the empty one.</summary>
public readonly record struct ContentVersion(int Major, int Minor, int Build, int Revision) : IComparable<ContentVersion>
{
    public static ContentVersion Empty => default;

    public bool IsEmpty => this == default;

    public static bool TryParse(string? text, out ContentVersion version)
    {
        version = default;
        var parts = (text ?? string.Empty).Trim().Split('.');
        if (parts.Length is < 1 or > 4)
        {
            return false;
        }

        var numbers = new int[4];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return false;
            }
        }

        version = new ContentVersion(numbers[0], numbers[1], numbers[2], numbers[3]);
        return true;
    }

    public static ContentVersion Parse(string text) =>
        TryParse(text, out var version) ? version : throw new FormatException($"'{text}' is not a version.");

    public int CompareTo(ContentVersion other) =>
        (Major, Minor, Build, Revision).CompareTo((other.Major, other.Minor, other.Build, other.Revision));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Build}.{Revision}");
}

/// <summary>A readable size: "850 B", "12,5 KB", "3,4 MB" (Indonesian decimal comma).</summary>
public static class ByteSize
{
    private static readonly CultureInfo Indonesian = CultureInfo.GetCultureInfo("id-ID");

    public static string ToReadable(long bytes)
    {
        string[] units = ["B", "KB", "MB", "GB", "TB"];
        double value = Math.Max(0, bytes);
        var unit = 0;
        while (value >= 1024 && unit < units.Length - 1)
        {
            value /= 1024;
            unit++;
        }

        return unit == 0 ? $"{bytes} B" : value.ToString(value < 10 ? "0.#" : "0", Indonesian) + " " + units[unit];
    }
}
