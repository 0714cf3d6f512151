using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Dynamics;

/// <summary>
/// Moves its object by velocity and gravity each physics step (after the step's FixedUpdate calls), in world
/// space. Forces of the <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> kinds act
/// over the next step; impulses and velocity changes act at once. A kinematic body is moved only by code.
/// Bodies do not collide with each other or with colliders: there is no contact solving, no sleeping and no
/// inertia tensor (torques act on a unit-inertia solid). A body under a parent that moves is carried along by
/// it between steps; pieces meant to fly freely belong under a parent that stays put.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 _force;
    private Vector3 _torque;
    private float _mass = 1f;
    internal int registryIndex = -1;

    public float mass
    {
        get => _mass;
        set => _mass = MathF.Max(1e-7f, value);
    }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>World-space angular velocity in radians per second (axis times rate).</summary>
    public Vector3 angularVelocity { get; set; }

    /// <summary>Slows the motion: each step the velocity is divided by 1 + drag x step.</summary>
    public float drag { get; set; }

    public float angularDrag { get; set; } = 0.05f;

    public bool useGravity { get; set; } = true;

    public bool isKinematic { get; set; }

    /// <summary>Largest angular speed in radians per second.</summary>
    public float maxAngularVelocity { get; set; } = 7f;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    protected override void OnEnable() => PhysicsWorld.Get().Add(this);

    protected override void OnDisable()
    {
        PhysicsWorld.Peek()?.Remove(this);
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _force += force / _mass;
                break;
            case ForceMode.Acceleration:
                _force += force;
                break;
            case ForceMode.Impulse:
                velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
        }
    }

    /// <summary>A torque about a world axis; the body is treated as a unit-inertia solid.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque / _mass;
                break;
            case ForceMode.Acceleration:
                _torque += torque;
                break;
            case ForceMode.Impulse:
                angularVelocity += torque / _mass;
                break;
            case ForceMode.VelocityChange:
                angularVelocity += torque;
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>: along the line from there
    /// to the body, with a strength that falls linearly from <paramref name="explosionForce"/> at the centre to
    /// nothing at <paramref name="explosionRadius"/> (a radius of 0 means no fall-off). An upwards modifier
    /// moves the explosion's centre that far down for the direction, so bodies lift more.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var p = position;
        float distance = Vector3.Distance(p, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = p - centre;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves a kinematic body (or any body) to a world position.</summary>
    public void MovePosition(Vector3 to) => position = to;

    public void MoveRotation(Quaternion to) => rotation = to;

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (isKinematic)
        {
            _force = Vector3.Zero;
            _torque = Vector3.Zero;
            return;
        }
        var v = velocity + (_force + (useGravity ? gravity : Vector3.Zero)) * dt;
        if (drag > 0f)
        {
            v /= 1f + drag * dt;
        }
        velocity = v;
        var w = angularVelocity + _torque * dt;
        if (angularDrag > 0f)
        {
            w /= 1f + angularDrag * dt;
        }
        float rate = w.Length();
        if (rate > maxAngularVelocity && rate > 0f)
        {
            w *= maxAngularVelocity / rate;
            rate = maxAngularVelocity;
        }
        angularVelocity = w;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;

        var t = transform;
        if (v != Vector3.Zero)
        {
            t.position += v * dt;
        }
        if (rate > 1e-9f)
        {
            var dq = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
            t.rotation = dq * t.rotation;
        }
    }
}
