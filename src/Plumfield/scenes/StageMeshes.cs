using System.Numerics;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Scenes;

/// <summary>The stage's meshes, built once and shared by every ring, pillar and ball.</summary>
internal static class StageMeshes
{
    /// <summary>Degrees left open at each end of a segment, so the segments read apart.</summary>
    private const float Gap = 0.6f;

    private static readonly Dictionary<(int, int), Mesh> Segments = new();
    private static readonly Lazy<Mesh> PillarMesh = new(() => Shifted(MeshBuilder.Cylinder(StageScene.PillarRadius, 1.05f, 32, "Pillar"), -0.475f));
    private static readonly Lazy<Mesh> BallMesh = new(() => MeshBuilder.Sphere(StageScene.BallRadius, 28, 18, "Ball"));
    private static readonly Lazy<Mesh> PieceMesh = new(() => MeshBuilder.Sphere(StageScene.BallRadius * 0.38f, 10, 8, "BallPiece"));

    /// <summary>Segment j of a ring of n, about its own middle.</summary>
    public static Mesh Segment(int segments, float start, float sweep)
    {
        int j = (int)MathF.Round(start / sweep);
        lock (Segments)
        {
            if (!Segments.TryGetValue((segments, j), out var mesh))
            {
                mesh = MeshBuilder.RingSegment(StageScene.InnerRadius, StageScene.OuterRadius, StageScene.RingThickness,
                    start + Gap, sweep - 2f * Gap, 0, "Segment" + segments.ToString(System.Globalization.CultureInfo.InvariantCulture), centred: true);
                Segments[(segments, j)] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Where a segment's part stands in its ring (its mesh is given about this middle, so it flies and spins about itself).</summary>
    public static Vector3 SegmentMiddle(float start, float sweep)
    {
        return MeshBuilder.RingSegmentMiddle(StageScene.InnerRadius, StageScene.OuterRadius, StageScene.RingThickness, start + Gap, sweep - 2f * Gap);
    }

    /// <summary>The pillar: a cylinder from y = -1 up to just over 0 (the holder and the tower builder scale it).</summary>
    public static Mesh Pillar() => PillarMesh.Value;

    public static Mesh Ball() => BallMesh.Value;

    public static Mesh Piece() => PieceMesh.Value;

    private static Mesh Shifted(Mesh mesh, float dy)
    {
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            v[i] += new Vector3(0f, dy, 0f);
        }
        mesh.vertices = v;
        mesh.RecalculateBounds();
        return mesh;
    }
}
