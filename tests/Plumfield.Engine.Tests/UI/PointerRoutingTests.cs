/*
 * Checks which object receives a pointer event and in what order the events arrive. The tests
 * build overlapping boxes through UiFixture, press, move and release at canvas points, and compare
 * the event names that Clicks or Probe logged. Clicks takes down, up and click, while Probe also
 * takes hover, drag and drop, so a test picks the one whose events it has to see. A frame is run
 * after building, before the first pointer event. The default screen shows a canvas unit as half a
 * pixel, which matters wherever a distance is compared with the drag threshold.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.UI;

public class PointerRoutingTests
{
    private sealed class Clicks : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log { get; } = new();
        public void OnPointerDown(PointerEventData d) => Log.Add("down");
        public void OnPointerUp(PointerEventData d) => Log.Add("up");
        public void OnPointerClick(PointerEventData d) => Log.Add("click");
    }

    /// <summary>
    /// The Image gives the object a graphic for the raycast to hit; the handler T sits beside it on
    /// the same object and receives the event.
    /// </summary>
    private static T Target<T>(Transform parent, string name, float x, float y, float w, float h) where T : Behaviour, new() =>
        UiFixture.Box<Image>(name, parent, x, y, w, h).gameObject.AddComponent<T>();

    [Fact]
    public void Topmost_target_wins_by_sorting_order_then_drawing_order()
    {
        using var f = new UiFixture();
        var top = f.NewCanvas("Top", sortingOrder: 5);
        var a = Target<Clicks>(f.Canvas.transform, "A", 0, 0, 500, 500);
        var b = Target<Clicks>(f.Canvas.transform, "B", 250, 250, 500, 500);
        var label = UiFixture.Box<Text>("label", b.transform, 0, 0, 100, 100); // a child of B, drawn over it
        label.raycastTarget = true;
        var c = Target<Clicks>(top.transform, "C", 0, 0, 200, 200);
        f.Frames();

        // A covers 0..500 and B 250..750 on both axes, and the label 250..350, so the point lies
        // in all three. C ends at 200 and is not hit. The list runs from the topmost hit down.
        var hits = EventSystem.current!.RaycastAll(f.Screen(300, 300));
        Assert.Equal(new[] { "label", "B", "A" }, hits.Select(h => h.gameObject!.name));

        f.Tap(300, 300); // on B's label: bubbles to B
        f.Tap(100, 300); // A only
        // The point lies in both A and C. Sorting order 5 beats the 0 of the fixture's canvas, so
        // A's log must not grow here.
        f.Tap(100, 100); // C's canvas is on top even though it was created first
        Assert.Equal(new[] { "down", "up", "click" }, b.Log);
        Assert.Equal(new[] { "down", "up", "click" }, a.Log);
        Assert.Equal(new[] { "down", "up", "click" }, c.Log);
    }

    /// <summary>
    /// The release is reported to the object that was pressed, not to the one under the pointer. A
    /// therefore logs "up" although the pointer has left it, no click follows, and B, which saw no
    /// press, logs nothing.
    /// </summary>
    [Fact]
    public void Click_needs_release_over_the_pressed_object()
    {
        using var f = new UiFixture();
        var a = Target<Clicks>(f.Canvas.transform, "A", 0, 0, 300, 300);
        var b = Target<Clicks>(f.Canvas.transform, "B", 400, 0, 300, 300);
        f.Frames();
        f.Down(100, 100);
        f.Move(500, 100);
        f.Up(500, 100);
        Assert.Equal(new[] { "down", "up" }, a.Log);
        Assert.Empty(b.Log);
        Assert.False(EventSystem.current!.pointer.dragging);
    }

    [Fact]
    public void Drag_starts_after_threshold_and_suppresses_click()
    {
        using var f = new UiFixture(); // 0.5 screen pixels per canvas unit: 10 pixels = 20 units
        var p = Target<Probe>(f.Canvas.transform, "A", 0, 0, 400, 400);
        f.Frames();

        f.Down(100, 100);
        // 16 units are 8 pixels, below the threshold of 10, so the gesture still counts as a
        // click.
        f.Move(116, 100); // 8 pixels
        f.Up(116, 100);
        Assert.Equal(new[] { "down", "up", "click" }, p.Without("enter", "exit"));

        p.Log.Clear();
        f.Down(100, 100);
        // 30 units are 15 pixels, past the threshold. This one move gives both "begin" and the
        // first "drag", and the next move gives the second.
        f.Move(130, 100);
        f.Move(160, 100);
        f.Up(160, 100);
        // The pointer is still over A at 160 of its 400 units, and Probe also handles drops, so A
        // receives its own "drop" between "up" and "end".
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "drop", "end" }, p.Without("enter", "exit"));
        // The press position stays where the pointer went down and does not follow the later
        // moves.
        Assert.Equal(f.Screen(100, 100), p.Last!.pressPosition);
    }

    [Fact]
    public void Drag_follows_the_pressed_object_off_it_and_drops_on_the_target_under_the_pointer()
    {
        using var f = new UiFixture();
        var dragged = Target<Probe>(f.Canvas.transform, "Dragged", 0, 0, 200, 200);
        var zone = Target<Probe>(f.Canvas.transform, "Zone", 600, 1000, 300, 300);
        f.Frames();

        // One step covers 100 by about 167 units, or 50 by 83 pixels, so the first step already
        // passes the threshold and all six count as drags.
        f.Host.Drag(f.Screen(100, 100), f.Screen(700, 1100), steps: 6);
        var events = dragged.Without("enter", "exit");
        Assert.Equal("down", events[0]);
        Assert.Equal("begin", events[1]);
        Assert.Equal(6, events.Count(e => e == "drag"));
        // Here the drop goes to Zone, which spans x 600..900 and y 1000..1300 and holds the end
        // point, so the dragged object's own log ends without it.
        Assert.Equal(new[] { "up", "end" }, events.TakeLast(2));
        Assert.Equal(f.Screen(700, 1100), dragged.Last!.position);
        Assert.Equal(new Vector2(700, 1100), dragged.Last.GetCanvasPosition());
        Assert.Equal("Zone", dragged.Last.pointerCurrentRaycast.gameObject!.name);
        Assert.Equal("Dragged", dragged.Last.pointerPressRaycast.gameObject!.name);
        Assert.Equal(new[] { "drop" }, zone.Without("enter", "exit"));
    }

    /// <summary>
    /// The box ends at 200, so the second point is over nothing, and the log must hold one enter
    /// and one exit in that order.
    /// </summary>
    [Fact]
    public void Hover_enters_and_exits()
    {
        using var f = new UiFixture();
        var p = Target<Probe>(f.Canvas.transform, "A", 0, 0, 200, 200);
        f.Frames();
        f.Move(100, 100);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        f.Move(900, 900);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        Assert.Equal(new[] { "enter", "exit" }, p.Log);
    }

    /// <summary>
    /// Runs once with the fixture's recording backend and once with the null backend. Cover is
    /// added later as a sibling of Below and lies over its 0..200 corner, where the pointer rests
    /// without moving.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_still_pointer_follows_what_goes_away_under_it_and_where_it_is_drawn_also_what_comes(bool drawn)
    {
        using var f = new UiFixture();
        if (!drawn)
        {
            // The headless host's own backend: nothing is drawn, so hover over a still pointer is not looked for.
            Plumfield.Engine.Graphics.RenderOutput.Backend = new Plumfield.Engine.Graphics.NullRenderBackend();
        }
        var below = Target<Probe>(f.Canvas.transform, "Below", 0, 0, 400, 400);
        f.Frames();
        f.Move(100, 100);
        var cover = Target<Probe>(f.Canvas.transform, "Cover", 0, 0, 200, 200);
        f.Frames(2);
        // Something new under the still pointer: hovered where it can be seen.
        Assert.Equal(drawn ? new[] { "enter" } : Array.Empty<string>(), cover.Log);
        cover.gameObject.SetActive(false);
        f.Frames(2);
        // What it was over went away: the pointer is over what lies below, drawn or not.
        Assert.Equal("Below", EventSystem.current!.pointer.pointerCurrentRaycast.gameObject!.name);
        Assert.Equal("enter", below.Log[0]);
        // This point is outside Cover's 200 units but inside Below's 400, so a real move must also
        // find Below.
        f.Move(300, 300);
        Assert.Equal("Below", EventSystem.current.pointer.pointerCurrentRaycast.gameObject!.name);
    }

    /// <summary>
    /// The overlay fills the whole 1080 x 1920 canvas and is drawn after the button, so every tap
    /// at (100, 100) meets it first. The steps build on one another: clicks goes from 0 to 1 once
    /// the overlay stops blocking, and must stay at 1 from then on.
    /// </summary>
    [Fact]
    public void Canvas_group_that_stops_blocking_lets_the_pointer_through()
    {
        using var f = new UiFixture();
        // An event nobody below takes would bubble up to the canvas, as the label's does to B in
        // the first test. The empty log at the end shows that none got that far.
        var below = f.Canvas.gameObject.AddComponent<Clicks>(); // nothing hit: the canvas has no graphic
        var button = UiFixture.Box<Image>("Button", f.Canvas.transform, 0, 0, 400, 400).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var overlay = UiFixture.Box<Image>("Overlay", f.Canvas.transform, 0, 0, 1080, 1920);
        var overlayClicks = overlay.gameObject.AddComponent<Clicks>();
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        f.Frames();

        f.Tap(100, 100);
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "down", "up", "click" }, overlayClicks.Log);

        group.blocksRaycasts = false;
        f.Tap(100, 100);
        Assert.Equal(1, clicks);

        // A child group that ignores its parents blocks again inside the pass-through overlay.
        var inner = UiFixture.Box<Image>("Inner", overlay.transform, 0, 0, 300, 300);
        var innerClicks = inner.gameObject.AddComponent<Clicks>();
        inner.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        f.Tap(100, 100);
        Assert.Equal(1, clicks);
        Assert.Contains("click", innerClicks.Log);

        // Not interactable: the press is still taken but no click fires.
        EngineObject.Destroy(inner.gameObject);
        // A frame passes before the next tap, so that the destroyed box is out of the way and the
        // tap reaches the button.
        f.Frames();
        button.gameObject.AddComponent<CanvasGroup>().interactable = false;
        f.Tap(100, 100);
        Assert.Equal(1, clicks);
        Assert.Empty(below.Log);
    }

    [Fact]
    public void Masks_limit_what_the_pointer_can_hit()
    {
        using var f = new UiFixture();
        var behind = Target<Clicks>(f.Canvas.transform, "Behind", 0, 0, 1080, 1920);
        var viewport = UiFixture.Box<Image>("Viewport", f.Canvas.transform, 100, 100, 300, 300);
        viewport.gameObject.AddComponent<RectMask2D>();
        // On the canvas the child spans x 100..700, but the viewport ends at 400. The tap at 200
        // is inside both; the one at 600 is inside the child's rect but cut off by the mask, so it
        // falls through to Behind.
        var child = Target<Clicks>(viewport.transform, "Child", 0, 0, 600, 300); // runs past the viewport
        f.Frames();
        f.Tap(200, 200);
        f.Tap(600, 200);
        Assert.Equal(new[] { "down", "up", "click" }, child.Log);
        Assert.Equal(new[] { "down", "up", "click" }, behind.Log);
    }

    [Fact]
    public void Button_and_toggle_respond_to_taps()
    {
        using var f = new UiFixture();
        var img = UiFixture.Box<Image>("Toggle", f.Canvas.transform, 0, 0, 200, 200);
        var check = UiFixture.Box<Image>("Check", img.transform, 0, 0, 200, 200);
        var a = img.gameObject.AddComponent<Toggle>();
        a.graphic = check;
        var other = UiFixture.Box<Image>("Other", f.Canvas.transform, 300, 0, 200, 200).gameObject.AddComponent<Toggle>();
        var group = f.Canvas.gameObject.AddComponent<ToggleGroup>();
        a.group = group;
        // Switched off before it joins the group, so that the toggle under test is the one that is
        // on. The single false in its list later shows that it was on until the tap.
        other.isOn = false;
        other.group = group;
        var values = new List<bool>();
        a.onValueChanged.AddListener(values.Add);
        f.Frames();

        f.Tap(400, 100);
        Assert.True(other.isOn);
        Assert.False(a.isOn);
        Assert.Equal(new[] { false }, values);
        // The check mark belongs to the toggle that went off, and it is hidden by an alpha of 0
        // rather than by deactivating its object.
        Assert.Equal(0f, check.DrawMultiplier(1f).a);

        f.Tap(400, 100); // the group keeps one on
        Assert.True(other.isOn);

        // The pressed state tints the target graphic while held.
        var button = UiFixture.Box<Image>("Button", f.Canvas.transform, 600, 0, 200, 200).gameObject.AddComponent<Button>();
        f.Frames();
        f.Down(700, 100);
        // The tint gets ten frames to reach its final colour before it is compared exactly; the
        // same holds for the disabled colour below.
        f.Frames(10);
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, button.targetGraphic!.tintColor);
        f.Up(700, 100);
        button.interactable = false;
        f.Frames(10);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, button.targetGraphic.tintColor);
    }
}
