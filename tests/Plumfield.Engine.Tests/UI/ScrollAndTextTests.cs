/*
 * Checks scrolling and text layout in canvas units, by reading back rects and the draw calls kept
 * by RecordingBackend. The scroll tests share Build, which makes a long list in a viewport, and
 * Edges, which tells how far the content lies from the viewport's ends. The text tests use a fixed
 * width per character, so that line breaks and positions can be worked out by hand. Line and size
 * queries are read straight after a change, while drawn positions need a frame first.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.UI;

public class ScrollAndTextTests
{
    private sealed class ScrollView
    {
        public required ScrollRect Scroll { get; init; }
        public required RectTransform Viewport { get; init; }
        public required RectTransform Content { get; init; }
        public required List<Button> Items { get; init; }

        /// <summary>Content top and bottom relative to the viewport's top and bottom.</summary>
        public (float top, float bottom) Edges()
        {
            Span<Vector3> c = stackalloc Vector3[4];
            Span<Vector3> v = stackalloc Vector3[4];
            Content.GetWorldCorners(c);
            Viewport.GetWorldCorners(v);
            return (c[1].Y - v[1].Y, c[0].Y - v[0].Y);
        }
    }

    // A 600 x 800 viewport at (100, 100) with twenty 100-unit rows (2000 units of content).
    private static ScrollView Build(UiFixture f, ScrollRect.MovementType movement)
    {
        var viewport = UiFixture.Box<Image>("Viewport", f.Canvas.transform, 100, 100, 600, 800);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        var content = GameObject.CreateUI("Content", viewport.transform).rectTransform;
        // Anchored along the viewport's top edge with the pivot at the top, the content takes the
        // viewport's width and grows downwards as its height is set.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // Without expansion the rows keep their preferred 100 units, and the fitter sets the
        // content's height to their sum.
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var items = new List<Button>();
        for (int i = 0; i < 20; i++)
        {
            var row = GameObject.CreateUI("Row" + i, content);
            row.AddComponent<Image>();
            row.AddComponent<LayoutElement>().preferredHeight = 100;
            items.Add(row.AddComponent<Button>());
        }
        scroll.content = content;
        scroll.movementType = movement;
        // Layout runs within a frame, so one must pass before a caller reads the content's size.
        f.Frames();
        return new ScrollView { Scroll = scroll, Viewport = viewport.rectTransform, Content = content, Items = items };
    }

    /// <summary>
    /// Feeds one scroll step and runs the frame that consumes it. The pointer must already be over
    /// the viewport; a negative value moves towards the end of the list.
    /// </summary>
    private static void Wheel(UiFixture f, float notches)
    {
        Input.FeedScroll(new Vector2(0, notches));
        f.Frames();
    }

    [Fact]
    public void Wheel_scrolling_stops_at_both_ends()
    {
        using var f = new UiFixture();
        var v = Build(f, ScrollRect.MovementType.Elastic);
        Assert.Equal(2000f, v.Content.rect.height);
        // Build adds no mask, so this one must have come with the ScrollRect.
        Assert.True(v.Viewport.gameObject.GetComponent<RectMask2D>() is not null);
        Assert.Equal(1f, v.Scroll.verticalNormalizedPosition, 3);

        f.Move(300, 500);
        Wheel(f, 3); // already at the top
        Assert.Equal(0f, v.Edges().top, 3);

        Wheel(f, -2);
        // Two notches move 180 units, which is 90 a notch.
        Assert.Equal(180f, v.Edges().top, 3);
        // Thirty more notches would be 2700 units, far beyond the 1020 that are left, so the list
        // must stop exactly at its end even though its movement is elastic.
        for (int i = 0; i < 30; i++)
        {
            Wheel(f, -1);
        }
        Assert.Equal(0f, v.Edges().bottom, 3);
        Assert.Equal(0f, v.Scroll.verticalNormalizedPosition, 3);

        v.Scroll.verticalNormalizedPosition = 0.5f;
        // Half of the 1200 units of travel; the content moves at once, without a frame.
        Assert.Equal(600f, v.Edges().top, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_and_is_held_within_bounds()
    {
        using var f = new UiFixture();
        var v = Build(f, ScrollRect.MovementType.Clamped);
        int clicks = 0;
        v.Items[0].onClick.AddListener(() => clicks++);
        // Inertia is off so that the content stops where the pointer does and the distance can be
        // checked: 300 units of pointer give 300 of content.
        v.Scroll.inertia = false;

        f.Host.Drag(f.Screen(300, 300), f.Screen(300, 600), steps: 5); // pull up 300 units
        Assert.Equal(300f, v.Edges().top, 1);
        Assert.Equal(0, clicks);

        v.Scroll.inertia = true;
        // This drag takes the top from 300 to 800, and inertia has to cover the last 400 units to
        // the end. The drag back below likewise covers 700 of 1200 and leaves 500 to inertia.
        f.Host.Drag(f.Screen(300, 300), f.Screen(300, 800), steps: 5);
        f.Frames(120); // inertia runs out against the end
        Assert.Equal(0f, v.Edges().bottom, 1);

        f.Host.Drag(f.Screen(300, 800), f.Screen(300, 100), steps: 5);
        f.Frames(120);
        Assert.Equal(0f, v.Edges().top, 1);

        // Back at the start, the first row spans y 800..900, so this tap lands on it.
        f.Tap(300, 850); // a tap without movement still clicks the row
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Elastic_overscroll_springs_back()
    {
        using var f = new UiFixture();
        var v = Build(f, ScrollRect.MovementType.Elastic);
        f.Down(300, 300);
        f.Move(300, 250);
        f.Move(300, 100); // pulling down past the top
        // The pointer went 200 units down while the list was at its start. The content must follow
        // past the edge, but by less than those 200.
        Assert.True(v.Edges().top < -1f);
        Assert.True(v.Edges().top > -200f, "rubber band gives less than the pointer moved");
        f.Up(300, 100);
        f.Frames(60);
        Assert.Equal(0f, v.Edges().top, 1);
    }

    [Fact]
    public void Text_wraps_aligns_and_fits()
    {
        using var f = new UiFixture();
        // The headless backend measures 0.52 of the size per character.
        var text = UiFixture.Box<Text>("label", f.Canvas.transform, 100, 100, 300, 200);
        text.fontSize = 40;
        text.text = "hello world again";
        // All 17 characters take 353.6 units, more than the 300 there are, while "hello world"
        // takes 228.8 and fits.
        Assert.Equal(new[] { "hello world", "again" }, text.GetLines());
        // The preferred width is that of the text unwrapped, but the preferred height counts the
        // two wrapped lines of 40.
        Assert.Equal(17 * 40 * 0.52f, text.preferredWidth, 2);
        Assert.Equal(80f, text.preferredHeight, 2);

        text.alignment = TextAnchor.MiddleCenter;
        f.Frames();
        var first = f.Backend.Texts[0];
        Assert.Equal("hello world", first.text);
        Assert.Equal(20f, first.size, 3); // 40 canvas units at half scale
        float lineWidth = 11 * 40 * 0.52f;
        Assert.Equal((100 + (300 - lineWidth) / 2) * 0.5f, first.pos.X, 2);
        // Screen y points down from 960. The box's top is at 300 and the centred block starts 60
        // below it, at 240 units or 120 pixels up, which gives 840.
        Assert.Equal(960 - (100 + 100 + 40) * 0.5f, first.pos.Y, 2); // block of 80 centred in 200

        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(text.GetLines());

        text.rectTransform.sizeDelta = new Vector2(300, 40);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = 60;
        // 300 / (17 * 0.52) is about 33.9, so 33 is the largest whole size. Two lines would fit
        // the height of 40 only at 20 or less, so one larger line wins.
        Assert.Equal(33, text.cachedFontSize); // the largest size at which one line of 17 characters fits 300
        Assert.Single(text.GetLines());

        text.resizeTextForBestFit = false;
        text.text = "one\ntwo\nthree";
        Assert.Equal(new[] { "one" }, text.GetLines()); // truncated to the rect's height
    }

    [Fact]
    public void Tabular_figures_put_every_digit_in_a_cell_of_the_zeros_width()
    {
        using var f = new UiFixture();
        // A font whose 1 is narrow, whose 4 is wide and whose colon is narrower still.
        f.Backend.CharWidth = static ch => ch switch { '1' => 0.25f, '4' => 0.75f, ':' => 0.2f, _ => 0.5f };
        var text = UiFixture.Box<Text>("timer", f.Canvas.transform, 100, 100, 400, 100);
        text.fontSize = 40;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "01:41";
        float plain = text.preferredWidth;
        Assert.Equal(40 * (0.5f + 0.25f * 2 + 0.75f + 0.2f), plain, 2);

        text.tabularFigures = true;
        // The four digits count 0.5 each whatever their own width, while the colon keeps its 0.2:
        // 88 units against 78 before.
        Assert.Equal(40 * (0.5f * 4 + 0.2f), text.preferredWidth, 2);
        f.Frames();
        // Drawn digit by digit at half scale: cells of 10 screen units, each digit centred in its cell (the 4
        // reaching past its cell evenly), the colon as it is.
        var drawn = f.Backend.Texts.Select(t => (t.text, x: t.pos.X - f.Backend.Texts[0].pos.X)).ToArray();
        Assert.Equal(new[] { "0", "1", ":", "4", "1" }, drawn.Select(d => d.text));
        // Cells start at 0, 10, 24 and 34, with the 4-wide colon at 20. A 1 is 5 wide and sits 2.5
        // into its cell, at 12.5 and 36.5; the 4 is 15 wide and starts 2.5 before its cell, at
        // 21.5.
        Assert.Equal(new[] { 0f, 12.5f, 20f, 21.5f, 36.5f }, drawn.Select(d => d.x));

        // Text without digits is drawn in one piece.
        text.text = "FREE";
        f.Backend.Reset();
        f.Frames();
        Assert.Equal("FREE", Assert.Single(f.Backend.Texts).text);
    }

    /// <summary>
    /// Sets the same characters once as a string and once from a reused buffer, on two boxes of
    /// equal size, and expects equal lines, sizes and draw calls. The cases cover wrapping,
    /// repeated spaces, mixed line ends, an address, digits and the empty text.
    /// </summary>
    [Fact]
    public void Characters_set_from_a_span_lay_out_and_draw_as_the_same_string_does()
    {
        using var f = new UiFixture();
        f.Backend.CharWidth = static ch => ch switch { '1' => 0.25f, ':' => 0.2f, ' ' => 0.3f, _ => 0.5f };
        Text Make(string name, float y) => UiFixture.Box<Text>(name, f.Canvas.transform, 20, y, 260, 400);
        var byString = Make("string", 0);
        var bySpan = Make("span", 500);
        // Must hold the longest case; the rest of it is filled with '#' so that reading past the
        // span would show up in the text.
        var buffer = new char[80];
        string[] cases =
        [
            "hello world again and again",
            "  two  spaces\r\nthen a line\nand\r\n\nmore\r",
            "Address: https://example.org/plumfield/details?page=1&x=2",
            "VIP ACTIVE: 3d 23:59:39",
            "1.25K",
            "",
            "0",
        ];
        foreach (bool tabular in new[] { false, true })
        {
            foreach (var c in cases)
            {
                byString.tabularFigures = bySpan.tabularFigures = tabular;
                byString.text = c;
                // Left-over characters of a longer text stay in the buffer past the span.
                buffer.AsSpan().Fill('#');
                c.CopyTo(buffer);
                bySpan.SetText(buffer.AsSpan(0, c.Length));
                Assert.Equal(c, bySpan.text);
                Assert.Equal(c.Length, bySpan.textLength);
                Assert.Equal(byString.GetLines(), bySpan.GetLines());
                Assert.Equal(byString.preferredWidth, bySpan.preferredWidth);
                Assert.Equal(byString.preferredHeight, bySpan.preferredHeight);
                f.Backend.Reset();
                f.Frames();
                // The string's box is drawn lower on the screen (y down) than the span's, 250 pixels apart.
                var drawn = f.Backend.Texts.GroupBy(t => t.pos.Y > 735f).ToDictionary(g => g.Key, g => g.Select(t => (t.text, t.pos.X, t.pos.Y - (g.Key ? 250f : 0f))).ToArray());
                Assert.Equal(c.Length > 0, drawn.ContainsKey(true));
                // The empty text draws nothing, so neither group exists and two empty arrays are
                // compared.
                Assert.Equal(drawn.GetValueOrDefault(true) ?? [], drawn.GetValueOrDefault(false) ?? []);
            }
        }
    }

    [Fact]
    public void A_long_address_wraps_before_its_separators_and_a_plain_long_word_where_the_line_is_full()
    {
        using var f = new UiFixture();
        // 0.52 of 40 per character: 14 characters fit 300 units.
        var text = UiFixture.Box<Text>("message", f.Canvas.transform, 100, 100, 300, 400);
        text.fontSize = 40;
        text.text = "Address: https://example.org/plumfield/details?page=1&x=2";
        // "/details?page=" would fit with its 14 characters, but "=1" would then be split after
        // the separator, so the break falls before "=".
        Assert.Equal(new[] { "Address:", "https://", "example.org", "/plumfield", "/details?page", "=1&x=2" }, text.GetLines());
        text.text = "Abcdefghijklmnopqrstuvwxyz";
        Assert.Equal(new[] { "Abcdefghijklmn", "opqrstuvwxyz" }, text.GetLines());
    }
}
