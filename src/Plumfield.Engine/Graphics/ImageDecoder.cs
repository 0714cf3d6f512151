using System.Buffers.Binary;
using StbImageSharp;

namespace Plumfield.Engine.Graphics;

/// <summary>
/// Decodes PNG and JPEG bytes into a texture in managed code (outside input never reaches native memory).
/// Any thread may call it; the texture is uploaded to the GPU on its first draw.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest picture decoded, in pixels (4096 x 4096).</summary>
    public const long DefaultMaxPixels = 4096L * 4096L;

    /// <summary>The texture, or null with the reason in <paramref name="error"/>.</summary>
    public static Texture2D? TryDecode(byte[] data, out string? error, long maxPixels = DefaultMaxPixels)
    {
        error = null;
        if (!IsPng(data) && !IsJpeg(data))
        {
            error = "not a PNG or JPEG image";
            return null;
        }
        try
        {
            if (Dimensions(data) is not (int w, int h) || w <= 0 || h <= 0)
            {
                error = "the image header cannot be read";
                return null;
            }
            if ((long)w * h > maxPixels)
            {
                error = $"the image is {w} x {h} pixels, more than the limit of {maxPixels} pixels";
                return null;
            }
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data with whatever exception its parsing ran into.
            error = "the image data is damaged (" + e.Message + ")";
            return null;
        }
    }

    // Width and height from the PNG header or the first JPEG frame header, read before any pixel is decoded.
    private static (int, int)? Dimensions(byte[] d)
    {
        if (IsPng(d))
        {
            return d.Length >= 24 ? (BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(20))) : null;
        }
        int i = 2;
        while (i + 9 < d.Length)
        {
            if (d[i] != 0xFF)
            {
                return null;
            }
            byte marker = d[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            int length = (d[i + 2] << 8) | d[i + 3];
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
            {
                return ((d[i + 7] << 8) | d[i + 8], (d[i + 5] << 8) | d[i + 6]);
            }
            if (length < 2)
            {
                return null;
            }
            i += 2 + length;
        }
        return null;
    }

    private static bool IsPng(byte[] d) =>
        d.Length >= 8 && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    private static bool IsJpeg(byte[] d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;
}
