using System.Globalization;
using System.Numerics;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.UI;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Stage;
using Plumfield.Services;
using Plumfield;
using Tallowick.UI;

// A second process for the board's save tests: the real board scene on a data folder, played by a script
// of drags (merges where a pair exists, else moves and swaps) until killed.
// Protocol: one word per stdout line followed by a number ("ready 1", "drag 3", "dropped 3", "done 40").
Debug.ToConsole = false;
// No one answers the consent pop-up in a probe.
TKUtilities.ConsentInAdvance = true;
string mode = args[0];
string dir = args[1];
return mode switch
{
    "merge" => Merge(dir, int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture)),
    "fixture" => Fixture(dir),
    _ => 2,
};

static int Merge(string dir, int seed, int drags)
{
    // Commit at every frame that changed something, so that a kill can land between any two frames.
    PlayerPrefs.CommitInterval = TimeSpan.Zero;
    using var host = new HeadlessHost(new HostOptions { DataDir = dir, LogToFile = false, Seed = seed, RegisterScenes = () => SceneList.Register(GameServices.FromData()) });
    if (!BoardSeed.HasPair())
    {
        BoardSeed.Write();
    }
    host.Runtime.LoadSceneNow(SceneList.Board);
    host.StepFrames(2);
    // No new crates: the units on the board are all there is.
    BoxManager.instance!.enabled = false;
    Console.WriteLine("ready 1");

    var random = new System.Random(seed);
    var grid = GridManager.instance!;
    for (int n = 1; n <= drags; n++)
    {
        while (GUIManager.Instance is { } gui && gui.CURRENTSCREENNAME != ScreenName.MainMenu)
        {
            gui.Back();
            host.StepFrames(1);
        }
        var (from, to) = NextDrag(grid, random);
        Console.WriteLine($"drag {n}");
        var a = ScreenOf(grid.slots[from]);
        var b = ScreenOf(grid.slots[to]);
        host.PointerDown(a);
        for (int i = 1; i <= 12; i++)
        {
            host.PointerMove(Vector2.Lerp(a, b, i / 12f));
            Thread.Sleep(1);
        }
        host.PointerUp(b);
        host.StepFrames(1);
        Console.WriteLine($"dropped {n}");
    }
    Console.WriteLine($"done {drags}");
    return 0;
}

// Writes the save fixture of the format tests through the game's own records, as a player's save would be
// (regenerate with: dotnet tests/Plumfield.BoardProbe/bin/Debug/net10.0/Plumfield.BoardProbe.dll fixture DIR).
static int Fixture(string dir)
{
    using (var host = new HeadlessHost(new HostOptions { DataDir = dir, LogToFile = false, Seed = 1, RegisterScenes = () => SceneList.Register(GameServices.FromData()) }))
    {
        TutorialManager.TUT_1_COMPLETE = true;
        TutorialManager.TUT_2_COMPLETE = true;
        host.Runtime.LoadSceneNow(SceneList.Board);
        host.StepFrames(2);
        BoxManager.instance!.enabled = false;
        var data = DataProvider.instance!;
        var state = data.gameData;
        state.playerCoins = 12345.5f;
        state.playerCoinsMultiplier = 2;
        state.currentBoxLevel = 1;
        state.highestUnitUnlocked = 6;
        state.currentPlayerLevelIndex = 4;
        state.playerLevelValue = 3;
        state.maxGridSlots = 9;
        state.playerFasterCreateVideoCount = 7;
        DataProvider.IsVipMember = true;
        DataProvider.RemindVIPTime = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Local);
        for (int id = 1; id <= 6; id++)
        {
            data.units[id].status = UnitStatus.unlocked;
        }
        data.units[3].price = 999.5f;
        PlayerPrefs.SetInt(GameController.LAST_LEVEL_PREFS_NAME, 12);
        var slots = data.slots;
        for (int i = 0; i < slots.Count; i++)
        {
            slots[i].type = SlotType.Empty;
            slots[i].unit = null;
        }
        (slots[0].type, slots[0].unit) = (SlotType.Unit, data.units[6]);
        (slots[1].type, slots[1].unit) = (SlotType.Unit, data.units[5]);
        (slots[2].type, slots[2].boxType, slots[2].boxLevel) = (SlotType.Box, BoxType.Normal, 1);
        (slots[3].type, slots[3].boxType) = (SlotType.Box, BoxType.Mystry);
        (slots[4].type, slots[4].unit) = (SlotType.Unit, data.units[1]);
        // The board is not loaded again here: the records alone are the fixture.
        PlayerPrefs.Save();
    }
    Console.WriteLine("written 1");
    return 0;
}

// A merge of the first equal pair, else a unit moved to a random other open cell (a move or a swap).
static (int from, int to) NextDrag(GridManager grid, System.Random random)
{
    var slots = grid.slots;
    for (int i = 0; i < slots.Count; i++)
    {
        for (int j = i + 1; j < slots.Count; j++)
        {
            if (slots[i].CurrentUnit is { } u && slots[j].CurrentUnit is { } v && u.id == v.id && u.id < UnitManager.instance!.units.Count - 1)
            {
                return random.Next(2) == 0 ? (i, j) : (j, i);
            }
        }
    }
    var withUnit = Enumerable.Range(0, slots.Count).Where(i => slots[i].CurrentUnit is not null).ToList();
    int source = withUnit[random.Next(withUnit.Count)];
    int target = random.Next(slots.Count - 1);
    return (source, target >= source ? target + 1 : target);
}

static Vector2 ScreenOf(Slot slot)
{
    Canvas.ForceUpdateCanvases();
    var world = slot.transform.position;
    return Canvas.Of(slot.transform)!.CanvasToScreen(new Vector2(world.X, world.Y));
}

/// <summary>The scripted board: six open cells holding chicks and mice worth <see cref="Total"/> chicks.</summary>
internal static class BoardSeed
{
    public static readonly int[] Units = [0, 0, 0, 0, 1, 1];

    /// <summary>A unit of level L is worth 2^L chicks; merging keeps the sum.</summary>
    public static int Total => Units.Sum(static id => 1 << id);

    public static string Key(string literal, int cell) => literal + "SlotData_" + cell.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>True when two open cells hold equal units, so the script has a merge to make.</summary>
    public static bool HasPair()
    {
        var ids = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            if (PlayerPrefs.GetInt(Key("slotType", i), 0) == 1)
            {
                ids.Add(PlayerPrefs.GetInt(Key("slotUnitID", i), -1));
            }
        }
        return ids.Count != ids.Distinct().Count();
    }

    /// <summary>Writes the whole seed in one commit: the tutorials done, every known unit level unlocked.</summary>
    public static void Write()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetInt(TutorialManager.Tut1CompleteKey, 1);
        PlayerPrefs.SetInt(TutorialManager.Tut2CompleteKey, 1);
        PlayerPrefs.SetInt("highestUnitUnlockedGameData", 3);
        for (int id = 1; id <= 3; id++)
        {
            PlayerPrefs.SetInt("unitStatus" + id.ToString(CultureInfo.InvariantCulture), 0);
        }
        for (int i = 0; i < 40; i++)
        {
            PlayerPrefs.SetInt(Key("slotType", i), 0);
        }
        for (int i = 0; i < Units.Length; i++)
        {
            PlayerPrefs.SetInt(Key("slotType", i), 1);
            PlayerPrefs.SetInt(Key("slotUnitID", i), Units[i]);
        }
        PlayerPrefs.Save();
    }
}
