using Plumfield.Art;
using Plumfield.Engine.Core;

namespace Plumfield.Bench;

/// <summary>
/// Paints every unit picture and the start-up sets into DIR/art-cache as the game keeps them, on one thread,
/// so two builds' pictures can be compared file by file (`cmp`), and reports what painting allocated.
///     dotnet run -c Release --project bench/Plumfield.Bench -- paint-all DIR
/// </summary>
public static class PaintedPictures
{
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: paint-all DIR");
            return 2;
        }
        Debug.ToConsole = false;
        ArtCache.UseFolder(args[1]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.StartNew();
        ArtWarmUp.Begin().Wait();
        ArtWarmUp.FirstFrameShown().Wait();
        for (int id = 0; id < UnitArt.Count; id++)
        {
            UnitArt.Icon(id);
        }
        Console.WriteLine(System.FormattableString.Invariant(
            $"painted {UnitArt.Count} units and the start-up set in {started.Elapsed.TotalSeconds:0.00} s; this thread allocated {(GC.GetAllocatedBytesForCurrentThread() - before) / 1048576.0:0.0} MB, the process {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB"));
        return 0;
    }
}
