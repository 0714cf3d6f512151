using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>
/// The board's keyboard cursor, one focus stop over the open cells: the arrow keys move it from cell to
/// cell (and off the board's edge to the buttons beyond), Space or Enter opens a crate under it, picks up
/// the animal under it, or drops the animal in the hand on its cell, where it moves, swaps or merges as a
/// dragged one would. Escape, the focus leaving or the pointer taking over put a held animal back.
/// </summary>
public sealed class BoardCursor : FocusRegion
{
    private readonly List<RectF> _rects = new();
    private readonly List<Slot> _open = new();
    private Slot? _at;
    private DragableUnit? _held;

    public GridManager? grid;

    /// <summary>The cell under the cursor, or none while no cell is open.</summary>
    public Slot? cell => Open(_at) ? _at : _at = OpenCells().FirstOrDefault();

    /// <summary>The animal in the hand, taken by the keyboard.</summary>
    public DragableUnit? held => _held != null && !_held.IsDestroyed && _held.draging ? _held : null;

    public override RectTransform? cursor => cell?.transform as RectTransform;

    public override void OnFocusEnter(Vector2? fromScreen)
    {
        if (fromScreen is not { } from)
        {
            return;
        }
        // Coming from a button, the cursor lands on the open cell nearest to it.
        Slot? nearest = null;
        float best = float.MaxValue;
        foreach (var slot in OpenCells())
        {
            float d = Vector2.DistanceSquared(FocusGeometry.ScreenRect((RectTransform)slot.transform).Center, from);
            if (d < best)
            {
                best = d;
                nearest = slot;
            }
        }
        _at = nearest ?? _at;
    }

    public override void OnFocusExit() => PutBack();

    public override bool Move(MoveDirection direction)
    {
        if (cell is not { } from)
        {
            return false;
        }
        _rects.Clear();
        var cells = OpenCells();
        foreach (var slot in cells)
        {
            _rects.Add(FocusGeometry.ScreenRect((RectTransform)slot.transform));
        }
        int next = FocusGeometry.Nearest(FocusGeometry.ScreenRect((RectTransform)from.transform), _rects, direction);
        if (next < 0)
        {
            return false;
        }
        _at = cells[next];
        held?.HoldOver(_at);
        return true;
    }

    public override void Submit()
    {
        if (cell is not { } at)
        {
            return;
        }
        if (held is { } hand)
        {
            hand.HoldOver(at);
            hand.PutDown();
            _held = null;
            return;
        }
        var item = at.item;
        if (item is null)
        {
            return;
        }
        if (item.GetComponent<DragableUnit>() is { } unit)
        {
            if (unit.PickUp())
            {
                _held = unit;
            }
        }
        else if (item.GetComponent<Button>() is { } crate)
        {
            crate.Press();
        }
    }

    public override bool Cancel()
    {
        if (held is null)
        {
            return false;
        }
        PutBack();
        return true;
    }

    protected override void OnDisable() => PutBack();

    private void PutBack()
    {
        if (held is { } hand && hand.startSlot is { } home)
        {
            hand.HoldOver(home);
            hand.PutDown();
        }
        _held = null;
    }

    private List<Slot> OpenCells()
    {
        _open.Clear();
        if (grid is not null)
        {
            foreach (var slot in grid.slots)
            {
                if (Open(slot))
                {
                    _open.Add(slot);
                }
            }
        }
        return _open;
    }

    private static bool Open(Slot? slot) => slot != null && !slot.IsDestroyed && slot.gameObject.activeInHierarchy;
}
