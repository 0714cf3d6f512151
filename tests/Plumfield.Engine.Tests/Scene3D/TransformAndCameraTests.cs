/*
 * Checks the 3D transform hierarchy, the Euler helpers and the camera against results worked out
 * by hand or reached by a second route, such as matrix against quaternion, or world to screen and
 * back. Tests that create game objects first open a TestHost and keep it until they end; the Euler
 * test needs only MathUtil. Node builds a posed object and Near compares vectors, while rotations
 * are compared through a quaternion dot product.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Engine.Tests.Scene3D;

public class TransformAndCameraTests
{
    /// <summary>
    /// The tolerance bounds the length of the difference vector, so errors on the three axes count
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The pose goes into the local properties once the parent is given, so it is relative to that
    /// parent. One number scales all three axes, which keeps a chain of nodes free of shear and
    /// lets a single component of lossyScale stand for all of them.
    /// </summary>
    private static GameObject Node(string name, Transform? parent, Vector3 position, Vector3 euler, float scale = 1f)
    {
        var go = GameObject.Create(name, parent);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = euler;
        go.transform.localScale = new Vector3(scale);
        return go;
    }

    [Fact]
    public void World_pose_of_a_nested_3D_chain_agrees_with_its_matrices_and_round_trips()
    {
        using var t = new TestHost(nameof(World_pose_of_a_nested_3D_chain_agrees_with_its_matrices_and_round_trips));
        var a = Node("a", null, new Vector3(1, 2, 3), new Vector3(0, 90, 0), 2f);
        // a doubles the offset (0, 0, 1) and turns it to (2, 0, 0), so b stands at (3, 2, 3) in
        // the world.
        var b = Node("b", a.transform, new Vector3(0, 0, 1), new Vector3(90, 0, 0));
        var c = Node("c", b.transform, new Vector3(0.5f, 0, 0), new Vector3(0, 0, 30), 0.5f);

        // a turns +z to +x; b, after a, turns its own +y toward +z before a's turn applies.
        Near(new Vector3(1, 2, 3) + new Vector3(2, 0, 0), b.transform.position);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.7f, 0.2f) })
        {
            // TransformNormal leaves out translation but keeps scale, so the scale is divided out
            // before the comparison with a pure rotation. Along this chain it is 2 * 1 * 0.5 = 1.
            var byMatrix = Vector3.TransformNormal(v, c.transform.localToWorldMatrix) / c.transform.lossyScale.X;
            Near(byMatrix, Vector3.Transform(v, c.transform.rotation));
        }

        // Setting world values through rotated and scaled parents reads back the same.
        var q = MathUtil.Euler(10, 20, 30);
        c.transform.rotation = q;
        c.transform.position = new Vector3(-4, 5, 6);
        Near(new Vector3(-4, 5, 6), c.transform.position);
        // q and -q are the same rotation, so only the size of the dot product counts: near 1 means
        // equal, whichever sign comes back.
        Assert.True(MathF.Abs(Quaternion.Dot(q, c.transform.rotation)) > 0.9999f);

        // A change above is seen below (the cached world matrix follows), and re-parenting keeps the world pose.
        var before = c.transform.position;
        // a has no parent, so its move reaches c neither turned nor scaled, as the same ten units
        // up.
        a.transform.position += new Vector3(0, 10, 0);
        Near(before + new Vector3(0, 10, 0), c.transform.position);
        var world = c.transform.position;
        var worldRot = c.transform.rotation;
        c.transform.SetParent(null, true);
        Near(world, c.transform.position);
        Assert.True(MathF.Abs(Quaternion.Dot(worldRot, c.transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void Rotate_turns_about_the_object_s_own_axes_and_LookAt_points_forward_at_the_target()
    {
        using var t = new TestHost(nameof(Rotate_turns_about_the_object_s_own_axes_and_LookAt_points_forward_at_the_target));
        var go = Node("o", null, Vector3.Zero, new Vector3(0, 0, 90));
        // After the first turn, right is world +y. Turning about the object's own y carries it to
        // -z, while turning about world y would leave it at +y, so the check tells the two apart.
        go.transform.Rotate(new Vector3(0, 90, 0)); // own y now lies along world -x
        Near(new Vector3(0, 0, -1), go.transform.right, 1e-4f);

        go.transform.position = new Vector3(0, 3, -8);
        go.transform.LookAt(new Vector3(2, 0, 1));
        Near(Vector3.Normalize(new Vector3(2, -3, 9)), go.transform.forward);
        // The forward direction alone leaves the roll open. A positive up.Y rules out hanging
        // upside down, and a level right vector rules out any tilt.
        Assert.True(go.transform.up.Y > 0f);
        Assert.True(MathF.Abs(go.transform.right.Y) < 1e-4f, "no roll");
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-35f, 170f, 95f)]
    [InlineData(80f, -120f, -60f)]
    public void Euler_angles_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // The angles themselves are not compared, because different triples can name one rotation;
        // the rotation is rebuilt from them instead.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathUtil.ToEuler(q)}");
        // Z first, then X, then Y.
        var composed = MathUtil.Euler(0, y, 0) * MathUtil.Euler(x, 0, 0) * MathUtil.Euler(0, 0, z);
        // In a quaternion product the right-hand factor acts first, which is why the z turn stands
        // last in the product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, composed)) > 0.99999f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Camera_projection_round_trips_and_keeps_the_usual_screen_axes(bool orthographic)
    {
        using var t = new TestHost(nameof(Camera_projection_round_trips_and_keeps_the_usual_screen_axes) + orthographic);
        var go = new GameObject("cam");
        go.transform.position = new Vector3(0, 2, -10);
        go.transform.LookAt(new Vector3(0, 0, 0));
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 4f;

        // The camera looks straight at the origin, so that point must land mid-screen, and its
        // depth equals the full distance, sqrt(4 + 100) or about 10.198.
        var ahead = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(Display.width / 2f, ahead.X, 2);
        Assert.Equal(Display.height / 2f, ahead.Y, 2);
        Assert.Equal(Vector3.Distance(go.transform.position, Vector3.Zero), ahead.Z, 3);

        // World +x shows to the right and world +y higher up (screen y grows upward).
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > ahead.X);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > ahead.Y);

        foreach (var p in new[] { new Vector3(1.5f, -0.5f, 2f), new Vector3(-3f, 1f, -2f), new Vector3(0.2f, 2.5f, 20f) })
        {
            // s.Z carries the depth, which ScreenToWorldPoint needs to pick one point on the line
            // of sight. The ray gets only X and Y, so only its direction can be checked.
            var s = cam.WorldToScreenPoint(p);
            Near(p, cam.ScreenToWorldPoint(s), 1e-3f);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // Measuring from the ray's own origin, not from the camera's position, keeps the check
            // valid for the orthographic case, where rays run parallel from different starting
            // points.
            var toPoint = p - ray.origin;
            Near(Vector3.Normalize(toPoint), ray.direction, 1e-3f);
        }

        // Depth runs from -1 at the near plane to 1 at the far plane.
        var vp = cam.worldToCameraMatrix * cam.projectionMatrix;
        float Depth(float d)
        {
            var clip = Vector4.Transform(new Vector4(go.transform.position + go.transform.forward * d, 1f), vp);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Depth(cam.nearClipPlane), 3);
        Assert.Equal(1f, Depth(cam.farClipPlane), 2);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_forgets_disabled_cameras()
    {
        using var t = new TestHost(nameof(Main_camera_prefers_the_tagged_one_and_forgets_disabled_cameras));
        var plain = new GameObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.main);
        // The tag is set in the initializer, so the object already carries it when the camera is
        // added.
        var tagged = new GameObject("main") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        // Both ways of dropping out are tried in turn: a disabled component hands the place back
        // to the untagged camera, then an inactive object leaves none.
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
        plain.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
