/*
 * Builds a short burst of pictures and particles at a world point and schedules its own removal.
 * Play does all the work: it finds the canvas above the given transform, makes a root node on it
 * and hangs a flash, a ring, confetti and stars beneath that root. Sizes, speeds and the
 * confetti's fall are multiples of one cell size, so the burst scales with the grid. Tweens and
 * emitters then run by themselves, and destroying the root ends them all together, so every part
 * has to finish within Lifetime.
 */
using System.Numerics;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>The burst where a crate opens: a flash with rays, a widening ring and confetti. Removes itself.</summary>
internal sealed class CrateOpenEffect : Behaviour
{
    /// <summary>
    /// Must outlast the slowest part: confetti bursts at 0 s and lives up to 0.95 s, which leaves
    /// 0.25 s to spare.
    /// </summary>
    public const float Lifetime = 1.2f;

    private static readonly Color[] ConfettiColors =
    {
        Color.Hex("#FF6B81"), Color.Hex("#FFC83D"), Color.Hex("#4CB860"), Color.Hex("#48A9E6"), Color.Hex("#B98BD9"),
    };

    /// <summary>Plays the burst at a world point on the canvas that holds <paramref name="near"/>, sized to a cell.</summary>
    public static CrateOpenEffect? Play(Transform near, float size)
    {
        // The canvas is looked up before anything is created, so a transform outside a canvas
        // gives null and leaves no stray nodes.
        var canvas = near.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return null;
        }
        // Zero, negative and NaN sizes fail the comparison and become 160, which keeps the
        // multiples below from collapsing.
        size = size > 1f ? size : 160f;
        var root = Ui.Node("CrateOpenEffect", canvas.transform);
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        // Set after Place, so the world position wins over the centred placement.
        root.position = near.position;
        var effect = root.gameObject.AddComponent<CrateOpenEffect>();

        var flash = Ui.Picture("Flash", root, CrateArt.OpenFlash());
        flash.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 1.6f, size * 1.6f), Vector2.Zero);
        flash.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        Tween.Scale(flash.gameObject, new Vector3(1.15f, 1.15f, 1f), 0.35f).SetEase(Ease.OutBack);
        Tween.RotateZ(flash.gameObject, -40f, 0.6f);
        // The fade starts 0.1 s before the growth ends and finishes at 0.25 + 0.35 = 0.6 s,
        // together with the turn.
        Tween.Alpha(flash.gameObject, 0f, 0.35f).SetDelay(0.25f);

        var ring = Ui.Picture("Ring", root, CrateArt.OpenRing());
        ring.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 1.4f, size * 1.4f), Vector2.Zero);
        ring.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
        Tween.Scale(ring.gameObject, new Vector3(1.2f, 1.2f, 1f), 0.45f).SetEase(Ease.OutQuad);
        Tween.Alpha(ring.gameObject, 0f, 0.45f).SetEase(Ease.InQuad);

        var sparks = Ui.Node("Confetti", root).Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        var emitter = sparks.gameObject.AddComponent<ParticleEmitter>();
        emitter.duration = 0.2f;
        emitter.loop = false;
        emitter.AddBurst(0f, 26);
        emitter.startLifetime = new FloatRange(0.55f, 0.95f);
        emitter.startSpeed = new FloatRange(size * 1.8f, size * 3.4f);
        emitter.startSize = new FloatRange(size * 0.1f, size * 0.17f);
        emitter.startRotation = new FloatRange(0f, 360f);
        emitter.rotationSpeed = new FloatRange(-540f, 540f);
        emitter.spread = 360f;
        emitter.gravity = new Vector3(0f, -size * 6f, 0f);
        emitter.drag = 1.5f;
        emitter.colorOverLifeStart = Color.white;
        emitter.colorOverLifeEnd = Color.white.WithAlpha(0f);
        emitter.maxParticles = 40;
        var pick = Random.Range(0, ConfettiColors.Length);
        emitter.startColor = ConfettiColors[pick];
        // Stepping two places round the five colours gives a second colour that differs from the
        // first: pick 4 wraps to 1. With only two colours in the array both would be the same.
        emitter.startColorAlt = ConfettiColors[(pick + 2) % ConfettiColors.Length];
        sparks.gameObject.AddComponent<UIParticles>().texture = CrateArt.Confetti();

        var stars = Ui.Node("Stars", root).Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        var starEmitter = stars.gameObject.AddComponent<ParticleEmitter>();
        starEmitter.duration = 0.2f;
        starEmitter.AddBurst(0f, 10);
        starEmitter.startLifetime = new FloatRange(0.4f, 0.7f);
        starEmitter.startSpeed = new FloatRange(size * 1.2f, size * 2.2f);
        starEmitter.startSize = new FloatRange(size * 0.22f, size * 0.34f);
        starEmitter.spread = 360f;
        starEmitter.drag = 2f;
        starEmitter.startColor = Color.Hex("#FFF3A0");
        starEmitter.colorOverLifeEnd = Color.white.WithAlpha(0f);
        starEmitter.sizeOverLifeEnd = 0.3f;
        starEmitter.maxParticles = 16;
        stars.gameObject.AddComponent<UIParticles>().texture = ParticleTextures.Sparkle;

        Destroy(root.gameObject, Lifetime);
        return effect;
    }
}
