using Raylib_cs;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Painting;
using Plumfield.Engine.UI;

/// <summary>One rasterised glyph: an 8-bit coverage bitmap placed relative to the pen and the line top.</summary>
internal sealed class GlyphBitmap
{
    public int Codepoint;
    public int AdvanceX;
    public int OffsetX;
    public int OffsetY;
    public int Width;
    public int Height;
    public byte[] Coverage = [];
}

/// <summary>
/// CPU-only glyph rasterisation through raylib's TrueType loader (no window or GL context needed).
/// </summary>
internal static class RaylibGlyphs
{
    /// <summary>
    /// Rasterises the given codepoints at a pixel size (the line height, ascent minus descent).
    /// Returns false, with a reason, when the font is unreadable or (nativeMissing) the native library cannot be used.
    /// </summary>
    public static unsafe bool TryLoad(byte[] fontFile, int pixelSize, ReadOnlySpan<int> codepoints, List<GlyphBitmap> output, out string? error, out bool nativeMissing)
    {
        error = null;
        nativeMissing = false;
        if (codepoints.Length == 0)
        {
            return true;
        }
        // The native parser trusts its input: hand it only files that start like a TrueType/OpenType font.
        if (fontFile.Length < 12 || !HasFontSignature(fontFile))
        {
            error = "not a font file";
            return false;
        }
        try
        {
            GlyphInfo* glyphs;
            fixed (byte* data = fontFile)
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, fontFile.Length, pixelSize, cps, codepoints.Length, FontType.Default);
            }
            if (glyphs == null)
            {
                error = "the font could not be parsed";
                return false;
            }
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                {
                    output.Add(Convert(glyphs[i], codepoints[i]));
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            error = e.Message;
            nativeMissing = true;
            return false;
        }
    }

    private static bool HasFontSignature(byte[] f)
    {
        uint tag = (uint)(f[0] << 24 | f[1] << 16 | f[2] << 8 | f[3]);
        return tag is 0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */ or 0x74746366u /* ttcf */;
    }

    private static unsafe GlyphBitmap Convert(in GlyphInfo info, int codepoint)
    {
        var g = new GlyphBitmap
        {
            Codepoint = codepoint,
            AdvanceX = info.AdvanceX,
            OffsetX = info.OffsetX,
            OffsetY = info.OffsetY,
        };
        var img = info.Image;
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            return g;
        }
        int n = img.Width * img.Height;
        var src = (byte*)img.Data;
        var cov = new byte[n];
        switch (img.Format)
        {
            case PixelFormat.UncompressedGrayscale:
                new ReadOnlySpan<byte>(src, n).CopyTo(cov);
                break;
            case PixelFormat.UncompressedGrayAlpha:
                for (int i = 0; i < n; i++)
                {
                    cov[i] = src[i * 2 + 1];
                }
                break;
            case PixelFormat.UncompressedR8G8B8A8:
                for (int i = 0; i < n; i++)
                {
                    cov[i] = src[i * 4 + 3];
                }
                break;
            default:
                return g;
        }
        g.Width = img.Width;
        g.Height = img.Height;
        g.Coverage = cov;
        return g;
    }
}
