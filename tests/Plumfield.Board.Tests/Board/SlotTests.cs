/*
 * Checks how the forty slot records translate stored keys into types, crate kinds, levels and
 * units, and how grid cells are built from those records and saved back. Tests of the records
 * alone pass buildScene: false and work on rig.Data, while the others let the rig build a board of
 * six cells from seeded keys. A cell's own type comes from the item on it, and the record changes
 * when the cell is saved, so many asserts compare the cell with the raw key. Damaged records are
 * repaired on reading, and each repair leaves a complaint that the tests count.
 */
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Tests.Board;

public class SlotTests
{
    /// <summary>
    /// Stored 0 is empty and 1 is a unit, while 2, 7 and -1 read as a box: a number that is neither
    /// 0 nor 1 counts as a crate.
    /// </summary>
    [Theory]
    [InlineData(0, SlotType.Empty)]
    [InlineData(1, SlotType.Unit)]
    [InlineData(2, SlotType.Box)]
    [InlineData(7, SlotType.Box)]
    [InlineData(-1, SlotType.Box)]
    public void Stored_slot_type_maps_unit_and_box_the_other_way_round(int stored, SlotType expected)
    {
        using var rig = new BoardRig(nameof(Stored_slot_type_maps_unit_and_box_the_other_way_round), buildScene: false);
        // The key is written after the rig exists, so the record has to fetch the type from the
        // store no earlier than the reads below.
        PlayerPrefs.SetInt("slotTypeSlotData_04", stored);
        Assert.Equal(expected, rig.Data.slots[4].type);
        Assert.Equal(expected, rig.Data.slots[4]._type);
    }

    /// <summary>
    /// The stored text must match a kind's name exactly. "Mystry" is the spelling in saves, so
    /// "mystery" falls through to Gift just like the empty text.
    /// </summary>
    [Theory]
    [InlineData("Normal", BoxType.Normal)]
    [InlineData("Mystry", BoxType.Mystry)]
    [InlineData("FreeVideo", BoxType.FreeVideo)]
    [InlineData("UnitSpawner", BoxType.UnitSpawner)]
    [InlineData("Gift", BoxType.Gift)]
    [InlineData("", BoxType.Gift)]
    [InlineData("mystery", BoxType.Gift)]
    public void Stored_crate_kind_maps_unknown_text_to_gift(string stored, BoxType expected)
    {
        using var rig = new BoardRig(nameof(Stored_crate_kind_maps_unknown_text_to_gift), buildScene: false);
        PlayerPrefs.SetString("slotBoxSlotData_04", stored);
        Assert.Equal(expected, rig.Data.slots[4].boxType);
    }

    [Fact]
    public void Unwritten_records_show_the_starting_layout_and_reading_them_stores_nothing()
    {
        using var rig = new BoardRig(nameof(Unwritten_records_show_the_starting_layout_and_reading_them_stores_nothing), buildScene: false);
        var slots = rig.Data.slots;
        // The two-digit name is the tail of each record's keys, for example slotType +
        // SlotData_04. A changed name or padding would cut existing saves off from their records.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"SlotData_{i:00}"), slots.Select(s => s.name));

        Assert.Equal(SlotType.Unit, slots[0].type);
        Assert.False(PlayerPrefs.HasKey("slotTypeSlotData_00"));
        // The starting unit is supplied by the getter; the missing key afterwards shows that it
        // was not written to the store.
        Assert.Same(rig.Data.units[0], slots[0].unit);
        Assert.False(PlayerPrefs.HasKey("slotUnitIDSlotData_00"));
        Assert.Equal(SlotType.Empty, slots[4].type);
        Assert.Null(slots[4].unit);
        Assert.Equal(SlotType.Box, slots[20].type);

        // Kind absent: it reads Normal. Level absent: it follows the crate level.
        Assert.Equal(BoxType.Normal, slots[20].boxType);
        Assert.False(PlayerPrefs.HasKey("slotBoxSlotData_20"));
        Assert.Equal(0, slots[20].boxLevel);
        // The level is still absent for slot 20, so raising the board's crate level from 0 to 3
        // changes what the record reads at once.
        rig.State.currentBoxLevel = 3;
        Assert.Equal(3, slots[20].boxLevel);
        Assert.False(PlayerPrefs.HasKey("boxLevelSlotData_20"));
    }

    [Fact]
    public void Clearing_the_unit_falls_back_to_the_tutorial_unit_only_for_unit_records()
    {
        using var rig = new BoardRig(nameof(Clearing_the_unit_falls_back_to_the_tutorial_unit_only_for_unit_records), buildScene: false);
        var withTutorialUnit = rig.Data.slots[1];
        withTutorialUnit.unit = rig.Data.units[9];
        Assert.Same(rig.Data.units[9], withTutorialUnit.unit);
        // Setting null deletes the id key. The getter then falls back to the starting unit,
        // units[0], instead of the units[9] set before.
        withTutorialUnit.unit = null;
        Assert.False(PlayerPrefs.HasKey("slotUnitIDSlotData_01"));
        Assert.Same(rig.Data.units[0], withTutorialUnit.unit);
        // The same record turned into a crate loses the fallback, which depends on the type as
        // well as on the slot.
        withTutorialUnit.type = SlotType.Box;
        Assert.Null(withTutorialUnit.unit);

        // Slot 8 has no starting unit, so clearing it gives null even though its type is Unit.
        var without = rig.Data.slots[8];
        without.type = SlotType.Unit;
        without.unit = null;
        Assert.Null(without.unit);
    }

    [Fact]
    public void Record_reset_empties_it_but_keeps_the_box_level()
    {
        using var rig = new BoardRig(nameof(Record_reset_empties_it_but_keeps_the_box_level), buildScene: false);
        BoardRig.SeedCrate(5, "Normal", 3);
        // A leftover unit id is planted on the crate so that Reset has something to delete.
        PlayerPrefs.SetInt("slotUnitIDSlotData_05", 2);
        rig.Data.slots[5].Reset();
        // The default of -1 tells a stored 0 from a missing key: Reset writes the empty type and
        // does not just drop it.
        Assert.Equal(0, PlayerPrefs.GetInt("slotTypeSlotData_05", -1));
        Assert.False(PlayerPrefs.HasKey("slotUnitIDSlotData_05"));
        Assert.Equal("Normal", PlayerPrefs.GetString("slotBoxSlotData_05"));
        Assert.Equal(3, rig.Data.slots[5].boxLevel);
    }

    /// <summary>
    /// One id lies above the unit list and one below it, so both ends of the range check are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(45)]
    [InlineData(-3)]
    public void A_unit_record_naming_an_unknown_unit_leaves_the_cell_empty(int storedId)
    {
        // Three records carry the same bad id: a unit, a crate that holds a given unit, and a
        // normal crate. Their cells must end differently.
        using var rig = new BoardRig(nameof(A_unit_record_naming_an_unknown_unit_leaves_the_cell_empty), seed: () =>
        {
            BoardRig.SeedUnit(2, storedId);
            BoardRig.SeedCrate(3, "UnitSpawner");
            PlayerPrefs.SetInt("slotUnitIDSlotData_03", storedId);
            BoardRig.SeedCrate(4, "Normal", 0);
            PlayerPrefs.SetInt("slotUnitIDSlotData_04", storedId);
        });
        Assert.Null(rig.Cell(2).item);
        Assert.Null(rig.Cell(3).item);
        Assert.NotNull(rig.Cell(4).item);
        Assert.Equal(SlotType.Empty, rig.Data.slots[2].type);
        Assert.Equal(SlotType.Empty, rig.Data.slots[3].type);
        Assert.Equal(SlotType.Box, rig.Data.slots[4].type);
        // Cells 2 and 3 needed the unit to build their items and complained. The normal crate was
        // built without looking at its id, so it has not complained yet.
        Assert.Equal(2, rig.Complaints.Count);
        // A normal crate does not use its record's unit; reading it drops the id and keeps the crate.
        Assert.Null(rig.Data.slots[4].unit);
        // The first read complained and removed the key, so this second read finds no id to
        // complain about and the total stops at 3.
        Assert.Null(rig.Data.slots[4].unit);
        Assert.Equal(SlotType.Box, rig.Data.slots[4].type);
        Assert.Equal(3, rig.Complaints.Count);
        Assert.All(rig.Complaints, e => Assert.Contains("names no unit", e));
        Assert.All(new[] { 2, 3, 4 }, c => Assert.False(PlayerPrefs.HasKey(BoardRig.SlotKey("slotUnitID", c))));
    }

    [Fact]
    public void A_unit_record_without_any_unit_leaves_the_cell_empty()
    {
        // Type 1 is stored without an id, and the record has no starting unit to fall back on.
        // Loading then rewrites the type to 0 with one complaint.
        using var rig = new BoardRig(nameof(A_unit_record_without_any_unit_leaves_the_cell_empty), seed: () => PlayerPrefs.SetInt("slotTypeSlotData_03", 1));
        Assert.Null(rig.Cell(3).item);
        Assert.Equal(0, PlayerPrefs.GetInt("slotTypeSlotData_03", -1));
        Assert.Single(rig.Complaints);
    }

    /// <summary>
    /// Crate levels run from 0 to 4, so 12 is read as 4 and -1 as 0. The corrected level is also
    /// written back to the store.
    /// </summary>
    [Theory]
    [InlineData(12, 4)]
    [InlineData(-1, 0)]
    public void A_box_level_outside_the_crate_levels_reads_as_the_nearest(int stored, int expected)
    {
        using var rig = new BoardRig(nameof(A_box_level_outside_the_crate_levels_reads_as_the_nearest), seed: () => BoardRig.SeedCrate(2, "Normal", stored));
        var crate = rig.Cell(2).item!.GetComponent<TestCrate>()!;
        Assert.Equal(expected, crate.boxlevel);
        Assert.Equal(expected, PlayerPrefs.GetInt("boxLevelSlotData_02"));
        Assert.Single(rig.Complaints);
    }

    [Fact]
    public void Open_cells_rebuild_their_items_from_their_records_at_start()
    {
        // Cells 0 to 3 are seeded with one case each: a unit, a mystery-type crate, a normal crate
        // of level 2, and an explicitly empty cell.
        using var rig = new BoardRig(nameof(Open_cells_rebuild_their_items_from_their_records_at_start), seed: () =>
        {
            BoardRig.SeedUnit(0, 3);
            BoardRig.SeedCrate(1, "Mystry");
            BoardRig.SeedCrate(2, "Normal", 2);
            BoardRig.SeedEmpty(3);
        });
        var unit = rig.Cell(0).item!.GetComponent<TestUnit>()!;
        Assert.Same(rig.Data.units[3], unit.unit);
        // Loading must refresh the unit once and start its rewards once; a second start would show
        // here as a 2.
        Assert.Equal((1, 1), (unit.Updates, unit.Rewards));
        Assert.Equal(new Vector2(0f, 12f), unit.picture!.anchoredPosition);
        Assert.Equal(BoxType.Mystry, rig.Cell(1).item!.GetComponent<TestCrate>()!.boxType);
        Assert.Equal(2, rig.Cell(2).item!.GetComponent<TestCrate>()!.boxlevel);
        Assert.Null(rig.Cell(3).item);
        // Unwritten records 4 and 5: the starting layout (empty, empty).
        Assert.Null(rig.Cell(4).item);
        // These lines go to the error log during a normal load, yet they do not count as
        // complaints, which must stay empty.
        Assert.Contains("******LoadCurrentSlotData slotData.type == unit", rig.Errors);
        Assert.Contains("******LoadCurrentSlotData slotData.type == Box", rig.Errors);
        Assert.Contains("******LoadCurrentSlotData slotData.type == empty", rig.Errors);
        Assert.Empty(rig.Complaints);
    }

    [Fact]
    public void During_the_first_tutorial_cells_stay_empty()
    {
        // Cell 0 has a valid saved unit, so the empty board comes from the unfinished tutorials
        // and not from missing records.
        using var rig = new BoardRig(nameof(During_the_first_tutorial_cells_stay_empty), seed: () => BoardRig.SeedUnit(0, 3), tutorialsDone: false);
        Assert.All(rig.Grid.slots, s => Assert.Null(s.item));
        Assert.Equal(6, rig.Grid.slots.Count);
    }

    [Fact]
    public void Reading_a_cell_type_leaves_its_record_and_saving_writes_it_keeping_stale_fields()
    {
        using var rig = new BoardRig(nameof(Reading_a_cell_type_leaves_its_record_and_saving_writes_it_keeping_stale_fields), seed: () => BoardRig.SeedUnit(0, 3));
        var cell = rig.Cell(0);
        Assert.Equal(SlotType.Unit, cell.type);
        // Removing the item changes what the cell reports but leaves the record at 1, because type
        // is taken from the item and reading it saves nothing.
        cell.RemoveItem();
        Assert.Equal(SlotType.Empty, cell.type);
        Assert.Equal(1, PlayerPrefs.GetInt("slotTypeSlotData_00", -1));

        PlayerPrefs.SetString("slotBoxSlotData_00", "Mystry");
        // Saving the empty cell writes type 0 and puts the crate kind back to Normal over the
        // planted "Mystry", but leaves the old unit id 3 in place. Code reading a record must
        // therefore look at the type before it trusts the id.
        cell.SaveData();
        Assert.Equal(0, PlayerPrefs.GetInt("slotTypeSlotData_00", -1));
        Assert.Equal("Normal", PlayerPrefs.GetString("slotBoxSlotData_00"));
        Assert.Equal(3, PlayerPrefs.GetInt("slotUnitIDSlotData_00"));

        rig.Units.SpawnUnit(cell, 6);
        // A wrong id is planted after the spawn has saved 6. Reading the type leaves it alone, and
        // SaveData restores 6 from the item.
        PlayerPrefs.SetInt("slotUnitIDSlotData_00", 1);
        Assert.Equal(SlotType.Unit, cell.type);
        Assert.Equal(1, PlayerPrefs.GetInt("slotUnitIDSlotData_00"));
        cell.SaveData();
        Assert.Equal(6, PlayerPrefs.GetInt("slotUnitIDSlotData_00"));
    }

    [Fact]
    public void Markers_follow_their_calls_and_missing_markers_are_ignored()
    {
        using var rig = new BoardRig(nameof(Markers_follow_their_calls_and_missing_markers_are_ignored));
        var cell = rig.Cell(0);
        Assert.False(cell.destinationMarker!.activeSelf);
        Assert.False(cell.highlightMarker!.activeSelf);
        cell.ShowDestination(true);
        Assert.True(cell.destinationMarker.activeSelf);
        Assert.False(cell.highlightMarker.activeSelf);
        cell.ShowHighlight(true);
        Assert.True(cell.highlightMarker.activeSelf);
        cell.ShowDestination(false);
        Assert.False(cell.destinationMarker.activeSelf);
        Assert.True(cell.highlightMarker.activeSelf);

        // A cell with only its first marker: the missing highlight is ignored and the destination still answers.
        var bare = GameObject.CreateUI("Bare").AddComponent<Slot>();
        var only = GameObject.CreateUI("Destination", bare.transform);
        only.SetActive(false);
        bare.ShowHighlight(true);
        Assert.False(only.activeSelf);
        Assert.Null(bare.highlightMarker);
        bare.ShowDestination(true);
        Assert.True(only.activeSelf);
        // The count is still one: asking for the missing highlight did not create a marker object.
        Assert.Equal(1, bare.transform.childCount);
    }

    [Fact]
    public void Tutorial_crate_is_hidden_until_its_hint_is_tapped()
    {
        using var rig = new BoardRig(nameof(Tutorial_crate_is_hidden_until_its_hint_is_tapped), tutorialsDone: false);
        var tasks = new TestTutorial();
        rig.Grid.FirstTutorialTaskDone += tasks.CompleteTask_TUT1;
        var hint = new GameObject("Hint");
        // The hint is inactive while its component is added, so targetSlot can be set before
        // activation. Activating it is what puts the crate on cell 2, and doing so earlier would
        // leave it without a target.
        hint.SetActive(false);
        var temp = hint.AddComponent<PosTempGridSlot>();
        temp.targetSlot = rig.Cell(2);
        hint.SetActive(true);

        var crate = rig.Cell(2).item!.GetComponent<TestCrate>()!;
        Assert.Equal(BoxType.Normal, crate.boxType);
        // The crate is already on the cell but fully transparent. One tap on the hint shows it,
        // clicks it once and reports the tutorial task once.
        Assert.Equal(0f, crate.alpha);
        temp.OnClick();
        Assert.Equal(1f, crate.alpha);
        Assert.Equal(1, crate.Clicks);
        Assert.Equal(1, tasks.Reports);

        var handsOnly = new GameObject("Hand");
        handsOnly.SetActive(false);
        var hand = handsOnly.AddComponent<PosTempGridSlot>();
        hand.targetSlot = rig.Cell(3);
        // A hint that shows hands alone places no crate on its target, so cell 3 stays empty.
        hand.handsOnly = true;
        handsOnly.SetActive(true);
        Assert.Null(rig.Cell(3).item);
    }

    /// <summary>
    /// Counts how often the grid's FirstTutorialTaskDone event fires, so a task reported twice for
    /// one tap would be caught.
    /// </summary>
    private sealed class TestTutorial
    {
        public int Reports { get; private set; }

        public void CompleteTask_TUT1() => Reports++;
    }
}
