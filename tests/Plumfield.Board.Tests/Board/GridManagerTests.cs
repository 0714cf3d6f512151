/*
 * Drives GridManager on a board built by BoardRig: opening cells, finding free cells and drop
 * targets, lifting items to the crate level, merging, income and the breaker for stuck boards. A
 * test's seed callback writes PlayerPrefs before the scene is built; the test then calls the grid
 * and, where time matters, steps the host. What a cell shows and what its saved record says are
 * separate, so several tests check both.
 */
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Storage;

namespace Plumfield.Tests.Board;

public class GridManagerTests
{
    [Fact]
    public void A_fresh_store_opens_exactly_six_cells()
    {
        using var rig = new BoardRig(nameof(A_fresh_store_opens_exactly_six_cells));
        Assert.Equal(6, rig.Grid.maxGridSlots);
        Assert.Equal(rig.Cells.Take(6), rig.Grid.slots);
        Assert.All(rig.Cells.Skip(6), c => Assert.False(c.gameObject.activeSelf));
        // The starting layout of the first cells: a pair of chicks and a crate.
        Assert.Same(rig.Data.units[0], rig.Cell(0).CurrentUnit);
        Assert.Same(rig.Data.units[0], rig.Cell(1).CurrentUnit);
        Assert.Equal(SlotType.Box, rig.Cell(2).type);
        // Two chicks and a crate leave three of the six open cells empty; a crate takes up its
        // cell just as a unit does.
        Assert.Equal(3, rig.Grid.FREESLOTS);
    }

    [Fact]
    public void Opening_cells_stops_at_forty_and_a_new_cell_shows_its_starting_crate()
    {
        using var rig = new BoardRig(nameof(Opening_cells_stops_at_forty_and_a_new_cell_shows_its_starting_crate),
            seed: () => PlayerPrefs.SetInt("maxGridSlotsGameData", 39));
        // Starting one below the limit lets the first unlock reach 40 and the second one be
        // refused.
        Assert.Equal(39, rig.Grid.slots.Count);
        var fit = rig.Cell(0).item!.GetComponent<TestUnit>()!;

        rig.Grid.UnlockNewGridSlot();
        rig.Host.StepFrames(1);
        Assert.Equal(40, rig.Grid.maxGridSlots);
        Assert.Same(rig.Cell(39), rig.Grid.slots[^1]);
        Assert.Equal(BoxType.Normal, rig.Cell(39).item!.GetComponent<TestCrate>()!.boxType);
        // An item already on the board is fitted once more when a cell opens. The refused unlock
        // below must leave this count at 1.
        Assert.Equal(1, fit.Fits);

        rig.Grid.UnlockNewGridSlot();
        Assert.Equal(40, rig.Grid.maxGridSlots);
        Assert.Equal(40, rig.Grid.slots.Count);
        Assert.Equal(1, fit.Fits);
    }

    [Fact]
    public void The_drag_source_is_never_free_but_counts_among_free_cells()
    {
        using var rig = new BoardRig(nameof(The_drag_source_is_never_free_but_counts_among_free_cells));
        // Fills cells 2 to 5, so that cell 1, emptied next, is the only empty one and is also the
        // drag source.
        for (int i = 2; i < 6; i++)
        {
            rig.PutUnit(i, i);
        }
        rig.Cell(1).RemoveItem();
        rig.Grid.slotNotFree = rig.Cell(1);
        Assert.False(rig.Grid.hasFreeSlot());
        // FREESLOTS still counts the source while hasFreeSlot and GetRandomFreeSlot leave it out.
        // A count of 1 is therefore no promise that a cell can be drawn.
        Assert.Equal(1, rig.Grid.FREESLOTS);
        Assert.Null(rig.Grid.GetRandomFreeSlot());

        rig.Cell(4).RemoveItem();
        Assert.True(rig.Grid.hasFreeSlot());
        // The draw is random, so it is repeated: if the source took part with even odds, 20 draws
        // would miss it about once in a million.
        for (int i = 0; i < 20; i++)
        {
            Assert.Same(rig.Cell(4), rig.Grid.GetRandomFreeSlot());
        }
        rig.Grid.slotNotFree = null;
        var drawn = Enumerable.Range(0, 60).Select(_ => rig.Grid.GetRandomFreeSlot()).ToHashSet();
        Assert.Equal(new HashSet<Slot?> { rig.Cell(1), rig.Cell(4) }, drawn);
    }

    [Fact]
    public void The_nearest_cell_is_the_drop_target_and_a_tie_goes_to_the_later_cell()
    {
        using var rig = new BoardRig(nameof(The_nearest_cell_is_the_drop_target_and_a_tie_goes_to_the_later_cell));
        var near1 = rig.Cell(1).transform.position + new Vector3(10f, 0f, 0f);
        Assert.Same(rig.Cell(1), rig.Grid.GetDestination(near1));
        Assert.Equal(1, rig.Grid.currentSlotIndex);

        // Halfway between cells 1 and 2, far below the board: still lands, on the later of the two.
        var between = (rig.Cell(1).transform.position + rig.Cell(2).transform.position) / 2f + new Vector3(0f, -5000f, 0f);
        // There is no limit on distance, since a point 5000 units below the board still finds a
        // cell.
        Assert.Same(rig.Cell(2), rig.Grid.GetDestination(between));
        // Cell 1 is still marked from the first call: GetDestination adds its marker without
        // clearing earlier ones, and ResetGrid takes them all away.
        Assert.Equal(new[] { false, true, true, false, false, false }, rig.Grid.slots.Select(s => s.destinationMarker!.activeSelf));

        rig.Grid.ResetGrid();
        Assert.All(rig.Grid.slots, s => Assert.False(s.destinationMarker!.activeSelf || s.highlightMarker!.activeSelf));
    }

    [Fact]
    public void Merge_partners_are_highlighted_but_not_the_source()
    {
        using var rig = new BoardRig(nameof(Merge_partners_are_highlighted_but_not_the_source));
        rig.PutUnit(3, 0);
        rig.Grid.HighlightTargets(0, rig.Cell(0));
        // Cells 0, 1 and 3 hold unit 0, but cell 0 is the source and stays dark.
        Assert.Equal(new[] { false, true, false, true, false, false }, rig.Grid.slots.Select(s => s.highlightMarker!.activeSelf));
    }

    [Fact]
    public void Raising_the_crate_level_lifts_lower_normal_crates_and_units_only()
    {
        using var rig = new BoardRig(nameof(Raising_the_crate_level_lifts_lower_normal_crates_and_units_only), seed: () =>
        {
            PlayerPrefs.SetInt("currentBoxLevelGameData", 2);
            BoardRig.SeedUnit(0, 1);
            BoardRig.SeedCrate(1, "Normal", 2);
            BoardRig.SeedCrate(2, "Mystry", 0);
            BoardRig.SeedUnit(3, 5);
            BoardRig.SeedUnit(4, 2);
        });
        // Seeded as unit 1, it has already been lifted to the saved crate level 2 while the board
        // started.
        Assert.Equal(2, rig.Cell(0).CurrentUnit!.id);

        rig.State.currentBoxLevel = 3;
        // At level 3 the units with id 2 in cells 0 and 4 and the normal crate rise to 3. Unit 5
        // is already higher, and the mystery crate keeps its kind.
        rig.Grid.ReplaceUpdatedItems();
        rig.Host.StepFrames(1);

        Assert.Equal(3, rig.Cell(0).CurrentUnit!.id);
        Assert.Equal(3, rig.Cell(1).item!.GetComponent<TestCrate>()!.boxlevel);
        Assert.Equal(3, rig.Data.slots[1].boxLevel);
        Assert.Equal(BoxType.Mystry, rig.Cell(2).item!.GetComponent<TestCrate>()!.boxType);
        Assert.Equal(5, rig.Cell(3).CurrentUnit!.id);
        Assert.Equal(3, rig.Cell(4).CurrentUnit!.id);
        // A cell has two fixed children plus at most one item. A fourth child would mean the old
        // item was left beside its replacement.
        Assert.All(rig.Grid.slots, s => Assert.Equal(s.transform.childCount > 2 ? 3 : 2, s.transform.childCount));
    }

    [Fact]
    public void Lifts_at_start_rewrite_records_before_the_cells_load()
    {
        using var rig = new BoardRig(nameof(Lifts_at_start_rewrite_records_before_the_cells_load), seed: () =>
        {
            PlayerPrefs.SetInt("currentBoxLevelGameData", 3);
            BoardRig.SeedUnit(0, 1);
            BoardRig.SeedCrate(1, "Normal", 2);
        });
        // No call to ReplaceUpdatedItems is made here, so the lift must have happened during
        // startup.
        Assert.Equal(3, rig.Cell(0).CurrentUnit!.id);
        Assert.Equal(3, rig.Cell(1).item!.GetComponent<TestCrate>()!.boxlevel);
        // Skips the two fixed children; a single one left shows that the cell did not load both
        // the old and the lifted item.
        Assert.Single(rig.Cell(0).transform.children.Skip(2));
    }

    [Fact]
    public void Auto_merge_takes_the_first_equal_pair_below_the_top_level()
    {
        using var rig = new BoardRig(nameof(Auto_merge_takes_the_first_equal_pair_below_the_top_level));
        var units = new[] { 4, 7, 4, 7 }.Select((id, i) => rig.PutUnit(i, id)).ToArray();
        rig.Grid.AutoMerge();
        // Cells 0 and 2 share id 4, and cells 1 and 3 share id 7. The pair met first from cell 0
        // is taken, the earlier unit goes into the later cell, and one call makes one merge.
        Assert.Same(rig.Cell(2), units[0].MergedInto);
        Assert.All(units.Skip(1), u => Assert.Null(u.MergedInto));

        // Id 44 is the last in the catalogue, so its pair has nothing to merge into; 43 and 42
        // have no partner.
        var top = new[] { rig.PutUnit(0, 44), rig.PutUnit(1, 44), rig.PutUnit(2, 43), rig.PutUnit(3, 42) };
        rig.Grid.AutoMerge();
        Assert.All(top, u => Assert.Null(u.MergedInto));
    }

    [Fact]
    public void Income_per_second_sums_the_units_and_keeps_the_one_in_the_hand()
    {
        using var rig = new BoardRig(nameof(Income_per_second_sums_the_units_and_keeps_the_one_in_the_hand));
        double chicks = 2 * rig.Data.units[0].perSecondReward;
        Assert.Equal(chicks, rig.Grid.CoinsPerSec, 4);

        // The unit in the hand leaves its cell but keeps counting.
        var held = rig.Cell(1).CurrentUnit!;
        rig.Cell(1).RemoveItem();
        // The emptied cell no longer adds anything, so the grid asks this callback for the held
        // unit's income. Without it the total would drop to one chick.
        rig.Grid.draggedPerSecondReward = () => held.perSecondReward;
        Assert.Equal(chicks, rig.Grid.CoinsPerSec, 4);

        rig.State.playerCoinsMultiplier = 2;
        // The multiplier covers the held unit too: two chicks at a multiplier of 2 earn as much as
        // four.
        Assert.Equal(2 * chicks, rig.Grid.CoinsPerSec, 4);
    }

    [Fact]
    public void Crate_counts_follow_the_record_kind()
    {
        using var rig = new BoardRig(nameof(Crate_counts_follow_the_record_kind), seed: () =>
        {
            BoardRig.SeedCrate(2, "Mystry");
            BoardRig.SeedCrate(3, "Mystry");
        });
        Assert.Equal(2, rig.Grid.GetBoxCount(BoxType.Mystry));
        // A unit put into a former mystery cell keeps counting until its kind is written again.
        rig.PutUnit(3, 2);
        Assert.Equal(2, rig.Grid.GetBoxCount(BoxType.Mystry));
        rig.Cell(3).RemoveItem();
        // Removing the item empties only the cell; saving then writes the record, and the count,
        // which follows the records, falls from 2 to 1. Saving before the removal would record the
        // unit instead.
        rig.Cell(3).SaveData();
        Assert.Equal(1, rig.Grid.GetBoxCount(BoxType.Mystry));
    }

    [Fact]
    public void The_deadlock_breaker_copies_the_second_lowest_unit_onto_the_lowest()
    {
        // Cell i gets unit 40 - i, from 40 in the first cell down to 1 in the last. All 40 cells
        // are full and no two units match, so no move is left.
        using var rig = new BoardRig(nameof(The_deadlock_breaker_copies_the_second_lowest_unit_onto_the_lowest), seed: () =>
        {
            PlayerPrefs.SetInt("maxGridSlotsGameData", 40);
            for (int i = 0; i < 40; i++)
            {
                BoardRig.SeedUnit(i, 40 - i);
            }
        });
        // Nothing may change by 1.9 seconds, and the change must be there by 2.1, which puts the
        // breaker's delay at about two seconds.
        rig.Host.StepSeconds(1.9f);
        Assert.Equal(1, rig.Cell(39).CurrentUnit!.id);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(2, rig.Cell(39).CurrentUnit!.id);
        // The second lowest unit is copied, not moved: cell 38 keeps its 2, and together with cell
        // 39 it now forms a pair that can merge.
        Assert.Equal(2, rig.Cell(38).CurrentUnit!.id);
        Assert.Equal(2, PlayerPrefs.GetInt("slotUnitIDSlotData_39"));
    }

    [Fact]
    public void The_deadlock_breaker_keeps_the_records_of_closed_cells()
    {
        using var rig = new BoardRig(nameof(The_deadlock_breaker_keeps_the_records_of_closed_cells), seed: () =>
        {
            for (int i = 0; i < 6; i++)
            {
                BoardRig.SeedUnit(i, 10 - i);
            }
        });
        rig.Host.StepSeconds(2.1f);
        // The six cells hold units 10 down to 5, so the 5 in the last one becomes a 6 like its
        // neighbour.
        Assert.Equal(6, rig.Cell(5).CurrentUnit!.id);
        // The records of cells not yet open must still hold their starting crates; saving the
        // whole board as if those cells were empty would wipe them.
        Assert.All(rig.Data.slots.Skip(6), s => Assert.Equal(SlotType.Box, s.type));
    }

    [Theory]
    [InlineData("empty cell")]
    [InlineData("equal pair")]
    [InlineData("tutorial running")]
    [InlineData("one unit")]
    public void The_deadlock_breaker_leaves_a_board_that_is_not_stuck(string board)
    {
        using var rig = new BoardRig(nameof(The_deadlock_breaker_leaves_a_board_that_is_not_stuck), seed: () =>
        {
            // The starting point is a stuck board, units 10 down to 5; each case below then takes
            // away one condition the breaker needs.
            for (int i = 0; i < 6; i++)
            {
                BoardRig.SeedUnit(i, 10 - i);
            }
            switch (board)
            {
                case "empty cell":
                    BoardRig.SeedEmpty(2);
                    break;
                case "equal pair":
                    // Matches the unit 10 in cell 0, so a merge is possible.
                    BoardRig.SeedUnit(2, 10);
                    break;
                case "tutorial running":
                    PlayerPrefs.DeleteKey("TUT_2_COMPLETE");
                    break;
                case "one unit":
                    // With crates in the other five cells there is no second lowest unit to copy.
                    for (int i = 1; i < 6; i++)
                    {
                        BoardRig.SeedCrate(i, "Normal");
                    }
                    break;
            }
        });
        var before = rig.Grid.slots.Select(s => s.CurrentUnit?.id).ToArray();
        // Well past the two seconds after which a stuck board would have changed.
        rig.Host.StepSeconds(3f);
        Assert.Equal(before, rig.Grid.slots.Select(s => s.CurrentUnit?.id));
    }

    [Fact]
    public void Test_operations_empty_fourteen_cells_and_print_every_kind()
    {
        using var rig = new BoardRig(nameof(Test_operations_empty_fourteen_cells_and_print_every_kind),
            seed: () => PlayerPrefs.SetInt("maxGridSlotsGameData", 20));
        rig.Host.StepFrames(1);
        // Read after one frame, so that checks made while the board started are already in the
        // baseline.
        int checks = rig.Crates.FreeChecks;
        rig.Grid.DeleteItemFromGrid();
        rig.Host.StepFrames(1);
        Assert.All(rig.Cells.Take(14), c => Assert.Null(c.item));
        Assert.All(rig.Cells.Skip(14).Take(6), c => Assert.NotNull(c.item));
        // Clearing makes one free-cell check for each of the 14 cells rather than one at the end.
        Assert.Equal(checks + 14, rig.Crates.FreeChecks);
        Assert.Equal("*************DeleteItemFromGrid**************", rig.Errors[^1]);

        rig.Errors.Clear();
        rig.Grid.PrintGridsType();
        // The listing covers all 40 records although only 20 cells are open. The log was cleared
        // first so that the index of a line matches its slot.
        Assert.Equal(40, rig.Errors.Count);
        Assert.Equal("PrintGridsType type == Empty", rig.Errors[0]);
        Assert.Equal("PrintGridsType type == Box", rig.Errors[39]);
    }
}
