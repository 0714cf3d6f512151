using System.Numerics;
using Raylib_cs;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Core;

/// <summary>
/// Input gathered over every event poll between two frames. Raylib keeps only the button state of the
/// latest poll, so a click that goes down and up between two frames would be lost; the window host polls
/// during the frame's wait and this keeps each press and release with where it happened, in order.
/// </summary>
internal sealed class PolledInput
{
    private readonly List<PointerSample> _edges = new();
    private bool _down;
    private Vector2 _position;

    /// <summary>Keys Raylib queued as pressed since the frame began.</summary>
    public HashSet<KeyboardKey> PressedKeys { get; } = new();

    /// <summary>Wheel movement summed over the polls.</summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>True when anything was pressed, released, scrolled or typed since the last drain.</summary>
    public bool HasEvents => _edges.Count > 0 || PressedKeys.Count > 0 || Wheel != Vector2.Zero;

    /// <summary>True when the player did anything since the last drain, moving the pointer included, or holds it down.</summary>
    public bool IsActive => HasEvents || Moved || _down;

    /// <summary>True when the pointer moved since the last drain.</summary>
    public bool Moved { get; private set; }

    /// <summary>Records the pointer's state after one poll; a change of the button is kept as an edge.</summary>
    public void RecordPointer(Vector2 position, bool down)
    {
        if (position != _position)
        {
            _position = position;
            Moved = true;
        }
        if (down != _down)
        {
            _down = down;
            _edges.Add(new PointerSample(position, down));
        }
    }

    public void RecordWheel(Vector2 delta) => Wheel += delta;

    /// <summary>Reads Raylib's state after a poll (its key queue and wheel are reset by the next poll).</summary>
    public void Collect(Func<Vector2, Vector2> toEngine)
    {
        RecordPointer(toEngine(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            RecordWheel(wheel);
        }
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            PressedKeys.Add((KeyboardKey)k);
        }
    }

    /// <summary>
    /// Hands the pointer's edges to the engine in order, then its current state; the engine takes one press
    /// or release per frame, so a click between two frames shows as a press and, a frame later, a release.
    /// </summary>
    public void FeedPointer(PointerSample current)
    {
        foreach (var edge in _edges)
        {
            Input.Feed(edge);
        }
        _edges.Clear();
        Moved = false;
        Input.Feed(current with { Pressed = _down });
        if (Wheel != Vector2.Zero)
        {
            Input.FeedScroll(Wheel);
            Wheel = Vector2.Zero;
        }
    }
}
