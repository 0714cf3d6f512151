/*
 * Ties a component to the game object that holds it, forwards lookups to that object, and offers
 * the runtime empty hooks for attaching, activity changes and removal.
 */
namespace Plumfield.Engine.Core;

public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>
    /// Throws until Attach has run, so a constructor cannot use it. The test looks only at the
    /// reference, so a destroyed object is still returned.
    /// </summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>
    /// Copies the object's name at this moment; nothing here follows a later rename.
    /// </summary>
    internal void Attach(GameObject go)
    {
        _gameObject = go;
        name = go.name;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Called once when the component is added, before any lifecycle call.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the component's object becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }

    /// <summary>
    /// Runs after IsDestroyed is set; gameObject can still be read.
    /// </summary>
    internal virtual void OnRemoved()
    {
    }
}
