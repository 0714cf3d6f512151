using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>
/// Keyboard focus over the current screen's selectables and focus regions. Tab (Shift+Tab backwards) walks
/// them in reading order, the arrow keys go to the nearest one that way, Enter (and Space unless
/// <see cref="spaceSubmits"/> is off) presses the focused one, Escape goes to a focused region first.
/// A stop counts only while the pointer could reach it: active, interactable, its canvas groups letting
/// raycasts through, and topmost under the pointer at its centre, so nothing under a pop-up takes the
/// focus; a stop inside a scroll view counts while the view's viewport is reachable and is scrolled into
/// view when focused. The ring shows from the first Tab or arrow key (which only reveals it) until the
/// pointer is used; a focus that stops counting moves to the topmost canvas's stops: the last focused
/// there, a preferred one (<see cref="FocusRegion.preferredFocus"/>, <see cref="FocusHint"/>), or the
/// largest. Runs once per frame after the pointer.
/// </summary>
public sealed class KeyboardNavigation
{
    private const int HistoryLength = 8;
    private const float PointerMoveToHide = 3f;

    private readonly UISystem _ui;
    private readonly EventSystem _events;
    private readonly List<RaycastResult> _hits = new();
    private readonly List<Behaviour> _stops = new();
    private readonly List<RectF> _rects = new();
    private readonly List<Behaviour> _history = new();
    private readonly FocusRing _ring = new();
    private Behaviour? _focus;
    private Vector2 _lastPointer;
    private bool _hasPointer;

    internal KeyboardNavigation(UISystem ui, EventSystem events)
    {
        _ui = ui;
        _events = events;
        ui.Runtime.BeforeUpdate += Process;
        ui.Runtime.RenderOverlay += Render;
        ui.Runtime.SceneUnloading += Forget;
    }

    /// <summary>The navigation of the current runtime, once a canvas exists.</summary>
    public static KeyboardNavigation? current => UISystem.Peek()?.Navigation;

    /// <summary>Keys move the focus while true.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Space presses like Enter; a scene that gives Space to its play turns it off.</summary>
    public bool spaceSubmits { get; set; } = true;

    /// <summary>The ring's band colour.</summary>
    public Color ringColor
    {
        get => _ring.coreColor;
        set => _ring.coreColor = value;
    }

    /// <summary>The ring's edges on both sides of the band, dark enough to read on light screens.</summary>
    public Color ringEdgeColor
    {
        get => _ring.edgeColor;
        set => _ring.edgeColor = value;
    }

    /// <summary>True while the ring shows (a key was used since the pointer last was).</summary>
    public bool showsFocus { get; private set; }

    /// <summary>The focused selectable or region; it may no longer count until the next frame checks it.</summary>
    public Behaviour? focused => _focus;

    /// <summary>The focused object when it is a selectable.</summary>
    public Selectable? focusedSelectable => _focus as Selectable;

    /// <summary>Hides the ring as the pointer would.</summary>
    public void Hide()
    {
        if (showsFocus)
        {
            showsFocus = false;
            (_focus as FocusRegion)?.OnFocusExit();
        }
    }

    /// <summary>Focuses a stop from code and shows the ring; false when the stop does not count now.</summary>
    public bool Focus(Behaviour stop)
    {
        if (!Counts(stop))
        {
            return false;
        }
        showsFocus = true;
        SetFocus(stop, null);
        _ring.Snap();
        return true;
    }

    /// <summary>The stops of the current screen in reading order (top row first, left to right).</summary>
    public IReadOnlyList<Behaviour> CurrentStops()
    {
        CollectStops();
        return _stops.ToArray();
    }

    /// <summary>
    /// True when the pointer could reach the object now: active, in an interactable group that lets raycasts
    /// through, and topmost under its centre (inside a scroll view: topmost under the nearest point of the viewport).
    /// </summary>
    public bool IsReachable(RectTransform rt, Transform? owner = null)
    {
        if (!rt.gameObject.activeInHierarchy || rt.IsDestroyed || !CanvasGroup.AllowsRaycasts(rt))
        {
            return false;
        }
        var canvas = Canvas.Of(rt);
        if (canvas is null || !canvas.isActiveAndEnabled)
        {
            return false;
        }
        var rect = FocusGeometry.ScreenRect(rt);
        if (rect.width <= 0f || rect.height <= 0f)
        {
            return false;
        }
        var point = rect.Center;
        var within = owner ?? rt;
        if (ScrollOf(rt) is { } scroll)
        {
            var view = FocusGeometry.ScreenRect(scroll.viewport);
            if (!view.Contains(point))
            {
                point = new Vector2(
                    Math.Clamp(point.X, view.xMin + 2f, MathF.Max(view.xMin + 2f, view.xMax - 2f)),
                    Math.Clamp(point.Y, view.yMin + 2f, MathF.Max(view.yMin + 2f, view.yMax - 2f)));
                within = scroll.viewport;
            }
        }
        if (!canvas.pixelRect.Contains(point))
        {
            return false;
        }
        _events.RaycastAll(point, _hits);
        return _hits.Count > 0 && _hits[0].gameObject is { } top && top.transform.IsChildOf(within);
    }

    private void Forget()
    {
        _history.Clear();
        _focus = null;
        showsFocus = false;
    }

    private void Process()
    {
        if (!enabled)
        {
            return;
        }
        TrackPointer();
        if (showsFocus && (_focus is null || !Counts(_focus)))
        {
            if (_focus is FocusRegion left)
            {
                left.OnFocusExit();
            }
            SetFocus(PickDefault(), null);
        }
        bool tab = Input.GetKeyDown(KeyCode.Tab);
        bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        MoveDirection? dir = Input.GetKeyDown(KeyCode.Left) ? MoveDirection.Left
            : Input.GetKeyDown(KeyCode.Right) ? MoveDirection.Right
            : Input.GetKeyDown(KeyCode.Up) ? MoveDirection.Up
            : Input.GetKeyDown(KeyCode.Down) ? MoveDirection.Down
            : null;
        if (tab || dir is not null)
        {

            if (!showsFocus)
            {
                // The first key only shows where the focus is.
                showsFocus = true;
                SetFocus(_focus is not null && Counts(_focus) ? _focus : PickDefault(), null);
                _ring.Snap();
            }
            else if (tab)
            {
                Tab(back ? -1 : 1);
            }
            else
            {
                Move(dir!.Value);
            }
        }
        else if (showsFocus && _focus is not null
            && (Input.GetKeyDown(KeyCode.Enter) || (spaceSubmits && Input.GetKeyDown(KeyCode.Space))))
        {
            Submit(_focus);
        }
        else if (showsFocus && _focus is FocusRegion region && Input.GetKeyDown(KeyCode.Escape))
        {
            region.Cancel();
        }
    }

    private void TrackPointer()
    {
        var pos = Input.mousePosition;
        bool moved = _hasPointer && Vector2.DistanceSquared(pos, _lastPointer) > PointerMoveToHide * PointerMoveToHide;
        _lastPointer = pos;
        _hasPointer = true;
        if (moved || Input.GetMouseButtonDown(0) || Input.mouseScrollDelta != Vector2.Zero)
        {
            Hide();
        }
    }

    private void Submit(Behaviour stop)
    {
        _ring.Flash();
        switch (stop)
        {
            case FocusRegion r:
                r.Submit();
                break;
            case Button b:
                b.Press();
                break;
            case Toggle t when t.isActiveAndEnabled && t.IsInteractable():
                t.isOn = !t.isOn;
                break;
            case Selectable s:
                ExecuteEvents.Execute(s.gameObject, _events.pointer, ExecuteEvents.pointerClick);
                break;
        }
    }

    private void Tab(int step)
    {
        CollectStops();
        if (_stops.Count == 0)
        {
            return;
        }
        int at = _focus is null ? -1 : _stops.IndexOf(_focus);
        int next = at < 0 ? (step > 0 ? 0 : _stops.Count - 1) : ((at + step) % _stops.Count + _stops.Count) % _stops.Count;
        SetFocus(_stops[next], null);
    }

    private void Move(MoveDirection dir)
    {
        if (_focus is null)
        {
            SetFocus(PickDefault(), null);
            return;
        }
        if (_focus is FocusRegion region && region.Move(dir))
        {
            return;
        }
        var from = FocusGeometry.ScreenRect(RectOf(_focus)!);
        CollectStops();
        _rects.Clear();
        foreach (var s in _stops)
        {
            _rects.Add(s == _focus ? default : FocusGeometry.ScreenRect(s is FocusRegion r ? (RectTransform)r.transform : RectOf(s)!));
        }
        int best = FocusGeometry.Nearest(from, _rects, dir);
        if (best >= 0 && _stops[best] != _focus)
        {
            SetFocus(_stops[best], from.Center);
        }
    }

    private void SetFocus(Behaviour? stop, Vector2? from)
    {
        if (stop == _focus)
        {
            return;
        }
        var previous = _focus;
        if (previous is FocusRegion left && !left.IsDestroyed)
        {
            left.OnFocusExit();
        }
        _focus = stop;
        if (stop is null)
        {
            return;
        }
        _history.Remove(stop);
        _history.Insert(0, stop);
        if (_history.Count > HistoryLength)
        {
            _history.RemoveAt(_history.Count - 1);
        }
        if (stop is FocusRegion entered)
        {
            entered.OnFocusEnter(from);
        }
        if (RectOf(stop) is { } rt)
        {
            ScrollIntoView(rt);
        }
    }

    // The first focus comes from the topmost canvas with stops (leaving out those never taken first), so a
    // pop-up gets it over whatever of the screen below stays reachable: the last focused of them, else a
    // preferred one, else the largest (the main action, most often), else the first in reading order.
    private Behaviour? PickDefault()
    {
        CollectStops();
        var canvases = _ui.SortedCanvases();
        int top = -1;
        foreach (var s in _stops)
        {
            if (Hint(s) is not { neverFirst: true } && Canvas.Of(s.transform) is { } c)
            {
                top = Math.Max(top, IndexOf(canvases, c));
            }
        }
        if (top < 0)
        {
            return _stops.FirstOrDefault();
        }
        var layer = _stops.Where(s => Hint(s) is not { neverFirst: true } && Canvas.Of(s.transform) is { } c && IndexOf(canvases, c) == top).ToList();
        foreach (var h in _history)
        {
            if (layer.Contains(h))
            {
                return h;
            }
        }
        foreach (var s in layer)
        {
            if (s is FocusRegion { preferredFocus: true } || Hint(s) is { preferred: true })
            {
                return s;
            }
        }
        // A stop as large as the screen is a backdrop that closes a pop-up, not its main action.
        Behaviour? best = null;
        float bestArea = 0f;
        float screenArea = MathF.Max(1f, Display.width * (float)Display.height);
        foreach (var s in layer)
        {
            var r = FocusGeometry.ScreenRect(RectOf(s)!);
            float area = r.width * r.height;
            if (area > bestArea && area < screenArea * 0.5f)
            {
                best = s;
                bestArea = area;
            }
        }
        return best ?? layer[0];
    }

    private static int IndexOf(IReadOnlyList<Canvas> canvases, Canvas c)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] == c)
            {
                return i;
            }
        }
        return -1;
    }

    private static FocusHint? Hint(Behaviour stop) => stop.GetComponent<FocusHint>() is { enabled: true } h ? h : null;

    private void CollectStops()
    {
        _stops.Clear();
        foreach (var s in _ui.Selectables)
        {
            if (s.GetComponentInParent<FocusRegion>() is null && Counts(s))
            {
                _stops.Add(s);
            }
        }
        foreach (var r in _ui.FocusRegions)
        {
            if (Counts(r))
            {
                _stops.Add(r);
            }
        }
        SortReadingOrder(_stops);
    }

    // Rows from the top: a stop joins the row of the one above it when their centres are within half a height.
    private static void SortReadingOrder(List<Behaviour> stops)
    {
        var keyed = stops.Select(s => (stop: s, rect: FocusGeometry.ScreenRect(s is FocusRegion r ? (RectTransform)r.transform : RectOf(s)!)))
            .OrderByDescending(k => k.rect.Center.Y)
            .ToList();
        stops.Clear();
        int i = 0;
        while (i < keyed.Count)
        {
            var head = keyed[i].rect;
            int j = i + 1;
            while (j < keyed.Count && head.Center.Y - keyed[j].rect.Center.Y < MathF.Min(head.height, keyed[j].rect.height) / 2f)
            {
                j++;
            }
            stops.AddRange(keyed.Skip(i).Take(j - i).OrderBy(k => k.rect.Center.X).Select(k => k.stop));
            i = j;
        }
    }

    private bool Counts(Behaviour stop)
    {
        if (stop.IsDestroyed || !stop.isActiveAndEnabled)
        {
            return false;
        }
        switch (stop)
        {
            case Selectable s:
                return s.IsInteractable() && Hint(s) is not { skip: true } && s.transform is RectTransform rt && IsReachable(rt);
            case FocusRegion r:
                return r.cursor is { } c && !c.IsDestroyed && c.IsChildOf(r.transform) && IsReachable(c, r.transform);
            default:
                return false;
        }
    }

    private static RectTransform? RectOf(Behaviour stop) => stop switch
    {
        FocusRegion r => r.cursor ?? r.transform as RectTransform,
        _ => stop.transform as RectTransform,
    };

    private static ScrollRect? ScrollOf(RectTransform rt)
    {
        var scroll = rt.GetComponentInParent<ScrollRect>();
        return scroll is not null && scroll.content is { } content && rt != content && rt.IsChildOf(content) ? scroll : null;
    }

    // Moves a scroll view's content so the whole object shows inside the viewport.
    private static void ScrollIntoView(RectTransform rt)
    {
        if (ScrollOf(rt) is not { content: { } content } scroll)
        {
            return;
        }
        Canvas.ForceUpdateCanvases();
        var item = WorldRect(rt);
        var view = WorldRect(scroll.viewport);
        const float margin = 12f;
        float dy = item.yMax > view.yMax ? view.yMax - item.yMax - margin : item.yMin < view.yMin ? view.yMin - item.yMin + margin : 0f;
        float dx = item.xMax > view.xMax ? view.xMax - item.xMax - margin : item.xMin < view.xMin ? view.xMin - item.xMin + margin : 0f;
        if (!scroll.vertical)
        {
            dy = 0f;
        }
        if (!scroll.horizontal)
        {
            dx = 0f;
        }
        if (dx != 0f || dy != 0f)
        {
            scroll.StopMovement();
            content.position += new Vector3(dx, dy, 0f);
        }
    }

    private static RectF WorldRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return RectF.MinMax(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    private FocusRing.Shape? Target()
    {
        if (_focus is null || RectOf(_focus) is not { } rt || rt.IsDestroyed || Canvas.Of(rt) is not { } canvas)
        {
            return null;
        }
        var rect = FocusGeometry.ScreenRect(rt);
        // The ring hugs the shape of the object's picture: the corners of a sliced one, the outline read from the
        // pixels of a whole one (a disc, a rounded tile, a badge with a clear margin).
        float radius = 20f * canvas.scaleFactor;
        if (rt.GetComponent<Image>() is { } image && image.sprite is { } sprite)
        {
            if (sprite == UISprites.Circle)
            {
                radius = MathF.Min(rect.width, rect.height) / 2f;
            }
            else if (image.type == Image.Type.Sliced && sprite.border.X > 0f)
            {
                radius = sprite.border.X / image.pixelsPerUnitMultiplier * canvas.scaleFactor;
            }
            else if (image.type == Image.Type.Simple && !image.preserveAspect && PictureOutline.Of(sprite) is { } o)
            {
                rect = RectF.MinMax(rect.xMin + o.left * rect.width, rect.yMin + o.bottom * rect.height,
                    rect.xMax - o.right * rect.width, rect.yMax - o.top * rect.height);
                radius = o.radius * rect.width / MathF.Max(1e-3f, 1f - o.left - o.right);
            }
        }
        return new FocusRing.Shape(rect, MathF.Min(radius, MathF.Min(rect.width, rect.height) / 2f), canvas.scaleFactor);
    }

    private void Render()
    {
        _ring.Advance(Time.unscaledDeltaTime, showsFocus && enabled ? Target() : null);
        if (showsFocus && enabled)
        {
            _ring.Draw();
        }
    }
}
