using System.Buffers.Binary;
using System.IO.Compression;

namespace Kuvimo.Desktop.Tests;

/// <summary>A small PNG reader for 8-bit RGB and RGBA pictures, so the tests check the file
/// itself rather than trusting the encoder that wrote it.</summary>
internal sealed class PngImage
{
    private readonly byte[] rgb;

    private PngImage(int width, int height, int bitDepth, int colourType, byte[] rgb)
    {
        Width = width;
        Height = height;
        BitDepth = bitDepth;
        ColourType = colourType;
        this.rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public int BitDepth { get; }

    public int ColourType { get; }

    public static PngImage Decode(byte[] file)
    {
        Assert.True(file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
        var pos = 8;
        int width = 0, height = 0, depth = 0, type = 0;
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var kind = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                type = data[9];
            }
            else if (kind == "IDAT")
            {
                idat.Write(data);
            }

            pos += 12 + length;
        }

        var channels = type == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * channels;
        var pixels = new byte[width * height * 3];
        var previous = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, (y * (stride + 1)) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                int a = i >= channels ? line[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                line[i] = filter switch
                {
                    1 => (byte)(line[i] + a),
                    2 => (byte)(line[i] + b),
                    3 => (byte)(line[i] + ((a + b) / 2)),
                    4 => (byte)(line[i] + Paeth(a, b, c)),
                    _ => line[i],
                };
            }

            for (var x = 0; x < width; x++)
            {
                Array.Copy(line, x * channels, pixels, ((y * width) + x) * 3, 3);
            }

            (previous, line) = (line, previous);
        }

        return new PngImage(width, height, depth, type, pixels);
    }

    public int Pixel(int x, int y)
    {
        var i = ((y * Width) + x) * 3;
        return (rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2];
    }

    public bool Near(int x, int y, int colour, int tolerance = 12) => Close(Pixel(x, y), colour, tolerance);

    public int Count(int colour, int tolerance = 12)
    {
        var n = 0;
        for (var i = 0; i < Width * Height; i++)
        {
            if (Close(Pixel(i % Width, i / Width), colour, tolerance))
            {
                n++;
            }
        }

        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < Width * Height; i++)
        {
            set.Add(Pixel(i % Width, i / Width));
        }

        return set.Count;
    }

    private static bool Close(int a, int b, int tolerance) =>
        Math.Abs(((a >> 16) & 255) - ((b >> 16) & 255)) <= tolerance &&
        Math.Abs(((a >> 8) & 255) - ((b >> 8) & 255)) <= tolerance &&
        Math.Abs((a & 255) - (b & 255)) <= tolerance;

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
