/*
 * Drives the UI by simulated key presses and checks which element holds the focus, when the focus
 * ring is drawn and what gets pressed. Tests place buttons with Btn, send keys with Key and read
 * the result from the current KeyboardNavigation through Nav. The first key only reveals the
 * focus; later ones move it or submit. Cells stands in for a widget with a cursor of its own, and
 * the last test checks the outline that PictureOutline reads from a picture's pixels.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.UI;

public class KeyboardNavigationTests
{
    /// <summary>
    /// Looked up again at each use, so it must be read while a fixture is alive.
    /// </summary>
    private static KeyboardNavigation Nav => KeyboardNavigation.current!;

    /// <summary>
    /// The button shares its object with the image, and a click adds the name to the log. Without a
    /// log, clicks leave no trace.
    /// </summary>
    private static Button Btn(Transform parent, string name, float x, float y, float w, float h, List<string>? log = null)
    {
        var img = UiFixture.Box<Image>(name, parent, x, y, w, h);
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => log?.Add(name));
        return b;
    }

    /// <summary>
    /// Tests assert straight after this without f.Frames(), so they rely on PressKey having handled
    /// the key and drawn the result when it returns.
    /// </summary>
    private static void Key(UiFixture f, KeyCode key) => f.Host.PressKey(key);

    // The ring is the one untextured draw of hundreds of vertices.
    private static bool IsRing((Plumfield.Engine.Graphics.Texture2D? tex, Plumfield.Engine.Graphics.ScreenVertex[] verts) t) => t.tex is null && t.verts.Length > 500;

    /// <summary>A three-by-two grid of cells moved over by the arrows; Submit logs the cell.</summary>
    private sealed class Cells : FocusRegion
    {
        public readonly List<RectTransform> cells = new();
        public readonly List<string> log = new();
        /// <summary>
        /// Index into cells, row by row from the top: at = row * 3 + column, so 4 is the middle of
        /// the bottom row.
        /// </summary>
        public int at;

        public override RectTransform? cursor => cells.Count > 0 ? cells[at] : null;

        /// <summary>
        /// Returning false means the step would leave the grid; the cursor stays where it is and
        /// the navigation looks for a stop outside the region. Any direction other than left, right
        /// or up counts as down.
        /// </summary>
        public override bool Move(MoveDirection d)
        {
            int col = at % 3, row = at / 3;
            (col, row) = d switch
            {
                MoveDirection.Left => (col - 1, row),
                MoveDirection.Right => (col + 1, row),
                MoveDirection.Up => (col, row - 1),
                _ => (col, row + 1),
            };
            if (col < 0 || col > 2 || row < 0 || row > 1)
            {
                return false;
            }
            at = row * 3 + col;
            return true;
        }

        public override void Submit() => log.Add("cell " + at);

        public override void OnFocusExit() => log.Add("exit");
    }

    [Fact]
    public void Tab_walks_in_reading_order_arrows_go_to_the_nearest_that_way_and_Enter_presses()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var root = f.Canvas.transform;
        var a = Btn(root, "A", 100, 1500, 300, 150, log);
        // B sits 20 units higher than A, yet A is expected first: reading order treats such a
        // small offset as the same row and goes left to right.
        var b = Btn(root, "B", 600, 1520, 300, 150, log);
        var c = Btn(root, "C", 100, 1000, 300, 150, log);
        var d = Btn(root, "D", 600, 1000, 300, 150, log);
        var off = Btn(root, "Off", 100, 500, 300, 150, log);
        off.interactable = false;
        f.Frames();
        Assert.DoesNotContain(f.Backend.Triangles, IsRing);

        // The first key shows the ring on the largest stop (ties: reading order) and moves nothing.
        Key(f, KeyCode.Down);
        Assert.True(Nav.showsFocus);
        Assert.Same(a, Nav.focused);
        Assert.Contains(f.Backend.Triangles, IsRing);

        Key(f, KeyCode.Tab);
        Assert.Same(b, Nav.focused);
        Key(f, KeyCode.Tab);
        Assert.Same(c, Nav.focused);
        Key(f, KeyCode.Tab);
        Assert.Same(d, Nav.focused);
        Key(f, KeyCode.Tab); // wraps, skipping the disabled button
        Assert.Same(a, Nav.focused);
        // Shift has to be held while Tab is pressed to walk backwards, here wrapping from A to D.
        // It is released again so that the later keys arrive without it.
        Input.FeedKeyState(KeyCode.LeftShift, true);
        Key(f, KeyCode.Tab);
        Input.FeedKeyState(KeyCode.LeftShift, false);
        Assert.Same(d, Nav.focused);

        Key(f, KeyCode.Up);
        Assert.Same(b, Nav.focused);
        Key(f, KeyCode.Left);
        Assert.Same(a, Nav.focused);
        Key(f, KeyCode.Left); // nothing further left
        Assert.Same(a, Nav.focused);
        // C lies straight below A, so it wins over D, which is just as far down but off to the
        // side.
        Key(f, KeyCode.Down);
        Assert.Same(c, Nav.focused);
        Key(f, KeyCode.Enter);
        Key(f, KeyCode.Space);
        // Enter and Space each pressed the focused button once.
        Assert.Equal(new[] { "C", "C" }, log);

        // The pointer hides the ring; Enter then presses nothing, the next arrow shows the same focus again.
        f.Move(900, 200);
        f.Frames();
        Assert.False(Nav.showsFocus);
        // Discards the draws made while the ring was still showing, which would otherwise satisfy
        // IsRing.
        f.Backend.Reset();
        f.Frames();
        Assert.DoesNotContain(f.Backend.Triangles, IsRing);
        Key(f, KeyCode.Enter);
        Assert.Equal(2, log.Count);
        Key(f, KeyCode.Right);
        // D is to the right of C, so staying on C proves that this arrow only brought the ring
        // back.
        Assert.Same(c, Nav.focused);

        Nav.spaceSubmits = false;
        Key(f, KeyCode.Space);
        // C is focused with the ring showing, so only the switched-off setting keeps Space from
        // pressing it.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Nothing_under_a_pop_up_or_a_group_closed_to_the_pointer_takes_the_focus_and_it_comes_back_after()
    {
        using var f = new UiFixture();
        var root = f.Canvas.transform;
        var under = Btn(root, "Under", 100, 1500, 300, 150);
        var grouped = UiFixture.Rect("Group", root, 0, 0, 1080, 600);
        var group = grouped.gameObject.AddComponent<CanvasGroup>();
        var inGroup = Btn(grouped, "InGroup", 600, 100, 300, 150);
        var popup = f.NewCanvas("Popups", sortingOrder: 10);
        // The dim spans y 800 to 1920 on a canvas sorted above the first. It covers "Under" at
        // 1500 but not the group's button at 100.
        var dim = UiFixture.Box<Image>("Dim", popup.transform, 0, 800, 1080, 1120);
        var ok = Btn(dim.transform, "OK", 300, 300, 400, 150);
        dim.gameObject.SetActive(false);
        f.Frames();

        Key(f, KeyCode.Tab);
        Assert.Same(under, Nav.focused);
        // Closing the group to raycasts and making it non-interactable are tried one at a time,
        // since either alone must remove its button from the stops. No frame runs in between, so
        // CurrentStops has to work from the present state.
        group.blocksRaycasts = false;
        Assert.Equal(new Behaviour[] { under }, Nav.CurrentStops());
        group.blocksRaycasts = true;
        group.interactable = false;
        Assert.Equal(new Behaviour[] { under }, Nav.CurrentStops());
        group.interactable = true;

        // The pop-up's dim covers "Under" but not the group's button, which the pointer could still press.
        dim.gameObject.SetActive(true);
        f.Frames();
        // No key was pressed: the focus moves by itself once its button is covered.
        Assert.Same(ok, Nav.focused);
        Assert.Equal(new Behaviour[] { ok, inGroup }, Nav.CurrentStops());
        // "Under" is the only button above OK, and it is covered, so the focus has nowhere to go.
        Key(f, KeyCode.Up);
        Assert.Same(ok, Nav.focused);

        dim.gameObject.SetActive(false);
        f.Frames();
        Assert.Same(under, Nav.focused);
    }

    [Fact]
    public void A_button_scrolled_out_of_its_view_counts_and_is_scrolled_into_view_when_focused()
    {
        using var f = new UiFixture();
        var scrollRt = UiFixture.Rect("Scroll", f.Canvas.transform, 100, 600, 800, 600);
        var viewport = UiFixture.Rect("Viewport", scrollRt, 0, 0, 800, 600);
        viewport.gameObject.AddComponent<Image>();
        viewport.gameObject.AddComponent<RectMask2D>();
        // At y = -1400 the 2000-high content has its top level with the 600-high viewport's top.
        // Rows 0 and 1 are fully in view, row 2 is cut by the lower edge and the rest lie below
        // it.
        var content = UiFixture.Rect("Content", viewport, 0, -1400, 800, 2000);
        var scroll = scrollRt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        var rows = Enumerable.Range(0, 8).Select(i => Btn(content, "Row" + i, 50, 1800 - i * 250, 700, 200)).ToArray();
        f.Frames();

        Key(f, KeyCode.Down);
        Assert.Same(rows[0], Nav.focused);
        for (int i = 1; i < rows.Length; i++)
        {
            // Each step must reach the very next row, though most rows are still clipped when the
            // key arrives.
            Key(f, KeyCode.Down);
            Assert.Same(rows[i], Nav.focused);
        }
        // Row 7 starts 1150 units below the viewport, so it can only end up inside if focusing it
        // scrolled the content.
        var shown = FocusGeometry.ScreenRect(rows[^1].gameObject.rectTransform);
        var view = FocusGeometry.ScreenRect(viewport);
        Assert.True(shown.yMin >= view.yMin && shown.yMax <= view.yMax, $"{shown} inside {view}");
    }

    [Fact]
    public void A_region_moves_its_own_cursor_and_hands_the_focus_on_at_its_edge()
    {
        using var f = new UiFixture();
        var root = f.Canvas.transform;
        var area = UiFixture.Rect("Board", root, 90, 700, 900, 600);
        var cells = area.gameObject.AddComponent<Cells>();
        for (int i = 0; i < 6; i++)
        {
            // Canvas y points up, so 1 - i / 3 puts cells 0 to 2 in the upper row, matching the
            // row order Move uses.
            var cell = UiFixture.Box<Image>("Cell" + i, area, i % 3 * 300, (1 - i / 3) * 300, 290, 290);
            var inside = cell.gameObject.AddComponent<Button>(); // a crate: the region's, not a stop of its own
            cells.cells.Add(cell.rectTransform);
        }
        cells.preferredFocus = true;
        var below = Btn(root, "Below", 700, 200, 300, 150);
        var large = Btn(root, "Large", 0, 1500, 1080, 300);
        f.Frames();

        Key(f, KeyCode.Right);
        Assert.Same(cells, Nav.focused);
        // Stops are listed from top to bottom, with the whole region as a single entry.
        Assert.Equal(new Behaviour[] { large, cells, below }, Nav.CurrentStops());
        Key(f, KeyCode.Right);
        Key(f, KeyCode.Down);
        // The first Right only revealed the focus and left the cursor at 0. The second took it to
        // 1, and Down to 1 + 3 = 4.
        Assert.Equal(4, cells.at);
        Key(f, KeyCode.Enter);
        Assert.Equal(new[] { "cell 4" }, cells.log);

        Key(f, KeyCode.Down); // off the bottom row to the button below
        Assert.Same(below, Nav.focused);
        Assert.Equal("exit", cells.log[^1]);
        Key(f, KeyCode.Up);
        Assert.Same(cells, Nav.focused);
        Key(f, KeyCode.Escape);
        // Escape does not take the focus out of the region.
        Assert.Same(cells, Nav.focused);
    }

    [Theory]
    [InlineData(30f, 30f)] // a disc of radius 30 in a 100-pixel picture
    [InlineData(40f, 12f)] // a tile of half-size 40 with corners of 12
    public void The_ring_reads_a_pictures_margins_and_corners_from_its_pixels(float half, float corner)
    {
        var px = new byte[100 * 100 * 4];
        for (int y = 0; y < 100; y++)
        {
            for (int x = 0; x < 100; x++)
            {
                // Measures how far the pixel's centre lies beyond the inner square of half-size
                // half - corner; within corner of that square it is opaque. For the tile the inner
                // half-size is 28: pixel (85, 85) is 7.5 out on both axes, 10.6 in all, and
                // opaque, while (87, 87) is 13.4 out and clear. For the disc the square shrinks to
                // the centre point.
                float dx = MathF.Max(0f, MathF.Abs(x + 0.5f - 50f) - (half - corner));
                float dy = MathF.Max(0f, MathF.Abs(y + 0.5f - 50f) - (half - corner));
                // Only the alpha byte of the four is set, so the outline has to come from opacity
                // and not from colour.
                px[(y * 100 + x) * 4 + 3] = MathF.Sqrt(dx * dx + dy * dy) <= corner ? (byte)255 : (byte)0;
            }
        }
        var sprite = new Plumfield.Engine.Graphics.Sprite(new Plumfield.Engine.Graphics.Texture2D(100, 100, px));

        var o = PictureOutline.Of(sprite)!.Value;

        // Margins are fractions of the picture's side: (50 - 30) / 100 = 0.2 for the disc and 0.1
        // for the tile. The tolerances allow 1.5 pixels for a margin and 2.5 for the radius,
        // because the edge falls on whole pixels.
        float margin = (50f - half) / 100f;
        Assert.All(new[] { o.left, o.right, o.top, o.bottom }, m => Assert.InRange(m, margin - 0.015f, margin + 0.015f));
        Assert.InRange(o.radius * 100f, corner - 2.5f, corner + 2.5f);
    }
}
