using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries to fit the rect's width.</summary>
    Wrap,

    /// <summary>Lines run past the rect's sides.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rect are dropped (the first line always shows).</summary>
    Truncate,

    /// <summary>Lines run past the rect's bottom or top.</summary>
    Overflow,
}

/// <summary>
/// A string drawn in a font at <see cref="fontSize"/> canvas units (the line height), aligned in the rect by
/// one of nine anchors, wrapped at words or overflowing, optionally shrunk to fit (best fit). Measured with
/// the render backend's text metrics at the size it is drawn on screen. The characters may also come from a
/// span (<see cref="SetText"/>), which makes no string: the lines are ranges of the characters, laid out
/// again only when the characters or the rect change.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private const string DefaultFontPath = "assets/fonts/Quicksand-Bold.ttf";
    private static readonly Dictionary<string, Font> Fonts = new();
    private static readonly HashSet<string> ReportedMissing = new();

    // The characters: the string last set, or (after SetText) the first _length characters of _chars; the
    // string of those is made when something asks for it.
    private string? _text = "";
    private char[] _chars = [];
    private int _length;
    private Font? _font;
    private int _fontSize = 40;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _hWrap = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vWrap = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private float _lineSpacing = 1f;
    private float _characterSpacing;
    private bool _tabular;
    private int _version;

    // Each laid-out line as a range of the characters.
    private readonly List<(int start, int length)> _lines = new();
    private readonly List<float> _widths = new();
    private (int version, float w, float h, float px) _layoutKey = (-1, 0, 0, 0);
    private int _usedSize;

    /// <summary>The game's default font, from the content folder.</summary>
    public static Font defaultFont
    {
        get
        {
            // Every drawn text asks for its font each frame: the path is joined again only when the content folder changes.
            string root = Application.contentPath;
            if (!ReferenceEquals(root, s_defaultFontRoot))
            {
                s_defaultFontFile = Path.Combine(root, DefaultFontPath);
                s_defaultFontRoot = root;
            }
            return GetFont(s_defaultFontFile);
        }
    }

    private static string? s_defaultFontRoot;
    private static string s_defaultFontFile = "";

    /// <summary>A shared font object per file path (so the backend loads each file once).</summary>
    public static Font GetFont(string path)
    {
        lock (Fonts)
        {
            if (!Fonts.TryGetValue(path, out var f))
            {
                if (!File.Exists(path) && ReportedMissing.Add(path))
                {
                    Debug.LogWarning($"Font file not found: {path}");
                }
                f = new Font(path);
                Fonts[path] = f;
            }
            return f;
        }
    }

    public string text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value.AsSpan().SequenceEqual(Chars))
            {
                return;
            }
            _text = value;
            _length = value.Length;
            Changed();
        }
    }

    /// <summary>Number of characters of <see cref="text"/>.</summary>
    public int textLength => _text?.Length ?? _length;

    /// <summary>
    /// Shows these characters (as setting <see cref="text"/> to them would) without making a string; the
    /// same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> characters)
    {
        if (characters.SequenceEqual(Chars))
        {
            return;
        }
        if (_chars.Length < characters.Length)
        {
            _chars = new char[Math.Max(characters.Length, Math.Min(_chars.Length * 2, 1 << 20))];
        }
        characters.CopyTo(_chars);
        _length = characters.Length;
        _text = null;
        Changed();
    }

    private ReadOnlySpan<char> Chars => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    private ReadOnlySpan<char> Line(int i)
    {
        var (start, length) = _lines[i];
        return Chars.Slice(start, length);
    }

    public Font font
    {
        get => _font ?? defaultFont;
        set => Set(ref _font, value);
    }

    /// <summary>Line height in canvas units.</summary>
    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _hWrap;
        set => Set(ref _hWrap, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _vWrap;
        set => Set(ref _vWrap, value);
    }

    /// <summary>Picks the largest size between the min and max sizes at which the text fits the rect.</summary>
    public bool resizeTextForBestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public int resizeTextMinSize
    {
        get => _minSize;
        set => Set(ref _minSize, Math.Max(1, value));
    }

    public int resizeTextMaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, Math.Max(1, value));
    }

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Extra space between characters, in canvas units.</summary>
    public float characterSpacing
    {
        get => _characterSpacing;
        set => Set(ref _characterSpacing, value);
    }

    /// <summary>
    /// Digits in cells of one width (the zero's), each centred in its cell, so a counting timer or amount keeps
    /// its figures in place; other characters keep their own widths. A digit wider than the zero (a 4 in many
    /// fonts) reaches a little past its cell on both sides rather than widening every cell.
    /// </summary>
    public bool tabularFigures
    {
        get => _tabular;
        set => Set(ref _tabular, value);
    }

    /// <summary>The size the text is laid out at (differs from <see cref="fontSize"/> under best fit).</summary>
    public int cachedFontSize
    {
        get
        {
            EnsureLayout(PixelScale());
            return _usedSize;
        }
    }

    /// <summary>The lines as laid out in the current rect (after wrapping and truncation).</summary>
    public IReadOnlyList<string> GetLines()
    {
        EnsureLayout(PixelScale());
        var lines = new List<string>(_lines.Count);
        for (int i = 0; i < _lines.Count; i++)
        {
            lines.Add(Line(i).ToString());
        }
        return lines;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        Changed();
    }

    private void Changed()
    {
        _version++;
        SetVerticesDirty();
        if (transform is RectTransform)
        {
            SetLayoutDirty();
        }
    }

    private float PixelScale() => Canvas.Of(transform)?.scaleFactor ?? 1f;

    /// <summary>Width of a single line in canvas units at a size, measured at the pixel scale it is drawn at.</summary>
    private float Measure(ReadOnlySpan<char> s, float size, float px)
    {
        if (s.Length == 0)
        {
            return 0f;
        }
        if (_tabular && s.IndexOfAnyInRange('0', '9') >= 0)
        {
            return TabularWidth(s, size, px);
        }
        return MeasurePlain(s, size, px);
    }

    private float MeasurePlain(ReadOnlySpan<char> s, float size, float px) =>
        RenderOutput.Backend.MeasureText(font, s, size * px, _characterSpacing * px).X / px;

    private (Font? font, float size, float px, float spacing) _digitKey;
    private float _digitCell;

    // The zero's width at this size: the width of every digit's cell. (The widest digit's would space the
    // usual figures of a proportional font apart: a 4 half as wide again as a 2 leaves gaps in "23:59".)
    private float DigitCell(float size, float px)
    {
        var key = (font, size, px, _characterSpacing);
        if (key != _digitKey)
        {
            _digitKey = key;
            _digitCell = MeasurePlain("0", size, px);
        }
        return _digitCell;
    }

    // A line in runs: each digit alone in its cell, the characters between digits together; spacing between runs
    // as between characters.
    private float TabularWidth(ReadOnlySpan<char> s, float size, float px)
    {
        float x = 0f;
        for (int i = 0; i < s.Length;)
        {
            int end = RunEnd(s, i);
            x += (i > 0 ? _characterSpacing : 0f)
                + (end == i + 1 && char.IsAsciiDigit(s[i]) ? DigitCell(size, px) : MeasurePlain(s[i..end], size, px));
            i = end;
        }
        return x;
    }

    private static int RunEnd(ReadOnlySpan<char> s, int start)
    {
        if (char.IsAsciiDigit(s[start]))
        {
            return start + 1;
        }
        int end = start + 1;
        while (end < s.Length && !char.IsAsciiDigit(s[end]))
        {
            end++;
        }
        return end;
    }

    private void EnsureLayout(float px) => EnsureLayout(px, rectTransform.rect);

    private void EnsureLayout(float px, RectF r)
    {
        var key = (_version, r.width, r.height, px);
        if (key == _layoutKey)
        {
            return;
        }
        _layoutKey = key;
        int size = _fontSize;
        if (_bestFit && textLength > 0)
        {
            int lo = Math.Min(_minSize, _maxSize), hi = Math.Max(_minSize, _maxSize);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(mid, r, px))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            size = best;
        }
        _usedSize = size;
        Wrap(size, r.width, px, _lines, _widths);
        if (_vWrap == VerticalWrapMode.Truncate)
        {
            int keep = Math.Max(1, VisibleLineCount(size, r.height));
            if (_lines.Count > keep)
            {
                _lines.RemoveRange(keep, _lines.Count - keep);
                _widths.RemoveRange(keep, _widths.Count - keep);
            }
        }
    }

    private int VisibleLineCount(int size, float height)
    {
        float step = size * _lineSpacing;
        if (step <= 0f)
        {
            return int.MaxValue;
        }
        // A line shows while its glyphs (most of the line height) stay inside the rect.
        return (int)MathF.Floor((height - size * 0.75f) / step + 1e-3f) + 1;
    }

    private readonly List<(int start, int length)> _fitLines = new();
    private readonly List<float> _fitWidths = new();

    private bool Fits(int size, RectF r, float px)
    {
        Wrap(size, r.width, px, _fitLines, _fitWidths);
        float block = (_fitLines.Count - 1) * size * _lineSpacing + size;
        if (block > r.height + 1e-3f)
        {
            return false;
        }
        foreach (var w in _fitWidths)
        {
            if (w > r.width + 1e-3f)
            {
                return false;
            }
        }
        return true;
    }

    private void Wrap(int size, float width, float px, List<(int start, int length)> lines, List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        var all = Chars;
        if (all.Length == 0)
        {
            return;
        }
        // Paragraphs end at a line feed, a carriage return just before it dropped.
        for (int p = 0; ;)
        {
            int feed = all[p..].IndexOf('\n');
            int end = feed < 0 ? all.Length : p + feed;
            int paragraphEnd = feed >= 0 && end > p && all[end - 1] == '\r' ? end - 1 : end;
            WrapParagraph(all, p, paragraphEnd, size, width, px, lines, widths);
            if (feed < 0)
            {
                return;
            }
            p = end + 1;
        }
    }

    // A paragraph's words (split at each space) go on a line while the line fits; a line is always a range
    // ending at its last word, so a line with the next word is the range up to that word's end.
    private void WrapParagraph(ReadOnlySpan<char> all, int from, int to, int size, float width, float px, List<(int start, int length)> lines, List<float> widths)
    {
        if (_hWrap == HorizontalWrapMode.Overflow)
        {
            lines.Add((from, to - from));
            widths.Add(Measure(all[from..to], size, px));
            return;
        }
        int lineStart = from, lineLength = 0;
        float lineWidth = 0f;
        for (int w = from; ;)
        {
            int space = all[w..to].IndexOf(' ');
            int wordEnd = space < 0 ? to : w + space;
            int candidateStart = lineLength == 0 ? w : lineStart;
            float cw = Measure(all[candidateStart..wordEnd], size, px);
            if (cw <= width + 1e-3f)
            {
                lineStart = candidateStart;
                lineLength = wordEnd - candidateStart;
                lineWidth = cw;
            }
            else
            {
                if (lineLength > 0)
                {
                    lines.Add((lineStart, lineLength));
                    widths.Add(lineWidth);
                }
                lineStart = w;
                lineLength = wordEnd - w;
                lineWidth = Measure(all.Slice(lineStart, lineLength), size, px);
                while (lineWidth > width + 1e-3f && lineLength > 1)
                {
                    var line = all.Slice(lineStart, lineLength);
                    int cut = lineLength - 1;
                    while (cut > 1 && Measure(line[..cut], size, px) > width + 1e-3f)
                    {
                        cut--;
                    }
                    cut = SeparatorCut(line, cut);
                    lines.Add((lineStart, cut));
                    widths.Add(Measure(line[..cut], size, px));
                    lineStart += cut;
                    lineLength -= cut;
                    lineWidth = Measure(all.Slice(lineStart, lineLength), size, px);
                }
            }
            if (space < 0)
            {
                break;
            }
            w = wordEnd + 1;
        }
        lines.Add((lineStart, lineLength));
        widths.Add(lineWidth);
    }

    // A word too long for a line (an address, a path) breaks before its last separator that fits, or after "//",
    // rather than mid-name. Without a separator it breaks where the line is full.
    private static int SeparatorCut(ReadOnlySpan<char> word, int cut)
    {
        for (int k = cut; k > 0; k--)
        {
            char ch = word[k];
            if (ch is '.' or '?' or '&' or '=' or '#' or '-' or '_'
                || (ch == '/' && word[k - 1] is not ('/' or ':'))
                || (k >= 2 && word[k - 1] == '/' && word[k - 2] == '/'))
            {
                return k;
            }
        }
        return cut;
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    internal override void Draw(UIRenderer renderer)
    {
        if (textLength == 0)
        {
            return;
        }
        float px = renderer.scale;
        var r = renderer.RectOf(rectTransform);
        EnsureLayout(px, r);
        var mul = DrawMultiplier(renderer.alpha);
        var c = color * mul;
        if (c.a <= 0f || _lines.Count == 0)
        {
            return;
        }
        int size = _usedSize;
        float step = size * _lineSpacing;
        float block = (_lines.Count - 1) * step + size;
        float alignX = (int)_alignment % 3 * 0.5f;
        float alignDown = (int)_alignment / 3 * 0.5f;
        float top = r.yMax - (r.height - block) * alignDown;
        var m = renderer.WorldMatrix(transform);
        float axisScale = Vector3.TransformNormal(Vector3.UnitY, m).Length();
        float screenSize = size * px * axisScale;
        if (screenSize < 0.5f)
        {
            return;
        }
        var comps = gameObject.components;
        for (int e = 0; e < comps.Count; e++)
        {
            if (comps[e] is Shadow s && s.enabled && !s.IsDestroyed)
            {
                var ec = s.effectColor;
                var sc = new Color(ec.r * mul.r, ec.g * mul.g, ec.b * mul.b, ec.a * c.a);
                for (int k = 0; k < s.CopyCount; k++)
                {
                    DrawLines(renderer, m, top, step, alignX, r, screenSize, px * axisScale, s.CopyOffset(k), sc);
                }
            }
        }
        DrawLines(renderer, m, top, step, alignX, r, screenSize, px * axisScale, Vector2.Zero, c);
    }

    private void DrawLines(UIRenderer renderer, Matrix4x4 m, float top, float step, float alignX, RectF r, float screenSize, float pxScale, Vector2 offset, Color c)
    {
        var f = font;
        for (int i = 0; i < _lines.Count; i++)
        {
            float x = r.xMin + (r.width - _widths[i]) * alignX + offset.X;
            float y = top - i * step + offset.Y;
            var line = Line(i);
            if (_tabular && line.IndexOfAnyInRange('0', '9') >= 0)
            {
                DrawTabular(renderer, m, line, x, y, screenSize, pxScale, c);
                continue;
            }
            var p = renderer.ToScreen(Vector3.Transform(new Vector3(x, y, 0f), m));
            RenderOutput.Backend.DrawText(f, line, p, screenSize, _characterSpacing * pxScale, c);
        }
    }

    // Draws a line run by run as TabularWidth measures it, each digit centred in its cell.
    private void DrawTabular(UIRenderer renderer, Matrix4x4 m, ReadOnlySpan<char> line, float x, float y, float screenSize, float pxScale, Color c)
    {
        var f = font;
        float size = _usedSize, px = renderer.scale;
        for (int i = 0; i < line.Length;)
        {
            int end = RunEnd(line, i);
            if (i > 0)
            {
                x += _characterSpacing;
            }
            bool digit = end == i + 1 && char.IsAsciiDigit(line[i]);
            var run = line[i..end];
            float width = MeasurePlain(run, size, px);
            float cell = digit ? DigitCell(size, px) : width;
            var p = renderer.ToScreen(Vector3.Transform(new Vector3(x + (cell - width) * 0.5f, y, 0f), m));
            RenderOutput.Backend.DrawText(f, run, p, screenSize, _characterSpacing * pxScale, c);
            x += cell;
            i = end;
        }
    }

    // ---- layout ----

    public float minWidth => 0f;

    /// <summary>Width of the widest paragraph, unwrapped.</summary>
    public float preferredWidth
    {
        get
        {
            float px = PixelScale();
            float w = 0f;
            var all = Chars;
            for (int p = 0; p <= all.Length;)
            {
                int feed = all[p..].IndexOf('\n');
                int end = feed < 0 ? all.Length : p + feed;
                int paragraphEnd = feed >= 0 && end > p && all[end - 1] == '\r' ? end - 1 : end;
                w = MathF.Max(w, Measure(all[p..paragraphEnd], _fontSize, px));
                p = end + 1;
            }
            return w;
        }
    }

    public float flexibleWidth => -1f;

    public float minHeight => 0f;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            if (textLength == 0)
            {
                return 0f;
            }
            Wrap(_fontSize, rectTransform.rect.width, PixelScale(), _fitLines, _fitWidths);
            return (_fitLines.Count - 1) * _fontSize * _lineSpacing + _fontSize;
        }
    }

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}
