using System.Numerics;
using System.Runtime.InteropServices;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Painting;

public enum LineCap
{
    /// <summary>A half disc past each end.</summary>
    Round,

    /// <summary>Ends exactly at the end points.</summary>
    Butt,

    /// <summary>A half square past each end.</summary>
    Square,
}

/// <summary>
/// Draws procedural art on the CPU into an RGBA picture, once, for use as a <see cref="Texture2D"/>.
/// <para>
/// Coordinates are pixels with the origin at the top-left corner and y pointing DOWN. Pixel (i, j) covers
/// the square [i, i+1) x [j, j+1), so a shape edge on a whole number is crisp. Angles are degrees, 0
/// pointing right and growing clockwise on screen. A transform stack (Save/Restore, Translate, Rotate,
/// Scale) maps the user space shapes are given in to pixels, so art can be drawn in a unit box and scaled.
/// </para>
/// <para>
/// Edges are anti-aliased; colours blend source-over and the result is straight (not premultiplied) alpha
/// without dark fringes. Every fill takes a <see cref="Paint"/>: a <see cref="Color"/>, a
/// <see cref="LinearGradient"/>, a <see cref="RadialGradient"/> or an <see cref="ImagePaint"/>. Strokes are
/// centred on the outline with round joins.
/// </para>
/// <para>
/// Disposing a finished painter hands its working buffers to the next one; it is optional (an undisposed
/// painter is simply collected) and the painter cannot be used afterwards.
/// </para>
/// </summary>
public sealed partial class Painter : ICoverageSink, IDisposable
{
    private const float Tolerance = 0.1f;

    private struct State
    {
        public Matrix3x2 Matrix;
        public float Opacity;
        public int ClipDepth;
    }

    private sealed class ClipMask
    {
        public required float[] Mask;
        public int X0;
        public int Y0;
        public int X1;
        public int Y1;
    }

    private sealed class LayerFrame
    {
        public required Vector4[] Pixels;
        public int X0;
        public int Y0;
        public int X1;
        public int Y1;
    }

    private Vector4[] _base;
    private bool _disposed;
    private Vector4[] _target;
    private readonly List<LayerFrame> _layers = new();
    private int _dirtyX0;
    private int _dirtyY0;
    private int _dirtyX1;
    private int _dirtyY1;

    private Matrix3x2 _matrix = Matrix3x2.Identity;
    private float _opacity = 1f;
    private readonly Stack<State> _states = new();
    private readonly List<ClipMask> _clips = new();

    private readonly Rasterizer _ras;
    private readonly VectorPath _scratch = new();
    private readonly List<Vector2> _flat = new(256);
    private readonly List<(int start, int count, bool closed)> _subpaths = new();
    private readonly Vector4[] _shade;

    // What the rasteriser's rows are currently written with.
    private Paint? _paint;
    private Vector4 _solid;
    private bool _isSolid;
    private Matrix3x2 _inverse;
    private float _alpha;
    private float[]? _buildingClip;
    private float[]? _clipBelow;

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size");
        }
        this.width = width;
        this.height = height;
        _base = PaintBuffers<Vector4>.Rent(width * height);
        _target = _base;
        _ras = new Rasterizer(width, height);
        _shade = new Vector4[width + 2];
    }

    public int width { get; }
    public int height { get; }

    // ---------------------------------------------------------------- state and transform

    /// <summary>The user-to-pixel transform (row-vector convention of System.Numerics).</summary>
    public Matrix3x2 transform
    {
        get => _matrix;
        set => _matrix = value;
    }

    /// <summary>Multiplies the alpha of everything drawn; saved and restored with the transform.</summary>
    public float opacity
    {
        get => _opacity;
        set => _opacity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Remembers transform, opacity and clip until the matching <see cref="Restore"/>.</summary>
    public void Save() => _states.Push(new State { Matrix = _matrix, Opacity = _opacity, ClipDepth = _clips.Count });

    public void Restore()
    {
        if (_states.Count == 0)
        {
            throw new InvalidOperationException("Restore without a matching Save");
        }
        var s = _states.Pop();
        _matrix = s.Matrix;
        _opacity = s.Opacity;
        DropClips(s.ClipDepth);
    }

    private void DropClips(int depth)
    {
        for (int i = _clips.Count - 1; i >= depth; i--)
        {
            PaintBuffers<float>.Return(_clips[i].Mask);
            _clips.RemoveAt(i);
        }
    }

    /// <summary>Hands the working buffers back for later painters; using the painter afterwards throws.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        DropClips(0);
        if (!ReferenceEquals(_target, _base))
        {
            PaintBuffers<Vector4>.Return(_target);
        }
        foreach (var layer in _layers)
        {
            if (!ReferenceEquals(layer.Pixels, _base))
            {
                PaintBuffers<Vector4>.Return(layer.Pixels);
            }
        }
        _layers.Clear();
        PaintBuffers<Vector4>.Return(_base);
        _base = [];
        _target = _base;
    }

    /// <summary>Lets go of the working buffers disposed painters left for reuse (after a burst of painting).</summary>
    public static void ReleaseBuffers()
    {
        PaintBuffers<Vector4>.Clear();
        PaintBuffers<float>.Clear();
    }

    private void RequireNotDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void ResetTransform() => _matrix = Matrix3x2.Identity;

    public void Translate(float x, float y) => _matrix = Matrix3x2.CreateTranslation(x, y) * _matrix;

    /// <summary>Turns what is drawn next clockwise (on screen) about the current origin.</summary>
    public void Rotate(float degrees) => _matrix = Matrix3x2.CreateRotation(degrees * MathUtil.Deg2Rad) * _matrix;

    /// <summary>Turns what is drawn next clockwise about the point (cx, cy).</summary>
    public void Rotate(float degrees, float cx, float cy) =>
        _matrix = Matrix3x2.CreateRotation(degrees * MathUtil.Deg2Rad, new Vector2(cx, cy)) * _matrix;

    public void Scale(float s) => Scale(s, s);

    public void Scale(float sx, float sy) => _matrix = Matrix3x2.CreateScale(sx, sy) * _matrix;

    /// <summary>Applies m before the current transform.</summary>
    public void Transform(Matrix3x2 m) => _matrix = m * _matrix;

    /// <summary>Maps a user-space point to pixels.</summary>
    public Vector2 ToDevice(Vector2 p) => Vector2.Transform(p, _matrix);

    /// <summary>Largest stretch of the current transform: user units to pixels.</summary>
    private float DeviceScale()
    {
        var m = _matrix;
        float s = m.M11 * m.M11 + m.M12 * m.M12 + m.M21 * m.M21 + m.M22 * m.M22;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float disc = MathF.Sqrt(MathF.Max(0f, s * s - 4f * det * det));
        float scale = MathF.Sqrt(MathF.Max(0f, (s + disc) * 0.5f));
        return scale > 1e-6f ? scale : 1e-6f;
    }

    private float UserTolerance() => Tolerance / DeviceScale();

    // ---------------------------------------------------------------- filling

    /// <summary>Sets every pixel (ignores clip and transform).</summary>
    public void Clear(Color color)
    {
        RequireNotDisposed();
        _target.AsSpan(0, width * height).Fill(Paint.Premultiply(color));
        Touch(0, 0, width, height);
    }

    public void FillRect(float x, float y, float w, float h, Paint paint) => FillPath(_scratch.Clear().AddRect(x, y, w, h), paint);

    public void FillRect(RectF rect, Paint paint) => FillRect(rect.x, rect.y, rect.width, rect.height, paint);

    public void FillRoundedRect(float x, float y, float w, float h, CornerRadii radius, Paint paint) =>
        FillPath(_scratch.Clear().AddRoundedRect(x, y, w, h, radius), paint);

    public void FillCircle(float cx, float cy, float radius, Paint paint) => FillPath(_scratch.Clear().AddCircle(cx, cy, radius), paint);

    public void FillCircle(Vector2 center, float radius, Paint paint) => FillCircle(center.X, center.Y, radius, paint);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint, float rotationDeg = 0f) =>
        FillPath(_scratch.Clear().AddEllipse(cx, cy, rx, ry, rotationDeg), paint);

    /// <summary>A pie slice from startDeg to endDeg (clockwise when end > start); with innerRadius, a ring segment.</summary>
    public void FillArc(float cx, float cy, float radius, float startDeg, float endDeg, Paint paint, float innerRadius = 0f) =>
        FillPath(_scratch.Clear().AddArcSlice(cx, cy, radius, startDeg, endDeg, innerRadius), paint);

    /// <summary>A star; the first tip points up unless rotated; cornerRadius rounds tips and dents.</summary>
    public void FillStar(float cx, float cy, int points, float outerRadius, float innerRadius, Paint paint, float rotationDeg = 0f, float cornerRadius = 0f) =>
        FillPath(_scratch.Clear().AddStar(cx, cy, points, outerRadius, innerRadius, rotationDeg, cornerRadius), paint);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Paint paint, float cornerRadius = 0f)
    {
        Span<Vector2> pts = [a, b, c];
        FillPath(_scratch.Clear().AddPolygon(pts, cornerRadius), paint);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint, FillRule rule = FillRule.NonZero, float cornerRadius = 0f) =>
        FillPath(_scratch.Clear().AddPolygon(points, cornerRadius), paint, rule);

    /// <summary>Fills every sub-path of the path (each implicitly closed).</summary>
    public void FillPath(VectorPath path, Paint paint, FillRule rule = FillRule.NonZero)
    {
        _ras.Reset();
        AddPathContours(path);
        Render(paint, rule);
    }

    // ---------------------------------------------------------------- stroking

    public void StrokeLine(float x0, float y0, float x1, float y1, float thickness, Paint paint, LineCap cap = LineCap.Round)
    {
        Span<Vector2> pts = [new Vector2(x0, y0), new Vector2(x1, y1)];
        StrokePolyline(pts, thickness, paint, false, cap);
    }

    public void StrokeLine(Vector2 a, Vector2 b, float thickness, Paint paint, LineCap cap = LineCap.Round) =>
        StrokeLine(a.X, a.Y, b.X, b.Y, thickness, paint, cap);

    public void StrokePolyline(ReadOnlySpan<Vector2> points, float thickness, Paint paint, bool closed = false, LineCap cap = LineCap.Round)
    {
        _ras.Reset();
        _flat.Clear();
        foreach (var p in points)
        {
            _flat.Add(p);
        }
        AddStroke(0, _flat.Count, closed, thickness * 0.5f, cap, UserTolerance());
        Render(paint, FillRule.NonZero);
    }

    /// <summary>Strokes every sub-path; closed ones get a join where they meet, open ones get caps.</summary>
    public void StrokePath(VectorPath path, float thickness, Paint paint, LineCap cap = LineCap.Round)
    {
        _ras.Reset();
        float tol = UserTolerance();
        _flat.Clear();
        _subpaths.Clear();
        path.Flatten(tol, _flat, _subpaths);
        for (int i = 0; i < _subpaths.Count; i++)
        {
            var (start, count, closed) = _subpaths[i];
            AddStroke(start, count, closed, thickness * 0.5f, cap, tol);
        }
        Render(paint, FillRule.NonZero);
    }

    /// <summary>A ring centred on the circle.</summary>
    public void StrokeCircle(float cx, float cy, float radius, float thickness, Paint paint)
    {
        float h = thickness * 0.5f;
        _scratch.Clear().AddCircle(cx, cy, radius + h);
        if (radius - h > 0f)
        {
            _scratch.AddCircle(cx, cy, radius - h);
        }
        FillPath(_scratch, paint, FillRule.EvenOdd);
    }

    public void StrokeEllipse(float cx, float cy, float rx, float ry, float thickness, Paint paint, float rotationDeg = 0f) =>
        StrokePath(_scratch.Clear().AddEllipse(cx, cy, rx, ry, rotationDeg), thickness, paint);

    public void StrokeRect(float x, float y, float w, float h, float thickness, Paint paint) =>
        StrokeRoundedRect(x, y, w, h, 0f, thickness, paint);

    /// <summary>A band centred on the rounded rectangle's outline.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, CornerRadii radius, float thickness, Paint paint)
    {
        float t = thickness * 0.5f;
        var r = radius.FitTo(MathF.Abs(w), MathF.Abs(h));
        _scratch.Clear().AddRoundedRect(x - t, y - t, w + thickness, h + thickness,
            new CornerRadii(r.topLeft + t, r.topRight + t, r.bottomRight + t, r.bottomLeft + t));
        if (w > thickness && h > thickness)
        {
            _scratch.AddRoundedRect(x + t, y + t, w - thickness, h - thickness,
                new CornerRadii(MathF.Max(0f, r.topLeft - t), MathF.Max(0f, r.topRight - t), MathF.Max(0f, r.bottomRight - t), MathF.Max(0f, r.bottomLeft - t)));
        }
        FillPath(_scratch, paint, FillRule.EvenOdd);
    }

    /// <summary>An open arc stroke (a smile, a rainbow) from startDeg to endDeg.</summary>
    public void StrokeArc(float cx, float cy, float radius, float startDeg, float endDeg, float thickness, Paint paint, LineCap cap = LineCap.Round)
    {
        _scratch.Clear().Arc(cx, cy, radius, startDeg, endDeg);
        StrokePath(_scratch, thickness, paint, cap);
    }

    public void StrokePolygon(ReadOnlySpan<Vector2> points, float thickness, Paint paint, float cornerRadius = 0f) =>
        StrokePath(_scratch.Clear().AddPolygon(points, cornerRadius), thickness, paint);

    public void StrokeStar(float cx, float cy, int points, float outerRadius, float innerRadius, float thickness, Paint paint, float rotationDeg = 0f, float cornerRadius = 0f) =>
        StrokePath(_scratch.Clear().AddStar(cx, cy, points, outerRadius, innerRadius, rotationDeg, cornerRadius), thickness, paint);

    // ---------------------------------------------------------------- clipping

    /// <summary>Limits later drawing to the inside of the path (anti-aliased), until Restore.</summary>
    public void ClipPath(VectorPath path, FillRule rule = FillRule.NonZero)
    {
        RequireNotDisposed();
        _ras.Reset();
        AddPathContours(path);
        var below = _clips.Count > 0 ? _clips[^1] : null;
        var mask = PaintBuffers<float>.Rent(width * height);
        var (x0, y0, x1, y1) = _ras.Bounds();
        if (below != null)
        {
            x0 = Math.Max(x0, below.X0);
            y0 = Math.Max(y0, below.Y0);
            x1 = Math.Min(x1, below.X1);
            y1 = Math.Min(y1, below.Y1);
        }
        _buildingClip = mask;
        _clipBelow = below?.Mask;
        try
        {
            if (x1 > x0 && y1 > y0)
            {
                _ras.Fill(rule, x0, y0, x1, y1, this);
            }
        }
        finally
        {
            _buildingClip = null;
            _clipBelow = null;
        }
        _clips.Add(new ClipMask { Mask = mask, X0 = x0, Y0 = y0, X1 = Math.Max(x0, x1), Y1 = Math.Max(y0, y1) });
    }

    public void ClipRect(float x, float y, float w, float h) => ClipPath(_scratch.Clear().AddRect(x, y, w, h));

    public void ClipCircle(float cx, float cy, float radius) => ClipPath(_scratch.Clear().AddCircle(cx, cy, radius));

    public void ClipEllipse(float cx, float cy, float rx, float ry, float rotationDeg = 0f) =>
        ClipPath(_scratch.Clear().AddEllipse(cx, cy, rx, ry, rotationDeg));

    public void ClipRoundedRect(float x, float y, float w, float h, CornerRadii radius) =>
        ClipPath(_scratch.Clear().AddRoundedRect(x, y, w, h, radius));

    // ---------------------------------------------------------------- images

    /// <summary>Draws the texture stretched over dest (user space).</summary>
    public void DrawImage(Texture2D texture, RectF dest, float opacity = 1f) => DrawImageCore(texture, null, dest, opacity);

    /// <summary>Draws the source rectangle (texture pixels, top-left origin) of the texture over dest.</summary>
    public void DrawImage(Texture2D texture, RectF source, RectF dest, float opacity = 1f) =>
        DrawImageCore(texture, source, dest, opacity);

    // The picture's premultiplied copy is a working buffer; pixels fetched for it from the picture's source are let go again.
    private void DrawImageCore(Texture2D texture, RectF? source, RectF dest, float opacity)
    {
        bool held = texture.HasPixels;
        var premultiplied = ImagePaint.ToPremultiplied(texture);
        if (!held)
        {
            texture.ReleasePixels();
        }
        try
        {
            FillRect(dest, new ImagePaint(premultiplied, texture.width, texture.height, dest, source, opacity, texture.filterMode == FilterMode.Point));
        }
        finally
        {
            PaintBuffers<Vector4>.Return(premultiplied);
        }
    }

    /// <summary>Draws another painter's finished picture over dest.</summary>
    public void DrawImage(Painter picture, RectF dest, float opacity = 1f)
    {
        if (ReferenceEquals(picture, this))
        {
            throw new ArgumentException("A painter cannot draw its own picture into itself", nameof(picture));
        }
        picture.RequireNotDisposed();
        FillRect(dest, new ImagePaint(picture._base, picture.width, picture.height, dest, null, opacity, false));
    }

    // ---------------------------------------------------------------- output

    /// <summary>The finished picture as straight RGBA bytes, top row first.</summary>
    public byte[] ToRgba()
    {
        RequireNoOpenLayer();
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            var p = _base[i];
            float a = p.W;
            if (a <= 0f)
            {
                continue;
            }
            float inv = 255f / a;
            bytes[i * 4] = ToByte(p.X * inv);
            bytes[i * 4 + 1] = ToByte(p.Y * inv);
            bytes[i * 4 + 2] = ToByte(p.Z * inv);
            bytes[i * 4 + 3] = ToByte(a * 255f);
        }
        return bytes;
    }

    public Texture2D ToTexture(string name) => new(width, height, ToRgba()) { name = name };

    /// <summary>Writes the picture as a PNG file (for looking at art while making it).</summary>
    public void SavePng(string path) => PngWriter.Write(path, width, height, ToRgba());

    /// <summary>The straight colour of one pixel of the finished picture.</summary>
    public Color GetPixel(int x, int y)
    {
        RequireNotDisposed();
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return Color.clear;
        }
        var p = _base[y * width + x];
        return p.W <= 0f ? Color.clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);

    private void RequireNoOpenLayer()
    {
        RequireNotDisposed();
        if (_layers.Count > 0)
        {
            throw new InvalidOperationException("A layer is still open: call EndLayer first");
        }
    }

    // ---------------------------------------------------------------- internals

    private void AddPathContours(VectorPath path)
    {
        _flat.Clear();
        _subpaths.Clear();
        path.Flatten(UserTolerance(), _flat, _subpaths);
        var pts = CollectionsMarshal.AsSpan(_flat);
        var m = _matrix;
        foreach (var (start, count, _) in _subpaths)
        {
            _ras.BeginContour();
            for (int i = start; i < start + count; i++)
            {
                _ras.AddPoint(Vector2.Transform(pts[i], m));
            }
            _ras.EndContour();
        }
    }

    /// <summary>Adds the outline of a thick polyline as overlapping clockwise pieces (their union fills non-zero).</summary>
    private void AddStroke(int start, int count, bool closed, float hw, LineCap cap, float tol)
    {
        if (!(hw > 0f) || count == 0)
        {
            return;
        }
        // Drop repeated points in place.
        int n = 0;
        float eps = tol * 0.01f;
        for (int i = start; i < start + count; i++)
        {
            var p = _flat[i];
            if (n == 0 || Vector2.DistanceSquared(p, _flat[start + n - 1]) > eps * eps)
            {
                _flat[start + n] = p;
                n++;
            }
        }
        if (closed && n > 1 && Vector2.DistanceSquared(_flat[start], _flat[start + n - 1]) <= eps * eps)
        {
            n--;
        }
        var m = _matrix;
        if (n == 1)
        {
            var c = _flat[start];
            if (cap == LineCap.Round)
            {
                AddCircleContour(c, hw, tol);
            }
            else if (cap == LineCap.Square)
            {
                AddQuad(c + new Vector2(-hw, -hw), c + new Vector2(hw, -hw), c + new Vector2(hw, hw), c + new Vector2(-hw, hw));
            }
            return;
        }
        if (n == 2)
        {
            closed = false;
        }
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = _flat[start + i];
            var b = _flat[start + (i + 1) % n];
            var d = Vector2.Normalize(b - a);
            var nrm = new Vector2(-d.Y, d.X) * hw;
            if (!closed && cap == LineCap.Square)
            {
                if (i == 0)
                {
                    a -= d * hw;
                }
                if (i == segments - 1)
                {
                    b += d * hw;
                }
            }
            AddQuad(a + nrm, b + nrm, b - nrm, a - nrm);
        }
        int j0 = closed ? 0 : 1, j1 = closed ? n : n - 1;
        for (int j = j0; j < j1; j++)
        {
            var p = _flat[start + j];
            var prev = _flat[start + (j + n - 1) % n];
            var next = _flat[start + (j + 1) % n];
            var d1 = Vector2.Normalize(p - prev);
            var d2 = Vector2.Normalize(next - p);
            float cross = d1.X * d2.Y - d1.Y * d2.X;
            float dot = Vector2.Dot(d1, d2);
            if (MathF.Abs(cross) < 1e-6f)
            {
                if (dot < 0f)
                {
                    AddCircleContour(p, hw, tol);
                }
                continue;
            }
            var n1 = new Vector2(-d1.Y, d1.X);
            var n2 = new Vector2(-d2.Y, d2.X);
            if (cross > 0f)
            {
                n1 = -n1;
                n2 = -n2;
            }
            float a1 = MathF.Atan2(n1.Y, n1.X);
            float sweep = MathF.Atan2(n2.Y, n2.X) - a1;
            if (sweep > MathF.PI)
            {
                sweep -= 2f * MathF.PI;
            }
            else if (sweep < -MathF.PI)
            {
                sweep += 2f * MathF.PI;
            }
            int segs = Math.Max(1, (int)MathF.Ceiling(VectorPath.ArcSegments(hw, sweep, tol)));
            _ras.BeginContour();
            _ras.AddPoint(Vector2.Transform(p, m));
            for (int k = 0; k <= segs; k++)
            {
                float a = a1 + sweep * k / segs;
                _ras.AddPoint(Vector2.Transform(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * hw, m));
            }
            _ras.EndContour(forcePositive: true);
        }
        if (!closed && cap == LineCap.Round)
        {
            AddCircleContour(_flat[start], hw, tol);
            AddCircleContour(_flat[start + n - 1], hw, tol);
        }
    }

    private void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var m = _matrix;
        _ras.BeginContour();
        _ras.AddPoint(Vector2.Transform(a, m));
        _ras.AddPoint(Vector2.Transform(b, m));
        _ras.AddPoint(Vector2.Transform(c, m));
        _ras.AddPoint(Vector2.Transform(d, m));
        _ras.EndContour(forcePositive: true);
    }

    private void AddCircleContour(Vector2 c, float r, float tol)
    {
        var m = _matrix;
        int n = Math.Max(8, VectorPath.ArcSegments(r, 2f * MathF.PI, tol));
        r *= 1f + (1f - MathF.Cos(MathF.PI / n)) * (2f / 3f);
        _ras.BeginContour();
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            _ras.AddPoint(Vector2.Transform(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, m));
        }
        _ras.EndContour(forcePositive: true);
    }

    /// <summary>Composites what the rasteriser holds with the paint, inside the current clip.</summary>
    private void Render(Paint paint, FillRule rule)
    {
        RequireNotDisposed();
        if (_ras.IsEmpty || _opacity <= 0f)
        {
            return;
        }
        int x0 = 0, y0 = 0, x1 = width, y1 = height;
        if (_clips.Count > 0)
        {
            var c = _clips[^1];
            (x0, y0, x1, y1) = (c.X0, c.Y0, c.X1, c.Y1);
            if (x1 <= x0 || y1 <= y0)
            {
                return;
            }
        }
        BeginPaint(paint);
        if (_isSolid && _solid == Vector4.Zero)
        {
            _paint = null;
            return;
        }
        _ras.Fill(rule, x0, y0, x1, y1, this);
        _paint = null;
    }

    private void BeginPaint(Paint paint)
    {
        _paint = paint;
        _isSolid = paint.TryGetSolid(out _solid);
        if (!Matrix3x2.Invert(_matrix, out _inverse))
        {
            _inverse = Matrix3x2.Identity;
        }
        _alpha = _opacity;
    }

    void ICoverageSink.Row(int y, int x0, ReadOnlySpan<float> coverage) => WriteRow(y, x0, coverage);

    private void WriteRow(int y, int x0, ReadOnlySpan<float> coverage)
    {
        int count = coverage.Length;
        int rowBase = y * width + x0;
        if (_buildingClip != null)
        {
            var below = _clipBelow;
            for (int i = 0; i < count; i++)
            {
                _buildingClip[rowBase + i] = below == null ? coverage[i] : coverage[i] * below[rowBase + i];
            }
            return;
        }
        var clip = _clips.Count > 0 ? _clips[^1].Mask : null;
        var shade = _shade.AsSpan(0, count);
        if (!_isSolid)
        {
            _paint!.ShadeRow(_inverse, y, x0, shade);
        }
        var target = _target;
        float alpha = _alpha;
        int first = -1, last = -1;
        if (_isSolid && clip == null)
        {
            // Plain colour: covered pixels of an opaque colour are simply replaced.
            var solid = _solid;
            bool opaque = solid.W >= 1f && alpha >= 1f;
            for (int i = 0; i < count; i++)
            {
                float c = coverage[i];
                if (c <= 0f)
                {
                    continue;
                }
                ref var d = ref target[rowBase + i];
                if (opaque && c >= 1f)
                {
                    d = solid;
                }
                else
                {
                    var s = solid * (c * alpha);
                    d = s + d * (1f - s.W);
                }
                if (first < 0)
                {
                    first = i;
                }
                last = i;
            }
            if (first >= 0)
            {
                Touch(x0 + first, y, x0 + last + 1, y + 1);
            }
            return;
        }
        for (int i = 0; i < count; i++)
        {
            float c = coverage[i] * alpha;
            if (clip != null)
            {
                c *= clip[rowBase + i];
            }
            if (c <= 0f)
            {
                continue;
            }
            var s = (_isSolid ? _solid : shade[i]) * c;
            if (s.W <= 0f && s.X <= 0f && s.Y <= 0f && s.Z <= 0f)
            {
                continue;
            }
            ref var d = ref target[rowBase + i];
            d = s + d * (1f - s.W);
            if (first < 0)
            {
                first = i;
            }
            last = i;
        }
        if (first >= 0)
        {
            Touch(x0 + first, y, x0 + last + 1, y + 1);
        }
    }

    private void Touch(int x0, int y0, int x1, int y1)
    {
        if (_dirtyX1 <= _dirtyX0 || _dirtyY1 <= _dirtyY0)
        {
            (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1) = (x0, y0, x1, y1);
            return;
        }
        _dirtyX0 = Math.Min(_dirtyX0, x0);
        _dirtyY0 = Math.Min(_dirtyY0, y0);
        _dirtyX1 = Math.Max(_dirtyX1, x1);
        _dirtyY1 = Math.Max(_dirtyY1, y1);
    }
}
