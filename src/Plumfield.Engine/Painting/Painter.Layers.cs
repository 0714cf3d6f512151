/*
 * Lets a painter draw into off-screen layers and merge them back with an opacity, an outline band
 * and a blurred shadow. BeginLayer pushes the current target and its dirty box on a stack and
 * swaps in a blank buffer; EndLayerCore pops them, so calls must pair up, and composites the
 * buffer into the target underneath. CompositeLayer works on premultiplied colours and takes the
 * silhouette from the layer's alpha, which Coverage grows for the outline and blurs for the
 * shadow. The dirty box bounds that work, so drawing that fails to widen it can be cut off.
 */
using System.Buffers;
using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Painting;

/// <summary>A soft shadow under a layer: offset and blur are in the user units current when it is drawn.</summary>
public readonly record struct DropShadow(Color color, float offsetX, float offsetY, float blur);

/// <summary>A band of colour around everything in a layer (a sticker edge), width in user units.</summary>
public readonly record struct LayerOutline(Color color, float width);

public sealed partial class Painter
{
    /// <summary>
    /// Starts drawing into a separate transparent layer; <see cref="EndLayer"/> composites it. Layers nest.
    /// Group shapes in a layer to fade them together, outline them as one, or cast one shadow.
    /// </summary>
    public void BeginLayer()
    {
        RequireNotDisposed();
        _layers.Add(new LayerFrame { Pixels = _target, X0 = _dirtyX0, Y0 = _dirtyY0, X1 = _dirtyX1, Y1 = _dirtyY1 });
        // Rent zeroes the first width * height elements, so the layer starts fully transparent
        // even in a reused buffer; the buffer itself may be longer.
        _target = PaintBuffers<Vector4>.Rent(width * height);
        (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1) = (0, 0, 0, 0);
    }

    /// <summary>Composites the innermost layer: optional outline around it, a shadow under both, at an opacity.</summary>
    public void EndLayer(float opacity = 1f, DropShadow? shadow = null, LayerOutline? outline = null) =>
        EndLayerCore(opacity, shadow, outline, drawContent: true);

    /// <summary>Runs draw inside a layer and composites it (see <see cref="BeginLayer"/>).</summary>
    public void Layer(Action<Painter> draw, float opacity = 1f, DropShadow? shadow = null, LayerOutline? outline = null)
    {
        BeginLayer();
        try
        {
            draw(this);
        }
        finally
        {
            // Runs even when draw throws, so the stack stays balanced; whatever was painted up to
            // then is still composited.
            EndLayer(opacity, shadow, outline);
        }
    }

    /// <summary>Draws only the blurred, offset, tinted silhouette of what draw paints (any paint works).</summary>
    public void DrawShadow(Action<Painter> draw, DropShadow shadow)
    {
        BeginLayer();
        try
        {
            draw(this);
        }
        finally
        {
            EndLayerCore(1f, shadow, null, drawContent: false);
        }
    }

    /// <summary>
    /// Pops the layer and restores the parent target before compositing, because CompositeLayer
    /// writes to _target. The buffer goes back to the pool even when nothing is composited.
    /// </summary>
    private void EndLayerCore(float opacity, DropShadow? shadow, LayerOutline? outline, bool drawContent)
    {
        if (_layers.Count == 0)
        {
            throw new InvalidOperationException("EndLayer without a matching BeginLayer");
        }
        var layer = _target;
        int bx0 = _dirtyX0, by0 = _dirtyY0, bx1 = _dirtyX1, by1 = _dirtyY1;
        var frame = _layers[^1];
        _layers.RemoveAt(_layers.Count - 1);
        _target = frame.Pixels;
        (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1) = (frame.X0, frame.Y0, frame.X1, frame.Y1);
        try
        {
            // The painter's own opacity at the time of ending multiplies in, so 0.5 here under a
            // painter opacity of 0.5 gives 0.25.
            opacity = Math.Clamp(opacity, 0f, 1f) * _opacity;
            if (bx1 > bx0 && by1 > by0 && opacity > 0f)
            {
                CompositeLayer(layer, bx0, by0, bx1, by1, opacity, shadow, outline, drawContent);
            }
        }
        finally
        {
            PaintBuffers<Vector4>.Return(layer);
        }
    }

    /// <summary>
    /// Order matters: the outline is merged into the layer first, so the shadow takes its shape
    /// from content and outline together, and the content lands last, over the shadow. The box is
    /// half-open: bx1 and by1 are excluded.
    /// </summary>
    private void CompositeLayer(Vector4[] layer, int bx0, int by0, int bx1, int by1, float opacity, DropShadow? shadow, LayerOutline? outline, bool drawContent)
    {
        float scale = DeviceScale();

        if (outline is { } o && o.width > 0f && o.color.a > 0f)
        {
            float r = o.width * scale;
            // Dilate reaches less than r + 1 pixels beyond a covered one, so this margin holds the
            // whole band: r = 2.5 gives 4. The box is then clipped to the picture.
            int pad = (int)MathF.Ceiling(r) + 1;
            int ex0 = Math.Max(0, bx0 - pad), ey0 = Math.Max(0, by0 - pad), ex1 = Math.Min(width, bx1 + pad), ey1 = Math.Min(height, by1 + pad);
            int rw = ex1 - ex0, rh = ey1 - ey0;
            // A copy of the alpha is needed because the band is painted into the same layer below.
            var alpha = PaintBuffers<float>.Rent(rw * rh);
            for (int y = 0; y < rh; y++)
            {
                for (int x = 0; x < rw; x++)
                {
                    alpha[y * rw + x] = layer[(ey0 + y) * width + ex0 + x].W;
                }
            }
            var band = PaintBuffers<float>.Rent(rw * rh);
            Coverage.Dilate(alpha, band, rw, rh, r);
            var oc = Paint.Premultiply(o.color);
            for (int y = 0; y < rh; y++)
            {
                for (int x = 0; x < rw; x++)
                {
                    float k = band[y * rw + x];
                    if (k <= 0f)
                    {
                        continue;
                    }
                    ref var p = ref layer[(ey0 + y) * width + ex0 + x];
                    // Puts the band behind the existing content: it fills only the share p.W
                    // leaves open, so opaque pixels stay unchanged and soft edges blend into the
                    // outline.
                    p += oc * k * (1f - p.W);
                }
            }
            PaintBuffers<float>.Return(alpha);
            PaintBuffers<float>.Return(band);
            (bx0, by0, bx1, by1) = (ex0, ey0, ex1, ey1);
        }

        if (shadow is { } s && s.color.a > 0f)
        {
            // TransformNormal applies rotation and scale but no translation, as an offset is a
            // direction. It is then rounded to whole pixels, so the mask can be read without
            // resampling.
            var offset = Vector2.TransformNormal(new Vector2(s.offsetX, s.offsetY), _matrix);
            int ox = (int)MathF.Round(offset.X), oy = (int)MathF.Round(offset.Y);
            // Three box passes each spread by radius, so a third of the blur makes the total reach
            // about the blur itself: 12 device pixels give radius 4 and a pad of 13.
            int radius = Math.Max(0, (int)MathF.Round(s.blur * scale / 3f));
            int pad = radius * 3 + 1;
            // Unlike the outline box this one is not clipped, so coordinates may be negative; mask
            // indexes subtract ex0 and ey0. Blur near the picture's edge keeps its full falloff.
            int ex0 = bx0 - pad, ey0 = by0 - pad, ex1 = bx1 + pad, ey1 = by1 + pad;
            int rw = ex1 - ex0, rh = ey1 - ey0;
            var mask = PaintBuffers<float>.Rent(rw * rh);
            Array.Clear(mask, 0, rw * rh);
            for (int y = by0; y < by1; y++)
            {
                for (int x = bx0; x < bx1; x++)
                {
                    mask[(y - ey0) * rw + x - ex0] = layer[y * width + x].W;
                }
            }
            if (radius > 0)
            {
                Coverage.BoxBlur(mask, rw, rh, radius, 3);
            }
            var sc = Paint.Premultiply(s.color) * opacity;
            // The shifted box is clipped to the picture here, and each target pixel reads the mask
            // at its position minus the offset.
            int dx0 = Math.Max(0, ex0 + ox), dy0 = Math.Max(0, ey0 + oy), dx1 = Math.Min(width, ex1 + ox), dy1 = Math.Min(height, ey1 + oy);
            for (int y = dy0; y < dy1; y++)
            {
                for (int x = dx0; x < dx1; x++)
                {
                    float k = mask[(y - oy - ey0) * rw + (x - ox - ex0)];
                    if (k <= 0f)
                    {
                        continue;
                    }
                    var c = sc * k;
                    ref var d = ref _target[y * width + x];
                    d = c + d * (1f - c.W);
                }
            }
            PaintBuffers<float>.Return(mask);
            if (dx1 > dx0 && dy1 > dy0)
            {
                Touch(dx0, dy0, dx1, dy1);
            }
        }

        if (!drawContent)
        {
            return;
        }
        for (int y = by0; y < by1; y++)
        {
            int row = y * width;
            for (int x = bx0; x < bx1; x++)
            {
                var c = layer[row + x];
                if (c.W <= 0f && c.X <= 0f && c.Y <= 0f && c.Z <= 0f)
                {
                    continue;
                }
                c *= opacity;
                ref var d = ref _target[row + x];
                d = c + d * (1f - c.W);
            }
        }
        // Uses the box as widened by the outline, so the parent's dirty area includes the band.
        Touch(bx0, by0, bx1, by1);
    }
}

/// <summary>Operations on coverage masks (one float 0..1 per pixel, row by row).</summary>
internal static class Coverage
{
    /// <summary>
    /// Grows a mask by radius pixels with round corners, keeping anti-aliased edges: each edge pixel stamps
    /// a soft disc whose size follows its own coverage. The mask should have room for the growth.
    /// </summary>
    public static void Dilate(float[] src, float[] dst, int w, int h, float radius)
    {
        int n = w * h;
        // Starting from the source keeps covered pixels that never stamp. The two arrays must be
        // distinct, since stamps read src while dst grows.
        Array.Copy(src, dst, n);
        if (!(radius > 0f))
        {
            return;
        }
        // No stamp exceeds radius + 1, as coverage is at most 1, so the distance table of this
        // reach covers every one.
        int reach = (int)MathF.Ceiling(radius + 1f);
        int side = 2 * reach + 1;
        Span<float> dist = side * side <= 4096 ? stackalloc float[side * side] : new float[side * side];
        for (int dy = -reach; dy <= reach; dy++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                dist[(dy + reach) * side + dx + reach] = MathF.Sqrt(dx * dx + dy * dy);
            }
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float c = src[y * w + x];
                if (c <= 0.004f)
                {
                    continue;
                }

                // Partly covered pixels stamp; a covered one only where it touches empty space (next to a
                // partly covered neighbour it would reach no further than that neighbour does).
                const float empty = 0.004f;
                // The border tests come first, so the neighbour reads after them stay inside the
                // mask.
                bool edge = c < 1f
                    || x == 0 || y == 0 || x == w - 1 || y == h - 1
                    || src[y * w + x - 1] <= empty || src[y * w + x + 1] <= empty || src[(y - 1) * w + x] <= empty || src[(y + 1) * w + x] <= empty;
                if (!edge)
                {
                    continue;
                }
                // With radius 2 and coverage 0.5 this is 2.5: a pixel at distance 1 gets full
                // coverage, at distance 2 gets 0.5, and at distance 3 nothing.
                float rq = radius + c;
                int ya = Math.Max(0, y - reach), yb = Math.Min(h - 1, y + reach);
                int xa = Math.Max(0, x - reach), xb = Math.Min(w - 1, x + reach);
                for (int py = ya; py <= yb; py++)
                {
                    int row = py * w;
                    // Includes -x, so adding px directly yields the table column px - x + reach.
                    int drow = (py - y + reach) * side + reach - x;
                    for (int px = xa; px <= xb; px++)
                    {
                        float v = rq - dist[drow + px];
                        // Keeps the maximum instead of adding, so overlapping stamps do not build
                        // up coverage.
                        if (v > dst[row + px])
                        {
                            dst[row + px] = v > 1f ? 1f : v;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Repeated separable box blur (three passes look close to a Gaussian); outside counts as empty.</summary>
    public static void BoxBlur(float[] m, int w, int h, int radius, int passes)
    {
        var line = new float[Math.Max(w, h)];
        // The divisor stays 2 * radius + 1 at the borders too, which makes coverage fade there as
        // if empty pixels lay beyond.
        float k = 1f / (2 * radius + 1);
        for (int p = 0; p < passes; p++)
        {
            for (int y = 0; y < h; y++)
            {
                BlurLine(m, y * w, 1, w, radius, k, line);
            }
            for (int x = 0; x < w; x++)
            {
                BlurLine(m, x, w, h, radius, k, line);
            }
        }
    }

    /// <summary>
    /// Blurs one row (step 1) or column (step w) in place with a running sum, so the cost does not
    /// depend on the radius. For r = 1, the values 0, 1, 0 become a third each.
    /// </summary>
    private static void BlurLine(float[] m, int start, int step, int n, int r, float k, float[] line)
    {
        for (int i = 0; i < n; i++)
        {
            // The copy keeps the unblurred values, which the sum still has to subtract after m has
            // been overwritten.
            line[i] = m[start + i * step];
        }
        float sum = 0f;
        for (int i = 0; i <= r && i < n; i++)
        {
            sum += line[i];
        }
        for (int i = 0; i < n; i++)
        {
            // Here sum holds line[i - r] to line[i + r], without the positions outside the line;
            // the steps below slide it to i + 1.
            m[start + i * step] = sum * k;
            int add = i + r + 1, sub = i - r;
            if (add < n)
            {
                sum += line[add];
            }
            if (sub >= 0)
            {
                sum -= line[sub];
            }
        }
    }
}
