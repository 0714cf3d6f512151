/*
 * Lets a test wait for background work by alternating short waits with single frames, failing it
 * after a time limit; a condition that already holds runs no frame.
 */
using System.Diagnostics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Hosts;

namespace Plumfield.Engine.Tests;

/// <summary>Runs frames as work arrives from other threads until a condition holds.</summary>
internal static class Pump
{
    public static void Until(HeadlessHost host, Func<bool> done, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                Assert.Fail($"Not done after {seconds} s");
            }
            // The short limit keeps the clock checked when no work arrives.
            host.Runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(20));
            host.StepFrames(1);
        }
    }
}
