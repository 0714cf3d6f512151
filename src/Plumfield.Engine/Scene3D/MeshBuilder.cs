using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Scene3D;

/// <summary>Meshes made in code: boxes, spheres, cylinders, ring segments and quads, with normals and texture coordinates.</summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return b.Build(name);
    }

    /// <summary>A sphere of the given radius centred on the origin.</summary>
    public static Mesh Sphere(float radius, int longitudes = 24, int latitudes = 16, string name = "Sphere")
    {
        longitudes = Math.Max(3, longitudes);
        latitudes = Math.Max(2, latitudes);
        var b = new Builder();
        for (int lat = 0; lat <= latitudes; lat++)
        {
            float theta = MathF.PI * lat / latitudes;
            for (int lon = 0; lon <= longitudes; lon++)
            {
                float phi = 2f * MathF.PI * lon / longitudes;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                b.Vertex(n * radius, n, new Vector2(lon / (float)longitudes, 1f - lat / (float)latitudes));
            }
        }
        int row = longitudes + 1;
        for (int lat = 0; lat < latitudes; lat++)
        {
            for (int lon = 0; lon < longitudes; lon++)
            {
                int a = lat * row + lon;
                int c = a + row;
                if (lat > 0)
                {
                    b.Face(a, a + 1, c, b.Position(a) + b.Position(a + 1) + b.Position(c));
                }
                if (lat < latitudes - 1)
                {
                    b.Face(a + 1, c + 1, c, b.Position(a + 1) + b.Position(c + 1) + b.Position(c));
                }
            }
        }
        return b.Build(name);
    }

    /// <summary>An upright cylinder (along y) centred on the origin, with its two caps.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 24, string name = "Cylinder")
    {
        sides = Math.Max(3, sides);
        var b = new Builder();
        float y0 = -height / 2f, y1 = height / 2f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            float u0 = i / (float)sides, u1 = (i + 1) / (float)sides;
            int s = b.Vertex(d0 * radius + new Vector3(0, y0, 0), d0, new Vector2(u0, 0));
            b.Vertex(d1 * radius + new Vector3(0, y0, 0), d1, new Vector2(u1, 0));
            b.Vertex(d1 * radius + new Vector3(0, y1, 0), d1, new Vector2(u1, 1));
            b.Vertex(d0 * radius + new Vector3(0, y1, 0), d0, new Vector2(u0, 1));
            b.Face(s, s + 1, s + 2, (d0 + d1) * 0.5f);
            b.Face(s, s + 2, s + 3, (d0 + d1) * 0.5f);
            b.Fan(new Vector3(0, y1, 0), d0 * radius + new Vector3(0, y1, 0), d1 * radius + new Vector3(0, y1, 0), Vector3.UnitY);
            b.Fan(new Vector3(0, y0, 0), d0 * radius + new Vector3(0, y0, 0), d1 * radius + new Vector3(0, y0, 0), -Vector3.UnitY);
        }
        return b.Build(name);
    }

    /// <summary>
    /// One segment of a flat ring: the solid between two radii about the y axis, from y = 0 up to
    /// <paramref name="height"/>, over <paramref name="sweepAngle"/> degrees from <paramref name="startAngle"/>
    /// (angles turn from +z toward +x). The mesh remembers the solid for exact collision. With
    /// <paramref name="centred"/>, the vertices are given about the segment's own middle
    /// (<see cref="RingSegmentMiddle"/>): place the part there so that it turns, scales and flies about itself.
    /// </summary>
    public static Mesh RingSegment(float innerRadius, float outerRadius, float height, float startAngle, float sweepAngle,
        int steps = 0, string name = "RingSegment", bool centred = false)
    {
        if (innerRadius < 0f || outerRadius <= innerRadius || height <= 0f || sweepAngle <= 0f)
        {
            throw new ArgumentException("A ring segment needs 0 <= inner < outer radius, a height and a sweep");
        }
        sweepAngle = MathF.Min(sweepAngle, 360f);
        if (steps <= 0)
        {
            steps = Math.Max(1, (int)MathF.Ceiling(sweepAngle / 7.5f));
        }
        var b = new Builder();
        var up = new Vector3(0, height, 0);
        Vector3 Dir(float deg) => new(MathF.Sin(deg * MathUtil.Deg2Rad), 0f, MathF.Cos(deg * MathUtil.Deg2Rad));
        for (int i = 0; i < steps; i++)
        {
            float a0 = startAngle + sweepAngle * i / steps;
            float a1 = startAngle + sweepAngle * (i + 1) / steps;
            var d0 = Dir(a0);
            var d1 = Dir(a1);
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            // Top and bottom.
            b.Quad(d0 * innerRadius + up, d0 * outerRadius + up, d1 * outerRadius + up, d1 * innerRadius + up, Vector3.UnitY,
                new Vector2(t0, 0), new Vector2(t0, 1), new Vector2(t1, 1), new Vector2(t1, 0));
            b.Quad(d0 * innerRadius, d0 * outerRadius, d1 * outerRadius, d1 * innerRadius, -Vector3.UnitY,
                new Vector2(t0, 0), new Vector2(t0, 1), new Vector2(t1, 1), new Vector2(t1, 0));
            // Outer and inner walls, smooth across the steps.
            int s = b.Vertex(d0 * outerRadius, d0, new Vector2(t0, 0));
            b.Vertex(d1 * outerRadius, d1, new Vector2(t1, 0));
            b.Vertex(d1 * outerRadius + up, d1, new Vector2(t1, 1));
            b.Vertex(d0 * outerRadius + up, d0, new Vector2(t0, 1));
            b.Face(s, s + 1, s + 2, d0 + d1);
            b.Face(s, s + 2, s + 3, d0 + d1);
            if (innerRadius > 0f)
            {
                s = b.Vertex(d0 * innerRadius, -d0, new Vector2(t0, 0));
                b.Vertex(d1 * innerRadius, -d1, new Vector2(t1, 0));
                b.Vertex(d1 * innerRadius + up, -d1, new Vector2(t1, 1));
                b.Vertex(d0 * innerRadius + up, -d0, new Vector2(t0, 1));
                b.Face(s, s + 1, s + 2, -(d0 + d1));
                b.Face(s, s + 2, s + 3, -(d0 + d1));
            }
        }
        if (sweepAngle < 360f)
        {
            // The two flat ends.
            var e0 = Dir(startAngle);
            var e1 = Dir(startAngle + sweepAngle);
            var n0 = Vector3.Cross(e0, Vector3.UnitY);
            var n1 = Vector3.Cross(Vector3.UnitY, e1);
            b.Quad(e0 * innerRadius, e0 * outerRadius, e0 * outerRadius + up, e0 * innerRadius + up, n0);
            b.Quad(e1 * innerRadius, e1 * outerRadius, e1 * outerRadius + up, e1 * innerRadius + up, n1);
        }
        var mesh = b.Build(name);
        var middle = centred ? RingSegmentMiddle(innerRadius, outerRadius, height, startAngle, sweepAngle) : Vector3.Zero;
        if (centred)
        {
            var v = mesh.vertices;
            for (int i = 0; i < v.Length; i++)
            {
                v[i] -= middle;
            }
            mesh.vertices = v;
        }
        mesh.ringSector = new RingSector(innerRadius, outerRadius, 0f, height, startAngle, sweepAngle, -middle);
        return mesh;
    }

    /// <summary>The middle of a ring segment: halfway across its width, its sweep and its height.</summary>
    public static Vector3 RingSegmentMiddle(float innerRadius, float outerRadius, float height, float startAngle, float sweepAngle)
    {
        float a = (startAngle + MathF.Min(sweepAngle, 360f) / 2f) * MathUtil.Deg2Rad;
        float r = (innerRadius + outerRadius) / 2f;
        return new Vector3(MathF.Sin(a) * r, height / 2f, MathF.Cos(a) * r);
    }

    /// <summary>A unit square in the x-y plane centred on the origin, facing -z (toward a camera looking along +z).</summary>
    public static Mesh Quad(string name = "Quad")
    {
        var b = new Builder();
        b.Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0),
            -Vector3.UnitZ, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        return b.Build(name);
    }

    /// <summary>Collects vertices and triangles; <see cref="Face"/> orders each triangle to face its normal.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        public Vector3 Position(int i) => _v[i];

        public void Triangle(int a, int b, int c)
        {
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        /// <summary>A triangle that faces the side its normal points to.</summary>
        public void Face(int a, int b, int c, Vector3 normal)
        {
            var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            // Front faces run clockwise seen from outside: their cross product points inward.
            if (Vector3.Dot(cross, normal) > 0f)
            {
                (b, c) = (c, b);
            }
            Triangle(a, b, c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n) =>
            Quad(a, b, c, d, n, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            int s = Vertex(a, n, ua);
            Vertex(b, n, ub);
            Vertex(c, n, uc);
            Vertex(d, n, ud);
            Face(s, s + 1, s + 2, n);
            Face(s, s + 2, s + 3, n);
        }

        public void Fan(Vector3 centre, Vector3 a, Vector3 b, Vector3 n)
        {
            int s = Vertex(centre, n, new Vector2(0.5f, 0.5f));
            Vertex(a, n, new Vector2(0.5f + (a.X - centre.X), 0.5f + (a.Z - centre.Z)));
            Vertex(b, n, new Vector2(0.5f + (b.X - centre.X), 0.5f + (b.Z - centre.Z)));
            Face(s, s + 1, s + 2, n);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                vertices = _v.ToArray(),
                normals = _n.ToArray(),
                uv = _uv.ToArray(),
                triangles = _t.ToArray(),
            };
            return mesh;
        }
    }
}
