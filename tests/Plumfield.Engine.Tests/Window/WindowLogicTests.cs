/*
 * Checks the engine's window, drawing and input logic by calling it directly with small
 * hand-worked values and comparing exact results. Most tests are one call and one comparison;
 * theories carry their cases as inline rows, and the draw order cases come from a data property.
 * The pointer tests differ: they record several polls into one PolledInput, then either read its
 * edges or feed them to a UI fixture and read the global Input. Two tests touch state outside the
 * process's objects, the DISPLAY variable and a temporary folder, and both clean up after
 * themselves.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.UI;
using Plumfield.Engine.Window;

namespace Plumfield.Engine.Tests.Window;

public class WindowLogicTests
{
    [Theory]
    [InlineData(100f, 50f, 1f, 960f, 100f, 910f)]    // y flipped from the bottom
    [InlineData(0f, 0f, 1f, 960f, 0f, 960f)]
    [InlineData(100f, 50f, 2f, 1920f, 200f, 1820f)]  // window points to framebuffer pixels (macOS)
    public void PointerIsInFramebufferPixelsWithYUp(float mx, float my, float unit, float height, float ex, float ey)
    {
        // The height is already in framebuffer pixels, so only the pointer is multiplied by the
        // unit. In the third row y is 1920 - 50 * 2 = 1820; flipping before scaling would give a
        // different result.
        Assert.Equal(new Vector2(ex, ey), WindowInput.ToEnginePointer(new Vector2(mx, my), unit, height));
    }

    [Fact]
    public void EveryEngineKeyExceptNoneHasARaylibKey()
    {
        var mapped = WindowInput.Keys.Select(k => k.key).ToHashSet();
        var all = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None);
        Assert.All(all, k => Assert.Contains(k, mapped));
        // With one entry per engine key, equal counts mean that no two engine keys share a Raylib
        // key. A new KeyCode value needs its own entry in Keys, or the check above fails.
        Assert.Equal(mapped.Count, WindowInput.Keys.Select(k => k.raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]   // fits a 1080p screen
    [InlineData(540, 960, 1366, 768, 389, 691)]    // too tall: shrunk to 90% of the height, same shape
    [InlineData(540, 960, 0, 0, 540, 960)]         // no monitor information
    [InlineData(540, 960, 400, 300, 270, 480)]     // never below the minimum
    public void WindowIsFittedToTheMonitor(int w, int h, int mw, int mh, int ew, int eh)
    {
        // For the 768 high screen the limit is 768 * 0.9 = 691.2, a scale of 0.72, and 540 * 0.72
        // = 388.8 rounds to 389. For 400x300 the same step would give about 152x270, so the
        // minimum wins even though 480 is taller than that screen.
        Assert.Equal((ew, eh), WindowInput.FitInside(w, h, mw, mh, 0.9f, 270, 480));
    }

    [Theory]
    [InlineData(14f, 14)]
    [InlineData(14.5f, 16)]
    [InlineData(30f, 32)]
    [InlineData(60f, 64)]
    [InlineData(120f, 128)]
    [InlineData(1f, 10)]
    [InlineData(999f, 256)]
    public void FontIsRasterisedAtTheNextSizeUp(float drawn, int loaded)
    {
        // A size between two steps takes the larger one, so glyphs are shrunk rather than
        // enlarged. The last two rows pin the ends: below the ladder 10 is used, above it 256.
        Assert.Equal(loaded, FontSizes.Pick(drawn));
    }

    [Fact]
    public void FontLadderNeverScalesDownByMoreThanAFifth()
    {
        var ladder = FontSizes.Ladder;
        for (int i = 1; i < ladder.Length; i++)
        {
            // Neighbouring steps bound the shrinking: a size just above one step is drawn from the
            // next, so their ratio is the worst case. From 14 to 16 it is 0.875. A step removed
            // from the ladder can break this.
            Assert.True(ladder[i - 1] / (float)ladder[i] >= 0.8f, $"{ladder[i - 1]} -> {ladder[i]}");
        }
        Assert.Contains(0x20AC, FontSizes.Codepoints); // euro sign
        Assert.Contains(0xE9, FontSizes.Codepoints);   // e acute
    }

    [Fact]
    public void NestedClipsIntersectAndPopBack()
    {
        var clips = new ClipStack();
        clips.Push(new RectF(0, 0, 100, 100));
        clips.Push(new RectF(50, 60, 100, 100));
        // The second clip spans x 50 to 150 and y 60 to 160; the first cuts both at 100, which
        // leaves 50 by 40.
        Assert.Equal(new RectF(50, 60, 50, 40), clips.Current);
        clips.Push(new RectF(200, 200, 10, 10)); // outside: nothing drawable
        // The product is tested because one zero side is enough to draw nothing; the position of
        // an empty clip is left open.
        Assert.Equal(0f, clips.Current.width * clips.Current.height);
        clips.Pop();
        clips.Pop();
        Assert.Equal(new RectF(0, 0, 100, 100), clips.Current);
    }

    [Fact]
    public void ScissorCoversPartlyTouchedPixelsAndCountsFromTheBottom()
    {
        var box = ClipStack.ToScissor(new RectF(10.5f, 20.2f, 30f, 40f), 960);
        // Left and top round down, right and bottom round up: x 10.5 to 40.5 becomes 10 to 41, y
        // 20.2 to 60.2 becomes 20 to 61. The scissor's y is the distance from the bottom of the
        // screen to the box's lower edge, hence 960 - 61.
        Assert.Equal((10, 960 - 61, 31, 41), box);
    }

    [Fact]
    public void WindingIsDetectedOnAYDownScreen()
    {
        // top-left, top-right, bottom-right turns clockwise on screen
        Assert.True(RaylibRenderBackend.IsClockwiseOnScreen(new(0, 0), new(10, 0), new(10, 10)));
        // The same corners with the last two swapped, which reverses the turn.
        Assert.False(RaylibRenderBackend.IsClockwiseOnScreen(new(0, 0), new(10, 10), new(10, 0)));
    }

    [Fact]
    public void DrawScaleComparesScreenPixelsWithTexels()
    {
        var a = new ScreenVertex(new(0, 0), new(0, 0), Color.white);
        var b = new ScreenVertex(new(32, 0), new(1, 0), Color.white);
        var c = new ScreenVertex(new(32, 32), new(1, 1), Color.white);
        // The edge from a to b is 32 pixels long on screen and covers 128 texels, so the scale is
        // 32 / 128 = 0.25.
        Assert.Equal(0.25f, RaylibRenderBackend.DrawScale(a, b, c, 128, 128), 3);
        // Two equal corners leave no area on screen or in the texture; the answer must be 0, not
        // the result of dividing zero by zero.
        Assert.Equal(0f, RaylibRenderBackend.DrawScale(a, a, c, 128, 128));
    }

    /// <summary>
    /// Each row holds a name, the draws as rectangle and texture id, and the expected order as
    /// indexes into those draws. A draw may move ahead of another only if the two don't overlap. In
    /// the label case draw 2 clears label 1 (x 20 against 12) and joins cell 0; in the stacked case
    /// draw 2 overlaps draw 1, so it must stay behind it.
    /// </summary>
    public static TheoryData<string, (RectF, uint)[], int[]> Orders => new()
    {
        {
            "apart: grouped by texture",
            [(R(0, 0), 1), (R(20, 0), 2), (R(40, 0), 1), (R(60, 0), 2)],
            [0, 2, 1, 3]
        },
        {
            "cell with its label: labels wait for their cells",
            [(R(0, 0), 1), (R(2, 2), 2), (R(20, 0), 1), (R(22, 2), 2)],
            [0, 2, 1, 3]
        },
        {
            "stacked with other textures between: order kept",
            [(R(0, 0), 1), (R(2, 2), 2), (R(4, 4), 1)],
            [0, 1, 2]
        },
        {
            "same texture on top of itself: order kept",
            [(R(0, 0), 3), (R(2, 2), 3), (R(50, 0), 1)],
            [2, 0, 1]
        },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void DrawsAreGroupedOnlyWhereThePictureCannotChange(string name, (RectF, uint)[] draws, int[] expected)
    {
        var order = new int[draws.Length];
        DrawOrder.Compute(draws, order, new List<int>());
        Assert.True(expected.SequenceEqual(order), $"{name}: {string.Join(",", order)}");
    }

    private static RectF R(float x, float y) => new(x, y, 10, 10);

    [Fact]
    public void OnlyFullyTransparentTrianglesAreLeftOut()
    {
        ScreenVertex V(float a) => new(Vector2.Zero, Vector2.Zero, new Color(1f, 1f, 1f, a));
        Assert.True(RaylibRenderBackend.Invisible([V(0f), V(0f), V(0f)]));
        Assert.False(RaylibRenderBackend.Invisible([V(0f), V(0f), V(1f / 255f)])); // one corner shows: a gradient
        // Two triangles in one list: the visible second one keeps the whole list from being
        // skipped.
        Assert.False(RaylibRenderBackend.Invisible([V(0f), V(0f), V(0f), V(0.5f), V(0.5f), V(0.5f)]));
    }

    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":12.1", 12)]
    [InlineData("unix:3", 3)]
    [InlineData("remote.example:0", null)]
    [InlineData(":x", null)]
    [InlineData("", null)]
    public void LocalDisplayNamesGiveTheirNumber(string name, int? number) =>
        Assert.Equal(number, X11Display.LocalDisplayNumber(name));

    [Fact]
    public void ADisplayWithNoServerIsReportedBeforeAnyWindowOpens()
    {
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when the assertion fails; otherwise later tests would look for
        // display 59999.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", ":59999");
        try
        {
            Assert.NotNull(X11Display.Problem());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    private sealed class Clicks : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Set right after AddComponent and shared by both boxes, so one list shows the order
        /// across them. The handlers dereference it unchecked, so it must be set before any pointer
        /// event arrives.
        /// </summary>
        public List<string>? Log { get; set; }
        public void OnPointerDown(PointerEventData d) => Log!.Add(name + " down");
        public void OnPointerUp(PointerEventData d) => Log!.Add(name + " up");
        public void OnPointerClick(PointerEventData d) => Log!.Add(name + " click");
    }

    [Fact]
    public void ClicksPolledBetweenTwoFramesAllCountInOrder()
    {
        using var f = new UI.UiFixture();
        var log = new List<string>();
        foreach (var (n, x) in new[] { ("A", 0f), ("B", 400f) })
        {
            UI.UiFixture.Box<Image>(n, f.Canvas.transform, x, 0, 300, 300).gameObject.AddComponent<Clicks>().Log = log;
        }
        f.Frames();
        var polled = new PolledInput();
        // Two quick clicks and some travel, all within one frame's wait.
        polled.RecordPointer(f.Screen(100, 100), false);
        polled.RecordPointer(f.Screen(100, 100), true);
        // Moves 20 to the right with the button held; that is still on box A, so the release must
        // count as a click.
        polled.RecordPointer(f.Screen(120, 100), true);
        polled.RecordPointer(f.Screen(120, 100), false);
        polled.RecordPointer(f.Screen(500, 100), true);
        polled.RecordPointer(f.Screen(500, 100), false);
        polled.RecordWheel(new Vector2(0, 1));
        polled.RecordWheel(new Vector2(0, 2));
        Assert.True(polled.HasEvents);
        polled.FeedPointer(new PointerSample(f.Screen(600, 100), false));
        // Feeding hands over what was recorded, so the same clicks can't be played twice.
        Assert.False(polled.HasEvents);
        f.Frames();
        // Both wheel records reach the same frame as their sum, 1 + 2 = 3.
        Assert.Equal(new Vector2(0, 3), Input.mouseScrollDelta);
        // The log is read only after more frames, so the test fixes the order of the events, not
        // the frame each falls in.
        f.Frames(4);
        Assert.Equal(new[] { "A down", "A up", "A click", "B down", "B up", "B click" }, log);
        // Once the recorded edges are played, button and position come from the sample given to
        // FeedPointer.
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(f.Screen(600, 100), Input.mousePosition);
    }

    // Each word is one poll: Raylib's button state after it (d or u), then the raw stream's left-button edges
    // read after it (+ press, - release), ! when the window had no focus or the pointer was outside. The
    // pointer is at x = the poll's number. Expected: the edges kept, each with the x it is placed at.
    [Theory]
    [InlineData("u+- u", "+0 -0")]                 // a click within one poll: added, where it was pressed
    [InlineData("u+-", "")]                        // not before Raylib has had a poll to show it itself
    [InlineData("d+- u u", "+0 -1")]               // Raylib saw it: nothing added
    [InlineData("d u+- u", "+0 -1")]               // Raylib saw it before the raw stream had it
    [InlineData("u+-+- u", "+0 -0 +0 -0")]         // two within one poll
    [InlineData("u+-! u", "")]                     // pressed outside the window or without focus
    [InlineData("u+ u- u", "+0 -0")]               // down and up in two polls that Raylib both missed
    [InlineData("u+-+ d d u- u", "+1 -3 +0 -0")]   // a lost click waits while Raylib shows the next one held
    public void ClicksOnlyTheRawStreamHadAreAddedOnce(string polls, string expected)
    {
        // In "u+- u" the raw stream has a click at poll 0 that Raylib still doesn't show at poll
        // 1, so both edges are added at x 0. In the last row the raw stream has two clicks and
        // Raylib shows one, from poll 1 to 3; the missing one follows only after that release, so
        // presses and releases keep alternating.
        var polled = new PolledInput();
        var raw = new List<bool>();
        var steps = polls.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            var at = new Vector2(i, 0);
            polled.RecordPointer(at, steps[i][0] == 'd');
            // The list is reused, so edges left from the previous poll would be counted again.
            raw.Clear();
            raw.AddRange(steps[i].Skip(1).Where(c => c is '+' or '-').Select(c => c == '+'));
            polled.RecordRawButton(raw, at, !steps[i].Contains('!'));
        }
        Assert.Equal(expected, string.Join(' ', polled.Edges.Select(e => (e.Pressed ? "+" : "-") + e.Position.X)));
    }

    [Fact]
    public void WindowPlaceSurvivesARunAndDamagedFilesAreIgnored()
    {
        using var dir = TempDir.Create(nameof(WindowPlaceSurvivesARunAndDamagedFilesAreIgnored));
        var path = Path.Combine(dir.Path, WindowPlacement.FileName);
        Assert.Null(WindowPlacement.Load(path));
        var place = new WindowPlacement(-30, 40, 600, 1000, true);
        place.Save(path);
        Assert.Equal(place, WindowPlacement.Load(path));
        // Save must not leave its temporary file beside the real one.
        Assert.False(File.Exists(path + ".tmp"));
        // Covers empty and cut-off text, a wrong root type, missing fields, a negative size, a
        // wrong value type and binary zeros. Each must load as null, like a missing file, and not
        // throw.
        foreach (var damaged in new[] { "", "{", "[1,2]", "{\"x\": 1}", "{\"x\":1,\"y\":2,\"width\":-5,\"height\":9}",
            "{\"x\":\"a\",\"y\":2,\"width\":5,\"height\":9}", "\0\0\0" })
        {
            File.WriteAllText(path, damaged);
            Assert.Null(WindowPlacement.Load(path));
        }
    }

    [Theory]
    [InlineData(100, 100, 600, 1000, 100, 100, 600, 1000)]      // as saved
    [InlineData(100, 100, 600, 3000, 100, 100, 600, 1200)]      // taller than its monitor
    [InlineData(1500, 100, 600, 900, 1500, 100, 600, 900)]      // on the second monitor
    [InlineData(100, 100, 100, 100, 100, 100, 270, 480)]        // below the minimum size
    [InlineData(1250, 100, 600, 900, null, 0, 0, 0)]            // only a sliver on the first monitor, none on the second
    [InlineData(5000, 100, 600, 900, null, 0, 0, 0)]            // a monitor that is gone
    [InlineData(100, 1190, 600, 900, null, 0, 0, 0)]            // title bar below the screen
    public void SavedPlaceIsUsedOnlyWhereAMonitorShowsIt(int x, int y, int w, int h, int? ex, int ey, int ew, int eh)
    {
        // The monitors leave a gap from x 1280 to 1920. A window at 1500, 600 wide, reaches 180
        // pixels into the second and is kept; one at 1250 shows 30 pixels on the first and ends at
        // 1850, so it is refused.
        var monitors = new[] { (0, 0, 1280, 1200), (1920, 0, 1920, 1080) };
        var fit = new WindowPlacement(x, y, w, h, false).FitTo(monitors, 270, 480);
        // A null ex means that no placement is expected, and the other expected values are then
        // ignored.
        Assert.Equal(ex is int fx ? new WindowPlacement(fx, ey, ew, eh, false) : null, fit);
    }
}

/// <summary>
/// Checks that fully clear pixels next to visible ones take on their colour while their alpha stays
/// 0, so that texture filtering doesn't blend a foreign colour into the edges. Prepare leaves its
/// input unchanged and returns one of three arrays: the input itself when there is nothing to fill,
/// a new copy, or the scratch's buffer when one is passed.
/// </summary>
public class EdgeBleedTests
{
    [Fact]
    public void ClearPixelsTakeTheColourOfVisibleNeighboursWithoutChangingTheSource()
    {
        // 4x1: red opaque, then three clear black pixels
        byte[] px = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        var original = (byte[])px.Clone();
        var output = EdgeBleed.Prepare(px, 4, 1);
        Assert.Equal(original, px);
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, output[4..8]);   // neighbour filled, still clear
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, output[8..12]);  // second ring
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, output[12..16]);   // beyond the rings: untouched
    }

    [Fact]
    public void AReusedScratchGivesWhatAFreshCopyGivesAfterALargerPicture()
    {
        var scratch = new EdgeBleed.Scratch();
        var large = new byte[8 * 8 * 4];
        for (int i = 0; i < large.Length; i += 8)
        {
            large[i] = 200;
            large[i + 3] = 255; // every other pixel opaque
        }
        // Leaves the scratch holding 64 pixels of old data, which must not show in the smaller
        // picture prepared next.
        EdgeBleed.Prepare(large, 8, 8, scratch);
        byte[] px = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 255, 0, 255];
        var fresh = EdgeBleed.Prepare(px, 4, 1);
        var reused = EdgeBleed.Prepare(px, 4, 1, scratch);
        Assert.Same(scratch.Pixels, reused);
        // Only the first 4 * 1 * 4 = 16 bytes belong to this picture; the reused buffer may be
        // longer.
        Assert.Equal(fresh, reused[..16]);
    }

    [Fact]
    public void FullyOpaqueOrFullyClearPixelsAreUploadedAsTheyAre()
    {
        byte[] opaque = [1, 2, 3, 255, 4, 5, 6, 128];
        byte[] clear = [0, 0, 0, 0, 0, 0, 0, 0];
        // The second pixel has alpha 128: partly transparent counts as visible, so there is no
        // clear pixel to fill.
        Assert.Same(opaque, EdgeBleed.Prepare(opaque, 2, 1));
        // With no visible pixel there is no colour to spread, so again the same array comes back.
        Assert.Same(clear, EdgeBleed.Prepare(clear, 2, 1));
    }
}
