using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Motion;

/// <summary>Tweens the object's local scale.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    protected override void Apply(float f) => value = from + (to - from) * f;

    /// <summary>Adds or reuses a scale tween that goes from the current scale to the given one.</summary>
    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var tw = Begin<TweenScale>(go, duration);
        tw.from = go.transform.localScale;
        tw.to = scale;
        return tw;
    }
}

/// <summary>Tweens the object's local position (or its world position when <see cref="worldSpace"/> is set).</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set
        {
            if (worldSpace)
            {
                transform.position = value;
            }
            else
            {
                transform.localPosition = value;
            }
        }
    }

    protected override void Apply(float f) => value = from + (to - from) * f;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 position, bool worldSpace = false)
    {
        var tw = Begin<TweenPosition>(go, duration);
        tw.worldSpace = worldSpace;
        tw.from = tw.value;
        tw.to = position;
        return tw;
    }
}

/// <summary>Tweens the object's local rotation through Euler angles in degrees (0 to 360 makes a full turn).</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;

    public Vector3 value
    {
        get => transform.localEulerAngles;
        set => transform.localEulerAngles = value;
    }

    protected override void Apply(float f) => value = from + (to - from) * f;

    public static TweenRotation Begin(GameObject go, float duration, Vector3 eulerDegrees)
    {
        var tw = Begin<TweenRotation>(go, duration);
        tw.from = go.transform.localEulerAngles;
        tw.to = eulerDegrees;
        return tw;
    }
}

/// <summary>Tweens the opacity of the object's alpha target (a graphic or a canvas group on the same object).</summary>
public sealed class TweenAlpha : UITweener
{
    private IAlphaTarget? _target;

    public float from = 1f;
    public float to = 1f;

    /// <summary>The driven target; found on the object when first needed unless set.</summary>
    public IAlphaTarget? target
    {
        get
        {
            if (_target is null || _target is EngineObject { IsDestroyed: true })
            {
                _target = GetComponent<IAlphaTarget>();
            }
            return _target;
        }
        set => _target = value;
    }

    public float value
    {
        get => target?.alpha ?? 1f;
        set
        {
            var t = target;
            if (t is not null)
            {
                t.alpha = value;
            }
        }
    }

    protected override void Apply(float f) => value = Math.Clamp(from + (to - from) * f, 0f, 1f);

    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var tw = Begin<TweenAlpha>(go, duration);
        tw.from = tw.value;
        tw.to = alpha;
        return tw;
    }
}
