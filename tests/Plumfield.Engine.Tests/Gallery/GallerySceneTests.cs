/*
 * Drives the 2D gallery the way a user would, with the wheel and with taps at screen positions,
 * and reads the results from the labels on the page. Objects are found by name, scrolled into
 * view, converted from canvas space to screen pixels and tapped through the headless host. The
 * second test uses no input: it samples the animated objects at two moments and expects them to
 * differ. Renaming an object in the gallery therefore breaks these tests.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Effects;
using Plumfield.Engine.Gallery;
using Plumfield.Engine.Hosts;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.Gallery;

public class GallerySceneTests
{
    /// <summary>
    /// Throws with the missing name, so a renamed object is reported clearly instead of as a null
    /// reference further on.
    /// </summary>
    private static RectTransform Find(string name) =>
        (GameObject.Find(name) ?? throw new InvalidOperationException($"no object {name}")).rectTransform;

    /// <summary>Screen position (pixels, y up) of a rect's centre, through its canvas's mapping.</summary>
    private static Vector2 ScreenCentre(RectTransform rt)
    {
        // The centre goes from the rect's local space to world space and then through the canvas
        // to pixels. The result holds until the page scrolls, so it has to be computed afresh
        // before each tap.
        var canvas = Canvas.Of(rt)!;
        var world = rt.TransformPoint(new Vector3(rt.rect.Center, 0f));
        return canvas.CanvasToScreen(new Vector2(world.X, world.Y));
    }

    /// <summary>Turns the mouse wheel over the page until a rect's centre sits well inside the scroll view.</summary>
    private static void ScrollIntoView(HeadlessHost host, RectTransform target)
    {
        var view = Find("Scroll");
        var over = ScreenCentre(view);
        // The pointer is placed over the scroll view first, so that the wheel input fed below goes
        // to that view.
        host.PointerMove(over);
        // Limits the search to 200 wheel steps, so a target that cannot be reached fails the test
        // instead of looping for ever.
        for (int i = 0; i < 200; i++)
        {
            var world = target.TransformPoint(new Vector3(target.rect.Center, 0f));
            var local = view.InverseTransformPoint(world);
            var r = view.rect;
            // The centre must be more than 150 units from both edges. For a view reaching from
            // -500 to 500, anything between -350 and 350 is accepted. A view 300 units high or
            // less could never pass.
            if (local.Y > r.yMin + 150f && local.Y < r.yMax - 150f)
            {
                return;
            }
            // A target below the accepted band gets a wheel step of -1 and one above it gets +1.
            // The frame that follows lets the view move before the position is measured again.
            Input.FeedScroll(new Vector2(0f, local.Y < r.yMin + 150f ? -1f : 1f));
            host.StepFrames(1);
        }
        Assert.Fail($"{target.name} did not scroll into view");
    }

    [Fact]
    public void Gallery_builds_without_errors_and_its_buttons_answer_taps()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        }
        Debug.MessageLogged += OnLog;
        try
        {
            using var t = new TestHost(nameof(Gallery_builds_without_errors_and_its_buttons_answer_taps), GalleryScene.Register, GalleryScene.BuildIndex);
            Assert.Equal(GalleryScene.Name, SceneManager.GetActiveScene().name);
            // Lets the page run for 3 seconds before the first tap, so errors from its running
            // animations are collected as well.
            t.Host.StepSeconds(3f);

            var count = Find("CountButton");
            var label = Find("CountLabel").gameObject.GetComponent<Text>()!;
            Assert.Equal("Clicks: 0", label.text);
            ScrollIntoView(t.Host, count);
            t.Host.Tap(ScreenCentre(count));
            Assert.Equal("Clicks: 1", label.text);
            t.Host.Tap(ScreenCentre(count));
            Assert.Equal("Clicks: 2", label.text);

            // The overlay lets the pointer through to the button under it.
            var overlay = Find("Overlay");
            var presses = Find("ThroughLabel").gameObject.GetComponent<Text>()!;
            ScrollIntoView(t.Host, overlay);
            t.Host.Tap(ScreenCentre(overlay));
            Assert.Equal("Presses: 1", presses.text);

            // Sound buttons and the music toggle work without a sound device.
            var music = Find("MusicToggle");
            ScrollIntoView(t.Host, music);
            // PlayCoin is tapped without scrolling to it. This relies on the button being in view
            // whenever the music toggle is, so the two must stay close together on the page.
            t.Host.Tap(ScreenCentre(Find("PlayCoin")));
            t.Host.Tap(ScreenCentre(music));
            Assert.True(music.gameObject.GetComponent<Toggle>()!.isOn);
            // The status text is read half a second after the tap, which gives the page time to
            // update it.
            t.Host.StepSeconds(0.5f);
            Assert.Contains("music on", Find("SoundStatus").gameObject.GetComponent<Text>()!.text);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
        // Checked after the host has been disposed, so errors logged during shutdown fail the test
        // too.
        Assert.Empty(errors);
    }

    [Fact]
    public void Gallery_animations_move_over_time()
    {
        using var t = new TestHost(nameof(Gallery_animations_move_over_time), GalleryScene.Register, GalleryScene.BuildIndex);
        var fill = Find("HFill").gameObject.GetComponent<Image>()!;
        var mover = Find("Mover");
        var grower = Find("Grower");
        var spinner = Find("Spinner");
        var fountain = Find("Fountain").gameObject.GetComponent<ParticleEmitter>()!;
        var burst = Find("Burst").gameObject.GetComponent<ParticleEmitter>()!;
        var state = Find("AnimatorState").gameObject.GetComponent<Text>()!;
        (float fill, Vector3 mover, float grow, Quaternion spin, string state) Sample() =>
            (fill.fillAmount, mover.localPosition, grower.localScale.X, spinner.localRotation, state.text);

        // The samples are taken at 1 s and 2.5 s. Between them the animator must have gone from
        // Idle_Jump to Idle_Wiggle, so changing clip lengths or waits in the gallery can break the
        // state checks.
        t.Host.StepSeconds(1f);
        var a = Sample();
        Assert.Equal("State: Idle_Jump", a.state);
        Assert.True(burst.particleCount > 0, "the first burst fires within a second");
        t.Host.StepSeconds(1.5f);
        var b = Sample();
        Assert.Equal("State: Idle_Wiggle", b.state);
        // Checks only that the values differ, not by how much. A looping animation whose period
        // divided the 1.5 s gap evenly would look unchanged here.
        Assert.NotEqual(a.fill, b.fill);
        Assert.NotEqual(a.mover, b.mover);
        Assert.NotEqual(a.grow, b.grow);
        Assert.NotEqual(a.spin, b.spin);
        Assert.True(fountain.particleCount > 20, "the fountain keeps emitting");
    }
}
