using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Window;

namespace Plumfield.Engine.Painting;

/// <summary>A font file with its glyph bitmaps rasterised per pixel size, loaded on first use.</summary>
internal sealed class FontFace
{
    /// <summary>Size whose advances stand in for fractional advances at other sizes (raylib rounds them down).</summary>
    public const int ReferenceSize = 128;

    private readonly byte[] _data;
    private readonly Dictionary<int, Dictionary<int, GlyphBitmap>> _sizes = new();
    private readonly List<int> _missing = new();
    private readonly List<GlyphBitmap> _loaded = new();
    private bool _broken;

    public FontFace(string path, byte[] data)
    {
        this.path = path;
        _data = data;
    }

    public string path { get; }

    /// <summary>Makes sure every codepoint of the text is rasterised at the size and at the reference size.</summary>
    public bool Ensure(string text, int size)
    {
        return EnsureSize(text, ReferenceSize) && (size == ReferenceSize || EnsureSize(text, size));
    }

    private bool EnsureSize(string text, int size)
    {
        if (!_sizes.TryGetValue(size, out var glyphs))
        {
            glyphs = new Dictionary<int, GlyphBitmap>();
            _sizes[size] = glyphs;
        }
        _missing.Clear();
        foreach (var rune in (text + "?H").EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp >= 32 && !glyphs.ContainsKey(cp) && !_missing.Contains(cp))
            {
                _missing.Add(cp);
            }
        }
        if (_missing.Count == 0)
        {
            return true;
        }
        _loaded.Clear();
        if (_broken)
        {
            return false;
        }
        if (!RaylibGlyphs.TryLoad(_data, size, _missing.ToArray(), _loaded, out string? error, out bool nativeMissing))
        {
            if (nativeMissing)
            {
                GlyphCache.Disable($"the native glyph rasteriser is unavailable ({error})");
            }
            else
            {
                _broken = true;
                Debug.LogWarning($"Font {path} could not be used, text in it is not drawn: {error}");
            }
            return false;
        }
        foreach (var g in _loaded)
        {
            glyphs[g.Codepoint] = g;
        }
        return true;
    }

    /// <summary>The glyph at a loaded size, '?' standing in for characters the font lacks.</summary>
    public GlyphBitmap? Glyph(int size, int codepoint)
    {
        if (!_sizes.TryGetValue(size, out var glyphs))
        {
            return null;
        }
        if (glyphs.TryGetValue(codepoint, out var g) && (g.AdvanceX > 0 || g.Width > 0))
        {
            return g;
        }
        return glyphs.TryGetValue('?', out var q) ? q : null;
    }

    /// <summary>Advance in pixels at a size, with sub-pixel precision.</summary>
    public float Advance(int size, int codepoint)
    {
        var g = Glyph(size >= ReferenceSize ? size : ReferenceSize, codepoint);
        if (g == null)
        {
            return 0f;
        }
        return size >= ReferenceSize ? g.AdvanceX : g.AdvanceX * size / (float)ReferenceSize;
    }

    /// <summary>Top of capitals and the baseline below the line top, in pixels at a size.</summary>
    public (float capTop, float baseline) VerticalMetrics(int size)
    {
        var h = Glyph(ReferenceSize, 'H');
        float k = size / (float)ReferenceSize;
        if (h == null || h.Height == 0)
        {
            return (0.2f * size, 0.8f * size);
        }
        return (h.OffsetY * k, (h.OffsetY + h.Height) * k);
    }
}

/// <summary>Fonts by path, shared by every painter. Text is turned off (once, with a warning) when glyphs cannot be made.</summary>
internal static class GlyphCache
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, FontFace?> Faces = new();

    public static object Lock => Gate;

    public static bool disabled { get; private set; }

    public static string DefaultFontPath => System.IO.Path.Combine(Application.contentPath, "assets", "fonts", "Quicksand-Bold.ttf");

    /// <summary>The face for a path (null: the default font; relative: under the content folder), or null when unusable.</summary>
    public static FontFace? Face(string? fontPath)
    {
        if (disabled)
        {
            return null;
        }
        string full = string.IsNullOrEmpty(fontPath) ? DefaultFontPath
            : System.IO.Path.IsPathRooted(fontPath) ? fontPath : System.IO.Path.Combine(Application.contentPath, fontPath);
        if (Faces.TryGetValue(full, out var face))
        {
            return face;
        }
        try
        {
            face = new FontFace(full, File.ReadAllBytes(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"Font {full} could not be read, text in it is not drawn: {e.Message}");
            face = null;
        }
        Faces[full] = face;
        return face;
    }

    public static void Disable(string reason)
    {
        if (!disabled)
        {
            disabled = true;
            Debug.LogWarning($"Painted text is turned off: {reason}");
        }
    }
}
