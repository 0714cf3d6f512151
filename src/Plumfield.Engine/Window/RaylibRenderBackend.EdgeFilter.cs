using System.Numerics;
using Raylib_cs;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Core;

/// <summary>
/// The edge filter: a post-process pass in the manner of FXAA over the offscreen 3D layer. Each pixel
/// finds the contrast with its neighbours; where there is an edge, it finds the edge's direction and how
/// far the edge runs each way, and samples across it by the fraction of the pixel the edge would cover.
/// The layer is premultiplied and clear where nothing was drawn, so its coverage counts as brightness too:
/// a silhouette against the (unknown) background is an edge whatever its colour.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    private const string EdgeFilterVertex = """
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

    private const string EdgeFilterFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float lum(vec4 c) { return 0.5 * c.a + 0.5 * dot(c.rgb, vec3(0.299, 0.587, 0.114)); }
        float lumAt(vec2 uv) { return lum(texture(texture0, uv)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 centre = texture(texture0, uv);
            float m = lum(centre);
            float n = lumAt(uv + vec2(0.0, texel.y));
            float s = lumAt(uv - vec2(0.0, texel.y));
            float e = lumAt(uv + vec2(texel.x, 0.0));
            float w = lumAt(uv - vec2(texel.x, 0.0));
            float hi = max(m, max(max(n, s), max(e, w)));
            float lo = min(m, min(min(n, s), min(e, w)));
            float range = hi - lo;
            if (range < max(0.0312, hi * 0.125))
            {
                finalColor = centre * fragColor;
                return;
            }
            float ne = lumAt(uv + texel);
            float sw = lumAt(uv - texel);
            float nw = lumAt(uv + vec2(-texel.x, texel.y));
            float se = lumAt(uv + vec2(texel.x, -texel.y));

            // An edge that runs along x changes most from row to row.
            float alongX = 2.0 * abs(n + s - 2.0 * m) + abs(ne + se - 2.0 * e) + abs(nw + sw - 2.0 * w);
            float alongY = 2.0 * abs(e + w - 2.0 * m) + abs(ne + nw - 2.0 * n) + abs(se + sw - 2.0 * s);
            bool horizontal = alongX >= alongY;

            // The side of the pixel the edge lies on: the neighbour across it with the larger step.
            float before = horizontal ? s : w;
            float after = horizontal ? n : e;
            float stepLength = horizontal ? texel.y : texel.x;
            float gradient;
            float edgeLum;
            if (abs(before - m) >= abs(after - m))
            {
                stepLength = -stepLength;
                gradient = abs(before - m);
                edgeLum = 0.5 * (before + m);
            }
            else
            {
                gradient = abs(after - m);
                edgeLum = 0.5 * (after + m);
            }

            // Walk along the edge, half a pixel over, until its contrast ends each way.
            vec2 onEdge = uv + (horizontal ? vec2(0.0, stepLength * 0.5) : vec2(stepLength * 0.5, 0.0));
            vec2 along = horizontal ? vec2(texel.x, 0.0) : vec2(0.0, texel.y);
            float limit = gradient * 0.25;
            vec2 p1 = onEdge - along;
            vec2 p2 = onEdge + along;
            float d1 = lumAt(p1) - edgeLum;
            float d2 = lumAt(p2) - edgeLum;
            bool end1 = abs(d1) >= limit;
            bool end2 = abs(d2) >= limit;
            for (int i = 1; i < 10 && !(end1 && end2); i++)
            {
                float stride = i < 4 ? 1.0 : (i < 7 ? 2.0 : 4.0);
                if (!end1)
                {
                    p1 -= along * stride;
                    d1 = lumAt(p1) - edgeLum;
                    end1 = abs(d1) >= limit;
                }
                if (!end2)
                {
                    p2 += along * stride;
                    d2 = lumAt(p2) - edgeLum;
                    end2 = abs(d2) >= limit;
                }
            }
            float dist1 = horizontal ? uv.x - p1.x : uv.y - p1.y;
            float dist2 = horizontal ? p2.x - uv.x : p2.y - uv.y;
            bool nearer1 = dist1 < dist2;
            float nearest = min(dist1, dist2);
            float span = dist1 + dist2;
            // Only the end whose step goes the other way from this pixel's brings the edge over it.
            bool centreDarker = m < edgeLum;
            bool crosses = ((nearer1 ? d1 : d2) < 0.0) != centreDarker;
            float offset = crosses ? 0.5 - nearest / span : 0.0;

            // Thin features one pixel wide: blend by how far the pixel stands out of its neighbourhood.
            float average = (2.0 * (n + s + e + w) + ne + nw + se + sw) / 12.0;
            float sub = clamp(abs(average - m) / range, 0.0, 1.0);
            sub = (3.0 - 2.0 * sub) * sub * sub;
            offset = max(offset, sub * sub * 0.75);

            vec2 at = uv + (horizontal ? vec2(0.0, offset * stepLength) : vec2(offset * stepLength, 0.0));
            finalColor = texture(texture0, at) * fragColor;
        }
        """;

    private Shader _edgeFilter;
    private bool _edgeFilterTried;
    private bool _edgeFilterOk;
    private int _locTexel;

    private bool EnsureEdgeFilter()
    {
        if (_edgeFilterTried)
        {
            return _edgeFilterOk;
        }
        _edgeFilterTried = true;
        _edgeFilter = Raylib.LoadShaderFromMemory(EdgeFilterVertex, EdgeFilterFragment);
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

    private void DisposeEdgeFilter()
    {
        if (_edgeFilterOk)
        {
            Raylib.UnloadShader(_edgeFilter);
            _edgeFilterOk = false;
        }
    }
}
