/*
 * Gives the UI tests a headless engine, a backend that records draw calls, and a component that
 * records pointer events. UiFixture starts the host, puts RecordingBackend in place and creates a
 * canvas; its static helpers build boxes and its pointer helpers turn canvas points into screen
 * points for the host. Tests then step frames and read what the backend or a Probe has collected.
 * The fixture must be disposed, which shuts the host down and removes its data folder.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.UI;

/// <summary>A headless host with one canvas and helpers to build UI and press at canvas points.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly string _dir;

    /// <summary>
    /// The default screen is half the 1080 x 1920 canvas the tests count in, hence 0.5 pixels per
    /// unit. The compiler fills in the calling test's name, and part of a new Guid keeps the
    /// folders of repeated or parallel cases apart.
    /// </summary>
    public UiFixture(int width = 540, int height = 960, [System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        _dir = Path.Combine(Path.GetTempPath(), "plumfield-ui-" + test + "-" + Guid.NewGuid().ToString("N")[..8]);
        Host = new HeadlessHost(new HostOptions { DataDir = _dir, ScreenWidth = width, ScreenHeight = height, UseSaveStore = false, LogToFile = false });
        Backend = new RecordingBackend();
        // Set after the host is created, because the host brings a backend of its own that draws
        // nothing.
        RenderOutput.Backend = Backend;
        Canvas = NewCanvas("Canvas");
    }

    public HeadlessHost Host { get; }

    public RecordingBackend Backend { get; }

    public Canvas Canvas { get; }

    public Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A UI object with bottom-left corner and size given in its parent's rect (anchored bottom-left).</summary>
    public static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform;
        // With both anchors and the pivot at the parent's bottom-left corner, sizeDelta is the
        // size itself and anchoredPosition is the place of the lower left corner.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static T Box<T>(string name, Transform parent, float x, float y, float w, float h) where T : Graphic, new() =>
        Rect(name, parent, x, y, w, h).gameObject.AddComponent<T>();

    /// <summary>
    /// Converts through the fixture's own canvas, also when the point is meant for an object on
    /// another one.
    /// </summary>
    public Vector2 Screen(float canvasX, float canvasY) => Canvas.CanvasToScreen(new Vector2(canvasX, canvasY));

    public void Tap(float x, float y) => Host.Tap(Screen(x, y));

    public void Down(float x, float y) => Host.PointerDown(Screen(x, y));

    public void Move(float x, float y) => Host.PointerMove(Screen(x, y));

    public void Up(float x, float y) => Host.PointerUp(Screen(x, y));

    public void Frames(int n = 1) => Host.StepFrames(n);

    public void Dispose()
    {
        // The host goes first, since the folder being deleted is its data folder. A folder that
        // does not exist is accepted; other failures reach the test.
        Host.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

/// <summary>Keeps what the canvases sent in the last frame.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    private readonly NullRenderBackend _measure = new();

    public List<(Texture2D? tex, ScreenVertex[] verts)> Triangles { get; } = new();
    public List<(string text, Vector2 pos, float size, Color color)> Texts { get; } = new();
    /// <summary>
    /// A rect marks the start of a clip and null its end, so the list keeps the nesting in the
    /// order of the calls.
    /// </summary>
    public List<RectF?> Clips { get; } = new();

    /// <summary>Width of one character as a share of the size, when a test needs glyphs of different widths.</summary>
    public Func<char, float>? CharWidth { get; set; }

    public bool IsHeadless => true;
    public Vector2 ScreenSize => new(Display.width, Display.height);

    public void Clear(Color color)
    {
    }

    /// <summary>
    /// Empties all three lists. A test that has already run frames calls this before the one it
    /// wants to inspect, so that earlier draws don't mix in.
    /// </summary>
    public void Reset()
    {
        Triangles.Clear();
        Texts.Clear();
        Clips.Clear();
    }

    /// <summary>
    /// A span can't be kept beyond the call, so its vertices are copied into an array.
    /// </summary>
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<ScreenVertex> vertices) => Triangles.Add((texture, vertices.ToArray()));

    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) => Texts.Add((text, position, size, color));

    /// <summary>
    /// With CharWidth set, the width is the sum of the characters' shares times the size, plus
    /// spacing between them: '1' at 0.25 and ':' at 0.2 give 9 at size 20 without spacing. The Max
    /// keeps an empty text at 0 instead of minus one spacing. Otherwise the null backend measures.
    /// </summary>
    public Vector2 MeasureText(Font font, string text, float size, float spacing) =>
        CharWidth is { } width
            ? new Vector2(text.Sum(ch => width(ch) * size) + Math.Max(0, text.Length - 1) * spacing, size)
            : _measure.MeasureText(font, text, size, spacing);

    public void BeginClip(RectF screenRect) => Clips.Add(screenRect);

    public void EndClip() => Clips.Add(null);

    public void ReleaseTexture(Texture2D texture)
    {
    }

    public bool SaveScreenshot(string path) => false;
}

/// <summary>Records the pointer events it receives.</summary>
internal sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Log { get; } = new();

    /// <summary>
    /// The data of the latest event of any kind, hover included; null until the first one arrives.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    private void Add(string e, PointerEventData d)
    {
        Log.Add(e);
        Last = d;
    }

    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnBeginDrag(PointerEventData d) => Add("begin", d);
    public void OnDrag(PointerEventData d) => Add("drag", d);
    public void OnEndDrag(PointerEventData d) => Add("end", d);
    public void OnDrop(PointerEventData d) => Add("drop", d);

    /// <summary>
    /// Returns a new list with the named kinds left out and the others in their order, repeats
    /// included. Tests use it to ignore the hover events that come with any press.
    /// </summary>
    public List<string> Without(params string[] kinds) => Log.Where(e => !kinds.Contains(e)).ToList();
}
