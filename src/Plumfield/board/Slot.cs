using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;
using Plumfield.Screens;

namespace Plumfield.Board;

/// <summary>
/// One grid cell. Its first two children are the destination and highlight markers, the third is the
/// crate or unit it holds. Reading the cell never writes its record.
/// </summary>
public sealed class Slot : Behaviour
{
    public SlotData? slotData;

    public GameObject? destinationMarker => Child(0);

    public GameObject? highlightMarker => Child(1);

    public GameObject? item => Child(2);

    /// <summary>
    /// The cell's kind from its item. Reading it changes nothing: the record is written only where the
    /// content changes (a drop, a spawned crate or unit, <see cref="SaveData"/>). The cell a unit is being
    /// dragged from reads as empty.
    /// </summary>
    public SlotType type
    {
        get
        {
            var current = item;
            if (current is null)
            {
                return SlotType.Empty;
            }
            return current.GetComponentInParent<IBoardCrate>() is not null ? SlotType.Box : SlotType.Unit;
        }
    }

    /// <summary>The unit on this cell, or none.</summary>
    public Unit? CurrentUnit => item?.GetComponent<IBoardUnit>()?.unit;

    public void ShowHighlight(bool show) => highlightMarker?.SetActive(show);

    public void ShowDestination(bool show) => destinationMarker?.SetActive(show);

    /// <summary>Writes the cell's current content into its record.</summary>
    public void SaveData()
    {
        var kind = type;
        if (slotData is null)
        {
            return;
        }
        slotData.type = kind;
        var current = item;
        var crate = current?.GetComponentInParent<IBoardCrate>();
        if (crate is not null)
        {
            slotData.boxType = crate.boxType;
            // Only a normal crate has a level; the others leave the record's as it was.
            if (crate.boxType == BoxType.Normal)
            {
                slotData.boxLevel = crate.boxlevel;
            }
        }
        else if (current is not null)
        {
            slotData.unit = current.GetComponent<IBoardUnit>()?.unit;
        }
        else
        {
            slotData.boxType = BoxType.Normal;
        }
    }

    /// <summary>Recreates the cell's crate or unit from its record.</summary>
    public void LoadCurrentSlotData()
    {
        if (slotData is null)
        {
            Debug.LogDiagnostic("******LoadCurrentSlotData slotData == null");
            return;
        }
        switch (slotData.type)
        {
            case SlotType.Empty:
                Debug.LogDiagnostic("******LoadCurrentSlotData slotData.type == empty");
                break;
            case SlotType.Box:
                Debug.LogDiagnostic("******LoadCurrentSlotData slotData.type == Box");
                var kind = slotData.boxType;
                if (kind is BoxType.UnitSpawner or BoxType.FreeVideo && !RecordNamesUnit())
                {
                    break;
                }
                GridManager.instance?.crates?.SpawnBox(this, kind);
                break;
            case SlotType.Unit:
                Debug.LogDiagnostic("******LoadCurrentSlotData slotData.type == unit");
                if (RecordNamesUnit())
                {
                    UnitManager.instance?.SpawnUnit(this, slotData.unit!.id);
                }
                break;
        }
    }

    /// <summary>Takes the item off the cell at once and destroys it.</summary>
    public void RemoveItem()
    {
        if (item is { } current)
        {
            Discard(current);
        }
    }

    /// <summary>Detaches an object (so the next child takes its place now) and destroys it.</summary>
    internal static void Discard(GameObject go)
    {
        go.SetActive(false);
        go.transform.SetParent(null, false);
        Destroy(go);
    }

    protected override void OnEnable()
    {
        var grid = GridManager.instance;
        if (grid is not null && !grid.slots.Contains(this))
        {
            grid.slots.Add(this);
        }
        ShowHighlight(false);
        ShowDestination(false);
    }

    protected override void Start()
    {
        if (TutorialManager.TUT_1_COMPLETE)
        {
            LoadCurrentSlotData();
        }
    }

    // A record whose content is a unit must name one; otherwise the cell is left empty.
    private bool RecordNamesUnit()
    {
        if (slotData!.unit is not null)
        {
            return true;
        }
        if (slotData.type != SlotType.Empty)
        {
            Debug.LogError($"Slot record {slotData.name} holds a unit but names none; the cell is left empty");
            slotData.type = SlotType.Empty;
        }
        return false;
    }

    private GameObject? Child(int index) => transform.childCount > index ? transform.GetChild(index).gameObject : null;
}
