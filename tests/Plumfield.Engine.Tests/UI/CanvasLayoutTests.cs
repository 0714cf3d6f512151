/*
 * Checks where the UI engine puts rectangles, from the canvas's fit to the window down to nested
 * layout groups. Each test builds a small tree in a UiFixture and compares positions and sizes
 * with numbers worked out by hand. Anchors and pivots are read back at once, while the tests of
 * layout groups call f.Frames() first, because the groups place their children during a frame.
 * Expected values are in canvas units, y up, unless TopLeftInParent has turned them into offsets
 * down from the parent's top-left corner or they come from recorded draws in screen pixels.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// Corners are numbered clockwise from the bottom left: 0 bottom-left, 1 top-left, 2 top-right,
    /// 3 bottom-right. The index must stay within 0 to 3.
    /// </summary>
    private static Vector2 Corner(RectTransform rt, int i)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2(c[i].X, c[i].Y);
    }

    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, and each offset is half of what is left
    /// over. For 1080 x 1080 that is min(1, 0.5625) = 0.5625, so the canvas is 607.5 pixels wide
    /// and each bar is (1080 - 607.5) / 2 = 236.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]          // same shape: no bars
    [InlineData(1080, 1080, 0.5625f, 236.25f, 0f)] // square: bars left and right
    [InlineData(1080, 3840, 1f, 0f, 960f)]        // taller: bars top and bottom
    public void Canvas_maps_reference_rect_uniformly_with_letterbox(int w, int h, float scale, float offX, float offY)
    {
        using var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(offX, offY), f.Canvas.screenOffset);
        // The canvas keeps its 1080 x 1920 reference size at the origin whatever the window; only
        // the mapping to the screen differs between the cases.
        Assert.Equal(new RectF(0, 0, 1080, 1920), new RectF(Corner(f.Canvas.rectTransform, 0).X, Corner(f.Canvas.rectTransform, 0).Y, f.Canvas.rectTransform.rect.width, f.Canvas.rectTransform.rect.height));
        var p = new Vector2(300, 1500);
        var screen = f.Canvas.CanvasToScreen(p);
        Assert.Equal(new Vector2(offX + 300 * scale, offY + 1500 * scale), screen);
        // The round trip is compared by distance because scaling and unscaling floats need not
        // give back the exact point.
        Assert.True(Vector2.Distance(p, f.Canvas.ScreenToCanvas(screen)) < 1e-3f);
    }

    [Fact]
    public void Resizing_the_window_changes_the_mapping_not_the_canvas()
    {
        using var f = new UiFixture();
        var img = UiFixture.Box<Image>("img", f.Canvas.transform, 0, 0, 1080, 1920);
        f.Frames();
        // The last recorded draw is the full-canvas image, so its extremes are the canvas edges on
        // screen: 1080 units at scale 0.5 give 540 pixels.
        var first = f.Backend.Triangles[^1].verts;
        Assert.Equal(0f, first.Min(v => v.position.X), 3);
        Assert.Equal(540f, first.Max(v => v.position.X), 3);

        // Height now limits the scale to 1080 / 1920 = 0.5625. The canvas is 607.5 pixels wide,
        // starting at (1920 - 607.5) / 2 = 656.25 and ending at 1263.75.
        f.Host.Resize(1920, 1080);
        // Drops the draws recorded at the old size, so that the vertices read next can only come
        // from the resized window.
        f.Backend.Reset();
        f.Frames();
        var verts = f.Backend.Triangles[^1].verts;
        Assert.Equal(656.25f, verts.Min(v => v.position.X), 3);
        Assert.Equal(1263.75f, verts.Max(v => v.position.X), 3);
        Assert.Equal(0f, verts.Min(v => v.position.Y), 3);
        Assert.Equal(1080f, verts.Max(v => v.position.Y), 3);
        Assert.Equal(new Vector2(1080, 1920), img.canvas!.rectTransform.rect.Size);
    }

    [Fact]
    public void Anchors_pivot_stretch_and_nesting_place_rects()
    {
        using var f = new UiFixture();
        var parent = UiFixture.Rect("parent", f.Canvas.transform, 40, 100, 1000, 500);

        var stretched = GameObject.CreateUI("stretch", parent).rectTransform;
        // The insets come off the parent's 1000 x 500: 1000 - 10 - 30 = 960 wide and 500 - 20 - 40
        // = 440 high. The lower left corner moves in from (40, 100) to (50, 120).
        stretched.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Vector2(960, 440), stretched.rect.Size);
        Assert.Equal(new Vector2(50, 120), Corner(stretched, 0));
        Assert.Equal(new Vector2(1010, 560), Corner(stretched, 2));

        // No anchors are set here, so the expected corner also pins the default: anchored at the
        // parent's centre, (40 + 500, 100 + 250) = (540, 350).
        var pivoted = GameObject.CreateUI("pivot", parent).rectTransform;
        pivoted.pivot = new Vector2(1, 0);
        pivoted.sizeDelta = new Vector2(100, 50);
        Assert.Equal(new Vector2(540, 350), Corner(pivoted, 3)); // bottom-right at the parent's centre

        var topRight = GameObject.CreateUI("tr", stretched).rectTransform;
        // With anchors and pivot all at the top right, anchoredPosition is the offset between the
        // two top-right corners: (1010 - 5, 560 - 5) = (1005, 555).
        topRight.anchorMin = topRight.anchorMax = Vector2.One;
        topRight.pivot = Vector2.One;
        topRight.sizeDelta = new Vector2(20, 20);
        topRight.anchoredPosition = new Vector2(-5, -5);
        Assert.Equal(new Vector2(1005, 555), Corner(topRight, 2));

        parent.localScale = new Vector3(2, 2, 1); // scales about the parent's pivot (its bottom-left)
        // Before scaling, the corner lay 1005 - 40 = 965 right of and 555 - 100 = 455 above the
        // pivot. Both distances double, which shows that scale passes through the stretched rect
        // to its child.
        Assert.Equal(new Vector2(40 + 965 * 2, 100 + 455 * 2), Corner(topRight, 2));
    }

    /// <summary>
    /// Subtracts the two top-left corners and flips y, so a larger Y means further down. The
    /// child's parent must be a RectTransform or the cast throws.
    /// </summary>
    private static Vector2 TopLeftInParent(RectTransform child)
    {
        var parent = (RectTransform)child.parent!;
        var d = Corner(child, 1) - Corner(parent, 1);
        return new Vector2(d.X, -d.Y);
    }

    /// <summary>
    /// Each array is a flat list of column, row pairs, cell i at [2 * i] and [2 * i + 1], with rows
    /// counted from the top. Five cells in two columns need three rows, so the vertical case fills
    /// three cells down the first column before starting the second.
    /// </summary>
    public static TheoryData<GridLayoutGroup.Corner, GridLayoutGroup.Axis, int[]> GridCases => new()
    {
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, [0, 0, 1, 0, 0, 1, 1, 1, 0, 2] },
        { GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, [1, 0, 0, 0, 1, 1, 0, 1, 1, 2] },
        { GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, [0, 2, 1, 2, 0, 1, 1, 1, 0, 0] },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, [0, 0, 0, 1, 0, 2, 1, 0, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells_by_start_corner_and_axis(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int[] colRow)
    {
        using var f = new UiFixture();
        var container = UiFixture.Rect("grid", f.Canvas.transform, 0, 0, 1000, 1000);
        var grid = container.gameObject.AddComponent<GridLayoutGroup>();
        // The arguments run left, right, top, bottom, so the block starts 5 in and 7 down. The
        // start corner only changes the order of filling: even LowerLeft keeps the block at that
        // place.
        grid.padding = new RectOffset(5, 0, 7, 0);
        grid.cellSize = new Vector2(200, 100);
        grid.spacing = new Vector2(10, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.startCorner = corner;
        grid.startAxis = axis;
        var cells = Enumerable.Range(0, 5).Select(i => GameObject.CreateUI("cell" + i, container).rectTransform).ToList();
        f.Frames();
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(new Vector2(200, 100), cells[i].rect.Size);
            // One step is the cell plus the spacing: 200 + 10 = 210 across and 100 + 20 = 120
            // down. Column 1, row 2 is therefore expected at (215, 247).
            var expected = new Vector2(5 + colRow[2 * i] * 210, 7 + colRow[2 * i + 1] * 120);
            Assert.True(Vector2.Distance(expected, TopLeftInParent(cells[i])) < 1e-3f, $"cell {i}: {TopLeftInParent(cells[i])} != {expected}");
        }
    }

    [Fact]
    public void Grid_child_alignment_centres_the_block_and_reports_its_size()
    {
        using var f = new UiFixture();
        var container = UiFixture.Rect("grid", f.Canvas.transform, 0, 0, 1000, 1000);
        var grid = container.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 100);
        grid.spacing = new Vector2(10, 20);
        // constraintCount is left at its default; the expected width of 410 holds only if that
        // default is two columns.
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var cells = Enumerable.Range(0, 3).Select(i => GameObject.CreateUI("c" + i, container).rectTransform).ToList();
        f.Frames();
        // block 410 x 220 in 1000 x 1000
        Assert.Equal(new Vector2(295, 390), TopLeftInParent(cells[0]));
        // The margins are (1000 - 410) / 2 = 295 and (1000 - 220) / 2 = 390, and the second row is
        // 120 lower. The lone third cell starts at the block's left edge, since the block is
        // centred and not each row.
        Assert.Equal(new Vector2(295, 510), TopLeftInParent(cells[2]));
        Assert.Equal(410f, grid.preferredWidth, 3);
        Assert.Equal(220f, grid.preferredHeight, 3);
    }

    [Fact]
    public void Vertical_layout_stacks_children_and_rebuilds_on_changes()
    {
        using var f = new UiFixture();
        var container = UiFixture.Rect("list", f.Canvas.transform, 0, 0, 400, 1000);
        var v = container.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 10, 20, 20);
        v.spacing = 5;
        // With this on, the spare height would be shared among the children and they would not
        // stay at 100.
        v.childForceExpandHeight = false;
        var items = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var rt = GameObject.CreateUI("item" + i, container).rectTransform;
            rt.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            items.Add(rt);
        }
        f.Frames();
        // Each top is the one before plus height and spacing: 20, then 20 + 105 = 125, then 230.
        Assert.Equal(new[] { 20f, 125f, 230f }, items.Select(r => TopLeftInParent(r).Y));
        Assert.All(items, r => Assert.Equal(new Vector2(380, 100), r.rect.Size));
        // Padding counts towards the preferred height: 20 + 3 * 100 + 2 * 5 + 20 = 350.
        Assert.Equal(330f + 20f, v.preferredHeight, 3);

        // An inactive child must give up both its place and its spacing, so the second item moves
        // up to the top padding.
        items[0].gameObject.SetActive(false);
        f.Frames();
        Assert.Equal(20f, TopLeftInParent(items[1]).Y);

        container.sizeDelta = new Vector2(600, 1000);
        f.Frames();
        // The width follows the container, less the side padding: 600 - 10 - 10 = 580.
        Assert.Equal(580f, items[1].rect.width);

        v.childAlignment = TextAnchor.LowerLeft;
        f.Frames();
        // Aligned to the bottom, the stack ends at the lower padding, so the last item's top is at
        // 880.
        Assert.Equal(1000f - 20f - 100f, TopLeftInParent(items[2]).Y);
    }

    [Fact]
    public void Horizontal_layout_shares_extra_width_by_flexibility()
    {
        using var f = new UiFixture();
        var container = UiFixture.Rect("row", f.Canvas.transform, 0, 0, 1000, 100);
        var h = container.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Left on, this would also give the inflexible child a share of the spare width.
        h.childForceExpandWidth = false;
        h.spacing = 10;
        var a = GameObject.CreateUI("a", container).rectTransform;
        var b = GameObject.CreateUI("b", container).rectTransform;
        var la = a.gameObject.AddComponent<LayoutElement>();
        la.preferredWidth = 200;
        var lb = b.gameObject.AddComponent<LayoutElement>();
        lb.preferredWidth = 100;
        lb.flexibleWidth = 1;
        f.Frames();
        Assert.Equal(200f, a.rect.width);
        // After the preferred widths and the gap, 1000 - 200 - 100 - 10 = 690 is left. Only b is
        // flexible, so it takes it all: 100 + 690 = 790.
        Assert.Equal(790f, b.rect.width);
        Assert.Equal(210f, TopLeftInParent(b).X);
    }

    [Fact]
    public void A_group_inside_a_plain_child_of_another_group_is_laid_out_too()
    {
        // page (vertical group) > card (no group) > row (horizontal group) > chips: the row is its own
        // layout root and must not be taken as settled by the page's rebuild.
        using var f = new UiFixture();
        var page = UiFixture.Rect("page", f.Canvas.transform, 0, 0, 1000, 1000);
        page.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        var card = GameObject.CreateUI("card", page).rectTransform;
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = 300;
        var row = UiFixture.Rect("row", card, 0, 0, 600, 100);
        row.gameObject.AddComponent<HorizontalLayoutGroup>();
        var chips = Enumerable.Range(0, 3).Select(i => GameObject.CreateUI("chip" + i, row).rectTransform).ToList();
        f.Frames();
        // The chips have no size of their own and split the row's 600 evenly into 200 each. These
        // positions appear only if the row's group ran, as nothing else sets them.
        Assert.Equal(new[] { 0f, 200f, 400f }, chips.Select(c => TopLeftInParent(c).X));
        Assert.All(chips, c => Assert.Equal(new Vector2(200, 100), c.rect.Size));
    }

    [Fact]
    public void Content_size_fitter_grows_to_its_layout()
    {
        using var f = new UiFixture();
        var content = UiFixture.Rect("content", f.Canvas.transform, 0, 0, 300, 10);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        // The fitter writes the group's preferred height back to the rect, so the starting height
        // of 10 is replaced by 4 * 50 = 200.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++)
        {
            GameObject.CreateUI("i" + i, content).AddComponent<LayoutElement>().preferredHeight = 50;
        }
        f.Frames();
        Assert.Equal(200f, content.rect.height);
        // Adding a child has to mark the layout for rebuilding by itself; the test only runs
        // another frame before expecting 250.
        GameObject.CreateUI("more", content).AddComponent<LayoutElement>().preferredHeight = 50;
        f.Frames();
        Assert.Equal(250f, content.rect.height);
    }
}
