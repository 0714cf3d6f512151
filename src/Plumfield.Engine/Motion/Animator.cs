/*
 * Plays controller states on transforms, one state at a time. Update picks scaled or real time and
 * calls Evaluate, which runs in a fixed order: lazy Init, advance _time, fire clip events, follow
 * transitions, apply the pose. Init copies the controller's bool defaults into this instance, so
 * setting a parameter here leaves the shared controller alone. Relative tracks remember their last
 * written value in _applied slots, and Apply takes that value off before adding the next.
 * ClearApplied does the same for a whole state, so it has to run before another state's motion
 * goes on.
 */
using System.Numerics;
using System.Reflection;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Motion;

public enum AnimatorUpdateMode
{
    /// <summary>Game time (stops at time scale 0).</summary>
    Normal,

    /// <summary>Real time.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and children, one state at a time,
/// evaluated each frame. Relative clips add their motion to what the objects do anyway (a tween pulse and an
/// idle jump combine) and take it back when their state is left.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();
    private readonly List<Applied> _applied = new();
    // Slots taken off, kept for the next state's tracks (a unit's idle clips change state every few seconds).
    private readonly Stack<Applied> _spare = new();
    private AnimatorController? _controller;
    private AnimatorState? _state;
    /// <summary>
    /// Seconds into the current state. It isn't wrapped for loops, so exit times and normalizedTime
    /// can count whole passes; ClipTime does the wrapping.
    /// </summary>
    private float _time;
    private bool _initialised;

    // What a relative track last wrote onto a transform, so it can be taken off again.
    private sealed class Applied
    {
        public Transform target = null!;
        public AnimatedProperty property;
        public Vector3 value;
    }

    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller))
            {
                return;
            }
            // Has to run while the slots still hold the old controller's motion, or that motion
            // would stay on the transforms.
            ClearApplied();
            _controller = value;
            _initialised = false;
            _state = null;
        }
    }

    /// <summary>The same as <see cref="controller"/>, under its familiar name.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set => controller = value;
    }

    public AnimatorState? currentState
    {
        get
        {
            Init();
            return _state;
        }
    }

    public string? currentStateName => currentState?.name;

    /// <summary>Progress through the current state: 0 at its start, 1 after one pass (beyond 1 for loops played on).</summary>
    public float normalizedTime => currentState is { } s ? _time / s.length : 0f;

    public bool IsInState(string stateName) => currentState?.name == stateName;

    public bool HasState(string stateName) => _controller?.FindState(stateName) is not null;

    public void SetBool(string parameter, bool value)
    {
        // Init clears the parameters on its first run, so it has to come before the write or the
        // value would be lost.
        Init();
        _bools[parameter] = value;
    }

    public bool GetBool(string parameter)
    {
        Init();
        return _bools.TryGetValue(parameter, out bool v) && v;
    }

    public void SetTrigger(string parameter) => _triggers.Add(parameter);

    public void ResetTrigger(string parameter) => _triggers.Remove(parameter);

    /// <summary>Starts a state (by state or clip name) from a point of its pass, even when it is already playing.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        Init();
        var s = _controller?.FindState(stateName) ?? StateOfClip(stateName);
        if (s is null)
        {
            Debug.LogWarning($"Animator on '{name}' has no state {stateName}");
            return false;
        }
        // Turns passes into seconds: 0.5 of a 0.6 second clip starts at 0.3.
        Enter(s, normalizedTime * s.length);
        return true;
    }

    private AnimatorState? StateOfClip(string clipName)
    {
        if (_controller is null)
        {
            return null;
        }
        var states = _controller.states;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].clip?.name == clipName)
            {
                return states[i];
            }
        }
        return null;
    }

    /// <summary>Takes the applied motion off and goes back to the default state.</summary>
    public void Rebind()
    {
        ClearApplied();
        _initialised = false;
        Init();
    }

    protected override void Update()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Evaluate(dt);
    }

    protected override void OnDisable()
    {
        // The pose stays as it is while disabled; it continues from there when enabled again.
    }

    protected override void OnDestroy()
    {
        _applied.Clear();
        _spare.Clear();
    }

    /// <summary>Advances the current state by dt seconds, fires its events, follows transitions and applies the pose.</summary>
    public void Evaluate(float dt)
    {
        Init();
        if (_state is null)
        {
            return;
        }
        float before = _time;
        _time += dt * speed * _state.speed;
        FireEvents(_state, before, _time);
        // Comes after the events, so those passed in the last stretch of a state fire before it is
        // left.
        FollowTransitions();
        Apply();
    }

    private void Init()
    {
        if (_initialised)
        {
            return;
        }
        _initialised = true;
        _bools.Clear();
        _triggers.Clear();
        if (_controller is null)
        {
            _state = null;
            return;
        }
        foreach (var (k, v) in _controller.boolDefaults)
        {
            _bools[k] = v;
        }
        // A default name that matches no state falls back to the first state; without states
        // _state is null and Evaluate does nothing.
        var first = _controller.defaultState is { } d ? _controller.FindState(d) : null;
        _state = first ?? _controller.states.FirstOrDefault();
        _time = 0f;
        // Slots for the relative clip with the most tracks, made now rather than when a state first needs them.
        int slots = 0;
        foreach (var state in _controller.states)
        {
            if (state.clip is { relative: true } clip)
            {
                slots = Math.Max(slots, clip.tracks.Count);
            }
        }
        _applied.EnsureCapacity(slots);
        // Slots in use count too, so a later Init doesn't pile up more: with two tracks the first
        // run makes two, a Rebind none.
        while (_spare.Count + _applied.Count < slots)
        {
            _spare.Push(new Applied());
        }
    }

    /// <summary>
    /// The old state's motion must come off before Apply adds the new one, since slots the new clip
    /// doesn't use would otherwise keep theirs on.
    /// </summary>
    private void Enter(AnimatorState s, float time)
    {
        ClearApplied();
        _state = s;
        _time = MathF.Max(0f, time);
        Apply();
    }

    private void FollowTransitions()
    {
        if (_controller is null)
        {
            return;
        }
        // Several moves can follow in one call; the limit of 8 ends a ring of transitions whose
        // conditions keep holding, which would otherwise hang the frame.
        for (int guard = 0; guard < 8 && _state is not null; guard++)
        {
            AnimatorTransition? taken = null;
            var transitions = _controller.transitions;
            // Transitions that name the current state win over those from any state; within each
            // group the first added wins.
            for (int i = 0; i < transitions.Count && taken is null; i++)
            {
                if (transitions[i].from == _state.name && Holds(transitions[i]))
                {
                    taken = transitions[i];
                }
            }
            for (int i = 0; i < transitions.Count && taken is null; i++)
            {
                var tr = transitions[i];
                // Skipping the current state keeps a bool that stays true from restarting its
                // target over and over.
                if (tr.from == AnimatorTransition.AnyState && tr.to != _state.name && Holds(tr))
                {
                    taken = tr;
                }
            }
            if (taken is null)
            {
                return;
            }
            var next = _controller.FindState(taken.to);
            // Leaves before the triggers are consumed, so they stay set.
            if (next is null)
            {
                return;
            }
            foreach (var c in taken.conditions)
            {
                if (_controller.IsTrigger(c.parameter))
                {
                    _triggers.Remove(c.parameter);
                }
            }
            // Time played past the exit point goes to the next state: exit time 1 on a 0.6 second
            // state at 0.65 starts the next at 0.05.
            float carry = taken.exitTime is float e ? MathF.Max(0f, _time - e * _state.length) : 0f;
            Enter(next, carry);
        }
    }

    private bool Holds(AnimatorTransition tr)
    {
        // Exit time is in passes, so it is scaled by the state's length; the small tolerance
        // absorbs rounding in the summed frame times.
        if (tr.exitTime is float e && _state is not null && _time < e * _state.length - 1e-5f)
        {
            return false;
        }
        foreach (var c in tr.conditions)
        {
            bool v = _controller!.IsTrigger(c.parameter) ? _triggers.Contains(c.parameter) : _bools.TryGetValue(c.parameter, out bool b) && b;
            if (v != c.value)
            {
                return false;
            }
        }
        return true;
    }

    private float ClipTime(AnimationClip clip)
    {
        if (clip.length <= 0f)
        {
            return 0f;
        }
        if (clip.loop)
        {
            float t = _time % clip.length;
            // The remainder keeps the sign of _time, so backward play needs a shift: -0.1 in a 0.6
            // second loop becomes 0.5.
            return t < 0f ? t + clip.length : t;
        }
        return MathF.Min(_time, clip.length);
    }

    private void Apply()
    {
        var clip = _state?.clip;
        if (clip is null)
        {
            return;
        }
        float t = ClipTime(clip);
        // By index: the list's enumerator through its interface is a new object every frame.
        var tracks = clip.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = track.path.Length == 0 ? transform : transform.Find(track.path);
            if (target is null)
            {
                continue;
            }
            var v = track.Evaluate(t);
            if (clip.relative)
            {
                var slot = Slot(target, track.property);
                // Swapping the old share for the new keeps whatever else moved the object: at y 15
                // with 5 of it applied, a new value of 8 gives 18. The value is stored between the
                // two calls because Remove reads the old one and Add the new.
                Remove(slot);
                slot.value = v;
                Add(slot);
            }
            else
            {
                Write(target, track.property, v);
            }
        }
    }

    private Applied Slot(Transform target, AnimatedProperty p)
    {
        foreach (var a in _applied)
        {
            if (a.target == (object)target && a.property == p)
            {
                return a;
            }
        }
        var slot = _spare.TryPop(out var spare) ? spare : new Applied();
        slot.target = target;
        slot.property = p;
        // Apply calls Remove on a fresh slot before anything was added, so it starts from the
        // identity.
        slot.value = AnimationTrack.Identity(p);
        _applied.Add(slot);
        return slot;
    }

    private static void Remove(Applied a)
    {
        if (a.target.IsDestroyed)
        {
            return;
        }
        switch (a.property)
        {
            case AnimatedProperty.Position:
                a.target.localPosition -= a.value;
                break;
            case AnimatedProperty.Scale:
                var s = a.target.localScale;
                a.target.localScale = new Vector3(Div(s.X, a.value.X), Div(s.Y, a.value.Y), Div(s.Z, a.value.Z));
                break;
            default:
                // Add multiplies the turn on the right, so its inverse has to go on the right as
                // well; quaternion products depend on order.
                a.target.localRotation *= Quaternion.Inverse(MathUtil.Euler(a.value));
                break;
        }
    }

    private static void Add(Applied a)
    {
        switch (a.property)
        {
            case AnimatedProperty.Position:
                a.target.localPosition += a.value;
                break;
            case AnimatedProperty.Scale:
                a.target.localScale *= a.value;
                break;
            default:
                a.target.localRotation *= MathUtil.Euler(a.value);
                break;
        }
    }

    /// <summary>
    /// A factor close to zero can't be divided out without sending the scale towards infinity, so x
    /// is returned unchanged.
    /// </summary>
    private static float Div(float x, float by) => MathF.Abs(by) < 1e-6f ? x : x / by;

    /// <summary>
    /// Absolute values replace what is there and leave no slot, so they stay when the state is
    /// left.
    /// </summary>
    private static void Write(Transform t, AnimatedProperty p, Vector3 v)
    {
        switch (p)
        {
            case AnimatedProperty.Position:
                t.localPosition = v;
                break;
            case AnimatedProperty.Scale:
                t.localScale = v;
                break;
            default:
                t.localEulerAngles = v;
                break;
        }
    }

    private void ClearApplied()
    {
        foreach (var a in _applied)
        {
            Remove(a);
            // Keeps a spare slot from holding on to a transform.
            a.target = null!;
            _spare.Push(a);
        }
        _applied.Clear();
    }

    private void FireEvents(AnimatorState s, float from, float to)
    {
        var clip = s.clip;
        if (clip is null || clip.events.Count == 0 || to <= from)
        {
            return;
        }
        float len = clip.length;
        foreach (var ev in clip.events)
        {
            if (clip.loop && len > 0f)
            {
                // every pass of the event time inside (from, to]
                float k = MathF.Floor((from - ev.time) / len) + 1f;
                // k is the first pass whose event time lies after from: in a 0.6 second loop with
                // an event at 0.1 and time going from 0.5 to 0.8, k is 1 and it fires at 0.7. A
                // long frame can cover several passes.
                for (float at = ev.time + k * len; at <= to; at += len)
                {
                    if (at > from)
                    {
                        Fire(ev);
                    }
                }
            }
            else if (ev.time > from && ev.time <= to || (from == 0f && ev.time == 0f))
            {
                // The window excludes from so that neighbouring frames don't fire an event twice;
                // the extra test lets an event at 0 fire when the state starts there.
                Fire(ev);
            }
        }
    }

    /// <summary>
    /// A callback takes precedence over a method name. Exceptions are logged here, so a failing
    /// event doesn't keep Evaluate from applying the pose.
    /// </summary>
    private void Fire(AnimationEvent ev)
    {
        try
        {
            if (ev.callback is not null)
            {
                ev.callback(this);
                return;
            }
            if (ev.methodName is null)
            {
                return;
            }
            // A copy, since a called method may add or remove components.
            foreach (var c in gameObject.components.ToArray())
            {
                if (c is Behaviour b && b.isActiveAndEnabled)
                {
                    var m = b.GetType().GetMethod(ev.methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                    m?.Invoke(b, null);
                }
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Invoke wraps what the method threw, so the inner exception is the one worth logging.
            Debug.LogException(e.InnerException);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
