using Plumfield.Ads;
using System.Globalization;
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Tallowick.UI;

namespace Plumfield.Tests.Play;

/// <summary>
/// The real board scene on a headless host, with the tutorials done, every cell record seeded empty unless
/// the seed says otherwise, and pointer helpers that touch cells where they are on screen.
/// </summary>
internal sealed class UnitsRig : IDisposable
{
    /// <param name="gameScenes">Register the game's own scene list instead of the board and a stand-in stage.</param>
    /// <param name="noStage">Register the board alone, as a build without the stage would.</param>
    /// <param name="network">The ad network, instead of one that never fills.</param>
    public UnitsRig(string testName, Action? seed = null, int openCells = 6, bool gameScenes = false, bool noStage = false, SimulatedAdNetwork? network = null)
    {
        Game = new GameHost(testName, gameScenes ? SceneList.Register : services =>
        {
            SceneManager.RegisterScene(SceneList.Board, "Board", () => SceneList.BuildBoard(services));
            if (!noStage)
            {
                SceneManager.RegisterScene(SceneList.Stage, "Game", () => new GameObject("Stage"));
            }
        }, network: network);
        PlayerPrefs.SetInt("TUT_1_COMPLETE", 1);
        PlayerPrefs.SetInt("TUT_2_COMPLETE", 1);
        PlayerPrefs.SetInt("maxGridSlotsGameData", openCells);
        for (int i = 0; i < 40; i++)
        {
            PlayerPrefs.SetInt(Key("slotType", i), 0);
        }
        seed?.Invoke();
        Host.Runtime.LoadSceneNow(SceneList.Board);
        Host.StepFrames(2);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public GridManager Grid => GridManager.instance!;

    public GameData State => DataProvider.instance!.gameData;

    public GUIManager Gui => GUIManager.Instance!;

    public Slot Cell(int i) => Grid.gridSlots[i];

    public DragableUnit? UnitAt(int i) => Cell(i).item?.GetComponent<DragableUnit>();

    public int? IdAt(int i) => UnitAt(i)?.unit?.id;

    public static string Key(string literal, int cell) => literal + "SlotData_" + cell.ToString("00", CultureInfo.InvariantCulture);

    public static void SeedUnit(int cell, int id)
    {
        PlayerPrefs.SetInt(Key("slotType", cell), 1);
        PlayerPrefs.SetInt(Key("slotUnitID", cell), id);
    }

    public static void SeedCrate(int cell, int level = 0)
    {
        PlayerPrefs.SetInt(Key("slotType", cell), 2);
        PlayerPrefs.SetString(Key("slotBox", cell), "Normal");
        PlayerPrefs.SetInt(Key("boxLevel", cell), level);
    }

    /// <summary>The cell's centre on screen, in pixels with y up.</summary>
    public Vector2 ScreenOf(Slot slot)
    {
        Canvas.ForceUpdateCanvases();
        var world = slot.transform.position;
        return Canvas.Of(slot.transform)!.CanvasToScreen(new Vector2(world.X, world.Y));
    }

    public Vector2 ScreenOf(int cell) => ScreenOf(Cell(cell));

    /// <summary>Drags from one cell to another with the real pointer and lets the drop settle.</summary>
    public void Drag(int from, int to)
    {
        Host.Drag(ScreenOf(from), ScreenOf(to));
        Host.StepFrames(1);
    }

    /// <summary>Closes the announcement of a new unit level if it is open.</summary>
    public void CloseNewUnit()
    {
        if (Gui.CURRENTSCREENNAME == ScreenName.NewUnit)
        {
            Gui.Back();
        }
    }

    public void Dispose() => Game.Dispose();
}
