using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Kuvimo.Engine.Bundles;

/// <summary>Where the bytes of each uncompressed entry of a zip file lie, read from its central
/// directory and local headers, so clips can be read straight into their arrays with positional
/// reads (from several threads at once). Archives it cannot map (zip64, a damaged directory) give
/// an empty map, and the reader falls back to <see cref="System.IO.Compression.ZipArchive"/>.</summary>
internal static class StoredEntries
{
    private const uint EndOfDirectory = 0x06054b50;
    private const uint DirectoryHeader = 0x02014b50;
    private const uint LocalHeader = 0x04034b50;

    public static Dictionary<string, (long Offset, int Length)> Map(SafeFileHandle file)
    {
        var map = new Dictionary<string, (long, int)>(StringComparer.Ordinal);
        try
        {
            var length = RandomAccess.GetLength(file);
            var tailLength = (int)Math.Min(length, 65557);
            var tail = new byte[tailLength];
            ReadAll(file, tail, length - tailLength);
            var end = -1;
            for (var i = tailLength - 22; i >= 0; i--)
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == EndOfDirectory)
                {
                    end = i;
                    break;
                }
            }

            if (end < 0)
            {
                return map;
            }

            var count = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(end + 10));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(end + 12));
            var offset = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(end + 16));
            if (count == 0xFFFF || size == uint.MaxValue || offset == uint.MaxValue || offset + (long)size > length)
            {
                return map;
            }

            var directory = new byte[size];
            ReadAll(file, directory, offset);
            var header = new byte[30];
            var p = 0;
            for (var n = 0; n < count; n++)
            {
                if (p + 46 > directory.Length || BinaryPrimitives.ReadUInt32LittleEndian(directory.AsSpan(p)) != DirectoryHeader)
                {
                    map.Clear();
                    return map;
                }

                var method = BinaryPrimitives.ReadUInt16LittleEndian(directory.AsSpan(p + 10));
                var compressed = BinaryPrimitives.ReadUInt32LittleEndian(directory.AsSpan(p + 20));
                var plain = BinaryPrimitives.ReadUInt32LittleEndian(directory.AsSpan(p + 24));
                var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(directory.AsSpan(p + 28));
                var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(directory.AsSpan(p + 30));
                var commentLength = BinaryPrimitives.ReadUInt16LittleEndian(directory.AsSpan(p + 32));
                var local = BinaryPrimitives.ReadUInt32LittleEndian(directory.AsSpan(p + 42));
                if (p + 46 + nameLength > directory.Length)
                {
                    map.Clear();
                    return map;
                }

                var name = System.Text.Encoding.UTF8.GetString(directory, p + 46, nameLength);
                p += 46 + nameLength + extraLength + commentLength;
                if (method != 0 || compressed != plain || plain > int.MaxValue || local == uint.MaxValue)
                {
                    continue;
                }

                ReadAll(file, header, local);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeader)
                {
                    continue;
                }

                var data = local + 30L + BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(26)) + BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(28));
                if (data + plain <= length)
                {
                    map[name] = (data, (int)plain);
                }
            }
        }
        catch (IOException)
        {
            map.Clear();
        }

        return map;
    }

    public static void ReadAll(SafeFileHandle file, Span<byte> buffer, long offset)
    {
        while (buffer.Length > 0)
        {
            var read = RandomAccess.Read(file, buffer, offset);
            if (read <= 0)
            {
                throw new EndOfStreamException("The bundle file ended early.");
            }

            buffer = buffer[read..];
            offset += read;
        }
    }
}
