/*
 * Checks the geometry that MeshBuilder produces and the way 3D draws are ordered, grouped,
 * coloured and measured on screen. The mesh tests walk the vertex and triangle arrays directly,
 * and one also projects them through a Camera. The pass test swaps a logging OrderBackend into the
 * static RenderOutput.Backend, steps one frame and reads back what was drawn. The screen rect and
 * band tests skip rendering: they fill a Frame3D by hand with a camera's matrices and compare its
 * answers with their own projection or with simpler frames.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.Scene3D;

public class MeshAndPassTests
{
    public static TheoryData<string> Meshes => new() { "box", "sphere", "cylinder", "ring", "quad" };

    /// <summary>
    /// The quad has no arm of its own: it falls to the default, as would a mistyped name.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "sphere" => MeshBuilder.Sphere(0.5f),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f),
        "ring" => MeshBuilder.RingSegment(0.5f, 1.5f, 0.3f, 10f, 30f),
        _ => MeshBuilder.Quad(),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Built_meshes_are_valid_and_every_triangle_faces_along_its_normals(string kind)
    {
        var mesh = Make(kind);
        // Validity comes first, because the loop below indexes the arrays without checks.
        Assert.True(mesh.IsValid(out var problem), problem);
        var v = mesh.vertices;
        var n = mesh.normals;
        var tri = mesh.triangles;
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
        for (int i = 0; i < tri.Length; i += 3)
        {
            // For a triangle (0,0,0), (1,0,0), (0,1,0) whose normals point to -z, the cross
            // product is (0,0,1) and its dot product with them is negative, as required.
            var cross = Vector3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]);
            // A triangle with almost no area gives a cross product of no dependable direction. The
            // limit applies to the squared length, so it stands for a length of 1e-6.
            if (cross.LengthSquared() < 1e-12f)
            {
                continue; // a sliver at a sphere's pole
            }
            // The sum is not normalised, since only the sign of the dot product matters.
            var normal = n[tri[i]] + n[tri[i + 1]] + n[tri[i + 2]];
            // Clockwise seen from the side the normal points to: the cross product points the other way.
            Assert.True(Vector3.Dot(cross, normal) < 0f, $"{kind} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Faces_turned_to_the_camera_run_counter_clockwise_on_screen()
    {
        // The GPU keeps counter-clockwise triangles; the camera's view must hand it front faces that way.
        using var t = new TestHost(nameof(Faces_turned_to_the_camera_run_counter_clockwise_on_screen));
        var go = new GameObject("cam");
        go.transform.position = new Vector3(1, 3, -6);
        // The position must be set first, as the direction to look in depends on it.
        go.transform.LookAt(Vector3.Zero);
        var cam = go.AddComponent<Camera>();
        var mesh = MeshBuilder.Box(Vector3.One);
        int front = 0;
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var b = mesh.vertices[mesh.triangles[i + 1]];
            var c = mesh.vertices[mesh.triangles[i + 2]];
            // A face is turned to the camera when the camera lies on the normal's side of its
            // plane. Any point of the face will do for this, so the first corner is used.
            bool facing = Vector3.Dot(mesh.normals[mesh.triangles[i]], go.transform.position - a) > 0f;
            var sa = cam.WorldToScreenPoint(a);
            var sb = cam.WorldToScreenPoint(b);
            var sc = cam.WorldToScreenPoint(c);
            // Twice the signed area on screen, positive for counter-clockwise with y up: (0,0),
            // (1,0), (0,1) gives 1.
            float cross = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            // This checks both ways: faces turned away must not come out positive either.
            Assert.Equal(facing, cross > 0f);
            front += facing ? 1 : 0;
        }
        // From (1, 3, -6) the +x, +y and -z faces show, two triangles each.
        Assert.Equal(6, front); // three faces of a box seen from a corner
    }

    [Fact]
    public void Ring_segment_vertices_lie_inside_its_sector()
    {
        var mesh = MeshBuilder.RingSegment(0.5f, 1.5f, 0.3f, 10f, 30f);
        // The mesh carries a description of its sector, and the last check in the loop ties the
        // two together: the closest point of a solid to a point within it is that point itself.
        var s = mesh.ringSector!.Value;
        foreach (var p in mesh.vertices)
        {
            float r = new Vector2(p.X, p.Z).Length();
            // Swapping the usual arguments of Atan2 measures from +z toward +x. The segment starts
            // at 10 and is 30 wide, hence the range 10 to 40, with a little slack for rounding.
            float angle = MathF.Atan2(p.X, p.Z) * MathUtil.Rad2Deg;
            Assert.InRange(r, 0.5f - 1e-4f, 1.5f + 1e-4f);
            Assert.InRange(angle, 10f - 1e-3f, 40f + 1e-3f);
            Assert.InRange(p.Y, 0f, 0.3f);
            Assert.True(Vector3.Distance(p, s.ClosestPoint(p)) < 1e-5f);
        }
    }

    /// <summary>A backend that only notes the order of canvas and 3D draws.</summary>
    private sealed class OrderBackend : IRenderBackend
    {
        public List<string> Log { get; } = new();
        public Frame3D? Last { get; private set; }
        public bool IsHeadless => false;
        public Vector2 ScreenSize => new(Display.width, Display.height);
        public void Clear(Color color) => Log.Add("clear");
        /// <summary>
        /// The texture's name is what tells the canvases apart in the log; a draw without a texture
        /// is logged as "ui:".
        /// </summary>
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<ScreenVertex> vertices) => Log.Add("ui:" + (texture?.name ?? ""));
        public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) { }
        /// <summary>
        /// A made-up measure of half the size per character: four characters at size 20 give 40 by
        /// 20.
        /// </summary>
        public Vector2 MeasureText(Font font, string text, float size, float spacing) => new(text.Length * size / 2f, size);
        public void BeginClip(RectF screenRect) { }
        public void EndClip() { }
        public void ReleaseTexture(Texture2D texture) { }
        public bool SaveScreenshot(string path) => false;

        public void Draw3D(Frame3D frame)
        {
            Log.Add("3d");
            Last = frame;
        }
    }

    [Fact]
    public void The_3D_pass_draws_between_background_canvases_and_the_rest_with_shared_meshes_in_one_group()
    {
        using var t = new TestHost(nameof(The_3D_pass_draws_between_background_canvases_and_the_rest_with_shared_meshes_in_one_group));
        var backend = new OrderBackend();
        // The backend is static and outlives this test, so the finally block must replace it even
        // when an assertion fails.
        RenderOutput.Backend = backend;
        try
        {
            // The front canvas is created first, so the expected order can only come from
            // sortingOrder, not from creation. The negative order puts "back" behind the 3D pass.
            foreach (var (name, order) in new[] { ("front", 5), ("back", -1) })
            {
                var root = GameObject.CreateUI(name);
                root.AddComponent<Canvas>().sortingOrder = order;
                var img = GameObject.CreateUI("img", root.transform);
                img.rectTransform.Stretch();
                img.AddComponent<RawImage>().texture = new Texture2D(1, 1) { name = name };
            }
            var cam = new GameObject("cam") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -10);
            cam.backgroundColor = Color.red;

            var mesh = MeshBuilder.RingSegment(0.5f, 1.5f, 0.3f, 0f, 30f);
            var shared = new Material("shared");
            var block = new MaterialPropertyBlock();
            for (int i = 0; i < 24; i++)
            {
                var part = new GameObject("part" + i);
                part.AddComponent<MeshFilter>().sharedMesh = mesh;
                var r = part.AddComponent<MeshRenderer>();
                r.sharedMaterial = shared;
                // Each part gets its own red, i / 24, to show that differing colours do not split
                // the group.
                block.SetColor(Material.ColorProperty, new Color(i / 24f, 0, 0));
                r.SetPropertyBlock(block);
            }
            var odd = new GameObject("odd");
            odd.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(1f);
            // Same material but another mesh and no property block: it needs a second group and
            // takes the material's own colour, white here.
            odd.AddComponent<MeshRenderer>().sharedMaterial = shared;

            t.Host.StepFrames(1);
            Assert.Equal(new[] { "clear", "ui:back", "3d", "ui:front" }, backend.Log);
            var frame = backend.Last!;
            // 24 ring parts and one sphere, drawn as one group per mesh.
            Assert.Equal(25, frame.drawCount);
            Assert.Equal(2, frame.batches.Count);
            var rings = frame.batches.Single(b => b.mesh == mesh);
            Assert.Equal(24, rings.Count);
            // Colours stay in step with the draws: the last entry belongs to part23.
            Assert.Equal(new Color(23 / 24f, 0, 0), rings.colors[23]);
            Assert.Equal(Color.white, frame.batches.Single(b => b.mesh != mesh).colors[0]);
        }
        finally
        {
            RenderOutput.Backend = new NullRenderBackend();
        }
    }

    [Fact]
    public void Property_blocks_override_the_shared_colour_for_one_renderer_and_clear_back_to_it()
    {
        using var t = new TestHost(nameof(Property_blocks_override_the_shared_colour_for_one_renderer_and_clear_back_to_it));
        var shared = new Material { color = Color.blue };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        // A renderer without a block of its own leaves the given one empty.
        a.GetPropertyBlock(block);
        Assert.True(block.isEmpty);
        block.SetColor(Material.ColorProperty, Color.green);
        a.SetPropertyBlock(block);
        Assert.Equal(Color.green, a.drawColor);
        Assert.Equal(Color.blue, b.drawColor);
        Assert.Equal(Color.blue, shared.color);

        // Null removes the block, so the draw colour falls back to the shared material.
        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock());
        Assert.Equal(Color.blue, a.drawColor);

        // Asking for the renderer's own material copies it; the shared one stays as it was.
        b.material.color = Color.red;
        Assert.Equal(Color.blue, shared.color);
        Assert.Equal(Color.red, b.drawColor);
    }

    [Fact]
    public void The_screen_rect_of_a_frame_holds_what_it_draws_and_is_unbounded_behind_the_camera()
    {
        using var t = new TestHost(nameof(The_screen_rect_of_a_frame_holds_what_it_draws_and_is_unbounded_behind_the_camera));
        var go = new GameObject("cam");
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        var frame = new Frame3D { view = cam.worldToCameraMatrix, projection = cam.projectionMatrix };
        // With nothing drawn the rect is there but empty, which differs from null, the answer for
        // a frame that cannot be bounded.
        Assert.Equal(0f, frame.ScreenRect(540, 960)!.Value.width);

        var box = MeshBuilder.Box(Vector3.One);
        frame.Add(box, null, true, Matrix4x4.CreateTranslation(2, 0, 0), Color.white);
        frame.Add(box, null, true, Matrix4x4.CreateTranslation(-1, 1, 0), Color.white);
        var rect = frame.ScreenRect(540, 960)!.Value;
        // Every corner of both boxes lands inside, and the rect is no wider than they are.
        foreach (var centre in new[] { new Vector3(2, 0, 0), new Vector3(-1, 1, 0) })
        {
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c choose the side on x, y and z: c = 5 gives (+0.5, -0.5,
                // +0.5).
                var p = centre + new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                // System.Numerics multiplies row vectors from the left, so the view comes before
                // the projection.
                var clip = Vector4.Transform(new Vector4(p, 1), frame.view * frame.projection);
                // Clip space runs from -1 to 1 with y up, pixels from the top left with y down.
                // The centre maps to (270, 480), and a y of 1 after the division to 0.
                float x = (clip.X / clip.W * 0.5f + 0.5f) * 540, y = (0.5f - clip.Y / clip.W * 0.5f) * 960;
                Assert.InRange(x, rect.xMin - 0.01f, rect.xMax + 0.01f);
                Assert.InRange(y, rect.yMin - 0.01f, rect.yMax + 0.01f);
            }
        }
        // The size limits catch a rect that is merely the whole screen. It must straddle x = 270
        // because the boxes stand on both sides of the middle.
        Assert.True(rect.width is > 50 and < 400 && rect.height is > 50 and < 400 && rect.xMin < 270 && rect.xMax > 270, $"rect {rect.x} {rect.y} {rect.width} {rect.height}");
        Assert.True(rect.yMax < 480 + 60, "the boxes are at and above the middle of the screen");

        // The camera is at z = -10 and this box spans -12.5 to -11.5. One such draw is enough to
        // lose the bound, though the other two are in view.
        frame.Add(box, null, true, Matrix4x4.CreateTranslation(0, 0, -12), Color.white);
        Assert.Null(frame.ScreenRect(540, 960));
    }

    [Fact]
    public void Screen_bands_are_as_wide_as_the_draws_reaching_into_each_and_give_up_behind_the_camera()
    {
        using var t = new TestHost(nameof(Screen_bands_are_as_wide_as_the_draws_reaching_into_each_and_give_up_behind_the_camera));
        var go = new GameObject("cam");
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        var frame = new Frame3D { view = cam.worldToCameraMatrix, projection = cam.projectionMatrix };
        var box = MeshBuilder.Box(Vector3.One);
        // A small box up left and a wide one low down: each band holds only the boxes that reach into it.
        var small = Matrix4x4.CreateTranslation(-2, 3, 0);
        var wide = Matrix4x4.CreateScale(6, 1, 1) * Matrix4x4.CreateTranslation(0, -3, 0);
        frame.Add(box, null, true, small, Color.white);
        frame.Add(box, null, true, wide, Color.white);
        const int band = 16;
        const float pad = 3f;
        // 960 pixels in bands of 16 make 60 entries, each band i having its left end in lo and its
        // right end in hi.
        var lo = new float[60];
        var hi = new float[60];
        Assert.True(frame.ScreenBands(540, 960, band, pad, lo, hi));

        RectF Alone(Matrix4x4 world)
        {
            // Measuring each box in a frame of its own gives the expected extents through
            // ScreenRect, which the test before this one checks by projection.
            var only = new Frame3D { view = frame.view, projection = frame.projection };
            only.Add(box, null, true, world, Color.white);
            return only.ScreenRect(540, 960)!.Value;
        }
        var a = Alone(small);
        var b = Alone(wide);
        for (int i = 0; i < 60; i++)
        {
            float y0 = i * band, y1 = y0 + band;
            // The padding counts vertically too: band 3 covers 48 to 64, and a box starting at 66
            // reaches up to 63 and so belongs to it.
            bool inA = a.yMax + pad > y0 && a.yMin - pad < y1, inB = b.yMax + pad > y0 && b.yMin - pad < y1;
            if (!inA && !inB)
            {
                // An empty band is marked by a right end that does not exceed the left.
                Assert.True(hi[i] <= lo[i], $"band {i} is empty");
                continue;
            }
            // A box outside the band contributes the far screen edge, 540 for the minimum and 0
            // for the maximum, so it cannot affect the result.
            float want0 = MathF.Min(inA ? a.xMin : 540f, inB ? b.xMin : 540f) - pad;
            float want1 = MathF.Max(inA ? a.xMax : 0f, inB ? b.xMax : 0f) + pad;
            // The padded ends are held to the screen: a box starting at x = 2 gives -1, which
            // becomes 0.
            Assert.Equal(Math.Max(0f, want0), lo[i], 2);
            Assert.Equal(Math.Min(540f, want1), hi[i], 2);
        }
        // Makes sure the loop had something to compare: some band in the upper half, the first 30,
        // is not empty, and the two boxes differ clearly in width.
        Assert.True(hi.Take(30).Zip(lo.Take(30)).Any(p => p.First > p.Second) && b.width > a.width * 3, "the small box is above the middle, the wide one below");

        frame.Add(box, null, true, Matrix4x4.CreateTranslation(0, 0, -12), Color.white);
        // Here false plays the part that null plays for ScreenRect, and the arrays are not read
        // afterwards.
        Assert.False(frame.ScreenBands(540, 960, band, pad, lo, hi));
    }
}
