using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Scene3D;

/// <summary>The 3D pass: meshes uploaded on first use, each group of equal mesh and texture drawn as one instanced draw.</summary>
public sealed unsafe partial class RaylibRenderBackend
{
    // Each instance's colour rides in the fourth row of its model matrix (always 0, 0, 0, 1 for an affine
    // transform), so one instanced draw carries per-renderer colours without a second buffer.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragNormal = transpose(inverse(mat3(m))) * vertexNormal;
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragTint * colDiffuse;
            if (base.a < 0.02)
            {
                discard;
            }
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 shade = mix(vec3(1.0), ambient + lightColor * diffuse, lit);
            finalColor = vec4(base.rgb * shade, base.a);
        }
        """;

    // GPU copies of meshes, each with a weak link to its mesh: a mesh the game drops (its scene is gone) has
    // its copy freed by the sweep.
    private readonly Dictionary<GpuMesh, WeakReference<Mesh>> _meshes = new();
    private Shader _shader;
    private RlMaterial _material;
    private bool _shaderTried;
    private bool _shaderOk;
    private int _locLightDir, _locLightColor, _locAmbient, _locLit;
    private Matrix4x4[] _instances = new Matrix4x4[64];

    /// <summary>Meshes currently on the GPU.</summary>
    public int UploadedMeshCount => _meshes.Count;

    /// <summary>Instanced draw calls sent in the last 3D pass.</summary>
    public int LastDrawCalls { get; private set; }

    public void Draw3D(Frame3D frame)
    {
        LastDrawCalls = 0;
        if (!EnsureShader())
        {
            return;
        }
        Flush();
        Rlgl.DrawRenderBatchActive();
        // Smooth edges: a multisampled window needs nothing here; otherwise the pass goes into an offscreen
        // picture, filtered at screen size or drawn at twice it and averaged.
        var edges = SmoothEdges3D && !_supersampling ? Edges3D : EdgeSmoothing.Off;
        bool layer = edges is EdgeSmoothing.Filter or EdgeSmoothing.Supersample;
        if (layer)
        {
            var size = ScreenSize;
            var all = new RectF(0f, 0f, size.X, size.Y);
            if (edges == EdgeSmoothing.Filter)
            {
                // Only where the meshes can reach is filtered and composited.
                BeginFiltered(all);
                FilterParts(frame, size, _layerParts);
            }
            else
            {
                BeginSupersampled(all);
            }
        }
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        var dir = frame.lightDirection.LengthSquared() > 0f ? Vector3.Normalize(frame.lightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, new Vector3(frame.lightColor.r, frame.lightColor.g, frame.lightColor.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(frame.ambient.r, frame.ambient.g, frame.ambient.b), ShaderUniformDataType.Vec3);

        // Plain meshes first, textured ones (pictures with see-through parts) over them, so a soft edge
        // blends with what lies behind it instead of hiding it in the depth buffer.
        foreach (var batch in frame.batches)
        {
            if (batch.texture is null)
            {
                DrawBatch(batch);
            }
        }
        foreach (var batch in frame.batches)
        {
            if (batch.texture is not null)
            {
                DrawBatch(batch);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        if (layer)
        {
            EndSupersampled();
        }
    }

    /// <summary>Smooth the 3D pass's edges the <see cref="Edges3D"/> way; off, it draws straight to the screen.</summary>
    public bool SmoothEdges3D { get; set; } = true;

    /// <summary>
    /// How the 3D pass smooths its edges (Auto is resolved by the window host; here it draws as the filter).
    /// Multisample draws straight, relying on the window's multisampled framebuffer.
    /// </summary>
    public EdgeSmoothing Edges3D
    {
        get => _edges3D;
        set => _edges3D = value == EdgeSmoothing.Auto ? EdgeSmoothing.Filter : value;
    }

    private EdgeSmoothing _edges3D = EdgeSmoothing.Filter;

    private void DrawBatch(MeshBatch batch)
    {
        var gpu = UploadMesh(batch.mesh);
        if (gpu is null || batch.Count == 0)
        {
            return;
        }
        uint textureId = Rlgl.GetTextureIdDefault();
        int tw = 1, th = 1;
        if (batch.texture is not null)
        {
            var tex = Upload(batch.texture);
            batch.texture.ReleasePixels();
            if (tex is null)
            {
                return;
            }
            textureId = tex.Texture.Id;
            tw = tex.Texture.Width;
            th = tex.Texture.Height;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new RlTexture
        {
            Id = textureId,
            Width = tw,
            Height = th,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
        Raylib.SetShaderValue(_shader, _locLit, batch.lit ? 1f : 0f, ShaderUniformDataType.Float);

        int n = batch.Count;
        if (_instances.Length < n)
        {
            _instances = new Matrix4x4[Math.Max(n, _instances.Length * 2)];
        }
        var transforms = batch.transforms;
        var colors = batch.colors;
        for (int i = 0; i < n; i++)
        {
            var m = transforms[i];
            var c = colors[i];
            m.M14 = c.r;
            m.M24 = c.g;
            m.M34 = c.b;
            m.M44 = c.a;
            _instances[i] = Matrix4x4.Transpose(m);
        }
        fixed (Matrix4x4* p = _instances)
        {
            Raylib.DrawMeshInstanced(gpu.Mesh, _material, p, n);
        }
        LastDrawCalls++;
    }

    private bool EnsureShader()
    {
        if (_shaderTried)
        {
            return _shaderOk;
        }
        _shaderTried = true;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogError("The 3D shader did not compile; the 3D scene is not drawn");
            return false;
        }
        // DrawMeshInstanced feeds the instance matrices to the attribute at the model-matrix location.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locLit = Raylib.GetShaderLocation(_shader, "lit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _shaderOk = true;
        return true;
    }

    private GpuMesh? UploadMesh(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh existing && existing.Owner == this)
        {
            if (existing.Version == mesh.Version)
            {
                return existing.Valid ? existing : null;
            }
            Unload(existing);
            mesh.BackendHandle = null;
        }
        var gpu = new GpuMesh(this) { Version = mesh.Version };
        mesh.BackendHandle = gpu;
        _meshes[gpu] = new WeakReference<Mesh>(mesh);
        if (!mesh.IsValid(out var problem))
        {
            Debug.LogError($"Mesh '{mesh.name}' is not drawn: {problem}");
            return null;
        }
        var verts = mesh.vertices;
        var normals = mesh.normals;
        var uv = mesh.uv;
        var tris = mesh.triangles;
        var rl = new RlMesh(verts.Length, tris.Length / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocIndices();
        var v = rl.VerticesAs<Vector3>();
        var nn = rl.NormalsAs<Vector3>();
        var t = rl.TexCoordsAs<Vector2>();
        var idx = rl.IndicesAs<ushort>();
        for (int i = 0; i < verts.Length; i++)
        {
            v[i] = verts[i];
            nn[i] = normals.Length == verts.Length ? normals[i] : Vector3.UnitY;
            t[i] = uv.Length == verts.Length ? uv[i] : Vector2.Zero;
        }
        for (int i = 0; i < tris.Length; i++)
        {
            idx[i] = (ushort)tris[i];
        }
        Raylib.UploadMesh(ref rl, false);
        gpu.Mesh = rl;
        gpu.Valid = true;
        return gpu;
    }

    /// <summary>Takes a mesh off the GPU (it is uploaded again if drawn later).</summary>
    public void ReleaseMesh(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu && gpu.Owner == this)
        {
            Unload(gpu);
            mesh.BackendHandle = null;
        }
    }

    private void Unload(GpuMesh gpu)
    {
        if (_meshes.Remove(gpu) && gpu.Valid)
        {
            Raylib.UnloadMesh(gpu.Mesh);
            gpu.Valid = false;
        }
    }

    private void SweepLostMeshes()
    {
        List<GpuMesh>? lost = null;
        foreach (var (gpu, weak) in _meshes)
        {
            if (!weak.TryGetTarget(out var mesh) || !ReferenceEquals(mesh.BackendHandle, gpu))
            {
                (lost ??= new()).Add(gpu);
            }
        }
        if (lost is not null)
        {
            foreach (var gpu in lost)
            {
                Unload(gpu);
            }
        }
    }

    private void Dispose3D()
    {
        foreach (var (gpu, weak) in _meshes)
        {
            if (gpu.Valid)
            {
                Raylib.UnloadMesh(gpu.Mesh);
            }
            if (weak.TryGetTarget(out var mesh) && ReferenceEquals(mesh.BackendHandle, gpu))
            {
                mesh.BackendHandle = null;
            }
        }
        _meshes.Clear();
        if (_shaderOk)
        {
            // Unloading the material unloads its shader and every map texture but the default one: hand the
            // default texture back first, the drawn textures belong to the texture cache.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
            Raylib.UnloadMaterial(_material);
            _shaderOk = false;
        }
    }

    private sealed class GpuMesh(RaylibRenderBackend owner)
    {
        public RaylibRenderBackend Owner { get; } = owner;
        public RlMesh Mesh;
        public int Version;
        public bool Valid;
    }
}
