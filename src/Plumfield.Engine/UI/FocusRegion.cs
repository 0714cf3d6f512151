using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>A direction the arrow keys move the keyboard focus in.</summary>
public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// A part of a screen that takes the keyboard focus as one stop and moves its own cursor inside (a grid of
/// cells, say). Selectables below it are not stops of their own: the region decides what its keys do.
/// The focus ring surrounds <see cref="cursor"/>; the region counts as reachable while the pointer could
/// reach the cursor (nothing modal over it).
/// </summary>
public abstract class FocusRegion : Behaviour
{
    /// <summary>The rectangle under the cursor now, inside the region; null while the region has nothing to focus.</summary>
    public abstract RectTransform? cursor { get; }

    /// <summary>Takes the first focus of its screen ahead of the screen's buttons.</summary>
    public bool preferredFocus { get; set; }

    /// <summary>The focus arrives; <paramref name="fromScreen"/> is the centre (pixels, y up) of the previous focus, if any.</summary>
    public virtual void OnFocusEnter(Vector2? fromScreen)
    {
    }

    /// <summary>The focus leaves, the ring hides for the pointer, or the region stops being reachable.</summary>
    public virtual void OnFocusExit()
    {
    }

    /// <summary>Moves the cursor one step; false at the edge, where the focus leaves the region that way.</summary>
    public abstract bool Move(MoveDirection direction);

    /// <summary>Enter or Space on the cursor.</summary>
    public abstract void Submit();

    /// <summary>Escape while focused; true when the region used it.</summary>
    public virtual bool Cancel() => false;

    internal override void OnAttached()
    {
        base.OnAttached();
        UISystem.Get().FocusRegions.Add(this);
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        UISystem.Peek()?.FocusRegions.Remove(this);
    }
}

/// <summary>Screen geometry shared by the focus navigation and regions that move a cursor of their own.</summary>
public static class FocusGeometry
{
    /// <summary>The rectangle of a UI object on screen, in pixels with y up; empty when it is on no canvas.</summary>
    public static RectF ScreenRect(RectTransform rt)
    {
        var canvas = Canvas.Of(rt);
        if (canvas is null)
        {
            return default;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = canvas.CanvasToScreen(new Vector2(corners[i].X, corners[i].Y));
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return RectF.MinMax(x0, y0, x1, y1);
    }

    public static Vector2 Step(MoveDirection d) => d switch
    {
        MoveDirection.Left => -Vector2.UnitX,
        MoveDirection.Right => Vector2.UnitX,
        MoveDirection.Up => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };

    /// <summary>
    /// How far a rectangle lies from another in a direction (screen, y up): smaller is a better next stop,
    /// null when it does not lie that way. Distance along the way counts once, sideways offset beyond the
    /// overlap of the two rectangles counts double, so the neighbour in the same row or column wins; a
    /// rectangle further sideways than ahead does not lie that way.
    /// </summary>
    public static float? Score(RectF from, RectF to, MoveDirection d)
    {
        var step = Step(d);
        var delta = to.Center - from.Center;
        float along = Vector2.Dot(delta, step);
        if (along <= 1f)
        {
            return null;
        }
        bool horizontal = d is MoveDirection.Left or MoveDirection.Right;
        float gap = horizontal
            ? MathF.Max(0f, MathF.Max(from.yMin, to.yMin) - MathF.Min(from.yMax, to.yMax))
            : MathF.Max(0f, MathF.Max(from.xMin, to.xMin) - MathF.Min(from.xMax, to.xMax));
        // Beyond a 45-degree cone (measured between the rectangles' edges) a stop lies another way.
        if (gap > along)
        {
            return null;
        }
        float side = MathF.Abs(horizontal ? delta.Y : delta.X);
        return along + 2f * gap + 0.25f * side;
    }

    /// <summary>The index of the best next stop among rectangles, or -1.</summary>
    public static int Nearest(RectF from, IReadOnlyList<RectF> candidates, MoveDirection d)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (Score(from, candidates[i], d) is float s && s < bestScore)
            {
                bestScore = s;
                best = i;
            }
        }
        return best;
    }
}
