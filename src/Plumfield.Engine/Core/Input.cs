using System.Numerics;

namespace Plumfield.Engine.Core;

public enum KeyCode
{
    None,
    Escape,
    F12,
    Space,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F9,
    LeftShift,
    RightShift,
}

/// <summary>One state of the pointer, as a host reports it.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Pressed);

/// <summary>
/// Pointer and keyboard state for the current frame. Hosts feed samples; each frame takes at most one
/// press or release, so a scripted down and up a frame apart look like a real tap.
/// Screen coordinates have y growing upward from the bottom-left corner.
/// </summary>
public static class Input
{
    private static readonly Queue<PointerSample> Pending = new();
    private static readonly HashSet<KeyCode> Held = new();
    private static readonly HashSet<KeyCode> Down = new();
    private static readonly HashSet<KeyCode> Up = new();
    private static readonly Queue<KeyCode> PendingKeys = new();
    private static bool _pressed;
    private static bool _pressedThisFrame;
    private static bool _releasedThisFrame;

    public static Vector2 mousePosition { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    private static Vector2 _pendingScroll;

    public static bool GetMouseButton(int button) => button == 0 && _pressed;
    public static bool GetMouseButtonDown(int button) => button == 0 && _pressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && _releasedThisFrame;
    public static bool GetKey(KeyCode key) => Held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Up.Contains(key);

    public static int touchCount => _pressed ? 1 : 0;

    /// <summary>Queues a pointer state; the window host calls this every frame, scripts whenever they act.</summary>
    public static void Feed(PointerSample sample) => Pending.Enqueue(sample);

    public static void FeedScroll(Vector2 delta) => _pendingScroll += delta;

    /// <summary>Queues a key press (down this frame, up the next).</summary>
    public static void FeedKeyPress(KeyCode key) => PendingKeys.Enqueue(key);

    /// <summary>Sets a key's held state from a host that polls the keyboard.</summary>
    public static void FeedKeyState(KeyCode key, bool held)
    {
        if (held && Held.Add(key))
        {
            Down.Add(key);
        }
        else if (!held && Held.Remove(key))
        {
            Up.Add(key);
        }
    }

    /// <summary>True while scripted samples wait to be taken.</summary>
    public static bool HasPending => Pending.Count > 0 || PendingKeys.Count > 0;

    internal static void BeginFrame()
    {
        _pressedThisFrame = false;
        _releasedThisFrame = false;
        mouseScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        while (Pending.Count > 0)
        {
            var s = Pending.Peek();
            if (s.Pressed != _pressed)
            {
                if (_pressedThisFrame || _releasedThisFrame)
                {
                    break; // one transition per frame
                }
                Pending.Dequeue();
                mousePosition = s.Position;
                _pressed = s.Pressed;
                _pressedThisFrame = s.Pressed;
                _releasedThisFrame = !s.Pressed;
                continue;
            }
            Pending.Dequeue();
            mousePosition = s.Position;
        }
    }

    internal static void ApplyScriptedKeys()
    {
        if (PendingKeys.Count > 0)
        {
            var k = PendingKeys.Dequeue();
            Held.Add(k);
            Down.Add(k);
            ReleaseScripted = k;
        }
    }

    private static KeyCode ReleaseScripted = KeyCode.None;

    /// <summary>Clears the edges of this frame; a scripted key is released a frame after its press.</summary>
    internal static void EndFrame()
    {
        Down.Clear();
        Up.Clear();
        if (ReleaseScripted != KeyCode.None)
        {
            Held.Remove(ReleaseScripted);
            Up.Add(ReleaseScripted);
            ReleaseScripted = KeyCode.None;
        }
    }

    internal static void Reset()
    {
        Pending.Clear();
        PendingKeys.Clear();
        Held.Clear();
        Down.Clear();
        Up.Clear();
        _pressed = _pressedThisFrame = _releasedThisFrame = false;
        mousePosition = Vector2.Zero;
        mouseScrollDelta = _pendingScroll = Vector2.Zero;
        ReleaseScripted = KeyCode.None;
    }
}
