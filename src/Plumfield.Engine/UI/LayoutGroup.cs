/*
 * Arranges child rects in a row, a column or a grid, and fits a rect to the size its own layout
 * reports. LayoutRebuilder drives both through interfaces: the calculate steps store minimum,
 * preferred and flexible totals, and the set steps turn those totals and the rect's actual size
 * into child positions. The horizontal calculate step also fills the child list that the three
 * later steps read, so the steps can't be reordered or run alone. Groups and fitters add
 * themselves to the UI system's controller list when attached, where they are polled for changes.
 * After a rebuild each records the sizes it ended with, so its own writes don't count as a new
 * change.
 */
using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>
/// Base of layouts that arrange their active children (those not ignoring layout). A rebuild calls, in
/// order, <see cref="CalculateLayoutInputHorizontal"/> (after the children's), <see cref="SetLayoutHorizontal"/>,
/// <see cref="CalculateLayoutInputVertical"/> and <see cref="SetLayoutVertical"/>. Rebuilds happen when
/// <see cref="SetDirty"/> was called, when the group's size changes or when its laid-out children change.
/// Placement positions are measured from the top-left inner corner, x to the right and y downward.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, ILayoutTracked
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _rectChildren = new();
    /// <summary>
    /// X holds the horizontal totals and Y the vertical ones. Each half is written by the calculate
    /// step of its axis and is out of date until that step has run. The minimum and preferred
    /// totals include the padding.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private bool _dirty = true;
    /// <summary>
    /// NaN compares unequal to any size, so the size test in NeedsRebuild reports a change until
    /// the first Settle has stored a real size.
    /// </summary>
    private Vector2 _lastSize = new(float.NaN, float.NaN);
    private int _lastChildren;

    /// <summary>Insets of the area the children are laid out in.</summary>
    public RectOffset padding
    {
        get => _padding;
        // A null becomes a new RectOffset because the layout code reads the padding without a null
        // check.
        set => SetProperty(ref _padding, value ?? new RectOffset());
    }

    /// <summary>How the block of children is aligned inside the padded area when it is smaller.</summary>
    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public RectTransform rectTransform => gameObject.rectTransform;

    /// <summary>The children taking part, collected by <see cref="CalculateLayoutInputHorizontal"/>.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    /// <summary>Collects the active children that do not ignore layout; overrides call this first.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        // The list is reused between rebuilds, so it must be emptied first or children would be
        // placed twice. It stays fixed until the next horizontal calculation, even if children are
        // added in between.
        CollectChildren(_rectChildren);
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public virtual float minWidth => GetTotalMinSize(0);
    public virtual float preferredWidth => GetTotalPreferredSize(0);
    public virtual float flexibleWidth => GetTotalFlexibleSize(0);
    public virtual float minHeight => GetTotalMinSize(1);
    public virtual float preferredHeight => GetTotalPreferredSize(1);
    public virtual float flexibleHeight => GetTotalFlexibleSize(1);
    /// <summary>
    /// LayoutElement starts at priority 1, so any size it reports that isn't negative wins over the
    /// group's own total on the same object. Where it reports -1, LayoutUtility skips it and the
    /// group's total is used.
    /// </summary>
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin.Get(axis);

    protected float GetTotalPreferredSize(int axis) => _totalPreferred.Get(axis);

    protected float GetTotalFlexibleSize(int axis) => _totalFlexible.Get(axis);

    /// <summary>Reports this group's sizes along an axis (0 horizontal, 1 vertical).</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>0, 0.5 or 1: where <see cref="childAlignment"/> puts a smaller block along an axis.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Position of a block of the given size (without padding) along an axis: padding plus alignment of the surplus.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = rectTransform.rect.Size.Get(axis);
        float surplus = available - required;
        // With a rect of 100, padding of 10 on both sides and a block of 40, the surplus is 40;
        // centred alignment (0.5) gives 10 + 20 = 30. The surplus is negative when the block is
        // too large, and then a centred block sticks out equally past both ends of the padded
        // area, while alignment 0 keeps its start at the padding.
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis at pos (from the left or top inner edge), keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect is null)
        {
            return;
        }
        // Placing the child brings its anchors on this axis together at the left or top edge,
        // after which sizeDelta is its full size there. Passing the current sizeDelta therefore
        // leaves that value unchanged.
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, rect.sizeDelta.Get(axis));
    }

    /// <summary>Places a child along an axis at pos with a size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect is null)
        {
            return;
        }
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }

    /// <summary>Sets a field and marks the layout dirty when the value changed.</summary>
    protected void SetProperty<T>(ref T currentValue, T newValue)
    {
        // Assigning an equal value must not set the dirty flag, otherwise code that writes the
        // same setting every frame would cause a rebuild every frame.
        if (EqualityComparer<T>.Default.Equals(currentValue, newValue))
        {
            return;
        }
        currentValue = newValue;
        SetDirty();
    }

    /// <summary>Asks for a rebuild before the next input routing or drawing.</summary>
    public void SetDirty() => _dirty = true;

    private void CollectChildren(List<RectTransform> into)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            // This filter must match the one in ChildSignature. If they differ, a change to a
            // child that is laid out could go unnoticed, or a child that is not laid out could
            // cause rebuilds.
            if (t.GetChild(i) is RectTransform rt && rt.gameObject.activeSelf && !LayoutUtility.IgnoresLayout(rt.gameObject))
            {
                into.Add(rt);
            }
        }
    }

    /// <summary>
    /// Hashes the laid-out children in order together with their sizes, so adding, removing,
    /// reordering, resizing or deactivating one alters the result. Positions are left out, so
    /// moving a child by hand does not request a rebuild. The hash is only compared with one from
    /// the same run and must not be saved.
    /// </summary>
    private int ChildSignature()
    {
        var h = new HashCode();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is RectTransform rt && rt.gameObject.activeSelf && !LayoutUtility.IgnoresLayout(rt.gameObject))
            {
                h.Add(rt);
                h.Add(rt.rect.Size);
            }
        }
        return h.ToHashCode();
    }

    void ILayoutTracked.MarkDirty() => _dirty = true;

    /// <summary>
    /// The cheap tests come first, so the children are only walked when the flag is clear and the
    /// size is unchanged. A changed size wish, such as a new preferred width on a child, is not
    /// seen here and has to arrive through MarkDirty.
    /// </summary>
    bool ILayoutTracked.NeedsRebuild() => _dirty || rectTransform.rect.Size != _lastSize || ChildSignature() != _lastChildren;

    /// <summary>
    /// Runs after both axes are placed. The signature has to be taken again at this point because
    /// the rebuild itself may have resized children; keeping the earlier one would make the group
    /// look changed on the next poll.
    /// </summary>
    void ILayoutTracked.Settle()
    {
        _dirty = false;
        _lastSize = rectTransform.rect.Size;
        _lastChildren = ChildSignature();
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        // Only controllers in this list are polled by LayoutRebuilder.UpdateAll, so an override
        // that skips this call would leave the group without automatic rebuilds.
        UISystem.Get().LayoutControllers.Add(this);
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        // Peek may return null when there is no UI system, in which case there is no list to
        // leave.
        UISystem.Peek()?.LayoutControllers.Remove(this);
    }
}

/// <summary>Shared arrangement of children in one row or one column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _forceW = true, _forceH = true, _controlW = true, _controlH = true, _reverse;

    /// <summary>Gap between neighbouring children.</summary>
    public float spacing { get => _spacing; set => SetProperty(ref _spacing, value); }

    /// <summary>Children share the extra width as if each were flexible.</summary>
    public bool childForceExpandWidth { get => _forceW; set => SetProperty(ref _forceW, value); }

    public bool childForceExpandHeight { get => _forceH; set => SetProperty(ref _forceH, value); }

    /// <summary>The group sets its children's widths (from their layout sizes); otherwise it only positions them.</summary>
    public bool childControlWidth { get => _controlW; set => SetProperty(ref _controlW, value); }

    public bool childControlHeight { get => _controlH; set => SetProperty(ref _controlH, value); }

    /// <summary>Lays the children out from the last to the first.</summary>
    public bool reverseArrangement { get => _reverse; set => SetProperty(ref _reverse, value); }

    /// <summary>
    /// Adds up the children's sizes for one axis and stores them as the group's own. It needs the
    /// child list to be collected, and on each axis the children's own sizes to be calculated
    /// before.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? _controlW : _controlH;
        bool force = axis == 0 ? _forceW : _forceH;
        float totalMin = combinedPadding, totalPref = combinedPadding, totalFlex = 0f;
        // True when the axis runs across the line of children: the width of a column or the height
        // of a row. There the largest child decides the total; along the line the sizes are
        // summed.
        bool alongOther = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, force, out float min, out float pref, out float flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPref = MathF.Max(pref + combinedPadding, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                // Each child adds one spacing, which is one too many, so the last is taken off
                // after the loop. Three children of 20 with spacing 5 and padding 10 give 10 + 75
                // - 5 = 80. With no children nothing is taken off and the total is just the
                // padding.
                totalMin += min + _spacing;
                totalPref += pref + _spacing;
                totalFlex += flex;
            }
        }
        if (!alongOther && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPref -= _spacing;
        }
        // SetChildrenAlongAxis divides by preferred minus minimum, so the preferred total must not
        // fall below the minimum.
        totalPref = MathF.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    /// <summary>
    /// Places the children using the totals CalcAlongAxis stored for the same axis, so that call
    /// has to come first in the rebuild. Across the line each child is placed independently; along
    /// the line a running position carries from child to child.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = rectTransform.rect.Size.Get(axis);
        bool control = axis == 0 ? _controlW : _controlH;
        bool force = axis == 0 ? _forceW : _forceH;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        var children = rectChildren;
        int count = children.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int k = 0; k < count; k++)
            {
                var child = children[k];
                GetChildSizes(child, axis, control, force, out float min, out float pref, out float flex);
                // A flexible child may fill the whole inner size, while others stop at their
                // preferred size. With size 100, padding 20, minimum 20 and preferred 50, the
                // inner size is 80, so a flexible child gets 80 and an inflexible one 50.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size and is aligned inside the cell computed for it. In
                    // a cell of 80, a child of 30 with centred alignment is moved by 25.
                    float offsetInCell = (required - child.sizeDelta.Get(axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0f;
        // Space left once every child has its preferred size; padding and spacing are already part
        // of the total.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                // Nothing can grow, so the whole block is aligned instead. GetStartOffset adds the
                // padding itself, so it is removed from the total here to avoid counting it twice.
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            }
            else if (GetTotalFlexibleSize(axis) > 0f)
            {
                // Extra space per unit of flexibility. A surplus of 100 shared by children with
                // flexible sizes 1 and 3 gives 25 per unit, so they grow by 25 and 75.
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }
        float lerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // How far the children get from minimum to preferred size. With totals of 100 and 200
            // and a size of 150 it is 0.5, so each child ends halfway between its own two sizes.
            // Below the minimum total it stays at 0, and the children keep their minimum sizes and
            // run past the end. The check above avoids dividing zero by zero.
            lerp = MathUtil.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        }
        for (int k = 0; k < count; k++)
        {
            // Only the order of placement is reversed; the start position and the sizes stay the
            // same.
            var child = children[_reverse ? count - 1 - k : k];
            GetChildSizes(child, axis, control, force, out float min, out float pref, out float flex);
            float childSize = MathUtil.LerpUnclamped(min, pref, lerp) + flex * flexMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float offsetInCell = (childSize - child.sizeDelta.Get(axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell size, not the child's own, so an uncontrolled child that
            // doesn't fill its cell still leaves the rest of it empty.
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// Gives the sizes the group works with for one child. An uncontrolled child counts with its
    /// current sizeDelta as both minimum and preferred size, and its layout elements are not
    /// consulted.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool control, bool force, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            min = child.sizeDelta.Get(axis);
            pref = min;
            flex = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (force)
        {
            // Raises the flexible size to at least 1 but keeps a larger one, so a child with 3
            // still gets three times the share of a child with 0. For an uncontrolled child only
            // its cell grows.
            flex = MathF.Max(flex, 1f);
        }
    }
}

/// <summary>Children in a column, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base call collects the children and must come before the totals are computed,
        // otherwise they would describe the previous set.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Children in a row, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Collects the children first; here the widths are then summed and, in the vertical step,
        // the tallest child decides the height.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children in cells of one size, in rows and columns from a start corner along a start axis.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers are used in arithmetic: the remainder by 2 selects the right side and the
    /// quotient by 2 the lower side. Changing them would change which corner the cells start from.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    private Corner _startCorner = Corner.UpperLeft;
    private Axis _startAxis = Axis.Horizontal;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing = Vector2.Zero;
    private Constraint _constraint = Constraint.Flexible;
    private int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set => SetProperty(ref _startCorner, value); }
    public Axis startAxis { get => _startAxis; set => SetProperty(ref _startAxis, value); }
    public Vector2 cellSize { get => _cellSize; set => SetProperty(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => SetProperty(ref _spacing, value); }
    public Constraint constraint { get => _constraint; set => SetProperty(ref _constraint, value); }

    /// <summary>Columns or rows for a fixed constraint; at least 1.</summary>
    public int constraintCount { get => _constraintCount; set => SetProperty(ref _constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                // Subtracting 0.001 keeps a rounding error in the division from adding a column.
                // Six children in 3 rows give 2 - 0.001, rounded up to 2, and seven give 2.33,
                // rounded up to 3.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Without a constraint the preferred shape is roughly square: ten children have a
                // root of about 3.16 and ask for 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // Each column counts one spacing and the last is taken off: 3 columns of 100 with spacing
        // 10 and padding 20 give 20 + 330 - 10 = 340. The flexible size of -1 means no opinion, so
        // LayoutUtility ignores it.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                rows = _constraintCount;
                break;
            default:
                // The row count depends on the width the rect really got, so this relies on
                // horizontal placement having finished. At width 340 with padding 20, cells of 100
                // and spacing 10, three columns fit and ten children need 4 rows. The 0.001 keeps
                // a width that fits exactly from losing a column to rounding.
                float width = rectTransform.rect.width;
                int fit = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                rows = (int)MathF.Ceiling(n / (float)fit);
                break;
        }
        float space = padding.vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    /// <summary>
    /// The horizontal step only sets anchors and cell size; positions on both axes wait for the
    /// vertical step, because columns and rows can depend on the final width and height together.
    /// Setting the size early lets layouts inside the cells work with the right width.
    /// </summary>
    private void SetCellsAlongAxis(int axis)
    {
        var children = rectChildren;
        if (axis == 0)
        {
            foreach (var child in children)
            {
                child.anchorMin = new Vector2(0f, 1f);
                child.anchorMax = new Vector2(0f, 1f);
                child.sizeDelta = _cellSize;
            }
            return;
        }
        int n = children.Count;
        // With no children the upper bounds below would be 0, and Math.Clamp throws when its
        // maximum is less than its minimum of 1.
        if (n == 0)
        {
            return;
        }
        var size = rectTransform.rect.Size;
        int cellsX, cellsY;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f);
        }
        else
        {
            // Cells that take up no room would make the division meaningless, so the count is
            // treated as unlimited and cut down to the number of children later.
            cellsX = _cellSize.X + _spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellsY = _cellSize.Y + _spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            // Counts only the cells in use, so that alignment works on the visible block. Two
            // children with a fixed count of 5 columns give a block 2 wide and 1 high.
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        var required = new Vector2(
            actualX * _cellSize.X + (actualX - 1) * _spacing.X,
            actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal)
            {
                // The main axis fills first. With 3 cells per row, child 5 lands at x = 2, y = 1.
                x = i % cellsPerMainAxis;
                y = i / cellsPerMainAxis;
            }
            else
            {
                x = i / cellsPerMainAxis;
                y = i % cellsPerMainAxis;
            }
            if (cornerX == 1)
            {
                // Mirrors the column inside the used block, since positions are always measured
                // from the top-left. In a block 3 wide, column 2 becomes 0. Rows are mirrored the
                // same way below.
                x = actualX - 1 - x;
            }
            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}

/// <summary>Sizes its own rect to its layout's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController, ILayoutTracked
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    private FitMode _h, _v;
    private bool _dirty = true;
    private Vector2 _lastSize = new(float.NaN, float.NaN);

    public FitMode horizontalFit { get => _h; set { if (_h != value) { _h = value; _dirty = true; } } }

    public FitMode verticalFit { get => _v; set { if (_v != value) { _v = value; _dirty = true; } } }

    public void SetLayoutHorizontal() => Fit(0, _h);

    public void SetLayoutVertical() => Fit(1, _v);

    /// <summary>
    /// Reads the combined sizes of the elements on the same object, usually a group that has just
    /// calculated its totals. LayoutRebuilder runs self controllers before the groups on an object,
    /// so the group then places its children in the fitted rect during the same rebuild.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var rt = gameObject.rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? Plumfield.Engine.Core.Axis.Horizontal : Plumfield.Engine.Core.Axis.Vertical, size);
    }

    void ILayoutTracked.MarkDirty() => _dirty = true;

    /// <summary>
    /// Watches only the fitter's own rect. Changed content is noticed when something calls
    /// MarkDirty, or when another controller under the same layout root starts a rebuild that
    /// includes this one.
    /// </summary>
    bool ILayoutTracked.NeedsRebuild() => _dirty || gameObject.rectTransform.rect.Size != _lastSize;

    void ILayoutTracked.Settle()
    {
        _dirty = false;
        // Stores the size after fitting, so the fitter's own resize doesn't ask for another
        // rebuild.
        _lastSize = gameObject.rectTransform.rect.Size;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        UISystem.Get().LayoutControllers.Add(this);
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        UISystem.Peek()?.LayoutControllers.Remove(this);
    }
}
