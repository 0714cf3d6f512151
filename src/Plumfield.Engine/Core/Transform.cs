using System.Numerics;

namespace Plumfield.Engine.Core;

/// <summary>Position, rotation and scale of an object, and its place among ordered children.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    protected Vector3 localPositionValue;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // World matrices of plain transforms are kept until something above or at this transform changes; a
    // rect transform's place follows its parent's rect, so it and everything under it compute afresh.
    private Matrix4x4 _world;
    private Matrix4x4 _worldInverse;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private int _worldVersion;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> children => _children;

    public virtual Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            LocalChanged();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            LocalChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            LocalChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Matrix4x4 localMatrix => LocalMatrixAt(localPosition);

    /// <summary>The local matrix with <paramref name="position"/> for the local position (a rect transform's follows its parent's rect).</summary>
    internal Matrix4x4 LocalMatrixAt(Vector3 position) =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The world matrix, and for a rect transform its rect (default otherwise), from the parent's as a walk down
    /// the tree has them (<paramref name="parent"/> null at the walk's root): each node's is computed once
    /// instead of once per level above it.
    /// </summary>
    internal Matrix4x4 WorldMatrixUnder(Transform? parent, in Matrix4x4 parentWorld, RectF parentRect, out RectF rect)
    {
        rect = default;
        if (parent is null)
        {
            if (this is RectTransform rootRect)
            {
                rect = rootRect.rect;
            }
            return localToWorldMatrix;
        }
        if (this is RectTransform rt)
        {
            bool rectParent = parent is RectTransform;
            rect = rt.RectWithin(rectParent ? parentRect.Size : rt.RootSize);
            return LocalMatrixAt(rectParent ? rt.LocalPositionWithin(parentRect) : rt.localPosition) * parentWorld;
        }
        return localMatrix * parentWorld;
    }

    // Only a plain transform under plain transforms is ever marked clean, and any change at or above it marks
    // it dirty again, so a clean flag alone says the cached matrix is current.
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (!_worldDirty)
            {
                return _world;
            }
            if (!Cacheable)
            {
                return _parent is null ? localMatrix : localMatrix * _parent.localToWorldMatrix;
            }
            if (_worldDirty)
            {
                _world = _parent is null ? localMatrix : localMatrix * _parent.localToWorldMatrix;
                _worldDirty = false;
                _inverseDirty = true;
                _worldVersion++;
            }
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (!Cacheable)
            {
                return Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
            }
            var world = localToWorldMatrix;
            if (_inverseDirty)
            {
                _worldInverse = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    /// <summary>True when this transform and every one above it are plain (not rect) transforms.</summary>
    private bool Cacheable
    {
        get
        {
            for (var t = this; t is not null; t = t._parent)
            {
                if (t is RectTransform)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Changes whenever this transform's own position, rotation, scale or parent changes.</summary>
    internal int localVersion;

    private void LocalChanged()
    {
        localVersion++;
        MarkWorldDirty();
    }

    // A dirty transform has only dirty descendants, so the walk stops at the first one already marked.
    private void MarkWorldDirty()
    {
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        _inverseDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkWorldDirty();
        }
    }

    public Vector3 position
    {
        get => _parent is null ? localPosition : localToWorldMatrix.Translation;
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    // Quaternion products apply the right-hand rotation first: the local rotation, then the parent's.
    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 lossyScale => _parent is null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public void Translate(Vector3 delta) => localPosition += delta;

    /// <summary>Turns about the object's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>Turns about an axis given in world space through the object's pivot.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees)
    {
        if (worldAxis.LengthSquared() < 1e-12f)
        {
            return;
        }
        rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * MathUtil.Deg2Rad) * rotation;
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Turns the object so its forward (+z) axis points at a world point, its up axis toward worldUp.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null) => rotation = MathUtil.LookRotation(worldPoint - position, worldUp ?? Vector3.UnitY);

    /// <summary>
    /// Version of the world matrix: changes whenever <see cref="localToWorldMatrix"/> is computed afresh, so a
    /// cache of anything derived from it can tell when to recompute. Reading it brings the matrix up to date.
    /// </summary>
    internal int WorldStamp()
    {
        if (!_worldDirty)
        {
            return _worldVersion;
        }
        _ = localToWorldMatrix;
        return Cacheable ? _worldVersion : ++_worldVersion;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }
        for (var t = newParent; t is not null; t = t._parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException("A transform cannot become its own descendant");
            }
        }
        bool wasActive = gameObject.activeInHierarchy;
        Matrix4x4 world = worldPositionStays ? localToWorldMatrix : default;
        OnBeforeParentChange();
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        localVersion++;
        MarkWorldDirtyForced();
        if (worldPositionStays)
        {
            Matrix4x4 local = newParent is null ? world : world * newParent.worldToLocalMatrix;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var p))
            {
                _localScale = s;
                _localRotation = r;
                localPosition = p;
            }
        }
        OnParentChanged();
        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive)
        {
            EngineRuntime.Require().OnHierarchyActiveChanged(gameObject, isActive);
        }
    }

    protected virtual void OnBeforeParentChange() { }

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? EngineRuntime.Require().RootIndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a child by name, or a descendant by a path such as "Panel/Button".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each name between slashes in turn, without splitting the path into strings (animators look paths up every frame).
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (part.SequenceEqual(c.gameObject.name))
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
            if (slash < 0)
            {
                return t;
            }
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkWorldDirtyForced();
    }

    // After a change of parent the cached matrices of the whole subtree are stale, whatever their flags say.
    private void MarkWorldDirtyForced()
    {
        _worldDirty = false;
        MarkWorldDirty();
    }
}
