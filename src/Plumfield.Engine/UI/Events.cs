using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

public interface IEventSystemHandler
{
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

internal interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

internal interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

internal interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Told when a press lands on an object that could be dragged, before any drag starts.</summary>
internal interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

internal interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}

internal interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>One hit of a UI raycast.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;

    /// <summary>Screen position in pixels, y up.</summary>
    public Vector2 screenPosition;

    /// <summary>The same point in canvas units.</summary>
    public Vector2 canvasPosition;

    /// <summary>Drawing order within the canvas (higher is drawn later, on top).</summary>
    public int depth;

    public readonly bool isValid => gameObject is not null && !gameObject.IsDestroyed;

    public override readonly string ToString() => isValid ? $"{gameObject!.name} ({graphic?.GetType().Name})" : "(none)";
}

/// <summary>The pointer's state as the event handlers see it. Positions are screen pixels with y up.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    /// <summary>What was under the pointer when it was pressed.</summary>
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>What is under the pointer now.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }

    /// <summary>The object under the pointer (the hovered raycast target).</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (its down handler, or failing that its click handler).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The raycast target hit by the press, whether or not it handles it.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object receiving drag events for this press.</summary>
    public GameObject? pointerDrag { get; set; }

    public bool dragging { get; set; }

    /// <summary>A release over the pressed object counts as a click (cleared when a drag starts).</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>Set false in an initialise-potential-drag handler to start dragging without the threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    public Vector2 scrollDelta { get; set; }

    public int clickCount { get; set; }

    public float clickTime { get; set; }

    public int button => 0;

    /// <summary>Objects the pointer is inside (the hovered target and its ancestors).</summary>
    public List<GameObject> hovered { get; } = new();

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    /// <summary>The pointer position in canvas units of a canvas (by default the one under the pointer or pressed).</summary>
    public Vector2 GetCanvasPosition(Canvas? canvas = null)
    {
        canvas ??= pointerCurrentRaycast.canvas ?? pointerPressRaycast.canvas ?? FirstCanvas();
        return canvas is null ? position : canvas.ScreenToCanvas(position);
    }

    /// <summary>The press position in canvas units.</summary>
    public Vector2 GetPressCanvasPosition(Canvas? canvas = null)
    {
        canvas ??= pointerPressRaycast.canvas ?? FirstCanvas();
        return canvas is null ? pressPosition : canvas.ScreenToCanvas(pressPosition);
    }

    private static Canvas? FirstCanvas()
    {
        var list = UISystem.Peek()?.SortedCanvases();
        return list is { Count: > 0 } ? list[^1] : null;
    }
}

/// <summary>Sends an event to the handlers of an object or of its nearest ancestor that has any.</summary>
internal static class ExecuteEvents
{
    /// <summary>Calls every enabled handler of type T on the object; false when there was none.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }
        var comps = target.components;
        // Handlers are collected first (a handler may add or remove components); lists are reused,
        // several at a time when a handler sends events of its own.
        var handlers = HandlerLists.Count > 0 ? HandlerLists.Pop() : new List<Component>(4);
        try
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && IsLive(comps[i]))
                {
                    handlers.Add(comps[i]);
                }
            }
            for (int i = 0; i < handlers.Count; i++)
            {
                try
                {
                    functor((T)(object)handlers[i], data);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            HandlerLists.Push(handlers);
        }
    }

    private static readonly Stack<List<Component>> HandlerLists = new();

    /// <summary>Sends to the object or its nearest ancestor that handles T; returns the one that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        return target is not null && Execute(target, data, functor) ? target : null;
    }

    /// <summary>The object or nearest ancestor with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || root.IsDestroyed)
        {
            return null;
        }
        for (var t = root.transform; t is not null; t = t.parent)
        {
            if (CanHandle<T>(t.gameObject))
            {
                return t.gameObject;
            }
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && IsLive(comps[i]))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    internal static readonly Action<IPointerDownHandler, PointerEventData> pointerDown = static (h, d) => h.OnPointerDown(d);
    internal static readonly Action<IPointerUpHandler, PointerEventData> pointerUp = static (h, d) => h.OnPointerUp(d);
    internal static readonly Action<IPointerClickHandler, PointerEventData> pointerClick = static (h, d) => h.OnPointerClick(d);
    internal static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnter = static (h, d) => h.OnPointerEnter(d);
    internal static readonly Action<IPointerExitHandler, PointerEventData> pointerExit = static (h, d) => h.OnPointerExit(d);
    internal static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    internal static readonly Action<IBeginDragHandler, PointerEventData> beginDrag = static (h, d) => h.OnBeginDrag(d);
    internal static readonly Action<IDragHandler, PointerEventData> drag = static (h, d) => h.OnDrag(d);
    internal static readonly Action<IEndDragHandler, PointerEventData> endDrag = static (h, d) => h.OnEndDrag(d);
    internal static readonly Action<IDropHandler, PointerEventData> drop = static (h, d) => h.OnDrop(d);
    internal static readonly Action<IScrollHandler, PointerEventData> scroll = static (h, d) => h.OnScroll(d);
}

/// <summary>Screen and rect conversions for UI objects.</summary>
internal static class RectTransformUtility
{
    /// <summary>The rect's local point under a screen point (pixels, y up); false when the rect has no canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var canvas = Canvas.Of(rect);
        if (canvas is null)
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(new Vector3(canvas.ScreenToCanvas(screenPoint), 0f));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The canvas-space (world) point under a screen point, in the plane of the rect's canvas.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        var canvas = Canvas.Of(rect);
        if (canvas is null)
        {
            worldPoint = default;
            return false;
        }
        worldPoint = new Vector3(canvas.ScreenToCanvas(screenPoint), 0f);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        var canvas = Canvas.Of(rect);
        return canvas is not null && rect.ContainsWorldPoint(canvas.ScreenToCanvas(screenPoint));
    }

    /// <summary>Screen position (pixels, y up) of a canvas-space point of a UI object's canvas.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform anyInCanvas, Vector3 world)
    {
        var canvas = Canvas.Of(anyInCanvas);
        return canvas is null ? new Vector2(world.X, world.Y) : canvas.CanvasToScreen(new Vector2(world.X, world.Y));
    }
}
