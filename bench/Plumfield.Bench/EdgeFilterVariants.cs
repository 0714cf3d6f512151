using System.Runtime.InteropServices;

using Plumfield.Engine.Window;

namespace Plumfield.Bench;

/// <summary>
/// Ways of filtering the stage's edges that were measured against the one the game ships (five single
/// texels): the earlier nine-read filter over the 3D layer, the same without its two far reads, a tent
/// blur from four bilinear corner reads, the same from nine single texels, and a filter on the final
/// screen (the 3D drawn straight on it, the part it covers copied to a texture and drawn back through the
/// filter, flat pixels dropped), with the GL calls that copy needs.
/// </summary>
internal static unsafe class EdgeFilterVariants
{
    // The nine- and seven-read filters' common start: the corners' brightness, the edge's direction across them
    // and the two near reads along it.
    private const string AlongTheEdge = """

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
        """;

    public const string NineReads = RaylibRenderBackend.LayerFilterPrelude + AlongTheEdge + """
            vec4 far = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5) + texture(texture0, uv + dir * 0.5));
            float farLum = lum(far);
            // The wider blend unless it reached past the neighbourhood's range (across another edge).
            vec4 blended = (farLum < lo || farLum > hi) ? near : far;
            // Flat areas keep their pixel exactly.
            finalColor = mix(centre, blended, step(max(0.0312, hi * 0.125), hi - lo)) * fragColor;
        }
        """;

    public const string SevenReads = RaylibRenderBackend.LayerFilterPrelude + AlongTheEdge + """
            vec4 blended = near;
            // Flat areas keep their pixel exactly.
            finalColor = mix(centre, blended, step(max(0.0312, hi * 0.125), hi - lo)) * fragColor;
        }
        """;

    // The five-corner filter with its neighbourhood read as nine single texels instead.
    public const string NineTexels = RaylibRenderBackend.LayerFilterPrelude + """

        void main()
        {
            ivec2 p = ivec2(fragTexCoord / texel);
            vec4 centre = texelFetch(texture0, p, 0);
            vec4 n = texelFetch(texture0, p + ivec2(0, 1), 0);
            vec4 s = texelFetch(texture0, p + ivec2(0, -1), 0);
            vec4 e = texelFetch(texture0, p + ivec2(1, 0), 0);
            vec4 w = texelFetch(texture0, p + ivec2(-1, 0), 0);
            vec4 ne = texelFetch(texture0, p + ivec2(1, 1), 0);
            vec4 nw = texelFetch(texture0, p + ivec2(-1, 1), 0);
            vec4 se = texelFetch(texture0, p + ivec2(1, -1), 0);
            vec4 sw = texelFetch(texture0, p + ivec2(-1, -1), 0);
            vec4 cnw = 0.25 * (centre + n + w + nw), cne = 0.25 * (centre + n + e + ne);
            vec4 csw = 0.25 * (centre + s + w + sw), cse = 0.25 * (centre + s + e + se);
            float m = lum(centre);
            float a = lum(cnw), b = lum(cne), c = lum(csw), d = lum(cse);
            float lo = min(m, min(min(a, b), min(c, d)));
            float hi = max(m, max(max(a, b), max(c, d)));
            finalColor = mix(centre, 0.25 * (cnw + cne + csw + cse), step(max(0.0312, hi * 0.125), hi - lo)) * fragColor;
        }
        """;

    // Centre and four corners, each corner a bilinear read of the 2 x 2 texels round it; at an edge the corners' mean.
    public const string FiveCorners = RaylibRenderBackend.LayerFilterPrelude + """

        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 centre = texture(texture0, uv);
            vec4 nw = texture(texture0, uv + vec2(-0.5, 0.5) * texel);
            vec4 ne = texture(texture0, uv + vec2(0.5, 0.5) * texel);
            vec4 sw = texture(texture0, uv + vec2(-0.5, -0.5) * texel);
            vec4 se = texture(texture0, uv + vec2(0.5, -0.5) * texel);
            float m = lum(centre);
            float a = lum(nw), b = lum(ne), c = lum(sw), d = lum(se);
            float lo = min(m, min(min(a, b), min(c, d)));
            float hi = max(m, max(max(a, b), max(c, d)));
            finalColor = mix(centre, 0.25 * (nw + ne + sw + se), step(max(0.0312, hi * 0.125), hi - lo)) * fragColor;
        }
        """;

    // On final colours read from a copy of the screen; flat pixels are dropped (the screen keeps them).
    public const string OnScreen = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float lum(vec4 c) { return dot(c.rgb, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 centre = texture(texture0, uv);
            float nw = lum(texture(texture0, uv + vec2(-0.5, 0.5) * texel));
            float ne = lum(texture(texture0, uv + vec2(0.5, 0.5) * texel));
            float sw = lum(texture(texture0, uv + vec2(-0.5, -0.5) * texel));
            float se = lum(texture(texture0, uv + vec2(0.5, -0.5) * texel));
            float m = lum(centre);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.0312, hi * 0.125))
            {
                discard;
            }

            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;

            vec4 near = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)) + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)));
            vec4 far = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5) + texture(texture0, uv + dir * 0.5));
            float farLum = lum(far);
            finalColor = (farLum < lo || farLum > hi) ? near : far;
        }
        """;

    /// <summary>The same with its test read by texelFetch from the four neighbours.</summary>
    public const string OnScreenFetched = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float lum(vec4 c) { return dot(c.rgb, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            float c = lum(texelFetch(texture0, p, 0));
            float n = lum(texelFetch(texture0, p + ivec2(0, 1), 0));
            float s = lum(texelFetch(texture0, p + ivec2(0, -1), 0));
            float e = lum(texelFetch(texture0, p + ivec2(1, 0), 0));
            float w = lum(texelFetch(texture0, p + ivec2(-1, 0), 0));
            float lo = min(c, min(min(n, s), min(e, w)));
            float hi = max(c, max(max(n, s), max(e, w)));
            if (hi - lo < max(0.0312, hi * 0.125))
            {
                discard;
            }
            vec2 uv = fragTexCoord;
            float nw = lum(texture(texture0, uv + vec2(-0.5, 0.5) * texel));
            float ne = lum(texture(texture0, uv + vec2(0.5, 0.5) * texel));
            float sw = lum(texture(texture0, uv + vec2(-0.5, -0.5) * texel));
            float se = lum(texture(texture0, uv + vec2(0.5, -0.5) * texel));
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec4 near = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)) + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)));
            vec4 far = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5) + texture(texture0, uv + dir * 0.5));
            float farLum = lum(far);
            finalColor = (farLum < lo || farLum > hi) ? near : far;
        }
        """;

    private const uint GlTexture2D = 0x0DE1;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> _copyTexSubImage;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage;

    private static nint Export(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var export)
            ? export
            : throw new InvalidOperationException(name + " is not exported by " + library);
    }

    /// <summary>
    /// Gives the texture bound to GL_TEXTURE_2D storage described as BGRA, the window framebuffer's order, so
    /// that copying from the screen is a plain memory copy on llvmpipe (in RGBA order it is a draw of its own).
    /// </summary>
    public static void AllocateBgra(int width, int height)
    {
        if (_texImage == null)
        {
            _texImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Export("glTexImage2D");
        }
        _texImage(GlTexture2D, 0, 0x8058 /* RGBA8 */, width, height, 0, 0x80E1 /* BGRA */, 0x1401 /* unsigned byte */, null);
    }

    /// <summary>Copies a rectangle of the screen (GL pixels, y up) into the bound texture at the same place.</summary>
    public static void CopyToBoundTexture(int x, int y, int width, int height)
    {
        if (_copyTexSubImage == null)
        {
            _copyTexSubImage = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)Export("glCopyTexSubImage2D");
        }
        _copyTexSubImage(GlTexture2D, 0, x, y, x, y, width, height);
    }
}
