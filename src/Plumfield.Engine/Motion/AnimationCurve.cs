namespace Plumfield.Engine.Motion;

/// <summary>One point of a curve; tangents are slopes (value per unit of time).</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = float.NaN, float outTangent = float.NaN);

/// <summary>
/// A curve through keyframes, interpolated with cubic Hermite segments. A key without tangents gets a smooth
/// one from its neighbours (flat at the ends). Before the first and after the last key the curve holds.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    public IReadOnlyList<Keyframe> keys => _keys;

    public int length => _keys.Length;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));

    public void AddKey(float time, float value)
    {
        var list = _keys.ToList();
        list.Add(new Keyframe(time, value));
        _keys = Sorted(list);
    }

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }
        if (_keys.Length == 1 || time <= _keys[0].time)
        {
            return _keys[0].value;
        }
        if (time >= _keys[^1].time)
        {
            return _keys[^1].value;
        }
        int i = 1;
        while (_keys[i].time < time)
        {
            i++;
        }
        var a = _keys[i - 1];
        var b = _keys[i];
        float dt = b.time - a.time;
        if (dt <= 0f)
        {
            return b.value;
        }
        float s = (time - a.time) / dt;
        float m0 = OutTangent(i - 1) * dt;
        float m1 = InTangent(i) * dt;
        float s2 = s * s;
        float s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * b.value + (s3 - s2) * m1;
    }

    /// <summary>The curve as an easing function (for tweens).</summary>
    public Func<float, float> AsFunction() => Evaluate;

    private float OutTangent(int i) => float.IsNaN(_keys[i].outTangent) ? AutoTangent(i) : _keys[i].outTangent;

    private float InTangent(int i) => float.IsNaN(_keys[i].inTangent) ? AutoTangent(i) : _keys[i].inTangent;

    private float AutoTangent(int i)
    {
        if (i == 0 || i == _keys.Length - 1)
        {
            return 0f;
        }
        var prev = _keys[i - 1];
        var next = _keys[i + 1];
        float dt = next.time - prev.time;
        return dt <= 0f ? 0f : (next.value - prev.value) / dt;
    }

    private static Keyframe[] Sorted(IEnumerable<Keyframe> keys) => keys.OrderBy(static k => k.time).ToArray();
}
