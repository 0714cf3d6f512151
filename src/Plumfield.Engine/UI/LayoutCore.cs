using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>Something that reports minimum, preferred and flexible sizes to layouts (negative = no opinion).</summary>
internal interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }

    /// <summary>When several elements on one object report a size, the highest priority wins.</summary>
    int layoutPriority { get; }

    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
}

/// <summary>Something that places or sizes rect transforms during a layout rebuild.</summary>
internal interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that drives its children.</summary>
internal interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that drives its own rect (runs before the groups on the same object).</summary>
internal interface ILayoutSelfController : ILayoutController
{
}

/// <summary>An element that can take its object out of its parent's layout.</summary>
internal interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

/// <summary>Edges of a parent rectangle.</summary>
internal enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

internal static class RectTransformExtensions
{
    /// <summary>Anchors to one edge of the parent and places the rect an inset away from it with a size along that axis.</summary>
    public static void SetInsetAndSizeFromParentEdge(this RectTransform rt, RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        var aMin = rt.anchorMin;
        var aMax = rt.anchorMax;
        var sd = rt.sizeDelta;
        var ap = rt.anchoredPosition;
        float pivot = axis == 0 ? rt.pivot.X : rt.pivot.Y;
        float pos = end ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (axis == 0)
        {
            aMin.X = aMax.X = anchor;
            sd.X = size;
            ap.X = pos;
        }
        else
        {
            aMin.Y = aMax.Y = anchor;
            sd.Y = size;
            ap.Y = pos;
        }
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.sizeDelta = sd;
        rt.anchoredPosition = ap;
    }

    /// <summary>Component of a vector along a layout axis (0 horizontal, 1 vertical).</summary>
    internal static float Get(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

/// <summary>Overrides the sizes a layout sees for its object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignore;
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    private int _priority = 1;

    public bool ignoreLayout { get => _ignore; set => Set(ref _ignore, value); }
    public float minWidth { get => _minW; set => Set(ref _minW, value); }
    public float minHeight { get => _minH; set => Set(ref _minH, value); }
    public float preferredWidth { get => _prefW; set => Set(ref _prefW, value); }
    public float preferredHeight { get => _prefH; set => Set(ref _prefH, value); }
    public float flexibleWidth { get => _flexW; set => Set(ref _flexW, value); }
    public float flexibleHeight { get => _flexH; set => Set(ref _flexH, value); }
    public int layoutPriority { get => _priority; set => Set(ref _priority, value); }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            if (transform is RectTransform rt)
            {
                LayoutRebuilder.MarkLayoutForRebuild(rt);
            }
        }
    }
}

/// <summary>Reads the combined layout sizes of an object's layout elements.</summary>
internal static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.minWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.minHeight, 0f);

    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, static e => e.preferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, static e => e.preferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.flexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.flexibleHeight, 0f);

    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        float result = fallback;
        int best = int.MinValue;
        var comps = rect.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].IsDestroyed || (comps[i] is Behaviour b && !b.enabled))
            {
                continue;
            }
            float v = read(e);
            if (v < 0f)
            {
                continue;
            }
            if (e.layoutPriority > best)
            {
                best = e.layoutPriority;
                result = v;
            }
            else if (e.layoutPriority == best && v > result)
            {
                result = v;
            }
        }
        return result;
    }

    internal static bool IgnoresLayout(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutIgnorer { ignoreLayout: true } && comps[i] is not Behaviour { enabled: false })
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// Runs layout rebuilds: before input is routed and before the canvases draw, every enabled layout group or
/// fitter that was marked dirty, whose rect size changed, or whose laid-out children changed is rebuilt
/// with its layout root in four steps: horizontal size input (children first), horizontal placement
/// (parents first), then the same two vertically.
/// </summary>
internal static class LayoutRebuilder
{
    /// <summary>Marks the layout that owns a rect (its own controllers, or the groups it sits in) for rebuilding.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var root = FindRoot(rect);
        if (root is not null)
        {
            MarkControllersDirty(root);
        }
    }

    /// <summary>Rebuilds the layout containing a rect now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Rebuild(FindRoot(rect) ?? rect);

    /// <summary>Brings every layout of the current runtime up to date.</summary>
    public static void UpdateAll()
    {
        var ui = UISystem.Peek();
        if (ui is null)
        {
            return;
        }
        var list = ui.LayoutControllers;
        list.RemoveAll(static c => ((Component)c).IsDestroyed);
        for (int pass = 0; pass < 4; pass++)
        {
            bool any = false;
            for (int i = 0; i < list.Count; i++)
            {
                var c = (Behaviour)list[i];
                if (!c.isActiveAndEnabled || c.transform is not RectTransform rt)
                {
                    continue;
                }
                if (c is ILayoutTracked tracked && tracked.NeedsRebuild())
                {
                    Rebuild(FindRoot(rt) ?? rt);
                    any = true;
                }
            }
            if (!any)
            {
                break;
            }
        }
    }

    private static RectTransform? FindRoot(RectTransform rect)
    {
        RectTransform? top = Has<ILayoutController>(rect) ? rect : null;
        for (var p = rect.parent as RectTransform; p is not null && Has<ILayoutGroup>(p); p = p.parent as RectTransform)
        {
            top = p;
        }
        return top;
    }

    private static bool Has<T>(Transform t) where T : class
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && comps[i] is Behaviour { enabled: true } b && !b.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    private static void MarkControllersDirty(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutTracked tracked)
            {
                tracked.MarkDirty();
            }
        }
    }

    private static void Rebuild(RectTransform root)
    {
        if (!root.gameObject.activeInHierarchy)
        {
            return;
        }
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
        Settle(root);
    }

    private static void Calculate(Transform t, bool horizontal)
    {
        if (!t.gameObject.activeSelf)
        {
            return;
        }
        if (Has<ILayoutGroup>(t))
        {
            for (int i = 0; i < t.childCount; i++)
            {
                Calculate(t.GetChild(i), horizontal);
            }
        }
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutElement e && comps[i] is not Behaviour { enabled: false } && !comps[i].IsDestroyed)
            {
                Guard(() =>
                {
                    if (horizontal)
                    {
                        e.CalculateLayoutInputHorizontal();
                    }
                    else
                    {
                        e.CalculateLayoutInputVertical();
                    }
                });
            }
        }
    }

    private static void Control(Transform t, bool horizontal)
    {
        if (!t.gameObject.activeSelf)
        {
            return;
        }
        var comps = t.gameObject.components;
        bool any = false;
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i] is not Behaviour { enabled: true } || comps[i].IsDestroyed)
                {
                    continue;
                }
                if ((round == 0) != (c is ILayoutSelfController))
                {
                    continue;
                }
                any = true;
                Guard(() =>
                {
                    if (horizontal)
                    {
                        c.SetLayoutHorizontal();
                    }
                    else
                    {
                        c.SetLayoutVertical();
                    }
                });
            }
        }
        if (any)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                Control(t.GetChild(i), horizontal);
            }
        }
    }

    // Settles what Control reached: a controller below an object without one is a layout root of its own
    // and still needs its rebuild.
    private static void Settle(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutTracked tracked)
            {
                tracked.Settle();
            }
        }
        if (!Has<ILayoutController>(t))
        {
            return;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            Settle(t.GetChild(i));
        }
    }

    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

/// <summary>Change tracking of a layout controller between rebuilds.</summary>
internal interface ILayoutTracked
{
    void MarkDirty();

    bool NeedsRebuild();

    /// <summary>Records the state a rebuild left behind.</summary>
    void Settle();
}
