/*
 * Turns the grid's authored layout tiers into the form that carries vector sizes. GridLayoutData
 * holds the LayoutTierData entries, and ToLayoutClasses makes one LayoutClass from each, copying
 * the count, axis and constraint fields unchanged. The authored tier has a single number for a
 * cell and one for an item, so sizes built this way are square.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>One tier of the grid's layout: applies to grids of at most <see cref="validChildCount"/> cells.</summary>
public sealed class LayoutClass
{
    public int validChildCount;
    public GridLayoutGroup.Axis axis = GridLayoutGroup.Axis.Horizontal;
    public GridLayoutGroup.Constraint constraint = GridLayoutGroup.Constraint.FixedColumnCount;
    public int constraintCount = 1;
    public Vector2 cellSize;
    public Vector2 itemSize;
}

/// <summary>The authored layout of the grid container: its tiers, padding and spacing.</summary>
public sealed class GridLayoutData
{
    public const string File = "layout.json";

    public float spacingX;
    public float spacingY;
    public GridLayoutGroup.Corner startCorner = GridLayoutGroup.Corner.UpperLeft;
    public List<LayoutTierData> tiers = new();

    /// <summary>
    /// Builds a new list of new objects on every call, in the order of the tiers, so changing the
    /// result does not alter the authored data; no tiers give an empty list.
    /// </summary>
    public List<LayoutClass> ToLayoutClasses()
    {
        var list = new List<LayoutClass>(tiers.Count);
        foreach (var t in tiers)
        {
            // A tier with cell 120 and item 100 gets cellSize (120, 120) and itemSize (100, 100).
            list.Add(new LayoutClass
            {
                validChildCount = t.validChildCount,
                axis = t.axis,
                constraint = t.constraint,
                constraintCount = t.constraintCount,
                cellSize = new Vector2(t.cell, t.cell),
                itemSize = new Vector2(t.item, t.item),
            });
        }
        return list;
    }
}

public sealed class LayoutTierData
{
    public int validChildCount;
    public GridLayoutGroup.Axis axis = GridLayoutGroup.Axis.Horizontal;
    public GridLayoutGroup.Constraint constraint = GridLayoutGroup.Constraint.FixedColumnCount;
    public int constraintCount = 1;
    public float cell;
    public float item;
}
