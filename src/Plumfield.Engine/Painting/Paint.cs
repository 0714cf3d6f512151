using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.Painting;

/// <summary>
/// What a fill is coloured with: a solid <see cref="Color"/> (converts implicitly), a gradient or an image.
/// Geometry of gradients and images is given in the user space current when the shape is drawn.
/// </summary>
public abstract class Paint
{
    public static implicit operator Paint(Color color) => new SolidPaint(color);

    /// <summary>The premultiplied colour when the paint is the same everywhere.</summary>
    internal virtual bool TryGetSolid(out Vector4 premultiplied)
    {
        premultiplied = default;
        return false;
    }

    /// <summary>Writes premultiplied colours of the pixel centres (x0 + i + 0.5, y + 0.5), device space.</summary>
    internal abstract void ShadeRow(in Matrix3x2 deviceToUser, int y, int x0, Span<Vector4> dst);

    internal static Vector4 Premultiply(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new Vector4(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }
}

internal sealed class SolidPaint : Paint
{
    private readonly Vector4 _premul;

    public SolidPaint(Color color)
    {
        this.color = color;
        _premul = Premultiply(color);
    }

    public Color color { get; }

    internal override bool TryGetSolid(out Vector4 premultiplied)
    {
        premultiplied = _premul;
        return true;
    }

    internal override void ShadeRow(in Matrix3x2 deviceToUser, int y, int x0, Span<Vector4> dst) => dst.Fill(_premul);
}

/// <summary>A colour at a position 0..1 along a gradient. A tuple (offset, color) converts implicitly.</summary>
public readonly record struct GradientStop(float offset, Color color)
{
    public static implicit operator GradientStop((float offset, Color color) t) => new(t.offset, t.color);
}

/// <summary>Shared ramp of a gradient: colours interpolated in premultiplied space, padded past the ends.</summary>
public abstract class GradientPaint : Paint
{
    private const int RampSize = 1024;
    private readonly Vector4[] _ramp = new Vector4[RampSize];

    protected GradientPaint(GradientStop[] stops)
    {
        if (stops is null || stops.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour stop", nameof(stops));
        }
        var sorted = (GradientStop[])stops.Clone();
        Array.Sort(sorted, (p, q) => p.offset.CompareTo(q.offset));
        this.stops = sorted;
        for (int i = 0; i < RampSize; i++)
        {
            float t = i / (float)(RampSize - 1);
            _ramp[i] = Sample(sorted, t);
        }
    }

    public IReadOnlyList<GradientStop> stops { get; }

    private static Vector4 Sample(GradientStop[] s, float t)
    {
        if (t <= s[0].offset)
        {
            return Premultiply(s[0].color);
        }
        for (int i = 1; i < s.Length; i++)
        {
            if (t <= s[i].offset)
            {
                float span = s[i].offset - s[i - 1].offset;
                float k = span <= 0f ? 1f : (t - s[i - 1].offset) / span;
                return Vector4.Lerp(Premultiply(s[i - 1].color), Premultiply(s[i].color), k);
            }
        }
        return Premultiply(s[^1].color);
    }

    protected Vector4 At(float t)
    {
        if (!(t > 0f))
        {
            return _ramp[0];
        }
        if (t >= 1f)
        {
            return _ramp[RampSize - 1];
        }
        float f = t * (RampSize - 1);
        int i = (int)f;
        return Vector4.Lerp(_ramp[i], _ramp[i + 1], f - i);
    }
}

/// <summary>Colours along the line from p0 (offset 0) to p1 (offset 1).</summary>
public sealed class LinearGradient : GradientPaint
{
    public LinearGradient(Vector2 p0, Vector2 p1, params GradientStop[] stops)
        : base(stops)
    {
        this.p0 = p0;
        this.p1 = p1;
    }

    public LinearGradient(Vector2 p0, Vector2 p1, Color from, Color to)
        : this(p0, p1, new GradientStop(0f, from), new GradientStop(1f, to))
    {
    }

    public LinearGradient(float x0, float y0, float x1, float y1, Color from, Color to)
        : this(new Vector2(x0, y0), new Vector2(x1, y1), from, to)
    {
    }

    public Vector2 p0 { get; }
    public Vector2 p1 { get; }

    internal override void ShadeRow(in Matrix3x2 deviceToUser, int y, int x0, Span<Vector4> dst)
    {
        var d = p1 - p0;
        float len2 = d.LengthSquared();
        if (len2 <= 1e-12f)
        {
            dst.Fill(At(1f));
            return;
        }
        var u0 = Vector2.Transform(new Vector2(x0 + 0.5f, y + 0.5f), deviceToUser);
        var du = new Vector2(deviceToUser.M11, deviceToUser.M12);
        float t = Vector2.Dot(u0 - p0, d) / len2;
        float dt = Vector2.Dot(du, d) / len2;
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] = At(t + dt * i);
        }
    }
}

/// <summary>
/// Colours by distance from the centre (offset 0) to the radius (offset 1). A focus inside the circle moves
/// the offset-0 point off centre, which makes glossy highlights.
/// </summary>
public sealed class RadialGradient : GradientPaint
{
    public RadialGradient(Vector2 center, float radius, params GradientStop[] stops)
        : base(stops)
    {
        this.center = center;
        this.radius = radius;
        focus = center;
    }

    public RadialGradient(Vector2 center, float radius, Color inner, Color outer)
        : this(center, radius, new GradientStop(0f, inner), new GradientStop(1f, outer))
    {
    }

    public RadialGradient(float cx, float cy, float radius, Color inner, Color outer)
        : this(new Vector2(cx, cy), radius, inner, outer)
    {
    }

    public Vector2 center { get; }
    public float radius { get; }

    /// <summary>Where offset 0 sits; the centre unless set. Kept inside the circle.</summary>
    public Vector2 focus { get; init; }

    internal override void ShadeRow(in Matrix3x2 deviceToUser, int y, int x0, Span<Vector4> dst)
    {
        if (radius <= 1e-6f)
        {
            dst.Fill(At(1f));
            return;
        }
        var u0 = Vector2.Transform(new Vector2(x0 + 0.5f, y + 0.5f), deviceToUser);
        var du = new Vector2(deviceToUser.M11, deviceToUser.M12);
        var e = focus - center;
        float r2 = radius * radius;
        if (e.LengthSquared() > r2 * 0.98f)
        {
            e *= MathF.Sqrt(r2 * 0.98f / e.LengthSquared());
        }
        var f = center + e;
        bool centred = e.LengthSquared() < 1e-10f;
        float c = e.LengthSquared() - r2;
        for (int i = 0; i < dst.Length; i++)
        {
            var p = u0 + du * i;
            if (centred)
            {
                dst[i] = At((p - center).Length() / radius);
                continue;
            }
            // Offset = 1/s where the ray from the focus through p leaves the circle at f + s (p - f).
            var d = p - f;
            float a = d.LengthSquared();
            if (a < 1e-12f)
            {
                dst[i] = At(0f);
                continue;
            }
            float b = Vector2.Dot(e, d);
            float s = (-b + MathF.Sqrt(MathF.Max(0f, b * b - a * c))) / a;
            dst[i] = At(s <= 1e-12f ? 1f : 1f / s);
        }
    }
}

/// <summary>
/// A picture mapped onto a user-space rectangle (the source rectangle stretched to dest); outside it the
/// edge pixels repeat. Filling the dest rectangle draws the image; other shapes crop it.
/// </summary>
internal sealed class ImagePaint : Paint
{
    private readonly Vector4[] _src;
    private readonly int _w;
    private readonly RectF _srcRect;
    private readonly RectF _dest;
    private readonly float _opacity;
    private readonly bool _nearest;

    internal ImagePaint(Vector4[] premultiplied, int width, int height, RectF dest, RectF? source, float opacity, bool nearest)
    {
        _src = premultiplied;
        _w = width;
        var full = new RectF(0, 0, width, height);
        _srcRect = (source ?? full).Intersect(full);
        _dest = dest;
        _opacity = Math.Clamp(opacity, 0f, 1f);
        _nearest = nearest;
    }

    /// <summary>The picture's pixels premultiplied, in a painter's working buffer (at least width x height long).</summary>
    internal static Vector4[] ToPremultiplied(Texture2D texture)
    {
        var px = texture.pixels;
        int n = texture.width * texture.height;
        var result = PaintBuffers<Vector4>.Rent(n);
        const float k = 1f / 255f;
        for (int i = 0; i < n; i++)
        {
            float a = px[i * 4 + 3] * k;
            result[i] = new Vector4(px[i * 4] * k * a, px[i * 4 + 1] * k * a, px[i * 4 + 2] * k * a, a);
        }
        return result;
    }

    internal override void ShadeRow(in Matrix3x2 deviceToUser, int y, int x0, Span<Vector4> dst)
    {
        if (_dest.width == 0 || _dest.height == 0 || _srcRect.width <= 0 || _srcRect.height <= 0)
        {
            dst.Clear();
            return;
        }
        float kx = _srcRect.width / _dest.width;
        float ky = _srcRect.height / _dest.height;
        var u0 = Vector2.Transform(new Vector2(x0 + 0.5f, y + 0.5f), deviceToUser);
        var du = new Vector2(deviceToUser.M11, deviceToUser.M12);
        int sx0 = (int)MathF.Ceiling(_srcRect.xMin - 0.001f), sy0 = (int)MathF.Ceiling(_srcRect.yMin - 0.001f);
        int sx1 = Math.Max(sx0, (int)MathF.Floor(_srcRect.xMax + 0.001f) - 1), sy1 = Math.Max(sy0, (int)MathF.Floor(_srcRect.yMax + 0.001f) - 1);
        for (int i = 0; i < dst.Length; i++)
        {
            var p = u0 + du * i;
            float sx = _srcRect.x + (p.X - _dest.x) * kx;
            float sy = _srcRect.y + (p.Y - _dest.y) * ky;
            Vector4 c;
            if (_nearest)
            {
                int ix = Math.Clamp((int)MathF.Floor(sx), sx0, sx1), iy = Math.Clamp((int)MathF.Floor(sy), sy0, sy1);
                c = _src[iy * _w + ix];
            }
            else
            {
                float fx = sx - 0.5f, fy = sy - 0.5f;
                int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
                float tx = fx - ix, ty = fy - iy;
                int xa = Math.Clamp(ix, sx0, sx1), xb = Math.Clamp(ix + 1, sx0, sx1);
                int ya = Math.Clamp(iy, sy0, sy1), yb = Math.Clamp(iy + 1, sy0, sy1);
                var top = Vector4.Lerp(_src[ya * _w + xa], _src[ya * _w + xb], tx);
                var bottom = Vector4.Lerp(_src[yb * _w + xa], _src[yb * _w + xb], tx);
                c = Vector4.Lerp(top, bottom, ty);
            }
            dst[i] = c * _opacity;
        }
    }
}
