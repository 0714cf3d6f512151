
/*
 * Exercises scene building, scene switching, prefab instantiation and the seeded random generator
 * through the engine's static entry points. The scene tests pass Register to a TestHost, which
 * starts scene 0, and then step frames by hand because a requested load takes effect at the end of
 * a frame. Manager objects write what they find during Awake to a static list, which is how a test
 * sees the order of construction. The random test needs no host.
 */
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Manager : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a scene and a host. A test must clear it before starting the host
        /// whose Awake calls it wants to read.
        /// </summary>
        public static readonly List<string> Seen = new();
        public string peerName = "";

        protected override void Awake()
        {
            // Every object of the scene exists by the time any Awake runs.
            var other = GameObject.Find(peerName);
            Seen.Add($"{name} sees {(other is null ? "nothing" : other.name)}");
        }
    }

    private static void Register()
    {
        SceneManager.RegisterScene(0, "Board", () =>
        {
            // peerName is assigned after AddComponent returns, and "second" does not exist yet at
            // this point. The expected log holds only if Awake waits until this whole delegate has
            // run.
            new GameObject("first").AddComponent<Manager>().peerName = "second";
            new GameObject("second").AddComponent<Manager>().peerName = "first";
        });
        // Index 1 is left out, so the build indexes have a gap and a scene must be found by its
        // registered index, not by its position in a list.
        SceneManager.RegisterScene(2, "Game", () => new GameObject("stage"));
    }

    [Fact]
    public void Scene_objects_all_exist_before_awake_and_switch_at_end_of_frame_keeping_survivors()
    {
        Manager.Seen.Clear();
        using var t = new TestHost(nameof(Scene_objects_all_exist_before_awake_and_switch_at_end_of_frame_keeping_survivors), Register, firstScene: 0);
        Assert.Equal(new[] { "first sees second", "second sees first" }, Manager.Seen);

        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        // Held across the switch on purpose. The local still refers to an object afterwards, so
        // the later comparison with null is true only because a destroyed object compares equal to
        // null.
        var first = GameObject.Find("first")!;
        int loads = 0;
        SceneManager.sceneLoaded += _ => loads++;

        SceneManager.LoadScene("Game");
        Assert.NotNull(GameObject.Find("first")); // not before the frame ends
        t.Host.StepFrames(1);
        Assert.True(first == null);
        Assert.NotNull(GameObject.Find("stage"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, loads);
        // The level clock restarts with the load, and the frame that performed the switch adds
        // nothing to it.
        Assert.Equal(0f, Time.timeSinceLevelLoad, 3);

        // Loading scene 0 again runs its build delegate a second time, so the "first" found below
        // is a new object and not the destroyed one.
        SceneManager.LoadScene(0);
        t.Host.StepFrames(1);
        Assert.Null(GameObject.Find("stage"));
        Assert.NotNull(GameObject.Find("first"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        using var t = new TestHost(nameof(Loading_an_unknown_scene_logs_an_error_and_keeps_the_current_one), Register, firstScene: 0);
        string? error = null;
        void OnLog(LogLevel l, string m)
        {
            if (l == LogLevel.Error)
            {
                error = m;
            }
        }
        Debug.MessageLogged += OnLog;
        try
        {
            // No scene has index 5. A frame is stepped before checking, so that a switch wrongly
            // left pending would have had its chance to happen.
            SceneManager.LoadScene(5);
            t.Host.StepFrames(1);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
        Assert.NotNull(error);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("first"));
    }

    [Fact]
    public void Templates_build_fresh_copies_under_a_parent()
    {
        using var t = new TestHost(nameof(Templates_build_fresh_copies_under_a_parent));
        var prefab = new Prefab("Unit", parent =>
        {
            var go = GameObject.Create("Unit", parent);
            GameObject.Create("Icon", go.transform);
            return go;
        });
        var holder = new GameObject("holder");
        var a = EngineObject.Instantiate(prefab, holder.transform);
        var b = EngineObject.Instantiate(prefab, holder.transform);
        Assert.NotSame(a, b);
        Assert.Equal(2, holder.transform.childCount);
        Assert.NotNull(holder.transform.GetChild(1).Find("Icon"));
        // b was created second and sits at index 1. Moving it to the front must change the child
        // order itself, so index 0 then returns b's transform.
        b.transform.SetAsFirstSibling();
        Assert.Same(b.transform, holder.transform.GetChild(0));
    }

    [Fact]
    public void Seeded_random_repeats()
    {
        // The same seed must give the same five draws in the same order, so the generator is reset
        // right before each batch.
        Random.InitState(42);
        var first = Enumerable.Range(0, 5).Select(_ => Random.Range(0, 100)).ToArray();
        Random.InitState(42);
        var second = Enumerable.Range(0, 5).Select(_ => Random.Range(0, 100)).ToArray();
        Assert.Equal(first, second);
        Assert.All(Enumerable.Range(0, 200).Select(_ => Random.Range(0f, 1f)), v => Assert.InRange(v, 0f, 1f));
    }
}
