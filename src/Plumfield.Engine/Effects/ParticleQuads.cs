using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.Effects;

/// <summary>Turns an emitter's particles into tinted, turned quads (two triangles each) for a renderer.</summary>
internal static class ParticleQuads
{
    /// <summary>
    /// Appends six screen vertices per living particle. <paramref name="worldToScreen"/> maps a world point to
    /// screen pixels (y down); <paramref name="uv"/> is the texture region (x, y from the top-left, 0..1) and
    /// <paramref name="tint"/> multiplies every particle's colour.
    /// </summary>
    public static void Build(ParticleEmitter emitter, Func<Vector3, Vector2> worldToScreen, RectF uv, Color tint, List<ScreenVertex> into)
    {
        var ps = emitter.particles;
        if (ps.Length == 0)
        {
            return;
        }
        var m = emitter.transform.localToWorldMatrix;
        bool local = emitter.simulationSpace == ParticleSpace.Local;
        var scale = emitter.transform.lossyScale;
        float sizeScale = MathF.Abs(scale.X);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float half = emitter.SizeOf(p) * 0.5f;
            if (half <= 0f)
            {
                continue;
            }
            var color = emitter.ColorOf(p) * tint;
            if (color.a <= 0f)
            {
                continue;
            }
            float a = p.rotation * MathUtil.Deg2Rad;
            float cos = MathF.Cos(a) * half;
            float sin = MathF.Sin(a) * half;
            // Corners in the emitter's plane: bottom-left, top-left, top-right, bottom-right.
            var ax = new Vector3(cos, sin, 0f);
            var ay = new Vector3(-sin, cos, 0f);
            for (int c = 0; c < 4; c++)
            {
                float sx = c is 0 or 1 ? -1f : 1f;
                float sy = c is 1 or 2 ? 1f : -1f;
                var offset = ax * sx + ay * sy;
                Vector3 world = local
                    ? Vector3.Transform(p.position + offset, m)
                    : p.position + offset * sizeScale;
                corners[c] = worldToScreen(world);
            }
            var uvBL = new Vector2(uv.xMin, uv.yMax);
            var uvTL = new Vector2(uv.xMin, uv.yMin);
            var uvTR = new Vector2(uv.xMax, uv.yMin);
            var uvBR = new Vector2(uv.xMax, uv.yMax);
            into.Add(new ScreenVertex(corners[0], uvBL, color));
            into.Add(new ScreenVertex(corners[1], uvTL, color));
            into.Add(new ScreenVertex(corners[2], uvTR, color));
            into.Add(new ScreenVertex(corners[0], uvBL, color));
            into.Add(new ScreenVertex(corners[2], uvTR, color));
            into.Add(new ScreenVertex(corners[3], uvBR, color));
        }
    }

    /// <summary>The 0..1 region of a sprite in its texture.</summary>
    public static RectF UvOf(Sprite sprite)
    {
        var t = sprite.texture;
        var r = sprite.rect;
        return new RectF(r.x / t.width, r.y / t.height, r.width / t.width, r.height / t.height);
    }
}
