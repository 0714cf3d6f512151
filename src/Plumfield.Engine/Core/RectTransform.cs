using System.Numerics;

namespace Plumfield.Engine.Core;

/// <summary>
/// A transform for the canvas: a rectangle placed by anchors (fractions of the parent's rectangle), a pivot
/// (fraction of its own), a size delta and an anchored position, in the usual engine's sense.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private float _z;

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 pivot { get => _pivot; set => _pivot = value; }
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>The parent's rectangle size, or the canvas reference size for a root.</summary>
    public Vector2 ParentSize => parent is RectTransform p ? p.rect.Size : RootSize;

    /// <summary>Size used by a rect transform without a rect parent (set by the canvas).</summary>
    public Vector2 RootSize { get; set; } = new(1080f, 1920f);

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public RectF rect => RectWithin(ParentSize);

    /// <summary>The rectangle for a given parent size: what <see cref="rect"/> is when the walk down the tree already knows the parent's.</summary>
    internal RectF RectWithin(Vector2 parentSize)
    {
        var size = _sizeDelta + (_anchorMax - _anchorMin) * parentSize;
        return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    private Vector2 AnchorReference() => parent is RectTransform p ? AnchorReference(p.rect) : Vector2.Zero;

    private Vector2 AnchorReference(RectF pr)
    {
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.x + a.X * pr.width, pr.y + a.Y * pr.height);
    }

    /// <summary>The local position under a rect parent whose rectangle is <paramref name="parentRect"/>.</summary>
    internal Vector3 LocalPositionWithin(RectF parentRect)
    {
        var r = AnchorReference(parentRect) + _anchoredPosition;
        return new Vector3(r.X, r.Y, _z);
    }

    public override Vector3 localPosition
    {
        get
        {
            var r = AnchorReference() + _anchoredPosition;
            return new Vector3(r.X, r.Y, _z);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            _z = value.Z;
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize;
        if (axis == Axis.Horizontal)
        {
            _sizeDelta.X = size - (_anchorMax.X - _anchorMin.X) * parentSize.X;
        }
        else
        {
            _sizeDelta.Y = size - (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        }
    }

    /// <summary>Stretches to fill the parent, with optional insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>The four corners in world (canvas) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>True when a world (canvas) point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0));
        return rect.Contains(new Vector2(local.X, local.Y));
    }
}

public enum Axis
{
    Horizontal,
    Vertical,
}
