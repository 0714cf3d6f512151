using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.UI;

/// <summary>
/// A screen layer of UI. Put it on a root object made with <see cref="GameObject.CreateUI"/>: its rect is
/// always the reference resolution (1080 x 1920 canvas units, portrait), scaled uniformly to fit the
/// window and centred, with bars where the window's shape differs. Canvas space has y up and (0, 0) at the
/// bottom-left of the reference rectangle; world positions of UI objects are canvas positions.
/// Canvases draw in ascending <see cref="sortingOrder"/> (then in the order they were enabled), each its
/// tree in hierarchy order, skipping inactive objects and disabled graphics. A canvas on a non-root object
/// draws nothing by itself: its objects belong to the root canvas above it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 _reference = DefaultReferenceResolution;
    internal int registrationOrder;

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 referenceResolution
    {
        get => _reference;
        set
        {
            _reference = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
            ApplyRoot();
        }
    }

    /// <summary>Layer order: higher draws later (on top) and receives the pointer first.</summary>
    public int sortingOrder { get; set; }

    public RectTransform rectTransform => gameObject.rectTransform;

    public bool isRootCanvas => transform.parent is null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => MathF.Max(1e-6f, MathF.Min(Display.width / _reference.X, Display.height / _reference.Y));

    /// <summary>Screen position (pixels, y up) of the canvas origin: the width of the letterbox bars.</summary>
    public Vector2 screenOffset
    {
        get
        {
            float s = scaleFactor;
            return new Vector2((Display.width - _reference.X * s) / 2f, (Display.height - _reference.Y * s) / 2f);
        }
    }

    /// <summary>The part of the screen the canvas covers, in pixels with y up.</summary>
    public RectF pixelRect
    {
        get
        {
            var o = screenOffset;
            float s = scaleFactor;
            return new RectF(o.X, o.Y, _reference.X * s, _reference.Y * s);
        }
    }

    /// <summary>Canvas position of a screen point given in pixels with y up (as <see cref="Input.mousePosition"/>).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenYUp) => (screenYUp - screenOffset) / scaleFactor;

    /// <summary>Screen position in pixels with y up of a canvas point.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => screenOffset + canvasPoint * scaleFactor;

    /// <summary>Screen position in pixels with y down (as the render backend takes it) of a canvas point.</summary>
    public Vector2 CanvasToScreenTopDown(Vector2 canvasPoint)
    {
        var p = CanvasToScreen(canvasPoint);
        return new Vector2(p.X, Display.height - p.Y);
    }

    /// <summary>The root canvas of a UI object, or null.</summary>
    public static Canvas? Of(Transform t) => t.root.gameObject.GetComponent<Canvas>();

    /// <summary>Brings every dirty layout up to date now (normally done before input and before drawing).</summary>
    public static void ForceUpdateCanvases() => LayoutRebuilder.UpdateAll();

    /// <summary>The enabled root canvases in drawing order.</summary>
    public static IReadOnlyList<Canvas> allCanvases => UISystem.Get().SortedCanvases();

    protected override void Awake()
    {
        if (gameObject.transform is not RectTransform)
        {
            Debug.LogError($"Canvas on '{gameObject.name}' needs a UI object (GameObject.CreateUI)");
            return;
        }
        ApplyRoot();
    }

    protected override void OnEnable()
    {
        if (gameObject.transform is RectTransform)
        {
            UISystem.Get().Register(this);
            EventSystem.Ensure();
        }
    }

    protected override void OnDisable() => UISystem.Peek()?.Unregister(this);

    private void ApplyRoot()
    {
        if (gameObject.transform is not RectTransform rt)
        {
            return;
        }
        rt.RootSize = _reference;
        if (rt.parent is null)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
        }
    }
}
