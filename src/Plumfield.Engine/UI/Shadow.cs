using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>Draws a copy of the object's graphics (images and texts) behind them, offset and in one colour.</summary>
public class Shadow : Behaviour
{
    /// <summary>Colour of the copy; its alpha multiplies the graphic's own opacity.</summary>
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units (y up, so (2, -2) is down and to the right).</summary>
    public Vector2 effectDistance { get; set; } = new(2f, -2f);

    internal virtual int CopyCount => 1;

    internal virtual Vector2 CopyOffset(int i) => effectDistance;
}

/// <summary>Draws four offset copies around the object's graphics: a simple outline.</summary>
public sealed class Outline : Shadow
{
    internal override int CopyCount => 4;

    internal override Vector2 CopyOffset(int i)
    {
        var d = effectDistance;
        return i switch
        {
            0 => new Vector2(d.X, d.Y),
            1 => new Vector2(-d.X, d.Y),
            2 => new Vector2(d.X, -d.Y),
            _ => new Vector2(-d.X, -d.Y),
        };
    }
}
