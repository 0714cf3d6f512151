using System.Globalization;
using Plumfield.Art;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Gallery;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Storage;
using Plumfield.Engine.Window;
using Plumfield.Scenes;
using Plumfield.Simulation;

namespace Plumfield;

public static class Program
{
    /// <summary>The start-up profile the runtime keeps in the data folder.</summary>
    public const string StartupProfileName = "startup.jitprofile";

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        // From the first moment: a termination signal quits through the host, with the final commit.
        using var signals = ShutdownSignals.Register(() => Application.Quit());
        var cl = CommandLine.Parse(args, out var error);
        if (cl is null)
        {
            Console.Error.WriteLine($"Plumfield: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.ShowVersion)
        {
            Console.WriteLine(CommandLine.VersionLine);
            return 0;
        }
        Debug.Verbose = cl.Verbose;
        if (cl.Gallery)
        {
            GalleryScene.Page = cl.GalleryPage ?? GalleryScene.Pages[0];
        }
        if (cl.SimulateHours is double hours)
        {
            return Simulation.SimulationCommand.Run(hours, cl.ReportDir, cl.Seed, cl.Players);
        }
        // A window's run reads the settings on a worker while the window opens (the first JSON read is most
        // of it); a headless run has nothing to overlap it with.
        var options = cl.Headless ? Options(cl) : Options(cl, Task.Run(GameServices.FromData));
        try
        {
            return cl.Headless ? RunHeadless(options, cl.Seconds!.Value) : RunWindow(options, cl);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"Plumfield: {e.Message}");
            return 1;
        }
        catch (SaveInUseException e)
        {
            Console.Error.WriteLine($"Plumfield: {e.Message}");
            return 1;
        }
        catch (DataAssetException e)
        {
            Console.Error.WriteLine($"Plumfield: the game's data is damaged: {e.Message}");
            return 1;
        }
    }

    /// <summary>How the game starts its host for these options (the tests start it the same way).</summary>
    internal static HostOptions Options(CommandLine cl) => Options(cl, Task.FromResult(GameServices.FromData()));

    /// <summary>
    /// The same, with the settings and the ad network the lasting services are made from (once for the run)
    /// still being read: the scenes are registered once they are there.
    /// </summary>
    private static HostOptions Options(CommandLine cl, Task<GameServices> services)
    {
        return new HostOptions
        {
            DataDir = cl.DataDir,
            Seed = cl.Seed,
            RegisterScenes = () => SceneList.Register(services.GetAwaiter().GetResult()),
            FirstScene = cl.Gallery ? GalleryScene.BuildIndex : cl.Scene ?? SceneList.Board,
        };
    }

    private static int RunHeadless(HostOptions options, float seconds)
    {
        int frames;
        int objects;
        string scene;
        string board;
        // Runs from the command line keep real time in the save's timers.
        using (var host = new HeadlessHost(options, realClock: true))
        {
            host.StepSeconds(seconds);
            frames = Time.frameCount;
            objects = host.Runtime.ObjectCount;
            scene = SceneManager.GetActiveScene().name;
            board = BoardSummary();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Plumfield headless: {frames} frames, {Time.time:0.00} s of game time, scene {scene}, {objects} objects{board}, exit 0"));
        return 0;
    }

    private static int RunWindow(HostOptions options, CommandLine cl)
    {
        if (ShutdownSignals.Received)
        {
            // Asked to quit before the window opened: nothing was played, so nothing needs the window.
            return 0;
        }
        options.DataDir = DataFolder.Resolve(options.DataDir);
        // The runtime notes which methods start-up compiles and, on later starts, compiles them ahead on other cores.
        System.Runtime.ProfileOptimization.SetProfileRoot(options.DataDir);
        System.Runtime.ProfileOptimization.StartProfile(StartupProfileName);
        ArtCache.UseFolder(options.DataDir); // a returning player's pictures are read, not painted
        ArtWarmUp.Begin(); // paints (or reads) and synthesises on workers while the window opens
        WindowHost host;
        try
        {
            host = new WindowHost(options, rememberPlacement: true);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"Plumfield: {e.Message}. Run it on a desktop, or use --headless --seconds S.");
            return 1;
        }
        using var owned = host;
        host.SetIcon(UnitArt.Icon(0));
        host.FirstFrameShown += () => ArtWarmUp.FirstFrameShown();
        return host.Run(cl.Seconds, cl.Screenshot);
    }

    // What the board holds at the end of a headless run (CI checks it is not empty).
    private static string BoardSummary()
    {
        if (GridManager.instance is not { } grid)
        {
            return "";
        }
        int units = grid.slots.Count(static s => s.CurrentUnit is not null);
        int crates = grid.slots.Count(static s => s.item?.GetComponent<IBoardCrate>() is not null);
        return string.Create(CultureInfo.InvariantCulture, $", board {grid.slots.Count} open cells, {units} units, {crates} crates");
    }
}
