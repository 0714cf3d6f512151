/*
 * Checks the two ways of animating: tween components placed on an object, and tweens started in
 * code through Tween. Each test opens a headless host with a fixed frame time, creates its tweens,
 * steps the host by an exact amount and compares the value with one worked out by hand. ScaleTween
 * and X serve the component tests, where a scale running from 0 to 1 lets the X scale be read
 * directly as eased progress. Several tests also change Time.timeScale to separate tweens on
 * scaled time from those on real time.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Motion;

namespace Plumfield.Engine.Tests.Motion;

public class TweenTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// Everything is set before the host steps, so the first frame already sees the full
    /// configuration. Time scale is ignored unless a test passes unscaled as false.
    /// </summary>
    private static TweenScale ScaleTween(float duration = 1f, TweenStyle style = TweenStyle.Once, Ease ease = Ease.Linear, float delay = 0f, bool unscaled = true)
    {
        var go = new GameObject("tweened");
        var tw = go.AddComponent<TweenScale>();
        tw.from = Vector3.Zero;
        tw.to = Vector3.One;
        tw.duration = duration;
        tw.style = style;
        tw.easing = ease;
        tw.delay = delay;
        tw.ignoreTimeScale = unscaled;
        return tw;
    }

    private static float X(UITweener tw) => tw.transform.localScale.X;

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        // Walks the enum itself, so an ease added later is checked at both ends without touching
        // this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        }
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Linear, 0.5f), 5);
        // The two back eases leave the 0 to 1 range on the way, so callers can't rely on eased
        // values staying inside it.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f, "back-in first pulls back");
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f, "back-out overshoots");
    }

    /// <summary>
    /// Values at half time: InQuad gives 0.5 squared, 0.25, and OutQuad mirrors it to 0.75. InBack
    /// is 0.25 * (2.70158 * 0.5 - 1.70158) = -0.0876975, which also proves that the component does
    /// not clamp below zero.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    public void ComponentTweenSamplesItsEaseOverTime(Ease ease, float expectedAtHalf)
    {
        using var h = new MotionHost(nameof(ComponentTweenSamplesItsEaseOverTime), 0.05f);
        var tw = ScaleTween(ease: ease);
        h.Seconds(0.5f);
        Assert.Equal(expectedAtHalf, X(tw), 3);
        h.Seconds(0.5f);
        Assert.Equal(1f, X(tw), 4);
        Assert.False(tw.enabled);
    }

    [Fact]
    public void DelayHoldsTheStartThenPlays()
    {
        using var h = new MotionHost(nameof(DelayHoldsTheStartThenPlays), 0.05f);
        var tw = ScaleTween(delay: 0.5f);
        h.Frames(1);
        Assert.Equal(0f, X(tw), 4);
        // Brings the total to 0.5 s, exactly the delay, so the tween is still at its start. The
        // following 0.5 s is half of the 1 s duration.
        h.Seconds(0.45f);
        Assert.Equal(0f, X(tw), 4);
        h.Seconds(0.5f);
        Assert.Equal(0.5f, X(tw), 3);
    }

    [Fact]
    public void LoopRestartsAndPingPongTurnsBack()
    {
        using var h = new MotionHost(nameof(LoopRestartsAndPingPongTurnsBack), 0.05f);
        var loop = ScaleTween(style: TweenStyle.Loop);
        var ping = ScaleTween(style: TweenStyle.PingPong);
        // At 1.25 s the loop has wrapped to 0.25, while the ping-pong is a quarter of the way back
        // at 0.75. One second later the loop is at 0.25 again and the ping-pong, now on its second
        // way out, is there too.
        h.Seconds(1.25f);
        Assert.Equal(0.25f, X(loop), 3);
        Assert.Equal(0.75f, X(ping), 3);
        h.Seconds(1f);
        Assert.Equal(0.25f, X(loop), 3);
        Assert.Equal(0.25f, X(ping), 3);
        Assert.True(loop.enabled && ping.enabled);
    }

    [Fact]
    public void OnceTweenFinishesOnceAndSwitchesOff()
    {
        using var h = new MotionHost(nameof(OnceTweenFinishesOnceAndSwitchesOff), 0.05f);
        var tw = ScaleTween(duration: 0.5f);
        int finished = 0;
        tw.AddOnFinished(() => finished++);
        h.Seconds(0.4f);
        Assert.Equal(0, finished);
        // Runs far past the end, long enough to catch a callback that fires again on later frames.
        h.Seconds(1f);
        Assert.Equal(1, finished);
        Assert.True(tw.isFinished);
        Assert.False(tw.enabled);
        Assert.Equal(1f, X(tw), 5);
    }

    [Fact]
    public void EnabledSwitchPausesAndResumes()
    {
        using var h = new MotionHost(nameof(EnabledSwitchPausesAndResumes), 0.05f);
        var tw = ScaleTween();
        h.Seconds(0.25f);
        tw.enabled = false;
        float held = X(tw);
        // Time spent disabled does not count: 0.25 s before and 0.25 s after the pause add up to
        // 0.5.
        h.Seconds(0.5f);
        Assert.Equal(held, X(tw));
        tw.enabled = true;
        h.Seconds(0.25f);
        Assert.Equal(0.5f, X(tw), 3);
    }

    [Fact]
    public void ResetToBeginningAppliesStartAndPlayForwardReplays()
    {
        using var h = new MotionHost(nameof(ResetToBeginningAppliesStartAndPlayForwardReplays), 0.05f);
        var tw = ScaleTween(duration: 0.5f);
        int finished = 0;
        tw.onFinished.Add(() => finished++);
        h.Seconds(1f);
        Assert.Equal(1f, X(tw), 4);

        // The start value must show at once, without a frame in between; PlayForward then sets it
        // running.
        tw.ResetToBeginning();
        Assert.Equal(0f, X(tw), 5);
        tw.PlayForward();
        h.Seconds(0.25f);
        Assert.Equal(0.5f, X(tw), 3);
        h.Seconds(0.5f);
        // The listener stays registered across the replay, so the second run brings the count to
        // two.
        Assert.Equal(2, finished);

        // Switching a finished tween on again plays it again (a pulse on demand).
        tw.enabled = true;
        h.Seconds(0.25f);
        Assert.Equal(0.5f, X(tw), 3);

        // Reversing starts from the current 0.5, not from the end: 0.15 s of a 0.5 s tween is 0.3,
        // which leaves 0.2.
        tw.PlayReverse();
        h.Seconds(0.15f);
        Assert.Equal(0.2f, X(tw), 3);
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTweensOnly()
    {
        using var h = new MotionHost(nameof(TimeScaleZeroStopsScaledTweensOnly), 0.05f);
        var scaled = ScaleTween(unscaled: false);
        var real = ScaleTween(unscaled: true);
        // At half speed 0.5 s of real time is 0.25 s of scaled time; at zero the scaled tween
        // stands still while the other moves on.
        Time.timeScale = 0.5f;
        h.Seconds(0.5f);
        Assert.Equal(0.25f, X(scaled), 3);
        Assert.Equal(0.5f, X(real), 3);
        Time.timeScale = 0f;
        h.Seconds(0.25f);
        Assert.Equal(0.25f, X(scaled), 3);
        Assert.Equal(0.75f, X(real), 3);
    }

    [Fact]
    public void AlphaTweenDrivesTheTargetOnItsObject()
    {
        using var h = new MotionHost(nameof(AlphaTweenDrivesTheTargetOnItsObject), 0.05f);
        var go = new GameObject("fade");
        // The tween is never given this component; it has to find the alpha target on its own
        // object.
        var target = go.AddComponent<FakeAlpha>();
        var tw = go.AddComponent<TweenAlpha>();
        tw.from = 1f;
        tw.to = 0f;
        tw.duration = 0.5f;
        h.Seconds(0.25f);
        Assert.Equal(0.5f, target.alpha, 3);
        // Added later on the same object, so its time starts here: 0.25 s of 0.5 s turns half of
        // 90 degrees.
        var rot = go.AddComponent<TweenRotation>();
        rot.from = Vector3.Zero;
        rot.to = new Vector3(0, 0, 90);
        rot.duration = 0.5f;
        h.Seconds(0.25f);
        Assert.Equal(45f, go.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void PhysicsTweensAdvanceByFixedStepsOnScaledTime()
    {
        // The frame time equals the fixed step, so one frame advances physics by one step and
        // frames can be counted as steps.
        using var h = new MotionHost(nameof(PhysicsTweensAdvanceByFixedStepsOnScaledTime), 0.02f);
        var go = new GameObject("ball");
        var drop = Tween.MoveY(go, -1f, 0.2f).SetUpdate(UpdateMode.Physics);
        int done = 0;
        drop.OnComplete(() => done++);
        h.Frames(5); // five fixed steps of 0.02
        Assert.Equal(-0.5f, go.transform.position.Y, 3);
        // Scaled time at zero yields no fixed steps, so twenty frames must not move the ball; the
        // remaining five steps then finish the 0.2 s.
        Time.timeScale = 0f;
        h.Frames(20);
        Assert.Equal(-0.5f, go.transform.position.Y, 3);
        Time.timeScale = 1f;
        h.Frames(5);
        Assert.Equal(-1f, go.transform.position.Y, 4);
        Assert.Equal(1, done);
        Assert.True(drop.isComplete);
        Assert.False(Tween.IsTweening(go));
    }

    [Fact]
    public void FrameTweensFollowScaledOrUnscaledTime()
    {
        using var h = new MotionHost(nameof(FrameTweensFollowScaledOrUnscaledTime), 0.05f);
        var a = new GameObject("a");
        var b = new GameObject("b");
        Tween.MoveLocalX(a, 1f, 1f);
        // Only this tween opts out of the time scale; the one above shows that a frame tween
        // follows scaled time by default.
        Tween.MoveLocalX(b, 1f, 1f).SetIgnoreTimeScale(true);
        Time.timeScale = 0f;
        h.Seconds(0.5f);
        Assert.Equal(0f, a.transform.localPosition.X, 4);
        Assert.Equal(0.5f, b.transform.localPosition.X, 3);
    }

    [Fact]
    public void ChainedTweensStartWhereThePreviousEnded()
    {
        using var h = new MotionHost(nameof(ChainedTweensStartWhereThePreviousEnded), 0.05f);
        var ring = new GameObject("ring");
        var squash = new Vector3(1.4f, 1f, 1.4f);
        bool back = false;
        // The second tween is created inside the first one's completion, so it starts from the
        // squashed scale of 1.4 and not from the scale the ring had at the beginning.
        Tween.Scale(ring, squash, 0.15f).SetEase(Ease.InBack)
            .OnComplete(() => Tween.Scale(ring, Vector3.One, 0.15f).OnComplete(() => back = true));
        h.Seconds(0.15f);
        Assert.Equal(1.4f, ring.transform.localScale.X, 4);
        // 0.2 s is one frame more than the second tween's 0.15 s.
        h.Seconds(0.2f);
        Assert.True(back);
        Assert.Equal(1f, ring.transform.localScale.X, 4);
    }

    [Fact]
    public void LoopsPingPongsDelaysAndValues()
    {
        using var h = new MotionHost(nameof(LoopsPingPongsDelaysAndValues), 0.05f);
        float v = -1f;
        // The delay uses up 0.5 s, so at 0.75 s the value is a quarter of the way to 10, and it
        // ends at 1.5 s.
        var value = Tween.Value(0f, 10f, 1f, x => v = x).SetDelay(0.5f);
        var go = new GameObject("p");
        int done = 0;
        // One ping-pong is the way out plus the way back, 1 s in all. Completion comes only after
        // the return, with the object at 0 again.
        Tween.MoveLocalY(go, 1f, 0.5f).SetPingPong(1).OnComplete(() => done++);
        h.Seconds(0.75f);
        Assert.Equal(2.5f, v, 3);
        Assert.Equal(0.5f, go.transform.localPosition.Y, 3); // on the way back
        h.Seconds(0.5f);
        Assert.Equal(1, done);
        Assert.Equal(0f, go.transform.localPosition.Y, 4);
        h.Seconds(0.5f);
        Assert.True(value.isComplete);
        Assert.Equal(10f, v, 4);
    }

    [Fact]
    public void DestroyingTheTargetCancelsItsTweens()
    {
        using var h = new MotionHost(nameof(DestroyingTheTargetCancelsItsTweens), 0.05f);
        var go = new GameObject("gone");
        bool completed = false;
        var t = Tween.Move(go, new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        h.Seconds(0.2f);
        Assert.True(Tween.IsTweening(go));
        // Destroying the object must end the tween as cancelled, not complete: the callback stays
        // silent even after the 1 s duration has passed.
        EngineObject.Destroy(go);
        h.Seconds(1.5f);
        Assert.False(completed);
        Assert.True(t.isCancelled);
        Assert.Equal(0, Tween.Count);

        var other = new GameObject("other");
        bool otherDone = false;
        Tween.RotateLocal(other, new Vector3(0, 0, 30), 1f).OnComplete(() => otherDone = true);
        // Cancelled before any frame ran, so the rotation keeps its starting value and the
        // callback never fires.
        Tween.Cancel(other);
        Assert.False(Tween.IsTweening(other));
        h.Seconds(1.5f);
        Assert.False(otherDone);
        Assert.Equal(0f, other.transform.localEulerAngles.Z, 4);
    }
}
