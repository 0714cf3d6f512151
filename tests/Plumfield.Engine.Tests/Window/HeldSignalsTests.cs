/*
 * Checks, by reading the thread's signal mask before, during and after HeldSignals.Hold, that
 * termination signals are blocked just while the hold lasts.
 */
using Plumfield.Engine.Window;

namespace Plumfield.Engine.Tests.Window;

public sealed class HeldSignalsTests
{
    [LinuxFact]
    public void Termination_and_runtime_signals_are_kept_off_the_thread_that_opens_the_window_and_let_through_after()
    {
        Exception? failure = null;
        // Signal masks belong to a thread, so a separate one keeps the test runner's mask out of
        // it. Exceptions are carried back, since one escaping here would end the process.
        var thread = new Thread(() =>
        {
            try
            {
                ulong before = HeldSignals.CurrentMask();
                Assert.Equal(0UL, before & HeldSignals.TerminationMask);
                using (HeldSignals.Hold())
                {
                    ulong held = HeldSignals.CurrentMask();
                    Assert.Equal(HeldSignals.TerminationMask, held & HeldSignals.TerminationMask);
                    // The runtime's own signals (from SIGRTMIN, 34 here) are held too; a fault (SIGSEGV) never is.
                    Assert.NotEqual(0UL, held & (1UL << 34));
                    // Signal n sits at bit n - 1, so bit 10 is signal 11.
                    Assert.Equal(0UL, held & (1UL << 10));
                }
                Assert.Equal(before, HeldSignals.CurrentMask());
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }
}
