using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumfield.Board;
using Plumfield.Engine.Core;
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

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "plumfield-bench-board-" + Guid.NewGuid().ToString("N")[..8]);
        Debug.ToConsole = false;
        _host = new HeadlessHost(new HostOptions
        {
            DataDir = _dir,
            UseSaveStore = SaveStore,
            LogToFile = false,
            Seed = 3,
            RegisterScenes = () => SceneManager.RegisterScene(SceneList.Board, "Board", () => SceneList.BuildBoard(GameServices.FromData())),
        });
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
    }

    /// <summary>One frame with the finger moved between two cells.</summary>
    [Benchmark]
    public void Frame()
    {
        _flip = !_flip;
        var to = _flip ? _b : _a;
        _host!.PointerMove(to + new Vector2(_flip ? 1f : -1f, 0f));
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
}
