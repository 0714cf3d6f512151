/*
 * Checks how CustomGridLayout picks a tier from the number of active cells and where it then
 * places them. Build makes a small canvas without the game's board, with tiers for 6, 12, 20 and
 * 40 cells. The tests switch cells on or off, force a canvas update and read back the tier, sizes
 * and positions. Build hands its GameHost to the caller, who must dispose of it.
 */
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Tests.Board;

public class GridLayoutTests
{
    private static readonly int[] Tiers = { 6, 12, 20, 40 };

    /// <summary>
    /// Tier i gets 2 + i columns, cells of 300 - 50i and items of 250 - 50i. Tier 2, for example,
    /// has 4 columns, cells of 200 and items of 150, so these numbers alone tell which tier was
    /// applied.
    /// </summary>
    private static (GameHost game, CustomGridLayout layout, List<RectTransform> cells) Build(string name, int cells, int active)
    {
        var game = new GameHost(name);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var container = GameObject.CreateUI("Grid", canvas.transform).rectTransform;
        // Large enough for each tier before any spacing: 40 cells in 5 columns of 150 take 750 by
        // 1200.
        container.sizeDelta = new Vector2(1000f, 1400f);
        var layout = container.gameObject.AddComponent<CustomGridLayout>();
        foreach (var (count, i) in Tiers.Select((c, i) => (c, i)))
        {
            layout.layoutClass.Add(new LayoutClass
            {
                validChildCount = count,
                constraint = GridLayoutGroup.Constraint.FixedColumnCount,
                constraintCount = 2 + i,
                cellSize = new Vector2(300f - i * 50f, 300f - i * 50f),
                itemSize = new Vector2(250f - i * 50f, 250f - i * 50f),
                axis = i == 3 ? GridLayoutGroup.Axis.Vertical : GridLayoutGroup.Axis.Horizontal,
            });
        }
        var list = new List<RectTransform>();
        for (int i = 0; i < cells; i++)
        {
            var cell = GameObject.CreateUI("Cell" + i, container).rectTransform;
            // All the cells exist, but only the first ones are switched on, so a layout that
            // counted inactive children would pick the wrong tier.
            cell.gameObject.SetActive(i < active);
            list.Add(cell);
        }
        return (game, layout, list);
    }

    /// <summary>
    /// Seven cells are one too many for the tier of 6, so the tier of 12 applies; 6, 20 and 40 each
    /// fill their tier exactly.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(20, 2)]
    [InlineData(40, 3)]
    public void The_first_tier_that_holds_the_active_cells_applies(int active, int tier)
    {
        var (game, layout, _) = Build(nameof(The_first_tier_that_holds_the_active_cells_applies), 41, active);
        using (game)
        {
            Canvas.ForceUpdateCanvases();
            Assert.Same(layout.layoutClass[tier], layout.currentLayoutClass);
            Assert.Equal(2 + tier, layout.constraintCount);
            Assert.Equal(layout.layoutClass[tier].cellSize, layout.cellSize);
        }
    }

    [Fact]
    public void Beyond_every_tier_the_last_applied_stays_and_sizes_follow_the_open_cells()
    {
        var (game, layout, cells) = Build(nameof(Beyond_every_tier_the_last_applied_stays_and_sizes_follow_the_open_cells), 41, 40);
        using (game)
        {
            // Applies the tier of 40 first, so there is something to keep when the 41st cell
            // opens.
            Canvas.ForceUpdateCanvases();
            cells[40].gameObject.SetActive(true);
            Canvas.ForceUpdateCanvases();
            Assert.Same(layout.layoutClass[3], layout.currentLayoutClass);
            // Without the state provider the sizes follow the container's children: 41 cells fit no tier.
            Assert.Equal(Vector2.Zero, layout.GetBoxSize());
            Assert.Equal(Vector2.Zero, layout.GetElementSize());
            cells[40].gameObject.SetActive(false);
            // No canvas update comes before this, so the sizes are worked out at the call. Forty
            // open cells match the last tier: 300 - 150 = 150 for the box and 250 - 150 = 100 for
            // the element.
            Assert.Equal(new Vector2(150f, 150f), layout.GetBoxSize());
            Assert.Equal(new Vector2(100f, 100f), layout.GetElementSize());
        }
    }

    /// <summary>
    /// The fifth cell is alone in the third row and stays on the side of the start corner: column 0
    /// from the left, column 1 from the right.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(GridLayoutGroup.Corner.UpperRight, new[] { 1, 0, 1, 0, 1 })]
    public void Five_cells_in_two_columns_fill_rows_from_the_start_corner(GridLayoutGroup.Corner corner, int[] columns)
    {
        var (game, layout, cells) = Build(nameof(Five_cells_in_two_columns_fill_rows_from_the_start_corner), 5, 5);
        using (game)
        {
            layout.startCorner = corner;
            Canvas.ForceUpdateCanvases();
            // Measuring from the outermost cells cancels the container's own offset. Y grows
            // upwards, so rows are counted down from the top, and 300 is the cell size of the
            // first tier.
            float left = cells.Min(c => c.localPosition.X);
            float top = cells.Max(c => c.localPosition.Y);
            for (int i = 0; i < 5; i++)
            {
                int column = (int)MathF.Round((cells[i].localPosition.X - left) / 300f);
                int row = (int)MathF.Round((top - cells[i].localPosition.Y) / 300f);
                Assert.Equal(columns[i], column);
                Assert.Equal(i / 2, row);
                Assert.Equal(new Vector2(300f, 300f), cells[i].rect.Size);
            }
        }
    }
}
