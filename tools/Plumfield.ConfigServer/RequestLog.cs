using System.Collections.Concurrent;

namespace Plumfield.ConfigServer;

/// <summary>
/// The request log written off the request path: requests queue their line, and one writer thread writes
/// the queue in order every <see cref="IntervalMilliseconds"/> and flushes, so that answering never waits on
/// the output nor wakes another thread. The queue holds about <see cref="MaxQueued"/> lines; past that,
/// requests wait for the writer rather than lines being lost.
/// </summary>
internal sealed class RequestLog : IDisposable
{
    public const int MaxQueued = 64 * 1024;
    public const int IntervalMilliseconds = 20;

    private readonly TextWriter _output;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Thread _writer;
    private volatile bool _stopping;
    private int _queued;

    public RequestLog(TextWriter output)
    {
        _output = output;
        _writer = new Thread(Drain) { IsBackground = true, Name = "request log" };
        _writer.Start();
    }

    public ValueTask Write(string line)
    {
        if (Interlocked.Increment(ref _queued) > MaxQueued && !_stopping)
        {
            return WaitAndWrite(line);
        }
        _lines.Enqueue(line);
        return ValueTask.CompletedTask;
    }

    private async ValueTask WaitAndWrite(string line)
    {
        while (Volatile.Read(ref _queued) > MaxQueued && !_stopping)
        {
            await Task.Delay(1).ConfigureAwait(false);
        }
        _lines.Enqueue(line);
    }

    private void Drain()
    {
        while (true)
        {
            var last = _stopping;
            WriteQueued();
            if (last)
            {
                return;
            }
            Thread.Sleep(IntervalMilliseconds);
        }
    }

    private void WriteQueued()
    {
        var any = false;
        try
        {
            while (_lines.TryDequeue(out var line))
            {
                Interlocked.Decrement(ref _queued);
                _output.WriteLine(line);
                any = true;
            }
            if (any)
            {
                _output.Flush();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // An output that is gone loses the log, not the server.
        }
    }

    /// <summary>Writes what is queued and stops the writer.</summary>
    public void Dispose()
    {
        _stopping = true;
        _writer.Join();
    }
}
