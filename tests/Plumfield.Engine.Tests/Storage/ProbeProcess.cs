/*
 * Runs a .NET program as a child process and lets a test follow it through its standard output.
 * The constructor starts the child and two asynchronous readers, whose callbacks fill a blocking
 * queue of lines, the commit counters and the error list from other threads. WaitFor consumes the
 * queue, while WaitForCommits polls a counter and leaves the queue alone. Dispose kills a child
 * that is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Plumfield.Engine.Tests.Storage;

/// <summary>A probe program in a child process; its stdout lines are "word number".</summary>
public sealed class ProbeProcess : IDisposable
{
    /// <summary>The engine's storage probe, run when no other program is named.</summary>
    public const string StorageProbe = "Plumfield.Engine.StorageProbe.dll";

    /// <summary>
    /// Limits one wait, not the whole run: WaitFor, WaitForCommits and WaitForExit each start a
    /// fresh 30 seconds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly BlockingCollection<string> _lines = new();

    public ProbeProcess(params string[] args) : this(StorageProbe, args)
    {
    }

    /// <summary>Starts the probe program <paramref name="probeDll"/> (next to the tests) with the arguments.</summary>
    public ProbeProcess(string probeDll, string[] args)
    {
        // The dotnet CLI sets DOTNET_HOST_PATH to its own executable, so the child uses the same
        // host; otherwise "dotnet" is looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, probeDll));
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        Process = new Process { StartInfo = psi };
        Process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream. Completing the queue makes TryTake return
            // false once it is empty, so WaitFor fails at once when the child has ended.
            if (e.Data is null)
            {
                _lines.CompleteAdding();
                return;
            }
            if (e.Data.StartsWith("committed ", StringComparison.Ordinal))
            {
                // The number is stored before the count rises, so a thread that sees the new count
                // also sees this number or a later one.
                Volatile.Write(ref _lastCommitted, int.Parse(e.Data["committed ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                Interlocked.Increment(ref _commits);
            }
            _lines.Add(e.Data);
        };
        Process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (Errors)
                {
                    Errors.Add(e.Data);
                }
            }
        };
        Process.Start();
        // Reading can begin only after Start. Both streams are drained, since a full pipe would
        // block the child.
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    private int _commits;
    private int _lastCommitted;

    public Process Process { get; }

    public List<string> Errors { get; } = new();

    /// <summary>Highest counter the child reported as committed.</summary>
    public int LastCommitted => Volatile.Read(ref _lastCommitted);

    public int Commits => Volatile.Read(ref _commits);

    /// <summary>The rest of the first line starting with the word, skipping others.</summary>
    public string WaitFor(string word)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (_lines.TryTake(out string? line, deadline - DateTime.UtcNow))
        {
            // "ready 5" gives "5" for the word "ready". Skipped lines are consumed too, so a later
            // call cannot find them.
            if (line.StartsWith(word + " ", StringComparison.Ordinal))
            {
                return line[(word.Length + 1)..];
            }
        }
        throw new TimeoutException($"The probe never said '{word}'. Errors: {string.Join('\n', Errors)}");
    }

    public void WaitForCommits(int count)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (Commits < count)
        {
            if (DateTime.UtcNow > deadline || Process.HasExited)
            {
                throw new TimeoutException($"The probe committed {Commits} times. Errors: {string.Join('\n', Errors)}");
            }
            Thread.Sleep(5);
        }
    }

    public int WaitForExit()
    {
        if (!Process.WaitForExit(Patience))
        {
            throw new TimeoutException("The probe did not exit");
        }
        // The overload with a timeout can return before the output callbacks have finished; this
        // one also waits for the end of both streams, so the counters and Errors are complete.
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }
        Process.Dispose();
        _lines.Dispose();
    }
}
