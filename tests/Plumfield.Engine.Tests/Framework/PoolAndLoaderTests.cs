/*
 * Covers two framework services: an object pool that restores copies to their template state, and
 * a scene loader that hides the switch behind a fading cover. The pool test takes copies until
 * none are left, alters one thoroughly, releases it and checks that the next Take undoes the
 * changes. The loader tests register two scenes, request a load and step frames, sampling the
 * cover's opacity together with the active scene. Both parts depend on simulated time, which moves
 * only when the test steps its host.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;

namespace Plumfield.Engine.Tests.Framework;

public class PoolAndLoaderTests
{
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Stays at 1 for the whole life of a pooled copy. A higher count would mean that reuse had
        /// set the component up again.
        /// </summary>
        public int awakes;

        protected override void Awake() => awakes++;
    }

    // A root with a counter, a child with a collider and a hidden grandchild.
    private static readonly Prefab Template = new("Piece", parent =>
    {
        var root = GameObject.Create("Piece", parent);
        root.AddComponent<Counter>();
        var child = GameObject.Create("Child", root.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        child.AddComponent<SphereCollider>();
        var hidden = GameObject.Create("Hidden", child.transform);
        // The inactive grandchild gives the template a state that differs from the default, so a
        // reset that merely switched everything on would be caught.
        hidden.SetActive(false);
        return root;
    });

    [Fact]
    public void Pool_hands_out_inactive_copies_grows_when_allowed_and_reuses_them_in_their_template_state()
    {
        using var t = new TestHost(nameof(Pool_hands_out_inactive_copies_grows_when_allowed_and_reuses_them_in_their_template_state));
        var pool = new ObjectPool("Piece", Template, 2, canGrow: false);
        Assert.Equal(2, pool.Count);
        Assert.Equal(2, pool.CountInactive);
        Assert.All(pool.objects, o => Assert.Equal(1, o.GetComponent<Counter>()!.awakes)); // set up once, when made

        var a = pool.Take()!;
        var b = pool.Take()!;
        Assert.True(a.activeSelf && b.activeSelf);
        // Both copies are out and growth is off, so Take answers null instead of throwing or
        // creating a third.
        Assert.Null(pool.Take());
        pool.canGrow = true;
        var c = pool.Take()!;
        Assert.Equal(3, pool.Count);

        // Use a copy hard, then let it go by deactivating it (as a finished effect does).
        var child = a.transform.Find("Child")!;
        child.position = new Vector3(9, 9, 9);
        child.localScale = new Vector3(3, 3, 3);
        child.localEulerAngles = new Vector3(0, 0, 45);
        child.Find("Hidden")!.gameObject.SetActive(true);
        child.GetComponent<Collider>()!.enabled = false;
        // Runs for 5 seconds towards x = 50, far longer than the copy stays in use, so it is still
        // under way when the copy is released and taken again.
        Tween.MoveX(child.gameObject, 50f, 5f);
        // Deactivating is enough to give a copy back, and Return does the same for c. With b still
        // in use, two of the three copies are inactive.
        a.SetActive(false);
        pool.Return(c);
        Assert.Equal(2, pool.CountInactive);

        var again = pool.Take()!;
        Assert.Same(a, again);
        var back = again.transform.Find("Child")!;
        Assert.Equal(new Vector3(1, 0, 0), back.localPosition);
        Assert.Equal(Vector3.One, back.localScale);
        Assert.Equal(Quaternion.Identity, back.localRotation);
        Assert.False(back.Find("Hidden")!.gameObject.activeSelf);
        Assert.True(back.GetComponent<Collider>()!.enabled);
        Assert.Equal(1, again.GetComponent<Counter>()!.awakes);
        // Half a second is a tenth of the tween's length. If the tween had survived the reuse, the
        // child would have moved visibly away from x = 1.
        t.Host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(1, 0, 0), back.localPosition); // the old tween does not drag it off again
    }

    private static void Register()
    {
        SceneManager.RegisterScene(0, "Home", () => new GameObject("home"));
        SceneManager.RegisterScene(2, "Game", () => new GameObject("game"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loader_covers_the_screen_before_the_switch_and_uncovers_the_new_scene(bool byName)
    {
        // byName is appended so that the two cases of the theory run under different host names.
        using var t = new TestHost(nameof(Loader_covers_the_screen_before_the_switch_and_uncovers_the_new_scene) + byName, Register, 0);
        var loader = SceneLoader.Instance;
        loader.fadeDuration = 0.3f;
        var seen = new List<(float alpha, string scene)>();
        // Starts at -1, a value the cover's opacity does not take, so the later check for 1 also
        // proves that the event was raised.
        float coveredAt = -1f;
        loader.covered += () => coveredAt = loader.coverAlpha;
        // With the time scale at 0, a fade driven by scaled time would stay at its first value and
        // the scene would never change.
        Time.timeScale = 0f; // a paused game still changes scenes
        if (byName)
        {
            SceneLoader.Load("Game");
        }
        else
        {
            SceneLoader.Load(2);
        }
        SceneLoader.Load(0); // ignored while the first load runs
        // 60 frames of 0.02 s make 1.2 s. Fading in and out at 0.3 s each takes about 30 frames,
        // which leaves room for the switch itself.
        for (int i = 0; i < 60; i++)
        {
            t.Host.StepFrames(1, 0.02f);
            seen.Add((loader.coverAlpha, SceneManager.GetActiveScene().name));
        }
        Time.timeScale = 1f;

        Assert.Equal(1f, coveredAt);
        // FindIndex gives -1 when the scene never changed and 0 when it changed in the first
        // sampled frame. Both fail the next check, because the cover needs time to close first.
        int switched = seen.FindIndex(s => s.scene == "Game");
        Assert.True(switched > 0, "the scene changed");
        Assert.All(seen.Take(switched), s => Assert.Equal("Home", s.scene));
        Assert.Equal(1f, seen[switched].alpha); // the switch ends the frame in which the cover became full
        // Pairs each sample before the switch with the one after it. The opacity may stay level or
        // rise but not fall, so the cover cannot flicker while it closes.
        Assert.True(seen.Take(switched).Zip(seen.Skip(1).Take(switched - 1)).All(p => p.Second.alpha >= p.First.alpha));
        Assert.Equal(0f, seen[^1].alpha);
        Assert.Equal("Game", seen[^1].scene);
        Assert.False(loader.isLoading);
        Assert.NotNull(GameObject.Find(SceneLoader.ObjectName)); // it survives the load

        SceneLoader.DestroyLoader();
        // The loader is looked up after one more frame, which lets the destruction take effect.
        t.Host.StepFrames(1);
        Assert.Null(GameObject.Find(SceneLoader.ObjectName));
        Assert.Null(SceneLoader.Existing);
    }

    [Fact]
    public void Loader_blocks_presses_only_while_it_fades()
    {
        using var t = new TestHost(nameof(Loader_blocks_presses_only_while_it_fades), Register, 0);
        // A function rather than a stored component, so each check looks the image up again and
        // reads its current state.
        var cover = () => SceneLoader.Instance.transform.Find("Cover")!.gameObject.GetComponent<Image>()!;
        Assert.False(cover().enabled);
        SceneLoader.Load("Game");
        // Two frames are enough for the cover to be on and catching presses, while the fade is
        // still far from done.
        t.Host.StepFrames(2);
        Assert.True(cover().enabled && cover().raycastTarget);
        t.Host.StepSeconds(2f);
        Assert.False(cover().enabled);
    }
}
