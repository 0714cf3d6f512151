/*
 * Times the preference store in a temporary folder of its own: reads, rewrites of values that stay
 * the same, and batches of 100 changed integers written to disk. The setup attaches the store and
 * saves the starting values before the timing, and the cleanup detaches it before the folder goes.
 * Both batch benchmarks draw on one counter, so a batch does not repeat the value its keys already
 * hold.
 */
using BenchmarkDotNet.Attributes;
using Plumfield.Engine.Core;
using Plumfield.Engine.Storage;

namespace Plumfield.Bench;

/// <summary>The preference store's hot paths: unchanged writes and reads (memory only) and commits to a save on disk.</summary>
[MemoryDiagnoser]
public class PrefsBenchmarks
{
    private readonly string[] _keys = Enumerable.Range(0, 100).Select(i => "key" + i).ToArray();
    private string _dir = "";
    /// <summary>
    /// Raised before each batch: the first writes 1 over the 0 from the setup, the next writes 2.
    /// </summary>
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ToConsole = false;
        _dir = Path.Combine(Path.GetTempPath(), "plumfield-bench-" + Guid.NewGuid().ToString("N")[..8]);
        PlayerPrefs.Attach(_dir);
        PlayerPrefs.SetInt("coins", 250);
        PlayerPrefs.SetFloat("volume", 0.8f);
        PlayerPrefs.SetString("board", "cat,dog,owl,fox,cow");
        foreach (string k in _keys)
        {
            PlayerPrefs.SetInt(k, 0);
        }
        // Saved now, so that the first timed commit does not have to carry these starting values.
        PlayerPrefs.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Detached first, so that the store has let go of the folder before it is deleted.
        PlayerPrefs.Detach();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void WriteUnchangedInt() => PlayerPrefs.SetInt("coins", 250);

    [Benchmark]
    public void WriteUnchangedString() => PlayerPrefs.SetString("board", "cat,dog,owl,fox,cow");

    [Benchmark]
    public int ReadInt() => PlayerPrefs.GetInt("coins");

    [Benchmark]
    public string ReadString() => PlayerPrefs.GetString("board");

    /// <summary>A timed commit (synchronous NORMAL) of 100 changed keys, the 100 writes included.</summary>
    [Benchmark]
    public void Commit100Changed()
    {
        int n = ++_counter;
        foreach (string k in _keys)
        {
            PlayerPrefs.SetInt(k, n);
        }
        PlayerPrefs.Commit(durable: false);
    }

    /// <summary>The same through Save (synchronous FULL).</summary>
    [Benchmark]
    public void Save100Changed()
    {
        int n = ++_counter;
        foreach (string k in _keys)
        {
            PlayerPrefs.SetInt(k, n);
        }
        PlayerPrefs.Save();
    }
}
