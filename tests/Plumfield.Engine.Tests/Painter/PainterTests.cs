/*
 * Pins down what the painter puts into its pixels, one feature per test: edge coverage, blending,
 * gradients, transforms, fill rules, strokes, clips, layers, images, text and PNG output. Each
 * test draws a small scene whose result can be worked out by hand and reads it back with GetPixel,
 * as floats, or with ToRgba, as bytes in row order. Colours are in straight alpha throughout, so a
 * half-transparent red keeps a red of 1. The two Near helpers supply the tolerance for rounding.
 */
using System.IO.Compression;
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;
using P = Plumfield.Engine.Painting.Painter;

namespace Plumfield.Engine.Tests.Painter;

public class PainterTests
{
    /// <summary>
    /// The default tolerance of 0.02 is about 5 steps of 255.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 0.02f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} got {actual}");

    private static void Near(Color expected, Color actual, float tolerance = 0.02f)
    {
        Near(expected.r, actual.r, tolerance);
        Near(expected.g, actual.g, tolerance);
        Near(expected.b, actual.b, tolerance);
        Near(expected.a, actual.a, tolerance);
    }

    /// <summary>
    /// A pixel's alpha equals the share of its square that the shape covers. With w = 10.5, column
    /// 10 spans 10 to 11 and is half covered, giving 0.5; with w = 10 the rectangle ends where that
    /// column starts, giving 0.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 10f, 10, 5, 0.5f)] // right edge through the middle of a column
    [InlineData(10.25f, 10f, 10, 5, 0.25f)]
    [InlineData(10f, 4.5f, 5, 4, 0.5f)] // bottom edge through the middle of a row
    [InlineData(10f, 10f, 9, 9, 1f)]
    [InlineData(10f, 10f, 10, 5, 0f)]
    public void Rect_edges_cover_pixels_by_area(float w, float h, int px, int py, float alpha)
    {
        var p = new P(16, 16);
        p.FillRect(0, 0, w, h, Color.white);
        Near(alpha, p.GetPixel(px, py).a);
    }

    [Fact]
    public void Circle_coverage_sums_to_its_area_and_edges_are_soft()
    {
        var p = new P(64, 64);
        p.FillCircle(32, 32, 20, Color.white);
        // Adding up the alpha of all pixels gives the covered area. For radius 20 that is about
        // 1257, and the test allows 0.5 %, or about 6 pixels.
        float sum = 0f;
        int partial = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                float a = p.GetPixel(x, y).a;
                sum += a;
                if (a > 0.05f && a < 0.95f)
                {
                    partial++;
                }
            }
        }
        Near(MathF.PI * 400f, sum, MathF.PI * 400f * 0.005f);
        // The outline is about 126 px long, so soft edges give a count of that order, while hard
        // edges would give none.
        Assert.InRange(partial, 60, 200);
    }

    /// <summary>
    /// Each row holds the colour below, the colour on top and the result. In the third row alpha is
    /// 0.5 + 0.5 * 0.5 = 0.75, and white's share of the colour is 0.5 / 0.75 = 2/3.
    /// </summary>
    public static TheoryData<Color, Color, Color> Blends => new()
    {
        // source over transparent keeps the source colour, no dark fringe
        { Color.clear, new Color(1, 0, 0, 0.5f), new Color(1, 0, 0, 0.5f) },
        // half red over opaque blue
        { Color.blue, new Color(1, 0, 0, 0.5f), new Color(0.5f, 0, 0.5f, 1f) },
        // half white over half black: alpha 0.75, colour weighted by contribution
        { new Color(0, 0, 0, 0.5f), new Color(1, 1, 1, 0.5f), new Color(2f / 3f, 2f / 3f, 2f / 3f, 0.75f) },
        // opaque source replaces
        { Color.green, Color.red, Color.red },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Blending_is_source_over_in_straight_alpha(Color under, Color over, Color expected)
    {
        var p = new P(4, 4);
        p.Clear(under);
        p.FillRect(0, 0, 4, 4, over);
        Near(expected, p.GetPixel(1, 1));
        var bytes = p.ToRgba();
        // Reads the red byte of pixel (1, 1) in a picture 4 wide, allowing one step for rounding.
        Assert.Equal(expected.R8, bytes[(1 * 4 + 1) * 4], 1f);
    }

    [Fact]
    public void Anti_aliased_edges_on_transparent_keep_their_colour()
    {
        var p = new P(32, 32);
        // The fractional radius leaves many pixels partly covered, which are the ones this test is
        // about.
        p.FillCircle(16, 16, 10.3f, Color.Hex("#FFCC66"));
        var bytes = p.ToRgba();
        for (int i = 0; i < bytes.Length; i += 4)
        {
            byte a = bytes[i + 3];
            // Looks at edge pixels only. At very low alpha too little precision may be left to
            // judge the colour, and close to 255 the pixel is as good as solid.
            if (a is > 8 and < 250)
            {
                // Only alpha may fall towards the edge. Premultiplied bytes would fail here, with
                // a red near 128 at half coverage.
                Assert.InRange((int)bytes[i], 0xFF - 2, 0xFF);
                Assert.InRange((int)bytes[i + 1], 0xCC - 2, 0xCC + 2);
                Assert.InRange((int)bytes[i + 2], 0x66 - 2, 0x66 + 2);
            }
        }
    }

    [Fact]
    public void Gradients_hit_their_end_colours_and_pad_beyond()
    {
        var p = new P(100, 40);
        // The gradient runs from x = 10 to 90, so columns before and after it take the end
        // colours. The centre of column 50 lies at (50.5 - 10) / 80, just past the middle, which
        // gives an even mix.
        p.FillRect(0, 0, 100, 20, new LinearGradient(10, 0, 90, 0, Color.red, Color.blue));
        Near(Color.red, p.GetPixel(0, 5));
        Near(Color.red, p.GetPixel(9, 5), 0.03f);
        Near(new Color(0.5f, 0, 0.5f, 1), p.GetPixel(50, 5), 0.03f);
        Near(Color.blue, p.GetPixel(90, 5), 0.03f);
        Near(Color.blue, p.GetPixel(99, 5));

        p.FillRect(0, 20, 100, 20, new RadialGradient(50, 30, 8, Color.white, Color.black));
        // The pixel's centre is about 0.7 px from the gradient's centre, or 0.09 of the radius of
        // 8, hence the wider tolerance.
        Near(Color.white, p.GetPixel(50, 30), 0.1f);
        // At 20 px from the centre this is far beyond the radius, so the last colour continues.
        Near(Color.black, p.GetPixel(70, 30));

        // A stop fading to transparent interpolates without darkening.
        var q = new P(100, 4);
        q.FillRect(0, 0, 100, 4, new LinearGradient(0, 0, 100, 0, Color.white, Color.white.WithAlpha(0f)));
        var mid = q.GetPixel(50, 1);
        Near(1f, mid.r);
        Near(0.5f, mid.a, 0.03f);
    }

    [Fact]
    public void Transform_stack_scales_rotates_and_restores()
    {
        var p = new P(40, 40);
        p.Save();
        // Translate comes first, so the offset is in pixels, and the unit square then covers 10 to
        // 15 in both directions.
        p.Translate(10, 10);
        p.Scale(5);
        p.FillRect(0, 0, 1, 1, Color.red); // pixels 10..14
        p.Rotate(90); // clockwise on screen: +x turns to +y
        // The unit x axis is 5 px long and now points down, so it ends at (10, 10 + 5). Rounding
        // removes the float error of the rotation.
        Assert.Equal(new Vector2(10, 15), Vector2.Round(p.ToDevice(new Vector2(1, 0))));
        p.Restore();
        // Back in plain pixels, this square lies at the origin and not at (10, 10).
        p.FillRect(0, 0, 2, 2, Color.blue);

        Near(1f, p.GetPixel(10, 10).r);
        Near(1f, p.GetPixel(14, 14).r);
        Assert.Equal(0f, p.GetPixel(15, 15).a);
        Assert.Equal(0f, p.GetPixel(9, 12).a);
        Near(Color.blue, p.GetPixel(1, 1));
        Assert.Equal(Matrix3x2.Identity, p.transform);
        // The one Save has been used up, so a further Restore has nothing to return to and must
        // throw.
        Assert.Throws<InvalidOperationException>(p.Restore);
    }

    [Fact]
    public void Fill_rules_differ_on_overlaps_and_nested_contours()
    {
        // Both squares run the same way round, so the inner one is enclosed twice: non-zero fills
        // it and even-odd leaves a hole.
        var square = new VectorPath().AddRect(0, 0, 20, 20).AddRect(5, 5, 10, 10);
        // The points are joined so that the lines cross. The centre (20, 20) is enclosed twice and
        // depends on the rule, while the tip at (20, 8) is enclosed once and is filled either way.
        var star = new Vector2[] { new(10, 38), new(20, 2), new(30, 38), new(2, 16), new(38, 16) };
        foreach (var (rule, filled) in new[] { (FillRule.NonZero, true), (FillRule.EvenOdd, false) })
        {
            var p = new P(40, 40);
            p.FillPath(square, Color.white, rule);
            Assert.Equal(filled ? 1f : 0f, p.GetPixel(10, 10).a, 0.01f);
            Assert.Equal(1f, p.GetPixel(2, 2).a, 0.01f);

            var q = new P(40, 40);
            q.FillPolygon(star, Color.white, rule);
            Assert.Equal(filled ? 1f : 0f, q.GetPixel(20, 20).a, 0.01f);
            Assert.Equal(1f, q.GetPixel(20, 8).a, 0.01f);
        }
    }

    [Fact]
    public void Strokes_are_centred_rings_and_caps_reach_past_ends()
    {
        var p = new P(60, 60);
        // The band reaches 2 px to each side of radius 20, so above the centre it covers y 8 to
        // 12: row 10 is solid and row 6 empty.
        p.StrokeCircle(30, 30, 20, 4, Color.white);
        Assert.Equal(0f, p.GetPixel(30, 30).a);
        Assert.Equal(1f, p.GetPixel(30, 10).a, 0.01f); // on the circle
        Assert.Equal(0f, p.GetPixel(30, 6).a); // past the band

        var q = new P(60, 20);
        // The round cap adds half the width, 3 px, so the line begins at x = 7 and covers pixel 8,
        // which is before its end point.
        q.StrokeLine(10, 10, 30, 10, 6, Color.white, LineCap.Round);
        q.StrokeLine(40, 5, 50, 5, 2, Color.white, LineCap.Butt);
        Assert.Equal(1f, q.GetPixel(8, 10).a, 0.01f);
        Assert.Equal(0f, q.GetPixel(38, 5).a);
        Assert.Equal(1f, q.GetPixel(45, 5).a, 0.01f);
    }

    [Fact]
    public void Clip_limits_drawing_until_restore()
    {
        var p = new P(40, 40);
        p.Save();
        p.ClipCircle(20, 20, 10);
        // The rectangle covers the whole canvas, so only the clip can keep (2, 2) empty. The fill
        // after Restore reaches that same pixel.
        p.FillRect(0, 0, 40, 40, Color.white);
        Assert.Equal(0f, p.GetPixel(2, 2).a);
        Assert.Equal(1f, p.GetPixel(20, 20).a, 0.01f);
        p.Restore();
        p.FillRect(0, 0, 5, 5, Color.white);
        Assert.Equal(1f, p.GetPixel(2, 2).a, 0.01f);
    }

    [Fact]
    public void Layer_fades_as_one_and_casts_an_offset_shadow()
    {
        var p = new P(60, 60);
        // The squares overlap from x = 20 to 30. Faded one by one they would reach alpha 0.75
        // there, but faded as a layer they stay at 0.5.
        p.Layer(l =>
        {
            l.FillRect(10, 10, 20, 20, Color.red);
            l.FillRect(20, 10, 20, 20, Color.red);
        }, 0.5f, new DropShadow(Color.black, 0, 10, 0));
        // Overlapping shapes fade together: no darker overlap.
        Near(new Color(1, 0, 0, 0.5f), p.GetPixel(15, 15));
        Near(new Color(1, 0, 0, 0.5f), p.GetPixel(25, 15));
        // The shadow, 10 px lower and faded with the layer, shows through the faded content and below it.
        Near(new Color(2f / 3f, 0, 0, 0.75f), p.GetPixel(25, 25));
        // The content ends at y = 30 and its shadow at 40, so this pixel shows the shadow alone,
        // at the layer's half opacity.
        Near(Color.black.WithAlpha(0.5f), p.GetPixel(25, 35));
        Assert.Equal(0f, p.GetPixel(5, 5).a);
    }

    [Fact]
    public void Layer_outline_surrounds_the_content()
    {
        var p = new P(40, 40);
        // The content starts at x = 10 and the outline adds 3 px outside it, so column 8 is blue
        // and column 5 stays empty.
        p.Layer(l => l.FillRect(10, 10, 20, 20, Color.red), 1f, null, new LayerOutline(Color.blue, 3));
        Near(Color.red, p.GetPixel(15, 15));
        Near(Color.blue, p.GetPixel(8, 15));
        Assert.Equal(0f, p.GetPixel(5, 15).a);
    }

    [Fact]
    public void Image_drawn_at_its_size_copies_pixels()
    {
        // In row order the pixels are red, half-transparent green, blue and fully clear. Drawn at
        // (1, 1) without scaling, they must arrive without being smoothed into each other.
        var tex = new Texture2D(2, 2, [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 0, 0, 0, 0]);
        var p = new P(4, 4);
        p.DrawImage(tex, new RectF(1, 1, 2, 2));
        var bytes = p.ToRgba();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bytes.AsSpan((1 * 4 + 1) * 4, 4).ToArray());
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, bytes.AsSpan((1 * 4 + 2) * 4, 4).ToArray());
        // The clear pixel lands on (2, 2), and only its alpha is checked.
        Assert.Equal(0, bytes[(2 * 4 + 2) * 4 + 3]);
    }

    [Fact]
    public void Text_measures_and_draws_glyph_pixels_inside_its_box()
    {
        var p = new P(200, 60);
        var size = p.MeasureText("Hello 42", 24);
        Assert.InRange(size.X, 40f, 150f);
        // The height of a single line is the font size itself, whereas the width depends on the
        // glyphs and is only given a range.
        Assert.Equal(24f, size.Y);
        Assert.True(p.MeasureText("Hello 4242", 24).X > size.X);

        p.DrawText("Hello 42", 10, 10, 24, Color.black);
        int ink = 0;
        for (int y = 0; y < 60; y++)
        {
            for (int x = 0; x < 200; x++)
            {
                if (p.GetPixel(x, y).a > 0.5f)
                {
                    ink++;
                    // Text drawn at (10, 10) may spill one pixel over its measured box on each
                    // side; below, the limit is 10 + 24 + 1 = 35.
                    Assert.InRange(x, 9, 10 + (int)size.X + 1);
                    Assert.InRange(y, 9, 35);
                }
            }
        }
        Assert.True(ink > 80, $"only {ink} inked pixels");

        var centred = new P(100, 60);
        centred.DrawText("88", 50, 30, 30, Color.white, TextAlign.Center, null, TextBaseline.Middle, 2f, Color.black);
        // The limits start inside out, so the first inked pixel replaces all four.
        float left = 100, right = 0, top = 60, bottom = 0;
        bool white = false, black = false;
        for (int y = 0; y < 60; y++)
        {
            for (int x = 0; x < 100; x++)
            {
                var c = centred.GetPixel(x, y);
                white |= c.a > 0.99f && c.r > 0.99f;
                black |= c.a > 0.99f && c.r < 0.01f;
                if (c.a > 0.5f)
                {
                    (left, right, top, bottom) = (MathF.Min(left, x), MathF.Max(right, x), MathF.Min(top, y), MathF.Max(bottom, y));
                }
            }
        }
        Assert.True(white && black, "fill and outline both show");
        // The middle of the inked area must lie near the anchor, with some room for glyph shapes
        // and for limits that are whole pixel indices.
        Near(50f, (left + right) / 2f, 1.5f);
        Near(30f, (top + bottom) / 2f, 1.5f);
    }

    [Fact]
    public void Missing_font_logs_and_draws_nothing()
    {
        var messages = new List<string>();
        string bogus = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"painter-bogus-{Guid.NewGuid():N}.ttf");
        void OnLog(LogLevel level, string text) => messages.Add(text);
        // The event is static and would keep calling this handler after the test, so the finally
        // block has to remove it even when an assert fails.
        Debug.MessageLogged += OnLog;
        try
        {
            var p = new P(40, 40);
            // Two different failures are tried: a path that does not exist, and below it a file
            // that exists but holds no font. Neither may throw, and each must log a message naming
            // the file.
            p.DrawText("Hi", 0, 0, 20, Color.black, TextAlign.Left, "/nonexistent/font.ttf");
            Assert.Equal(0f, p.GetPixel(5, 10).a);
            Assert.Contains(messages, m => m.Contains("font.ttf"));

            File.WriteAllText(bogus, "This is not a font file at all.");
            p.DrawText("Hi", 0, 0, 20, Color.black, TextAlign.Left, bogus);
            Assert.Equal(0f, p.GetPixel(5, 10).a);
            Assert.Contains(messages, m => m.Contains(System.IO.Path.GetFileName(bogus)));

            // A bad font does not turn text off for the others.
            p.DrawText("Hi", 0, 0, 20, Color.black);
            Assert.True(p.MeasureText("Hi", 20).X > 0f);
            // Searches all 1600 pixels for ink; i % 40 is the column and i / 40 the row.
            Assert.Contains(Enumerable.Range(0, 40 * 40), i => p.GetPixel(i % 40, i / 40).a > 0.5f);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
            File.Delete(bogus);
        }
    }

    [Fact]
    public void Png_round_trips_the_pixels()
    {
        var p = new P(5, 3);
        // The half-covered column and the half-transparent circle give the file partial alpha
        // values, which must come back unchanged.
        p.FillRect(0, 0, 2.5f, 3, Color.Hex("#336699"));
        p.FillCircle(4, 1, 1, Color.red.WithAlpha(0.5f));
        var expected = p.ToRgba();
        var file = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"painter-{Guid.NewGuid():N}.png");
        try
        {
            p.SavePng(file);
            var png = Plumfield.Engine.Tests.Window.PngImage.Load(file);
            Assert.Equal(expected, png.Rgba);
            Assert.Equal((5, 3), (png.Width, png.Height));
        }
        finally
        {
            // Runs even when an assert fails, so no picture is left in the temporary folder.
            File.Delete(file);
        }
    }
}
