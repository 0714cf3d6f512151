using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;

namespace Plumfield.Engine.Framework;

/// <summary>
/// Copies of a template made ahead and reused. <see cref="Take"/> hands out an inactive copy, activated and
/// put back in the state the template built it in (the place, turn, size and activity of every object in
/// it and whether each behaviour is enabled; components keep their other state). A copy is free again as
/// soon as it is inactive, whether through <see cref="Return"/> or its own SetActive(false). When every copy
/// is in use the pool makes another if it may grow, else Take returns null. The copies belong to the scene
/// that made them.
/// </summary>
public sealed class ObjectPool
{
    private readonly List<Entry> _entries = new();
    private readonly Prefab _template;
    private readonly Transform? _parent;

    public ObjectPool(string name, Prefab template, int initialSize, bool canGrow = true, Transform? parent = null)
    {
        this.name = name;
        _template = template;
        this.canGrow = canGrow;
        _parent = parent;
        for (int i = 0; i < initialSize; i++)
        {
            Create();
        }
    }

    public string name { get; }

    public bool canGrow { get; set; }

    /// <summary>Copies made so far (in use or free).</summary>
    public int Count
    {
        get
        {
            Prune();
            return _entries.Count;
        }
    }

    /// <summary>Copies free to take.</summary>
    public int CountInactive
    {
        get
        {
            Prune();
            int n = 0;
            foreach (var e in _entries)
            {
                if (!e.root.activeSelf)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public IEnumerable<GameObject> objects
    {
        get
        {
            Prune();
            return _entries.Select(static e => e.root).ToArray();
        }
    }

    /// <summary>An inactive copy, reset and activated; null when none is free and the pool may not grow.</summary>
    public GameObject? Take()
    {
        Prune();
        Entry? free = null;
        foreach (var e in _entries)
        {
            if (!e.root.activeSelf)
            {
                free = e;
                break;
            }
        }
        if (free is null)
        {
            if (!canGrow)
            {
                return null;
            }
            free = Create();
        }
        free.Restore();
        free.root.SetActive(true);
        return free.root;
    }

    /// <summary>Deactivates a copy so it can be taken again; objects of other pools are left alone.</summary>
    public void Return(GameObject go)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.root, go))
            {
                go.SetActive(false);
                return;
            }
        }
    }

    /// <summary>Deactivates every copy.</summary>
    public void ReturnAll()
    {
        Prune();
        foreach (var e in _entries)
        {
            e.root.SetActive(false);
        }
    }

    public bool Contains(GameObject go) => _entries.Exists(e => ReferenceEquals(e.root, go));

    private Entry Create()
    {
        var go = EngineObject.Instantiate(_template, _parent);
        go.name = _template.Name;
        var entry = new Entry(go);
        _entries.Add(entry);
        go.SetActive(false);
        return entry;
    }

    // Copies destroyed with their scene (or by hand) are forgotten.
    private void Prune() => _entries.RemoveAll(static e => e.root.IsDestroyed);

    /// <summary>A copy and the state its template gave it.</summary>
    private sealed class Entry
    {
        private readonly List<(Transform t, Vector3 position, Quaternion rotation, Vector3 scale, bool active)> _transforms = new();
        private readonly List<(Behaviour b, bool enabled)> _behaviours = new();

        public Entry(GameObject root)
        {
            this.root = root;
            foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                _transforms.Add((t, t.localPosition, t.localRotation, t.localScale, t.gameObject.activeSelf));
            }
            foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
            {
                _behaviours.Add((b, b.enabled));
            }
        }

        public GameObject root { get; }

        public void Restore()
        {
            foreach (var (t, _, _, _, _) in _transforms)
            {
                if (!t.IsDestroyed)
                {
                    Tween.Cancel(t.gameObject);
                }
            }
            for (int i = 0; i < _transforms.Count; i++)
            {
                var (t, position, rotation, scale, active) = _transforms[i];
                if (t.IsDestroyed)
                {
                    continue;
                }
                t.localPosition = position;
                t.localRotation = rotation;
                t.localScale = scale;
                if (i > 0)
                {
                    t.gameObject.SetActive(active);
                }
            }
            foreach (var (b, enabled) in _behaviours)
            {
                if (!b.IsDestroyed)
                {
                    b.enabled = enabled;
                }
            }
        }
    }
}
