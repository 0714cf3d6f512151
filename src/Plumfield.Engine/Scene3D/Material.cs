using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.Scene3D;

/// <summary>
/// How a surface looks: a colour, an optional main texture, and whether the light shades it. Renderers share
/// a material by default; a renderer's own colour goes in a <see cref="MaterialPropertyBlock"/>.
/// </summary>
public sealed class Material
{
    /// <summary>The colour property every material has.</summary>
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> _floats = new();

    public Material(string name = "Material")
    {
        this.name = name;
    }

    /// <summary>A copy of another material.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        lit = source.lit;
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }
    }

    public string name { get; set; }

    public Color color { get; set; } = Color.white;

    public Texture2D? mainTexture { get; set; }

    /// <summary>Shaded by the directional light and ambient (true), or drawn in its flat colour.</summary>
    public bool lit { get; set; } = true;

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty)
        {
            color = value;
        }
    }

    public Color GetColor(string property) => property == ColorProperty ? color : Color.clear;

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasProperty(string property) => property == ColorProperty || _floats.ContainsKey(property);

    public override string ToString() => name;
}

/// <summary>Per-renderer values that override its shared material's without copying the material ("_Color", floats).</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();

    public bool isEmpty => _colors.Count == 0 && _floats.Count == 0;

    public void SetColor(string property, Color value) => _colors[property] = value;

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.clear;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        Clear();
        foreach (var (k, v) in other._colors)
        {
            _colors[k] = v;
        }
        foreach (var (k, v) in other._floats)
        {
            _floats[k] = v;
        }
    }

    internal bool TryGetColor(string property, out Color color) => _colors.TryGetValue(property, out color);
}
