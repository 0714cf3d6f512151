using System.Numerics;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>
/// The grid container's layout: a grid whose cell size, column rule and fill direction come from the
/// tier that fits the number of cells.
/// </summary>
public sealed class CustomGridLayout : GridLayoutGroup, ICellSizes
{
    public static CustomGridLayout? instance;

    /// <summary>The tiers, in ascending order of cell count.</summary>
    public List<LayoutClass> layoutClass = new();

    public LayoutClass? currentLayoutClass;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this)
        {
            instance = null;
        }
    }

    public Vector2 CURRENT_BOXSIZE => GetBoxSize();

    public Vector2 CURRENT_ELEMENTSIZE => GetElementSize();

    /// <summary>Applies the first tier that holds the current number of active cells.</summary>
    public void CheckLayoutClass()
    {
        int n = ActiveChildCount();
        foreach (var tier in layoutClass)
        {
            if (tier.validChildCount >= n)
            {
                currentLayoutClass = tier;
                break;
            }
        }
        if (currentLayoutClass is { } c)
        {
            constraintCount = c.constraintCount;
            constraint = c.constraint;
            cellSize = c.cellSize;
            startAxis = c.axis;
        }
    }

    private int ActiveChildCount()
    {
        int n = 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).gameObject.activeSelf)
            {
                n++;
            }
        }
        return n;
    }

    private LayoutClass? TierForOpenCells()
    {
        int open = DataProvider.instance?.gameData.maxGridSlots ?? ActiveChildCount();
        foreach (var tier in layoutClass)
        {
            if (tier.validChildCount >= open)
            {
                return tier;
            }
        }
        return null;
    }

    /// <summary>The square cell size for the number of open cells; zero when no tier holds them.</summary>
    public Vector2 GetBoxSize() => TierForOpenCells() is { } t ? new Vector2(t.cellSize.X, t.cellSize.X) : Vector2.Zero;

    /// <summary>The square picture size inside a cell; zero when no tier holds the open cells.</summary>
    public Vector2 GetElementSize() => TierForOpenCells() is { } t ? new Vector2(t.itemSize.X, t.itemSize.X) : Vector2.Zero;

    public override void CalculateLayoutInputHorizontal()
    {
        CheckLayoutClass();
        base.CalculateLayoutInputHorizontal();
    }

    public override void CalculateLayoutInputVertical()
    {
        CheckLayoutClass();
        base.CalculateLayoutInputVertical();
    }

    public override void SetLayoutHorizontal()
    {
        CheckLayoutClass();
        base.SetLayoutHorizontal();
    }

    public override void SetLayoutVertical()
    {
        CheckLayoutClass();
        base.SetLayoutVertical();
    }
}
