using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Engine.UI;

/// <summary>Per-runtime state of the UI: the canvases, the layout controllers and the event system.</summary>
internal sealed class UISystem
{
    /// <summary>
    /// Belongs to one runtime: Get replaces it when the current runtime is a different one, and
    /// Peek then returns null instead. Canvases registered with the earlier system are not carried
    /// over.
    /// </summary>
    private static UISystem? s_current;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private bool _sortDirty = true;
    private int _nextOrder;

    private UISystem(EngineRuntime runtime)
    {
        Runtime = runtime;
        runtime.RenderOverlay += OnRender;
    }

    public EngineRuntime Runtime { get; }

    public UIRenderer Renderer { get; } = new();

    /// <summary>Enabled layout groups and fitters, checked for changes before input and drawing.</summary>
    public List<ILayoutController> LayoutControllers { get; } = new();

    public EventSystem? Events { get; set; }

    public KeyboardNavigation? Navigation { get; set; }

    /// <summary>Focus regions, stops of the keyboard navigation besides the selectables.</summary>
    public List<FocusRegion> FocusRegions { get; } = new();

    /// <summary>Selectables whose transitions the event system advances.</summary>
    public List<Selectable> Selectables { get; } = new();

    public static UISystem Get()
    {
        var rt = EngineRuntime.Require();
        if (s_current is null || s_current.Runtime != rt)
        {
            s_current = new UISystem(rt);
        }
        return s_current;
    }

    /// <summary>The system of the current runtime, without creating one.</summary>
    public static UISystem? Peek()
    {
        var rt = EngineRuntime.Current;
        return rt is not null && s_current is not null && s_current.Runtime == rt ? s_current : null;
    }

    public void Register(Canvas c)
    {
        if (!c.isRootCanvas || _canvases.Contains(c))
        {
            return;
        }
        // The counter only grows, so a canvas that is unregistered and registered again goes
        // behind its equals in the list and is drawn over them.
        c.registrationOrder = _nextOrder++;
        _canvases.Add(c);
        _sortDirty = true;
    }

    public void Unregister(Canvas c)
    {
        if (_canvases.Remove(c))
        {
            _sortDirty = true;
        }
    }

    /// <summary>Enabled root canvases in drawing order (lowest sorting order first).</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        // Removal here does not set the dirty flag; the count comparison below notices it.
        _canvases.RemoveAll(static c => c.IsDestroyed || !c.isRootCanvas);
        if (_sortDirty || _sorted.Count != _canvases.Count || NeedsResort())
        {
            _sorted.Clear();
            _sorted.AddRange(_canvases);
            // List.Sort is not stable, so registration order breaks ties to keep equal canvases
            // from swapping places between sorts.
            _sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder
                ? a.sortingOrder.CompareTo(b.sortingOrder)
                : a.registrationOrder.CompareTo(b.registrationOrder));
            _sortDirty = false;
        }
        return _sorted;
    }

    /// <summary>
    /// Finds sorting orders that were changed without a Register call. If orders 0 and 5 become 7
    /// and 5, the first pair is out of order and the list is sorted again.
    /// </summary>
    private bool NeedsResort()
    {
        for (int i = 1; i < _sorted.Count; i++)
        {
            var a = _sorted[i - 1];
            var b = _sorted[i];
            if (a.sortingOrder > b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registrationOrder > b.registrationOrder))
            {
                return true;
            }
        }
        return false;
    }

    // Drawn as the overlay of the frame: canvases with a negative sorting order (backgrounds), then the 3D
    // pass, then the other canvases over both.
    private void OnRender()
    {
        LayoutRebuilder.UpdateAll();
        if (RenderOutput.Backend.DiscardsDraws)
        {
            // Layout is state the input reads; the meshes and texts would only be thrown away.
            return;
        }
        var canvases = SortedCanvases();
        int i = 0;
        for (; i < canvases.Count && canvases[i].sortingOrder < 0; i++)
        {
            if (canvases[i].isActiveAndEnabled)
            {
                Renderer.DrawCanvas(canvases[i]);
            }
        }
        World3D.Peek()?.DrawPass();
        for (; i < canvases.Count; i++)
        {
            if (canvases[i].isActiveAndEnabled)
            {
                Renderer.DrawCanvas(canvases[i]);
            }
        }
    }
}

/// <summary>Walks a canvas tree and sends its meshes and texts to the render backend.</summary>
internal sealed class UIRenderer
{
    private readonly List<RectF> _clips = new();
    private ScreenVertex[] _buffer = new ScreenVertex[256];
    private float _scale;
    private Vector2 _offset;
    private float _screenHeight;
    // The node being drawn, with the world matrix and rect the walk computed for it from its parent's.
    private Transform? _node;
    private Matrix4x4 _nodeWorld;
    private RectF _nodeRect;

    /// <summary>Opacity of the enclosing canvas groups for the graphic being drawn.</summary>
    public float alpha { get; private set; } = 1f;

    /// <summary>Extra transform of pressed selectables, applied after the object's own world matrix.</summary>
    public Matrix4x4 extra { get; private set; } = Matrix4x4.Identity;

    /// <summary>Screen pixels per canvas unit of the canvas being drawn.</summary>
    public float scale => _scale;

    public void DrawCanvas(Canvas canvas)
    {
        _scale = canvas.scaleFactor;
        _offset = canvas.screenOffset;
        _screenHeight = Display.height;
        _clips.Clear();
        var px = canvas.pixelRect;
        PushClip(new RectF(px.x, _screenHeight - px.yMax, px.width, px.height));
        try
        {
            DrawNode(canvas.transform, 1f, Matrix4x4.Identity, null, default);
        }
        finally
        {
            _node = null;
            while (_clips.Count > 0)
            {
                PopClip();
            }
            alpha = 1f;
            extra = Matrix4x4.Identity;
        }
    }

    /// <summary>Screen pixel (y down) of a canvas-space point.</summary>
    public Vector2 ToScreen(Vector3 world) => new(_offset.X + world.X * _scale, _screenHeight - (_offset.Y + world.Y * _scale));

    public Matrix4x4 WorldMatrix(Transform t) => (ReferenceEquals(t, _node) ? _nodeWorld : t.localToWorldMatrix) * extra;

    /// <summary>The rect of a rect transform; the walk already knows the one of the node being drawn.</summary>
    public RectF RectOf(RectTransform t) => ReferenceEquals(t, _node) ? _nodeRect : t.rect;

    // A node's world matrix is its local matrix times its parent's world matrix, and a rect transform's rect and
    // place follow its parent's rect: passing the parent's down computes each once instead of once per level.
    private void DrawNode(Transform t, float parentAlpha, Matrix4x4 parentExtra, Transform? parent, in Matrix4x4 parentWorld, RectF parentRect = default)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed)
        {
            return;
        }
        var world = t.WorldMatrixUnder(parent, parentWorld, parentRect, out var rect);
        float a = parentAlpha;
        var ex = parentExtra;
        bool clip = false;
        bool hideGraphics = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup cg when cg.enabled:
                    a = cg.ignoreParentGroups ? cg.alpha : a * cg.alpha;
                    break;
                case Selectable s when s.enabled && MathF.Abs(s.visualScale - 1f) > 1e-4f && t is RectTransform:
                    var c = Vector3.Transform(new Vector3(rect.Center, 0), world * ex);
                    ex = ex * Matrix4x4.CreateScale(s.visualScale, s.visualScale, 1f, c);
                    break;
                case RectMask2D m when m.enabled:
                    clip = true;
                    break;
                case Mask m when m.enabled:
                    clip = true;
                    hideGraphics |= !m.showMaskGraphic;
                    break;
            }
        }
        if (a <= 1e-4f)
        {
            return;
        }
        if (clip && t is RectTransform)
        {
            var r = ScreenBounds(rect, world * ex);
            PushClip(r);
            if (_clips[^1].width <= 0f || _clips[^1].height <= 0f)
            {
                PopClip();
                return;
            }
        }
        alpha = a;
        extra = ex;
        _node = t;
        _nodeWorld = world;
        _nodeRect = rect;
        if (!hideGraphics)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.enabled && !g.IsDestroyed)
                {
                    try
                    {
                        g.Draw(this);
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e);
                    }
                }
            }
        }
        for (int i = 0; i < t.childCount; i++)
        {
            DrawNode(t.GetChild(i), a, ex, t, world, rect);
        }
        if (clip && t is RectTransform)
        {
            PopClip();
        }
    }

    /// <summary>Axis-aligned screen bounds (y down) of a rect under an extra transform.</summary>
    private RectF ScreenBounds(RectF r, Matrix4x4 m)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = ToScreen(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m));
        p[1] = ToScreen(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m));
        p[2] = ToScreen(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m));
        p[3] = ToScreen(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m));
        float x0 = MathF.Min(MathF.Min(p[0].X, p[1].X), MathF.Min(p[2].X, p[3].X));
        float x1 = MathF.Max(MathF.Max(p[0].X, p[1].X), MathF.Max(p[2].X, p[3].X));
        float y0 = MathF.Min(MathF.Min(p[0].Y, p[1].Y), MathF.Min(p[2].Y, p[3].Y));
        float y1 = MathF.Max(MathF.Max(p[0].Y, p[1].Y), MathF.Max(p[2].Y, p[3].Y));
        return RectF.MinMax(x0, y0, x1, y1);
    }

    // The backend gets one clip at a time: a nested clip ends the outer one and begins the intersection.
    private void PushClip(RectF r)
    {
        if (_clips.Count > 0)
        {
            r = r.Intersect(_clips[^1]);
            RenderOutput.Backend.EndClip();
        }
        _clips.Add(r);
        RenderOutput.Backend.BeginClip(r);
    }

    private void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        RenderOutput.Backend.EndClip();
        if (_clips.Count > 0)
        {
            RenderOutput.Backend.BeginClip(_clips[^1]);
        }
    }

    /// <summary>Maps a local mesh to the screen and draws it, triangles counter-clockwise as seen on screen.</summary>
    public void DrawMesh(Graphic g, VertexHelper mesh, Texture2D? texture)
    {
        // Shadow copies go out first, in component order, so the graphic itself lands on top of
        // them.
        var comps = g.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Shadow s && s.enabled && !s.IsDestroyed)
            {
                for (int k = 0; k < s.CopyCount; k++)
                {
                    DrawMeshOnce(g, mesh, texture, s.CopyOffset(k), s.effectColor);
                }
            }
        }
        DrawMeshOnce(g, mesh, texture, Vector2.Zero, null);
    }

    private void DrawMeshOnce(Graphic g, VertexHelper mesh, Texture2D? texture, Vector2 offset, Color? effect)
    {
        var idx = mesh.indexList;
        var verts = mesh.vertexList;
        int n = idx.Count - idx.Count % 3;
        if (n == 0)
        {
            return;
        }
        var mul = g.DrawMultiplier(alpha);
        if (mul.a <= 0f)
        {
            return;
        }
        if (_buffer.Length < n)
        {
            _buffer = new ScreenVertex[Math.Max(n, _buffer.Length * 2)];
        }
        var m = WorldMatrix(g.transform);
        // The graphic's own pass keeps what it sent last: the same mesh under the same matrix, tint and screen
        // mapping sends the same vertices.
        DrawnVertices? kept = null;
        if (effect is null && offset == Vector2.Zero)
        {
            kept = g.drawn ??= new DrawnVertices();
            if (kept.Matches(mesh, g.meshVersion, n, m, mul, _scale, _offset, _screenHeight))
            {
                RenderOutput.Backend.DrawTriangles(texture, kept.Vertices.AsSpan(0, n));
                return;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var v = verts[idx[i]];
            var w = Vector3.Transform(new Vector3(v.position + offset, 0f), m);
            var col = effect is Color e ? new Color(e.r, e.g, e.b, e.a * v.color.a) : v.color;
            _buffer[i] = new ScreenVertex(ToScreen(w), new Vector2(v.uv.X, 1f - v.uv.Y), col * mul);
        }
        for (int i = 0; i < n; i += 3)
        {
            var a = _buffer[i].position;
            var b = _buffer[i + 1].position;
            var c = _buffer[i + 2].position;
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0f)
            {
                (_buffer[i + 1], _buffer[i + 2]) = (_buffer[i + 2], _buffer[i + 1]);
            }
        }
        kept?.Keep(mesh, g.meshVersion, _buffer.AsSpan(0, n), m, mul, _scale, _offset, _screenHeight);
        RenderOutput.Backend.DrawTriangles(texture, _buffer.AsSpan(0, n));
    }
}

/// <summary>A graphic's last screen vertices with what they were computed from.</summary>
internal sealed class DrawnVertices
{
    private VertexHelper? _mesh;
    private int _version;
    private int _count;
    private Matrix4x4 _matrix;
    private Color _multiplier;
    private float _scale;
    private Vector2 _offset;
    private float _screenHeight;

    public ScreenVertex[] Vertices { get; private set; } = Array.Empty<ScreenVertex>();

    public bool Matches(VertexHelper mesh, int version, int count, in Matrix4x4 matrix, Color multiplier, float scale, Vector2 offset, float screenHeight) =>
        ReferenceEquals(mesh, _mesh) && version == _version && count == _count && matrix.Equals(_matrix) && multiplier == _multiplier
            && scale == _scale && offset == _offset && screenHeight == _screenHeight;

    public void Keep(VertexHelper mesh, int version, ReadOnlySpan<ScreenVertex> vertices, in Matrix4x4 matrix, Color multiplier, float scale, Vector2 offset, float screenHeight)
    {
        if (Vertices.Length < vertices.Length)
        {
            Vertices = new ScreenVertex[vertices.Length];
        }
        vertices.CopyTo(Vertices);
        _mesh = mesh;
        _version = version;
        _count = vertices.Length;
        _matrix = matrix;
        _multiplier = multiplier;
        _scale = scale;
        _offset = offset;
        _screenHeight = screenHeight;
    }
}
