/*
 * Holds a named node of the scene tree: a list of components, a tag, a layer and an active flag.
 * Construction attaches a transform, records the active scene's handle and registers the object
 * with EngineRuntime, which must be available by then. The tree itself lives in the transforms, so
 * the searches and activity checks here walk transform.parent or GetChild and come back through
 * gameObject. Changes of activity and added components are reported to the runtime, which also
 * answers the lookups by name and tag.
 */
namespace Plumfield.Engine.Core;

public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    internal bool dontDestroyOnLoad;
    internal int sceneHandle;

    public GameObject(string name = "GameObject") : this(name, ui: false)
    {
    }

    private GameObject(string name, bool ui)
    {
        this.name = name;
        var rt = EngineRuntime.Require();
        transform = ui ? new RectTransform() : new Transform();
        // The transform is listed directly because AddComponent rejects transforms. It is
        // therefore the first entry, and neither OnAttached nor OnComponentAdded is called for it
        // here.
        transform.Attach(this);
        _components.Add(transform);
        sceneHandle = rt.Scenes.ActiveHandle;
        rt.Register(this);
    }

    /// <summary>Creates an object whose transform is a RectTransform, for the canvas UI.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, ui: true);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        return go;
    }

    public static GameObject Create(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        return go;
    }

    public Transform transform { get; }

    /// <summary>
    /// Throws unless the object was built with ui set, as CreateUI does; a plain Transform is never
    /// converted.
    /// </summary>
    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"{name} has no RectTransform");

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            // One inactive ancestor is enough for false: with A inactive above an active B, B
            // gives false while its activeSelf stays true.
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        // Under an inactive parent only the flag changes, since the object's effective state stays
        // false either way, and the runtime is not told.
        bool parentActive = transform.parent is null || transform.parent.gameObject.activeInHierarchy;
        _activeSelf = value;
        if (parentActive && !IsDestroyed)
        {
            EngineRuntime.Require().OnHierarchyActiveChanged(this, value);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform");
        }
        // The order matters: the component has its owner and is in the list before OnAttached
        // runs, so that hook can already find it through GetComponent. The runtime hears of it
        // last.
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        EngineRuntime.Require().OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Returns the first match in the order of adding, so the transform is tested first. T may be
    /// an interface; destroyed components still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>
    /// Searches depth first, this object before its children, and a child's whole subtree before
    /// the next child. Unless includeInactive is set, an inactive object hides everything below it.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!includeInactive && !child._activeSelf)
            {
                continue;
            }
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    /// <summary>
    /// Adds matches parent first, in child order. Only the flags from the starting object downward
    /// are tested, not those of its ancestors.
    /// </summary>
    private static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeSelf)
        {
            return;
        }
        foreach (var c in go._components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
        for (int i = 0; i < go.transform.childCount; i++)
        {
            Collect(go.transform.GetChild(i).gameObject, into, includeInactive);
        }
    }

    /// <summary>
    /// The search begins with this object itself and ignores active flags; the nearest match wins.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Finds an active root or descendant object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Require().FindByName(name);

    public static GameObject? FindWithTag(string tag) => EngineRuntime.Require().FindByTag(tag);
}
