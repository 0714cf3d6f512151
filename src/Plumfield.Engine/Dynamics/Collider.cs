using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Engine.Dynamics;

/// <summary>
/// A shape that sphere queries find while it is enabled on an active object. It carries its object's tag
/// (<see cref="Component.tag"/>, <see cref="Component.CompareTag"/>). Shapes are given in the object's own
/// space and follow its world transform.
/// </summary>
public abstract class Collider : Behaviour
{
    private int _stamp = int.MinValue;
    private int _localStamp = int.MinValue;
    private Vector3 _parentCentre;
    private float _parentRadius;
    private Vector3 _worldCentre;
    private float _worldRadius;
    internal int registryIndex = -1;

    /// <summary>The rigid body on this object or above it, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    public bool isTrigger { get; set; }

    protected override void OnEnable() => PhysicsWorld.Get().Add(this);

    protected override void OnDisable() => PhysicsWorld.Peek()?.Remove(this);

    /// <summary>A sphere around the shape in its own space (centre and radius).</summary>
    internal abstract (Vector3 centre, float radius) LocalBoundingSphere();

    /// <summary>The point of the shape nearest to a point, both in the object's own space.</summary>
    internal abstract Vector3 ClosestPointLocal(Vector3 local);

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 world)
    {
        var t = transform;
        var local = Vector3.Transform(world, t.worldToLocalMatrix);
        return Vector3.Transform(ClosestPointLocal(local), t.localToWorldMatrix);
    }

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            UpdateWorldSphere();
            return new Bounds(_worldCentre, new Vector3(_worldRadius * 2f));
        }
    }

    internal bool OverlapsSphere(Vector3 centre, float radius)
    {
        UpdateWorldSphere();
        float reach = radius + _worldRadius;
        if (Vector3.DistanceSquared(centre, _worldCentre) > reach * reach)
        {
            return false;
        }
        var closest = ClosestPoint(centre);
        return Vector3.DistanceSquared(closest, centre) <= radius * radius;
    }

    // The bounding sphere in world space. It is kept in the parent's space while this transform's own pose is
    // unchanged, so a turning parent costs one transform of the centre, not a matrix per collider.
    private void UpdateWorldSphere()
    {
        var t = transform;
        if (t.localVersion != _localStamp || _localStamp == int.MinValue)
        {
            var (c, r) = LocalBoundingSphere();
            var local = t.localMatrix;
            _parentCentre = Vector3.Transform(c, local);
            _parentRadius = r * MaxScale(local);
            _localStamp = t.localVersion;
            _stamp = int.MinValue;
        }
        var parent = t.parent;
        if (parent is null)
        {
            _worldCentre = _parentCentre;
            _worldRadius = _parentRadius;
            return;
        }
        int stamp = parent.WorldStamp();
        if (stamp == _stamp)
        {
            return;
        }
        _stamp = stamp;
        var m = parent.localToWorldMatrix;
        _worldCentre = Vector3.Transform(_parentCentre, m);
        _worldRadius = _parentRadius * MaxScale(m);
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    internal void InvalidateShape() => _localStamp = int.MinValue;
}

internal sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            InvalidateShape();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            InvalidateShape();
        }
    }

    internal override (Vector3 centre, float radius) LocalBoundingSphere() => (_center, (_size * 0.5f).Length());

    internal override Vector3 ClosestPointLocal(Vector3 local) => Vector3.Clamp(local, _center - _size * 0.5f, _center + _size * 0.5f);
}

internal sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            InvalidateShape();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            InvalidateShape();
        }
    }

    internal override (Vector3 centre, float radius) LocalBoundingSphere() => (_center, _radius);

    internal override Vector3 ClosestPointLocal(Vector3 local)
    {
        var d = local - _center;
        float len = d.Length();
        return len <= _radius ? local : _center + d * (_radius / len);
    }
}

/// <summary>
/// A collider shaped by a mesh. A ring segment made by <see cref="MeshBuilder.RingSegment"/> collides as the
/// exact sector it fills; any other mesh as the box of its bounds.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            InvalidateShape();
        }
    }

    protected override void Awake()
    {
        _mesh ??= GetComponent<MeshFilter>()?.sharedMesh;
    }

    internal override (Vector3 centre, float radius) LocalBoundingSphere()
    {
        if (_mesh is null)
        {
            return (Vector3.Zero, 0f);
        }
        var b = _mesh.ringSector is RingSector s ? s.LocalBounds() : _mesh.bounds;
        return (b.center, b.extents.Length());
    }

    internal override Vector3 ClosestPointLocal(Vector3 local)
    {
        if (_mesh is null)
        {
            return new Vector3(float.MaxValue);
        }
        return _mesh.ringSector is RingSector s ? s.ClosestPoint(local) : _mesh.bounds.ClosestPoint(local);
    }
}
