using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Effects;

/// <summary>
/// Draws the particles of the <see cref="ParticleEmitter"/> on the same UI object into its canvas, as
/// tinted textured quads (a soft round dot unless a sprite or texture is given). The graphic's colour
/// tints every particle; it never catches the pointer.
/// </summary>
public sealed class UIParticles : Graphic
{
    private ParticleEmitter? _emitter;
    private int _lastCount = -1;

    /// <summary>The picture of each particle; wins over <see cref="texture"/>.</summary>
    public Sprite? sprite;

    /// <summary>A whole texture per particle when no sprite is set.</summary>
    public Texture2D? texture;

    public ParticleEmitter? emitter
    {
        get
        {
            if (_emitter is null || _emitter.IsDestroyed)
            {
                _emitter = GetComponent<ParticleEmitter>();
            }
            return _emitter;
        }
        set => _emitter = value;
    }

    public override Texture2D? mainTexture => sprite?.texture ?? texture ?? ParticleTextures.SoftDot;

    protected override void Awake()
    {
        base.Awake();
        raycastTarget = false;
    }

    public override bool Raycast(Vector2 canvasPoint) => false;

    // Particles move every frame they live: rebuild then, and once more when the last one is gone.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        int n = emitter?.particleCount ?? 0;
        if (n > 0 || n != _lastCount)
        {
            SetVerticesDirty();
        }
        _lastCount = n;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var e = emitter;
        if (e is null || e.particleCount == 0)
        {
            return;
        }
        var uv = UvRect();
        var ps = e.particles;
        bool sameObject = e.gameObject == gameObject;
        bool local = e.simulationSpace == ParticleSpace.Local;
        Matrix4x4 toMine = Matrix4x4.Identity;
        float sizeScale = 1f;
        if (!local || !sameObject)
        {
            toMine = local ? e.transform.localToWorldMatrix * transform.worldToLocalMatrix : transform.worldToLocalMatrix;
            float mine = MathF.Abs(transform.lossyScale.X);
            sizeScale = sameObject || mine < 1e-6f ? 1f : MathF.Abs(e.transform.lossyScale.X) / mine;
        }
        var tint = color;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float size = e.SizeOf(p) * sizeScale;
            var c = e.ColorOf(p) * tint;
            if (size <= 0f || c.a <= 0f)
            {
                continue;
            }
            var pos = Vector3.Transform(p.position, toMine);
            vh.AddRotatedQuad(new Vector2(pos.X, pos.Y), new Vector2(size, size), p.rotation, uv, c);
        }
    }

    // The sprite's region with (0, 0) at the texture's bottom-left, as UI meshes take it.
    private RectF UvRect()
    {
        if (sprite is null)
        {
            return new RectF(0, 0, 1, 1);
        }
        var t = sprite.texture;
        var r = sprite.rect;
        return new RectF(r.x / t.width, 1f - (r.y + r.height) / t.height, r.width / t.width, r.height / t.height);
    }
}
