using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.UI;

/// <summary>
/// A coloured rectangle, or a sprite drawn simple (optionally keeping its aspect), nine-sliced by its
/// border, or filled (horizontally, vertically or radially) up to <see cref="fillAmount"/>.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    /// <summary>
    /// The numeric values matter: AddRadial masks the stored origin with 3 and matches the result
    /// against these members, so they must stay 0 to 3.
    /// </summary>
    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    private Sprite? _sprite;
    private Type _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    /// <summary>
    /// A bare number whose meaning depends on the fill method, and which is kept when the method
    /// changes. For example, 1 means Right for a horizontal fill, Top for a vertical one and Right
    /// for a radial one.
    /// </summary>
    private int _fillOrigin;
    private float _ppuMultiplier = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        // The only property that also marks the layout dirty, because the preferred size below is
        // read from the sprite.
        set => Set(ref _sprite, value, layout: true);
    }

    public Type type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    /// <summary>Simple and filled sprites keep their aspect ratio inside the rect (aligned by the pivot).</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Whether a sliced image draws its centre piece.</summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Filled portion, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        // Clamped before the comparison in Set, so assigning 1.5 to an image that is already full
        // changes nothing and causes no rebuild.
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool fillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>Sliced borders are drawn at their pixel size divided by this (2 halves the corners).</summary>
    public float pixelsPerUnitMultiplier
    {
        get => _ppuMultiplier;
        // The floor of 0.01 keeps the multiplier positive, since AddSliced divides the borders by
        // it.
        set => Set(ref _ppuMultiplier, MathF.Max(0.01f, value));
    }

    public override Texture2D? mainTexture => _sprite?.texture;

    public bool hasBorder => _sprite is not null && _sprite.border != Vector4.Zero;

    /// <summary>Makes this a rounded rectangle of a corner radius in canvas units (a built-in sliced sprite).</summary>
    public void SetRounded(float radius)
    {
        radius = MathF.Max(0.5f, radius);
        // The sprite is requested with a whole-number radius and the multiplier makes up the
        // difference. A radius of 5.5 asks for 6 and sets 6 / 5.5, about 1.09, so a 6 pixel border
        // is drawn 5.5 units wide. A radius of 200 is capped at 128 and scaled up by a multiplier
        // of 0.64.
        int texRadius = Math.Clamp((int)MathF.Ceiling(radius), 2, 128);
        sprite = UISprites.RoundedRect(texRadius);
        type = Type.Sliced;
        pixelsPerUnitMultiplier = texRadius / radius;
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, _sprite.rect.width);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, _sprite.rect.height);
    }

    /// <summary>
    /// Returns early on an equal value, so code may assign the same value each frame without
    /// discarding the cached mesh.
    /// </summary>
    private void Set<T>(ref T field, T value, bool layout = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetVerticesDirty();
        if (layout)
        {
            SetLayoutDirty();
        }
    }

    /// <summary>Texture coordinates of a sprite, (0, 0) at the texture's bottom-left.</summary>
    internal static RectF SpriteUV(Sprite? s)
    {
        if (s is null)
        {
            return new RectF(0, 0, 1, 1);
        }
        float w = s.texture.width, h = s.texture.height;
        var r = s.rect;
        // Sprite rects count y down from the texture's top while texture coordinates count up from
        // the bottom, so the vertical edges are flipped. With a texture 100 high, a sprite at y 10
        // and height 20 spans 0.7 to 0.9.
        return RectF.MinMax(r.x / w, 1f - (r.y + r.height) / h, (r.x + r.width) / w, 1f - r.y / h);
    }

    private RectF DrawingRect()
    {
        var r = GetPixelAdjustedRect();
        // Sliced images always use the full rect, and the height tests keep the two ratios below
        // from dividing by zero.
        if (!_preserveAspect || _sprite is null || _sprite.rect.height <= 0 || r.height <= 0 || _type == Type.Sliced)
        {
            return r;
        }
        float spriteRatio = _sprite.rect.width / _sprite.rect.height;
        float rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // The rect is wider than the sprite, so the width shrinks and the pivot shares out the
        // spare space. A square sprite in a 200 by 100 rect with pivot X 0.5 becomes 100 wide and
        // moves right by 50.
        if (rectRatio > spriteRatio)
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.X;
            r.width = w;
        }
        else
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.Y;
            r.height = h;
        }
        return r;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = DrawingRect();
        var uv = SpriteUV(_sprite);
        switch (_type)
        {
            // A sliced image without a border falls through to the plain quad; the guard also
            // ensures AddSliced has a sprite.
            case Type.Sliced when hasBorder:
                AddSliced(vh, r, uv);
                break;
            case Type.Filled:
                AddFilled(vh, r, uv);
                break;
            default:
                vh.AddRect(r, uv, color);
                break;
        }
    }

    private void AddSliced(VertexHelper vh, RectF r, RectF uv)
    {
        var s = _sprite!;
        var b = s.border;
        float tw = s.texture.width, th = s.texture.height;
        // Border components run left, bottom, right, top. Only these drawn sizes are divided by
        // the multiplier; the texture cuts below use the raw border pixels.
        float left = b.X / _ppuMultiplier, bottom = b.Y / _ppuMultiplier, right = b.Z / _ppuMultiplier, top = b.W / _ppuMultiplier;
        // Borders too wide for the rect are scaled down together so they meet instead of
        // overlapping. Left 30 and right 10 in a width of 20 become 15 and 5. Height is handled
        // separately, so corners can be squeezed along one axis only.
        if (left + right > r.width && left + right > 0)
        {
            float k = r.width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.height && bottom + top > 0)
        {
            float k = r.height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [r.xMin, r.xMin + left, r.xMax - right, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bottom, r.yMax - top, r.yMax];
        Span<float> us = [uv.xMin, uv.xMin + b.X / tw, uv.xMax - b.Z / tw, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + b.Y / th, uv.yMax - b.W / th, uv.yMax];
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                // Skips pieces with no area, such as the middle column once the borders have been
                // squeezed together.
                if ((x == 1 && y == 1 && !_fillCenter) || xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y])
                {
                    continue;
                }
                vh.AddRect(RectF.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), RectF.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), color);
            }
        }
    }

    private void AddFilled(VertexHelper vh, RectF r, RectF uv)
    {
        float amount = _fillAmount;
        if (amount <= 0f)
        {
            // The mesh was already cleared by the caller, so returning here draws nothing.
            return;
        }
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                if (_fillOrigin == (int)OriginHorizontal.Right)
                {
                    // The texture rectangle is cropped by the same fraction as the rect, so the
                    // fill uncovers the sprite instead of squashing it. At 0.25 of a 200 wide
                    // rect, the last 50 units show the last quarter of the sprite.
                    vh.AddRect(RectF.MinMax(r.xMax - r.width * amount, r.yMin, r.xMax, r.yMax),
                        RectF.MinMax(uv.xMax - uv.width * amount, uv.yMin, uv.xMax, uv.yMax), color);
                }
                else
                {
                    vh.AddRect(new RectF(r.x, r.y, r.width * amount, r.height), new RectF(uv.x, uv.y, uv.width * amount, uv.height), color);
                }
                break;
            case FillMethod.Vertical:
                if (_fillOrigin == (int)OriginVertical.Top)
                {
                    vh.AddRect(RectF.MinMax(r.xMin, r.yMax - r.height * amount, r.xMax, r.yMax),
                        RectF.MinMax(uv.xMin, uv.yMax - uv.height * amount, uv.xMax, uv.yMax), color);
                }
                else
                {
                    vh.AddRect(new RectF(r.x, r.y, r.width, r.height * amount), new RectF(uv.x, uv.y, uv.width, uv.height * amount), color);
                }
                break;
            default:
                AddRadial(vh, r, uv, amount);
                break;
        }
    }

    // A fan from the centre over the rect's outline, with angles measured on the rect normalised to a square,
    // so a quarter fill reaches exactly a corner's diagonal quadrant.
    private void AddRadial(VertexHelper vh, RectF r, RectF uv, float amount)
    {
        if (amount >= 1f)
        {
            vh.AddRect(r, uv, color);
            return;
        }
        // Angles are in degrees, counter-clockwise from the right. The mask wraps out-of-range
        // origins, so 5 acts as 1 (Right), and Bottom takes the default arm.
        float start = (_fillOrigin & 3) switch
        {
            (int)Origin360.Right => 0f,
            (int)Origin360.Top => 90f,
            (int)Origin360.Left => 180f,
            _ => -90f,
        };
        float dir = _fillClockwise ? -1f : 1f;
        float sweep = amount * 360f;
        Vector2 Point(float deg)
        {
            float rad = deg * MathUtil.Deg2Rad;
            float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
            // Dividing by the larger component pushes the point from the circle out to the
            // square's edge: 45 degrees gives (1, 1). That component is never below about 0.7, so
            // the division is sound.
            float k = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return new Vector2(dx * k, dy * k); // on the square [-1, 1]
        }
        UIVertex Vert(Vector2 n) => new(
            new Vector2(r.x + (n.X + 1f) / 2f * r.width, r.y + (n.Y + 1f) / 2f * r.height),
            color,
            new Vector2(uv.x + (n.X + 1f) / 2f * uv.width, uv.y + (n.Y + 1f) / 2f * uv.height));
        int center = vh.AddVert(Vert(Vector2.Zero));
        int prev = vh.AddVert(Vert(Point(start)));
        // Corners lie at 45 + 90k degrees; visit those strictly inside the sweep, in order.
        float travelled = 0f;
        float cur = start;
        // Each pass moves to the next corner or to the end of the sweep, whichever is nearer, and
        // adds one triangle. A clockwise quarter from the bottom goes from -90 to the corner at
        // -135, then to -180, filling the lower-left quadrant with two triangles.
        while (travelled < sweep)
        {
            float rel = ((cur - 45f) % 90f + 90f) % 90f; // degrees past the previous corner, going counter-clockwise
            float toCorner = dir > 0 ? 90f - rel : rel;
            // Already on a corner, or within rounding of it, so aim for the next one; a zero step
            // would keep the loop from advancing.
            if (toCorner < 1e-3f)
            {
                toCorner = 90f;
            }
            float step = MathF.Min(toCorner, sweep - travelled);
            travelled += step;
            cur += dir * step;
            int next = vh.AddVert(Vert(Point(cur)));
            vh.AddTriangle(center, prev, next);
            prev = next;
        }
    }

    // ---- layout ----

    public float minWidth => 0f;
    /// <summary>
    /// Sprite size in pixels, or 0 without a sprite. It is read live, which is why the two
    /// calculate methods below have nothing to do.
    /// </summary>
    public float preferredWidth => _sprite?.rect.width ?? 0f;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => _sprite?.rect.height ?? 0f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}

/// <summary>A texture drawn over the rect, showing the part given by <see cref="uvRect"/>.</summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    private RectF _uvRect = new(0, 0, 1, 1);

    public Texture2D? texture
    {
        get => _texture;
        // Unlike the sprite image's setters, this does not compare first, so assigning the same
        // texture still forces a mesh rebuild.
        set
        {
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Normalised texture rectangle, (0, 0) at the texture's bottom-left.</summary>
    public RectF uvRect
    {
        get => _uvRect;
        set
        {
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? mainTexture => _texture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // The source rectangle is passed through without clamping, and the quad always covers the
        // whole rect, so the texture's aspect ratio is not preserved.
        vh.AddRect(GetPixelAdjustedRect(), _uvRect, color);
    }
}
