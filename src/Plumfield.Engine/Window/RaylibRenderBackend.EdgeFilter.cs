using System.Numerics;
using Raylib_cs;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Core;
using Plumfield.Engine.Scene3D;

/// <summary>
/// The edge filter: a post-process pass over the offscreen 3D layer as it is composited. Each pixel reads
/// itself and its four neighbours; where their brightness differs enough it becomes their weighted mean
/// (itself twice), a blur over the edge only; flat areas keep their pixel exactly. On a software rasteriser
/// every read adds to the cost of the whole composite, which is why it reads no more than these five.
/// The layer is premultiplied and clear where nothing was drawn, so its coverage counts as brightness too:
/// a silhouette against the (unknown) background is an edge whatever its colour.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    internal const string EdgeFilterVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// What a filter over the premultiplied 3D layer starts with: its inputs and a brightness that counts coverage
    /// too, so a silhouette against the (unknown) background is an edge whatever its colour.
    /// </summary>
    internal const string LayerFilterPrelude = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float lum(vec4 c) { return 0.5 * c.a + 0.5 * dot(c.rgb, vec3(0.299, 0.587, 0.114)); }
        """;

    // No loops or branches: a software rasteriser runs every path of a branch for its whole block of pixels.
    // Single texels (texelFetch) rather than filtered reads: on a software rasteriser a bilinear read costs
    // several of them. The layer is as large as the composite, one texel a pixel.
    internal const string EdgeFilterFragment = LayerFilterPrelude + """

        void main()
        {
            ivec2 p = ivec2(fragTexCoord / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec4 centre = texelFetch(texture0, p, 0);
            vec4 n = texelFetch(texture0, min(p + ivec2(0, 1), last), 0);
            vec4 s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0);
            vec4 e = texelFetch(texture0, min(p + ivec2(1, 0), last), 0);
            vec4 w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0);
            float m = lum(centre);
            float a = lum(n), b = lum(s), c = lum(e), d = lum(w);
            float lo = min(m, min(min(a, b), min(c, d)));
            float hi = max(m, max(max(a, b), max(c, d)));
            // Flat areas keep their pixel exactly.
            finalColor = mix(centre, centre * (1.0 / 3.0) + (n + s + e + w) * (1.0 / 6.0), step(max(0.0312, hi * 0.125), hi - lo)) * fragColor;
        }
        """;

    // Pixels around the meshes' projected bounds that are composited through the filter.
    private const int FilterReach = 3;
    // Rows per band of the filtered area: each band is as wide as the meshes reaching into it.
    private const int FilterBandRows = 16;

    private float[] _bandMin = [];
    private float[] _bandMax = [];

    /// <summary>The screen pixels (y down) the last filtered 3D pass composited, as one bounding rect.</summary>
    internal RectF LastFilteredPart { get; private set; }

    private Shader _edgeFilter;
    private bool _edgeFilterTried;
    private bool _edgeFilterOk;
    private int _locTexel;

    /// <summary>Another fragment shader for the layer filter, for comparing ways of filtering; null for the usual one.</summary>
    internal string? LayerFilterSource
    {
        get => _layerFilterSource;
        set
        {
            DisposeLayerFilterShader();
            _edgeFilterTried = false;
            _layerFilterSource = value;
        }
    }

    private string? _layerFilterSource;

    private void DisposeLayerFilterShader()
    {
        if (_edgeFilterOk)
        {
            Raylib.UnloadShader(_edgeFilter);
            _edgeFilterOk = false;
        }
    }

    private bool EnsureEdgeFilter()
    {
        if (_edgeFilterTried)
        {
            return _edgeFilterOk;
        }
        _edgeFilterTried = true;
        _edgeFilter = Raylib.LoadShaderFromMemory(EdgeFilterVertex, LayerFilterSource ?? EdgeFilterFragment);
        if (!Raylib.IsShaderValid(_edgeFilter) || _edgeFilter.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogError("The edge filter did not compile; 3D edges are drawn hard");
            return false;
        }
        _locTexel = Raylib.GetShaderLocation(_edgeFilter, "texel");
        Raylib.SetShaderValue(_edgeFilter, _locTexel, Vector2.Zero, ShaderUniformDataType.Vec2);
        _edgeFilterOk = true;
        return true;
    }

    /// <summary>
    /// The parts of the screen (y down) a filtered 3D pass composites: a band of rows at a time, each as wide
    /// as the meshes' projected bounds reaching into it plus the filter's reach, bands of equal width joined;
    /// one empty part when the frame draws nothing on the screen, none (all of the screen) when a mesh reaches
    /// behind the camera. The layer covers the whole screen, so its pixels are the screen's.
    /// </summary>
    private void FilterParts(Frame3D frame, Vector2 size, List<RectF> parts)
    {
        int bands = Math.Max(1, (int)MathF.Ceiling(size.Y / FilterBandRows));
        if (_bandMin.Length < bands)
        {
            _bandMin = new float[bands];
            _bandMax = new float[bands];
        }
        if (!frame.ScreenBands(size.X, size.Y, FilterBandRows, FilterReach, _bandMin.AsSpan(0, bands), _bandMax.AsSpan(0, bands)))
        {
            LastFilteredPart = new RectF(0f, 0f, size.X, size.Y);
            return;
        }
        int start = 0;
        for (int b = 1; b <= bands; b++)
        {
            if (b < bands && MathF.Floor(_bandMin[b]) == MathF.Floor(_bandMin[start]) && MathF.Ceiling(_bandMax[b]) == MathF.Ceiling(_bandMax[start]))
            {
                continue;
            }
            if (_bandMax[start] > _bandMin[start])
            {
                float x0 = MathF.Floor(_bandMin[start]), x1 = MathF.Ceiling(_bandMax[start]);
                float y0 = start * FilterBandRows, y1 = MathF.Min(size.Y, b * FilterBandRows);
                parts.Add(new RectF(x0, y0, x1 - x0, y1 - y0));
            }
            start = b;
        }
        if (parts.Count == 0)
        {
            parts.Add(default);
        }
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        foreach (var p in parts)
        {
            if (p.width > 0f && p.height > 0f)
            {
                bx0 = MathF.Min(bx0, p.xMin);
                by0 = MathF.Min(by0, p.yMin);
                bx1 = MathF.Max(bx1, p.xMax);
                by1 = MathF.Max(by1, p.yMax);
            }
        }
        LastFilteredPart = bx1 > bx0 ? RectF.MinMax(bx0, by0, bx1, by1) : default;
    }

    private void DisposeEdgeFilter() => DisposeLayerFilterShader();
}
