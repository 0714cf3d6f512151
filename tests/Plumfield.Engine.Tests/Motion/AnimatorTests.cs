/*
 * Tests the animator: playing states by name, leaving them by exit or bool transitions, relative
 * motion and clip events. Most tests build the small model below, a root with a "Lid" child, give
 * it a controller and step time through a MotionHost. Clips are relative, meaning that their keys
 * add to or multiply the pose the object already has. That is why the expected values are sums and
 * products of the starting pose and the clip.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;

namespace Plumfield.Engine.Tests.Motion;

public class AnimatorTests
{
    /// <summary>
    /// The empty path addresses the animator's own object. The clip rises by 20 in 0.25 s and is
    /// back at zero at 0.5 s, so it leaves no offset behind.
    /// </summary>
    private static AnimationClip Jump() => new AnimationClip("Idle_Jump", 0.5f)
        .Position("", new Key3(0f, Vector3.Zero), new Key3(0.25f, new Vector3(0, 20, 0), Ease.Linear), new Key3(0.5f, Vector3.Zero, Ease.Linear));

    /// <summary>
    /// The path "Lid" names a child of the animated object, so the child must carry exactly that
    /// name.
    /// </summary>
    private static AnimationClip BoxRotation() => new AnimationClip("Animation_BoxRotation", 1f)
        .Rotation("Lid", new Key3(0f, Vector3.Zero), new Key3(1f, new Vector3(0, 0, 90), Ease.Linear));

    /// <summary>
    /// Idle is added first and is the state the animator starts in. It has no clip, so the model
    /// rests there. Exit transitions fire when a clip ends, and the bool pair switches Spin on and
    /// off.
    /// </summary>
    private static AnimatorController Controller() => new AnimatorController("unit")
        .AddState("Idle")
        .AddState(Jump())
        .AddState(BoxRotation())
        .AddState(new AnimationClip("Spin", 1f, loop: true).Rotation("", new Key3(0f, Vector3.Zero), new Key3(1f, new Vector3(0, 0, 360), Ease.Linear)))
        .AddExitTransition("Idle_Jump", "Idle")
        .AddExitTransition("Animation_BoxRotation", "Idle")
        .AddBoolTransition("Idle", "Spin", "Down", true)
        .AddBoolTransition("Spin", "Idle", "Down", false);

    private static (GameObject go, Animator anim) Model()
    {
        var go = new GameObject("model");
        // A starting position away from zero separates relative motion from absolute: at the top
        // of the jump Y must be -50 + 20 = -30, not 20.
        go.transform.localPosition = new Vector3(0, -50, -50);
        var lid = new GameObject("Lid");
        lid.transform.SetParent(go.transform, false);
        var anim = go.AddComponent<Animator>();
        anim.controller = Controller();
        return (go, anim);
    }

    [Fact]
    public void PlayByNameRunsARelativeClipThenReturnsToRest()
    {
        using var h = new MotionHost(nameof(PlayByNameRunsARelativeClipThenReturnsToRest), 0.05f);
        var (go, anim) = Model();
        h.Frames(1);
        Assert.True(anim.IsInState("Idle"));
        Assert.True(anim.Play("Idle_Jump"));
        h.Seconds(0.25f);
        Assert.Equal(-30f, go.transform.localPosition.Y, 2);
        Assert.Equal(-50f, go.transform.localPosition.Z, 4);
        Assert.Equal(0.5f, anim.normalizedTime, 2);
        // 0.25 s + 0.3 s is past the clip's 0.5 s, so the exit transition has returned the model
        // to Idle and its Y to -50.
        h.Seconds(0.3f);
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(-50f, go.transform.localPosition.Y, 3);

        // A named child; replaying restarts it from its start.
        anim.Play("Animation_BoxRotation");
        h.Seconds(0.5f);
        // The lid has turned 45 degrees by now. Restarting and running 0.25 s gives 90 x 0.25 =
        // 22.5 degrees, while simply carrying on would give 67.5.
        anim.Play("Animation_BoxRotation");
        h.Seconds(0.25f);
        Assert.Equal(22.5f, go.transform.Find("Lid")!.localEulerAngles.Z, 1);
        // An unknown name is refused with false and leaves the running state alone.
        Assert.False(anim.Play("NoSuchState"));
        Assert.True(anim.IsInState("Animation_BoxRotation"));
        // The controller has four states, but Idle has no clip, which leaves three.
        Assert.Equal(3, anim.controller!.animationClips.Count);
    }

    [Fact]
    public void BoolsSwitchStatesAndLeavingTakesTheMotionOff()
    {
        using var h = new MotionHost(nameof(BoolsSwitchStatesAndLeavingTakesTheMotionOff), 0.05f);
        var (go, anim) = Model();
        Assert.False(anim.GetBool("Down"));
        anim.SetBool("Down", true);
        h.Frames(1);
        Assert.True(anim.IsInState("Spin"));
        Assert.True(anim.GetBool("Down"));
        h.Seconds(1.25f); // loops on
        Assert.True(anim.IsInState("Spin"));
        // 1.25 turns of 360 degrees are 450, which reads as 90 after a full turn. The check thus
        // also shows that the clip went past its end and looped.
        Assert.Equal(90f, go.transform.localEulerAngles.Z, 0);
        anim.SetBool("Down", false);
        h.Frames(1);
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(0f, go.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void RelativeMotionCombinesWithOtherChanges()
    {
        using var h = new MotionHost(nameof(RelativeMotionCombinesWithOtherChanges), 0.05f);
        var (go, anim) = Model();
        var bounce = new AnimationClip("Idle_Wiggle", 1f).Scale("", new Key3(0f, Vector3.One), new Key3(1f, new Vector3(2, 2, 2), Ease.Linear));
        anim.controller = new AnimatorController().AddState("Idle").AddState(bounce).AddExitTransition("Idle_Wiggle", "Idle");
        anim.Play("Idle_Wiggle");
        h.Seconds(0.5f);
        Assert.Equal(1.5f, go.transform.localScale.X, 2);
        // Halfway through, the clip's factor is 1.5, so the scale becomes 15. Leaving the state
        // must take off only that factor and give 10. Restoring a saved scale would give 1 and
        // lose the outside change.
        go.transform.localScale *= 10f; // someone re-fits the model mid-clip
        h.Seconds(0.6f);
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(10f, go.transform.localScale.X, 2);
    }

    [Fact]
    public void EventsFireOncePerPassAndCallMethodsByName()
    {
        using var h = new MotionHost(nameof(EventsFireOncePerPassAndCallMethodsByName), 0.05f);
        var go = new GameObject("ball");
        var hits = go.AddComponent<HitCounter>();
        var anim = go.AddComponent<Animator>();
        int callbacks = 0;
        // In 1.2 s of a 0.5 s loop, the event at 0.25 s is reached at 0.25 and 0.75, hence 2 hits.
        // The one at 0.1 s is reached at 0.1, 0.6 and 1.1, hence 3 callbacks.
        var bounce = new AnimationClip("Bounce", 0.5f, loop: true).Event(0.25f, "OnHit").Event(0.1f, _ => callbacks++);
        anim.controller = new AnimatorController().AddState(bounce);
        // Play is never called: the animator enters its first state by itself.
        h.Seconds(1.2f);
        Assert.Equal(2, hits.count);
        Assert.Equal(3, callbacks);
    }

    private sealed class HitCounter : Behaviour
    {
        public int count;

        /// <summary>
        /// Called through the text "OnHit" in the clip, so renaming this method breaks the event
        /// without a compile error.
        /// </summary>
        public void OnHit() => count++;
    }
}
