using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;

namespace Plumfield.Engine.Motion;

/// <summary>When a code tween advances.</summary>
public enum UpdateMode
{
    /// <summary>Once a frame, after LateUpdate, by the frame time.</summary>
    Frame,

    /// <summary>Once each physics step, after FixedUpdate, by the fixed step length.</summary>
    Physics,
}

/// <summary>
/// A running code tween (made by <see cref="Tween"/>). Configure it fluently right after creating it; its
/// starting value is read when its delay is over, so a tween queued behind another starts where that one ended.
/// </summary>
public sealed class TweenHandle
{
    private readonly Func<Vector4>? _read;
    private readonly Action<Vector4> _write;
    private Vector4 _from;
    private Vector4 _to;
    private bool _hasFrom;
    private bool _captured;
    private float _elapsed;
    private float _delayLeft;
    private bool _delayStarted;
    private int _loopsLeft = 1;
    private bool _pingPong;
    private bool _backward;
    private Action? _onComplete;
    private Action<float>? _onUpdate;
    private Func<float, float>? _customEase;
    private Ease _ease = Ease.Linear;
    internal int createdFrame = Time.frameCount;

    internal TweenHandle(GameObject? target, float duration, Func<Vector4>? read, Action<Vector4> write, Vector4 to)
    {
        this.target = target;
        this.duration = MathF.Max(0f, duration);
        _read = read;
        _write = write;
        _to = to;
    }

    /// <summary>The object the tween acts on (none for a plain value tween).</summary>
    public GameObject? target { get; }

    public float duration { get; }

    public float delay { get; private set; }

    public UpdateMode updateMode { get; private set; } = UpdateMode.Frame;

    public bool ignoreTimeScale { get; private set; }

    /// <summary>True once the tween has reached its end (not when it was cancelled).</summary>
    public bool isComplete { get; private set; }

    /// <summary>True once the tween was cancelled (directly, with its object, or because the object was destroyed).</summary>
    public bool isCancelled { get; private set; }

    /// <summary>Waiting or running: neither complete nor cancelled.</summary>
    public bool IsActive => !isComplete && !isCancelled;

    public bool isPaused { get; private set; }

    /// <summary>Linear progress of the current pass, 0 to 1.</summary>
    public float progress => duration <= 0f ? (isComplete ? 1f : 0f) : Math.Clamp(_elapsed / duration, 0f, 1f);

    public TweenHandle SetEase(Ease ease)
    {
        _ease = ease;
        _customEase = null;
        return this;
    }

    public TweenHandle SetEase(Func<float, float> ease)
    {
        _ease = Ease.Custom;
        _customEase = ease;
        return this;
    }

    public TweenHandle SetEase(AnimationCurve curve) => SetEase(curve.Evaluate);

    public TweenHandle SetDelay(float seconds)
    {
        delay = MathF.Max(0f, seconds);
        return this;
    }

    public TweenHandle SetUpdate(UpdateMode mode)
    {
        updateMode = mode;
        return this;
    }

    /// <summary>Runs on unscaled time (frame mode), so it moves while the time scale is 0.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        ignoreTimeScale = ignore;
        return this;
    }

    /// <summary>Plays the tween count times in all (-1 without end), each time from the start.</summary>
    public TweenHandle SetLoop(int count = -1)
    {
        _loopsLeft = count == 0 ? 1 : count;
        _pingPong = false;
        return this;
    }

    /// <summary>Plays there and back count times (-1 without end).</summary>
    public TweenHandle SetPingPong(int count = -1)
    {
        _loopsLeft = count <= 0 ? -1 : count * 2;
        _pingPong = true;
        return this;
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public TweenHandle SetFrom(Vector3 from) => SetFrom(new Vector4(from, 0f));

    public TweenHandle SetFrom(float from) => SetFrom(new Vector4(from, 0f, 0f, 0f));

    private TweenHandle SetFrom(Vector4 from)
    {
        _from = from;
        _hasFrom = true;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (after its last loop).</summary>
    public TweenHandle OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Called after each advance with the eased progress.</summary>
    public TweenHandle OnUpdate(Action<float> action)
    {
        _onUpdate += action;
        return this;
    }

    public void Pause() => isPaused = true;

    public void Resume() => isPaused = false;

    /// <summary>Stops the tween where it stands; the completion callback runs only when asked.</summary>
    public void Cancel(bool callOnComplete = false)
    {
        if (!IsActive)
        {
            return;
        }
        isCancelled = true;
        if (callOnComplete)
        {
            Invoke(_onComplete);
        }
    }

    /// <summary>Advances by dt seconds; returns false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
        {
            return false;
        }
        if (target is not null && target.IsDestroyed)
        {
            isCancelled = true;
            return false;
        }
        if (isPaused)
        {
            return true;
        }
        if (!_delayStarted)
        {
            _delayStarted = true;
            _delayLeft = delay;
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return true;
            }
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_captured)
        {
            _captured = true;
            if (!_hasFrom)
            {
                _from = _read?.Invoke() ?? Vector4.Zero;
            }
        }
        _elapsed += dt;
        while (true)
        {
            bool passDone = duration <= 0f || _elapsed >= duration - 1e-5f;
            if (!passDone)
            {
                Write(_elapsed / duration);
                return true;
            }
            Write(1f);
            if (_loopsLeft > 0)
            {
                _loopsLeft--;
            }
            if (_loopsLeft == 0 || duration <= 0f)
            {
                isComplete = true;
                Invoke(_onComplete);
                return false;
            }
            _elapsed -= duration;
            if (_pingPong)
            {
                _backward = !_backward;
            }
        }
    }

    private void Write(float linear)
    {
        float t = _backward ? 1f - linear : linear;
        float e = Easing.Evaluate(_ease, _customEase, t);
        _write(_from + (_to - _from) * e);
        if (_onUpdate is not null)
        {
            try
            {
                _onUpdate(e);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    private static void Invoke(Action? action)
    {
        if (action is null)
        {
            return;
        }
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

/// <summary>
/// Tweens started from code: positions, rotations, scales, opacity and plain values. Each returns a
/// <see cref="TweenHandle"/> to configure fluently. Tweens whose object is destroyed stop silently.
/// </summary>
public static class Tween
{
    private static Vector4 V(Vector3 v) => new(v, 0f);

    private static Vector3 P(Vector4 v) => new(v.X, v.Y, v.Z);

    private static TweenHandle Start(GameObject? go, float time, Func<Vector4>? read, Action<Vector4> write, Vector4 to) =>
        TweenRunner.Add(new TweenHandle(go, time, read, write, to));

    /// <summary>Moves the world position.</summary>
    public static TweenHandle Move(GameObject go, Vector3 to, float time)
    {
        var t = go.transform;
        return Start(go, time, () => V(t.position), v => t.position = P(v), V(to));
    }

    public static TweenHandle Move(Transform t, Vector3 to, float time) => Move(t.gameObject, to, time);

    public static TweenHandle MoveLocal(GameObject go, Vector3 to, float time)
    {
        var t = go.transform;
        return Start(go, time, () => V(t.localPosition), v => t.localPosition = P(v), V(to));
    }

    public static TweenHandle MoveLocal(Transform t, Vector3 to, float time) => MoveLocal(t.gameObject, to, time);

    public static TweenHandle MoveX(GameObject go, float to, float time) => Axis(go, 0, to, time, world: true);

    public static TweenHandle MoveY(GameObject go, float to, float time) => Axis(go, 1, to, time, world: true);

    public static TweenHandle MoveZ(GameObject go, float to, float time) => Axis(go, 2, to, time, world: true);

    public static TweenHandle MoveLocalX(GameObject go, float to, float time) => Axis(go, 0, to, time, world: false);

    public static TweenHandle MoveLocalY(GameObject go, float to, float time) => Axis(go, 1, to, time, world: false);

    public static TweenHandle MoveLocalZ(GameObject go, float to, float time) => Axis(go, 2, to, time, world: false);

    public static TweenHandle MoveX(Transform t, float to, float time) => MoveX(t.gameObject, to, time);

    public static TweenHandle MoveY(Transform t, float to, float time) => MoveY(t.gameObject, to, time);

    public static TweenHandle MoveLocalX(Transform t, float to, float time) => MoveLocalX(t.gameObject, to, time);

    public static TweenHandle MoveLocalY(Transform t, float to, float time) => MoveLocalY(t.gameObject, to, time);

    private static TweenHandle Axis(GameObject go, int axis, float to, float time, bool world)
    {
        var t = go.transform;
        return Start(go, time,
            () => new Vector4(Get(world ? t.position : t.localPosition, axis), 0f, 0f, 0f),
            v =>
            {
                var p = world ? t.position : t.localPosition;
                p = Set(p, axis, v.X);
                if (world)
                {
                    t.position = p;
                }
                else
                {
                    t.localPosition = p;
                }
            },
            new Vector4(to, 0f, 0f, 0f));
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 Set(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    /// <summary>Turns the world rotation to Euler angles in degrees, interpolating the angles themselves.</summary>
    public static TweenHandle Rotate(GameObject go, Vector3 toEuler, float time)
    {
        var t = go.transform;
        return Start(go, time, () => V(t.eulerAngles), v => t.eulerAngles = P(v), V(toEuler));
    }

    /// <summary>Turns the local rotation to Euler angles in degrees, interpolating the angles themselves.</summary>
    public static TweenHandle RotateLocal(GameObject go, Vector3 toEuler, float time)
    {
        var t = go.transform;
        return Start(go, time, () => V(t.localEulerAngles), v => t.localEulerAngles = P(v), V(toEuler));
    }

    /// <summary>Turns the local z angle to a value in degrees (x and y angles kept).</summary>
    public static TweenHandle RotateZ(GameObject go, float toDegrees, float time)
    {
        var t = go.transform;
        var start = t.localEulerAngles;
        return Start(go, time,
            () => new Vector4(t.localEulerAngles.Z, 0f, 0f, 0f),
            v => t.localEulerAngles = new Vector3(start.X, start.Y, v.X),
            new Vector4(toDegrees, 0f, 0f, 0f));
    }

    /// <summary>Turns about the local z axis by a number of degrees (relative), e.g. 360 for a full spin.</summary>
    public static TweenHandle RotateAroundZ(GameObject go, float degrees, float time)
    {
        var t = go.transform;
        System.Numerics.Quaternion start = default;
        return Start(go, time,
            () =>
            {
                start = t.localRotation;
                return Vector4.Zero;
            },
            v => t.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v.X * MathUtil.Deg2Rad) * start,
            new Vector4(degrees, 0f, 0f, 0f));
    }

    public static TweenHandle Scale(GameObject go, Vector3 to, float time)
    {
        var t = go.transform;
        return Start(go, time, () => V(t.localScale), v => t.localScale = P(v), V(to));
    }

    public static TweenHandle Scale(Transform t, Vector3 to, float time) => Scale(t.gameObject, to, time);

    /// <summary>Fades the object's alpha target (graphic or canvas group).</summary>
    public static TweenHandle Alpha(GameObject go, float to, float time)
    {
        IAlphaTarget? Target() => go.GetComponent<IAlphaTarget>();
        return Start(go, time,
            () => new Vector4(Target()?.alpha ?? 1f, 0f, 0f, 0f),
            v =>
            {
                var a = Target();
                if (a is not null)
                {
                    a.alpha = Math.Clamp(v.X, 0f, 1f);
                }
            },
            new Vector4(to, 0f, 0f, 0f));
    }

    /// <summary>Tweens a number and hands each value to a callback; owned by an object when one is given.</summary>
    public static TweenHandle Value(float from, float to, float time, Action<float> onValue, GameObject? owner = null) =>
        Start(owner, time, null, v => onValue(v.X), new Vector4(to, 0f, 0f, 0f)).SetFrom(from);

    public static TweenHandle Value(Vector3 from, Vector3 to, float time, Action<Vector3> onValue, GameObject? owner = null) =>
        Start(owner, time, null, v => onValue(P(v)), V(to)).SetFrom(from);

    /// <summary>Calls an action after a delay in seconds (a zero-length tween).</summary>
    public static TweenHandle DelayedCall(float delay, Action action, GameObject? owner = null) =>
        Start(owner, 0f, null, static _ => { }, Vector4.Zero).SetDelay(delay).OnComplete(action);

    /// <summary>Cancels every tween of an object.</summary>
    public static void Cancel(GameObject? go, bool callOnComplete = false)
    {
        if (go is not null)
        {
            TweenRunner.CancelOf(go, callOnComplete);
        }
    }

    public static void Cancel(TweenHandle? handle, bool callOnComplete = false) => handle?.Cancel(callOnComplete);

    public static bool IsTweening(GameObject? go) => go is not null && TweenRunner.AnyOf(go);

    public static void CancelAll() => TweenRunner.Clear();

    /// <summary>Number of live code tweens.</summary>
    public static int Count => TweenRunner.Count;
}
