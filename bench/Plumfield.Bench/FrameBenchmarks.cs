/*
 * Measures what the engine spends on a frame that has only empty Update calls to make. Setup hangs
 * the behaviours under one root in a fresh headless host, Frame steps that host once per call, and
 * Cleanup removes it.
 */
using BenchmarkDotNet.Attributes;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;

namespace Plumfield.Bench;

/// <summary>One headless frame with many active behaviours whose Update does nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost? _host;
    private string _dir = "";

    [Params(1_000, 10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "plumfield-bench-frame-" + Guid.NewGuid().ToString("N")[..8]);
        Debug.ToConsole = false;
        _host = new HeadlessHost(new HostOptions { DataDir = _dir, UseSaveStore = false, LogToFile = false });
        var root = new GameObject("root");
        for (int i = 0; i < Behaviours; i++)
        {
            GameObject.Create("b" + i, root.transform).AddComponent<Idle>();
        }
        // Steps two frames unmeasured, so work done only in the behaviours' first frames stays out
        // of the result.
        _host.StepFrames(2);
    }

    [Benchmark]
    public void Frame() => _host!.StepFrames(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, as the folder being deleted is its data folder.
        _host?.Dispose();
        Directory.Delete(_dir, true);
    }

    public sealed class Idle : Behaviour
    {
        protected override void Update()
        {
        }
    }
}
