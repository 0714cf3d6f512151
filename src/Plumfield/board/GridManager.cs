using System.Collections;
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Screens;

namespace Plumfield.Board;

/// <summary>
/// The merge grid as a whole: which cells are open, the questions other parts ask about the board, the
/// drop target of a dragged unit, crate-level lifts, opening cells, the deadlock breaker and auto-merge.
/// </summary>
public sealed class GridManager : Behaviour
{
    public static GridManager? instance;

    /// <summary>Every cell of the grid in board order; the first <see cref="maxGridSlots"/> are open.</summary>
    public List<Slot> gridSlots = new();

    /// <summary>The open cells.</summary>
    public List<Slot> slots = new();

    /// <summary>The cell a unit is being dragged from; never free while set.</summary>
    public Slot? slotNotFree;

    public List<float> distances = new();
    public float minDistance;
    public int currentSlotIndex;
    public List<Slot> freeSlots = new();
    public List<Unit> tempUnits = new();
    public bool continueWork = true;

    /// <summary>Places crates on cells; given by the scene.</summary>
    public ICrateSpawner? crates;

    /// <summary>The grid layout's cell sizes; given by the scene.</summary>
    public ICellSizes? cellSizes;

    /// <summary>The message box and the screen stack's Back; given by the scene.</summary>
    public IMessageScreens? screens;

    /// <summary>Per-second reward of the unit held in the hand, 0 when none.</summary>
    public Func<double> draggedPerSecondReward = DragableUnit.DraggedReward;

    /// <summary>The player's level number; given by the scene.</summary>
    public Func<int> playerLevelNumber = static () => 1;

    /// <summary>Raised on what the player does on the board (crates opened, merges, new units).</summary>
    public event Action<BoardEvent>? Happened;

    public void Report(BoardEvent what) => Happened?.Invoke(what);

    /// <summary>Raised when the player does the first tutorial's task on the board (tapping its crate, merging).</summary>
    public event Action? FirstTutorialTaskDone;

    /// <summary>Raised where the board offers a chance for a stacked interstitial (a merge).</summary>
    public event Action? InterstitialChance;

    public void ReportFirstTutorialTask() => FirstTutorialTaskDone?.Invoke();

    public void ReportInterstitialChance() => InterstitialChance?.Invoke();

    public int maxGridSlots
    {
        get => State.maxGridSlots;
        set => State.maxGridSlots = value;
    }

    /// <summary>Empty cells among the open ones (the drag source included).</summary>
    public int FREESLOTS
    {
        get
        {
            int count = 0;
            int open = OpenCount;
            for (int i = 0; i < open; i++)
            {
                if (gridSlots[i].type == SlotType.Empty)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>The board's income per second, the unit in the hand included.</summary>
    public double CoinsPerSec
    {
        get
        {
            double sum = 0d;
            foreach (var slot in slots)
            {
                if (slot.type == SlotType.Unit && slot.slotData?.unit is { } unit)
                {
                    sum += unit.perSecondReward;
                }
            }
            return sum + draggedPerSecondReward();
        }
    }

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        PopulateGrid();
        StartCoroutine(CheckForUniqueItems(2f));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Opens the first cells, lifts old items to the crate level and lets each open cell load.</summary>
    public void PopulateGrid()
    {
        slots.Clear();
        int open = OpenCount;
        for (int i = 0; i < open; i++)
        {
            slots.Add(gridSlots[i]);
        }
        ReplaceUpdatedItems();
        for (int i = open; i < gridSlots.Count; i++)
        {
            gridSlots[i].gameObject.SetActive(false);
        }
        foreach (var slot in slots.ToArray())
        {
            slot.gameObject.SetActive(true);
        }
    }

    /// <summary>Writes every open cell's content into its record.</summary>
    public void SaveOpenCells()
    {
        foreach (var slot in slots)
        {
            slot.SaveData();
        }
    }

    /// <summary>Lifts every lower normal crate and every lower unit on the open cells to the current crate level.</summary>
    public void ReplaceUpdatedItems()
    {
        int level = State.currentBoxLevel;
        int open = OpenCount;
        for (int i = 0; i < open; i++)
        {
            var slot = gridSlots[i];
            var record = slot.slotData;
            if (record is null)
            {
                continue;
            }
            var recordType = record.type;
            if (recordType == SlotType.Box && record.boxType == BoxType.Normal && record.boxLevel < level)
            {
                record.boxLevel = level;
                if (slot.item is not null)
                {
                    slot.RemoveItem();
                    crates?.SpawnBox(slot, BoxType.Normal);
                }
            }
            else if (recordType == SlotType.Unit && record.unit is { } unit && unit.id < level)
            {
                if (slot.item is null)
                {
                    var catalogue = Catalogue;
                    if (catalogue is not null && level < catalogue.Count)
                    {
                        record.unit = catalogue[level];
                    }
                }
                else
                {
                    slot.RemoveItem();
                    UnitManager.instance?.SpawnUnit(slot, level);
                }
            }
        }
    }

    /// <summary>Opens one more cell, up to the last one.</summary>
    public void UnlockNewGridSlot()
    {
        int open = maxGridSlots;
        if (open >= Math.Min(GameData.MaxGridSlotsLimit, gridSlots.Count))
        {
            return;
        }
        var slot = gridSlots[open];
        slot.gameObject.SetActive(true);
        if (!slots.Contains(slot))
        {
            slots.Add(slot);
        }
        maxGridSlots = open + 1;
        AdjustGridElements();
        // A board that was full has room again: the crate countdown resumes.
        crates?.FreeSlotCheck();
    }

    /// <summary>Asks every crate and unit to re-fit the current cell size.</summary>
    public void AdjustGridElements()
    {
        foreach (var slot in slots)
        {
            slot.item?.GetComponent<IFitsCell>()?.AdjustSize();
        }
    }

    public bool hasFreeSlot()
    {
        foreach (var slot in slots)
        {
            if (slot.item is null && slot != slotNotFree)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A uniformly drawn empty open cell other than the drag source; none when there is no such cell.</summary>
    public Slot? GetRandomFreeSlot()
    {
        freeSlots.Clear();
        foreach (var slot in slots)
        {
            if (slot.type == SlotType.Empty && slot != slotNotFree)
            {
                freeSlots.Add(slot);
            }
        }
        return freeSlots.Count == 0 ? null : freeSlots[Random.Range(0, freeSlots.Count)];
    }

    /// <summary>Open cells whose record holds the given crate kind.</summary>
    public int GetBoxCount(BoxType type)
    {
        int count = 0;
        foreach (var slot in slots)
        {
            if (slot.slotData is { } record && record.boxType == type)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The open cell nearest to a world point; every cell at the smallest distance shows its destination
    /// marker and the last of them is returned.
    /// </summary>
    public Slot? GetDestination(Vector3 position)
    {
        distances.Clear();
        foreach (var slot in slots)
        {
            distances.Add(Vector3.Distance(position, slot.transform.position));
        }
        if (distances.Count == 0)
        {
            return null;
        }
        minDistance = distances.Min();
        currentSlotIndex = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            bool nearest = distances[i] == minDistance;
            if (nearest)
            {
                currentSlotIndex = i;
            }
            slots[i].ShowDestination(nearest);
        }
        return slots[currentSlotIndex];
    }

    public Slot? GetDestination(Vector2 position) => GetDestination(new Vector3(position, 0f));

    /// <summary>Marks the units that the dragged unit of this id could merge with.</summary>
    public void HighlightTargets(int id, Slot? currentSlot)
    {
        foreach (var slot in slots)
        {
            if (slot.type == SlotType.Unit)
            {
                slot.ShowHighlight(slot.slotData?.unit?.id == id && slot != currentSlot);
            }
        }
    }

    public void ResetGrid()
    {
        foreach (var slot in slots)
        {
            slot.ShowDestination(false);
            slot.ShowHighlight(false);
        }
    }

    /// <summary>Merges the first pair of equal units below the top level.</summary>
    public void AutoMerge()
    {
        int top = (Catalogue?.Count ?? 0) - 1;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].type != SlotType.Unit)
            {
                continue;
            }
            var first = slots[i].CurrentUnit;
            for (int j = i + 1; j < slots.Count; j++)
            {
                if (slots[j].type != SlotType.Unit || first is null)
                {
                    continue;
                }
                var second = slots[j].CurrentUnit;
                if (second is not null && second.id == first.id && first.id < top)
                {
                    slots[i].item?.GetComponent<IBoardUnit>()?.AutoMergeSlot(slots[j]);
                    return;
                }
            }
        }
    }

    /// <summary>
    /// The deadlock breaker: when every cell is occupied and no two units are equal, the lowest unit
    /// becomes a copy of the second lowest.
    /// </summary>
    public IEnumerator CheckForUniqueItems(float p_waitTime)
    {
        if (!TutorialManager.TUTCompleted)
        {
            yield break;
        }
        continueWork = true;
        tempUnits.Clear();
        yield return new WaitForSeconds(p_waitTime);

        int open = OpenCount;
        for (int i = 0; i < gridSlots.Count && continueWork; i++)
        {
            var slot = gridSlots[i];
            var record = slot.slotData;
            if (record is null)
            {
                continue;
            }
            var recordUnit = record.unit;
            if (recordUnit is not null && tempUnits.Contains(recordUnit))
            {
                continueWork = false;
            }
            if (record.type == SlotType.Empty)
            {
                continueWork = false;
            }
            // A closed cell holds no item; its record keeps its authored content until the cell opens.
            if (i < open && slot.type == SlotType.Unit && record.unit is { } unit)
            {
                tempUnits.Add(unit);
            }
        }
        if (!continueWork)
        {
            yield break;
        }
        tempUnits.Sort(static (a, b) => a.id.CompareTo(b.id));
        if (tempUnits.Count < 2)
        {
            yield break;
        }
        var lowest = FirstCellWithRecordUnit(tempUnits[0]);
        var second = FirstCellWithRecordUnit(tempUnits[1]);
        if (lowest is not null && second is not null)
        {
            lowest.RemoveItem();
            UnitManager.instance?.SpawnUnit(lowest, tempUnits[1].id);
        }
    }

    /// <summary>Test operation: empties the first 14 cells.</summary>
    public void DeleteItemFromGrid()
    {
        int count = Math.Min(14, gridSlots.Count);
        for (int i = 0; i < count; i++)
        {
            gridSlots[i].RemoveItem();
            gridSlots[i].SaveData();
            crates?.FreeSlotCheck();
        }
        Debug.LogDiagnostic("*************DeleteItemFromGrid**************");
    }

    /// <summary>Test operation: logs the kind of every cell (a closed cell's from its record).</summary>
    public void PrintGridsType()
    {
        int open = OpenCount;
        for (int i = 0; i < gridSlots.Count; i++)
        {
            var slot = gridSlots[i];
            var kind = i < open ? slot.type : slot.slotData?.type ?? SlotType.Empty;
            Debug.LogDiagnostic("PrintGridsType type == " + kind);
        }
    }

    // Only unit cells qualify: a crate's record may still name the unit that stood there before.
    private Slot? FirstCellWithRecordUnit(Unit unit)
    {
        foreach (var slot in gridSlots)
        {
            if (slot.slotData is { } record && record.type == SlotType.Unit && record.unit == unit)
            {
                return slot;
            }
        }
        return null;
    }

    private int OpenCount => Math.Clamp(maxGridSlots, 0, gridSlots.Count);

    private IReadOnlyList<Unit>? Catalogue => UnitManager.instance?.units ?? (IReadOnlyList<Unit>?)DataProvider.instance?.units;

    private static GameData State => DataProvider.instance?.gameData
        ?? throw new InvalidOperationException("The grid needs a DataProvider with its GameData in the scene");
}
