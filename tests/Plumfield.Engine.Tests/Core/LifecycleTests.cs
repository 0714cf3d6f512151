
/*
 * Pins down the order in which the engine calls a behaviour's lifecycle methods. Recorder
 * components append each callback to one static log, and a test steps the host frame by frame and
 * compares the whole log with the expected sequence. Because the log is shared by all recorders,
 * it shows the order between objects as well as within one, and it has to be cleared before each
 * test and before each phase a test wants to see alone. The onUpdate hook lets a test create,
 * destroy or throw in the middle of a frame.
 */
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Tests.Core;

public sealed class Recorder : Behaviour
{
    public static readonly List<string> Log = new();
    /// <summary>
    /// Runs after the callback's own entry is logged, so whatever the hook causes appears behind
    /// "a.Update".
    /// </summary>
    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onStart;

    private void Add(string what) => Log.Add($"{name}.{what}");

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start()
    {
        Add("Start");
        onStart?.Invoke(this);
    }
    protected override void Update()
    {
        Add("Update");
        onUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this empties the static log every
    /// time.
    /// </summary>
    public LifecycleTests() => Recorder.Log.Clear();

    // The log without fixed steps, for tests about frame order.
    private static List<string> Plain() => Recorder.Log.Where(l => !l.EndsWith(".FixedUpdate")).ToList();

    /// <summary>
    /// The object gets its name and parent before the component is added, because Awake and
    /// OnEnable run inside AddComponent when the object is active and already log that name. Under
    /// an inactive parent neither runs yet.
    /// </summary>
    private static Recorder Make(string name, Transform? parent = null)
    {
        var go = GameObject.Create(name, parent);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void First_frame_runs_awake_enable_start_then_fixed_update_late_in_order()
    {
        using var t = new TestHost(nameof(First_frame_runs_awake_enable_start_then_fixed_update_late_in_order));
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Log);
        // 0.02 s is one fixed step, so FixedUpdate appears exactly once.
        t.Host.StepFrames(1, 0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame_before_its_first_update()
    {
        using var t = new TestHost(nameof(Object_created_during_update_starts_next_frame_before_its_first_update));
        var a = Make("a");
        // Without this guard every later Update of "a" would create another "b".
        bool spawned = false;
        a.onUpdate = _ =>
        {
            if (!spawned)
            {
                spawned = true;
                Make("b");
            }
        };
        t.Host.StepFrames(1, 0.01f);
        // "b" wakes inside the Update of "a" but has not started, so it gets no LateUpdate in this
        // frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, Plain());
        Recorder.Log.Clear();
        t.Host.StepFrames(1, 0.01f);
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Plain());
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_disable_enable_repeat()
    {
        using var t = new TestHost(nameof(Inactive_object_wakes_on_first_activation_and_disable_enable_repeat));
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = Make("c", parent.transform);
        t.Host.StepFrames(2);
        Assert.Empty(Recorder.Log);
        parent.SetActive(true);
        // Activating the parent wakes the child at once, without waiting for a frame.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Log);
        t.Host.StepFrames(1, 0.01f);
        Assert.Contains("c.Start", Recorder.Log);
        Recorder.Log.Clear();
        parent.SetActive(false);
        child.enabled = false; // no call while the object is inactive
        // Silent as well, since the component is now disabled. Only the first SetActive(false) and
        // the last enabled = true change whether it is effectively on, which gives one OnDisable
        // and one OnEnable, and no second Awake.
        parent.SetActive(true);
        child.enabled = true;
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Reparenting_under_inactive_parent_disables()
    {
        using var t = new TestHost(nameof(Reparenting_under_inactive_parent_disables));
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var r = Make("r");
        Recorder.Log.Clear();
        r.transform.SetParent(hidden.transform);
        Assert.Equal(new[] { "r.OnDisable" }, Recorder.Log);
        // The recorder's own object was never switched off; the inactive parent alone makes this
        // false.
        Assert.False(r.isActiveAndEnabled);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_children_first_disabled_then_destroyed()
    {
        using var t = new TestHost(nameof(Destroy_takes_effect_at_end_of_frame_children_first_disabled_then_destroyed));
        var a = Make("a");
        var b = Make("b", a.transform);
        t.Host.StepFrames(1);
        Recorder.Log.Clear();
        a.onUpdate = self => EngineObject.Destroy(self.gameObject);
        t.Host.StepFrames(1);
        // Still updated and late-updated in the frame of the call, gone afterwards.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy" }, Plain());
        // The C# reference is still set: an engine object compares equal to null once it is
        // destroyed. "b" went with its parent.
        Assert.True(a == null);
        Assert.True(b.gameObject == null);
        Recorder.Log.Clear();
        t.Host.StepFrames(1);
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void Delayed_destroy_uses_scaled_time()
    {
        using var t = new TestHost(nameof(Delayed_destroy_uses_scaled_time));
        var go = new GameObject("x");
        EngineObject.Destroy(go, 1f);
        // Leaves 0.1 s of the one-second delay, which the five frozen seconds below must not use
        // up.
        t.Host.StepSeconds(0.9f, 0.1f);
        Assert.False(go.IsDestroyed);
        Time.timeScale = 0f;
        t.Host.StepSeconds(5f, 0.1f);
        Assert.False(go.IsDestroyed);
        Time.timeScale = 1f;
        // Brings scaled time to 1.1 s, just past the delay.
        t.Host.StepSeconds(0.2f, 0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Fixed_update_runs_on_fixed_step_and_stops_at_time_scale_zero()
    {
        using var t = new TestHost(nameof(Fixed_update_runs_on_fixed_step_and_stops_at_time_scale_zero));
        Make("f");
        t.Host.StepFrames(10, 0.05f); // 0.5 s = 25 steps
        // Each 0.05 s frame is worth 2.5 steps, so the total reaches 25 only if the remainder
        // carries over to the next frame.
        Assert.Equal(25, Recorder.Log.Count(l => l == "f.FixedUpdate"));
        Recorder.Log.Clear();
        Time.timeScale = 0f;
        t.Host.StepFrames(10, 0.05f);
        Assert.DoesNotContain("f.FixedUpdate", Recorder.Log);
        // Scale zero stops the fixed steps but not the frames themselves.
        Assert.Contains("f.Update", Recorder.Log);
    }

    [Fact]
    public void Exceptions_in_a_behaviour_are_logged_and_others_keep_running()
    {
        using var t = new TestHost(nameof(Exceptions_in_a_behaviour_are_logged_and_others_keep_running));
        var errors = new List<string>();
        void OnLog(LogLevel l, string m)
        {
            if (l == LogLevel.Error)
            {
                errors.Add(m);
            }
        }
        Debug.MessageLogged += OnLog;
        try
        {
            // Created before "good" and so updated first, which makes the entry of "good" proof
            // that the loop went on after the exception.
            Make("bad").onUpdate = _ => throw new InvalidOperationException("boom");
            Make("good");
            t.Host.StepFrames(1);
            Assert.Contains("good.Update", Recorder.Log);
            Assert.Single(errors);
            Assert.Contains("boom", errors[0]);
        }
        finally
        {
            // The event is static, so a handler left behind would keep collecting messages from
            // later tests.
            Debug.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void Pause_and_focus_reports_reach_active_behaviours()
    {
        using var t = new TestHost(nameof(Pause_and_focus_reports_reach_active_behaviours));
        var go = new GameObject("p");
        var seen = go.AddComponent<PauseProbe>();
        // These reports reach the behaviour directly from the call; no frame is stepped in this
        // test.
        t.Host.Runtime.SetPaused(true);
        t.Host.Runtime.SetFocus(false);
        t.Host.Runtime.SetFocus(false); // no repeat
        t.Host.Runtime.SetPaused(false);
        Assert.Equal(new[] { "pause:True", "focus:False", "pause:False" }, seen.events);
    }

    private sealed class PauseProbe : Behaviour
    {
        public readonly List<string> events = new();
        protected override void OnApplicationPause(bool paused) => events.Add($"pause:{paused}");
        protected override void OnApplicationFocus(bool focused) => events.Add($"focus:{focused}");
    }
}
