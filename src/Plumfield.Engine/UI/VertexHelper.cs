using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>A vertex of a UI mesh in the graphic's local canvas space.</summary>
public struct UIVertex
{
    /// <summary>Local position in canvas units, y up, relative to the pivot of the graphic's RectTransform.</summary>
    public Vector2 position;

    /// <summary>Texture coordinate, (0, 0) at the bottom-left of the texture and (1, 1) at its top-right.</summary>
    public Vector2 uv;

    public Color color;

    public UIVertex(Vector2 position, Color color, Vector2 uv)
    {
        this.position = position;
        this.color = color;
        this.uv = uv;
    }
}

/// <summary>
/// Collects the vertices and triangles of one graphic. Positions are in the graphic's local canvas space
/// (y up, relative to its pivot, so <c>rectTransform.rect</c> is the natural frame); texture coordinates
/// have (0, 0) at the bottom-left of the texture. The canvas maps both to the screen when it draws.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    internal List<UIVertex> vertexList => _vertices;

    internal List<int> indexList => _indices;

    public int currentVertCount => _vertices.Count;

    public int currentIndexCount => _indices.Count;

    public IReadOnlyList<UIVertex> vertices => _vertices;

    /// <summary>Triangle list: every three indices form one triangle.</summary>
    public IReadOnlyList<int> indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVert(Vector2 position, Color color, Vector2 uv)
    {
        _vertices.Add(new UIVertex(position, color, uv));
        return _vertices.Count - 1;
    }

    public int AddVert(UIVertex v)
    {
        _vertices.Add(v);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public UIVertex GetVert(int index) => _vertices[index];

    public void SetVert(int index, UIVertex v) => _vertices[index] = v;

    /// <summary>Adds a quad from four vertices given counter-clockwise or clockwise (0-1-2, 2-3-0).</summary>
    public void AddQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        int i = _vertices.Count;
        _vertices.Add(v0);
        _vertices.Add(v1);
        _vertices.Add(v2);
        _vertices.Add(v3);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Adds an axis-aligned rectangle with a uv rectangle mapped corner to corner.</summary>
    public void AddRect(RectF rect, RectF uv, Color color)
    {
        AddQuad(
            new UIVertex(new Vector2(rect.xMin, rect.yMin), color, new Vector2(uv.xMin, uv.yMin)),
            new UIVertex(new Vector2(rect.xMin, rect.yMax), color, new Vector2(uv.xMin, uv.yMax)),
            new UIVertex(new Vector2(rect.xMax, rect.yMax), color, new Vector2(uv.xMax, uv.yMax)),
            new UIVertex(new Vector2(rect.xMax, rect.yMin), color, new Vector2(uv.xMax, uv.yMin)));
    }

    /// <summary>Adds a quad of a given centre, size and rotation (degrees, counter-clockwise), e.g. one particle.</summary>
    public void AddRotatedQuad(Vector2 center, Vector2 size, float degrees, RectF uv, Color color)
    {
        float rad = degrees * MathUtil.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        Vector2 hx = new Vector2(c, s) * (size.X / 2f);
        Vector2 hy = new Vector2(-s, c) * (size.Y / 2f);
        AddQuad(
            new UIVertex(center - hx - hy, color, new Vector2(uv.xMin, uv.yMin)),
            new UIVertex(center - hx + hy, color, new Vector2(uv.xMin, uv.yMax)),
            new UIVertex(center + hx + hy, color, new Vector2(uv.xMax, uv.yMax)),
            new UIVertex(center + hx - hy, color, new Vector2(uv.xMax, uv.yMin)));
    }
}
