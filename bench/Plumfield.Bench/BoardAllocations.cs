using System.Diagnostics.Tracing;

namespace Plumfield.Bench;

/// <summary>
/// What the board's drag frame allocates, by type: the runtime's allocation samples (one per 100 KB or so)
/// over many frames of <see cref="BoardFrameBenchmarks"/>, headless or with the canvases built (<c>drawn</c>).
/// <c>dotnet run -c Release --project bench/Plumfield.Bench -- board-allocations [FRAMES] [drawn]</c>.
/// </summary>
public static class BoardAllocations
{
    public static int Run(int frames, bool drawn = false)
    {
        var bench = new BoardFrameBenchmarks { SaveStore = false, Drawn = drawn };
        bench.Setup();
        using var listener = new Samples();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long processBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            bench.Frame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The whole process as well: worker threads (the painters, the save) allocate beside the frames.
        long processBytes = GC.GetTotalAllocatedBytes(precise: true) - processBefore;
        bench.Cleanup();
        Console.WriteLine($"{frames} drag frames{(drawn ? " (drawn)" : "")}: {bytes} bytes in all on the frames' thread, {bytes / (double)frames:F2} a frame ({processBytes} bytes in the whole process); allocation samples by type:");
        lock (listener.ByType)
        {
            foreach (var (type, count) in listener.ByType.OrderByDescending(static p => p.Value))
            {
                Console.WriteLine($"  {count,5}  {type}");
            }
        }
        return 0;
    }

    private sealed class Samples : EventListener
    {
        public Dictionary<string, int> ByType { get; } = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            {
                return;
            }
            int at = e.PayloadNames.IndexOf("TypeName");
            string type = at >= 0 && e.Payload?[at] is string t ? t : "?";
            lock (ByType)
            {
                ByType[type] = ByType.GetValueOrDefault(type) + 1;
            }
        }
    }
}
