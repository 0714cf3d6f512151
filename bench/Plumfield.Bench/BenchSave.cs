
/*
 * Makes a save by running the game headless and changing its live board. Run reads the folder and
 * count from the command line and passes them to Write, which the window benchmark also calls
 * directly. Write sets the tutorial flags, loads the board, fills slots, then saves, in that
 * order.
 */
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Scenes;
using Plumfield.Screens;
using Plumfield.Stage;

namespace Plumfield.Bench;

/// <summary>
/// Writes a save for the measurements through the game itself: both tutorials done and some animals on
/// the board. <c>-- make-save DIR [ANIMALS]</c>.
/// </summary>
public static class BenchSave
{
    public static int Run(string[] args)
    {
        string dir = args.Length > 1 ? args[1] : throw new ArgumentException("make-save needs a folder");
        // The count falls back to 6 when left out; text that is no integer throws from Parse.
        int animals = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 6;
        Write(dir, animals);
        Console.WriteLine($"Save with {animals} animals written to {Path.GetFullPath(dir)}");
        return 0;
    }

    public static void Write(string dir, int animals)
    {
        Debug.ToConsole = false;
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            LogToFile = false,
            Seed = 3,
            RegisterScenes = () => SceneList.Register(GameServices.FromData()),
        });
        PlayerPrefs.SetInt(TutorialManager.Tut1CompleteKey, 1);
        PlayerPrefs.SetInt(TutorialManager.Tut2CompleteKey, 1);
        host.Runtime.LoadSceneNow(SceneList.Board);
        host.StepSeconds(1f);
        var grid = GridManager.instance ?? throw new InvalidOperationException("The board did not load");
        var units = DataProvider.instance!.units;
        // Stops at the last slot if more animals are asked for; zero or less fills none.
        for (int i = 0; i < animals && i < grid.gridSlots.Count; i++)
        {
            var data = grid.gridSlots[i].slotData!;
            data.type = SlotType.Unit;
            // Cycles through the first three units: six animals give units 0, 1, 2, 0, 1, 2, so
            // two of each.
            data.unit = units[i % 3];
        }
        PlayerPrefs.Save();
    }
}
