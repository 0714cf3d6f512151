using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Scene3D;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public readonly Vector3 extents => size * 0.5f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds MinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
    {
        var lo = min;
        var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public override readonly string ToString() => $"(center {center}, size {size})";
}

/// <summary>
/// The solid a ring segment fills: between two radii about the local y axis, between two heights, over a
/// range of angles. Angles are degrees of turn about +y measured from +z toward +x, the way a rotation of
/// (0, angle, 0) turns the +z axis. <paramref name="axis"/> is where the ring's centre lies in the
/// sector's space (the origin, unless the mesh was centred on the segment itself).
/// </summary>
public readonly record struct RingSector(float innerRadius, float outerRadius, float minY, float maxY, float startAngle, float sweepAngle,
    Vector3 axis = default)
{
    /// <summary>The point of the sector nearest to p (p itself when inside), in the sector's space.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        p -= axis;
        float y = Math.Clamp(p.Y, minY, maxY);
        var flat = ClosestInPlane(new Vector2(p.X, p.Z));
        return new Vector3(flat.X, y, flat.Y) + axis;
    }

    // The plane is (x, z); a direction at angle a is (sin a, cos a).
    private Vector2 ClosestInPlane(Vector2 p)
    {
        float sweep = Math.Clamp(sweepAngle, 0f, 360f);
        float a0 = startAngle * MathUtil.Deg2Rad;
        float a1 = (startAngle + sweep) * MathUtil.Deg2Rad;
        var d0 = new Vector2(MathF.Sin(a0), MathF.Cos(a0));
        var d1 = new Vector2(MathF.Sin(a1), MathF.Cos(a1));
        float r = p.Length();
        if (sweep >= 360f || WithinAngles(p, d0, d1, sweep))
        {
            if (r < 1e-9f)
            {
                return d0 * innerRadius;
            }
            float clamped = Math.Clamp(r, innerRadius, outerRadius);
            return p * (clamped / r);
        }
        // Outside the wedge: nearest point of the two straight end edges.
        var e0 = ClosestOnSegment(p, d0 * innerRadius, d0 * outerRadius);
        var e1 = ClosestOnSegment(p, d1 * innerRadius, d1 * outerRadius);
        return Vector2.DistanceSquared(p, e0) <= Vector2.DistanceSquared(p, e1) ? e0 : e1;
    }

    // Whether direction p lies between d0 and d1 turning the way the angles grow (clockwise in (x, z)).
    private static bool WithinAngles(Vector2 p, Vector2 d0, Vector2 d1, float sweep)
    {
        // cross(d, p) in the (x, z) plane: negative when p is reached from d by growing angle.
        float c0 = d0.X * p.Y - d0.Y * p.X;
        float c1 = d1.X * p.Y - d1.Y * p.X;
        if (sweep <= 180f)
        {
            return c0 <= 0f && c1 >= 0f;
        }
        return c0 <= 0f || c1 >= 0f;
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f)
        {
            return a;
        }
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>A box around the sector (in its space).</summary>
    public Bounds LocalBounds()
    {
        float sweep = Math.Clamp(sweepAngle, 0f, 360f);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        void Add(Vector2 v)
        {
            lo = Vector2.Min(lo, v);
            hi = Vector2.Max(hi, v);
        }
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / 5f));
        for (int i = 0; i <= steps; i++)
        {
            float a = (startAngle + sweep * i / steps) * MathUtil.Deg2Rad;
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
            Add(d * innerRadius);
            Add(d * outerRadius);
        }
        // Sampling every 5 degrees can fall short of the arc's bulge by under 0.1%: pad a little.
        float pad = outerRadius * 0.002f;
        return Bounds.MinMax(new Vector3(lo.X - pad, minY, lo.Y - pad) + axis, new Vector3(hi.X + pad, maxY, hi.Y + pad) + axis);
    }
}
