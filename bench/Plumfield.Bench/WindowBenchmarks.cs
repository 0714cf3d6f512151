/*
 * Times frames of a real window, and for comparison one headless host, and prints the results to
 * the console. The mode argument leads from Run to a method that makes a temporary data directory,
 * creates a host on it, builds a load, runs some untimed frames and then times the rest. The
 * window comparisons take short rounds of each variant in turn through RunFrames and reduce them
 * with Median, so a slow spell on the machine touches the variants alike. The stage load comes
 * from StagePlay, the canvas from BuildCanvas, and the plain board and the test picture draw
 * straight to the render backend. Each method disposes its host before it deletes the directory.
 */
using System.Diagnostics;
using System.Numerics;
using Plumfield.Art;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.UI;
using Plumfield.Engine.Window;
using Plumfield.Stage;
using Color = Plumfield.Engine.Core.Color;

namespace Plumfield.Bench;

/// <summary>
/// Frames of the window host measured with a stopwatch (BenchmarkDotNet cannot drive a window):
/// a board of 40 cells, each a textured quad with a label, against an empty frame. Run under a display,
/// e.g. <c>xvfb-run -a dotnet run -c Release --project bench/Plumfield.Bench -- window</c>.
/// <c>-- window-shot out.png</c> instead draws a test picture (shapes, clips and text sizes) and saves it.
/// </summary>
public static class WindowBenchmarks
{
    /// <summary>
    /// Shared by the drawn board and the canvas. Both lay cells out with a literal 5 columns, and
    /// the board also assumes 8 rows, so a count above 40 would run past the bottom of the board.
    /// </summary>
    private const int Cells = 40;
    private const string FontPath = "assets/fonts/Quicksand-Bold.ttf";

    /// <summary>
    /// The first argument picks the mode, and a missing or unknown one falls through to Measure.
    /// The second is a frame count, or the output path for the picture; a count that does not parse
    /// becomes 600. For example "window-canvas 1400" times 7 rounds of 200 frames for each variant.
    /// </summary>
    public static int Run(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "window";
        return mode switch
        {
            "window-shot" => Shot(args.Length > 1 ? args[1] : "window-shot.png"),
            "window-canvas-headless" => MeasureCanvasHeadless(args.Length > 1 && int.TryParse(args[1], out int h) ? h : 600),
            "window-canvas" => MeasureCanvas(args.Length > 1 && int.TryParse(args[1], out int c) ? c : 600),
            "window-stage-play" => MeasureStage(args.Length > 1 && int.TryParse(args[1], out int st) ? st : 600, args.Length > 2 ? args[2] : null),
            _ => Measure(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 600),
        };
    }

    /// <summary>
    /// Callers own the directory: they create it, pass it here and delete it afterwards. A fresh
    /// object comes back on each call, so MeasureStage can add its scenes without touching the
    /// other modes.
    /// </summary>
    private static HostOptions Options(string dir) => new()
    {
        DataDir = dir,
        UseSaveStore = false,
        LogToFile = false,
    };

    /// <summary>
    /// Compares an empty frame, the board, and the board with batching off, all in one host. The
    /// rounds use integer division, so 600 frames become 7 rounds of 85, or 595 timed frames for
    /// each variant; a count of at least 7 is needed for a round to hold a frame.
    /// </summary>
    private static int Measure(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("plumfield-bench-").FullName;
        try
        {
            // Uncapped lets the frame time show the work done instead of a frame limit, and losing
            // focus must not pause the run. The using declaration ends with the try block, so the
            // host is gone before the finally block removes its data directory.
            using var host = new WindowHost(Options(dir), fitToMonitor: false) { PauseWhenUnfocused = false, Uncapped = true };
            var board = new Board();
            bool drawBoard = false;
            // The handler stays subscribed and reads the captured drawBoard variable on each
            // frame, so flipping the variable is all it takes to switch between the empty and the
            // full load.
            host.Runtime.Render += () =>
            {
                if (drawBoard)
                {
                    board.Draw();
                }
            };

            // Warm up both paths (uploads, font rasterising, JIT).
            drawBoard = true;
            RunFrames(host, 60);
            drawBoard = false;
            RunFrames(host, 60);

            var empty = new List<double>();
            var full = new List<double>();
            var unbatched = new List<double>();
            const int rounds = 7;
            for (int round = 0; round < rounds; round++)
            {
                drawBoard = false;
                empty.Add(RunFrames(host, frames / rounds));
                drawBoard = true;
                full.Add(RunFrames(host, frames / rounds));
                // Only the third run of a round goes unbatched. Batching must be back on before
                // the next round, or the later empty and full runs would be measured under other
                // settings than the first.
                host.Renderer.Batching = false;
                unbatched.Add(RunFrames(host, frames / rounds));
                host.Renderer.Batching = true;
            }
            // The three medians are in seconds, hence the factor of 1000 when printing. Ratios
            // compare whole frames, not the added cost: 0.5 ms empty and 1.5 ms full prints 3.00x.
            double e = Median(empty);
            double f = Median(full);
            double u = Median(unbatched);
            var size = RenderOutput.Backend.ScreenSize;
            Console.WriteLine($"Window frame, {size.X}x{size.Y} framebuffer, {frames / rounds} frames per round, median of {rounds} rounds:");
            Console.WriteLine($"  empty frame                         {e * 1000,7:F3} ms");
            Console.WriteLine($"  {Cells} textured cells + text           {f * 1000,7:F3} ms  ({f / e:F2}x)");
            Console.WriteLine($"  same, draws sent unbatched          {u * 1000,7:F3} ms  ({u / e:F2}x)");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Mean seconds per frame over count frames.
    /// <summary>
    /// The canvas UI's cost: 40 cells, each an animal picture, a text and a running scale tween, against
    /// the same host with the canvas switched off.
    /// </summary>
    private static int MeasureCanvas(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("plumfield-bench-").FullName;
        try
        {
            using var host = new WindowHost(Options(dir), fitToMonitor: false) { PauseWhenUnfocused = false, Uncapped = true };
            // The root is kept because switching it off and on is how this one host gives both the
            // empty and the full frame.
            var root = BuildCanvas();
            // Runs both states untimed, so that costs of first use do not land in the first round.
            RunFrames(host, 60);
            root.SetActive(false);
            RunFrames(host, 60);
            var empty = new List<double>();
            var full = new List<double>();
            const int rounds = 7;
            for (int round = 0; round < rounds; round++)
            {
                root.SetActive(false);
                empty.Add(RunFrames(host, frames / rounds));
                root.SetActive(true);
                full.Add(RunFrames(host, frames / rounds));
            }
            double e = Median(empty);
            double f = Median(full);
            Console.WriteLine($"Window frame with the canvas UI, median of {rounds} rounds of {frames / rounds} frames:");
            Console.WriteLine($"  empty frame                                   {e * 1000,7:F3} ms");
            Console.WriteLine($"  canvas of {Cells} cells (picture, text, tween)     {f * 1000,7:F3} ms  ({f / e:F2}x)");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A frame of the stage in play (live rings, fire mode, flying pieces, the stage's interface) against an
    /// empty scene's frame of the same host.
    /// </summary>
    private static int MeasureStage(int frames, string? shot)
    {
        var dir = Directory.CreateTempSubdirectory("plumfield-bench-").FullName;
        try
        {
            var options = Options(dir);
            // Register adds both the stage and the empty scene. Starting in the empty one gives
            // the baseline a frame of the same host before the stage exists.
            options.RegisterScenes = StagePlay.Register;
            options.FirstScene = StagePlay.EmptyScene;
            using var host = new WindowHost(options, fitToMonitor: false) { PauseWhenUnfocused = false, Uncapped = true };
            RunFrames(host, 60);
            // The baseline has to be taken before StagePlay.Start loads the stage. It is one mean
            // over all the frames, while the stage figures below are medians of round means.
            double e = RunFrames(host, frames);
            // Start advances the game through this callback, so its build-up frames run in this
            // window; the mean that RunFrames returns is dropped.
            StagePlay.Start(host.Runtime, n => RunFrames(host, n));
            // Read before SetEdges first changes it, since the value is needed later to mark the
            // shipped row and to restore the renderer.
            var shipped = host.Renderer.Edges3D;
            // The game's way of smoothing edges here, then each other way, alternating round by round.
            var modes = new[] { shipped, EdgeSmoothing.Off, EdgeSmoothing.Supersample, EdgeSmoothing.Filter }.Distinct().ToArray();
            // ToDictionary throws on a repeated key, so the Distinct above is required: if the
            // shipped mode is Filter, it would otherwise appear twice, and the list is Filter,
            // Off, Supersample.
            var times = modes.ToDictionary(static m => m, static _ => new List<double>());
            const int rounds = 7;
            // Gives each mode 20 untimed frames, which keeps the work of its first use out of the
            // rounds.
            foreach (var mode in modes)
            {
                SetEdges(host, mode);
                RunFrames(host, 20);
            }
            for (int round = 0; round < rounds; round++)
            {
                foreach (var mode in modes)
                {
                    SetEdges(host, mode);
                    times[mode].Add(RunFrames(host, frames / rounds));
                }
            }
            // The loop leaves the last mode of the list active. Restoring the shipped one here
            // makes the optional screenshot below show the game's own setting.
            SetEdges(host, shipped);
            // Describe is evaluated now, so its ring counts and score tell the state after the
            // timed rounds, not at their start.
            Console.WriteLine($"Window frame of the stage in play ({StagePlay.Describe()}), median of {rounds} rounds of {frames / rounds} frames each way; renderer {host.GlRendererName}:");
            Console.WriteLine($"  empty scene                                   {e * 1000,7:F3} ms");
            // Off is a fixed entry of the mode list, so this lookup finds its key whatever the
            // shipped mode is. It is the divisor for the hard-edges ratio, and the Off row itself
            // prints 1.00x.
            double off = Median(times[EdgeSmoothing.Off]);
            foreach (var mode in modes)
            {
                double f = Median(times[mode]);
                Console.WriteLine($"  stage in play, edges {mode,-12}{(mode == shipped ? " (shipped)" : "           ")}  {f * 1000,7:F3} ms  ({f / e:F2}x the empty scene, {f / off:F2}x hard edges)");
            }
            if (shot is not null)
            {
                host.RunFrame(0f, shot);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Off clears only the flag and leaves Edges3D at its previous mode; other modes set both.
    /// Going from Filter to Off thus gives SmoothEdges3D false with Edges3D still Filter.
    /// </summary>
    private static void SetEdges(WindowHost host, EdgeSmoothing mode)
    {
        host.Renderer.SmoothEdges3D = mode != EdgeSmoothing.Off;
        if (mode != EdgeSmoothing.Off)
        {
            host.Renderer.Edges3D = mode;
        }
    }

    /// <summary>The same canvas in the headless host: the share of the frame spent outside the GPU.</summary>
    private static int MeasureCanvasHeadless(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("plumfield-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(Options(dir));
            // The root is not kept, because the canvas stays on throughout: there is no empty run
            // to compare with here.
            BuildCanvas();
            host.StepFrames(60);
            var sw = Stopwatch.StartNew();
            // One timed batch after 60 warm-up frames, so the printed figure is a plain mean and a
            // single slow frame counts in it.
            host.StepFrames(frames);
            Console.WriteLine($"Headless frame with the same canvas: {sw.Elapsed.TotalMilliseconds / frames:F3} ms");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Builds the canvas in the current host and returns its root, which the caller can switch off
    /// as a whole. A host must therefore exist before the call.
    /// </summary>
    private static GameObject BuildCanvas()
    {
        {
            var root = GameObject.CreateUI("BenchCanvas");
            root.AddComponent<Canvas>();
            for (int i = 0; i < Cells; i++)
            {
                var cell = GameObject.CreateUI("Cell" + i, root.transform);
                var rt = cell.rectTransform;
                // Anchors and pivot share the top-left corner, so the position below is an offset
                // from there, with negative y going down.
                rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
                rt.sizeDelta = new Vector2(200f, 200f);
                // Cells are 200 wide at a pitch of 205, which leaves gaps of 5. Cell 7 is column
                // 2, row 1, and lands at x = 40 + 410 = 450 and y = -100 - 205 = -305.
                rt.anchoredPosition = new Vector2(40f + i % 5 * 205f, -100f - i / 5 * 205f);
                var picture = cell.AddComponent<RawImage>();
                picture.texture = Plumfield.Art.UnitArt.Board(i);
                var label = GameObject.CreateUI("Label", cell.transform).AddComponent<Text>();
                label.rectTransform.Stretch(0f, 0f, 0f, 150f);
                label.text = "Level " + (i + 1);
                label.fontSize = 36;
                label.alignment = TextAnchor.UpperCenter;
                var pulse = cell.AddComponent<TweenScale>();
                pulse.from = Vector3.One;
                pulse.to = new Vector3(1.08f, 1.08f, 1f);
                // Durations run from 0.8 to 1.19, so the cells drift out of step. PingPong keeps
                // each tween going back and forth, so the tween load lasts through the whole
                // measurement.
                pulse.duration = 0.8f + i * 0.01f;
                pulse.style = TweenStyle.PingPong;
            }
            return root;
        }
    }

    /// <summary>
    /// Returns mean wall-clock seconds per frame, independent of game time: 85 frames in 0.17 s
    /// give 0.002. Math.Max keeps a count of zero from dividing by zero.
    /// </summary>
    private static double RunFrames(WindowHost host, int count)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            host.RunFrame();
        }
        return sw.Elapsed.TotalSeconds / Math.Max(1, count);
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. Of 7 values it takes index 3, the middle
    /// one, which one slow round cannot pull away as it would a mean; an even count gives the upper
    /// of the two middle values. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(static v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static int Shot(string path)
    {
        var dir = Directory.CreateTempSubdirectory("plumfield-shot-").FullName;
        try
        {
            using var host = new WindowHost(Options(dir), fitToMonitor: false) { PauseWhenUnfocused = false };
            var picture = new TestPicture();
            // Has to be subscribed before Run, which is what renders the frames and saves the
            // picture.
            host.Runtime.Render += picture.Draw;
            int code = host.Run(0.5f, path);
            // Uses the picture's own font while the host is still alive, so the printed size can
            // be held against the saved image.
            var measured = RenderOutput.Backend.MeasureText(picture.Font, "Plumfield 30", 30, 0);
            Console.WriteLine($"Saved {Path.GetFullPath(path)}; 'Plumfield 30' at 30 px measures {measured.X:F1} x {measured.Y:F1}");
            Console.WriteLine($"Frames {Time.frameCount}, game time {Time.time:F2} s, focused {Application.isFocused}, paused {Application.isPaused}, display {Display.width}x{Display.height} at {Display.dpi} dpi");
            return code;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Makes a checkered disc in RGBA bytes, row by row. The size must be at least 8, because size
    /// / 8 is the width of a check and also a divisor. At 128 the checks are 16 pixels wide and the
    /// radius is 64.
    /// </summary>
    internal static Texture2D MakeTileTexture(int size)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                // Measured from the pixel's centre, hence the half, which keeps the disc symmetric
                // in the texture.
                float dx = x + 0.5f - r;
                float dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Parity of the column and row of checks. At size 128, pixel (20, 40) is in column
                // 1, row 2; the sum 3 is odd, so it gets the second colour.
                bool checker = ((x / (size / 8)) + (y / (size / 8))) % 2 == 0;
                // top rows red, so a flipped upload shows
                px[i] = (byte)(y < size / 8 ? 230 : checker ? 250 : 120);
                px[i + 1] = (byte)(y < size / 8 ? 40 : checker ? 210 : 170);
                px[i + 2] = (byte)(y < size / 8 ? 40 : checker ? 90 : 230);
                // Alpha fades over the last pixel of the radius: 0.5 inside the rim gives 127, and
                // 1 or more inside gives 255. The clamp comes before the cast because a negative
                // or large value would wrap round in a byte.
                px[i + 3] = (byte)Math.Clamp((int)((r - d) * 255f), 0, 255);
                if (px[i + 3] == 0)
                {
                    px[i] = px[i + 1] = px[i + 2] = 0; // clear black, as most drawing tools leave it
                }
            }
        }
        return new Texture2D(size, size, px) { name = "tile" };
    }

    /// <summary>
    /// Appends without clearing, so several quads can share one draw call and the caller must clear
    /// the list between batches. Untextured callers pass a default uv.
    /// </summary>
    internal static void Quad(List<ScreenVertex> into, RectF r, Color color, RectF uv)
    {
        var tl = new ScreenVertex(new(r.xMin, r.yMin), new(uv.xMin, uv.yMin), color);
        var tr = new ScreenVertex(new(r.xMax, r.yMin), new(uv.xMax, uv.yMin), color);
        var br = new ScreenVertex(new(r.xMax, r.yMax), new(uv.xMax, uv.yMax), color);
        var bl = new ScreenVertex(new(r.xMin, r.yMax), new(uv.xMin, uv.yMax), color);
        // Two triangles sharing the diagonal from top left to bottom right, both clockwise on
        // screen with y pointing down. There are no indices, so the two shared corners are
        // repeated, making six vertices.
        into.AddRange([tl, tr, br, tl, br, bl]);
    }

    /// <summary>The measured load: a 5 x 8 board of cells, each a textured quad and a short label.</summary>
    private sealed class Board
    {
        private readonly Texture2D _tile = MakeTileTexture(128);
        private readonly Plumfield.Engine.Graphics.Font _font = new(FontPath);
        private readonly List<ScreenVertex> _verts = new();
        /// <summary>
        /// Made once, so that drawing does not build 40 strings per frame inside the timed run.
        /// </summary>
        private readonly string[] _labels = Enumerable.Range(1, Cells).Select(static i => $"Lv {i}").ToArray();

        public void Draw()
        {
            var backend = RenderOutput.Backend;
            var size = backend.ScreenSize;
            // The smaller of the two fits keeps cells square and all 8 rows on screen: 1080 x 1920
            // gives min(216, 240) = 216.
            float cell = MathF.Min(size.X / 5f, size.Y / 8f);
            for (int i = 0; i < Cells; i++)
            {
                float x = (i % 5) * cell;
                float y = (i / 5) * cell;
                _verts.Clear();
                Quad(_verts, new RectF(x + 4, y + 4, cell - 8, cell - 8), Color.white, new RectF(0, 0, 1, 1));
                // Each cell sends its own quad and then its text, 80 small calls a frame, which is
                // the load the batching switch is compared on. The span looks straight into the
                // list's storage, so the list must not change during the call.
                backend.DrawTriangles(_tile, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_verts));
                backend.DrawText(_font, _labels[i], new Vector2(x + 10, y + cell - 34), 22, 0, Color.black);
            }
        }
    }

    /// <summary>A picture to check by eye: winding, texture orientation, colours, nested clips, text sizes.</summary>
    private sealed class TestPicture
    {
        private readonly Texture2D _tile = MakeTileTexture(128);
        private readonly List<ScreenVertex> _verts = new();

        /// <summary>
        /// Exposed so that Shot can measure text with the same font the picture is drawn in.
        /// </summary>
        public Plumfield.Engine.Graphics.Font Font { get; } = new(FontPath);

        public void Draw()
        {
            var b = RenderOutput.Backend;
            var v = _verts;

            // Untextured triangles in both windings: a red one pointing up, a green one pointing down.
            v.Clear();
            v.Add(new(new(40, 120), default, Color.red));
            v.Add(new(new(90, 30), default, Color.red));
            v.Add(new(new(140, 120), default, Color.red));
            v.Add(new(new(160, 30), default, Color.green));
            v.Add(new(new(260, 30), default, Color.green));
            v.Add(new(new(210, 120), default, Color.green));
            b.DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));

            // Vertex colours blended across a quad.
            v.Clear();
            var q = new RectF(290, 30, 220, 90);
            // Written out by hand because Quad gives all corners one colour. The corners on the
            // diagonal, red and blue, must match in both triangles, or a seam would show.
            v.Add(new(new(q.xMin, q.yMin), default, Color.red));
            v.Add(new(new(q.xMax, q.yMin), default, Color.green));
            v.Add(new(new(q.xMax, q.yMax), default, Color.blue));
            v.Add(new(new(q.xMin, q.yMin), default, Color.red));
            v.Add(new(new(q.xMax, q.yMax), default, Color.blue));
            v.Add(new(new(q.xMin, q.yMax), default, Color.white));
            b.DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));

            // Textured: full size, tinted, and small (mipmapped).
            v.Clear();
            Quad(v, new RectF(30, 140, 128, 128), Color.white, new RectF(0, 0, 1, 1));
            b.DrawTriangles(_tile, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));
            v.Clear();
            Quad(v, new RectF(180, 140, 128, 128), new Color(0.5f, 1f, 0.5f, 0.6f), new RectF(0, 0, 1, 1));
            b.DrawTriangles(_tile, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));
            v.Clear();
            // Two quads in one call, shrinking the 128-pixel tile to a quarter and an eighth of
            // its size.
            Quad(v, new RectF(330, 140, 32, 32), Color.white, new RectF(0, 0, 1, 1));
            Quad(v, new RectF(370, 140, 16, 16), Color.white, new RectF(0, 0, 1, 1));
            b.DrawTriangles(_tile, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));

            // Nested clips: a yellow block clipped to the intersection of two rectangles.
            b.BeginClip(new RectF(400, 140, 100, 100));
            // The overlap with the outer clip is x 450 to 500 and y 190 to 240, so only a 50 x 50
            // square of the larger yellow block should show.
            b.BeginClip(new RectF(450, 190, 100, 100));
            v.Clear();
            Quad(v, new RectF(380, 130, 200, 200), Color.yellow, default);
            b.DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));
            // Ends the inner clip only. The blue block's visible part, x 400 to 420 and y 140 to
            // 170, lies outside the inner rectangle, so it would vanish if that clip were still in
            // force. Each BeginClip needs its EndClip, or later drawing stays clipped.
            b.EndClip();
            v.Clear();
            Quad(v, new RectF(380, 130, 40, 40), Color.blue, default); // only its part inside the outer clip shows
            b.DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));
            b.EndClip();

            float y = 290;
            foreach (float size in new[] { 14f, 30f, 60f, 120f })
            {
                var text = $"Plumfield {size}";
                var m = b.MeasureText(Font, text, size, 0);
                v.Clear();
                // A faint box of the measured size goes behind each line, so a mismatch between
                // measured and drawn text can be seen.
                Quad(v, new RectF(20, y, m.X, m.Y), new Color(1f, 1f, 1f, 0.12f), default);
                b.DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));
                b.DrawText(Font, text, new Vector2(20, y), size, 0, Color.white);
                // Advances by the nominal size and not the measured height: the lines start at
                // 290, 316, 358 and 430, which leaves y at 562 for the two lines after the loop.
                y += size + 12;
            }
            b.DrawText(Font, "Äpfel · crème brûlée · 12 € — ★ ✓", new Vector2(20, y), 28, 0, Color.Hex("#FFD27A"));
            b.DrawText(Font, "Missing font falls back", new Vector2(20, y + 40), 20, 0, Color.gray);
        }
    }
}
