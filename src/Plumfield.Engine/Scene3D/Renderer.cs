using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.Scene3D;

/// <summary>
/// Something the 3D pass draws. Its shared material is used as it is; <see cref="material"/> gives the
/// renderer a copy of its own on first use. A property block overrides the material's values for this
/// renderer only. Enabled renderers on active objects draw; in the headless host nothing is drawn.
/// </summary>
public abstract class Renderer : Behaviour
{
    private MaterialPropertyBlock? _block;
    private Material? _sharedMaterial;
    private bool _ownsMaterial;

    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one, made on first use.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial is null ? new Material() : new Material(_sharedMaterial);
                _ownsMaterial = true;
            }
            return _sharedMaterial!;
        }
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = true;
        }
    }

    public bool HasPropertyBlock() => _block is not null && !_block.isEmpty;

    /// <summary>Copies this renderer's values into <paramref name="properties"/> (emptied when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        if (_block is null)
        {
            properties.Clear();
        }
        else
        {
            properties.CopyFrom(_block);
        }
    }

    /// <summary>Copies the values in; null or an empty block clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty)
        {
            _block = null;
            return;
        }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>The colour drawn: the block's "_Color" when set, else the material's colour.</summary>
    public Color drawColor =>
        _block is not null && _block.TryGetColor(Material.ColorProperty, out var c) ? c : _sharedMaterial?.color ?? Color.white;

    protected override void OnEnable() => World3D.Get().Add(this);

    protected override void OnDisable() => World3D.Peek()?.Remove(this);

    internal int registryIndex = -1;

    /// <summary>Adds this renderer's draw to the frame (mesh, texture, world matrix, colour).</summary>
    internal abstract void Collect(Frame3D frame, Camera camera);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>The mesh drawn; a new empty one on first use when none was given.</summary>
    public Mesh mesh
    {
        get => _mesh ??= new Mesh();
        set => _mesh = value;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material, at the object's world transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal Mesh? DrawnMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }
            return _filter?.sharedMesh;
        }
    }

    internal override void Collect(Frame3D frame, Camera camera)
    {
        var mesh = DrawnMesh;
        var mat = sharedMaterial;
        if (mesh is null || mat is null)
        {
            return;
        }
        frame.Add(mesh, mat.mainTexture, mat.lit, transform.localToWorldMatrix, drawColor);
    }
}

/// <summary>
/// A textured quad that always faces the camera, centred on the object: a painted picture shown in the 3D
/// scene. Its height is <see cref="size"/> world units times the object's scale; its width keeps the
/// sprite's shape. Drawn unlit; see-through pixels of the picture are left out.
/// </summary>
public sealed class Billboard : Renderer
{
    private static Mesh? s_quad;
    private Mesh? _spriteQuad;
    private Sprite? _spriteQuadFor;

    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>Height in world units before the object's scale.</summary>
    public float size { get; set; } = 1f;

    internal static Mesh QuadMesh => s_quad ??= MeshBuilder.Quad("BillboardQuad");

    internal override void Collect(Frame3D frame, Camera camera)
    {
        var s = sprite;
        if (s is null)
        {
            return;
        }
        var r = s.rect;
        float aspect = r.height > 0 ? r.width / r.height : 1f;
        var scale = transform.lossyScale;
        var m = Matrix4x4.CreateScale(size * aspect * scale.X, size * scale.Y, 1f)
            * Matrix4x4.CreateFromQuaternion(camera.transform.rotation)
            * Matrix4x4.CreateTranslation(transform.position);
        frame.Add(MeshFor(s), s.texture, lit: false, m, color * (sharedMaterial?.color ?? Color.white));
    }

    // The whole texture uses the shared quad (so billboards of one picture draw together); a part of an atlas
    // gets a quad of its own with that part's texture coordinates.
    private Mesh MeshFor(Sprite s)
    {
        var r = s.rect;
        var t = s.texture;
        if (r.x == 0 && r.y == 0 && r.width == t.width && r.height == t.height)
        {
            return QuadMesh;
        }
        if (_spriteQuad is null || !ReferenceEquals(_spriteQuadFor, s))
        {
            var q = MeshBuilder.Quad("BillboardQuad:" + s.name);
            float u0 = r.x / t.width, u1 = r.xMax / t.width;
            float v0 = 1f - r.yMax / t.height, v1 = 1f - r.y / t.height;
            q.uv = [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)];
            _spriteQuad = q;
            _spriteQuadFor = s;
        }
        return _spriteQuad;
    }
}
