namespace Plumfield.Engine.Motion;

/// <summary>A named state of an animator: a clip (or none, a still state) played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public string name { get; }

    public AnimationClip? clip { get; }

    public float speed { get; }

    /// <summary>Seconds one pass takes (a still state counts one second).</summary>
    public float length => clip is { length: > 0f } c ? c.length : 1f;
}

/// <summary>One condition of a transition: a bool parameter holding a value, or a trigger being set.</summary>
public readonly record struct AnimatorCondition(string parameter, bool value = true);

/// <summary>
/// A move to another state when every condition holds and, if an exit time is given, once the current state
/// has played that far (normalised: 1 = one whole pass). From "*" means from any state.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string from, string to, AnimatorCondition[] conditions, float? exitTime)
    {
        this.from = from;
        this.to = to;
        this.conditions = conditions;
        this.exitTime = exitTime;
    }

    public const string AnyState = "*";

    public string from { get; }

    public string to { get; }

    public IReadOnlyList<AnimatorCondition> conditions { get; }

    public float? exitTime { get; }
}

/// <summary>
/// States, parameters and transitions shared by animators, built in code. The first state added is the
/// default unless <see cref="defaultState"/> says otherwise.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();

    public AnimatorController(string name = "")
    {
        this.name = name;
    }

    public string name { get; }

    public string? defaultState { get; set; }

    public IReadOnlyList<AnimatorState> states => _states;

    public IReadOnlyList<AnimatorTransition> transitions => _transitions;

    /// <summary>Every distinct clip of the states, in order.</summary>
    public IReadOnlyList<AnimationClip> animationClips => _states.Where(static s => s.clip is not null).Select(static s => s.clip!).Distinct().ToList();

    public IReadOnlyDictionary<string, bool> boolDefaults => _bools;

    public bool IsTrigger(string parameter) => _triggers.Contains(parameter);

    /// <summary>Adds a state playing a clip; named after the clip when no name is given.</summary>
    public AnimatorController AddState(AnimationClip clip, string? name = null, float speed = 1f) => AddState(name ?? clip.name, clip, speed);

    public AnimatorController AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"State {name} already exists");
        }
        _states.Add(new AnimatorState(name, clip, speed));
        defaultState ??= name;
        return this;
    }

    public AnimatorController AddBool(string parameter, bool defaultValue = false)
    {
        _bools[parameter] = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string parameter)
    {
        _triggers.Add(parameter);
        return this;
    }

    public AnimatorController AddTransition(string from, string to, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        if (conditions.Length == 0 && exitTime is null)
        {
            throw new ArgumentException("A transition needs a condition or an exit time");
        }
        _transitions.Add(new AnimatorTransition(from, to, conditions, exitTime));
        return this;
    }

    /// <summary>Goes from one state to another while a bool has a value.</summary>
    public AnimatorController AddBoolTransition(string from, string to, string parameter, bool value)
    {
        if (!_bools.ContainsKey(parameter))
        {
            _bools[parameter] = false;
        }
        return AddTransition(from, to, null, new AnimatorCondition(parameter, value));
    }

    /// <summary>Goes on to another state when a one-shot state has played through once.</summary>
    public AnimatorController AddExitTransition(string from, string to, float exitTime = 1f) => AddTransition(from, to, exitTime);

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.name == name)
            {
                return s;
            }
        }
        return null;
    }
}
