using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Window;

namespace Plumfield.Engine.Painting;

/// <summary>Where the x given to DrawText sits on each line.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Where the y given to DrawText sits on the text.</summary>
public enum TextBaseline
{
    /// <summary>The top of the first line box (lines are sizePx tall).</summary>
    Top,

    /// <summary>Halfway between the top of the capitals of the first line and the baseline of the last: numbers centre visually.</summary>
    Middle,

    /// <summary>The baseline of the first line.</summary>
    Baseline,

    /// <summary>The bottom of the last line box.</summary>
    Bottom,
}

public sealed partial class Painter
{
    private struct PlacedGlyph
    {
        public GlyphBitmap Glyph;
        public int X;
        public int Y;
    }

    private readonly List<PlacedGlyph> _placed = new();
    private float[] _row = [];

    /// <summary>The font used when DrawText gets no path: assets/fonts/Quicksand-Bold.ttf under the content folder.</summary>
    public static string DefaultFontPath => GlyphCache.DefaultFontPath;

    /// <summary>
    /// Draws text; sizePx is the line height in user units ('\n' starts a new line). The text is filled with
    /// the paint (a colour or a gradient); outlineWidth > 0 puts a band of outlineColor around the letters
    /// (badge numbers). fontPath is a TTF file, relative to the content folder, or null for the default font.
    /// When glyphs cannot be made (no native library, no font file) it logs once and draws nothing.
    /// </summary>
    public void DrawText(string text, float x, float y, float sizePx, Paint paint, TextAlign align = TextAlign.Left, string? fontPath = null,
        TextBaseline baseline = TextBaseline.Top, float outlineWidth = 0f, Color outlineColor = default)
    {
        if (string.IsNullOrEmpty(text) || !(sizePx > 0f) || _opacity <= 0f)
        {
            return;
        }
        lock (GlyphCache.Lock)
        {
            var face = GlyphCache.Face(fontPath);
            int size = PixelSize(sizePx);
            if (face == null || !face.Ensure(text, size))
            {
                return;
            }
            float k = size / sizePx; // text pixels per user unit
            float outline = outlineWidth > 0f && outlineColor.a > 0f ? outlineWidth * k : 0f;
            int pad = outline > 0f ? (int)MathF.Ceiling(outline) + 2 : 1;
            if (!LayoutText(face, text, size, align, baseline, out int mx0, out int my0, out int mx1, out int my1))
            {
                return;
            }
            mx0 -= pad;
            my0 -= pad;
            mx1 += pad;
            my1 += pad;
            int mw = mx1 - mx0, mh = my1 - my0;
            var mask = new float[mw * mh];
            const float inv255 = 1f / 255f;
            foreach (var pg in _placed)
            {
                var g = pg.Glyph;
                for (int gy = 0; gy < g.Height; gy++)
                {
                    int row = (pg.Y + gy - my0) * mw + pg.X - mx0;
                    for (int gx = 0; gx < g.Width; gx++)
                    {
                        float c = g.Coverage[gy * g.Width + gx] * inv255;
                        if (c > mask[row + gx])
                        {
                            mask[row + gx] = c;
                        }
                    }
                }
            }
            if (outline > 0f)
            {
                var band = new float[mw * mh];
                Coverage.Dilate(mask, band, mw, mh, outline);
                DrawMask(band, mw, mh, mx0, my0, x, y, 1f / k, outlineColor);
            }
            DrawMask(mask, mw, mh, mx0, my0, x, y, 1f / k, paint);
        }
    }

    /// <summary>Width (widest line) and height (lines times sizePx) of text in user units.</summary>
    public Vector2 MeasureText(string text, float sizePx, string? fontPath = null)
    {
        if (string.IsNullOrEmpty(text) || !(sizePx > 0f))
        {
            return Vector2.Zero;
        }
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }
        lock (GlyphCache.Lock)
        {
            var face = GlyphCache.Face(fontPath);
            int size = PixelSize(sizePx);
            if (face == null || !face.Ensure(text, size))
            {
                int longest = text.Split('\n').Max(l => l.Length);
                return new Vector2(longest * sizePx * 0.55f, lines * sizePx);
            }
            float widest = 0f, pen = 0f;
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    widest = MathF.Max(widest, pen);
                    pen = 0f;
                    continue;
                }
                if (rune.Value >= 32)
                {
                    pen += face.Advance(size, rune.Value);
                }
            }
            widest = MathF.Max(widest, pen);
            return new Vector2(widest * sizePx / size, lines * sizePx);
        }
    }

    private int PixelSize(float sizePx) => Math.Clamp((int)MathF.Round(sizePx * DeviceScale()), 1, 1024);

    /// <summary>Places glyphs in whole text pixels around the anchor (0, 0); returns their bounds.</summary>
    private bool LayoutText(FontFace face, string text, int size, TextAlign align, TextBaseline baseline, out int x0, out int y0, out int x1, out int y1)
    {
        _placed.Clear();
        var lines = text.Split('\n');
        var (capTop, baseLine) = face.VerticalMetrics(size);
        float shift = baseline switch
        {
            TextBaseline.Middle => (capTop + (lines.Length - 1) * size + baseLine) * 0.5f,
            TextBaseline.Baseline => baseLine,
            TextBaseline.Bottom => lines.Length * size,
            _ => 0f,
        };
        int top = -(int)MathF.Round(shift);
        x0 = y0 = int.MaxValue;
        x1 = y1 = int.MinValue;
        foreach (var line in lines)
        {
            float width = 0f;
            foreach (var rune in line.EnumerateRunes())
            {
                if (rune.Value >= 32)
                {
                    width += face.Advance(size, rune.Value);
                }
            }
            float pen = align switch
            {
                TextAlign.Center => -width * 0.5f,
                TextAlign.Right => -width,
                _ => 0f,
            };
            pen = MathF.Round(pen);
            foreach (var rune in line.EnumerateRunes())
            {
                if (rune.Value < 32)
                {
                    continue;
                }
                var g = face.Glyph(size, rune.Value);
                if (g != null && g.Width > 0 && g.Height > 0)
                {
                    var pg = new PlacedGlyph { Glyph = g, X = (int)MathF.Round(pen) + g.OffsetX, Y = top + g.OffsetY };
                    _placed.Add(pg);
                    x0 = Math.Min(x0, pg.X);
                    y0 = Math.Min(y0, pg.Y);
                    x1 = Math.Max(x1, pg.X + g.Width);
                    y1 = Math.Max(y1, pg.Y + g.Height);
                }
                pen += face.Advance(size, rune.Value);
            }
            top += size;
        }
        return _placed.Count > 0;
    }

    /// <summary>
    /// Composites a coverage mask whose pixel (0, 0) is text pixel (mx0, my0); text pixels map to user space
    /// as anchor + p * unitsPerPixel.
    /// </summary>
    private void DrawMask(float[] mask, int mw, int mh, int mx0, int my0, float ax, float ay, float unitsPerPixel, Paint paint)
    {
        var m = _matrix;
        var toDevice = Matrix3x2.CreateScale(unitsPerPixel) * Matrix3x2.CreateTranslation(ax, ay) * m;
        BeginPaint(paint);
        if (_row.Length < width)
        {
            _row = new float[width];
        }
        float s = DeviceScale();
        bool upright = MathF.Abs(m.M12) < 1e-4f * s && MathF.Abs(m.M21) < 1e-4f * s && m.M11 > 0f && m.M22 > 0f
            && MathF.Abs(m.M11 - m.M22) < 1e-3f * m.M11;
        if (upright)
        {
            // One text pixel per device pixel, snapped to the pixel grid: glyphs stay as crisp as rasterised.
            var origin = Vector2.Transform(new Vector2(ax, ay), m);
            int ox = (int)MathF.Round(origin.X) + mx0, oy = (int)MathF.Round(origin.Y) + my0;
            int xa = Math.Max(0, ox), xb = Math.Min(width, ox + mw);
            if (xb <= xa)
            {
                _paint = null;
                return;
            }
            for (int j = Math.Max(0, -oy); j < mh && oy + j < height; j++)
            {
                WriteRow(oy + j, xa, new ReadOnlySpan<float>(mask, j * mw + (xa - ox), xb - xa));
            }
            _paint = null;
            return;
        }
        var maskToDevice = Matrix3x2.CreateTranslation(mx0, my0) * toDevice;
        if (!Matrix3x2.Invert(maskToDevice, out var toMask))
        {
            _paint = null;
            return;
        }
        var c0 = Vector2.Transform(Vector2.Zero, maskToDevice);
        var c1 = Vector2.Transform(new Vector2(mw, 0), maskToDevice);
        var c2 = Vector2.Transform(new Vector2(0, mh), maskToDevice);
        var c3 = Vector2.Transform(new Vector2(mw, mh), maskToDevice);
        int bx0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(c0.X, c1.X), MathF.Min(c2.X, c3.X))));
        int by0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(c0.Y, c1.Y), MathF.Min(c2.Y, c3.Y))));
        int bx1 = Math.Min(width, (int)MathF.Ceiling(MathF.Max(MathF.Max(c0.X, c1.X), MathF.Max(c2.X, c3.X))));
        int by1 = Math.Min(height, (int)MathF.Ceiling(MathF.Max(MathF.Max(c0.Y, c1.Y), MathF.Max(c2.Y, c3.Y))));
        if (bx1 <= bx0)
        {
            _paint = null;
            return;
        }
        var du = new Vector2(toMask.M11, toMask.M12);
        for (int y = by0; y < by1; y++)
        {
            var u = Vector2.Transform(new Vector2(bx0 + 0.5f, y + 0.5f), toMask);
            for (int x = bx0; x < bx1; x++)
            {
                _row[x - bx0] = SampleMask(mask, mw, mh, u.X - 0.5f, u.Y - 0.5f);
                u += du;
            }
            WriteRow(y, bx0, new ReadOnlySpan<float>(_row, 0, bx1 - bx0));
        }
        _paint = null;
    }

    private static float SampleMask(float[] mask, int w, int h, float fx, float fy)
    {
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        float At(int x, int y) => (uint)x < (uint)w && (uint)y < (uint)h ? mask[y * w + x] : 0f;
        float top = At(ix, iy) + (At(ix + 1, iy) - At(ix, iy)) * tx;
        float bottom = At(ix, iy + 1) + (At(ix + 1, iy + 1) - At(ix, iy + 1)) * tx;
        return top + (bottom - top) * ty;
    }
}
