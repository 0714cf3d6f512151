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

    /// <summary>
    /// The screen pixels (y down) the draws can cover: every instance's mesh bounds projected, for a screen
    /// of the given size, clamped to it; null when something reaches behind the camera (it may cover any
    /// part), an empty rect when nothing is drawn or all lies off the screen.
    /// </summary>
    public RectF? ScreenRect(float width, float height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var viewProjection = view * projection;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var batch in _batches)
        {
            Corners(batch.mesh, corners);
            foreach (var world in batch.transforms)
            {
                if (!Project(world * viewProjection, corners, width, height, out var r))
                {
                    return null;
                }
                x0 = MathF.Min(x0, r.xMin);
                x1 = MathF.Max(x1, r.xMax);
                y0 = MathF.Min(y0, r.yMin);
                y1 = MathF.Max(y1, r.yMax);
            }
        }
        if (x0 > x1)
        {
            return new RectF(0f, 0f, 0f, 0f);
        }
        x0 = Math.Clamp(x0, 0f, width);
        x1 = Math.Clamp(x1, 0f, width);
        y0 = Math.Clamp(y0, 0f, height);
        y1 = Math.Clamp(y1, 0f, height);
        return RectF.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Like <see cref="ScreenRect"/> in bands of <paramref name="band"/> rows from the top: for each band the
    /// columns [xMin, xMax) that instances reaching into it can cover, each instance widened by
    /// <paramref name="pad"/> pixels every way, clamped to the screen (xMin &gt;= xMax for a band nothing
    /// reaches). False when something reaches behind the camera (it may cover any part).
    /// </summary>
    public bool ScreenBands(float width, float height, int band, float pad, Span<float> xMin, Span<float> xMax)
    {
        int bands = Math.Min(xMin.Length, xMax.Length);
        xMin[..bands].Fill(float.MaxValue);
        xMax[..bands].Fill(float.MinValue);
        var viewProjection = view * projection;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var batch in _batches)
        {
            Corners(batch.mesh, corners);
            foreach (var world in batch.transforms)
            {
                if (!Project(world * viewProjection, corners, width, height, out var r))
                {
                    return false;
                }
                float left = Math.Clamp(r.xMin - pad, 0f, width), right = Math.Clamp(r.xMax + pad, 0f, width);
                int first = (int)MathF.Floor(Math.Clamp(r.yMin - pad, 0f, height) / band);
                int last = Math.Min(bands - 1, (int)MathF.Floor(Math.Clamp(r.yMax + pad, 0f, height) / band));
                if (right <= left || r.yMax + pad <= 0f || r.yMin - pad >= height)
                {
                    continue;
                }
                for (int b = first; b <= last; b++)
                {
                    xMin[b] = MathF.Min(xMin[b], left);
                    xMax[b] = MathF.Max(xMax[b], right);
                }
            }
        }
        return true;
    }

    private static void Corners(Mesh mesh, Span<Vector3> corners)
    {
        var b = mesh.bounds;
        var lo = b.min;
        var hi = b.max;
        for (int c = 0; c < 8; c++)
        {
            corners[c] = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
        }
    }

    // The screen rect of the corners under m (unclamped); false when one lies behind the camera.
    private static bool Project(Matrix4x4 m, ReadOnlySpan<Vector3> corners, float width, float height, out RectF rect)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in corners)
        {
            var clip = Vector4.Transform(new Vector4(corner, 1f), m);
            if (clip.W <= 1e-4f)
            {
                rect = default;
                return false;
            }
            float x = (clip.X / clip.W * 0.5f + 0.5f) * width;
            float y = (0.5f - clip.Y / clip.W * 0.5f) * height;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        rect = RectF.MinMax(x0, y0, x1, y1);
        return true;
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
