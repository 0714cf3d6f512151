using System.Runtime.InteropServices;

namespace Plumfield.Engine.Window;

/// <summary>
/// Keeps the termination signals (SIGTERM, SIGINT, SIGHUP) off the calling thread while it is held, so that a
/// quit arriving meanwhile is taken by another thread instead of interrupting the caller's system calls (X11's
/// connection set-up fails on an interrupted call, and Raylib then crashes). The signal is not lost: the
/// handler runs on another thread, and the quit it asks for is seen when the caller goes on. Linux only.
/// </summary>
internal sealed unsafe class HeldSignals : IDisposable
{
    private const int SigBlock = 0;
    private const int SigSetMask = 2;
    private const int SigHup = 1;
    private const int SigInt = 2;
    private const int SigTerm = 15;

    // glibc's sigset_t: 1024 bits.
    private const int SetWords = 16;

    private readonly ulong[]? _previous;

    private HeldSignals(ulong[]? previous) => _previous = previous;

    [DllImport("libc", EntryPoint = "pthread_sigmask")]
    private static extern int PthreadSigmask(int how, ulong* set, ulong* oldSet);

    /// <summary>The signals a held thread keeps off.</summary>
    internal static ulong Mask => Bit(SigHup) | Bit(SigInt) | Bit(SigTerm);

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
