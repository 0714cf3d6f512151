/*
 * Turns linear progress into eased progress with closed formulas. The two-argument Evaluate clamps
 * its input and picks the formula, while the overload with a function serves Ease.Custom and hands
 * everything else on. Nothing is stored between calls, so a result depends on the arguments alone.
 */
namespace Plumfield.Engine.Motion;

/// <summary>Shapes of a tween's progress from 0 to 1.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    OutBounce,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>A caller-given function or curve.</summary>
    Custom,
}

public static class Easing
{
    /// <summary>
    /// Sets how far the Back eases leave the 0 to 1 range: OutBack peaks near 1.1, InBack dips to
    /// about -0.1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps linear progress t in [0, 1] through an ease; 0 maps to 0 and 1 to 1 for every ease.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // The second half mirrors the first, so they meet at 0.5: t 0.25 gives 0.125 and t
                // 0.75 gives 0.875.
                return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            case Ease.InOutBack:
                {
                    // Each half covers half the height, so the constant is enlarged to keep the
                    // overshoot near a tenth.
                    const float c = BackOvershoot * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2f * t, 2f) * ((c + 1f) * 2f * t - c) / 2f
                        : (MathF.Pow(2f * t - 2f, 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
                }
            case Ease.InElastic:
                // The ends are returned as they are because the formula only comes close: at 0 it
                // would give about -0.0005.
                return t is 0f or 1f ? t : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                return t is 0f or 1f ? t : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default:
                // Linear lands here, and so does Custom when no function was given.
                return t;
        }
    }

    /// <summary>Evaluates an ease, using the custom function when the ease is <see cref="Ease.Custom"/>.</summary>
    public static float Evaluate(Ease ease, Func<float, float>? custom, float t) =>
        ease == Ease.Custom && custom is not null ? custom(Math.Clamp(t, 0f, 1f)) : Evaluate(ease, t);

    /// <summary>
    /// Four parabolas that touch 1 where they meet. Between touches the value falls back to 0.75,
    /// 0.9375 and 0.984375; each subtraction centres t on that low point. At t 1 the last adds
    /// 0.015625 and ends on 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
