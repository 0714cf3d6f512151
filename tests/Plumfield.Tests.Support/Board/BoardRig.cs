using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;

namespace Plumfield.Tests.Board;

/// <summary>
/// A headless board: the state, catalogue and grid managers with the 40 authored cells, a crate spawner
/// that places plain crates, a unit template, and a recorder for messages. Each rig has its own data folder.
/// </summary>
internal sealed class BoardRig : IDisposable
{
    public const float CellPitch = 150f;

    /// <summary>
    /// With buildScene false the managers stay null and Cells stays empty until the test loads the
    /// board itself, but Data and the saved records are ready.
    /// </summary>
    public BoardRig(string testName, Action? seed = null, bool tutorialsDone = true, bool buildScene = true)
    {
        Game = new GameHost(testName, () =>
        {
            SceneManager.RegisterScene(SceneList.Board, "Board", BuildBoard);
            SceneManager.RegisterScene(SceneList.Stage, "Game", () => new GameObject("Stage"));
        });
        // Clearing has to come before the flags and the seed below, or it would wipe them.
        PlayerPrefs.DeleteAll();
        Data = DataAssets.LoadBoard();
        if (tutorialsDone)
        {
            PlayerPrefs.SetInt("TUT_1_COMPLETE", 1);
            PlayerPrefs.SetInt("TUT_2_COMPLETE", 1);
        }
        // Runs after the tutorial flags, so a seed can override them, and before the scene loads,
        // so the cells find their records in place.
        seed?.Invoke();
        if (buildScene)
        {
            Host.Runtime.LoadSceneNow(SceneList.Board);
            Host.StepFrames(1);
        }
    }

    public GameHost Game { get; }

    public string Dir => Game.Dir;

    public HeadlessHost Host => Game.Host;

    public BoardData Data { get; }

    public GameData State => Data.gameData;

    public DataProvider Provider { get; private set; } = null!;

    public UnitManager Units { get; private set; } = null!;

    public GridManager Grid { get; private set; } = null!;

    public List<Slot> Cells { get; } = new();

    /// <summary>
    /// Made anew with each board build, so its counts start again, whereas Screens lives as long as
    /// the rig.
    /// </summary>
    public TestCrates Crates { get; private set; } = null!;

    public TestScreens Screens { get; } = new();

    public List<string> Errors => Game.Errors;

    public Slot Cell(int index) => Cells[index];

    /// <summary>Error lines other than the cells' load traces.</summary>
    public List<string> Complaints => Errors.FindAll(static e => !e.StartsWith("******LoadCurrentSlotData", StringComparison.Ordinal));

    /// <summary>
    /// The cell number is padded to two digits: SlotKey("slotType", 7) gives "slotTypeSlotData_07".
    /// </summary>
    public static string SlotKey(string literal, int cell) => literal + "SlotData_" + cell.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Seeds a cell's record as a unit of the given id.</summary>
    public static void SeedUnit(int cell, int id)
    {
        // The slotType record is 0 for an empty cell, 1 for a unit and 2 for a crate.
        PlayerPrefs.SetInt(SlotKey("slotType", cell), 1);
        PlayerPrefs.SetInt(SlotKey("slotUnitID", cell), id);
    }

    /// <summary>Seeds a cell's record as a crate of the given kind (and level for a normal crate).</summary>
    public static void SeedCrate(int cell, string kind, int level = 0)
    {
        PlayerPrefs.SetInt(SlotKey("slotType", cell), 2);
        PlayerPrefs.SetString(SlotKey("slotBox", cell), kind);
        // The level is written for every kind, though TestCrates reads it back only for a normal
        // crate.
        PlayerPrefs.SetInt(SlotKey("boxLevel", cell), level);
    }

    /// <summary>
    /// Only the type is reset; a unit id or crate kind written earlier stays in the store.
    /// </summary>
    public static void SeedEmpty(int cell) => PlayerPrefs.SetInt(SlotKey("slotType", cell), 0);

    /// <summary>Puts a unit on an open cell now.</summary>
    public TestUnit PutUnit(int cell, int id)
    {
        // Whatever the cell holds is removed first, so the new unit is its only item. The scene
        // must be built, because Units is null before that.
        Cell(cell).RemoveItem();
        var go = Units.SpawnUnit(Cell(cell), id)!;
        return go.GetComponent<TestUnit>()!;
    }

    public void Dispose() => Game.Dispose();

    private void BuildBoard()
    {
        // The board can be loaded more than once in a rig, and without this the cells of the
        // earlier scene would stay at the front of the list.
        Cells.Clear();
        var board = new GameObject("Board");

        Provider = new GameObject("DataProvider").AddComponent<DataProvider>();
        Provider.gameData = Data.gameData;
        Provider.slots = Data.slots;
        Provider.units = Data.units;

        Units = new GameObject("UnitManager").AddComponent<UnitManager>();
        Units.units = Data.units;
        // Picture has to be the first child, because TestUnit.picture returns child 0.
        Units.unitPrefab = new Prefab("Unit", parent =>
        {
            var go = GameObject.CreateUI("Unit", parent);
            GameObject.CreateUI("Picture", go.transform);
            go.AddComponent<TestUnit>();
            return go;
        });
        Units.offset = new Vector2(0f, 12f);

        Crates = new GameObject("BoxManager").AddComponent<TestCrates>();

        Grid = new GameObject("GridManager").AddComponent<GridManager>();
        Grid.crates = Crates;
        Grid.screens = Screens;
        var container = GameObject.CreateUI("Grid", board.transform);
        for (int i = 0; i < Data.slots.Count; i++)
        {
            var cell = GameObject.CreateUI("Cell_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), container.transform);
            GameObject.CreateUI("Destination", cell.transform);
            GameObject.CreateUI("Highlight", cell.transform);
            // Six cells to a row, with rows going down: cell 7 is column 1, row 1, at (150, -150),
            // and cell 39 is column 3, row 6, at (450, -900).
            cell.transform.localPosition = new Vector3(i % 6 * CellPitch, -(i / 6) * CellPitch, 0f);
            var slot = cell.AddComponent<Slot>();
            slot.slotData = Data.slots[i];
            cell.SetActive(false);
            // Added to both lists in the same order, so an index names the same cell in Cells and
            // in Grid.gridSlots.
            Cells.Add(slot);
            Grid.gridSlots.Add(slot);
        }
    }
}

/// <summary>A unit item that records what the board asks of it.</summary>
internal sealed class TestUnit : Behaviour, IBoardUnit
{
    public Unit? unit { get; set; }

    public RectTransform? picture => transform.childCount > 0 ? transform.GetChild(0) as RectTransform : null;

    public int Updates { get; private set; }

    public int Rewards { get; private set; }

    public int Fits { get; private set; }

    public Slot? MergedInto { get; private set; }

    public void UpdateUnit() => Updates++;

    public void StartReward() => Rewards++;

    public void AdjustSize() => Fits++;

    /// <summary>
    /// Only the latest target is kept and no merge takes place, so both units stay where they are.
    /// </summary>
    public void AutoMergeSlot(Slot target) => MergedInto = target;
}

/// <summary>A crate item with a settable opacity.</summary>
internal sealed class TestCrate : Behaviour, IBoardCrate, IAlphaTarget
{
    public BoxType boxType { get; set; }

    public int boxlevel { get; set; }

    public float alpha { get; set; } = 1f;

    public int Clicks { get; private set; }

    public int Fits { get; private set; }

    public void BoxClick_Button() => Clicks++;

    public void AdjustSize() => Fits++;
}

/// <summary>Places plain crates the way the crate spawner does: from the cell's record, then saves the cell.</summary>
internal sealed class TestCrates : Behaviour, ICrateSpawner
{
    public int FreeChecks { get; private set; }

    public List<(Slot slot, BoxType type)> Spawned { get; } = new();

    /// <summary>
    /// The level comes from the cell's slotData, which must be set for a normal crate; other kinds
    /// get 0. The crate is complete before SaveData runs, so the cell is saved with it in place.
    /// </summary>
    public void SpawnBox(Slot slot, BoxType type)
    {
        var go = GameObject.CreateUI("Crate", slot.transform);
        var crate = go.AddComponent<TestCrate>();
        crate.boxType = type;
        crate.boxlevel = type == BoxType.Normal ? slot.slotData!.boxLevel : 0;
        Spawned.Add((slot, type));
        slot.SaveData();
        FreeSlotCheck();
    }

    /// <summary>
    /// Also counts the call SpawnBox makes, so each crate placed adds one.
    /// </summary>
    public void FreeSlotCheck() => FreeChecks++;
}

/// <summary>Records the messages the board shows, and the Backs it asks for.</summary>
internal sealed class TestScreens : IMessageScreens
{
    /// <summary>
    /// The two actions are stored and not run; a test plays the player's answer by invoking confirm
    /// or cancel itself.
    /// </summary>
    public List<(string title, string message, string button, Action? confirm, Action? cancel, bool rays)> Shown { get; } = new();

    public int Backs { get; private set; }

    public void ShowMessage(string title, string message, string buttonText, Action? confirmedAction, Action? cancelAction, bool showRays) =>
        Shown.Add((title, message, buttonText, confirmedAction, cancelAction, showRays));

    public void Back() => Backs++;
}
