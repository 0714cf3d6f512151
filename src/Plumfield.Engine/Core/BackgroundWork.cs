namespace Plumfield.Engine.Core;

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

    /// <summary>
    /// Writes a file off the main thread, creating its folder: the bytes go to a temporary file beside it that
    /// then replaces it, so the file is either whole or absent. <paramref name="done"/> gets null on success,
    /// else what went wrong, on the main thread.
    /// </summary>
    public static void WriteFile(string path, Func<byte[]> contents, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(contents);
        ArgumentNullException.ThrowIfNull(done);
        var full = Path.GetFullPath(path);
        Run(
            () =>
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                var part = full + ".part";
                try
                {
                    File.WriteAllBytes(part, contents());
                    File.Move(part, full, overwrite: true);
                }
                catch
                {
                    TryDelete(part);
                    throw;
                }
                return (string?)null;
            },
            done,
            e => done($"Could not write {full}: {e.Message}"));
    }

    public static void WriteFile(string path, byte[] bytes, Action<string?> done) => WriteFile(path, () => bytes, done);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
