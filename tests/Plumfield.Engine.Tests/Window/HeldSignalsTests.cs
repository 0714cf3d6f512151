using Plumfield.Engine.Window;

namespace Plumfield.Engine.Tests.Window;

public sealed class HeldSignalsTests
{
    [LinuxFact]
    public void Termination_signals_are_kept_off_the_thread_that_opens_the_window_and_let_through_after()
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                ulong before = HeldSignals.CurrentMask();
                Assert.Equal(0UL, before & HeldSignals.Mask);
                using (HeldSignals.Hold())
                {
                    Assert.Equal(HeldSignals.Mask, HeldSignals.CurrentMask() & HeldSignals.Mask);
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
