namespace Plumfield.Engine.Core;

/// <summary>
/// Work handed to the main thread from other threads (web requests, file reads, decoding). Any thread may
/// post; the runtime drains the queue once a frame, before FixedUpdate and Update, in the order of posting.
/// Work posted while a drain runs waits for the next frame, so a drain always ends.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;
    private Queue<Action> _pending = new();
    private Queue<Action> _draining = new();
    private bool _closed;

    /// <summary>True on the thread that created the queue (the runtime's).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Number of items waiting for the next drain.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Queues work for the main thread. After the queue is closed (its runtime ended) work is dropped.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }
            _pending.Enqueue(work);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Runs, on the calling (main) thread, everything posted before the call. Returns how many ran.</summary>
    public int Drain()
    {
        lock (_gate)
        {
            if (_pending.Count == 0)
            {
                return 0;
            }
            (_pending, _draining) = (_draining, _pending);
        }
        int ran = 0;
        while (_draining.Count > 0)
        {
            var work = _draining.Dequeue();
            ran++;
            try
            {
                work();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return ran;
    }

    /// <summary>Blocks until something is pending or the time-out passes; true when work is pending (tests).</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_pending.Count == 0 && !_closed)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(_gate, left);
            }
            return _pending.Count > 0;
        }
    }

    /// <summary>Drops what is pending and refuses later posts (the runtime is ending).</summary>
    internal void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _pending.Clear();
            Monitor.PulseAll(_gate);
        }
    }
}

/// <summary>The current runtime's main-thread queue.</summary>
public static class MainThread
{
    /// <summary>The queue of the running runtime.</summary>
    public static MainThreadQueue Queue => EngineRuntime.Require().MainThread;

    /// <summary>Queues work for the main thread of the running runtime; dropped when none is running.</summary>
    public static void Post(Action work) => EngineRuntime.Current?.MainThread.Post(work);
}
