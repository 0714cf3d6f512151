using System.Numerics;

namespace Plumfield.Engine.Motion;

public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    Rotation,
}

/// <summary>A key of a clip's track; the ease shapes the segment that arrives at this key.</summary>
public readonly record struct Key3(float time, Vector3 value, Ease ease = Ease.InOutSine);

/// <summary>The keys of one property of one object (the animator's object, or a child by path such as "Body/Head").</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, AnimatedProperty property, Key3[] keys)
    {
        this.path = path;
        this.property = property;
        this.keys = keys.OrderBy(static k => k.time).ToArray();
    }

    public string path { get; }

    public AnimatedProperty property { get; }

    public IReadOnlyList<Key3> keys { get; }

    public Vector3 Evaluate(float time)
    {
        var k = keys;
        if (k.Count == 0)
        {
            return Identity(property);
        }
        if (time <= k[0].time)
        {
            return k[0].value;
        }
        for (int i = 1; i < k.Count; i++)
        {
            if (time <= k[i].time)
            {
                var a = k[i - 1];
                var b = k[i];
                float span = b.time - a.time;
                float t = span <= 0f ? 1f : (time - a.time) / span;
                return a.value + (b.value - a.value) * Easing.Evaluate(b.ease, t);
            }
        }
        return k[^1].value;
    }

    internal static Vector3 Identity(AnimatedProperty p) => p == AnimatedProperty.Scale ? Vector3.One : Vector3.Zero;
}

/// <summary>A named moment of a clip that calls back (for example the frame a ball touches the ground).</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, Action<Animator>? callback, string? methodName)
    {
        this.time = time;
        this.callback = callback;
        this.methodName = methodName;
    }

    public float time { get; }

    public Action<Animator>? callback { get; }

    /// <summary>A parameterless method called on the behaviours of the animator's object.</summary>
    public string? methodName { get; }
}

/// <summary>
/// Keyframed motion of an object and its children, authored in code:
/// <c>new AnimationClip("Idle_Jump", 0.6f).Position("", new Key3(0, Vector3.Zero), new Key3(0.3f, new(0, 20, 0)), new Key3(0.6f, Vector3.Zero))</c>.
/// A relative clip (the default) moves objects from where they are: positions and angles add, scales
/// multiply. An absolute clip writes its values as they are.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false, bool relative = true)
    {
        this.name = name;
        this.length = MathF.Max(0f, length);
        this.loop = loop;
        this.relative = relative;
    }

    public string name { get; }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public bool loop { get; set; }

    public bool relative { get; set; }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;

    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationClip Position(string path, params Key3[] keys) => Track(path, AnimatedProperty.Position, keys);

    public AnimationClip Scale(string path, params Key3[] keys) => Track(path, AnimatedProperty.Scale, keys);

    public AnimationClip Rotation(string path, params Key3[] keys) => Track(path, AnimatedProperty.Rotation, keys);

    public AnimationClip Track(string path, AnimatedProperty property, params Key3[] keys)
    {
        _tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    public AnimationClip Event(float time, Action<Animator> callback)
    {
        _events.Add(new AnimationEvent(time, callback, null));
        return this;
    }

    public AnimationClip Event(float time, string methodName)
    {
        _events.Add(new AnimationEvent(time, null, methodName));
        return this;
    }

    public override string ToString() => $"{name} ({length:0.##} s{(loop ? ", loop" : "")})";
}
