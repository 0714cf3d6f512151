using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.Scene3D;

/// <summary>
/// Everything of one 3D pass the render backend needs: the camera's matrices, the light, and the draws
/// grouped by mesh, texture and shading, so that each group can go to the GPU as one instanced draw.
/// </summary>
public sealed class Frame3D
{
    private readonly Dictionary<(Mesh, Texture2D?, bool), MeshBatch> _byKey = new();
    private readonly List<MeshBatch> _batches = new();

    public Matrix4x4 view { get; internal set; }

    public Matrix4x4 projection { get; internal set; }

    /// <summary>Unit direction the light shines in.</summary>
    public Vector3 lightDirection { get; internal set; }

    public Color lightColor { get; internal set; }

    public Color ambient { get; internal set; }

    /// <summary>Groups with at least one draw this frame.</summary>
    public IReadOnlyList<MeshBatch> batches => _batches;

    public int drawCount { get; private set; }

    public void Add(Mesh mesh, Texture2D? texture, bool lit, Matrix4x4 world, Color color)
    {
        var key = (mesh, texture, lit);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new MeshBatch(mesh, texture, lit);
            _byKey[key] = batch;
        }
        if (batch.Count == 0)
        {
            _batches.Add(batch);
        }
        batch.Add(world, color);
        drawCount++;
    }

    /// <summary>Drops every group, so meshes and textures of a scene that is left are not held on to.</summary>
    internal void Forget()
    {
        Clear();
        _byKey.Clear();
    }

    /// <summary>Empties the groups for the next frame, keeping their storage.</summary>
    public void Clear()
    {
        foreach (var b in _batches)
        {
            b.Clear();
        }
        _batches.Clear();
        drawCount = 0;
        if (_byKey.Count > 256)
        {
            _byKey.Clear(); // meshes come and go; do not hold on to old ones forever
        }
    }
}

/// <summary>Draws of one mesh with one texture and shading: a world matrix and a colour each.</summary>
public sealed class MeshBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[8];
    private Color[] _colors = new Color[8];

    internal MeshBatch(Mesh mesh, Texture2D? texture, bool lit)
    {
        this.mesh = mesh;
        this.texture = texture;
        this.lit = lit;
    }

    public Mesh mesh { get; }

    public Texture2D? texture { get; }

    public bool lit { get; }

    public int Count { get; private set; }

    public ReadOnlySpan<Matrix4x4> transforms => _transforms.AsSpan(0, Count);

    public ReadOnlySpan<Color> colors => _colors.AsSpan(0, Count);

    internal void Add(Matrix4x4 world, Color color)
    {
        if (Count == _transforms.Length)
        {
            Array.Resize(ref _transforms, Count * 2);
            Array.Resize(ref _colors, Count * 2);
        }
        _transforms[Count] = world;
        _colors[Count] = color;
        Count++;
    }

    internal void Clear() => Count = 0;
}
