using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Painting;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Art;

/// <summary>
/// Cartoon parts shared by every animal, drawn in a 100 x 100 box (y down, ground near y = 91).
/// Filled parts get a soft top-left highlight and an outline in a darker tone of their own colour.
/// </summary>
internal sealed class AnimalKit
{
    public const float Line = 1.5f;

    public static readonly Color Ink = Color.Hex("#3B2A30");
    public static readonly Color EyeDark = Color.Hex("#2A1E24");
    public static readonly Color Pink = Color.Hex("#FFB0C0");
    public static readonly Color Nose = Color.Hex("#4A3238");
    public static readonly Color White = Color.Hex("#FFFFFF");
    public static readonly Color Cream = Color.Hex("#FFF3DE");

    private static readonly Color BlushColor = Color.Hex("#FF7A96").WithAlpha(0.45f);
    private readonly VectorPath _path = new();

    public AnimalKit(Painter painter) => p = painter;

    public Painter p { get; }

    // ------------------------------------------------------------ colours and paints

    public static Color Lighten(Color c, float k) => Color.Lerp(c, Color.white, k).WithAlpha(c.a);

    public static Color Darken(Color c, float k) => Color.Lerp(c, Ink, k).WithAlpha(c.a);

    public static Color Edge(Color c) => Darken(c, 0.45f);

    /// <summary>A ball-like shading: light towards the top-left, the colour itself, a slightly darker rim.</summary>
    public static Paint Shade(float cx, float cy, float rx, float ry, Color c)
    {
        float r = MathF.Max(rx, ry) * 1.08f;
        return new RadialGradient(new Vector2(cx, cy), r, (0f, Lighten(c, 0.38f)), (0.55f, c), (1f, Darken(c, 0.16f)))
        {
            focus = new Vector2(cx - rx * 0.32f, cy - ry * 0.42f),
        };
    }

    // ------------------------------------------------------------ basic shaded shapes

    public void Ellipse(float cx, float cy, float rx, float ry, Color c, float rot = 0f, bool outline = true)
    {
        p.FillEllipse(cx, cy, rx, ry, Shade(cx, cy, rx, ry, c), rot);
        if (outline)
        {
            p.StrokeEllipse(cx, cy, rx, ry, Line, Edge(c), rot);
        }
    }

    public void Circle(float cx, float cy, float r, Color c, bool outline = true) => Ellipse(cx, cy, r, r, c, 0f, outline);

    /// <summary>A flat marking (patch, belly, spot) without shading or outline.</summary>
    public void Flat(float cx, float cy, float rx, float ry, Color c, float rot = 0f) => p.FillEllipse(cx, cy, rx, ry, c, rot);

    public void Polygon(ReadOnlySpan<Vector2> pts, Color c, float corner = 2f, bool outline = true)
    {
        var (min, max) = Bounds(pts);
        var mid = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        p.FillPolygon(pts, Shade(mid.X, mid.Y, half.X, half.Y, c), FillRule.NonZero, corner);
        if (outline)
        {
            p.StrokePolygon(pts, Line, Edge(c), corner);
        }
    }

    public void FlatPolygon(ReadOnlySpan<Vector2> pts, Color c, float corner = 1f) => p.FillPolygon(pts, c, FillRule.NonZero, corner);

    /// <summary>Fills and outlines a path built by the callback (shading over the given box).</summary>
    public void Shape(Action<VectorPath> build, Color c, float cx, float cy, float rx, float ry, bool outline = true)
    {
        build(_path.Clear());
        p.FillPath(_path, Shade(cx, cy, rx, ry, c));
        if (outline)
        {
            p.StrokePath(_path, Line, Edge(c));
        }
    }

    /// <summary>A thick soft line with an outline (tails, necks, legs, trunks).</summary>
    public void Tube(ReadOnlySpan<Vector2> pts, float width, Color c)
    {
        _path.Clear().MoveTo(pts[0]);
        if (pts.Length == 3)
        {
            _path.QuadTo(pts[1], pts[2]);
        }
        else if (pts.Length == 4)
        {
            _path.CubicTo(pts[1], pts[2], pts[3]);
        }
        else
        {
            for (int i = 1; i < pts.Length; i++)
            {
                _path.LineTo(pts[i]);
            }
        }
        p.StrokePath(_path, width + Line * 2f, Edge(c));
        p.StrokePath(_path, width, c);
    }

    /// <summary>A thin line (whiskers, mouths, cracks).</summary>
    public void Stroke(ReadOnlySpan<Vector2> pts, float width, Color c)
    {
        _path.Clear().MoveTo(pts[0]);
        if (pts.Length == 3)
        {
            _path.QuadTo(pts[1], pts[2]);
        }
        else if (pts.Length == 4)
        {
            _path.CubicTo(pts[1], pts[2], pts[3]);
        }
        else
        {
            for (int i = 1; i < pts.Length; i++)
            {
                _path.LineTo(pts[i]);
            }
        }
        p.StrokePath(_path, width, c);
    }

    /// <summary>Draws inside the ellipse only (stripes and spots on a body).</summary>
    public void Inside(float cx, float cy, float rx, float ry, Action draw, float rot = 0f)
    {
        p.Save();
        p.ClipEllipse(cx, cy, rx - Line * 0.5f, ry - Line * 0.5f, rot);
        draw();
        p.Restore();
    }

    // ------------------------------------------------------------ faces

    /// <summary>Two big glossy eyes centred on (cx, cy).</summary>
    public void Eyes(float cx, float cy, float gap, float r = 4.8f, Color? iris = null)
    {
        Eye(cx - gap * 0.5f, cy, r, iris);
        Eye(cx + gap * 0.5f, cy, r, iris);
    }

    public void Eye(float x, float y, float r, Color? iris = null)
    {
        var c = iris ?? EyeDark;
        p.FillEllipse(x, y, r * 0.86f, r, new RadialGradient(new Vector2(x, y + r * 0.4f), r * 1.2f, Lighten(c, 0.25f), c));
        p.FillCircle(x - r * 0.3f, y - r * 0.38f, r * 0.4f, White);
        p.FillCircle(x + r * 0.32f, y + r * 0.38f, r * 0.18f, White.WithAlpha(0.9f));
    }

    /// <summary>Closed happy eyes (upward arcs).</summary>
    public void HappyEyes(float cx, float cy, float gap, float r = 4f)
    {
        p.StrokeArc(cx - gap * 0.5f, cy + r * 0.4f, r, 200f, 340f, 1.8f, EyeDark);
        p.StrokeArc(cx + gap * 0.5f, cy + r * 0.4f, r, 200f, 340f, 1.8f, EyeDark);
    }

    public void Blush(float cx, float cy, float gap, float rx = 4.2f, float ry = 2.6f)
    {
        p.FillEllipse(cx - gap * 0.5f, cy, rx, ry, BlushColor);
        p.FillEllipse(cx + gap * 0.5f, cy, rx, ry, BlushColor);
    }

    /// <summary>A small "w" mouth, the cats' and rabbits' smile.</summary>
    public void CatMouth(float cx, float cy, float w = 3.2f, Color? c = null)
    {
        var ink = c ?? Ink;
        p.StrokeArc(cx - w * 0.5f, cy, w * 0.5f, 10f, 170f, 1.4f, ink);
        p.StrokeArc(cx + w * 0.5f, cy, w * 0.5f, 10f, 170f, 1.4f, ink);
    }

    public void Smile(float cx, float cy, float r = 3f, Color? c = null, float width = 1.5f) =>
        p.StrokeArc(cx, cy - r, r, 25f, 155f, width, c ?? Ink);

    /// <summary>An open smiling mouth with a tongue.</summary>
    public void OpenMouth(float cx, float cy, float w = 5f, float h = 4f)
    {
        _path.Clear().MoveTo(cx - w, cy).CubicTo(cx - w * 0.8f, cy + h * 1.3f, cx + w * 0.8f, cy + h * 1.3f, cx + w, cy).Close();
        p.FillPath(_path, Color.Hex("#7A2E3A"));
        p.Save();
        p.ClipPath(_path);
        p.FillEllipse(cx, cy + h * 1.05f, w * 0.6f, h * 0.55f, Color.Hex("#FF7F8E"));
        p.Restore();
        p.StrokePath(_path, 1.2f, Ink);
    }

    /// <summary>A rounded triangle nose pointing down.</summary>
    public void NoseTri(float cx, float cy, float w, Color? c = null)
    {
        var col = c ?? Nose;
        Span<Vector2> pts = [new(cx - w, cy - w * 0.55f), new(cx + w, cy - w * 0.55f), new(cx, cy + w * 0.6f)];
        p.FillPolygon(pts, Shade(cx, cy - w * 0.2f, w, w * 0.6f, col), FillRule.NonZero, w * 0.45f);
        p.FillEllipse(cx - w * 0.3f, cy - w * 0.3f, w * 0.3f, w * 0.16f, White.WithAlpha(0.55f));
    }

    public void NoseOval(float cx, float cy, float rx, float ry, Color? c = null)
    {
        var col = c ?? Nose;
        p.FillEllipse(cx, cy, rx, ry, Shade(cx, cy, rx, ry, col));
        p.FillEllipse(cx - rx * 0.3f, cy - ry * 0.4f, rx * 0.35f, ry * 0.25f, White.WithAlpha(0.55f));
    }

    public void Whiskers(float cx, float cy, float spread, float len = 9f, Color? c = null)
    {
        var col = (c ?? Ink).WithAlpha(0.75f);
        for (int i = -1; i <= 1; i++)
        {
            float dy = i * 2.6f;
            p.StrokeLine(cx - spread, cy + dy * 0.6f, cx - spread - len, cy + dy * 1.5f - 0.5f, 0.9f, col);
            p.StrokeLine(cx + spread, cy + dy * 0.6f, cx + spread + len, cy + dy * 1.5f - 0.5f, 0.9f, col);
        }
    }

    /// <summary>Two nostril dots.</summary>
    public void Nostrils(float cx, float cy, float gap, float rx = 1.5f, float ry = 2.2f, Color? c = null)
    {
        var col = c ?? Darken(Pink, 0.5f);
        p.FillEllipse(cx - gap * 0.5f, cy, rx, ry, col);
        p.FillEllipse(cx + gap * 0.5f, cy, rx, ry, col);
    }

    // ------------------------------------------------------------ ears, horns, beaks

    /// <summary>A pointed ear from its base centre towards angleDeg (-90 is straight up).</summary>
    public void EarPointed(float bx, float by, float angleDeg, float length, float halfWidth, Color c, Color? inner = null)
    {
        float a = angleDeg * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var n = new Vector2(-d.Y, d.X);
        var b = new Vector2(bx, by);
        Span<Vector2> pts = [b + n * halfWidth, b + d * length, b - n * halfWidth];
        Polygon(pts, c, halfWidth * 0.35f);
        if (inner is { } ic)
        {
            var b2 = b + d * (length * 0.18f);
            Span<Vector2> inn = [b2 + n * (halfWidth * 0.52f), b2 + d * (length * 0.6f), b2 - n * (halfWidth * 0.52f)];
            FlatPolygon(inn, ic, halfWidth * 0.2f);
        }
    }

    public void EarRound(float cx, float cy, float r, Color c, Color? inner = null)
    {
        Circle(cx, cy, r, c);
        if (inner is { } ic)
        {
            Flat(cx, cy + r * 0.08f, r * 0.58f, r * 0.58f, ic);
        }
    }

    public void EarOval(float cx, float cy, float rx, float ry, float rot, Color c, Color? inner = null)
    {
        Ellipse(cx, cy, rx, ry, c, rot);
        if (inner is { } ic)
        {
            Flat(cx, cy, rx * 0.55f, ry * 0.72f, ic, rot);
        }
    }

    /// <summary>A curved horn from a base towards a tip, bending to the side of bend.</summary>
    public void Horn(Vector2 baseLeft, Vector2 baseRight, Vector2 tip, float bend, Color c)
    {
        var mid = (baseLeft + baseRight) * 0.5f;
        var d = tip - mid;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * bend;
        var ctrl = mid + d * 0.55f + n;
        Shape(path => path.MoveTo(baseLeft).QuadTo(ctrl + (baseLeft - mid) * 0.5f, tip).QuadTo(ctrl + (baseRight - mid) * 0.5f, baseRight).Close(),
            c, mid.X + d.X * 0.5f, mid.Y + d.Y * 0.5f, MathF.Abs(d.X) * 0.6f + 3f, MathF.Abs(d.Y) * 0.6f + 3f);
    }

    /// <summary>A beak pointing down: a rounded triangle with a darker lower half.</summary>
    public void BeakDown(float cx, float cy, float w, float h, Color c)
    {
        Span<Vector2> pts = [new(cx - w, cy), new(cx + w, cy), new(cx, cy + h)];
        Polygon(pts, c, w * 0.3f);
        p.StrokeLine(cx - w * 0.55f, cy + h * 0.25f, cx + w * 0.55f, cy + h * 0.25f, 0.9f, Edge(c).WithAlpha(0.6f));
    }

    // ------------------------------------------------------------ bodies and limbs

    /// <summary>The usual chubby body with a lighter belly, feet and little arms.</summary>
    public void Body(Color c, Color? belly = null, Color? feet = null, float cy = 73f, float rx = 20f, float ry = 16f, bool arms = true)
    {
        var f = feet ?? c;
        Ellipse(50f - rx * 0.45f, cy + ry * 0.92f, 7f, 4.5f, f);
        Ellipse(50f + rx * 0.45f, cy + ry * 0.92f, 7f, 4.5f, f);
        Ellipse(50f, cy, rx, ry, c);
        if (belly is { } b)
        {
            Flat(50f, cy + ry * 0.2f, rx * 0.58f, ry * 0.68f, b);
        }
        if (arms)
        {
            Arms(c, cy - ry * 0.1f, rx);
        }
    }

    public void Arms(Color c, float y, float bodyRx)
    {
        Ellipse(50f - bodyRx * 0.78f, y + 2f, 4.6f, 7f, c, 25f);
        Ellipse(50f + bodyRx * 0.78f, y + 2f, 4.6f, 7f, c, -25f);
    }

    /// <summary>A pair of small feet at the ground.</summary>
    public void Feet(float gap, float y, Color c, float rx = 7f, float ry = 4.5f)
    {
        Ellipse(50f - gap * 0.5f, y, rx, ry, c);
        Ellipse(50f + gap * 0.5f, y, rx, ry, c);
    }

    /// <summary>Bird feet: three short rounded toes each.</summary>
    public void BirdFeet(float gap, float y, Color c)
    {
        foreach (float sx in new[] { 50f - gap * 0.5f, 50f + gap * 0.5f })
        {
            for (int t = -1; t <= 1; t++)
            {
                p.StrokeLine(sx, y - 3f, sx + t * 3.6f, y + 1.5f, 4.6f, Edge(c));
                p.StrokeLine(sx, y - 3f, sx + t * 3.6f, y + 1.5f, 2.8f, c);
            }
        }
    }

    /// <summary>A wing at the side of a bird's body.</summary>
    public void Wing(float cx, float cy, float rx, float ry, float rot, Color c) => Ellipse(cx, cy, rx, ry, c, rot);

    /// <summary>Eyes on a dark patch: a light ring around each so they still read.</summary>
    public void EyesRinged(float cx, float cy, float gap, float r, Color ring)
    {
        p.FillCircle(cx - gap * 0.5f, cy, r * 1.3f, ring);
        p.FillCircle(cx + gap * 0.5f, cy, r * 1.3f, ring);
        Eyes(cx, cy, gap, r);
    }

    /// <summary>A tapering stripe from a wide base at a to a point at b.</summary>
    public void Stripe(Vector2 a, Vector2 b, float width, Color c)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X) * (width * 0.5f);
        Span<Vector2> pts = [a + n, b, a - n];
        p.FillPolygon(pts, c, FillRule.NonZero, width * 0.2f);
    }

    /// <summary>Draws inside a path only.</summary>
    public void InsidePath(Action<VectorPath> build, Action draw)
    {
        var path = new VectorPath();
        build(path);
        p.Save();
        p.ClipPath(path);
        draw();
        p.Restore();
    }

    /// <summary>A fluffy shape: a union of circles with one outline around all of them (wool, manes, clouds).</summary>
    public void Cloud(ReadOnlySpan<Vector3> circles, Color c)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in circles)
        {
            x0 = MathF.Min(x0, q.X - q.Z);
            y0 = MathF.Min(y0, q.Y - q.Z);
            x1 = MathF.Max(x1, q.X + q.Z);
            y1 = MathF.Max(y1, q.Y + q.Z);
        }
        var paint = Shade((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (x1 - x0) * 0.5f, (y1 - y0) * 0.5f, c);
        p.BeginLayer();
        foreach (var q in circles)
        {
            p.FillCircle(q.X, q.Y, q.Z, paint);
        }
        p.EndLayer(1f, null, new LayerOutline(Edge(c), Line));
    }

    /// <summary>Circles of radius r spread around an ellipse, for <see cref="Cloud"/>.</summary>
    public static Vector3[] Ring(float cx, float cy, float rx, float ry, int count, float r, float startDeg = 0f)
    {
        var result = new Vector3[count + 1];
        for (int i = 0; i < count; i++)
        {
            float a = (startDeg + 360f * i / count) * MathUtil.Deg2Rad;
            result[i] = new Vector3(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry, r);
        }
        result[count] = new Vector3(cx, cy, MathF.Min(rx, ry) + r * 0.5f);
        return result;
    }

    // ------------------------------------------------------------ helpers

    public static Vector2 V(float x, float y) => new(x, y);

    private static (Vector2 min, Vector2 max) Bounds(ReadOnlySpan<Vector2> pts)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var q in pts)
        {
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return (min, max);
    }
}
