/*
 * Checks the picture pairs, icon and board model, that UnitArt supplies for the unit levels. The
 * tests sample pixels to prove that badge, backdrop and drawing are there, compare neighbouring
 * levels for likeness, and use object identity to prove that pictures and sprites are reused. The
 * helpers at the end read the pixels as rows of four bytes with alpha last. One test changes the
 * static Debug settings and puts them back in finally.
 */
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Painting;

namespace Plumfield.Tests.Art;

public class UnitArtTests
{
    private const int Size = UnitArt.Size;

    [Fact]
    public void Every_level_has_an_icon_and_a_board_model_of_the_same_size_with_art_in_them()
    {
        var units = DataAssets.Load<List<Unit>>(DataAssets.UnitsFile);
        // Ties the art to the data file: a unit added there without a picture fails here, and the
        // ids run from 0 in the file's order.
        Assert.Equal(units.Count, UnitArt.Count);
        for (int id = 0; id < UnitArt.Count; id++)
        {
            Assert.Equal(units[id].name, UnitArt.Name(id));
            var icon = UnitArt.Icon(id);
            var board = UnitArt.Board(id);
            foreach (var t in new[] { icon, board })
            {
                Assert.Equal(Size, t.width);
                Assert.Equal(Size, t.height);
                Assert.Equal(Size * Size * 4, t.pixels.Length);
                Assert.True(Coverage(t) > 0.18, $"{t.name}: hardly anything is drawn");
                // 15% is the middle of the 7% to 23% square that the badge test compares.
                // Multiplying before dividing matters, as 15 / 100 alone is 0 in integers.
                Assert.True(Alpha(t, Size * 15 / 100, Size * 15 / 100) == 255, $"{t.name}: the level badge is missing");
            }
            Assert.True(Alpha(icon, Size * 90 / 100, Size * 10 / 100) == 255, $"{icon.name}: the backdrop is missing");
            // Unlike the icon, the board model has no backdrop, so its right-hand corners, three
            // pixels in, must be fully transparent.
            Assert.Equal(0, Alpha(board, Size - 3, 3));
            Assert.Equal(0, Alpha(board, Size - 3, Size - 3));
        }
    }

    [Fact]
    public void Pictures_and_sprites_are_painted_once_and_reused()
    {
        var icon = UnitArt.Icon(7);
        var board = UnitArt.Board(7);
        Assert.Same(icon, UnitArt.Icon(7));
        Assert.Same(board, UnitArt.Board(7));
        Assert.NotSame(icon, board);
        var iconSprite = UnitArt.IconSprite(7);
        Assert.Same(iconSprite, UnitArt.IconSprite(7));
        Assert.Same(icon, iconSprite.texture);
        Assert.Same(board, UnitArt.BoardSprite(7).texture);
        Assert.Same(UnitArt.BoardSprite(7), UnitArt.BoardSprite(7));

        // Painting the whole set must leave pictures already handed out in place, or sprites made
        // earlier would hold outdated textures.
        UnitArt.PaintAll();
        Assert.Same(icon, UnitArt.Icon(7));
        Assert.Same(board, UnitArt.Board(7));
    }

    /// <summary>
    /// Ids run from 0 to 44, so 45 is the first one past the end; these rows must change when a
    /// level is added.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(-1000, 0)]
    [InlineData(45, 44)]
    [InlineData(int.MaxValue, 44)]
    public void Out_of_range_ids_show_the_nearest_level_with_one_error_line(int id, int shown)
    {
        var errors = new List<string>();
        void Listen(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }
        bool console = Debug.ToConsole;
        Debug.ToConsole = false;
        Debug.MessageLogged += Listen;
        try
        {
            Assert.Same(UnitArt.Icon(shown), UnitArt.Icon(id));
            Assert.Single(errors);
            Assert.Contains(id.ToString(System.Globalization.CultureInfo.InvariantCulture), errors[0]);
            Assert.Same(UnitArt.Board(shown), UnitArt.Board(id));
            Assert.Same(UnitArt.IconSprite(shown), UnitArt.IconSprite(id));
            Assert.Same(UnitArt.BoardSprite(shown), UnitArt.BoardSprite(id));
            // One line for each of the four out-of-range calls: a sprite lookup must not report a
            // second time for the picture beneath it. The in-range calls add none.
            Assert.Equal(4, errors.Count);
        }
        finally
        {
            Debug.MessageLogged -= Listen;
            Debug.ToConsole = console;
        }
    }

    [Fact]
    public void Neighbouring_levels_look_different()
    {
        // A repeated drawing differs by its badge only (about 0.005); distinct animals by 0.05 and more.
        for (int id = 0; id + 1 < UnitArt.Count; id++)
        {
            double icons = MeanDifference(UnitArt.Icon(id), UnitArt.Icon(id + 1), 0, 0, Size, Size);
            double boards = MeanDifference(UnitArt.Board(id), UnitArt.Board(id + 1), 0, 0, Size, Size);
            // 0.035 lies between the 0.005 of a repeated drawing and the 0.05 of distinct ones, so
            // a copied picture fails although its badge differs.
            Assert.True(icons > 0.035, $"icons {id} and {id + 1} differ by only {icons:0.000}");
            Assert.True(boards > 0.035, $"board models {id} and {id + 1} differ by only {boards:0.000}");
        }
    }

    [Fact]
    public void Badges_show_the_level_number()
    {
        // Levels 1 to 5 share a badge colour, so their badges differ only by the number drawn in them.
        int b0 = Size * 7 / 100, b1 = Size * 23 / 100;
        // Four steps compare the five levels that share a colour, ids 0 to 4, inside the badge
        // square alone.
        for (int id = 0; id < 4; id++)
        {
            double d = MeanDifference(UnitArt.Board(id), UnitArt.Board(id + 1), b0, b0, b1, b1);
            Assert.True(d > 0.02, $"the badges of levels {id + 1} and {id + 2} look alike ({d:0.000})");
        }
    }

    /// <summary>
    /// Mean alpha from 0 to 1, starting at byte 3, the first alpha; a half-transparent pixel counts
    /// as about half.
    /// </summary>
    private static double Coverage(Texture2D t)
    {
        double sum = 0;
        for (int i = 3; i < t.pixels.Length; i += 4)
        {
            sum += t.pixels[i] / 255.0;
        }
        return sum / (t.width * t.height);
    }

    /// <summary>
    /// In a picture 10 wide, x = 2 and y = 1 give (10 + 2) * 4 + 3 = 51.
    /// </summary>
    private static int Alpha(Texture2D t, int x, int y) => t.pixels[(y * t.width + x) * 4 + 3];

    /// <summary>Mean absolute difference of premultiplied RGB over a region, 0..1.</summary>
    private static double MeanDifference(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        // Alpha is a fourth term beside the three colours, hence the division by 4: opaque white
        // against full transparency gives 4 / 4 = 1. Colours are weighted by alpha so that those
        // hidden under transparent pixels do not count. The region excludes x1 and y1, must not be
        // empty, and both pictures need the same width because one index serves both.
        double sum = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * a.width + x) * 4;
                double aa = a.pixels[i + 3] / 255.0, ab = b.pixels[i + 3] / 255.0;
                for (int c = 0; c < 3; c++)
                {
                    sum += Math.Abs(a.pixels[i + c] * aa - b.pixels[i + c] * ab) / 255.0;
                }
                sum += Math.Abs(aa - ab);
            }
        }
        return sum / ((x1 - x0) * (y1 - y0) * 4);
    }
}
