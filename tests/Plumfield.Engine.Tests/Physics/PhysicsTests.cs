/*
 * Checks the engine's physics against numbers worked out by hand: which colliders a sphere query
 * finds, and how bodies move under explosions, forces and gravity. Each test opens its own
 * TestHost, builds its scene inside it and disposes it at the end. The overlap tests query
 * straight after moving, disabling or deactivating objects, with no frame stepped in between,
 * while forces and gravity need the host stepped to show their effect. Segment and Polar share one
 * angle convention, so a probe can be aimed at a segment by degrees.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Engine.Tests.Physics;

using Physics = Plumfield.Engine.Dynamics.Physics;

public class PhysicsTests
{
    // A segment from 0 to 30 degrees (from +z toward +x), radii 0.5 to 1.5, 0.3 high.
    private static MeshCollider Segment(float turnDegrees = 0f, Transform? parent = null, string tag = "Untagged")
    {
        var go = GameObject.Create("segment", parent);
        go.tag = tag;
        // The mesh runs from 0 to 30 degrees and the object is turned instead, so turnDegrees 90
        // under an unturned parent covers 90 to 120.
        go.transform.localRotation = MathUtil.Euler(0f, turnDegrees, 0f);
        var c = go.AddComponent<MeshCollider>();
        c.sharedMesh = MeshBuilder.RingSegment(0.5f, 1.5f, 0.3f, 0f, 30f);
        return c;
    }

    /// <summary>
    /// Sine goes to x and cosine to z, so 0 degrees lies on +z and 90 on +x, the sense in which
    /// segments are measured.
    /// </summary>
    private static Vector3 Polar(float degrees, float radius, float y) =>
        new(MathF.Sin(degrees * MathUtil.Deg2Rad) * radius, y, MathF.Cos(degrees * MathUtil.Deg2Rad) * radius);

    /// <summary>
    /// Several faces get one case just within reach and one just beyond. Over the top at 0.3, a
    /// centre at 0.38 is 0.08 away and a radius of 0.1 touches, while 0.42 is 0.12 away and misses.
    /// Beside a straight edge, at radius 1, the gap is the sine of the angle: 0.052 for 3 degrees,
    /// 0.139 for 8. The box corner lies about 1.67 from the axis, well past the rim at 1.5.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> SectorCases => new()
    {
        { "inside", Polar(15, 1f, 0.15f), 0.01f, true },
        { "above, within reach of the top", Polar(15, 1f, 0.38f), 0.1f, true },
        { "above, out of reach", Polar(15, 1f, 0.42f), 0.1f, false },
        { "past the outer rim by less than the radius", Polar(15, 1.58f, 0.15f), 0.1f, true },
        { "past the outer rim by more", Polar(15, 1.62f, 0.15f), 0.1f, false },
        { "in the hole, near the inner wall", Polar(15, 0.42f, 0.15f), 0.1f, true },
        { "in the hole, far from it", Polar(15, 0.3f, 0.15f), 0.1f, false },
        { "just before the start edge", Polar(-3, 1f, 0.15f), 0.1f, true },
        { "well before the start edge", Polar(-8, 1f, 0.15f), 0.1f, false },
        { "just past the end edge", Polar(33, 1f, 0.15f), 0.1f, true },
        { "well past the end edge", Polar(38, 1f, 0.15f), 0.1f, false },
        // In the segment's bounding box but outside the arc: a box test would wrongly say yes.
        { "box corner beyond the arc", new Vector3(0.75f, 0.15f, 1.49f), 0.02f, false },
        { "opposite side of the ring", Polar(195, 1f, 0.15f), 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(SectorCases))]
    public void Sphere_overlap_with_a_ring_segment_is_exact_at_its_edges(string what, Vector3 centre, float radius, bool hit)
    {
        using var t = new TestHost("Sector_" + what.Replace(' ', '_').Replace(",", ""));
        var c = Segment();
        Assert.Equal(hit, Physics.OverlapSphere(centre, radius).Contains(c));
        // With the first collider off, the second query can find only the centred one.
        c.enabled = false;

        // The same segment with its mesh about its own middle, placed there.
        var centred = new GameObject("centred").AddComponent<MeshCollider>();
        centred.sharedMesh = MeshBuilder.RingSegment(0.5f, 1.5f, 0.3f, 0f, 30f, centred: true);
        // The position puts back the offset that centring took out of the mesh, so both colliders
        // fill the same space and must give the same answer.
        centred.transform.position = MeshBuilder.RingSegmentMiddle(0.5f, 1.5f, 0.3f, 0f, 30f);
        Assert.Equal(hit, Physics.OverlapSphere(centre, radius).Contains(centred));
    }

    [Fact]
    public void Segments_follow_their_turning_parent_and_only_enabled_ones_are_found_with_their_tags()
    {
        using var t = new TestHost(nameof(Segments_follow_their_turning_parent_and_only_enabled_ones_are_found_with_their_tags));
        var ring = new GameObject("ring");
        ring.transform.position = new Vector3(0, 5, 0);
        var parts = Enumerable.Range(0, 12).Select(i => Segment(i * 30f, ring.transform, i == 3 ? "Obstacle" : "Untagged")).ToArray();
        var probe = new Vector3(0, 5.15f, -1f); // straight toward -z: 180 degrees, the start of part 6

        // The probe sits on the seam where part 5 (150 to 180) meets part 6 (180 to 210), so both
        // count. Sets are compared because the order of hits is not part of the check.
        Assert.Equal(new Collider[] { parts[5], parts[6] }.ToHashSet(), Physics.OverlapSphere(probe, 0.1f).ToHashSet());
        ring.transform.Rotate(new Vector3(0, 15, 0)); // part 5 now spans 165 to 195 degrees
        Assert.Equal(new[] { parts[5] }, Physics.OverlapSphere(probe, 0.1f));
        ring.transform.Rotate(new Vector3(0, 90, 0)); // part 2 spans 165..195 and part 3 195..225: probe at 180
        var hits = Physics.OverlapSphere(probe, 0.1f);
        Assert.Equal(new[] { parts[2] }, hits);
        Assert.False(hits[0].CompareTag("Obstacle"));

        parts[2].enabled = false;
        // The neighbours' edges are 15 degrees away, about 0.26 at radius 1, so nothing else
        // reaches the probe.
        Assert.Empty(Physics.OverlapSphere(probe, 0.05f));
        parts[2].enabled = true;
        // Deactivating the parent must hide the segments although each collider is still enabled.
        ring.SetActive(false);
        Assert.Empty(Physics.OverlapSphere(probe, 0.1f));
        ring.SetActive(true);
        // The turns now add up to 15 + 90 - 30 = 75 degrees, which takes part 3 from 90..120 to
        // 165..195.
        ring.transform.Rotate(new Vector3(0, -30, 0)); // part 3 back under the probe
        var again = Physics.OverlapSphere(probe, 0.05f);
        Assert.Single(again);
        Assert.True(again[0].CompareTag("Obstacle"));
    }

    [Fact]
    public void Box_and_sphere_colliders_touch_by_their_shapes()
    {
        using var t = new TestHost(nameof(Box_and_sphere_colliders_touch_by_their_shapes));
        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.transform.localEulerAngles = new Vector3(0, 45, 0);
        var ball = new GameObject("ball").AddComponent<SphereCollider>();
        ball.radius = 0.5f;
        ball.transform.position = new Vector3(10, 0, 0);

        // Turned 45 degrees, the box reaches sqrt(2) along x.
        Assert.Contains(box, Physics.OverlapSphere(new Vector3(1.45f, 0, 0), 0.1f));
        // The sphere's near side is at 1.5, past the corner at 1.414. The hit above reaches in to
        // 1.35, which an unturned box, ending at 1, would miss.
        Assert.DoesNotContain(box, Physics.OverlapSphere(new Vector3(1.6f, 0, 0), 0.1f));
        Assert.Contains(ball, Physics.OverlapSphere(new Vector3(10, 0.55f, 0), 0.1f));
        Assert.DoesNotContain(ball, Physics.OverlapSphere(new Vector3(10, 0.65f, 0), 0.1f));
        var into = new Collider[1];
        // Both colliders are in range but the array has one slot, so the count returned is limited
        // by the array's length.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(5, 0, 0), 10f, into));
    }

    [Fact]
    public void Explosion_pushes_away_from_its_centre_with_linear_fall_off_and_lifts_with_the_upwards_modifier()
    {
        using var t = new TestHost(nameof(Explosion_pushes_away_from_its_centre_with_linear_fall_off_and_lifts_with_the_upwards_modifier));
        Rigidbody Body(Vector3 at, float mass = 1f)
        {
            var b = new GameObject("piece").AddComponent<Rigidbody>();
            b.transform.position = at;
            b.mass = mass;
            return b;
        }
        // An impulse changes velocity at once, so the results are read without stepping the host.
        // The bodies near and heavy share a position and differ only in mass: 4 / 1 against 4 / 4.
        // The body outside is 11 away, past the radius of 10, and gets nothing.
        var near = Body(new Vector3(2, 0, 0));
        var half = Body(new Vector3(0, 0, -5));
        var heavy = Body(new Vector3(2, 0, 0), mass: 4f);
        var outside = Body(new Vector3(0, 11, 0));
        foreach (var b in new[] { near, half, heavy, outside })
        {
            b.AddExplosionForce(5f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        }
        Assert.Equal(new Vector3(4f, 0, 0), near.velocity); // 5 x (1 - 2/10), along +x
        Assert.Equal(new Vector3(0, 0, -2.5f), half.velocity); // half the force at half the radius
        Assert.Equal(new Vector3(1f, 0, 0), heavy.velocity);
        Assert.Equal(Vector3.Zero, outside.velocity);

        var lifted = Body(new Vector3(2, 0, 0));
        // The modifier only tilts the push upwards: its strength is still 5 x (1 - 2/10) = 4.
        lifted.AddExplosionForce(5f, Vector3.Zero, 10f, 2f, ForceMode.VelocityChange);
        Assert.True(lifted.velocity.Y > 0f && lifted.velocity.X > 0f);
        Assert.Equal(4f, lifted.velocity.Length(), 4); // fall-off uses the true distance

        // A force acts over one step: 5 N on 1 kg for 0.02 s.
        var pushed = Body(new Vector3(0, 100, 0));
        pushed.useGravity = false;
        pushed.AddForce(new Vector3(5, 0, 0));
        t.Host.StepFrames(1, 0.02f);
        Assert.Equal(0.1f, pushed.velocity.X, 4);
        // The force was used up by the first step, so a second one adds nothing.
        t.Host.StepFrames(1, 0.02f);
        Assert.Equal(0.1f, pushed.velocity.X, 4);
    }

    [Fact]
    public void Bodies_fall_by_gravity_in_physics_steps_and_kinematic_ones_stay()
    {
        using var t = new TestHost(nameof(Bodies_fall_by_gravity_in_physics_steps_and_kinematic_ones_stay));
        var falling = new GameObject("falling").AddComponent<Rigidbody>();
        var still = new GameObject("still").AddComponent<Rigidbody>();
        still.isKinematic = true;
        // A kinematic body must ignore this impulse as well as gravity.
        still.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        falling.angularVelocity = new Vector3(0, MathF.PI, 0);
        // Without drag the spin stays at pi radians per second, which makes 180 degrees in one
        // second.
        falling.angularDrag = 0f;
        t.Host.StepSeconds(1f, 0.02f);
        Assert.Equal(-9.81f, falling.velocity.Y, 2);
        // Semi-implicit Euler: 50 steps of 0.02 s fall 9.81 x 0.02^2 x (1 + ... + 50).
        Assert.Equal(-9.81f * 0.0004f * 1275f, falling.transform.position.Y, 2);
        Assert.Equal(180f, falling.transform.eulerAngles.Y, 0);
        Assert.Equal(Vector3.Zero, still.transform.position);
        Assert.Equal(Vector3.Zero, still.velocity);
    }
}
