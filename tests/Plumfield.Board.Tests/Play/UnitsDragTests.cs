/*
 * Checks what happens to units when they are dragged, dropped, merged automatically or held down.
 * Each test seeds a few cells in a UnitsRig, and then either calls rig.Drag for a whole drag from
 * one cell to another, or sends pointer down, move and up itself when the state in the middle
 * matters. Results are read from the live cells and, for merges and swaps, from the saved slot
 * keys as well, so the board and its save are held to the same outcome. In those keys a slotType
 * of 0 is an empty cell, 1 a unit and 2 a crate.
 */
using System.Numerics;
using Plumfield.Board;
using Plumfield.Economy;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Tallowick.UI;

namespace Plumfield.Tests.Play;

public class UnitsDragTests
{
    [Fact]
    public void Equal_units_merge_into_the_next_level_and_a_new_level_is_announced_once()
    {
        using var rig = new UnitsRig(nameof(Equal_units_merge_into_the_next_level_and_a_new_level_is_announced_once), () =>
        {
            // Two pairs of the same level are seeded: the first merge unlocks level 4, and the
            // second reaches it when it is no longer new.
            UnitsRig.SeedUnit(0, 3);
            UnitsRig.SeedUnit(1, 3);
            UnitsRig.SeedUnit(2, 3);
            UnitsRig.SeedUnit(3, 3);
        });
        // The reference is taken before the drag to show later which object lives on: the dragged
        // one moves into the target cell and becomes the higher unit.
        var merged = rig.UnitAt(0)!;

        rig.Drag(0, 1);

        Assert.Null(rig.Cell(0).item);
        Assert.Same(merged.gameObject, rig.Cell(1).item);
        Assert.Equal(4, rig.IdAt(1));
        // The unit that was in the target cell must be gone, or two units would sit under one
        // cell.
        Assert.Single(rig.Cell(1).GetComponentsInChildren<DragableUnit>());
        // The default of -1 matches no slot type, so a key that was never written fails the check
        // instead of passing for an empty cell.
        Assert.Equal(0, PlayerPrefs.GetInt(UnitsRig.Key("slotType", 0), -1));
        Assert.Equal(1, PlayerPrefs.GetInt(UnitsRig.Key("slotType", 1), -1));
        Assert.Equal(4, PlayerPrefs.GetInt(UnitsRig.Key("slotUnitID", 1), -1));
        Assert.Equal(1, DataProvider.instance!.dragMergeCount);
        Assert.True(merged.transform.Find(DragableUnit.MergeShineName)!.gameObject.activeSelf);
        Assert.Equal(4, rig.State.highestUnitUnlocked);
        Assert.Equal(UnitStatus.unlocked, UnitManager.instance!.units[4].status);
        Assert.Equal(ScreenName.NewUnit, rig.Gui.CURRENTSCREENNAME);
        Assert.Equal("Duck", rig.Gui.CURRENTPANEL!.GetComponent<NewUnitMessage>()!.unitName_Text!.text);
        Assert.False(PlayerPrefs.HasKey(StoreChangeIcon.StoreItemStatusKey));

        // The announcement is closed first, so the MainMenu check after the second merge can tell
        // that no new one opened.
        rig.CloseNewUnit();
        rig.Drag(2, 3);

        Assert.Equal(4, rig.IdAt(3));
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
        Assert.Equal(4, rig.State.highestUnitUnlocked);
        Assert.Equal(2, DataProvider.instance!.dragMergeCount);
    }

    /// <summary>
    /// The crate level is seeded as 2. Unit 6 is four above it and leaves the badge off; unit 7 is
    /// five above and raises it.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void Unlocking_a_level_more_than_four_above_the_crate_level_raises_the_store_badge(int newId, bool badge)
    {
        using var rig = new UnitsRig(nameof(Unlocking_a_level_more_than_four_above_the_crate_level_raises_the_store_badge) + newId, () =>
        {
            PlayerPrefs.SetInt("currentBoxLevelGameData", 2);
            // Two units one level below newId are seeded, so that merging them gives exactly
            // newId.
            UnitsRig.SeedUnit(0, newId - 1);
            UnitsRig.SeedUnit(1, newId - 1);
        });

        rig.Drag(0, 1);

        Assert.Equal(newId, rig.IdAt(1));
        Assert.Equal(newId, rig.State.highestUnitUnlocked);
        Assert.Equal(badge, PlayerPrefs.HasKey(StoreChangeIcon.StoreItemStatusKey));
    }

    /// <summary>
    /// The rows take the bottom level, a step just below the top, and the step into the top itself:
    /// 43 and 43 become 44.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(43)]
    public void Two_equal_units_below_the_top_merge_into_the_next_level_the_second_highest_into_the_top(int id)
    {
        using var rig = new UnitsRig(nameof(Two_equal_units_below_the_top_merge_into_the_next_level_the_second_highest_into_the_top) + id, () =>
        {
            // The highest unlocked level is set to the seeded one, so the merged unit is new and
            // must be announced.
            PlayerPrefs.SetInt("highestUnitUnlockedGameData", id);
            UnitsRig.SeedUnit(0, id);
            UnitsRig.SeedUnit(1, id);
        });

        rig.Drag(0, 1);

        Assert.Null(rig.Cell(0).item);
        Assert.Equal(id + 1, rig.IdAt(1));
        Assert.Equal(0, PlayerPrefs.GetInt(UnitsRig.Key("slotType", 0), -1));
        Assert.Equal(id + 1, PlayerPrefs.GetInt(UnitsRig.Key("slotUnitID", 1), -1));
        Assert.Equal(id + 1, rig.State.highestUnitUnlocked);
        Assert.Equal(ScreenName.NewUnit, rig.Gui.CURRENTSCREENNAME);
    }

    /// <summary>
    /// Different levels swap whichever of the two is dragged. Two units of level 44 are equal but
    /// have no next level, so they swap too.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(5, 3)]
    [InlineData(44, 44)]
    [InlineData(44, 43)]
    public void Unequal_units_and_two_top_level_units_swap(int dragged, int other)
    {
        using var rig = new UnitsRig(nameof(Unequal_units_and_two_top_level_units_swap) + dragged + "_" + other, () =>
        {
            // With everything up to 44 unlocked, no announcement can cover the main menu.
            PlayerPrefs.SetInt("highestUnitUnlockedGameData", 44);
            UnitsRig.SeedUnit(0, dragged);
            UnitsRig.SeedUnit(1, other);
        });
        // This pins 44 as the last level. If units were added above it, the 44 and 44 row would no
        // longer test the top.
        Assert.Equal(44, UnitManager.instance!.units.Count - 1);

        rig.Drag(0, 1);

        Assert.Equal(other, rig.IdAt(0));
        Assert.Equal(dragged, rig.IdAt(1));
        Assert.Equal(other, PlayerPrefs.GetInt(UnitsRig.Key("slotUnitID", 0), -1));
        Assert.Equal(dragged, PlayerPrefs.GetInt(UnitsRig.Key("slotUnitID", 1), -1));
        // A swap of two units raises dragMergeCount just as a merge does, though a swap with a
        // crate leaves it at 0.
        Assert.Equal(1, DataProvider.instance!.dragMergeCount);
        Assert.Equal(ScreenName.MainMenu, rig.Gui.CURRENTSCREENNAME);
    }

    [Fact]
    public void A_unit_dropped_on_a_crate_swaps_with_it_and_the_crate_sits_at_the_crate_offset()
    {
        using var rig = new UnitsRig(nameof(A_unit_dropped_on_a_crate_swaps_with_it_and_the_crate_sits_at_the_crate_offset), () =>
        {
            UnitsRig.SeedUnit(0, 2);
            UnitsRig.SeedCrate(1, level: 1);
        });
        // The offset is set to a value of its own before the drag, so the crate's position
        // afterwards must come from this field and not from the zero that units use.
        BoxManager.instance!.offset = new Vector2(0f, -9f);
        var crate = rig.Cell(1).item!;

        rig.Drag(0, 1);

        Assert.Same(crate, rig.Cell(0).item);
        Assert.Equal(new Vector2(0f, -9f), ((RectTransform)crate.transform).anchoredPosition);
        Assert.Equal(2, rig.IdAt(1));
        // The type and the crate level both have to move to cell 0 in the save, or the crate would
        // be restored wrongly.
        Assert.Equal(2, PlayerPrefs.GetInt(UnitsRig.Key("slotType", 0), -1));
        Assert.Equal(1, PlayerPrefs.GetInt(UnitsRig.Key("boxLevel", 0), -1));
        Assert.Equal(1, PlayerPrefs.GetInt(UnitsRig.Key("slotType", 1), -1));
        Assert.Equal(0, DataProvider.instance!.dragMergeCount);
    }

    [Fact]
    public void A_unit_dragged_about_and_dropped_on_its_own_cell_leaves_the_board_as_it_was()
    {
        using var rig = new UnitsRig(nameof(A_unit_dragged_about_and_dropped_on_its_own_cell_leaves_the_board_as_it_was), () =>
        {
            UnitsRig.SeedUnit(0, 2);
            // Cell 1 holds a unit of the same level so that there is a merge partner to highlight,
            // while cell 3 stays empty as the place to hover over.
            UnitsRig.SeedUnit(1, 2);
            UnitsRig.SeedCrate(2);
        });
        var unit = rig.UnitAt(0)!;
        var home = rig.ScreenOf(0);
        var away = rig.ScreenOf(3);

        rig.Host.PointerDown(home);
        rig.Host.PointerMove(Vector2.Lerp(home, away, 0.5f));
        rig.Host.PointerMove(away);
        // During the drag the unit hangs outside its cell, and slotNotFree remembers the cell it
        // came from.
        Assert.NotSame(rig.Cell(0).transform, unit.transform.parent);
        Assert.Same(rig.Cell(0), rig.Grid.slotNotFree);
        Assert.True(rig.Cell(1).highlightMarker!.activeSelf);
        Assert.True(rig.Cell(3).destinationMarker!.activeSelf);
        // The pointer goes back over the home cell before it is released, so the drop lands there
        // and not on cell 3.
        rig.Host.PointerMove(home);
        rig.Host.PointerUp(home);
        rig.Host.StepFrames(1);

        Assert.Same(unit.gameObject, rig.Cell(0).item);
        Assert.Equal(Vector2.Zero, ((RectTransform)unit.transform).anchoredPosition);
        Assert.Equal(2, rig.IdAt(1));
        Assert.Equal(SlotType.Box, rig.Cell(2).type);
        Assert.Null(rig.Cell(3).item);
        Assert.Equal(0, DataProvider.instance!.dragMergeCount);
        Assert.Null(rig.Grid.slotNotFree);
        Assert.Null(DragableUnit.itemBeingDraged);
        Assert.All(rig.Grid.slots, s => Assert.False(s.destinationMarker!.activeSelf || s.highlightMarker!.activeSelf));
        // Raycasts must be on again after the drop, otherwise the pointer would pass through the
        // unit and it could not be picked up a second time.
        Assert.True(unit.canvasGroup!.blocksRaycasts);
    }

    [Fact]
    public void The_dragged_unit_shows_80_canvas_units_below_the_finger()
    {
        using var rig = new UnitsRig(nameof(The_dragged_unit_shows_80_canvas_units_below_the_finger), () => UnitsRig.SeedUnit(0, 1));
        var unit = rig.UnitAt(0)!;
        var from = rig.ScreenOf(0);
        var to = from + new Vector2(60f, -30f);

        rig.Host.PointerDown(from);
        rig.Host.PointerMove(to);

        // The pointer works in screen pixels and the unit in canvas units, so the finger is
        // converted before the two are compared.
        var finger = Canvas.Of(unit.transform)!.ScreenToCanvas(to);
        Assert.Equal(finger.X, unit.transform.position.X, 3);
        // Only the height is shifted: with a lift of 80, a finger at canvas height 500 puts the
        // unit at 420.
        Assert.Equal(finger.Y - DragableUnit.DragLift, unit.transform.position.Y, 3);
        rig.Host.PointerUp(to);
    }

    [Fact]
    public void Auto_merge_carries_the_first_of_a_pair_into_the_second_unless_a_unit_is_in_the_hand()
    {
        using var rig = new UnitsRig(nameof(Auto_merge_carries_the_first_of_a_pair_into_the_second_unless_a_unit_is_in_the_hand), () =>
        {
            // Cells 0 and 2 form one pair and 1 and 3 another; the unit in cell 4 has no partner
            // and serves as the one in the hand.
            UnitsRig.SeedUnit(0, 4);
            UnitsRig.SeedUnit(1, 7);
            UnitsRig.SeedUnit(2, 4);
            UnitsRig.SeedUnit(3, 7);
            UnitsRig.SeedUnit(4, 1);
            PlayerPrefs.SetInt("unitStatus5", 0);
        });

        // With another unit in the hand the pair stays where it is.
        var held = rig.ScreenOf(4);
        rig.Host.PointerDown(held);
        rig.Host.PointerMove(held + new Vector2(40f, 0f));
        rig.Grid.AutoMerge();
        var first = rig.UnitAt(0)!;
        // One second is as long as the whole merge takes further down, so a merge that had started
        // would show by now.
        rig.Host.StepSeconds(1f);
        Assert.Same(first.gameObject, rig.Cell(0).item);
        Assert.Equal(Vector2.Zero, ((RectTransform)first.transform).anchoredPosition);
        Assert.Equal(4, rig.IdAt(2));
        rig.Host.PointerUp(held);
        // The hand has to be empty before AutoMerge is called again, or the second call would be
        // held back like the first.
        rig.Host.StepFrames(1);

        rig.Grid.AutoMerge();
        // Halfway through, the first unit has already left cell 0, but the target keeps its old
        // level until the unit arrives.
        rig.Host.StepSeconds(0.5f);
        Assert.Null(rig.Cell(0).item);
        Assert.Equal(4, rig.IdAt(2));
        rig.Host.StepSeconds(0.5f);

        Assert.Null(rig.Cell(0).item);
        Assert.Same(first.gameObject, rig.Cell(2).item);
        Assert.Equal(5, rig.IdAt(2));
        // One call merges one pair, so the two units of level 7 stay where they are.
        Assert.Equal(7, rig.IdAt(1));
        Assert.Equal(7, rig.IdAt(3));
        Assert.Null(DragableUnit.itemBeingDraged);
    }

    [Fact]
    public void A_long_press_shows_the_card_only_after_035_seconds_and_a_drag_never_shows_it()
    {
        using var rig = new UnitsRig(nameof(A_long_press_shows_the_card_only_after_035_seconds_and_a_drag_never_shows_it), () => UnitsRig.SeedUnit(0, 2));
        var card = rig.Gui.itemInformationScreen!;
        var at = rig.ScreenOf(0);

        // 0.30 s held: no card; released: the markers go.
        rig.Host.PointerDown(at);
        Assert.True(rig.Cell(0).destinationMarker!.activeSelf);
        rig.Host.StepSeconds(0.3f);
        Assert.False(card.activeSelf);
        rig.Host.PointerUp(at);
        Assert.False(card.activeSelf);
        Assert.False(rig.Cell(0).destinationMarker!.activeSelf);

        // Held on: the card shows the unit, and goes when the finger lifts.
        rig.Host.PointerDown(at);
        // The holds of 0.3 and 0.4 seconds lie on either side of the 0.35 second limit.
        rig.Host.StepSeconds(0.4f);
        Assert.True(card.activeSelf);
        var info = card.GetComponent<ItemInformationCard>()!;
        Assert.Equal("Hamster", info.nameText!.text);
        Assert.Equal("4.80", info.rewardText!.text);
        Assert.Equal("every 3 s", info.cycleText!.text);
        rig.Host.PointerUp(at);
        Assert.False(card.activeSelf);

        // A press that becomes a drag before the time never opens it, however long the drag lasts.
        rig.Host.PointerDown(at);
        rig.Host.StepSeconds(0.2f);
        bool seen = false;
        for (int i = 1; i <= 40; i++)
        {
            rig.Host.PointerMove(at + new Vector2(i * 2f, 0f));
            // The card is looked at after every move and the result is kept, so a card that opened
            // only briefly is still noticed.
            seen |= card.activeSelf;
        }
        rig.Host.PointerUp(at + new Vector2(80f, 0f));
        Assert.False(seen);
    }
}
