using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Motion;

public enum TweenStyle
{
    /// <summary>Plays once and switches itself off.</summary>
    Once,

    /// <summary>Starts again from the beginning each time it reaches the end.</summary>
    Loop,

    /// <summary>Plays forward and back without end.</summary>
    PingPong,
}

/// <summary>
/// Base of the tween components: moves a value from <see cref="from"/> to <see cref="to"/> over
/// <see cref="duration"/> seconds after <see cref="delay"/>, shaped by an ease. A tween plays while its
/// component is enabled; switching it off pauses it and switching it on resumes it. A one-shot tween
/// switches itself off when done and raises <see cref="onFinished"/>; switching a finished tween on again
/// plays it again from its start.
/// </summary>
public abstract class UITweener : Behaviour
{
    private float _factor;
    private float _direction = 1f;
    private float _delayLeft;
    private bool _started;
    private bool _finished;

    public Ease easing = Ease.Linear;

    /// <summary>Used instead of <see cref="easing"/> when set (a curve's <c>AsFunction()</c> serves).</summary>
    public Func<float, float>? customEase;

    public TweenStyle style = TweenStyle.Once;

    public float duration = 1f;

    public float delay;

    /// <summary>Plays on real time, so a paused game (time scale 0) still animates its screens.</summary>
    public bool ignoreTimeScale = true;

    /// <summary>Called each time a one-shot tween completes, in order.</summary>
    public readonly List<Action> onFinished = new();

    /// <summary>Linear progress from 0 (from) to 1 (to).</summary>
    public float tweenFactor
    {
        get => _factor;
        set => _factor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>+1 while playing forward, -1 while playing in reverse.</summary>
    public float direction => _direction;

    /// <summary>True once a one-shot tween has reached its end, until it is reset or played again.</summary>
    public bool isFinished => _finished;

    public void AddOnFinished(Action action) => onFinished.Add(action);

    public void RemoveOnFinished(Action action) => onFinished.Remove(action);

    /// <summary>Replaces the finished callbacks with one.</summary>
    public void SetOnFinished(Action action)
    {
        onFinished.Clear();
        onFinished.Add(action);
    }

    /// <summary>Puts the tween back at the start of its direction (applying it) and restarts its delay.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _finished = false;
        _factor = _direction < 0f ? 1f : 0f;
        Sample(_factor);
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays in a direction from where the tween stands, switching it on.</summary>
    public void Play(bool forward)
    {
        _direction = forward ? 1f : -1f;
        if (_finished)
        {
            _finished = false;
            _started = false;
            _factor = forward ? 0f : 1f;
        }
        enabled = true;
    }

    /// <summary>Reverses the direction of play.</summary>
    public void Toggle() => Play(_direction < 0f);

    /// <summary>Applies the tween at a linear progress (the ease is applied here).</summary>
    public void Sample(float factor)
    {
        factor = Math.Clamp(factor, 0f, 1f);
        float eased = customEase is not null ? customEase(factor) : Easing.Evaluate(easing, factor);
        Apply(eased);
    }

    /// <summary>Writes the value for an eased progress (it may leave [0, 1] for back and elastic eases).</summary>
    protected abstract void Apply(float easedFactor);

    protected override void OnEnable()
    {
        if (_finished)
        {
            _finished = false;
            _started = false;
            _factor = _direction < 0f ? 1f : 0f;
        }
    }

    protected override void Update()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(dt);
    }

    /// <summary>Moves the tween on by dt seconds (what Update does each frame).</summary>
    public void Advance(float dt)
    {
        if (!_started)
        {
            _started = true;
            _delayLeft = delay;
            if (delay > 0f)
            {
                Sample(_factor); // hold the start value while waiting
            }
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float step = duration > 0f ? dt / duration : 1f;
        _factor += step * _direction;
        const float eps = 1e-5f;

        switch (style)
        {
            case TweenStyle.Loop:
                if (_factor > 1f - eps && duration <= 0f)
                {
                    _factor = 1f;
                }
                else if (_factor >= 1f)
                {
                    _factor -= MathF.Floor(_factor);
                }
                else if (_factor < 0f)
                {
                    _factor += MathF.Ceiling(-_factor);
                }
                Sample(_factor);
                break;
            case TweenStyle.PingPong:
                if (duration <= 0f)
                {
                    _factor = Math.Clamp(_factor, 0f, 1f);
                }
                while (_factor > 1f || _factor < 0f)
                {
                    if (_factor > 1f)
                    {
                        _factor = 2f - _factor;
                    }
                    else
                    {
                        _factor = -_factor;
                    }
                    _direction = -_direction;
                }
                Sample(_factor);
                break;
            default:
                if ((_direction > 0f && _factor >= 1f - eps) || (_direction < 0f && _factor <= eps))
                {
                    _factor = _direction > 0f ? 1f : 0f;
                    Sample(_factor);
                    Finish();
                }
                else
                {
                    Sample(_factor);
                }
                break;
        }
    }

    private void Finish()
    {
        _finished = true;
        enabled = false;
        foreach (var action in onFinished.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Finds or adds a tween of type T on an object, sets it to play from its current value to the end.</summary>
    protected static T Begin<T>(GameObject go, float duration) where T : UITweener, new()
    {
        var tw = go.GetComponent<T>() ?? go.AddComponent<T>();
        tw.duration = duration;
        tw.style = TweenStyle.Once;
        tw._direction = 1f;
        tw._factor = 0f;
        tw._started = false;
        tw._finished = false;
        tw.enabled = true;
        return tw;
    }
}
