/*
 * Turns closed contours into per-row pixel coverage. Callers feed points between BeginContour and
 * EndContour, which stores the outline as edges, and Fill then sweeps those edges from top to
 * bottom and hands each touched row to the sink. Within a row, every sub-scanline finds its sorted
 * edge crossings, applies the fill rule and records where spans start and stop in a difference
 * buffer; a running sum over that buffer gives the coverage. Reset starts a new shape, and the
 * buffers are kept and reused, so one instance serves one shape at a time.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Engine.Painting;

public enum FillRule
{
    /// <summary>Inside where the winding number is not zero: overlapping parts merge.</summary>
    NonZero,

    /// <summary>Inside where an odd number of edges lie to one side: overlaps cut holes.</summary>
    EvenOdd,
}

/// <summary>Receives one row of coverage (0..1) for pixels x0 .. x0 + coverage.Length - 1.</summary>
internal interface ICoverageSink
{
    /// <summary>
    /// The span is a view of a buffer that the next row overwrites, so an implementation must use
    /// or copy the values before it returns.
    /// </summary>
    void Row(int y, int x0, ReadOnlySpan<float> coverage);
}

/// <summary>
/// Scanline polygon rasteriser: closed contours in device pixels, anti-aliased with 16 sub-scanlines per row
/// and exact horizontal coverage on each of them.
/// </summary>
internal sealed class Rasterizer
{
    private const int SubLines = 16;
    /// <summary>
    /// Sixteen of these add up to exactly 1, so a pixel inside on every sub-scanline gets full
    /// coverage.
    /// </summary>
    private const float SubWeight = 1f / SubLines;

    /// <summary>
    /// A non-horizontal side stored with its top first: Y0 &lt; Y1, X0 is the x at Y0, and DxDy is
    /// the change in x per unit of y. Dir keeps the direction lost by that ordering: +1 for a side
    /// that ran down the screen, -1 for one that ran up, negated when the contour was flipped.
    /// </summary>
    private struct Edge
    {
        public float X0;
        public float Y0;
        public float Y1;
        public float DxDy;
        public int Dir;
    }

    private readonly int _width;
    private readonly int _height;
    private Edge[] _edges = new Edge[256];
    /// <summary>
    /// Top y of the edge at the same index in _edges. The two arrays must grow and be sorted
    /// together.
    /// </summary>
    private float[] _edgeKeys = new float[256];
    private int _edgeCount;
    private int[] _active = new int[64];
    private float[] _crossX = new float[64];
    private int[] _crossDir = new int[64];
    /// <summary>
    /// Change in coverage at each pixel relative to the one before it. It must be all zero between
    /// rows, so Fill clears what it reads. The two extra slots are for a span ending at x = width,
    /// which writes to width and width + 1.
    /// </summary>
    private readonly float[] _delta;
    private readonly float[] _cover;
    private readonly List<Vector2> _contour = new(256);
    private float _minY;
    private float _maxY;
    private float _minX;
    private float _maxX;

    public Rasterizer(int width, int height)
    {
        _width = width;
        _height = height;
        _delta = new float[width + 2];
        _cover = new float[width + 2];
        Reset();
    }

    public bool IsEmpty => _edgeCount == 0;

    public void Reset()
    {
        _edgeCount = 0;
        _contour.Clear();
        _minY = float.MaxValue;
        _maxY = float.MinValue;
        _minX = float.MaxValue;
        _maxX = float.MinValue;
    }

    public void BeginContour() => _contour.Clear();

    public void AddPoint(Vector2 p)
    {
        // A point with a NaN or infinite coordinate is dropped, so its neighbours get joined
        // directly and the bounds stay finite.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return;
        }
        if (_contour.Count > 0)
        {
            var last = _contour[^1];
            // A repeat of the previous point would only add a zero-length side.
            if (last == p)
            {
                return;
            }
        }
        _contour.Add(p);
    }

    /// <summary>Closes the contour; when forcePositive, it is turned to run clockwise on screen.</summary>
    public void EndContour(bool forcePositive = false)
    {
        var pts = CollectionsMarshal.AsSpan(_contour);
        // Fewer than three points enclose no area.
        if (pts.Length < 3)
        {
            _contour.Clear();
            return;
        }
        int flip = 1;
        if (forcePositive)
        {
            // Twice the signed area by the shoelace sum. With y pointing down, clockwise is
            // positive: (0,0), (1,0), (1,1), (0,1) gives 2. A negative sum negates every edge
            // direction, which has the same effect on winding as reversing the points.
            float area = 0f;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                area += pts[j].X * pts[i].Y - pts[i].X * pts[j].Y;
            }
            flip = area < 0f ? -1 : 1;
        }
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            AddEdge(pts[j], pts[i], flip);
        }
        _contour.Clear();
    }

    private void AddEdge(Vector2 a, Vector2 b, int flip)
    {
        // A horizontal side never changes the winding along a scanline, and its slope below would
        // divide by zero.
        if (a.Y == b.Y)
        {
            return;
        }
        int dir = flip;
        if (a.Y > b.Y)
        {
            (a, b) = (b, a);
            dir = -dir;
        }
        if (_edgeCount == _edges.Length)
        {
            Array.Resize(ref _edges, _edges.Length * 2);
            Array.Resize(ref _edgeKeys, _edgeKeys.Length * 2);
        }
        _edges[_edgeCount] = new Edge { X0 = a.X, Y0 = a.Y, Y1 = b.Y, DxDy = (b.X - a.X) / (b.Y - a.Y), Dir = dir };
        _edgeKeys[_edgeCount] = a.Y;
        _edgeCount++;
        _minY = MathF.Min(_minY, a.Y);
        _maxY = MathF.Max(_maxY, b.Y);
        _minX = MathF.Min(_minX, MathF.Min(a.X, b.X));
        _maxX = MathF.Max(_maxX, MathF.Max(a.X, b.X));
    }

    /// <summary>Device bounds of what has been added (x0, y0, x1, y1 in whole pixels, clamped to the canvas).</summary>
    public (int x0, int y0, int x1, int y1) Bounds()
    {
        // Without edges the extremes still hold their reset values, which would not make a valid
        // box.
        if (_edgeCount == 0)
        {
            return (0, 0, 0, 0);
        }
        return (Math.Clamp((int)MathF.Floor(_minX), 0, _width), Math.Clamp((int)MathF.Floor(_minY), 0, _height),
            Math.Clamp((int)MathF.Ceiling(_maxX), 0, _width), Math.Clamp((int)MathF.Ceiling(_maxY), 0, _height));
    }

    /// <summary>Rasterises everything added since Reset within the clip box, calling the sink for each row touched.</summary>
    public void Fill(FillRule rule, int clipX0, int clipY0, int clipX1, int clipY1, ICoverageSink sink)
    {
        int n = _edgeCount;
        if (n == 0)
        {
            return;
        }
        clipX0 = Math.Max(clipX0, 0);
        clipY0 = Math.Max(clipY0, 0);
        clipX1 = Math.Min(clipX1, _width);
        clipY1 = Math.Min(clipY1, _height);
        int yStart = Math.Max(clipY0, (int)MathF.Floor(_minY));
        int yEnd = Math.Min(clipY1, (int)MathF.Ceiling(_maxY));
        // Besides skipping needless work, this keeps the row loop from running when the shape lies
        // wholly beside the clip box.
        if (yStart >= yEnd || clipX0 >= clipX1 || _maxX <= clipX0 || _minX >= clipX1)
        {
            return;
        }
        // Sorting by top y lets the sweep take in edges with one forward index. Only the first n
        // entries are live; the rest are left over from earlier shapes or unused.
        Array.Sort(_edgeKeys, _edges, 0, n);
        var edges = _edges;
        int next = 0;
        int activeCount = 0;
        bool evenOdd = rule == FillRule.EvenOdd;
        float fx0 = clipX0, fx1 = clipX1;
        for (int y = yStart; y < yEnd; y++)
        {
            float rowTop = y, rowBottom = y + 1;
            // Take in every edge that starts above the bottom of this row. Edges that already
            // ended above the row, as happens when the clip box starts below the top of the shape,
            // are passed over for good.
            while (next < n && edges[next].Y0 < rowBottom)
            {
                if (edges[next].Y1 > rowTop)
                {
                    if (activeCount == _active.Length)
                    {
                        Array.Resize(ref _active, _active.Length * 2);
                    }
                    _active[activeCount++] = next;
                }
                next++;
            }
            // Compact the active list in place, dropping edges that ended at or above the top of
            // this row.
            int keep = 0;
            for (int i = 0; i < activeCount; i++)
            {
                if (edges[_active[i]].Y1 > rowTop)
                {
                    _active[keep++] = _active[i];
                }
            }
            activeCount = keep;
            if (activeCount == 0)
            {
                // With no active edges, the sweep is finished if none are left to come; otherwise
                // this row is a vertical gap between parts.
                if (next >= n)
                {
                    break;
                }
                continue;
            }
            if (_crossX.Length < activeCount)
            {
                Array.Resize(ref _crossX, activeCount * 2);
                Array.Resize(ref _crossDir, activeCount * 2);
            }
            int minIx = int.MaxValue, maxIx = int.MinValue;
            for (int k = 0; k < SubLines; k++)
            {
                // Samples at the middle of each sub-scanline: y + 1/32, y + 3/32, up to y + 31/32.
                float sy = y + (k + 0.5f) * SubWeight;
                int nc = 0;
                for (int i = 0; i < activeCount; i++)
                {
                    ref readonly Edge e = ref edges[_active[i]];
                    // The top end counts and the bottom end does not, so where two sides meet at a
                    // vertex on the sample line, a side continuing downwards is crossed once
                    // rather than twice.
                    if (e.Y0 <= sy && sy < e.Y1)
                    {
                        float x = e.X0 + (sy - e.Y0) * e.DxDy;
                        // Insertion sort by x while collecting, since the winding walk below needs
                        // the crossings from left to right.
                        int j = nc++;
                        while (j > 0 && _crossX[j - 1] > x)
                        {
                            _crossX[j] = _crossX[j - 1];
                            _crossDir[j] = _crossDir[j - 1];
                            j--;
                        }
                        _crossX[j] = x;
                        _crossDir[j] = e.Dir;
                    }
                }
                // Walk the crossings and emit a span each time the rule goes from inside to
                // outside. With directions +1, +1, -1, -1, NonZero gives one span from the first
                // to the fourth crossing, while EvenOdd gives two, first to second and third to
                // fourth.
                int wind = 0;
                float spanStart = 0f;
                for (int i = 0; i < nc; i++)
                {
                    bool wasInside = evenOdd ? (wind & 1) != 0 : wind != 0;
                    wind += _crossDir[i];
                    bool inside = evenOdd ? (wind & 1) != 0 : wind != 0;
                    if (!wasInside && inside)
                    {
                        spanStart = _crossX[i];
                    }
                    else if (wasInside && !inside)
                    {
                        // Clamping to the clip box also keeps AddStep's indices within the buffer.
                        float xa = MathF.Max(spanStart, fx0), xb = MathF.Min(_crossX[i], fx1);
                        if (xb > xa)
                        {
                            AddStep(xa, SubWeight, ref minIx, ref maxIx);
                            AddStep(xb, -SubWeight, ref minIx, ref maxIx);
                        }
                    }
                }
            }
            if (minIx > maxIx)
            {
                continue;
            }
            float acc = 0f;
            // The sum turns steps into coverage, clamped against rounding drift. It runs one past
            // maxIx because AddStep also writes to the following slot, and anything left there
            // would leak into later rows.
            for (int x = minIx; x <= maxIx + 1; x++)
            {
                acc += _delta[x];
                _cover[x] = acc > 1f ? 1f : acc < 0f ? 0f : acc;
                _delta[x] = 0f;
            }
            // A span that ends exactly at the clip edge leaves maxIx at clipX1, a pixel outside
            // the box, so it is cut off here.
            int last = Math.Min(maxIx, clipX1 - 1);
            if (last >= minIx)
            {
                sink.Row(y, minIx, new ReadOnlySpan<float>(_cover, minIx, last - minIx + 1));
            }
        }
    }

    /// <summary>
    /// Starts or ends a span at a fractional x by splitting the weight over two slots. Starting at
    /// 2.25 adds 0.75 of the weight at pixel 2 and the remaining 0.25 at pixel 3, so pixel 2 ends
    /// up three quarters covered and those after it fully. x must not be negative, because the cast
    /// truncates towards zero.
    /// </summary>
    private void AddStep(float x, float weight, ref int minIx, ref int maxIx)
    {
        int ix = (int)x;
        float f = x - ix;
        _delta[ix] += weight * (1f - f);
        _delta[ix + 1] += weight * f;
        if (ix < minIx)
        {
            minIx = ix;
        }
        if (ix > maxIx)
        {
            maxIx = ix;
        }
    }
}
