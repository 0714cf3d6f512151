using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.UI;

/// <summary>
/// The keyboard focus ring: a rounded band around the focused object with a dark edge on both sides, so it
/// reads on light and dark screens alike, and a soft shadow outside. It glides to a new target, breathes
/// slightly while resting and swells for a moment when a key presses the target.
/// </summary>
internal sealed class FocusRing
{
    /// <summary>Where the ring goes: a screen rectangle (pixels, y up), its corner radius in pixels, and pixels per canvas unit.</summary>
    public readonly record struct Shape(RectF rect, float radius, float scale);

    private const int CornerSegments = 10;

    private Shape? _shown;
    private bool _snap = true;
    private float _time;
    private float _flash;
    private ScreenVertex[] _buffer = new ScreenVertex[1024];
    private readonly List<Vector2> _a = new();
    private readonly List<Vector2> _b = new();

    public Color coreColor = new(1f, 1f, 1f, 1f);
    public Color edgeColor = new(0.08f, 0.08f, 0.1f, 0.9f);

    /// <summary>The next target is taken as it is, without gliding there.</summary>
    public void Snap() => _snap = true;

    public void Flash() => _flash = 1f;

    public void Advance(float dt, Shape? target)
    {
        _time += dt;
        _flash = MathF.Max(0f, _flash - dt * 5f);
        if (target is not { } t)
        {
            _shown = null;
            _snap = true;
            return;
        }
        if (_snap || _shown is not { } s)
        {
            _shown = t;
            _snap = false;
            return;
        }
        float k = 1f - MathF.Exp(-dt * 22f);
        var r = new RectF(
            s.rect.x + (t.rect.x - s.rect.x) * k,
            s.rect.y + (t.rect.y - s.rect.y) * k,
            s.rect.width + (t.rect.width - s.rect.width) * k,
            s.rect.height + (t.rect.height - s.rect.height) * k);
        _shown = new Shape(r, s.radius + (t.radius - s.radius) * k, t.scale);
    }

    public void Draw()
    {
        if (_shown is not { } s || s.rect.width <= 0f)
        {
            return;
        }
        float u = s.scale;
        float breathe = 1f + 0.12f * MathF.Sin(_time * MathF.Tau * 0.9f);
        float gap = MathF.Max(2f, (7f + 6f * _flash) * u);
        float edge = MathF.Max(1.5f, 3.5f * u);
        float core = MathF.Max(4f, (10f * breathe + 4f * _flash) * u);
        float shadow = MathF.Max(3f, 8f * u);
        float feather = 1f;
        var clear = new Color(edgeColor.r, edgeColor.g, edgeColor.b, 0f);
        var shade = new Color(edgeColor.r, edgeColor.g, edgeColor.b, edgeColor.a * 0.35f);

        int n = 0;
        float o = gap;
        n = Band(s, o - feather, clear, o, edgeColor, n);
        n = Band(s, o, edgeColor, o + edge, edgeColor, n);
        o += edge;
        n = Band(s, o, coreColor, o + core, coreColor, n);
        o += core;
        n = Band(s, o, edgeColor, o + edge, edgeColor, n);
        o += edge;
        n = Band(s, o, shade, o + shadow, clear, n);
        RenderOutput.Backend.DrawTriangles(null, _buffer.AsSpan(0, n));
    }

    // A band between two outlines at distances from the rectangle's edge, coloured from the inner to the outer.
    private int Band(Shape s, float inner, Color innerColor, float outer, Color outerColor, int n)
    {
        Outline(s, inner, _a);
        Outline(s, outer, _b);
        int count = _a.Count;
        int need = n + count * 6;
        if (_buffer.Length < need)
        {
            Array.Resize(ref _buffer, Math.Max(need, _buffer.Length * 2));
        }
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            var a0 = new ScreenVertex(_a[i], Vector2.Zero, innerColor);
            var a1 = new ScreenVertex(_a[j], Vector2.Zero, innerColor);
            var b0 = new ScreenVertex(_b[i], Vector2.Zero, outerColor);
            var b1 = new ScreenVertex(_b[j], Vector2.Zero, outerColor);
            n = Triangle(a0, b0, b1, n);
            n = Triangle(a0, b1, a1, n);
        }
        return n;
    }

    // Triangles go to the backend counter-clockwise as seen on screen.
    private int Triangle(ScreenVertex a, ScreenVertex b, ScreenVertex c, int n)
    {
        float cross = (b.position.X - a.position.X) * (c.position.Y - a.position.Y) - (b.position.Y - a.position.Y) * (c.position.X - a.position.X);
        _buffer[n++] = a;
        if (cross > 0f)
        {
            _buffer[n++] = c;
            _buffer[n++] = b;
        }
        else
        {
            _buffer[n++] = b;
            _buffer[n++] = c;
        }
        return n;
    }

    // The rounded rectangle grown by a distance, in screen pixels with y down, corners sampled evenly.
    private static void Outline(Shape s, float grow, List<Vector2> points)
    {
        points.Clear();
        float h = Display.height;
        float x0 = s.rect.xMin - grow, x1 = s.rect.xMax + grow;
        float y0 = h - s.rect.yMax - grow, y1 = h - s.rect.yMin + grow;
        float r = MathF.Max(0f, MathF.Min(s.radius + grow, MathF.Min(x1 - x0, y1 - y0) / 2f));
        Corner(points, x1 - r, y0 + r, r, -MathF.PI / 2f);
        Corner(points, x1 - r, y1 - r, r, 0f);
        Corner(points, x0 + r, y1 - r, r, MathF.PI / 2f);
        Corner(points, x0 + r, y0 + r, r, MathF.PI);
    }

    private static void Corner(List<Vector2> points, float cx, float cy, float r, float start)
    {
        for (int i = 0; i <= CornerSegments; i++)
        {
            float a = start + MathF.PI / 2f * i / CornerSegments;
            points.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
    }
}
