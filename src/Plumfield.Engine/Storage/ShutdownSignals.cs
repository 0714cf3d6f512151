using System.Runtime.InteropServices;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Storage;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a graceful quit: the default termination is cancelled and the
/// callback runs instead, so the host can leave its loop and commit the save.
/// </summary>
public static class ShutdownSignals
{
    private static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private static volatile bool _received;

    /// <summary>
    /// A termination signal has arrived in this process. A quit it asked for before the engine started
    /// stays asked for (the engine's start does not clear it).
    /// </summary>
    public static bool Received => _received;

    /// <summary>
    /// Registers <paramref name="onSignal"/> for the termination signals until the result is disposed.
    /// It runs on a thread-pool thread: it should only set a flag the main loop polls.
    /// </summary>
    public static IDisposable Register(Action onSignal)
    {
        ArgumentNullException.ThrowIfNull(onSignal);
        var registrations = new List<PosixSignalRegistration>(Signals.Length);
        foreach (var signal in Signals)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    _received = true;
                    try
                    {
                        onSignal();
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e);
                    }
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the others still work.
            }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> items) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in items)
            {
                r.Dispose();
            }
            items.Clear();
        }
    }
}
