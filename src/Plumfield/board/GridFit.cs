using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Board;

/// <summary>
/// Shrinks the grid container, about its centre, when the block of open cells is taller or wider than the
/// room the board has (a banner or the offer strip above it); it never grows past its authored size.
/// </summary>
public sealed class GridFit : Behaviour
{
    private GridLayoutGroup? _grid;

    protected override void LateUpdate()
    {
        _grid ??= GetComponent<GridLayoutGroup>();
        if (_grid is null || transform is not RectTransform rt)
        {
            return;
        }
        int open = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i).gameObject.activeSelf)
            {
                open++;
            }
        }
        int columns = Math.Max(1, _grid.constraintCount);
        int rows = (open + columns - 1) / columns;
        float width = Math.Min(open, columns) * (_grid.cellSize.X + _grid.spacing.X) - _grid.spacing.X;
        float height = rows * (_grid.cellSize.Y + _grid.spacing.Y) - _grid.spacing.Y;
        var room = rt.rect;
        float scale = 1f;
        if (width > 0f && height > 0f && room.width > 0f && room.height > 0f)
        {
            scale = Math.Min(1f, Math.Min(room.width / width, room.height / height));
        }
        var wanted = new System.Numerics.Vector3(scale, scale, 1f);
        if (rt.localScale != wanted)
        {
            rt.localScale = wanted;
        }
    }
}
