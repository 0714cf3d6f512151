/*
 * Records a shape as a list of drawing commands and turns it into polylines on demand. The drawing
 * methods append commands while tracking the current point and whether a sub-path is open, and the
 * Add* helpers build whole shapes from those same methods. Curves and arcs stay exact in the list
 * until Flatten replays it, picking the number of chords from the tolerance it is given. Flatten
 * relies on each sub-path beginning with a Move, which the drawing methods insert themselves when
 * none is open.
 */
using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Painting;

/// <summary>
/// A shape outline in user space made of sub-paths: MoveTo starts one, LineTo/QuadTo/CubicTo/Arc extend it,
/// Close ends it. Fills close every sub-path; strokes leave unclosed ones open. The Add* helpers append
/// whole closed shapes. All methods return the path so calls chain. Angles are degrees, 0 pointing right
/// (+x) and growing clockwise on screen (y points down).
/// </summary>
public sealed class VectorPath
{
    internal enum Kind : byte
    {
        Move,
        Line,
        Quad,
        Cubic,
        Arc,
        Close,
    }

    /// <summary>
    /// Which fields count depends on Kind. Move and Line use A as the target; Quad has its control
    /// point in A and its end in B; Cubic has control points in A and B and its end in C. Arc has
    /// its centre in A and uses the radii and angles, which are in radians here, unlike in the
    /// public methods.
    /// </summary>
    internal struct Command
    {
        public Kind Kind;
        public Vector2 A;
        public Vector2 B;
        public Vector2 C;
        public float Rx;
        public float Ry;
        public float Start;
        public float Sweep;
        public float Rotation;
    }

    private readonly List<Command> _commands = new();
    private Vector2 _current;
    /// <summary>
    /// Where Close returns the current point to.
    /// </summary>
    private Vector2 _subpathStart;
    /// <summary>
    /// True from a Move until the matching Close. It decides whether a drawing call continues the
    /// sub-path or starts a new one.
    /// </summary>
    private bool _open;

    internal List<Command> Commands => _commands;

    public bool IsEmpty => _commands.Count == 0;

    public VectorPath Clear()
    {
        _commands.Clear();
        _open = false;
        return this;
    }

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public VectorPath MoveTo(Vector2 p)
    {
        _commands.Add(new Command { Kind = Kind.Move, A = p });
        _current = _subpathStart = p;
        _open = true;
        return this;
    }

    public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public VectorPath LineTo(Vector2 p)
    {
        EnsureOpen();
        _commands.Add(new Command { Kind = Kind.Line, A = p });
        _current = p;
        return this;
    }

    /// <summary>Quadratic Bézier curve through control point c to p.</summary>
    public VectorPath QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));

    public VectorPath QuadTo(Vector2 c, Vector2 p)
    {
        EnsureOpen();
        _commands.Add(new Command { Kind = Kind.Quad, A = c, B = p });
        _current = p;
        return this;
    }

    /// <summary>Cubic Bézier curve through control points c1, c2 to p.</summary>
    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    public VectorPath CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        EnsureOpen();
        _commands.Add(new Command { Kind = Kind.Cubic, A = c1, B = c2, C = p });
        _current = p;
        return this;
    }

    /// <summary>Circular arc around (cx, cy); joined to the current point by a line, or starting a sub-path.</summary>
    public VectorPath Arc(float cx, float cy, float radius, float startDeg, float endDeg) =>
        EllipseArc(cx, cy, radius, radius, startDeg, endDeg);

    /// <summary>Elliptical arc; rotationDeg turns the ellipse's axes.</summary>
    public VectorPath EllipseArc(float cx, float cy, float rx, float ry, float startDeg, float endDeg, float rotationDeg = 0f)
    {
        var c = new Vector2(cx, cy);
        float rot = rotationDeg * MathUtil.Deg2Rad, a0 = startDeg * MathUtil.Deg2Rad, a1 = endDeg * MathUtil.Deg2Rad;
        var start = EllipsePoint(c, rx, ry, rot, a0);
        // In an open sub-path no joining line is recorded: Flatten emits the arc's start point,
        // and the polyline runs to it from the previous point.
        if (!_open)
        {
            MoveTo(start);
        }
        // The sweep keeps its sign, so an end angle below the start runs the arc anticlockwise on
        // screen.
        _commands.Add(new Command { Kind = Kind.Arc, A = c, Rx = rx, Ry = ry, Start = a0, Sweep = a1 - a0, Rotation = rot });
        _current = EllipsePoint(c, rx, ry, rot, a1);
        return this;
    }

    public VectorPath Close()
    {
        // Does nothing without an open sub-path, which lets the Add* helpers call it freely.
        // Afterwards the current point is back at the sub-path's start, so a following LineTo
        // begins there.
        if (_open)
        {
            _commands.Add(new Command { Kind = Kind.Close });
            _current = _subpathStart;
            _open = false;
        }
        return this;
    }

    /// <summary>
    /// Starts a sub-path at the current point if none is open, so that every drawing command in the
    /// list follows a Move.
    /// </summary>
    private void EnsureOpen()
    {
        if (!_open)
        {
            MoveTo(_current);
        }
    }

    /// <summary>
    /// Runs clockwise on screen for positive sizes; if just one of w and h is negative, the
    /// direction is reversed.
    /// </summary>
    public VectorPath AddRect(float x, float y, float w, float h) =>
        MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Close();

    public VectorPath AddCircle(float cx, float cy, float r) => AddEllipse(cx, cy, r, r);

    public VectorPath AddEllipse(float cx, float cy, float rx, float ry, float rotationDeg = 0f)
    {
        // With nothing open, the arc below begins with its own Move at angle 0 instead of being
        // joined to earlier drawing by a line.
        Close();
        _open = false;
        EllipseArc(cx, cy, rx, ry, 0f, 360f, rotationDeg);
        return Close();
    }

    public VectorPath AddRoundedRect(float x, float y, float w, float h, float radius) =>
        AddRoundedRect(x, y, w, h, new CornerRadii(radius));

    public VectorPath AddRoundedRect(float x, float y, float w, float h, CornerRadii radii)
    {
        Close();
        // Turn a negative size into the same rectangle measured from its top-left corner: x = 10,
        // w = -4 becomes x = 6, w = 4. The corner radii then apply to the corners as seen on
        // screen, and FitTo gets sizes that are not negative.
        if (w < 0f)
        {
            x += w;
            w = -w;
        }
        if (h < 0f)
        {
            y += h;
            h = -h;
        }
        var r = radii.FitTo(w, h);
        // Clockwise from the end of the top-left corner: each side is a line up to where the next
        // corner begins, then a quarter arc. A corner of zero radius needs no arc, as the two
        // lines already meet there.
        MoveTo(x + r.topLeft, y);
        LineTo(x + w - r.topRight, y);
        if (r.topRight > 0f)
        {
            Arc(x + w - r.topRight, y + r.topRight, r.topRight, 270f, 360f);
        }
        LineTo(x + w, y + h - r.bottomRight);
        if (r.bottomRight > 0f)
        {
            Arc(x + w - r.bottomRight, y + h - r.bottomRight, r.bottomRight, 0f, 90f);
        }
        LineTo(x + r.bottomLeft, y + h);
        if (r.bottomLeft > 0f)
        {
            Arc(x + r.bottomLeft, y + h - r.bottomLeft, r.bottomLeft, 90f, 180f);
        }
        LineTo(x, y + r.topLeft);
        if (r.topLeft > 0f)
        {
            Arc(x + r.topLeft, y + r.topLeft, r.topLeft, 180f, 270f);
        }
        return Close();
    }

    /// <summary>A closed polygon; a corner radius rounds every corner with a smooth curve.</summary>
    public VectorPath AddPolygon(ReadOnlySpan<Vector2> points, float cornerRadius = 0f)
    {
        Close();
        int n = points.Length;
        if (n == 0)
        {
            return this;
        }
        // One or two points have no corners to round, so they are linked as they are.
        if (cornerRadius <= 0f || n < 3)
        {
            MoveTo(points[0]);
            for (int i = 1; i < n; i++)
            {
                LineTo(points[i]);
            }
            return Close();
        }
        for (int i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var p = points[i];
            var next = points[(i + 1) % n];
            // Both vectors point away from the corner, towards its neighbours, so the angle
            // between them is the corner's inner angle.
            var u = prev - p;
            var v = next - p;
            float lu = u.Length(), lv = v.Length();
            // A neighbour at practically the same place gives no direction to normalise, so the
            // corner stays sharp. The first point must still issue the Move.
            if (lu < 1e-6f || lv < 1e-6f)
            {
                if (i == 0)
                {
                    MoveTo(p);
                }
                else
                {
                    LineTo(p);
                }
                continue;
            }
            u /= lu;
            v /= lv;
            float cos = Math.Clamp(Vector2.Dot(u, v), -1f, 1f);
            float half = MathF.Acos(cos) * 0.5f;
            // Distance from the corner to where a circle of this radius would touch both sides. A
            // right angle has a half angle of 45 degrees and gives d = radius; a 60 degree corner
            // gives about 1.73 times the radius. A corner folded back on itself has a half angle
            // near zero, where the division would blow up, so it is not cut.
            float d = half > 1e-4f ? cornerRadius / MathF.Tan(half) : 0f;
            // At most half of the shorter side, so the cuts from both ends of a side cannot
            // overlap.
            d = MathF.Min(d, MathF.Min(lu, lv) * 0.5f);
            var t1 = p + u * d;
            var t2 = p + v * d;
            if (i == 0)
            {
                MoveTo(t1);
            }
            else
            {
                LineTo(t1);
            }
            // The curve starts and ends along the two sides, with the corner itself as control
            // point. The next corner's line, or the final Close, draws the straight part between.
            QuadTo(p, t2);
        }
        return Close();
    }

    /// <summary>A star with the given number of points; the first tip points up unless rotated.</summary>
    public VectorPath AddStar(float cx, float cy, int points, float outerRadius, float innerRadius, float rotationDeg = 0f, float cornerRadius = 0f)
    {
        // Also keeps the division below away from zero. Up to 64 tips the points fit in 1 KB of
        // stack; larger stars go to the heap.
        points = Math.Max(2, points);
        Span<Vector2> pts = points <= 64 ? stackalloc Vector2[points * 2] : new Vector2[points * 2];
        // Half the angle between two tips, because outer and inner points alternate: five tips
        // make ten points, 36 degrees apart.
        float step = MathF.PI / points;
        float a = (rotationDeg - 90f) * MathUtil.Deg2Rad;
        for (int i = 0; i < pts.Length; i++)
        {
            float r = (i & 1) == 0 ? outerRadius : innerRadius;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            a += step;
        }
        return AddPolygon(pts, cornerRadius);
    }

    /// <summary>A pie slice from the centre, or a ring segment when innerRadius is positive.</summary>
    public VectorPath AddArcSlice(float cx, float cy, float radius, float startDeg, float endDeg, float innerRadius = 0f)
    {
        Close();
        // A full turn has no straight sides, so it becomes a circle. The inner circle runs the
        // opposite way, which brings the winding inside it to 1 - 1 = 0 and leaves a hole under
        // the non-zero rule as well as the even-odd one.
        if (MathF.Abs(endDeg - startDeg) >= 360f)
        {
            AddCircle(cx, cy, radius);
            if (innerRadius > 0f)
            {
                _open = false;
                EllipseArc(cx, cy, innerRadius, innerRadius, 360f, 0f);
                Close();
            }
            return this;
        }
        if (innerRadius > 0f)
        {
            // Out along the outer arc and back along the inner one. The second arc's start point
            // makes the first straight side, and Close makes the other.
            Arc(cx, cy, radius, startDeg, endDeg);
            Arc(cx, cy, innerRadius, endDeg, startDeg);
        }
        else
        {
            MoveTo(cx, cy);
            Arc(cx, cy, radius, startDeg, endDeg);
        }
        return Close();
    }

    /// <summary>
    /// The angle is the ellipse's parameter, applied before scaling and rotation, not the direction
    /// seen from the centre. With radii 2 and 1, 45 degrees gives about (1.41, 0.71), which lies at
    /// roughly 27 degrees.
    /// </summary>
    internal static Vector2 EllipsePoint(Vector2 c, float rx, float ry, float rot, float angle)
    {
        float x = MathF.Cos(angle) * rx, y = MathF.Sin(angle) * ry;
        if (rot == 0f)
        {
            return new Vector2(c.X + x, c.Y + y);
        }
        float cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        return new Vector2(c.X + x * cr - y * sr, c.Y + x * sr + y * cr);
    }

    /// <summary>
    /// Turns the path into polylines in user space, with chords no further than tolerance from the curve.
    /// Each sub-path is (start index, count, closed).
    /// </summary>
    internal void Flatten(float tolerance, List<Vector2> points, List<(int start, int count, bool closed)> subpaths)
    {
        // Results are appended to both lists, and start indices count from the beginning of
        // points, so several paths can share the same lists.
        int start = points.Count;
        bool inSub = false;
        var cur = Vector2.Zero;
        var first = Vector2.Zero;
        // Records the points added since the last call as one sub-path. A second call in a row
        // records nothing, so the Move after a Close and the call at the end need no special
        // handling.
        void Finish(bool closed)
        {
            if (inSub && points.Count - start > 0)
            {
                subpaths.Add((start, points.Count - start, closed));
            }
            inSub = false;
            start = points.Count;
        }
        foreach (var c in _commands)
        {
            switch (c.Kind)
            {
                case Kind.Move:
                    Finish(false);
                    inSub = true;
                    cur = first = c.A;
                    points.Add(cur);
                    break;
                case Kind.Line:
                    points.Add(c.A);
                    cur = c.A;
                    break;
                case Kind.Quad:
                {
                    var dd = cur - 2f * c.A + c.B;
                    // Splitting into n equal steps leaves an error of at most |dd| / (4 n²),
                    // solved here for n. For (0,0), control (10,20), end (20,0), |dd| is 40; a
                    // tolerance of 0.25 gives the root of 40, rounded up to 7. The cap of 256
                    // bounds the point count, at the cost of the tolerance on huge curves.
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd.Length() / (4f * tolerance))), 1, 256);
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, mt = 1f - t;
                        points.Add(mt * mt * cur + 2f * mt * t * c.A + t * t * c.B);
                    }
                    cur = c.B;
                    break;
                }
                case Kind.Cubic:
                {
                    // The larger of the two second differences bounds how sharply the cubic bends,
                    // giving an error of at most 0.75 m / n². With m = 12 and a tolerance of 0.25
                    // that makes 6 chords.
                    float m = MathF.Max((cur - 2f * c.A + c.B).Length(), (c.A - 2f * c.B + c.C).Length());
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(0.75f * m / tolerance)), 1, 256);
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, mt = 1f - t;
                        points.Add(mt * mt * mt * cur + 3f * mt * mt * t * c.A + 3f * mt * t * t * c.B + t * t * t * c.C);
                    }
                    cur = c.C;
                    break;
                }
                case Kind.Arc:
                {
                    float r = MathF.Max(MathF.Abs(c.Rx), MathF.Abs(c.Ry));
                    int n = ArcSegments(r, c.Sweep, tolerance);
                    // Inner points sit a little outside the curve so chords cut as much as they add.
                    float grow = 1f + (1f - MathF.Cos(c.Sweep / n * 0.5f)) * (2f / 3f);
                    // The first and last points stay exactly on the ellipse so that the arc meets
                    // its neighbours; only the points between are pushed outwards.
                    points.Add(EllipsePoint(c.A, c.Rx, c.Ry, c.Rotation, c.Start));
                    for (int i = 1; i < n; i++)
                    {
                        points.Add(EllipsePoint(c.A, c.Rx * grow, c.Ry * grow, c.Rotation, c.Start + c.Sweep * i / n));
                    }
                    points.Add(EllipsePoint(c.A, c.Rx, c.Ry, c.Rotation, c.Start + c.Sweep));
                    cur = points[^1];
                    break;
                }
                case Kind.Close:
                    Finish(true);
                    cur = first;
                    break;
            }
        }
        Finish(false);
    }

    /// <summary>Chord count for an arc of a radius and sweep (radians) within the tolerance.</summary>
    internal static int ArcSegments(float radius, float sweep, float tolerance)
    {
        // The formula below has no use for a radius this small, so one chord per quarter turn is
        // enough, and at least two.
        if (radius <= tolerance)
        {
            return Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2f)));
        }
        // The angle whose chord strays from the circle by exactly the tolerance. Radius 100 and
        // tolerance 0.5 give about 0.2 radians, so a full turn takes 32 chords. The lower limit on
        // the step avoids dividing by zero when the ratio is lost to rounding.
        float step = 2f * MathF.Acos(MathF.Max(0f, 1f - tolerance / radius));
        int n = (int)MathF.Ceiling(MathF.Abs(sweep) / MathF.Max(step, 1e-3f));
        return Math.Clamp(n, 2, 4096);
    }
}

/// <summary>Corner radii of a rounded rectangle, clockwise from the top-left.</summary>
public readonly record struct CornerRadii(float topLeft, float topRight, float bottomRight, float bottomLeft)
{
    public CornerRadii(float all)
        : this(all, all, all, all)
    {
    }

    public static implicit operator CornerRadii(float all) => new(all);

    /// <summary>Scaled down, all together, so that neighbouring corners fit along each side.</summary>
    internal CornerRadii FitTo(float w, float h)
    {
        // Negative radii count as zero. One common factor, set by the tightest side, keeps the
        // corners in proportion: 40 all round in a 100 by 50 box needs 80 along the height, so k =
        // 0.625 and each becomes 25. With sizes of zero or more, a sum is only divided by when it
        // is positive.
        float tl = MathF.Max(0f, topLeft), tr = MathF.Max(0f, topRight), br = MathF.Max(0f, bottomRight), bl = MathF.Max(0f, bottomLeft);
        float k = 1f;
        if (tl + tr > w) { k = MathF.Min(k, w / (tl + tr)); }
        if (bl + br > w) { k = MathF.Min(k, w / (bl + br)); }
        if (tl + bl > h) { k = MathF.Min(k, h / (tl + bl)); }
        if (tr + br > h) { k = MathF.Min(k, h / (tr + br)); }
        return new CornerRadii(tl * k, tr * k, br * k, bl * k);
    }
}
