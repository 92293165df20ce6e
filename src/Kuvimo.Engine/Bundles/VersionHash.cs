using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Kuvimo.Engine.Bundles;

/// <summary>A 128-bit content hash that, with a bundle's address, keys the bundle cache.
/// It is the first 16 bytes of the SHA-256 of the content, written as 32 lower-case hex digits.</summary>
public readonly struct VersionHash : IEquatable<VersionHash>
{
    private readonly ulong high;
    private readonly ulong low;

    public VersionHash(ulong high, ulong low)
    {
        this.high = high;
        this.low = low;
    }

    /// <summary>The all-zero value, which stands for "no version".</summary>
    public static VersionHash Empty => default;

    public bool IsEmpty => high == 0 && low == 0;

    public static VersionHash Compute(ReadOnlySpan<byte> data)
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, digest);
        return FromDigest(digest);
    }

    /// <summary>The hash of the text's UTF-8 bytes.</summary>
    public static VersionHash Compute(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Compute(Encoding.UTF8.GetBytes(text));
    }

    public static VersionHash ComputeFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return FromDigest(SHA256.HashData(stream));
    }

    /// <summary>Takes the first 16 bytes of a SHA-256 digest.</summary>
    public static VersionHash FromDigest(ReadOnlySpan<byte> digest)
    {
        if (digest.Length < 16)
        {
            throw new ArgumentException("A digest of at least 16 bytes is needed.", nameof(digest));
        }

        return new VersionHash(BinaryPrimitives.ReadUInt64BigEndian(digest), BinaryPrimitives.ReadUInt64BigEndian(digest[8..]));
    }

    /// <summary>Parses exactly 32 hex digits (either case, nothing around them).</summary>
    public static bool TryParse(string? text, out VersionHash hash)
    {
        hash = default;
        if (text is null || text.Length != 32)
        {
            return false;
        }

        ulong h = 0;
        ulong l = 0;
        for (var i = 0; i < 32; i++)
        {
            var digit = HexValue(text[i]);
            if (digit < 0)
            {
                return false;
            }

            if (i < 16)
            {
                h = (h << 4) | (uint)digit;
            }
            else
            {
                l = (l << 4) | (uint)digit;
            }
        }

        hash = new VersionHash(h, l);
        return true;
    }

    public static VersionHash Parse(string text) =>
        TryParse(text, out var hash) ? hash : throw new FormatException("A version hash is 32 hexadecimal digits.");

    public override string ToString() => string.Create(32, this, static (span, value) =>
    {
        value.high.TryFormat(span, out _, "x16", System.Globalization.CultureInfo.InvariantCulture);
        value.low.TryFormat(span[16..], out _, "x16", System.Globalization.CultureInfo.InvariantCulture);
    });

    public bool Equals(VersionHash other) => high == other.high && low == other.low;

    public override bool Equals(object? obj) => obj is VersionHash other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(high, low);

    public static bool operator ==(VersionHash left, VersionHash right) => left.Equals(right);

    public static bool operator !=(VersionHash left, VersionHash right) => !left.Equals(right);

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
