/*
 * Draws the shared sheet once and samples pixels whose colours follow from the coordinates in
 * PainterSheet.Draw, then checks the texture made from it. Text is judged by the amount of dark
 * ink and not by exact pixels.
 */
using Plumfield.Engine.Core;
using Plumfield.Engine.Painting;

namespace Plumfield.Engine.Tests.Painter;

public class PainterSheetTests
{
    [Fact]
    public void Sheet_draws_every_kind_of_shape_and_text()
    {
        var sheet = PainterSheet.Draw();

        // Each row's pieces show where they were drawn, in their colours, over the cleared page.
        AssertColour("#FFF7E8", sheet.GetPixel(5, 5), "background");
        AssertColour("#FF8A80", sheet.GetPixel(50, 50), "filled circle");
        AssertColour("#B9F6CA", sheet.GetPixel(230, 49), "filled rectangle");
        AssertColour("#E53935", sheet.GetPixel(260, 120), "stroked circle");
        AssertColour("#FFF7E8", sheet.GetPixel(260, 150), "inside the stroked circle");
        AssertColour("#1E88E5", sheet.GetPixel(542, 250), "stripe inside the clip");
        AssertColour("#FFF7E8", sheet.GetPixel(542, 212), "stripe clipped away");
        // The text colour #3E2723 sums to about 0.53 over its channels and the page to about 2.9,
        // so 1.2 separates them. The red badge that reaches into this area sums to about 1.33 and
        // is not counted.
        int ink = 0;
        for (int y = 310; y < 380; y++)
        {
            for (int x = 20; x < 300; x++)
            {
                var c = sheet.GetPixel(x, y);
                if (c.r + c.g + c.b < 1.2f)
                {
                    ink++;
                }
            }
        }
        Assert.True(ink > 300, $"only {ink} dark pixels in the text row");

        var texture = sheet.ToTexture("sheet");
        Assert.Equal(768 * 512 * 4, texture.pixels.Length);
        // Four bytes per pixel, row by row: this is the red byte of pixel (50, 50), inside the
        // #FF8A80 circle.
        Assert.Equal((byte)0xFF, texture.pixels[(50 * 768 + 50) * 4]);
        // Setting PAINTER_SHEET to a file path saves the sheet there for viewing.
        string? target = Environment.GetEnvironmentVariable("PAINTER_SHEET");
        if (!string.IsNullOrEmpty(target))
        {
            sheet.SavePng(target);
        }
    }

    private static void AssertColour(string hex, Color actual, string what)
    {
        var expected = Color.Hex(hex);
        // Takes the largest difference of the three colour channels; the limit of 0.02 is about 5
        // steps of 255.
        float off = MathF.Max(MathF.Abs(expected.r - actual.r), MathF.Max(MathF.Abs(expected.g - actual.g), MathF.Abs(expected.b - actual.b)));
        Assert.True(off < 0.02f && actual.a > 0.98f, $"{what}: expected {hex}, got ({actual.r:0.00}, {actual.g:0.00}, {actual.b:0.00}, {actual.a:0.00})");
    }
}
