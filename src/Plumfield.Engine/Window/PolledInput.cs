using System.Numerics;
using Raylib_cs;

namespace Plumfield.Engine.Window;

using Plumfield.Engine.Core;

/// <summary>
/// Input gathered over every event poll between two frames. Raylib keeps only the button state of the
/// latest poll, so a click that goes down and up between two frames would be lost; the window host polls
/// during the frame's wait and this keeps each press and release with where it happened, in order.
/// A press and release that arrive within one poll still leave no trace in Raylib's state; where the X
/// server's raw button stream is at hand (<see cref="X11RawButtons"/>), each click it completed that the
/// polls never showed is added as a press and a release where the press happened.
/// </summary>
internal sealed class PolledInput : IDisposable
{
    // A click Raylib showed before the raw stream delivered it waits this long for it, then is forgotten.
    private static readonly long SeenAheadTicks = System.Diagnostics.Stopwatch.Frequency / 2;

    private readonly List<PointerSample> _edges = new();
    private bool _down;
    private Vector2 _position;

    private X11RawButtons? _raw;
    private readonly List<bool> _rawEdges = new();
    // Clicks the raw stream completed in the window that no poll has shown yet, oldest first: where each was
    // pressed and the poll after which it was read.
    private readonly Queue<(Vector2 at, long poll)> _unseenClicks = new();
    private Vector2? _rawPressAt;
    private bool _rawDown;
    private int _seenAhead;
    private long _seenAheadAt;
    private long _polls;

    /// <summary>Keys Raylib queued as pressed since the frame began.</summary>
    public HashSet<KeyboardKey> PressedKeys { get; } = new();

    /// <summary>Wheel movement summed over the polls.</summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>True when anything was pressed, released, scrolled or typed since the last drain.</summary>
    public bool HasEvents => _edges.Count > 0 || PressedKeys.Count > 0 || Wheel != Vector2.Zero;

    /// <summary>True when the player did anything since the last drain, moving the pointer included, or holds it down.</summary>
    public bool IsActive => HasEvents || Moved || _down;

    /// <summary>The presses (true) and releases kept since the last drain, in order.</summary>
    internal IReadOnlyList<PointerSample> Edges => _edges;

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
            if (!down && _polls > 0)
            {
                MatchSeenClick();
            }
        }
    }

    /// <summary>Reads the X server's raw button stream from now on (null: polls only); this owns it.</summary>
    public void UseRawButtons(X11RawButtons? raw)
    {
        _raw?.Dispose();
        _raw = raw;
    }

    /// <summary>
    /// Takes the raw stream's left-button edges read after one poll (<paramref name="inWindow"/>: the window
    /// has focus and the pointer is over it, at <paramref name="position"/>). Clicks it completed before the
    /// poll just recorded that the polls have not shown are added now, while Raylib shows the button up: one
    /// poll is the time Raylib's own connection needs to catch up with the same events.
    /// </summary>
    public void RecordRawButton(List<bool> rawEdges, Vector2 position, bool inWindow)
    {
        _polls++;
        if (_seenAhead > 0 && System.Diagnostics.Stopwatch.GetTimestamp() - _seenAheadAt > SeenAheadTicks)
        {
            _seenAhead = 0; // the raw stream never had it (pressed outside the window, say)
        }
        while (!_down && _unseenClicks.TryPeek(out var click) && click.poll < _polls)
        {
            _unseenClicks.Dequeue();
            _edges.Add(new PointerSample(click.at, true));
            _edges.Add(new PointerSample(click.at, false));
        }
        foreach (bool pressed in rawEdges)
        {
            if (pressed == _rawDown)
            {
                continue; // a repeat of the state it is in (a second device, say)
            }
            _rawDown = pressed;
            if (pressed)
            {
                _rawPressAt = inWindow ? position : null;
            }
            else if (_rawPressAt is Vector2 at)
            {
                _rawPressAt = null;
                if (_seenAhead > 0)
                {
                    _seenAhead--; // the polls showed this one already
                }
                else
                {
                    _unseenClicks.Enqueue((at, _polls));
                }
            }
        }
    }

    // Raylib's polls showed a whole click: it is one the raw stream has or will have.
    private void MatchSeenClick()
    {
        if (!_unseenClicks.TryDequeue(out _))
        {
            _seenAhead++;
            _seenAheadAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    public void RecordWheel(Vector2 delta) => Wheel += delta;

    /// <summary>Reads Raylib's state after a poll (its key queue and wheel are reset by the next poll).</summary>
    public void Collect(Func<Vector2, Vector2> toEngine)
    {
        var position = toEngine(Raylib.GetMousePosition());
        RecordPointer(position, Raylib.IsMouseButtonDown(MouseButton.Left));
        if (_raw is not null)
        {
            _rawEdges.Clear();
            _raw.Drain(_rawEdges);
            RecordRawButton(_rawEdges, position, Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
        }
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

    public void Dispose() => UseRawButtons(null);
}
