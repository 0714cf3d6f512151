/*
 * Checks what the UI sends to the renderer: the meshes images build, and the order, colours, clips
 * and positions of the recorded draws. Mesh tests call GetMesh directly and work in the image's
 * own units. Tests of a whole canvas run f.Frames() and then read the lists in f.Backend, which
 * are in screen pixels with y down. The fixture's window is 540 x 960, so one canvas unit is half
 * a pixel there.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Sums half the cross product of each index triple. The absolute value ignores winding, and
    /// overlapping triangles count twice, so a mesh that doubles up fails the area checks. A mesh
    /// without indices gives 0.
    /// </summary>
    private static float Area(VertexHelper vh)
    {
        float area = 0f;
        var v = vh.vertices;
        var idx = vh.indices;
        for (int i = 0; i < idx.Count; i += 3)
        {
            Vector2 a = v[idx[i]].position, b = v[idx[i + 1]].position, c = v[idx[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        }
        return area;
    }

    /// <summary>
    /// The radial amounts are multiples of an eighth on a square, where the sweep ends at a corner
    /// or the middle of a side and the area is exactly proportional. For 0.125 it is one triangle
    /// of 100 * 100 / 2 = 5000, an eighth of 40000.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0.3f, 0)]
    [InlineData(Image.FillMethod.Vertical, 0.7f, 1)]
    [InlineData(Image.FillMethod.Radial360, 0.125f, 0)]
    [InlineData(Image.FillMethod.Radial360, 0.25f, 1)]
    [InlineData(Image.FillMethod.Radial360, 0.625f, 2)]
    [InlineData(Image.FillMethod.Radial360, 0.875f, 3)]
    [InlineData(Image.FillMethod.Radial360, 0f, 0)]
    public void Filled_image_covers_its_fill_amount(Image.FillMethod method, float amount, int origin)
    {
        using var f = new UiFixture();
        var img = UiFixture.Box<Image>("fill", f.Canvas.transform, 0, 0, 200, 200);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        Assert.Equal(200f * 200f * amount, Area(img.GetMesh()), 1);
    }

    [Fact]
    public void Fill_origins_and_direction_choose_the_covered_side()
    {
        using var f = new UiFixture();
        var img = UiFixture.Box<Image>("fill", f.Canvas.transform, 0, 0, 200, 100);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        // Filling from the right keeps the last quarter of 200 units, x 150 to 200.
        img.fillOrigin = (int)Image.OriginHorizontal.Right;
        img.fillAmount = 0.25f;
        var xs = img.GetMesh().vertices.Select(v => v.position.X).ToList();
        Assert.Equal(150f, xs.Min());
        Assert.Equal(200f, xs.Max());
        // The texture is cropped with the shape rather than squeezed into it: the left edge of the
        // visible quarter samples u = 0.75.
        Assert.Equal(0.75f, img.GetMesh().vertices.Min(v => v.uv.X), 4);

        // A quarter radial fill from the bottom, clockwise, sweeps into the left half.
        img.fillMethod = Image.FillMethod.Radial360;
        // The fill amount is still 0.25 from above, and x = 100 is the middle of the rect.
        img.fillOrigin = (int)Image.Origin360.Bottom;
        img.fillClockwise = true;
        Assert.True(img.GetMesh().vertices.All(v => v.position.X <= 100f + 1e-3f));
        img.fillClockwise = false;
        Assert.True(img.GetMesh().vertices.All(v => v.position.X >= 100f - 1e-3f));
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_shrinks_them_when_too_small()
    {
        using var f = new UiFixture();
        var img = UiFixture.Box<Image>("panel", f.Canvas.transform, 0, 0, 300, 100);
        img.SetRounded(20);
        var mesh = img.GetMesh();
        // Nine patches of two triangles each make 54 indices. The area below is still the full
        // 30000, so the rounding does not come from the geometry.
        Assert.Equal(9 * 6, mesh.currentIndexCount);
        Assert.Contains(mesh.vertices, v => MathF.Abs(v.position.X - 20f) < 1e-3f);
        Assert.Equal(300f * 100f, Area(mesh), 1);

        img.rectTransform.sizeDelta = new Vector2(20, 100); // narrower than both corners
        Assert.Equal(20f, img.GetMesh().vertices.Max(v => v.position.X), 3);
        // Two corners of 20 need 40 units but only 20 are there, so each shrinks to 10 and they
        // meet in the middle.
        Assert.Contains(img.GetMesh().vertices, v => MathF.Abs(v.position.X - 10f) < 1e-3f);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        using var f = new UiFixture();
        var img = UiFixture.Box<Image>("pic", f.Canvas.transform, 0, 0, 400, 100);
        // A 2:1 picture in a 400 x 100 rect is limited by the height, which makes it 100 high and
        // 200 wide.
        img.sprite = Sprite.Create(new Texture2D(20, 10));
        img.preserveAspect = true; // pivot (0, 0): aligned left
        var xs = img.GetMesh().vertices.Select(v => v.position.X).ToList();
        Assert.Equal(0f, xs.Min());
        Assert.Equal(200f, xs.Max());
    }

    [Fact]
    public void Canvas_draws_in_hierarchy_order_skipping_hidden_parts_and_multiplying_group_alpha()
    {
        using var f = new UiFixture();
        var parent = UiFixture.Box<Image>("parent", f.Canvas.transform, 0, 0, 500, 500);
        parent.color = new Color(1, 0, 0, 1);
        var child = UiFixture.Box<Image>("child", parent.transform, 0, 0, 100, 100);
        child.color = new Color(0, 1, 0, 0.8f);
        var hidden = UiFixture.Box<Image>("hidden", parent.transform, 0, 0, 100, 100);
        hidden.gameObject.SetActive(false);
        var disabled = UiFixture.Box<Image>("disabled", parent.transform, 0, 0, 100, 100);
        disabled.enabled = false;
        var sibling = UiFixture.Box<Image>("sibling", f.Canvas.transform, 0, 0, 100, 100);
        sibling.color = new Color(0, 0, 1, 1);
        // The group's alpha multiplies into its own graphic and its descendants: 1 * 0.5 for the
        // parent and 0.8 * 0.5 = 0.4 for the child. The sibling lies outside the group and keeps
        // 1.
        parent.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        f.Frames();

        // An image has one colour, so its first vertex stands for the whole draw. The count of
        // three also proves that the inactive and the disabled image drew nothing.
        var drawn = f.Backend.Triangles.Select(t => t.verts[0].color).ToList();
        Assert.Equal(3, drawn.Count);
        Assert.Equal(new Color(1, 0, 0, 0.5f), drawn[0]);
        Assert.Equal(0.4f, drawn[1].a, 4);
        Assert.Equal(new Color(0, 0, 1, 1), drawn[2]);

        // Screen pixels are y down: the canvas's bottom edge is the window's last row.
        var verts = f.Backend.Triangles[2].verts;
        Assert.Equal(960f, verts.Max(v => v.position.Y));
        // The sibling is 100 units high, which is 50 pixels, so its top row is 960 - 50 = 910.
        Assert.Equal(910f, verts.Min(v => v.position.Y));
        for (int i = 0; i < verts.Length; i += 3)
        {
            Vector2 a = verts[i].position, b = verts[i + 1].position, c = verts[i + 2].position;
            // With y down, a negative cross product means counter-clockwise to the eye; zero lets
            // degenerate triangles pass.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) <= 0f, "counter-clockwise on screen");
        }
    }

    [Fact]
    public void Nested_masks_clip_to_the_intersection_and_restore_the_outer_clip()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Box<Image>("outer", f.Canvas.transform, 0, 0, 400, 400);
        outer.gameObject.AddComponent<RectMask2D>();
        var inner = UiFixture.Box<Image>("inner", outer.transform, 200, 200, 400, 400);
        inner.gameObject.AddComponent<Mask>();
        UiFixture.Box<Image>("content", inner.transform, 0, 0, 50, 50);
        f.Frames();
        var clips = f.Backend.Clips;
        var canvasClip = new RectF(0, 0, 540, 960);
        // Each clip is cleared, recorded as null, before the next one is set. The inner mask spans
        // 200 to 600 on both axes and the outer ends at 400, leaving 200 to 400: x 100 to 200 and
        // y 960 - 200 = 760 to 860 on screen.
        Assert.Equal(new RectF?[]
        {
            canvasClip, null,
            new RectF(0, 760, 200, 200), null,   // outer: canvas (0..400) -> screen x 0..200, y 760..960
            new RectF(100, 760, 100, 100), null, // inner clipped to the outer
            new RectF(0, 760, 200, 200), null,   // back to the outer
            canvasClip, null,
        }, clips);
    }

    [Fact]
    public void Shadow_and_outline_draw_offset_copies_behind_the_graphic()
    {
        using var f = new UiFixture();
        var text = UiFixture.Box<Text>("label", f.Canvas.transform, 100, 100, 400, 100);
        text.text = "Hi";
        text.gameObject.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.5f);
        var img = UiFixture.Box<Image>("img", f.Canvas.transform, 0, 0, 100, 100);
        img.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(10, -10);
        f.Frames();
        // The outline draws four tinted copies and the label itself comes last, on top of them.
        Assert.Equal(5, f.Backend.Texts.Count);
        Assert.All(f.Backend.Texts.Take(4), t => Assert.Equal(new Color(0, 0, 0, 0.5f), t.color));
        Assert.Equal(Color.white, f.Backend.Texts[4].color);
        Assert.Equal(2, f.Backend.Triangles.Count);
        // The shadow is the first of the two draws, and its 10 units to the right are 5 pixels.
        Assert.Equal(f.Backend.Triangles[1].verts.Min(v => v.position.X) + 5f, f.Backend.Triangles[0].verts.Min(v => v.position.X), 3);
    }

    [Fact]
    public void Canvases_draw_after_render_handlers_added_later()
    {
        using var f = new UiFixture();
        UiFixture.Box<Image>("img", f.Canvas.transform, 0, 0, 100, 100);
        f.Frames();
        var order = new List<string>();
        // The handler tells its place in the frame by whether any triangles have been recorded
        // yet, so leftovers from an earlier frame would mislead it.
        f.Host.Runtime.Render += () => order.Add(f.Backend.Triangles.Count == 0 ? "world" : "world-after-ui");
        f.Frames(); // the new handler ran after the UI this once
        // Clears the draws and the entry of the transitional frame, leaving only the next frame's
        // evidence.
        f.Backend.Reset();
        order.Clear();
        f.Frames();
        Assert.Equal(new[] { "world" }, order);
    }
}
