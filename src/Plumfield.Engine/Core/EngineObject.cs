namespace Plumfield.Engine.Core;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    public string name { get; set; } = "";

    /// <summary>True once the object was destroyed (at the end of the frame Destroy was called in).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool destroyPending;

    // Destroyed objects compare equal to null, as scene scripts expect.
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        EngineRuntime.Require().QueueDestroy(obj);
    }

    /// <summary>Destroys after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (delay <= 0f)
        {
            Destroy(obj);
            return;
        }
        EngineRuntime.Require().QueueDelayedDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        EngineRuntime.Require().DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null)
        {
            return;
        }
        go.transform.root.gameObject.dontDestroyOnLoad = true;
    }

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Build(parent);

    public static T Instantiate<T>(Prefab prefab, Transform? parent = null) where T : Component
    {
        var go = prefab.Build(parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{prefab.Name}' has no {typeof(T).Name}");
    }

    public static T? FindObjectOfType<T>() where T : class => EngineRuntime.Require().FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>() where T : class => EngineRuntime.Require().FindObjectsOfType<T>();
}
