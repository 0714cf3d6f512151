using System.Globalization;

namespace Plumfield;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl is null)
        {
            Console.Error.WriteLine($"Plumfield: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var options = new HostOptions
        {
            DataDir = cl.DataDir,
            Seed = cl.Seed,
            RegisterScenes = Scenes.Register,
            FirstScene = cl.Gallery ? GalleryScene.BuildIndex : Scenes.Board,
        };
        try
        {
            return cl.Headless ? RunHeadless(options, cl.Seconds!.Value) : RunWindow(options, cl);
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

    private static int RunHeadless(HostOptions options, float seconds)
    {
        int frames;
        int objects;
        string scene;
        using (var host = new HeadlessHost(options))
        using (ShutdownSignals.Register(() => Application.Quit()))
        {
            host.StepSeconds(seconds);
            frames = Time.frameCount;
            objects = host.Runtime.ObjectCount;
            scene = SceneManager.GetActiveScene().name;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Plumfield headless: {frames} frames, {Time.time:0.00} s of game time, scene {scene}, {objects} objects, exit 0"));
        return 0;
    }

    private static int RunWindow(HostOptions options, CommandLine cl)
    {
        ArtWarmUp.Begin(); // paints and synthesises on workers while the window opens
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
        using var signals = ShutdownSignals.Register(() => Application.Quit());
        return host.Run(cl.Seconds, cl.Screenshot);
    }
}
