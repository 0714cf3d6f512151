using System.Numerics;
using Raylib_cs;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Core;

/// <summary>
/// The edge filter: a post-process pass in the manner of FXAA over the offscreen 3D layer. Each pixel
/// reads the brightness at its four corners; where they differ enough, it finds the edge's direction from
/// them and averages a few samples along the edge (a wider reach where that stays within the local range).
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

    // No loops or branches: a software rasteriser runs every path of a branch for its whole block of pixels.
    private const string EdgeFilterFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float lum(vec4 c) { return 0.5 * c.a + 0.5 * dot(c.rgb, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 centre = texture(texture0, uv);
            // The four corners, each a bilinear blend of the 2 x 2 pixels around it.
            float nw = lum(texture(texture0, uv + vec2(-0.5, 0.5) * texel));
            float ne = lum(texture(texture0, uv + vec2(0.5, 0.5) * texel));
            float sw = lum(texture(texture0, uv + vec2(-0.5, -0.5) * texel));
            float se = lum(texture(texture0, uv + vec2(0.5, -0.5) * texel));
            float m = lum(centre);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));

            // Along the edge: perpendicular to the brightness gradient across the corners.
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;

            vec4 near = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)) + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)));
            vec4 far = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5) + texture(texture0, uv + dir * 0.5));
            float farLum = lum(far);
            // The wider blend unless it reached past the neighbourhood's range (across another edge).
            vec4 blended = (farLum < lo || farLum > hi) ? near : far;
            // Flat areas keep their pixel exactly.
            finalColor = mix(centre, blended, step(max(0.0312, hi * 0.125), hi - lo)) * fragColor;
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
