using BenchmarkDotNet.Attributes;
using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;

namespace Plumfield.Bench;

/// <summary>
/// One headless frame of the stage in play (the stage's logic without drawing): the ball held in fire mode
/// smashing ring after ring, the tower turning, rings flying apart and the effects running.
/// </summary>
[MemoryDiagnoser]
public class StagePlayBenchmarks
{
    private HeadlessHost? _host;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "plumfield-bench-stage-" + Guid.NewGuid().ToString("N")[..8]);
        Debug.ToConsole = false;
        _host = new HeadlessHost(new HostOptions
        {
            DataDir = _dir,
            UseSaveStore = false,
            LogToFile = false,
            Seed = 5,
            RegisterScenes = StagePlay.Register,
        });
        StagePlay.Start(_host.Runtime, n => _host.StepFrames(n));
    }

    [Benchmark]
    public void Frame() => _host!.StepFrames(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// stage at the end: " + StagePlay.Describe());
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
