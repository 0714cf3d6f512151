namespace Plumfield.Engine;

/// <summary>
/// Slow work (encoding, file writes) run on the thread pool, with its result handed back to the main thread
/// through the runtime's queue. The work itself must not touch objects of the scene.
/// </summary>
public static class BackgroundWork
{
    /// <summary>
    /// Runs <paramref name="work"/> off the main thread; on a later frame, on the main thread, calls
    /// <paramref name="done"/> with its result, or <paramref name="failed"/> with what it threw (logged as an
    /// error when no handler is given).
    /// </summary>
    public static void Run<T>(Func<T> work, Action<T> done, Action<Exception>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(done);
        var queue = EngineRuntime.Require().MainThread;
        _ = Task.Run(() =>
        {
            T result;
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                queue.Post(() =>
                {
                    if (failed is not null)
                    {
                        failed(e);
                    }
                    else
                    {
                        Debug.LogException(e);
                    }
                });
                return;
            }
            queue.Post(() => done(result));
        });
    }
}
