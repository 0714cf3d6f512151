using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Bench;

/// <summary>
/// Light physics on a stage-sized world: a sphere query against the 240 segment colliders of a tower of 20
/// rings of 12 (goal: under 2 us), and one step of 1,000 rigid bodies (goal: under 0.2 ms).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost? _host;
    private string _dir = "";
    private Transform? _tower;
    private readonly Collider[] _hits = new Collider[16];
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "plumfield-bench-physics-" + Guid.NewGuid().ToString("N")[..8]);
        Debug.ToConsole = false;
        _host = new HeadlessHost(new HostOptions { DataDir = _dir, UseSaveStore = false, LogToFile = false });
        var mesh = MeshBuilder.RingSegment(0.5f, 1.75f, 0.3f, 0f, 30f, centred: true);
        var middle = MeshBuilder.RingSegmentMiddle(0.5f, 1.75f, 0.3f, 0f, 30f);
        _tower = new GameObject("Tower").transform;
        for (int r = 0; r < 20; r++)
        {
            var ring = GameObject.Create("Ring" + r, _tower);
            ring.transform.localPosition = new Vector3(0, r * 0.5f, 0);
            ring.transform.localRotation = MathUtil.Euler(0, r * 5f, 0);
            for (int s = 0; s < 12; s++)
            {
                var part = GameObject.Create("Part" + s, ring.transform);
                var turn = MathUtil.Euler(0, s * 30f, 0);
                part.transform.localRotation = turn;
                part.transform.localPosition = Vector3.Transform(middle, turn);
                part.AddComponent<MeshCollider>().sharedMesh = mesh;
            }
        }
        var bodies = new GameObject("Bodies").transform;
        for (int i = 0; i < 1000; i++)
        {
            var b = GameObject.Create("Body" + i, bodies).AddComponent<Rigidbody>();
            b.transform.localPosition = new Vector3(i % 10, i / 100, (i / 10) % 10);
            b.velocity = new Vector3(1, 2, 0.5f);
            b.angularVelocity = new Vector3(0.3f, 2f, 0.1f);
        }
        _host.StepFrames(2);
    }

    /// <summary>The ball's ground test on a still tower.</summary>
    [Benchmark]
    public int OverlapSphere240() => Plumfield.Engine.Dynamics.Physics.OverlapSphereNonAlloc(new Vector3(0, 9.65f, -1.1f), 0.1f, _hits);

    /// <summary>The same query returning a new array, as the stage's code calls it.</summary>
    [Benchmark]
    public int OverlapSphere240Array() => Plumfield.Engine.Dynamics.Physics.OverlapSphere(new Vector3(0, 9.65f, -1.1f), 0.1f).Length;

    /// <summary>The query after the tower turned (every collider's world shape is brought up to date).</summary>
    [Benchmark]
    public int OverlapSphere240Turning()
    {
        _angle += 1.2f;
        _tower!.localRotation = MathUtil.Euler(0, _angle, 0);
        return Plumfield.Engine.Dynamics.Physics.OverlapSphereNonAlloc(new Vector3(0, 9.65f, -1.1f), 0.1f, _hits);
    }

    [Benchmark]
    public void StepThousandBodies() => PhysicsWorld.Peek()!.StepBodies(0.02f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_dir, true);
    }
}
