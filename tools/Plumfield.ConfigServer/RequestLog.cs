using System.Threading.Channels;

namespace Plumfield.ConfigServer;

/// <summary>
/// The request log written off the request path: lines are queued and one writer thread writes them in
/// order, flushing after each batch, so that answering never waits on the output. The queue holds about
/// <see cref="MaxQueued"/> lines; past that, requests wait for the writer rather than lines being lost.
/// </summary>
internal sealed class RequestLog : IAsyncDisposable
{
    public const int MaxQueued = 64 * 1024;

    private readonly TextWriter _output;
    // Unbounded (lock-free for writers); the count below bounds it.
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private int _queued;

    public RequestLog(TextWriter output)
    {
        _output = output;
        _writer = Task.Factory.StartNew(Drain, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    public ValueTask Write(string line)
    {
        if (Interlocked.Increment(ref _queued) > MaxQueued)
        {
            return WaitAndWrite(line);
        }
        _lines.Writer.TryWrite(line);
        return ValueTask.CompletedTask;
    }

    private async ValueTask WaitAndWrite(string line)
    {
        while (Volatile.Read(ref _queued) > MaxQueued && !_writer.IsCompleted)
        {
            await Task.Delay(1).ConfigureAwait(false);
        }
        _lines.Writer.TryWrite(line);
    }

    private async Task Drain()
    {
        var reader = _lines.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            try
            {
                while (reader.TryRead(out var line))
                {
                    Interlocked.Decrement(ref _queued);
                    _output.WriteLine(line);
                }
                _output.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // An output that is gone loses the log, not the server.
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _lines.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
    }
}
