/*
 * Steps a headless engine by hand and checks at which point each kind of coroutine wait resumes. A
 * test opens a TestHost, puts a Host component on a new object, starts routines on it and then
 * advances frames or seconds through the host, so engine time moves only when the test says so.
 * Routines report back through captured locals, which the test reads between steps.
 */
using System.Collections;
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Host : Behaviour
    {
    }

    private static Host Make() => new GameObject("co").AddComponent<Host>();

    [Theory]
    [InlineData(1f, 1.0f)]   // scaled wait at normal speed
    [InlineData(2f, 0.5f)]   // double speed halves real time
    [InlineData(0.5f, 2.0f)]
    public void Wait_for_seconds_follows_scaled_time(float scale, float expectedRealSeconds)
    {
        using var t = new TestHost(nameof(Wait_for_seconds_follows_scaled_time));
        var h = Make();
        float? doneAt = null;
        Time.timeScale = scale;
        h.StartCoroutine(Routine());
        // Three real seconds outlast the slowest case, where one scaled second at half speed takes
        // two.
        t.Host.StepSeconds(3f, 0.01f);
        Assert.NotNull(doneAt);
        // A wait can end only on a frame, so the result may be off by one 0.01 s step; the extra
        // 0.001 absorbs float rounding.
        Assert.InRange(doneAt!.Value, expectedRealSeconds - 0.011f, expectedRealSeconds + 0.011f);

        IEnumerator Routine()
        {
            yield return new WaitForSeconds(1f);
            // Read from the unscaled clock, because the scaled one would show about 1 at any
            // speed.
            doneAt = Time.unscaledTime;
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_realtime_ones()
    {
        using var t = new TestHost(nameof(Time_scale_zero_freezes_scaled_waits_but_not_realtime_ones));
        var h = Make();
        bool scaledDone = false, realDone = false;
        h.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        h.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        Time.timeScale = 0f;
        t.Host.StepSeconds(1f, 0.05f);
        Assert.False(scaledDone);
        Assert.True(realDone);
        // The frozen second must not count towards the scaled wait, so it still needs its 0.5 s;
        // 0.6 s covers that.
        Time.timeScale = 1f;
        t.Host.StepSeconds(0.6f, 0.05f);
        Assert.True(scaledDone);
    }

    /// <summary>
    /// Yields whatever it is given, a wait instruction or another coroutine's handle, and calls
    /// back only once that has finished.
    /// </summary>
    private static IEnumerator Wait(object instruction, Action then)
    {
        yield return instruction;
        then();
    }

    [Fact]
    public void Yields_resume_at_their_points_and_nest()
    {
        using var t = new TestHost(nameof(Yields_resume_at_their_points_and_nest));
        var h = Make();
        var log = new List<string>();
        bool flag = false;
        h.StartCoroutine(Outer());
        Assert.Equal(new[] { "start" }, log); // runs to its first yield at once
        // One frame of 0.02 s holds exactly one fixed step, so the routine passes its fixed,
        // next-frame and end-of-frame waits in this single frame.
        t.Host.StepFrames(1, 0.02f);
        Assert.Equal(new[] { "start", "fixed", "frame", "end" }, log);
        // With the flag still false, Inner stays parked and Outer waits on it, so the log keeps
        // its four entries.
        t.Host.StepFrames(3);
        Assert.Equal(4, log.Count);
        flag = true;
        t.Host.StepFrames(1);
        // Inner's end resumes Outer within the same frame.
        Assert.Equal(new[] { "start", "fixed", "frame", "end", "inner", "outer-done" }, log);

        IEnumerator Outer()
        {
            log.Add("start");
            yield return new WaitForFixedUpdate();
            log.Add("fixed");
            yield return null;
            log.Add("frame");
            yield return new WaitForEndOfFrame();
            log.Add("end");
            yield return Inner();
            log.Add("outer-done");
        }

        IEnumerator Inner()
        {
            yield return new WaitUntil(() => flag);
            log.Add("inner");
        }
    }

    [Fact]
    public void Routines_stop_when_object_is_disabled_or_destroyed_and_can_wait_on_each_other()
    {
        using var t = new TestHost(nameof(Routines_stop_when_object_is_disabled_or_destroyed_and_can_wait_on_each_other));
        var a = Make();
        int ticks = 0;
        a.StartCoroutine(Forever());
        t.Host.StepFrames(3);
        // One tick comes from StartCoroutine itself and three from the frames.
        Assert.Equal(4, ticks);
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        t.Host.StepFrames(3);
        // Deactivation ended the routine for good: activating the object again does not resume it.
        Assert.Equal(4, ticks);

        var b = Make();
        bool waited = false;
        var inner = b.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => { }));
        b.StartCoroutine(Wait(inner, () => waited = true));
        t.Host.StepSeconds(0.2f);
        Assert.True(waited);

        var c = Make();
        bool ran = false;
        c.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => ran = true));
        EngineObject.Destroy(c.gameObject);
        // Runs well past the 0.1 s wait, so a routine that survived its object would have set the
        // flag.
        t.Host.StepSeconds(0.3f);
        Assert.False(ran);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }
}
