using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kuvimo.Engine.Raylib;

/// <summary>PNG encoding of Raylib images as 24-bit RGB (no alpha channel).</summary>
public static unsafe class PngEncoder
{
    public static byte[] EncodeRgb(Image source)
    {
        var image = RL.ImageCopy(source);
        try
        {
            RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
            var size = 0;
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var data = RL.ExportImageToMemory(image, type, &size);
            if (data == null || size <= 0)
            {
                throw new InvalidOperationException("PNG encoding failed");
            }

            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                RL.MemFree(data);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
