using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Tallowick.UI;

namespace Plumfield.Bench;

/// <summary>
/// One headless frame of the board scene with all 40 cells open and holding paying units, while a unit is
/// being dragged: every frame the finger moves, the dragged unit follows it, the nearest cell and the
/// merge partners are marked, every unit's income timer runs and the coin displays refresh.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private HeadlessHost? _host;
    private string _dir = "";
    private Vector2 _a;
    private Vector2 _b;
    private bool _flip;

    /// <summary>With the SQLite save store behind the preferences (it commits changed keys once a second).</summary>
    [Params(false, true)]
    public bool SaveStore { get; set; }

    /// <summary>
    /// With the canvases' meshes and texts built and handed to a backend that drops them (the window's work
    /// short of the GPU); without, the headless host's frame, which skips drawing: the board's logic alone.
    /// </summary>
    [Params(false, true)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "plumfield-bench-board-" + Guid.NewGuid().ToString("N")[..8]);
        Debug.ToConsole = false;
        // The consent pop-up would cover the board and take the finger.
        Plumfield.Services.TKUtilities.ConsentInAdvance = true;
        _host = new HeadlessHost(new HostOptions
        {
            DataDir = _dir,
            UseSaveStore = SaveStore,
            LogToFile = false,
            Seed = 3,
            RegisterScenes = () => SceneManager.RegisterScene(SceneList.Board, "Board", () => SceneList.BuildBoard(GameServices.FromData())),
        });
        if (Drawn)
        {
            RenderOutput.Backend = new DroppingBackend();
        }
        PlayerPrefs.SetInt("TUT_1_COMPLETE", 1);
        PlayerPrefs.SetInt("TUT_2_COMPLETE", 1);
        PlayerPrefs.SetInt("maxGridSlotsGameData", 40);
        PlayerPrefs.SetInt("highestUnitUnlockedGameData", 20);
        for (int i = 0; i < 40; i++)
        {
            string cell = i.ToString("00", CultureInfo.InvariantCulture);
            PlayerPrefs.SetInt("slotTypeSlotData_" + cell, 1);
            // Pairs spread over the board, so the held unit has partners to mark.
            PlayerPrefs.SetInt("slotUnitIDSlotData_" + cell, i % 20);
        }
        _host.Runtime.LoadSceneNow(SceneList.Board);
        _host.StepSeconds(6f);

        var grid = GridManager.instance!;
        var canvas = Canvas.Of(grid.gridSlots[0].transform)!;
        Canvas.ForceUpdateCanvases();
        Vector2 Screen(int cell)
        {
            var p = grid.gridSlots[cell].transform.position;
            return canvas.CanvasToScreen(new Vector2(p.X, p.Y));
        }
        _a = Screen(12);
        _b = Screen(18);
        _host.PointerDown(Screen(7));
        _host.PointerMove(_a);
        if (DragableUnit.itemBeingDraged == null)
        {
            throw new InvalidOperationException("The drag did not start");
        }
        // Warm every unit's first payments and pop-ups.
        for (int i = 0; i < 60 * 20; i++)
        {
            Frame();
        }
        // The ad networks start once, six wall-clock seconds in unless the server answers first: not a frame's work.
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (Plumfield.Services.TKUtilities.Instance is { ADNETWORKSTARTED: false } && started.Elapsed < TimeSpan.FromSeconds(15))
        {
            Frame();
        }
    }

    /// <summary>One frame with the finger moved between two cells.</summary>
    [Benchmark]
    public void Frame()
    {
        _flip = !_flip;
        var to = _flip ? _b : _a;
        _host!.PointerMove(to + new Vector2(_flip ? 1f : -1f, 0f));
    }

    private readonly List<RaycastResult> _hits = new();

    /// <summary>The pointer's raycast through every canvas, which the event system runs once a frame.</summary>
    [Benchmark]
    public int Raycast()
    {
        EventSystem.current!.RaycastAll(_a, _hits);
        return _hits.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Takes every draw and keeps none; measures text as the headless host does.</summary>
    private sealed class DroppingBackend : IRenderBackend
    {
        private readonly NullRenderBackend _measure = new();

        public bool IsHeadless => true;

        public Vector2 ScreenSize => _measure.ScreenSize;

        public void Clear(Color color)
        {
        }

        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<ScreenVertex> vertices)
        {
        }

        public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color)
        {
        }

        public Vector2 MeasureText(Font font, string text, float size, float spacing) => _measure.MeasureText(font, text, size, spacing);

        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
        {
        }

        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing) => _measure.MeasureText(font, text, size, spacing);

        public void BeginClip(RectF screenRect)
        {
        }

        public void EndClip()
        {
        }

        public void ReleaseTexture(Texture2D texture)
        {
        }

        public bool SaveScreenshot(string path) => false;
    }
}
