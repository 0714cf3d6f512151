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
/// <c>xvfb-run -a dotnet run -c Release --project bench/Plumfield.Bench -- window-stage [FRAMES] [msaa | edges DIR]</c>;
/// msaa opens a multisampled window instead, edges writes a still frame each way and their differences.
/// </summary>
public static class StageFrameBenchmarks
{
    private const int Rings = 20;
    private const int Segments = 12;
    private const int Pieces = 30;

    public static int Run(int frames, bool multisample = false, string? edgesDir = null)
    {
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
            using var bare = new BareLoop(scene);
            if (edgesDir is not null)
            {
                return CompareEdges(host, edgesDir);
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
            const int rounds = 9;
            var ours = new List<double>();
            var smooth = modes.ToDictionary(static m => m, static _ => new List<double>());
            var theirs = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                host.Renderer.SmoothEdges3D = false;
                ours.Add(Measure(frames / rounds, () => host.RunFrame()));
                host.Renderer.SmoothEdges3D = true;
                foreach (var mode in modes)
                {
                    host.Renderer.Edges3D = mode;
                    smooth[mode].Add(Measure(frames / rounds, () => host.RunFrame()));
                }
                theirs.Add(Measure(frames / rounds, bare.Frame));
            }
            double o = Median(ours), b = Median(theirs);
            var size = RenderOutput.Backend.ScreenSize;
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
            Console.WriteLine($"  3D draw calls in the host's frame   {host.Renderer.LastDrawCalls}");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The same still frame with hard edges, supersampled and filtered: screenshots into dir, and the mean
    /// difference from the supersampled picture at its edges (the pixels where the hard picture differs from it).
    /// </summary>
    private static int CompareEdges(WindowHost host, string dir)
    {
        Directory.CreateDirectory(dir);
        for (int i = 0; i < 40; i++)
        {
            host.RunFrame();
        }
        Plumfield.Engine.Core.Time.timeScale = 0f;
        new GameObject("Shot").AddComponent<Shot>();
        var shots = new Dictionary<string, byte[]>();
        foreach (var (name, smooth, mode) in new[] { ("off", false, EdgeSmoothing.Filter), ("supersample", true, EdgeSmoothing.Supersample), ("filter", true, EdgeSmoothing.Filter) })
        {
            host.Renderer.SmoothEdges3D = smooth;
            host.Renderer.Edges3D = mode;
            host.RunFrame();
            string path = Path.Combine(dir, "stage-" + name + ".png");
            Shot.next = path;
            host.RunFrame();
            var texture = ImageDecoder.TryDecode(File.ReadAllBytes(path), out var error) ?? throw new InvalidOperationException(error);
            shots[name] = texture.pixels;
        }
        var reference = shots["supersample"];
        var hard = shots["off"];
        var filtered = shots["filter"];
        long edges = 0;
        double hardSum = 0, filterSum = 0;
        for (int p = 0; p < reference.Length; p += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++)
            {
                d += Math.Abs(hard[p + c] - reference[p + c]);
            }
            if (d / 3.0 < 8)
            {
                continue;
            }
            edges++;
            for (int c = 0; c < 3; c++)
            {
                hardSum += Math.Abs(hard[p + c] - reference[p + c]);
                filterSum += Math.Abs(filtered[p + c] - reference[p + c]);
            }
        }
        long all = reference.Length / 4;
        double everywhere = 0;
        for (int p = 0; p < reference.Length; p += 4)
        {
            for (int c = 0; c < 3; c++)
            {
                everywhere += Math.Abs(filtered[p + c] - reference[p + c]);
            }
        }
        Console.WriteLine($"Edges of a still stage frame ({edges} edge pixels of {all}, where the hard picture differs from the supersampled one by 8 or more of 255):");
        Console.WriteLine($"  mean difference from the supersampled picture at the edges: hard {hardSum / (3.0 * Math.Max(1, edges)):F1}, filtered {filterSum / (3.0 * Math.Max(1, edges)):F1} (of 255)");
        Console.WriteLine($"  mean difference of the filtered picture over the whole frame: {everywhere / (3.0 * all):F2} (of 255)");
        Console.WriteLine($"  screenshots in {dir}");
        return 0;
    }

    private static double Measure(int count, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            frame();
        }
        return sw.Elapsed.TotalSeconds / Math.Max(1, count);
    }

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
            SegmentMesh = MeshBuilder.RingSegment(0.5f, 1.75f, 0.3f, 0f, 29f);
            BallMesh = MeshBuilder.Sphere(0.3f);
            PieceMesh = MeshBuilder.Box(new Vector3(0.2f));
            var shared = new Material("Segment");
            var obstacle = new Material("Obstacle") { color = Color.Hex("#2B2140") };
            var block = new MaterialPropertyBlock();

            var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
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
                var colour = Color.Lerp(Color.Hex("#FF7A8A"), Color.Hex("#7BE0C3"), r / (float)Rings);
                for (int s = 0; s < Segments; s++)
                {
                    var part = GameObject.Create("Part" + s, ring.transform);
                    part.transform.localRotation = MathUtil.Euler(0, s * 30f, 0);
                    part.AddComponent<MeshFilter>().sharedMesh = SegmentMesh;
                    var mr = part.AddComponent<MeshRenderer>();
                    part.AddComponent<MeshCollider>().sharedMesh = SegmentMesh;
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
        public List<(Transform t, MeshRenderer r, Mesh mesh)> Others { get; } = new();
        public List<Rigidbody> Bodies { get; } = new();
    }

    /// <summary>Queues a screenshot of the frame being drawn (written when the frame ends).</summary>
    private sealed class Shot : Behaviour
    {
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

        private readonly StageScene _scene;
        private readonly Dictionary<Mesh, Raylib_cs.Mesh> _meshes = new();
        private readonly Shader _shader;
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
            Raylib.UploadMesh(ref rl, false);
            return rl;
        }

        public void Frame()
        {
            // The same motion, computed by hand: the tower turns, the pieces drift and spin.
            float dt = 1f / 60f;
            _angle += 60f * dt;
            _frame++;
            var cam = _scene.Camera;
            var view = cam.worldToCameraMatrix;
            var proj = cam.projectionMatrix;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(46, 59, 110, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            var tower = MathUtil.Euler(0, _angle, 0);
            var towerM = Matrix4x4.CreateFromQuaternion(tower);
            var segMesh = _meshes[_scene.SegmentMesh];
            for (int r = 0; r < Rings; r++)
            {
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
                var world = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(_frame, _frame * 2f, 0)) * Matrix4x4.CreateTranslation(t.position);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(r.drawColor);
                Raylib.DrawMesh(_meshes[mesh], _material, Matrix4x4.Transpose(world));
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
        }

        private static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

        public void Dispose()
        {
            foreach (var m in _meshes.Values)
            {
                Raylib.UnloadMesh(m);
            }
            Raylib.UnloadShader(_shader);
        }
    }
}
