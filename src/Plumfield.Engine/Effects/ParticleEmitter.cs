using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;

namespace Plumfield.Engine.Effects;

/// <summary>A value drawn uniformly from [min, max] for each particle.</summary>
public readonly record struct FloatRange(float min, float max)
{
    public static implicit operator FloatRange(float v) => new(v, v);

    public float Pick() => min == max ? min : Random.Range(MathF.Min(min, max), MathF.Max(min, max));
}

/// <summary>A number of particles emitted at a moment of each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum EmitterShape
{
    /// <summary>From the centre, in the direction cone.</summary>
    Point,

    /// <summary>From inside a circle of <see cref="ParticleEmitter.radius"/> in the xy plane; radial emitters fly outward.</summary>
    Circle,

    /// <summary>From inside a sphere, in any direction (3D effects).</summary>
    Sphere,
}

public struct Particle
{
    /// <summary>In the emitter's local space or in world space, as the emitter simulates.</summary>
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public float angularVelocity;
    public float startSize;
    public Color startColor;
    public float age;
    public float lifetime;

    public readonly float normalizedAge => lifetime <= 0f ? 1f : Math.Clamp(age / lifetime, 0f, 1f);
}

/// <summary>
/// A small particle simulation: bursts and a steady rate over a cycle of <see cref="duration"/> seconds,
/// particles with a random lifetime, speed, size and spin, pulled by gravity and slowed by drag, their
/// colour and size changing from start to end of life. Renderers (canvas or 3D) read <see cref="particles"/>.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _rateCarry;
    private bool _playing;
    private bool _emitting;
    private bool _playPending;

    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public float startDelay;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate;
    public readonly List<ParticleBurst> bursts = new();

    public FloatRange startLifetime = new(0.6f, 1f);
    public FloatRange startSpeed = new(100f, 200f);
    public FloatRange startSize = new(20f, 30f);
    public FloatRange startRotation = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange rotationSpeed = 0f;

    public EmitterShape shape = EmitterShape.Point;
    public float radius;

    /// <summary>Flies outward from the centre (circle and sphere shapes) instead of along the cone.</summary>
    public bool radial;

    /// <summary>Centre of the direction cone in the xy plane, in degrees (90 = up).</summary>
    public float direction = 90f;

    /// <summary>Full width of the direction cone in degrees (360 = every way).</summary>
    public float spread = 360f;

    /// <summary>Units per second squared, in the emitter's units (y up).</summary>
    public Vector3 gravity;

    /// <summary>Fraction of speed lost per second (0 = none).</summary>
    public float drag;

    public Color startColor = Color.white;

    /// <summary>When set, each particle's start colour is a random mix of this and <see cref="startColor"/>.</summary>
    public Color? startColorAlt;

    /// <summary>Tint at the start and the end of each particle's life (multiplied with its start colour).</summary>
    public Color colorOverLifeStart = Color.white;
    public Color colorOverLifeEnd = Color.white;

    /// <summary>Size factor at the start and the end of life.</summary>
    public float sizeOverLifeStart = 1f;
    public float sizeOverLifeEnd = 1f;
    public Ease sizeEase = Ease.Linear;

    public int maxParticles = 100;

    public ParticleSpace simulationSpace = ParticleSpace.Local;

    public bool ignoreTimeScale;

    public int particleCount => _count;

    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>Playing: emitting, or waiting for the particles of the last cycle to die.</summary>
    public bool isPlaying => _playing && (_emitting || _count > 0);

    public bool isEmitting => _playing && _emitting;

    public bool isStopped => !isPlaying;

    /// <summary>Seconds into the current cycle (including the start delay).</summary>
    public float time => _time;

    public ParticleEmitter AddBurst(float time, int count)
    {
        bursts.Add(new ParticleBurst(time, count));
        return this;
    }

    /// <summary>Starts a cycle (a no-op while already emitting).</summary>
    public void Play()
    {
        if (_playing && _emitting)
        {
            return;
        }
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        FireBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; living particles play out unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>True while emitting or any particle lives, here or (by default) in child emitters.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (isPlaying)
        {
            return true;
        }
        if (!withChildren)
        {
            return false;
        }
        foreach (var child in GetComponentsInChildren<ParticleEmitter>())
        {
            if (child != this && child.isPlaying)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!Spawn())
            {
                break;
            }
        }
    }

    // Played at the first update after becoming active, so settings made right after adding the emitter count.
    protected override void OnEnable() => _playPending = true;

    protected override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        _playPending = false;
        Clear();
    }

    protected override void Update()
    {
        if (_playPending)
        {
            _playPending = false;
            if (playOnAwake)
            {
                Play();
            }
        }
        Simulate(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>Advances the emitter and its particles by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        if (_playing && _emitting)
        {
            float before = _time;
            _time += dt;
            float cycleEnd = startDelay + duration;
            FireBursts(before, _time);
            float from = MathF.Max(before, startDelay);
            float to = MathF.Min(_time, cycleEnd);
            if (to > from && emissionRate > 0f)
            {
                _rateCarry += (to - from) * emissionRate;
                int n = (int)_rateCarry;
                _rateCarry -= n;
                Emit(n);
            }
            if (_time >= cycleEnd)
            {
                if (loop && duration > 0f)
                {
                    float over = _time - cycleEnd;
                    _time = startDelay;
                    FireBursts(startDelay - 1e-6f, startDelay + over);
                    _time += over;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
        StepParticles(dt);
    }

    private void FireBursts(float from, float to)
    {
        foreach (var b in bursts)
        {
            float at = startDelay + b.time;
            if (at > from && at <= to)
            {
                Emit(b.count);
            }
        }
    }

    private void StepParticles(float dt)
    {
        var g = gravity;
        if (simulationSpace == ParticleSpace.World && !IsDestroyed)
        {
            g *= transform.lossyScale;
        }
        float damp = drag > 0f ? 1f / (1f + drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[_count - 1];
                _count--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * damp;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    private bool Spawn()
    {
        if (_count >= maxParticles)
        {
            return false;
        }
        if (_particles.Length < maxParticles)
        {
            Array.Resize(ref _particles, Math.Max(8, Math.Min(maxParticles, Math.Max(_particles.Length * 2, _count + 1))));
        }
        Vector3 offset = Vector3.Zero;
        Vector3 dir;
        switch (shape)
        {
            case EmitterShape.Circle:
                {
                    var c = Random.insideUnitCircle * radius;
                    offset = new Vector3(c, 0f);
                    dir = radial && c.LengthSquared() > 1e-8f ? Vector3.Normalize(offset) : radial ? RandomPlanar(0f, 360f) : RandomPlanar(direction, spread);
                    break;
                }
            case EmitterShape.Sphere:
                {
                    var d = RandomUnitVector();
                    offset = d * radius * MathF.Cbrt(Random.value);
                    dir = radial ? d : RandomUnitVector();
                    break;
                }
            default:
                dir = RandomPlanar(direction, spread);
                break;
        }
        var velocity = dir * startSpeed.Pick();
        if (simulationSpace == ParticleSpace.World)
        {
            var m = transform.localToWorldMatrix;
            offset = Vector3.Transform(offset, m);
            velocity = Vector3.TransformNormal(velocity, m);
        }
        var color = startColorAlt is Color alt ? Color.Lerp(startColor, alt, Random.value) : startColor;
        _particles[_count++] = new Particle
        {
            position = offset,
            velocity = velocity,
            rotation = startRotation.Pick(),
            angularVelocity = rotationSpeed.Pick(),
            startSize = startSize.Pick(),
            startColor = color,
            age = 0f,
            lifetime = MathF.Max(1e-3f, startLifetime.Pick()),
        };
        return true;
    }

    /// <summary>The colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => p.startColor * Color.Lerp(colorOverLifeStart, colorOverLifeEnd, p.normalizedAge);

    /// <summary>The size of a particle now, in the emitter's units.</summary>
    public float SizeOf(in Particle p) => p.startSize * (sizeOverLifeStart + (sizeOverLifeEnd - sizeOverLifeStart) * Easing.Evaluate(sizeEase, p.normalizedAge));

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) => simulationSpace == ParticleSpace.World ? p.position : transform.TransformPoint(p.position);

    private static Vector3 RandomPlanar(float centreDeg, float spreadDeg)
    {
        float a = (centreDeg + Random.Range(-spreadDeg / 2f, spreadDeg / 2f)) * MathUtil.Deg2Rad;
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
    }

    private static Vector3 RandomUnitVector()
    {
        float z = Random.Range(-1f, 1f);
        float a = Random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
