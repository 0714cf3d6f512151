using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;

namespace Plumfield.Engine.UI;

/// <summary>
/// Routes the pointer to the UI, once per frame before Update. It raycasts every canvas (highest sorting
/// order first, and within a canvas the graphic drawn last first) for the topmost raycast target under the
/// pointer, skipping graphics under a canvas group that does not block raycasts and points outside masks,
/// then sends down, up, click, enter, exit, begin-drag, drag, end-drag, drop and scroll to the hit object or
/// its nearest ancestor that handles them. A click needs the release over the object that took the press
/// with no drag in between; a drag starts once the pointer has moved <see cref="pixelDragThreshold"/> pixels
/// (scaled by dpi) from the press, goes to the object under the press, and keeps going to it wherever the
/// pointer moves. One event system exists per runtime; canvases create it.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem _ui;
    private readonly List<RaycastResult> _hits = new();
    private readonly List<GameObject> _newHover = new();
    private readonly List<GameObject> _oldHover = new();
    private readonly List<(Graphic g, int depth)> _scratch = new();
    private bool _hasPosition;

    private EventSystem(UISystem ui)
    {
        _ui = ui;
        ui.Runtime.BeforeUpdate += Process;
        ui.Navigation = new KeyboardNavigation(ui, this);
    }

    /// <summary>The event system of the current runtime, if one was created.</summary>
    public static EventSystem? current => UISystem.Peek()?.Events;

    /// <summary>The event system of the current runtime, created on first use.</summary>
    public static EventSystem Ensure()
    {
        var ui = UISystem.Get();
        return ui.Events ??= new EventSystem(ui);
    }

    /// <summary>
    /// Raised around the press of a button or a toggle: before its handlers run (true), then after them
    /// (false), in the same call, so a listener can tell whether the press did something of its own.
    /// </summary>
    public event Action<Selectable, bool>? press;

    internal void RaisePress(Selectable control, bool before) => press?.Invoke(control, before);

    /// <summary>Pointer routing stops while false.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Movement in pixels (at 96 dpi) before a press becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>The live pointer data.</summary>
    public PointerEventData pointer { get; } = new();

    /// <summary>True when the pointer is over any raycast target of a canvas.</summary>
    public bool IsPointerOverGameObject() => pointer.pointerEnter is not null && !pointer.pointerEnter.IsDestroyed;

    /// <summary>All raycast targets under a screen point (pixels, y up), topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        RaycastAll(screenPoint, list);
        return list;
    }

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = _ui.SortedCanvases();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled || !canvas.pixelRect.Contains(screenPoint))
            {
                continue;
            }
            var point = canvas.ScreenToCanvas(screenPoint);
            _scratch.Clear();
            int depth = 0;
            Collect(canvas.transform, point, true, ref depth, null, Matrix4x4.Identity, default);
            for (int i = _scratch.Count - 1; i >= 0; i--)
            {
                var (g, d) = _scratch[i];
                results.Add(new RaycastResult
                {
                    gameObject = g.gameObject,
                    graphic = g,
                    canvas = canvas,
                    screenPosition = screenPoint,
                    canvasPosition = point,
                    depth = d,
                });
            }
        }
    }

    // Each node's world matrix and rect come from its parent's, as the canvas walk computes them; the inverse
    // is taken once a node needs it.
    private void Collect(Transform t, Vector2 point, bool allowed, ref int depth, Transform? parent, in Matrix4x4 parentWorld, RectF parentRect)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed)
        {
            return;
        }
        var world = t.WorldMatrixUnder(parent, parentWorld, parentRect, out var rect);
        Matrix4x4 inverse = default;
        bool inverted = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    allowed = g.ignoreParentGroups ? g.blocksRaycasts : allowed && g.blocksRaycasts;
                    break;
                case RectMask2D m when m.enabled && t is RectTransform && !Inside(point, rect, world, ref inverse, ref inverted):
                    return;
                case Mask m when m.enabled && t is RectTransform && !Inside(point, rect, world, ref inverse, ref inverted):
                    return;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.enabled && !g.IsDestroyed)
            {
                depth++;
                if (allowed && g.raycastTarget && g.RaycastWithin(point, rect, Inverse(world, ref inverse, ref inverted)))
                {
                    _scratch.Add((g, depth));
                }
            }
        }
        for (int i = 0; i < t.childCount; i++)
        {
            Collect(t.GetChild(i), point, allowed, ref depth, t, world, rect);
        }
    }

    private static ref readonly Matrix4x4 Inverse(in Matrix4x4 world, ref Matrix4x4 inverse, ref bool inverted)
    {
        if (!inverted)
        {
            inverse = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
            inverted = true;
        }
        return ref inverse;
    }

    private static bool Inside(Vector2 point, RectF rect, in Matrix4x4 world, ref Matrix4x4 inverse, ref bool inverted)
    {
        var local = Vector3.Transform(new Vector3(point, 0), Inverse(world, ref inverse, ref inverted));
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    private float DragThreshold => pixelDragThreshold * MathF.Max(1f, Display.dpi / 96f);

    private void Process()
    {
        if (!enabled)
        {
            return;
        }
        LayoutRebuilder.UpdateAll();
        var data = pointer;
        data.Reset();
        var pos = Input.mousePosition;
        bool moved = !_hasPosition || pos != data.position;
        data.delta = _hasPosition ? pos - data.position : Vector2.Zero;
        data.position = pos;
        _hasPosition = true;
        bool pressed = Input.GetMouseButtonDown(0);
        bool released = Input.GetMouseButtonUp(0);
        bool held = Input.GetMouseButton(0);
        var scroll = Input.mouseScrollDelta;

        // Where nothing is drawn, a pointer that neither moved nor pressed, let go or scrolled keeps what it
        // was over while that is still there: what slides under a still pointer only changes its hover look.
        bool keep = !moved && !pressed && !released && !held && scroll == Vector2.Zero && RenderOutput.Backend.DiscardsDraws
            && _hits.Count > 0 && _hits[0].gameObject is { IsDestroyed: false, activeInHierarchy: true };
        if (!keep)
        {
            RaycastAll(pos, _hits);
        }
        var top = _hits.Count > 0 ? _hits[0] : default;
        data.pointerCurrentRaycast = top;
        var over = top.isValid ? top.gameObject : null;

        if (pressed)
        {
            Press(data, over, top);
        }
        UpdateHover(data, over);
        if (held || released)
        {
            Drag(data);
        }
        if (released)
        {
            Release(data, over);
        }
        if (scroll != Vector2.Zero && over is not null)
        {
            data.scrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.scroll);
            data.scrollDelta = Vector2.Zero;
        }
        Selectable.TickAll(_ui, Time.unscaledDeltaTime);
    }

    private static void Press(PointerEventData data, GameObject? over, RaycastResult hit)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        var press = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        if (press is not null && press == data.pointerPress && now - data.clickTime < 0.3f)
        {
            data.clickCount++;
        }
        else
        {
            data.clickCount = 1;
        }
        data.clickTime = now;
        data.pointerPress = press;
        data.rawPointerPress = over;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag is null || data.pointerDrag.IsDestroyed)
        {
            return;
        }
        bool moved = data.delta != Vector2.Zero;
        if (!data.dragging && moved)
        {
            bool past = !data.useDragThreshold || Vector2.DistanceSquared(data.position, data.pressPosition) >= DragThreshold * DragThreshold;
            if (past)
            {
                data.dragging = true;
                data.eligibleForClick = false;
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDrag);
                if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
                {
                    // The press belonged to something else (a button in a scroll view): release it now.
                    ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUp);
                    data.pointerPress = null;
                    data.rawPointerPress = null;
                }
            }
        }
        if (data.dragging && moved && data.pointerDrag is not null)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.drag);
        }
    }

    private static void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.pointerPress is not null && data.pointerPress == clickHandler && data.eligibleForClick)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClick);
        }
        if (data.dragging && data.pointerDrag is not null)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.drop);
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDrag);
        }
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    private void UpdateHover(PointerEventData data, GameObject? over)
    {
        if (over == data.pointerEnter && (over is null || data.hovered.Count > 0))
        {
            return;
        }
        _newHover.Clear();
        for (var t = over?.transform; t is not null; t = t.parent)
        {
            _newHover.Add(t.gameObject);
        }
        var old = data.hovered;
        _oldHover.Clear();
        _oldHover.AddRange(old);
        foreach (var go in _oldHover)
        {
            if (!_newHover.Contains(go))
            {
                ExecuteEvents.Execute(go, data, ExecuteEvents.pointerExit);
                old.Remove(go);
            }
        }
        data.pointerEnter = over;
        foreach (var go in _newHover)
        {
            if (!old.Contains(go))
            {
                old.Add(go);
                ExecuteEvents.Execute(go, data, ExecuteEvents.pointerEnter);
            }
        }
    }
}
