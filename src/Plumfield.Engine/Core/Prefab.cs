namespace Plumfield.Engine.Core;

/// <summary>A named template: builds a fresh object tree under an optional parent each time it is instantiated.</summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Build(Transform? parent)
    {
        var go = _build(parent);
        if (parent is not null && go.transform.parent != parent)
        {
            go.transform.SetParent(parent, false);
        }
        return go;
    }
}
