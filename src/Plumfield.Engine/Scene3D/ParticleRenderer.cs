using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.Scene3D;

/// <summary>
/// Draws the particles of the <see cref="ParticleEmitter"/> on the same object in the 3D pass, each as a
/// camera-facing quad of the emitter's size (world units), colour and spin, with a soft round dot unless a
/// texture is given. Drawn unlit; all particles of one texture draw together.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private ParticleEmitter? _emitter;

    /// <summary>The picture of each particle; a soft dot when none.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>Multiplies every particle's colour.</summary>
    public Color color { get; set; } = Color.white;

    internal override void Collect(Frame3D frame, Camera camera)
    {
        if (_emitter is null || _emitter.IsDestroyed)
        {
            _emitter = GetComponent<ParticleEmitter>();
        }
        var e = _emitter;
        if (e is null || e.particleCount == 0)
        {
            return;
        }
        var tex = texture ?? ParticleTextures.SoftDot;
        var facing = camera.transform.rotation;
        float scale = MathF.Abs(transform.lossyScale.X);
        foreach (ref readonly var p in e.particles)
        {
            float size = e.SizeOf(p) * scale;
            if (size <= 0f)
            {
                continue;
            }
            var m = Matrix4x4.CreateScale(size, size, 1f)
                * Matrix4x4.CreateRotationZ(p.rotation * MathUtil.Deg2Rad)
                * Matrix4x4.CreateFromQuaternion(facing)
                * Matrix4x4.CreateTranslation(e.WorldPositionOf(p));
            frame.Add(Billboard.QuadMesh, tex, lit: false, m, e.ColorOf(p) * color);
        }
    }
}
