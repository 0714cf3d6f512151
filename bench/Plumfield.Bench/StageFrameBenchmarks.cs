/*
 * Builds one 3D scene and times two ways of drawing it in the same window: the engine's window
 * host, and a hand-written Raylib loop that takes its meshes, colours, positions and camera from
 * that scene. Run owns the window and its temporary data folder, and either times both ways in
 * alternating rounds or hands over to the still-picture comparison or the step-by-step breakdown.
 * The renderer's smoothing settings are shared state, switched between measurements. The order of
 * creation is host, scene, bare loop, because the loop uploads the scene's meshes as it is
 * constructed.
 */
using System.Diagnostics;
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.Window;
using Plumfield.Scenes;
using Plumfield.Stage;
using Raylib_cs;
using Color = Plumfield.Engine.Core.Color;
using Mesh = Plumfield.Engine.Scene3D.Mesh;
using Transform = Plumfield.Engine.Core.Transform;
using Material = Plumfield.Engine.Scene3D.Material;

namespace Plumfield.Bench;

/// <summary>
/// A stage frame in the window host (a turning tower of 20 rings of 12 segments, a ball, 30 flying pieces
/// under gravity, one camera) against a bare Raylib loop written here that draws the same meshes with the
/// same lit shading directly, one DrawMesh per object. Both run in one window, round after round, uncapped.
/// Goal: our frame at most 1.15 times the bare one, drawing the same picture (edge smoothing off); the
/// smoothed frames (edge filter, supersampled) are measured beside it, the filtered one at most 1.3 times
/// the bare one. Run under a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Plumfield.Bench -- window-stage [FRAMES] [msaa | edges DIR | breakdown]</c>;
/// msaa opens a multisampled window instead, edges writes a still frame each way and their differences,
/// breakdown times the bare loop with each step of smoothing added in turn (where the filter's time goes).
/// </summary>
public static class StageFrameBenchmarks
{
    private const int Rings = 20;
    private const int Segments = 12;
    private const int Pieces = 30;

    public static int Run(int frames, bool multisample = false, string? edgesDir = null, bool breakdown = false)
    {
        // The host's data folder. The host and the bare loop are using variables inside the try,
        // so both are disposed before the finally block deletes it, even when a run returns early
        // or throws.
        var dir = Directory.CreateTempSubdirectory("plumfield-bench-").FullName;
        try
        {
            using var host = new WindowHost(new HostOptions
            {
                DataDir = dir,
                UseSaveStore = false,
                LogToFile = false,
                EdgeSmoothing = multisample ? EdgeSmoothing.Multisample : EdgeSmoothing.Filter,
            }, fitToMonitor: false) { PauseWhenUnfocused = false, Uncapped = true };
            var scene = new StageScene();
            // Declared after the host and therefore disposed before it, so its meshes and shaders
            // are unloaded while the window's graphics context still exists.
            using var bare = new BareLoop(scene);
            // A folder for the edge pictures takes precedence over the breakdown when both are
            // asked for.
            if (edgesDir is not null)
            {
                return CompareEdges(host, edgesDir);
            }
            if (breakdown)
            {
                return Breakdown(host, bare, frames);
            }

            // Warm up both (uploads, shader compiles, JIT) and every way of smoothing.
            var modes = multisample ? new[] { EdgeSmoothing.Multisample } : new[] { EdgeSmoothing.Supersample, EdgeSmoothing.Filter };
            foreach (var mode in modes)
            {
                host.Renderer.Edges3D = mode;
                for (int i = 0; i < 30; i++)
                {
                    host.RunFrame();
                    bare.Frame();
                }
            }
            // The frame count is divided as whole numbers and the remainder dropped: 900 gives 100
            // frames per round, and so does 905.
            const int rounds = 9;
            var ours = new List<double>();
            var smooth = modes.ToDictionary(static m => m, static _ => new List<double>());
            var theirs = new List<double>();
            var nine = new List<double>();
            var texels = new List<double>();
            var corners = new List<double>();
            // Each round measures all the ways one after the other, so a slow drift in the
            // machine's speed touches them alike instead of favouring whichever ran first.
            for (int round = 0; round < rounds; round++)
            {
                // Hard edges make the host draw the same picture as the bare loop, so this is the
                // figure that the 1.15x goal is held against.
                host.Renderer.SmoothEdges3D = false;
                ours.Add(Measure(frames / rounds, () => host.RunFrame()));
                host.Renderer.SmoothEdges3D = true;
                foreach (var mode in modes)
                {
                    host.Renderer.Edges3D = mode;
                    smooth[mode].Add(Measure(frames / rounds, () => host.RunFrame()));
                    if (mode == EdgeSmoothing.Filter)
                    {
                        // The filter variants differ only in shader source, so they are timed with
                        // the mode left on Filter. Setting the source back to null afterwards
                        // returns to the renderer's own filter; otherwise the next round's filter
                        // figure would be that of a variant.
                        host.Renderer.LayerFilterSource = EdgeFilterVariants.NineReads;
                        nine.Add(Measure(frames / rounds, () => host.RunFrame()));
                        host.Renderer.LayerFilterSource = EdgeFilterVariants.NineTexels;
                        texels.Add(Measure(frames / rounds, () => host.RunFrame()));
                        host.Renderer.LayerFilterSource = EdgeFilterVariants.FiveCorners;
                        corners.Add(Measure(frames / rounds, () => host.RunFrame()));
                        host.Renderer.LayerFilterSource = null;
                    }
                }
                theirs.Add(Measure(frames / rounds, bare.Frame));
            }
            double o = Median(ours), b = Median(theirs);
            var size = RenderOutput.Backend.ScreenSize;
            // The mesh count is 20 * 12 segments + 1 ball + 30 pieces = 271.
            Console.WriteLine($"Stage frame, {size.X}x{size.Y}, {Rings * Segments + 1 + Pieces} meshes, {frames / rounds} frames per round, median of {rounds} rounds; renderer {host.GlRendererName}{(host.Multisampled ? ", multisampled window" : "")}:");
            Console.WriteLine($"  bare Raylib loop (DrawMesh each)    {b * 1000,7:F3} ms");
            Console.WriteLine($"  window host frame, same picture     {o * 1000,7:F3} ms  ({o / b:F2}x the bare loop; goal at most 1.15x)");
            foreach (var mode in modes)
            {
                double s = Median(smooth[mode]);
                string how = mode switch
                {
                    EdgeSmoothing.Supersample => "supersampled (the 3D drawn at twice the resolution)",
                    EdgeSmoothing.Filter => "edge filter over the 3D layer; goal at most 1.3x",
                    _ => "multisampled window, the 3D drawn straight",
                };
                Console.WriteLine($"  window host frame, {mode,-11}      {s * 1000,7:F3} ms  ({s / b:F2}x; {how})");
            }
            // Empty for a multisampled window, where the filter is not among the modes; Median
            // could not take an empty list.
            if (nine.Count > 0)
            {
                double l = Median(nine);
                Console.WriteLine($"  window host frame, nine-read filter  {l * 1000,7:F3} ms  ({l / b:F2}x; the earlier filter, nine bilinear reads)");
                double tx = Median(texels);
                Console.WriteLine($"  window host frame, nine-texel one    {tx * 1000,7:F3} ms  ({tx / b:F2}x; the same tent from nine single texels)");
                double px = Median(corners);
                Console.WriteLine($"  window host frame, five-corner one   {px * 1000,7:F3} ms  ({px / b:F2}x; the tent from four bilinear corner reads)");
            }
            Console.WriteLine($"  3D draw calls in the host's frame   {host.Renderer.LastDrawCalls}");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The same still frame with hard edges, supersampled, filtered and through the earlier filters: screenshots
    /// into dir, and the mean difference from the supersampled picture at its edges (the pixels where the hard
    /// picture differs from it) and over the whole frame.
    /// </summary>
    private static int CompareEdges(WindowHost host, string dir)
    {
        Directory.CreateDirectory(dir);
        // Lets the pieces fly apart from the ball, where they all start, so that the still picture
        // has their edges in it too.
        for (int i = 0; i < 40; i++)
        {
            host.RunFrame();
        }
        // With time stopped, the pictures below show the same scene and differ only by the
        // smoothing. The 40 frames above and two for each of the seven ways make 54, fewer than
        // the 120 updates after which Spin would put the pieces back.
        Plumfield.Engine.Core.Time.timeScale = 0f;
        new GameObject("Shot").AddComponent<Shot>();
        var shots = new Dictionary<string, byte[]>();
        var ways = new (string name, bool smooth, EdgeSmoothing mode, string? source)[]
        {
            ("off", false, EdgeSmoothing.Filter, null), ("supersample", true, EdgeSmoothing.Supersample, null), ("filter", true, EdgeSmoothing.Filter, null),
            ("filter-9", true, EdgeSmoothing.Filter, EdgeFilterVariants.NineReads), ("filter-7", true, EdgeSmoothing.Filter, EdgeFilterVariants.SevenReads),
            ("corners-5", true, EdgeSmoothing.Filter, EdgeFilterVariants.FiveCorners), ("texels-9", true, EdgeSmoothing.Filter, EdgeFilterVariants.NineTexels),
        };
        foreach (var (name, smooth, mode, source) in ways)
        {
            host.Renderer.SmoothEdges3D = smooth;
            host.Renderer.Edges3D = mode;
            host.Renderer.LayerFilterSource = source;
            // One frame under the new settings goes by before the frame that is captured.
            host.RunFrame();
            string path = Path.Combine(dir, "stage-" + name + ".png");
            // Shot picks the path up in the next frame's LateUpdate. The file is read straight
            // after that RunFrame, so this relies on the screenshot being written by the time the
            // frame ends.
            Shot.next = path;
            host.RunFrame();
            var texture = ImageDecoder.TryDecode(File.ReadAllBytes(path), out var error) ?? throw new InvalidOperationException(error);
            shots[name] = texture.pixels;
        }
        host.Renderer.LayerFilterSource = null;
        var reference = shots["supersample"];
        var hard = shots["off"];
        // Edge pixels: where the hard picture differs from the supersampled one.
        var isEdge = new bool[reference.Length / 4];
        long edges = 0;
        for (int p = 0; p < reference.Length; p += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++)
            {
                d += Math.Abs(hard[p + c] - reference[p + c]);
            }
            // The mean difference over red, green and blue has to reach 8: a sum of 24 counts as
            // an edge, a sum of 23 (7.67) does not.
            if (d / 3.0 >= 8)
            {
                isEdge[p / 4] = true;
                edges++;
            }
        }
        long all = reference.Length / 4;
        Console.WriteLine($"Edges of a still stage frame ({edges} edge pixels of {all}, where the hard picture differs from the supersampled one by 8 or more of 255);");
        Console.WriteLine("mean difference from the supersampled picture (of 255) at the edges and over the whole frame:");
        foreach (var (name, picture) in shots)
        {
            if (name == "supersample")
            {
                continue;
            }
            double atEdges = 0, everywhere = 0;
            for (int p = 0; p < reference.Length; p += 4)
            {
                // Alpha is left out, as it was when the edges were found.
                int d = Math.Abs(picture[p] - reference[p]) + Math.Abs(picture[p + 1] - reference[p + 1]) + Math.Abs(picture[p + 2] - reference[p + 2]);
                everywhere += d;
                atEdges += isEdge[p / 4] ? d : 0;
            }
            // The sums run over three channels, hence the 3.0: a single edge pixel that is off by
            // 30, 60 and 0 gives 90 / 3 = 30.0. Max keeps the division defined when no pixel
            // counted as an edge.
            Console.WriteLine($"  {name,-12} at edges {atEdges / (3.0 * Math.Max(1, edges)),5:F1}   whole frame {everywhere / (3.0 * all):F2}");
        }
        Console.WriteLine($"  screenshots in {dir}");
        return 0;
    }

    /// <summary>
    /// The bare loop with each step of the two ways of filtering (an offscreen layer composited through the
    /// filter, or the screen copied and drawn back through it) added in turn, over the bounds of the part of the
    /// screen the host's filter covers, beside the host's own hard and filtered frames; rounds alternate.
    /// </summary>
    private static int Breakdown(WindowHost host, BareLoop bare, int frames)
    {
        // The filter has to have run before LastFilteredPart is read, because the bare loop's
        // steps are confined to that same rectangle.
        host.Renderer.Edges3D = EdgeSmoothing.Filter;
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame();
        }
        var part = host.Renderer.LastFilteredPart;
        // BENCH_PART replaces the measured rectangle by a square of that many pixels with the same
        // top left corner, which separates a step's fixed cost from its cost per pixel. Text that
        // is not a whole number makes int.Parse throw.
        if (Environment.GetEnvironmentVariable("BENCH_PART") is { Length: > 0 } tiny)
        {
            part = new RectF(part.x, part.y, int.Parse(tiny), int.Parse(tiny));
        }
        var steps = Enum.GetValues<BareLoop.Step>();
        foreach (var step in steps)
        {
            // Warms up each step before the timing; the first call also creates the layer, the
            // copy and the filter shaders.
            for (int i = 0; i < 20; i++)
            {
                bare.Frame(step, part);
            }
        }
        const int rounds = 9;
        int count = frames / rounds;
        var times = steps.ToDictionary(static s => s, static _ => new List<double>());
        var hostHard = new List<double>();
        var hostFilter = new List<double>();
        // Despite its name, this collects the host's frames with the nine-read filter.
        var hostLayer = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            host.Renderer.SmoothEdges3D = false;
            hostHard.Add(Measure(count, () => host.RunFrame()));
            host.Renderer.SmoothEdges3D = true;
            hostFilter.Add(Measure(count, () => host.RunFrame()));
            host.Renderer.LayerFilterSource = EdgeFilterVariants.NineReads;
            hostLayer.Add(Measure(count, () => host.RunFrame()));
            host.Renderer.LayerFilterSource = null;
            foreach (var step in steps)
            {
                times[step].Add(Measure(count, () => bare.Frame(step, part)));
            }
        }
        double b = Median(times[BareLoop.Step.Hard]);
        Console.WriteLine($"Where the edge filter's time goes: the bare loop plus each step, over {part.width}x{part.height} of {RenderOutput.Backend.ScreenSize.X}x{RenderOutput.Backend.ScreenSize.Y} pixels, {count} frames per round, median of {rounds} rounds:");
        foreach (var step in steps)
        {
            double t = Median(times[step]);
            // Both figures are relative to the hard bare loop, not to the line above: with b at
            // 1.2 ms, a step of 1.5 ms prints 1.25x and +0.30 ms.
            Console.WriteLine($"  {BareLoop.Describe(step),-62} {t * 1000,7:F3} ms  ({t / b:F2}x, +{(t - b) * 1000:F2} ms)");
        }
        double hh = Median(hostHard), hf = Median(hostFilter), hl = Median(hostLayer);
        Console.WriteLine($"  {"window host frame, hard edges",-62} {hh * 1000,7:F3} ms  ({hh / b:F2}x)");
        Console.WriteLine($"  {"window host frame, edge filter (five texels)",-62} {hf * 1000,7:F3} ms  ({hf / b:F2}x)");
        Console.WriteLine($"  {"window host frame, the earlier nine-read filter",-62} {hl * 1000,7:F3} ms  ({hl / b:F2}x)");
        return 0;
    }

    /// <summary>
    /// Returns the mean time of one frame in seconds, which is why the callers multiply by 1000 to
    /// print milliseconds. With a count of zero nothing is drawn, and Max avoids dividing by zero.
    /// </summary>
    private static double Measure(int count, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            frame();
        }
        return sw.Elapsed.TotalSeconds / Math.Max(1, count);
    }

    /// <summary>
    /// Sorts a copy and takes the middle value, so that one disturbed round does not shift the
    /// result: index 4 of nine. An even count would give the upper of the two middle values, and an
    /// empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(static v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The stage in the engine: objects, renderers, rigid bodies and a turning tower.</summary>
    private sealed class StageScene
    {
        public StageScene()
        {
            // Each segment covers 29 degrees but they are placed 30 degrees apart, so twelve go
            // round the ring with one-degree gaps. The gaps add the thin edges that smoothing has
            // to deal with.
            SegmentMesh = MeshBuilder.RingSegment(0.5f, 1.75f, 0.3f, 0f, 29f);
            BallMesh = MeshBuilder.Sphere(0.3f);
            PieceMesh = MeshBuilder.Box(new Vector3(0.2f));
            var shared = new Material("Segment");
            var obstacle = new Material("Obstacle") { color = Color.Hex("#2B2140") };
            // One block, refilled for each segment, carries the ring's colour, so that the 220
            // plain segments can share a single material.
            var block = new MaterialPropertyBlock();

            var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // With 20 rings the camera stands at height 12 and looks down at height 7 on the
            // tower's axis.
            cam.transform.position = new Vector3(0, Rings * 0.5f + 2f, -8f);
            cam.transform.LookAt(new Vector3(0, Rings * 0.5f - 3f, 0));
            Camera = cam;
            Tower = new GameObject("Tower").transform;
            Tower.gameObject.AddComponent<Spin>();
            for (int r = 0; r < Rings; r++)
            {
                var ring = GameObject.Create("Ring" + r, Tower);
                ring.transform.localPosition = new Vector3(0, r * 0.5f, 0);
                ring.transform.localRotation = MathUtil.Euler(0, r * 5f, 0);
                // The cast keeps this from being a whole-number division, which would give 0 for
                // all rings. The share runs from 0 to 19 / 20 = 0.95, so the top ring stops just
                // short of the second colour.
                var colour = Color.Lerp(Color.Hex("#FF7A8A"), Color.Hex("#7BE0C3"), r / (float)Rings);
                for (int s = 0; s < Segments; s++)
                {
                    var part = GameObject.Create("Part" + s, ring.transform);
                    part.transform.localRotation = MathUtil.Euler(0, s * 30f, 0);
                    part.AddComponent<MeshFilter>().sharedMesh = SegmentMesh;
                    var mr = part.AddComponent<MeshRenderer>();
                    part.AddComponent<MeshCollider>().sharedMesh = SegmentMesh;
                    // One obstacle per ring, a segment further along on each ring and back at
                    // segment 0 on ring 12.
                    if (s == r % Segments)
                    {
                        mr.sharedMaterial = obstacle;
                    }
                    else
                    {
                        mr.sharedMaterial = shared;
                        block.SetColor(Material.ColorProperty, colour);
                        mr.SetPropertyBlock(block);
                    }
                    // The order matters: the bare loop finds a segment's renderer at r * Segments
                    // + s, so ring 2, segment 3 must be entry 27.
                    Segments3D.Add((part.transform, mr));
                }
            }
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(0, Rings * 0.5f + 0.3f, -1.1f);
            ball.AddComponent<MeshFilter>().sharedMesh = BallMesh;
            var bmr = ball.AddComponent<MeshRenderer>();
            bmr.sharedMaterial = new Material("Ball") { color = Color.Hex("#FFD35C") };
            Others.Add((ball.transform, bmr, BallMesh));
            var pieceMat = new Material("Piece") { color = Color.Hex("#FFB03B") };
            for (int i = 0; i < Pieces; i++)
            {
                var piece = new GameObject("Piece" + i);
                piece.transform.position = ball.transform.position;
                piece.AddComponent<MeshFilter>().sharedMesh = PieceMesh;
                var pmr = piece.AddComponent<MeshRenderer>();
                pmr.sharedMaterial = pieceMat;
                var body = piece.AddComponent<Rigidbody>();
                body.useGravity = false; // keep them in view for the whole measurement
                body.angularVelocity = new Vector3(1, 2, 0.5f);
                // An angle in radians, 0.7 further for each piece, so the pieces leave in
                // different directions, all at 2 units a second sideways and 1 upwards.
                float a = i * 0.7f;
                body.velocity = new Vector3(MathF.Sin(a) * 2f, 1f, MathF.Cos(a) * 2f);
                Bodies.Add(body);
                Others.Add((piece.transform, pmr, PieceMesh));
            }
            Ball = ball.transform;
        }

        public Camera Camera { get; }
        public Transform Tower { get; }
        public Transform Ball { get; }
        public Mesh SegmentMesh { get; }
        public Mesh BallMesh { get; }
        public Mesh PieceMesh { get; }
        public List<(Transform t, MeshRenderer r)> Segments3D { get; } = new();
        /// <summary>
        /// The ball and the pieces with the mesh each one uses; the bare loop reads their positions
        /// and colours from here.
        /// </summary>
        public List<(Transform t, MeshRenderer r, Mesh mesh)> Others { get; } = new();
        public List<Rigidbody> Bodies { get; } = new();
    }

    /// <summary>Queues a screenshot of the frame being drawn (written when the frame ends).</summary>
    private sealed class Shot : Behaviour
    {
        /// <summary>
        /// Static, so that CompareEdges can ask for a picture without holding the component. It is
        /// cleared once used: one request makes one file.
        /// </summary>
        public static string? next;

        protected override void LateUpdate()
        {
            if (next is not null)
            {
                RenderOutput.Backend.SaveScreenshot(next);
                next = null;
            }
        }
    }

    /// <summary>
    /// Turns the tower it is attached to and, every 120 updates, puts all rigid bodies back at the
    /// ball's starting point. Their velocities are left alone, so they set off again the same way
    /// and stay in view during a long measurement.
    /// </summary>
    private sealed class Spin : Behaviour
    {
        private int _frame;

        protected override void FixedUpdate() => transform.Rotate(new Vector3(0, 60f * Plumfield.Engine.Core.Time.deltaTime, 0));

        protected override void Update()
        {
            _frame++;
            if (_frame % 120 == 0)
            {
                foreach (var b in FindObjectsOfType<Rigidbody>())
                {
                    b.transform.position = new Vector3(0, Rings * 0.5f + 0.3f, -1.1f);
                }
            }
        }
    }

    /// <summary>Draws the scene's meshes straight through Raylib, the way a hand-written loop would.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        /// <summary>
        /// The attribute and matrix names are the ones Raylib looks up by itself when it loads a
        /// shader, so DrawMesh fills them in without further code; renaming one would break that
        /// link.
        /// </summary>
        private const string Vs = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            uniform mat4 mvp;
            uniform mat4 matNormal;
            out vec3 fragNormal;
            void main()
            {
                fragNormal = mat3(matNormal) * vertexNormal;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        /// <summary>
        /// The brightness runs from 0.42 on faces turned away from the light to 1.12 on those
        /// facing it, which the screen caps at 1; a dot product of 0.5 gives 0.77. DrawMesh fills
        /// colDiffuse from the material's albedo colour, while lightDir is set once by the
        /// constructor.
        /// </summary>
        private const string Fs = """
            #version 330
            in vec3 fragNormal;
            uniform vec4 colDiffuse;
            uniform vec3 lightDir;
            out vec4 finalColor;
            void main()
            {
                float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
                finalColor = vec4(colDiffuse.rgb * (vec3(0.42) + vec3(0.7) * d), colDiffuse.a);
            }
            """;

        /// <summary>What a bare frame adds to drawing the meshes straight onto the screen.</summary>
        public enum Step
        {
            /// <summary>
            /// The baseline of the breakdown: in Frame it takes neither the layer's branches nor
            /// the copy's.
            /// </summary>
            Hard,
            LayerClear,
            LayerDraw,
            LayerComposite,
            LayerFilter,
            LayerFilter5,
            LayerFilterCorners,
            LayerFilter7,
            /// <summary>
            /// The order of the values carries meaning. Frame treats this one and those after it as
            /// copying the screen, and those after it as also drawing the copy back, so a new layer
            /// step belongs above this line. The breakdown prints the steps in this order as well.
            /// </summary>
            Copy,
            CopyDrawBack,
            CopyTest,
            CopyFilterAll,
            CopyFilter,
            CopyFetchFilter,
        }

        public static string Describe(Step step) => step switch
        {
            Step.Hard => "bare loop, hard edges",
            Step.LayerClear => "+ a full-screen layer cleared (3D still on the screen)",
            Step.LayerDraw => "+ the 3D drawn into that layer (not shown)",
            Step.LayerComposite => "+ the layer's part composited, no filter",
            Step.LayerFilter => "+ composited through the earlier nine-read filter",
            Step.LayerFilter5 => "+ composited through the five-texel filter (the game's)",
            Step.LayerFilterCorners => "+ composited through five bilinear reads (centre, corners)",
            Step.LayerFilter7 => "+ composited through the nine-read one without its far reads",
            Step.Copy => "3D on the screen + the part copied to a texture",
            Step.CopyDrawBack => "+ the copy drawn back, no filter",
            Step.CopyTest => "+ drawn back through the edge test only (5 fetches, all dropped)",
            Step.CopyFilterAll => "+ the full filter on every pixel (no drop)",
            Step.CopyFilter => "+ the full filter, flat pixels dropped",
            Step.CopyFetchFilter => "+ the same, its neighbourhood read by texelFetch",
            _ => step.ToString(),
        };

        private readonly StageScene _scene;
        /// <summary>
        /// Maps each engine mesh to its uploaded Raylib twin; three uploads serve all 271 objects.
        /// </summary>
        private readonly Dictionary<Mesh, Raylib_cs.Mesh> _meshes = new();
        private readonly Shader _shader;
        /// <summary>
        /// This and the copy and filter shaders below stay empty until EnsureSteps runs, and an Id
        /// of 0 marks that state for EnsureSteps and Dispose.
        /// </summary>
        private RenderTexture2D _layer;
        private Raylib_cs.Texture2D _copy;
        private Shader _layerFilter, _test, _filterAll, _filter, _fetch, _five, _seven, _corners;
        /// <summary>
        /// One material serves the whole scene; its albedo colour is overwritten just before each
        /// draw.
        /// </summary>
        private Raylib_cs.Material _material;
        private float _angle;
        private int _frame;

        public BareLoop(StageScene scene)
        {
            _scene = scene;
            _shader = Raylib.LoadShaderFromMemory(Vs, Fs);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            var dir = RenderSettings.defaultLightDirection;
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), dir, ShaderUniformDataType.Vec3);
            foreach (var m in new[] { scene.SegmentMesh, scene.BallMesh, scene.PieceMesh })
            {
                _meshes[m] = Upload(m);
            }
        }

        /// <summary>
        /// Creates what the breakdown's steps need on the first call and returns at once on later
        /// ones, so the plain comparison does not pay for it. The sizes are read only then, so the
        /// window has to keep its size afterwards.
        /// </summary>
        private void EnsureSteps()
        {
            if (_layer.Id != 0)
            {
                return;
            }
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            _layer = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_layer.Texture, TextureFilter.Bilinear);
            _copy = new Raylib_cs.Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // AllocateBgra is given only a size, not a texture, so the copy has to be bound around
            // the call.
            Rlgl.EnableTexture(_copy.Id);
            EdgeFilterVariants.AllocateBgra(w, h);
            Rlgl.DisableTexture();
            Raylib.SetTextureFilter(_copy, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_copy, TextureWrap.Clamp);
            string vs = RaylibRenderBackend.EdgeFilterVertex, drop = EdgeFilterVariants.OnScreen;
            _layerFilter = Raylib.LoadShaderFromMemory(vs, EdgeFilterVariants.NineReads);
            _filter = Raylib.LoadShaderFromMemory(vs, drop);
            // Both variants are made by editing the shader's text, and Replace returns its input
            // unchanged when it finds no match. The quoted text must therefore follow OnScreen
            // letter by letter, or the step would quietly time the ordinary filter. Here the drop
            // becomes a statement without effect, so the full filter runs on all pixels.
            _filterAll = Raylib.LoadShaderFromMemory(vs, drop.Replace("discard;", "m = m;"));
            // Colour values lie between 0 and 1, so a contrast is below 2.0 for any pixel: all of
            // them are dropped and only the test itself is paid for.
            _test = Raylib.LoadShaderFromMemory(vs, drop.Replace("hi - lo < max(0.0312, hi * 0.125)", "hi - lo < 2.0"));
            _fetch = Raylib.LoadShaderFromMemory(vs, EdgeFilterVariants.OnScreenFetched);
            _five = Raylib.LoadShaderFromMemory(vs, RaylibRenderBackend.EdgeFilterFragment);
            _corners = Raylib.LoadShaderFromMemory(vs, EdgeFilterVariants.FiveCorners);
            _seven = Raylib.LoadShaderFromMemory(vs, EdgeFilterVariants.SevenReads);
            foreach (var sh in new[] { _layerFilter, _filter, _filterAll, _test, _fetch, _five, _seven, _corners })
            {
                // The size of one pixel in texture coordinates, by which the filters step to
                // neighbouring pixels.
                Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "texel"), new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
            }
        }

        /// <summary>
        /// Draws one bare frame with the given step added, over part, a rectangle in screen pixels
        /// counted from the top. The work is split into one action that runs before the meshes are
        /// drawn and one that runs after, and the private overload calls both around its own
        /// drawing.
        /// </summary>
        public void Frame(Step step, RectF part)
        {
            EnsureSteps();
            bool layer = step is Step.LayerClear or Step.LayerDraw or Step.LayerComposite or Step.LayerFilter or Step.LayerFilter5 or Step.LayerFilterCorners or Step.LayerFilter7;
            int sh = _layer.Texture.Height;
            // The texture's rows run from the bottom up, so the rectangle is measured from the
            // other end and its negative height turns the picture upright. On a screen 720 high, a
            // part at y 100 with height 200 is read from 720 - 100 - 200 = 420.
            var source = new Rectangle(part.x, sh - part.y - part.height, part.width, -part.height);
            var dest = new Rectangle(part.x, part.y, part.width, part.height);
            Frame(() =>
            {
                if (layer)
                {
                    Raylib.BeginTextureMode(_layer);
                    Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                    // This step pays only for the clear: the layer is closed again at once and the
                    // meshes go to the screen. The other layer steps leave it open until the
                    // meshes are drawn.
                    if (step == Step.LayerClear)
                    {
                        Raylib.EndTextureMode();
                    }
                }
            }, () =>
            {
                if (layer && step != Step.LayerClear)
                {
                    Raylib.EndTextureMode();
                }
                // LayerDraw is missing from this list on purpose of its measurement: its layer is
                // drawn but not shown.
                if (step is Step.LayerComposite or Step.LayerFilter or Step.LayerFilter5 or Step.LayerFilterCorners or Step.LayerFilter7)
                {
                    if (step != Step.LayerComposite)
                    {
                        // The last arm is reached only by LayerFilter7, since the other layer
                        // steps are named or shut out above.
                        Raylib.BeginShaderMode(step switch { Step.LayerFilter => _layerFilter, Step.LayerFilter5 => _five, Step.LayerFilterCorners => _corners, _ => _seven });
                    }
                    Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                    Raylib.DrawTexturePro(_layer.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
                    Raylib.EndBlendMode();
                    if (step != Step.LayerComposite)
                    {
                        Raylib.EndShaderMode();
                    }
                }
                if (step >= Step.Copy)
                {
                    // The copy takes in 6 pixels more on each side, so that a filter reading
                    // beyond the part's border finds this frame's pixels there. The bounds are
                    // held within the screen: a part at x 3 starts at 0, not at -3.
                    const int margin = 6;
                    int x0 = Math.Max(0, (int)part.x - margin), y0 = Math.Max(0, (int)part.y - margin);
                    int x1 = Math.Min(_copy.Width, (int)part.xMax + margin), y1 = Math.Min(sh, (int)part.yMax + margin);
                    Rlgl.EnableTexture(_copy.Id);
                    // The screen is read from the bottom up, so the lower edge y1 gives the start:
                    // with a height of 720 and y1 at 306, the copy begins at row 414.
                    EdgeFilterVariants.CopyToBoundTexture(x0, sh - y1, x1 - x0, y1 - y0);
                    Rlgl.DisableTexture();
                }
                if (step > Step.Copy)
                {
                    // The copy replaces what is on the screen, so it is drawn without blending.
                    Rlgl.DisableColorBlend();
                    // CopyDrawBack matches no arm and gets null, which draws the copy with
                    // Raylib's default shader.
                    var shader = step switch { Step.CopyTest => _test, Step.CopyFilterAll => _filterAll, Step.CopyFilter => _filter, Step.CopyFetchFilter => _fetch, _ => (Shader?)null };
                    if (shader is { } s)
                    {
                        Raylib.BeginShaderMode(s);
                    }
                    Raylib.DrawTexturePro(_copy, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
                    if (shader is not null)
                    {
                        Raylib.EndShaderMode();
                    }
                    // Raylib gathers quads and draws them later with whatever state holds then, so
                    // the quad has to be sent out before blending is switched on again.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                }
            });
        }

        /// <summary>
        /// Copies an engine mesh into Raylib's buffers and sends it to the graphics card. The mesh
        /// needs a normal for each vertex, and because indices are stored in 16 bits, it may have
        /// at most 65,536 vertices; the cast would wrap larger indices around without an error.
        /// </summary>
        private static Raylib_cs.Mesh Upload(Mesh m)
        {
            var rl = new Raylib_cs.Mesh(m.vertexCount, m.triangles.Length / 3);
            rl.AllocVertices();
            rl.AllocNormals();
            rl.AllocIndices();
            var v = rl.VerticesAs<Vector3>();
            var n = rl.NormalsAs<Vector3>();
            var idx = rl.IndicesAs<ushort>();
            for (int i = 0; i < m.vertexCount; i++)
            {
                v[i] = m.vertices[i];
                n[i] = m.normals[i];
            }
            for (int i = 0; i < m.triangles.Length; i++)
            {
                idx[i] = (ushort)m.triangles[i];
            }
            // Passed by ref because the call writes the buffer ids into the struct; the copy that
            // is returned must be the one taken after it. False asks for buffers that are not
            // going to change.
            Raylib.UploadMesh(ref rl, false);
            return rl;
        }

        public void Frame() => Frame(null, null);

        /// <summary>
        /// The frame shared by all bare runs. It clears the screen, runs before3D, draws the 240
        /// segments and then the other objects under the scene camera's matrices, puts the 2D state
        /// back and runs after3D before the frame is shown. Either action may be null, which gives
        /// the plain hard-edged frame.
        /// </summary>
        private void Frame(Action? before3D, Action? after3D)
        {
            // The same motion, computed by hand: the tower turns, the pieces drift and spin.
            float dt = 1f / 60f;
            // One degree per frame, however long the frame really took, so each run does the same
            // work.
            _angle += 60f * dt;
            _frame++;
            var cam = _scene.Camera;
            var view = cam.worldToCameraMatrix;
            var proj = cam.projectionMatrix;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(46, 59, 110, 255));
            Rlgl.DrawRenderBatchActive();
            before3D?.Invoke();
            // Read after before3D, because opening a layer sets a projection of its own, and that
            // is the one to return to while the layer is still open.
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedModelview = Rlgl.GetMatrixModelview();
            // System.Numerics keeps a matrix's translation in its last row and Raylib in its last
            // column, hence the transposes here and at each DrawMesh.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            var tower = MathUtil.Euler(0, _angle, 0);
            var towerM = Matrix4x4.CreateFromQuaternion(tower);
            var segMesh = _meshes[_scene.SegmentMesh];
            for (int r = 0; r < Rings; r++)
            {
                // Products apply from left to right: the ring is turned by 5 degrees per level,
                // raised by 0.5 per level, then turned with the tower. Ring 2 is turned by 10
                // degrees and raised by 1.
                var ringM = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0, r * 5f, 0)) * Matrix4x4.CreateTranslation(0, r * 0.5f, 0) * towerM;
                for (int s = 0; s < Segments; s++)
                {
                    var world = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0, s * 30f, 0)) * ringM;
                    var c = _scene.Segments3D[r * Segments + s].r.drawColor;
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
                    Raylib.DrawMesh(segMesh, _material, Matrix4x4.Transpose(world));
                }
            }
            foreach (var (t, r, mesh) in _scene.Others)
            {
                // The spin follows the frame number, so frame 30 gives 30 and 60 degrees. The
                // position comes from the engine's object, which only the host's frames move, so
                // during a bare round the pieces spin where they are.
                var world = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(_frame, _frame * 2f, 0)) * Matrix4x4.CreateTranslation(t.position);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(r.drawColor);
                Raylib.DrawMesh(_meshes[mesh], _material, Matrix4x4.Transpose(world));
            }
            // The 2D state is restored from here on, because the layer or copy quads in after3D
            // are drawn flat, in screen pixels, and would otherwise meet the camera's matrices and
            // the depth test.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            after3D?.Invoke();
            Raylib.EndDrawing();
        }

        private static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

        /// <summary>
        /// Needs the window to be open still, as unloading goes through its graphics context.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _meshes.Values)
            {
                Raylib.UnloadMesh(m);
            }
            Raylib.UnloadShader(_shader);
            // Zero means that no breakdown step was drawn, so there is no layer, copy or filter
            // shader to release.
            if (_layer.Id != 0)
            {
                Raylib.UnloadRenderTexture(_layer);
                Rlgl.UnloadTexture(_copy.Id);
                foreach (var sh in new[] { _layerFilter, _filter, _filterAll, _test, _fetch, _five, _seven, _corners })
                {
                    Raylib.UnloadShader(sh);
                }
            }
        }
    }
}
