using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic lives on a UI object (one with a RectTransform) under a
/// <see cref="Canvas"/>; the canvas draws its tree each frame in hierarchy order, parents before children.
/// <para>
/// Subclassing: override <see cref="OnPopulateMesh"/> to emit triangles into the <see cref="VertexHelper"/>
/// in the graphic's local canvas space (canvas units, y up, origin at the pivot, so
/// <c>rectTransform.rect</c> is the frame to fill), with texture coordinates (0, 0) at the texture's
/// bottom-left, and override <see cref="mainTexture"/> to texture them (null draws flat colours). The mesh is
/// cached: it is rebuilt when <see cref="SetVerticesDirty"/> was called or the rect changed, so an animated
/// graphic (particles) calls <see cref="SetVerticesDirty"/> every frame it changes. Vertex colours are
/// drawn multiplied by the transition tint and the alpha of enclosing canvas groups; the transform's
/// rotation and scale apply to the whole mesh.
/// </para>
/// </summary>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    private static readonly VertexHelper Scratch = new();

    /// <summary>Changes whenever the mesh is rebuilt.</summary>
    internal int meshVersion;

    /// <summary>The screen vertices the canvas drew last, kept by the renderer.</summary>
    internal DrawnVertices? drawn;
    private readonly VertexHelper _mesh = new();
    private Color _color = Color.white;
    private bool _verticesDirty = true;
    private RectF _meshRect;
    private Color _tint = Color.white;
    private float _fadeAlpha = 1f;

    /// <summary>Base colour; its alpha is the graphic's own opacity.</summary>
    public Color color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The colour's alpha, for tweens.</summary>
    public float alpha
    {
        get => _color.a;
        set => color = _color.WithAlpha(value);
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>A multiplier applied when drawing, driven by selectable transitions; leaves <see cref="color"/> alone.</summary>
    public Color tintColor
    {
        get => _tint;
        internal set => _tint = value;
    }

    /// <summary>An extra opacity multiplier driven by toggles (their check mark).</summary>
    internal float fadeAlpha
    {
        get => _fadeAlpha;
        set => _fadeAlpha = value;
    }

    public RectTransform rectTransform => gameObject.rectTransform;

    /// <summary>The root canvas this graphic is drawn by, if any.</summary>
    public Canvas? canvas => Canvas.Of(transform);

    /// <summary>The texture the mesh is drawn with; null draws untextured triangles.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Asks for the mesh to be rebuilt before it is next drawn.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>Asks the enclosing layout to recompute (size-affecting changes, e.g. text).</summary>
    public void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    /// <summary>The rectangle the mesh fills, in local canvas units.</summary>
    public virtual RectF GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>
    /// Emits the mesh, in local canvas space (see the class summary). The default is one quad covering the
    /// rect in <see cref="color"/>.
    /// </summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddRect(GetPixelAdjustedRect(), new RectF(0, 0, 1, 1), color);
    }

    /// <summary>True when a canvas-space point hits this graphic; the default is the rect test.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => rectTransform.ContainsWorldPoint(canvasPoint);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_rectRaycast = new();

    /// <summary>
    /// <see cref="Raycast"/> for a walk down the tree that already has this graphic's rect and inverse world
    /// matrix; a graphic with a raycast of its own is asked that.
    /// </summary>
    internal bool RaycastWithin(Vector2 canvasPoint, RectF rect, in Matrix4x4 worldToLocal)
    {
        bool byRect = s_rectRaycast.GetOrAdd(GetType(),
            static t => t.GetMethod(nameof(Raycast), [typeof(Vector2)])?.DeclaringType == typeof(Graphic));
        if (!byRect)
        {
            return Raycast(canvasPoint);
        }
        var local = Vector3.Transform(new Vector3(canvasPoint, 0), worldToLocal);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The current mesh, rebuilt first when it is out of date.</summary>
    public VertexHelper GetMesh() => GetMesh(rectTransform.rect);

    private VertexHelper GetMesh(RectF r)
    {
        if (_verticesDirty || r != _meshRect)
        {
            meshVersion++;
            _verticesDirty = false;
            _meshRect = r;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
        }
        return _mesh;
    }

    /// <summary>Builds a throw-away copy of the mesh (for tests and tools).</summary>
    internal VertexHelper BuildMeshCopy()
    {
        Scratch.Clear();
        OnPopulateMesh(Scratch);
        return Scratch;
    }

    /// <summary>Colour every vertex is multiplied by when drawn under a given group alpha.</summary>
    internal Color DrawMultiplier(float groupAlpha) => new(_tint.r, _tint.g, _tint.b, _tint.a * groupAlpha * _fadeAlpha);

    /// <summary>Draws the graphic; text overrides this to draw through the backend's text call.</summary>
    internal virtual void Draw(UIRenderer renderer)
    {
        var mesh = GetMesh(renderer.RectOf(rectTransform));
        renderer.DrawMesh(this, mesh, mainTexture);
    }
}
