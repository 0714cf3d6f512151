using System.Diagnostics;
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.UI;
using Plumfield.Engine.Window;
using Plumfield.Scenes;
using Raylib_cs;
using Tallowick.UI;

namespace Plumfield.Bench;

/// <summary>
/// The board's frame against a bare Raylib program drawing the same pictures: the game runs on a save with six
/// animals, a stretch of its frames' draw lists is recorded, and rounds of game frames (logic, canvas, our
/// renderer) alternate with rounds replaying those lists through direct Raylib calls, in one window and one run. Both draw as fast as
/// they can. <c>xvfb-run -a dotnet run -c Release --project bench/Plumfield.Bench -- window-board [FRAMES]</c>.
/// </summary>
public static class BoardReplayBenchmark
{
    private const int Rounds = 15;
    private const double Goal = 1.05;
    private const int RecordedFrames = 600;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 200;
        // The consent question is answered in advance, as for any unattended run: the board itself is measured.
        Environment.SetEnvironmentVariable("PLUMFIELD_CONSENT", "1");
        var dir = Directory.CreateTempSubdirectory("plumfield-bench-board-").FullName;
        try
        {
            BenchSave.Write(dir, 6);
            using var host = new WindowHost(new HostOptions
            {
                DataDir = dir,
                LogToFile = false,
                Seed = 3,
                RegisterScenes = () => SceneList.Register(GameServices.FromData()),
                FirstScene = SceneList.Board,
            }, fitToMonitor: false)
            {
                PauseWhenUnfocused = false,
                Uncapped = true,
                IdleFramesAllowed = false,
            };
            Frames(host, 120);
            // Back to the board itself if an offer opened over it.
            for (int i = 0; i < 10 && GUIManager.Instance is { } gui && gui.CURRENTSCREENNAME != ScreenName.MainMenu; i++)
            {
                gui.Back();
                Frames(host, 30);
            }
            Frames(host, 120);

            // A stretch of the board's frames as drawn (pop-ups come and go): the replay cycles through them.
            var sequence = new List<List<RecordedDraw>>();
            for (int i = 0; i < RecordedFrames; i++)
            {
                var frame = new List<RecordedDraw>();
                host.Renderer.Recording = frame;
                host.RunFrame();
                sequence.Add(frame);
            }
            host.Renderer.Recording = null;
            var recorded = sequence[0];
            var clear = RaylibRenderBackend.ToRl(host.ClearColor);
            if (args.Contains("--layers"))
            {
                PrintLayers(recorded, host.Renderer.ScreenSize);
            }
            int next = 0;

            var game = new List<double>();
            var bare = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                bare.Add(Time(() => Replay(sequence[next++ % sequence.Count], clear), frames));
                game.Add(Time(() => host.RunFrame(), frames));
            }
            double g = Median(game);
            double b = Median(bare);
            var size = host.Renderer.ScreenSize;
            Console.WriteLine($"Board frame, {size.X}x{size.Y}, six animals, {sequence.Average(static f => f.Count):F0} draws a frame " +
                $"(replay cycles through {sequence.Count} recorded frames), median of {Rounds} rounds of {frames} frames:");
            Console.WriteLine($"  bare Raylib replaying the frame's draws  {b * 1000,7:F3} ms");
            Console.WriteLine($"  the game's frame (logic, canvas, draws)  {g * 1000,7:F3} ms  ({g / b:F2}x, goal <= {Goal:F2}x: {(g / b <= Goal ? "met" : "NOT met")})");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    // How much of the screen each draw covers: the software renderer's cost follows the covered pixels.
    private static void PrintLayers(List<RecordedDraw> draws, Vector2 screen)
    {
        var areas = new List<(double area, int index, uint texture, int triangles, float alpha)>();
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.Kind != RecordedKind.Triangles)
            {
                continue;
            }
            double a = 0;
            for (int t = 0; t + 2 < d.Vertices.Length; t += 3)
            {
                var p0 = d.Vertices[t].position;
                var p1 = d.Vertices[t + 1].position;
                var p2 = d.Vertices[t + 2].position;
                a += Math.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X)) / 2;
            }
            areas.Add((a, i, d.Texture, d.Vertices.Length / 3, d.Vertices.Max(static v => v.color.a)));
        }
        double total = areas.Sum(static a => a.area);
        Console.WriteLine($"Covered pixels: {total / (screen.X * screen.Y):F2} screens; largest draws:");
        foreach (var a in areas.OrderByDescending(static a => a.area).Take(12))
        {
            Console.WriteLine($"  #{a.index,3} texture {a.texture,3} {a.triangles,3} triangles, alpha up to {a.alpha:F2}: {a.area / (screen.X * screen.Y):F3} screens");
        }
    }

    private static void Frames(WindowHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.RunFrame();
        }
    }

    private static double Time(Action frame, int count)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            frame();
        }
        return sw.Elapsed.TotalSeconds / count;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(static v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    // The recorded picture through Raylib alone: each draw as it came, no grouping, no engine.
    private static void Replay(List<RecordedDraw> draws, Raylib_cs.Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        Rlgl.DisableBackfaceCulling();
        int height = Raylib.GetRenderHeight();
        foreach (var d in draws)
        {
            switch (d.Kind)
            {
                case RecordedKind.Triangles:
                    Rlgl.SetTexture(d.Texture);
                    Rlgl.Begin(DrawMode.Quads);
                    var v = d.Vertices;
                    for (int i = 0; i + 2 < v.Length; i += 3)
                    {
                        Rlgl.CheckRenderBatchLimit(4);
                        Vertex(v[i]);
                        Vertex(v[i + 1]);
                        Vertex(v[i + 2]);
                        Vertex(v[i + 2]);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case RecordedKind.Text:
                    Raylib.DrawTextEx(d.Face, d.Text, d.Position, d.Size, d.Spacing, d.Color);
                    break;
                case RecordedKind.Clip:
                    Rlgl.DrawRenderBatchActive();
                    if (d.Clip is { } r)
                    {
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor((int)r.xMin, height - (int)MathF.Ceiling(r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
                    }
                    else
                    {
                        Rlgl.DisableScissorTest();
                    }
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndDrawing();
    }

    private static void Vertex(in ScreenVertex v)
    {
        var c = RaylibRenderBackend.ToRl(v.color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }
}
