using System.Numerics;

namespace Plumfield.Engine.Scene3D;

/// <summary>
/// Triangles with positions, normals and texture coordinates, built in code. A triangle faces the side from
/// which its corners run clockwise (as they appear to a camera in front of it). The window host uploads the
/// mesh to the GPU on first draw and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices a mesh may have (indices are 16-bit on the GPU).</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh")
    {
        this.name = name;
    }

    public string name { get; set; }

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            if (value.Length > MaxVertices)
            {
                throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices", nameof(value));
            }
            _vertices = value;
            MarkChanged();
        }
    }

    public Vector3[] normals
    {
        get => _normals;
        set
        {
            _normals = value;
            MarkChanged();
        }
    }

    public Vector2[] uv
    {
        get => _uv;
        set
        {
            _uv = value;
            MarkChanged();
        }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            _triangles = value;
            MarkChanged();
        }
    }

    public int vertexCount => _vertices.Length;

    public Bounds bounds { get; private set; }

    /// <summary>For a ring segment made by <see cref="MeshBuilder.RingSegment"/>: the exact solid it fills.</summary>
    public RingSector? ringSector { get; set; }

    /// <summary>Set by the render backend once uploaded.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Bumped when the data changes, so the backend uploads again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var lo = _vertices[0];
        var hi = _vertices[0];
        foreach (var v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = Bounds.MinMax(lo, hi);
    }

    /// <summary>Checks that the arrays agree; the backend draws nothing of a mesh that fails.</summary>
    public bool IsValid(out string? problem)
    {
        problem = null;
        if (_vertices.Length == 0 || _triangles.Length == 0)
        {
            problem = "no vertices or triangles";
        }
        else if (_triangles.Length % 3 != 0)
        {
            problem = "the triangle list is not a multiple of three";
        }
        else if (_normals.Length != 0 && _normals.Length != _vertices.Length)
        {
            problem = "normals and vertices differ in number";
        }
        else if (_uv.Length != 0 && _uv.Length != _vertices.Length)
        {
            problem = "texture coordinates and vertices differ in number";
        }
        else
        {
            foreach (int i in _triangles)
            {
                if ((uint)i >= (uint)_vertices.Length)
                {
                    problem = $"triangle index {i} is past the vertices";
                    break;
                }
            }
        }
        return problem is null;
    }
}
