using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Dynamics;

/// <summary>Queries on the enabled colliders and the world's gravity.</summary>
public static class Physics
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>Every enabled collider on an active object that touches the sphere (its shape, not its bounding box).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius)
    {
        var world = PhysicsWorld.Peek();
        if (world is null)
        {
            return [];
        }
        var found = world.Scratch;
        found.Clear();
        world.Overlap(position, radius, found);
        return found.Count == 0 ? [] : found.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere"/>, into a caller's array; returns how many were written (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results)
    {
        var world = PhysicsWorld.Peek();
        if (world is null)
        {
            return 0;
        }
        return world.Overlap(position, radius, results);
    }

    /// <summary>True when any enabled collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius) =>
        PhysicsWorld.Peek()?.Overlap(position, radius, (List<Collider>?)null) > 0;
}

/// <summary>How a force changes a rigid body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next physics step (mass counts).</summary>
    Force,

    /// <summary>An acceleration acting over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of momentum (mass counts).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>The colliders and rigid bodies of a runtime; steps the bodies after each fixed step's FixedUpdate.</summary>
internal sealed class PhysicsWorld
{
    private static PhysicsWorld? s_current;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();

    private PhysicsWorld(EngineRuntime runtime)
    {
        Runtime = runtime;
        runtime.AfterFixedStep += Step;
    }

    public EngineRuntime Runtime { get; }

    public List<Collider> Scratch { get; } = new();

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    public static PhysicsWorld Get()
    {
        var rt = EngineRuntime.Require();
        if (s_current is null || s_current.Runtime != rt)
        {
            s_current = new PhysicsWorld(rt);
        }
        return s_current;
    }

    public static PhysicsWorld? Peek()
    {
        var rt = EngineRuntime.Current;
        return rt is not null && s_current is not null && s_current.Runtime == rt ? s_current : null;
    }

    public void Add(Collider c)
    {
        if (c.registryIndex < 0)
        {
            c.registryIndex = _colliders.Count;
            _colliders.Add(c);
        }
    }

    public void Remove(Collider c)
    {
        int i = c.registryIndex;
        if (i < 0 || i >= _colliders.Count || !ReferenceEquals(_colliders[i], c))
        {
            return;
        }
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].registryIndex = i;
        _colliders.RemoveAt(last);
        c.registryIndex = -1;
    }

    public void Add(Rigidbody b)
    {
        if (b.registryIndex < 0)
        {
            b.registryIndex = _bodies.Count;
            _bodies.Add(b);
        }
    }

    public void Remove(Rigidbody b)
    {
        int i = b.registryIndex;
        if (i < 0 || i >= _bodies.Count || !ReferenceEquals(_bodies[i], b))
        {
            return;
        }
        int last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].registryIndex = i;
        _bodies.RemoveAt(last);
        b.registryIndex = -1;
    }

    // Colliders come in the order they were enabled, except that a disabled one's place is taken by the last.
    public int Overlap(Vector3 centre, float radius, List<Collider>? into)
    {
        int n = 0;
        radius = MathF.Max(0f, radius);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsDestroyed && c.OverlapsSphere(centre, radius))
            {
                into?.Add(c);
                n++;
            }
        }
        return n;
    }

    public int Overlap(Vector3 centre, float radius, Collider[] into)
    {
        int n = 0;
        radius = MathF.Max(0f, radius);
        for (int i = 0; i < _colliders.Count && n < into.Length; i++)
        {
            var c = _colliders[i];
            if (!c.IsDestroyed && c.OverlapsSphere(centre, radius))
            {
                into[n++] = c;
            }
        }
        return n;
    }

    /// <summary>Advances every awake, non-kinematic body by one fixed step.</summary>
    public void Step() => StepBodies(Time.fixedDeltaTime);

    internal void StepBodies(float dt)
    {
        var g = Physics.gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsDestroyed)
            {
                b.Integrate(dt, g);
            }
        }
    }
}
