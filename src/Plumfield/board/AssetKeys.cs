namespace Plumfield.Board;

/// <summary>
/// Save keys of a data asset: a key literal followed by the asset's name. Each key is built once per
/// literal (and again only if the name changes), since cells read their records every frame.
/// </summary>
internal sealed class AssetKeys
{
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);
    private string? _name;

    public string For(string literal, string name)
    {
        if (!ReferenceEquals(_name, name))
        {
            _keys.Clear();
            _name = name;
        }
        if (!_keys.TryGetValue(literal, out var key))
        {
            key = literal + name;
            _keys[literal] = key;
        }
        return key;
    }
}
