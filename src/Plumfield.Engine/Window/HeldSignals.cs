using System.Runtime.InteropServices;

namespace Plumfield.Engine.Window;

/// <summary>
/// Keeps the asynchronous signals (termination signals, the runtime's own thread signals, timers) off the calling
/// thread while it is held, so that none of them interrupts the caller's system calls: X11's connection set-up
/// fails on an interrupted call, and Raylib then crashes the process. Nothing is lost: a signal meant for the
/// process is taken by another thread, one meant for this thread waits until the hold ends, and a quit asked for
/// meanwhile is seen when the caller goes on. Faults (SIGSEGV, SIGBUS and the like) are never held. Linux only.
/// </summary>
internal sealed unsafe class HeldSignals : IDisposable
{
    private const int SigBlock = 0;
    private const int SigSetMask = 2;
    private const int SigHup = 1;
    private const int SigInt = 2;
    private const int SigTerm = 15;

    // Signals raised by a fault of the thread itself, or that cannot be held.
    private static readonly int[] NeverHeld = [4, 5, 6, 7, 8, 9, 11, 19, 31];

    // glibc's sigset_t: 1024 bits.
    private const int SetWords = 16;

    private readonly ulong[]? _previous;

    private HeldSignals(ulong[]? previous) => _previous = previous;

    [DllImport("libc", EntryPoint = "pthread_sigmask")]
    private static extern int PthreadSigmask(int how, ulong* set, ulong* oldSet);

    /// <summary>The termination signals, which a held thread keeps off among the others.</summary>
    internal static ulong TerminationMask => Bit(SigHup) | Bit(SigInt) | Bit(SigTerm);

    /// <summary>Every signal of 1 to 64 a held thread keeps off.</summary>
    internal static ulong Mask => NeverHeld.Aggregate(ulong.MaxValue, static (mask, signal) => mask & ~Bit(signal));

    /// <summary>Holds the termination signals off this thread until disposed.</summary>
    public static HeldSignals Hold()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new HeldSignals(null);
        }
        ulong* set = stackalloc ulong[SetWords];
        ulong* old = stackalloc ulong[SetWords];
        set[0] = Mask;
        if (PthreadSigmask(SigBlock, set, old) != 0)
        {
            return new HeldSignals(null);
        }
        var previous = new ulong[SetWords];
        for (int i = 0; i < SetWords; i++)
        {
            previous[i] = old[i];
        }
        return new HeldSignals(previous);
    }

    /// <summary>The first word of this thread's signal mask (Linux), for checks.</summary>
    internal static ulong CurrentMask()
    {
        ulong* old = stackalloc ulong[SetWords];
        return OperatingSystem.IsLinux() && PthreadSigmask(SigBlock, null, old) == 0 ? old[0] : 0UL;
    }

    public void Dispose()
    {
        if (_previous is null)
        {
            return;
        }
        fixed (ulong* previous = _previous)
        {
            PthreadSigmask(SigSetMask, previous, null);
        }
    }

    private static ulong Bit(int signal) => 1UL << (signal - 1);
}
