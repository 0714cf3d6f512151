using System.Numerics;

namespace Plumfield;

/// <summary>A unit standing on a cell: its board model sized to the cell.</summary>
public sealed class DragableUnit : Behaviour, IBoardUnit
{
    public Unit? unit { get; set; }

    public RawImage? model;

    public RectTransform? picture => model?.rectTransform;

    public void UpdateUnit()
    {
        if (model is not null && unit is not null)
        {
            model.texture = UnitArt.Board(unit.id);
        }
        AdjustSize();
    }

    /// <summary>Income arrives with the board's play.</summary>
    public void StartReward()
    {
    }

    public void AdjustSize()
    {
        if (BoardSeams.CellSizes is not { } sizes || transform is not RectTransform rt)
        {
            return;
        }
        rt.sizeDelta = sizes.CURRENT_BOXSIZE;
        if (picture is not null)
        {
            picture.sizeDelta = sizes.CURRENT_ELEMENTSIZE;
        }
    }

    /// <summary>Merging arrives with the board's play.</summary>
    public void AutoMergeSlot(Slot target)
    {
    }
}
